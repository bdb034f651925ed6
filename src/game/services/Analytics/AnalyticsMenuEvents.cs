/*
 * Builds menu events from literal names and keys and hands them to the analytics service through
 * LogEvent, where the controller's own methods use TrackEvent. The methods extend
 * AnalyticsController; all but TrackEventCoinBuyBooster ignore the receiver and go straight to the
 * private Send here. The level is read from DataManager as each event is built.
 */
using Engine;

namespace Game;

/// <summary>The analytics events the menus send, until the facade carries them itself.</summary>
public static class AnalyticsMenuEvents
{
    public static void TrackEventPlay(this AnalyticsController _, string category, string result, int stars, int fiveCards,
        int threeCards, int wildCards) =>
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

    /// <summary>
    /// Sends the dialog event alone; the controller's method of the same name also reports a
    /// conversion.
    /// </summary>
    public static void TrackEventNotEnoughCoins(this AnalyticsController _, string category, string why) =>
        Send("track_dialog", new()
        {
            ["Category"] = category,
            ["Level"] = DataManager.Data.CurrentLevel,
            ["DialogName"] = "NotEnoughCoin",
            ["Label"] = why,
        });

    public static void TrackEventIAP(this AnalyticsController _, string category, string result, string sinkType, string sourceType,
        string iapName, int value) =>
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

    public static void TrackEventItem(this AnalyticsController _, string category, string result, string sinkType, string sourceType,
        string itemName, int value) =>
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

    public static void TrackEventCoinBuyBooster(this AnalyticsController a, string category, string boosterName, int coinValue, int boosterValue)
    {
        // AnalyticsController has its own methods that accept these arguments, and C# prefers an
        // instance method to an extension, so both events leave through the controller's Send and
        // TrackEvent.
        a.TrackEventIAP(category, "iap_buy_done", "sink_coin", "", boosterName, coinValue);
        a.TrackEventBooster(category, "booster_buy_done", "", "source_booster", boosterName, boosterValue);
    }

    static void Send(string name, Dictionary<string, object> parameters)
    {
        try
        {
            if (!ServiceLocator.HasService<IAnalyticsManager>()) return;
            // ToList copies the pairs into a list; Dictionary promises no enumeration order, so a
            // receiver has to match parameters by key, not by position.
            ServiceLocator.GetService<IAnalyticsManager>().LogEvent(name, parameters.ToList());
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
