/*
 * Builds a three-panel reward dialog and runs its claims, with the rules in InboxRules and the
 * progress in DataManager.Data. Build makes the widgets and binds each button to its claim method;
 * ShowMe refreshes the time and daily panels and moves the dialog in, after which Update recounts
 * the time bonus. The time and daily claims change the progress, pay through Wallet, save and
 * redraw their panel, while the video claim pays from a callback. The Interactable flags are
 * shared state: the refresh methods set them and the time and daily claims obey them.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Flight;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.MainMenu;
using Game.Services;
using Game.Services.Analytics;

namespace Game.Metagame.Inbox;

/// <summary>
/// The main menu's inbox: the time bonus (a coin a foreground second, up to a cap, once the threshold is
/// reached), the daily quest (coins and tickets after enough wins today) and the video bonus.
/// </summary>
public sealed class InboxScript : PanelDialog
{
    public const string Category = "dialog_daily_reward";
    /// <summary>
    /// Passed to FlyCoins for each of the three claims, whatever the sum paid; the flight is
    /// decoration and Wallet.Add does the paying.
    /// </summary>
    public const int FlyCount = 30;
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Coin icons by panel: 0 time, 1 daily, 2 video. Panel fills them and Fly reads them, so the
    /// two must agree on the index.
    /// </summary>
    public Transform[] trans = new Transform[3];
    public MainNoMap? main;
    public Transform? iconGold;
    public GameObject? flyGold;
    public MenuButton? timeBonusButton;
    public MenuButton? dailyBonusButton;
    public MenuButton? videoBonusButton;
    public WorldText? timeBonusCoinText;
    public GameObject? timeBonusBgk;
    public WorldText? TimeBonusText;
    public WorldText? dailyBonusCoinText;
    public WorldText? dailyBonusTicketText;
    public GameObject? dailyBonusBgk;
    public WorldText? dailyBonusText;
    public WorldText? videoBonusCoinText;

    /// <summary>
    /// True from the end of the opening move until a click outside; Update recounts the time bonus
    /// while it is set.
    /// </summary>
    public bool isReadyToUpdate;

    static DataInfo Data => DataManager.Data;

    static AnalyticsController Analytics => AnalyticsController.GetInstance();

    /// <summary>
    /// Binds the buttons to methods of the new instance, and keeps each caption that a refresh
    /// method rewrites later.
    /// </summary>
    public static InboxScript Build(Transform parent, MainNoMap main, Transform iconGold, GameObject flyGold)
    {
        var d = Create<InboxScript>("InboxDialog", parent, new Vector2(760, 620), DialogLayer.Inbox);
        d.main = main;
        d.iconGold = iconGold;
        d.flyGold = flyGold;
        var box = d.dialog!.Transform;
        UiKit.Label("title", box, "INBOX", new Vector2(0, 245), 56, UiKit.TextDark);

        var time = Panel(d, box, 0, "TIME BONUS", out d.timeBonusBgk);
        d.timeBonusCoinText = UiKit.Label("timeBonusCoinText", time, "0/5000", new Vector2(0, -20), 30, UiKit.TextDark);
        d.timeBonusButton = UiKit.Button("timeBonusButton", time, "button_green", new Vector2(0, -150), new Vector2(200, 80), "Claim", 30,
            d.ClaimTimeBonusCoin);
        d.TimeBonusText = d.timeBonusButton.Caption;

        var daily = Panel(d, box, 1, "DAILY QUEST", out d.dailyBonusBgk);
        d.dailyBonusCoinText = UiKit.Label("dailyBonusCoinText", daily, "0", new Vector2(0, -5), 30, UiKit.TextDark);
        UiKit.Picture("ticket", daily, "Textures/UI/ticket", new Vector2(-40, -60), new Vector2(56, 40), -0.1f);
        d.dailyBonusTicketText = UiKit.Label("dailyBonusTicketText", daily, "0", new Vector2(25, -60), 30, UiKit.TextDark, TextAlign.Left);
        d.dailyBonusButton = UiKit.Button("dailyBonusButton", daily, "button_green", new Vector2(0, -150), new Vector2(200, 80), "Claim",
            InboxRules.ClaimFontSize, d.ClaimDailyBonus);
        d.dailyBonusText = d.dailyBonusButton.Caption;

        // The background is discarded because the video panel is not greyed out by the refresh
        // methods.
        var video = Panel(d, box, 2, "VIDEO BONUS", out _);
        d.videoBonusCoinText = UiKit.Label("videoBonusCoinText", video, "0", new Vector2(0, -20), 30, UiKit.TextDark);
        d.videoBonusButton = UiKit.Button("videoBonusButton", video, "button_orange", new Vector2(0, -150), new Vector2(200, 80), "", 0,
            d.ClaimVideoBonus);
        UiKit.Picture("videoIcon", d.videoBonusButton.Transform, "Textures/UI/video", new Vector2(-50, 2), new Vector2(48, 48), -0.1f);
        // The button was made with an empty text, so its caption is this separate label, shifted
        // right to leave room for the video icon.
        d.videoBonusButton.Caption = UiKit.Label("videoBonusButton_text", d.videoBonusButton.Transform, "Watch", new Vector2(20, 2), 30,
            Color.White);
        return d;
    }

    // One of the three reward panels; its coin icon is where that reward's coins fly from.
    static Transform Panel(InboxScript d, Transform box, int index, string title, out GameObject background)
    {
        // Panels stand 240 apart around the middle one: index 0 gives x = -240, 1 gives 0 and 2
        // gives 240. The index also addresses trans, so it must stay within 0 to 2.
        var panel = UiKit.Node("panel" + index, box, new Vector2(-240 + 240 * index, -40), -0.1f).Transform;
        background = UiKit.Sliced("background", panel, "Textures/UI/dialog_box", Vector2.Zero, new Vector2(226, 440), 40, 40, 40, 40, 0.05f);
        UiKit.Label("header", panel, title, new Vector2(0, 180), 28, UiKit.TextDark);
        d.trans[index] = UiKit.Picture("coin", panel, "Textures/UI/coin", new Vector2(0, 75), new Vector2(90, 90), -0.1f).Transform;
        return panel;
    }

    /// <summary>
    /// Writes the amounts that come straight from the configuration; the refresh methods leave
    /// these three texts alone.
    /// </summary>
    protected override void Start()
    {
        UpdateTimeBonusStatus();
        var config = DataManager.dataConfig;
        if (dailyBonusCoinText != null) dailyBonusCoinText.Text = config.dailyBonusCoin.ToString("N0");
        if (dailyBonusTicketText != null) dailyBonusTicketText.Text = "x" + config.dailyBonusTicket;
        if (videoBonusCoinText != null) videoBonusCoinText.Text = config.videoBonusCoin.ToString("N0");
    }

    public void ShowMe()
    {
        Breadcrumb.Log();
        Analytics.TrackEventClick("scene_menu", "Daily Button");
        // Clears the latch that UpdateTimeBonusStatus tests. If the button stayed interactable
        // from an earlier opening, that method would return before it set the tint and caption
        // again.
        if (timeBonusButton != null) timeBonusButton.Interactable = false;
        UpdateDailyBonusStatus();
        UpdateTimeBonusStatus();
        // Both panels were refreshed above, so they are already right while the dialog moves; the
        // repeated recount starts when the move ends.
        MoveIn(() => isReadyToUpdate = true);
    }

    /// <summary>
    /// Adds the banked seconds to those of the current stretch, then clamps to the cap: 100 banked
    /// and 250 since the start give 350 coins.
    /// </summary>
    public int GetTimeBonusCoin() => InboxRules.TimeBonusCoin(Data, DataManager.dataConfig, DataManager.StampsNotAhead());

    public bool IsDailyBonusEffective() => InboxRules.IsDailyBonusEffective(Data, DataManager.dailyReward, Epoch.CurrentDate);

    /// <summary>
    /// Tells whether the count is still below the cap, not whether it can be claimed: with a cap of
    /// 5000, 4999 gives true and 5000 gives false.
    /// </summary>
    public bool IsTimeBonusCoindEffective() => GetTimeBonusCoin() < DataManager.dataConfig.maxTimeBonusCoin;

    protected override void Update()
    {
        base.Update();
        if (isReadyToUpdate) UpdateTimeBonusStatus();
    }

    /// <summary>
    /// Rewrites the counter on each call, but sets the button, tint and caption just while the
    /// button is off. Once the threshold is reached the button latches on, and it takes ShowMe or a
    /// claim to switch it off again.
    /// </summary>
    public void UpdateTimeBonusStatus()
    {
        var config = DataManager.dataConfig;
        int coins = GetTimeBonusCoin();
        if (timeBonusCoinText != null) timeBonusCoinText.Text = coins + "/" + config.maxTimeBonusCoin;
        if (timeBonusButton == null || timeBonusButton.Interactable) return;
        // With a threshold of 600 and 350 coins, the caption shows the remaining 250 seconds as a
        // time; at exactly 600 the button turns on.
        if (coins < config.timeBonusClaim)
        {
            Tint(timeBonusBgk, Grey);
            if (TimeBonusText != null) TimeBonusText.Text = Epoch.GetTimeString(InboxRules.TimeBonusWait(coins, config));
            return;
        }
        timeBonusButton.Interactable = true;
        Tint(timeBonusBgk, Color.White);
        if (TimeBonusText != null) TimeBonusText.Text = "Claim";
    }

    /// <summary>
    /// Runs on opening and after a daily claim. The button, tint and caption come from the same
    /// reward and date, so they agree: 2 wins of 5 give a grey panel reading "Play 2/5 round" in
    /// the smaller font, and 5 wins give "Claim".
    /// </summary>
    public void UpdateDailyBonusStatus()
    {
        var reward = DataManager.dailyReward;
        int today = Epoch.CurrentDate;
        bool effective = InboxRules.IsDailyBonusEffective(Data, reward, today);
        if (dailyBonusButton != null) dailyBonusButton.Interactable = effective;
        Tint(dailyBonusBgk, effective ? Color.White : Grey);
        var (text, size) = InboxRules.DailyCaption(Data, reward, today);
        if (dailyBonusText == null) return;
        dailyBonusText.Text = text;
        dailyBonusText.FontSize = size;
    }

    /// <summary>
    /// Recolours inactive sprites too, and keeps each sprite's own alpha so that tinting does not
    /// undo transparency.
    /// </summary>
    static void Tint(GameObject? background, Color tint)
    {
        if (background == null) return;
        foreach (var sr in background.GetComponentsInChildren<SpriteRenderer>(true)) sr.Color = tint with { A = sr.Color.A };
    }

    public void ClaimTimeBonusCoin()
    {
        Breadcrumb.Log();
        if (timeBonusButton == null || !timeBonusButton.Interactable) return;
        // Switched off before anything is paid, so a second click is refused, and so the refresh
        // at the end gets past its latch and shows the new wait.
        timeBonusButton.Interactable = false;
        Fly(0);
        // Must be read before RestartTimeBonus, which empties the bank and moves the start to now;
        // read afterwards, the player would be paid for the new stretch instead of the finished
        // one.
        int coins = GetTimeBonusCoin();
        InboxRules.RestartTimeBonus(Data, Epoch.CurrentSeconds);
        Wallet.Add(coins);
        DataManager.SaveProgress();
        Analytics.TrackEventReward(Category, "reward_claim", "Time Bonus", 1);
        Analytics.TrackEventCoinRewarded(Category, "Time Bonus", coins);
        UpdateTimeBonusStatus();
    }

    /// <summary>
    /// Relies on UpdateDailyBonusStatus having set the button from the rules. GrantDailyBonus adds
    /// the tickets and stamps the date but not the coins, so Wallet.Add has to accompany it.
    /// </summary>
    public void ClaimDailyBonus()
    {
        Breadcrumb.Log();
        if (dailyBonusButton == null || !dailyBonusButton.Interactable) return;
        var config = DataManager.dataConfig;
        ConversionManager.TrackGotDailyReward();
        Analytics.TrackEventReward(Category, "reward_claim", "Daily Quest", 1);
        Analytics.TrackEventCoinRewarded(Category, "Daily Quest", config.dailyBonusCoin);
        Analytics.TrackEventItemRewarded(Category, "free_play", config.dailyBonusTicket);
        Fly(1);
        InboxRules.GrantDailyBonus(Data, config, Epoch.CurrentDate);
        Wallet.Add(config.dailyBonusCoin);
        DataManager.SaveProgress();
        // Comes after the grant because the button and caption are worked out from the date just
        // stamped.
        UpdateDailyBonusStatus();
    }

    public void ClaimVideoBonus()
    {
        Breadcrumb.Log();
        if (main == null) return;
        // Read once and captured, so the amount named in the request is the amount paid, even if
        // the configuration changes while the video plays.
        int coins = DataManager.dataConfig.videoBonusCoin;
        main.ClaimVideoBonus(Category, string.Format("coin {0}", coins), () => OnVideoBonusEarned(coins));
    }

    /// <summary>A watched video's payment.</summary>
    public void OnVideoBonusEarned(int coins)
    {
        // Pays on every call without a check of its own, so the caller must invoke it once per
        // earned video.
        Fly(2);
        Wallet.Add(coins);
        DataManager.SaveProgress();
        Analytics.TrackEventCoinRewarded(Category, "Video Bonus", coins);
    }

    /// <summary>
    /// Skips the animation when an end point or the template is missing; the claims pay regardless.
    /// Without a parent, the coins are placed under the dialog itself.
    /// </summary>
    void Fly(int index)
    {
        var from = trans[index];
        if (from == null || iconGold == null || flyGold == null) return;
        FlyingCoin.FlyCoins(from, iconGold, flyGold, Transform.Parent ?? Transform, FlyCount, null);
    }

    protected override void OnClickOutSide()
    {
        // Stops the recount before the base class handles the click; the next ShowMe starts it
        // again when its move ends.
        isReadyToUpdate = false;
        base.OnClickOutSide();
    }
}
