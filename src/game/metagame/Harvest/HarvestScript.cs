/*
 * Runs a harvest as a two-state cycle kept in the saved record: Data.CollectNow means ready, and
 * otherwise the wait counts from Data.timeHarvestBegin. Start picks the face from that record,
 * Update feeds WriteTimer, and WriteTimer calls SetHarvestNow once the wait is over. A tap on the
 * ready button fills and opens the dialog, and the collect button closes it with Claim as
 * callback, which pays, clears the flag and stamps a new wait. DoSetCollectNow enters the same
 * cycle from a newly unlocked factory, through FlyMark and OnMarkArrived. The coroutines and
 * tweens only draw; the payment does not wait for them.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Flight;
using Game.Foundation.Sound;
using Game.Foundation.Timing;
using Game.Foundation.Ui;

namespace Game.Metagame.Harvest;

/// <summary>What the harvest asks of the map menu.</summary>
public interface IHarvestMenu
{
    /// <summary>
    /// Called as the last step of SetHarvestNow, when the flag is set and the ready face is already
    /// up.
    /// </summary>
    void OnAfterSetHarvestNow();
    void FlyingCandy();
    void ShowTutorialHarvest();
    void TutorialCollect();
    /// <summary>Hides the tutorial overlay, its hand and its light.</summary>
    void HideTutorial(bool all);
}

/// <summary>
/// The harvest of the producing factories: a button with a timer that turns into a ready face, the dialog with one
/// icon per factory and the amount, and the collect flights; the coins are paid with the claim. A new producer
/// flies its factory mark to the button and makes a harvest ready at once.
/// </summary>
public sealed class HarvestScript : Behaviour
{
    /// <summary>
    /// Indexed from 0, so factory 1 is entry 0. ShowBonusText passes an empty name for an index
    /// past the end instead of failing.
    /// </summary>
    public static readonly string[] factoryName =
    {
        "lolipop", "strawberry", "warhead", "swedish fish", "candy corn", "rainbow belt", "chocolate coin", "Jelly-filled",
        "toblerone", "gummy bear", "wrapping", "melon candy", "stick candy", "candy crush", "easter egg", "lolipops",
        "color candy", "kinder egg",
    };

    public PanelDialog? harvestDialog;
    public MenuButton? harvestButton;
    public SpriteRenderer? icon;
    public GameObject? timerContainer;
    public WorldText? timerText;
    public GameObject? nowContainer;
    /// <summary>Takes the map's taps, all but the harvest button's, while the harvest tutorial shows.</summary>
    public GameObject? tutorialGuard;
    public GameObject? floatCandyContainer;
    public GameObject? floatCandy;
    public GameObject? flyingCollectContainer;
    /// <summary>
    /// Sets the start and the control points of the collect curve; HarvestUi.Build replaces this
    /// default with the canvas size.
    /// </summary>
    public Vector2 flyingCollectSize = new(800f, 1422f);
    public GameObject? iconGold;
    public GameObject? floatTextContainer;
    public GameObject? floatText;
    public SpriteRenderer[] dialog_icons = Array.Empty<SpriteRenderer>();
    public WorldText? dialog_total;
    /// <summary>
    /// While false, Update does nothing and WriteTimer cannot make a harvest ready, however old the
    /// saved stamp is.
    /// </summary>
    public bool isActive;
    /// <summary>
    /// Written by FlyMark, true when no regular harvest ran before this producer; the dialog reads
    /// it once it has moved in.
    /// </summary>
    public bool isShowTutorial;
    /// <summary>
    /// Covers the time in which the dialog moves out: CollectNow is still set then, so without this
    /// a second tap would start a second claim.
    /// </summary>
    bool claiming;
    // A harvest the wheel granted with no factory producing: paid once, then the harvest stops.
    bool grantedOnly;

    static DataInfo Data => DataManager.Data;

    /// <summary>
    /// Looked up on each use and null when no component here implements it; the calls go through ?.
    /// so the harvest also runs without a menu.
    /// </summary>
    IHarvestMenu? Menu => GetComponent<IHarvestMenu>();

    /// <summary>
    /// Doubles as the ready mark that stops Update's countdown. Without a button it reads false and
    /// a write is dropped.
    /// </summary>
    bool ButtonTappable
    {
        get => harvestButton != null && harvestButton.Interactable;
        set { if (harvestButton != null) harvestButton.Interactable = value; }
    }

    protected override void Start()
    {
        // A ready harvest stays ready (the wheel may grant one before factory 1 produces).
        isActive = Data.factoryUnlock is { Length: > 0 } u && u[0];
        // A ready flag while factory 1 does not produce: the button is shown for this one claim,
        // and Claim then hides it again.
        grantedOnly = !isActive && Data.CollectNow;
        isActive |= grantedOnly;
        // Comes before the branches because WriteTimer below may find the wait already over and
        // call SetHarvestNow, whose true must stand.
        ButtonTappable = false;
        harvestButton?.GameObject.SetActive(isActive);
        if (Data.CollectNow)
        {
            timerContainer?.SetActive(false);
            ButtonTappable = true;
            nowContainer?.SetActive(true);
            // The saved ready state is restored directly, not through SetHarvestNow, so there is
            // no fade-in and the menu is not told again.
            StartRoutine(CandyFountain());
        }
        else
        {
            timerContainer?.SetActive(true);
            nowContainer?.SetActive(false);
            WriteTimer();
        }
    }

    protected override void Update()
    {
        // The countdown runs for an active harvest that is not ready yet; a hidden or tappable
        // button stops it as well.
        if (!isActive || Data.CollectNow) return;
        if (harvestButton == null || !harvestButton.GameObject.ActiveSelf || ButtonTappable) return;
        WriteTimer();
    }

    void WriteTimer()
    {
        int left = HarvestRules.TimeLeft(DataManager.dataConfig, DataManager.StampsNotAhead(), Data.timeHarvestBegin);
        if (left <= 0)
        {
            // Checked here so that a wait that ran out while the game was closed is noticed at
            // Start too. An inactive harvest keeps its old text.
            if (isActive && !Data.CollectNow) SetHarvestNow();
            return;
        }
        if (timerText != null) timerText.Text = Epoch.GetTimeString(left);
    }

    /// <summary>A harvest is ready: the ready face, the fountain, and the menu shows the candy piles.</summary>
    public void SetHarvestNow()
    {
        // Set before the fountain starts, since CandyFountain loops on this flag and would end at
        // its first check.
        Data.CollectNow = true;
        timerContainer?.SetActive(false);
        ButtonTappable = true;
        if (nowContainer != null)
        {
            nowContainer.SetActive(true);
            foreach (var c in nowContainer.GetComponentsInChildren<IColored>(true))
            {
                // The container's own picture is left as it is; its children, inactive ones
                // included, start transparent and fade in over half a second.
                if (c is Component comp && comp.GameObject == nowContainer) continue;
                c.Color = c.Color with { A = 0f };
                Tween.Fade(c, 1f, 0.5f).SetEase(Ease.InOutSine);
            }
        }
        StartRoutine(CandyFountain());
        Menu?.OnAfterSetHarvestNow();
    }

    // ---- The dialog ----

    public void OnHarvestButtonClicked()
    {
        Breadcrumb.Log();
        // Ignored until a harvest is ready and while the dialog is already up, so the icons and
        // the claiming flag are not reset under an open dialog.
        if (!Data.CollectNow || harvestDialog == null || harvestDialog.IsShown) return;
        Menu?.HideTutorial(false);
        InitDialog();
        // The previous claim left this true; each opening allows one new claim.
        claiming = false;
        harvestDialog.MoveIn(() =>
        {
            if (!isShowTutorial) return;
            // The busy mark is held for the tutorial and taken off in OnCollectButtonClicked
            // before the dialog moves out.
            harvestDialog.IsBeingBusy = true;
            Menu?.TutorialCollect();
        });
    }

    public void InitDialog()
    {
        int n = HarvestRules.Producers(Data.factoryUnlock);
        for (int i = 0; i < dialog_icons.Length; i++)
            if (dialog_icons[i] != null) dialog_icons[i].Color = i < n ? new Color(0, 0, 0, 1) : Color.White;
        // With a base of 500 and 100 per factory, three producers show 800. Producers returns at
        // least 1, so a granted harvest without a producer shows 600.
        if (dialog_total != null) dialog_total.Text = HarvestRules.Credit(DataManager.dataConfig, n).ToString("N0");
    }

    /// <summary>Collect: the dialog goes, the flights start and the next wait begins; taken once per harvest.</summary>
    public void OnCollectButtonClicked()
    {
        Breadcrumb.Log();
        if (claiming || !Data.CollectNow || harvestDialog == null || !harvestDialog.IsShown) return;
        claiming = true;
        Menu?.HideTutorial(true);
        tutorialGuard?.SetActive(false);
        harvestDialog.IsBeingBusy = false;
        // Nothing is paid yet: Claim runs as the callback of the move, with CollectNow still set
        // until then.
        harvestDialog.MoveOut(Claim);
    }

    void Claim()
    {
        ButtonTappable = false;
        SoundManager.instance.PlaySoundCollect();
        Menu?.FlyingCandy();
        // The highest factory index from 0, hence m + 1 producers below. The dialog counted with
        // HarvestRules.Producers, so both counts have to agree for the payment to match the amount
        // shown.
        int m = DataManager.GetMaxFactoyUnlock();
        int credit = HarvestRules.Credit(DataManager.dataConfig, m + 1);
        StartRoutine(ShowBonusText(m));
        StartRoutine(DoFlyingCollect(m));
        // Clearing the flag also ends the candy fountain at its next check.
        Data.CollectNow = false;
        Data.timeHarvestBegin = Epoch.CurrentSeconds;
        timerContainer?.SetActive(true);
        nowContainer?.SetActive(false);
        if (grantedOnly)
        {
            // Nothing produces: no timer runs for a next harvest.
            grantedOnly = false;
            isActive = false;
            harvestButton?.GameObject.SetActive(false);
        }
        // Has to follow the new stamp: with the old one the wait could still read as over, and
        // WriteTimer would make another harvest ready at once.
        WriteTimer();
        // Paid with the claim and saved with it; the stream only shows the coins arriving.
        if (credit != 0) Wallet.Add(credit);
        else DataManager.SaveProgress();
    }

    // ---- Flights ----

    GameObject? CandyCopy(Transform parent, int k)
    {
        // Without a template there is no copy, and both callers skip the flight on null.
        if (floatCandy == null) return null;
        var copy = EngineObject.Instantiate(floatCandy, parent);
        copy.SetActive(true);
        var sr = copy.GetComponentInChildren<SpriteRenderer>(true);
        // k counts from 0 and the pictures from 1, so k = 0 loads candy_1.
        if (sr != null) sr.Sprite = Assets.LoadSprite($"Textures/Candy/candy_{k + 1}", 1f);
        return copy;
    }

    IEnumerator CandyFountain()
    {
        int m = DataManager.GetMaxFactoyUnlock();
        // Read once per fountain. Each candy lives 2 seconds, so a period of 0.1 keeps about 20 in
        // the air and 0.05 about 40.
        float period = HarvestRules.FountainPeriod(m);
        while (Data.CollectNow)
        {
            int k = GameRandom.Range(0, m + 1);
            int x = GameRandom.Range(-170, 39);
            int top = GameRandom.Range(70, 85);
            int turn = GameRandom.Range(-90, 91);
            if (floatCandyContainer != null)
            {
                var copy = CandyCopy(floatCandyContainer.Transform, k);
                if (copy != null)
                {
                    copy.Transform.LocalPosition = new Vector3(x, -90, -0.1f);
                    copy.Transform.LocalRotation = Quaternion.Identity;
                    var sr = copy.GetComponentInChildren<SpriteRenderer>(true);
                    // The rise takes 2 seconds and the turn the first of them; the fade is
                    // inserted at 1 and ends with the rise, so the candy is invisible when it is
                    // destroyed.
                    var seq = new Sequence()
                        .Append(Tween.MoveLocalY(copy.Transform, top, 2f).SetEase(Ease.InOutSine))
                        .Join(Tween.RotateLocalBy(copy.Transform, new Vector3(0, 0, turn), 1f).SetEase(Ease.InOutSine));
                    if (sr != null) seq.Insert(1f, Tween.Fade(sr, 0f, 1f).SetEase(Ease.InOutSine));
                    seq.AppendCallback(() => EngineObject.Destroy(copy)).SetOwner(copy);
                }
            }
            // Outside the null checks on purpose: with no container or template the loop must
            // still yield, or it would never leave the frame.
            yield return Wait.Seconds(period);
        }
    }

    IEnumerator DoFlyingCollect(int m)
    {
        if (flyingCollectContainer != null && iconGold != null)
        {
            float w = flyingCollectSize.X, h = flyingCollectSize.Y;
            // The coin icon's place in the container's own space, because the curve below is
            // written to local positions. It is taken once for the whole stream.
            var d3 = flyingCollectContainer.Transform.InverseTransformPoint(iconGold.Transform.Position);
            // At 0.05 seconds apart, 30 candies leave within 1.5 seconds and the last lands after
            // about 3.45; with 50 it lands after about 4.45.
            int count = HarvestRules.StreamCount(m);
            for (int i = 0; i < count; i++)
            {
                int k = GameRandom.Range(0, m + 1);
                int b = GameRandom.Range(0, 300);
                int c = GameRandom.Range(-50, 50);
                int d = GameRandom.Range(-100, 100);
                var copy = CandyCopy(flyingCollectContainer.Transform, k);
                if (copy != null)
                {
                    // Starts 60 units past the left edge, about a quarter of the height below the
                    // centre: for 800 by 1422 that is x = -460 and y near -355.
                    var origin = new Vector3(-w * 0.5f - 60f, c - h * 0.25f, -2f);
                    var c1 = new Vector3(b, -h * 0.25f, 0f);
                    var c2 = new Vector3(0f, d3.Y + d, 0f);
                    var end = new Vector3(d3.X, d3.Y, 2f);
                    // The copy keeps its own depth; just X and Y are taken from the curve's
                    // points.
                    float z = copy.Transform.LocalPosition.Z;
                    copy.Transform.LocalPosition = new Vector3(origin.X, origin.Y, z);
                    new Sequence()
                        .Append(Tween.Int(0, 128, 2f, s =>
                        {
                            var p = GeneratePoints.StepCubicBezierPoint(s, origin, c1, c2, end, 128);
                            copy.Transform.LocalPosition = new Vector3(p.Position.X, p.Position.Y, z);
                            copy.Transform.LocalEulerAngles = new Vector3(0, 0, (p.Angle + 180f) * 0.25f);
                        }).SetEase(Ease.InOutSine))
                        .Insert(1.5f, Tween.Scale(copy.Transform, 0f, 0.5f))
                        .AppendCallback(() => EngineObject.Destroy(copy))
                        .SetOwner(copy);
                }
                yield return Wait.Seconds(0.05f);
            }
        }
    }

    IEnumerator ShowBonusText(int m)
    {
        var config = DataManager.dataConfig;
        // Step -1 shows the base and steps 0 to m one factory each, so the texts add up to the
        // credit. For m = 2 there are four, half a second apart.
        for (int i = -1; i <= m; i++)
        {
            if (floatText != null && floatTextContainer != null)
            {
                var copy = EngineObject.Instantiate(floatText, floatTextContainer.Transform);
                copy.SetActive(true);
                var script = copy.GetComponent<HarvestFloatText>();
                float x = i < 0 ? -58f : -28f;
                copy.Transform.LocalPosition = new Vector3(x, -0.8f, copy.Transform.LocalPosition.Z);
                // The empty name makes SetText keep the caption the template already has.
                if (i < 0) script?.SetText("", config.harvestBase);
                else script?.SetText(i < factoryName.Length ? factoryName[i] : "", config.harvestCoin);
                // Rises for 3 seconds and fades during the third, then the copy is destroyed.
                new Sequence()
                    .Append(Tween.MoveLocalY(copy.Transform, 100f, 3f).SetEase(Ease.InOutSine))
                    .Insert(2f, Tween.Int(100, 0, 1f, v => SetOpacity(copy, v)))
                    .AppendCallback(() => EngineObject.Destroy(copy))
                    .SetOwner(copy);
            }
            if (i < m) yield return Wait.Seconds(0.5f);
        }
    }

    /// <summary>The alpha of every picture and text of the object, outlines included, at v ÷ 100.</summary>
    public static void SetOpacity(GameObject obj, int v)
    {
        // Alpha is replaced, not scaled: a half-transparent picture becomes fully opaque at v =
        // 100.
        float a = v / 100f;
        foreach (var c in obj.GetComponentsInChildren<IColored>(true)) c.Color = c.Color with { A = a };
        foreach (var t in obj.GetComponentsInChildren<WorldText>(true))
            if (t.OutlineWidth > 0f) t.OutlineColor = t.OutlineColor with { A = a };
    }

    // ---- A new producer ----

    /// <summary>Factory areaUnlock (1-based) starts producing: its mark flies to the button, a harvest is ready.</summary>
    public void DoSetCollectNow(int areaUnlock, GameObject? factoryMark)
    {
        // A harvest that was only granted does not count as running, so its first real producer
        // gets the slide-in and the tutorial. Clearing grantedOnly next keeps Claim from stopping
        // the harvest.
        bool wasActive = isActive && !grantedOnly;
        grantedOnly = false;
        if (!wasActive && harvestButton != null)
        {
            var t = harvestButton.Transform;
            // Slides from -100 to 10, the height HarvestUi.Build gives the button, with both faces
            // hidden until the mark has arrived.
            t.LocalPosition = t.LocalPosition with { Y = -100f };
            timerContainer?.SetActive(false);
            nowContainer?.SetActive(false);
            harvestButton.GameObject.SetActive(true);
            Tween.MoveLocalY(t, 10f, 0.5f).SetEase(Ease.InOutSine).OnComplete(() => FlyMark(areaUnlock, factoryMark, wasActive));
            return;
        }
        FlyMark(areaUnlock, factoryMark, wasActive);
    }

    void FlyMark(int areaUnlock, GameObject? factoryMark, bool wasActive)
    {
        isShowTutorial = !wasActive;
        if (!wasActive)
        {
            Menu?.ShowTutorialHarvest();
            tutorialGuard?.SetActive(true);
        }
        // With nothing to fly or nowhere to fly to, the arrival is run at once, so the unlock
        // never depends on the picture.
        if (factoryMark == null || icon == null || harvestButton == null)
        {
            OnMarkArrived(null, areaUnlock);
            return;
        }
        var copy = new GameObject("flyingMark", harvestButton.Transform.Parent);
        var sr = copy.AddComponent<SpriteRenderer>();
        var image = factoryMark.GetComponent<Image>();
        sr.Sprite = image?.Sprite != null ? Assets.LoadSprite(image.Sprite.Name, 1f) : null;
        copy.Transform.Position = factoryMark.Transform.Position with { Z = -3f };
        copy.Transform.LocalScale = new Vector3(72f / 64f);
        // Hidden after its sprite and position were copied, so the flying copy seems to be the
        // mark itself.
        factoryMark.SetActive(false);
        // The arrival comes after 1.2 seconds, 1 for the move and 0.2 for the fade; the factory is
        // unlocked then and not before.
        new Sequence()
            .Append(Tween.Move(copy.Transform, icon.Transform.Position with { Z = copy.Transform.Position.Z }, 1f).SetEase(Ease.InOutSine))
            .Append(Tween.Fade(sr, 0f, 0.2f).SetEase(Ease.InOutSine))
            .AppendCallback(() => OnMarkArrived(copy, areaUnlock))
            .SetOwner(GameObject);
    }

    void OnMarkArrived(GameObject? copy, int areaUnlock)
    {
        if (copy != null) EngineObject.Destroy(copy);
        var unlock = Data.factoryUnlock;
        // areaUnlock counts from 1, so the array's length is still valid; a number out of range
        // unlocks nothing, but the harvest still becomes ready.
        if (unlock != null && areaUnlock >= 1 && areaUnlock <= unlock.Length) DataManager.SetFactoryUnlock(areaUnlock);
        SetHarvestNow();
        isActive = true;
        // Saved last, after both the unlock and the ready flag have been set.
        DataManager.SaveProgress();
    }
}

/// <summary>One floating text of the harvest: a factory's name and its share.</summary>
public sealed class HarvestFloatText : Behaviour
{
    public WorldText? factoryName;
    public WorldText? factoryBonus;

    public void SetText(string name, int bonus)
    {
        // An empty name leaves the caption as it was, which is how the base amount keeps the
        // template's text.
        if (name.Length > 0 && factoryName != null) factoryName.Text = name;
        if (factoryBonus != null) factoryBonus.Text = bonus.ToString("N0");
    }
}
