/*
 * Checks how the player's record is written to disk, read back and repaired on load. The format
 * tests call DataInfoFile directly. The others go through DataManager: a test prepares a record or
 * a file at SavePath, calls LoadNow, which also asserts that the load callback ran once, and then
 * inspects DataManager.Data. DataManager holds static state, so a restart is played by Reset
 * followed by LoadNow, and anything not saved before the Reset is not expected back. Times come
 * from the fixture's fake clock, which moves only when a test advances it.
 */
using System.Reflection;
using Engine;
using Platform.Nrbf;
using Game.Foundation.Data;
using Game.Foundation.Timing;

namespace Game.Tests.Foundation;

public class SaveFileTests : GameFixture
{
    public SaveFileTests()
    {
        // Noon leaves room to move within the day. SetLocal reads this as UTC+2 unless given a
        // zone, so the instant is 10:00 UTC.
        SetLocal(new DateTime(2024, 3, 15, 12, 0, 0));
    }

    /// <summary>
    /// Hides the fixture's Now, which is a double of elapsed engine time. Here Now is the game's
    /// own whole-second count, the unit the record's time members are compared in.
    /// </summary>
    new int Now => Epoch.CurrentSeconds;
    int Today => Epoch.CurrentSecondsOfDateOnly;

    [Fact]
    public void The_record_declares_its_42_members_in_file_order()
    {
        // NonPublic is needed because the backing fields of auto-properties are private. Their
        // names, such as <IAmNew>k__BackingField, are the names in the file, so renaming a
        // property changes the format. The comparison is in sequence, so adding, removing or
        // moving a field fails as well.
        var names = typeof(DataInfo).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(f => f.Name);
        Assert.Equal(42, DataInfoFile.MemberNames.Count());
        Assert.Equal(DataInfoFile.MemberNames, names);
        Assert.Equal("<IAmNew>k__BackingField", DataInfoFile.MemberNames.First());
        Assert.Equal("HadBuySchedulePopup", DataInfoFile.MemberNames.Last());
    }

    [Fact]
    public void The_file_holds_one_DataInfo_class_record_with_the_declared_types()
    {
        var obj = NrbfReader.Read(DataInfoFile.Write(new DataInfo()));
        Assert.Equal("DataInfo", obj.ClassName);
        Assert.StartsWith("Solitaire.Game, Version=1.0.2.20, Culture=neutral, PublicKeyToken=null", obj.LibraryName);
        var types = obj.Members.ToDictionary(m => m.Name, m => m.Type);
        Assert.Equal(NrbfMemberType.Boolean, types["<IAmNew>k__BackingField"]);
        Assert.Equal(NrbfMemberType.Int32, types["<Session>k__BackingField"]);
        Assert.Equal(NrbfMemberType.Int32Array, types["levelStars"]);
        Assert.Equal(NrbfMemberType.BooleanArray, types["Tutorials"]);
        Assert.Equal(NrbfMemberType.Int32, types["timeHarvestBegin"]);
        Assert.Equal(NrbfMemberType.String, types["<TimeOfSync>k__BackingField"]);
        // The new record's absent arrays are null in the file; its three empty texts are one object.
        Assert.Null(obj.GetInt32Array("replayHardness"));
        Assert.Same(obj.GetString("<FacebookName>k__BackingField"), obj.GetString("<TimeOfSync>k__BackingField"));
    }

    [Fact]
    public void A_new_player_after_load()
    {
        Assert.False(File.Exists(SavePath));
        LoadNow();
        var d = DataManager.Data;
        Assert.True(d.IAmNew);
        Assert.Equal(13000, d.Golds);
        Assert.Equal(new[] { 3, 3, 3 }, d.boosters);
        // The load counts itself as a session, so a fresh record already shows 1. MaxLevel 0 means
        // nothing is won yet, and the position is area 1, level 1.
        Assert.Equal((1, 1, 0, 1), (d.currentArea, d.CurrentLevel, d.MaxLevel, d.Session));
        Assert.Equal(20, d.Tutorials.Length);
        Assert.Equal(190, d.levelStars.Length);
        Assert.Equal(190, d.replayHardness.Length);
        Assert.Equal(12, d.factoryUnlock.Length);
        Assert.Equal(12, d.GotLucky.Length);
        Assert.Equal(3, d.HadBuySchedulePopup.Length);
        Assert.Equal(3, d.boosterUnlock.Length);
        Assert.Equal(3, d.lastDailyBoosterAds.Length);
        Assert.Equal(Now, d.timeBonusCoinBegin);
        Assert.Equal(Now, d.timeHarvestBegin);
        Assert.Empty(Warnings(""));
    }

