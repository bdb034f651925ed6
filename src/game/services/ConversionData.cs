namespace Game.Services;

/// <summary>The conversion counters that last across runs, saved in "conversion.save".</summary>
[Serializable]
public sealed class ConversionData
{
    /// <summary>Rewarded videos watched to the end.</summary>
    public int NumWatchAd { get; set; }

    /// <summary>Daily quest bonuses collected.</summary>
    public int DailyRewardDay { get; set; }

    /// <summary>Shop packs taken.</summary>
    public int NumPurchase { get; set; }
}
