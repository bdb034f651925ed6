using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;

namespace Game.Services.Analytics;

/// <summary>The game's analytics service: events by name with named parameters.</summary>
public interface IAnalyticsManager
{
    /// <summary>Starts the service and calls back once; events sent before that are dropped.</summary>
    void Init(Action callback);

    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}

/// <summary>The one analytics facade; sends through the registered analytics service, or drops before start-up.</summary>
public sealed class AnalyticsController
{
    static AnalyticsController? instance;

    public static AnalyticsController GetInstance() => instance ??= new AnalyticsController();

    /// <summary>Forgets the facade (a test starting clean).</summary>
    public static void Reset() => instance = null;

    public void TrackEventBooster(string category, string result, string sinkType, string sourceType, string boosterName, int value) =>
        Send("track_booster", new()
        {
            ["Category"] = category,
            ["Result"] = result,
            ["Level"] = DataManager.Data.CurrentLevel,
            ["SinkType"] = sinkType,
            ["SourceType"] = sourceType,
            ["BoosterName"] = boosterName,
            ["Value"] = value,
        });

    public void TrackEventClick(string category, string buttonName) =>
        Send("track_click", new() { ["Category"] = category, ["ButtonName"] = buttonName });

    public void TrackEventPlay(string category, string result, int stars, int fiveCards, int threeCards, int wildCards) =>
        Send("track_play", new()
        {
            ["Category"] = category,
            ["Level"] = DataManager.Data.CurrentLevel,
            ["Result"] = result,
            ["stars"] = stars,
            ["fiveCards"] = fiveCards,
            ["threeCards"] = threeCards,
            ["wildCards"] = wildCards,
        });

    public void TrackEventItem(string category, string result, string sinkType, string sourceType, string itemName, int value) =>
        Send("track_item", new()
        {
            ["Category"] = category,
            ["Result"] = result,
            ["Level"] = DataManager.Data.CurrentLevel,
            ["SinkType"] = sinkType,
            ["SourceType"] = sourceType,
            ["ItemName"] = itemName,
            ["Value"] = value,
        });

    public void TrackEventNotEnoughCoins(string category, string label) =>
        Send("track_dialog", new()
        {
            ["Category"] = category,
            ["Level"] = DataManager.Data.CurrentLevel,
            ["DialogName"] = "NotEnoughCoin",
            ["Label"] = label,
        });

    public void TrackEventIAP(string category, string result, string sinkType, string sourceType, string iapName, int value) =>
        Send("track_iap", new()
        {
            ["Category"] = category,
            ["Result"] = result,
            ["Level"] = DataManager.Data.CurrentLevel,
            ["SinkType"] = sinkType,
            ["SourceType"] = sourceType,
            ["IapName"] = iapName,
            ["Value"] = value,
        });

    /// <summary>An item bought with coins and used at once; charges nothing.</summary>
    public void TrackEventCoinBuyItemAndUsed(string category, string itemName, int coins)
    {
        TrackEventIAP(category, "iap_buy_done", "sink_coin", "", itemName, coins);
        TrackEventItem(category, "item_buy_done", "", "", itemName, 1);
        TrackEventItem(category, "item_used", "", "", itemName, 1);
    }

    /// <summary>A booster bought with coins: the purchase, then the booster gained.</summary>
    public void TrackEventCoinBuyBooster(string category, string boosterName, int coinValue, int boosterValue)
    {
        TrackEventIAP(category, "iap_buy_done", "sink_coin", "", boosterName, coinValue);
        TrackEventBooster(category, "booster_buy_done", "", "source_booster", boosterName, boosterValue);
    }

    public void TrackEventCoinRewarded(string category, string rewardName, int coins) =>
        TrackEventIAP(category, "iap_rewarded", "", "source_coin", rewardName, coins);

    static void Send(string name, Dictionary<string, object> parameters)
    {
        // No analytics call fails toward the caller.
        try
        {
            if (!ServiceLocator.HasService<IAnalyticsManager>()) return;
            ServiceLocator.GetService<IAnalyticsManager>().LogEvent(name, parameters.ToList());
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
