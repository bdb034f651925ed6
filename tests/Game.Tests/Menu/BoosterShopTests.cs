/*
 * Covers the booster shop that replaces the confirm dialog on the main menu. OpenShop walks there
 * by taps, from Play to the confirm dialog and from a booster slot to the shop, and returns both
 * objects for checking. The tests then buy, fall short of coins, close the shop or ask for a
 * video, and compare coins, booster counts, button visibility and analytics events. Player and
 * Unlocked have to prepare the data before OpenShop, so that the dialogs open on the prepared
 * values.
 */
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Timing;
using Game.Metagame.BoosterShop;
using Game.Metagame.MainMenu;

namespace Game.Tests.Menu;

public sealed class BoosterShopTests : GameFixture
{
    public BoosterShopTests() : base(Start.Menu) { }

    /// <summary>The menu with the confirm dialog open and the shop swapped in for the given kind.</summary>
    (MainNoMap Main, DialogBoosterShop Shop) OpenShop(int kind)
    {
        var main = OpenMenu();
        Tap(main.playButton!);
        Settle();
        Tap(main.boosterIcon[kind]);
        Settle();
        var shop = main.dialogBooster!;
        Assert.True(shop.IsShown);
        Assert.False(main.modelConfirm!.IsShown);
        return (main, shop);
    }

    /// <summary>
    /// Opens one kind and sets how many of it are owned; it leaves the other kinds as they are.
    /// </summary>
    static void Unlocked(int kind, int count = 0)
    {
        DataManager.Data.boosterUnlock[kind] = true;
        DataManager.Data.boosters[kind] = count;
    }

    /// <summary>
    /// Kind 0 is open and kind 1 is not, so the lock is read for the tapped slot. OK leads back to
    /// the confirm dialog without touching the coins.
    /// </summary>
    [Fact]
    public void A_locked_kind_shows_only_OK_and_its_unlock_level()
    {
        Player(level: 26, maxLevel: 25, golds: 50_000);
        Unlocked(0, 3);
        var (main, shop) = OpenShop(1);
        Assert.Equal("Clear Playables", shop.headerText!.Text);
        // Line breaks in the label are turned into spaces, so only the wording is compared.
        Assert.Equal("Play to level 34 to unlock this booster", shop.boosterDescriptionText!.Text.Replace("\n", " "));
        Assert.True(shop.okButton!.GameObject.ActiveSelf);
        Assert.False(shop.getButton!.GameObject.ActiveSelf);
        Assert.False(shop.adsButton!.GameObject.ActiveSelf);

        Tap(shop.okButton);
        Settle();
        Assert.True(main.modelConfirm!.IsShown);
        Assert.Equal(50_000, DataManager.Data.Golds);
    }

    /// <summary>
    /// The edge of affordable: 7,000 coins for a price of 7,000 leave 0. The pack adds three
    /// boosters and selects the kind for the coming game at once.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_and_picks_the_pack()
    {
        Player(level: 30, maxLevel: 29, golds: 7000);
        Unlocked(0);
        var (main, shop) = OpenShop(0);
        Assert.Equal("7,000", shop.boosterCostText!.Text);

        Tap(shop.getButton!);
        Settle();
        Assert.Equal(0, DataManager.Data.Golds);
        Assert.Equal(3, DataManager.Data.boosters[0]);
        Assert.True(DataManager.Data.boosterActive[0]);
        Assert.True(main.modelConfirm!.IsShown);
        Assert.False(main.canPlay);
        Assert.Contains("track_booster", Analytics.Names);
        Assert.Equal(["conversion_bought_booster_booster_remove"], Analytics.Conversions);
    }

