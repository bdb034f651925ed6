/*
 * Checks the game's own save format against .NET's BinaryFormatter, in both directions and byte
 * for byte. PeerDataInfo mirrors the player record, and the binder gives it the game's class and
 * library names in the stream, so either side can read the other's file. Records.CopyTo carries
 * the values from one class to the other before they are written or compared. The last test takes
 * a peer-written file through the normal start-up load.
 */
#pragma warning disable SYSLIB0011, SYSLIB0050 // BinaryFormatter is used here only as the reference peer of the file format.
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Game.Foundation.Data;

namespace Game.Tests.Foundation;

/// <summary>A standard serialiser's view of the player record: same members, names, kinds and order.</summary>
[Serializable]
public class PeerDataInfo
{
    /// <summary>
    /// BinaryFormatter stores fields by name, and for an auto-property that is the name of its
    /// backing field. Renaming a member, changing its type or order, or turning a property into a
    /// field therefore changes the bytes, and has to match the game's record.
    /// </summary>
    public bool IAmNew { get; set; }
    public bool MusicOff { get; set; }
    public bool SoundOff { get; set; }
    public int Session { get; set; }
    public bool IsHadRating { get; set; }
    /// <summary>
    /// Deserialising does not run initialisers, so this 1 appears only in an instance made with
    /// new, never as a filler for a value read from a file.
    /// </summary>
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
    public int[]? levelStars;
    public bool[]? Tutorials;
    public bool[]? factoryUnlock;
    public int timeBonusCoinBegin;
    public int lastTimeSeconds;
    public int hourlyBonusBegin;
    public int lastDailyBonusDate;
    public int lastWinLevelDate;
    public int noWinToday { get; set; }
    public bool[] boosterUnlock = new bool[3];
    public int[] boosters = new int[3];
    public bool[] boosterActive = new bool[3];
    public bool IsHadUseClearCard { get; set; }
    public int[] lastDailyBoosterAds = new int[3];
    public bool[]? GotLucky;
    public bool CollectNow { get; set; }
    public int timeHarvestBegin;
    public int[]? replayHardness;
    public string FacebookName { get; set; } = "";
    public string FriendList { get; set; } = "";
    public string TimeOfSync { get; set; } = "";
    public bool HadBuyOffer { get; set; }
    public bool HadBuyStarter { get; set; }
    public bool HadBuyAstounding { get; set; }
    public bool HadBuyAmazing { get; set; }
    public bool HadBuyAwesome { get; set; }
    public int[]? HadBuySchedulePopup;
}

public class BinaryFormatterPeerTests : GameFixture
{
    public BinaryFormatterPeerTests()
    {
        SetLocal(new DateTime(2024, 3, 15, 12, 0, 0));
    }

    // Names the peer class as the game's: class "DataInfo" in the game's library.
    sealed class AsGameRecord : SerializationBinder
    {
        /// <summary>
        /// Both the class and the library name must match. Null hands the type back to the
        /// formatter's default lookup.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) =>
            typeName == "DataInfo" && assemblyName == DataInfoFile.LibraryName ? typeof(PeerDataInfo) : null;

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            // Null for both names keeps the formatter's default ones, so only the record class is
            // renamed.
            bool peer = serializedType == typeof(PeerDataInfo);
            assemblyName = peer ? DataInfoFile.LibraryName : null;
            typeName = peer ? "DataInfo" : null;
        }
    }

    static BinaryFormatter Peer() => new() { Binder = new AsGameRecord() };

    static byte[] PeerWrite(PeerDataInfo record)
    {
        using var ms = new MemoryStream();
        Peer().Serialize(ms, record);
        return ms.ToArray();
    }

    static PeerDataInfo PeerRead(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        // IsType demands exactly the peer class, which proves that the binder recognised the names
        // in the file.
        return Assert.IsType<PeerDataInfo>(Peer().Deserialize(ms));
    }

    public static TheoryData<string> Kinds() => new() { "new", "full" };

    /// <summary>
    /// Builds a fresh record on each call, so a test can call it again for an expected value that
    /// reading or writing has not touched. Any kind other than "new" gives the full record.
    /// </summary>
    static DataInfo Record(string kind) => kind == "new" ? new DataInfo() : Records.Full(763776000);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_peer_reads_our_file_with_the_same_values(string kind)
    {
        var ours = Record(kind);
        var theirs = PeerRead(DataInfoFile.Write(ours));
        // Our record is first copied into the peer class, so that both sides of the comparison
        // have the same type.
        Records.AssertSameMembers(Records.CopyTo<PeerDataInfo>(ours), theirs);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void We_read_the_peer_file_with_the_same_values(string kind)
    {
        var theirs = Records.CopyTo<PeerDataInfo>(Record(kind));
        var ours = DataInfoFile.Read(PeerWrite(theirs));
        Records.AssertSameMembers(Record(kind), ours);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_peer_and_we_write_the_same_bytes(string kind)
    {
        var record = Record(kind);
        // Stricter than the two reading tests: a different member order or header could still read
        // back correctly, but would show up here.
        Assert.Equal(PeerWrite(Records.CopyTo<PeerDataInfo>(record)), DataInfoFile.Write(record));
    }

    [Fact]
    public void A_save_file_written_by_the_peer_loads_as_the_player_record()
    {
        File.WriteAllBytes(SavePath, PeerWrite(Records.CopyTo<PeerDataInfo>(Record("full"))));
        LoadNow();
        // These are the coins and session count of the full record. A sound peer file must also
        // load without a single repair warning.
        Assert.Equal(987654, DataManager.Data.Golds);
        Assert.Equal(43, DataManager.Data.Session);
        Assert.Empty(Warnings(""));
    }
}
