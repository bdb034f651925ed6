/*
 * Builds the shop's cells, fills them from the configuration, and handles its layout, scrolling,
 * opening and closing. Build and BuildInLevel create the panel on different layers and hand it to
 * Furnish, which makes the rows and flight templates before Fill and Collapse read them. The
 * layout rests on rowShown, IsExpanded and ContentY: Expand, Collapse and ScrollTo change them and
 * then call LayoutRows, which sizes the box and places the rows. The opening methods clear the
 * grant latch and settle the layout before the dialog comes in.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Ui;
using Game.Services.Offers;

namespace Game.Services.Shop;

/// <summary>
/// The shop: six coin packs, six offer packs (coins and items), the active popup offer inside the offer cell it
/// is based on, and a video coin bonus. A tapped pack is granted at once (there is no payment step): its rewards
/// fly to the coin counter and go into the record, which is saved.
/// </summary>
public sealed partial class IAPDialog : PanelDialog
{
    /// <summary>
    /// The values skip 5, so they cannot serve as indexes into an array without gaps.
    /// </summary>
    public enum IapReward
    {
        IapCoin = 0,
        IapUndo = 1,
        IapMoreFiveCard = 2,
        IapFreeRound = 3,
        IapWildCard = 4,
        IapDoubleCredit = 6,
        IapLucky = 7,
        IapBooster = 8,
    }

    /// <summary>
    /// The row numbers index packs and rowShown: 0 to 2 hold two offers each, 3 the video, 4 to 9
    /// one coin pack each, and 10 the MORE OFFERS button. Moving a row means changing Furnish,
    /// CollapsedHidden and RowHeight together.
    /// </summary>
    public const int RowCount = 11, MoreOffersRow = 10, VideoRow = 3;
    public const float BoxWidth = 720f, OfferRowHeight = 150f, PackRowHeight = 92f, MoreRowHeight = 100f;
    public const float HeaderHeight = 130f, FooterHeight = 30f;
    const float OfferCellScale = 0.7f;
    /// <summary>
    /// Together with the rows Collapse shows (0, 3, 4 and 10) this covers all 11 rows. A row in
    /// neither group would keep its state from the last expansion.
    /// </summary>
    static readonly int[] CollapsedHidden = { 1, 2, 5, 6, 7, 8, 9 };
    public static readonly string[] OfferPackNames = { "Little Pack", "Fun Pack", "Big Pack", "Super Pack", "Grand Pack", "Mega Pack" };

    public IShopOwner? owner;
    public GameObject? waitingPanel;
    public Component? waitingRun;
    public GameObject? content;
    public GameObject[] packs = new GameObject[RowCount];
    /// <summary>
    /// Starting points of the flights: index 0 is the video cell and 1 + k is coin pack k. Offer
    /// packs have their own array, indexed by k.
    /// </summary>
    public Transform[] trans = new Transform[1 + ShopRules.Packs];
    public Transform[] offerTrans = new Transform[ShopRules.Packs];
    public GameObject? flyGold, flyUndo, fly5Card, flyTicket, flyWildCard;
    public IAPInfomation[] packCoinInfo = new IAPInfomation[ShopRules.Packs];
    public IAPInfomation[] packOfferInfo = new IAPInfomation[ShopRules.Packs];
    public MenuButton? closeButton, moreOffersButton, videoButton;
    public WorldText? videoCoinText;
    public WorldText? titleText;

    /// <summary>
    /// The offer cell now lent to the popup offer, or -1 for none. The saved fields below belong to
    /// that cell and have meaning only while this is not negative.
    /// </summary>
    public int popupId = -1;
    string? savedName;
    Sprite? savedBackground, savedIcon, savedSale;

    public bool IsExpanded { get; private set; }
    public float ContentY { get; private set; }

    readonly bool[] rowShown = new bool[RowCount];

    /// <summary>One pack a shop opening: set by a grant, cleared when a shop opens.</summary>
    public static bool GrantLatch { get; private set; }

    /// <summary>
    /// The latch is static, so a menu's shop and a level's shop share it: a pack taken in one
    /// closes both until the latch is cleared.
    /// </summary>
    public static void ResetLatch() => GrantLatch = false;

    static DataInfo Data => DataManager.Data;

    /// <summary>
    /// Null until an owner is set; rewards are then still added, but no sprites fly.
    /// </summary>
    public Transform? iconGold => owner?.CoinIcon;

    /// <summary>A menu's shop, on its layer.</summary>
    public static IAPDialog Build(Transform parent) => Furnish(Create<IAPDialog>("IAPDialog", parent, BoxSize, DialogLayer.Shop));

    /// <summary>The level's shop, on its layer of the level's canvas.</summary>
    public static IAPDialog BuildInLevel(Transform parent) => Furnish(Create<IAPDialog>("IAPDialog", parent, BoxSize, LevelLayer.Shop));

    /// <summary>
    /// The height is a starting value, since LayoutRows resizes the box to its rows before Furnish
    /// returns.
    /// </summary>
    static readonly Vector2 BoxSize = new(BoxWidth, 600);

    static IAPDialog Furnish(IAPDialog d)
    {
        var box = d.dialog!.Transform;
        d.titleText = UiKit.Label("title", box, "SHOP", Vector2.Zero, 56, UiKit.TextDark);
        d.closeButton = UiKit.IconButton("close", box, "Textures/UI/close_button", Vector2.Zero, new Vector2(76, 76), d.OnCloseButtonClicked);
        d.content = UiKit.Node("content", box, Vector2.Zero, -0.1f);
        var c = d.content.Transform;
        for (int row = 0; row < 3; row++)
        {
            var r = d.packs[row] = UiKit.Node("row" + row, c, Vector2.Zero);
            for (int j = 0; j < 2; j++)
            {
                // Two offers to a row: row 1 with j = 1 gives offer 3, the right cell of the
                // second row.
                int k = row * 2 + j;
                d.packOfferInfo[k] = OfferCell(d, r.Transform, k, new Vector2(j == 0 ? -172f : 172f, 0f));
                d.offerTrans[k] = d.packOfferInfo[k].Transform;
            }
        }
        d.packs[VideoRow] = VideoCell(d, c);
        d.trans[0] = d.packs[VideoRow].Transform;
        for (int k = 0; k < ShopRules.Packs; k++)
        {
            var r = d.packs[4 + k] = UiKit.Node("row" + (4 + k), c, Vector2.Zero);
            d.packCoinInfo[k] = CoinCell(d, r.Transform, k);
            d.trans[1 + k] = d.packCoinInfo[k].Transform;
        }
        var more = d.packs[MoreOffersRow] = UiKit.Node("row10", c, Vector2.Zero);
        d.moreOffersButton = UiKit.Button("moreOffers", more.Transform, "button_blue", Vector2.Zero, new Vector2(420, 84), "MORE OFFERS", 38,
            d.OnMoreOffersClicked);

        d.flyGold = FlyTemplate(d, "flyGold", "Textures/UI/coin");
        d.flyUndo = FlyTemplate(d, "flyUndo", "Textures/Shop/undo");
        d.fly5Card = FlyTemplate(d, "fly5Card", "Textures/Shop/five_cards");
        d.flyTicket = FlyTemplate(d, "flyTicket", "Textures/UI/ticket");
        d.flyWildCard = FlyTemplate(d, "flyWildCard", "Textures/Shop/wild");
        // Fill needs all the cells in place, and Collapse needs all the rows.
        d.Fill();
        d.Collapse();
        return d;
    }

    static GameObject FlyTemplate(IAPDialog d, string name, string path)
    {
        var sr = UiKit.Picture(name, d.model!.Transform, path, Vector2.Zero, new Vector2(56, 56), -5f);
        sr.SortingOrder = 6;
        // The template stays hidden as a pattern for copies, which is why FlyReward switches each
        // copy on.
        sr.GameObject.SetActive(false);
        return sr.GameObject;
    }

    static IAPInfomation OfferCell(IAPDialog d, Transform row, int k, Vector2 at)
    {
        var cell = UiKit.Node("offer" + k, row, at, -0.05f);
        // At 0.7 the 460 by 200 background becomes 322 by 140, so it fits a 150 high row, and two
        // cells centred at -172 and 172 leave a gap of 22.
        cell.Transform.LocalScale = new Vector3(OfferCellScale, OfferCellScale, 1f);
        var info = cell.AddComponent<IAPInfomation>();
        var t = cell.Transform;
        info.background = UiKit.Picture("background", t, "Textures/Shop/cell_offer", Vector2.Zero, OfferBackgroundSize, 0.02f);
        info.iconPack = UiKit.Picture("iconPack", t, "Textures/Shop/pack", new Vector2(-172, 8), OfferIconSize, -0.05f);
        info.sale = UiKit.Picture("sale", t, "Textures/Shop/sale", new Vector2(-186, 80), OfferSaleSize, -0.1f);
        info.sale.GameObject.SetActive(false);
        info.packName = UiKit.Label("packName", t, OfferPackNames[k], new Vector2(45, 80), 26, UiKit.TextDark);
        UiKit.Picture("coin", t, "Textures/UI/coin", new Vector2(-60, 58), new Vector2(34, 34), -0.05f);
        info.coinText = UiKit.Label("coinText", t, "0", new Vector2(-36, 57), 32, UiKit.TextDark, TextAlign.Left);
        info.rewards = UiKit.Node("rewards", t, new Vector2(0, IAPInfomation.RewardsY), -0.05f);
        info.UndoText = Item(info.rewards.Transform, "undo", "Textures/Shop/undo", -80);
        info.FiveCardText = Item(info.rewards.Transform, "five", "Textures/Shop/five_cards", 0);
        info.TicketText = Item(info.rewards.Transform, "ticket", "Textures/UI/ticket", 80);
        info.WildText = Item(info.rewards.Transform, "wild", "Textures/Shop/wild", 160);
        info.rewardDouble = UiKit.Node("rewardDouble", t, new Vector2(0, -12), -0.05f);
        info.DoubleCreditText = Item(info.rewardDouble.Transform, "double", "Textures/Shop/double_credit", -80);
        info.rewardLucky = UiKit.Node("rewardLucky", t, new Vector2(80, -12), -0.05f);
        info.LuckyText = Item(info.rewardLucky.Transform, "lucky", "Textures/Shop/lucky", 0);
        info.rewardBooster = UiKit.Node("rewardBooster", t, new Vector2(160, -12), -0.05f);
        info.BoosterText = Item(info.rewardBooster.Transform, "booster", "Textures/Cards/booster_clear", 0);
        // The click handler captures this key, so the button keeps its own pack however often the
        // cell's contents change for a popup offer.
        int key = ShopRules.OfferKeyBase + k;
        info.button = UiKit.Button("button", t, "button_green", new Vector2(40, -64), new Vector2(220, 58), "GET", 32, () => d.OnPackClicked(key));
        return info;
    }

    /// <summary>
    /// Shared with SetPicture, so that a popup's pictures and the restored ones are scaled to the
    /// sizes the cell was built with.
    /// </summary>
    static readonly Vector2 OfferBackgroundSize = new(460, 200), OfferIconSize = new(100, 100), OfferSaleSize = new(96, 52);

    static WorldText Item(Transform row, string name, string icon, float x)
    {
        UiKit.Picture(name + "Icon", row, icon, new Vector2(x - 22, 0), new Vector2(38, 38), -0.02f);
        return UiKit.Label(name + "Text", row, "0", new Vector2(x + 2, 0), 30, UiKit.TextDark, TextAlign.Left);
    }

    static IAPInfomation CoinCell(IAPDialog d, Transform row, int k)
    {
        var cell = UiKit.Node("coins" + k, row, Vector2.Zero, -0.05f);
        var info = cell.AddComponent<IAPInfomation>();
        var t = cell.Transform;
        info.background = UiKit.Picture("background", t, "Textures/Shop/cell_coin", Vector2.Zero, new Vector2(660, 84), 0.02f);
        // The icon grows with the pack, from 50.4 for k = 0 to 77.4 for k = 5, which still fits
        // the 84 high background.
        info.iconPack = UiKit.Picture("iconPack", t, "Textures/UI/coin", new Vector2(-270, 0), new Vector2(56 + 6 * k, 56 + 6 * k) * 0.9f, -0.05f);
        info.packName = UiKit.Label("packName", t, "", new Vector2(-120, 0), 24, UiKit.TextDark);
        info.coinText = UiKit.Label("coinText", t, "0", new Vector2(-210, 0), 38, UiKit.TextDark, TextAlign.Left);
        info.button = UiKit.Button("button", t, "button_green", new Vector2(220, 0), new Vector2(190, 64), "GET", 32, () => d.OnPackClicked(k));
        return info;
    }

    static GameObject VideoCell(IAPDialog d, Transform content)
    {
        var row = UiKit.Node("row3", content, Vector2.Zero);
        var t = row.Transform;
        UiKit.Picture("background", t, "Textures/Shop/cell_coin", Vector2.Zero, new Vector2(660, 84), 0.02f);
        UiKit.Picture("video", t, "Textures/UI/video", new Vector2(-270, 0), new Vector2(56, 56), -0.05f);
        d.videoCoinText = UiKit.Label("videoCoinText", t, "+0", new Vector2(-210, 0), 38, UiKit.TextDark, TextAlign.Left);
        UiKit.Label("free", t, "FREE", new Vector2(40, 0), 30, new Color(0.1f, 0.5f, 0.2f));
        d.videoButton = UiKit.Button("videoButton", t, "button_orange", new Vector2(220, 0), new Vector2(190, 64), "WATCH", 32, d.OnVideoButtonClicked);
        return row;
    }

    /// <summary>The cells from the configuration, and the popup offer in its cell.</summary>
    void Fill()
    {
        var shop = DataManager.shopConfig;
        for (int i = 0; i < ShopRules.Packs; i++) packCoinInfo[i].UpdateInfomation(ShopRules.CoinPack(shop, i));
        for (int i = 0; i < ShopRules.Packs; i++)
        {
            var a = ShopRules.Offer(shop, i);
            // Double credit, lucky and booster are passed as zero for a plain offer cell;
            // UpdatePopupOffer is what puts real values there.
            packOfferInfo[i].UpdateInfomation("", a.Coins, a.Undo, a.Five, a.Ticket, a.Wild, 0, 0, 0);
        }
        if (videoCoinText != null) videoCoinText.Text = "+" + DataManager.dataConfig.videoBonusCoin.ToString("N0");
        // Must follow the loops: it writes the popup's sums over one plain cell, which they would
        // otherwise overwrite.
        UpdatePopupOffer();
    }

    protected override void Awake()
    {
        base.Awake();
        // The event belongs to the type and outlives this dialog, so OnDestroy must take the
        // handler off again. Otherwise a destroyed shop would still be called and kept in memory.
        PopupOfferScript.Ended += OnPopupOfferEnded;
    }

    protected override void OnDestroy()
    {
        PopupOfferScript.Ended -= OnPopupOfferEnded;
        base.OnDestroy();
    }

    // An offer that ended by its countdown leaves its cell: the cell shows its own pack again.
    void OnPopupOfferEnded() => ResetOffer();

    // ---- Layout ----

    public void OnMoreOffersClicked()
    {
        Breadcrumb.Log();
        Expand();
    }

    void Expand()
    {
        IsExpanded = true;
        // Shows rows 0 to 9; the button's row goes, as there is nothing more to open.
        for (int i = 0; i < MoreOffersRow; i++) rowShown[i] = true;
        rowShown[MoreOffersRow] = false;
        LayoutRows();
        DialogAction.FadeInChildren(dialog!);
    }

    void Collapse()
    {
        IsExpanded = false;
        // Back to the top, as a collapsed shop has no scroll range and an old offset would hide
        // its first row.
        ContentY = 0f;
        rowShown[0] = rowShown[VideoRow] = rowShown[4] = true;
        foreach (int i in CollapsedHidden) rowShown[i] = false;
        rowShown[MoreOffersRow] = true;
        LayoutRows();
    }

    /// <summary>Moves the content up, keeping it within the rows it has.</summary>
    public void ScrollTo(float y)
    {
        // The limit depends on IsExpanded, so Expand must come before a scroll: in a collapsed
        // shop any y becomes 0.
        ContentY = Math.Clamp(y, 0f, MaxScroll);
        LayoutRows();
    }

    /// <summary>
    /// Two offer rows, 300 units, so the last offer row can reach the top but not leave it.
    /// </summary>
    float MaxScroll => IsExpanded ? 2 * OfferRowHeight : 0f;

    static float RowHeight(int i) => i < VideoRow ? OfferRowHeight : i == MoreOffersRow ? MoreRowHeight : PackRowHeight;

    // Shown rows stack from the top; rows scrolled above the top hide, and the box fits the rest.
    void LayoutRows()
    {
        float total = 0f;
        for (int i = 0; i < RowCount; i++)
            if (rowShown[i]) total += RowHeight(i);
        // Collapsed, the rows add up to 150 + 92 + 92 + 100 = 434, and with header and footer the
        // box is 594 high. Expanded it is 1254 at the top and 954 when scrolled by 300.
        float height = HeaderHeight + total - ContentY + FooterHeight;
        var box = dialog!;
        SlicedBox.Resize(box, new Vector2(BoxWidth, height), 48, 48, 48, 48);
        float top = height / 2f;
        if (titleText != null) titleText.Transform.LocalPosition = new Vector3(0, top - 66, titleText.Transform.LocalPosition.Z);
        if (closeButton != null) closeButton.Transform.LocalPosition = new Vector3(BoxWidth / 2 - 52, top - 52, closeButton.Transform.LocalPosition.Z);
        // Positions count from the middle of the box, so the first row starts at half the height
        // less the header. In the collapsed box that is 297 - 130 = 167, with the row's centre at
        // 92.
        float y = top - HeaderHeight;
        float offset = 0f;
        for (int i = 0; i < RowCount; i++)
        {
            var row = packs[i];
            if (row == null) continue;
            float h = RowHeight(i);
            // Rows hide whole and are not cut: at ContentY 150, row 0 (offset 0) goes and row 1
            // (offset 150) stays. The 0.5 keeps a rounding error from hiding a row that sits
            // exactly at the top.
            bool visible = rowShown[i] && offset + 0.5f >= ContentY;
            // Hidden by scrolling or not, a row in the list advances the offset, while y moves on
            // only for rows that are drawn.
            if (rowShown[i]) offset += h;
            bool was = row.ActiveSelf;
            if (!visible)
            {
                row.SetActive(false);
                continue;
            }
            row.Transform.LocalPosition = new Vector3(0, y - h / 2f, row.Transform.LocalPosition.Z);
            y -= h;
            // A row that appears while the shop is on screen is revealed; during building or
            // before opening it is just switched on.
            if (!was && IsShown) UiKit.Reveal(row);
            else row.SetActive(true);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!IsReady || !IsExpanded || MaxScroll <= 0f) return;
        float wheel = Input.ScrollDelta.Y;
        // A wheel value of 1 moves one offer row back towards the top and -1 one row down;
        // ScrollTo keeps the result in range.
        if (wheel != 0f) ScrollTo(ContentY - wheel * OfferRowHeight);
    }

    // ---- Opening ----

    public void ShowMe()
    {
        Game.Services.ConversionManager.TrackVisitedIapShopDialog();
        DialogAction.NumDialogShown = 0;
        GrantLatch = false;
        // Done before moving in, so the shop does not come up still expanded or scrolled from its
        // last use.
        Collapse();
        MoveIn();
    }

    /// <summary>Takes the place of another dialog (the "Not enought coin" message), collapsed.</summary>
    public void ChangeDialogToMe(PanelDialog modelOut)
    {
        Game.Services.ConversionManager.TrackVisitedIapShopDialog();
        GrantLatch = false;
        Collapse();
        Swap(modelOut, this);
    }

    /// <summary>Takes the place of the popup offer's dialog, expanded at the offer's cell.</summary>
    public void ChangeDialogToMeFromPopupOffer(PanelDialog modelOut)
    {
        Game.Services.ConversionManager.TrackVisitedIapShopDialog();
        GrantLatch = false;
        var popup = PopupOfferScript.Instance;
        // The offer may have ended while its dialog was open; there is then no cell to point at,
        // so the shop opens collapsed.
        if (!popup.IsPopupActive) Collapse();
        else
        {
            Expand();
            int b = ShopRules.BaseOf(DataManager.popupConfig, popup.OfferPopupIndex);
            // An offer without a base cell gives a negative index, which is raised to 0 so that
            // the scroll is worked out for the first offer.
            ScrollTo(ShopRules.ScrollFor(Math.Max(0, b)));
        }
        Swap(modelOut, this);
    }

    public void OnCloseButtonClicked()
    {
        if (IsBeingBusy || !IsShown) return;
        // Set before the move starts, so a second tap on close is turned away by the test above.
        IsBeingBusy = true;
        MoveOut(OnAfterMoveOut);
    }

    public void PlaySoundButton() => Game.Foundation.Sound.SoundManager.instance.PlaySoundButton();
}
