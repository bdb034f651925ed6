/*
 * Follows the way from the main menu into a level: the confirm dialog, its cost in coins or a
 * ticket, the picked boosters and the scene that loads. Most tests set up a record with Player,
 * open the menu, go through OpenConfirm and tap Yes or No, then read the shared DataManager record
 * and the logged events. DataManager's static GoToPlaying fields stand for a return from a
 * finished level, and must be set before the menu opens. The remaining tests cover the menu around
 * that path: counters, back key, saving and resizing.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Ui;
using Game.Metagame.MainMenu;

namespace Game.Tests.Menu;

public sealed class PlayEntryTests : GameFixture
{
    public PlayEntryTests() : base(Start.Menu) { }

    /// <summary>
    /// Works on a menu that is already open and hands it back for chaining. It fails if Play does
    /// not bring up the dialog, so calling it a second time also proves that Play still responds.
    /// </summary>
    MainNoMap OpenConfirm(MainNoMap main)
    {
        Tap(main.playButton!);
        Settle();
        Assert.True(main.modelConfirm!.IsShown);
        return main;
    }

    /// <summary>
    /// Each pair of rows marks a band's edge: level 19 costs 1000 and 20 costs 1500, and the price
    /// rises again at 58, 118 and 198.
    /// </summary>
    [Theory]
    [InlineData(1, 1000), InlineData(19, 1000), InlineData(20, 1500), InlineData(57, 1500), InlineData(58, 2000),
     InlineData(117, 2000), InlineData(118, 2500), InlineData(197, 2500), InlineData(198, 3000)]
    public void The_confirm_dialog_asks_the_cost_of_the_level_band(int level, int cost)
    {
        Player(level: level, maxLevel: level - 1, golds: 50_000);
        var main = OpenConfirm(OpenMenu());
        Assert.Equal(cost, main.playCost);
        Assert.Equal(cost.ToString("N0"), main.amountCoinText!.Text);
        Assert.Equal("Level " + level, main.headerText!.Text);
        Assert.True(main.costCoin!.ActiveSelf);
        Assert.False(main.costTicket!.ActiveSelf);
    }

    [Fact]
    public void Starting_pays_the_coins_and_loads_the_area_of_the_level()
    {
        Player(level: 25, maxLevel: 24, golds: 5000);
        var main = OpenConfirm(OpenMenu());
        Tap(Button(main.modelConfirm!, "yesButton"));
        // The wait ends at its limit without failing, so the scene name is asserted again below.
        Host.RunUntil(() => SceneManager.ActiveSceneName == "area_4", 300);

        Assert.Equal("area_4", SceneManager.ActiveSceneName);
        // Level 25 costs 1500, and 5000 - 1500 leaves 3500.
        Assert.Equal(3500, DataManager.Data.Golds);
        Assert.Equal(4, DataManager.Data.currentArea);
        Assert.Equal(25, DataManager.Data.CurrentLevel);
        // The order matters: the payment is logged before the start of play, and the lines below
        // rely on it for their indexes.
        Assert.Equal(new[] { "track_iap", "track_play" }, Analytics.Names);
        Assert.Equal(1500, Analytics.Events[0].Values["Value"]);
        Assert.Equal("play_start", Analytics.Events[1].Values["Result"]);
    }

    [Fact]
    public void A_free_ticket_is_taken_before_coins()
    {
        // With no coins at all, the level can start only if the ticket pays for it.
        Player(level: 5, maxLevel: 4, golds: 0, tickets: 1);
        var main = OpenConfirm(OpenMenu());
        Assert.True(main.costTicket!.ActiveSelf);
        Assert.Equal("1)", main.amountTicketText!.Text);
        Tap(Button(main.modelConfirm!, "yesButton"));
        Host.RunUntil(() => SceneManager.ActiveSceneName == "area_2", 300);

        Assert.Equal("area_2", SceneManager.ActiveSceneName);
        Assert.Equal(0, DataManager.Data.FreeTicket);
        Assert.Equal(0, DataManager.Data.Golds);
        Assert.Contains("track_item", Analytics.Names);
        Assert.DoesNotContain("track_iap", Analytics.Names);
    }

    [Fact]
    public void Short_of_coins_the_message_leads_to_the_shop_and_Play_works_again()
    {
        // Level 1 costs 1000, so 999 is one coin short; raising it to exactly 1000 further down is
        // enough.
        Player(level: 1, golds: 999);
        var main = OpenConfirm(OpenMenu());
        Tap(Button(main.modelConfirm!, "yesButton"));
        Settle();
        Assert.True(main.modelOK!.IsShown);
        Assert.Equal("Not enought coin", main.description!.Text);
        Assert.Equal(999, DataManager.Data.Golds);
        var dialog = Assert.Single(Analytics.Events, e => e.Name == "track_dialog");
        Assert.Equal("NotEnoughCoin", dialog.Values["DialogName"]);

        Tap(Button(main.modelOK, "okButton"));
        Settle();
        Assert.True(main.modelIAP!.IsShown);
        Tap(main.modelIAP.closeButton!);
        Settle();
        // Both the message and the shop must have given up their place in the count, or Play would
        // stay blocked.
        Assert.Equal(0, DialogAction.NumDialogShown);

        DataManager.Data.Golds = 1000;
        OpenConfirm(main);
        Assert.True(main.canPlay);
    }

    [Fact]
    public void A_second_Play_or_Yes_tap_does_nothing_more()
    {
        Player(level: 2, maxLevel: 1, golds: 2500);
        var main = OpenMenu();
        Tap(main.playButton!);
        // Comes before the first dialog has settled, when a second copy could still be opened.
        Tap(main.playButton!);
        Settle();
        Assert.Equal(1, DialogAction.NumDialogShown);
        var yes = Button(main.modelConfirm!, "yesButton");
        Tap(yes);
        Tap(yes);
        Host.RunUntil(() => SceneManager.ActiveSceneName == "area_1", 300);
        // 2500 - 1000 leaves 1500; a second payment would have left 500.
        Assert.Equal(1500, DataManager.Data.Golds);
    }

    [Fact]
    public void No_and_a_tap_outside_leave_the_dialog_and_Play_opens_it_again()
    {
        Player(level: 2, maxLevel: 1, golds: 2500);
        var main = OpenConfirm(OpenMenu());
        Tap(Button(main.modelConfirm!, "noButton"));
        Settle();
        Assert.False(main.modelConfirm!.IsShown);
        OpenConfirm(main);
        TapOutside();
        Settle();
        Assert.False(main.modelConfirm.IsShown);
        // Reopening after each way of closing shows that neither leaves Play locked.
        OpenConfirm(main);
    }

    [Fact]
    public void Picked_boosters_reach_the_level_and_opening_the_dialog_clears_old_picks()
    {
        Player(level: 30, maxLevel: 29, golds: 5000);
        var d = DataManager.Data;
        d.boosterUnlock[0] = true;
        d.boosters[0] = 2;
        // A leftover pick from an earlier visit, which opening the dialog has to clear.
        d.boosterActive[1] = true;
        var main = OpenConfirm(OpenMenu());
        Assert.Equal(new[] { false, false, false }, d.boosterActive);
        Assert.Equal("2", main.boosterTexts[0].Text);

        Tap(main.boosterIcon[0]);
        Assert.True(d.boosterActive[0]);
        Assert.True(main.boosterImage[0].GameObject.ActiveSelf);
        // Folder and extension are stripped and the fixed folder is put back in front, so the
        // comparison rests on the file name alone.
        Assert.Equal("Textures/Icon/check_icon", Path.GetFileNameWithoutExtension(main.boosterImage[0].Sprite!.Name) is var n ? "Textures/Icon/" + n : "");
        Tap(Button(main.modelConfirm!, "yesButton"));
        Host.RunUntil(() => SceneManager.ActiveSceneName == "area_5", 300);

        Assert.Equal(new[] { true, false, false }, d.boosterActive);
        // Entering the level carries the pick along but does not use up a booster: the count is
        // still 2.
        Assert.Equal(2, d.boosters[0]);
    }

    [Fact]
    public void Without_any_booster_the_dialog_says_where_they_unlock()
    {
        Player(level: 3, maxLevel: 2, golds: 5000);
        var main = OpenConfirm(OpenMenu());
        // At level 3 no kind is unlocked, so the icons are hidden and the text names the level to
        // reach.
        Assert.False(main.boosterContainer!.ActiveSelf);
        Assert.Equal("Play to level 25\nto unlock booster", main.winMoreText!.Text);
    }

    [Fact]
    public void Continue_from_a_level_opens_the_confirm_dialog_of_the_next_level_at_once()
    {
        Player(level: 1, maxLevel: 1, golds: 3000);
        DataManager.GoToPlaying = true;
        DataManager.GoToPlayingLevel = 2;
        var main = OpenMenu();
        Settle();
        // The request is used up on arrival, so a later visit to the menu does not open the dialog
        // by itself.
        Assert.False(DataManager.GoToPlaying);
        Assert.Equal(2, DataManager.Data.CurrentLevel);
        Assert.True(main.modelConfirm!.IsShown);
        Assert.Equal("Level 2", main.playLevelText!.Text);
    }

    [Fact]
    public void The_rating_prompt_comes_first_and_only_once_a_run()
    {
        // Session 2, a last result of three stars and no earlier rating make the prompt due, while
        // GoToPlaying asks for the confirm dialog at the same time. The prompt wins.
        Player(level: 3, maxLevel: 3, golds: 3000);
        DataManager.Data.Session = 2;
        DataManager.LastStar = 3;
        DataManager.GoToPlaying = true;
        DataManager.GoToPlayingLevel = 4;
        var main = OpenMenu();
        Settle();
        Assert.True(main.rateDialog!.IsShown);
        Assert.False(main.modelConfirm!.IsShown);
        Assert.True(DataManager.IsThisSessionHadShowRating);

        // The same request again, but the flag for this run is now set, so the confirm dialog
        // opens instead.
        DataManager.GoToPlaying = true;
        main = OpenMenu();
        Settle();
        Assert.False(main.rateDialog!.IsShown);
        Assert.True(main.modelConfirm!.IsShown);
    }

    [Fact]
    public void Coins_and_stars_on_the_menu_match_the_record_and_coin_updates_count_up()
    {
        Player(level: 4, maxLevel: 3, golds: 12_345);
        DataManager.Data.levelStars[0] = 3;
        DataManager.Data.levelStars[1] = 2;
        var main = OpenMenu();
        Assert.Equal("12,345", main.coinText!.Text);
        Assert.Equal("5", main.starText!.Text);

        // A change of 0 must not start the counter's scaling effect, so the scale is still exactly
        // 1 a frame later.
        main.UpdateCoins(0);
        Host.RunFrames(1);
        Assert.Equal(1f, main.coinText.Transform.LocalScale.X);
        main.UpdateCoins(-2345);
        // The record changes at once, 12,345 - 2,345 = 10,000, while the label is given 1.5
        // seconds to catch up.
        Assert.Equal(10_000, DataManager.Data.Golds);
        Host.RunSeconds(1.5);
        Assert.Equal("10,000", main.coinText.Text);
    }

    [Fact]
    public void The_back_key_opens_the_quit_dialog_only_over_an_empty_menu()
    {
        Player(golds: 1000);
        var main = OpenMenu();
        Host.PressBack();
        Host.RunFrames(1);
        Settle();
        Assert.True(main.modelQuit!.IsShown);
        // Pressed while the quit dialog is up, the back key closes it again.
        Host.PressBack();
        Host.RunFrames(1);
        Settle();
        Assert.False(main.modelQuit.IsShown);

        main.modelOption!.ShowMe();
        Settle();
        // With the options dialog open, the key neither adds the quit dialog nor closes the
        // options.
        Host.PressBack();
        Host.RunFrames(1);
        Settle();
        Assert.False(main.modelQuit.IsShown);
        Assert.True(main.modelOption.IsShown);
    }

    [Fact]
    public void The_menu_saves_the_record_when_focus_goes()
    {
        Player(level: 7, maxLevel: 6, golds: 4321);
        OpenMenu();
        Host.SetFocus(false);
        Host.RunFrames(1);
        // An empty record in memory means the values read after Load must come from the file saved
        // on losing focus.
        DataManager.Data = new DataInfo();
        DataManager.Load(null);
        Assert.Equal(4321, DataManager.Data.Golds);
        Assert.Equal(7, DataManager.Data.CurrentLevel);
    }

    [Fact]
    public void The_menu_stays_usable_in_a_resized_window()
    {
        Player(level: 2, maxLevel: 1, golds: 5000);
        var main = OpenMenu();
        Host.Resize(1200, 700);
        Host.RunFrames(2);
        var cam = Camera.Main!;
        // The whole canvas is in view.
        Assert.True(cam.OrthographicSize >= UiKit.CanvasHeight / 2f - 0.01f);
        // The orthographic size is half the visible height, so twice the size times the window's
        // aspect ratio gives the visible width. At 1200 by 700 that ratio is about 1.71.
        Assert.True(cam.OrthographicSize * 2f * Engine.Screen.Width / Engine.Screen.Height >= UiKit.CanvasWidth - 0.01f);
        // Play is tapped at its world position, so this also checks that taps still land correctly
        // after the resize.
        OpenConfirm(main);
    }
}
