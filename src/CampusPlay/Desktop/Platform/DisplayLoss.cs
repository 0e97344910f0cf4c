using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Platform;

/// <summary>
/// When the X server goes away (the session ends, a remote display drops), Xlib ends the process from inside
/// whichever call noticed, and no code of ours runs after it. Its last hook before that is ours, so the log
/// says why the game ended.
/// </summary>
internal static unsafe class DisplayLoss
{
    /// <summary>Takes Xlib's hook when the window runs on X; elsewhere does nothing.</summary>
    public static void Watch()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (Sdl.VideoDriver() != "x11") return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) ||
            !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set))
            return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)set)(&Lost);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Lost(nint display)
    {
        try
        {
            var message = $"Lost the connection to the X server {Environment.GetEnvironmentVariable("DISPLAY")}: " +
                          "the window is gone, and the game ends";
            Log.Error(message);
            Console.Error.WriteLine($"CampusPlay: {message}");
        }
        catch (Exception)
        {
            // Xlib ends the process when this returns, whatever happened here.
        }
        return 0;
    }
}
