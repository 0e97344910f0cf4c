using System.Runtime.InteropServices;

namespace CampusPlay.Desktop.Platform;

/// <summary>
/// Sends the process's stderr to nothing for a moment: native libraries (the sound library probing for a
/// device, ALSA behind it) print their own complaints there, which the player should never see. Our log's
/// stderr copy waits on <see cref="Gate"/> meanwhile, so none of our own lines is lost. Unix only; elsewhere
/// it does nothing.
/// </summary>
internal sealed partial class QuietStderr : IDisposable
{
    /// <summary>Held by anything of ours that writes to stderr.</summary>
    public static readonly object Gate = new();

    private const int StderrFd = 2;
    private readonly int _saved = -1;
    private readonly bool _locked;

    public QuietStderr()
    {
        if (OperatingSystem.IsWindows()) return;
        Monitor.Enter(Gate);
        _locked = true;
        try
        {
            Console.Error.Flush();
            var nothing = Open("/dev/null", 1 /* O_WRONLY */);
            if (nothing < 0) return;
            _saved = Dup(StderrFd);
            if (_saved >= 0 && Dup2(nothing, StderrFd) < 0)
            {
                _ = Close(_saved);
                _saved = -1;
            }
            // A descriptor that will not close leaves nothing to do but go on.
            _ = Close(nothing);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public void Dispose()
    {
        try
        {
            if (_saved >= 0)
            {
                // Nowhere to say so if stderr cannot be put back: the log has the run's lines anyway.
                _ = Dup2(_saved, StderrFd);
                _ = Close(_saved);
            }
        }
        finally
        {
            if (_locked) Monitor.Exit(Gate);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
