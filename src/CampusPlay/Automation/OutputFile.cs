using CampusPlay.Engine;

namespace CampusPlay.Desktop.Automation;

/// <summary>
/// Where a dump, a screenshot or a replay script goes: a regular file, replaced, or a new one, in a folder
/// that exists. A FIFO or a device under that name would hold the run forever in the open, so it is refused;
/// the file is written whole beside it and renamed into place, so nothing but a new file is ever opened.
/// </summary>
public static class OutputFile
{
    /// <summary>Why <paramref name="path"/> cannot take a file, in words, or null when it can.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "it is not a usable file name";
        }
        var folder = Path.GetDirectoryName(full);
        if (folder != null && InputFile.KindOf(folder) != InputFile.Kind.Directory)
            return $"the folder {CommandLine.Quote(folder)} does not exist";
        return InputFile.KindOf(full) switch
        {
            InputFile.Kind.Directory => "it is a folder",
            InputFile.Kind.Other => "it is not a regular file (a FIFO or a device)",
            _ => null,
        };
    }

    /// <summary>Writes the file whole; throws <see cref="IOException"/> saying why when it cannot.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        if (Problem(path) is { } problem) throw new IOException(problem);
        KeptFile.WriteWhole(Path.GetFullPath(path), write);
    }
}
