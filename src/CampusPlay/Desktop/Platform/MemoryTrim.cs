using System.Runtime;
using System.Runtime.InteropServices;

namespace CampusPlay.Desktop.Platform;

/// <summary>
/// Gives back what loading a scene's pictures left behind: the decoded pixels (large arrays, garbage once
/// on the GPU) and the native memory the GL driver freed with the last scene's textures, which the C
/// allocator otherwise keeps. Done once a scene is on screen, never in steady play.
/// </summary>
internal static partial class MemoryTrim
{
    private static bool _noTrim;

    /// <summary>
    /// Before a scene's pictures are read: the last scene's objects and textures are gone, or (at the start)
    /// what making the session, its first scene and its sounds left behind is garbage.
    /// </summary>
    public static void BeforePictures()
    {
        Collect();
        Trim();
        Engine.Log.Info($"Memory before the scene's pictures: {Environment.WorkingSet >> 20} MiB in all");
    }

    public static void AfterLoad()
    {
        GCSettings.LatencyMode = GCLatencyMode.Interactive;
        Collect();
        Trim();
        var gc = GC.GetGCMemoryInfo();
        Engine.Log.Info($"Memory once the scene's pictures are in: {Environment.WorkingSet >> 20} MiB in all, " +
                        $"{gc.HeapSizeBytes >> 20} MiB managed ({gc.TotalCommittedBytes >> 20} MiB committed)");
    }

    private static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive also hands the freed regions back to the system rather than keeping them for later.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static void Trim()
    {
        if (!OperatingSystem.IsLinux() || _noTrim) return;
        try
        {
            _ = MallocTrim(0); // 1 when it gave memory back, 0 when there was none to give
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noTrim = true; // not glibc: its allocator gives memory back by itself, or not at all
        }
    }

    /// <summary>
    /// Has the C allocator map every block of a megabyte or more on its own. Its default threshold rises to
    /// the size of the largest block freed, so after the first scene change the GL driver's textures were
    /// carved out of the shared heap, where what one scene freed sat among live blocks until trimmed;
    /// mapped on their own, a texture's memory goes back the moment it is freed.
    /// </summary>
    public static void MapBigBlocks()
    {
        if (!OperatingSystem.IsLinux() || _noTrim) return;
        const int M_MMAP_THRESHOLD = -3;
        try
        {
            _ = MallOpt(M_MMAP_THRESHOLD, 1 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noTrim = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
