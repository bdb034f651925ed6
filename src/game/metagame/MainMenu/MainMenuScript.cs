/*
 * Runs the map menu, from the rules applied on entry through a level pick to loading the level's
 * scene. GoPlay sends a pick along one of four paths: start the previous factory's harvest, visit
 * the lucky wheel, fly the marker, or open the confirm dialog at once. Flights end in callbacks
 * that carry on the chosen path. Dragable and isGoPlay together lock the map during this, so a
 * path has to release both when it ends. The confirm and replay dialogs then lead to StartToPlay,
 * which stores the pick, takes the payment, saves and changes the scene.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Flight;
using Game.Foundation.Sound;
using Game.Foundation.Startup;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.DailyPopup;
using Game.Metagame.FactoryMap;
using Game.Metagame.Harvest;
using Game.Metagame.Lucky;
using Game.Services.Offers;

namespace Game.Metagame.MainMenu;

/// <summary>
/// The factory-map menu of "Factories1": a tap on a level button flies the player's marker there and opens the
/// confirm dialog (shared with the main menu); the opening level of a factory starts its predecessor producing
/// through the harvest; the level after a lucky button leads through the wheel first. On entry it runs the level
/// hand-over, the wheel or the daily popup.
/// </summary>
public sealed class MainMenuScript : MenuBase, IFactoryMapMenu, IHarvestMenu, ILuckyMenu, IDailyRewardMenu, IHarvestCollectTarget
{
    /// <summary>
    /// The live menu, set in BecomeLive and cleared in OnDestroy.
    /// </summary>
    public static MainMenuScript? this_main;

    public static readonly Vector2[] lightHoleSize = PlayEntry.lightHoleSize;
    public static readonly Vector2[] handPosition = PlayEntry.handPosition;

    public LoopHorizontalFactories? loopHorizontal;
    public GameObject? iconCoin;
    public PanelDialog? modelReplay;
    public WorldText? replayText1;
    public WorldText? replayText2;
    public MenuButton? CollectButton;
    public DailyRewardScript? dailyReward;

    /// <summary>
    /// The picked area, set together with levelChoose when the confirm dialog opens. StartToPlay
    /// copies both into Data.
    /// </summary>
    public int areaChoose;

    protected override string SceneName => GameScenes.Factories;
    protected override string SourceFile => "MainMenuScript.cs";
    protected override PlayEntry.SlotSprites Slots => PlayEntry.MapSlots;
    protected override string LockedText() => ActiveWinMoreText();

    HarvestScript? Harvest => GetComponent<HarvestScript>();
    LuckyScript? Lucky => GetComponent<LuckyScript>();

    /// <summary>
    /// Doubles as the input lock: GoPlay and ShowLockDialog refuse while it is false. Without a
    /// scroll view it reads true and writes are dropped.
    /// </summary>
    bool Dragable
    {
        get => loopHorizontal == null || loopHorizontal.Dragable;
        set { if (loopHorizontal != null) loopHorizontal.Dragable = value; }
    }

    protected override void BecomeLive() => this_main = this;

    protected override void OnCircleOpened() => RunEntryRules();

    protected override void Start()
    {
        // Locked until the circle has opened and the entry rules ran.
        Dragable = false;
        WriteCoins();
        if (PopupOfferScript.Instance.IsActive) PopupOfferScript.Instance.SetPopupOffer();
    }

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so that destroying an old menu does not wipe
        // the reference to a newer one.
        if (this_main == this) this_main = null;
    }

    void WriteCoins()
    {
        if (coinText != null) coinText.Text = Wallet.Format(Data.Golds);
    }

    // ---- Entry ----

    /// <summary>After the circle opens: the level hand-over, the wheel due, the daily popup, or nothing.</summary>
    public void RunEntryRules()
    {
        // At most one rule runs, in this order: hand-over, wheel, daily popup. The first match
        // returns, so a hand-over puts off the other two.
        var strip = loopHorizontal;
        if (DataManager.GoToPlaying)
        {
            // Cleared first, since the pager's level buttons ignore taps while it is set and the
            // next entry would repeat the hand-over.
            DataManager.GoToPlaying = false;
            int level = DataManager.GoToPlayingLevel;
            // MyIndex counts from 0 and areas from 1. The fallback subtracts 1 so that the outer 1
            // + restores it: an area of 3 becomes 2 and then 3 again.
            int area = level == Data.CurrentLevel ? Data.currentArea : 1 + (strip?.GetFactoryScript(level)?.MyIndex ?? MenuRules.AreaOfLevel(level) - 1);
            // Start locked the map, and GoPlay would return at once if it were still locked.
            Dragable = true;
            GoPlay(area, level);
            return;
        }
        var cell = strip?.GetFactoryScript(Data.CurrentLevel);
        // The wheel is due when the current level is the one right after the lucky button and this
        // area's wheel has not been taken.
        if (!IsGotLucky(Data.currentArea) && cell != null && cell.luckyButton != null && cell.LevelAfterLucky == Data.CurrentLevel)
        {
            Dragable = false;
            MoveMarkerToLucky(Data.currentArea, Data.CurrentLevel, cell);
            Dragable = true;
            return;
        }
        if (IsDailyBonusClaimable() && dailyReward != null)
        {
            // The map stays locked when this branch returns; a later call such as SetMenuEnable or
            // SetDragable has to release it.
            Dragable = false;
            dailyReward.GameObject.SetActive(true);
            dailyReward.ShowMe();
            return;
        }
        Dragable = true;
    }

    public static bool IsDailyBonusClaimable() => Epoch.IsNewDate(Data.lastDailyBonusDate, Epoch.CurrentDate);

    static bool IsGotLucky(int area)
    {
        // Areas count from 1, so area 3 reads entry 2. A missing array or an area out of range
        // counts as taken, so no wheel is offered for it.
        var got = Data.GotLucky;
        return got == null || area < 1 || area > got.Length || got[area - 1];
    }

    static bool IsFactoryUnlock(int area)
    {
        // Here a missing array or an area out of range counts as locked, the opposite default to
        // IsGotLucky.
        var unlock = Data.factoryUnlock;
        return unlock != null && area >= 1 && area <= unlock.Length && unlock[area - 1];
    }

    // ---- Picks ----

    public void GoPlay(int area, int level)
    {
        // Once past this check both locks stay on until OnAferMoveMarker, OpenLucky,
        // OnAfterSetHarvestNow or SetMenuEnable releases them. A new path that ends elsewhere must
        // do the same, or the map stays dead.
        if (!Dragable || isGoPlay) return;
        isGoPlay = true;
        Dragable = false;
        loopHorizontal?.HideMarkerLeftRight();
        var cell = loopHorizontal?.GetFactoryScript(level);
        // Picking the first level of a factory whose predecessor is not yet unlocked in the data.
        // Area 1 has no predecessor. This is tested before the wheel, so it wins when both apply.
        if (area != 1 && cell != null && level == cell.minLevel && !IsFactoryUnlock(area - 1))
        {
            MoveMarkerTo(area, level, true);
            return;
        }
        if (!IsGotLucky(area) && cell != null && cell.luckyButton != null && cell.LevelAfterLucky == level)
        {
            MoveMarkerToLucky(area, level, cell);
            return;
        }
        // The marker has to travel only when the pick is not the level it already stands on.
        if (level != Data.CurrentLevel)
        {
            MoveMarkerTo(area, level, false);
            return;
        }
        // The marker is already in place, so no copy is passed and Data keeps its values.
        cell?.ShowMarker();
        OnAferMoveMarker(null, area, level, false);
    }

    /// <summary>The flight's length: the distance ÷ 300, within 1 and 2 seconds.</summary>
    public static float FlightSeconds(Vector3 from, Vector3 to) => Math.Clamp(Vector2.Distance(new(from.X, from.Y), new(to.X, to.Y)) / 300f, 1f, 2f);

    /// <summary>17 points of the arc from start to end, its top 20 above the higher end.</summary>
    public static Vector3[] FlightPath(Vector3 start, Vector3 end) =>
        GeneratePoints.GenerateBezierPoints(start, new Vector3(start.X + (end.X - start.X) * 0.5f, MathF.Max(start.Y, end.Y) + 20f, 0f), end, 16);

    /// <summary>Where the flight starts: the current level's button, or beside the screen when it is off it.</summary>
    Vector3 FlightStart()
    {
        // Throws without a scroll view, so callers must come here only when there is one.
        var strip = loopHorizontal!;
        int side = strip.GetLevelOnScreen(Data.CurrentLevel);
        if (side != 0)
        {
            // A negative side means off to the left, a positive one off to the right. The point
            // lies 50 pixels outside that edge at half height, so the marker flies in from where
            // the level lies.
            var screen = new Vector3(side < 0 ? -50 : Engine.Screen.Width + 50, Engine.Screen.Height / 2, 0);
            var w = Camera.Main?.ScreenToWorldPoint(screen) ?? screen;
            return w with { Z = 0f };
        }
        var button = strip.GetFactoryLevelOn(Data.CurrentLevel)?.GetLevelTransform(Data.CurrentLevel);
        return button?.Position ?? Vector3.Zero;
    }

    GameObject? MakeMarkerCopy(FactoryScript template, Vector3 at)
    {
        // The caller owns the returned copy and must see to its destruction. Null means there is
        // nothing to fly, and callers then go straight to the next step.
        if (template.marker == null || loopHorizontal == null) return null;
        var copy = EngineObject.Instantiate(template.marker.GameObject, loopHorizontal.Transform);
        copy.Name = "flyingMarker";
        copy.Transform.Position = at with { Z = loopHorizontal.Transform.Position.Z - 2f };
        // The copy gets a new parent, so the template's local scale is set again, and its Z is 2
        // less than the strip's.
        copy.Transform.LocalScale = template.marker.Transform.LocalScale;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Looks the marker up by Data.CurrentLevel, so it must run before that changes.
    /// </summary>
    void HideCurrentMarker() => loopHorizontal?.GetFactoryLevelOn(Data.CurrentLevel)?.HideMarker();

    public void MoveMarkerTo(int area, int level, bool isUnlockFactory)
    {
        var strip = loopHorizontal;
        var target = strip?.GetFactoryScript(level);
        var button = target?.GetLevelTransform(level);
        if (strip == null || target == null || button == null)
        {
            // The picked cell is gone: no flight, straight on.
            OnAferMoveMarker(null, area, level, isUnlockFactory);
            return;
        }
        var start = FlightStart();
        var end = button.Position;
        var copy = MakeMarkerCopy(target, start);
        HideCurrentMarker();
        if (copy == null)
        {
            OnAferMoveMarker(null, area, level, isUnlockFactory);
            return;
        }
        // The arc's top has Z 0 and its ends have Z of their own. Giving the points the copy's Z
        // keeps the flight in one plane.
        var path = FlightPath(start, end).Select(p => p with { Z = copy.Transform.Position.Z }).ToArray();
        Tween.MovePath(copy.Transform, path, FlightSeconds(start, end))
            .OnComplete(() => OnAferMoveMarker(copy, area, level, isUnlockFactory));
    }

    public void OnAferMoveMarker(GameObject? copy, int area, int level, bool isUnlockFactory)
    {
        // Data moves on only after a real flight. Without a copy the pick lives in areaChoose and
        // levelChoose until StartToPlay.
        if (copy != null)
        {
            Data.currentArea = area;
            Data.CurrentLevel = level;
            loopHorizontal?.GetFactoryScript(level)?.ShowMarker();
            EngineObject.Destroy(copy);
        }
        if (isUnlockFactory)
        {
            // This path opens no confirm dialog and does not unlock the map here.
            // OnAfterSetHarvestNow does that, called directly when there is no harvest script.
            var mark = loopHorizontal?.GetFactoryScript(level)?.GetFactoryMarkTrans();
            if (Harvest != null) Harvest.DoSetCollectNow(area - 1, mark?.GameObject);
            else OnAfterSetHarvestNow();
            return;
        }
        areaChoose = area;
        levelChoose = level;
        OpenConfirm(level);
        isGoPlay = false;
        Dragable = true;
    }

    // ---- The lucky-wheel flow ----

    public void MoveMarkerToLucky(int area, int level, FactoryScript cell)
    {
        // Falls back step by step: one lookup of the current level's cell, then the other, then
        // FlightStart when no button position is found.
        var currentCell = loopHorizontal?.GetFactoryLevelOn(Data.CurrentLevel) ?? loopHorizontal?.GetFactoryScript(Data.CurrentLevel);
        var start = currentCell?.GetLevelTransform(Data.CurrentLevel)?.Position ?? FlightStart();
        // Callers have checked that the cell has a lucky button; without one this throws.
        var end = cell.luckyButton!.Transform.Position;
        var copy = MakeMarkerCopy(currentCell ?? cell, start);
        HideCurrentMarker();
        if (copy == null)
        {
            OnAfterMoveMarkerToLucky(null, area, level, cell);
            return;
        }
        var path = FlightPath(start, end).Select(p => p with { Z = copy.Transform.Position.Z }).ToArray();
        Tween.MovePath(copy.Transform, path, FlightSeconds(start, end))
            .OnComplete(() => ZoomMarkerIntoTheLuckyWheel(copy, area, level, cell));
    }

    /// <summary>The scroll speed that brings the wheel to the centre: twice the marker's distance from the middle.</summary>
    public static float LuckyScrollSpeed(float markerScreenX) => Math.Clamp(2f * MathF.Abs(markerScreenX - Engine.Screen.Width / 2), 20f, 500f);

    void ZoomMarkerIntoTheLuckyWheel(GameObject copy, int area, int level, FactoryScript cell)
    {
        float x = Camera.Main?.WorldToScreenPoint(copy.Transform.Position).X ?? 0f;
        // On a screen 800 wide, a marker at x = 500 gives 2 × 100 = 200. One at 405 gives 10,
        // raised to 20, and one at 0 gives 800, cut to 500.
        float speed = LuckyScrollSpeed(x);
        Tween.Scale(copy.Transform, 0f, 0.5f).SetEase(Ease.InOutSine);
        // The cell may have gone while the marker flew, so it is tested again before the scroll.
        if (cell.IsAlive() && loopHorizontal != null) loopHorizontal.SrollToCell(cell.MyIndex, speed, loopHorizontal.GetDiffCenterLucky(cell));
        OnAfterMoveMarkerToLucky(copy, area, level, cell);
    }

    void OnAfterMoveMarkerToLucky(GameObject? copy, int area, int level, FactoryScript cell)
    {
        // The delay equals the length of the shrink started in ZoomMarkerIntoTheLuckyWheel, so the
        // copy is not removed halfway through it.
        if (copy != null) EngineObject.Destroy(copy, 0.5f);
        // Stored even without a flight, unlike in OnAferMoveMarker. When the wheel closes, GoPlay
        // then finds the marker on the right level and needs no second flight.
        Data.currentArea = area;
        Data.CurrentLevel = level;
        new Sequence().AppendInterval(0.5f).AppendCallback(() => AnimateLucky(cell)).SetOwner(GameObject);
    }

    void AnimateLucky(FactoryScript cell)
    {
        // Half a second has passed since the marker arrived. If the cell or its button is gone,
        // the wheel opens without the animation.
        var button = cell.IsAlive() ? cell.luckyButton : null;
        if (button == null || loopHorizontal == null)
        {
            OpenLucky(cell);
            return;
        }
        var copy = EngineObject.Instantiate(button.picture != null ? button.picture.GameObject : button.GameObject, loopHorizontal.Transform);
        // Copying the whole button also copies its script; it is removed so that the flying
        // picture does not act as a second lucky button.
        foreach (var c in copy.GetComponents<LuckyButtonScript>()) EngineObject.Destroy(c);
        copy.Transform.Position = button.Transform.Position with { Z = loopHorizontal.Transform.Position.Z - 2f };
        var centre = Camera.Main?.ScreenToWorldPoint(new Vector3(Engine.Screen.Width / 2, Engine.Screen.Height / 2, 0)) ?? Vector3.Zero;
        var image = copy.GetComponent<Image>();
        var seq = new Sequence()
            .Append(Tween.Move(copy.Transform, centre with { Z = copy.Transform.Position.Z }, 0.5f).SetEase(Ease.InOutSine))
            .Join(Tween.Scale(copy.Transform, 4f, 0.5f).SetEase(Ease.InOutSine));
        // Joined to the move and the growth, so the three run in the same half second. A copy
        // without an Image just skips the fade.
        if (image != null) seq.Join(Tween.Fade(image, 0f, 0.5f).SetEase(Ease.InOutSine));
        seq.AppendCallback(() =>
        {
            EngineObject.Destroy(copy);
            OpenLucky(cell);
        }).SetOwner(GameObject);
    }

    /// <summary>
    /// Releases the locks even when there is no wheel script, so the map does not stay blocked.
    /// </summary>
    void OpenLucky(FactoryScript cell)
    {
        Lucky?.ShowMe(cell);
        isGoPlay = false;
        Dragable = true;
    }

    public void OnLuckyDialogClose(FactoryScript? cell)
    {
        if (cell.IsAlive() && cell!.luckyButton.IsAlive()) cell.luckyButton!.SetStick(Data.currentArea);
        // The area is the zero-based cell index plus 1. The area's wheel must be recorded as taken
        // by now, or GoPlay would lead back to it.
        if (cell.IsAlive()) GoPlay(cell!.MyIndex + 1, cell.LevelAfterLucky);
    }

    // ---- The lock dialog ----

    public void ShowLockDialog(int area, int level)
    {
        if (!Dragable || isGoPlay || modelOK == null || modelOK.IsShown) return;
        if (dialogTitle != null) dialogTitle.Text = " Level " + level;
        if (description != null) description.Text = "Complete previous\nlevel to unlock";
        modelOK.MoveIn();
    }

    // ---- The confirm dialog ----


    /// <summary>The factory progress shown while no booster is unlocked.</summary>
    public string ActiveWinMoreText()
    {
        var cell = loopHorizontal?.GetFactoryScript(Data.CurrentLevel);
        if (cell == null) return "Replay this level";
        // A cell ending at level 20 with Data.MaxLevel at 18 leaves 2, shown as "Win 2 more
        // levels".
        int left = cell.maxLevel - Data.MaxLevel;
        return WinMoreText(left, IsFactoryUnlock(cell.MyIndex + 1));
    }

    /// <summary>
    /// Zero and negative counts share the "Win this level" wording, so a replay of an earlier level
    /// in a finished factory never shows a negative number.
    /// </summary>
    public static string WinMoreText(int left, bool factoryProduces)
    {
        string goal = factoryProduces ? "the next Factory!" : "this Factory!";
        if (left <= 0) return "Win this level to\nunlock " + goal;
        if (left == 1) return "Win 1 more level to\nunlock " + goal;
        return string.Format("Win {0} more levels to\nunlock {1}", left, goal);
    }

    public void OnYesConfirmButtonClicked()
    {
        Crumb();
        var dialog = confirm.modelConfirm;
        // isYes blocks a second tap while the first is being handled.
        if (isYes || dialog == null || !dialog.IsShown) return;
        isYes = true;
        confirm.tutorial?.SetActive(false);
        if (canPlay) CheckLevelHardness();
        else AskForCoins(dialog);
    }

    public void OnNoConfirmButtonClicked()
    {
        Crumb();
        confirm.tutorial?.SetActive(false);
        confirm.modelConfirm?.MoveOut();
    }

    /// <summary>The replay difficulty shown for a stored hardness h: at most the configured maximum.</summary>
    public static (int Difficulty, int Cards) ReplayDifficulty(int hardness)
    {
        var c = DataManager.dataConfig;
        // With a maximum of 5, a reset of 30 and a factor of 2, a stored hardness of 7 becomes 5
        // and leaves 30 - 5 × 2 = 20 cards.
        int h = Math.Min(hardness, c.replayMaxHardness);
        return (h, c.replayDeckReset - h * c.replayHardFactor);
    }

    void CheckLevelHardness()
    {
        var hardness = Data.replayHardness;
        // The level the dialog is open for: a pick from the pager does not move CurrentLevel before the start.
        int i = levelChoose - 1;
        // A missing array or a level outside it reads as 0, which skips the replay dialog and
        // starts the level.
        int h = hardness != null && i >= 0 && i < hardness.Length ? hardness[i] : 0;
        if (h <= 0 || modelReplay == null)
        {
            confirm.modelConfirm?.MoveOut(StartToPlay);
            return;
        }
        var (difficulty, cards) = ReplayDifficulty(h);
        if (replayText1 != null) replayText1.Text = string.Format("Difficulty {0}", difficulty);
        if (replayText2 != null) replayText2.Text = string.Format("You start with {0} cards in your deck", cards);
        // The start is not settled yet. Were the flag left on, the yes button would stay dead if
        // the player came back to the confirm dialog.
        isYes = false;
        PanelDialog.Swap(confirm.modelConfirm!, modelReplay);
    }

    public void OnReplayButtonClicked()
    {
        Crumb();
        if (modelReplay == null || !modelReplay.IsShown) return;
        isYes = true;
        modelReplay.MoveOut(StartToPlay);
    }

    protected override void StartToPlay()
    {
        // A scene is already on its way, so a second call must not take payment again.
        if (LoadingScene != null) return;
        // The pick is stored before the payment, so it remains in Data even when PayToPlay returns
        // false and the menu stays open.
        Data.currentArea = areaChoose;
        Data.CurrentLevel = levelChoose;
        if (!PayToPlay()) return;
        WriteCoins();
        // The ticket taken reaches the disk before the level starts.
        DataManager.SaveProgress();
        var scene = LoadingScene = GameScenes.AreaScene(areaChoose);
        SoundManager.instance.PlaySoundCircleOut();
        // The scene loads from the callback, once the circle has closed over the map.
        CircleTo(Vector2.Zero, () => SceneManager.LoadScene(scene));
    }

    // ---- The booster shop and the messages ----

    public override bool SwapsBoosterShopBack => true;

    /// <summary>The booster shop hands back: the dialog is refilled and swapped in for the shop.</summary>
    public override void ShowConfirmAfterCloseBoosterShop()
    {
        RefillConfirm();
        var dialog = confirm.modelConfirm;
        if (dialog == null) return;
        // With the shop not showing there is nothing to swap out, so the dialog moves in by
        // itself.
        if (dialogBooster != null && dialogBooster.IsShown) PanelDialog.Swap(dialogBooster, dialog);
        else dialog.MoveIn();
    }

    public override void UpdateAvatar() => loopHorizontal?.UpdateAvatar();

    public override void ShowFriendListMarker() => loopHorizontal?.ShowFriendListMarker();

    /// <summary>
    /// A missing wheel script gives null, which the comparison turns into false.
    /// </summary>
    public override bool SpinSuperLucky() => Lucky?.SpinSuperLucky() == true;

    // ---- Buttons ----

    /// <summary>The edge markers: back to the current level.</summary>
    public void OnMarkerButtonClicked()
    {
        Crumb();
        if (loopHorizontal == null) return;
        int level = Data.CurrentLevel;
        int index = loopHorizontal.GetFactoryIndex(level);
        // No factory holds the level, so there is nothing to scroll to.
        if (index < 0) return;
        IsScrollToCenter = true;
        loopHorizontal.SrollToCell(index, 2000f, loopHorizontal.GetDiffCenterLevel(level));
    }

    /// <summary>
    /// Frees both locks at once; releasing just one would still make GoPlay refuse.
    /// </summary>
    public override void SetMenuEnable()
    {
        isGoPlay = false;
        Dragable = true;
    }

    // ---- Harvest hooks ----

    public void OnAfterSetHarvestNow()
    {
        // Ends the path that GoPlay began for a factory's opening level: the candy is shown as
        // ready and the map is unlocked.
        loopHorizontal?.ShowCandyReadyToCollect();
        isGoPlay = false;
        Dragable = true;
    }

    public void FlyingCandy()
    {
        var icon = Harvest?.iconGold;
        if (icon != null) loopHorizontal?.FlyingCandy(icon.Transform);
    }

    public void ShowTutorialHarvest()
    {
        var h = Harvest;
        confirm.tutorialText?.GameObject.SetActive(false);
        confirm.text2?.GameObject.SetActive(false);
        PlayEntry.ShowTutorialOverlay(confirm);
        // Points at the harvest button, or at its container when there is no button; without a
        // container nothing is highlighted.
        if (h?.nowContainer != null) PlayEntry.PlaceHighlight(confirm, h.harvestButton?.GameObject ?? h.nowContainer, 2);
    }

    public void TutorialCollect()
    {
        // Uses the button handed over through SetCollectButton, so that call has to come first.
        PlayEntry.PlaceHighlight(confirm, CollectButton?.GameObject, 3);
        confirm.text1?.GameObject.SetActive(false);
        if (confirm.text2 != null)
        {
            confirm.text2.Text = "Tap to collect coins";
            // Moves the text in X and Y but keeps its own Z, and so its depth in the overlay.
            confirm.text2.Transform.LocalPosition = new Vector3(0, -153, confirm.text2.Transform.LocalPosition.Z);
            confirm.text2.GameObject.SetActive(true);
        }
        if (confirm.tutorialText != null)
        {
            confirm.tutorialText.Text = "HARVEST";
            confirm.tutorialText.GameObject.SetActive(true);
        }
        // HideTutorial may have switched off the hand and the light while the overlay stayed, so
        // both are turned on again here.
        confirm.hand?.SetActive(true);
        var light = confirm.lightHole?.GetComponent<SpriteRenderer>();
        if (light != null) light.Enabled = true;
        confirm.tutorial?.SetActive(true);
    }

    /// <summary>
    /// With all false the overlay stays active without hand and light, ready for TutorialCollect;
    /// with true the whole overlay goes.
    /// </summary>
    public void HideTutorial(bool all)
    {
        confirm.hand?.SetActive(false);
        var light = confirm.lightHole?.GetComponent<SpriteRenderer>();
        if (light != null) light.Enabled = false;
        if (all) confirm.tutorial?.SetActive(false);
    }

    public void SetDragable(bool dragable) => Dragable = dragable;

    public void SetCollectButton(MenuButton button) => CollectButton = button;

    // ---- Every frame ----

    protected override void Update() => CheckBackKey();
}
