using System.Diagnostics;
using Desktop.Host;

namespace Bench;

/// <summary>Starts the desktop app again and again with --bench-startup and reports its time to the first frame.</summary>
public static class StartupBench
{
    public static int Run(int runs)
    {
        if (!WindowHost.DisplayAvailable)
        {
            Console.WriteLine("startup  skipped: no display (run under xvfb-run)");
            return 0;
        }
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Solitaire.exe" : "Solitaire");
        if (!File.Exists(exe))
        {
            Console.WriteLine($"startup  skipped: {exe} not found");
            return 1;
        }
        Console.WriteLine($"startup benchmark: {runs} starts of {exe} to the first frame");
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var info = new ProcessStartInfo(exe, "--bench-startup") { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(30_000)) p.Kill();
            // "first frame N ms after process start"
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("first frame ", StringComparison.Ordinal));
            var parts = line?.Split(' ');
            if (parts is { Length: > 2 } && double.TryParse(parts[2], System.Globalization.CultureInfo.InvariantCulture, out var ms))
                times.Add(ms);
            else Console.WriteLine($"run {i + 1}: no first-frame line (exit code {p.ExitCode})");
        }
        if (times.Count == 0) return 1;
        times.Sort();
        Console.WriteLine($"first frame        median {times[times.Count / 2],5:F0} ms   min {times[0],5:F0} ms   max {times[^1],5:F0} ms");
        return 0;
    }
}
