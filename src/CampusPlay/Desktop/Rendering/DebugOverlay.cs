using System.Numerics;
using CampusPlay.Desktop.Fonts;
using CampusPlay.Engine;
using CampusPlay.Game;
using XColor = Microsoft.Xna.Framework.Color;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// The debug overlay (F3, or --debug-draw): every collider as the physics holds it, every placing area with
/// its points, the fingers, and the busy, camera and front-layer flags, in a colour per kind with a legend.
/// <see cref="Collect"/> gathers a frame's worth into buffers that only grow, and <see cref="Build"/> turns it
/// into quads, so an open overlay allocates nothing in steady play; a closed one is never asked.
/// </summary>
internal sealed class DebugOverlay
{
    public enum Kind : byte
    {
        Collider,
        Trigger,
        Area,
        /// <summary>An area whose collider is switched off (it rides on a carried prop).</summary>
        AreaOff,
        Point,
        /// <summary>A point holding a prop.</summary>
        TakenPoint,
        Touch,
        Carried,
    }

    /// <summary>An outline on the world plane: a circle, or the parallelogram centre ± A ± B.</summary>
    public struct Outline
    {
        public Kind Kind;
        public bool Round;
        public Vector2 Center, A, B;
        public float Radius;
    }

    /// <summary>A point of interest drawn as a mark of its kind.</summary>
    public struct Mark
    {
        public Kind Kind;
        public Vector2 At;
    }

    private static readonly (Kind Kind, string Label)[] Legend =
    [
        (Kind.Collider, "collider"), (Kind.Trigger, "trigger"), (Kind.Area, "placing area"),
        (Kind.AreaOff, "placing area, off"), (Kind.Point, "placing point"), (Kind.TakenPoint, "point, taken"),
        (Kind.Touch, "touch"), (Kind.Carried, "carried prop"),
    ];

    private const string StopLabel = "ItemMover.stop";
    private const string SelectedLabel = "ItemMover.selectedItem";
    private const string CameraLabel = "CameraController.stop";
    private const string ForUiLabel = "GameManager.ForUI";
    private const string ForMiniGameLabel = "GameManager.ForMiniGame";
    private const string On = "on";
    private const string Off = "off";
    private const string Nothing = "none";

    // Outlines are this many screen pixels wide whatever the zoom; a circle is drawn as this many sides.
    private const float LinePixels = 2f;
    private const float MarkPixels = 9f;
    private const int CircleSides = 28;
    // Sized by the window's height, as the canvas is in a window of its reference shape or wider.
    private const float CanvasHeight = 1080f;
    private static readonly Vector2[] UnitCircle = MakeCircle();

    private readonly List<FiledShape> _filed = new();
    private readonly List<Outline> _outlines = new();
    private readonly List<Mark> _marks = new();

    public bool Enabled { get; set; }

    public IReadOnlyList<Outline> Outlines => _outlines;
    public IReadOnlyList<Mark> Marks => _marks;
    public bool ItemMoverStop { get; private set; }
    public string? SelectedItem { get; private set; }
    public bool CameraStop { get; private set; }
    public bool ForUI { get; private set; }
    public bool ForMiniGame { get; private set; }

    public static XColor ColourOf(Kind kind) => kind switch
    {
        Kind.Collider => new XColor(70, 235, 70),
        Kind.Trigger => new XColor(60, 210, 255),
        Kind.Area => new XColor(255, 150, 20),
        Kind.AreaOff => new XColor(150, 110, 80),
        Kind.Point => new XColor(255, 60, 210),
        Kind.TakenPoint => new XColor(190, 30, 150),
        Kind.Touch => new XColor(255, 40, 40),
        _ => new XColor(255, 240, 60),
    };

    /// <summary>Reads what to show from the world as it is now (after its step).</summary>
    public void Collect(World world)
    {
        _outlines.Clear();
        _marks.Clear();

        world.Physics.FiledShapes(_filed);
        foreach (var f in _filed) AddShape(f.IsTrigger ? Kind.Trigger : Kind.Collider, f.Shape);

        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) CollectAreas(roots[i]);

        var camera = world.Graphics.MainCamera;
        if (camera != null)
        {
            var input = world.Input;
            for (var i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                var at = camera.ScreenToWorldPoint(new Vector3(touch.Position, 0));
                _marks.Add(new Mark { Kind = Kind.Touch, At = new Vector2(at.X, at.Y) });
            }
        }

