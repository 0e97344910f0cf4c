using System.Reflection;

namespace CampusPlay.Engine;

/// <summary>
/// One running game: the scene hierarchy, the frame loop and every subsystem. Hosts own it and step it;
/// components reach the current one through <see cref="Current"/> and the static facades.
/// </summary>
public sealed class World
{
    // One world per thread: the game runs on its main thread, and tests may run worlds side by side.
    [ThreadStatic] private static World? _current;

    private readonly List<Transform> _roots = new();
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _deferred = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<(SceneObject obj, float at)> _timedDestroys = new();
    private readonly List<Component> _startBatch = new();
    private int _deferDepth;
    private bool _updaterHoles;
    private int _hierarchyVersion = 1;
    private int _orderVersion;
    private SceneLoad? _pendingLoad;
    private SceneLoad? _backgroundLoad;

    public World(SceneCatalogue? catalogue = null, IDeviceServices? device = null, SettingsStore? settings = null,
        int seed = 0)
    {
        Random = new Random(seed);
        Catalogue = catalogue ?? new SceneCatalogue();
        Device = device ?? new HeadlessDevice();
        Settings = settings ?? SettingsStore.InMemory();
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Graphics = new GraphicsWorld(this);
        ActiveScene = new Scene("Untitled", -1);
        _current ??= this;
    }

