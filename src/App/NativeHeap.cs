using System.Runtime.InteropServices;

namespace CardRunner.App;

/// <summary>
/// Keeps glibc from holding on to the memory of very big blocks once freed. Pictures (a full-screen ad's is 8 MB
/// decoded) are read on several workers at once; by default the C library soon serves blocks that big from its
/// per-thread heaps, which keep what was freed, and a 5000-frame run peaked 10 to 25 MB higher. Blocks from 6 MB up are
/// mapped on their own and handed back when freed. A lower bound cost frame time: something in each frame's drawing
/// asks for blocks of 1 to 4 MB. Elsewhere (another C library, another system) nothing changes.
/// </summary>
internal static class NativeHeap
{
    const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    const int OwnMappingFrom = 6 << 20;

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    static extern int Mallopt(int param, int value);

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    /// <summary>
    /// Gives back what the start left behind (the rehearsal's world, the warm-up's compiling): a full collection that
    /// compacts the heap and returns its free memory, then the C library's free pages. It stops the game for some
    /// milliseconds, so it is done while nothing the player watches moves.
    /// </summary>
    public static void GiveBackStartGarbage()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GiveBackFreed();
    }

    /// <summary>
    /// Hands the C library's free pages back, on a worker, once the old scene's pictures and meshes are freed. The GL
    /// driver keeps them in the C heap, in blocks too small to be mapped on their own; freed between blocks still in use,
    /// their pages stayed resident, and a 20000-frame window run grew 27% after its first stage. A trim then gave back
    /// 19 MiB. Trimming at the load itself did nothing: the old scene's pictures are freed some frames later.
    /// </summary>
    public static void GiveBackFreedSoon()
    {
        if (OperatingSystem.IsLinux()) ThreadPool.UnsafeQueueUserWorkItem(_ => GiveBackFreed(), null);
    }

    static void GiveBackFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Called first thing; a setting made before the game started (MALLOC_MMAP_THRESHOLD_) is left as it is.</summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") != null) return;
        try { Mallopt(MmapThreshold, OwnMappingFrom); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