        // The flags of this world, whichever world is current on the thread (what ItemMover.stop and the
        // others read inside it).
        var selected = ItemMover.SelectedItemSlot.In(world);
        if (selected is { IsDestroyed: false })
        {
            var p = selected.Transform.Position;
            _marks.Add(new Mark { Kind = Kind.Carried, At = new Vector2(p.X, p.Y) });
        }
        ItemMoverStop = ItemMover.StopSlot.In(world);
        SelectedItem = selected?.Name;
        CameraStop = CameraController.StopSlot.In(world);
        var game = GameManager.Slot.In(world);
        ForUI = game.ForUI;
        ForMiniGame = game.ForMiniGame;
    }

    private void CollectAreas(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not PlacingObjectData { Enabled: true } area) continue;
            var collider = area.myCollider2D ?? obj.GetComponent<Collider2D>();
            if (collider != null)
                AddShape(collider.Enabled ? Kind.Area : Kind.AreaOff, collider.Shape);
            foreach (var point in area.arrayOfPoints)
            {
                if (point == null || point.SceneObject.IsDestroyed) continue;
                var p = point.Position;
                _marks.Add(new Mark { Kind = point.ChildCount > 0 ? Kind.TakenPoint : Kind.Point, At = new Vector2(p.X, p.Y) });
            }
        }
        for (var i = 0; i < t.ChildCount; i++) CollectAreas(t.GetChild(i));
    }

    private void AddShape(Kind kind, in WorldShape s)
    {
        switch (s.Kind)
        {
            case WorldShape.ShapeKind.Circle:
                _outlines.Add(new Outline { Kind = kind, Round = true, Center = s.Center, Radius = s.Radius });
                break;
            case WorldShape.ShapeKind.Box:
                _outlines.Add(new Outline { Kind = kind, Center = s.Center, A = s.A, B = s.B });
                break;
            case WorldShape.ShapeKind.Segment:
                _outlines.Add(new Outline { Kind = kind, Center = s.Center, A = s.Half });
                break;
            default:
                _outlines.Add(new Outline { Kind = kind, Center = s.Center });
                break;
        }
    }

    /// <summary>
    /// Adds the outlines and marks to <paramref name="world"/> (in world units, <paramref name="unitsPerPixel"/>
    /// to a screen pixel) and the legend to <paramref name="screen"/> (screen pixels, origin bottom-left, a
    /// surface <paramref name="height"/> pixels tall).
    /// </summary>
    public void Build(QuadBatch world, QuadBatch screen, WhiteTexels white, TextQuads? text, float unitsPerPixel, int height)
    {
        var line = LinePixels * unitsPerPixel;
        foreach (var o in _outlines)
        {
            var colour = ColourOf(o.Kind);
            var width = o.Kind is Kind.Area or Kind.AreaOff ? line * 1.75f : line;
            if (o.Round)
            {
                for (var i = 0; i < CircleSides; i++)
                    Segment(world, white, o.Center + UnitCircle[i] * o.Radius, o.Center + UnitCircle[i + 1] * o.Radius, width, colour);
                continue;
            }
            var p1 = o.Center + o.A + o.B;
            var p2 = o.Center + o.A - o.B;
            var p3 = o.Center - o.A - o.B;
            var p4 = o.Center - o.A + o.B;
            Segment(world, white, p1, p2, width, colour);
            Segment(world, white, p2, p3, width, colour);
            Segment(world, white, p3, p4, width, colour);
            Segment(world, white, p4, p1, width, colour);
        }

        var mark = MarkPixels * unitsPerPixel;
        foreach (var m in _marks)
        {
            var colour = ColourOf(m.Kind);
            switch (m.Kind)
            {
                case Kind.Point:
                    // A cross, so what stands on the point still shows through.
                    Segment(world, white, m.At - new Vector2(mark, mark), m.At + new Vector2(mark, mark), line * 1.5f, colour);
                    Segment(world, white, m.At - new Vector2(mark, -mark), m.At + new Vector2(mark, -mark), line * 1.5f, colour);
                    break;
                case Kind.TakenPoint:
                    Square(world, white, m.At, mark * 0.7f, colour);
                    break;
                default:
                    // Fingers and the carried prop: a ring with a dot.
                    for (var i = 0; i < CircleSides; i++)
                        Segment(world, white, m.At + UnitCircle[i] * mark * 2f, m.At + UnitCircle[i + 1] * mark * 2f, line * 1.5f, colour);
                    Square(world, white, m.At, mark * 0.35f, colour);
                    break;
            }
        }

        BuildLegend(screen, white, text, height);
    }

    /// <summary>The key to the colours and the flags, on a dark card at the left, below the home button.</summary>
    private void BuildLegend(QuadBatch screen, WhiteTexels white, TextQuads? text, int height)
    {
        var scale = height / CanvasHeight;
        var row = 34f * scale;
        var font = 25f * scale;
        var left = 24f * scale;
        var top = height - 200f * scale;
        var rows = Legend.Length + 5;
        var cardWidth = 480f * scale;
        Rect(screen, white, left - 10 * scale, top - rows * row - 8 * scale, cardWidth, rows * row + 16 * scale, new XColor(0, 0, 0, 170));

        var y = top;
        foreach (var (kind, label) in Legend)
        {
            y -= row;
            Rect(screen, white, left, y + row * 0.25f, row * 0.5f, row * 0.5f, ColourOf(kind));
            Label(screen, text, label, left + row * 0.8f, y, row, font, XColor.White);
        }
        Flag(StopLabel, ItemMoverStop ? On : Off, ItemMoverStop);
        Flag(SelectedLabel, SelectedItem ?? Nothing, SelectedItem != null);
        Flag(CameraLabel, CameraStop ? On : Off, CameraStop);
        Flag(ForUiLabel, ForUI ? On : Off, ForUI);
        Flag(ForMiniGameLabel, ForMiniGame ? On : Off, ForMiniGame);

        void Flag(string label, string value, bool set)
        {
            y -= row;
            // A set flag is a bright square: at a glance, something holds the touch.
            var swatch = set ? new XColor(255, 70, 70) : new XColor(90, 90, 90);
            Rect(screen, white, left, y + row * 0.25f, row * 0.5f, row * 0.5f, swatch);
            Label(screen, text, label, left + row * 0.8f, y, row, font, XColor.White);
            Label(screen, text, value, left + row * 9.6f, y, row, font, set ? new XColor(255, 200, 120) : new XColor(200, 200, 200));
        }
    }

    private static void Label(QuadBatch batch, TextQuads? text, string value, float x, float y, float row, float font, XColor colour) =>
        text?.Draw(batch, value, new TextFace(false, font, 1f), new RectF(x, y, 1000f, row), TextAlignment.MiddleLeft, Matrix3x2.Identity, colour);

    private static void Segment(QuadBatch batch, WhiteTexels white, Vector2 from, Vector2 to, float width, XColor colour)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-6f)
        {
            Square(batch, white, from, width * 0.5f, colour);
            return;
        }
        // Each end pushed out by half the width, so the corners of an outline meet without a notch.
        var along = d / length * (width * 0.5f);
        var across = new Vector2(-along.Y, along.X);
        var a = from - along;
        var b = to + along;
        var texture = white.Pick(batch, out var u, out var v);
        batch.Add(texture, new QuadCorners(P(a + across), P(b + across), P(a - across), P(b - across)),
            new UvRect(u, v, u, v), colour);
    }

    private static void Square(QuadBatch batch, WhiteTexels white, Vector2 at, float half, XColor colour)
    {
        var texture = white.Pick(batch, out var u, out var v);
        batch.Add(texture,
            new QuadCorners(P(at + new Vector2(-half, half)), P(at + new Vector2(half, half)),
                P(at + new Vector2(-half, -half)), P(at + new Vector2(half, -half))),
            new UvRect(u, v, u, v), colour);
    }

    private static void Rect(QuadBatch batch, WhiteTexels white, float x, float y, float width, float height, XColor colour)
    {
        var texture = white.Pick(batch, out var u, out var v);
        batch.Add(texture,
            new QuadCorners(new XVector3(x, y + height, 0), new XVector3(x + width, y + height, 0),
                new XVector3(x, y, 0), new XVector3(x + width, y, 0)),
            new UvRect(u, v, u, v), colour);
    }

    private static XVector3 P(Vector2 v) => new(v.X, v.Y, 0);

    private static Vector2[] MakeCircle()
    {
        var points = new Vector2[CircleSides + 1];
        for (var i = 0; i <= CircleSides; i++)
        {
            var a = MathF.Tau * i / CircleSides;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }
}
