/*
 * Runs the main menu from its opening to the loading of a level. Start either follows a pending
 * request to go straight into a level or shows the popup offer. The Play button and that request
 * both end in OpenPlayEntry, which opens the confirm dialog through GoPlay and OnAferMoveMarker.
 * Yes moves the dialog out or asks for coins, and StartToPlay takes payment, closes the circle,
 * shows an interstitial and loads the area scene. The flags isclickPlaying, isGoPlay and isYes
 * keep repeated taps from starting a step twice, so each way out of the dialogs has to leave them
 * right.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Sound;
using Game.Foundation.Startup;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.BoosterShop;
using Game.Metagame.Hourly;
using Game.Metagame.Inbox;
using Game.Services.Ads;
using Game.Services.Offers;

namespace Game.Metagame.MainMenu;

/// <summary>
/// The main menu of "MainScene": the Play button with the current level, the coin and star counters, the badges,
/// the back key, and the confirm-to-play dialog that takes a ticket or the level's coins, picks boosters and
/// loads the level's area.
/// </summary>
public sealed class MainNoMap : MenuBase
{
    /// <summary>
    /// Set in BecomeLive and cleared in OnDestroy. MainNoMapSocial.Live reads it to reach the menu,
    /// so it has to point at a living instance or be null.
    /// </summary>
    public static MainNoMap? this_main;

    public static readonly int[] startLevelFactories = MenuRules.startLevelFactories;

    public static readonly Vector2[] lightHoleSize = PlayEntry.lightHoleSize;
    public static readonly Vector2[] handPosition = PlayEntry.handPosition;

    public WorldText? starText;
    /// <summary>
    /// This and the similar properties below pass reads and writes on to confirm, so the menu keeps
    /// no second copy that could go stale.
    /// </summary>
    public WorldText? headerText { get => confirm.headerText; set => confirm.headerText = value; }
    public GameObject? costCoin { get => confirm.costCoin; set => confirm.costCoin = value; }
    public WorldText? amountCoinText { get => confirm.amountCoinText; set => confirm.amountCoinText = value; }
    public GameObject? costTicket { get => confirm.costTicket; set => confirm.costTicket = value; }
    public WorldText? amountTicketText { get => confirm.amountTicketText; set => confirm.amountTicketText = value; }
    public RateDialog? rateDialog;
    public GameObject? boosterContainer { get => confirm.boosterContainer; set => confirm.boosterContainer = value; }
    public SpriteRenderer[] boosterIcon => confirm.boosterIcon;
    public GameObject[] boosterCircle => confirm.boosterCircle;
    public GameObject?[] boosterLocked => confirm.boosterLocked;
    public SpriteRenderer[] boosterImage => confirm.boosterImage;
    public WorldText[] boosterTexts => confirm.boosterTexts;
    public WorldText? winMoreText { get => confirm.winMoreText; set => confirm.winMoreText = value; }
    public MenuButton? playButton;
    public WorldText? playLevelText;
    public GameObject? tutorial { get => confirm.tutorial; set => confirm.tutorial = value; }
    public GameObject? handHole { get => confirm.handHole; set => confirm.handHole = value; }
    public GameObject? lightHole { get => confirm.lightHole; set => confirm.lightHole = value; }
    public GameObject? hand { get => confirm.hand; set => confirm.hand = value; }
    public SpriteRenderer? blackBgr { get => confirm.blackBgr; set => confirm.blackBgr = value; }
    public WorldText? tutorialText { get => confirm.tutorialText; set => confirm.tutorialText = value; }
    public WorldText? text2 { get => confirm.text2; set => confirm.text2 = value; }
    public GameObject? inBox;
    public WorldText? inBoxText;
    public GameObject? hourlyBox;
    public InboxScript? inboxDialog;
    public HourlyScript? hourlyDialog;

    /// <summary>
    /// True from an accepted Play tap until the play entry is given up: by No, by a tap outside the
    /// confirm dialog or the booster shop, or by the AfterCoinsAsked callback. A path that forgets
    /// to clear it leaves the Play button dead.
    /// </summary>
    public bool isclickPlaying;

    protected override string SceneName => GameScenes.MainScene;
    protected override string SourceFile => "MainNoMap.cs";
    protected override PlayEntry.SlotSprites Slots => PlayEntry.MainMenuSlots;
    protected override string LockedText() => PlayEntry.UnlockBoosterText();
    protected override GameObject? PlayTarget => playButton?.GameObject;
    protected override Action? AfterCoinsAsked => () => isclickPlaying = false;

    protected override void BecomeLive() => this_main = this;

    protected override void OnCircleOpened() => SoundManager.instance.PlayMusic(DataManager.musicMain);

    protected override void Start()
    {
        // The offer is set up before either branch below, because both can lead to
        // ForceShowPopupOfferDialog.
        if (PopupOfferScript.Instance.IsActive) PopupOfferScript.Instance.SetPopupOffer();
        if (DataManager.GoToPlaying)
        {
            // The request is used up here, otherwise the next opening of the menu would jump into
            // the level again.
            DataManager.GoToPlaying = false;
            Data.CurrentLevel = DataManager.GoToPlayingLevel;
            WritePlayLabel();
            AutoGoPlay();
        }
        else
        {
            WritePlayLabel();
            ForceShowPopupOfferDialog();
        }
        WriteCounters();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this menu, so a late destroy can't wipe out a
        // newer instance that has already registered itself.
        if (this_main == this) this_main = null;
    }

    void WritePlayLabel()
    {
        if (playLevelText != null) playLevelText.Text = MenuRules.LevelLabel(Data.CurrentLevel);
    }

    void WriteCounters()
    {
        if (coinText != null) coinText.Text = Wallet.Format(Data.Golds);
        // A missing star list counts as 0; stars of 3, 2 and 3 show as "8".
        if (starText != null) starText.Text = (Data.levelStars?.Sum() ?? 0).ToString();
    }

    public void AutoGoPlay()
    {
        // A due rating takes the place of the confirm dialog: the method returns without opening
        // the level, and a tap outside the rating dialog brings up the popup offer.
        if (MenuRules.IsRatingDue(Data, DataManager.IsThisSessionHadShowRating, DataManager.LastStar))
        {
            DataManager.IsThisSessionHadShowRating = true;
            rateDialog?.SetOnClickOutSideCallBack(ForceShowPopupOfferDialog);
            rateDialog?.ShowMe();
            return;
        }
        OpenPlayEntry();
    }

    // A tap outside the confirm dialog also leaves the play entry.
    void OnConfirmClosedOutside()
    {
        OnOutsideClicked();
        ForceShowPopupOfferDialog();
    }

    public void ForceShowPopupOfferDialog()
    {
        if (PopupOfferScript.Instance.IsActive) PopupOfferScript.Instance.ForceShowPopupOfferDialog();
    }

    public override void ForceHidePopupOfferDialog()
    {
        if (PopupOfferScript.Instance.IsActive) PopupOfferScript.Instance.ForceHidePopupOfferDialog();
    }

    public void OnButtonPlayClicked()
    {
        Crumb();
        // Taps are dropped while a play entry is open, so a double tap opens the confirm dialog
        // once.
        if (isclickPlaying) return;
        isclickPlaying = true;
        OpenPlayEntry();
    }

    void OpenPlayEntry()
    {
        modelConfirm?.SetOnClickOutSideCallBack(OnConfirmClosedOutside);
        GoPlay(Data.CurrentLevel);
    }

    public void GoPlay(int level)
    {
        // The flag is set here and cleared by OnAferMoveMarker after OpenConfirm returns, so a
        // nested call made while the dialog is being opened does nothing.
        if (isGoPlay) return;
        isGoPlay = true;
        OnAferMoveMarker(level);
    }

    /// <summary>Opens the confirm dialog for a level.</summary>
    public void OnAferMoveMarker(int level)
    {
        // Both values are set together because StartToPlay later works from levelChoose, while the
        // label and the next Play tap use Data.CurrentLevel.
        Data.CurrentLevel = levelChoose = level;
        OpenConfirm(level);
        isGoPlay = false;
    }

    protected override void OnBoosterShopOpening(DialogBoosterShop shop) => shop.SetOnClickOutSideCallBack(OnBoosterShopClosedOutside);

    // The booster shop closed by a tap outside leaves the player on the menu: the play entry is over.
    void OnBoosterShopClosedOutside()
    {
        isclickPlaying = false;
        isGoPlay = false;
        ForceShowPopupOfferDialog();
    }

    public void ActiveBooster(int kind, bool on)
    {
        Data.boosterActive[kind] = on;
        UpdateOneBoosterInfo(kind);
    }

    public void OnYesConfirmButtonClicked()
    {
        Crumb();
        MultiAdsController.GetInstance().HideBannerAd();
        // The banner is already hidden by now, even for a tap that is ignored here. Setting isYes
        // makes a second Yes, and a No pressed while the dialog moves out, do nothing.
        if (isYes || modelConfirm == null || !modelConfirm.IsShown) return;
        isYes = true;
        tutorial?.SetActive(false);
        if (canPlay) modelConfirm.MoveOut(OnAfterMoveConfirmOut);
        else AskForCoins(modelConfirm);
    }

    public void OnNoConfirmButtonClicked()
    {
        if (isYes) return;
        Crumb();
        MultiAdsController.GetInstance().HideBannerAd();
        if (modelConfirm == null || !modelConfirm.IsShown) return;
        tutorial?.SetActive(false);
        // The Play button is released when the move ends and not before, so it can't reopen the
        // dialog while that is still sliding out.
        modelConfirm.MoveOut(() => isclickPlaying = false);
    }

    public void OnOutsideClicked()
    {
        // After Yes the flag stays set, because the level is already on its way and Play must not
        // start another entry.
        if (!isYes) isclickPlaying = false;
    }

    protected override void StartToPlay()
    {
        // The area follows from the chosen level and is stored before payment, since
        // LoadLevelScene picks the scene from Data.currentArea. If PayToPlay returns false,
        // nothing after it runs and the menu stays.
        Data.currentArea = MenuRules.AreaOfLevel(levelChoose);
        Data.CurrentLevel = levelChoose;
        if (!PayToPlay()) return;
        WriteCounters();
        SoundManager.instance.PlaySoundCircleOut();
        // The steps are chained by callbacks: the circle closes to size zero, then the
        // interstitial is requested, and LoadLevelScene runs when the ad controller calls it.
        // Loading directly here would cut off both.
        CircleTo(Vector2.Zero, () => MultiAdsController.GetInstance().ShowInterstitial("scene_menu", LoadLevelScene));
    }

    void LoadLevelScene()
    {
        Analytics.TrackEventPlay("dialog_confirm_to_play", "play_start", 0, 0, 0, 0);
        LoadingScene = GameScenes.AreaScene(Data.currentArea);
        SceneManager.LoadScene(LoadingScene);
    }

    public override void ShowConfirmAfterCloseBoosterShop()
    {
        // The contents are refilled before the dialog moves in, so it doesn't slide in showing the
        // state from before the shop visit.
        RefillConfirm();
        modelConfirm?.SetOnClickOutSideCallBack(OnConfirmClosedOutside);
        modelConfirm?.MoveIn();
    }

    public void OnInboxClicked()
    {
        // Opens nothing while another dialog is counted as shown, so dialogs don't stack;
        // OnHourlyClicked keeps the same rule.
        if (DialogAction.NumDialogShown == 0) inboxDialog?.ShowMe();
    }

    public void OnHourlyClicked()
    {
        if (DialogAction.NumDialogShown == 0) hourlyDialog?.ShowMe();
    }

    public void SelectLevel(string text)
    {
        // Text that isn't a whole number leaves the level and the label as they were. A parsed
        // level becomes the one the next Play tap opens.
        if (!int.TryParse(text, out var level)) return;
        Data.CurrentLevel = level;
        WritePlayLabel();
    }

    protected override void Update()
    {
        // One time value serves both badges, so they are judged at the same moment. This runs
        // every frame, so a badge disappears by itself once its count is 0 or the hourly reward is
        // no longer due.
        int now = DataManager.StampsNotAhead();
        int count = MenuRules.InboxCount(Data, DataManager.dataConfig, DataManager.dailyReward, now, Epoch.CurrentDate);
        inBox?.SetActive(count > 0);
        if (inBoxText != null) inBoxText.Text = count.ToString();
        hourlyBox?.SetActive(MenuRules.IsHourlyDue(Data, DataManager.dailyReward, now));
        CheckBackKey();
    }
}
