using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Where this run keeps its rooms: one JSON file per hub in <see cref="Folder"/>, or none at all when the
/// folder is null (tests and tool runs, so they repeat). One per world.
/// </summary>
public sealed class Rooms
{
    /// <summary>The format of a room file; a file of a later one is from a newer game and is set aside.</summary>
    public const int FormatVersion = 1;

    /// <summary>A thousand times what the busiest hub writes: anything larger is not a room.</summary>
    public const long MaxFileBytes = 1 << 20;

    public static Rooms Current => World.Current.Service<Rooms>();

    /// <summary>The folder of the room files; null keeps no room.</summary>
    public string? Folder { get; set; }

    /// <summary>The keeper of the hub in play, if any.</summary>
    public RoomKeeper? Keeper { get; internal set; }

    /// <summary>What the last hub read from its file, for the state dump; null when it read none.</summary>
    public RoomApplied? LastApplied { get; internal set; }

    /// <summary>What the dump names as the applied file when a story's room stood in for it.</summary>
    public const string StoryRoom = "(story)";

    private RoomOpening? _opening;

    /// <summary>
    /// The next visit of <paramref name="scene"/> opens with <paramref name="room"/> (null: as the hub is built)
    /// instead of its file; <paramref name="kept"/> false writes nothing of that visit (a story playing back).
    /// </summary>
    public void OpenNextWith(string scene, byte[]? room, bool kept) => _opening = new RoomOpening(scene, room, kept);

    /// <summary>Forgets a room asked for with <see cref="OpenNextWith"/> that no hub took.</summary>
    public void CancelOpening() => _opening = null;

    internal RoomOpening? TakeOpening(string scene)
    {
        if (_opening is not { } opening) return null;
        _opening = null;
        return opening.Scene == scene ? opening : null;
    }

    /// <summary>The per-user data folder's rooms: $XDG_DATA_HOME/campusplay/rooms, or %LOCALAPPDATA%\CampusPlay\rooms.</summary>
    public static string DefaultFolder() => Path.Combine(UserFolders.ForThisSystem.Data, "rooms");

    /// <summary>The file of the hub <paramref name="scene"/>, or null when no room is kept.</summary>
    public string? FileOf(string scene) => Folder == null ? null : Path.Combine(Folder, scene + ".json");

    /// <summary>
    /// Every hub starts fresh from now on: the files go, and the hub in play forgets what it would have written.
    /// </summary>
    public void TidyAll()
    {
        Keeper?.Forget();
        if (Folder == null || !Directory.Exists(Folder)) return;
        foreach (var scene in SceneNames.Hubs)
        {
            var path = FileOf(scene)!;
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Room file {path} could not be removed ({e.Message})");
            }
        }
        Log.Info($"Every room tidied: the files in {Folder} are removed");
    }

    /// <summary>
    /// The hub's file, or null when there is none to apply. A file that is not a room (not JSON, too large,
    /// not a regular file, of a newer format) is set aside as ".bad"; <paramref name="leaveAlone"/> says it
    /// is still there (it could not be set aside, or may not be read) and must not be written over.
    /// </summary>
    internal static JsonDocument? Read(string path, out bool leaveAlone)
    {
        leaveAlone = false;
        KeptFile.RemoveStaleTemporaries(path);
        string text;
        try
        {
            text = InputFile.ReadAllText(path, MaxFileBytes);
        }
        catch (InputFileException e) when (e.Problem == InputFileProblem.Missing)
        {
            return null;
        }
        catch (InputFileException e) when (e.Problem == InputFileProblem.NoPermission)
        {
            Log.Warning($"Room file {path} {e.Message}; left as it is, the hub starts fresh and is not kept this visit");
            leaveAlone = true;
            return null;
        }
        catch (InputFileException e)
        {
            leaveAlone = !SetAside(path, e.Message, copy: false);
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            leaveAlone = !SetAside(path, $"it is not JSON ({e.Message})", copy: false);
            return null;
        }
        var root = document.RootElement;
        string? problem = root.ValueKind != JsonValueKind.Object ? "it holds no room (not a JSON object)"
            : !root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version)
                ? "it has no format version"
            : version > FormatVersion ? $"it is of format {version}, from a newer game than this one ({FormatVersion})"
            : version < 1 ? $"its format version {version} is not one this game wrote"
            : !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Object
                ? "it has no objects"
            : null;
        if (problem == null) return document;
        document.Dispose();
        leaveAlone = !SetAside(path, problem, copy: false);
        return null;
    }

    internal static bool SetAside(string path, string reason, bool copy) =>
        KeptFile.SetAside(path, "Room file", reason, copy, "the hub starts fresh");
}

/// <summary>What a hub took from its room file: the file, and how many entries were applied, skipped and dropped.</summary>
public sealed record RoomApplied(string File, int Applied, int Missing, int Dropped);

/// <summary>The room a hub opens with in place of its file.</summary>
internal sealed record RoomOpening(string Scene, byte[]? Room, bool Kept);
