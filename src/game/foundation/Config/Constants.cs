/*
 * Holds the numbers, texts and tables that serve as the game's default settings, grouped by the
 * configuration record each group fills. Nothing here computes: the NewDefault methods of
 * DataConfigManager read these members, clone the arrays and build records from them. A member
 * bears its record field's name with a trailing underscore, except startPoints_, which fills
 * starPoints. Several tables are parallel, so an entry added to one has to be matched in its
 * siblings. A scalar is a const, which the compiler writes into the code that uses it, while an
 * array is one object shared by the whole process.
 */
namespace Game.Foundation.Config;

/// <summary>The built-in tables from which the default configuration records are copied. Arrays are shared:
/// copy them, never hand them out.</summary>
public static class Constants
{
    // DataConfig
    public const int totalFactory_ = 12;
    public const int totalLevel_ = 190;
    public const int beginGold_ = 13000;
    /// <summary>
    /// Here readonly fixes only the reference; the elements stay writable. Writing playCost_[0]
    /// would change the first cost in every default record built afterwards, which is why the
    /// records receive clones.
    /// </summary>
    public static readonly int[] playCost_ = { 1000, 1500, 2000, 2500, 3000 };
    public const int minLevelUndo_ = 3;
    /// <summary>
    /// The three undo tables have six entries each and are parallel. At index 0 they read 100, 150
    /// and 400, at index 5 they read 600, 900 and 1800; the second table is one and a half times
    /// the first throughout.
    /// </summary>
    public static readonly int[] undoCostFirst_ = { 100, 200, 300, 400, 500, 600 };
    public static readonly int[] undoCostSecond_ = { 150, 300, 450, 600, 750, 900 };
    public static readonly int[] undoCostThen_ = { 400, 600, 1000, 1200, 1600, 1800 };
    public static readonly int[] moreCardCost_ = { 500, 900, 1500, 1900, 2500, 2900, 3500 };
    /// <summary>
    /// Parallel to moreCardCost_, seven entries each, and half of it at every index: 500 gives 250,
    /// 3500 gives 1750. Nothing derives one from the other, so a change to a cost leaves this table
    /// as it was.
    /// </summary>
    public static readonly int[] moreCardAdd_ = { 250, 450, 750, 950, 1250, 1450, 1750 };
    /// <summary>
    /// Eight entries, one more than the moreCard tables, so an index or loop bound taken from those
    /// does not cover it.
    /// </summary>
    public static readonly int[] wildCardCost_ = { 500, 1000, 2000, 2500, 3500, 4000, 5000, 5500 };
    /// <summary>
    /// Ascending, and fractional by type: the record field it fills is a float array, unlike the
    /// other numeric tables here.
    /// </summary>
    public static readonly float[] startPoints_ = { 43f, 77f, 100f };
    /// <summary>
    /// levelStars1_, levelStars2_ and levelStars3_ have eleven entries each. At a given index the
    /// values fall from the first table to the third, as in 820, 540, 280 at index 0 and 1980,
    /// 1300, 650 at index 10; keep that order when tuning.
    /// </summary>
    public static readonly int[] levelStars1_ = { 820, 900, 1000, 1100, 1200, 1320, 1440, 1560, 1700, 1840, 1980 };
    public static readonly int[] levelStars2_ = { 540, 600, 650, 750, 800, 900, 950, 1050, 1150, 1250, 1300 };
    public static readonly int[] levelStars3_ = { 280, 300, 350, 350, 400, 450, 500, 500, 550, 600, 650 };
    public const int starPointCard_ = 2;
    public const int starPointCombo_ = 5;
    public const int starPointExcessCard_ = 10;
    public static readonly int[] excessCards_ = { 10, 15, 20, 25, 30, 35 };
    public const int maxTimeBonusCoin_ = 5000;
    public const int dailyBonusCoin_ = 3000;
    public const int dailyBonusTicket_ = 2;
    public const int videoBonusCoin_ = 1000;
    /// <summary>
    /// Has the same value as timeHourlyClaim_ but goes into a different record, so changing one
    /// does not move the other.
    /// </summary>
    public const int timeBonusClaim_ = 1200;
    public const int minLevelCombo_ = 3;
    public const int comboCoinsReward_ = 200;
    public const int cardRemoveByBooster_ = 3;
    public const int wildCardFromBooster_ = 3;
    public static readonly int[] boosterCost_ = { 7000, 9000, 12000 };
    /// <summary>
    /// Three entries, as in boosterCost_: index 0 reads 7000 there and 25 here, index 2 reads 12000
    /// and 41.
    /// </summary>
    public static readonly int[] boosterLevel_ = { 25, 34, 41 };
    public const int beginBooster_ = 3;
    public const int packageBooster_ = 3;
    public const int rainbowPadlock_ = 5;
    public const int jellyMaxMove_ = 3;
    public const int chocolateCoins_ = 50;
    public const int chocolateTime_ = 20;
    public const int firstLuckyArea_ = 3;
    public const int harvestTime_ = 3600;
    public const int harvestBase_ = 2000;
    public const int harvestCoin_ = 50;
    public const int fbConnectReward_ = 1000;
    public const int fbInviteReward_ = 10000;
    public const int replayDeckReset_ = 20;
    public const int replayHardFactor_ = 4;
    public const int replayMaxHardness_ = 4;
    /// <summary>
    /// Five entries, indexes 0 to 4, the same length as replayEasyHardnessPercent_. Both are zero
    /// up to index 2; index 3 reads 3 and 50, index 4 reads 5 and 70.
    /// </summary>
    public static readonly int[] replayEasyMoreCards_ = { 0, 0, 0, 3, 5 };
    public static readonly int[] replayEasyHardnessPercent_ = { 0, 0, 0, 50, 70 };
    // The game server of a desktop run is local; nothing reads this.
    public const string socketUrl_ = "http://localhost:3000";

