using System.Globalization;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Services.Analytics;
using Platform.Nrbf;

namespace Game.Services;

/// <summary>
/// The conversion events: single names without parameters, three of them milestones of counters kept in
/// <see cref="ConversionData"/> and saved beside the save file.
/// </summary>
public static class ConversionManager
{
    public const string FileName = "conversion.save";
    public const string ClassName = "ConversionData";

    /// <summary>The library record's text: the game assembly at the file format's version.</summary>
    public static readonly string LibraryName =
        typeof(ConversionData).Assembly.GetName().Name + ", Version=1.0.2.20, Culture=neutral, PublicKeyToken=null";

    public static readonly int[] conversion_n_watched = [1, 2, 5, 10, 20];
    public static readonly int[] conversion_n_daily_reward_day = [1, 3, 5, 7, 14, 30];
    public static readonly int[] conversion_n_purchased = [1, 3, 10];

    public static ConversionData Data { get; set; } = new();

    public static string FilePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    /// <summary>Back to zeros (a test starting clean).</summary>
    public static void Reset() => Data = new ConversionData();

    /// <summary>Writes the counters, replacing the whole file in one step.</summary>
    public static void Save() => AtomicFile.WriteAllBytes(FilePath, Write(Data));

    /// <summary>Reads the file when there is one; a file that does not hold the counters is logged and left aside,
    /// and the counters stay as they are.</summary>
    public static void Load()
    {
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            Data = Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Conversion counters {path} could not be read ({e.Message}); counting on from the current values");
        }
    }

    static string Backing(string property) => "<" + property + ">k__BackingField";

    public static byte[] Write(ConversionData data) => NrbfWriter.Write(new NrbfClass(ClassName, LibraryName,
    [
        new NrbfMember(Backing(nameof(ConversionData.NumWatchAd)), NrbfMemberType.Int32, data.NumWatchAd),
        new NrbfMember(Backing(nameof(ConversionData.DailyRewardDay)), NrbfMemberType.Int32, data.DailyRewardDay),
        new NrbfMember(Backing(nameof(ConversionData.NumPurchase)), NrbfMemberType.Int32, data.NumPurchase),
    ]));

    /// <summary>The counters of a stream that holds exactly the ConversionData record; anything else throws
    /// <see cref="NrbfFormatException"/>.</summary>
    public static ConversionData Read(ReadOnlySpan<byte> bytes)
    {
        var obj = NrbfReader.Read(bytes);
        if (obj.ClassName != ClassName)
            throw new NrbfFormatException($"the root object is a {obj.ClassName}, not a {ClassName}");
        if (obj.Members.Count != 3)
            throw new NrbfFormatException($"{ClassName} has {obj.Members.Count} members, expected 3");
        return new ConversionData
        {
            NumWatchAd = obj.GetInt32(Backing(nameof(ConversionData.NumWatchAd))),
            DailyRewardDay = obj.GetInt32(Backing(nameof(ConversionData.DailyRewardDay))),
            NumPurchase = obj.GetInt32(Backing(nameof(ConversionData.NumPurchase))),
        };
    }

    public static void TrackWatchAd()
    {
        Send(Track.Conversion.WATCHED_AD);
        TrackWatchAdTimes();
    }

    public static void TrackWatchAdTimes() =>
        Data.NumWatchAd = Milestone(Data.NumWatchAd, conversion_n_watched, Track.Conversion.WATCHED_AD_N_TIMES);

    public static void TrackGotDailyReward() =>
        Data.DailyRewardDay = Milestone(Data.DailyRewardDay, conversion_n_daily_reward_day, Track.Conversion.GOT_DAILY_REWARD_DAY_N);

    public static void TrackPurchase() =>
        Data.NumPurchase = Milestone(Data.NumPurchase, conversion_n_purchased, Track.Conversion.PURCHASE_N);

    public static void TrackBoughtBooster(string boosterName) => Send(Format(Track.Conversion.BOUGHT_BOOSTER, boosterName));

    public static void TrackVisitedIapShopDialog() => Send(Track.Conversion.VISITED_IAP_SHOP_DIALOG);

    public static void TrackClickedAd() => Send(Track.Conversion.CLICKED_AD);

    public static void TrackShowdNotEnoughCoinDialog() => Send(Track.Conversion.SHOW_NOT_ENOUGH_COIN_DIALOG);

    public static void TrackCompleteLevel() =>
        Send(Format(Track.Conversion.COMPLETE_LEVEL_N, DataManager.Data.CurrentLevel.ToString(CultureInfo.InvariantCulture)));

    public static void TrackShowInterstitial() => Send(Track.Conversion.SHOWED_INTERSTITIAL);

    public static void TrackClickedInterstitial() => Send(Track.Conversion.CLICKED_INTERSTITIAL);

    public static void TrackClickedBanner() => Send(Track.Conversion.CLICKED_BANNER);

    public static bool IsArrayContainsInt(int[] array, int value)
    {
        foreach (var v in array)
            if (v == value) return true;
        return false;
    }

    // The counter goes up by one; a milestone value sends the event with it.
    static int Milestone(int counter, int[] milestones, string eventName)
    {
        int next = counter + 1;
        if (IsArrayContainsInt(milestones, next)) Send(Format(eventName, next.ToString(CultureInfo.InvariantCulture)));
        return next;
    }

    static string Format(string pattern, string value) => string.Format(CultureInfo.InvariantCulture, pattern, value);

    static void Send(string eventName)
    {
        try
        {
            if (!ServiceLocator.HasService<IAnalyticsManager>()) return;
            ServiceLocator.GetService<IAnalyticsManager>().TrackConversion(eventName);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
