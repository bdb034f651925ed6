/*
 * Turns the built-in constants into configuration records, records into JSON text, and JSON text
 * back into records. A NewDefault method builds a new record from Constants, the matching
 * GetDefault method passes it through ToJson, and ParseConfig reads text in the same form. Both
 * directions use one set of serializer options, so text written here can be read back here. The
 * only shared state is those options: no record is kept, calls need no particular order, and each
 * result belongs to its caller.
 */
using System.Text.Json;

namespace Game.Foundation.Config;

/// <summary>
/// The eight configuration records, each exchanged as one JSON object under one remote-configuration key. A new
/// record holds zeros and absent texts and arrays; a remote value replaces a whole record, so a field it lacks
/// reads as zero or absent.
/// </summary>
public static class DataConfigManager
{
    /// <summary>
    /// IncludeFields is essential, since the records have public fields and no properties: without
    /// it the serializer would write {} and would fill nothing when reading. The other settings are
    /// the defaults, so names match by exact case, unknown names are skipped, and comments or
    /// trailing commas make the text invalid. The object is kept in a static because the serializer
    /// caches its type information in the options.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// The field names are the JSON keys, here and in the other records, as no naming policy or
    /// attribute changes them. Renaming a field therefore changes the format: remote text with the
    /// old key would still parse, but the renamed field would stay at zero or null. A new field
    /// needs a constant and a line in the matching NewDefault method, or its default is zero or
    /// null too.
    /// </summary>
    public class DataConfig
    {
        public int totalFactory;
        public int totalLevel;
        public int beginGold;
        /// <summary>
        /// Array fields are nullable because a record made with plain new, or read from text
        /// without the key or with an explicit null, has no array. Check for null before indexing;
        /// the length is whatever the text supplied, not necessarily that of the built-in table.
        /// </summary>
        public int[]? playCost;
        public int minLevelUndo;
        public int[]? undoCostFirst;
        public int[]? undoCostSecond;
        public int[]? undoCostThen;
        public int[]? moreCardCost;
        public int[]? moreCardAdd;
        public int[]? wildCardCost;
        /// <summary>
        /// Accepts whole and fractional JSON numbers, such as 43 or 43.5. In an int field a
        /// fractional number makes the whole parse throw.
        /// </summary>
        public float[]? starPoints;
        public int[]? levelStars1;
        public int[]? levelStars2;
        public int[]? levelStars3;
        public int starPointCard;
        public int starPointCombo;
        public int starPointExcessCard;
        public int[]? excessCards;
        public int maxTimeBonusCoin;
        public int dailyBonusCoin;
        public int dailyBonusTicket;
        public int videoBonusCoin;
        public int timeBonusClaim;
        public int minLevelCombo;
        public int comboCoinsReward;
        public int cardRemoveByBooster;
        public int wildCardFromBooster;
        public int[]? boosterCost;
        public int[]? boosterLevel;
        public int beginBooster;
        public int packageBooster;
        public int rainbowPadlock;
        public int jellyMaxMove;
        public int chocolateCoins;
        public int chocolateTime;
        public int firstLuckyArea;
        public int harvestTime;
        public int harvestBase;
        public int harvestCoin;
        public int fbConnectReward;
        public int fbInviteReward;
        public int replayDeckReset;
        public int replayHardFactor;
        public int replayMaxHardness;
        public int[]? replayEasyMoreCards;
        public int[]? replayEasyHardnessPercent;
        /// <summary>
        /// The only text in this record; it is null when the key is missing.
        /// </summary>
        public string? socketUrl;
    }

    /// <summary>
    /// Holds arrays only, so a record read from {} has every field null. The keys differ in form:
    /// normal_value_1 has an underscore before its digit, super_value1 has none.
    /// </summary>
    public class LuckyWheelConfig
    {
        public int[]? normal_value_1;
        public int[]? normal_value_2;
        public int[]? normal_value_3;
        public int[]? normal_value_4;
        public int[]? normal_value_5;
        public int[]? normal_value_6;
        public int[]? normal_value_7;
        public int[]? normal_value_8;
        public int[]? normal_percent;
        public int[]? super_value1;
        public int[]? super_value2;
        public int[]? super_value3;
        public int[]? super_value4;
        public int[]? super_value5;
        public int[]? super_value6;
        public int[]? super_value7;
        public int[]? super_value8;
        public int[]? super_percent;
    }

    /// <summary>
    /// Six parallel arrays, with six entries each in the defaults. Remote text that lengthens one
    /// has to lengthen the others, because nothing here compares their lengths.
    /// </summary>
    public class ShopOfferConfig
    {
        public int[]? packageReward;
        public int[]? offerCoinReward;
        public int[]? offerUndoReward;
        public int[]? offerFiveCardReward;
        public int[]? offerTicketReward;
        public int[]? offerWildCardReward;
    }