    // LuckyWheelConfig
    public static readonly int[] normal_value_1_ = { 37500 };
    /// <summary>
    /// The normal_value tables hold a single number each, yet remain arrays because the record
    /// fields they fill are arrays.
    /// </summary>
    public static readonly int[] normal_value_2_ = { 5 };
    public static readonly int[] normal_value_3_ = { 3000 };
    public static readonly int[] normal_value_4_ = { 3 };
    public static readonly int[] normal_value_5_ = { 1 };
    public static readonly int[] normal_value_6_ = { 2 };
    public static readonly int[] normal_value_7_ = { 7500 };
    public static readonly int[] normal_value_8_ = { 2 };
    public static readonly int[] normal_percent_ = { 1, 5, 18, 16, 14, 13, 7, 24 };
    public static readonly int[] super_value1_ = { 125000 };
    /// <summary>
    /// The super_value tables differ in length, from one entry to three, so read each one's own
    /// Length. A repeated number, as in this table, is a separate entry.
    /// </summary>
    public static readonly int[] super_value2_ = { 3, 3, 3 };
    public static readonly int[] super_value3_ = { 35000 };
    public static readonly int[] super_value4_ = { 5, 5 };
    public static readonly int[] super_value5_ = { 7, 1 };
    public static readonly int[] super_value6_ = { 7, 7 };
    public static readonly int[] super_value7_ = { 65000 };
    public static readonly int[] super_value8_ = { 12 };
    /// <summary>
    /// Eight entries, as many as there are super_value tables, adding up to 100; raising one means
    /// lowering another to keep that total.
    /// </summary>
    public static readonly int[] super_percent_ = { 3, 13, 10, 15, 12, 16, 5, 26 };

    // ShopOfferConfig
    public static readonly int[] packageReward_ = { 15000, 50000, 85000, 220000, 390000, 900000 };
    /// <summary>
    /// Equal to packageReward_ entry by entry but a separate array, so an edit to one has to be
    /// repeated if they are to stay equal. The other offer tables have six entries as well.
    /// </summary>
    public static readonly int[] offerCoinReward_ = { 15000, 50000, 85000, 220000, 390000, 900000 };
    public static readonly int[] offerUndoReward_ = { 5, 10, 15, 35, 50, 80 };
    public static readonly int[] offerFiveCardReward_ = { 1, 2, 5, 10, 15, 30 };
    public static readonly int[] offerTicketReward_ = { 1, 3, 5, 10, 15, 30 };
    public static readonly int[] offerWildCardReward_ = { 1, 1, 5, 10, 15, 30 };

