using System.Collections;
using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The watering can: a prop with two water layers that fills under the garden tap and pours while its
/// spout is over a garden bed, tilting as it pours.
/// </summary>
public sealed class WaterCan : Component, IKeptInRoom
{
    public const float LowerFull = 0.66f;
    public const float UpperFull = 0.07f;
    public const float FlowRate = 0.1f;
    public const float TiltSeconds = 0.5f;
    public const float SettleSeconds = 0.5f;

    [Required] public SpriteRenderer? LowerLayer;
    [Required] public SpriteRenderer? UpperLayer;
    [Required] public SceneObject? CanToRotate;
    public bool IsFilling;
    public bool IsEmpty;
    [Required] public ParticleEffect? waterParticles;
    public AudioClip? WaterSound;
    private Interactable? Can;
    [Required] public CollisionForWater? CFW;

    private Tween? _tilt;
    private Sequence? _release;
    private static readonly WaitSeconds Settle = new(SettleSeconds);

    protected override void Start()
    {
        IsFilling = false;
        IsEmpty = false;
        Can = GetComponent<Interactable>();
        if (Can == null) return;
        Can.OnTouchEnded += Released;
        Can.OnTouchDown += PickedUp;
    }

    protected override void OnDestroy()
    {
        if (Can == null) return;
        Can.OnTouchEnded -= Released;
        Can.OnTouchDown -= PickedUp;
    }

    /// <summary>Picked up again before the last release has stopped the pour: that stop would cut the next pour short.</summary>
    private void PickedUp() => StopSequence(_release);

    public float LowerHeight => LowerLayer!.Size.Y;
    public float UpperHeight => UpperLayer!.Size.Y;
    public bool IsFull => UpperHeight >= UpperFull;

    protected override void Update()
    {
        var step = FlowRate * World.Time.DeltaTime;
        if (IsFilling)
        {
            if (UpperHeight < UpperFull)
            {
                if (LowerHeight < LowerFull) SetHeight(LowerLayer!, MathF.Min(LowerFull, LowerHeight + step));
                else SetHeight(UpperLayer!, MathF.Min(UpperFull, UpperHeight + step));
            }
            if (UpperHeight >= UpperFull) IsFilling = false;
        }
        if (IsEmpty)
        {
            if (LowerHeight > 0)
            {
                if (UpperHeight > 0) SetHeight(UpperLayer!, MathF.Max(0, UpperHeight - step));
                else SetHeight(LowerLayer!, MathF.Max(0, LowerHeight - step));
            }
            if (LowerHeight <= 0)
            {
                IsEmpty = false;
                waterParticles!.Stop();
                SoundManager.instance?.StopLoop();
            }
        }
    }

    private static void SetHeight(SpriteRenderer layer, float h)
    {
        layer.Size = new Vector2(layer.Size.X, h);
        // An empty layer draws nothing at all, not a sliver of its border.
        layer.Enabled = h > 0.001f;
    }

    /// <summary>Tilts the can and, if the spout is still over a bed when it has tilted, pours.</summary>
    public void WaterPlant()
    {
        _tilt?.Kill();
        _tilt = CanToRotate!.Transform.TweenLocalRotation(new Vector3(0, 0, 45), TiltSeconds).OnComplete(() =>
        {
            if (!CFW!.isTriggered) return;
            IsEmpty = true;
            waterParticles!.Play();
            SoundManager.instance?.PlayLoop(WaterSound);
        });
    }

    public void StopWatering()
    {
        // A stop during the tilt cancels the pour the tilt would start.
        _tilt?.Kill();
        IsEmpty = false;
        waterParticles!.Stop();
        SoundManager.instance?.StopLoop();
        _tilt = CanToRotate!.Transform.TweenLocalRotation(Vector3.Zero, TiltSeconds);
    }

    private void Released()
    {
        StopSequence(_release);
        _release = StartSequence(StopAfterSettling());
    }

    private IEnumerator StopAfterSettling()
    {
        yield return Settle;
        StopWatering();
    }

    /// <summary>Kept with the hub: the water in the can.</summary>
    public void Keep(Utf8JsonWriter entry, RoomKeeper room)
    {
        entry.WriteNumber("lower", MathF.Round(LowerHeight, 3));
        entry.WriteNumber("upper", MathF.Round(UpperHeight, 3));
    }

