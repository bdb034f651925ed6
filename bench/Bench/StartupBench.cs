using System.Diagnostics;
using System.Globalization;
using Desktop.Host;

namespace Bench;

/// <summary>
/// Starts the built desktop app again and again, each time on a fresh data folder as a new player, and reports the
/// median of its figures: the first frame's time after process start, the proportional set size (PSS) 5 s after
/// start with where memory goes, the CPU time used by 15 s after start, the CPU used at rest from 15 to 25 s and the
/// threads at 5 s. With a peer command, the peer is started the same way between the app's starts, and both rows
/// and their ratios are printed.
/// </summary>
public static class StartupBench
{
    const double MemoryAt = 5, CpuBy = 15, IdleUntil = 25;

    sealed record Start(double MappedMs, double FirstFrameMs, bool OwnReport, double PssMib, double CpuSeconds,
        double IdlePercent, int Threads, string? Memory);

    sealed record Program(string Name, string File, IReadOnlyList<string> Args);

    /// <summary>Runs the benchmark; peer is a command line (program and arguments, no shell) or null.</summary>
    public static int Run(int runs, string? peer)
    {
        if (!WindowHost.DisplayAvailable)
        {
            Console.WriteLine("startup  skipped: no display (run under xvfb-run)");
            return 0;
        }
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine("startup  skipped: reads /proc");
            return 0;
        }
        var name = OperatingSystem.IsWindows() ? "Solitaire.exe" : "Solitaire";
        // The published build (precompiled, as it ships) when the Release build made one, else the one beside.
        var exe = Path.Combine(AppContext.BaseDirectory, "published", name);
        if (!File.Exists(exe)) exe = Path.Combine(AppContext.BaseDirectory, name);
        if (!File.Exists(exe))
        {
            Console.WriteLine($"startup  skipped: {exe} not found");
            return 1;
        }
        var programs = new List<Program> { new("this game", exe, ["--bench-report"]) };
        if (peer != null)
        {
            var words = SplitCommand(peer);
            if (words.Count == 0)
            {
                Console.WriteLine("startup  --peer needs a command");
                return 1;
            }
            programs.Add(new Program("peer", words[0], words.Skip(1).ToList()));
        }
        Console.WriteLine($"startup benchmark: {runs} starts of {exe}{(peer != null ? $" and of the peer {peer}, interleaved" : "")}, " +
                          $"each {IdleUntil:F0} s on a fresh data folder");
        var results = programs.ToDictionary(p => p, _ => new List<Start>());
        for (int i = 0; i < runs; i++)
        {
            // Turn about, so neither always starts on the machine the other just left.
            var order = i % 2 == 0 ? programs : Enumerable.Reverse(programs).ToList();
            foreach (var program in order)
            {
                var r = Once(program);
                if (r == null)
                {
                    Console.WriteLine($"run {i + 1} of {program.Name}: no first frame seen");
                    continue;
                }
                Console.WriteLine(FormattableString.Invariant(
                    $"run {i + 1} of {program.Name}: window mapped {r.MappedMs:F0} ms, first frame {r.FirstFrameMs:F0} ms, PSS at 5 s {r.PssMib:F0} MiB, CPU by 15 s {r.CpuSeconds:F2} s, idle {r.IdlePercent:F2} % of a core, {r.Threads} threads"));
                results[program].Add(r);
            }
        }
        var game = results[programs[0]];
        if (game.Count == 0) return 1;
        Console.WriteLine();
        Console.WriteLine("figure (median)       " + string.Join("", programs.Select(p => $"{p.Name,14}")) + (peer != null ? "    ratio" : "") + "   target");
        Row("first frame ms", results, programs, r => r.FirstFrameMs, "F0", "250");
        Row("window mapped ms", results, programs, r => r.MappedMs, "F0", "");
        Row("PSS at 5 s MiB", results, programs, r => r.PssMib, "F0", "90");
        Row("CPU by 15 s core-s", results, programs, r => r.CpuSeconds, "F2", "2");
        Row("idle 15-25 s % core", results, programs, r => r.IdlePercent, "F2", "near 0");
        Row("threads at 5 s", results, programs, r => r.Threads, "F0", "");
        if (peer != null && results[programs[1]].Any(r => !r.OwnReport))
            Console.WriteLine("(the peer's first frame: its window's first pixels that are not all one colour, seen on the display)");
        var memory = game.OrderBy(r => r.PssMib).ElementAt(game.Count / 2).Memory;
        Console.WriteLine($"this game at 5 s (median run): {memory ?? "(no memory line)"}");
        return 0;
    }

    static void Row(string label, Dictionary<Program, List<Start>> results, List<Program> programs, Func<Start, double> figure,
        string format, string target)
    {
        var medians = programs.Select(p => results[p].Count > 0 ? Median(results[p], figure) : double.NaN).ToList();
        var line = $"{label,-22}" + string.Concat(medians.Select(m => m.ToString(format, CultureInfo.InvariantCulture).PadLeft(14)));
        if (programs.Count > 1)
            line += (medians[1] > 0 ? (medians[0] / medians[1]).ToString("F2", CultureInfo.InvariantCulture) : "-").PadLeft(9);
        Console.WriteLine(line + "   " + target);
    }

    static double Median(List<Start> runs, Func<Start, double> figure)
    {
        var v = runs.Select(figure).OrderBy(x => x).ToList();
        return v[v.Count / 2];
    }

    /// <summary>Words of a command line: spaces separate them, single or double quotes keep spaces in one.</summary>
    public static List<string> SplitCommand(string command)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        bool any = false;
        char quote = '\0';
        foreach (char c in command)
        {
            if (quote != '\0')
            {
                if (c == quote) quote = '\0';
                else word.Append(c);
            }
            else if (c is '"' or '\'') { quote = c; any = true; }
            else if (char.IsWhiteSpace(c))
            {
                if (any || word.Length > 0) words.Add(word.ToString());
                word.Clear();
                any = false;
            }
            else word.Append(c);
        }
        if (any || word.Length > 0) words.Add(word.ToString());
        return words;
    }

    static Start? Once(Program program)
    {
        var data = Path.Combine(Path.GetTempPath(), "solitaire-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var info = new ProcessStartInfo(program.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in program.Args) info.ArgumentList.Add(a);
            // A new player for either program: its data and settings folders are new. The cache folder stays the
            // machine's: it holds the GL driver's compiled shaders, which every program on the machine shares.
            info.Environment["XDG_DATA_HOME"] = data;
            info.Environment["XDG_CONFIG_HOME"] = Path.Combine(data, "config");
            using var watch = WindowWatch.Open();
            Process p;
            try { p = Process.Start(info)!; }
            catch (System.ComponentModel.Win32Exception e)
            {
                Console.WriteLine($"{program.Name} {program.File} could not be started: {e.Message} (give its full path)");
                return null;
            }
            using var process = p;
            var started = p.StartTime;
            string? firstFrame = null, memory = null;
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (e.Data.StartsWith("first frame ", StringComparison.Ordinal)) firstFrame = e.Data;
                else if (e.Data.StartsWith("memory: ", StringComparison.Ordinal)) memory = e.Data["memory: ".Length..];
            };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();

            // Watch the display until the window shows something, at most until the memory sample.
            double mapped = double.NaN, drawn = double.NaN;
            while ((DateTime.Now - started).TotalSeconds < MemoryAt && double.IsNaN(drawn) && !p.HasExited)
            {
                var state = watch?.Look(p.Id) ?? WindowWatch.State.None;
                double now = (DateTime.Now - started).TotalMilliseconds;
                if (state >= WindowWatch.State.Mapped && double.IsNaN(mapped)) mapped = now;
                if (state == WindowWatch.State.Drawn) drawn = now;
                Thread.Sleep(10);
            }
            SleepUntil(started, MemoryAt);
            if (p.HasExited) return null;
            double pss = PssKib(p.Id) / 1024.0;
            int threads = Threads(p.Id);
            SleepUntil(started, CpuBy);
            double cpu15 = CpuSeconds(p.Id);
            SleepUntil(started, IdleUntil);
            double cpu25 = CpuSeconds(p.Id);
            p.Kill();
            p.WaitForExit(10_000);

            var parts = firstFrame?.Split(' ');
            bool own = parts is { Length: > 2 } && double.TryParse(parts[2], CultureInfo.InvariantCulture, out _);
            double ms = own ? double.Parse(parts![2], CultureInfo.InvariantCulture) : drawn;
            if (double.IsNaN(ms)) return null;
            return new Start(mapped, ms, own, pss, cpu15, (cpu25 - cpu15) / (IdleUntil - CpuBy) * 100, threads, memory);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static void SleepUntil(DateTime start, double seconds)
    {
        var wait = start.AddSeconds(seconds) - DateTime.Now;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }

    static long PssKib(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps_rollup"))
            if (line.StartsWith("Pss:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return 0;
    }

    static int Threads(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("Threads:", StringComparison.Ordinal))
                return int.Parse(line["Threads:".Length..].Trim(), CultureInfo.InvariantCulture);
        return 0;
    }

    // User and system time of every thread, in the kernel's 100 ticks a second.
    static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }
}
