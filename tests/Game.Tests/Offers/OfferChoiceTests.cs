/*
 * Checks which special offer is chosen and what happens to remote tables that are out of range.
 * The first class calls OfferRules with plain values, then asks PopupOfferScript under a clock the
 * test has set. The second passes JSON through DataManager.FetchRemoteConfigData and expects the
 * built-in table and one warning. Everything works on DataManager's static data, so the clock and
 * the player must be in place before an offer is asked for.
 */
using Game.Foundation.Data;
using Game.Foundation.Timing;
using Game.Services.Offers;

namespace Game.Tests.Offers;

public sealed class OfferChoiceTests : GameFixture
{
    /// <summary>
    /// Looked up at every use, so after a reset and a new load it gives the newly loaded data.
    /// </summary>
    static DataInfo D => DataManager.Data;

    /// <summary>
    /// A scheduled offer wins even with 0 coins. Without one, 0 or 999 coins give 1, whatever was
    /// taken. With 50,000 coins the starter, 0, comes first, and then the first winner offer that
    /// is open and not taken: level 150 gives 5, level 75 gives 6, level 25 gives 7, and level 19
    /// gives -1.
    /// </summary>
    [Theory]
    // scheduled, coins, highest level won, taken: starter, astounding, amazing, awesome -> offer
    [InlineData(-1, 0, 0, false, false, false, false, 1)]
    [InlineData(-1, 999, 0, true, true, true, true, 1)]
    [InlineData(-1, 50_000, 0, false, false, false, false, 0)]
    [InlineData(-1, 50_000, 75, true, false, false, false, 6)]
    [InlineData(-1, 50_000, 150, true, false, false, false, 5)]
    [InlineData(-1, 50_000, 150, true, true, false, false, 6)]
    [InlineData(-1, 50_000, 150, true, true, true, false, 7)]
    [InlineData(-1, 50_000, 25, true, false, false, false, 7)]
    [InlineData(-1, 50_000, 19, true, false, false, false, -1)]
    [InlineData(-1, 50_000, 150, true, true, true, true, -1)]
    [InlineData(2, 0, 0, false, false, false, false, 2)]
    [InlineData(4, 50_000, 150, true, true, true, true, 4)]
    public void The_offer_follows_the_schedule_then_coins_then_the_starter_then_the_winner_gates(
        int scheduled, int coins, int maxLevel, bool starter, bool astounding, bool amazing, bool awesome, int expected)
    {
        // The player stands one level above the highest level won, so 0 won means level 1.
        Player(level: maxLevel + 1, maxLevel: maxLevel, golds: coins);
        D.HadBuyStarter = starter;
        D.HadBuyAstounding = astounding;
        D.HadBuyAmazing = amazing;
        D.HadBuyAwesome = awesome;
        // The last argument is worked out from the player's coins, so the player has to be set up
        // before this call.
        Assert.Equal(expected, OfferRules.GetCurrentPopupOfferIndex(D, DataManager.scheduleConfig, scheduled,
            DataManager.IsNotEnoughCoinsForLastestLevel()));
    }

    /// <summary>
    /// The fourth case shows what comparing as text means: " 1" with its space is not the day "1".
    /// </summary>
    [Theory]
    [InlineData("3,5,7", 5, true)]
    [InlineData("3,5,7", 4, false)]
    [InlineData("1", 1, true)]
    [InlineData(" 1", 1, false)]
    [InlineData("", 1, false)]
    public void Week_days_are_compared_as_text(string days, int today, bool expected) =>
        Assert.Equal(expected, OfferRules.IsOnDayOfWeek(days, today));

    int Due()
    {
        // The caller sets the clock first; the player is made under that time.
        Player();
        return PopupOfferScript.Instance.GetSchedulePopupOfferActived();
    }

    [Fact]
    public void A_Tuesday_evening_brings_offer_2_with_five_hours_left_counting_down()
    {
        SetLocal(new DateTime(2026, 5, 5, 18, 0, 0));
        Assert.Equal(2, Due());
        var popup = PopupOfferScript.Instance;
        popup.ActivePopupOffer(2);
        // The window closes at 23:00, so at 18:00 there are 18,000 seconds left.
        Assert.Equal(5 * 3600, popup.timeRemain);
        // Slightly over one second, so that exactly one step of the countdown has passed: 17,999
        // seconds, or 04:59:59.
        Seconds(1.05);
        Assert.Equal(5 * 3600 - 1, popup.timeRemain);
        Assert.Equal("04:59:59", Epoch.GetTimeStringHHMMSS(popup.timeRemain));
    }

    /// <summary>
    /// The evening window runs from 17:00:00 to 23:00:00, so 16:59:59 is a second too early and
    /// 23:00:01 a second too late. 3 May 2026 is a Sunday, which brings offer 4.
    /// </summary>
    [Theory]
    [InlineData(2026, 5, 5, 23, 0, 0, 2)]
    [InlineData(2026, 5, 5, 23, 0, 1, -1)]
    [InlineData(2026, 5, 5, 16, 59, 59, -1)]
    // Wednesday and Friday evenings would be slot 1's offer 3, which the schedule never brings.
    [InlineData(2026, 5, 6, 18, 0, 0, -1)]
    [InlineData(2026, 5, 8, 18, 0, 0, -1)]
    [InlineData(2026, 5, 3, 18, 0, 0, 4)]
    public void The_window_includes_its_end_and_offer_3_is_never_due(int y, int mo, int d, int h, int mi, int s, int expected)
    {
        SetLocal(new DateTime(y, mo, d, h, mi, s));
        Assert.Equal(expected, Due());
    }

