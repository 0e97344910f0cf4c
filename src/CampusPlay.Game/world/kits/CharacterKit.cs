using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Builds the characters out of their parts (so clips can pose them), the character panel of a hub with
/// its button, and the seats that take characters.
/// </summary>
public static class CharacterKit
{
    public const float GrownUpScale = 1.15f;
    public const int FigureOrder = 10;
    /// <summary>The width of the body that takes the touch; a hand held out lies beyond it.</summary>
    public const float BodyWidth = 0.8f;
    public const int DressVariants = 4, ShoeVariants = 4;
    /// <summary>Canvas pixels per world unit on the reference canvas (1080 tall over the 10-unit view).</summary>
    private const float CanvasPerUnit = 108f;
    /// <summary>
    /// The panel button: as small as a finger's button may be, and low, so that what stands on the floor is
    /// drawn clear above it wherever the view is panned.
    /// </summary>
    private const float PanelButtonY = 68f, PanelButtonSize = 120f;

    /// <summary>
    /// What tells a character apart: the folder of its hair and clothes, its skin (head, arms, bare legs),
    /// its voice, how tall and how broad it is drawn, the pace of its breathing and moves, and whether its
    /// legs are in trousers of its own (drawn in its folder) or bare.
    /// </summary>
    private sealed record Look(string Art, string Skin, CharacterVoice Voice, float Scale, float Tempo,
        float Width = 1f, bool Trousers = false);

    private static Look LookOf(Who who) => who switch
    {
        Who.Mia => new("mia", "skin1", CharacterVoice.GirlA, 1f, 1.00f),
        Who.Zara => new("zara", "skin4", CharacterVoice.GirlB, 1f, 0.93f),
        Who.Leo => new("leo", "skin2", CharacterVoice.BoyA, 1f, 1.06f),
        Who.Sam => new("sam", "skin3", CharacterVoice.BoyB, 1f, 0.97f),
        Who.Kai => new("kai", "skin2", CharacterVoice.BoyC, 0.94f, 1.08f, Width: 0.94f),
        Who.Ruby => new("ruby", "skin3", CharacterVoice.GirlC, 1.03f, 0.95f, Width: 1.1f),
        Who.Omar => new("omar", "skin4", CharacterVoice.BoyD, 1f, 1.02f),
        Who.Teacher => new("teacher", "skin3", CharacterVoice.Teacher, GrownUpScale, 0.9f),
        Who.Cook => new("cook", "skin1", CharacterVoice.Cook, GrownUpScale, 0.86f, Trousers: true),
        Who.Nurse => new("nurse", "skin4", CharacterVoice.Nurse, 1.12f, 0.92f, Trousers: true),
        Who.Coach => new("coach", "skin2", CharacterVoice.Coach, 1.22f, 1.04f, Width: 1.08f, Trousers: true),
        _ => new("gardener", "skin1", CharacterVoice.Gardener, 1.1f, 0.84f, Width: 1.16f, Trousers: true),
    };

    // Relative draw orders of the parts, back to front.
    private const int LegOrder = 0, ShoeOrder = 1, BodyOrder = 2, HeadOrder = 3, FaceOrder = 4, LidOrder = 5,
        HairOrder = 6, ArmOrder = 7, HandOrder = 8;

    extension(SceneBuilder b)
    {
        private SpriteRenderer Part(string name, Transform parent, string sprite, int order, Vector3? at = null)
        {
            var o = new SceneObject(b.World, name, parent);
            o.Transform.LocalPosition = at ?? Vector3.Zero;
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = b.Art(sprite);
            r.SortingOrder = FigureOrder + order;
            return r;
        }

        private Transform Joint(string name, Transform parent, Vector3 at)
        {
            var o = new SceneObject(b.World, name, parent);
            o.Transform.LocalPosition = at;
            return o.Transform;
        }

