namespace CampusPlay.Engine;

/// <summary>
/// The game's class-wide values that a state dump shows under "statics" ("ForUI", "ItemMover.stop", ...).
/// The game registers a reader for each; a reader is asked only when a dump is written.
/// </summary>
public static class DumpStatics
{
    private static readonly object Gate = new();
    private static readonly List<(string key, Func<object?> read)> Readers = new();

    /// <summary>Adds a value under <paramref name="key"/>; registering a key again replaces its reader.</summary>
    public static void Register(string key, Func<object?> read)
    {
        lock (Gate)
        {
            var i = Readers.FindIndex(r => r.key == key);
            if (i >= 0) Readers[i] = (key, read);
            else Readers.Add((key, read));
        }
    }

    public static void Unregister(string key)
    {
        lock (Gate) Readers.RemoveAll(r => r.key == key);
    }

    /// <summary>The registered readers, in the order they were first registered.</summary>
    public static IReadOnlyList<(string Key, Func<object?> Read)> Registered
    {
        get
        {
            lock (Gate) return Readers.ToArray();
        }
    }
}
