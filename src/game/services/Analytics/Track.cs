/*
 * Holds the fixed texts that analytics events are made of, grouped by the part they play: event
 * name, parameter key, place, direction, thing, outcome and conversion. The texts are sent as they
 * stand, so a changed value arrives in the reports as a different name. ConversionManager takes
 * its names from the Conversion group and fills the {0} patterns before sending. RewardEvents
 * writes its texts as literals equal to some of these, so both places have to change together.
 * Inside this class the plain name Action means the nested class, not the System delegate.
 */
#pragma warning disable CS8981 // the vocabulary keeps its lower-case class names
namespace Game.Services.Analytics;

/// <summary>The analytics vocabulary: event names, parameter keys and the values the game sends.</summary>
public static class Track
{
    /// <summary>Event names.</summary>
    public static class Action
    {
        public const string PLAY = "track_play";
        public const string WATCH = "track_watch";
        public const string INTERSTITIAL = "track_interstitial";
        public const string CLICK = "track_click";
        public const string DIALOG = "track_dialog";
        public const string IAP = "track_iap";
        public const string BOOSTER = "track_booster";
        public const string ITEM = "track_item";
        /// <summary>
        /// RewardEvents sends this same text as a literal.
        /// </summary>
        public const string REWARD = "track_reward";
    }

    /// <summary>Parameter keys.</summary>
    public static class Keys
    {
        /// <summary>
        /// Keys are matched by exact text, including case. RewardEvents writes Category, Level,
        /// Result, Value and rewardName as literals, so a new spelling here does not reach its
        /// events.
        /// </summary>
        public const string CATEGORY = "Category";
        public const string LEVEL = "Level";
        public const string RESULT = "Result";
        public const string SINKTYPE = "SinkType";
        public const string SOURCETYPE = "SourceType";
        public const string BUTTON_NAME = "ButtonName";
        public const string LABEL = "Label";
        public const string VALUE = "Value";
        public const string DIALOG_NAME = "DialogName";
        public const string IAPNAME = "IapName";
        public const string BOOSTERNAME = "BoosterName";
        public const string ITEMNAME = "ItemName";
        /// <summary>
        /// Starts in lower case, unlike the other name keys above; the reward event carries exactly
        /// this spelling.
        /// </summary>
        public const string REWARDNAME = "rewardName";
        /// <summary>Named in the vocabulary; no event carries it.</summary>
        public const string REASON = "Reason";
        public const string STARS = "stars";
        public const string FIVECARDS = "fiveCards";
        public const string THREECARDS = "threeCards";
        public const string WILDCARDS = "wildCards";
    }

    /// <summary>Where it happened.</summary>
    public static class Category
    {
        public const string SCENE_MENU_HOME = "scene_menu";
        public const string SCENE_PLAYING = "scene_playing";
        public const string DIALOG_IAP = "dialog_iap";
        public const string DIALOG_SETTING = "dialog_setting";
        public const string DIALOG_FACEBOOK = "dialog_facebook";
        public const string DIALOG_DAILY_REWARD = "dialog_daily_reward";
        public const string DIALOG_HOURLY_REWARD = "dialog_hourly_reward";
        public const string DIALOG_POPUP_OFFER = "dialog_popup_offer";
        public const string DIALOG_CONFIRM_PLAY = "dialog_confirm_to_play";
        public const string DIALOG_BOOSTER = "dialog_booster";
        public const string DIALOG_LEVEL_COMPLETED = "dialog_level_completed";
        public const string DIALOG_LEVEL_FAIL = "dailog_level_fail";
        public const string DIALOG_RATE = "dailog_rate";
        public const string DIALOG_LUCKY = "dialog_lucky";
        public const string DIALOG_SUPER_LUCKY = "dialog_super_lucky";
    }

    /// <summary>
    /// The same three kinds as sourcetype under a sink_ prefix, so the value alone tells the
    /// direction even when it is read without its key.
    /// </summary>
    public static class sinktype
    {
        public const string COIN = "sink_coin";
        public const string BOOSTER = "sink_booster";
        public const string ITEM = "sink_item";
    }

    /// <summary>
    /// The incoming direction: RewardEvents passes the text of ITEM when an item is rewarded.
    /// </summary>
    public static class sourcetype
    {
        public const string COIN = "source_coin";
        public const string BOOSTER = "source_booster";
        public const string ITEM = "source_item";
    }

    /// <summary>Booster names by kind (0 remove, 1 clear, 2 wild card).</summary>
    public static class booster
    {
        public const string REMOVE = "booster_remove";
        public const string CLEAR = "booster_clear";
        public const string WILDCARD = "booster_wild_card";

        /// <summary>The name of a booster kind; empty for a kind outside 0 to 2.</summary>
        public static string Name(int kind) => kind switch
        {
            0 => REMOVE,
            1 => CLEAR,
            2 => WILDCARD,
            _ => "",
        };
    }

