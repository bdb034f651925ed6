using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Sound;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.BoosterShop;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Offers;
using Game.Services.Shop;

namespace Game.Metagame.MainMenu;

/// <summary>
/// What the main menu and the factory map have alike: the circle transition, the coin counter, the confirm
/// dialog's filling and booster slots, the message, quit, options, shop and waiting dialogs with their buttons,
/// the video bonus, the popup-offer hooks, the back key and the save on focus loss.
/// </summary>
public abstract class MenuBase : Behaviour, IPlayEntryMenu, IOfferMenu
{
    // Scene references, set by the scene builder.
    public MenuView view = new();
    public WorldText? coinText;
    public OptionScript? modelOption;
    /// <summary>The confirm dialog, its booster slots and the tutorial overlay.</summary>
    public ConfirmWidgets confirm = new();
    public PanelDialog? modelOK;
    public WorldText? dialogTitle;
    public WorldText? description;
    public IAPDialog? modelIAP;
    public PanelDialog? modelQuit;
    /// <summary>The panel and spinner shown while a video bonus waits for its video.</summary>
    public GameObject? waitingPanel;
    public Component? waitingRun;
    public DialogBoosterShop? dialogBooster;
    // Where the popup offer goes in this menu.
    public Transform? popupOffer;
    public Transform? popupDialogParent;

    public int levelChoose;
    public int playCost;
    public bool canPlay;
    public bool isYes;
    public bool isAskMoreCoins;
    public bool isGoPlay;

    public int BoosterUnlock { get; private set; }
    public bool IsScrollToCenter { get; set; }

    /// <summary>The scene loaded by the last start of a level, for callers that watch the hand-over.</summary>
    public string? LoadingScene { get; protected set; }

    public PanelDialog? modelConfirm { get => confirm.modelConfirm; set => confirm.modelConfirm = value; }

    protected static DataInfo Data => DataManager.Data;

    protected static AnalyticsController Analytics => AnalyticsController.GetInstance();

    /// <summary>The scene this menu runs in, loaded again by <see cref="Reload"/>.</summary>
    protected abstract string SceneName { get; }

    /// <summary>The file named in this menu's breadcrumbs.</summary>
    protected abstract string SourceFile { get; }

    /// <summary>The slot pictures of a picked kind and of a kind with none left.</summary>
    protected abstract PlayEntry.SlotSprites Slots { get; }

    /// <summary>The hint shown in the confirm dialog while no booster kind is unlocked.</summary>
    protected abstract string LockedText();

    /// <summary>Makes this the live menu of its kind.</summary>
    protected abstract void BecomeLive();

    /// <summary>What runs once the circle has opened.</summary>
    protected abstract void OnCircleOpened();

    /// <summary>Starts the level picked in the confirm dialog.</summary>
    protected abstract void StartToPlay();

    /// <summary>Where the booster tutorial's highlight goes once a booster is picked.</summary>
    protected virtual GameObject? PlayTarget => confirm.playButton?.GameObject;

    /// <summary>Runs once the "Not enought coin" message stands.</summary>
    protected virtual Action? AfterCoinsAsked => null;

    protected override void Awake()
    {
        TryToGetNextPopupOffer();
        DialogAction.NumDialogShown = 0;
        BecomeLive();
        SoundManager.instance.PlaySoundCircleIn();
        CheckToUnlockBooster();
        CircleTo(new Vector2(1000f, 1000f), OnCircleOpened);
    }

    /// <summary>Opens (1000 x 1000) or closes (zero) the circle transition over a second, then runs then.</summary>
    protected void CircleTo(Vector2 size, Action then) =>
        Tween.To(() => view.MaskSize, v => view.MaskSize = v, size, 1f).SetOwner(GameObject).OnComplete(then);

    protected void Crumb(string message = "", [CallerMemberName] string member = "", [CallerLineNumber] int line = 0) =>
        Breadcrumb.Log(message, member, SourceFile, line);

    public void CheckToUnlockBooster() => BoosterUnlock = MenuRules.CheckToUnlockBooster(Data, DataManager.dataConfig);

    // ---- The popup offer ----

