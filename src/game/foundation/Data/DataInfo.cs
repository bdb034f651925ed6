/*
 * Holds the player's saved state as plain data with no behaviour of its own. DataInfoFile copies
 * the members to and from the save file, so a member added here is saved only once its table lists
 * it. DataManager.Load then repairs the values and sizes the arrays.
 */
namespace Game.Foundation.Data;

/// <summary>
/// The player's one persistent record. Members are declared in file order; properties are stored under their
/// backing-field names. Arrays left null here are created by <see cref="DataManager.Load"/>, so after start-up
/// every array is present.
/// </summary>
public class DataInfo
{
    /// <summary>
    /// False on a fresh record; DataManager's Repair sets it as it grants the starting gold and
    /// boosters, so true means the grant was made.
    /// </summary>
    public bool IAmNew { get; set; }
    public bool MusicOff { get; set; }
    public bool SoundOff { get; set; }
    public int Session { get; set; }
    public bool IsHadRating { get; set; }
    public int currentArea { get; set; } = 1;
    public int CurrentLevel { get; set; } = 1;
    public int MaxLevel { get; set; }
    public int Golds { get; set; }
    public int FreeSuperLucky { get; set; }
    public int DoubleCredit { get; set; }
    public int FreeWildCard { get; set; }
    public int FreeFiveCard { get; set; }
    public int FreeUndo { get; set; }
    public int FreeTicket { get; set; }
    public int[] levelStars = null!;
    public bool[] Tutorials = null!;
    public bool[] factoryUnlock = null!;
    public int timeBonusCoinBegin;
    public int lastTimeSeconds;
    public int hourlyBonusBegin;
    public int lastDailyBonusDate;
    public int lastWinLevelDate;
    /// <summary>
    /// Wins on the day held in lastWinLevelDate; a win on another day restarts it at 1.
    /// </summary>
    public int noWinToday { get; set; }
    public bool[] boosterUnlock = new bool[3];
    public int[] boosters = new int[3];
    public bool[] boosterActive = new bool[3];
    public bool IsHadUseClearCard { get; set; }
    public int[] lastDailyBoosterAds = new int[3];
    public bool[] GotLucky = null!;
    public bool CollectNow { get; set; }
    public int timeHarvestBegin;
    public int[] replayHardness = null!;
    public string FacebookName { get; set; } = "";
    public string FriendList { get; set; } = "";
    public string TimeOfSync { get; set; } = "";
    public bool HadBuyOffer { get; set; }
    public bool HadBuyStarter { get; set; }
    public bool HadBuyAstounding { get; set; }
    public bool HadBuyAmazing { get; set; }
    public bool HadBuyAwesome { get; set; }
    /// <summary>
    /// One entry per scheduled offer; loading zeroes entries that differ from today's date in
    /// seconds.
    /// </summary>
    public int[] HadBuySchedulePopup = null!;
}
