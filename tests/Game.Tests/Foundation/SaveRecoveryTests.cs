/*
 * Checks what DataManager.Load does when the save, its backup or both cannot be read. A test
 * places bytes or a folder at SavePath or BackupPath, calls LoadNow, and then looks at three
 * things: the record now in memory, the items renamed to *.unreadable-*, and the warning that
 * names the save. The gold amount tells which source was used, because Saved stamps a chosen
 * amount on a full record and a new record starts with 13000. Several tests then save again to
 * show that recovery leaves the paths usable.
 */
using Game.Foundation.Data;
namespace Game.Tests.Foundation;

/// <summary>A save file that exists but is not a readable record never stops start-up and is never lost.</summary>
public class SaveRecoveryTests : GameFixture
{
    public SaveRecoveryTests()
    {
        SetLocal(new DateTime(2024, 3, 15, 12, 0, 0));
    }

    static byte[] Saved(int golds)
    {
        var d = Records.Full();
        d.Golds = golds;
        return DataInfoFile.Write(d);
    }

    /// <summary>
    /// Sources that must all be refused as a record. The damaged variants work on clones or slices,
    /// so the good bytes stay intact for the other rows.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable()
    {
        var good = Saved(5);
        var otherClass = (byte[])good.Clone();
        // "DataInfo" becomes "DataInfx": a valid stream of another class.
        int at = good.AsSpan().IndexOf("DataInfo"u8);
        // Offset 7 is the final letter of the 8-letter name. Replacing one letter keeps the
        // length, so the stream still parses and only the class check can refuse it.
        otherClass[at + 7] = (byte)'x';
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "torn", good[..(good.Length / 2)] },
            { "garbage", Enumerable.Range(0, 500).Select(i => (byte)(i * 37 + 11)).ToArray() },
            { "text", "{\"Golds\": 1000000}"u8.ToArray() },
            { "another class", otherClass },
            { "one byte flipped in a boolean", Flip(good) },
        };
    }

    static byte[] Flip(byte[] good)
    {
        var bad = (byte[])good.Clone();
        // The first entry of the 20 tutorial flags: length 20, primitive type Boolean, then the entries.
        int at = good.AsSpan().IndexOf(new byte[] { 20, 0, 0, 0, 1 });
        // The pattern is 5 bytes, the length 20 as a little-endian integer and the type byte, so
        // offset 5 is the first flag. A Boolean is stored as 0 or 1, and the 7 must make the whole
        // file unreadable instead of counting as true.
        bad[at + 5] = 7;
        return bad;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_with_no_backup_is_kept_aside_and_a_new_record_starts(string why, byte[] bytes)
    {
        File.WriteAllBytes(SavePath, bytes);

        LoadNow();

        Assert.Equal(13000, DataManager.Data.Golds);
        Assert.Equal(1, DataManager.Data.Session);
        // The bad file is moved, not copied: its path is free for the next save, and the bytes set
        // aside equal what was there.
        Assert.False(File.Exists(SavePath));
        var aside = Assert.Single(SetAside());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // One line has to tell the whole story: the save's name, where the bytes went and that a
        // new record was started.
        var line = Assert.Single(Warnings("gamesave.save"));
        Assert.Contains(aside, line);
        Assert.Contains("new record", line);
        Assert.NotNull(why);
    }

    [Theory]
    [InlineData(true, false, 4242)]  // the save is a folder, the backup is good
    [InlineData(true, true, 13000)]  // the save is a folder and there is no backup
    [InlineData(false, false, 5)]    // the backup is a folder, the save is good
    public void A_folder_in_the_place_of_the_save_or_its_backup_is_set_aside_and_the_game_saves_again(
        bool saveIsFolder, bool noBackup, int golds)
    {
        var folder = saveIsFolder ? SavePath : BackupPath;
        // The child folder makes the obstacle non-empty, so it cannot be got rid of as an empty
        // folder, and it shows later whether the contents moved along.
        Directory.CreateDirectory(Path.Combine(folder, "inside"));
        if (saveIsFolder && !noBackup) File.WriteAllBytes(BackupPath, Saved(4242));
        if (!saveIsFolder) File.WriteAllBytes(SavePath, Saved(5));

        LoadNow();

        Assert.Equal(golds, DataManager.Data.Golds);
        // SetAside lists files only, so folders are looked up separately.
        var aside = Assert.Single(Directory.GetDirectories(Dir, "*.unreadable-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")), "the folder was not kept whole");
        // Two saves are needed to prove both paths work again: the first writes 777 as the save,
        // and the second writes 778 and makes 777 the backup, replacing whatever backup was there.
        DataManager.Data.Golds = 777;
        DataManager.Save();
        Assert.Equal(777, DataInfoFile.Read(File.ReadAllBytes(SavePath)).Golds);
        DataManager.Data.Golds = 778;
        DataManager.Save();
        Assert.Equal(778, DataInfoFile.Read(File.ReadAllBytes(SavePath)).Golds);
        Assert.Equal(777, DataInfoFile.Read(File.ReadAllBytes(BackupPath)).Golds);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_torn_save_falls_back_to_the_backup()
    {
        var torn = Saved(5)[..100];
        File.WriteAllBytes(SavePath, torn);
        File.WriteAllBytes(BackupPath, Saved(4242));

        LoadNow();

        Assert.Equal(4242, DataManager.Data.Golds);
        Assert.Equal(torn, File.ReadAllBytes(Assert.Single(SetAside())));
        // The backup is read where it lies and stays there, so a good copy remains on disk until a
        // later save replaces the missing file.
        Assert.True(File.Exists(BackupPath));
        Assert.Contains("loaded the backup", Assert.Single(Warnings("gamesave.save")));

        // The next save writes a fresh file and leaves the good backup alone.
        DataManager.Save();
        Assert.Equal(4242, DataInfoFile.Read(File.ReadAllBytes(SavePath)).Golds);
        Assert.Equal(4242, DataInfoFile.Read(File.ReadAllBytes(BackupPath)).Golds);
    }

    [Fact]
    public void When_the_backup_is_unreadable_too_both_are_kept_aside()
    {
        File.WriteAllBytes(SavePath, new byte[] { 1, 2, 3 });
        File.WriteAllBytes(BackupPath, new byte[] { 4, 5, 6 });

        LoadNow();

        Assert.Equal(13000, DataManager.Data.Golds);
        var aside = SetAside();
        Assert.Equal(2, aside.Length);
        Assert.Contains(aside, f => File.ReadAllBytes(f).SequenceEqual(new byte[] { 1, 2, 3 }));
        Assert.Contains(aside, f => File.ReadAllBytes(f).SequenceEqual(new byte[] { 4, 5, 6 }));
        Assert.False(File.Exists(BackupPath));
        // Two unreadable files still give a single warning.
        Assert.Contains("either", Assert.Single(Warnings("gamesave.save")));
    }

    [Fact]
    public void A_missing_save_beside_a_backup_loads_the_backup()
    {
        // A backup without a save is not mistaken for a new player: its record is loaded, and the
        // missing save is reported.
        File.WriteAllBytes(BackupPath, Saved(31337));
        LoadNow();
        Assert.Equal(31337, DataManager.Data.Golds);
        Assert.Contains("missing", Assert.Single(Warnings("gamesave.save")));
    }

    [Fact]
    public void Files_set_aside_in_the_same_second_never_overwrite_each_other()
    {
        for (int i = 0; i < 3; i++)
        {
            DataManager.Reset();
            // The round's number is the file's only byte, so the contents identify each file set
            // aside. The fake clock is not advanced, so all three rounds share one time.
            File.WriteAllBytes(SavePath, new[] { (byte)i });
            LoadNow();
        }
        var aside = SetAside();
        Assert.Equal(3, aside.Length);
        // Sorting the contents makes the check independent of how the names set aside happen to
        // sort.
        Assert.Equal(new[] { 0, 1, 2 }, aside.Select(f => (int)File.ReadAllBytes(f)[0]).Order());
    }

    [Fact]
    public void After_a_recovery_the_game_saves_and_loads_normally()
    {
        File.WriteAllBytes(SavePath, new byte[] { 0 });
        LoadNow();
        DataManager.Data.Golds = 55;
        DataManager.Save();
        DataManager.Reset();
        LoadNow();
        Assert.Equal(55, DataManager.Data.Golds);
        // The recovered record was session 1 and was saved as such, so the reload makes it 2. A
        // record started anew would show 1.
        Assert.Equal(2, DataManager.Data.Session);
        Assert.Single(SetAside());
    }
}
