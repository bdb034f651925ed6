/*
 * Calls the operations of the analytics facade and compares what reaches the registered service:
 * event names, parameter keys in order, values and their types. Most tests register an EventLog in
 * the service locator and read back what it recorded. Those about the Firebase service or a
 * missing service first reset the locator, since the constructor has already put the log there.
 * The current level is global game data that the facade reads by itself, so the constructor fixes
 * it at 23 and the expected texts rely on that.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Services;
using Game.Services.Analytics;

namespace Game.Tests.Services;

/// <summary>Each operation of the analytics facade: its events, their keys in order and their values.</summary>
public sealed class AnalyticsCatalogueTests : GameFixture
{
    readonly EventLog events = new();

    public AnalyticsCatalogueTests()
    {
        // Some operations also send conversions, so their static counters start from zero here
        // too.
        ConversionManager.Reset();
        ServiceLocator.AddService<IAnalyticsManager>(events);
        DataManager.Data.CurrentLevel = 23;
    }

    public override void Dispose()
    {
        ConversionManager.Reset();
        base.Dispose();
    }

    static AnalyticsController A => AnalyticsController.GetInstance();

    /// <summary>
    /// Pairs an operation name with the text of what it must send. An event is its name followed by
    /// key=value pairs, and " | " separates events, so one call that sends two events gives one
    /// line with a single bar. An empty value still appears, as in "SourceType=", because the key
    /// is sent even when there is nothing to put in it. The click and interstitial events carry no
    /// Level.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { "play", "track_play Category=scene_playing Level=23 Result=play_completed stars=3 fiveCards=1 threeCards=2 wildCards=4" },
        { "watch", "track_watch Category=dialog_iap Level=23 Result=watch_show" },
        { "interstitial", "track_interstitial Category=scene_menu Result=watch_done" },
        { "click", "track_click Category=scene_menu ButtonName=Shop Button" },
        { "not enough", "track_dialog Category=scene_playing Level=23 DialogName=NotEnoughCoin Label=Undo | conversion_showed_dialog_not_enough_coin" },
        { "iap", "track_iap Category=dialog_confirm_to_play Result=iap_buy_done Level=23 SinkType=sink_coin SourceType= IapName=Play Level Value=1500" },
        { "booster", "track_booster Category=scene_playing Result=booster_used Level=23 SinkType=sink_booster SourceType= BoosterName=booster_remove Value=1" },
        { "item", "track_item Category=scene_playing Result=item_undo_used Level=23 SinkType= SourceType=source_item ItemName=free_wild_card Value=1" },
        { "reward", "track_reward Category=dialog_lucky Result=reward_claim Level=23 rewardName=lucky wheel 3 Value=1" },
        { "buy item and use", "track_iap Category=scene_playing Result=iap_buy_done Level=23 SinkType=sink_coin SourceType= IapName=free_undo Value=700"
            + " | track_item Category=scene_playing Result=item_buy_done Level=23 SinkType= SourceType=source_item ItemName=free_undo Value=1"
            + " | track_item Category=scene_playing Result=item_used Level=23 SinkType=sink_item SourceType= ItemName=free_undo Value=1" },
        { "buy booster", "track_iap Category=dialog_booster Result=iap_buy_done Level=23 SinkType=sink_coin SourceType= IapName=booster_clear Value=9000"
            + " | track_booster Category=dialog_booster Result=booster_buy_done Level=23 SinkType= SourceType=source_booster BoosterName=booster_clear Value=3" },
        { "coin rewarded", "track_iap Category=dialog_level_completed Result=iap_rewarded Level=23 SinkType= SourceType=source_coin IapName=Watch vip X4 Value=-8" },
        { "item rewarded", "track_item Category=dialog_daily_reward Result=item_rewarded Level=23 SinkType= SourceType=source_item ItemName=free_play Value=2" },
        { "booster rewarded", "track_booster Category=dialog_super_lucky Result=booster_rewarded Level=23 SinkType= SourceType=source_booster BoosterName=booster_wild_card Value=5" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_its_events_with_the_keys_in_order(string operation, string expected)
    {
        // Matches the names used in the table above. A row added there without a case here sends
        // nothing, so the comparison fails instead of passing unnoticed.
        switch (operation)
        {
            case "play": A.TrackEventPlay("scene_playing", "play_completed", 3, 1, 2, 4); break;
            // The third argument, "coin 1000", is required by the call but does not appear in the
            // event.
            case "watch": A.TrackEventWatch("dialog_iap", "watch_show", "coin 1000"); break;
            case "interstitial": A.TrackEventInterstitial("scene_menu", "watch_done"); break;
            case "click": A.TrackEventClick("scene_menu", "Shop Button"); break;
            case "not enough": A.TrackEventNotEnoughCoins("scene_playing", "Undo"); break;
            case "iap": A.TrackEventIAP("dialog_confirm_to_play", "iap_buy_done", "sink_coin", "", "Play Level", 1500); break;
            case "booster": A.TrackEventBooster("scene_playing", "booster_used", "sink_booster", "", "booster_remove", 1); break;
            case "item": A.TrackEventItem("scene_playing", "item_undo_used", "", "source_item", "free_wild_card", 1); break;
            case "reward": A.TrackEventReward("dialog_lucky", "reward_claim", "lucky wheel 3", 1); break;
            // One call sends three events in a fixed order: 700 coins paid, one free_undo gained,
            // one free_undo used.
            case "buy item and use": A.TrackEventCoinBuyItemAndUsed("scene_playing", "free_undo", 700); break;
            // The two numbers go to different events: the price 9000 is the Value of track_iap,
            // the amount 3 the Value of track_booster.
            case "buy booster": A.TrackEventCoinBuyBooster("dialog_booster", "booster_clear", 9000, 3); break;
            case "coin rewarded": A.TrackEventCoinRewarded("dialog_level_completed", "Watch vip X4", -8); break;
            case "item rewarded": A.TrackEventItemRewarded("dialog_daily_reward", "free_play", 2); break;
            case "booster rewarded": A.TrackEventBoosterRewarded("dialog_super_lucky", "booster_wild_card", 5); break;
        }
        // Writes the recorded events in the form of the table. Parameters are joined in the order
        // they were recorded, so a swapped pair of keys fails the test even when the values are
        // right.
        var text = string.Join(" | ", events.Sent.Select(e =>
            string.Join(" ", new[] { e.Name }.Concat(e.Parameters.Select(p => p.Key + "=" + p.Value)))));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Whole_numbers_go_as_integers_and_everything_else_as_text()
    {
        A.TrackEventPlay("scene_playing", "play_fail", 0, 0, 0, 0);
        // IsType wants the exact type, so a long or a number sent as text would fail. In the play
        // event only Category and Result are text; Level and the four counts are integers.
        Assert.All(events.Sent[0].Parameters, p =>
            Assert.IsType(p.Key is "Category" or "Result" ? typeof(string) : typeof(int), p.Value));
    }

    [Fact]
    public void The_level_is_read_at_each_call()
    {
        A.TrackEventClick("scene_menu", "Daily Button");
        A.TrackEventWatch("dialog_daily_reward", "watch_done", "");
        DataManager.Data.CurrentLevel = 24;
        A.TrackEventWatch("dialog_daily_reward", "watch_done", "");
        // Skip(1) drops the click event, which has no level. In the two watch events Level is the
        // second parameter, after Category, and the values 23 and 24 show that it is not kept from
        // the first call.
        Assert.Equal([23, 24], events.Sent.Skip(1).Select(e => e.Parameters[1].Value));
    }

    [Fact]
    public void Without_an_analytics_service_events_are_dropped_quietly()
    {
        // Removes the log registered by the constructor. The first call below would also send a
        // conversion, so both ways of sending are tried with no service behind them.
        ServiceLocator.Reset();
        A.TrackEventNotEnoughCoins("scene_playing", "Wild Card");
        A.TrackEventPlay("scene_playing", "play_quit", 0, 0, 0, 0);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_sdk_stand_in_gets_integers_as_64_bit_values_negatives_included()
    {
        ServiceLocator.Reset();
        var analytics = new FirebaseAnalytics();
        ServiceLocator.AddService<IAnalyticsManager>(analytics);
        int ready = 0;
        analytics.Init(() => ready++);
        // The ready callback arrives while frames run, so the test has to step them before it
        // sends anything.
        Assert.True(FrameUntil(() => ready == 1));
        A.TrackEventCoinRewarded("dailog_level_fail", "Quit Level", -250);
        // Takes the newest match, because the SDK's event list is static and may hold entries from
        // before this test.
        var sent = Platform.Firebase.FirebaseAnalytics.Events.Last(e => e.Name == "track_iap");
        Assert.Equal(["Category", "Result", "Level", "SinkType", "SourceType", "IapName", "Value"], sent.Parameters.Select(p => p!.Name));
        // The facade was given the int -250; the SDK must receive the same number as a long with
        // its sign kept. The index 6 is Value in the key order checked above.
        Assert.Equal(-250L, sent.Parameters[6]!.Value);
        Assert.Equal(23L, sent.Parameters[2]!.Value);
    }

    [Fact]
    public void A_conversion_sent_before_the_start_goes_out_at_once()
    {
        ServiceLocator.Reset();
        var analytics = new FirebaseAnalytics();
        ServiceLocator.AddService<IAnalyticsManager>(analytics);
        // Init has not been called on this service, so the event must get through without waiting
        // for it.
        ConversionManager.TrackClickedAd();
        Assert.Contains(Platform.Firebase.FirebaseAnalytics.Events, e => e.Name == "conversion_clicked_ad");
    }

    [Fact]
    public void A_failed_start_of_the_sdk_service_still_calls_back_and_later_events_are_sent()
    {
        ServiceLocator.Reset();
        // The delegate is the start step that Init runs, and here it throws. The callback must
        // come all the same, or whatever waits for analytics at start-up would hang; the exception
        // text is expected among the logged errors.
        var analytics = new FirebaseAnalytics(() => throw new InvalidOperationException("no analytics SDK"));
        ServiceLocator.AddService<IAnalyticsManager>(analytics);
        int ready = 0;
        analytics.Init(() => ready++);
        Assert.True(FrameUntil(() => ready == 1));
        A.TrackEventClick("scene_menu", "Setting Button");
        Assert.Contains(Platform.Firebase.FirebaseAnalytics.Events, e => e.Name == "track_click");
        Assert.Contains(Errors, e => e.Contains("no analytics SDK"));
    }

    [Fact]
    public void The_null_service_writes_its_debug_lines()
    {
        var lines = new List<string>();
        // A named local function, so that the same handler can be taken off again. Log.Written is
        // static, and a handler left on it would keep collecting lines from later tests.
        void Add(LogLevel level, string text) => lines.Add(text);
        Log.Written += Add;
        try
        {
            var service = new NullAnalytics();
            service.TrackEvent("track_click", new() { ["Category"] = "scene_menu", ["Value"] = 5 });
            service.TrackConversion("conversion_clicked_ad");
        }
        finally
        {
            Log.Written -= Add;
        }
        // Each parameter is followed by a line break, the last one included, which is why the
        // first text ends in one. The conversion line has none.
        Assert.Equal(["mylog_track_event: track_click - Category:scene_menu\nValue:5\n", "mylog_track_conversion: conversion_clicked_ad"], lines);
    }
}
