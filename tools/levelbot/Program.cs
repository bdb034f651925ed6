using System.Diagnostics;
using Engine;

namespace LevelBot;

/// <summary>
/// Plays levels with the bot on the headless host and says which it wins.
///
///     levelbot [--levels 7-190|7,11] [--seeds N] [--share] [--jobs N] [--boards DIR]
///     levelbot --serve
///
/// For each level it plays seeds 1..N (default 5) until one is won, or all of them with --share (the share of deals
/// won). --jobs splits the levels over that many processes. Each result is one line "level L: won|lost ..." ; the
/// last line counts the levels won, and the exit code is 1 when one was not. With --serve it reads one request a line
/// on its input, {"deals": N, "seed": S, "board": {...}} with a board as the area files hold it, plays seeds S to
/// S + N - 1 of it and answers {"wins": W, "games": N} on one line: the board generator sizes its stocks so.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--serve")) return Serve(Console.In, Console.Out);
        var levels = ParseLevels(Arg(args, "--levels") ?? "7-190");
        int seeds = int.TryParse(Arg(args, "--seeds"), out var s) && s > 0 ? s : 5;
        int jobs = int.TryParse(Arg(args, "--jobs"), out var j) && j > 0 ? j : 1;
        bool share = args.Contains("--share");
        var boards = Arg(args, "--boards");
        var lines = jobs > 1 && levels.Count > 1 ? RunJobs(args, levels, jobs) : RunHere(levels, seeds, share, boards);
        foreach (var line in lines) Console.WriteLine(line);
        int lost = lines.Count(l => l.Contains(": lost"));
        Console.WriteLine($"{levels.Count - lost} of {levels.Count} levels won");
        return lost == 0 ? 0 : 1;
    }

    static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static List<int> ParseLevels(string ranges)
    {
        var list = new List<int>();
        foreach (var part in ranges.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ab = part.Split('-');
            int a = int.Parse(ab[0]), b = ab.Length > 1 ? int.Parse(ab[1]) : a;
            for (int l = a; l <= b; l++) list.Add(l);
        }
        return list;
    }

    /// <summary>One line per level, played in this process.</summary>
    public static List<string> RunHere(IReadOnlyList<int> levels, int seeds, bool share, string? boards)
    {
        var dir = Path.Combine(Path.GetTempPath(), "solitaire-levelbot-" + Environment.ProcessId);
        var lines = new List<string>();
        try
        {
            using var host = new HeadlessHost(450, 800);
            Bot.PrepareProcess(dir, boards);
            var bot = new Bot(host);
            foreach (int level in levels)
            {
                var games = new List<BotGame>();
                for (int seed = 1; seed <= seeds; seed++)
                {
                    var g = bot.Play(level, seed);
                    games.Add(g);
                    if (g.Won && !share) break;
                }
                int won = games.Count(g => g.Won);
                var first = games.FirstOrDefault(g => g.Won) ?? games[^1];
                lines.Add(share
                    ? $"level {level}: {(won > 0 ? "won" : "lost")} {won}/{games.Count}"
                    : won > 0 ? $"level {level}: won with seed {first.Seed} after {games.Count} deals ({first})"
                              : $"level {level}: lost all {games.Count} deals (last: {first})");
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return lines;
    }

    /// <summary>Answers board requests until the input ends.</summary>
    public static int Serve(TextReader input, TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "solitaire-levelbot-" + Environment.ProcessId);
        var boards = Path.Combine(dir, "Levels");
        Directory.CreateDirectory(boards);
        try
        {
            using var host = new HeadlessHost(450, 800);
            Bot.PrepareProcess(dir, boards);
            var bot = new Bot(host);
            string? line;
            while ((line = input.ReadLine()) != null)
            {
                if (line.Trim().Length == 0) continue;
                string answer;
                try
                {
                    using var doc = System.Text.Json.JsonDocument.Parse(line);
                    var root = doc.RootElement;
                    var board = root.GetProperty("board");
                    int level = board.GetProperty("level").GetInt32();
                    int deals = root.GetProperty("deals").GetInt32(), seed = root.GetProperty("seed").GetInt32();
                    int area = Game.LevelPlay.Boards.LevelBoards.AreaOfLevel(level);
                    File.WriteAllText(Path.Combine(boards, $"area_{area}.json"), $"{{\"area\": {area}, \"levels\": [{board.GetRawText()}]}}");
                    Game.LevelPlay.Boards.LevelBoards.ClearCache();
                    int wins = 0;
                    for (int k = 0; k < deals; k++)
                        if (bot.Play(level, seed + k).Won) wins++;
                    answer = $"{{\"wins\": {wins}, \"games\": {deals}}}";
                }
                catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
                {
                    answer = $"{{\"error\": {System.Text.Json.JsonSerializer.Serialize(e.Message)}}}";
                }
                output.WriteLine(answer);
                output.Flush();
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>The levels dealt out round-robin to child processes of this program, their lines merged by level.</summary>
    static List<string> RunJobs(string[] args, List<int> levels, int jobs)
    {
        var self = System.Reflection.Assembly.GetEntryAssembly()!.Location;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--levels" or "--jobs") { i++; continue; }
            rest.Add(args[i]);
        }
        var procs = new List<Process>();
        for (int k = 0; k < jobs; k++)
        {
            var mine = levels.Where((_, i) => i % jobs == k).ToList();
            if (mine.Count == 0) continue;
            var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(self);
            psi.ArgumentList.Add("--levels");
            psi.ArgumentList.Add(string.Join(",", mine));
            foreach (var a in rest) psi.ArgumentList.Add(a);
            procs.Add(Process.Start(psi)!);
        }
        var outputs = procs.Select(p => p.StandardOutput.ReadToEndAsync()).ToArray();
        foreach (var p in procs) p.WaitForExit();
        return outputs.SelectMany(o => o.Result.Split('\n'))
            .Where(l => l.StartsWith("level ", StringComparison.Ordinal))
            .OrderBy(l => int.Parse(l.Split(' ', ':')[1]))
            .ToList();
    }

    /// <summary>The dotnet host that runs this program (the one on the path when started through an app host).</summary>
    public static string DotnetHost()
    {
        var p = Environment.ProcessPath;
        return p != null && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
    }
}