    [Fact]
    public void The_day_of_the_week_is_the_universal_one()
    {
        // Eight hours behind, 18:00 local is 02:00 universal on the next day. The hours of the
        // window are still the local ones, since 02:00 would lie outside it; only the weekday is
        // universal.
        var minus8 = TimeZoneInfo.CreateCustomTimeZone("Test-8", TimeSpan.FromHours(-8), "Test-8", "Test-8");
        // Local Friday 18:00 is Saturday (7) in universal time: slot 0's days.
        SetLocal(new DateTime(2026, 5, 8, 18, 0, 0), minus8);
        Assert.Equal(2, Due());
        // Local Tuesday 18:00 is already Wednesday in universal time.
        SetLocal(new DateTime(2026, 5, 5, 18, 0, 0), minus8);
        Assert.Equal(-1, Due());
    }

    [Fact]
    public void A_slot_taken_today_stays_taken_and_returns_on_a_later_day()
    {
        SetLocal(new DateTime(2026, 5, 5, 18, 0, 0));
        LoadNow();
        // A slot is marked as taken with the date of the day, not with a flag, so that the mark
        // can run out.
        D.HadBuySchedulePopup[0] = Epoch.CurrentSecondsOfDateOnly;
        Assert.Equal(-1, PopupOfferScript.Instance.GetSchedulePopupOfferActived());
        // Saved so that the load after the reset reads the mark back and has to deal with an old
        // date.
        DataManager.Save();

        // Thursday, two days on, is again one of slot 0's days, so only the old mark could keep
        // the offer away.
        SetLocal(new DateTime(2026, 5, 7, 18, 0, 0));
        DataManager.Reset();
        LoadNow();
        Assert.Equal(0, D.HadBuySchedulePopup[0]);
        Assert.Equal(2, PopupOfferScript.Instance.GetSchedulePopupOfferActived());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    [InlineData(100)]
    public void An_index_outside_the_table_ends_any_offer(int index)
    {
        var popup = PopupOfferScript.Instance;
        // An offer is made active first, so that the check at the end sees it being switched off.
        popup.ActivePopupOffer(1);
        Assert.True(popup.IsPopupActive);
        popup.ActivePopupOffer(index);
        Assert.False(popup.IsPopupActive);
    }
}

public sealed class OfferConfigTests : GameFixture
{
    static string Json(object o) => System.Text.Json.JsonSerializer.Serialize(o);

    /// <summary>
    /// Answers the one key with the JSON and every other key with null, so a test changes a single
    /// table.
    /// </summary>
    void Fetch(string key, string json) => DataManager.FetchRemoteConfigData(k => k == key ? json : null);

    [Fact]
    public void A_shop_table_shorter_than_six_falls_back_to_the_built_in_one()
    {
        // Only packageReward is one short, with 5 entries; the other lists have their six.
        Fetch("shop_offer", Json(new
        {
            packageReward = new[] { 1, 2, 3, 4, 5 }, offerCoinReward = new[] { 1, 2, 3, 4, 5, 6 }, offerUndoReward = new[] { 1, 2, 3, 4, 5, 6 },
            offerFiveCardReward = new[] { 1, 2, 3, 4, 5, 6 }, offerTicketReward = new[] { 1, 2, 3, 4, 5, 6 }, offerWildCardReward = new[] { 1, 2, 3, 4, 5, 6 },
        }));
        Assert.Equal(new[] { 15000, 50000, 85000, 220000, 390000, 900000 }, DataManager.shopConfig.packageReward);
        Assert.Single(Warnings("packageReward has 5 entries"));
    }

    /// <summary>
    /// The six packs are numbered 0 to 5, so 6 is one past the end and -1 one before the start.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_popup_offer_based_on_no_pack_falls_back_to_the_built_in_table(int badBase)
    {
        // Starts from the built-in table, so that the bad base in entry 3 is its only fault.
        var c = Game.Foundation.Config.DataConfigManager.ParseConfig<Game.Foundation.Config.DataConfigManager.PopupOfferConfig>(
            Game.Foundation.Config.DataConfigManager.GetDefaultPopupOfferConfig())!;
        c.popupOfferBase![3] = badBase;
        // A harmless change that serves as a marker: reading 15000 at the end shows that the whole
        // table was replaced, not just the bad entry.
        c.popupCoinReward![0] = 1;
        // System.Text.Json leaves out fields unless IncludeFields is set.
        Fetch("popup_offer", System.Text.Json.JsonSerializer.Serialize(c, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        Assert.Equal(4, DataManager.popupConfig.popupOfferBase![3]);
        Assert.Equal(15000, DataManager.popupConfig.popupCoinReward![0]);
        Assert.Single(Warnings("popupOfferBase entry 3"));
    }

    [Fact]
    public void A_negative_scheduled_offer_falls_back_to_the_built_in_schedule()
    {
        // Entry 1 holds the one negative offer; the built-in schedule has 3 in that place.
        Fetch("schedule_offer", """{"popupOfferId":[2,-3,4],"popupBegin":["17:00","17:00","17:00"],"popupDura":[1,1,1],"weekDays":["1","1","1"],"astoundingFactory":9,"amazingFactory":6,"awesomeFactory":3}""");
        Assert.Equal(new[] { 2, 3, 4 }, DataManager.scheduleConfig.popupOfferId);
        Assert.Single(Warnings("popupOfferId entry 1 is -3"));
    }
}
