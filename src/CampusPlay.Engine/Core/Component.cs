using System.Collections;

namespace CampusPlay.Engine;

/// <summary>
/// A behaviour attached to a scene object. The world calls, in this order: created, enabled, start (before
/// the first frame), every frame, disabled, destroyed; plus pointer and trigger callbacks while enabled.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public World World => SceneObject.World;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled; // OnEnable ran and OnDisable has not
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this component is switched on; a disabled one gets no frame, pointer or trigger calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Called once when the component comes to life, before any start of its scene.</summary>
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    /// <summary>Called every frame after every component's <see cref="Update"/>.</summary>
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The primary pointer pressed on this object's collider.</summary>
    protected virtual void OnPointerDown() { }
    /// <summary>Every frame while the pointer that pressed this object's collider is held.</summary>
    protected virtual void OnPointerDrag() { }
    /// <summary>The pointer that pressed this object's collider was released (anywhere).</summary>
    protected virtual void OnPointerUp() { }
    /// <summary>The pointer was released over the same collider it pressed.</summary>
    protected virtual void OnPointerUpAsButton() { }

    protected virtual void OnTriggerBegin(Collider2D other) { }
    protected virtual void OnTriggerStay(Collider2D other) { }
    protected virtual void OnTriggerEnd(Collider2D other) { }


    // The world calls the hooks through these, so subclasses in any assembly override them as protected.
    internal void CallOnCreate() => OnCreate();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnPointerDown() => OnPointerDown();
    internal void CallOnPointerDrag() => OnPointerDrag();
    internal void CallOnPointerUp() => OnPointerUp();
    internal void CallOnPointerUpAsButton() => OnPointerUpAsButton();
    internal void CallOnTriggerBegin(Collider2D other) => OnTriggerBegin(other);
    internal void CallOnTriggerStay(Collider2D other) => OnTriggerStay(other);
    internal void CallOnTriggerEnd(Collider2D other) => OnTriggerEnd(other);

    // ---- shortcuts ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => World.ScheduleDestroy(this);

    // ---- timed sequences ----

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first wait. It yields null (next frame),
    /// <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/> or another iterator to run to its end.
    /// Stopped when this object is deactivated or the component destroyed.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence)
    {
        if (sequence != null) SequenceRunner.Stop(sequence);
    }

    public void StopAllSequences() => World.Sequences.StopAll(this);

    // ---- delayed calls by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> once, after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => World.DelayedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        World.DelayedCalls.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    public override string ToString() => $"{SceneObject.Path} ({GetType().Name})";
}

/// <summary>Marks a field that the scene must set; building a scene with it empty fails, naming the object and field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute { }

/// <summary>
/// A component that checks its own scene values when the scene is built (a list that must not be empty,
/// a choice of fields that depends on a mode). A problem fails the build, naming the object.
/// </summary>
public interface ISceneChecked
{
    /// <summary>Null when the values are fine; otherwise the field and what is wrong ("arrayOfPoints is empty").</summary>
    string? SceneProblem();
}
