/*
 * Checks what the shop pays and shows: the coins, items and flags a pack adds to the player's
 * record, the popup offer that takes over a pack's cell, the collapsed and expanded lists, the
 * scroll to an offer and the video bonus. Most tests set the record, open the shop from the menu,
 * then tap a cell or call GrantPack with the pack's key. Keys 10 to 15 are offer packs whose cell
 * index is the key less 10, while coin packs use their key as the index. A pack pays once per
 * opening, so a test that wants a second payment calls ShowMe first. The last class repeats a
 * purchase in the shop inside a level.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Downloads;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.MainMenu;
using Game.Services.Ads;
using Game.Services.Offers;
using Game.Services.Shop;
using Game.Tests.Services;
using AdResult = QV.AdResult;

namespace Game.Tests.Offers;

public sealed class ShopTests : GameFixture
{
    readonly FakeAds ads = new();

    /// <summary>
    /// Registered before a test opens the shop, so the video button reaches this fake and the test
    /// decides when and how a video ends.
    /// </summary>
    public ShopTests() : base(Start.Menu) => Game.Foundation.Startup.ServiceLocator.AddService<IMultiAdsManager>(ads);

    /// <summary>
    /// Looks the record up on each use, so after a Reset and reload it gives the newly loaded one.
    /// </summary>
    static DataInfo D => DataManager.Data;

    (MainNoMap Main, IAPDialog Shop) OpenShop()
    {
        var main = OpenMenu();
        Tap(Button(main.GameObject, "shopButton"));
        Settle();
        Assert.True(main.modelIAP!.IsReady);
        return (main, main.modelIAP);
    }

    /// <summary>
    /// Flattens the record to one string, so a single comparison also catches a field that a pack
    /// should have left alone.
    /// </summary>
    static string Record(DataInfo d) =>
        $"coins {d.Golds} undo {d.FreeUndo} five {d.FreeFiveCard} ticket {d.FreeTicket} wild {d.FreeWildCard} double {d.DoubleCredit} " +
        $"lucky {d.FreeSuperLucky} boosters {string.Join(",", d.boosters)} offer {d.HadBuyOffer} starter {d.HadBuyStarter}";

    /// <summary>A popup offer made active with the shipped bundle's templates, shown in the shop's cell.</summary>
    static void ActivateOffer(int p, IAPDialog? shop = null)
    {
        BundleCache.InstalledDirectory = BundleCache.DefaultInstalledDirectory;
        LoadedBundle? bundle = null;
        int entry = OfferRules.BundleOf(p);
        BundleCache.Load("https://localhost/unused", DataManager.popupConfig.HashAsset![entry], b => bundle = b);
        // Runs the queued load callback now, without a frame; the bundle variable is filled by
        // that callback and the lines below need it.
        MainThread.Drain();
        Assert.NotNull(bundle);
        var popup = PopupOfferScript.Instance;
        popup.ActivePopupOffer(p);
        (popup.modelOffer, popup.offerPackage, popup.offerButton) = OfferTemplate.Take(bundle!)!.Value;
        // An open shop has to be told that the offer changed. Callers that pass no shop change the
        // popup's state alone.
        shop?.UpdatePopupOffer();
    }

    /// <summary>
    /// Each row holds a pack key and the whole record after buying it once with no coins or
    /// boosters, so the zeros are checked as well. Coin packs leave the offer flag False; offer
    /// packs set it.
    /// </summary>
    public static TheoryData<int, string> Grants => new()
    {
        { 0, "coins 15000 undo 0 five 0 ticket 0 wild 0 double 0 lucky 0 boosters 0,0,0 offer False starter False" },
        { 5, "coins 900000 undo 0 five 0 ticket 0 wild 0 double 0 lucky 0 boosters 0,0,0 offer False starter False" },
        { 10, "coins 15000 undo 5 five 1 ticket 1 wild 1 double 0 lucky 0 boosters 0,0,0 offer True starter False" },
        { 11, "coins 50000 undo 10 five 2 ticket 3 wild 1 double 0 lucky 0 boosters 0,0,0 offer True starter False" },
        { 12, "coins 85000 undo 15 five 5 ticket 5 wild 5 double 0 lucky 0 boosters 0,0,0 offer True starter False" },
        { 13, "coins 220000 undo 35 five 10 ticket 10 wild 10 double 0 lucky 0 boosters 0,0,0 offer True starter False" },
        { 14, "coins 390000 undo 50 five 15 ticket 15 wild 15 double 0 lucky 0 boosters 0,0,0 offer True starter False" },
        { 15, "coins 900000 undo 80 five 30 ticket 30 wild 30 double 0 lucky 0 boosters 0,0,0 offer True starter False" },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_tapped_pack_grants_its_table_and_the_record_holds_it_after_a_restart(int key, string expected)
    {
        LoadNow();
        Player(golds: 0);
        D.boosters = new int[3];
        var (main, shop) = OpenShop();
        // Offer cells from index 2 are reached through the more-offers button: key 12 gives 2 and
        // expands the shop, while key 11 gives 1 and is tapped straight away.
        if (ShopRules.IsOfferPack(key) && key - 10 >= 2) Tap(shop.moreOffersButton!);
        var cell = ShopRules.IsOfferPack(key) ? shop.packOfferInfo[key - 10] : shop.packCoinInfo[key];
        // The same for coin packs: key 5 expands first, key 0 does not. A key belongs to one kind,
        // so the button is tapped at most once.
        if (ShopRules.IsCoinPack(key) && key >= 1) Tap(shop.moreOffersButton!);
        Tap(cell.button!);
        Assert.Equal(expected, Record(D));
        var iap = Analytics.Events.First(e => e.Name == "track_iap").Values;
        Assert.Equal(ShopRules.PackIdentifier(key), iap["IapName"]);
        Assert.Equal("dialog_iap", iap["Category"]);

        // Saved at once: a new run reads the grant.
        DataManager.Reset();
        LoadNow();
        Assert.Equal(expected, Record(D));
        Settle(3);
        // The menu scene outlives the reset, so its label, once settled, is compared with the
        // reloaded record.
        Assert.Equal(D.Golds.ToString("N0"), main.coinText!.Text);
    }

    [Fact]
    public void A_pack_picked_twice_in_one_opening_grants_once_and_a_new_opening_grants_again()
    {
        Player(golds: 0);
        var (_, shop) = OpenShop();
        Tap(shop.packCoinInfo[0].button!);
        Tap(shop.packCoinInfo[0].button!);
        // Calls the grant without the button, which shows that the block on a second payment sits
        // in GrantPack and not just in the tap handling.
        shop.GrantPack(0);
        Assert.Equal(15000, D.Golds);
        Tap(shop.closeButton!);
        Settle();
        // A new opening lets the same pack pay again: 15,000 + 15,000 = 30,000.
        shop.ShowMe();
        Settle();
        Tap(shop.packCoinInfo[0].button!);
        Assert.Equal(30000, D.Golds);
    }

    [Fact]
    public void The_super_lucky_spin_outside_the_map_grants_nothing_and_keeps_the_opening_s_grant()
    {
        Player(golds: 0);
        var (_, shop) = OpenShop();
        shop.GrantPack(ShopRules.SuperLucky);
        // A spin that grants nothing must leave the latch unset, otherwise the pack tapped next in
        // this opening would pay nothing.
        Assert.False(IAPDialog.GrantLatch);
        Assert.Equal(0, D.FreeSuperLucky);
        Tap(shop.packCoinInfo[0].button!);
        Assert.Equal(15000, D.Golds);
    }

    [Fact]
    public void Offer_pack_2_showing_Big_Huge_Offer_adds_both_and_ends_the_offer()
    {
        SetLocal(new DateTime(2026, 5, 5, 18, 0, 0));
        Player(golds: 0);
        var (_, shop) = OpenShop();
        ActivateOffer(2, shop);
        var cell = shop.packOfferInfo[2];
        Assert.Equal("Big Huge Offer", cell.packName!.Text);
        // The pack's own 85,000 coins plus 24,000 from the offer. The 20 double credits come from
        // the offer alone, as pack 12 has none.
        Assert.Equal("109,000", cell.coinText!.Text);
        Assert.Equal("20", cell.DoubleCreditText!.Text);
        Assert.True(cell.sale!.GameObject.ActiveSelf);
        Assert.True(cell.rewardDouble!.ActiveSelf);
        Assert.False(cell.rewardLucky!.ActiveSelf);
        Assert.Equal(IAPInfomation.RewardsYWithExtras, cell.rewards!.Transform.LocalPosition.Y);

        // Key 12 is offer cell 2, the one now showing the offer. Undos and items stay at the
        // pack's own amounts; coins and double credits are raised.
        shop.GrantPack(12);
        Assert.Equal("coins 109000 undo 15 five 5 ticket 5 wild 5 double 20 lucky 0 boosters 0,0,0 offer True starter False", Record(D));
        Assert.False(PopupOfferScript.Instance.IsPopupActive);
        // The purchase is stored as the current date without its time, in the first schedule slot.
        Assert.Equal(Epoch.CurrentSecondsOfDateOnly, D.HadBuySchedulePopup[0]);
        Assert.Equal("Big Pack", cell.packName.Text);
        Assert.False(cell.sale.GameObject.ActiveSelf);
        Assert.False(cell.rewardDouble.ActiveSelf);
        Assert.Equal(IAPInfomation.RewardsY, cell.rewards.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Grand_Godly_Offer_adds_pack_5_and_one_booster_of_each_kind()
    {
        Player(golds: 0);
        var (_, shop) = OpenShop();
        ActivateOffer(4, shop);
        shop.GrantPack(15);
        // Pack 15 gives 900,000 coins and the offer 40,000 more, along with 36 double credits and
        // one booster of each kind.
        Assert.Equal("coins 940000 undo 80 five 30 ticket 30 wild 30 double 36 lucky 0 boosters 1,1,1 offer True starter False", Record(D));
        Assert.Equal(new[] { "booster_remove", "booster_clear", "booster_wild_card" },
            Analytics.Events.Where(e => e.Name == "track_booster").Select(e => (string)e.Values["BoosterName"]));
    }

    [Fact]
    public void The_starter_offer_sets_its_flags_and_a_pack_without_an_offer_gives_only_its_own()
    {
        Player(golds: 0);
        var (_, shop) = OpenShop();
        ActivateOffer(0, shop);
        shop.GrantPack(10);
        // Here the offer matches the pack, so the amounts double: 15,000 + 15,000 coins, 5 + 5
        // undos and 1 + 1 of each item.
        Assert.Equal("coins 30000 undo 10 five 2 ticket 2 wild 2 double 0 lucky 0 boosters 0,0,0 offer True starter True", Record(D));
        // The starter offer sets its own flag and leaves the schedule slots at zero.
        Assert.All(D.HadBuySchedulePopup, s => Assert.Equal(0, s));

        // Starts a new opening so that the pack can pay again. With the offer gone it adds its
        // plain 15,000 coins and 5 undos.
        shop.ShowMe();
        shop.GrantPack(10);
        Assert.Equal("coins 45000 undo 15 five 3 ticket 3 wild 3 double 0 lucky 0 boosters 0,0,0 offer True starter True", Record(D));
    }

    [Fact]
    public void An_offer_that_ends_by_its_countdown_gives_its_cell_back()
    {
        SetLocal(new DateTime(2026, 5, 5, 18, 0, 0));
        Player();
        var (_, shop) = OpenShop();
        ActivateOffer(2, shop);
        Assert.Equal("Big Huge Offer", shop.packOfferInfo[2].packName!.Text);
        PopupOfferScript.Instance.timeRemain = 1;
        Seconds(1.1);
        Assert.False(PopupOfferScript.Instance.IsPopupActive);
        Assert.Equal("Big Pack", shop.packOfferInfo[2].packName!.Text);
        // An id of -1 means that no offer holds a cell, so the grant below pays the plain 85,000
        // and not 109,000.
        Assert.Equal(-1, shop.popupId);
        shop.GrantPack(12);
        Assert.Equal(85000, D.Golds);
    }

    [Fact]
    public void Forty_five_undos_fly_as_thirty_sprites_and_all_45_are_granted()
    {
        Player();
        // Changed before the shop opens; pack 10 otherwise gives 5 undos.
        DataManager.shopConfig.offerUndoReward![0] = 45;
        var (_, shop) = OpenShop();
        shop.GrantPack(10);
        Assert.Equal(45, D.FreeUndo);
        // Counts active sprites. The display stops at 30, while the record already has the full 45
        // before they land.
        int flying = shop.model!.Transform.Children.Count(c => c.GameObject.Name.StartsWith("flyUndo") && c.GameObject.ActiveSelf);
        Assert.Equal(30, flying);
        Settle(4.5);
        Assert.Equal(0, shop.model.Transform.Children.Count(c => c.GameObject.Name.StartsWith("flyUndo") && c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Collapsed_shows_the_first_offers_the_video_and_the_first_pack_and_more_offers_shows_the_rest()
    {
        Player();
        var (_, shop) = OpenShop();
        // A local function, so each call reads the current state of the cells. The last entry runs
        // against the others: shown while collapsed, hidden once expanded.
        bool[] Shown() => shop.packs.Select(p => p.ActiveSelf).ToArray();
        Assert.Equal(new[] { true, false, false, true, true, false, false, false, false, false, true }, Shown());
        Tap(shop.moreOffersButton!);
        Assert.Equal(new[] { true, true, true, true, true, true, true, true, true, true, false }, Shown());
        Assert.True(shop.IsExpanded);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(5, 150f)]
    [InlineData(4, 300f)]
    public void The_shop_opened_from_a_popup_offer_scrolls_to_its_cell(int offer, float y)
    {
        Player();
        var main = OpenMenu();
        ActivateOffer(offer, main.modelIAP);
        // Must follow ActivateOffer, which supplies the offer's templates; the dialog opened and
        // tapped below belongs to this offer.
        PopupOfferScript.Instance.SetPopupOffer();
        var popup = PopupOfferScript.Instance;
        popup.ShowPopupOfferDialog();
        Settle();
        Assert.True(popup.model!.IsShown);
        Tap(popup.popupDialog!.Find("button")!);
        Settle();
        var shop = main.modelIAP!;
        Assert.True(shop.IsShown);
        Assert.False(popup.model.IsShown);
        Assert.True(shop.IsExpanded);
        Assert.Equal(y, shop.ContentY);
        // The offer index and its cell index can differ: offer 4 goes with pack 15, which is cell
        // 5.
        int basePack = ShopRules.BaseOf(DataManager.popupConfig, offer);
        Assert.True(shop.packOfferInfo[basePack].GameObject.ActiveInHierarchy);
        Assert.Contains(Analytics.Events, e => e.Name == "track_click" && (string)e.Values["ButtonName"] == "Get Button");
    }

    [Fact]
    public void The_video_bonus_pays_for_a_watched_video_and_says_why_it_did_not()
    {
        Player(golds: 0);
        ads.Available = true;
        var (main, shop) = OpenShop();
        Tap(shop.videoButton!);
        Host.RunFrames(1);
        // Assert.Single returns the one recorded callback, which is called at once to report a
        // completed video. The coins are read a frame later.
        Assert.Single(ads.Shows)(AdResult.Completed);
        Host.RunFrames(1);
        Assert.Equal(1000, D.Golds);
        Assert.Contains(Analytics.Events, e => e.Name == "track_iap" && (string)e.Values["IapName"] == "Ads Watch");

        // With no video available the tap pays nothing: the coins stay at 1,000 and the menu shows
        // a message instead.
        ads.Available = false;
        Tap(shop.videoButton!);
        Seconds(3.6);
        Settle();
        Assert.Equal("No video availble", main.description!.Text);
        Assert.Equal(1000, D.Golds);
    }

    [Fact]
    public void A_shop_with_no_owner_still_pays_the_coins_with_the_items()
    {
        Player(golds: 0);
        // Built on a bare object, with neither menu nor level behind it, so the coins have to
        // reach the record without an owner's counter.
        var shop = IAPDialog.Build(new GameObject("bare").Transform);
        shop.ShowMe();
        shop.GrantPack(10);
        Assert.Equal("coins 15000 undo 5 five 1 ticket 1 wild 1 double 0 lucky 0 boosters 0,0,0 offer True starter False", Record(D));
    }
}

/// <summary>The level's own shop.</summary>
public sealed class LevelShopTests : GameFixture
{
    public LevelShopTests() : base(Start.Flow) { }

    [Fact]
    public void A_pack_in_the_level_pays_through_the_level_s_counter_and_refreshes_its_item_buttons()
    {
        var d = StartLevel(3);
        var data = DataManager.Data;
        int golds = data.Golds;
        // Set to zero so that the single wild card from the pack can be checked as an exact count.
        data.FreeWildCard = 0;
        d.ShowIAPDialog();
        Settle();
        var shop = d.modelIAP!.GetComponent<IAPDialog>()!;
        Assert.True(shop.IsReady);
        Tap(shop.packOfferInfo[0].button!);
        Assert.Equal(golds + 15000, data.Golds);
        Assert.Equal(5, data.FreeUndo);
        Assert.Equal(1, data.FreeWildCard);
        Settle(3);
        // The level's label contains spaces, which are removed before comparing, and it is read
        // after settling, whereas the record is checked right after the tap.
        Assert.Equal(data.Golds.ToString("N0"), d.score_text!.Text.Replace(" ", ""));
        Assert.Empty(Errors);
    }
}
