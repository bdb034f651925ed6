/*
 * Turns a DataInfo into save-file bytes and back through one table, Members, that pairs each
 * stored name and type with a getter and a setter. Write walks the table in order and hands the
 * values to NrbfWriter; Read parses with NrbfReader, checks the class name and member count, then
 * fills a new record by looking up each name. Both directions share the table, so a change to an
 * entry changes what is written and what can be read. Disk access, backups and the repair of
 * values belong to DataManager.
 */
using Platform.Nrbf;

namespace Game.Foundation.Data;

/// <summary>The save file's form of <see cref="DataInfo"/>: one "DataInfo" class record whose 42 members keep the
/// record's declared order, names and types.</summary>
public static class DataInfoFile
{
    /// <summary>
    /// Stored without the namespace and compared on reading, so putting the type's full name here
    /// would make existing saves unreadable.
    /// </summary>
    public const string ClassName = "DataInfo";

    /// <summary>The library record's text: the game assembly at the file format's version.</summary>
    public static readonly string LibraryName =
        typeof(DataInfo).Assembly.GetName().Name + ", Version=1.0.2.20, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// One row of the table. Type serves both ways: it is written with the value and is asked for
    /// again when the value is looked up.
    /// </summary>
    sealed record Member(string Name, NrbfMemberType Type, Func<DataInfo, object?> Get, Action<DataInfo, object?> Set);

    /// <summary>
    /// C# names an auto-property's hidden field this way, so "Golds" is stored as
    /// "&lt;Golds&gt;k__BackingField".
    /// </summary>
    static string Backing(string property) => "<" + property + ">k__BackingField";

    /// <summary>
    /// The P helpers serve properties and the F helpers plain fields; swapping one for the other
    /// changes the stored name. The cast unboxes and accepts only the exact type, so it must agree
    /// with the NrbfMemberType beside it.
    /// </summary>
    static Member PBool(string n, Func<DataInfo, bool> g, Action<DataInfo, bool> s) =>
        new(Backing(n), NrbfMemberType.Boolean, d => g(d), (d, v) => s(d, (bool)v!));
    static Member PInt(string n, Func<DataInfo, int> g, Action<DataInfo, int> s) =>
        new(Backing(n), NrbfMemberType.Int32, d => g(d), (d, v) => s(d, (int)v!));
    // A missing text (null in a foreign file) reads as empty: the record never holds null texts.
    static Member PString(string n, Func<DataInfo, string> g, Action<DataInfo, string> s) =>
        new(Backing(n), NrbfMemberType.String, d => g(d), (d, v) => s(d, (string?)v ?? ""));
    /// <summary>
    /// A field is stored under its bare name, so the text passed here is part of the file format.
    /// </summary>
    static Member FInt(string n, Func<DataInfo, int> g, Action<DataInfo, int> s) =>
        new(n, NrbfMemberType.Int32, d => g(d), (d, v) => s(d, (int)v!));
    /// <summary>
    /// The array itself is passed on, not a copy. A null passes the cast and stays null until
    /// DataManager's Repair creates the array.
    /// </summary>
    static Member FBools(string n, Func<DataInfo, bool[]> g, Action<DataInfo, bool[]> s) =>
        new(n, NrbfMemberType.BooleanArray, d => g(d), (d, v) => s(d, (bool[])v!));
    static Member FInts(string n, Func<DataInfo, int[]> g, Action<DataInfo, int[]> s) =>
        new(n, NrbfMemberType.Int32Array, d => g(d), (d, v) => s(d, (int[])v!));

