using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The juicer: with a fruit under its lid and its jug in place, a press on it closes the lid, whirrs for
/// two seconds and fills the jug with that fruit's juice; the jug then pours into glasses it is held over.
/// </summary>
public sealed class JucierMachine : Component, ISceneChecked, IKeptInRoom
{
    public const float JugFull = 0.54f;
    public const float PourRate = 0.1f;
    public const float JuicingSeconds = 2f;

    private BoxCollider2D? myCollider;
    [Required] public Transform? myChild;
    [Required] public Transform? JucierChild;
    [Required] public SpriteRenderer? button;
    [Required] public LockerObject? Cap;
    private Camera? myCamera;
    [Required] public SceneObject? juiceLayer;
    [Required] public SceneObject? JUG;
    [Required] public SceneObject? JUGCollider;
    public Sprite[] jucieLayeimages = [];
    public Sprite[] jucieGlassLayerimages = [];
    public Color[] ParticleColor = [];
    public int setLayer;
    public bool isEmpty;
    [Required] public ParticleEffect? pouring;
    public AudioClip? JucierSound;
    /// <summary>Bits of fruit flying inside the juicer while it whirrs.</summary>
    public ParticleEffect? pulp;

    private SpriteRenderer? _juice;
    private BoxCollider2D? _jugCollider;
    private Tween? _tilt;
    private bool _tilted;
    private BoxCollider2D? _trimmed;
    private Vector2 _trimmedSize, _trimmedOffset;

    public string? SceneProblem()
    {
        if (jucieLayeimages.Length < 4) return "jucieLayeimages needs a sprite for each of the 4 fruits";
        if (jucieGlassLayerimages.Length < 4) return "jucieGlassLayerimages needs a sprite for each of the 4 fruits";
        if (ParticleColor.Length < 4) return "ParticleColor needs a colour for each of the 4 fruits";
        if (GetComponent<BoxCollider2D>() == null) return "the juicer has no box collider to press";
        if (myChild!.ChildCount == 0) return "myChild has no jug in it";
        if (JUG!.Transform.Parent?.SceneObject.GetComponent<BoxCollider2D>() == null) return "JUG's parent has no box collider";
        if (juiceLayer!.GetComponent<SpriteRenderer>() == null) return "juiceLayer has no sprite renderer";
        return null;
    }

    protected override void Start()
    {
        myCollider = GetComponent<BoxCollider2D>();
        myCamera = Camera.Main;
        isEmpty = true;
        _juice = juiceLayer!.GetComponent<SpriteRenderer>();
        _jugCollider = JUG!.Transform.Parent!.SceneObject.GetComponent<BoxCollider2D>();
    }

    /// <summary>The fruit index of a tag, or -1 for any other tag.</summary>
    public static int FruitIndex(string tag) => tag switch
    {
        "Apple" => 0,
        "Banana" => 1,
        "Orange" => 2,
        "Melon" => 3,
        _ => -1,
    };

    public float JuiceHeight => _juice?.Size.Y ?? 0;

    protected override void Update()
    {
        KeepFruitOffButton();
        if (myCamera == null) return;
        if (Input.PointerPressed && !GameManager.WorldInputBlocked)
        {
            var w = myCamera.ScreenToWorldPoint(Input.PointerPosition);
            var p = new Vector3(w.X, w.Y, 0);
            if (myCollider is { IsActiveAndEnabled: true } && myCollider.Bounds.Contains(p) &&
                myChild!.ChildCount > 0 && JucierChild!.ChildCount > 0 && isEmpty)
                Juice();
            if (_jugCollider != null && _jugCollider.Bounds.Contains(p)) JUGCollider!.SetActive(true);
        }
        if (Input.PointerReleased && _jugCollider != null)
        {
            var w = myCamera.ScreenToWorldPoint(Input.PointerPosition);
            if (_jugCollider.Bounds.Contains(new Vector3(w.X, w.Y, 0))) JUGCollider!.SetActive(false);
        }
    }

