using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A source that hands out one prop per tap from a fixed pool: dropped at a point, or straight into the
/// finger. An endless source starts again with its first prop; a finite one then hands out its own
/// children from the second on, and after that nothing.
/// </summary>
public sealed class ObjectGenerator : Component, IKeptInRoom
{
    public SceneObject[] arrayOfObjectsHolding = [];
    public bool isObjectToHideAutoAtStart;
    public int currentIndexToActive;
    [Required] public Transform? instantiationPoint;
    public bool isGenerateInfinite = true;
    public bool isObjectPickWhenClick;
    public AudioClip? tappingSound;

    protected override void Start()
    {
        foreach (var o in arrayOfObjectsHolding)
        {
            if (o.GetComponent<Interactable>() is { } prop) prop.isAllowToDrag = false;
            if (isObjectToHideAutoAtStart) o.SetActive(false);
        }
    }

    protected override void OnPointerDown() => Tap();

    /// <summary>A press on the source (its own collider, or a prop still waiting in it).</summary>
    public void Tap()
    {
        if (GameManager.WorldInputBlocked || ItemMover.selectedItem != null) return;
        CameraController.stop = true;
        if (tappingSound != null) SoundManager.instance?.PlayEffect(tappingSound);
        // A little squash: the box heard the tap, even when it has nothing left to give.
        if (!Tweens.IsTweening(Transform)) Transform.TweenPunchScale(new Vector3(0.06f, -0.06f, 0), 0.2f);

        if (currentIndexToActive >= arrayOfObjectsHolding.Length)
        {
            if (isGenerateInfinite) currentIndexToActive = 0;
            else
            {
                HandOutOwnChild();
                return;
            }
        }
        if (arrayOfObjectsHolding.Length == 0) return;
        var obj = arrayOfObjectsHolding[currentIndexToActive];
        // The pool is reused: a prop still being carried or placed stays where it is.
        if (obj.IsDestroyed || obj == ItemMover.selectedItem)
        {
            currentIndexToActive++;
            return;
        }
        obj.Transform.SetParent(null, true);
        obj.SetActive(true);
        var prop = obj.GetComponent<Interactable>();
        if (prop != null) prop.isAllowToDrag = true;
        if (isObjectPickWhenClick && Camera.Main is { } cam && ItemMover.instance != null)
        {
            obj.Transform.Position = cam.ScreenToWorldPoint(Input.PointerPosition) with { Z = 0 };
            ItemMover.instance.OnTouchBegin(Input.PointerPosition);
            // The finger took something else (a prop drawn over it), or nothing: the new prop must not
            // stay hanging in the air where it appeared.
            if (ItemMover.selectedItem != obj) prop?.InteractedWith();
        }
        else
        {
            obj.Transform.Position = instantiationPoint!.Position;
            prop?.InteractedWith();
        }
        currentIndexToActive++;
    }

    private void HandOutOwnChild()
    {
        if (Transform.ChildCount < 2) return;
        var child = Transform.GetChild(1);
        child.SceneObject.SetActive(true);
        child.Position = instantiationPoint!.Position;
        var prop = child.SceneObject.GetComponent<Interactable>();
        if (prop != null) prop.isAllowToDrag = true;
        prop?.InteractedWith();
        if (child.Parent == Transform) child.SetParent(null, true);
    }

    // ---- kept with the hub: how many it has handed out; those still waiting stay in it ----

    public bool RestoredLate => true;

    public void Keep(Utf8JsonWriter entry, RoomKeeper room) => entry.WriteNumber("next", currentIndexToActive);

    public void Restore(JsonElement entry, RoomKeeper room)
    {
        if (!Kept.TryInt(entry, "next", 0, arrayOfObjectsHolding.Length, out var next)) return;
        currentIndexToActive = next;
        for (var i = next; i < arrayOfObjectsHolding.Length; i++)
        {
            var waiting = arrayOfObjectsHolding[i];
            if (waiting.GetComponent<Interactable>() is { } prop) prop.isAllowToDrag = false;
            if (isObjectToHideAutoAtStart) waiting.SetActive(false);
        }
    }

    protected override void OnPointerUp() => Untap();

    public void Untap()
    {
        if (!GameManager.Instance.ForUI) CameraController.stop = false;
    }
}

