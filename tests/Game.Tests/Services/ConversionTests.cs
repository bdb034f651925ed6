/*
 * Checks which conversion events are sent as the counters grow, and how those counters are kept in
 * "conversion.save". Events are read from an EventLog in the service locator; the counters live in
 * the static ConversionManager.Data, which is reset around each test. The file is reached mostly
 * through DataManager.Save and Load, as in the running game, and is compared with a byte sequence
 * written by hand in Expected. Damaged files and a failed write must leave the counters and the
 * earlier file as they were.
 */
using System.Formats.Nrbf;
using System.Text;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Services;
using Game.Services.Analytics;

namespace Game.Tests.Services;

/// <summary>Conversion milestones and the "conversion.save" file.</summary>
public sealed class ConversionTests : GameFixture
{
    readonly EventLog events = new();

    public ConversionTests()
    {
        ConversionManager.Reset();
        GameApp.Wire();
        ServiceLocator.AddService<IAnalyticsManager>(events);
    }

    public override void Dispose()
    {
        ConversionManager.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Built anew from the log at each read, so it follows events.Sent.Clear() and later sends.
    /// </summary>
    List<string> Names => events.Sent.Select(e => e.Name).ToList();

    [Fact]
    public void Watched_videos_send_a_milestone_at_1_2_5_10_and_20_and_the_plain_event_every_time()
    {
        var milestones = new List<int>();
        // Runs one past the last milestone, to show that video 21 sends the plain event alone.
        for (int n = 1; n <= 21; n++)
        {
            // Empties the log each round, so that one name means a plain event and two mean a
            // milestone: n = 5 gives the plain event and then conversion_watched_ad_5_times.
            events.Sent.Clear();
            ConversionManager.TrackWatchAd();
            Assert.Equal("conversion_watched_ad", Names[0]);
            if (Names.Count == 2)
            {
                Assert.Equal($"conversion_watched_ad_{n}_times", Names[1]);
                milestones.Add(n);
            }
            else Assert.Single(Names);
        }
        Assert.Equal([1, 2, 5, 10, 20], milestones);
        Assert.Equal(21, ConversionManager.Data.NumWatchAd);
    }

    /// <summary>
    /// The counts 31 and 12 go past the last milestones, 30 and 10. Unlike videos, these two have
    /// no plain event, so the whole log must equal the milestone names: 12 purchases leave just
    /// three events.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3, 5, 7, 14, 30 }, "conversion_got_daily_reward_day_{0}", 31)]
    [InlineData(new[] { 1, 3, 10 }, "conversion_{0}_purchased", 12)]
    public void Daily_rewards_and_purchases_send_their_milestones_only(int[] expected, string pattern, int count)
    {
        // The event pattern also decides which counter is driven, so a new row needs "daily" in
        // its pattern exactly when it is about daily rewards.
        bool daily = pattern.Contains("daily");
        for (int n = 0; n < count; n++)
        {
            if (daily) ConversionManager.TrackGotDailyReward();
            else ConversionManager.TrackPurchase();
        }
        Assert.Equal(expected.Select(n => string.Format(pattern, n)), Names);
        Assert.Equal(count, daily ? ConversionManager.Data.DailyRewardDay : ConversionManager.Data.NumPurchase);
    }

    [Fact]
    public void The_single_conversions_have_their_names()
    {
        DataManager.Data.CurrentLevel = 37;
        ConversionManager.TrackCompleteLevel();
        // Called twice at the same level on purpose: the event is sent again rather than once per
        // level. Its name takes the level at the moment of the call, hence 1234 at the end.
        ConversionManager.TrackCompleteLevel();
        ConversionManager.TrackBoughtBooster("booster_clear");
        ConversionManager.TrackVisitedIapShopDialog();
        ConversionManager.TrackClickedAd();
        ConversionManager.TrackShowdNotEnoughCoinDialog();
        ConversionManager.TrackShowInterstitial();
        ConversionManager.TrackClickedInterstitial();
        ConversionManager.TrackClickedBanner();
        DataManager.Data.CurrentLevel = 1234;
        ConversionManager.TrackCompleteLevel();
        Assert.Equal([
            "conversion_complete_level_37", "conversion_complete_level_37", "conversion_bought_booster_booster_clear",
            "conversion_visited_iap_shop_dialog", "conversion_clicked_ad", "conversion_showed_dialog_not_enough_coin",
            "conversion_show_interstitial", "conversion_clicked_interstitial", "conversion_clicked_banner",
            "conversion_complete_level_1234",
        ], Names);
        Assert.All(events.Sent, e => Assert.Empty(e.Parameters));
    }

    /// <summary>
    /// Builds the file the game must write for the given counters. It does not use the game's own
    /// writer, so a mistake there cannot hide in the expectation. BinaryWriter puts integers in
    /// little-endian order and a length before each string, so a changed name shifts everything
    /// after it.
    /// </summary>
    static byte[] Expected(int watched, int daily, int purchases)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)12); w.Write(2); w.Write("Solitaire.Game, Version=1.0.2.20, Culture=neutral, PublicKeyToken=null");
        w.Write((byte)5); w.Write(1); w.Write("ConversionData"); w.Write(3);
        // A reader finds the counters by these exact texts, angle brackets included; the test
        // below passes the same strings to GetInt32.
        w.Write("<NumWatchAd>k__BackingField");
        w.Write("<DailyRewardDay>k__BackingField");
        w.Write("<NumPurchase>k__BackingField");
        w.Write((byte)0); w.Write((byte)0); w.Write((byte)0);
        w.Write((byte)8); w.Write((byte)8); w.Write((byte)8);
        w.Write(2);
        // The values follow the order in which the names were written above. Swapping two would
        // still give a readable file, but with the counters exchanged.
        w.Write(watched); w.Write(daily); w.Write(purchases);
        w.Write((byte)11);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void The_file_holds_the_standard_record_sequence_byte_for_byte_and_a_standard_reader_reads_it()
    {
        // The values are picked to expose mistakes: -3 tests the sign, and 0x01020304 has four
        // different bytes, stored as 04 03 02 01, so a wrong byte order shows.
        ConversionManager.Data = new ConversionData { NumWatchAd = 7, DailyRewardDay = -3, NumPurchase = 0x01020304 };
        DataManager.Save();
        var path = Path.Combine(Dir, "conversion.save");
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(Expected(7, -3, 0x01020304), bytes);

        // The second check uses the .NET decoder, so the bytes are shown to be readable by
        // something other than the game.
        var record = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal("ConversionData", record.TypeName.FullName);
        Assert.Equal("Solitaire.Game", record.TypeName.AssemblyName!.Name);
        Assert.Equal(7, record.GetInt32("<NumWatchAd>k__BackingField"));
        Assert.Equal(-3, record.GetInt32("<DailyRewardDay>k__BackingField"));
        Assert.Equal(0x01020304, record.GetInt32("<NumPurchase>k__BackingField"));
        // Saving goes through a temporary file beside the real one, which must be gone after a
        // successful save.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Counters_made_before_a_restart_count_on_after_it()
    {
        ConversionManager.TrackWatchAd();
        ConversionManager.TrackWatchAd();
        ConversionManager.TrackWatchAd();
        ConversionManager.TrackWatchAd();
        DataManager.Save();

        // Plays the restart: the counters in memory are dropped, so the 4 read below can only come
        // from the file. The next video is then the fifth and sends its milestone.
        ConversionManager.Reset();
        DataManager.Load(null);
        Assert.Equal(4, ConversionManager.Data.NumWatchAd);
        events.Sent.Clear();
        ConversionManager.TrackWatchAd();
        Assert.Equal(["conversion_watched_ad", "conversion_watched_ad_5_times"], Names);
    }

    [Fact]
    public void Without_a_file_the_counters_stay_and_the_first_save_creates_it()
    {
        ConversionManager.Data.NumPurchase = 2;
        // With no file to read, Load must leave the value already in memory alone instead of
        // setting it to zero.
        DataManager.Load(null);
        Assert.Equal(2, ConversionManager.Data.NumPurchase);
        DataManager.Save();
        Assert.True(File.Exists(Path.Combine(Dir, "conversion.save")));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("cut")]
    [InlineData("other class")]
    public void A_file_that_does_not_hold_the_counters_is_logged_and_start_up_goes_on(string kind)
    {
        var path = Path.Combine(Dir, "conversion.save");
        var good = Expected(5, 5, 5);
        byte[] bytes = kind switch
        {
            "garbage" => Encoding.ASCII.GetBytes("not a record"),
            "cut" => good[..(good.Length - 6)],
            _ => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("ConversionData", "ConversionDatX")),
        };
        File.WriteAllBytes(path, bytes);
        // Differs from the 5 in the file, so finding 1 afterwards shows that nothing was taken
        // over, not even from a file that is readable at first. The load callback must still come,
        // exactly once.
        ConversionManager.Data.NumWatchAd = 1;
        int called = 0;
        DataManager.Load(() => called++);
        Assert.Equal(1, called);
        Assert.Equal(1, ConversionManager.Data.NumWatchAd);
        Assert.Contains(Errors, e => e.Contains("conversion.save"));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_whole()
    {
        ConversionManager.Data.NumWatchAd = 3;
        ConversionManager.Save();
        var path = Path.Combine(Dir, "conversion.save");
        var before = File.ReadAllBytes(path);
        // A directory with the temporary file's name makes it impossible to create that file, so
        // Save fails before it touches the previous one. The exception reaches the caller of
        // ConversionManager.Save.
        Directory.CreateDirectory(path + ".tmp");
        ConversionManager.Data.NumWatchAd = 4;
        Assert.ThrowsAny<Exception>(ConversionManager.Save);
        Assert.Equal(before, File.ReadAllBytes(path));
        Directory.Delete(path + ".tmp");
    }
}
