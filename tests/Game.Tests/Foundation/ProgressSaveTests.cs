/*
 * Checks that progress is in the save file as soon as it is earned or paid for, and that the
 * player is told when the file cannot be written or read. The tests drive the game through direct
 * calls, scene loads or a bot, then read the file back and compare it with the state in memory.
 * Several delete the file first, so that whatever is found later was written by the step under
 * test. Notices are checked through NoticeLine for their text and through the log for how often
 * they were given.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.LevelPlay;
using LevelBot;

namespace Game.Tests.Foundation;

/// <summary>Progress reaches the disk as it is made, and a player whose progress cannot be kept is told so once.</summary>
public class ProgressSaveTests : GameFixture
{
    public ProgressSaveTests() : base(Start.Flow | Start.Scenes) { }

    /// <summary>
    /// Reads the disk at each call and throws if the file is missing, so calling it also proves
    /// that a save took place.
    /// </summary>
    DataInfo Saved() => DataInfoFile.Read(File.ReadAllBytes(SavePath));

    /// <summary>
    /// NoticeLine shows just the current text, so the number of notices is counted from the log.
    /// </summary>
    int ToldLines => Logs.Count(l => l.Text.StartsWith("Told the player", StringComparison.Ordinal));

    [Fact]
    public void A_won_level_is_on_disk_before_the_player_leaves_it()
    {
        var d = StartLevel(1);
        File.Delete(SavePath);
        bool choosing = false;
        Screen.Choosing += () => choosing = true;

        // The level is won without play: the cards are hidden and both board counters set to zero
        // before the deck is asked to check the board and show its ending.
        foreach (var c in d.cards_on_board) c.GameObject.SetActive(false);
        d.current_total_card_on_board = 0;
        d.current_total_padlock_hp_on_board = 0;
        d.Check_how_many_card_remain_on_board();
        d.Show_end_screen(true);
        Assert.True(Host.RunUntil(() => choosing, 900), "the count-up never ended");

        var saved = Saved();
        Assert.Equal(1, saved.MaxLevel);
        // Stars are stored from index 0, so level 1 is entry 0.
        Assert.Equal(DataManager.LastStar, saved.levelStars[0]);
        Assert.Equal(DataManager.Data.Golds, saved.Golds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_win_with_cards_left_in_the_stock_is_on_disk_with_its_stars_and_reward_as_the_ending_is_decided(int doubleCredits)
    {
        // The bot taps until the ending is decided and returns then, before the leftover stock and the count-up play.
        var bot = new Bot(Host);
        BotGame? won = null;
        int gold = 0;
        // A given seed need not end in a win with stock left, so up to ten are tried. The credits
        // are set again for each try because a win uses one up, and the gold is read straight
        // after the play, before the count-up runs.
        for (int seed = 1; seed <= 10 && won == null; seed++)
        {
            DataManager.Data.DoubleCredit = doubleCredits;
            var g = bot.Play(4, seed);
            gold = DataManager.Data.Golds;
            if (g.Won && Deck.stock_container_!.currCount > 0) won = g;
        }
        Assert.NotNull(won);
        var d = Deck;
        var atDecision = Saved();
        Assert.Equal(4, atDecision.MaxLevel);
        Assert.InRange(atDecision.levelStars[3], 1, 3);
        // A win takes one double credit and stops at zero: 2 becomes 1, and 0 stays 0.
        Assert.Equal(Math.Max(0, doubleCredits - 1), atDecision.DoubleCredit);
        Assert.Equal(gold, atDecision.Golds);
        // The counter has not shown the reward yet.
        Assert.NotEqual(deck.FormatCoins(gold), d.score_text!.Text);

        bool choosing = false;
        Screen.Choosing += () => choosing = true;
        Assert.True(Host.RunUntil(() => choosing, 1200), "the count-up never ended");
        // Running on past the choice gives a late payment or an unfinished counter the chance to
        // show up in the checks below.
        Host.RunSeconds(1.5);

        // The leftover stock and the count-up showed what was credited and paid nothing more.
        Assert.Equal(atDecision.levelStars[3], DataManager.LastStar);
        Assert.Equal(gold, DataManager.Data.Golds);
        Assert.Equal(deck.FormatCoins(gold), d.score_text.Text);
    }

    [Fact]
    public void Paid_five_cards_are_on_disk_at_once()
    {
        var d = StartLevel(1);
        File.Delete(SavePath);
        DataManager.Data.Golds = 5000;
        // With no free use left and the VIP one marked as used, the call has to charge the fee.
        DataManager.Data.FreeFiveCard = 0;
        d.playScene!.VipFiveCardsUsed = true;
        // Read before the purchase, since the fee grows from one calculation to the next.
        int fee = DataManager.MoreCardFee;

        d.FreeFiveCard();

        Assert.Equal(5000 - fee, Saved().Golds);
    }

    [Fact]
    public void Every_scene_change_saves_and_the_launcher_never_writes_a_blank_record()
    {
        DataManager.Data.Golds = 777;
        SceneManager.LoadScene(GameScenes.AreaScene(1));
        Frame();
        Assert.Equal(777, Saved().Golds);

        File.Delete(SavePath);
        // A blank record stands in memory when the launcher loads. Saving it there would overwrite
        // the player's progress, so no file may appear.
        DataManager.Data = new DataInfo();
        SceneManager.LoadScene(GameScenes.Launcher);
        Frame();
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_told_once_and_play_goes_on()
    {
        // A folder in the way of the temporary file fails every write, as a full or read-only disk does.
        Directory.CreateDirectory(SavePath + ".tmp");
        DataManager.Save();
        DataManager.Save();

        Assert.Contains("Progress cannot be saved", NoticeLine.Showing);
        Assert.Equal(1, ToldLines);
        // Two failed saves gave one notice. Once its reading time is over the line must be empty,
        // which also shows that no second notice was waiting.
        Host.RunSeconds(NoticeLine.SecondsFor(NoticeLine.Showing!) + 1);
        Assert.Null(NoticeLine.Showing);
    }

    [Fact]
    public void An_unreadable_save_without_a_backup_tells_where_its_copy_is()
    {
        // The reset comes first so that the load reads the three bytes on disk and does not go on
        // with the record already in memory.
        DataManager.Reset();
        File.WriteAllBytes(SavePath, new byte[] { 1, 2, 3 });

        LoadNow();

        var aside = Assert.Single(SetAside());
        Assert.Contains(aside, NoticeLine.Showing);
        Assert.Equal(1, ToldLines);
    }

    [Fact]
    public void The_notice_of_an_unreadable_save_shows_the_whole_path_of_its_copy_long_enough_to_read()
    {
        // A data folder deep enough that its path is wider than the screen.
        var deep = Path.Combine(Dir, string.Join('/', Enumerable.Repeat("a-rather-long-folder-name", 5)));
        Directory.CreateDirectory(deep);
        AppPaths.SetPersistentDataPath(deep);
        DataManager.Reset();
        // The path comes from DataManager because the fixture's own SavePath still points into
        // Dir, not into the deep folder.
        File.WriteAllBytes(DataManager.SavePath, new byte[] { 1, 2, 3 });

        LoadNow();
        Frame();

        var aside = Assert.Single(Directory.GetFiles(deep, "*.unreadable-*"));
        var text = NoticeLine.ShowingText!;
        var lines = text.Lines;
        Assert.True(lines.Count > 1, "the line did not wrap");
        // Wrapping may split the path, so the lines are joined again before searching. That works
        // only if wrapping drops no character of the path.
        Assert.Contains(aside, string.Concat(lines));
        Assert.All(lines, l => Assert.True(Engine.Assets.Device.MeasureText(l, text.FontSize, text.Font).X <= text.RectTransform.Width + 0.5f, l));
        // The first line needs one font size and each further line one LineSpacing more: three
        // lines at a spacing of 1.2 need 3.4 font sizes.
        Assert.True(text.RectTransform.Height >= text.FontSize * (1 + (lines.Count - 1) * text.LineSpacing), "the lines are cut off");
        // Read at ten characters a second.
        Host.RunSeconds(NoticeLine.Showing!.Length / 10.0 - 1);
        Assert.NotNull(NoticeLine.Showing);
        Host.RunSeconds(2);
        Assert.Null(NoticeLine.Showing);
    }
}