    /// <summary>
    /// A wide fruit in the slot (a banana, a slice of melon) reaches in under the button, which draws over
    /// it: its touch box is cut back to the button's edge while it lies there, so a tap on the button is
    /// the button's and the fruit is still taken by the rest of it.
    /// </summary>
    private void KeepFruitOffButton()
    {
        var fruit = JucierChild!.ChildCount > 0 ? JucierChild.GetChild(0).SceneObject.GetComponent<BoxCollider2D>() : null;
        if (fruit == _trimmed) return;
        if (_trimmed is { IsDestroyed: false })
        {
            _trimmed.Size = _trimmedSize;
            _trimmed.Offset = _trimmedOffset;
        }
        _trimmed = fruit;
        if (fruit == null || myCollider == null) return;
        _trimmedSize = fruit.Size;
        _trimmedOffset = fruit.Offset;
        // Where it will lie once its glide onto the slot is over.
        var right = fruit.Bounds.Max.X + JucierChild.Position.X - fruit.Transform.Position.X;
        var edge = myCollider.Bounds.Min.X - ItemMover.PickRadius;
        if (right <= edge) return;
        var cut = MathF.Min((right - edge) / fruit.Transform.LossyScale.X, 0.8f * fruit.Size.X);
        fruit.Size = fruit.Size with { X = fruit.Size.X - cut };
        fruit.Offset = fruit.Offset with { X = fruit.Offset.X - cut / 2f };
    }

    private void Juice()
    {
        myCollider!.Enabled = false;
        SoundManager.instance?.PlayEffect(JucierSound);
        _juice!.Color = Color.White.WithAlpha(0);
        _juice.Size = new Vector2(_juice.Size.X, JugFull);
        var fruit = JucierChild!.GetChild(0).SceneObject;
        var index = FruitIndex(fruit.Tag);
        if (index >= 0) setLayer = index;
        _juice.Sprite = jucieLayeimages[setLayer];
        button!.FlipX = true;
        var jug = myChild!.GetChild(0).SceneObject.GetComponent<Interactable>();
        if (jug != null) jug.isAllowToDrag = false;
        Cap!.CurrentState = lockerState.close;
        Cap.Enabled = false;
        if (pulp != null)
        {
            pulp.StartColor = ParticleColor[setLayer];
            pulp.Play();
        }
        // A happy shudder while it whirrs.
        Transform.TweenPunchScale(new Vector3(0.04f, -0.03f, 0), 0.25f).SetLoops(8, LoopType.PingPong);
        _juice.TweenColor(Color.White, JuicingSeconds).OnComplete(() =>
        {
            pulp?.Stop();
            fruit.GetComponent<Interactable>()?.ResetMe();
            isEmpty = false;
            if (jug != null) jug.isAllowToDrag = true;
            button.FlipX = false;
            Cap.Enabled = true;
            myCollider.Enabled = true;
            pouring!.StartColor = ParticleColor[setLayer];
        });
    }

    // ---- kept with the hub: the juice in the jug; a juicing under way is kept as its end, a full jug ----

    public void Keep(Utf8JsonWriter entry, RoomKeeper room)
    {
        var juicing = button!.FlipX;
        entry.WriteNumber("juice", juicing ? JugFull : MathF.Round(isEmpty ? 0f : JuiceHeight, 3));
        entry.WriteNumber("fruit", setLayer);
    }

    public void Restore(JsonElement entry, RoomKeeper room)
    {
        if (!Kept.TryFloat(entry, "juice", JugFull, out var juice) || juice < 0) return;
        var fruit = Kept.TryInt(entry, "fruit", 0, jucieLayeimages.Length - 1, out var f) ? f : setLayer;
        if (juice <= 0) return;
        setLayer = fruit;
        isEmpty = false;
        _juice!.Sprite = jucieLayeimages[fruit];
        _juice.Color = Color.White;
        _juice.Size = new Vector2(_juice.Size.X, juice);
        pouring!.StartColor = ParticleColor[fruit];
    }

    /// <summary>Tilts the jug and starts the stream once tilted; a jug already tilted or tilting goes on as it is.</summary>
    public void StartFilling()
    {
        if (isEmpty || _tilted) return;
        _tilt?.Kill();
        _tilted = true;
        _tilt = JUG!.Transform.TweenLocalRotation(new Vector3(0, 0, -89), 0.2f).OnComplete(() => pouring!.Play());
    }

    public void StopFilling()
    {
        pouring!.Stop();
        // Every frame a full glass touches the jug asks again; once upright is enough.
        if (!_tilted) return;
        _tilted = false;
        _tilt?.Kill();
        _tilt = JUG!.Transform.TweenLocalRotation(Vector3.Zero, 0.1f);
    }

    public void EmptyMe()
    {
        if (_juice == null) return;
        var h = _juice.Size.Y;
        if (h > 0) _juice.Size = new Vector2(_juice.Size.X, MathF.Max(0, h - PourRate * World.Time.DeltaTime));
        else isEmpty = true;
    }
}

