using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Builders for the things that answer a tap or react to what is put on them, shared by the hubs:
/// switches, the telephone, seats and beds, books, disco lights and instruments.
/// </summary>
public static class ReactivePieces
{
    /// <summary>
    /// A switch on <paramref name="o"/> tapped inside a box of <paramref name="size"/> whose bottom is at the
    /// object's feet: each tap flips <paramref name="flips"/>; the sound is a loop while on, or a one-shot.
    /// </summary>
    public static SwitcherObject Switch(SceneObject o, Vector2 size, AudioClip sound, bool loop, params SceneObject[] flips)
    {
        SceneKit.Box(o, size, new Vector2(0, size.Y / 2f), trigger: true);
        var sw = o.AddComponent<SwitcherObject>();
        sw.arrayOfToTurnOn = flips;
        sw.isParticleLoopBased = loop;
        sw.tappingSound = sound;
        return sw;
    }

    extension(SceneBuilder b)
    {
        /// <summary>Two pictures in one place, the second hidden: a switch flips them both.</summary>
        public SceneObject[] OffAndOn(SceneObject parent, string off, string on, int order)
        {
            var offPic = b.Picture("Off", parent, off, Vector2.Zero, order);
            var onPic = b.Picture("On", parent, on, Vector2.Zero, order);
            onPic.SetActive(false);
            return [offPic, onPic];
        }
    }

    /// <summary>
    /// A chair or bed for one, given its seat area: its collider is off while someone sits or lies on it.
    /// </summary>
    public static void TakesOne(PlacingObjectData seat, bool bed)
    {
        var point = seat.arrayOfPoints[0];
        if (bed) seat.SceneObject.AddComponent<HandlingBedIssue>().myChild = point;
        else seat.SceneObject.AddComponent<HandlingSittingIssue>().myChild = point;
    }

    /// <summary>Marks the places where a book lies open.</summary>
    public static void Table(PlacingObjectData area)
    {
        if (area.arrayOfPoints.Length == 0) area.SceneObject.Tag = BooksSet.TableTag;
        foreach (var p in area.arrayOfPoints) p.SceneObject.Tag = BooksSet.TableTag;
    }

    extension(SceneBuilder b)
    {
        /// <summary>A book that opens on tables.</summary>
        public Interactable Book(Interactable prop)
        {
            var book = prop.SceneObject.AddComponent<BooksSet>();
            book.bookOpen = b.Art("classroom/book-open");
            book.bookClose = b.Art("classroom/book-closed");
            return prop;
        }
    }


    /// <summary>The handset jumps on its cradle while the telephone rings.</summary>
    private static AnimationClip Ringing() => new AnimationClip("TelephoneRinging", loop: true)
        .KeyPosition("Handset", (0f, new Vector3(0, 0.5f, 0)), (0.08f, new Vector3(0, 0.62f, 0)),
            (0.16f, new Vector3(0, 0.5f, 0)), (0.24f, new Vector3(0, 0.6f, 0)), (0.32f, new Vector3(0, 0.5f, 0)),
            (0.6f, new Vector3(0, 0.5f, 0)))
        .KeyRotationZ("Handset", (0f, 0f), (0.08f, 7f), (0.16f, -6f), (0.24f, 5f), (0.32f, 0f), (0.6f, 0f));

    private static AnimationClip Resting() => new AnimationClip("TelephoneResting")
        .KeyPosition("Handset", (0f, new Vector3(0, 0.5f, 0)))
        .KeyRotationZ("Handset", (0f, 0f));

