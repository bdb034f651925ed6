/*
 * Checks the end screen after a win and after a loss: the timing of the stars, the coins paid by
 * each choice, and the events reported. WinAndCount brings a level to its win by emptying the
 * board directly and waits until the screen offers its choices, so tests that use it start from a
 * counted reward. Amounts are compared with finalScoreLevel, which is the level's own reward plus
 * the coins collected in play.
 */
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.LevelPlay;
using Game.LevelPlay.Ending;

namespace Game.Tests.LevelPlay.Ending;

public class EndScreenTests : GameFixture
{
    public EndScreenTests() : base(Start.Flow) { }

    /// <summary>Wins the level with an empty stock and waits until the reward has been counted up.</summary>
    void WinAndCount(deck d)
    {
        bool choosing = false;
        // Subscribed before the win is triggered, so the signal cannot be missed.
        Screen.Choosing += () => choosing = true;
        d.stock_container_!.currCount = 0;
        Play.CreditCollect = 300;
        foreach (var c in d.cards_on_board) c.GameObject.SetActive(false);
        // Hiding the cards does not change the totals, so they are set to zero by hand before the
        // board is checked for a win.
        d.current_total_card_on_board = 0;
        d.current_total_padlock_hp_on_board = 0;
        d.Check_how_many_card_remain_on_board();
        Assert.True(Host.RunUntil(() => choosing, 900), "the reward was never counted up");
    }

    [Fact]
    public void Three_stars_land_one_by_one_before_the_dialog_slides_in()
    {
        StartLevel(4);
        Screen.End_screen_type(true);
        Screen.UpdateFinalInfo(true, 100, 3);
        Screen.ShowStar(3);
        var on = Screen.starsOn;
        // The first star lands between 1.55 and 1.65 seconds, the second by 2.25, the third by
        // 2.85, and the dialog is in by 3.25. A change to these delays has to be followed here.
        Host.RunSeconds(1.55);
        Assert.False(on[0]!.ActiveSelf);
        Host.RunSeconds(0.1);
        Assert.True(on[0]!.ActiveSelf);
        Assert.False(on[1]!.ActiveSelf);
        Host.RunSeconds(0.6);
        Assert.True(on[1]!.ActiveSelf);
        Assert.False(on[2]!.ActiveSelf);
        Host.RunSeconds(0.6);
        Assert.True(on[2]!.ActiveSelf);
        Assert.False(Screen.modelPanel!.ActiveSelf);
        Host.RunSeconds(0.4);
        Assert.True(Screen.modelPanel.ActiveSelf);
    }

    [Fact]
    public void A_double_credit_item_doubles_the_reward_at_once_and_offers_only_continue()
    {
        DataManager.Data.DoubleCredit = 3;
        var d = StartLevel(4);
        int before = DataManager.Data.Golds;
        WinAndCount(d);
        int r = Screen.finalScoreLevel;
        Assert.Equal(Screen.levelCleared + 300, r);
        Assert.Equal(2, DataManager.Data.DoubleCredit);
        Assert.Equal("Double Credit! (2 left)", Screen.doubleCreditText!.Text);
        Assert.Equal(end_screen.N0(2 * r), Screen.final_score!.Text);
        // The text shows 2r, but the coins rise by 300 less: the collected coins are not paid out
        // here, only their doubling. With a levelCleared of 100, r is 400, the text shows 800 and
        // the player gains 500.
        Assert.Equal(before + Screen.levelCleared + r, DataManager.Data.Golds);
        Assert.False(Screen.ads_Button!.ActiveSelf);
        Assert.False(Screen.normal_button!.ActiveSelf);
        Assert.True(Screen.continue_button!.ActiveSelf);
        // With the other two buttons hidden, the remaining one is centred.
        Assert.Equal(0f, Screen.continue_button.Transform.LocalPosition.X);
        Assert.Equal(330f, Screen.BoxHeight, 1);
        Assert.Single(EventsNamed("track_item"), e => (string)e["ItemName"] == "double_credit");
    }

    [Fact]
    public void The_video_choice_without_a_video_says_so_and_both_choices_stay_usable()
    {
        var d = StartLevel(4);
        WinAndCount(d);
        // Read after the count, so the checks below see only what the choice itself pays.
        int gold = DataManager.Data.Golds;
        Tap(Screen.ads_Button!);
        Host.RunSeconds(3.6);
        Assert.Equal("VIDEO", d.dialogTitle!.Text);
        Assert.Equal(deck.NoVideoText, d.descriptionOK!.Text);
        Assert.True(Screen.ChoiceButtonsUsable);
        Assert.Equal(gold, DataManager.Data.Golds);
        Host.RunSeconds(0.6);
        // The message lies over the end screen, so two dialogs are open; OK must close only the
        // upper one and leave the level ended.
        Assert.Equal(2, DialogAction.NumDialogShown);
        Tap(Button(d.dialogOK!, "OK"));
        Host.RunSeconds(0.6);
        Assert.Equal(1, DialogAction.NumDialogShown);
        Assert.True(Screen.modelPanel!.ActiveSelf);
        Assert.True(d.game_end);

        Tap(Screen.normal_button!);
        // The failed video must not have used up the choice: the normal button still pays the
        // reward in full.
        Assert.Equal(gold + Screen.finalScoreLevel, DataManager.Data.Golds);
    }

    [Fact]
    public void A_granted_video_pays_seven_times_the_reward_more()
    {
        var d = StartLevel(4);
        WinAndCount(d);
        int gold = DataManager.Data.Golds;
        int r = Screen.finalScoreLevel;
        // Called directly in place of watching a video, as the step that follows a granted one.
        Screen.AfterShowRewardAds();
        Assert.Equal(gold + 7 * r, DataManager.Data.Golds);
        // The event carries its own amount, separate from the payout: for r = 400 the coins rise
        // by 2800 and the event reports 1600.
        Assert.Single(EventsNamed("track_iap"), e => (string)e["IapName"] == "Watch vip X4" && (int)e["Value"] == 4 * r);
    }

    [Fact]
    public void A_loss_shows_the_coins_kept_and_retry_reports_them()
    {
        var d = StartLevel(4);
        Play.CreditCollect = 250;
        d.EndGame();
        Assert.Equal("250", Screen.creditText!.Text);
        Assert.Equal("250", Screen.final_score!.Text);
        Host.RunSeconds(0.6);
        Tap(Screen.retry_button!);
        // The second tap must do nothing, as the single click event below shows.
        Tap(Screen.retry_button!);
        Assert.Single(EventsNamed("track_click"), e => (string)e["ButtonName"] == "Retry Button");
        Assert.Single(EventsNamed("track_iap"), e => (string)e["IapName"] == "Retry Level" && (int)e["Value"] == 250);
        // Entry 3 belongs to level 4, and a retry after a loss leaves it at -1.
        Assert.Equal(-1, DataManager.Data.replayHardness[3]);
    }
}