    [Fact]
    public void A_new_player_gets_the_configured_lengths_and_grant()
    {
        // The configuration has to be changed before LoadNow, because the load sizes the arrays
        // and pays the grant from it.
        DataManager.dataConfig.totalLevel = 50;
        DataManager.dataConfig.totalFactory = 4;
        DataManager.dataConfig.beginGold = 777;
        DataManager.dataConfig.beginBooster = 1;
        DataManager.scheduleConfig.popupOfferId = new[] { 1, 2, 3, 4, 5 };
        LoadNow();
        var d = DataManager.Data;
        // totalLevel sizes levelStars and replayHardness, totalFactory sizes factoryUnlock and
        // GotLucky, and the number of popupOfferId entries, here 5, sizes HadBuySchedulePopup.
        Assert.Equal((50, 50, 4, 4, 5), (d.levelStars.Length, d.replayHardness.Length, d.factoryUnlock.Length, d.GotLucky.Length, d.HadBuySchedulePopup.Length));
        Assert.Equal(777, d.Golds);
        Assert.Equal(new[] { 1, 1, 1 }, d.boosters);
    }

    /// <summary>
    /// A row is a label, a change made to a full record before it is written, and a check run on
    /// the record after loading. Level, factory and tutorial arrays are cut or padded to their
    /// exact length: 15 tutorial flags gain 5 false ones, 25 lose the last 5. Booster arrays are
    /// only ever lengthened to 3, so one of 5 stays as it is. Offer marks survive only if they
    /// equal today's value, and an array whose length differs from the offer count is replaced
    /// whole, today's marks included.
    /// </summary>
    public static TheoryData<string, Action<DataInfo>, Action<DataInfo>> DamagedRecords(int today) => new()
    {
        { "tutorials of 15", d => d.Tutorials = Enumerable.Repeat(true, 15).ToArray(),
            d => Assert.Equal(Enumerable.Repeat(true, 15).Concat(Enumerable.Repeat(false, 5)), d.Tutorials) },
        { "tutorials of 25", d => d.Tutorials = Enumerable.Range(0, 25).Select(i => i % 2 == 0).ToArray(),
            d => Assert.Equal(Enumerable.Range(0, 20).Select(i => i % 2 == 0), d.Tutorials) },
        { "hardness of 250", d => d.replayHardness = Enumerable.Range(1, 250).ToArray(),
            d => Assert.Equal(Enumerable.Range(1, 190), d.replayHardness) },
        { "hardness of 100", d => d.replayHardness = Enumerable.Repeat(-2, 100).ToArray(),
            d => Assert.Equal(Enumerable.Repeat(-2, 100).Concat(Enumerable.Repeat(0, 90)), d.replayHardness) },
        { "stars of 250", d => d.levelStars = Enumerable.Repeat(3, 250).ToArray(),
            d => Assert.Equal(Enumerable.Repeat(3, 190), d.levelStars) },
        { "stars of 100", d => d.levelStars = Enumerable.Repeat(2, 100).ToArray(),
            d => Assert.Equal(Enumerable.Repeat(2, 100).Concat(Enumerable.Repeat(0, 90)), d.levelStars) },
        { "factories of 5 and 20", d => { d.factoryUnlock = Enumerable.Repeat(true, 5).ToArray(); d.GotLucky = Enumerable.Repeat(true, 20).ToArray(); },
            d => { Assert.Equal(Enumerable.Repeat(true, 5).Concat(Enumerable.Repeat(false, 7)), d.factoryUnlock); Assert.Equal(Enumerable.Repeat(true, 12), d.GotLucky); } },
        { "booster arrays absent", d => { d.boosterUnlock = null!; d.boosterActive = null!; d.boosters = null!; d.lastDailyBoosterAds = null!; },
            d => { Assert.Equal(new bool[3], d.boosterUnlock); Assert.Equal(new bool[3], d.boosterActive); Assert.Equal(new int[3], d.boosters); Assert.Equal(new int[3], d.lastDailyBoosterAds); } },
        { "booster array of 5 untouched", d => d.boosters = new[] { 1, 2, 3, 4, 5 },
            d => Assert.Equal(new[] { 1, 2, 3, 4, 5 }, d.boosters) },
        { "booster array of 1 extended", d => d.boosterActive = new[] { true },
            d => Assert.Equal(new[] { true, false, false }, d.boosterActive) },
        { "no win yet resets the position", d => { d.MaxLevel = 0; d.currentArea = 5; d.CurrentLevel = 40; },
            d => Assert.Equal((1, 1), (d.currentArea, d.CurrentLevel)) },
        { "a won level keeps the position", d => { d.MaxLevel = 39; d.currentArea = 5; d.CurrentLevel = 40; },
            d => Assert.Equal((5, 40), (d.currentArea, d.CurrentLevel)) },
        { "the grant is paid once", d => { d.IAmNew = true; d.Golds = 0; d.boosters = new[] { 0, 1, 0 }; },
            d => { Assert.Equal(0, d.Golds); Assert.Equal(new[] { 0, 1, 0 }, d.boosters); } },
        { "session 5", d => d.Session = 5, d => Assert.Equal(6, d.Session) },
        { "session 999", d => d.Session = 999, d => Assert.Equal(1000, d.Session) },
        { "session 1000", d => d.Session = 1000, d => Assert.Equal(1000, d.Session) },
        { "harvest under way", d => d.timeHarvestBegin = 12345, d => Assert.Equal(12345, d.timeHarvestBegin) },
        { "offers taken today and before", d => d.HadBuySchedulePopup = new[] { today, today - 86400, 77 },
            d => Assert.Equal(new[] { today, 0, 0 }, d.HadBuySchedulePopup) },
        { "offer count changed", d => d.HadBuySchedulePopup = new[] { today, today },
            d => Assert.Equal(new int[3], d.HadBuySchedulePopup) },
        { "offers absent", d => d.HadBuySchedulePopup = null!,
            d => Assert.Equal(new int[3], d.HadBuySchedulePopup) },
    };

