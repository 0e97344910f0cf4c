using System.Runtime.InteropServices;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Platform;

/// <summary>
/// The few SDL and OpenGL calls MonoGame does not wrap: the window icon, a hint, the GPU's texture limit, and
/// the environment SDL reads.
/// The library is the one MonoGame ships and has already loaded; anything missing degrades quietly.
/// </summary>
internal static unsafe class Sdl
{
    private static readonly nint Library = Load();

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var rid = OperatingSystem.IsWindows() ? (Environment.Is64BitProcess ? "win-x64" : "win-x86")
            : OperatingSystem.IsMacOS() ? "osx"
            : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        var baseDir = AppContext.BaseDirectory;
        foreach (var name in names)
        {
            foreach (var path in new[] { Path.Combine(baseDir, "runtimes", rid, "native", name), Path.Combine(baseDir, name), name })
                if (NativeLibrary.TryLoad(path, out var handle)) return handle;
        }
        return 0;
    }

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var p) ? p : 0;

    /// <summary>Sets an SDL hint by name; false when SDL is not reachable.</summary>
    public static bool SetHint(string name, string value)
    {
        var f = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)Export("SDL_SetHint");
        if (f == null) return false;
        var n = Marshal.StringToCoTaskMemUTF8(name);
        var v = Marshal.StringToCoTaskMemUTF8(value);
        try { return f((byte*)n, (byte*)v) != 0; }
        finally
        {
            Marshal.FreeCoTaskMem(n);
            Marshal.FreeCoTaskMem(v);
        }
    }

    /// <summary>
    /// Sets a variable in the C library's environment, where SDL reads it (.NET's own setter does not reach
    /// there on Unix), unless the person starting the game set it already.
    /// </summary>
    public static void SetNativeEnvironment(string name, string value)
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) && !NativeLibrary.TryLoad("libc.so.7", out libc)) return;
        if (!NativeLibrary.TryGetExport(libc, "setenv", out var export)) return;
        var setenv = (delegate* unmanaged[Cdecl]<byte*, byte*, int, int>)export;
        var n = Marshal.StringToCoTaskMemUTF8(name);
        var v = Marshal.StringToCoTaskMemUTF8(value);
        try { setenv((byte*)n, (byte*)v, 0); }
        finally
        {
            Marshal.FreeCoTaskMem(n);
            Marshal.FreeCoTaskMem(v);
        }
    }

    /// <summary>Lets the screen saver and display sleep run, or holds them off while the game wants the screen awake.</summary>
    public static void SetScreenSaver(bool allowed)
    {
        var f = (delegate* unmanaged[Cdecl]<void>)Export(allowed ? "SDL_EnableScreenSaver" : "SDL_DisableScreenSaver");
        if (f != null) f();
    }

    /// <summary>Gives the window an icon from straight-alpha RGBA pixels.</summary>
    public static bool SetWindowIcon(nint window, int width, int height, byte[] rgba)
    {
        var create = (delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, uint, uint, uint, nint>)Export("SDL_CreateRGBSurfaceFrom");
        var set = (delegate* unmanaged[Cdecl]<nint, nint, void>)Export("SDL_SetWindowIcon");
        var free = (delegate* unmanaged[Cdecl]<nint, void>)Export("SDL_FreeSurface");
        if (create == null || set == null || free == null || window == 0) return false;
        fixed (byte* p = rgba)
        {
            // Bytes R, G, B, A in memory: masks as a little-endian 32-bit pixel.
            var surface = BitConverter.IsLittleEndian
                ? create(p, width, height, 32, width * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000)
                : create(p, width, height, 32, width * 4, 0xFF000000, 0x00FF0000, 0x0000FF00, 0x000000FF);
            if (surface == 0) return false;
            set(window, surface); // SDL copies the pixels
            free(surface);
        }
        return true;
    }

    /// <summary>The largest texture side the current OpenGL context takes, or null when it cannot be asked.</summary>
    public static int? MaxTextureSize()
    {
        var fn = GlFunction("glGetIntegerv\0"u8);
        if (fn == 0) return null;
        const int GL_MAX_TEXTURE_SIZE = 0x0D33;
        int value = 0;
        ((delegate* unmanaged[Cdecl]<int, int*, void>)fn)(GL_MAX_TEXTURE_SIZE, &value);
        if (value > 0) return value;
        Log.WarningOnce("gl-max-texture", "The GPU did not report its largest texture size");
        return null;
    }

    /// <summary>
    /// Reads RGBA pixels of the bound framebuffer into <paramref name="into"/>, rows counted from the bottom as
    /// OpenGL counts them; false when it cannot be asked.
    /// </summary>
    public static bool ReadPixels(int x, int y, int width, int height, Span<byte> into)
    {
        if (into.Length < width * height * 4) throw new ArgumentException("too small for the pixels asked for", nameof(into));
        var fn = GlFunction("glReadPixels\0"u8);
        if (fn == 0) return false;
        const int GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;
        fixed (byte* p = into) ((delegate* unmanaged[Cdecl]<int, int, int, int, int, int, byte*, void>)fn)(x, y, width, height, GL_RGBA, GL_UNSIGNED_BYTE, p);
        return true;
    }

    /// <summary>An OpenGL function of the current context by its NUL-terminated name; 0 when there is none.</summary>
    public static nint GlFunction(ReadOnlySpan<byte> name)
    {
        var proc = (delegate* unmanaged[Cdecl]<byte*, nint>)Export("SDL_GL_GetProcAddress");
        if (proc == null) return 0;
        fixed (byte* n = name) return proc(n);
    }

    /// <summary>The refresh rate of the display the window is on, or null when the display does not say.</summary>
    public static int? RefreshRate(nint window)
    {
        var index = (delegate* unmanaged[Cdecl]<nint, int>)Export("SDL_GetWindowDisplayIndex");
        var mode = (delegate* unmanaged[Cdecl]<int, DisplayMode*, int>)Export("SDL_GetCurrentDisplayMode");
        if (index == null || mode == null || window == 0) return null;
        var display = index(window);
        if (display < 0) return null;
        DisplayMode m;
        if (mode(display, &m) != 0) return null;
        return m.RefreshRate > 0 ? m.RefreshRate : null;
    }

    /// <summary>
    /// The part of the window's display that windows may take (without task bars), in desktop coordinates;
    /// null when SDL cannot tell.
    /// </summary>
    public static (int X, int Y, int Width, int Height)? UsableBounds(nint window)
    {
        var index = (delegate* unmanaged[Cdecl]<nint, int>)Export("SDL_GetWindowDisplayIndex");
        var usable = (delegate* unmanaged[Cdecl]<int, Rect*, int>)Export("SDL_GetDisplayUsableBounds");
        if (index == null || usable == null || window == 0) return null;
        var display = index(window);
        if (display < 0) return null;
        Rect r;
        if (usable(display, &r) != 0 || r.W <= 0 || r.H <= 0) return null;
        return (r.X, r.Y, r.W, r.H);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int X, Y, W, H;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public nint DriverData;
    }

    /// <summary>The name of the video driver SDL runs on ("x11", "wayland", …), or null when SDL cannot tell.</summary>
    public static string? VideoDriver()
    {
        var f = (delegate* unmanaged[Cdecl]<byte*>)Export("SDL_GetCurrentVideoDriver");
        return f == null ? null : Marshal.PtrToStringUTF8((nint)f());
    }

    /// <summary>A plain message box (blocks until closed); false when SDL cannot show one.</summary>
    public static bool ShowError(string title, string message)
    {
        var f = (delegate* unmanaged[Cdecl]<uint, byte*, byte*, nint, int>)Export("SDL_ShowSimpleMessageBox");
        if (f == null) return false;
        const uint SDL_MESSAGEBOX_ERROR = 0x10;
        var t = Marshal.StringToCoTaskMemUTF8(title);
        var m = Marshal.StringToCoTaskMemUTF8(message);
        try { return f(SDL_MESSAGEBOX_ERROR, (byte*)t, (byte*)m, 0) == 0; }
        finally
        {
            Marshal.FreeCoTaskMem(t);
            Marshal.FreeCoTaskMem(m);
        }
    }
}