/// <summary>
/// A prop waiting in a source (a pencil standing in its pot) lies over the source's own collider and so
/// takes the press: while it may not be dragged yet, the press is the source's.
/// </summary>
public sealed class WaitingInGenerator : Component
{
    [Required] public ObjectGenerator? generator;
    private Interactable? _prop;
    private bool _pressed;

    protected override void Start() => _prop = GetComponent<Interactable>();

    protected override void OnPointerDown()
    {
        if (_prop is { isAllowToDrag: true }) return;
        _pressed = true;
        generator!.Tap();
    }

    protected override void OnPointerUp()
    {
        if (!_pressed) return;
        _pressed = false;
        generator!.Untap();
    }
}

/// <summary>A paper dispenser: each call brings the next sheet of its pool to its output and lets it settle.</summary>
public sealed class GeneratingPapers : Component, IKeptInRoom
{
    public SceneObject[] InstantiatingObject = [];
    [Required] public Transform? InstantiatingPoint;
    private int indexToGenerate;

    public void Keep(Utf8JsonWriter entry, RoomKeeper room) => entry.WriteNumber("next", indexToGenerate);

    public void Restore(JsonElement entry, RoomKeeper room)
    {
        if (Kept.TryInt(entry, "next", 0, InstantiatingObject.Length, out var next)) indexToGenerate = next;
    }

    public void GenerateObject()
    {
        if (InstantiatingObject.Length == 0) return;
        if (indexToGenerate >= InstantiatingObject.Length) indexToGenerate = 0;
        var paper = InstantiatingObject[indexToGenerate];
        indexToGenerate = (indexToGenerate + 1) % InstantiatingObject.Length;
        // A sheet in the child's hand stays there.
        if (paper.IsDestroyed || paper == ItemMover.selectedItem) return;
        // Sheets wait out of sight inside the machine until their turn.
        paper.SetActive(true);
        paper.Transform.SetParent(null, true);
        paper.Transform.Position = InstantiatingPoint!.Position;
        paper.GetComponent<Interactable>()?.InteractedWith();
    }
}

/// <summary>A big push button on a machine: a press calls the machine, with a click and a dip.</summary>
public sealed class MachineButton : Component
{
    [Required] public GeneratingPapers? dispenser;
    public AudioClip? pressSound;

    protected override void OnPointerDown()
    {
        if (GameManager.WorldInputBlocked || ItemMover.selectedItem != null) return;
        SoundManager.instance?.PlayEffect(pressSound);
        if (!Tweens.IsTweening(Transform)) Transform.TweenPunchScale(new Vector3(0.1f, -0.15f, 0), 0.2f);
        dispenser!.GenerateObject();
    }
}

/// <summary>
/// A sheet of drawing paper. A pencil rubbed on it draws its picture in (four seconds of rubbing); an
/// eraser rubs it out (two seconds), and rubbing a blank sheet picks a new picture.
/// </summary>
public sealed class ForPaperCollision : Component, IKeptInRoom
{
    public const string PencilTag = "Pencile";
    public const string EraserTag = "Eraser";
    public const float DrawRate = 0.25f;
    public const float EraseRate = 0.5f;

    public Sprite[] myChangingImages = [];
    private SpriteRenderer? myRenderer;
    /// <summary>Graphite and eraser crumbs at the tip while rubbing.</summary>
    public ParticleEffect? crumbs;
    /// <summary>Sounds while the picture changes: the pencil's scribble or the eraser's rub, looping.</summary>
    public AudioSource? scribble;
    public AudioClip? pencilSound;
    public AudioClip? eraserSound;
    private int _rubbedFrame = -10;

    private bool _restored;

    protected override void Start()
    {
        myRenderer = GetComponent<SpriteRenderer>();
        // A sheet the room brought back keeps its picture.
        if (!_restored) PickPicture();
    }

    private void PickPicture()
    {
        if (myRenderer == null || myChangingImages.Length == 0) return;
        myRenderer.Sprite = myChangingImages[GameRandom.Range(0, myChangingImages.Length)];
    }

    // ---- kept with the hub: the picture and how far it is drawn in ----

    public void Keep(Utf8JsonWriter entry, RoomKeeper room)
    {
        if (myRenderer?.Sprite is not { } picture) return;
        entry.WriteString("picture", picture.Name);
        entry.WriteNumber("drawn", MathF.Round(myRenderer.Color.A, 3));
    }

