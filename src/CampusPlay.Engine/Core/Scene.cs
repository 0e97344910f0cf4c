namespace CampusPlay.Engine;

/// <summary>A loaded scene: the objects it built belong to it and end with it.</summary>
public sealed class Scene
{
    internal Scene(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }
    /// <summary>The scene's number in the catalogue; -1 for a scene outside it.</summary>
    public int Index { get; }
    public bool IsLoaded { get; internal set; } = true;
    public override string ToString() => Name;
}

/// <summary>The scenes the game can load, by name and by number, each with the code that builds it.</summary>
public sealed class SceneCatalogue
{
    public sealed record Entry(string Name, int Index, Action<World> Build);

    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Entry> _byIndex = new();

    /// <summary>Adds a scene; index -1 keeps it out of the numbered list.</summary>
    public SceneCatalogue Add(string name, int index, Action<World> build) => Add(new Entry(name, index, build));

    public SceneCatalogue Add(Entry entry)
    {
        _byName[entry.Name] = entry;
        if (entry.Index >= 0) _byIndex[entry.Index] = entry;
        return this;
    }

    public bool TryGet(string name, out Entry entry) => _byName.TryGetValue(name, out entry!);
    public bool TryGet(int index, out Entry entry) => _byIndex.TryGetValue(index, out entry!);
    public IEnumerable<Entry> Entries => _byName.Values.OrderBy(e => e.Index < 0 ? int.MaxValue : e.Index).ThenBy(e => e.Name);
    public IEnumerable<Entry> Numbered => _byIndex.OrderBy(p => p.Key).Select(p => p.Value);
}

/// <summary>A scene that is being loaded in the background.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneCatalogue.Entry entry) => Entry = entry;

    internal SceneCatalogue.Entry Entry { get; }
    public string SceneName => Entry.Name;

    /// <summary>0 to 0.9 while loading, then 1 once the scene has replaced the current one.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 and waits.</summary>
    public bool AllowActivation { get; set; } = true;

    public event Action<SceneLoad>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>A scene that failed to build: names the object and the field that are wrong.</summary>
public sealed class SceneBuildException(string message) : Exception(message);