    extension(SceneBuilder b)
    {
        /// <summary>
        /// The telephone standing <paramref name="at"/> a point: a tap makes it ring, little
        /// bells float up, and two seconds after the last tap it falls quiet.
        /// </summary>
        public SceneObject Telephone(SceneObject? parent, Vector2 at, int order)
        {
            var phone = b.Obj(StateChangerObject.TelephoneName, parent, at);
            b.Picture("Base", phone, "reception/telephone-base", Vector2.Zero, order);
            b.Picture("Handset", phone, "reception/telephone-handset", new Vector2(0, 0.5f), order + 1);
            SceneKit.Box(phone, new Vector2(1.4f, 1.0f), new Vector2(0, 0.45f), trigger: true);
            var animator = phone.AddComponent<Animator>();
            var ringing = b.Clip(Ringing);
            var resting = b.Clip(Resting);
            animator.Clips.Add(resting);
            animator.Clips.Add(ringing);
            var ring = GameClips.Get("TelephoneRing");

            var source = ReactiveSounds.AddOwnSource(phone);
            source.Volume = 0.6f;

            var bells = b.Obj("Bells", phone, new Vector2(0, 0.9f)).AddComponent<ParticleEffect>();
            bells.Sprite = b.Art("reception/ring-wave");
            bells.PlayOnStart = false;
            bells.Loop = false;
            bells.Duration = TelephoneHendling.CallSeconds;
            bells.Rate = 5f;
            bells.Lifetime = 0.9f;
            bells.Speed = 1.2f;
            bells.SpreadAngle = 90f;
            bells.StartSize = 0.35f;
            bells.SortingOrder = order + 2;

            var changer = phone.AddComponent<StateChangerObject>();
            changer.isSpriteBased = false;
            changer.arrayOfAnimatioinClips = [ringing, resting];
            changer.tappingSound = ring;
            // The ring is the telephone's own loop, not a one-shot over it.
            changer.isLopping = true;
            var sw = phone.AddComponent<SwitcherObject>();
            sw.isParticleSystemBased = true;
            sw.isParticleLoopBased = false;
            sw.arrayOfParticleSystems = [bells];
            sw.tappingSound = ring;
            sw.audioSourceObject = source;
            phone.AddComponent<TelephoneHendling>();
            return phone;
        }
    }

    /// <summary>The colours the disco lights jump between.</summary>
    public static readonly Color[] DiscoColours =
    [
        Color.FromHex("#F26B5B"), Color.FromHex("#FFA94D"), Color.FromHex("#FFD43B"), Color.FromHex("#51CF66"),
        Color.FromHex("#38D9A9"), Color.FromHex("#4DABF7"), Color.FromHex("#9775FA"), Color.FromHex("#F783AC"),
    ];

    extension(SceneBuilder b)
    {
        /// <summary>
        /// A mirror ball hanging <paramref name="at"/> a point with beams that, switched on from the console
        /// standing <paramref name="switchAt"/> on the floor, shine in colours changing to the music. The beams
        /// shine over everything at <paramref name="order"/>; the console stands among the furniture at
        /// <paramref name="consoleOrder"/>, behind what is put down on the floor in front of it.
        /// </summary>
        public SwitcherObject DiscoLights(Vector2 at, int order, Vector2 switchAt, int consoleOrder)
        {
            var root = b.Obj("DiscoLights");
            var ball = b.Picture("DiscoBall", root, "playground/disco-light", at, order + 1);
            // The ball itself only twinkles when tapped; the console on the floor switches the lights.
            TapWiggle.On(ball, "TapA5");
            float[] angles = [-28f, -9f, 9f, 28f];
            var flips = new List<SceneObject>();
            for (var i = 0; i < angles.Length; i++)
            {
                var beam = b.Picture($"Beam{i}", ball, "playground/disco-beam", new Vector2(0, -0.5f), order);
                beam.Transform.LocalRotation = MathUtil.FromEulerZ(angles[i]);
                beam.AddComponent<DacingLights>().ColorToChange = DiscoColours;
                beam.SetActive(false);
                flips.Add(beam);
            }
            var console = b.Obj("DiscoSwitch", root, switchAt);
            b.Picture("Console", console, "playground/disco-console", Vector2.Zero, consoleOrder);
            var lit = b.Picture("Lit", console, "playground/disco-console-lit", Vector2.Zero, consoleOrder + 1);
            lit.SetActive(false);
            flips.Add(lit);
            return Switch(console, new Vector2(1.2f, 1.1f), GameClips.Get("DiscoLoop"), loop: true, [.. flips]);
        }

