/*
 * Tests what a player is offered when the stock runs out: five more cards, three more for a video,
 * or giving up. Most of the flow runs through Check_to_show_end_game, which shows or hides the
 * panels from the current stock count, after which a tap on a panel changes the stock, the coins
 * and the usage counters. A deck_card_left of 1 stands for an empty stock here, so the tests set
 * it back to 1 to bring the panels up again.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.LevelPlay;
using Game.Services.Shop;

namespace Game.Tests.LevelPlay.Ending;

public class OutOfCardsTests : GameFixture
{
    public OutOfCardsTests() : base(Start.Flow) { }

    /// <summary>
    /// Hardness above 0 shows the panels regardless of the other inputs tried here. At hardness 0,
    /// level 1 stays without them even with no moves, and level 2 needs the board to have no moves.
    /// On level 5 either a finished tutorial step or a lack of moves is enough: (5, 0, true, false)
    /// shows them, (2, 0, true, false) does not.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, true, false)]
    [InlineData(1, 0, true, true, false)]
    [InlineData(2, 0, true, false, false)]
    [InlineData(2, 0, false, true, true)]
    [InlineData(5, 0, true, false, true)]
    [InlineData(5, 0, false, false, false)]
    [InlineData(5, 0, false, true, true)]
    [InlineData(1, 2, false, false, true)]
    [InlineData(9, 1, false, false, true)]
    public void An_empty_stock_shows_the_panels_by_level_hardness_tutorial_and_moves(int level, int hardness, bool moreCardDone, bool noMoves, bool shown) =>
        Assert.Equal(shown, deck.ShowsOutOfCardsPanels(level, hardness, moreCardDone, noMoves));

    [Fact]
    public void Five_more_cards_are_free_once_then_take_an_item_then_the_rising_fee_and_short_coins_open_the_prompt()
    {
        var d = EmptyStock(3);
        var five = d.freeFiveCardButton!;
        Assert.True(five.Shown && d.gameEndButton!.Shown && d.freeThreeCardButton!.Shown);
        Assert.True(five.vipBox!.ActiveSelf);
        DataManager.Data.FreeFiveCard = 1;
        int gold = DataManager.Data.Golds = 5000;

        // The first use takes the VIP offer: the stock goes from 1 to 6, while the held item, the
        // coins and FiveCardUsed stay untouched.
        Tap(five);
        Assert.Equal(6, d.deck_card_left);
        Assert.True(Play.VipFiveCardsUsed);
        Assert.Equal(0, Play.FiveCardUsed);
        Assert.False(five.Shown);
        Assert.Equal(gold, DataManager.Data.Golds);

        d.deck_card_left = 1;
        d.Check_to_show_end_game();
        Settle(0.6);
        Assert.Equal("Free", five.text!.Text);
        // With the VIP offer spent, the held item pays next. It counts as a use, so FiveCardUsed
        // becomes 1 although no coins are taken.
        Tap(five);
        Assert.Equal(0, DataManager.Data.FreeFiveCard);
        Assert.Equal(1, Play.FiveCardUsed);
        Assert.Equal(gold, DataManager.Data.Golds);
        Assert.Single(EventsNamed("track_item"), e => (string)e["ItemName"] == "free_five_cards" && (string)e["Result"] == "item_used");

        d.deck_card_left = 1;
        d.Check_to_show_end_game();
        Settle(0.6);
        // Read before the tap, because the purchase itself raises the fee; the coins and the event
        // must match the old value.
        int fee = DataManager.MoreCardFee;
        Assert.True(fee > 0);
        Assert.Equal(fee.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), five.text.Text);
        Tap(five);
        Assert.Equal(gold - fee, DataManager.Data.Golds);
        Assert.Equal(2, Play.FiveCardUsed);
        Assert.True(DataManager.MoreCardFee > fee, "the fee did not rise");
        Assert.Single(EventsNamed("track_iap"), e => (string)e["Result"] == "iap_buy_done" && (int)e["Value"] == fee);

        d.deck_card_left = 1;
        d.Check_to_show_end_game();
        Settle(0.6);
        // One coin short of the risen fee. The tap must leave stock, coins and panel as they were
        // and open the message instead.
        DataManager.Data.Golds = DataManager.MoreCardFee - 1;
        int before = d.deck_card_left;
        Tap(five);
        Assert.Equal(before, d.deck_card_left);
        Assert.Equal(DataManager.MoreCardFee - 1, DataManager.Data.Golds);
        Assert.True(five.Shown);
        Assert.True(d.isAskMoreCoins);
        Assert.Equal("Not enought coin", d.descriptionOK!.Text);
        Assert.Equal("Level 3", d.dialogTitle!.Text);
        Assert.Single(EventsNamed("track_dialog"), e => (string)e["Label"] == "Free Five Cards");

        Settle(0.6);
        Tap(Button(d.dialogOK!, "OK"));
        // Long enough for the message to close and the shop to open, so one dialog is counted at
        // the end.
        Settle(1.2);
        var shop = d.modelIAP!.GetComponent<IAPDialog>()!;
        Assert.True(shop.IsShown);
        Assert.False(d.modelOK!.ActiveSelf);
        Assert.Equal(1, DialogAction.NumDialogShown);
    }

    [Fact]
    public void Three_more_cards_without_a_video_show_the_no_video_message_and_leave_the_panel()
    {
        var d = EmptyStock(3);
        Tap(d.freeThreeCardButton!);
        Settle(3.0);
        // The message is still absent after 3.0 seconds and must be there after 3.6, so the wait
        // for a video ends between the two.
        Assert.NotEqual("VIDEO", d.dialogTitle!.Text);
        Settle(0.6);
        Assert.Equal(1, d.deck_card_left);
        Assert.True(d.isShowFreeThreeCard);
        Assert.True(d.freeThreeCardButton!.Shown);
        Assert.Equal("VIDEO", d.dialogTitle!.Text);
        Assert.Equal(deck.NoVideoText, d.descriptionOK!.Text);
        Settle(0.6);
        Tap(Button(d.dialogOK!, "OK"));
        Settle(0.6);
        Assert.False(d.modelOK!.ActiveSelf);
        Assert.False(d.modelIAP!.ActiveSelf);
        Assert.False(DataManager.IsShowDialog);
    }

    [Fact]
    public void A_granted_video_adds_three_cards_once_per_deal()
    {
        var d = EmptyStock(3);
        // Calls the reward handler directly, as no video is played: 1 card plus 3 gives 4. The
        // offer is then spent for this deal, and only the five-card panel returns.
        d.AfterThreeCardShowRewardAds();
        Assert.Equal(4, d.deck_card_left);
        Assert.Equal(1, Play.ThreeCardUsed);
        Assert.False(d.isShowFreeThreeCard);
        d.deck_card_left = 1;
        d.Check_to_show_end_game();
        Settle(0.6);
        Assert.True(d.freeFiveCardButton!.Shown);
        Assert.False(d.freeThreeCardButton!.Shown);
    }

    [Fact]
    public void Level_one_never_shows_the_panels_and_cards_left_in_the_stock_hide_them()
    {
        var d = StartLevel(1);
        d.deck_card_left = 1;
        d.Check_to_show_end_game();
        Settle(0.6);
        Assert.False(d.gameEndButton!.Shown);

        // The list is indexed by level minus 1, so entry 0 is level 1. Raising its hardness makes
        // the same stock show the panels.
        DataManager.Data.replayHardness[0] = 1;
        d.Check_to_show_end_game();
        Assert.True(d.gameEndButton.Shown);
        d.deck_card_left = 3;
        d.Check_to_show_end_game();
        Assert.False(d.gameEndButton.Shown);
    }

    [Fact]
    public void Giving_up_on_an_empty_stock_and_quitting_loads_the_menu_without_a_level()
    {
        var d = EmptyStock(3);
        Tap(d.gameEndButton!);
        Settle(0.6);
        Assert.True(Screen.quit_button!.ActiveSelf);
        Tap(Screen.quit_button!);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainScene, 300));
        Assert.False(DataManager.GoToPlaying);
        Assert.Single(EventsNamed("track_click"), e => (string)e["ButtonName"] == "Quit Button");
    }
}
