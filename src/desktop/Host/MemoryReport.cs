using System.Runtime.InteropServices;

namespace Desktop.Host;

/// <summary>Where the process's memory goes, for the start-up benchmark: the managed heap, the native heap and
/// the texture data uploaded; and what the JIT compiled (code the precompiled build lacks).</summary>
public static class MemoryReport
{
    public static string Line()
    {
        string native = NativeHeapBytes() is long n ? Mib(n) : "?";
        return $"memory: managed heap {Mib(GC.GetTotalMemory(false))} MiB after {GC.CollectionCount(0)} collections, " +
               $"native heap {native} MiB, textures uploaded {Mib(RaylibGraphics.UploadedBytes)} MiB; " +
               $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time in " +
               $"{System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms";
    }

    static string Mib(long bytes) => (bytes / 1048576.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2 mallinfo2();

    /// <summary>Bytes malloc has handed out (its arenas in use and its own mappings); null off glibc.</summary>
    static long? NativeHeapBytes()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var m = mallinfo2();
            return (long)(m.Uordblks + m.Hblkhd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
