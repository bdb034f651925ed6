/*
 * Turns play, ad, shop and reward happenings into named events for the registered analytics
 * service. Tracking methods fill an insertion-ordered parameter set, directly or through Spend,
 * and pass it to Send, the single way out to the service. Compound methods such as
 * TrackEventCoinBuyItemAndUsed call the simpler ones in a fixed order, so one purchase yields
 * several events. The only state kept here is the shared instance; the player's level comes from
 * DataManager.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;

namespace Game.Services.Analytics;

/// <summary>The one analytics facade: builds each event of the vocabulary and hands it to the registered analytics
/// service. No call fails toward the caller; before a service is registered events are dropped.</summary>
public sealed class AnalyticsController
{
    static AnalyticsController? _mInstance;

    /// <summary>
    /// Created on first use and shared until Reset; no service needs to be registered by then,
    /// because Send looks it up for each event.
    /// </summary>
    public static AnalyticsController GetInstance() => _mInstance ??= new AnalyticsController();

    /// <summary>Forgets the facade (a test starting clean).</summary>
    public static void Reset() => _mInstance = null;

    /// <summary>
    /// Read anew for each event that carries it, so an event meant for the level just played must
    /// be raised before CurrentLevel advances.
    /// </summary>
    static int Level => DataManager.Data.CurrentLevel;

    /// <summary>
    /// Texts and ints become AnalyticParameter through its implicit operators, so a null text is
    /// sent as an empty string and its key stays in the event.
    /// </summary>
    public void TrackEventPlay(string category, string result, int stars, int fiveCards, int threeCards, int wildCards) =>
        Send(Track.Action.PLAY, new()
        {
            [Track.Keys.CATEGORY] = category,
            [Track.Keys.LEVEL] = Level,
            [Track.Keys.RESULT] = result,
            [Track.Keys.STARS] = stars,
            [Track.Keys.FIVECARDS] = fiveCards,
            [Track.Keys.THREECARDS] = threeCards,
            [Track.Keys.WILDCARDS] = wildCards,
        });

    /// <summary>The reason is taken and not sent.</summary>
    public void TrackEventWatch(string category, string result, string reason) =>
        Send(Track.Action.WATCH, new()
        {
            [Track.Keys.CATEGORY] = category,
            [Track.Keys.LEVEL] = Level,
            [Track.Keys.RESULT] = result,
        });

    public void TrackEventInterstitial(string category, string result) =>
        Send(Track.Action.INTERSTITIAL, new()
        {
            [Track.Keys.CATEGORY] = category,
            [Track.Keys.RESULT] = result,
        });

    public void TrackEventClick(string category, string buttonName) =>
        Send(Track.Action.CLICK, new()
        {
            [Track.Keys.CATEGORY] = category,
            [Track.Keys.BUTTON_NAME] = buttonName,
        });

    /// <summary>The not-enough-coins dialog, then its conversion.</summary>
    public void TrackEventNotEnoughCoins(string category, string why)
    {
        Send(Track.Action.DIALOG, new()
        {
            [Track.Keys.CATEGORY] = category,
            [Track.Keys.LEVEL] = Level,
            [Track.Keys.DIALOG_NAME] = "NotEnoughCoin",
            [Track.Keys.LABEL] = why,
        });
        // Send catches a failing service and returns quietly when there is none, so the conversion
        // is reported in both cases.
        ConversionManager.TrackShowdNotEnoughCoinDialog();
    }

    /// <summary>
    /// What is given up goes in sinktype and what is gained in sourcetype; callers here pass an
    /// empty string for the side that does not apply, and its key is still sent.
    /// </summary>
    public void TrackEventIAP(string category, string result, string sinktype, string sourcetype, string iapName, int value) =>
        Send(Track.Action.IAP, Spend(category, result, sinktype, sourcetype, Track.Keys.IAPNAME, iapName, value));

    public void TrackEventBooster(string category, string result, string sinktype, string sourcetype, string boosterName, int value) =>
        Send(Track.Action.BOOSTER, Spend(category, result, sinktype, sourcetype, Track.Keys.BOOSTERNAME, boosterName, value));

    public void TrackEventItem(string category, string result, string sinktype, string sourcetype, string itemName, int value) =>
        Send(Track.Action.ITEM, Spend(category, result, sinktype, sourcetype, Track.Keys.ITEMNAME, itemName, value));

    public void TrackEventReward(string category, string result, string rewardName, int value) =>
        Send(Track.Action.REWARD, new()
        {
            [Track.Keys.CATEGORY] = category,
            [Track.Keys.RESULT] = result,
            [Track.Keys.LEVEL] = Level,
            [Track.Keys.REWARDNAME] = rewardName,
            [Track.Keys.VALUE] = value,
        });

    /// <summary>An item bought with coins and used at once; charges nothing.</summary>
    public void TrackEventCoinBuyItemAndUsed(string category, string itemName, int coinValue)
    {
        // For an item costing 500 coins this sends three events: 500 coins out, 1 item in, 1 item
        // out. The value is a coin amount in the first and an item count in the other two.
        TrackEventIAP(category, Track.Result.iap.DONE, Track.sinktype.COIN, "", itemName, coinValue);
        TrackEventItem(category, Track.Result.item.BUY_DONE, "", Track.sourcetype.ITEM, itemName, 1);
        TrackEventItem(category, Track.Result.item.USED, Track.sinktype.ITEM, "", itemName, 1);
    }

    /// <summary>A booster pack bought with coins: the purchase, then the boosters gained.</summary>
    public void TrackEventCoinBuyBooster(string category, string boosterName, int coinValue, int boosterValue)
    {
        // The value changes meaning between the two events: a pack of 3 boosters for 900 coins
        // sends 900 in the iap event and 3 in the booster event.
        TrackEventIAP(category, Track.Result.iap.DONE, Track.sinktype.COIN, "", boosterName, coinValue);
        TrackEventBooster(category, Track.Result.booster.BUY_DONE, "", Track.sourcetype.BOOSTER, boosterName, boosterValue);
    }

    /// <summary>
    /// A coin gift travels as an iap event; the REWARDED result and the COIN source tell it from a
    /// coin purchase, which has COIN as its sink.
    /// </summary>
    public void TrackEventCoinRewarded(string category, string iapName, int value) =>
        TrackEventIAP(category, Track.Result.iap.REWARDED, "", Track.sourcetype.COIN, iapName, value);

    public void TrackEventItemRewarded(string category, string itemName, int value) =>
        TrackEventItem(category, Track.Result.item.REWARDED, "", Track.sourcetype.ITEM, itemName, value);

    public void TrackEventBoosterRewarded(string category, string boosterName, int value) =>
        TrackEventBooster(category, Track.Result.booster.REWARDED, "", Track.sourcetype.BOOSTER, boosterName, value);

    // The iap, booster and item events share one key order.
    static OrderedDictionary<string, AnalyticParameter> Spend(string category, string result, string sinktype,
        string sourcetype, string nameKey, string name, int value) => new()
    {
        [Track.Keys.CATEGORY] = category,
        [Track.Keys.RESULT] = result,
        [Track.Keys.LEVEL] = Level,
        [Track.Keys.SINKTYPE] = sinktype,
        [Track.Keys.SOURCETYPE] = sourcetype,
        [nameKey] = name,
        [Track.Keys.VALUE] = value,
    };

    static void Send(string action, OrderedDictionary<string, AnalyticParameter> parameters)
    {
        try
        {
            if (!ServiceLocator.HasService<IAnalyticsManager>()) return;
            ServiceLocator.GetService<IAnalyticsManager>().TrackEvent(action, parameters);
        }
        catch (Exception e)
        {
            // Logged and swallowed, so a failing service does not interrupt the game action that
            // raised the event; the event is not retried.
            Log.Exception(e);
        }
    }
}
