using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

public enum lockerState { open = 0, close = 1 }

/// <summary>
/// Something that opens and shuts and keeps what lies inside it while shut: the props on its areas cannot
/// be picked up, the areas take nothing, and (if asked) they are hidden. It shows its state by swapping
/// pictures, or by swinging about its vertical axis like a door. It either answers taps itself or is
/// driven by another component through <see cref="CurrentState"/>.
/// </summary>
public sealed class LockerObject : Component, ISceneChecked, IKeptInRoom
{
    public const float SwingSeconds = 1f;
    public const float UnlockDelay = 0.1f;

    public lockerState currentState = lockerState.close;
    public Collider2D[] arrayOfAreaUnderConsidration = [];
    public bool isToHideAlsoWhenClosed;
    public bool isWorkingIndependently = true;
    public bool isAngleBased = true;
    public float rotationAngleY;
    private float defaultRotationY;
    private bool stop;
    public SceneObject[] OpenStateImage = [];
    public SceneObject? CloseStateImage;
    private Bounds[] openStateBound = [];
    private Bounds closeStateBound;
    public bool isColliderBased;
    public AudioClip? openingSound;
    public AudioClip? closingSound;
    private bool isfirst;

    private readonly TouchListener _touches;
    private readonly Action _opened;
    private readonly Action _closed;

    public LockerObject()
    {
        _touches = new TouchListener(OnTouchBegin);
        _opened = () =>
        {
            UnlockObjects();
            stop = false;
        };
        _closed = () => stop = false;
    }

    /// <summary>Setting it runs the matching sequence at once, whatever the state was.</summary>
    public lockerState CurrentState
    {
        get => currentState;
        set
        {
            currentState = value;
            if (value == lockerState.close) CloseTheLocker();
            else OpenTheLocker();
        }
    }

    /// <summary>A swing is running; taps wait for it.</summary>
    public bool IsSwinging => stop;

    public string? SceneProblem()
    {
        if (arrayOfAreaUnderConsidration.Length == 0) return $"{nameof(arrayOfAreaUnderConsidration)} is empty";
        if (Array.IndexOf(arrayOfAreaUnderConsidration, null) >= 0) return $"{nameof(arrayOfAreaUnderConsidration)} holds an empty entry";
        if (isAngleBased)
            return GetComponent<BoxCollider2D>() == null && isWorkingIndependently
                ? "isAngleBased needs a box collider on the locker to be tapped"
                : null;
        if (OpenStateImage.Length == 0) return $"{nameof(OpenStateImage)} is empty";
        if (Array.IndexOf(OpenStateImage, null) >= 0) return $"{nameof(OpenStateImage)} holds an empty entry";
        return CloseStateImage == null ? $"{nameof(CloseStateImage)} is not set" : null;
    }

    protected override void OnEnable()
    {
        if (isWorkingIndependently) _touches.Listen();
    }

    // Switched off between press and release (the juicer takes its lid): the release never comes here.
    protected override void OnDisable() => _touches.Stop();

    protected override void Start()
    {
        defaultRotationY = Transform.LocalEulerAngles.Y;
        isfirst = false;
        if (!isAngleBased)
        {
            openStateBound = new Bounds[OpenStateImage.Length];
            for (var i = 0; i < OpenStateImage.Length; i++)
                openStateBound[i] = ContainerContents.BoundsOf(OpenStateImage[i], isColliderBased);
            closeStateBound = ContainerContents.BoundsOf(CloseStateImage, isColliderBased);
        }
        LockObjects();
        currentState = lockerState.close;
        CloseTheLocker();
    }

    // ---- sequences ----

    public void OpenTheLocker()
    {
        SoundManager.instance?.PlayEffect(openingSound);
        if (!isAngleBased)
        {
            CloseStateImage?.SetActive(false);
            foreach (var o in OpenStateImage) o.SetActive(true);
            CancelInvoke(nameof(UnlockObjects));
            Invoke(nameof(UnlockObjects), UnlockDelay);
            return;
        }
        Swing(rotationAngleY, _opened);
    }

