using System.Globalization;
using System.Numerics;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Quality;

/// <summary>One thing a young child does to the screen, as the frames of input it takes.</summary>
public sealed record Gesture(string Kind, string Description, IReadOnlyList<MonkeyFrame> Frames)
{
    public override string ToString() => Description;
}

/// <summary>
/// Makes random gestures from what the scene shows right now: taps anywhere and on things, presses
/// held still, drags of props and of empty space at random speeds, drags that leave the window, quick
/// double taps, presses on canvas buttons, the back key and two overlapping presses. Its own random
/// source is seeded apart from the game's, so the game's random choices come out as in a replay.
/// </summary>
public sealed class GestureMaker
{
    private readonly Random _random;
    private readonly World _world;

    // Weights of the kinds; a kind with nothing to act on falls back to a tap anywhere.
    private static readonly (string Kind, int Weight)[] Kinds =
    [
        ("tap", 10), ("tap-object", 14), ("hold", 6), ("drag-space", 8), ("long-drag", 7), ("drag-prop", 22),
        ("drag-out", 6), ("double-tap", 7), ("button", 12), ("back", 3), ("two-fingers", 5),
    ];

    private const string MachineKind = "machine";

    // Where there are characters (or a panel to bring them in), a child plays with them a good deal.
    private static readonly (string Kind, int Weight)[] CharacterKinds = [.. Kinds, ("drag-character", 18), ("dress-up", 6)];

    // Where there are machines, a child uses them as they are meant. Added last, so a scene without
    // machines draws its gestures exactly as before: a seed replays the same.
    private static readonly (string Kind, int Weight)[] MachineUse = [(MachineKind, 14)];
    private static readonly (string Kind, int Weight)[] KindsWithMachines = [.. Kinds, .. MachineUse];
    private static readonly (string Kind, int Weight)[] CharacterKindsWithMachines = [.. CharacterKinds, .. MachineUse];

    private int _machinesVersion = -1;
    private bool _hasMachines;

    private bool HasMachines()
    {
        if (_machinesVersion == _world.HierarchyVersion) return _hasMachines;
        _machinesVersion = _world.HierarchyVersion;
        _hasMachines = _world.AllObjects().Any(o => o.AllComponents.Any(c =>
            c is JucierMachine or DrinkTap or ForBaking or ForBublleMachine or ForFireArea or MudDigging or WaterCanFill
                or ObjectGenerator or GeneratingPapers));
        return _hasMachines;
    }

    public GestureMaker(World world, int seed)
    {
        _world = world;
        _random = new Random(seed);
    }

    private int W => _world.Screen.Width;
    private int H => _world.Screen.Height;
    private float Dt { get; set; } = 1f / 60f;

    /// <summary>The next gesture, for a world stepped by <paramref name="frameTime"/> seconds a frame.</summary>
    public Gesture Next(float frameTime)
    {
        Dt = frameTime;
        var view = SceneView.Look(_world);
        var withCharacters = view.Characters.Count > 0 || view.Clothes.Count > 0 || view.PanelButton != null;
        var machines = HasMachines();
        var kinds = (withCharacters, machines) switch
        {
            (true, true) => CharacterKindsWithMachines,
            (true, false) => CharacterKinds,
            (false, true) => KindsWithMachines,
            _ => Kinds,
        };
        var pick = _random.Next(kinds.Sum(k => k.Weight));
        var kind = kinds[^1].Kind;
        foreach (var (k, weight) in kinds)
        {
            if (pick < weight) { kind = k; break; }
            pick -= weight;
        }
        return kind switch
        {
            "tap-object" when view.Touchables.Count > 0 => TapObject(view),
            "hold" => Hold(view),
            "drag-space" => DragSpace(),
            "long-drag" => LongDrag(),
            "drag-prop" when view.Props.Count > 0 => DragProp(view, leave: false),
            "drag-out" => view.Props.Count > 0 && _random.Next(2) == 0 ? DragProp(view, leave: true) : DragOut(),
            "double-tap" => DoubleTap(view),
            "button" when view.Buttons.Count > 0 => PressButton(view),
            "back" => Back(),
            "two-fingers" => TwoFingers(view),
            "drag-character" when view.Characters.Count > 0 => DragCharacter(view),
            // No one to carry yet: the panel's button brings them in.
            "drag-character" when view.PanelButton is { } panel => Press(panel.Path, panel.Rect),
            "dress-up" when view.Clothes.Count > 0 && view.Bodies.Count > 0 => DressUp(view),
            MachineKind when MachineUsed() is { } use => use,
            _ => Tap(),
        };
    }

