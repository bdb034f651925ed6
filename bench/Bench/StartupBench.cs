using System.Diagnostics;
using System.Globalization;
using Desktop.Host;

namespace Bench;

/// <summary>
/// Starts the built desktop app again and again, each time on a fresh data folder as a new player, and reports the
/// median of four figures: the first frame's time after process start, the proportional set size (PSS) 5 s after
/// start with where memory goes, the CPU time used by 15 s after start, and the CPU used at rest from 15 to 25 s.
/// </summary>
public static class StartupBench
{
    const double MemoryAt = 5, CpuBy = 15, IdleUntil = 25;

    sealed record Start(double FirstFrameMs, double PssMib, double CpuSeconds, double IdlePercent, string Memory);

    public static int Run(int runs)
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
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Solitaire.exe" : "Solitaire");
        if (!File.Exists(exe))
        {
            Console.WriteLine($"startup  skipped: {exe} not found");
            return 1;
        }
        Console.WriteLine($"startup benchmark: {runs} starts of {exe}, each {IdleUntil:F0} s on a fresh data folder");
        var results = new List<Start>();
        for (int i = 0; i < runs; i++)
        {
            var r = Once(exe);
            if (r == null)
            {
                Console.WriteLine($"run {i + 1}: no first-frame line");
                continue;
            }
            Console.WriteLine(FormattableString.Invariant(
                $"run {i + 1}: first frame {r.FirstFrameMs:F0} ms, PSS at 5 s {r.PssMib:F0} MiB, CPU by 15 s {r.CpuSeconds:F2} s, idle {r.IdlePercent:F2} % of a core"));
            results.Add(r);
        }
        if (results.Count == 0) return 1;
        Console.WriteLine(FormattableString.Invariant($"first frame        median {Median(results, r => r.FirstFrameMs),6:F0} ms          (target 300 ms)"));
        Console.WriteLine(FormattableString.Invariant($"PSS at 5 s         median {Median(results, r => r.PssMib),6:F0} MiB         (target 120 MiB)"));
        Console.WriteLine(FormattableString.Invariant($"CPU by 15 s        median {Median(results, r => r.CpuSeconds),6:F2} core-s      (target 3 core-s)"));
        Console.WriteLine(FormattableString.Invariant($"idle CPU 15-25 s   median {Median(results, r => r.IdlePercent),6:F2} % of a core"));
        var memory = results.OrderBy(r => r.PssMib).ElementAt(results.Count / 2).Memory;
        Console.WriteLine($"at 5 s (median run) {memory}");
        return 0;
    }

    static double Median(List<Start> runs, Func<Start, double> figure)
    {
        var v = runs.Select(figure).OrderBy(x => x).ToList();
        return v[v.Count / 2];
    }

    static Start? Once(string exe)
    {
        var data = Path.Combine(Path.GetTempPath(), "solitaire-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var info = new ProcessStartInfo(exe, "--bench-report") { RedirectStandardOutput = true, RedirectStandardError = true };
            info.Environment["XDG_DATA_HOME"] = data;
            using var p = Process.Start(info)!;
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

            SleepUntil(started, MemoryAt);
            double pss = PssKib(p.Id) / 1024.0;
            SleepUntil(started, CpuBy);
            double cpu15 = CpuSeconds(p.Id);
            SleepUntil(started, IdleUntil);
            double cpu25 = CpuSeconds(p.Id);
            p.Kill();
            p.WaitForExit(10_000);

            var parts = firstFrame?.Split(' ');
            if (parts is not { Length: > 2 } || !double.TryParse(parts[2], CultureInfo.InvariantCulture, out var ms)) return null;
            return new Start(ms, pss, cpu15, (cpu25 - cpu15) / (IdleUntil - CpuBy) * 100, memory ?? "(no memory line)");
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

    // User and system time of every thread, in the kernel's 100 ticks a second.
    static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }
}