    public void Restore(JsonElement entry, RoomKeeper room)
    {
        if (!Kept.TryFloat(entry, "lower", LowerFull, out var lower) || !Kept.TryFloat(entry, "upper", UpperFull, out var upper)) return;
        SetWater(lower, upper);
    }

    /// <summary>Sets both layers (for scenes and tests that start with water in the can).</summary>
    public void SetWater(float lower, float upper)
    {
        SetHeight(LowerLayer!, Math.Clamp(lower, 0, LowerFull));
        SetHeight(UpperLayer!, Math.Clamp(upper, 0, UpperFull));
    }
}

/// <summary>The can's spout: it starts the pour over a bed, grows the bed's flower while pouring, and stops when it leaves.</summary>
public sealed class CollisionForWater : Component
{
    public const string MudTag = "MudArea";

    public bool isTriggered;
    [Required] public WaterCan? WC;

    protected override void OnTriggerBegin(Collider2D other)
    {
        if (!other.SceneObject.CompareTag(MudTag) || !SceneObject.ActiveInHierarchy || isTriggered) return;
        WC!.WaterPlant();
        isTriggered = true;
    }

    protected override void OnTriggerStay(Collider2D other)
    {
        if (!other.SceneObject.CompareTag(MudTag) || !WC!.IsEmpty || !isTriggered) return;
        other.SceneObject.GetComponent<MudDigging>()?.FlowerGrowing();
    }

    protected override void OnTriggerEnd(Collider2D other)
    {
        if (!other.SceneObject.CompareTag(MudTag)) return;
        WC!.StopWatering();
        isTriggered = false;
    }
}

/// <summary>
/// The garden tap: its handle turns the water on and off; the water fills a can standing under it, and
/// runs onto the ground (a growing puddle) when there is no can or the can is full.
/// </summary>
public sealed class WaterCanFill : Component, ISceneChecked
{
    public const float SplashRate = 0.1f;

    [Required] public SceneObject? WaterCan;
    [Required] public Transform? CheckChildOf;
    private bool hasChild;
    [Required] public SceneObject? TapToPress;
    [Required] public AnimationClip? TapOn;
    [Required] public AnimationClip? TapOff;
    [Required] public SceneObject? GroundSplash;
    public AudioClip? TapClick;
    private AudioSource? WaterRunning;
    private Camera? myCamera;
    private bool isTurned;

    private WaterCan? _can;
    private Collider2D? _handle;
    private Animator? _handleAnimator;

    public bool IsTurnedOn => isTurned;

    public string? SceneProblem()
    {
        if (TapToPress!.GetComponent<Collider2D>() == null) return "TapToPress has no collider";
        if (TapToPress.Transform.ChildCount == 0) return "TapToPress has no water stream as its first child";
        if (WaterCan!.GetComponent<WaterCan>() == null) return "WaterCan has no WaterCan";
        return null;
    }

    protected override void Start()
    {
        isTurned = false;
        hasChild = false;
        WaterRunning = GetComponent<AudioSource>();
        myCamera = Camera.Main;
        _can = WaterCan!.GetComponent<WaterCan>();
        _handle = TapToPress!.GetComponent<Collider2D>();
        _handleAnimator = TapToPress.GetComponent<Animator>();
    }

    protected override void Update()
    {
        var stream = TapToPress!.Transform.GetChild(0);
        if (CheckChildOf!.ChildCount > 0 && !hasChild)
        {
            hasChild = true;
            stream.LocalScale = Vector3.One;
            if (isTurned && _can != null) _can.IsFilling = true;
        }
        if (CheckChildOf.ChildCount == 0 && hasChild)
        {
            hasChild = false;
            stream.LocalScale = new Vector3(1, 2, 1);
            if (_can != null) _can.IsFilling = false;
        }

        if (Input.PointerPressed && myCamera != null && _handle != null && !GameManager.WorldInputBlocked &&
            ItemMover.selectedItem == null)
        {
            var p = myCamera.ScreenToWorldPoint(Input.PointerPosition);
            if (_handle.IsActiveAndEnabled && _handle.Bounds.Contains(new Vector3(p.X, p.Y, 0))) Toggle();
        }

        var splash = GroundSplash!.Transform;
        var s = splash.LocalScale;
        var dt = World.Time.DeltaTime;
        var canFilling = _can != null && _can.IsFilling;
        if (isTurned && !canFilling && s.X <= 1f)
            splash.LocalScale = new Vector3(s.X + SplashRate * dt, s.Y + SplashRate * dt, 1);
        else if (!isTurned && s.X > 0f)
            splash.LocalScale = new Vector3(MathF.Max(0, s.X - SplashRate * dt), MathF.Max(0, s.Y - SplashRate * dt), 1);
    }