    // PopupOfferConfig. Bundles are fetched over HTTPS only and used when the first 128 bits of their SHA-256 are
    // the hash named here; the game ships these six (content/Offers), so a desktop run shows its offers with no
    // offer server.
    public static readonly string[] UrlAsset_ =
    {
        "https://localhost/offer/sweetstarter",
        "https://localhost/offer/keepfun",
        "https://localhost/offer/bighuge",
        "https://localhost/offer/superduper",
        "https://localhost/offer/grandgody",
        "https://localhost/offer/winner",
    };
    /// <summary>
    /// Six entries, as in UrlAsset_. Each is 32 hexadecimal digits, which is 128 bits, so a bundle
    /// whose bytes change needs a new hash here.
    /// </summary>
    public static readonly string[] HashAsset_ =
    {
        "2ac0e7b0e07c8b7e903ac50dad403097",
        "ca06540acd3984d150a6d663c34e0b13",
        "e4bf7c027d9556dbb06b0b9331f0c442",
        "c5312a34e45a5a73a977bbdc93ac97cb",
        "521b6f373a1a229e8dda27d49394aca2",
        "8c3bd6cfbe75418a67a15e942e1db6ae",
    };
    /// <summary>
    /// Eight names, and the popup tables below have eight entries each, read across by index. Index
    /// 0 gives 15000 coins, 5 undos and one each of five cards, ticket and wild card; index 3 has 0
    /// coins and its only reward entry is 4 in popupLucky_.
    /// </summary>
    public static readonly string[] popupOfferName_ =
    {
        "Sweet Starter Offer", "Keep Up The Fun", "Big Huge Offer", "Super Duper Offer",
        "Grand Godly Offer", "Astounding Winner Offer", "Amazing Winner Offer", "Awesome Winner Offer",
    };
    /// <summary>
    /// Values may repeat: the last three offers all hold 3 and differ from one another only in
    /// name, popupCoinReward_ and popupDoubleCredit_. The values run from 0 to 5, fewer than the
    /// eight offers, so this is not an index into the popup tables' own rows.
    /// </summary>
    public static readonly int[] popupOfferBase_ = { 0, 1, 2, 4, 5, 3, 3, 3 };
    public static readonly int[] popupCoinReward_ = { 15000, 28000, 24000, 0, 40000, 38000, 32000, 30000 };
    public static readonly int[] popupUndoReward_ = { 5, 0, 0, 0, 0, 0, 0, 0 };
    public static readonly int[] popupFiveCardReward_ = { 1, 0, 0, 0, 0, 0, 0, 0 };
    public static readonly int[] popupTicketReward_ = { 1, 0, 0, 0, 0, 0, 0, 0 };
    public static readonly int[] popupWildCardReward_ = { 1, 0, 0, 0, 0, 0, 0, 0 };
    public static readonly int[] popupDoubleCredit_ = { 0, 0, 20, 0, 36, 34, 28, 26 };
    public static readonly int[] popupLucky_ = { 0, 0, 0, 4, 0, 0, 0, 0 };
    public static readonly int[] popupBooster_ = { 0, 0, 0, 0, 1, 0, 0, 0 };

    // SchedulePopupOffer
    public static readonly int[] popupOfferId_ = { 2, 3, 4 };
    public static readonly string[] popupBegin_ = { "17:00", "17:00", "17:00" };
    public static readonly int[] popupDura_ = { 21600, 21600, 21600 };
    /// <summary>
    /// Three comma-separated lists of numbers, one for each entry of popupOfferId_, popupBegin_ and
    /// popupDura_. No number stands in two lists; adding one that another list holds would make two
    /// entries name the same day.
    /// </summary>
    public static readonly string[] weekDays_ = { "3,5,7", "4,6", "1" };
    public const int astoundingFactory_ = 9;
    public const int amazingFactory_ = 6;
    public const int awesomeFactory_ = 3;

    // DailyReward
    public const int dailyQuestWin_ = 5;
    public const int hourlyCoins_ = 1000;
    /// <summary>
    /// A float, so a fractional factor such as 1.5 can be set without changing the record's type.
    /// </summary>
    public const float hourlyMultiply_ = 2f;
    public const int maxNumGetMoreHourly_ = 5;
    public const int timeHourlyClaim_ = 1200;

    // AdsConfig: placeholders in the ad networks' id formats; nothing reads them.
    public const int ads_plugin_ = 1;
    public const int interstitial_on_ = 1;
    public const string admob_app_id_ = "ca-app-pub-0000000000000000~0000000000";
    public const string admob_ad_video_android_id_ = "ca-app-pub-0000000000000000/0000000001";
    public const string admob_ad_video_ios_id_ = "ca-app-pub-0000000000000000/0000000002";
    public const string admob_ad_interstitial_android_id_ = "ca-app-pub-0000000000000000/0000000003";
    public const string admob_ad_interstitial_ios_id_ = "ca-app-pub-0000000000000000/0000000004";
    public const int banner_on_ = 1;
    public const string admod_ad_banner_pause_android_id_ = "ca-app-pub-0000000000000000/0000000005";
    public const string admod_ad_banner_start_android_id_ = "ca-app-pub-0000000000000000/0000000006";
    public const string admod_ad_banner_pause_ios_id_ = "ca-app-pub-0000000000000000/0000000007";
    public const string admod_ad_banner_start_ios_id_ = "ca-app-pub-0000000000000000/0000000008";
    public const string iron_app_id_ = "00000000";

    // VipConfig
    public const int multiply_result_coins_ = 2;
    public const int multiply_result_coins_ads_ = 4;
}