        /// <summary>
        /// Makes a prop an instrument: its loop runs silently from the start and sounds while someone stands at
        /// its playing spot, <paramref name="standX"/> to its right, taking the playing pose <paramref name="pose"/>.
        /// </summary>
        public Interactable Instrument(Interactable prop, string loop, string pose, float standX)
        {
            var o = prop.SceneObject;
            var source = o.AddComponent<AudioSource>();
            source.Clip = GameClips.Get(loop);
            source.Loop = true;
            source.PlayOnStart = true;
            source.Volume = 0f;
            var area = o.AddComponent<PlacingObjectData>();
            area.objectForReference_SP = o.GetComponent<SpriteRenderer>();
            area.clipToPlay = new AnimationClip(pose);
            // A character is seated through a point, which is what plays the pose; the point is also what the
            // sound watches, so the instrument's own parts never count as someone on it.
            var point = b.Obj("Point", prop.SceneObject, new Vector2(standX / prop.Transform.LossyScale.X, 0));
            area.arrayOfPoints = [point.Transform];
            point.AddComponent<HandlingSoundsOfInstruments>().myAudio = source;
            return prop;
        }
    }

    /// <summary>How high in the doorway the way-in button stands: low, so the top of the open door still shuts it.</summary>
    public const float WayInHeight = 1.1f;

    /// <summary>
    /// A little surprise for a tapped thing: each part (a path below the tapped object) turns by its degrees
    /// (negative is clockwise) over <paramref name="seconds"/>, slowing as it ends. Whole turns end where they began.
    /// </summary>
    public static AnimationClip Turning(string name, float seconds, params (string part, float degrees)[] parts)
    {
        var clip = new AnimationClip(name);
        foreach (var (part, degrees) in parts)
            clip.KeyRotationZ(part, (0f, 0f), (seconds * 0.45f, degrees * 0.7f), (seconds, degrees));
        return clip;
    }

    extension(SceneBuilder b)
    {
        /// <summary>A sun in the sky <paramref name="at"/> a point whose rays turn round behind its face when tapped.</summary>
        public SceneObject Sun(SceneObject? parent, string face, string rays, Vector2 at, int order)
        {
            var sun = b.Picture("Sun", parent, face, at, order + 1);
            b.Picture("Rays", sun, rays, Vector2.Zero, order);
            // The rays answer too, not only the face.
            TouchBoxes.FitBox(sun, b.Art(rays).Size * 0.8f);
            TapWiggle.On(sun, "Twinkle").WithSurprise(Turning("Shine", 1f, ("Rays", -180f)));
            return sun;
        }

        /// <summary>A clock on the wall <paramref name="at"/> a point whose hands whirr round twice when tapped.</summary>
        public SceneObject WallClock(SceneObject? parent, string face, string hands, Vector2 at, int order)
        {
            var clock = b.Picture("Clock", parent, face, at, order);
            b.Picture("Hands", clock, hands, Vector2.Zero, order + 1);
            TapWiggle.On(clock, "ClockWhirr").WithSurprise(Turning("Spin", 1.2f, ("Hands", -720f)));
            return clock;
        }

        /// <summary>
        /// A kite riding the wind <paramref name="at"/> a point on a string tied at <paramref name="knot"/>: it
        /// rises, falls and rocks all the while, and
        /// flutters at a tap.
        /// </summary>
        public SceneObject Kite(string name, SceneObject parent, Vector2 knot, Vector2 at, int order)
        {
            var tied = b.Obj(name + "Knot", parent, knot);
            var flight = b.Obj(name, parent, at);
            flight.AddComponent<WindBob>();
            var kite = b.Picture("Kite", flight, "outdoor/kite", Vector2.Zero, order);
            SceneKit.Box(kite, new Vector2(1.3f, 1.7f), new Vector2(0, 0.11f));
            TapWiggle.On(kite, "ClothRustle");
            var tie = b.Obj("Tie", kite);

            var thread = b.Obj(name + "String", parent);
            var line = thread.AddComponent<LineRenderer>();
            line.SortingOrder = order + 1;
            line.StartColor = line.EndColor = Color.FromHex("#3B2A20");
            line.StartWidth = line.EndWidth = 0.03f;
            var draw = thread.AddComponent<LineDraw>();
            draw.line = line;
            draw.StartingPoint = tied.Transform;
            draw.EndingPoint = tie.Transform;
            return flight;
        }