        /// <summary>
        /// A character standing at <paramref name="position"/> (local to <paramref name="parent"/>), wearing
        /// dress and shoes of the given variants; it may be put on <paramref name="seats"/>.
        /// </summary>
        public CharacterManager Character(Who who, Transform? parent, Vector3 position, Collider2D[] seats,
            int dress = 0, int shoes = 0)
        {
            var look = LookOf(who);
            var art = $"common/characters/{look.Art}";
            var skin = $"common/characters/{look.Skin}";
            var root = new SceneObject(b.World, who.ToString(), parent) { Tag = Names.CharacterTag };
            root.Transform.LocalPosition = position;

            var rig = b.Joint("Rig", root.Transform, Vector3.Zero);
            rig.LocalScale = new Vector3(look.Scale, look.Scale, 1f);
            var hips = b.Joint("Hips", rig, new Vector3(0, CharacterClips.HipHeight, 0));

            // Legs: the thigh is drawn from the hip; the knee carries the shin and the shoes, so a seated pose
            // can shorten the thigh without squashing the rest of the leg.
            var shoesLeft = new SceneObject[ShoeVariants];
            var legs = look.Trousers ? art : skin;
            foreach (var (side, x, knee) in new[] { ("L", -1f, CharacterClips.KneeL), ("R", 1f, CharacterClips.KneeR) })
            {
                b.Part("Thigh" + side, hips, $"{legs}/thigh", LegOrder, new Vector3(0.14f * x, 0, 0));
                var k = b.Joint("Knee" + side, hips, knee);
                b.Part("Shin", k, $"{legs}/shin", LegOrder);
                for (var i = 0; i < ShoeVariants; i++)
                {
                    var shoe = b.Part(side == "L" ? $"Shoes{i}" : $"ShoeR{i}", k, $"common/characters/shoe-{i}", ShoeOrder,
                        new Vector3(0.05f * x, -0.49f, 0));
                    shoe.FlipX = side == "L";
                    shoe.SceneObject.SetActive(i == shoes);
                    if (side == "L") shoesLeft[i] = shoe.SceneObject;
                    else shoesLeft[i].AddComponent<PairedPart>().partner = shoe.SceneObject;
                }
            }

            var torso = b.Joint("Torso", hips, Vector3.Zero);
            var dresses = new SceneObject[DressVariants];
            for (var i = 0; i < DressVariants; i++)
            {
                dresses[i] = b.Part($"Dress{i}", torso, $"{art}/dress-{i}", BodyOrder).SceneObject;
                dresses[i].Transform.LocalScale = new Vector3(look.Width, 1f, 1f);
                dresses[i].SetActive(i == dress);
            }

            var head = b.Joint("Head", hips, CharacterClips.HeadAt);
            b.Part("Skull", head, $"{skin}/head", HeadOrder);
            SceneObject Face(string name, string sprite, bool on)
            {
                var f = b.Part(name, head, $"common/characters/face-{sprite}", FaceOrder).SceneObject;
                f.SetActive(on);
                return f;
            }
            var smile = Face("Smile", "smile", false);
            var sad = Face("Sad", "sad", false);
            var surprise = Face("Surprize", "surprise", false);
            var normal = Face("Normal", "normal", true);
            b.Part("Eyelids", head, $"{skin}/eyelids", LidOrder).SceneObject.SetActive(false);
            b.Part("Hair", head, $"{art}/hair", HairOrder);

            var animator = root.AddComponent<Animator>();
            var clips = b.PosesAt(look.Scale);
            animator.Clips.AddRange(clips);
            animator.Speed = look.Tempo;
            // Before the arms' chains, so that they bend the swung figure.
            var sway = root.AddComponent<CarrySway>();
            sway.body = rig;
            sway.kneeL = hips.Find("KneeL");
            sway.kneeR = hips.Find("KneeR");

            var hands = new Transform?[2];
            foreach (var (side, shoulder, hang) in new[]
                     {
                         ("L", CharacterClips.ShoulderL, CharacterClips.HangL),
                         ("R", CharacterClips.ShoulderR, CharacterClips.HangR),
                     })
            {
                var arm = b.Joint("Arm" + side, hips, shoulder with { X = shoulder.X * look.Width });
                b.Part("UpperArm", arm, $"{skin}/upper-arm", ArmOrder);
                var elbow = b.Joint("Elbow" + side, arm, new Vector3(0, -0.34f, 0));
                b.Part("Forearm", elbow, $"{skin}/forearm", ArmOrder);
                var hand = b.Joint("Hand" + side, elbow, new Vector3(0, -0.30f, 0));
                var palm = b.Part("Palm", hand, $"{skin}/hand", HandOrder);
                var target = b.Joint("HandTarget" + side, hips, hang);
                var chain = arm.SceneObject.AddComponent<IkChain>();
                chain.Bones.AddRange([arm, elbow, hand]);
                chain.Target = target;

                var left = side == "L";
                var holder = new SceneObject(b.World, left ? CharacterManager.LeftHandName : CharacterManager.RightHandName, hand);
                holder.AddComponent<UprightHold>();
                // Reaching down past the palm: a tall thing (a seed bag) held by its middle over the hand has its
                // feet, where a drop is looked for, well below it.
                var area = b.Area(holder, new Surface(0.7f, [new Vector2(0, 0.02f)], 1.3f, -0.2f), palm);
                area.UseAnimattorOfParent = true;
                area.MyParent = animator;
                area.clipToPlay = animator.FindClip(left ? CharacterClips.HoldLeft : CharacterClips.HoldRight);
                // No sound of its own: what is laid in a hand sounds like itself, a cake soft, a cup a clink.
                hands[left ? 0 : 1] = holder.Transform;
                // The hand answers a tap whether or not it is taking things (it is not while its owner sits).
                holder.AddComponent<HandTap>().palm = palm.Transform;
                SceneKit.Box(palm.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0, -0.05f), trigger: true);
                palm.SceneObject.AddComponent<HandTap>().palm = palm.Transform;
            }

