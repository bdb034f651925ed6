/*
 * Feeds JSON text to DataManager.FetchRemoteConfigData through a lookup function and checks the
 * configuration records it leaves on DataManager. A test usually starts from a full set of
 * built-in JSON, spoils or replaces an entry, fetches, and then reads the static records and the
 * logged warnings. Comparison is by text: the records are serialized again and must give back the
 * built-in JSON. The key list and the record list are matched by position, so they have to change
 * together.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using static Game.Foundation.Config.DataConfigManager;
using Game.Foundation.Config;
using Game.Foundation.Data;

namespace Game.Tests.Foundation;

public class ConfigTests : GameFixture
{
    public ConfigTests()
    {
        SetLocal(new DateTime(2024, 3, 15, 12, 0, 0));
    }

    /// <summary>
    /// The order matters twice: it is the order in which the fetch asks for its keys, and the
    /// position of a key here is the position of its record in Records().
    /// </summary>
    static readonly string[] Keys =
        { "data_config", "lucky_wheel", "shop_offer", "popup_offer", "schedule_offer", "daily_reward", "ads_config", "vip_config" };

    /// <summary>
    /// Builds a new dictionary at each call, so a test can overwrite entries without touching what
    /// another call returns.
    /// </summary>
    static Dictionary<string, string> Defaults() => new()
    {
        ["data_config"] = GetDefaultDataConfig(),
        ["lucky_wheel"] = GetDefaultLuckyWheelConfig(),
        ["shop_offer"] = GetDefaultShopOfferConfig(),
        ["popup_offer"] = GetDefaultPopupOfferConfig(),
        ["schedule_offer"] = GetDefaultSchedulePopupOffer(),
        ["daily_reward"] = GetDefaultDailyReward(),
        ["ads_config"] = GetDefaultAdsConfig(),
        ["vip_config"] = GetDefaultVipConfig(),
    };

    /// <summary>
    /// IncludeFields is needed because the records keep their values in public fields, which
    /// System.Text.Json leaves out by default.
    /// </summary>
    static string Json(object record) => JsonSerializer.Serialize(record, record.GetType(), new JsonSerializerOptions { IncludeFields = true });

    /// <summary>
    /// The array holds the instances that are current at the time of the call, so take it after the
    /// fetch; a fetch may put new instances in their place.
    /// </summary>
    static object[] Records() => new object[]
    {
        DataManager.dataConfig, DataManager.luckyConfig, DataManager.shopConfig, DataManager.popupConfig,
        DataManager.scheduleConfig, DataManager.dailyReward, DataManager.adsConfig, DataManager.vipConfig,
    };

    /// <summary>
    /// A key missing from the dictionary is answered with null instead of an exception.
    /// </summary>
    static void Fetch(Dictionary<string, string> remote) => DataManager.FetchRemoteConfigData(k => remote.GetValueOrDefault(k));

    [Fact]
    public void With_no_remote_values_every_record_equals_its_default_table()
    {
        var defaults = Defaults();
        var asked = new List<string>();
        // The lookup answers with the built-in JSON itself, so the values pass through parsing and
        // must serialize back to the same text. It also notes the keys, which shows that they are
        // asked for once and in order.
        DataManager.FetchRemoteConfigData(k => { asked.Add(k); return defaults[k]; });

        Assert.Equal(Keys, asked);
        var records = Records();
        for (int i = 0; i < Keys.Length; i++) Assert.Equal(defaults[Keys[i]], Json(records[i]));

        var c = DataManager.dataConfig;
        // The loop above takes both sides from the same tables and would still pass if a default
        // changed, so the literals from here on pin chosen values.
        Assert.Equal((12, 190, 13000, 3, 3), (c.totalFactory, c.totalLevel, c.beginGold, c.beginBooster, c.minLevelUndo));
        Assert.Equal(new[] { 1000, 1500, 2000, 2500, 3000 }, c.playCost);
        Assert.Equal(new[] { 500, 1000, 2000, 2500, 3500, 4000, 5000, 5500 }, c.wildCardCost);
        Assert.Equal(new[] { 43f, 77f, 100f }, c.starPoints);
        Assert.Equal(new[] { 0, 0, 0, 50, 70 }, c.replayEasyHardnessPercent);
        Assert.Equal(98, DataManager.luckyConfig.normal_percent!.Sum());
        Assert.Equal(100, DataManager.luckyConfig.super_percent!.Sum());
        Assert.Equal(new[] { 7, 1 }, DataManager.luckyConfig.super_value5);
        Assert.Equal(new[] { 5, 10, 15, 35, 50, 80 }, DataManager.shopConfig.offerUndoReward);
        Assert.Equal("Astounding Winner Offer", DataManager.popupConfig.popupOfferName![5]);
        Assert.All(DataManager.popupConfig.HashAsset!, h => Assert.Matches("^[0-9a-f]{32}$", h));
        Assert.Equal(new[] { "3,5,7", "4,6", "1" }, DataManager.scheduleConfig.weekDays);
        Assert.Equal(2f, DataManager.dailyReward.hourlyMultiply);
        Assert.Equal((2, 4), (DataManager.vipConfig.multiply_result_coins, DataManager.vipConfig.multiply_result_coins_ads));
        Assert.Matches("^[0-9a-f]{8}$", DataManager.adsConfig.iron_app_id);
    }

    [Fact]
    public void Default_json_writes_every_field_in_declared_order_under_its_own_name()
    {
        foreach (var (type, json) in new (Type, string)[]
        {
            (typeof(DataConfig), GetDefaultDataConfig()), (typeof(LuckyWheelConfig), GetDefaultLuckyWheelConfig()),
            (typeof(PopupOfferConfig), GetDefaultPopupOfferConfig()), (typeof(DataConfigManager.AdsConfig), GetDefaultAdsConfig()),
        })
        {
            var names = JsonNode.Parse(json)!.AsObject().Select(kv => kv.Key);
            // Sequences are compared position by position, so a moved field fails as well as a
            // missing one. This leans on reflection returning fields in declared order, which .NET
            // does in practice but does not promise.
            Assert.Equal(type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name), names);
        }
        // The field name doubles as the JSON key, so this spelling is part of the format.
        Assert.Contains("\"admod_ad_banner_pause_android_id\"", GetDefaultAdsConfig());
    }

    [Fact]
    public void A_remote_record_replaces_the_whole_default_and_ignores_unknown_members()
    {
        var remote = Defaults();
        remote["vip_config"] = "{\"multiply_result_coins\":3,\"not_a_field\":[1,2]}";
        remote["data_config"] = "{\"beginGold\":500}";
        Fetch(remote);

        Assert.Equal(3, DataManager.vipConfig.multiply_result_coins);
        // The remote text has no such member, so it reads 0 and not the built-in 4: the record is
        // replaced as a whole, not merged with the default.
        Assert.Equal(0, DataManager.vipConfig.multiply_result_coins_ads);
        Assert.Equal(500, DataManager.dataConfig.beginGold);
        Assert.Equal(0, DataManager.dataConfig.totalLevel);
        Assert.Null(DataManager.dataConfig.playCost);
        Assert.Null(DataManager.dataConfig.socketUrl);
        Assert.Empty(Warnings("Remote configuration"));
    }

    [Fact]
    public void New_records_hold_zeros_and_absent_arrays()
    {
        // Defaults live in the JSON tables, not in field initializers, so a record made with new
        // is blank until something is parsed.
        var r = new DataConfig();
        Assert.Equal(0, r.totalLevel);
        Assert.Null(r.playCost);
        Assert.Null(ParseConfig<VipConfig>(""));
        Assert.Null(ParseConfig<VipConfig>(null));
    }

    /// <summary>
    /// The cases cover broken syntax, a wrong root type, a wrong member type, a fraction for an
    /// integer and a trailing comma. A partly good value is refused whole: in the last case the 3
    /// for beginGold must not be applied.
    /// </summary>
    [Theory]
    [InlineData("vip_config", "")]
    [InlineData("vip_config", "not json")]
    [InlineData("data_config", "{")]
    [InlineData("data_config", "null")]
    [InlineData("lucky_wheel", "[1,2]")]
    [InlineData("shop_offer", "42")]
    [InlineData("vip_config", "{\"multiply_result_coins\":\"three\"}")]
    [InlineData("vip_config", "{\"multiply_result_coins\":1.5}")]
    [InlineData("data_config", "{\"playCost\":[1,\"x\"]}")]
    [InlineData("data_config", "{\"beginGold\":3,}")]
    public void A_bad_remote_value_keeps_the_built_in_record_with_one_log_line(string key, string bad)
    {
        var defaults = Defaults();
        var remote = Defaults();
        remote[key] = bad;
        remote["daily_reward"] = "{\"dailyQuestWin\":9}"; // the other keys still apply
        Fetch(remote);

        var records = Records();
        Assert.Equal(defaults[key], Json(records[Array.IndexOf(Keys, key)]));
        Assert.Equal(9, DataManager.dailyReward.dailyQuestWin);
        // The first check finds the line that names the key; the second shows it is the sole one,
        // so the other seven keys were taken silently.
        Assert.Single(Warnings($"\"{key}\""));
        Assert.Single(Warnings("Remote configuration"));
    }

    [Fact]
    public void A_failing_service_keeps_the_built_in_records()
    {
        DataManager.FetchRemoteConfigData(_ => throw new InvalidOperationException("service down"));
        Assert.Equal(GetDefaultDataConfig(), Json(DataManager.dataConfig));
        // One warning for each of the eight keys shows that a lookup that throws does not stop the
        // keys after it.
        Assert.Equal(8, Warnings("service down").Count);
    }
}
