/*
 * Writes damaged records or sets odd configuration values, runs the start-up load and checks what
 * DataManager.Data holds afterwards. The record or configuration has to be in place before
 * LoadNow, because the load is what repairs values and sizes the arrays. Repairs are also checked
 * through the logged warnings. The last two tests cover the files themselves: how a save replaces
 * the backup, and what happens to leftover temporary files.
 */
using Game.Foundation.Data;

namespace Game.Tests.Foundation;

/// <summary>A configuration or save with values no game writes still starts, keeps the player's progress and says
/// what it repaired.</summary>
public class BadRecordTests : GameFixture
{
    public BadRecordTests()
    {
        SetLocal(new DateTime(2024, 3, 15, 12, 0, 0));
    }

    void WriteSave(DataInfo d) => File.WriteAllBytes(SavePath, DataInfoFile.Write(d));

    [Theory]
    [InlineData(int.MaxValue, 12)]
    [InlineData(190, int.MaxValue)]
    public void A_huge_configured_size_is_refused_and_start_up_finishes(int totalLevel, int totalFactory)
    {
        // Only one of the two sizes is huge in each case. The refused one falls back to 190 levels
        // or 12 factories, while the other is already at that value, so both cases expect the same
        // lengths.
        DataManager.dataConfig.totalLevel = totalLevel;
        DataManager.dataConfig.totalFactory = totalFactory;

        LoadNow();

        var d = DataManager.Data;
        Assert.Equal((190, 190, 12, 12), (d.levelStars.Length, d.replayHardness.Length, d.factoryUnlock.Length, d.GotLucky.Length));
        Assert.Single(Warnings(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_smaller_configured_level_count_keeps_the_saved_progress_and_later_wins()
    {
        var saved = Records.Full();
        WriteSave(saved);
        // The configuration asks for 50 levels but the save holds 123, and the longer saved array
        // has to win, or the progress past level 50 would be cut off.
        DataManager.dataConfig.totalLevel = 50;

        LoadNow();

        var d = DataManager.Data;
        Assert.Equal(123, d.levelStars.Length);
        Assert.Equal(saved.levelStars[..123], d.levelStars);
        Assert.Equal(saved.replayHardness[..123], d.replayHardness);

        // A level beyond every array is still won and recorded.
        d.CurrentLevel = 140;
        // Level 140 is stored at index 139, past the 123 loaded entries, so both arrays have to
        // grow when the win is recorded.
        DataManager.updateMaxLevelAndLevelHardness();
        DataManager.UpdateMaxLevelStars(3);
        Assert.Equal(3, d.levelStars[139]);
        Assert.Equal(1, d.replayHardness[139]);
        Assert.Equal(140, d.MaxLevel);
    }

    [Fact]
    public void Out_of_range_fields_are_clamped_with_a_line_each()
    {
        var saved = Records.Full();
        // Two entries at int.MaxValue make an unclamped total overflow, and Sum throws on
        // overflow. Clamped to 3, 3 and 0, the first three entries add the 6 expected below.
        saved.levelStars[0] = int.MaxValue;
        saved.levelStars[1] = int.MaxValue;
        saved.levelStars[2] = -4;
        saved.currentArea = 13;
        saved.Golds = -500;
        saved.FreeUndo = -1;
        saved.boosters = new[] { 2, -3, 1 };
        WriteSave(saved);

        LoadNow();

        var d = DataManager.Data;
        Assert.Equal(new[] { 3, 3, 0 }, d.levelStars[..3]);
        Assert.Equal(saved.levelStars[3..].Sum() + 6, d.levelStars.Sum());
        Assert.Equal(12, d.currentArea);
        Assert.Equal((0, 0), (d.Golds, d.FreeUndo));
        Assert.Equal(new[] { 2, 0, 1 }, d.boosters);
        // One warning per field, not per bad entry: three entries of levelStars are wrong, yet a
        // single line is expected. The trailing space keeps a field's name from matching a longer
        // one.
        foreach (var field in new[] { "levelStars", "currentArea", "Golds", "FreeUndo", "boosters" })
            Assert.Single(Warnings("Save field " + field + " "));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(99, 12)]
    public void The_area_is_always_one_of_the_twelve(int saved, int loaded)
    {
        // Values below the range go to its lower end and values above it to the upper end: 0 and
        // -7 become 1, 99 becomes 12.
        var d = Records.Full();
        d.currentArea = saved;
        WriteSave(d);

        LoadNow();

        Assert.Equal(loaded, DataManager.Data.currentArea);
    }

    [Fact]
    public void A_record_with_no_current_level_starts_at_level_one()
    {
        var d = Records.Full();
        d.CurrentLevel = 0;
        d.MaxLevel = -3;
        WriteSave(d);

        LoadNow();

        Assert.Equal((1, 1, 0), (DataManager.Data.CurrentLevel, DataManager.Data.currentArea, DataManager.Data.MaxLevel));
    }

    [Fact]
    public void The_backup_is_replaced_whole_never_rewritten_in_place()
    {
        // Each save moves the previous record into the backup. After saving 1 and then 2 the
        // backup holds 1, and those are the bytes kept for comparison.
        DataManager.Data = Records.Full();
        DataManager.Data.Golds = 1;
        DataManager.Save();
        DataManager.Data.Golds = 2;
        DataManager.Save();
        var before = File.ReadAllBytes(BackupPath);

        // A reader of the old backup (or a kill half-way) never sees a half-written one: the new backup arrives
        // by a rename, so the old file's content stays whole under an open handle.
        using var old = new FileStream(BackupPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        DataManager.Data.Golds = 3;
        DataManager.Save();

        // The 16 spare bytes let a longer content show up: with a buffer of the exact old length,
        // bytes added to the open file would go unnoticed.
        var seen = new byte[before.Length + 16];
        int n = old.Read(seen, 0, seen.Length);
        Assert.Equal(before, seen[..n]);
        Assert.Equal(2, DataInfoFile.Read(File.ReadAllBytes(BackupPath)).Golds);
        Assert.Equal(3, DataInfoFile.Read(File.ReadAllBytes(SavePath)).Golds);
        Assert.Empty(Directory.GetFiles(Dir, "*.tmp"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_are_removed_at_the_next_start()
    {
        var saved = Records.Full();
        WriteSave(saved);
        // Both leftovers are cut short, at 40 and 70 bytes, so neither is a whole record. The load
        // has to take the coins from the real save and delete these two.
        File.WriteAllBytes(SavePath + ".tmp", DataInfoFile.Write(saved)[..40]);
        File.WriteAllBytes(BackupPath + ".tmp", DataInfoFile.Write(saved)[..70]);

        LoadNow();

        Assert.Equal(saved.Golds, DataManager.Data.Golds);
        Assert.Empty(Directory.GetFiles(Dir, "*.tmp"));
    }
}