    public void CloseTheLocker()
    {
        if (isfirst) SoundManager.instance?.PlayEffect(closingSound);
        else isfirst = true;
        // A picture locker tapped open and shut within the unlock delay must stay locked.
        CancelInvoke(nameof(UnlockObjects));
        LockObjects();
        if (!isAngleBased)
        {
            foreach (var o in OpenStateImage) o.SetActive(false);
            CloseStateImage?.SetActive(true);
            return;
        }
        Swing(defaultRotationY, _closed);
    }

    private void Swing(float y, Action done)
    {
        var e = Transform.LocalEulerAngles;
        // One swing at a time: a driven locker turned back mid-swing goes from where it is.
        Tweens.Kill(Transform);
        Transform.TweenLocalRotation(new Vector3(e.X, y, e.Z), SwingSeconds).OnComplete(done);
    }

    // ---- kept with the hub ----

    public bool RestoredLate => true;

    public void Keep(Utf8JsonWriter entry, RoomKeeper room) => entry.WriteBoolean("open", currentState == lockerState.open);

    /// <summary>Stands open or shut at once, without its sound; what now lies inside is locked or free by it.</summary>
    public void Restore(JsonElement entry, RoomKeeper room)
    {
        Kept.TryBool(entry, "open", out var open);
        Tweens.Kill(Transform);
        stop = false;
        currentState = open ? lockerState.open : lockerState.close;
        if (isAngleBased)
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, open ? rotationAngleY : defaultRotationY, e.Z);
        }
        else
        {
            CloseStateImage?.SetActive(!open);
            foreach (var o in OpenStateImage) o.SetActive(open);
        }
        CancelInvoke(nameof(UnlockObjects));
        if (open) UnlockObjects();
        else LockObjects();
    }

    // ---- contents ----

    public void LockObjects()
    {
        ContainerContents.SetDrag(arrayOfAreaUnderConsidration, false, deep: true);
        ContainerContents.SetColliders(arrayOfAreaUnderConsidration, false, isToHideAlsoWhenClosed);
    }

    public void UnlockObjects()
    {
        ContainerContents.SetDrag(arrayOfAreaUnderConsidration, true, deep: true);
        ContainerContents.SetColliders(arrayOfAreaUnderConsidration, true, isToHideAlsoWhenClosed);
    }

    // ---- taps ----

    private void OnTouchBegin(Vector3 screen)
    {
        if (GameManager.WorldInputBlocked || ItemMover.selectedItem != null) return;
        if (!ContainerContents.TryWorldPoint(screen, out var p)) return;
        if (isAngleBased)
        {
            if (GetComponent<BoxCollider2D>() is not { } box || !box.Bounds.Contains(p)) return;
            _touches.Raise(drag: false);
            if (stop) return;
            stop = true;
            CurrentState = currentState != lockerState.close ? lockerState.close : lockerState.open;
            return;
        }
        if (currentState == lockerState.open)
        {
            // Every open picture under the finger shuts the locker once.
            foreach (var b in openStateBound)
            {
                if (!b.Contains(p)) continue;
                _touches.Raise();
                CurrentState = lockerState.close;
            }
        }
        else if (closeStateBound.Contains(p))
        {
            _touches.Raise();
            CurrentState = lockerState.open;
        }
    }
}

/// <summary>
/// On a spot inside a locker: whatever arrives on it (a prop coming home by its reset) is locked when the
/// locker is shut, like everything else inside.
/// </summary>
public sealed class ForHandlingLockerOnReset : Component
{
    [Required] public LockerObject? myLocker;
    private bool hasChild;

    protected override void Update()
    {
        if (Transform.ChildCount == 0)
        {
            hasChild = false;
            return;
        }
        if (hasChild) return;
        hasChild = true;
        if (Transform.GetChild(0).SceneObject.GetComponent<Interactable>() is { } prop)
            prop.isAllowToDrag = myLocker!.currentState != lockerState.close;
    }
}