    /// <summary>
    /// Three presses reach the shop's Get action or its place on screen, but 20,000 - 7,000 =
    /// 13,000 shows one charge.
    /// </summary>
    [Fact]
    public void A_double_tap_on_Get_charges_once()
    {
        Player(level: 30, maxLevel: 29, golds: 20_000);
        Unlocked(0);
        var (_, shop) = OpenShop(0);
        Tap(shop.getButton!);
        Tap(shop.getButton!);
        // The shop has given way to the confirm dialog, whose PLAY lies where Get was: a late press is called.
        shop.OnGetBoosterClicked();
        Settle();
        Assert.Equal(13_000, DataManager.Data.Golds);
        Assert.Single(Analytics.Events, e => e.Name == "track_iap");
        // Only the confirm dialog may still be counted as open.
        Assert.Equal(1, DialogAction.NumDialogShown);
    }

    /// <summary>
    /// One coin below the price nothing is bought. The way back is message, OK, coin shop, close;
    /// pressing Play at the end shows that none of these dialogs leaves the menu blocked.
    /// </summary>
    [Fact]
    public void Short_of_coins_the_shop_gives_way_to_the_message_and_Play_works_after_the_coin_shop()
    {
        Player(level: 30, maxLevel: 29, golds: 6999);
        Unlocked(2);
        var (main, shop) = OpenShop(2);
        Tap(shop.getButton!);
        Settle();
        Assert.True(main.modelOK!.IsShown);
        Assert.Equal("Not enought coin", main.description!.Text);
        Assert.Equal(6999, DataManager.Data.Golds);
        Assert.Equal(0, DataManager.Data.boosters[2]);

        Tap(Button(main.modelOK, "okButton"));
        Settle();
        Tap(main.modelIAP!.closeButton!);
        Settle();
        Tap(main.playButton!);
        Settle();
        Assert.True(main.modelConfirm!.IsShown);
    }

    /// <summary>
    /// Closing by a tap outside skips the confirm dialog, so the count of open dialogs has to drop
    /// to 0 before Play is tried.
    /// </summary>
    [Fact]
    public void Play_works_again_after_the_shop_is_closed_by_a_tap_outside()
    {
        Player(level: 30, maxLevel: 29, golds: 20_000);
        Unlocked(1);
        var (main, shop) = OpenShop(1);
        TapOutside();
        Settle();
        Assert.False(shop.IsShown);
        Assert.Equal(0, DialogAction.NumDialogShown);

        Tap(main.playButton!);
        Settle();
        Assert.True(main.modelConfirm!.IsShown);
    }

    /// <summary>
    /// The numbers are codes for the record, not plain distances in days: see the switch below.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void The_video_button_shows_until_a_video_booster_was_taken_today(int daysAgo, bool shown)
    {
        Player(level: 30, maxLevel: 29, golds: 20_000);
        Unlocked(0);
        Unlocked(1);
        int today = Epoch.CurrentDate;
        // daysAgo 1 = taken today; 0 = never; -1 = yesterday.
        DataManager.Data.lastDailyBoosterAds[0] = daysAgo switch { 1 => today, 0 => 0, _ => today - 1 };
        var (_, shop) = OpenShop(0);
        Assert.Equal(shown, shop.adsButton!.GameObject.ActiveSelf);
        // Get moves sideways to make room for the video button and returns to the middle when that
        // is hidden.
        Assert.Equal(shown ? DialogBoosterShop.GetButtonShiftX : 0f, shop.getButton!.Transform.LocalPosition.X);
        // The record is kept per kind: kind 1 still offers a video although kind 0 may have used
        // today's.
        shop.Initialize(1);
        Assert.True(shop.adsButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_video_nothing_is_granted_and_the_message_says_so()
    {
        Player(level: 30, maxLevel: 29, golds: 0);
        Unlocked(0);
        var (main, shop) = OpenShop(0);
        Tap(shop.adsButton!);
        // Time for the shop to give up on a video and put up its message.
        Host.RunSeconds(3.6);
        Settle();
        Assert.True(main.modelOK!.IsShown);
        Assert.Equal("VIDEO", main.dialogTitle!.Text);
        Assert.Equal("No video availble", main.description!.Text);
        Assert.Equal(0, DataManager.Data.boosters[0]);
        // The day's record stays empty, so the failed try does not use up the daily video.
        Assert.Equal(0, DataManager.Data.lastDailyBoosterAds[0]);
    }
}