    /// <summary>
    /// MemberData needs a static source, and Today is an instance property, so the day is passed as
    /// a constant. It is 8840 days of 86400 seconds, the distance from 2000-01-01 to 2024-03-15.
    /// </summary>
    public static TheoryData<string, Action<DataInfo>, Action<DataInfo>> DamagedRecordsToday() =>
        DamagedRecords(763776000); // the fixture's day, 2024-03-15

    [Theory]
    [MemberData(nameof(DamagedRecordsToday))]
    public void Load_repairs_a_saved_record(string why, Action<DataInfo> damage, Action<DataInfo> check)
    {
        // Guards the constant used by the rows: if the fixture's date or the epoch changed, the
        // offer rows would otherwise fail for a misleading reason.
        Assert.Equal(763776000, Today);
        var saved = Records.Full(Today);
        // Set before the damage is applied, so the session rows can still put in their own value.
        saved.Session = 1;
        damage(saved);
        File.WriteAllBytes(SavePath, DataInfoFile.Write(saved));

        LoadNow();

        check(DataManager.Data);
        // Holds for all rows: a load restarts the coin bonus timer at the current time, whereas a
        // harvest already under way keeps its saved start.
        Assert.Equal(Now, DataManager.Data.timeBonusCoinBegin);
        // Repairs are silent. Warnings also returns error lines, so neither level may appear, and
        // the row's label becomes the failure message.
        Assert.True(Warnings("").Count == 0, why);
    }

    [Fact]
    public void Save_and_reload_keep_every_member()
    {
        var full = Records.Full(Today);
        // The load overwrites this member with the current time. The clock stands still here, so
        // the value before and after is the same.
        full.timeBonusCoinBegin = Now;
        DataManager.Data = full;
        DataManager.Save();
        DataManager.Reset();

        LoadNow();

        var expected = Records.Full(Today);
        // The expected record is built afresh rather than taken from the instance that was live in
        // DataManager, then given the two differences a load makes: the timer start and one more
        // session.
        expected.timeBonusCoinBegin = Now;
        expected.Session++;
        Records.AssertSameMembers(expected, DataManager.Data);
        // A second round trip without DataManager, so a member lost by the format itself cannot be
        // hidden by the repairs of a load.
        Records.AssertSameMembers(Records.Full(Today), DataInfoFile.Read(DataInfoFile.Write(Records.Full(Today))));
    }

    [Fact]
    public void Sessions_count_across_restarts_and_stop_at_1000()
    {
        for (int expected = 1; expected <= 3; expected++)
        {
            DataManager.Reset();
            LoadNow();
            Assert.Equal(expected, DataManager.Data.Session);
            // Without this save the raised count would be lost at the next Reset, and each round
            // would start from no file and read 1 again.
            DataManager.Save();
        }
        DataManager.Data.Session = 1000;
        DataManager.Save();
        DataManager.Reset();
        LoadNow();
        Assert.Equal(1000, DataManager.Data.Session);
    }

