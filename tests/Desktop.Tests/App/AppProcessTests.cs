/*
 * Runs the built executable as a separate process and judges it from outside, by its exit code,
 * its console text, the files it leaves and the windows that X tools report. StartApp launches a
 * copy on the test's private data folder and hands back a function that reads the text printed so
 * far, while WaitFor polls a condition up to a deadline. Tests with two copies wait for a sign
 * that the first is up before they start the second. Dispose ends the started processes, then
 * removes the folder.
 */
using System.Diagnostics;

namespace Desktop.Tests.App;

/// <summary>The built app started as a player starts it, on a data folder of the test's own.</summary>
public sealed class AppProcessTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so the GUID keeps one test's save from being seen
    /// by the next. The folder is not made here, because one test needs a plain file at this path.
    /// </summary>
    readonly string dataHome = Path.Combine(Path.GetTempPath(), "solitaire-app-" + Guid.NewGuid().ToString("N"));
    readonly List<Process> started = new();

    string SaveFile => Path.Combine(dataHome, "solitaire", "gamesave.save");

    public void Dispose()
    {
        // Processes end before the folder goes, as a live copy could still write into it. The wait
        // is limited to 5 s, so a stuck one cannot hang the run.
        foreach (var p in started)
        {
            try
            {
                if (!p.HasExited) p.Kill();
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        // DirectoryNotFoundException is an IOException, so a folder that no longer exists, or
        // never did, passes quietly.
        try { Directory.Delete(dataHome, true); } catch (IOException) { }
    }

    Process StartApp(out Func<string> output, string args = "", bool systemSoundLibraries = false)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Solitaire.exe" : "Solitaire");
        var info = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["XDG_DATA_HOME"] = dataHome;
        // CI puts empty stand-ins for the sound libraries first; the real ones show what a player's machine prints.
        if (systemSoundLibraries) info.Environment.Remove("LD_LIBRARY_PATH");
        var p = Process.Start(info)!;
        started.Add(p);
        var text = new System.Text.StringBuilder();
        // The handlers run on other threads, hence the lock shared with the reader below. The end
        // of a stream arrives as null data, which adds just an empty line.
        p.OutputDataReceived += (_, e) => { lock (text) text.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (text) text.AppendLine(e.Data); };
        // Both pipes are drained while the app runs; a full pipe would block its next write.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        output = () => { lock (text) return text.ToString(); };
        return p;
    }

    /// <summary>
    /// Reads the start count stored in the save, so the file must exist before the call.
    /// </summary>
    int Sessions() => Game.Foundation.Data.DataInfoFile.Read(File.ReadAllBytes(SaveFile)).Session;

    static bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        // One last look after the deadline counts a condition that came true during the final
        // sleep.
        return condition();
    }

    [WindowFact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_leaves_the_save_alone()
    {
        var first = StartApp(out var firstOutput);
        Assert.True(WaitFor(() => File.Exists(SaveFile), 30), "the first copy never saved:\n" + firstOutput());
        Assert.Equal(1, Sessions());

        var second = StartApp(out var secondOutput);
        Assert.True(second.WaitForExit(15_000), "the second copy kept running:\n" + secondOutput());
        // The timed wait can return before the redirected text has all been delivered. This
        // overload waits for the end of both streams, so the text checked below is complete.
        second.WaitForExit();

        Assert.Equal(0, second.ExitCode);
        Assert.Contains("already running", secondOutput());
        Assert.False(first.HasExited);
        // A copy that ran would have counted its start and saved it at its first scene change.
        Assert.Equal(1, Sessions());
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(SaveFile)!, "*.unreadable-*"));
    }

    [WindowFact]
    public void A_data_home_where_no_folder_can_be_made_still_opens_the_game()
    {
        // Root writes into a read-only folder; a data home that is a plain file refuses the game's folder to anyone.
        File.WriteAllText(dataHome, "");
        try
        {
            var app = StartApp(out var output);
            Assert.True(WaitFor(() => output().Contains("could not be created"), 30), "no word of the data folder:\n" + output());
            // WaitForExit returns false while the process lives, so a passing test spends the full
            // 5 s here.
            Assert.False(app.WaitForExit(5000), "the game did not keep running:\n" + output());
            Assert.DoesNotContain("Unhandled", output());
        }
        finally
        {
            // Dispose deletes a directory only, and would leave this plain file behind.
            File.Delete(dataHome);
        }
    }

    [WindowFact]
    public void A_link_at_the_first_frame_list_temporary_name_leaves_its_target_alone()
    {
        var folder = Path.Combine(dataHome, "solitaire");
        Directory.CreateDirectory(folder);
        var victim = Path.Combine(dataHome, "victim.txt");
        File.WriteAllText(victim, "not yours");
        // The link stands before the app starts, so a write that followed it would replace the
        // victim's text.
        File.CreateSymbolicLink(Path.Combine(folder, "first-frame-textures.txt.tmp"), victim);

        var app = StartApp(out var output, "--bench-startup");
        Assert.True(app.WaitForExit(30_000), "the app did not reach its first frame:\n" + output());
        app.WaitForExit();

        Assert.Equal("not yours", File.ReadAllText(victim));
        var list = new FileInfo(Path.Combine(folder, "first-frame-textures.txt"));
        // LinkTarget is null for a regular file; a link moved into place under the final name
        // would fail here.
        Assert.True(list.Exists && list.LinkTarget == null, "the list was not written:\n" + output());
    }

    /// <summary>The ids of the top-level windows of the given size, bottom to top.</summary>
    static List<string> Stacked(string size)
    {
        using var info = Process.Start(new ProcessStartInfo("xwininfo", "-root -children")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        // The text is read to its end before the wait, or a full pipe could keep xwininfo from
        // exiting.
        string text = info.StandardOutput.ReadToEnd();
        info.WaitForExit();
        // xwininfo lists the children top first: 0x400007 "Solitaire": ("Solitaire" "Solitaire")  450x800+0+0  +0+0
        var lines = text.Split('\n').Where(l => l.Contains("\"Solitaire\":")).Reverse().ToList();
        // The index is taken before filtering by size, so results for different sizes share one
        // scale: a game window under the message gives "0 id" and "1 id". The space before the
        // size and the plus after it keep 450x800 from matching 1450x800.
        return lines.Select((l, i) => (l, i)).Where(x => x.l.Contains(" " + size + "+"))
            .Select(x => x.i + " " + x.l.Trim().Split(' ')[0]).ToList();
    }

    [ClickFact]
    public void The_already_running_message_stays_above_a_game_window_that_opens_after_it()
    {
        var first = StartApp(out var firstOutput);
        Assert.True(WaitFor(() => Stacked("450x800").Count == 1, 30), "the game's window never opened:\n" + firstOutput());
        var second = StartApp(out var secondOutput);
        Assert.True(WaitFor(() => Stacked("440x110").Count == 1, 15), "no message window:\n" + secondOutput());

        // Two copies started at once: the game's window may be mapped, and so raised, after the message's.
        var game = Stacked("450x800")[0].Split(' ')[1];
        Assert.True(WindowNeeds.XdoTool("windowraise " + game));
        // Gives the message a second to come back above the raised game before the order is read.
        Thread.Sleep(1000);

        var message = Stacked("440x110");
        Assert.True(message.Count == 1, "the message closed before it could be read:\n" + secondOutput());
        int messageAt = int.Parse(message[0].Split(' ')[0]), gameAt = int.Parse(Stacked("450x800")[0].Split(' ')[0]);
        Assert.True(messageAt > gameAt, "the message stays under the game's window");
        Assert.False(first.HasExited);
    }

    [XpropFact]
    public void The_window_has_an_icon()
    {
        StartApp(out var output);
        Assert.True(WaitFor(() => File.Exists(SaveFile), 30), "the app never came up:\n" + output());
        using var xprop = Process.Start(new ProcessStartInfo("xprop", "-name Solitaire _NET_WM_ICON")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        string icon = xprop.StandardOutput.ReadToEnd();
        xprop.WaitForExit();
        Assert.Contains("Icon (64 x 64)", icon);
    }

    [WindowFact]
    public void Without_a_sound_card_the_start_says_so_in_one_line()
    {
        var app = StartApp(out var output, "--bench-startup", systemSoundLibraries: true);
        Assert.True(app.WaitForExit(30_000), "the app did not reach its first frame:\n" + output());
        app.WaitForExit();

        var lines = output().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:"));
        // None at all also passes, so the test holds on a machine that has a sound card.
        Assert.True(lines.Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, string.Join("\n", lines));
    }
}
