using System.Runtime.InteropServices;

namespace Desktop.Host;

/// <summary>
/// Keeps the C heap small: few arenas for the many rasteriser and worker threads, and the memory that start-up
/// freed (decoded images and font atlases once uploaded) handed back to the system after each scene's first frame.
/// Does nothing off glibc.
/// </summary>
public static class NativeHeap
{
    const int M_ARENA_MAX = -8;
    static bool available = OperatingSystem.IsLinux();

    /// <summary>Call first thing: arenas made later share two.</summary>
    public static void LimitArenas() => Call(() => mallopt(M_ARENA_MAX, 2));

    public static void Trim() => Call(() => malloc_trim(0));

    static void Call(Func<int> f)
    {
        if (!available) return;
        try { f(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
    }

    [DllImport("libc")] static extern int mallopt(int param, int value);
    [DllImport("libc")] static extern int malloc_trim(nuint pad);
}