/// <summary>
/// The jug's pouring trigger: held over a glass, the full jug tilts and pours into it. Over several glasses
/// at once it pours into the first one that is not full, and stops only when none is left to fill.
/// </summary>
public sealed class CollisionForJuiceMachine : Component
{
    public const string GlassTag = "Glass";

    [Required] public JucierMachine? JM;
    private readonly List<FillingGlass> _touching = new();

    private static FillingGlass? GlassOf(Collider2D other) =>
        other.SceneObject.CompareTag(GlassTag) ? other.SceneObject.GetComponent<FillingGlass>() : null;

    private FillingGlass? Target()
    {
        foreach (var g in _touching)
            if (!g.isFilled && !g.IsDestroyed) return g;
        return null;
    }

    protected override void OnTriggerBegin(Collider2D other)
    {
        if (GlassOf(other) is not { } glass) return;
        if (!_touching.Contains(glass)) _touching.Add(glass);
        if (!SceneObject.ActiveInHierarchy || JM!.isEmpty || glass.isFilled) return;
        if (glass.MyFillingLayer != null) glass.MyFillingLayer.Sprite = JM.jucieGlassLayerimages[JM.setLayer];
        JM.StartFilling();
    }

    protected override void OnTriggerStay(Collider2D other)
    {
        if (GlassOf(other) is not { } glass) return;
        var target = Target();
        if (JM!.isEmpty || target == null)
        {
            JM.StopFilling();
            return;
        }
        if (glass != target) return;
        // Moved on from a full glass to one that is not: the pour goes on there.
        if (glass.MyFillingLayer != null) glass.MyFillingLayer.Sprite = JM.jucieGlassLayerimages[JM.setLayer];
        JM.StartFilling();
        glass.FillMe();
        JM.EmptyMe();
    }

    protected override void OnTriggerEnd(Collider2D other)
    {
        if (GlassOf(other) is not { } glass) return;
        _touching.Remove(glass);
        if (Target() == null) JM!.StopFilling();
    }

    /// <summary>Switched off mid-pour (the finger let go over the jug): no contact will end here, so the pour ends now.</summary>
    protected override void OnDisable()
    {
        _touching.Clear();
        JM?.StopFilling();
    }
}

/// <summary>A glass the jug fills: its juice is drawn from the bottom, up to a full glass.</summary>
public sealed class FillingGlass : Component, IPropResetListener, IKeptInRoom
{
    public const float Full = 0.33f;
    public const float FillRate = 0.1f;
    public const float DrinkRate = 0.1f;

    [Required] public SpriteRenderer? MyFillingLayer;
    public bool isFilled;
    private bool _drinking;

    public float Height => MyFillingLayer!.Size.Y;
    public bool IsBeingDrunk => _drinking;

    public void FillMe()
    {
        if (isFilled) return;
        var h = Height;
        if (h < Full) SetHeight(MathF.Min(Full, h + FillRate * World.Time.DeltaTime));
        else isFilled = true;
    }

    public void ResetMe()
    {
        isFilled = false;
        _drinking = false;
        SetHeight(0);
    }

    public void OnPropReset() => ResetMe();

    // ---- kept with the hub: how much juice, and of what ----

    public void Keep(Utf8JsonWriter entry, RoomKeeper room)
    {
        entry.WriteNumber("juice", MathF.Round(Height, 3));
        if (MyFillingLayer!.Sprite is { } juice) entry.WriteString("flavour", juice.Name);
    }

    public void Restore(JsonElement entry, RoomKeeper room)
    {
        if (!Kept.TryFloat(entry, "juice", Full, out var height) || height < 0) return;
        if (Kept.TrySprite(entry, "flavour", out var flavour)) MyFillingLayer!.Sprite = flavour;
        _drinking = false;
        SetHeight(height);
        isFilled = height >= Full;
    }

    /// <summary>Held to a mouth: the glass drains to empty, and then it can be filled again.</summary>
    public void Drink()
    {
        if (Height > 0) _drinking = true;
    }

    protected override void Update()
    {
        if (!_drinking) return;
        var h = MathF.Max(0, Height - DrinkRate * World.Time.DeltaTime);
        SetHeight(h);
        if (h > 0) return;
        _drinking = false;
        isFilled = false;
    }

    private void SetHeight(float h)
    {
        MyFillingLayer!.Size = new Vector2(MyFillingLayer.Size.X, h);
        MyFillingLayer.Enabled = h > 0.001f;
    }
}
