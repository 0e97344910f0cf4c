using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace CampusPlay.Engine;

/// <summary>Why a file from outside the game could not be read.</summary>
public enum InputFileProblem { Missing, NotAFile, TooLarge, NoPermission, Unreadable }

/// <summary>A file that cannot be read as the game wants it; the message says why in words for a person.</summary>
public sealed class InputFileException(string path, InputFileProblem problem, string reason, Exception? inner = null)
    : IOException(reason, inner)
{
    public string FilePath { get; } = path;
    public InputFileProblem Problem { get; } = problem;
}

/// <summary>
/// Reading files the player, an artist or a script writer can put anything in: only regular files (a FIFO
/// would hang the start, /dev/zero would fill memory), never more than a cap, and excerpts of what was
/// read that are short and printable enough to quote in a message.
/// </summary>
public static class InputFile
{
    public enum Kind { Missing, Regular, Directory, Other }

    /// <summary>What is at <paramref name="path"/>, following links.</summary>
    public static Kind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows() && UnixMode(path) is { } mode)
            return mode < 0 ? Kind.Missing : (mode & 0xF000) switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Directory,
                _ => Kind.Other,
            };
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        var attributes = File.GetAttributes(path);
        return (attributes & FileAttributes.Device) != 0 ? Kind.Other : Kind.Regular;
    }

    /// <summary>The whole file, when it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        switch (KindOf(path))
        {
            case Kind.Missing:
                throw new InputFileException(path, InputFileProblem.Missing, "the file is missing");
            case Kind.Directory or Kind.Other:
                throw new InputFileException(path, InputFileProblem.NotAFile, "it is not a regular file");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1,
                FileOptions.SequentialScan);
            if (stream.Length > maxBytes) throw TooLarge(path, maxBytes);
            // The file may grow while it is read: never take more than the cap.
            var buffer = new byte[Math.Min(stream.Length, maxBytes) + 1];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read > maxBytes) throw TooLarge(path, maxBytes);
            return read == buffer.Length ? buffer : buffer[..read];
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InputFileException(path, InputFileProblem.Missing, "the file is missing", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new InputFileException(path, InputFileProblem.NoPermission, "it cannot be read (permission denied)", e);
        }
        catch (IOException e) when (e is not InputFileException)
        {
            throw new InputFileException(path, InputFileProblem.Unreadable, $"it cannot be read ({e.Message})", e);
        }
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped); see <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    private static InputFileException TooLarge(string path, long maxBytes) =>
        new(path, InputFileProblem.TooLarge, $"it is larger than {SizeText(maxBytes)}");

    /// <summary>"1 MB", "64 KB", "300 bytes".</summary>
    public static string SizeText(long bytes) => bytes switch
    {
        >= 1 << 20 when bytes % (1 << 20) == 0 => $"{bytes >> 20} MB",
        >= 1 << 10 when bytes % (1 << 10) == 0 => $"{bytes >> 10} KB",
        _ => $"{bytes} bytes",
    };

    /// <summary>
    /// At most <paramref name="maxChars"/> characters of <paramref name="text"/>, with control and other
    /// unprintable characters written as escapes, and "…" when it was cut: safe to put in a message.
    /// </summary>
    public static string Excerpt(string text, int maxChars = 40)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 8);
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (count == maxChars)
            {
                sb.Append('…');
                break;
            }
            count++;
            if (Printable(rune)) sb.Append(rune.ToString());
            else if (rune.Value < 0x100) sb.Append(CultureInfo.InvariantCulture, $"\\x{rune.Value:X2}");
            else sb.Append(CultureInfo.InvariantCulture, $"\\u{{{rune.Value:X4}}}");
        }
        return sb.ToString();
    }

    private static bool Printable(Rune rune)
    {
        if (rune.Value == 0xFFFD) return false; // what undecodable bytes became
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or
                UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or
                UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }

    /// <summary>
    /// Deletes temporary files a killed process left in <paramref name="folder"/>: those matching
    /// <paramref name="pattern"/> whose writer (the process id right after <paramref name="pidAfter"/> in the
    /// name) is gone, or that are older than an hour. A live process's file is mid-write: it stays.
    /// </summary>
    public static void RemoveStaleTemporaries(string folder, string pattern, string pidAfter)
    {
        string[] files;
        try
        {
            if (!Directory.Exists(folder)) return;
            files = Directory.GetFiles(folder, pattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            var at = name.IndexOf(pidAfter, StringComparison.Ordinal);
            if (at < 0) continue;
            var digits = name.AsSpan(at + pidAfter.Length);
            var end = digits.IndexOf('.');
            if (end >= 0) digits = digits[..end];
            var alive = int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && ProcessAlive(pid);
            try
            {
                if (alive && DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < TimeSpan.FromHours(1)) continue;
                File.Delete(file);
                Log.Info($"Removed {file}, left by a run that ended before renaming it into place");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Somebody else's to clean.
            }
        }
    }

    private static bool ProcessAlive(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    // ---- the file's type, which .NET does not tell on Unix ----

    /// <summary>The mode bits, -1 when nothing is there, null when it cannot be asked.</summary>
    private static int? UnixMode(string path)
    {
        // The runtime's own portable stat: its mode uses the classic S_IF* bits on every Unix.
        var status = new byte[256];
        try
        {
            if (Native.Stat(path, status) != 0) return File.Exists(path) || Directory.Exists(path) ? null : -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        var mode = BitConverter.ToInt32(status, 4);
        return mode == 0 ? null : mode;
    }

    private static class Native
    {
        // The analyzer asks for a character set, but the path's marshalling is stated on the parameter itself:
        // UTF-8, as the runtime's own native library takes paths.
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "marshalled as UTF-8 explicitly")]
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
    }
}
