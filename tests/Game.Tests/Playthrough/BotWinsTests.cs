using System.Diagnostics;
using Game.LevelPlay.Boards;
using LevelBot;

namespace Game.Tests.Playthrough;

/// <summary>The bot plays the game's own level scene through its taps and wins every level with obstacles.</summary>
public sealed class BotWinsTests : GameFixture
{
    public BotWinsTests() : base(Start.Flow) { }

    [Theory]
    [InlineData(7)]   // webs
    [InlineData(11)]  // knife and snake
    [InlineData(44)]  // jelly
    [InlineData(63)]  // cereal loops and bowls
    public void The_bot_wins_a_level_through_the_scenes_own_taps_without_errors(int level)
    {
        var bot = new Bot(Host);
        BotGame? won = null;
        for (int seed = 1; seed <= 10 && won == null; seed++)
        {
            var g = bot.Play(level, seed);
            if (g.Won) won = g;
        }
        Assert.NotNull(won);
        Assert.True(won!.Takes > 0);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_level_with_obstacles_is_won_on_at_least_one_of_ten_deals()
    {
        // The levels are shared out over processes, as the engine runs one game per process at a time.
        var dll = typeof(Bot).Assembly.Location;
        int jobs = Math.Clamp(Environment.ProcessorCount, 1, 8);
        var psi = new ProcessStartInfo(LevelBot.Program.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--levels", $"7-{LevelBoards.LevelCount}", "--seeds", "10", "--jobs", jobs.ToString() })
            psi.ArgumentList.Add(a);
        // Read through the process's own events: an await here would resume through the headless host's
        // main-thread queue, which nothing drains while the test waits.
        var output = new List<string>();
        var err = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Assert.True(p.WaitForExit(170_000), "the bot took longer than its budget");
        // Without a time-out it also waits for the last lines of both streams.
        p.WaitForExit();
        List<string> results;
        lock (output) results = output.Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToList();
        var lost = results.Where(l => l.Contains(": lost")).ToList();
        string errors;
        lock (err) errors = err.ToString();
        Assert.True(lost.Count == 0, "levels the bot cannot win:\n" + string.Join("\n", lost) + errors);
        Assert.Equal(LevelBoards.LevelCount - 6, results.Count);
        Assert.Equal(0, p.ExitCode);
    }
}
