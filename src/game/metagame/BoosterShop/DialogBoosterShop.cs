/*
 * Sells or gives boosters before a level and then returns the player to the confirm dialog. Build
 * creates the controls once; ChangeDialogToMe fills them for one booster kind through Initialize
 * and swaps the dialog in. From there a button leads out: coins buy a pack, a video adds one
 * booster, and OK just closes. The handedBack flag lets only one of these exits take effect per
 * opening, and Initialize clears it. Gains are written to the shared player data and saved before
 * HandBack brings the confirm dialog up again.
 */
using System.Numerics;
using Engine;
using Game.LevelPlay;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.MainMenu;
using Game.Services;
using Game.Services.Analytics;
using Game.LevelPlay.Boosters;

namespace Game.Metagame.BoosterShop;

/// <summary>
/// The booster shop the confirm dialog swaps in for a locked or empty booster slot: the unlock level of a locked
/// kind, or a pack for coins and one booster a day for a video. What it gives is picked for the coming level.
/// </summary>
public sealed class DialogBoosterShop : PanelDialog
{
    /// <summary>
    /// Indexed by booster kind, like the descriptions, the sprites and the player's booster arrays;
    /// their orders must stay the same.
    /// </summary>
    public static readonly string[] boosterNames = { "Remove Cards", "Clear Playables", "Wild Drop" };

    public static readonly string[] boosterDescriptions =
    {
        "This Power Up removes 3 cards at the start of a level.",
        "This Power Up clears all faceup cards on the playfield.",
        "This Power Up adds 3 Wild Cards to the playfield.",
    };

    public static readonly string[] tutorialDescriptions =
    {
        "Removes 3 cards\nTRY NOW!", "Clears all faceup cards\nTRY NOW!", "Adds 3 Wild Cards\nTRY NOW!",
    };

    public static readonly string[] boosterSprite = BoosterScript.boosterSprite;

    /// <summary>
    /// Distance of the two lower buttons from the middle when both show: the video button at -140,
    /// the Get button at 140.
    /// </summary>
    public const float GetButtonShiftX = 140f;

    public MenuButton? getButton;
    public MenuButton? adsButton;
    public MenuButton? okButton;
    public WorldText? headerText;
    public SpriteRenderer? boosterIcon;
    public WorldText? boosterDescriptionText;
    public WorldText? boosterCostText;
    public GameObject? costRow;
    /// <summary>
    /// Not set by Build. Until it is assigned, taps on the Get and video buttons do nothing.
    /// </summary>
    public IPlayEntryMenu? mainNoMap;

    /// <summary>
    /// Updated only for an unlocked kind; it is both the price shown and the amount
    /// OnGetBoosterClicked spends.
    /// </summary>
    public int boosterCost;
    public int boosterId;

    // Set by the first Get or video tap; a second tap before the shop reopens does nothing.
    bool handedBack;

    static DataInfo Data => DataManager.Data;

    /// <summary>
    /// Kinds other than 0 and 2 are reported as the clear booster.
    /// </summary>
    public static string AnalyticsName(int kind) => kind == 0 ? "booster_remove" : kind == 2 ? "booster_wild_card" : "booster_clear";

    /// <summary>
    /// Texts are left blank and all three buttons are created in the same row, with OK overlapping
    /// the others, so Initialize has to run to choose which of them show.
    /// </summary>
    public static DialogBoosterShop Build(Transform parent)
    {
        var d = Create<DialogBoosterShop>("DialogBoosterShop", parent, new Vector2(640, 720), DialogLayer.BoosterShop);
        var box = d.dialog!.Transform;
        d.headerText = UiKit.Label("header", box, "", new Vector2(0, 290), 50, UiKit.TextDark);
        UiKit.Picture("iconBack", box, "Textures/UI/circle", new Vector2(0, 140), new Vector2(200, 200), -0.05f).Color = new Color(1f, 0.93f, 0.75f);
        d.boosterIcon = UiKit.Picture("icon", box, boosterSprite[0], new Vector2(0, 140), new Vector2(150, 150), -0.1f);
        d.boosterDescriptionText = UiKit.Label("description", box, "", new Vector2(0, -10), 27, UiKit.TextDark);
        d.costRow = UiKit.Node("cost", box, new Vector2(0, -110), -0.1f);
        UiKit.Picture("coin", d.costRow.Transform, "Textures/UI/coin", new Vector2(-70, 0), new Vector2(56, 56));
        d.boosterCostText = UiKit.Label("costText", d.costRow.Transform, "", new Vector2(30, 0), 40, UiKit.TextDark);
        d.adsButton = UiKit.Button("adsButton", box, "button_orange", new Vector2(-GetButtonShiftX, -240), new Vector2(250, 96), "FREE +1", 34,
            d.OnAdsButtonClicked);
        d.getButton = UiKit.Button("getButton", box, "button_green", new Vector2(GetButtonShiftX, -240), new Vector2(250, 96), "GET x3", 36,
            d.OnGetBoosterClicked);
        d.okButton = UiKit.Button("okButton", box, "button_blue", new Vector2(0, -240), new Vector2(250, 96), "OK", 40, d.OnOkButtonClicked);
        return d;
    }

    /// <summary>
    /// Filled before the swap, so the dialog does not come in with the previous booster's content.
    /// </summary>
    public void ChangeDialogToMe(PanelDialog modelOut, int index)
    {
        Initialize(index);
        Swap(modelOut, this);
    }