    /// <summary>The world the game runs in; a host sets it before stepping.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("No world is running.");
        set => _current = value;
    }

    public static bool HasCurrent => _current != null;

    /// <summary>Every random choice of this world's game (through <see cref="GameRandom"/>).</summary>
    public Random Random { get; private set; }

    /// <summary>Starts the random choices afresh from <paramref name="seed"/>, as a new world with that seed would.</summary>
    public void Reseed(int seed) => Random = new Random(seed);

    /// <summary>Every link the game asked to open, in order (a state dump lists them).</summary>
    public List<string> LinksAsked { get; } = new();

    /// <summary>Keys of the warnings this world has logged once.</summary>
    internal HashSet<string> LoggedOnce { get; } = new();

    private object?[] _services = [];

    /// <summary>
    /// This world's one instance of <typeparamref name="T"/>, made on first use: the game keeps its
    /// class-wide state here, so it starts fresh with every world and never leaks into another.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        var slot = ServiceSlot<T>.Index;
        if (slot >= _services.Length) Array.Resize(ref _services, slot + 1);
        return (T)(_services[slot] ??= new T());
    }

    private static int _serviceSlots;

    private static class ServiceSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _serviceSlots) - 1;
    }

    public SceneCatalogue Catalogue { get; }
    public IDeviceServices Device { get; }
    public SettingsStore Settings { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Screen Screen { get; } = new();
    public SequenceRunner Sequences { get; }
    public DelayedCalls DelayedCalls { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public GraphicsWorld Graphics { get; }
    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised just before a scene is replaced, while all of it still stands (a hub keeps its room).</summary>
    public event Action<Scene>? SceneEnding;

    /// <summary>Raised when the old scene is gone and the named one is about to be built.</summary>
    public event Action<string>? SceneBuilding;

    /// <summary>Sees every frame before it runs and may set its frame time (a recording replays its own).</summary>
    public IFrameWatcher? FrameWatcher { get; set; }

    /// <summary>Set when a component asks the game to quit.</summary>
    public bool QuitRequested { get; internal set; }

    public IReadOnlyList<Transform> Roots => _roots;

    // ---- hierarchy ----

    internal List<Transform> RootsOf(SceneObject _) => _roots;
    internal void AddRoot(Transform t) => _roots.Add(t);
    internal void RemoveRoot(Transform t) => _roots.Remove(t);
    internal void HierarchyChanged() => _hierarchyVersion++;

    /// <summary>Bumped whenever objects are added, removed, re-parented or re-ordered.</summary>
    public int HierarchyVersion => _hierarchyVersion;

    /// <summary>The object's place in a depth-first walk of the hierarchy: the "scene order" of every query.</summary>
    public int SceneOrderOf(SceneObject obj)
    {
        if (_orderVersion != _hierarchyVersion)
        {
            var next = 0;
            foreach (var root in _roots) Number(root, ref next);
            _orderVersion = _hierarchyVersion;
        }
        return obj.OrderIndex;
    }

    private static void Number(Transform t, ref int next)
    {
        t.SceneObject.OrderIndex = next++;
        foreach (var c in t.Children) Number(c, ref next);
    }

    /// <summary>Every live object, depth-first in scene order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (var i = t.Children.Count - 1; i >= 0; i--) stack.Push(t.Children[i]);
        }
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var o in AllObjects())
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject? FindByTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject[] FindAllByTag(string tag) =>
        AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy).ToArray();

    public SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var root = Transform.FindChild(_roots, parts[0]);
        if (root == null) return null;
        return parts.Length == 1 ? root.SceneObject : root.Find(string.Join('/', parts.Skip(1)))?.SceneObject;
    }

    /// <summary>Names from a root joined by '/'; later siblings of the same name carry their place, "Point[1]".</summary>
    public string PathOf(SceneObject obj)
    {
        var segments = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var siblings = t.Parent?.Children ?? _roots;
            var nth = 0;
            foreach (var s in siblings)
            {
                if (s == t) break;
                if (s.SceneObject.Name == t.SceneObject.Name) nth++;
            }
            segments.Add(nth == 0 ? t.SceneObject.Name : $"{t.SceneObject.Name}[{nth}]");
        }
        segments.Reverse();
        return string.Join('/', segments);
    }

    // ---- component life ----

    private static readonly Dictionary<Type, (bool update, bool late)> Overrides = new();

    private static (bool update, bool late) OverridesOf(Type type)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue(type, out var o)) return o;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            o = (type.GetMethod("Update", flags, Type.EmptyTypes)!.DeclaringType != typeof(Component),
                 type.GetMethod("LateUpdate", flags, Type.EmptyTypes)!.DeclaringType != typeof(Component));
            Overrides[type] = o;
            return o;
        }
    }

    internal Component AttachComponent(SceneObject obj, Component c)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"'{obj.Name}' is destroyed.");
        c.SceneObject = obj;
        obj.Components.Add(c);
        var (update, late) = OverridesOf(c.GetType());
        if (update) _updaters.Add(c);
        if (late) _lateUpdaters.Add(c);
        if (_deferDepth > 0) _deferred.Add(c);
        else if (obj.ActiveInHierarchy) Bring(c);
        return c;
    }

    /// <summary>Created, then enabled, then queued for start.</summary>
    private void Bring(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            Call(c, Life.Create);
        }
        if (c.Enabled && !c.EnabledCalled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.EnabledCalled = true;
            Call(c, Life.Enable);
            if (!c.Started) _pendingStart.Add(c);
        }
    }

    private static void Sleep(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Call(c, Life.Disable);
    }

    internal void ObjectActivityChanged(SceneObject obj, bool nowActive)
    {
        if (!nowActive) Sequences.StopAllOf(obj);
        // Callbacks may add components; walk by index over what was there.
        var count = obj.Components.Count;
        for (var i = 0; i < count && i < obj.Components.Count; i++)
        {
            var c = obj.Components[i];
            if (_deferDepth > 0 && !c.Created) continue;
            if (nowActive) Bring(c);
            else Sleep(c);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.Created || !c.SceneObject.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) Bring(c);
        else Sleep(c);
    }

    /// <summary>
    /// Holds back the life calls of components attached inside the scope until it ends, so a builder can
    /// set their fields first (as a scene file or a prefab would).
    /// </summary>
    public IDisposable Building() => new BuildScope(this);

    private sealed class BuildScope : IDisposable
    {
        private World? _world;
        public BuildScope(World w) { _world = w; w._deferDepth++; }
        public void Dispose()
        {
            if (_world == null) return;
            var w = _world;
            _world = null;
            if (--w._deferDepth > 0) return;
            var batch = w._deferred.ToArray();
            w._deferred.Clear();
            Validate(batch);
            foreach (var c in batch)
                if (c.SceneObject.ActiveInHierarchy && !c.IsDestroyed) w.Bring(c);
        }
    }

    private static readonly Dictionary<Type, MemberInfo[]> RequiredMembers = new();

    /// <summary>Fails on the first component whose required reference is empty, naming object and field.</summary>
    internal static void Validate(IEnumerable<Component> components)
    {
        foreach (var c in components)
        {
            MemberInfo[] members;
            lock (RequiredMembers)
            {
                var type = c.GetType();
                if (!RequiredMembers.TryGetValue(type, out members!))
                {
                    const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                    var list = new List<MemberInfo>();
                    for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                        list.AddRange(t.GetMembers(flags | BindingFlags.DeclaredOnly)
                            .Where(m => m.IsDefined(typeof(RequiredAttribute)) && m is FieldInfo or PropertyInfo));
                    RequiredMembers[type] = members = list.ToArray();
                }
            }
            foreach (var m in members)
            {
                var value = m switch
                {
                    FieldInfo f => f.GetValue(c),
                    PropertyInfo p => p.GetValue(c),
                    _ => null,
                };
                if (value == null || value is Component { IsDestroyed: true })
                    throw new SceneBuildException(
                        $"{c.SceneObject.Scene?.Name ?? "(kept)"}: {c.SceneObject.Path}: {c.GetType().Name}.{m.Name} is not set");
            }
            if (c is ISceneChecked check && check.SceneProblem() is { } problem)
                throw new SceneBuildException(
                    $"{c.SceneObject.Scene?.Name ?? "(kept)"}: {c.SceneObject.Path}: {c.GetType().Name}.{problem}");
        }
    }

    // ---- destroying ----

    internal void ScheduleDestroy(SceneObject obj, float delay = 0)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0) _timedDestroys.Add((obj, Time.Time + delay));
        else if (!_destroyObjects.Contains(obj)) _destroyObjects.Add(obj);
    }

    /// <summary>Whether the object or one of its parents is due to be destroyed at the end of this frame.</summary>
    internal bool IsDestroyScheduled(SceneObject obj)
    {
        if (_destroyObjects.Count == 0) return false;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (_destroyObjects.Contains(t.SceneObject)) return true;
        return false;
    }

    internal void ScheduleDestroy(Component c)
    {
        if (!c.IsDestroyed && !_destroyComponents.Contains(c)) _destroyComponents.Add(c);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) obj.PropagateActive(false);
        MarkDestroyed(obj.Transform);
        if (obj.Transform.Parent != null) obj.Transform.Parent.Children.Remove(obj.Transform);
        else _roots.Remove(obj.Transform);
        HierarchyChanged();
    }

    private void MarkDestroyed(Transform t)
    {
        foreach (var c in t.Children) MarkDestroyed(c);
        var obj = t.SceneObject;
        foreach (var c in obj.Components) DestroyComponentNow(c, detach: false);
        obj.Components.Clear();
        obj.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        Sleep(c);
        if (c.Created) Call(c, Life.Destroy);
        c.IsDestroyed = true;
        Sequences.StopAll(c);
        DelayedCalls.CancelAllOf(c);
        var i = _updaters.IndexOf(c);
        if (i >= 0) { _updaters[i] = null; _updaterHoles = true; }
        i = _lateUpdaters.IndexOf(c);
        if (i >= 0) { _lateUpdaters[i] = null; _updaterHoles = true; }
        if (detach) c.SceneObject.Components.Remove(c);
    }

    private void ProcessDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            for (var i = _timedDestroys.Count - 1; i >= 0; i--)
                if (_timedDestroys[i].at <= Time.Time)
                {
                    ScheduleDestroy(_timedDestroys[i].obj);
                    _timedDestroys.RemoveAt(i);
                }
        }
        // Destroy callbacks may destroy more; loop until quiet.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c, detach: true);
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var o in objs) DestroyNow(o);
            }
        }
        if (_updaterHoles)
        {
            _updaters.RemoveAll(static c => c == null);
            _lateUpdaters.RemoveAll(static c => c == null);
            _updaterHoles = false;
        }
    }

    // ---- scenes ----

    /// <summary>Replaces the current scene with the named one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (Catalogue.TryGet(name, out var entry)) _pendingLoad = new SceneLoad(entry);
        else Log.Error($"No scene named \"{name}\" in the catalogue");
    }

    public void LoadScene(int index)
    {
        if (Catalogue.TryGet(index, out var entry)) _pendingLoad = new SceneLoad(entry);
        else Log.Error($"No scene number {index} in the catalogue");
    }

    /// <summary>Starts loading a scene over the next frames; it replaces the current one when done.</summary>
    public SceneLoad? LoadSceneInBackground(string name)
    {
        if (!Catalogue.TryGet(name, out var entry))
        {
            Log.Error($"No scene named \"{name}\" in the catalogue");
            return null;
        }
        return _backgroundLoad = new SceneLoad(entry);
    }

    public SceneLoad? LoadSceneInBackground(int index)
    {
        if (!Catalogue.TryGet(index, out var entry))
        {
            Log.Error($"No scene number {index} in the catalogue");
            return null;
        }
        return _backgroundLoad = new SceneLoad(entry);
    }

    /// <summary>Loads a scene at once, outside the frame loop (hosts and tests start here).</summary>
    public void LoadSceneNow(string name)
    {
        if (!Catalogue.TryGet(name, out var entry)) throw new ArgumentException($"No scene named \"{name}\"");
        Replace(entry);
    }

    private void Replace(SceneCatalogue.Entry entry)
    {
        var previous = Current;
        Current = this;
        try
        {
            var old = ActiveScene;
            SceneEnding?.Invoke(old);
            foreach (var root in _roots.ToArray())
                if (root.SceneObject.Scene == old) DestroyNow(root.SceneObject);
            old.IsLoaded = false;
            _pendingStart.RemoveAll(c => c.IsDestroyed);
            ProcessDestroys();
            SceneBuilding?.Invoke(entry.Name);
            ActiveScene = new Scene(entry.Name, entry.Index);
            using (Building()) entry.Build(this);
            // Objects that removed themselves while coming to life (a duplicate of a kept object) go now,
            // before they start.
            ProcessDestroys();
            Log.Info($"Scene \"{entry.Name}\" loaded");
            SceneLoaded?.Invoke(ActiveScene);
        }
        finally
        {
            if (previous != this) Current = previous;
        }
    }

    private void ProcessSceneLoads()
    {
        if (_backgroundLoad is { } bg)
        {
            if (bg.Progress < 0.9f) bg.Progress = MathF.Min(0.9f, bg.Progress + 0.3f);
            else if (bg.AllowActivation)
            {
                _backgroundLoad = null;
                Replace(bg.Entry);
                bg.Progress = 1f;
                bg.IsDone = true;
                bg.RaiseCompleted();
            }
        }
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            Replace(load.Entry);
            load.Progress = 1f;
            load.IsDone = true;
            load.RaiseCompleted();
        }
    }

    public void Quit() => QuitRequested = true;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="rawDt"/> real seconds.</summary>
    public void Step(float rawDt)
    {
        Current = this;
        if (FrameWatcher is { } watcher) rawDt = watcher.FrameStarting(rawDt);
        Time.Advance(rawDt);
        Input.BeginFrame();
        Ui.ProcessPointer();
        Physics.ProcessPointer();
        RunStarts();

        var n = _updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _updaters[i];
            if (c is { Started: true } && c.IsActiveAndEnabled) Call(c, Life.Update);
        }
        Sequences.Tick(Time.DeltaTime, Time.UnscaledDeltaTime);
        DelayedCalls.Tick(Time.DeltaTime);
        Tweens.Tick(Time.DeltaTime, Time.UnscaledDeltaTime);
        n = _lateUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _lateUpdaters[i];
            if (c is { Started: true } && c.IsActiveAndEnabled) Call(c, Life.LateUpdate);
        }
        Physics.StepContacts();
        Audio.Tick(Time.UnscaledDeltaTime);
        ProcessDestroys();
        Settings.Flush();
        ProcessSceneLoads();
        FrameWatcher?.FrameEnded();
    }

    private void RunStarts()
    {
        // Starting may create objects whose own start must come before their first frame too.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Call(c, Life.Start);
            }
        }
        _startBatch.Clear();
    }

    private enum Life { Create, Enable, Start, Update, LateUpdate, Disable, Destroy }

    /// <summary>
    /// A failing component must not take the frame down with it: the error is logged with the object's
    /// path and play goes on. Tests watch the log for errors.
    /// </summary>
    private static void Call(Component c, Life what)
    {
        try
        {
            switch (what)
            {
                case Life.Create: c.CallOnCreate(); break;
                case Life.Enable: c.CallOnEnable(); break;
                case Life.Start: c.CallStart(); break;
                case Life.Update: c.CallUpdate(); break;
                case Life.LateUpdate: c.CallLateUpdate(); break;
                case Life.Disable: c.CallOnDisable(); break;
                case Life.Destroy: c.CallOnDestroy(); break;
            }
        }
        catch (Exception e) when (e is not SceneBuildException)
        {
            ReportFailure(c, what.ToString(), e);
        }
    }

    /// <summary>Logs a component's failure with its object's path; play goes on.</summary>
    public static void ReportFailure(Component c, string what, Exception e) =>
        Log.Error($"{c.GetType().Name} on {c.SceneObject.Path} failed in {what}: {e}");
}

/// <summary>Told of every frame before and after it runs: a recorder keeps its frame time, a player hands back the recorded one.</summary>
public interface IFrameWatcher
{
    /// <summary>The frame time this frame runs by, given the host's.</summary>
    float FrameStarting(float rawDt);

    /// <summary>The frame has run to its end (a scene it asked for included).</summary>
    void FrameEnded();
}