    private void Toggle()
    {
        if (TapClick != null) SoundManager.instance?.effectSource?.PlayOneShot(TapClick);
        if (isTurned)
        {
            isTurned = false;
            _handleAnimator?.Play(TapOff!.Name);
            if (_can != null) _can.IsFilling = false;
            WaterRunning?.Stop();
        }
        else
        {
            isTurned = true;
            _handleAnimator?.Play(TapOn!.Name);
            if (hasChild && _can != null) _can.IsFilling = true;
            WaterRunning?.Play();
        }
    }
}

/// <summary>
/// A garden bed: dug, sown and covered by the tools, one step at a time through its three areas; once
/// ready, its flower grows while it is watered.
/// </summary>
public sealed class MudDigging : Component, ISceneChecked, IKeptInRoom
{
    public const float GrowRate = 0.1f;

    public bool isDigged;
    public bool isSeeded;
    public bool isReady;
    [Required] public BoxCollider2D? DigArea;
    [Required] public BoxCollider2D? SeedArea;
    [Required] public BoxCollider2D? AfterDigArea;
    [Required] public SceneObject? Flower;
    public Sprite[] FlowerImage = [];
    /// <summary>Heard once when the flower reaches its full size.</summary>
    public AudioClip? grownSound;

    public string? SceneProblem()
    {
        if (Transform.ChildCount < 4) return "the bed's earth is missing: it needs children 1 to 3";
        if (FlowerImage.Length == 0) return "FlowerImage is empty";
        if (Flower!.GetComponent<SpriteRenderer>() == null) return "Flower has no sprite renderer";
        return null;
    }

    // ---- kept with the hub: how far the bed has come, its flower and the flower's size ----

    public const int Fresh = 0, Dug = 1, Sown = 2, Covered = 3;

    /// <summary>The step the bed has finished; a tool still at work counts as not yet done.</summary>
    public int Stage => isReady ? Covered : AfterDigArea!.Enabled ? Sown : SeedArea!.Enabled ? Dug : Fresh;

    public void Keep(Utf8JsonWriter entry, RoomKeeper room)
    {
        var stage = Stage;
        entry.WriteNumber("stage", stage);
        if (stage >= Sown && Flower!.GetComponent<SpriteRenderer>()!.Sprite is { } flower) entry.WriteString("flower", flower.Name);
        if (stage == Covered) entry.WriteNumber("size", MathF.Round(Flower!.Transform.LocalScale.X, 3));
    }

    public void Restore(JsonElement entry, RoomKeeper room)
    {
        if (!Kept.TryInt(entry, "stage", Fresh, Covered, out var stage) || stage == Fresh) return;
        Kept.TrySprite(entry, "flower", out var flower);
        if (flower != null && Array.IndexOf(FlowerImage, flower) < 0) throw new KeptValueException("\"flower\" is not one of this bed's flowers");
        var size = Kept.TryFloat(entry, "size", 1f, out var s) ? Math.Clamp(s, 0f, 1f) : 0f;
        // The earth as the shovel leaves it: dug out and heaped, or put back over the seeds.
        isDigged = true;
        Transform.GetChild(2).SceneObject.SetActive(false);
        Transform.GetChild(3).SceneObject.SetActive(stage < Covered);
        Transform.GetChild(1).SceneObject.SetActive(stage == Covered);
        DigArea!.Enabled = false;
        SeedArea!.Enabled = stage == Dug;
        AfterDigArea!.Enabled = stage == Sown;
        if (stage < Sown) return;
        isSeeded = true;
        if (flower != null) Flower!.GetComponent<SpriteRenderer>()!.Sprite = flower;
        if (stage < Covered) return;
        isReady = true;
        Flower!.Transform.LocalScale = new Vector3(size, size, 1);
    }

    public void FlowerGrowing()
    {
        if (!isReady) return;
        var t = Flower!.Transform;
        var s = t.LocalScale;
        if (s.X >= 1f) return;
        var dt = World.Time.DeltaTime;
        t.LocalScale = new Vector3(s.X + GrowRate * dt, s.Y + GrowRate * dt, 1);
        if (t.LocalScale.X >= 1f) SoundManager.instance?.PlayEffect(grownSound);
    }
}
