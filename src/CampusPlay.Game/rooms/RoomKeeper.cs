using System.Buffers;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Keeps a hub as the child left it. Once every component of the hub has started, it finds the components
/// that keep state (<see cref="IKeptInRoom"/>), names each object by its path as the hub was built, and
/// applies the hub's room file. While the hub plays it writes the file again a second or so after the last
/// change, and once more when the hub ends. A file or an entry it cannot use never stops the hub: what can
/// be used is, the rest is named in the log.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "a component: the writer goes when the hub ends (OnDestroy)")]
public sealed class RoomKeeper : Component
{
    /// <summary>How often the room is looked at for a change while nothing is carried.</summary>
    public const float LookSeconds = 0.5f;

    /// <summary>A room that keeps changing is written at least this often anyway.</summary>
    public const float LongestWait = 3f;

    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    private sealed record KeptObject(SceneObject Object, string Path, IKeptInRoom[] Parts);

    private readonly Dictionary<SceneObject, string> _pathOf = new();
    private readonly Dictionary<string, SceneObject> _byPath = new(StringComparer.Ordinal);
    private readonly List<KeptObject> _kept = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(16 << 10);
    private Utf8JsonWriter? _json;
    private byte[] _written = [];
    private int _writtenLength;
    private byte[] _looked = [];
    private int _lookedLength = -1;
    private float _nextLook;
    private float _changedSince = -1f;
    private bool _forgotten;
    private bool _writeFailed;
    private bool _fileWasWhole;
    private HubScene? _hub;
    private string? _path;
    private Action<Scene>? _ending;

    /// <summary>Adds the keeper to a hub that has just started; it restores once the rest of the hub has started too.</summary>
    /// <remarks>Also without a rooms folder: a story records the room as it is, kept or not.</remarks>
    public static void Open(HubScene hub)
    {
        if (hub.GetComponent<RoomKeeper>() != null) return;
        hub.SceneObject.AddComponent<RoomKeeper>();
    }

    /// <summary>The hub opened with a story played back: it is no room of the child's, and writes none this visit.</summary>
    internal bool KeepsNoRoom { get; private set; }

    /// <summary>The file this hub reads and writes.</summary>
    public string? FilePath => _path;

    /// <summary>How many times the file was written while this hub played.</summary>
    public int Writes { get; private set; }

    protected override void Start()
    {
        var rooms = Rooms.Current;
        var scene = SceneObject.Scene?.Name ?? World.ActiveScene.Name;
        _path = rooms.FileOf(scene);
        rooms.Keeper = this;
        rooms.LastApplied = null;
        Register();
        if (rooms.TakeOpening(scene) is { } opening)
        {
            // A story's room stands in for the file; one being played back is not the child's room to keep.
            if (!opening.Kept) (_path, KeepsNoRoom) = (null, true);
            if (opening.Room != null) ApplyStory(opening.Room, rooms);
        }
        else if (_path != null) Apply(_path, rooms);
        // What the hub shows now is what its file says, or the hub as built: nothing to write until it changes.
        // A file with entries it could not use is written again whole soon.
        Snapshot();
        _fileWasWhole = rooms.LastApplied is not { Missing: > 0 } and not { Dropped: > 0 };
        if (_fileWasWhole) Remember(ref _written, ref _writtenLength);
        _hub = GetComponent<HubScene>();
        _nextLook = World.Time.RealTime + LookSeconds;
        _ending = scene =>
        {
            if (scene == SceneObject.Scene) SaveNow();
        };
        World.SceneEnding += _ending;
    }

    protected override void OnDestroy()
    {
        if (_ending != null) World.SceneEnding -= _ending;
        var rooms = Rooms.Current;
        if (rooms.Keeper == this)
        {
            rooms.Keeper = null;
            rooms.LastApplied = null;
        }
        _json?.Dispose();
    }

    /// <summary>The path an object had when the hub was built; null for what was made later.</summary>
    public string? PathOf(SceneObject? obj) => obj != null && _pathOf.TryGetValue(obj, out var path) ? path : null;

    /// <summary>The object at a path of the built hub, if it is still there.</summary>
    public SceneObject? Find(string path) =>
        _byPath.TryGetValue(path, out var obj) && !obj.IsDestroyed ? obj : null;

    /// <summary>Writes a reference to an object as its path, or null.</summary>
    public void WriteReference(Utf8JsonWriter json, string name, Transform? target)
    {
        if (PathOf(target?.SceneObject) is { } path) json.WriteString(name, path);
        else json.WriteNull(name);
    }