    public void TryToGetNextPopupOffer()
    {
        if (PopupOfferScript.Instance.IsActive) return;
        GetComponent<AssetBundleManager>()?.LoadOfferAsset(null);
    }

    Transform? IOfferMenu.PopupOfferHolder => popupOffer;
    Transform? IOfferMenu.PopupDialogParent => popupDialogParent;
    IAPDialog? IOfferMenu.Shop => modelIAP;

    public void OnAfterLoadOfferAsset()
    {
        if (!PopupOfferScript.Instance.IsActive) return;
        PopupOfferScript.Instance.SetPopupOffer();
        modelIAP?.UpdatePopupOffer();
    }

    /// <summary>Hides the popup offer's dialog where the menu shows one.</summary>
    public virtual void ForceHidePopupOfferDialog() { }

    /// <summary>Refreshes the player's marker picture where the menu shows one.</summary>
    public virtual void UpdateAvatar() { }

    /// <summary>Redraws the friends' markers where the menu shows them.</summary>
    public virtual void ShowFriendListMarker() { }

    /// <summary>Spins the lucky wheel's super spin; false where there is no wheel.</summary>
    public virtual bool SpinSuperLucky() => false;

    // ---- The confirm dialog ----

    /// <summary>Fills the confirm dialog for a level (its cost, the booster slots, the tutorial) and moves it in.</summary>
    protected void OpenConfirm(int level)
    {
        playCost = 0;
        if (confirm.headerText != null) confirm.headerText.Text = MenuRules.LevelLabel(level);
        if (dialogTitle != null) dialogTitle.Text = " Level " + level;
        canPlay = false;
        playCost = MenuRules.At(DataManager.dataConfig.playCost, DataManager.GetPlayCostIndex(level), "playCost");
        if (confirm.amountCoinText != null) confirm.amountCoinText.Text = Wallet.Format(playCost);
        canPlay = MenuRules.CanPlay(Data, playCost);
        for (int i = 0; i < 3; i++) Data.boosterActive[i] = false;
        isYes = false;
        InitConfirmDialog();
        if (BoosterUnlock > 0) PlayEntry.ShowTutorialBooster(confirm, BoosterUnlock - 1);
        confirm.modelConfirm?.MoveIn(BoosterUnlock > 0 ? PlaceBoosterHighlight : null);
    }

    protected void InitConfirmDialog() => PlayEntry.InitConfirmDialog(confirm, Slots, LockedText);

    /// <summary>The confirm dialog refilled on its return from the booster shop.</summary>
    protected void RefillConfirm()
    {
        canPlay = MenuRules.CanPlay(Data, playCost);
        InitConfirmDialog();
    }

    protected void UpdateOneBoosterInfo(int kind) => PlayEntry.UpdateOneBoosterInfo(confirm, kind, Slots);

    void PlaceBoosterHighlight()
    {
        if (BoosterUnlock > 0) PlayEntry.PlaceHighlight(confirm, confirm.boosterIcon[BoosterUnlock - 1]?.GameObject, 1);
    }

    public void OnBoosterRemoveClicked()
    {
        Crumb();
        OnBoosterClicked(0);
    }

    public void OnBoosterClearClicked()
    {
        Crumb();
        OnBoosterClicked(1);
    }

    public void OnBoosterWildClicked()
    {
        Crumb();
        OnBoosterClicked(2);
    }

    /// <summary>Picks or drops an unlocked kind the player holds; any other slot opens the booster shop.</summary>
    public void OnBoosterClicked(int kind)
    {
        Crumb(kind.ToString());
        var dialog = confirm.modelConfirm;
        // Taps on a dialog that is leaving do nothing.
        if (isYes || dialog == null || !dialog.IsShown) return;
        bool wasSelected = Data.boosterActive[kind];
        if (MenuRules.ToggleBooster(Data, kind))
        {
            UpdateOneBoosterInfo(kind);
            if (!wasSelected && BoosterUnlock > 0) PlayEntry.PlaceHighlight(confirm, PlayTarget, 0);
            return;
        }
        if (dialogBooster == null) return;
        confirm.tutorial?.SetActive(false);
        OnBoosterShopOpening(dialogBooster);
        dialogBooster.ChangeDialogToMe(dialog, kind);
    }