        /// <summary>
        /// A door standing <paramref name="at"/> a point that opens and shuts on a touch; while
        /// it is open, a way-in button on <paramref name="canvas"/>, standing in the doorway wherever the view is
        /// panned, leads on to <paramref name="nextScene"/>.
        /// </summary>
        public DoorScripts Door(string name, Vector2 at, int order, string shutSprite, string openSprite,
            SceneObject canvas, string nextScene)
        {
            var root = b.Obj(name, null, at);
            var door = root.AddComponent<DoorScripts>();
            door.closeDoor = b.Picture("Shut", root, shutSprite, Vector2.Zero, order);
            door.openDoor = b.Picture("Open", root, openSprite, Vector2.Zero, order);
            door.openDoor.SetActive(false);
            door.nextButton = UiKit.Button("WayInButton", canvas, b.Art("common/ui/btn-way-in"), Anchor.BottomLeft, Vector2.Zero, 160f);
            var pin = door.nextButton.SceneObject.AddComponent<PinnedToWorld>();
            pin.target = root.Transform;
            pin.offset = new Vector3(0f, WayInHeight, 0f);
            door.nextButton.SceneObject.SetActive(false);
            door.nextSceneName = nextScene;
            door.openingSound = GameClips.Get("DoorOpen");
            door.closingSound = GameClips.Get("DoorClose");
            return door;
        }

        /// <summary>
        /// A board at <paramref name="board"/>, a tap anywhere in <paramref name="size"/> changing its drawing, one
        /// chalk picture after another.
        /// </summary>
        public StateChangerObject DrawingBoard(SceneObject board, Vector2 size, int order, params string[] drawings)
        {
            var drawing = b.Obj("Drawing", board, new Vector2(0, 0.05f));
            drawing.AddComponent<SpriteRenderer>().SortingOrder = order;
            SceneKit.Box(drawing, size, trigger: true);
            var changer = drawing.AddComponent<StateChangerObject>();
            changer.isSpriteBased = true;
            changer.arrayOfSpritesToChangeWith = Array.ConvertAll(drawings, b.Art);
            changer.tappingSound = GameClips.Get("ChalkScribble");
            return changer;
        }

        /// <summary>
        /// A desk lamp standing <paramref name="at"/> a point: a foot and two arms that bend when the
        /// child drags its head about; the head keeps facing the point <paramref name="lookAt"/> away.
        /// </summary>
        public HingeMachinesObjects DeskLamp(string name, Vector2 at, int order, Vector2 lookAt)
        {
            const float arm = 1.05f;
            var root = b.Obj(name, null, at);
            // Foot and arms clink and give a little when tapped; the head is what bends the lamp.
            TapWiggle.On(b.Picture("Foot", root, "classroom/lamp-base", Vector2.Zero, order + 1), "MetalTing1", root.Transform);
            var lower = b.Obj("LowerArm", root, new Vector2(0, 0.14f));
            lower.Transform.LocalRotation = MathUtil.FromEulerZ(-20f);
            TapWiggle.On(b.Picture("Bar", lower, "classroom/lamp-arm", Vector2.Zero, order), "MetalTing1", root.Transform);
            var upper = b.Obj("UpperArm", lower, new Vector2(0, arm));
            upper.Transform.LocalRotation = MathUtil.FromEulerZ(-80f);
            TapWiggle.On(b.Picture("Bar", upper, "classroom/lamp-arm", Vector2.Zero, order), "MetalTing1", root.Transform);
            var tip = b.Obj("Tip", upper, new Vector2(0, arm));

            var target = b.Obj("LampTarget", root);
            target.Transform.Position = tip.Transform.Position;
            var chain = lower.AddComponent<IkChain>();
            chain.Bones.AddRange([lower.Transform, upper.Transform, tip.Transform]);
            chain.Target = target.Transform;

            var head = b.Picture("Head", tip, "classroom/lamp-shade", Vector2.Zero, order + 2);
            SceneKit.Box(head, new Vector2(1.0f, 0.9f), new Vector2(0.35f, 0), trigger: true);
            var focus = b.Obj("Focus", root, lookAt);
            // From the start the light falls where it is meant to.
            var d = focus.Transform.Position - head.Transform.Position;
            head.Transform.Rotation = MathUtil.FromEulerZ(MathF.Atan2(d.Y, d.X) * (180f / MathF.PI));
            var hinge = head.AddComponent<HingeMachinesObjects>();
            hinge.IK_CCD = target.Transform;
            hinge.focusPoint = focus.Transform;
            hinge.pressSound = GameClips.Get("MetalTing1");
            return hinge;
        }
    }
}
