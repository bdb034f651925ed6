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
using Game.Services.Analytics;
using Game.Services.Offers;
using Game.Services.Shop;

namespace Game.Metagame.MainMenu;

/// <summary>
/// The main menu of "MainScene": the Play button with the current level, the coin and star counters, the badges,
/// the back key, and the confirm-to-play dialog that takes a ticket or the level's coins, picks boosters and
/// loads the level's area.
/// </summary>
public sealed class MainNoMap : Behaviour, IPlayEntryMenu, IOfferMenu
{
    public static MainNoMap? this_main;

    public static readonly int[] startLevelFactories = MenuRules.startLevelFactories;

    public static readonly Vector2[] lightHoleSize = PlayEntry.lightHoleSize;
    public static readonly Vector2[] handPosition = PlayEntry.handPosition;

    // Scene references, set by the scene builder.
    public MenuView view = new();
    public WorldText? coinText;
    public WorldText? starText;
    /// <summary>The confirm dialog, its booster slots and the tutorial overlay (shared with the map menu).</summary>
    public ConfirmWidgets confirm = new();
    public PanelDialog? modelConfirm { get => confirm.modelConfirm; set => confirm.modelConfirm = value; }
    public WorldText? headerText { get => confirm.headerText; set => confirm.headerText = value; }
    public GameObject? costCoin { get => confirm.costCoin; set => confirm.costCoin = value; }
    public WorldText? amountCoinText { get => confirm.amountCoinText; set => confirm.amountCoinText = value; }
    public GameObject? costTicket { get => confirm.costTicket; set => confirm.costTicket = value; }
    public WorldText? amountTicketText { get => confirm.amountTicketText; set => confirm.amountTicketText = value; }
    public PanelDialog? modelOK;
    public WorldText? dialogTitle;
    public WorldText? description;
    public IAPDialog? modelIAP;
    public PanelDialog? modelQuit;
    public DialogBoosterShop? dialogBooster;
    public OptionScript? modelOption;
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

    public int levelChoose;
    public int playCost;
    public bool canPlay;
    public bool isclickPlaying;
    public bool isGoPlay;
    public bool isYes;
    public bool isAskMoreCoins;

    public int BoosterUnlock { get; private set; }
    public bool IsScrollToCenter { get; set; }

    /// <summary>The scene loaded by the last start of a level, for callers that watch the hand-over.</summary>
    public string? LoadingScene { get; private set; }

    static DataInfo Data => DataManager.Data;

    static AnalyticsController Analytics => AnalyticsController.GetInstance();

    protected override void Awake()
    {
        TryToGetNextPopupOffer();
        DialogAction.NumDialogShown = 0;
        this_main = this;
        SoundManager.instance.PlaySoundCircleIn();
        CheckToUnlockBooster();
        Tween.To(() => view.MaskSize, v => view.MaskSize = v, new Vector2(1000f, 1000f), 1f)
            .SetOwner(GameObject)
            .OnComplete(() => SoundManager.instance.PlayMusic(DataManager.musicMain));
    }