    /// <summary>
    /// Two groups with different lengths in the defaults: UrlAsset and HashAsset have six entries,
    /// the name and the popup arrays eight. An index valid in the second group, such as 7, is
    /// therefore out of range in the first.
    /// </summary>
    public class PopupOfferConfig
    {
        public string[]? UrlAsset;
        public string[]? HashAsset;
        public string[]? popupOfferName;
        public int[]? popupOfferBase;
        public int[]? popupCoinReward;
        public int[]? popupUndoReward;
        public int[]? popupFiveCardReward;
        public int[]? popupTicketReward;
        public int[]? popupWildCardReward;
        public int[]? popupDoubleCredit;
        public int[]? popupLucky;
        public int[]? popupBooster;
    }

    /// <summary>
    /// The four arrays go together by index, three entries each in the defaults: entry 0 holds id
    /// 2, start 17:00, length 21600 and days 3,5,7. The start and the days remain plain text, so
    /// parsing a record does not check their format.
    /// </summary>
    public class SchedulePopupOffer
    {
        public int[]? popupOfferId;
        public string[]? popupBegin;
        public int[]? popupDura;
        public string[]? weekDays;
        public int astoundingFactory;
        public int amazingFactory;
        public int awesomeFactory;
    }

    /// <summary>
    /// Numbers only, with no nullable field, so a missing key shows up as 0. An explicit null for
    /// any of these keys makes the parse throw, whereas an array or text field would accept it.
    /// </summary>
    public class DailyReward
    {
        public int dailyQuestWin;
        public int hourlyCoins;
        public float hourlyMultiply;
        public int maxNumGetMoreHourly;
        public int timeHourlyClaim;
    }

    /// <summary>
    /// The on and plugin switches are int, not bool: the JSON must carry 1 or 0, and true or false
    /// would make the parse throw. The keys are spelled partly with admob and partly with admod,
    /// and remote text has to use the same spelling.
    /// </summary>
    public class AdsConfig
    {
        public int ads_plugin;
        public int interstitial_on;
        public string? admob_app_id;
        public string? admob_ad_video_android_id;
        public string? admob_ad_video_ios_id;
        public string? admob_ad_interstitial_android_id;
        public string? admob_ad_interstitial_ios_id;
        public int banner_on;
        public string? admod_ad_banner_pause_android_id;
        public string? admod_ad_banner_start_android_id;
        public string? admod_ad_banner_pause_ios_id;
        public string? admod_ad_banner_start_ios_id;
        public string? iron_app_id;
    }

    /// <summary>
    /// Both multipliers read as 0 when their keys are missing, not as a neutral 1, so remote text
    /// should carry both.
    /// </summary>
    public class VipConfig
    {
        public int multiply_result_coins;
        public int multiply_result_coins_ads;
    }

    /// <summary>
    /// Each GetDefault call builds and serializes a new record, so the text reflects Constants and
    /// not any record a caller has changed. Feeding the text to ParseConfig with the same record
    /// type gives a record with equal values; for example, beginGold comes back as 13000.
    /// </summary>
    public static string GetDefaultDataConfig() => ToJson(NewDefaultDataConfig());
    public static string GetDefaultLuckyWheelConfig() => ToJson(NewDefaultLuckyWheelConfig());
    public static string GetDefaultShopOfferConfig() => ToJson(NewDefaultShopOfferConfig());
    public static string GetDefaultPopupOfferConfig() => ToJson(NewDefaultPopupOfferConfig());
    public static string GetDefaultSchedulePopupOffer() => ToJson(NewDefaultSchedulePopupOffer());
    public static string GetDefaultDailyReward() => ToJson(NewDefaultDailyReward());
    public static string GetDefaultAdsConfig() => ToJson(NewDefaultAdsConfig());
    public static string GetDefaultVipConfig() => ToJson(NewDefaultVipConfig());

    /// <summary>An absent or empty text gives no record; any other text a new record read from it. Text that is
    /// not JSON of the record (or the literal null) throws <see cref="JsonException"/>.</summary>
    public static T? ParseConfig<T>(string? text) where T : class
    {
        // Null and "" stop here, so a caller can tell that no value was given from a value that is
        // malformed. A text of spaces only is not empty and goes on to throw. The text {} is valid
        // and gives a record of zeros and nulls, while the literal null makes Deserialize return
        // null, which the throw below turns into an error naming the record type.
        if (string.IsNullOrEmpty(text)) return null;
        return JsonSerializer.Deserialize<T>(text, Json)
            ?? throw new JsonException($"null is not a {typeof(T).Name}");
    }