            // The body takes the touch; hands held out to the side stay clear of it, so a thing drawn in a hand
            // can take its own touch.
            SceneKit.Box(root, new Vector2(BodyWidth * look.Scale * look.Width, 2.45f * look.Scale), new Vector2(0, 1.22f * look.Scale));
            var c = root.AddComponent<CharacterManager>();
            c.CharacterVoices = GameClips.VoicesOf(look.Voice);
            c.arrayOfDress = dresses;
            c.arrayOfShoes = shoesLeft;
            c.Smile = smile;
            c.Sad = sad;
            c.Surprize = surprise;
            c.Normal = normal;
            c.arrayOfHands = hands;
            c.arrayOfAreasToCollideWith = seats;
            root.AddComponent<FaceMood>().character = c;
            foreach (var tap in root.GetComponentsInChildren<HandTap>(true)) tap.character = c;
            return c;
        }
    }

    // ---- the panel ----

    public const int SparePanelPoints = 2;
    public const float PanelFeetY = -1.2f;
    /// <summary>How big the characters stand in the open panel (the grown-ups still fit under its top rail).</summary>
    public const float PanelScale = 0.8f;
    /// <summary>The page arrows stand at the strip's ends, halfway up between its rails.</summary>
    private const float PageArrowY = 0.05f;

    extension(SceneBuilder b)
    {
        /// <summary>
        /// The character panel of a hub below its background, holding <paramref name="who"/> on its standing
        /// points, with its button at the bottom centre of the hub's canvas.
        /// </summary>
        public CharacterBarController Panel(FrameKit.HubFrame frame, Collider2D[] seats, params Who[] who) =>
            b.Panel(frame.Parts.Camera.Transform, frame.Canvas, seats, who);

        /// <summary>The panel under <paramref name="camera"/>, its button on <paramref name="canvas"/>.</summary>
        public CharacterBarController Panel(Transform camera, SceneObject canvas, Collider2D[] seats, params Who[] who)
        {
            var panelObj = new SceneObject(b.World, "CharacterPanel", camera);
            var strip = panelObj.AddComponent<SpriteRenderer>();
            strip.Sprite = b.Art("common/characters/panel");
            strip.SortingOrder = 0;
            panelObj.Transform.LocalPosition = new Vector3(0, -SceneKit.ViewHalfHeight - strip.Sprite.Size.Y / 2f, 10f);
            // Free points after the characters, so those standing in the room have somewhere to go too. None
            // before them: a character taken out leaves the first free point, so the gap that follows the finger
            // opens where it stood and no neighbour steps aside. The panel lays them out, on pages when they
            // do not all fit across the view.
            var points = new Transform[who.Length + SparePanelPoints];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = b.Obj("Point", panelObj, new Vector2(0, PanelFeetY)).Transform;
                if (i < who.Length) b.Character(who[i], points[i], Vector3.Zero, seats);
            }
            var bar = panelObj.AddComponent<CharacterBarController>();
            bar.isScrollingOff = true;
            bar.CharacterScalingUpFactor = PanelScale;
            bar.arrayOfStandingPoints = points;
            bar.previousPageArrow = b.PageArrow("PagePrevious", panelObj, bar, "left", -1);
            bar.nextPageArrow = b.PageArrow("PageNext", panelObj, bar, "right", 1);
            var height = strip.Sprite.Size.Y;
            var button = UiKit.Button("CharacterPanelButton", canvas, b.Art("common/ui/char-panel-button"), Anchor.Bottom,
                new Vector2(0, PanelButtonY), PanelButtonSize);
            button.SceneObject.AddComponent<CharacterBarButton>();
            bar.characterPanelTransform = button.Transform;
            bar.ButtonYPositionWithHiddenPanel = PanelButtonY;
            bar.ButtonYPositionWithShowingPanel = PanelButtonY + height * CanvasPerUnit;
            b.Obj("HandShare").AddComponent<HandsTakeSmallThings>();
            return bar;
        }

        private Transform PageArrow(string name, SceneObject panel, CharacterBarController bar, string art, int direction)
        {
            var arrow = b.Picture(name, panel, $"common/characters/panel-arrow-{art}", new Vector2(0, PageArrowY), 2);
            SceneKit.Box(arrow, new Vector2(1.1f, 1.1f), trigger: true);
            var turn = arrow.AddComponent<PanelPageArrow>();
            turn.panel = bar;
            turn.direction = direction;
            return arrow.Transform;
        }
    }

    // ---- seats ----

    /// <summary>How far below and above its top a seat takes a character dropped on it.</summary>
    public const float SeatReachBelow = 0.8f, SeatReachAbove = 0.9f;

    extension(SceneBuilder b)
    {
        /// <summary>
        /// A seat on <paramref name="furniture"/>: an area covering it whose points (x offsets, on the seat at
        /// <paramref name="seatTop"/> above the furniture's feet) take a character with <paramref name="clip"/>.
        /// What a character takes on it is drawn above the furniture's own picture.
        /// </summary>
        public PlacingObjectData Seat(SceneObject furniture, float seatTop, string clip, float width, float height,
            params float[] places)
        {
            var seat = b.Obj("Seat", furniture);
            var points = new Vector2[places.Length];
            for (var i = 0; i < places.Length; i++) points[i] = new Vector2(places[i], seatTop);
            // From near the floor to the top of the back: a character let go anywhere over the chair sits.
            var bottom = seatTop - SeatReachBelow;
            var area = b.Area(seat, new Surface(width, points, height - bottom, bottom + (height - bottom) / 2f),
                furniture.GetComponent<SpriteRenderer>());
            area.clipToPlay = b.PosesAt(1f).First(c => c.Name == clip);
            area.arrayOfObjectPlacedSounds = [GameClips.Get("SoftThud"), GameClips.Get("Boing")];
            // A chair or a bed for one takes no one else while it is taken.
            if (places.Length == 1) ReactivePieces.TakesOne(area, clip == CharacterClips.Lying);
            return area;
        }
    }

    // ---- the wheelchair ----

    /// <summary>How high above its wheels the chair's seat is, and where its wheels turn.</summary>
    public const float WheelchairSeatTop = 0.79f, WheelRadius = 0.5f, CasterRadius = 0.14f;
    /// <summary>The chair's frame, and its near wheels over whoever sits in it (a seated figure spans ten orders).</summary>
    private const int WheelchairOrder = SceneKit.PropOrder, NearWheelOrder = WheelchairOrder + 12;

    extension(SceneBuilder b)
    {
        /// <summary>
        /// A wheelchair standing at (<paramref name="x"/>, <paramref name="y"/>), its one seat for anyone, seen
        /// from the side: its big wheel nearer than the one who sits in it.
        /// </summary>
        public Wheelchair Wheelchair(float x, float y)
        {
            var o = b.Picture("Wheelchair", null, "common/wheelchair/frame", new Vector2(x, y), WheelchairOrder);
            var wheel = b.Picture("Wheel", o, "common/wheelchair/wheel", new Vector2(-0.18f, WheelRadius), NearWheelOrder);
            var caster = b.Picture("Caster", o, "common/wheelchair/caster", new Vector2(0.5f, CasterRadius), NearWheelOrder);
            TouchBoxes.GrabBox(o, new Vector2(1.5f, 1.7f));
            var chair = o.AddComponent<Wheelchair>();
            chair.tappingSound = GameClips.Get("Squeak1");
            chair.arrayOfObjectPlacedSounds = [GameClips.Get("SoftThud")];
            chair.wheels = [wheel.Transform, caster.Transform];
            chair.wheelRadii = [WheelRadius, CasterRadius];
            chair.halfWidth = 0.9f;
            chair.seat = b.Seat(o, WheelchairSeatTop, CharacterClips.Sitting, 1.3f, 1.7f, 0.12f);
            return chair;
        }
    }

    extension(SceneBuilder b)
    {
        private SceneObject Must(string path) =>
            b.World.FindByPath(path) ?? throw new SceneBuildException($"{b.World.ActiveScene?.Name}: no object at \"{path}\" to make a seat of");

        /// <summary>The seats of a hub, by the furniture they are on.</summary>
        public Collider2D[] SeatsOf(string scene)
        {
            var seats = new List<PlacingObjectData>();
            switch (scene)
            {
                case SceneNames.Classroom:
                    foreach (var chair in new[] { "Desk1Chair", "Desk2Chair", "Desk3Chair" })
                        seats.Add(b.Seat(b.Must(chair), 0.70f, CharacterClips.Sitting, 1.0f, 1.5f, 0f));
                    break;
                case SceneNames.Canteen:
                    foreach (var chair in new[] { "Chair1", "Chair2" })
                        seats.Add(b.Seat(b.Must(chair), 0.84f, CharacterClips.Sitting, 1.1f, 1.8f, 0f));
                    break;
                case SceneNames.Reception:
                    foreach (var chair in new[] { "Chairs/Chair", "Chairs/Chair[1]", "Chairs/Chair[2]" })
                        seats.Add(b.Seat(b.Must(chair), 0.84f, CharacterClips.Sitting, 1.2f, 1.7f, 0f));
                    // Lying down, nothing stays in the hands.
                    var bed = b.Seat(b.Must("Bed"), 0.92f, CharacterClips.Lying, 3.6f, 1.9f, 0.1f);
                    bed.ResetHandItemsOnPlace = true;
                    seats.Add(bed);
                    break;
                case SceneNames.Outdoor:
                    seats.Add(b.Seat(b.Must("Bench"), 0.70f, CharacterClips.Sitting, 3.2f, 1.5f, -1.0f, 0f, 1.0f));
                    break;
                case SceneNames.PlayingArea:
                    // Standing on the stage, ready to play.
                    seats.Add(b.Seat(b.Must("Stage"), 1.6f, CharacterClips.IdealPosition, 12.4f, 2.6f, -3.9f, -1.3f, 1.3f, 3.9f));
                    break;
            }
            return seats.ConvertAll(SceneKit.ColliderOf).ToArray();
        }

        /// <summary>
        /// The seats of the hub, its character panel holding <paramref name="who"/>, and what the hub adds
        /// about its characters: the reception's uniform corner, the playing area's maracas and tambourine.
        /// </summary>
        public CharacterBarController People(FrameKit.HubFrame frame, string scene, params Who[] who)
        {
            // Every hub has a wheelchair; Omar starts in it wherever he is.
            var chair = b.Wheelchair(WheelchairX(scene), SceneKit.FloorLine - 0.5f);
            var seats = b.SeatsOf(scene).Append(SceneKit.ColliderOf(chair.seat!)).ToArray();
            if (who.Contains(Who.Omar))
            {
                b.SeatedInScene(Who.Omar, seats, chair.seat!);
                who = who.Where(w => w != Who.Omar).ToArray();
            }
            switch (scene)
            {
                case SceneNames.Reception:
                    b.UniformCorner(21.9f);
                    break;
                case SceneNames.PlayingArea:
                    b.MaracasChild(Who.Zara, seats, new Vector2(6.4f, -3.7f));
                    break;
                case SceneNames.Outdoor:
                    b.Balloon(new Vector2(10.4f, -3.6f));
                    break;
                case SceneNames.Classroom:
                    // The teacher, in front of the board.
                    b.StandingInScene(Who.Teacher, seats, new Vector2(14.0f, -3.35f));
                    break;
            }
            return b.Panel(frame, seats, who);
        }

        /// <summary>A character sitting on <paramref name="seat"/>'s first point from the start, in the seat's pose.</summary>
        public CharacterManager SeatedInScene(Who who, Collider2D[] seats, PlacingObjectData seat)
        {
            var c = b.Character(who, seat.arrayOfPoints[0], Vector3.Zero, seats);
            c.isInCharacterBar = false;
            c.isAlreadyOnGround = false;
            c.ChildOfPAO = true;
            c.ChangeMySortingOrderAccordingToPlace(seat.getSortingOrderToPlace, Names.DefaultSortingLayer);
            if (seat.clipToPlay is { } pose) c.SetMyAnimationName(pose);
            // Seated, the hands take nothing.
            foreach (var hand in c.arrayOfHands)
                if (hand?.SceneObject.GetComponent<Collider2D>() is { } area) area.Enabled = false;
            return c;
        }
    }

    /// <summary>Where a hub's wheelchair stands: on open floor, clear of the furniture.</summary>
    private static float WheelchairX(string scene) => scene switch
    {
        SceneNames.Outdoor => 7.6f,
        SceneNames.Reception => -1.4f,
        SceneNames.Classroom => 28.0f,
        SceneNames.Canteen => -4.6f,
        _ => 2.4f,
    };

    extension(SceneBuilder b)
    {
        /// <summary>A character standing in the scene from the start, not in the panel.</summary>
        public CharacterManager StandingInScene(Who who, Collider2D[] seats, Vector2 at)
        {
            var c = b.Character(who, null, new Vector3(at, 0), seats);
            c.isInCharacterBar = false;
            c.isAlreadyOnGround = true;
            return c;
        }
    }

    // ---- the reception's uniform corner ----

    extension(SceneBuilder b)
    {
        /// <summary>
        /// A low shelf where clothes lie folded, and a rail whose hangers keep a dress each; two dresses and
        /// two pairs of shoes of other variants than the characters wear.
        /// </summary>
        public void UniformCorner(float x)
        {
            var corner = b.Obj("UniformCorner");
            var shelf = b.Picture("ClothesShelf", corner, "reception/clothes-shelf", new Vector2(x, -3.4f), 4);
            TapWiggle.Furniture(shelf, "WoodKnock1");
            var shelfTop = b.Obj("Top", shelf, new Vector2(0, 1.5f + 0.34f));
            var shelfArea = b.Area(shelfTop, new Surface(2.7f, null, 0.7f, 0f), shelf.GetComponent<SpriteRenderer>());

            var rail = b.Picture("ClothesRail", corner, "reception/clothes-rail", new Vector2(x + 3.5f, -3.4f), 3);
            TapWiggle.Furniture(rail, "MetalTing2");
            var hangers = b.Obj("Hangers", rail, new Vector2(0, 2.22f));
            var hangerArea = b.Area(hangers, new Surface(3.0f, Surface.TwoAcross(0.75f), 1.6f, -0.7f),
                rail.GetComponent<SpriteRenderer>());
            hangerArea.arrayOfObjectPlacedSounds = [GameClips.Get("ClothRustle")];
            foreach (var p in hangerArea.arrayOfPoints) p.SceneObject.AddComponent<ForSettingClothesInCenter>();

            var accepts = new[] { SceneKit.ColliderOf(shelfArea), SceneKit.ColliderOf(hangerArea) };
            var folded = new[] { SceneKit.ColliderOf(shelfArea) };
            SceneKit.Seat(b.Cloth("PartyDress", Names.DressTag, 2, corner, accepts, folded, foldedLook: false), hangerArea, 0);
            SceneKit.Seat(b.Cloth("Pyjamas", Names.DressTag, 3, corner, accepts, folded, foldedLook: false), hangerArea, 1);
            var trainers = b.Cloth("Trainers", Names.ShoesTag, 1, corner, accepts, folded, foldedLook: true);
            trainers.Transform.LocalPosition = new Vector3(x - 0.6f, shelfTop.Transform.Position.Y, 0);
            SceneKit.Place(trainers, shelfArea);
            var slippers = b.Cloth("Slippers", Names.ShoesTag, 3, corner, accepts, folded, foldedLook: true);
            slippers.Transform.LocalPosition = new Vector3(x + 0.6f, shelfTop.Transform.Position.Y, 0);
            SceneKit.Place(slippers, shelfArea);
        }

        /// <summary>A dress or a pair of shoes of <paramref name="variant"/>, that characters can put on.</summary>
        public ClothAttacherObjects Cloth(string name, string tag, int variant, SceneObject? parent,
            Collider2D[] accepts, Collider2D[] foldedOn, bool foldedLook)
        {
            var kind = tag == Names.DressTag ? "dress" : "shoes";
            var foldedArt = new Sprite?[DressVariants];
            var unfoldedArt = new Sprite?[DressVariants];
            for (var i = 0; i < DressVariants; i++)
            {
                foldedArt[i] = b.Art($"common/clothes/{kind}-folded-{i}");
                unfoldedArt[i] = b.Art($"common/clothes/{kind}-{i}");
            }
            var o = b.Obj(name, parent);
            o.Tag = tag;
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = foldedLook ? foldedArt[variant] : unfoldedArt[variant];
            r.SortingOrder = 10;
            var box = TouchBoxes.FitBox(o);
            box.Size = Vector2.Max(box.Size, new Vector2(TouchBoxes.MinTouchSize));
            var cloth = o.AddComponent<ClothAttacherObjects>();
            cloth.arrayOfFoldedTextures = foldedArt;
            cloth.arrayofUnFoldedTexture = unfoldedArt;
            cloth.currentIndexHolding = variant;
            cloth.myFoldedArea = foldedOn;
            cloth.arrayOfAreasToCollideWith = accepts;
            cloth.tappingSound = GameClips.Get(tag == Names.DressTag ? "ClothRustle" : "ShoeTap");
            cloth.arrayOfObjectPlacedSounds = [GameClips.Get("Twinkle")];
            return cloth;
        }
    }

    // ---- the balloon ----

    public static readonly PropKind BalloonKind = new("Balloon", "outdoor/balloon", PropMaterials.Rubber.Tap, PropMaterials.Rubber.Placed);

    extension(SceneBuilder b)
    {
        /// <summary>A balloon tied by its string to a peg in the lawn <paramref name="at"/> a point.</summary>
        public AttacherObjects Balloon(Vector2 at)
        {
            var peg = b.Picture("BalloonPeg", null, "outdoor/balloon-peg", at, 6);
            TapWiggle.On(peg, "WoodKnock2");
            var knot = b.Obj("Knot", peg, new Vector2(0, 0.62f));
            var o = b.Picture("Balloon", null, BalloonKind.Picture, new Vector2(at.X + 0.6f, at.Y + 2.6f), 12);
            TouchBoxes.FitBox(o);
            var balloon = o.AddComponent<AttacherObjects>();
            balloon.tappingSound = GameClips.Get(BalloonKind.Tap!);
            balloon.arrayOfObjectPlacedSounds = Array.ConvertAll(BalloonKind.Placed!, GameClips.Get);
            balloon.startingStaticPoint = knot.Transform;
            balloon.endingMovingPoint = o.Transform;

            o.AddComponent<ThreadHandler>();
            var thread = b.Obj("BalloonString");
            thread.Tag = ThreadHandler.ThreadTag;
            var line = thread.AddComponent<LineRenderer>();
            line.SortingOrder = 11;
            var follow = thread.AddComponent<ThreadRenderer>();
            follow.arrayOfThreadPoints = [b.Obj("Tie", thread).Transform, b.Obj("End", thread).Transform];
            thread.SetActive(false);
            balloon.ThreadPrefab = thread;
            return balloon;
        }
    }

    // ---- the playing area's hand items ----

    public static readonly PropKind MaracasBasket = new("Maracas", "playground/maraca-basket", "Maracas1", ["Maracas2"]);
    public static readonly PropKind Tambourine = new("Tambourine", "playground/tambourine", "Tambourine", ["Tambourine"]);

    extension(SceneBuilder b)
    {
        /// <summary>A child shaking two maracas, with the basket the pair goes back into.</summary>
        public MaracasPlayer MaracasChild(Who who, Collider2D[] seats, Vector2 at)
        {
            var child = b.StandingInScene(who, seats, at);
            var basket = b.Prop("Maracas", null, MaracasBasket, new Vector2(at.X - 1.1f, at.Y - 0.25f), []);
            // Empty while the child holds the maracas, and not to be carried then: it still answers a tap.
            var rim = b.Obj("Rim", basket.SceneObject);
            SceneKit.Box(rim, new Vector2(1.2f, 0.8f), new Vector2(0, 0.3f), trigger: true);
            rim.AddComponent<TapWiggle>().sound = GameClips.Get("Maracas1");
            rim.GetComponent<TapWiggle>()!.target = basket.Transform;
            var halves = new HandlingTwoItems[2];
            string[] art = ["playground/maraca-red", "playground/maraca-yellow"];
            for (var i = 0; i < 2; i++)
            {
                var half = b.Picture(i == 0 ? "MaracaLeft" : "MaracaRight", basket.SceneObject, art[i],
                    new Vector2(i == 0 ? -0.22f : 0.22f, 0.35f), 11 + i);
                half.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, i == 0 ? 25f : -25f));
                SceneKit.Box(half, new Vector2(0.8f, 0.9f), new Vector2(0, 0.15f));
                halves[i] = half.AddComponent<HandlingTwoItems>();
            }
            halves[0].MySecondBrother = halves[1];
            halves[1].MySecondBrother = halves[0];
            var player = b.Obj("MaracasPlayer").AddComponent<MaracasPlayer>();
            player.player = child;
            player.basket = basket;
            player.maracas = halves;
            player.shakeSound = GameClips.Get("Maracas2");
            return player;
        }

        /// <summary>
        /// A tambourine drawn in <paramref name="holder"/>'s right hand; pressed, it hands out a real one, which
        /// lies on the stage when it goes home.
        /// </summary>
        public ForHandItemTapped TambourineIn(CharacterManager holder)
        {
            var stage = b.Must("Stage/Top").GetComponent<PlacingObjectData>()!;
            var surfaces = new[] { SceneKit.ColliderOf(stage), SceneKit.ColliderOf(b.Must("ToyBox/Top").GetComponent<PlacingObjectData>()!) };
            var tambourine = b.Prop("Tambourine", null, Tambourine, new Vector2(holder.Transform.Position.X + 1.4f, stage.Transform.Position.Y), surfaces);
            SceneKit.Place(tambourine, stage);
            tambourine.SceneObject.SetActive(false);
            var point = holder.arrayOfHands[1]!.GetChild(0);
            var drawn = b.Picture("TambourineInHand", point.SceneObject, "playground/tambourine", new Vector2(0.05f, 0.25f),
                FigureOrder + HandOrder + 1);
            SceneKit.Box(drawn, new Vector2(0.8f, 0.8f));
            var tap = drawn.AddComponent<ForHandItemTapped>();
            tap.MyParent = holder;
            tap.ObjectToSwitch = tambourine;
            return tap;
        }
    }
}
