using System.Text.Json;
using Engine;
using static Game.Foundation.Config.DataConfigManager;
using Game.Foundation.Config;

namespace Game.Foundation.Data;

public static partial class DataManager
{
    // Built-in defaults until the start-up fetch replaces them, so no reader ever meets an absent record.
    public static DataConfig dataConfig = NewDefaultDataConfig();
    public static LuckyWheelConfig luckyConfig = NewDefaultLuckyWheelConfig();
    public static ShopOfferConfig shopConfig = NewDefaultShopOfferConfig();
    public static PopupOfferConfig popupConfig = NewDefaultPopupOfferConfig();
    public static SchedulePopupOffer scheduleConfig = NewDefaultSchedulePopupOffer();
    public static DailyReward dailyReward = NewDefaultDailyReward();
    public static DataConfigManager.AdsConfig adsConfig = NewDefaultAdsConfig();
    public static VipConfig vipConfig = NewDefaultVipConfig();

    /// <summary>Replaces the eight records by the remote configuration's text under each key (the remote value
    /// when there is one, else the default handed to the service). A key whose text is empty or not JSON of its
    /// record keeps the built-in default, with one log line.</summary>
    public static void FetchRemoteConfigData(Func<string, string?> getString)
    {
        dataConfig = Fetch(getString, "data_config", NewDefaultDataConfig);
        luckyConfig = Fetch(getString, "lucky_wheel", NewDefaultLuckyWheelConfig);
        shopConfig = Fetch(getString, "shop_offer", NewDefaultShopOfferConfig);
        popupConfig = Fetch(getString, "popup_offer", NewDefaultPopupOfferConfig);
        scheduleConfig = Fetch(getString, "schedule_offer", NewDefaultSchedulePopupOffer);
        dailyReward = Fetch(getString, "daily_reward", NewDefaultDailyReward);
        adsConfig = Fetch(getString, "ads_config", NewDefaultAdsConfig);
        vipConfig = Fetch(getString, "vip_config", NewDefaultVipConfig);
        CheckOfferConfigs();
    }

    /// <summary>The eight records from the SDK's remote-configuration service.</summary>
    public static void FetchRemoteConfigData(QV.IRemoteConfigManager service) => FetchRemoteConfigData(service.GetString);

    static T Fetch<T>(Func<string, string?> getString, string key, Func<T> builtIn) where T : class
    {
        string? text;
        try
        {
            text = getString(key);
        }
        catch (Exception e)
        {
            Log.Warning($"Remote configuration \"{key}\" could not be read ({e.Message}); using the built-in {typeof(T).Name}");
            return builtIn();
        }
        try
        {
            var record = ParseConfig<T>(text);
            if (record != null) return record;
            Log.Warning($"Remote configuration \"{key}\" is empty; using the built-in {typeof(T).Name}");
        }
        catch (JsonException e)
        {
            Log.Warning($"Remote configuration \"{key}\" is not a valid {typeof(T).Name} ({e.Message}); using the built-in one");
        }
        return builtIn();
    }

    static void ResetConfigs()
    {
        dataConfig = NewDefaultDataConfig();
        luckyConfig = NewDefaultLuckyWheelConfig();
        shopConfig = NewDefaultShopOfferConfig();
        popupConfig = NewDefaultPopupOfferConfig();
        scheduleConfig = NewDefaultSchedulePopupOffer();
        dailyReward = NewDefaultDailyReward();
        adsConfig = NewDefaultAdsConfig();
        vipConfig = NewDefaultVipConfig();
    }
}