    // ---- the gestures ----

    private Gesture Tap()
    {
        var p = AnyPoint();
        var b = new Frames(Safe);
        b.Down(0, p).Idle(_random.Next(3)).Up(0);
        return new Gesture("tap", $"tap at {Px(p)}", b.List);
    }

    private Gesture TapObject(SceneView view)
    {
        var (path, p) = view.Touchables[_random.Next(view.Touchables.Count)];
        var b = new Frames(Safe);
        b.Down(0, p).Idle(_random.Next(4)).Up(0);
        return new Gesture("tap-object", $"tap on {path} at {Px(p)}", b.List);
    }

    private Gesture Hold(SceneView view)
    {
        var onProp = view.Props.Count > 0 && _random.Next(2) == 0;
        var (what, p) = onProp ? view.Props[_random.Next(view.Props.Count)] : ("empty space", AnyPoint());
        var seconds = 0.4f + (float)_random.NextDouble() * 2f;
        var b = new Frames(Safe);
        b.Down(0, p).Idle(FramesFor(seconds)).Up(0);
        return new Gesture("hold", $"press held still {Secs(seconds)} on {what} at {Px(p)}", b.List);
    }

    private Gesture DragSpace()
    {
        var from = AnyPoint();
        var length = 20 + _random.Next(260);
        var angle = _random.NextDouble() * Math.PI * 2;
        var to = Clamp(from + new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * length);
        var seconds = 0.05f + (float)_random.NextDouble() * 0.5f;
        return Drag("drag-space", "short drag", from, to, seconds, hold: 0);
    }

    private Gesture LongDrag()
    {
        var from = AnyPoint();
        var to = AnyPoint();
        var seconds = 0.1f + (float)_random.NextDouble() * 2f;
        return Drag("long-drag", "long drag", from, to, seconds, hold: _random.Next(3) == 0 ? FramesFor(0.3f) : 0);
    }

    private Gesture DragProp(SceneView view, bool leave)
    {
        var (path, from) = view.Props[_random.Next(view.Props.Count)];
        Vector2 to;
        if (leave) to = Outside();
        else if (view.Drops.Count > 0 && _random.Next(5) < 2) to = Jitter(view.Drops[_random.Next(view.Drops.Count)], 6);
        else to = AnyPoint();
        // From a flick to a slow careful carry.
        var seconds = _random.Next(4) switch
        {
            0 => 0.03f + (float)_random.NextDouble() * 0.1f,
            1 or 2 => 0.15f + (float)_random.NextDouble() * 0.6f,
            _ => 0.8f + (float)_random.NextDouble() * 2f,
        };
        var hold = _random.Next(4) == 0 ? FramesFor((float)_random.NextDouble() * 0.6f) : 0;
        return Drag(leave ? "drag-out" : "drag-prop", $"drag of {path}", from, to, seconds, hold, leave);
    }

    /// <summary>A character into the panel, onto a seat, the floor, a hand or another character.</summary>
    private Gesture DragCharacter(SceneView view)
    {
        var (path, from) = view.Characters[_random.Next(view.Characters.Count)];
        var targets = _random.Next(5) switch
        {
            0 => view.StandingPoints,
            1 => view.Seats,
            2 => view.Hands,
            3 => view.Bodies,
            _ => null,
        };
        // The character is held by its middle: its feet come down a little below the finger.
        var to = targets is { Count: > 0 } ? Jitter(targets[_random.Next(targets.Count)] + new Vector2(0, 60), 20) : AnyPoint();
        var seconds = 0.15f + (float)_random.NextDouble() * 1.2f;
        return Drag("drag-character", $"drag of the character {path}", from, to, seconds, hold: 0);
    }