    /// <summary>The object a kept reference names; false when the entry has none, throws when it names nothing there.</summary>
    public bool TryReference(JsonElement entry, string name, out Transform? target)
    {
        target = null;
        if (!Kept.TryText(entry, name, out var path)) return false;
        if (path == null) return true;
        target = Find(path)?.Transform ?? throw new KeptValueException($"\"{name}\" names {InputFile.Excerpt(path, 80)}, which is not in this hub");
        return true;
    }

    private void Register()
    {
        var scene = SceneObject.Scene;
        var parts = new List<IKeptInRoom>();
        foreach (var obj in World.AllObjects())
        {
            if (obj.Scene != scene) continue;
            var path = World.PathOf(obj);
            _pathOf[obj] = path;
            _byPath[path] = obj;
            parts.Clear();
            foreach (var c in obj.AllComponents)
                if (c is IKeptInRoom kept) parts.Add(kept);
            if (parts.Count > 0) _kept.Add(new KeptObject(obj, path, parts.ToArray()));
        }
        var shape = new HashCode64();
        foreach (var kept in _kept)
        {
            shape.Add(kept.Path);
            foreach (var part in kept.Parts) shape.Add(part.GetType().Name);
        }
        Shape = shape.Value;
    }

    /// <summary>
    /// What the hub keeps, as a number: the paths and kinds of its kept things as built. A story recorded in a
    /// hub of another shape (the game changed) would not play the same.
    /// </summary>
    public ulong Shape { get; private set; }

    /// <summary>FNV-1a: the same on every run and machine, unlike <see cref="string.GetHashCode()"/>.</summary>
    private struct HashCode64
    {
        public ulong Value = 14695981039346656037UL;

        public HashCode64() { }

        public void Add(string text)
        {
            foreach (var c in text) Value = (Value ^ c) * 1099511628211UL;
            Value = (Value ^ 0xFFFF) * 1099511628211UL;
        }
    }

    // ---- reading ----

    private void Apply(string path, Rooms rooms)
    {
        using var document = Rooms.Read(path, out var leaveAlone);
        // A file that could not be set aside is somebody's still: this visit does not write over it.
        _writeFailed = leaveAlone;
        if (document == null) return;
        var problems = ApplyEntries(document, path, rooms);
        if (problems.Count > 0)
            _writeFailed = !Rooms.SetAside(path, $"{problems.Count} entr{(problems.Count == 1 ? "y is" : "ies are")} not usable: " +
                                 string.Join(", ", problems.Take(10)) + (problems.Count > 10 ? ", …" : ""), copy: true);
    }

    /// <summary>The room a story began with; it was read whole when the story was.</summary>
    private void ApplyStory(byte[] room, Rooms rooms)
    {
        using var document = JsonDocument.Parse(room, new JsonDocumentOptions { MaxDepth = 16 });
        ApplyEntries(document, Rooms.StoryRoom, rooms);
    }

    /// <summary>Applies a room's entries, what lay on others after them; returns the entries it could not use.</summary>
    private List<string> ApplyEntries(JsonDocument document, string path, Rooms rooms)
    {
        var objects = document.RootElement.GetProperty("objects");
        var early = new List<(KeptObject, IKeptInRoom, JsonElement)>();
        var late = new List<(KeptObject, IKeptInRoom, JsonElement)>();
        int applied = 0, missing = 0, dropped = 0;
        var problems = new List<string>();
        foreach (var property in objects.EnumerateObject())
        {
            var kept = Find(property.Name) is { } obj ? _kept.Find(k => k.Object == obj) : null;
            if (kept == null)
            {
                missing++;
                Log.Info($"Room file {path}: \"{InputFile.Excerpt(property.Name, 80)}\" is not in this hub (the game changed); skipped");
                continue;
            }
            if (property.Value.ValueKind != JsonValueKind.Object)
            {
                dropped++;
                problems.Add($"\"{InputFile.Excerpt(property.Name, 80)}\" (not an object)");
                continue;
            }
            foreach (var part in kept.Parts) (part.RestoredLate ? late : early).Add((kept, part, property.Value));
        }
        // What lay on other things goes after them; the rest keeps the file's order.
        var ordered = early.Select((e, i) => (e, i, depth: e.Item2.RestoreDepth(e.Item3)))
            .OrderBy(x => x.depth).ThenBy(x => x.i).Select(x => x.e).Concat(late);
        foreach (var (kept, part, entry) in ordered)
            if (RestoreOne(kept, part, entry, problems)) applied++;
            else dropped++;
        rooms.LastApplied = new RoomApplied(path, applied, missing, dropped);
        Log.Info($"Room {path} applied: {applied} kept states, {missing} skipped, {dropped} dropped");
        return problems;
    }