    /// <summary>
    /// Row order is the order written, while reading goes by name. Adding or removing a row changes
    /// the count Read insists on: with a 43rd row, a save of 42 members is refused.
    /// </summary>
    static readonly Member[] Members =
    {
        PBool("IAmNew", d => d.IAmNew, (d, v) => d.IAmNew = v),
        PBool("MusicOff", d => d.MusicOff, (d, v) => d.MusicOff = v),
        PBool("SoundOff", d => d.SoundOff, (d, v) => d.SoundOff = v),
        PInt("Session", d => d.Session, (d, v) => d.Session = v),
        PBool("IsHadRating", d => d.IsHadRating, (d, v) => d.IsHadRating = v),
        PInt("currentArea", d => d.currentArea, (d, v) => d.currentArea = v),
        PInt("CurrentLevel", d => d.CurrentLevel, (d, v) => d.CurrentLevel = v),
        PInt("MaxLevel", d => d.MaxLevel, (d, v) => d.MaxLevel = v),
        PInt("Golds", d => d.Golds, (d, v) => d.Golds = v),
        PInt("FreeSuperLucky", d => d.FreeSuperLucky, (d, v) => d.FreeSuperLucky = v),
        PInt("DoubleCredit", d => d.DoubleCredit, (d, v) => d.DoubleCredit = v),
        PInt("FreeWildCard", d => d.FreeWildCard, (d, v) => d.FreeWildCard = v),
        PInt("FreeFiveCard", d => d.FreeFiveCard, (d, v) => d.FreeFiveCard = v),
        PInt("FreeUndo", d => d.FreeUndo, (d, v) => d.FreeUndo = v),
        PInt("FreeTicket", d => d.FreeTicket, (d, v) => d.FreeTicket = v),
        FInts("levelStars", d => d.levelStars, (d, v) => d.levelStars = v),
        FBools("Tutorials", d => d.Tutorials, (d, v) => d.Tutorials = v),
        FBools("factoryUnlock", d => d.factoryUnlock, (d, v) => d.factoryUnlock = v),
        FInt("timeBonusCoinBegin", d => d.timeBonusCoinBegin, (d, v) => d.timeBonusCoinBegin = v),
        FInt("lastTimeSeconds", d => d.lastTimeSeconds, (d, v) => d.lastTimeSeconds = v),
        FInt("hourlyBonusBegin", d => d.hourlyBonusBegin, (d, v) => d.hourlyBonusBegin = v),
        FInt("lastDailyBonusDate", d => d.lastDailyBonusDate, (d, v) => d.lastDailyBonusDate = v),
        FInt("lastWinLevelDate", d => d.lastWinLevelDate, (d, v) => d.lastWinLevelDate = v),
        PInt("noWinToday", d => d.noWinToday, (d, v) => d.noWinToday = v),
        FBools("boosterUnlock", d => d.boosterUnlock, (d, v) => d.boosterUnlock = v),
        FInts("boosters", d => d.boosters, (d, v) => d.boosters = v),
        FBools("boosterActive", d => d.boosterActive, (d, v) => d.boosterActive = v),
        PBool("IsHadUseClearCard", d => d.IsHadUseClearCard, (d, v) => d.IsHadUseClearCard = v),
        FInts("lastDailyBoosterAds", d => d.lastDailyBoosterAds, (d, v) => d.lastDailyBoosterAds = v),
        FBools("GotLucky", d => d.GotLucky, (d, v) => d.GotLucky = v),
        PBool("CollectNow", d => d.CollectNow, (d, v) => d.CollectNow = v),
        FInt("timeHarvestBegin", d => d.timeHarvestBegin, (d, v) => d.timeHarvestBegin = v),
        FInts("replayHardness", d => d.replayHardness, (d, v) => d.replayHardness = v),
        PString("FacebookName", d => d.FacebookName, (d, v) => d.FacebookName = v),
        PString("FriendList", d => d.FriendList, (d, v) => d.FriendList = v),
        PString("TimeOfSync", d => d.TimeOfSync, (d, v) => d.TimeOfSync = v),
        PBool("HadBuyOffer", d => d.HadBuyOffer, (d, v) => d.HadBuyOffer = v),
        PBool("HadBuyStarter", d => d.HadBuyStarter, (d, v) => d.HadBuyStarter = v),
        PBool("HadBuyAstounding", d => d.HadBuyAstounding, (d, v) => d.HadBuyAstounding = v),
        PBool("HadBuyAmazing", d => d.HadBuyAmazing, (d, v) => d.HadBuyAmazing = v),
        PBool("HadBuyAwesome", d => d.HadBuyAwesome, (d, v) => d.HadBuyAwesome = v),
        FInts("HadBuySchedulePopup", d => d.HadBuySchedulePopup, (d, v) => d.HadBuySchedulePopup = v),
    };

    /// <summary>The member names in file order.</summary>
    public static IEnumerable<string> MemberNames => Members.Select(m => m.Name);

    /// <summary>
    /// Works in memory only. DataManager.Save calls it before AtomicFile starts, so an exception
    /// here leaves the save on disk untouched.
    /// </summary>
    public static byte[] Write(DataInfo data)
    {
        var members = new NrbfMember[Members.Length];
        for (int i = 0; i < Members.Length; i++)
            members[i] = new NrbfMember(Members[i].Name, Members[i].Type, Members[i].Get(data));
        return NrbfWriter.Write(new NrbfClass(ClassName, LibraryName, members));
    }

    /// <summary>A record read from a file that holds exactly the DataInfo class record; anything else throws
    /// <see cref="NrbfFormatException"/>. The library name is not checked, so an older build's file still reads.</summary>
    public static DataInfo Read(ReadOnlySpan<byte> bytes)
    {
        var obj = NrbfReader.Read(bytes);
        // Checked before the count so that a foreign file is reported by its class rather than by
        // a number of members.
        if (obj.ClassName != ClassName)
            throw new NrbfFormatException($"the root object is a {obj.ClassName}, not a {ClassName}");
        // The loop below looks up only known names, so without this check an extra member would be
        // dropped silently: a file with 43 members stops here even if the 42 known ones are
        // present.
        if (obj.Members.Count != Members.Length)
            throw new NrbfFormatException($"{ClassName} has {obj.Members.Count} members, expected {Members.Length}");
        // Filled apart from DataManager.Data, so a failure halfway leaves the current record as it
        // was. The table covers the members with initial values too, so a completed read replaces
        // defaults such as currentArea 1.
        var data = new DataInfo();
        foreach (var m in Members) m.Set(data, obj.Find(m.Name, m.Type));
        return data;
    }
}