    /// <summary>A dress or a pair of shoes dropped on a character.</summary>
    private Gesture DressUp(SceneView view)
    {
        var (path, from) = view.Clothes[_random.Next(view.Clothes.Count)];
        var to = Jitter(view.Bodies[_random.Next(view.Bodies.Count)], 15);
        var seconds = 0.2f + (float)_random.NextDouble() * 0.8f;
        return Drag("dress-up", $"dressing with {path}", from, to, seconds, hold: 0);
    }

    private Gesture DragOut()
    {
        var from = AnyPoint();
        var to = Outside();
        var seconds = 0.1f + (float)_random.NextDouble() * 0.8f;
        return Drag("drag-out", "drag", from, to, seconds, hold: 0, leave: true);
    }

    private Gesture Drag(string kind, string what, Vector2 from, Vector2 to, float seconds, int hold, bool leave = false)
    {
        var b = new Frames(Safe);
        b.Down(0, from).Idle(hold);
        var steps = Math.Max(1, FramesFor(seconds));
        for (var i = 1; i <= steps; i++) b.Move(0, Round(Vector2.Lerp(from, to, (float)i / steps)));
        b.Up(0);
        var text = $"{what} from {Px(from)} to {Px(to)} in {Secs(seconds)}" +
                   (hold > 0 ? $" after a {Secs(hold * Dt)} hold" : "") + (leave ? ", leaving the window" : "");
        return new Gesture(kind, text, b.List);
    }

    private Gesture DoubleTap(SceneView view)
    {
        var (what, p) = view.Touchables.Count > 0 && _random.Next(3) > 0
            ? view.Touchables[_random.Next(view.Touchables.Count)]
            : ("empty space", AnyPoint());
        var again = Jitter(p, 3);
        var b = new Frames(Safe);
        b.Down(0, p).Up(0).Idle(1 + _random.Next(5)).Down(0, again).Up(0);
        return new Gesture("double-tap", $"double tap on {what} at {Px(p)}", b.List);
    }

    private Gesture PressButton(SceneView view)
    {
        var (path, rect) = view.Buttons[_random.Next(view.Buttons.Count)];
        return Press(path, rect);
    }

    private Gesture Press(string path, RectF rect)
    {
        // Anywhere on the button, not only its middle.
        var p = Round(new Vector2(
            rect.X + rect.Width * (0.2f + 0.6f * (float)_random.NextDouble()),
            rect.Y + rect.Height * (0.2f + 0.6f * (float)_random.NextDouble())));
        var b = new Frames(Safe);
        b.Down(0, p).Idle(_random.Next(6)).Up(0);
        return new Gesture("button", $"press on the button {path} at {Px(p)}", b.List);
    }

    private Gesture Back()
    {
        var b = new Frames(Safe);
        b.Back();
        return new Gesture("back", "the back key", b.List);
    }

