/*
 * Reports rewards to analytics: a reward event is built here as a key-to-value map, with the level
 * read from the save data, while an item reward goes through the controller's item event.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;

namespace Game.Services.Analytics;

/// <summary>The reward events of the inbox and hourly dialogs.</summary>
public static class RewardEvents
{
    public static void TrackEventReward(this AnalyticsController _, string category, string result, string rewardName, int value) =>
        Send("track_reward", new()
        {
            ["Category"] = category,
            ["Result"] = result,
            ["Level"] = DataManager.Data.CurrentLevel,
            ["rewardName"] = rewardName,
            ["Value"] = value,
        });

    public static void TrackEventItemRewarded(this AnalyticsController a, string category, string itemName, int value) =>
        a.TrackEventItem(category, "item_rewarded", "", "source_item", itemName, value);

    static void Send(string name, Dictionary<string, object> parameters)
    {
        try
        {
            // With no service registered the event is dropped quietly. A throw here is logged, but
            // the map is built before this try, so a failure there reaches the caller.
            if (!ServiceLocator.HasService<IAnalyticsManager>()) return;
            ServiceLocator.GetService<IAnalyticsManager>().LogEvent(name, parameters.ToList());
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