    /// <summary>
    /// The index must be valid for the name, sprite and unlock arrays. Both branches set every
    /// button and the cost row, because the same dialog is reused for locked and unlocked kinds.
    /// </summary>
    public void Initialize(int index)
    {
        handedBack = false;
        boosterId = index;
        if (headerText != null) headerText.Text = boosterNames[index];
        if (boosterIcon != null) boosterIcon.Sprite = Assets.LoadSprite(boosterSprite[index], 1f);
        var config = DataManager.dataConfig;
        if (Data.boosterUnlock[index])
        {
            if (boosterDescriptionText != null) boosterDescriptionText.Text = Wrap(boosterDescriptions[index]);
            boosterCost = MenuRules.At(config.boosterCost, index, "boosterCost");
            if (boosterCostText != null) boosterCostText.Text = boosterCost.ToString("N0");
            costRow?.SetActive(true);
            getButton?.GameObject.SetActive(true);
            okButton?.GameObject.SetActive(false);
            // One video per kind and day: a claim stores the current date, so the button stays
            // hidden until the date moves past it.
            bool ads = Data.lastDailyBoosterAds[index] < Epoch.CurrentDate;
            adsButton?.GameObject.SetActive(ads);
            if (getButton != null)
            {
                var p = getButton.Transform.LocalPosition;
                // Without the video button, Get moves to the middle; it is shifted back when both
                // show again.
                getButton.Transform.LocalPosition = new Vector3(ads ? GetButtonShiftX : 0f, p.Y, p.Z);
                if (getButton.Caption != null) getButton.Caption.Text = "GET x" + config.packageBooster;
            }
        }
        else
        {
            if (boosterDescriptionText != null)
                boosterDescriptionText.Text = Wrap(string.Format("Play to level {0} to unlock this booster",
                    MenuRules.At(config.boosterLevel, index, "boosterLevel")));
            costRow?.SetActive(false);
            getButton?.GameObject.SetActive(false);
            adsButton?.GameObject.SetActive(false);
            okButton?.GameObject.SetActive(true);
        }
    }

    // Breaks a sentence into lines that fit the box.
    static string Wrap(string text, int width = 30)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            // The 1 is the joining space. At width 30, "Play to level 12 to unlock" has 26
            // characters and " this" would make 31, so "this booster" starts a new line. A word
            // longer than the width gets its own line uncut.
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        // The loop stores a line only when the next one begins, so the last is added here.
        if (line.Length > 0) lines.Add(line);
        return string.Join("\n", lines);
    }

    public void OnGetBoosterClicked()
    {
        Breadcrumb.Log();
        if (handedBack || !IsShown || mainNoMap == null || getButton is { GameObject.ActiveSelf: false }) return;
        var name = AnalyticsName(boosterId);
        var analytics = AnalyticsController.GetInstance();
        // The payment and the check are one step: when Spend refuses, nothing is granted and the
        // flow goes on to the not-enough-coins path.
        if (Wallet.Spend(boosterCost))
        {
            handedBack = true;
            // The pack sets the count, whereas the video adds one to it.
            Data.boosters[boosterId] = DataManager.dataConfig.packageBooster;
            Data.boosterActive[boosterId] = true;
            DataManager.SaveProgress();
            HandBack();
            analytics.TrackEventCoinBuyBooster("dialog_booster", name, boosterCost, DataManager.dataConfig.packageBooster);
            ConversionManager.TrackBoughtBooster(name);
            return;
        }
        // This path leaves the shop too, so further taps are blocked until Initialize runs again.
        handedBack = true;
        analytics.TrackEventNotEnoughCoins("dialog_booster", name);
        mainNoMap.ShowNotEnoughAfterCloseBoosterShop(this);
    }

    public void OnAdsButtonClicked()
    {
        Breadcrumb.Log();
        if (handedBack || !IsShown || mainNoMap == null || adsButton is { GameObject.ActiveSelf: false }) return;
        IsBeingBusy = true;
        // Copied because boosterId can change before the reward callback runs; the date, the
        // booster and its activation must all go to the kind the video was started for.
        int kind = boosterId;
        mainNoMap.ClaimVideoBonus("dialog_booster", AnalyticsName(kind), () =>
        {
            // Checked again because another exit may have been taken between the tap and the
            // callback; the reward is then not given.
            if (handedBack) return;
            handedBack = true;
            Data.lastDailyBoosterAds[kind] = Epoch.CurrentDate;
            Data.boosters[kind] += 1;
            Data.boosterActive[kind] = true;
            DataManager.SaveProgress();
            HandBack();
        });
    }

    public void OnOkButtonClicked()
    {
        Breadcrumb.Log();
        if (handedBack || !IsShown) return;
        handedBack = true;
        HandBack();
    }

    /// <summary>
    /// Ends the visit by one of two routes: a menu that swaps dialogs itself is called at once,
    /// otherwise this dialog moves out first and the confirm dialog follows when it is gone.
    /// Without a menu it only moves out.
    /// </summary>
    void HandBack()
    {
        // Removed first so that a tap outside cannot start a second way out while the dialog is
        // leaving.
        SetOnClickOutSideCallBack(null);
        if (mainNoMap is { SwapsBoosterShopBack: true })
        {
            mainNoMap.ShowConfirmAfterCloseBoosterShop();
            return;
        }
        MoveOut(() => mainNoMap?.ShowConfirmAfterCloseBoosterShop());
    }
}
