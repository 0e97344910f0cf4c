/*
 * Runs a curtain that shuts off the placing areas behind it. Presses reach OnTouchBegin through
 * the touch listener, are tested against the bounds of the current state, and set CurrentState,
 * whose setter plays the sound and clip and locks or unlocks the areas. Start has to run before a
 * tap can land, because it measures both bounds, and it ends by shutting the curtain. Restore
 * writes the state field directly and so goes round that sequence.
 */
using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

public enum curtainState { open = 0, close = 1 }

/// <summary>
/// A curtain drawn open and shut by its clips; what lies behind it is locked while it is shut. A tap
/// during a clip takes effect at once.
/// </summary>
public sealed class CurtainHandler : Component, ISceneChecked, IKeptInRoom
{
    /// <summary>
    /// Seconds from the start of opening until the things behind come free; shutting within that
    /// time cancels the unlock.
    /// </summary>
    public const float UnlockDelay = 0.1f;

    private curtainState currentState = curtainState.close;
    public Collider2D[] arrayOfAreaUnderConsidration = [];
    public bool isToHideAlsoWhenClosed;
    public bool isWorkingIndependently = true;
    [Required] public SceneObject? CurtainObject;
    private Bounds openStateBound;
    private Bounds closeStateBound;
    public bool isColliderBased;
    [Required] public AnimationClip? OpenClip;
    [Required] public AnimationClip? CloseClip;
    public AudioClip? openingSound;
    public AudioClip? closingSound;
    /// <summary>
    /// False until the first shutting, so the one Start performs makes no sound.
    /// </summary>
    private bool isfirst;

    private readonly TouchListener _touches;

    public CurtainHandler() => _touches = new TouchListener(OnTouchBegin);

    public curtainState CurrentState
    {
        get => currentState;
        // Runs the sequence even when the value is unchanged; Start relies on this, since the
        // field already says close.
        set
        {
            currentState = value;
            if (value == curtainState.close) CloseTheCurtain();
            else OpenTheCurtain();
        }
    }

    public string? SceneProblem()
    {
        if (arrayOfAreaUnderConsidration.Length == 0 || Array.IndexOf(arrayOfAreaUnderConsidration, null) >= 0)
            return $"{nameof(arrayOfAreaUnderConsidration)} is empty or holds an empty entry";
        if (CurtainObject?.GetComponent<Animator>() == null) return $"{nameof(CurtainObject)} has no animator to play its clips";
        return null;
    }

    protected override void OnEnable()
    {
        // A curtain that does not work independently hears no presses and changes only through
        // CurrentState or Restore.
        if (isWorkingIndependently) _touches.Listen();
    }

    protected override void OnDisable() => _touches.Stop();

    protected override void Start()
    {
        isfirst = false;
        LockObjects();
        // The scene lays the curtain out drawn open; shut, it has its full size.
        openStateBound = ContainerContents.BoundsOf(CurtainObject, isColliderBased);
        // The open bounds must be taken before this line, as setting the full scale changes what
        // is measured.
        CurtainObject!.Transform.LocalScale = Vector3.One;
        closeStateBound = ContainerContents.BoundsOf(CurtainObject, isColliderBased);
        var animator = CurtainObject.GetComponent<Animator>();
        if (animator != null) animator.Enabled = true;
        CurrentState = curtainState.close;
    }

    private void OpenTheCurtain()
    {
        SoundManager.instance?.PlayEffect(openingSound);
        CurtainObject!.GetComponent<Animator>()?.Play(OpenClip!.Name);
        // Leaves a single unlock pending, timed from the latest opening.
        CancelInvoke(nameof(UnlockObjects));
        Invoke(nameof(UnlockObjects), UnlockDelay);
    }

    private void CloseTheCurtain()
    {
        if (isfirst) SoundManager.instance?.PlayEffect(closingSound);
        else isfirst = true;
        CurtainObject!.GetComponent<Animator>()?.Play(CloseClip!.Name);
        // Opened at 0 s and shut at 0.05 s, the unlock due at 0.1 s would otherwise free what lies
        // behind a shut curtain.
        CancelInvoke(nameof(UnlockObjects));
        LockObjects();
    }

    // ---- kept with the hub ----

    public bool RestoredLate => true;

    public void Keep(Utf8JsonWriter entry, RoomKeeper room) => entry.WriteBoolean("open", currentState == curtainState.open);

    /// <summary>Drawn open or shut at once, without its sound; what lies behind it is free or locked by it.</summary>
    public void Restore(JsonElement entry, RoomKeeper room)
    {
        Kept.TryBool(entry, "open", out var open);
        currentState = open ? curtainState.open : curtainState.close;
        CurtainObject!.GetComponent<Animator>()?.Play(open ? OpenClip!.Name : CloseClip!.Name, 1f);
        // An unlock still pending from an earlier opening would undo a restored shut state.
        CancelInvoke(nameof(UnlockObjects));
        if (open) UnlockObjects();
        else LockObjects();
    }

    public void LockObjects()
    {
        // Not deep: only the prop directly on each point is switched, not props nested further
        // down.
        ContainerContents.SetDrag(arrayOfAreaUnderConsidration, false, deep: false);
        ContainerContents.SetColliders(arrayOfAreaUnderConsidration, false, isToHideAlsoWhenClosed);
    }

    public void UnlockObjects()
    {
        ContainerContents.SetDrag(arrayOfAreaUnderConsidration, true, deep: false);
        ContainerContents.SetColliders(arrayOfAreaUnderConsidration, true, isToHideAlsoWhenClosed);
    }

    private void OnTouchBegin(Vector3 screen)
    {
        if (GameManager.WorldInputBlocked || ItemMover.selectedItem != null) return;
        if (!ContainerContents.TryWorldPoint(screen, out var p)) return;
        // The else-if chain lets one press change the state only once, even where the two bounds
        // overlap.
        if (currentState == curtainState.close && closeStateBound.Contains(p))
        {
            _touches.Raise();
            CurrentState = curtainState.open;
        }
        else if (currentState == curtainState.open && openStateBound.Contains(p))
        {
            _touches.Raise();
            CurrentState = curtainState.close;
        }
    }
}