    /// <summary>
    /// Names of single items, as opposed to the kind of thing in sinktype and sourcetype or the
    /// outcome in Result.item.
    /// </summary>
    public static class item
    {
        public const string FREEUNDO = "free_undo";
        public const string FREEFIVECARD = "free_five_cards";
        public const string FREEPLAY = "free_play";
        public const string FREEWILDCARD = "free_wild_card";
        public const string DOUBLECREDIT = "double_credit";
        public const string FREESUPERLUCKY = "free_super_lucky";
        public const string FREETHREECARD = "free_three_cards";
    }

    /// <summary>
    /// Holds a pattern rather than a finished text: it has to be formatted first, so 50 coins give
    /// "coin 50".
    /// </summary>
    public static class coin
    {
        /// <summary>The reason text of a coin video bonus; {0} is the coins.</summary>
        public const string COIN_VALUE = "coin {0}";
    }

    /// <summary>
    /// Outcomes, grouped by the event they belong to. Within this class the plain names booster and
    /// item mean the nested outcome classes, which hide the name lists of the same name in Track.
    /// </summary>
    public static class Result
    {
        public static class Play
        {
            public const string PLAY_COMPLETED = "play_completed";
            public const string PLAY_FAIL = "play_fail";
            public const string PLAY_QUIT = "play_quit";
            public const string PLAY_START = "play_start";
        }

        public static class Watch
        {
            public const string DONE = "watch_done";
            public const string SHOW = "watch_show";
            public const string NOVIDEO = "watch_no_ads";
            public const string CANCEL = "watch_cancel";
        }

        /// <summary>
        /// Both texts equal those of Watch, so a result of "watch_done" does not tell a rewarded
        /// video from an interstitial; only the event name does.
        /// </summary>
        public static class Interstitial
        {
            public const string DONE = "watch_done";
            public const string NOADS = "watch_no_ads";
        }

        public static class iap
        {
            public const string DONE = "iap_buy_done";
            public const string REWARDED = "iap_rewarded";
        }

        /// <summary>
        /// What happened to a booster; which booster it was comes from Track.booster.
        /// </summary>
        public static class booster
        {
            public const string BUY_DONE = "booster_buy_done";
            public const string USED = "booster_used";
            public const string REWARDED = "booster_rewarded";
        }

        public static class item
        {
            public const string BUY_DONE = "item_buy_done";
            public const string USED = "item_used";
            public const string UNDO_USED = "item_undo_used";
            /// <summary>
            /// RewardEvents passes this text as a literal for a rewarded item.
            /// </summary>
            public const string REWARDED = "item_rewarded";
        }

        public static class reward
        {
            public const string CLAIM = "reward_claim";
        }
    }

    /// <summary>Conversion event names; {0} is filled by <see cref="ConversionManager"/>.</summary>
    public static class Conversion
    {
        /// <summary>
        /// TrackWatchAd sends this on each call, before the counter is looked at. The first counted
        /// video therefore sends two conversions: this one, then "conversion_watched_ad_1_times".
        /// </summary>
        public const string WATCHED_AD = "conversion_watched_ad";
        /// <summary>
        /// Goes out only when the raised counter equals 1, 2, 5, 10 or 20. The third video raises
        /// the counter to 3 and sends nothing under this name.
        /// </summary>
        public const string WATCHED_AD_N_TIMES = "conversion_watched_ad_{0}_times";
        /// <summary>
        /// The number is the count of bonuses collected, not a calendar day, and is sent at 1, 3,
        /// 5, 7, 14 and 30. A player who skips a week between two bonuses still goes from 1 to 2.
        /// </summary>
        public const string GOT_DAILY_REWARD_DAY_N = "conversion_got_daily_reward_day_{0}";
        /// <summary>
        /// The number stands in the middle: the third pack gives "conversion_3_purchased". Only
        /// counts 1, 3 and 10 are sent.
        /// </summary>
        public const string PURCHASE_N = "conversion_{0}_purchased";
        /// <summary>
        /// Filled with the booster name the caller passes, not with a count, and sent on each call
        /// without a milestone check.
        /// </summary>
        public const string BOUGHT_BOOSTER = "conversion_bought_booster_{0}";
        public const string VISITED_IAP_SHOP_DIALOG = "conversion_visited_iap_shop_dialog";
        public const string CLICKED_AD = "conversion_clicked_ad";
        public const string SHOWED_INTERSTITIAL = "conversion_show_interstitial";
        public const string CLICKED_INTERSTITIAL = "conversion_clicked_interstitial";
        public const string CLICKED_BANNER = "conversion_clicked_banner";
        public const string SHOW_NOT_ENOUGH_COIN_DIALOG = "conversion_showed_dialog_not_enough_coin";
        /// <summary>
        /// Filled with the save data's CurrentLevel at the moment of the call, so the call has to
        /// come while that still holds the completed level. Level 12 gives
        /// "conversion_complete_level_12".
        /// </summary>
        public const string COMPLETE_LEVEL_N = "conversion_complete_level_{0}";
    }
}
