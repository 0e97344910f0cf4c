using System.Reflection;
using System.Runtime.CompilerServices;

namespace CampusPlay.Engine;

/// <summary>
/// A pressable element. A click is a press that began on the button and was released over it, while the
/// button is interactable and active; its listeners then run in order. While pressed, its picture is drawn
/// multiplied by <see cref="PressedTint"/>.
/// </summary>
public sealed class Button : Component
{
    private UiGraphic? _target;

    public bool Interactable { get; set; } = true;

    public ClickEvent OnClick { get; } = new();

    /// <summary>Multiplies the picture's colour while the button is held down under the pointer.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The picture that shows the button and takes its hits; by default the image or text on this object.</summary>
    public UiGraphic? TargetGraphic
    {
        get
        {
            if (_target is { IsDestroyed: false }) return _target;
            return _target = GetComponent<UiGraphic>();
        }
        set => _target = value;
    }

    /// <summary>Interactable, enabled and in an active object: a tap would click it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    /// <summary>Clicks the button as a tap would; does nothing unless it is interactable. Returns whether it clicked.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        OnClick.Invoke(this);
        return true;
    }

    protected override void OnDisable() => IsPressed = false;
}

/// <summary>One listener of a click: what runs, and the name a state dump shows for it.</summary>
public readonly record struct ClickBinding(string Name, Action Action);

/// <summary>The ordered listeners of a button's click.</summary>
public sealed class ClickEvent
{
    private readonly List<ClickBinding> _bindings = new();
    private ClickBinding[] _running = [];
    private bool _changed;

    public int Count => _bindings.Count;

    public IReadOnlyList<ClickBinding> Bindings => _bindings;

    /// <summary>The listeners as "Component.Method" names, in order.</summary>
    public string[] Names
    {
        get
        {
            var names = new string[_bindings.Count];
            for (var i = 0; i < names.Length; i++) names[i] = _bindings[i].Name;
            return names;
        }
    }

    /// <summary>Adds a listener named after its target's type and method ("SettingPopup.VolumeBtn").</summary>
    public void AddListener(Action action) => AddListener(action, NameOf(action));

    public void AddListener(Action action, string name)
    {
        ArgumentNullException.ThrowIfNull(action);
        _bindings.Add(new ClickBinding(name, action));
        _changed = true;
    }

    /// <summary>Binds a parameterless method of a component by name, as a scene file does.</summary>
    public void Bind(Component target, string methodName)
    {
        var method = FindMethod(target, methodName, null, false);
        AddListener((Action)Delegate.CreateDelegate(typeof(Action), target, method), $"{target.GetType().Name}.{methodName}");
    }

    /// <summary>Binds a one-argument method of a component by name with a fixed argument (a label, an object).</summary>
    public void Bind(Component target, string methodName, object? argument)
    {
        var method = FindMethod(target, methodName, argument, true);
        var args = new[] { argument };
        AddListener(() =>
        {
            try { method.Invoke(target, args); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }, $"{target.GetType().Name}.{methodName}");
    }

    /// <summary>Removes the first listener that is this delegate.</summary>
    public bool RemoveListener(Action action)
    {
        for (var i = 0; i < _bindings.Count; i++)
        {
            if (!_bindings[i].Action.Equals(action)) continue;
            _bindings.RemoveAt(i);
            _changed = true;
            return true;
        }
        return false;
    }

    public void RemoveAllListeners()
    {
        _bindings.Clear();
        _changed = true;
    }

    /// <summary>
    /// Runs the listeners there were when the click began, in order. A failing listener is logged and the
    /// rest still run.
    /// </summary>
    internal void Invoke(Button owner)
    {
        if (_changed)
        {
            _running = _bindings.ToArray();
            _changed = false;
        }
        var running = _running;
        foreach (var binding in running)
        {
            try { binding.Action(); }
            catch (Exception e) when (e is not SceneBuildException)
            {
                Log.Error($"Button on {owner.SceneObject.Path}: click listener {binding.Name} failed: {e}");
            }
        }
    }

    private static MethodInfo FindMethod(Component target, string methodName, object? argument, bool oneArgument)
    {
        ArgumentNullException.ThrowIfNull(target);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = target.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(flags))
            {
                if (m.Name != methodName || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (!oneArgument && ps.Length == 0) return m;
                if (oneArgument && ps.Length == 1 && Fits(ps[0].ParameterType, argument)) return m;
            }
        }
        var what = oneArgument ? $"{methodName}({argument?.GetType().Name ?? "null"})" : $"{methodName}()";
        throw new SceneBuildException($"{target.SceneObject.Path}: {target.GetType().Name} has no method {what} for a click");
    }

    private static bool Fits(Type parameter, object? argument) =>
        argument == null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null : parameter.IsInstanceOfType(argument);

    /// <summary>
    /// "Type.Method" of a delegate. Lambdas and local functions live in compiler-made types and methods;
    /// they are named after the type that wrote them and the method they were written in.
    /// </summary>
    internal static string NameOf(Action action)
    {
        var method = action.Method;
        var type = action.Target?.GetType() ?? method.DeclaringType;
        while (type is { DeclaringType: not null } && type.IsDefined(typeof(CompilerGeneratedAttribute), false))
            type = type.DeclaringType;
        var name = method.Name;
        if (name.StartsWith('<'))
        {
            var close = name.IndexOf('>');
            var outer = close > 1 ? name[1..close] : "";
            var local = name.IndexOf(">g__", StringComparison.Ordinal);
            if (local >= 0)
            {
                var start = local + 4;
                var end = name.IndexOf('|', start);
                name = end > start ? name[start..end] : name[start..];
            }
            else name = outer.Length > 0 ? $"lambda@{outer}" : "lambda";
        }
        return $"{type?.Name ?? "?"}.{name}";
    }
}
