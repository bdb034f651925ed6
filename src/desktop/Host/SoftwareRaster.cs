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

    static bool prepared;

    /// <summary>Sets the rasteriser's threads and starts loading the GL libraries; once, before other threads of ours run
    /// (the C library's environment is not safe to change beside readers).</summary>
    public static void Prepare()
    {
        if (prepared) return;
        prepared = true;
        LimitThreads();
        PreloadLibraries();
    }

    static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null) return;
        // The C library's environment, which Mesa reads; the runtime's own copy is not it.
        try { setenv("LP_NUM_THREADS", Math.Min(Threads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // Where distributions put Mesa's drivers; one file serves every Mesa driver name.
    static readonly string[] DriverPaths =
    [
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/usr/lib/aarch64-linux-gnu/dri/swrast_dri.so",
        "/usr/lib64/dri/swrast_dri.so", "/usr/lib/dri/swrast_dri.so",
    ];

    /// <summary>
    /// Loads the GL libraries and Mesa's driver (with the compiler it links, tens of megabytes to map and link) on a
    /// worker, so that opening the window finds them loaded instead of loading them itself.
    /// </summary>
    static void PreloadLibraries()
    {
        if (!OperatingSystem.IsLinux()) return;
        new Thread(() =>
        {
            NativeLibrary.TryLoad("libGL.so.1", out _);
            NativeLibrary.TryLoad("libGLX_mesa.so.0", out _);
            foreach (var path in DriverPaths)
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out _)) break;
        }) { IsBackground = true, Name = "preload GL" }.Start();
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);
}
