using Game.Foundation.Data;
using static Game.Foundation.Config.DataConfigManager;

namespace Game.Services.Offers;

/// <summary>Which popup offer is due: the schedule, then the player's coins and progress.</summary>
public static class OfferRules
{
    public const int NoOffer = -1;
    public const int Starter = 0, ShortOfCoins = 1, NeverScheduled = 3, Astounding = 5, Amazing = 6, Awesome = 7;
    public const int BundleCount = 6;

    /// <summary>The offer to show: a scheduled one due now, else 1 when coins are short, else the starter until it is
    /// taken, else the first winner offer not taken whose factory is reached (5, 6, 7), else none.</summary>
    public static int GetCurrentPopupOfferIndex(DataInfo data, SchedulePopupOffer schedule, int scheduled, bool notEnoughCoins)
    {
        if (scheduled >= 0) return scheduled;
        if (notEnoughCoins) return ShortOfCoins;
        if (!data.HadBuyStarter) return Starter;
        if (!data.HadBuyAstounding && IsFactoryUnlock(data, schedule.astoundingFactory)) return Astounding;
        if (!data.HadBuyAmazing && IsFactoryUnlock(data, schedule.amazingFactory)) return Amazing;
        if (!data.HadBuyAwesome && IsFactoryUnlock(data, schedule.awesomeFactory)) return Awesome;
        return NoOffer;
    }

    /// <summary>Factories 3, 6 and 9 open at levels 20, 70 and 130; any other number at 200.</summary>
    public static bool IsFactoryUnlock(DataInfo data, int factory) => data.MaxLevel >= factory switch
    {
        3 => 20,
        6 => 70,
        9 => 130,
        _ => 200,
    };

    /// <summary>The bundle entry of an offer: the winner offers share the last one.</summary>
    public static int BundleOf(int offer) => Math.Min(offer, BundleCount - 1);

    /// <summary>True when the comma-separated days hold today's day of the week (Sunday 1), compared as text.</summary>
    public static bool IsOnDayOfWeek(string? weekDays, int dayOfWeek)
    {
        if (string.IsNullOrEmpty(weekDays)) return false;
        var today = dayOfWeek.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var piece in weekDays.Split(','))
            if (piece == today) return true;
        return false;
    }

    /// <summary>The schedule slot an offer stands in, or -1.</summary>
    public static int SlotOf(SchedulePopupOffer schedule, int offer) => schedule.popupOfferId == null ? -1 : Array.IndexOf(schedule.popupOfferId, offer);
}
