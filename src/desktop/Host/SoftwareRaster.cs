using System.Runtime.InteropServices;

namespace Desktop.Host;

/// <summary>
/// Settings of Mesa's software rasteriser, the GL of machines without a GPU driver. Set before the window opens;
/// a value already in the environment wins.
/// </summary>
internal static class SoftwareRaster
{
    /// <summary>Raster threads: by default one a core; past 8 their hand-offs cost more than a small window's pixels
    /// gain (4 would save a little more CPU, but a full board's frame takes half as long again).</summary>
    const int Threads = 8;

    static bool done;

    /// <summary>Once, before other threads of ours run: the C library's environment is not safe to change beside readers.</summary>
    public static void LimitThreads()
    {
        if (done) return;
        done = true;
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null) return;
        // The C library's environment, which Mesa reads; the runtime's own copy is not it.
        try { setenv("LP_NUM_THREADS", Math.Min(Threads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);
}