    protected override void Start()
    {
        if (PopupOfferScript.Instance.IsActive) PopupOfferScript.Instance.SetPopupOffer();
        if (DataManager.GoToPlaying)
        {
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
        if (this_main == this) this_main = null;
    }

    void WritePlayLabel()
    {
        if (playLevelText != null) playLevelText.Text = MenuRules.LevelLabel(Data.CurrentLevel);
    }

    void WriteCounters()
    {
        if (coinText != null) coinText.Text = Data.Golds.ToString("N0");
        if (starText != null) starText.Text = (Data.levelStars?.Sum() ?? 0).ToString();
    }

    public void CheckToUnlockBooster() => BoosterUnlock = MenuRules.CheckToUnlockBooster(Data, DataManager.dataConfig);

    public void AutoGoPlay()
    {
        if (MenuRules.IsRatingDue(Data, DataManager.IsThisSessionHadShowRating, DataManager.LastStar))
        {
            DataManager.IsThisSessionHadShowRating = true;
            rateDialog?.SetOnClickOutSideCallBack(ForceShowPopupOfferDialog);
            rateDialog?.ShowMe();
            return;
        }
        modelConfirm?.SetOnClickOutSideCallBack(OnConfirmClosedOutside);
        if (!isGoPlay)
        {
            isGoPlay = true;
            OnAferMoveMarker(Data.CurrentLevel);
        }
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

    public void ForceHidePopupOfferDialog()
    {
        if (PopupOfferScript.Instance.IsActive) PopupOfferScript.Instance.ForceHidePopupOfferDialog();
    }

    public void TryToGetNextPopupOffer()
    {
        if (PopupOfferScript.Instance.IsActive) return;
        GetComponent<AssetBundleManager>()?.LoadOfferAsset(null);
    }

    // Where the popup offer goes in this menu.
    public Transform? popupOffer;
    public Transform? popupDialogParent;
    public float popupDialogZ;

    Transform? IOfferMenu.PopupOfferHolder => popupOffer;
    Transform? IOfferMenu.PopupDialogParent => popupDialogParent;
    float IOfferMenu.PopupDialogZ => popupDialogZ;
    IAPDialog? IOfferMenu.Shop => modelIAP;

    public void OnAfterLoadOfferAsset()
    {
        if (!PopupOfferScript.Instance.IsActive) return;
        PopupOfferScript.Instance.SetPopupOffer();
        modelIAP?.UpdatePopupOffer();
    }

    public void OnButtonPlayClicked()
    {
        Breadcrumb.Log();
        if (isclickPlaying) return;
        isclickPlaying = true;
        modelConfirm?.SetOnClickOutSideCallBack(OnConfirmClosedOutside);
        if (!isGoPlay)
        {
            isGoPlay = true;
            OnAferMoveMarker(Data.CurrentLevel);
        }
    }

    public void GoPlay(int level)
    {
        if (isGoPlay) return;
        isGoPlay = true;
        OnAferMoveMarker(level);
    }

    /// <summary>Opens the confirm dialog for a level.</summary>
    public void OnAferMoveMarker(int level)
    {
        Data.CurrentLevel = levelChoose = level;
        playCost = 0;
        if (headerText != null) headerText.Text = MenuRules.LevelLabel(level);
        if (dialogTitle != null) dialogTitle.Text = " Level " + level;
        canPlay = false;
        playCost = MenuRules.At(DataManager.dataConfig.playCost, DataManager.GetPlayCostIndex(-1), "playCost");
        if (amountCoinText != null) amountCoinText.Text = playCost.ToString("N0");
        canPlay = MenuRules.CanPlay(Data, playCost);
        for (int i = 0; i < 3; i++) Data.boosterActive[i] = false;
        InitConfirmDialog();
        if (BoosterUnlock > 0) ShowTutorialBooster();
        modelConfirm?.MoveIn(BoosterUnlock > 0 ? PlaceBoosterHighlight : null);
        isGoPlay = false;
    }

    void InitConfirmDialog() => PlayEntry.InitConfirmDialog(confirm, PlayEntry.MainMenuSlots, PlayEntry.UnlockBoosterText);

    void UpdateOneBoosterInfo(int i) => PlayEntry.UpdateOneBoosterInfo(confirm, i, PlayEntry.MainMenuSlots);

    public void OnBoosterRemoveClicked()
    {
        Breadcrumb.Log();
        OnBoosterClicked(0);
    }

    public void OnBoosterClearClicked()
    {
        Breadcrumb.Log();
        OnBoosterClicked(1);
    }

    public void OnBoosterWildClicked()
    {
        Breadcrumb.Log();
        OnBoosterClicked(2);
    }

    public void OnBoosterClicked(int kind)
    {
        Breadcrumb.Log(kind.ToString());
        // Taps on a dialog that is leaving do nothing.
        if (isYes || modelConfirm == null || !modelConfirm.IsShown) return;
        bool wasSelected = Data.boosterActive[kind];
        if (MenuRules.ToggleBooster(Data, kind))
        {
            UpdateOneBoosterInfo(kind);
            if (!wasSelected && BoosterUnlock > 0) PlaceHighlight(playButton?.GameObject, 0);
            return;
        }
        if (dialogBooster == null) return;
        tutorial?.SetActive(false);
        dialogBooster.SetOnClickOutSideCallBack(OnBoosterShopClosedOutside);
        dialogBooster.ChangeDialogToMe(modelConfirm, kind);
    }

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

    void ShowTutorialBooster() => PlayEntry.ShowTutorialBooster(confirm, BoosterUnlock - 1);

    void PlaceBoosterHighlight()
    {
        if (BoosterUnlock > 0) PlaceHighlight(boosterIcon[BoosterUnlock - 1]?.GameObject, 1);
    }

    void PlaceHighlight(GameObject? target, int row) => PlayEntry.PlaceHighlight(confirm, target, row);

    public void OnYesConfirmButtonClicked()
    {
        Breadcrumb.Log();
        MultiAdsController.GetInstance().HideBannerAd();
        if (isYes || modelConfirm == null || !modelConfirm.IsShown) return;
        isYes = true;
        tutorial?.SetActive(false);
        if (canPlay)
        {
            modelConfirm.MoveOut(OnAfterMoveConfirmOut);
            return;
        }
        isAskMoreCoins = true;
        if (description != null) description.Text = "Not enought coin";
        Analytics.TrackEventNotEnoughCoins("dialog_confirm_to_play", "Play New Level");
        if (modelOK != null) PanelDialog.Swap(modelConfirm, modelOK, () => isclickPlaying = false);
    }

    public void OnNoConfirmButtonClicked()
    {
        if (isYes) return;
        Breadcrumb.Log();
        MultiAdsController.GetInstance().HideBannerAd();
        if (modelConfirm == null || !modelConfirm.IsShown) return;
        tutorial?.SetActive(false);
        modelConfirm.MoveOut(() => isclickPlaying = false);
    }

    public void OnOutsideClicked()
    {
        if (!isYes) isclickPlaying = false;
    }

    public void OnOKButtonClicked()
    {
        Breadcrumb.Log();
        if (modelOK == null || !modelOK.IsShown) return;
        isYes = false;
        if (isAskMoreCoins)
        {
            isAskMoreCoins = false;
            if (modelIAP != null) modelIAP.ChangeDialogToMe(modelOK);
            return;
        }
        modelOK.MoveOut();
    }

    public void SetMenuEnable() => isGoPlay = false;

    public void OnAfterMoveConfirmOut() => StartToPlay();

    void StartToPlay()
    {
        Data.currentArea = MenuRules.AreaOfLevel(levelChoose);
        Data.CurrentLevel = levelChoose;
        if (Data.FreeTicket > 0)
        {
            Analytics.TrackEventItem("dialog_confirm_to_play", "item_used", "sink_item", "", "free_play", 1);
            Data.FreeTicket--;
        }
        else
        {
            Analytics.TrackEventIAP("dialog_confirm_to_play", "iap_buy_done", "sink_coin", "", "Play Level", playCost);
            Data.Golds -= playCost;
        }
        WriteCounters();
        SoundManager.instance.PlaySoundCircleOut();
        Tween.To(() => view.MaskSize, v => view.MaskSize = v, Vector2.Zero, 1f)
            .SetOwner(GameObject)
            .OnComplete(() => MultiAdsController.GetInstance().ShowInterstitial("scene_menu", LoadLevelScene));
    }

    void LoadLevelScene()
    {
        Analytics.TrackEventPlay("dialog_confirm_to_play", "play_start", 0, 0, 0, 0);
        LoadingScene = GameScenes.AreaScene(Data.currentArea);
        SceneManager.LoadScene(LoadingScene);
    }

    public void UpdateCoins(int coins) => PlayEntry.UpdateCoins(coinText, coins);

    /// <summary>The panel and spinner shown while a video bonus waits for its video.</summary>
    public GameObject? waitingPanel;
    public Component? waitingRun;

    public void ClaimVideoBonus(string category, string reason, Action? callback) =>
        MultiAdsController.GetInstance().ShowRewardedAd(waitingPanel, waitingRun, category, reason,
            () => ShowNoVideoDialog("No video availble"),
            () => callback?.Invoke(),
            () => ShowNoVideoDialog("Cancel watching video"));

    public void ShowNoVideoDialog(string text) => ShowMessage("VIDEO", text);

    public void ShowInviteSuccess() => ShowMessage("Well done!", "Invitation(s) have been\nsent successfully!");

    void ShowMessage(string title, string text)
    {
        if (modelOK == null) return;
        if (dialogTitle != null) dialogTitle.Text = title;
        if (description != null) description.Text = text;
        if (!modelOK.IsShown) modelOK.MoveIn();
    }

    public void ShowConfirmAfterCloseBoosterShop()
    {
        canPlay = MenuRules.CanPlay(Data, playCost);
        InitConfirmDialog();
        modelConfirm?.SetOnClickOutSideCallBack(OnConfirmClosedOutside);
        modelConfirm?.MoveIn();
    }

    public void ShowNotEnoughAfterCloseBoosterShop(PanelDialog modelOut)
    {
        isAskMoreCoins = true;
        if (description != null) description.Text = "Not enought coin";
        // The play entry ends here as it does after Yes; otherwise Play stays dead after the coin shop.
        if (modelOK != null) PanelDialog.Swap(modelOut, modelOK, () => isclickPlaying = false);
    }

    public void Reload()
    {
        SoundManager.instance.PlaySoundCircleOut();
        Tween.To(() => view.MaskSize, v => view.MaskSize = v, Vector2.Zero, 1f)
            .SetOwner(GameObject)
            .OnComplete(() => SceneManager.LoadScene(GameScenes.MainScene));
    }

    public void OnOptionButtonClicked()
    {
        Breadcrumb.Log();
        if (DialogAction.NumDialogShown > 0) return;
        Analytics.TrackEventClick("scene_menu", "Setting Button");
        modelOption?.ShowMe();
    }

    public void ShowIAPDialog()
    {
        Breadcrumb.Log();
        if (DialogAction.NumDialogShown > 0) return;
        Analytics.TrackEventClick("scene_menu", "Shop Button");
        modelIAP?.ShowMe();
    }

    public void OnInboxClicked()
    {
        if (DialogAction.NumDialogShown == 0) inboxDialog?.ShowMe();
    }

    public void OnHourlyClicked()
    {
        if (DialogAction.NumDialogShown == 0) hourlyDialog?.ShowMe();
    }

    public void OnQuitYestClicked()
    {
        Breadcrumb.Log();
        Application.Quit();
    }

    public void OnQuitNoClicked()
    {
        Breadcrumb.Log();
        if (modelQuit != null && modelQuit.IsShown && !modelQuit.IsBeingBusy)
        {
            modelQuit.IsBeingBusy = true;
            modelQuit.MoveOut(() => modelQuit.IsBeingBusy = false);
        }
    }

    public void PlaySoundButton() => SoundManager.instance.PlaySoundButton();

    public void SelectLevel(string text)
    {
        if (!int.TryParse(text, out var level)) return;
        Data.CurrentLevel = level;
        WritePlayLabel();
    }

    protected override void Update()
    {
        int now = DataManager.StampsNotAhead();
        int count = MenuRules.InboxCount(Data, DataManager.dataConfig, DataManager.dailyReward, now, Epoch.CurrentDate);
        inBox?.SetActive(count > 0);
        if (inBoxText != null) inBoxText.Text = count.ToString();
        hourlyBox?.SetActive(MenuRules.IsHourlyDue(Data, DataManager.dailyReward, now));
        if (Input.BackPressed)
        {
            if (DialogAction.NumDialogShown == 0) modelQuit?.MoveIn();
            else if (modelQuit != null && modelQuit.IsShown) OnQuitNoClicked();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) DataManager.SaveOnApplicationQuit();
        else Data.timeBonusCoinBegin = Epoch.CurrentSeconds;
    }

    protected override void OnApplicationQuit() => DataManager.SaveOnApplicationQuit();
}

/// <summary>What the menu animates: the circle transition's size.</summary>
[Serializable]
public sealed class MenuView
{
    public Vector2 MaskSize { get; set; }
}
