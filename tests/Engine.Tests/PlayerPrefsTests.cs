/*
 * Checks that preferences outlive a restart and that an unusable file or folder loses neither the
 * old content nor the new values. PlayerPrefs and AppPaths hold static state, so the constructor
 * points them at a temporary folder and Dispose undoes that. Reload plays the part of a restart:
 * after Save and Reload, a value that is read must have come from the file.
 */
namespace Engine.Tests;

public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case a folder of its
    /// own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));

    public PlayerPrefsTests()
    {
        Directory.CreateDirectory(dir);
        AppPaths.SetPersistentDataPath(dir);
        PlayerPrefs.Reload();
    }

    public void Dispose()
    {
        // The static state is reset before the folder is deleted, so that neither values nor the
        // path carry over to whatever runs next.
        PlayerPrefs.Reload();
        AppPaths.SetPersistentDataPath(null);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void ValuesSurviveARestart()
    {
        PlayerPrefs.SetInt("i", 7);
        PlayerPrefs.SetFloat("f", 1.5f);
        PlayerPrefs.SetString("s", "hello");
        // Set and deleted before the save, so the key must be missing from the file too. The read
        // further down then falls back to the caller's default of 3.
        PlayerPrefs.SetInt("gone", 1);
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();
        PlayerPrefs.Reload();

        Assert.Equal(7, PlayerPrefs.GetInt("i"));
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("f"));
        Assert.Equal("hello", PlayerPrefs.GetString("s"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.Equal(3, PlayerPrefs.GetInt("gone", 3));
    }

    [Fact]
    public void ATornFileReadsAsEmptyAndIsReplacedOnSave()
    {
        // The constructor has already called Reload, so this works only because the file is not
        // read until a value is first asked for. The text breaks off inside a string, and even the
        // complete "i": 4 before the break is not used.
        File.WriteAllText(Path.Combine(dir, PlayerPrefs.FileName), "{\"i\": 4, \"s\": \"hal");
        Assert.Equal(0, PlayerPrefs.GetInt("i"));
        PlayerPrefs.SetInt("i", 5);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(5, PlayerPrefs.GetInt("i"));
        Assert.False(File.Exists(Path.Combine(dir, PlayerPrefs.FileName + ".tmp")));
        // Assert.Single returns the one match, which also shows that the later reload of the good
        // file set nothing more aside.
        var kept = Assert.Single(Directory.GetFiles(dir, PlayerPrefs.FileName + ".unreadable-*"));
        Assert.Equal("{\"i\": 4, \"s\": \"hal", File.ReadAllText(kept));
    }

    /// <summary>
    /// An array, a number and null are valid JSON but not objects. The last case is an object with
    /// a repeated key, which counts as unreadable instead of yielding 4 or 6.
    /// </summary>
    [Theory]
    [InlineData("[1, 2, 3]")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("{\"i\": 4, \"i\": 6}")]
    public void AFileThatIsNoObjectIsKeptAsideAndReported(string text)
    {
        var lines = new List<string>();
        // The event is static, so the handler is removed in the finally block, and lines may
        // arrive from other code or threads. That is why the list is locked and the check below
        // looks for the kept file's path.
        void OnLog(LogLevel level, string line) { if (level >= LogLevel.Warning) lock (lines) lines.Add(line); }
        Log.Written += OnLog;
        try
        {
            File.WriteAllText(Path.Combine(dir, PlayerPrefs.FileName), text);
            Assert.Equal(0, PlayerPrefs.GetInt("i"));
            PlayerPrefs.SetInt("i", 5);
            PlayerPrefs.Save();
        }
        finally { Log.Written -= OnLog; }
        var kept = Assert.Single(Directory.GetFiles(dir, PlayerPrefs.FileName + ".unreadable-*"));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Single(lines, l => l.Contains("could not be read") && l.Contains(kept));
    }

    [Fact]
    public void AValidFileBeyondTheBoundIsSetAsideUnreadAndAFreshOneIsWritten()
    {
        var path = Path.Combine(dir, PlayerPrefs.FileName);
        // The JSON is well formed, so only its length of over two million characters can be the
        // reason for setting it aside.
        File.WriteAllText(path, "{\"i\": 4, \"big\": \"" + new string('x', 2 * 1024 * 1024) + "\"}");
        long size = new FileInfo(path).Length;

        Assert.Equal(0, PlayerPrefs.GetInt("i"));
        Assert.False(PlayerPrefs.HasKey("big"));
        PlayerPrefs.SetInt("i", 5);
        PlayerPrefs.Save();

        var kept = Assert.Single(Directory.GetFiles(dir, PlayerPrefs.FileName + ".unreadable-*"));
        Assert.Equal(size, new FileInfo(kept).Length);
        Assert.True(new FileInfo(path).Length < 100);
        PlayerPrefs.Reload();
        Assert.Equal(5, PlayerPrefs.GetInt("i"));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenKeepsTheValuesAndSavesThemOnceItCan()
    {
        // A plain file in the folder's place: no folder can be made there, whoever runs the test.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "");
        // The path runs through a plain file, so the save fails. It must not throw, and the value
        // must stay readable from memory.
        AppPaths.SetPersistentDataPath(Path.Combine(blocked, "app"));
        PlayerPrefs.SetInt("i", 5);
        PlayerPrefs.Save();
        Assert.Equal(5, PlayerPrefs.GetInt("i"));

        // Changing the folder does not drop the values in memory, so this second Save can still
        // write the 5, and the Reload after it proves that it reached the disk.
        AppPaths.SetPersistentDataPath(dir);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(5, PlayerPrefs.GetInt("i"));
    }

    [Fact]
    public void WrongKindGivesTheDefault()
    {
        PlayerPrefs.SetString("k", "text");
        Assert.Equal(9, PlayerPrefs.GetInt("k", 9));
    }
}
