/*
 * Checks the shop, popup and schedule records once FetchRemoteConfigData has assigned them. Each
 * Problem method returns null for a usable record or a text naming the first problem found, and
 * CheckOfferConfigs logs that text and replaces the whole record, never single entries. The order
 * matters, because schedule entries index the popup offers.
 */
using Engine;
using static Game.Foundation.Config.DataConfigManager;

namespace Game.Foundation.Data;

public static partial class DataManager
{
    /// <summary>
    /// ShopPacks is the least length of the shop arrays and the bound for popupOfferBase;
    /// OfferBundles caps how many asset entries are required.
    /// </summary>
    public const int ShopPacks = 6, OfferBundles = 6;

    /// <summary>The shop and offer records as the screens index them: a remote record that would send them past an
    /// array's end, to a pack or an offer that does not exist is replaced by the built-in one, with a line.</summary>
    static void CheckOfferConfigs()
    {
        if (ShopProblem(shopConfig) is { } shop)
        {
            Log.Warning($"Remote configuration \"shop_offer\": {shop}; using the built-in ShopOfferConfig");
            shopConfig = NewDefaultShopOfferConfig();
        }
        if (PopupProblem(popupConfig) is { } popup)
        {
            Log.Warning($"Remote configuration \"popup_offer\": {popup}; using the built-in PopupOfferConfig");
            popupConfig = NewDefaultPopupOfferConfig();
        }
        // Runs after the popup check so that ids are measured against the popup record now in
        // force, which may be the built-in one with a different number of offers.
        if (ScheduleProblem(scheduleConfig, popupConfig.popupOfferBase!.Length) is { } schedule)
        {
            Log.Warning($"Remote configuration \"schedule_offer\": {schedule}; using the built-in SchedulePopupOffer");
            scheduleConfig = NewDefaultSchedulePopupOffer();
        }
    }

    public static string? ShopProblem(ShopOfferConfig c)
    {
        foreach (var (name, values) in new[]
                 {
                     ("packageReward", c.packageReward), ("offerCoinReward", c.offerCoinReward), ("offerUndoReward", c.offerUndoReward),
                     ("offerFiveCardReward", c.offerFiveCardReward), ("offerTicketReward", c.offerTicketReward),
                     ("offerWildCardReward", c.offerWildCardReward),
                 })
        {
            // A null array counts as 0 entries; a longer one passes, since only the first six are
            // needed.
            if (values == null || values.Length < ShopPacks) return $"{name} has {values?.Length ?? 0} entries, not {ShopPacks}";
        }
        return null;
    }

    public static string? PopupProblem(PopupOfferConfig c)
    {
        // Refuses null as well as empty; its length then sets how many offers the other arrays
        // must cover.
        if (c.popupOfferBase is not { Length: > 0 } bases) return "popupOfferBase is empty";
        int n = bases.Length;
        // Each entry is a pack index: 5 passes, 6 is refused.
        for (int i = 0; i < n; i++)
            if (bases[i] < 0 || bases[i] >= ShopPacks) return $"popupOfferBase entry {i} is {bases[i]}, outside 0 to {ShopPacks - 1}";
        // Assets are needed for the first six offers at most: 4 offers need 4 entries, 8 offers
        // need 6.
        if ((c.UrlAsset?.Length ?? 0) < Math.Min(n, OfferBundles) || (c.HashAsset?.Length ?? 0) < Math.Min(n, OfferBundles))
            return "UrlAsset or HashAsset has fewer entries than the offers' bundles";
        if ((c.popupOfferName?.Length ?? 0) < n) return $"popupOfferName has fewer than {n} entries";
        foreach (var (name, values) in new[]
                 {
                     ("popupCoinReward", c.popupCoinReward), ("popupUndoReward", c.popupUndoReward),
                     ("popupFiveCardReward", c.popupFiveCardReward), ("popupTicketReward", c.popupTicketReward),
                     ("popupWildCardReward", c.popupWildCardReward), ("popupDoubleCredit", c.popupDoubleCredit),
                     ("popupLucky", c.popupLucky), ("popupBooster", c.popupBooster),
                 })
        {
            if (values == null || values.Length < n) return $"{name} has fewer than {n} entries";
        }
        return null;
    }

    /// <summary>
    /// The offers argument is the number of popup offers; with 3 of them, id 2 passes and id 3 is
    /// refused.
    /// </summary>
    public static string? ScheduleProblem(SchedulePopupOffer c, int offers)
    {
        // A missing id list is an empty schedule and passes, as there is nothing to index.
        var ids = c.popupOfferId ?? [];
        for (int i = 0; i < ids.Length; i++)
            if (ids[i] < 0 || ids[i] >= offers) return $"popupOfferId entry {i} is {ids[i]}, outside 0 to {offers - 1}";
        if ((c.popupBegin?.Length ?? 0) < ids.Length || (c.popupDura?.Length ?? 0) < ids.Length || (c.weekDays?.Length ?? 0) < ids.Length)
            return "popupBegin, popupDura or weekDays has fewer entries than popupOfferId";
        return null;
    }
}