    private Gesture TwoFingers(SceneView view)
    {
        var a = view.Props.Count > 0 && _random.Next(2) == 0 ? view.Props[_random.Next(view.Props.Count)].Point : AnyPoint();
        var c = view.Props.Count > 1 && _random.Next(2) == 0 ? view.Props[_random.Next(view.Props.Count)].Point : AnyPoint();
        var aTo = AnyPoint();
        var cTo = AnyPoint();
        var b = new Frames(Safe);
        b.Down(0, a).Idle(_random.Next(3)).Down(1, c);
        var steps = 4 + _random.Next(20);
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            b.Move(0, Round(Vector2.Lerp(a, aTo, t)));
            b.Move(1, Round(Vector2.Lerp(c, cTo, t)));
        }
        var firstUp = _random.Next(2);
        b.Up(firstUp).Idle(_random.Next(4)).Up(1 - firstUp);
        return new Gesture("two-fingers",
            $"two overlapping presses: {Px(a)} to {Px(aTo)} and {Px(c)} to {Px(cTo)}, finger {firstUp} lifted first", b.List);
    }

    // ---- machines ----

    /// <summary>
    /// A child using a machine as it is meant: a prop carried onto a place that takes it (a fruit into the
    /// juicer, a glass under its tap, a tool onto a bed, wood onto the fire), or held over what it works on
    /// for a while (the jug over a cup, a glass at a mouth, the can over a bed, the lighter at the fire).
    /// Null when nothing of the kind is on the screen.
    /// </summary>
    private Gesture? MachineUsed()
    {
        var camera = _world.Graphics.MainCamera;
        if (camera == null) return null;
        var uses = new List<(string What, Vector3 From, Vector3 To, float Hold)>();
        var holds = new List<(Interactable Prop, Vector3 To)>();
        foreach (var obj in _world.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.AllComponents)
                switch (c)
                {
                    case Interactable { isAllowToDrag: true } prop:
                        foreach (var area in prop.arrayOfAreasToCollideWith)
                            if (area is { IsActiveAndEnabled: true } && area.SceneObject.GetComponent<PlacingObjectData>() is { } pod)
                                uses.Add(($"{obj.Path} onto {area.SceneObject.Path}", prop.Transform.Position,
                                    pod.arrayOfPoints.Length > 0 ? pod.arrayOfPoints[0].Position : area.Bounds.Center, 0f));
                        break;
                    case JucierMachine juicer when juicer.myChild is { ChildCount: > 0 } spot:
                        foreach (var cup in _world.AllObjects().Select(o => o.GetComponent<FillingGlass>()).OfType<FillingGlass>())
                            holds.Add((spot.GetChild(0).SceneObject.GetComponent<Interactable>()!, cup.Transform.Position + new Vector3(-0.2f, 0.6f, 0)));
                        break;
                    case DrinkingJuice mouth:
                        foreach (var rim in _world.FindAllByTag(DrinkingJuice.DrinkTag))
                            if (rim.Transform.Parent?.SceneObject.GetComponent<Interactable>() is { } glass)
                                holds.Add((glass, mouth.Transform.Position - (rim.Transform.Position - glass.Transform.Position)));
                        break;
                    case MudDigging bed:
                        foreach (var can in _world.AllObjects().Select(o => o.GetComponent<WaterCan>()).OfType<WaterCan>())
                            holds.Add((can.GetComponent<Interactable>()!, bed.Transform.Position + new Vector3(0.63f, 0.14f, 0)));
                        break;
                    case ForFireArea fire when _world.FindByTag(ForFireArea.LighterTag)?.GetComponent<Interactable>() is { } lighter:
                        holds.Add((lighter, fire.Transform.Position + new Vector3(0.3f, 0.4f, 0)));
                        break;
                }
        }
        foreach (var (prop, to) in holds)
            if (prop is { isAllowToDrag: true, IsActiveAndEnabled: true })
                uses.Add(($"{prop.SceneObject.Path} held over {Describe(to)}", prop.Transform.Position, to,
                    0.5f + 3f * (float)_random.NextDouble()));

        var onScreen = uses.Where(u => OnScreen(camera, u.From) && OnScreen(camera, u.To)).ToList();
        if (onScreen.Count == 0) return null;
        var (what, from, dest, hold) = onScreen[_random.Next(onScreen.Count)];
        // Pressed a little above the prop's feet, where its picture is.
        var grab = new Vector3(0, 0.25f, 0);
        var a = ScreenOf(camera, from + grab);
        var b2 = ScreenOf(camera, dest + grab);
        var frames = new Frames(Safe);
        frames.Down(0, a);
        var steps = Math.Max(1, FramesFor(0.2f + 0.6f * (float)_random.NextDouble()));
        for (var i = 1; i <= steps; i++) frames.Move(0, Round(Vector2.Lerp(a, b2, (float)i / steps)));
        frames.Idle(FramesFor(hold)).Up(0);
        return new Gesture("machine", $"machine use: {what} from {Px(a)} to {Px(b2)}" +
                                      (hold > 0 ? $", held there {Secs(hold)}" : ""), frames.List);
    }

    private static string Describe(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0})");

    private bool OnScreen(Camera camera, Vector3 p)
    {
        var s = ScreenOf(camera, p);
        return s.X >= 0 && s.Y >= 0 && s.X < W && s.Y < H;
    }

    private static Vector2 ScreenOf(Camera camera, Vector3 p)
    {
        var s = camera.WorldToScreenPoint(p with { Z = 0 });
        return Round(new Vector2(s.X, s.Y));
    }

    // ---- points ----

    /// <summary>
    /// A press never lands on the exit question's "Yes": quitting is the game's right answer, and then
    /// there is nothing left to play. It lands just below the button instead.
    /// </summary>
    private Vector2 Safe(Vector2 p)
    {
        if (_world.Ui.ButtonAt(p) is not { } button || !SceneView.Quits(button)) return p;
        var r = button.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        return Round(new Vector2(p.X, r.Y > 12 ? r.Y - 10 : r.Y + r.Height + 10));
    }

    private Vector2 AnyPoint() => new(_random.Next(W), _random.Next(H));

    private Vector2 Outside()
    {
        var margin = 10 + _random.Next(200);
        return _random.Next(4) switch
        {
            0 => new Vector2(-margin, _random.Next(H)),
            1 => new Vector2(W + margin, _random.Next(H)),
            2 => new Vector2(_random.Next(W), -margin),
            _ => new Vector2(_random.Next(W), H + margin),
        };
    }

    private Vector2 Jitter(Vector2 p, int pixels) =>
        Clamp(p + new Vector2(_random.Next(-pixels, pixels + 1), _random.Next(-pixels, pixels + 1)));

    private Vector2 Clamp(Vector2 p) => Round(new Vector2(Math.Clamp(p.X, 0, W - 1), Math.Clamp(p.Y, 0, H - 1)));

    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    private int FramesFor(float seconds) => Math.Max(0, (int)MathF.Round(seconds / Dt));

    private string Px(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"px:{p.X:0},{H - p.Y:0}");

    private static string Secs(float s) => string.Create(CultureInfo.InvariantCulture, $"{s:0.00} s");

    /// <summary>Builds the frame list; one event a frame, a release where the finger last was.</summary>
    private sealed class Frames(Func<Vector2, Vector2> safe)
    {
        private readonly Vector2[] _at = new Vector2[2];
        public readonly List<MonkeyFrame> List = new();

        public Frames Down(int finger, Vector2 p)
        {
            p = safe(p);
            _at[finger] = p;
            List.Add(new MonkeyFrame(new FingerEvent(finger, FingerAction.Down, p)));
            return this;
        }

        public Frames Move(int finger, Vector2 p)
        {
            _at[finger] = p;
            List.Add(new MonkeyFrame(new FingerEvent(finger, FingerAction.Move, p)));
            return this;
        }

        public Frames Up(int finger)
        {
            List.Add(new MonkeyFrame(new FingerEvent(finger, FingerAction.Up, _at[finger])));
            return this;
        }

        public Frames Idle(int frames)
        {
            for (var i = 0; i < frames; i++) List.Add(MonkeyFrame.Idle);
            return this;
        }

        public Frames Back()
        {
            List.Add(new MonkeyFrame(null, Back: true));
            return this;
        }
    }
}