    public void Restore(JsonElement entry, RoomKeeper room)
    {
        Kept.TrySprite(entry, "picture", out var picture);
        if (picture != null && Array.IndexOf(myChangingImages, picture) < 0) throw new KeptValueException("\"picture\" is not one of this paper's pictures");
        var drawn = Kept.TryFloat(entry, "drawn", 1f, out var a) ? Math.Clamp(a, 0f, 1f) : -1f;
        // A sheet still in the machine when the hub was built has not started yet.
        myRenderer ??= GetComponent<SpriteRenderer>();
        if (myRenderer == null) return;
        _restored = picture != null;
        if (picture != null) myRenderer.Sprite = picture;
        if (drawn >= 0) myRenderer.Color = Color.White.WithAlpha(drawn);
    }

    protected override void OnTriggerStay(Collider2D other)
    {
        if (myRenderer == null) return;
        var dt = World.Time.DeltaTime;
        var c = myRenderer.Color;
        if (other.SceneObject.CompareTag(PencilTag))
        {
            if (c.A >= 1f) return;
            myRenderer.Color = Color.White.WithAlpha(MathF.Min(1f, c.A + DrawRate * dt));
            Rubbed(other, Graphite, pencilSound);
        }
        else if (other.SceneObject.CompareTag(EraserTag))
        {
            if (c.A > 0f)
            {
                myRenderer.Color = Color.White.WithAlpha(MathF.Max(0f, c.A - EraseRate * dt));
                Rubbed(other, Crumb, eraserSound);
            }
            else PickPicture();
        }
    }

    private static readonly Color Graphite = Color.FromHex("#3B2A20");
    private static readonly Color Crumb = Color.FromHex("#F783AC");

    private void Rubbed(Collider2D tool, Color crumbColour, AudioClip? sound)
    {
        _rubbedFrame = World.Time.FrameCount;
        if (crumbs != null)
        {
            var tip = tool.Bounds.Min;
            crumbs.Transform.Position = new Vector3(tool.Bounds.Center.X, tip.Y, 0);
            crumbs.StartColor = crumbColour;
            if (!crumbs.IsEmitting) crumbs.Play();
        }
        if (scribble == null || sound == null) return;
        if (scribble.Clip != sound)
        {
            scribble.Clip = sound;
            scribble.Play();
        }
        else if (!scribble.IsPlaying) scribble.Play();
    }

    protected override void Update()
    {
        // Rubbing stopped (the tool lifted, or the picture is done): so do the crumbs and the scribble.
        if (World.Time.FrameCount - _rubbedFrame <= 1) return;
        if (crumbs != null && crumbs.IsEmitting) crumbs.Stop();
        if (scribble != null && scribble.IsPlaying) scribble.Stop();
    }
}

/// <summary>A line through moving points: the thread of a strung prop follows them every frame.</summary>
public sealed class ThreadRenderer : Component
{
    public Transform[] arrayOfThreadPoints = [];
    private LineRenderer? _line;
    private int _count;

    protected override void Start()
    {
        _line = GetComponent<LineRenderer>();
        _count = arrayOfThreadPoints.Length;
        if (_line != null) _line.PositionCount = _count;
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_line == null) return;
        for (var i = 0; i < _count && i < _line.PositionCount; i++)
            if (arrayOfThreadPoints[i] is { } p) _line.SetPosition(i, p.Position);
    }
}

/// <summary>A line from where its start point was at start to where its end point is now.</summary>
public sealed class LineDraw : Component
{
    [Required] public LineRenderer? line;
    [Required] public Transform? StartingPoint;
    [Required] public Transform? EndingPoint;

    protected override void Start()
    {
        if (line!.PositionCount < 2) line.PositionCount = 2;
        line.SetPosition(0, StartingPoint!.Position);
        line.SetPosition(1, EndingPoint!.Position);
    }

    protected override void LateUpdate() => line!.SetPosition(1, EndingPoint!.Position);
}

/// <summary>
/// Lifts every thread onto the drag layer while its object is pressed, so the string of a carried balloon
/// shows over the scene as the balloon does; let go, the threads lie among the scene's things again.
/// </summary>
public sealed class ThreadHandler : Component
{
    public const string ThreadTag = "Thread";

    protected override void OnPointerDown() => PutThreadsOn(Names.DragSortingLayer);

    protected override void OnPointerUp() => PutThreadsOn(Names.DefaultSortingLayer);

    private void PutThreadsOn(string layer)
    {
        foreach (var o in World.FindAllByTag(ThreadTag))
            if (o.GetComponent<LineRenderer>() is { } line) line.SortingLayerName = layer;
    }
}
