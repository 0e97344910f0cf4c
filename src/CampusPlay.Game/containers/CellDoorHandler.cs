using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A cage's gate that slides open and shut on a tap, with a green light while open and a red one while
/// shut; what lies behind it is locked from the moment it starts to shut until it has slid open again.
/// </summary>
public sealed class CellDoorHandler : Component, ISceneChecked, IKeptInRoom
{
    public const float ShutX = 1.55f;
    public const float OpenX = -1.37f;
    public const float SlideSeconds = 0.5f;

    [Required] public Collider2D? OpenState;
    [Required] public Collider2D? CloseState;
    public Collider2D[] AreaToEffect = [];
    [Required] public SceneObject? Gate;
    [Required] public SceneObject? GreenLight;
    [Required] public SceneObject? Redight;
    /// <summary>
    /// LockCell and UnlockCell read the state from nobody and do not set this; OnTouchBegin does it
    /// after calling them. Code that calls them directly must update it too, or the next tap is
    /// tested against the collider just switched off.
    /// </summary>
    public bool isOpen;
    /// <summary>
    /// True from the start of a slide until its callback, so presses during that half second are
    /// ignored.
    /// </summary>
    private bool working;
    private Camera? myCamera;
    public AudioClip? OpenSound;
    public AudioClip? CloseSound;
    private bool isFirst;

    private readonly TouchListener _touches;
    private readonly Action _shut;
    private readonly Action _opened;

    public CellDoorHandler()
    {
        _touches = new TouchListener(OnTouchBegin);
        _shut = () =>
        {
            working = false;
            Redight!.SetActive(true);
        };
        _opened = () =>
        {
            ContainerContents.SetDrag(AreaToEffect, true, deep: false);
            ContainerContents.SetColliders(AreaToEffect, true, hide: false);
            GreenLight!.SetActive(true);
            working = false;
        };
    }

    public bool IsWorking => working;

    public string? SceneProblem() =>
        AreaToEffect.Length == 0 || Array.IndexOf(AreaToEffect, null) >= 0
            ? $"{nameof(AreaToEffect)} is empty or holds an empty entry" : null;

    protected override void OnEnable() => _touches.Listen();

    protected override void OnDisable() => _touches.Stop();

    protected override void Start()
    {
        myCamera = Camera.Main;
        isFirst = false;
        working = false;
        if (isOpen) UnlockCell();
        else LockCell();
    }

    // ---- kept with the hub ----

    public bool RestoredLate => true;

    public void Keep(Utf8JsonWriter entry, RoomKeeper room) => entry.WriteBoolean("open", isOpen);

    /// <summary>Slid open or shut at once, without its sound, its light showing; what is inside free or locked by it.</summary>
    public void Restore(JsonElement entry, RoomKeeper room)
    {
        Kept.TryBool(entry, "open", out var open);
        Tweens.Kill(Gate!.Transform);
        isOpen = open;
        working = false;
        OpenState!.SceneObject.SetActive(open);
        CloseState!.SceneObject.SetActive(!open);
        GreenLight!.SetActive(open);
        Redight!.SetActive(!open);
        Gate.Transform.LocalPosition = Gate.Transform.LocalPosition with { X = open ? OpenX : ShutX };
        ContainerContents.SetDrag(AreaToEffect, open, deep: false);
        ContainerContents.SetColliders(AreaToEffect, open, hide: false);
    }

    public void LockCell()
    {
        working = true;
        CloseState!.SceneObject.SetActive(true);
        OpenState!.SceneObject.SetActive(false);
        ContainerContents.SetDrag(AreaToEffect, false, deep: false);
        ContainerContents.SetColliders(AreaToEffect, false, hide: false);
        GreenLight!.SetActive(false);
        // The first shutting is silent, so a door that starts shut makes no noise as the scene
        // loads.
        if (isFirst) SoundManager.instance?.PlayEffect(CloseSound);
        else isFirst = true;
        Slide(ShutX, _shut);
    }

    public void UnlockCell()
    {
        working = true;
        OpenState!.SceneObject.SetActive(true);
        CloseState!.SceneObject.SetActive(false);
        Redight!.SetActive(false);
        SoundManager.instance?.PlayEffect(OpenSound);
        Slide(OpenX, _opened);
    }

    private void Slide(float x, Action done)
    {
        // Both public sequences can be called mid-slide; dropping the running tween keeps two of
        // them from pulling the gate towards different X positions.
        Tweens.Kill(Gate!.Transform);
        Gate.Transform.TweenLocalPositionX(x, SlideSeconds).OnComplete(done);
    }

    private void OnTouchBegin(Vector3 screen)
    {
        if (GameManager.WorldInputBlocked || ItemMover.selectedItem != null || myCamera == null || working) return;
        var p = myCamera.ScreenToWorldPoint(screen) with { Z = 0 };
        // Only the shape of the state the door is in answers, so one press never shuts and reopens it.
        if (isOpen && OpenState!.Bounds.Contains(p))
        {
            _touches.Raise();
            LockCell();
            isOpen = false;
        }
        else if (!isOpen && CloseState!.Bounds.Contains(p))
        {
            _touches.Raise();
            UnlockCell();
            isOpen = true;
        }
    }
}