/// <summary>What the monkey can see and reach on the screen right now, in screen pixels.</summary>
internal sealed class SceneView
{
    // The exit questions' "Yes" ends the game, as it should; there is nothing to play after it.
    private static readonly string[] QuitMethods = [".YesButton", ".YesBtnPress"];

    public static bool Quits(Button button)
    {
        foreach (var name in button.OnClick.Names)
            foreach (var quit in QuitMethods)
                if (name.EndsWith(quit, StringComparison.Ordinal)) return true;
        return false;
    }

    public readonly List<(string Path, Vector2 Point)> Props = new();
    public readonly List<(string Path, Vector2 Point)> Touchables = new();
    public readonly List<Vector2> Drops = new();
    public readonly List<(string Path, RectF Rect)> Buttons = new();
    public readonly List<(string Path, Vector2 Point)> Characters = new();
    public readonly List<(string Path, Vector2 Point)> Clothes = new();
    /// <summary>Where characters go: the panel's free and taken points, seats, hands, other characters.</summary>
    public readonly List<Vector2> StandingPoints = new(), Seats = new(), Hands = new(), Bodies = new();
    /// <summary>The character panel's button while it can be pressed.</summary>
    public (string Path, RectF Rect)? PanelButton;

    /// <summary>The mini-games' own drags: a picture piece, a card a line starts from.</summary>
    private static bool MiniGameDraggable(SceneObject obj) =>
        obj.GetComponent<PicturePuzzlesDrag>() != null || obj.GetComponent<Matches>() != null;

