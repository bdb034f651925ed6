using Game.Foundation.Config;
using Game.Foundation.Data;
namespace Game.Foundation.Startup;

/// <summary>The start-up step that fills the configuration records from the SDK's remote configuration (Platform.Firebase.FirebaseRemoteConfig is the SDK stand-in).</summary>
public static class FirebaseRemoteConfig
{
    public const string AdsConfigV2Key = "ads_config_v2";

    /// <summary>The keys and default texts handed to the remote-configuration service, in order.</summary>
    public static Dictionary<string, object> BuildDefaults() => new()
    {
        ["schedule_offer"] = DataConfigManager.GetDefaultSchedulePopupOffer(),
        ["popup_offer"] = DataConfigManager.GetDefaultPopupOfferConfig(),
        ["shop_offer"] = DataConfigManager.GetDefaultShopOfferConfig(),
        ["lucky_wheel"] = DataConfigManager.GetDefaultLuckyWheelConfig(),
        ["data_config"] = DataConfigManager.GetDefaultDataConfig(),
        ["daily_reward"] = DataConfigManager.GetDefaultDailyReward(),
        ["ads_config"] = DataConfigManager.GetDefaultAdsConfig(),
        ["vip_config"] = DataConfigManager.GetDefaultVipConfig(),
        [AdsConfigV2Key] = "{}",
    };

    /// <summary>Returns at once; calls back once the records are in place.</summary>
    public static void Init(Action callback) => QV.Utils.NoAwait(async () =>
    {
        var service = new QV.FirebaseRemoteConfigManager(new QV.DefaultDataManager(), BuildDefaults());
        await service.Initialize();
        QV.ServiceLocator.Provide(service);
        DataManager.FetchRemoteConfigData(service);
        callback();
    });
}