    [Fact]
    public void An_offer_taken_today_stays_marked_until_a_later_day()
    {
        LoadNow();
        // A mark is the date-only second count of the day the offer was taken, not the moment of
        // the purchase.
        DataManager.Data.HadBuySchedulePopup[1] = Today;
        DataManager.Save();

        DataManager.Reset();
        Clock.Advance(TimeSpan.FromHours(6)); // 18:00 the same day
        LoadNow();
        Assert.Equal(new[] { 0, Today, 0 }, DataManager.Data.HadBuySchedulePopup);
        DataManager.Save();

        DataManager.Reset();
        // 01:00 on the 16th at UTC+2 is still 23:00 UTC on the 15th, so this step also proves that
        // the day changes at local midnight. With a UTC date the mark would survive and the test
        // would fail.
        Clock.Advance(TimeSpan.FromHours(7)); // 01:00 the next day
        LoadNow();
        Assert.Equal(new int[3], DataManager.Data.HadBuySchedulePopup);
    }

    [Theory]
    [InlineData("", "Saved", "Saved")]
    [InlineData("Social", "Saved", "Social")]
    [InlineData("Social", "", "Social")]
    public void A_name_set_before_the_load_wins_over_the_saved_one(string inMemory, string saved, string expected)
    {
        var record = Records.Full(Today);
        record.FacebookName = saved;
        File.WriteAllBytes(SavePath, DataInfoFile.Write(record));
        // Set on the live record before any load. A non-empty name here must survive when the
        // loaded record takes over, while an empty one gives way to the saved name.
        DataManager.Data.FacebookName = inMemory;
        LoadNow();
        Assert.Equal(expected, DataManager.Data.FacebookName);
        // The amount comes from Records.Full, which shows that the rest of the record was loaded
        // even where the name in memory won.
        Assert.Equal(987654, DataManager.Data.Golds);
    }

    [Fact]
    public void Focus_loss_then_quit_banks_the_stretch_twice()
    {
        LoadNow();
        int begin = DataManager.Data.timeBonusCoinBegin;
        DataManager.Data.lastTimeSeconds = 10;
        Clock.Advance(TimeSpan.FromSeconds(100));
        // Adds the time since timeBonusCoinBegin to lastTimeSeconds and leaves the start where it
        // is. The first call gives 10 + 100 = 110. The second, 50 seconds later, measures 150 from
        // the same start and gives 110 + 150 = 260.
        DataManager.SaveOnApplicationQuit();
        Assert.Equal(110, DataManager.Data.lastTimeSeconds);
        Clock.Advance(TimeSpan.FromSeconds(50));
        DataManager.SaveOnApplicationQuit();
        Assert.Equal(260, DataManager.Data.lastTimeSeconds);
        Assert.Equal(begin, DataManager.Data.timeBonusCoinBegin);
        Assert.Equal(260, DataInfoFile.Read(File.ReadAllBytes(SavePath)).lastTimeSeconds);
    }

    [Fact]
    public void Each_save_keeps_the_previous_one_as_the_backup()
    {
        LoadNow();
        DataManager.Data.Golds = 111;
        DataManager.Save();
        // The first save finds no earlier file to keep, which also shows that LoadNow alone writes
        // nothing at SavePath. The second save turns the 111 record into the backup.
        Assert.False(File.Exists(BackupPath));
        DataManager.Data.Golds = 222;
        DataManager.Save();
        Assert.Equal(222, DataInfoFile.Read(File.ReadAllBytes(SavePath)).Golds);
        Assert.Equal(111, DataInfoFile.Read(File.ReadAllBytes(BackupPath)).Golds);
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_keeps_the_previous_file()
    {
        LoadNow();
        DataManager.Data.Golds = 111;
        DataManager.Save();
        // A folder occupies the name, so a file cannot be opened there. The new record goes to the
        // temporary name first, which is why the failure leaves the 111 file untouched.
        Directory.CreateDirectory(SavePath + ".tmp"); // the temporary file cannot be created
        DataManager.Data.Golds = 222;

        DataManager.Save();

        Assert.Equal(111, DataInfoFile.Read(File.ReadAllBytes(SavePath)).Golds);
        // Save reports the failure in the log and does not throw, since an exception would end the
        // test before this line.
        Assert.Single(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("could not be written"));
    }
}
