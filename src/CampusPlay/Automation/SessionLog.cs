using System.Globalization;
using System.Text;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Automation;

/// <summary>
/// Sends the game's log to a file in the per-user state folder (and to stderr with --verbose). The player
/// never sees it. A file that grew past a megabyte is moved aside to ".old" when a run starts.
/// </summary>
internal sealed class SessionLog : IDisposable
{
    private const long RollOverBytes = 1 << 20;

    private readonly object _gate = new();
    private readonly IDisposable _sink;
    private StreamWriter? _file;
    private readonly bool _toStderr;

    public SessionLog(string? path, bool verbose)
    {
        _toStderr = verbose;
        Path = path ?? DefaultPath();
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // A FIFO would hold the start until someone read it.
            if (InputFile.KindOf(Path) is not (InputFile.Kind.Regular or InputFile.Kind.Missing))
                throw new IOException("it is not a regular file");
            if (File.Exists(Path) && new FileInfo(Path).Length > RollOverBytes) File.Move(Path, Path + ".old", overwrite: true);
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // No log file is no reason to stop a child's game.
            if (verbose) Console.Error.WriteLine($"The log file {Path} cannot be written ({e.Message}); logging to stderr only");
        }
        _sink = Log.AddSink(Write);
    }

    public string Path { get; }

    /// <summary>$XDG_STATE_HOME/campusplay/campusplay.log (~/.local/state/… when unset), %LOCALAPPDATA%\CampusPlay\ on Windows.</summary>
    public static string DefaultPath() => System.IO.Path.Combine(UserFolders.ForThisSystem.State, "campusplay.log");

    private void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "warn ", LogLevel.Error => "error", _ => "info " };
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            try { _file?.WriteLine($"{stamp} {tag} {message}"); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { _file = null; }
            if (_toStderr)
                lock (Desktop.Platform.QuietStderr.Gate) Console.Error.WriteLine($"{tag} {message}");
        }
    }

    public void Dispose()
    {
        _sink.Dispose();
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
