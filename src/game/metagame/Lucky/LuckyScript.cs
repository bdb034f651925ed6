/*
 * Runs a prize wheel in up to two rounds, using LuckyRules for the draw, the angles and the prize
 * tables. ShowMe resets everything to the normal wheel; OnSpinButtonClicked draws the segment
 * first and then turns the pointer to it, and OnAfterRotateLuckyWheel shows the result and has
 * GetLuckyResult pay it. The OK button then closes the dialog or calls ShowSpecialLucky, after
 * which a second spin follows the same path. The field type selects the wheel throughout,
 * isSpining blocks input during a turn, and granted limits each spin to one payment.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Flight;
using Game.Foundation.Sound;
using Game.Foundation.Ui;
using Game.Metagame.FactoryMap;
using Game.Services.Analytics;
using Game.Services.Shop;

namespace Game.Metagame.Lucky;

/// <summary>What the wheel asks of the map menu.</summary>
public interface ILuckyMenu
{
    /// <summary>
    /// Called once the dialog has moved out, with the cell that was given to ShowMe, which may be
    /// null.
    /// </summary>
    void OnLuckyDialogClose(FactoryScript? factory);
}

/// <summary>
/// The lucky wheel of a factory: one free spin of eight segments drawn by weight; the pointer turns five times and
/// lands on the segment, whose rewards are granted and fly to the coin counter. Past the first lucky area the OK
/// button offers the super wheel, whose spin the shop grants.
/// </summary>
public sealed class LuckyScript : Behaviour
{
    /// <summary>
    /// Selects the weights, prize kinds and amounts in LuckyRules, and here the result pictures and
    /// the analytics screen name.
    /// </summary>
    public enum LuckyType { luckyNormal = 0, luckySpecial = 1 }

    public enum LuckyReward
    {
        luckyCoins = 0, luckyDoubleCredits = 1, luckyFreeRounds = 2, luckyCollect = 3, luckyRemoveBooster = 4,
        luckyClearBooster = 5, luckyWildDropBooster = 6, luckyWildCard = 7, luckyMoreFiveCard = 8,
    }

    /// <summary>The map's shop, whose grant spins the super wheel.</summary>
    public IAPDialog? shop;

    public PanelDialog? wheelDialog;
    public GameObject? wheel;
    public MenuButton? spinButton;
    public MenuButton? okButton;
    public MenuButton? superSpinButton;
    public MenuButton? closeButton;
    public GameObject? pointer;
    public GameObject? normalLucky;
    public GameObject? specialLucky;
    public GameObject? normalHead;
    public GameObject? specialHead;
    public GameObject? superSpinFooter;
    public GameObject? youWin;
    public GameObject[] normalResult = new GameObject[8];
    public GameObject[] specialResult = new GameObject[8];
    public GameObject? iconGold;
    public GameObject? flyGold, fly5Card, flyClear, flyRemove, flyWildDrop, flyTicket, flyWildCard, flyCollect;
    public GameObject[] ballsLeft = new GameObject[8];
    public GameObject[] ballsRight = new GameObject[8];
    public GameObject[] tris = new GameObject[8];
    public bool isSpining;
    /// <summary>
    /// The octant whose lights are on during a spin. Update switches off just this one when the
    /// pointer moves on, so it must match what SetLights last lit.
    /// </summary>
    public int lightIndex;
    public FactoryScript? factory;
    /// <summary>
    /// The picture of the segment last landed on, kept so that ShowSpecialLucky or Close can hide
    /// it.
    /// </summary>
    public GameObject? result;
    /// <summary>
    /// Cleared when a spin starts and set by the first GetLuckyResult, so that one spin cannot pay
    /// twice.
    /// </summary>
    bool granted;

    /// <summary>
    /// ShowMe sets the normal wheel and ShowSpecialLucky the special one. It must be set before a
    /// spin, because the draw and the payment both read it.
    /// </summary>
    public LuckyType type { get; private set; }

    /// <summary>The segment of the last spin.</summary>
    public int LastSegment { get; private set; } = -1;

    static DataInfo Data => DataManager.Data;

    /// <summary>
    /// Looked up on this same GameObject at each use; null when no component there implements the
    /// interface.
    /// </summary>
    ILuckyMenu? Menu => GetComponent<ILuckyMenu>();

    /// <summary>Opens the normal wheel for a factory cell.</summary>
    public void ShowMe(FactoryScript? cell)
    {
        isSpining = false;
        lightIndex = 0;
        factory = cell;
        type = LuckyType.luckyNormal;
        normalHead?.SetActive(true);
        specialHead?.SetActive(false);
        superSpinFooter?.SetActive(false);
        FaceIn(spinButton?.GameObject, 0.5f);
        spinButton?.GameObject.SetActive(true);
        // Set back here because a spin disables the button until the pointer has landed.
        if (spinButton != null) spinButton.Interactable = true;
        superSpinButton?.GameObject.SetActive(false);
        okButton?.GameObject.SetActive(false);
        closeButton?.GameObject.SetActive(false);
        youWin?.SetActive(false);
        normalLucky?.SetActive(false);
        specialLucky?.SetActive(false);
        HideResults();
        // Set at once rather than turned, since the wheel is just about to appear.
        if (pointer != null) pointer.Transform.LocalEulerAngles = Vector3.Zero;
        normalLucky?.SetActive(true);
        wheelDialog?.MoveIn();
        FaceIn(wheel, 0.5f);
    }

    void HideResults()
    {
        foreach (var r in normalResult) r?.SetActive(false);
        foreach (var r in specialResult) r?.SetActive(false);
    }

    /// <summary>Fades an object's pictures and texts in from transparent.</summary>
    public static void FaceIn(GameObject? obj, float d)
    {
        // Covers inactive children too, so it can be called before the object is activated.
        // Everything ends at alpha 1, whatever its alpha was before.
        if (obj == null) return;
        foreach (var c in obj.GetComponentsInChildren<IColored>(true))
        {
            c.Color = c.Color with { A = 0f };
            Tween.Fade(c, 1f, d).SetEase(Ease.InOutSine);
        }
    }

    /// <summary>
    /// Leaves the objects active at alpha 0. A caller that wants them gone must deactivate them,
    /// and must raise the alpha again before the next showing.
    /// </summary>
    public static void FaceOut(GameObject? obj, float d)
    {
        if (obj == null) return;
        foreach (var c in obj.GetComponentsInChildren<IColored>(true)) Tween.Fade(c, 0f, d).SetEase(Ease.InOutSine);
    }

    // ---- Spin ----

    /// <summary>The shop's super-lucky grant: spins when the super wheel is offered.</summary>
    public bool SpinSuperLucky()
    {
        // Returns false when the spin is refused: during a turn, on the normal wheel, or with the
        // dialog not shown. The caller can thus tell whether the grant was used.
        if (isSpining || type != LuckyType.luckySpecial || wheelDialog == null || !wheelDialog.IsShown) return false;
        OnSpinButtonClicked();
        return true;
    }

    /// <summary>
    /// Starts a turn on whichever wheel type selects. The normal button, the super button without a
    /// shop, and SpinSuperLucky all end up here.
    /// </summary>
    public void OnSpinButtonClicked()
    {
        Breadcrumb.Log();
        if (isSpining || wheelDialog == null || !wheelDialog.IsShown) return;
        SoundManager.instance.PlaySoundLuckyWheel();
        isSpining = true;
        granted = false;
        // The pointer starts in octant 0, so that light goes on and lightIndex is set to match;
        // otherwise Update would switch off the wrong one.
        SetLights(0, true);
        lightIndex = 0;
        if (spinButton != null) spinButton.Interactable = false;
        if (superSpinButton != null) superSpinButton.Interactable = false;
        superSpinFooter?.SetActive(false);
        closeButton?.GameObject.SetActive(false);
        okButton?.GameObject.SetActive(false);
        HideResults();
        // The outcome is fixed here and the turn merely displays it, so changing the animation
        // does not change the odds.
        int k = GetRandomResult();
        LastSegment = k;
        // Without a pointer there is nothing to turn, so the result is settled immediately.
        if (pointer == null)
        {
            OnAfterRotateLuckyWheel(k);
            return;
        }
        // The turn below is relative, so it has to start from zero to land on the segment. For k =
        // 3 it is 1800 + 135 = 1935 degrees clockwise, which rests at 225 and lights octant 5.
        pointer.Transform.LocalEulerAngles = Vector3.Zero;
        Tween.RotateLocalBy(pointer.Transform, new Vector3(0, 0, -LuckyRules.TurnDegrees(k)), 5f).SetEase(Ease.OutSine)
            .OnComplete(() => OnAfterRotateLuckyWheel(k));
    }

    /// <summary>The super-spin button: the shop grants the spin.</summary>
    public void OnSuperSpinButtonClicked()
    {
        Breadcrumb.Log();
        // Needs ShowSpecialLucky to have run. With a shop, the spin comes back through the grant;
        // without one, the event is recorded and the wheel spins directly.
        if (isSpining || type != LuckyType.luckySpecial) return;
        if (shop != null)
        {
            shop.GrantPack(ShopRules.SuperLucky);
            return;
        }
        AnalyticsController.GetInstance().TrackEventItem("dialog_super_lucky", "item_buy_done", "", "source_item", "free_super_lucky", 1);
        OnSpinButtonClicked();
    }

    /// <summary>
    /// Checked replaces an unusable configuration with the built-in one, so the weights are not
    /// null. With weights beginning 20, 10, a draw of 25 leaves 5 after the first and goes negative
    /// on the second, giving segment 1.
    /// </summary>
    public int GetRandomResult()
    {
        var config = LuckyRules.Checked(DataManager.luckyConfig);
        return LuckyRules.Draw(LuckyRules.Weights(config, type)!);
    }

    /// <summary>
    /// Lights the octant under the turning pointer. It touches the lights just when the octant
    /// changes, and stops when isSpining clears, leaving the last one lit.
    /// </summary>
    protected override void Update()
    {
        if (!isSpining || pointer == null) return;
        int octant = LuckyRules.Octant(pointer.Transform.LocalEulerAngles.Z);
        if (octant == lightIndex) return;
        SetLights(lightIndex, false);
        SetLights(octant, true);
        lightIndex = octant;
    }

    void SetLights(int i, bool on)
    {
        // Indexes outside the eight lights are ignored, so callers need no check.
        if (i < 0 || i >= 8) return;
        ballsLeft[i]?.SetActive(on);
        ballsRight[i]?.SetActive(on);
        tris[i]?.SetActive(on);
    }

    /// <summary>
    /// Ends the turn and times what follows: the result and the payment come after 0.2 seconds, and
    /// OK becomes usable one second later.
    /// </summary>
    void OnAfterRotateLuckyWheel(int k)
    {
        isSpining = false;
        spinButton?.GameObject.SetActive(false);
        superSpinButton?.GameObject.SetActive(false);
        if (spinButton != null) spinButton.Interactable = true;
        if (superSpinButton != null) superSpinButton.Interactable = true;
        okButton?.GameObject.SetActive(true);
        // OK is visible but off until the payment has run; otherwise a quick click could close the
        // dialog or change type before GetLuckyResult reads it.
        if (okButton != null) okButton.Interactable = false;
        var results = type == LuckyType.luckySpecial ? specialResult : normalResult;
        // An index with no picture gives null, which skips the picture and not the payment.
        result = k >= 0 && k < results.Length ? results[k] : null;
        if (youWin != null)
        {
            youWin.SetActive(true);
            FaceIn(youWin, 1f);
        }
        new Sequence()
            .AppendInterval(0.2f)
            .AppendCallback(() =>
            {
                if (result != null)
                {
                    result.SetActive(true);
                    FaceIn(result, 1f);
                }
                GetLuckyResult(k);
            })
            .AppendInterval(1f)
            .AppendCallback(() => { if (okButton != null) okButton.Interactable = true; })
            .SetOwner(GameObject);
    }

    /// <summary>Grants segment k of the wheel shown and marks the area's wheel spent, together.</summary>
    public void GetLuckyResult(int k)
    {
        // k must be a valid segment, 0 to 7, because it indexes the prize tables directly.
        if (granted) return;
        granted = true;
        DataManager.SetGotLucky();
        string screen = type == LuckyType.luckySpecial ? "dialog_super_lucky" : "dialog_lucky";
        var analytics = AnalyticsController.GetInstance();
        analytics.TrackEventReward(screen, "reward_claim", string.Format("lucky wheel {0}", k), 1);
        var config = LuckyRules.Checked(DataManager.luckyConfig);
        // Kinds and amounts are parallel lists. Checked ensures at least one amount per kind, and
        // surplus amounts are ignored. Segment 1 of the special wheel lists clear, clear, wild
        // drop, so amounts 1, 2, 1 add 3 to boosters[1] and 1 to boosters[2].
        var kinds = LuckyRules.Kinds(type)[k];
        var amounts = LuckyRules.Amounts(config, type)[k]!;
        for (int i = 0; i < kinds.Length; i++)
        {
            int a = amounts[i];
            switch (kinds[i])
            {
                case LuckyReward.luckyCoins:
                    SoundManager.instance.PlaySoundCoinFly();
                    FlyReward(flyGold, a);
                    Wallet.Add(a);
                    analytics.TrackEventCoinRewarded(screen, string.Format("Lucky Wheel {0}", k), a);
                    break;
                // Has no flying template, so the credits are added without an animation.
                case LuckyReward.luckyDoubleCredits:
                    Data.DoubleCredit += a;
                    analytics.TrackEventItemRewarded(screen, "double_credit", a);
                    break;
                case LuckyReward.luckyFreeRounds:
                    FlyReward(flyTicket, a);
                    Data.FreeTicket += a;
                    analytics.TrackEventItemRewarded(screen, "free_play", a);
                    break;
                // Sets a flag instead of adding to a count; the amount just decides how many
                // pictures fly.
                case LuckyReward.luckyCollect:
                    FlyReward(flyCollect, a);
                    Data.CollectNow = true;
                    break;
                case LuckyReward.luckyRemoveBooster:
                    FlyReward(flyRemove, a);
                    // The booster slots are fixed by position: 0 remove, 1 clear, 2 wild drop.
                    Data.boosters[0] += a;
                    analytics.TrackEventBoosterRewarded(screen, "booster_remove", a);
                    break;
                case LuckyReward.luckyClearBooster:
                    FlyReward(flyClear, a);
                    Data.boosters[1] += a;
                    analytics.TrackEventBoosterRewarded(screen, "booster_clear", a);
                    break;
                case LuckyReward.luckyWildDropBooster:
                    FlyReward(flyWildDrop, a);
                    Data.boosters[2] += a;
                    // This event name belongs to the wild drop booster; the wild card prize
                    // reports as "free_wild_card".
                    analytics.TrackEventBoosterRewarded(screen, "booster_wild_card", a);
                    break;
                case LuckyReward.luckyWildCard:
                    FlyReward(flyWildCard, a);
                    Data.FreeWildCard += a;
                    analytics.TrackEventItemRewarded(screen, "free_wild_card", a);
                    break;
                case LuckyReward.luckyMoreFiveCard:
                    FlyReward(fly5Card, a);
                    Data.FreeFiveCard += a;
                    analytics.TrackEventItemRewarded(screen, "free_five_cards", a);
                    break;
            }
        }
        // Comes after the loop so that all rewards of a segment are in the data when it is stored.
        DataManager.SaveProgress();
    }

    /// <summary>
    /// Flights start from the first normal result's place for both wheels. A missing template or
    /// end point skips the animation, while the caller still grants the reward.
    /// </summary>
    void FlyReward(GameObject? template, int a)
    {
        var from = normalResult.Length > 0 ? normalResult[0] : null;
        if (template == null || from == null || iconGold == null || wheelDialog?.model == null) return;
        FlyingCoin.FlyCoins(from.Transform, iconGold.Transform, template, wheelDialog.model.Transform, a, null);
    }

    // ---- OK, super wheel, close ----

    public void OnOkButtonClicked()
    {
        Breadcrumb.Log();
        if (isSpining || okButton == null || !okButton.Interactable) return;
        // With firstLuckyArea at 3, a player in area 3 closes the dialog and one in area 4 is
        // offered the super wheel. After a super spin OK closes, so the offer is not repeated.
        if (Data.currentArea <= DataManager.dataConfig.firstLuckyArea || type == LuckyType.luckySpecial) Close();
        else ShowSpecialLucky();
    }

    public void ShowSpecialLucky()
    {
        const float d = 1f;
        // Set first because the super button and the shop's grant are both refused while type is
        // still normal.
        type = LuckyType.luckySpecial;
        if (pointer != null) Tween.RotateLocalTo(pointer.Transform, Vector3.Zero, 0.5f);
        SetLights(lightIndex, false);
        FaceOut(normalHead, d);
        FaceOut(normalLucky, d);
        specialHead?.SetActive(true);
        FaceIn(specialHead, d);
        superSpinFooter?.SetActive(true);
        FaceIn(superSpinFooter, d);
        specialLucky?.SetActive(true);
        FaceIn(specialLucky, d);
        // Until the super spin lands, the way out is the close button, which the sequence below
        // brings in.
        okButton?.GameObject.SetActive(false);
        if (superSpinButton != null)
        {
            superSpinButton.GameObject.SetActive(true);
            superSpinButton.Interactable = true;
            FaceIn(superSpinButton.GameObject, d);
        }
        if (youWin != null)
        {
            // Made opaque first so that the fade starts from full strength, whatever alpha the
            // earlier fade-in had reached.
            foreach (var c in youWin.GetComponentsInChildren<IColored>(true)) c.Color = c.Color with { A = 1f };
            youWin.SetActive(true);
            FaceOut(youWin, d / 2f);
        }
        // Captured because a super spin replaces the field; the callback must hide the normal
        // wheel's picture and not the new one.
        var shown = result;
        new Sequence()
            .AppendInterval(0.2f)
            .AppendCallback(() =>
            {
                normalHead?.SetActive(false);
                normalLucky?.SetActive(false);
                shown?.SetActive(false);
            })
            .AppendInterval(1f)
            .AppendCallback(() => closeButton?.GameObject.SetActive(true))
            .SetOwner(GameObject);
    }

    public void OnCloseButtonClicked()
    {
        Breadcrumb.Log();
        // Refused during a turn, so the dialog cannot close between the draw and the landing.
        if (isSpining) return;
        Close();
    }

    void Close()
    {
        if (wheelDialog == null || !wheelDialog.IsShown) return;
        // Captured so that the menu hears about the cell this dialog was opened for, even if
        // ShowMe stores another before the move ends.
        var cell = factory;
        wheelDialog.MoveOut(() => Menu?.OnLuckyDialogClose(cell));
        FaceOut(wheel, 0.5f);
        result?.SetActive(false);
        // Pointer and lights go back to rest along with the fade; the next ShowMe resets the
        // pointer anyway but does not touch the lights.
        if (pointer != null) Tween.RotateLocalTo(pointer.Transform, Vector3.Zero, 0.5f);
        SetLights(lightIndex, false);
    }
}