    public static SceneView Look(World world)
    {
        var view = new SceneView();
        var camera = world.Graphics.MainCamera;
        var w = world.Screen.Width;
        var h = world.Screen.Height;
        bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < w && p.Y < h;
        Vector2 ToScreen(Vector3 p)
        {
            var s = camera!.WorldToScreenPoint(p with { Z = 0 });
            return new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
        }

        foreach (var obj in world.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            if (obj.GetComponent<Button>() is { IsInteractable: true } button && !Quits(button) &&
                obj.GetComponent<UiRect>() is { } rect)
            {
                var r = rect.ScreenRect;
                if (r.Width > 0 && r.Height > 0 && OnScreen(r.Center))
                {
                    view.Buttons.Add((obj.Path, r));
                    if (CharacterBarController.instance?.characterPanelTransform == obj.Transform) view.PanelButton = (obj.Path, r);
                }
            }
            if (camera == null) continue;
            foreach (var c in obj.AllComponents)
            {
                if (c is not Collider2D { IsActiveAndEnabled: true } collider) continue;
                var p = ToScreen(collider.Bounds.Center);
                if (!OnScreen(p)) break;
                view.Touchables.Add((obj.Path, p));
                if (obj.GetComponent<Interactable>() is { isAllowToDrag: true } || MiniGameDraggable(obj) ||
                    obj.GetComponent<HingeMachinesObjects>() != null)
                    view.Props.Add((obj.Path, p));
                if (obj.GetComponent<CharacterManager>() is { } character)
                {
                    if (character.isAllowToDrag) view.Characters.Add((obj.Path, p));
                    if (!character.isInCharacterBar) view.Bodies.Add(p);
                }
                if (obj.GetComponent<ClothAttacherObjects>() is { isAllowToDrag: true }) view.Clothes.Add((obj.Path, p));
                break;
            }
            if (obj.GetComponent<CharacterBarController>() is { isCharacterPanelOpen: true } bar)
                foreach (var point in bar.arrayOfStandingPoints) Add(view.StandingPoints, ToScreen(point.Position));
            // A door answers a touch on its picture, which has no collider of its own.
            if (camera != null && obj.GetComponent<DoorScripts>() is { } door &&
                (door.IsOpen ? door.openDoor : door.closeDoor)?.GetComponent<SpriteRenderer>() is { } doorPicture)
                AddNamed(view.Touchables, (obj.Path, ToScreen(doorPicture.Bounds.Center)));
            if (obj.GetComponent<PlacingObjectData>() is { } area)
            {
                var list = area.UseAnimattorOfParent ? view.Hands : area.clipToPlay != null ? view.Seats : null;
                if (list != null)
                    foreach (var point in area.arrayOfPoints)
                        if (point != null && !point.SceneObject.IsDestroyed) Add(list, ToScreen(point.Position));
                foreach (var point in area.arrayOfPoints)
                    if (point != null && !point.SceneObject.IsDestroyed) Add(view.Drops, ToScreen(point.Position));
                if (area.arrayOfPoints.Length == 0 && obj.GetComponent<Collider2D>() is { } areaCollider)
                    Add(view.Drops, ToScreen(areaCollider.Bounds.Center));
            }
            // The mini-games' targets: the picture shadows, and the cards a line may end on.
            if (obj.GetComponent<PicturePuzzles>() is { } puzzle)
                foreach (var shadow in puzzle.puzzleShadow) Add(view.Drops, ToScreen(shadow.Transform.Position));
            if (camera != null && obj.GetComponent<Matches>() != null) Add(view.Drops, ToScreen(obj.Transform.Position));
        }
        return view;

        void Add(List<Vector2> list, Vector2 p)
        {
            if (OnScreen(p)) list.Add(p);
        }

        void AddNamed(List<(string, Vector2)> list, (string Path, Vector2 Point) entry)
        {
            if (OnScreen(entry.Point)) list.Add(entry);
        }
    }
}