    protected virtual void OnBoosterShopOpening(DialogBoosterShop shop) { }

    public void OnAfterMoveConfirmOut() => StartToPlay();

    /// <summary>The confirm dialog gives way to the "Not enought coin" message.</summary>
    protected void AskForCoins(PanelDialog from)
    {
        isAskMoreCoins = true;
        if (description != null) description.Text = "Not enought coin";
        Analytics.TrackEventNotEnoughCoins("dialog_confirm_to_play", "Play New Level");
        if (modelOK != null) PanelDialog.Swap(from, modelOK, AfterCoinsAsked);
    }

    /// <summary>Takes a ticket or the level's coins; false, with the "Not enought coin" message, when the coins
    /// fall short (the dialog may have been refilled after they changed).</summary>
    protected bool PayToPlay()
    {
        if (Data.FreeTicket > 0)
        {
            Analytics.TrackEventItem("dialog_confirm_to_play", "item_used", "sink_item", "", "free_play", 1);
            Data.FreeTicket--;
            return true;
        }
        if (!Wallet.Spend(playCost))
        {
            isYes = false;
            ShowNotEnoughAfterCloseBoosterShop(null);
            return false;
        }
        Analytics.TrackEventIAP("dialog_confirm_to_play", "iap_buy_done", "sink_coin", "", "Play Level", playCost);
        // The scene is left: the counter shows the rest at once instead of counting down.
        coinText?.GetComponent<CoinCounter>()?.Settle();
        return true;
    }

    public abstract void ShowConfirmAfterCloseBoosterShop();

    public virtual bool SwapsBoosterShopBack => false;

    public void ShowNotEnoughAfterCloseBoosterShop(PanelDialog? modelOut)
    {
        isAskMoreCoins = true;
        if (description != null) description.Text = "Not enought coin";
        if (modelOK == null) return;
        // The play entry ends here as it does after Yes.
        if (modelOut != null && modelOut.IsShown) PanelDialog.Swap(modelOut, modelOK, AfterCoinsAsked);
        else modelOK.MoveIn(AfterCoinsAsked);
    }

    // ---- The message ----

    public void OnOKButtonClicked()
    {
        Crumb();
        if (modelOK == null || !modelOK.IsShown) return;
        isYes = false;
        if (isAskMoreCoins)
        {
            isAskMoreCoins = false;
            if (modelIAP != null)
            {
                modelIAP.ChangeDialogToMe(modelOK);
                return;
            }
        }
        modelOK.MoveOut();
    }

    public void UpdateCoins(int coins) => Wallet.Add(coins);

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

    public void Reload()
    {
        SoundManager.instance.PlaySoundCircleOut();
        CircleTo(Vector2.Zero, () => SceneManager.LoadScene(SceneName));
    }

    // ---- Buttons ----

    public void OnOptionButtonClicked()
    {
        Crumb();
        if (DialogAction.NumDialogShown > 0) return;
        Analytics.TrackEventClick("scene_menu", "Setting Button");
        modelOption?.ShowMe();
    }

    public void ShowIAPDialog()
    {
        Crumb();
        if (DialogAction.NumDialogShown > 0) return;
        Analytics.TrackEventClick("scene_menu", "Shop Button");
        modelIAP?.ShowMe();
    }

    public void OnQuitYestClicked()
    {
        Crumb();
        Application.Quit();
    }

    public void OnQuitNoClicked()
    {
        Crumb();
        if (modelQuit != null && modelQuit.IsShown && !modelQuit.IsBeingBusy)
        {
            modelQuit.IsBeingBusy = true;
            modelQuit.MoveOut(() => modelQuit.IsBeingBusy = false);
        }
    }

    public void PlaySoundButton() => SoundManager.instance.PlaySoundButton();

    public virtual void SetMenuEnable() => isGoPlay = false;

    // ---- Every frame ----

    /// <summary>The back key opens the quit dialog over an empty menu and closes it when it is up.</summary>
    protected void CheckBackKey()
    {
        if (!Input.BackPressed) return;
        if (DialogAction.NumDialogShown == 0) modelQuit?.MoveIn();
        else if (modelQuit != null && modelQuit.IsShown) OnQuitNoClicked();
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