    private bool RestoreOne(KeptObject kept, IKeptInRoom part, JsonElement entry, List<string> problems)
    {
        try
        {
            part.Restore(entry, this);
            return true;
        }
        catch (Exception e)
        {
            // Whatever is in the file, the hub opens: the entry is dropped and named.
            problems.Add($"\"{InputFile.Excerpt(kept.Path, 80)}\" ({(e is KeptValueException ? e.Message : $"{e.GetType().Name}: {e.Message}")})");
            return false;
        }
    }

    // ---- writing ----

    /// <summary>The room as it is now, in the buffer: the file's very bytes.</summary>
    private void Snapshot()
    {
        _buffer.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(_buffer, Indented);
        else _json.Reset(_buffer);
        var json = _json;
        json.WriteStartObject();
        json.WriteNumber("version", Rooms.FormatVersion);
        json.WriteString("scene", SceneObject.Scene?.Name ?? "");
        json.WriteStartObject("objects");
        foreach (var kept in _kept)
        {
            if (kept.Object.IsDestroyed) continue;
            json.WriteStartObject(kept.Path);
            foreach (var part in kept.Parts) part.Keep(json, this);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
    }

    protected override void Update()
    {
        var now = World.Time.RealTime;
        if (_path == null || now < _nextLook || _forgotten || _writeFailed) return;
        _nextLook = now + LookSeconds;
        if (_hub is { Entering: true })
        {
            // Behind the entrance nobody can touch the hub: what settles by itself now (the teacher landing on
            // the floor) is the hub as it opens, not a change to write.
            if (_fileWasWhole && LookForChange()) Remember(ref _written, ref _writtenLength);
            return;
        }
        // A drag, a glide or a tap under way: look again once it has settled.
        if (ItemMover.stop || ItemMover.selectedItem != null) return;
        if (!LookForChange())
        {
            _changedSince = -1f;
            return;
        }
        var room = _buffer.WrittenSpan;
        if (_changedSince < 0) _changedSince = now;
        // Written once it has stayed the same for a look, or when it never stops changing.
        var settled = room.SequenceEqual(_looked.AsSpan(0, Math.Max(0, _lookedLength)));
        if (settled || now - _changedSince >= LongestWait) Write();
        else Remember(ref _looked, ref _lookedLength);
    }

    /// <summary>Writes the room now if it differs from the file (the hub ends, the game closes).</summary>
    public void SaveNow()
    {
        if (_forgotten || _writeFailed || _path == null) return;
        if (LookForChange()) Write();
    }

    /// <summary>Takes the room as it is now and says whether it differs from what was written; allocates nothing.</summary>
    public bool LookForChange()
    {
        Snapshot();
        return !_buffer.WrittenSpan.SequenceEqual(_written.AsSpan(0, _writtenLength));
    }

    /// <summary>The room as it is now, as its file would hold it (a story begins with it).</summary>
    public byte[] TakeRoom()
    {
        Snapshot();
        return _buffer.WrittenSpan.ToArray();
    }

    /// <summary>How many components of the hub keep state.</summary>
    public int KeptCount => _kept.Sum(k => k.Parts.Length);

    /// <summary>A grown-up tidied every room: this hub writes nothing more, so it starts fresh next time.</summary>
    internal void Forget() => _forgotten = true;

    private void Write()
    {
        if (_path == null) return;
        var bytes = _buffer.WrittenMemory;
        try
        {
            KeptFile.WriteWhole(_path, stream => stream.Write(bytes.Span));
            Writes++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            Log.Warning($"Room file {_path} cannot be written ({e.Message}); this hub is not kept for the rest of the visit");
            return;
        }
        Remember(ref _written, ref _writtenLength);
        _changedSince = -1f;
    }

    /// <summary>Copies the buffer into <paramref name="into"/>, growing it only when the room has grown.</summary>
    private void Remember(ref byte[] into, ref int length)
    {
        var span = _buffer.WrittenSpan;
        if (into.Length < span.Length) into = new byte[span.Length * 2];
        span.CopyTo(into);
        length = span.Length;
    }
}