    /// <summary>
    /// T is inferred from the argument's declared type, so the fields written are those of that
    /// record class. The output is compact, and null fields are written as null rather than left
    /// out.
    /// </summary>
    static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Json);

    /// <summary>
    /// Clone makes a shallow copy typed as object, hence the cast. Shallow is enough here because
    /// the elements are numbers or strings, which cannot be altered through the copy; an array of
    /// mutable objects would still share them. An empty table gives an empty array, and a null one
    /// would throw.
    /// </summary>
    static T[] Copy<T>(T[] table) => (T[])table.Clone();

    /// <summary>
    /// Gives a record directly, without the trip through JSON, to code in the same assembly.
    /// Scalars are assigned and every array goes through Copy, so the caller may change the result
    /// freely; assigning a table without Copy would compile, but would let a change to one record
    /// reach all later ones. A field left out of this list would silently be zero or null.
    /// </summary>
    internal static DataConfig NewDefaultDataConfig() => new()
    {
        totalFactory = Constants.totalFactory_,
        totalLevel = Constants.totalLevel_,
        beginGold = Constants.beginGold_,
        playCost = Copy(Constants.playCost_),
        minLevelUndo = Constants.minLevelUndo_,
        undoCostFirst = Copy(Constants.undoCostFirst_),
        undoCostSecond = Copy(Constants.undoCostSecond_),
        undoCostThen = Copy(Constants.undoCostThen_),
        moreCardCost = Copy(Constants.moreCardCost_),
        moreCardAdd = Copy(Constants.moreCardAdd_),
        wildCardCost = Copy(Constants.wildCardCost_),
        starPoints = Copy(Constants.startPoints_),
        levelStars1 = Copy(Constants.levelStars1_),
        levelStars2 = Copy(Constants.levelStars2_),
        levelStars3 = Copy(Constants.levelStars3_),
        starPointCard = Constants.starPointCard_,
        starPointCombo = Constants.starPointCombo_,
        starPointExcessCard = Constants.starPointExcessCard_,
        excessCards = Copy(Constants.excessCards_),
        maxTimeBonusCoin = Constants.maxTimeBonusCoin_,
        dailyBonusCoin = Constants.dailyBonusCoin_,
        dailyBonusTicket = Constants.dailyBonusTicket_,
        videoBonusCoin = Constants.videoBonusCoin_,
        timeBonusClaim = Constants.timeBonusClaim_,
        minLevelCombo = Constants.minLevelCombo_,
        comboCoinsReward = Constants.comboCoinsReward_,
        cardRemoveByBooster = Constants.cardRemoveByBooster_,
        wildCardFromBooster = Constants.wildCardFromBooster_,
        boosterCost = Copy(Constants.boosterCost_),
        boosterLevel = Copy(Constants.boosterLevel_),
        beginBooster = Constants.beginBooster_,
        packageBooster = Constants.packageBooster_,
        rainbowPadlock = Constants.rainbowPadlock_,
        jellyMaxMove = Constants.jellyMaxMove_,
        chocolateCoins = Constants.chocolateCoins_,
        chocolateTime = Constants.chocolateTime_,
        firstLuckyArea = Constants.firstLuckyArea_,
        harvestTime = Constants.harvestTime_,
        harvestBase = Constants.harvestBase_,
        harvestCoin = Constants.harvestCoin_,
        fbConnectReward = Constants.fbConnectReward_,
        fbInviteReward = Constants.fbInviteReward_,
        replayDeckReset = Constants.replayDeckReset_,
        replayHardFactor = Constants.replayHardFactor_,
        replayMaxHardness = Constants.replayMaxHardness_,
        replayEasyMoreCards = Copy(Constants.replayEasyMoreCards_),
        replayEasyHardnessPercent = Copy(Constants.replayEasyHardnessPercent_),
        socketUrl = Constants.socketUrl_,
    };

    /// <summary>
    /// Each array is cloned separately, so changing normal_value_6 in the result leaves
    /// normal_value_8 alone although both hold 2. The values and the percent arrays are filled
    /// independently; nothing here checks one against the other.
    /// </summary>
    internal static LuckyWheelConfig NewDefaultLuckyWheelConfig() => new()
    {
        normal_value_1 = Copy(Constants.normal_value_1_),
        normal_value_2 = Copy(Constants.normal_value_2_),
        normal_value_3 = Copy(Constants.normal_value_3_),
        normal_value_4 = Copy(Constants.normal_value_4_),
        normal_value_5 = Copy(Constants.normal_value_5_),
        normal_value_6 = Copy(Constants.normal_value_6_),
        normal_value_7 = Copy(Constants.normal_value_7_),
        normal_value_8 = Copy(Constants.normal_value_8_),
        normal_percent = Copy(Constants.normal_percent_),
        super_value1 = Copy(Constants.super_value1_),
        super_value2 = Copy(Constants.super_value2_),
        super_value3 = Copy(Constants.super_value3_),
        super_value4 = Copy(Constants.super_value4_),
        super_value5 = Copy(Constants.super_value5_),
        super_value6 = Copy(Constants.super_value6_),
        super_value7 = Copy(Constants.super_value7_),
        super_value8 = Copy(Constants.super_value8_),
        super_percent = Copy(Constants.super_percent_),
    };

    /// <summary>
    /// packageReward and offerCoinReward come from two tables with the same numbers and end up as
    /// two separate arrays.
    /// </summary>
    internal static ShopOfferConfig NewDefaultShopOfferConfig() => new()
    {
        packageReward = Copy(Constants.packageReward_),
        offerCoinReward = Copy(Constants.offerCoinReward_),
        offerUndoReward = Copy(Constants.offerUndoReward_),
        offerFiveCardReward = Copy(Constants.offerFiveCardReward_),
        offerTicketReward = Copy(Constants.offerTicketReward_),
        offerWildCardReward = Copy(Constants.offerWildCardReward_),
    };

    /// <summary>
    /// The string arrays need Copy as much as the numeric ones: strings are immutable, but a slot
    /// in the array can be replaced.
    /// </summary>
    internal static PopupOfferConfig NewDefaultPopupOfferConfig() => new()
    {
        UrlAsset = Copy(Constants.UrlAsset_),
        HashAsset = Copy(Constants.HashAsset_),
        popupOfferName = Copy(Constants.popupOfferName_),
        popupOfferBase = Copy(Constants.popupOfferBase_),
        popupCoinReward = Copy(Constants.popupCoinReward_),
        popupUndoReward = Copy(Constants.popupUndoReward_),
        popupFiveCardReward = Copy(Constants.popupFiveCardReward_),
        popupTicketReward = Copy(Constants.popupTicketReward_),
        popupWildCardReward = Copy(Constants.popupWildCardReward_),
        popupDoubleCredit = Copy(Constants.popupDoubleCredit_),
        popupLucky = Copy(Constants.popupLucky_),
        popupBooster = Copy(Constants.popupBooster_),
    };

    /// <summary>
    /// Mixes cloned arrays with three scalars. The scalars stand outside the index pairing of the
    /// arrays, so adding a fourth scheduled entry means extending the four tables in Constants and
    /// leaves these three alone.
    /// </summary>
    internal static SchedulePopupOffer NewDefaultSchedulePopupOffer() => new()
    {
        popupOfferId = Copy(Constants.popupOfferId_),
        popupBegin = Copy(Constants.popupBegin_),
        popupDura = Copy(Constants.popupDura_),
        weekDays = Copy(Constants.weekDays_),
        astoundingFactory = Constants.astoundingFactory_,
        amazingFactory = Constants.amazingFactory_,
        awesomeFactory = Constants.awesomeFactory_,
    };

    /// <summary>
    /// No Copy is needed, because every value is a number and assignment already copies it.
    /// </summary>
    internal static DailyReward NewDefaultDailyReward() => new()
    {
        dailyQuestWin = Constants.dailyQuestWin_,
        hourlyCoins = Constants.hourlyCoins_,
        hourlyMultiply = Constants.hourlyMultiply_,
        maxNumGetMoreHourly = Constants.maxNumGetMoreHourly_,
        timeHourlyClaim = Constants.timeHourlyClaim_,
    };

    /// <summary>
    /// The ids are const strings assigned without Copy; a string cannot be changed in place, so
    /// sharing the reference does not tie records together.
    /// </summary>
    internal static AdsConfig NewDefaultAdsConfig() => new()
    {
        ads_plugin = Constants.ads_plugin_,
        interstitial_on = Constants.interstitial_on_,
        admob_app_id = Constants.admob_app_id_,
        admob_ad_video_android_id = Constants.admob_ad_video_android_id_,
        admob_ad_video_ios_id = Constants.admob_ad_video_ios_id_,
        admob_ad_interstitial_android_id = Constants.admob_ad_interstitial_android_id_,
        admob_ad_interstitial_ios_id = Constants.admob_ad_interstitial_ios_id_,
        banner_on = Constants.banner_on_,
        admod_ad_banner_pause_android_id = Constants.admod_ad_banner_pause_android_id_,
        admod_ad_banner_start_android_id = Constants.admod_ad_banner_start_android_id_,
        admod_ad_banner_pause_ios_id = Constants.admod_ad_banner_pause_ios_id_,
        admod_ad_banner_start_ios_id = Constants.admod_ad_banner_start_ios_id_,
        iron_app_id = Constants.iron_app_id_,
    };

    /// <summary>
    /// With these defaults the multipliers are 2 and 4. A record made with plain new would hold 0
    /// for both, so start from this method when defaults are wanted.
    /// </summary>
    internal static VipConfig NewDefaultVipConfig() => new()
    {
        multiply_result_coins = Constants.multiply_result_coins_,
        multiply_result_coins_ads = Constants.multiply_result_coins_ads_,
    };
}
