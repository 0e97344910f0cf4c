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

    /// <summary>Before a new scene's pictures are read: the last scene's objects and textures are gone.</summary>
    public static void BetweenScenes()
    {
        Collect();
        Trim();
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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
