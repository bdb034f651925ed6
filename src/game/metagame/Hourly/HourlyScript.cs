/*
 * Offers a reward that climbs with each video, driven by two values: the saved
 * Data.hourlyBonusBegin, from which the wait is counted, and numGetReward, the multiple the next
 * video pays. ShowMe fixes the plain amount and opens the dialog, after which Update keeps
 * switching it between the waiting and the ready look. Each payment goes through Wallet.Add first
 * and then SetMultiplier, which saves, either directly or by way of RestartWait. UpdateInfo and
 * UpdateHourlyBonusStatus redraw from those values, so they are called after a change.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Flight;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.MainMenu;
using Game.Services.Analytics;

namespace Game.Metagame.Hourly;

/// <summary>
/// The main menu's hourly reward: once the hour's wait is over, the plain reward (the level's play cost times a
/// factor) or videos paying two to five times it. The plain reward, the last video, or closing after a video
/// start the wait again.
/// </summary>
public sealed class HourlyScript : PanelDialog
{
    public const string Category = "dialog_hourly_reward";
    public const int FlyCount = 30;
    public const float HaloTurnSeconds = 6f;
    /// <summary>
    /// Used for the panel's size and by AdsY, so the video button keeps its distance from the
    /// bottom edge when this changes.
    /// </summary>
    public const float BoxHeight = 740f;
    /// <summary>The video button's height above the box's bottom edge, with and without the plain button.</summary>
    public const float AdsHeightWithPlain = 80f, AdsHeightAlone = 64f;

    public static string[] titles => HourlyRules.titles;

    public Transform? iconGold;
    public Transform? iconHourly;
    public GameObject? flyGold;
    public GameObject? haloImage;
    public WorldText? titleText;
    public GameObject? redCircle;
    public WorldText? redText;
    public MenuButton? adsButton;
    public WorldText? coinText;
    public GameObject? timer;
    public WorldText? timeText;
    public MenuButton? normalButton;
    public WorldText? normalText;

    /// <summary>
    /// At FirstMultiplier no video has been paid in this round, which is also the condition for the
    /// plain reward; a higher value means the ladder has been entered.
    /// </summary>
    public int numGetReward = HourlyRules.FirstMultiplier;
    /// <summary>
    /// Set by ShowMe on each opening and 0 before the first; the videos pay multiples of this
    /// rounded amount, not of the exact product.
    /// </summary>
    public int normalClaim;
    /// <summary>
    /// Keeps Update from touching the buttons until the opening's callback has run.
    /// </summary>
    public bool isReadyToUpdate;

    static DataInfo Data => DataManager.Data;

    static AnalyticsController Analytics => AnalyticsController.GetInstance();

    public static HourlyScript Build(Transform parent, Transform iconGold, GameObject flyGold)
    {
        var d = Create<HourlyScript>("HourlyDialog", parent, new Vector2(600, BoxHeight), DialogLayer.Hourly);
        d.iconGold = iconGold;
        d.flyGold = flyGold;
        var box = d.dialog!.Transform;
        d.titleText = UiKit.Label("titleText", box, "", new Vector2(0, 300), 44, UiKit.TextDark);
        var halo = UiKit.Picture("haloImage", box, "Textures/UI/halo", new Vector2(0, 130), new Vector2(320, 320), -0.05f);
        d.haloImage = halo.GameObject;
        d.iconHourly = UiKit.Picture("iconHourly", box, "Textures/UI/coin", new Vector2(0, 130), new Vector2(140, 140), -0.1f).Transform;
        d.coinText = UiKit.Label("coinText", box, "0", new Vector2(0, -55), 54, UiKit.TextDark);

        d.timer = UiKit.Node("timer", box, new Vector2(0, -190), -0.1f);
        UiKit.Picture("clock", d.timer.Transform, "Textures/UI/clock", new Vector2(-95, 0), new Vector2(64, 64));
        d.timeText = UiKit.Label("timeText", d.timer.Transform, "60:00", new Vector2(25, 0), 50, UiKit.TextDark);

        d.normalButton = UiKit.Button("normalButton", box, "button_green", new Vector2(0, -140), new Vector2(300, 90), "", 0,
            d.OnNormalButtonClicked);
        UiKit.Picture("coin", d.normalButton.Transform, "Textures/UI/coin", new Vector2(-90, 2), new Vector2(54, 54), -0.1f);
        d.normalText = UiKit.Label("normalText", d.normalButton.Transform, "0", new Vector2(25, 2), 36, Color.White);
        d.normalButton.Caption = d.normalText;

        // AdsY turns 80 above the bottom edge into -370 + 80 + 45 = -245 from the centre, 45 being
        // half the button's height. Alone, with 64, it sits at -261.
        d.adsButton = UiKit.Button("adsButton", box, "button_orange", new Vector2(0, AdsY(AdsHeightWithPlain)), new Vector2(300, 90), "", 0,
            d.OnAdsButtonClicked);
        UiKit.Picture("video", d.adsButton.Transform, "Textures/UI/video", new Vector2(-60, 2), new Vector2(56, 56), -0.1f);
        d.adsButton.Caption = UiKit.Label("adsText", d.adsButton.Transform, "WATCH", new Vector2(35, 2), 34, Color.White);
        d.redCircle = UiKit.Node("redCircle", d.adsButton.Transform, new Vector2(140, 38), -0.3f);
        UiKit.Picture("dot", d.redCircle.Transform, "Textures/UI/circle", Vector2.Zero, new Vector2(70, 70)).Color = new Color(0.86f, 0.15f, 0.15f);
        d.redText = UiKit.Label("redText", d.redCircle.Transform, "x2", new Vector2(0, 1), 30, Color.White);
        return d;
    }

    // Anchored heights count from the box's bottom edge; the centres here count from the box's centre.
    static float AdsY(float anchoredHeight) => -BoxHeight / 2 + anchoredHeight + 45f;

    /// <summary>
    /// Whole seconds, where 0 means the reward can be taken: 600 seconds into the wait it gives
    /// 3000. Static, so it can be asked without a dialog.
    /// </summary>
    public static int GetTimeHourlyRemain() => HourlyRules.Remaining(Data, DataManager.StampsNotAhead());

    public void ShowMe()
    {
        Breadcrumb.Log();
        Analytics.TrackEventClick("scene_menu", "Hourly Button");
        // Has to come before UpdateInfo, which multiplies it. A play cost of 25 and a factor of
        // 1.5 give 37, the fraction being dropped.
        normalClaim = HourlyRules.NormalClaim(DataManager.GetPlayCost(), DataManager.dailyReward.hourlyMultiply);
        if (coinText != null) coinText.Text = string.Format("{0}", normalClaim);
        if (normalText != null) normalText.Text = string.Format("{0}", normalClaim);
        UpdateInfo();
        UpdateHourlyBonusStatus();
        if (haloImage != null)
        {
            // Stops a turn left from an earlier opening, so that two endless turns never add up on
            // the same halo.
            Tween.Kill(haloImage.Transform);
            Tween.RotateLocalBy(haloImage.Transform, new Vector3(0f, 0f, -360f), HaloTurnSeconds).SetEase(Ease.Linear).SetLoops(-1);
        }
        ShowMeWithBanner(360, -15, () => isReadyToUpdate = true);
    }

    public void UpdateInfo()
    {
        if (titleText != null) titleText.Text = HourlyRules.Title(GetTimeHourlyRemain(), numGetReward);
        // Shows what the next video pays, not the plain amount: 74 for a plain 37 at the first
        // multiple.
        if (coinText != null) coinText.Text = string.Format("{0}", numGetReward * normalClaim);
        if (redText != null) redText.Text = string.Format("x{0}", numGetReward);
    }

    /// <summary>
    /// Runs on each Update while the dialog is live, so it changes the look in both directions: to
    /// the countdown after a claim and back to the buttons when the wait ends.
    /// </summary>
    public void UpdateHourlyBonusStatus()
    {
        int remaining = GetTimeHourlyRemain();
        if (remaining > 0)
        {
            adsButton?.GameObject.SetActive(false);
            normalButton?.GameObject.SetActive(false);
            // Revealed only when it was off; otherwise the reveal would start over on each Update.
            if (timer is { ActiveSelf: false }) UiKit.Reveal(timer);
            if (timeText != null) timeText.Text = Epoch.GetTimeString(remaining);
            return;
        }
        timer?.SetActive(false);
        // The plain button goes with the first video, and the video button moves down a little to
        // stand alone.
        bool first = numGetReward == HourlyRules.FirstMultiplier;
        if (adsButton != null)
        {
            if (!adsButton.GameObject.ActiveSelf) UiKit.Reveal(adsButton.GameObject);
            var p = adsButton.Transform.LocalPosition;
            adsButton.Transform.LocalPosition = p with { Y = AdsY(first ? AdsHeightWithPlain : AdsHeightAlone) };
        }
        if (normalButton != null)
        {
            if (!first) normalButton.GameObject.SetActive(false);
            else if (!normalButton.GameObject.ActiveSelf) UiKit.Reveal(normalButton.GameObject);
        }
        // The title follows the wait's end without a claim.
        if (titleText != null) titleText.Text = HourlyRules.Title(remaining, numGetReward);
    }

    public void OnNormalButtonClicked()
    {
        Breadcrumb.Log();
        // Checked again at the click, since the button may still be on screen after a claim or a
        // video has changed the state.
        if (GetTimeHourlyRemain() > 0 || numGetReward != HourlyRules.FirstMultiplier) return;
        Analytics.TrackEventReward(Category, "reward_claim", "Hourly Reward", 1);
        Analytics.TrackEventCoinRewarded(Category, "Hourly Coins", normalClaim);
        Fly();
        Wallet.Add(normalClaim);
        // After the payment, because this saves the record; before the redraw, which must read the
        // new wait.
        RestartWait();
        UpdateInfo();
        UpdateHourlyBonusStatus();
    }

    public void OnAdsButtonClicked()
    {
        var main = MainNoMap.this_main;
        if (main == null) return;
        Breadcrumb.Log();
        // Nothing is paid here: OnAfterWatchVideo is handed over as the callback and reads the
        // multiple again when it runs.
        main.ClaimVideoBonus(Category, string.Format("coin {0}", numGetReward * normalClaim), OnAfterWatchVideo);
    }

    /// <summary>A video watched to its end pays the current multiple and climbs the ladder.</summary>
    public void OnAfterWatchVideo()
    {
        // Read once, so the tracking, the payment and the next step all use the same multiple.
        int n = numGetReward;
        Analytics.TrackEventReward(Category, "reward_claim", string.Format("Hourly Reward Watch X{0}", n), 1);
        Analytics.TrackEventCoinRewarded(Category, string.Format("Watch X{0}", n), n * normalClaim);
        Fly();
        Wallet.Add(n * normalClaim);
        // With a maximum of 5 the videos pay 2, 3, 4 and 5 times the plain amount, 14 times in
        // all; after the last, 6 is past the maximum and the wait restarts.
        var (next, restart) = HourlyRules.AfterVideo(n, DataManager.dailyReward);
        if (restart) RestartWait();
        else SetMultiplier(next);
        UpdateInfo();
        UpdateHourlyBonusStatus();
    }

    void RestartWait()
    {
        // Stamped before SetMultiplier, which saves, so the new start goes into the same save.
        Data.hourlyBonusBegin = Epoch.CurrentSeconds;
        SetMultiplier(HourlyRules.FirstMultiplier);
    }

    // Every step of the ladder is a payment or a restart: the record is saved with it.
    void SetMultiplier(int n)
    {
        numGetReward = n;
        DataManager.SaveProgress();
    }

    void Fly()
    {
        // Just the picture of the payment: with a part missing the flight is skipped and the
        // callers still pay.
        if (iconHourly == null || iconGold == null || flyGold == null) return;
        FlyingCoin.FlyCoins(iconHourly, iconGold, flyGold, Transform.Parent ?? Transform, FlyCount, null);
    }

    protected override void Update()
    {
        base.Update();
        if (isReadyToUpdate) UpdateHourlyBonusStatus();
    }

    protected override void OnAfterMoveOut()
    {
        base.OnAfterMoveOut();
        if (haloImage != null) Tween.Kill(haloImage.Transform);
        // Closing after at least one paid video gives up the rest of the ladder. Closing at the
        // first multiple leaves the wait alone, so an unclaimed reward is still there next time,
        // and a wait restarted by a claim is not stamped twice.
        if (numGetReward >= HourlyRules.FirstMultiplier + 1) RestartWait();
    }

}
