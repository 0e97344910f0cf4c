using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The builders every scene file shares, in world units, as members of the <see cref="SceneBuilder"/>
/// (<c>b.Picture</c>, <c>b.Prop</c>, <c>b.Furniture</c>): what a scene editor would do by hand (place a
/// picture, make a prop of a kind from <see cref="PropKinds"/>, a piece of furniture whose top takes things,
/// the objects every hub has). What works on an object already made (fit a collider, seat a prop) and the
/// view's measures are plain static members. <see cref="UiKit"/> lays out the screen layer in canvas
/// pixels and <see cref="FrameKit"/> builds the pieces several scenes share on top of both.
/// </summary>
/// <remarks>
/// Every builder takes its arguments in one order: the new object's name, its parent, its picture or kind,
/// where it goes, then how it draws. A prop returns its <see cref="Interactable"/>, an area its
/// <see cref="PlacingObjectData"/>, a picture its object (<see cref="Renderer"/> reaches the renderer). A picture that is not in the art fails the scene's build, naming it:
/// a scene that loads without its art is worse than one that does not load.
/// </remarks>
public static class SceneKit
{
    /// <summary>Half the height of the view: the main camera's orthographic size.</summary>
    public const float ViewHalfHeight = 5f;
    /// <summary>Half the width of the 16:9 view the scenes are laid out in; a wider window shows more.</summary>
    public const float ViewHalfWidth = 8.8889f;
    public const float FloorLine = -3.6f;       // where things standing on the floor have their feet
    public const float FloorTop = -3.2f;        // the top edge of the floor strip in the art
    /// <summary>
    /// The back edge of the floor a prop stays on where it is let go: just behind <see cref="FloorLine"/>,
    /// where the furthest-forward furniture (the canteen's counters) has its feet, so what lies on the floor
    /// is never behind the furniture it is drawn over. A prop let go further back falls forward onto the
    /// floor line.
    /// </summary>
    public const float FloorFront = FloorLine + 0.02f;
    /// <summary>Where a prop draws unless told: above the furniture, below a carried prop.</summary>
    public const int PropOrder = 10;
    /// <summary>
    /// Where what stands on the floor starts drawing: above the tallest stack the furniture makes (a chair
    /// at 5, a character seated on it spanning ten orders, a thing in its hand), since the floor is in
    /// front of all of it.
    /// </summary>
    public const int FloorOrder = 30;

    /// <summary>Half the width of what the window shows at the main camera's size.</summary>
    public static float HalfViewWidth(World world) =>
        ViewHalfHeight * world.Screen.Width / Math.Max(1, world.Screen.Height);

    extension(SceneBuilder b)
    {
        /// <summary>An empty object <paramref name="at"/> a place in its parent (at its origin when not given).</summary>
        public SceneObject Obj(string name, SceneObject? parent = null, Vector2 at = default) =>
            b.Obj(name, parent, new Vector3(at, 0));

        public SceneObject Obj(string name, SceneObject? parent, Vector3 localPosition)
        {
            var o = new SceneObject(b.World, name, parent?.Transform);
            o.Transform.LocalPosition = localPosition;
            return o;
        }

        /// <summary>An object drawing <paramref name="sprite"/> at <paramref name="order"/>.</summary>
        public SceneObject Picture(string name, SceneObject? parent, string sprite, Vector2 at, int order,
            string layer = Names.DefaultSortingLayer) =>
            b.Picture(name, parent, sprite, new Vector3(at, 0), order, layer);

        public SceneObject Picture(string name, SceneObject? parent, string sprite, Vector3 localPosition,
            int order, string layer = Names.DefaultSortingLayer)
        {
            var o = b.Obj(name, parent, localPosition);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = b.Art(sprite);
            r.SortingLayerName = layer;
            r.SortingOrder = order;
            return o;
        }

        /// <summary>
        /// A placing area on <paramref name="o"/> shaped as <paramref name="surface"/>: a trigger box, and its
        /// points as children. Props laid in it draw just above <paramref name="reference"/>.
        /// </summary>
        public PlacingObjectData Area(SceneObject o, Surface surface, SpriteRenderer? reference)
        {
            Box(o, new Vector2(surface.Width, surface.Depth), new Vector2(0, surface.Lift), trigger: true);
            var area = o.AddComponent<PlacingObjectData>();
            area.objectForReference_SP = reference;
            var points = surface.Points ?? [];
            var list = new Transform[points.Length];
            for (var i = 0; i < points.Length; i++) list[i] = b.Obj("Point", o, points[i]).Transform;
            area.arrayOfPoints = list;
            return area;
        }

        /// <summary>
        /// The top of <paramref name="piece"/>: a child <paramref name="y"/> above its origin holding a placing
        /// area, whose props draw just above the piece.
        /// </summary>
        public PlacingObjectData Top(SceneObject piece, float y, Surface surface, string name = "Top") =>
            b.Area(b.Obj(name, piece, new Vector2(0, y)), surface, piece.GetComponent<SpriteRenderer>());

        /// <summary>
        /// A piece of furniture standing with its feet <paramref name="at"/> a place whose top,
        /// <paramref name="topHeight"/> above its feet, is a placing area drawn just above it.
        /// </summary>
        public PlacingObjectData Furniture(string name, SceneObject? parent, string sprite, Vector2 at, int order,
            float topHeight, Surface top) =>
            b.Top(b.Picture(name, parent, sprite, at, order), topHeight, top);

        /// <summary>
        /// A draggable prop of <paramref name="kind"/> <paramref name="at"/> a place, which may be laid on the areas
        /// of <paramref name="accepts"/>.
        /// </summary>
        public Interactable Prop(string name, SceneObject? parent, PropKind kind, Vector2 at,
            Collider2D[] accepts, int order = PropOrder, bool onGround = true)
        {
            var o = b.Picture(name, parent, kind.Picture, at, order);
            if (kind.Tag != null) o.Tag = kind.Tag;
            TouchBoxes.GrabBox(o, kind.Collider ?? o.GetComponent<SpriteRenderer>()!.Sprite!.Size);
            var prop = o.AddComponent<Interactable>();
            prop.arrayOfAreasToCollideWith = accepts;
            prop.tappingSound = kind.Tap == null ? null : Clip(kind, kind.Tap);
            prop.arrayOfObjectPlacedSounds = kind.Placed == null ? [] : Array.ConvertAll(kind.Placed, c => Clip(kind, c));
            prop.isAlreadyOnGround = onGround;
            return prop;
        }

        /// <summary>
        /// The objects every play scene has: camera with panning, touch hub, drag controller with the side
        /// bounds at the background's edges, the sound manager and the surviving music. The background is
        /// <paramref name="width"/> units wide with its left edge at the left of the first view, and a floor
        /// strip tagged as ground.
        /// </summary>
        public HubParts HubParts(string background, float width, int minimumOrder = FloorOrder)
        {
            var left = -ViewHalfWidth;
            var centreX = left + width / 2f;

            var cameraObj = b.Obj("Main Camera", null, new Vector3(0, 0, -10));
            cameraObj.Tag = Camera.MainCameraTag;
            var camera = cameraObj.AddComponent<Camera>();
            camera.OrthographicSize = ViewHalfHeight;
            // A child pans from the left to find the rest, whatever the window's shape.
            cameraObj.AddComponent<CameraController>().startAtLeftEdge = true;

            var bg = b.Picture("Background", null, background, new Vector2(centreX, 0), -100);

            var floor = b.Obj("Floor", null, new Vector2(centreX, FloorLine));
            var ground = b.Obj("Ground", floor);
            ground.Tag = Names.GroundTag;
            Box(ground, new Vector2(width, FloorFront + 5f), new Vector2(0, (-5f + FloorFront) / 2f - FloorLine));

            var hub = b.Obj("MainScript");
            var main = hub.AddComponent<MainScript>();
            main.bgTransform = bg.Transform;
            main.minimumSortingOrderForScene = minimumOrder;

            var moverObj = b.Obj("ItemMover");
            var mover = moverObj.AddComponent<ItemMover>();
            mover.LeftSide = b.Obj("LeftSide", moverObj, new Vector2(left + 0.3f, 0));
            mover.RightSide = b.Obj("RightSide", moverObj, new Vector2(left + width - 0.3f, 0));

            var sound = b.SoundManagerObject();
            b.MusicObject();
            return new HubParts(camera, bg, floor, ground, main, mover, sound);
        }

        public SoundManager SoundManagerObject()
        {
            var o = b.Obj("SoundManager");
            var sm = o.AddComponent<SoundManager>();
            AudioSource Source(string name, bool loop, float volume)
            {
                var s = b.Obj(name, o).AddComponent<AudioSource>();
                s.Loop = loop;
                s.Volume = volume;
                s.PlayOnStart = false;
                return s;
            }
            sm.effectSource = Source("effectSource", false, 1f);
            sm.loopSource = Source("loopSource", true, 1f);
            // Gulps that end with the drinking: the source restarts only while a glass is still being drunk.
            sm.JuiceSource = Source("JuiceSource", false, 1f);
            sm.Slush1Source = Source("Slush1Source", true, 0.5f);
            sm.Slush2Source = Source("Slush2Source", true, 0.5f);
            sm.Slush3Source = Source("Slush3Source", true, 0.5f);
            sm.Slush4Source = Source("Slush4Source", true, 0.5f);
            sm.JuiceGlass1Source = Source("JuiceGlass1Source", true, 0.5f);
            sm.JuiceGlass2Source = Source("JuiceGlass2Source", true, 0.5f);
            FillSharedClips(sm);
            return sm;
        }

        /// <summary>
        /// The music object; a scene loaded later brings a copy that removes itself. On a first start the tune
        /// may join a few frames late (<see cref="BgSoundController.TuneOnTheWay"/>).
        /// </summary>
        public void MusicObject()
        {
            var o = b.Obj("BgSound");
            var music = o.AddComponent<AudioSource>();
            music.Loop = true;
            music.Volume = 1f;
            music.PlayOnStart = true;
            o.AddComponent<BgSoundController>(); // after the source, which it gives the tune
        }
    }

    /// <summary>The renderer <c>b.Picture</c> gave an object.</summary>
    public static SpriteRenderer Renderer(SceneObject picture) => picture.GetComponent<SpriteRenderer>()!;

    /// <summary>A box collider of <paramref name="size"/>, its centre <paramref name="offset"/> from the object's origin.</summary>
    public static BoxCollider2D Box(SceneObject o, Vector2 size, Vector2 offset = default, bool trigger = false)
    {
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = offset;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Puts a prop on one of an area's points, as the scene starts it.</summary>
    public static void Seat(Interactable prop, PlacingObjectData area, int point)
    {
        prop.Transform.SetParent(area.arrayOfPoints[point], false);
        prop.Transform.LocalPosition = Vector3.Zero;
        prop.ChildOfPAO = true;
        prop.isAlreadyOnGround = false;
        prop.ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, Names.DefaultSortingLayer);
    }

    /// <summary>Lays a prop into an area without points, where it stands now, as the scene starts it.</summary>
    public static void Place(Interactable prop, PlacingObjectData area)
    {
        prop.Transform.SetParent(area.Transform, true);
        prop.ChildOfPAO = true;
        prop.isAlreadyOnGround = false;
        prop.ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, Names.DefaultSortingLayer);
    }

    public static Collider2D ColliderOf(PlacingObjectData area) => area.GetComponent<Collider2D>()!;

    /// <summary>The clips every scene's sound manager shares.</summary>
    private static void FillSharedClips(SoundManager sm)
    {
        sm.PlayBtnClickSound = GameClips.Get(GameClips.PlayBtnClickSound);
        sm.LevelsBtnSound = GameClips.Get(GameClips.LevelsBtnSound);
        sm.NormalBtnSound = GameClips.Get(GameClips.NormalBtnSound);
        sm.CharacterBtnOpenSound = GameClips.Get(GameClips.CharacterBtnOpenSound);
        sm.CharacterBtnCloseSound = GameClips.Get(GameClips.CharacterBtnCloseSound);
        sm.ReleasingSound = GameClips.Get(GameClips.ReleasingSound);
        sm.DrinkingSound = GameClips.Get(GameClips.DrinkingSound);
        sm.JuiceFillingSound = GameClips.Get(GameClips.JuiceFillingSound);
        sm.hitPSEffect = GameClips.Get(GameClips.HitPSEffect);
        sm.arrayOfCheerUps = GameClips.CheerUps();
        sm.LetsPlay = GameClips.Get(GameClips.LetsPlay);
        sm.WrongMatchSound = GameClips.Get(GameClips.WrongMatchSound);
        sm.CorrectPicsSound = GameClips.Get(GameClips.CorrectPicsSound);
        sm.PicsTapSound = GameClips.Get(GameClips.PicsTapSound);
        sm.MiniGamesCompleteSound = GameClips.Get(GameClips.MiniGamesCompleteSound);
        sm.MiniGamesFailSound = GameClips.Get(GameClips.MiniGamesFailSound);
        sm.CorrectShadowMatch = GameClips.Get(GameClips.CorrectShadowMatch);
        sm.ShedowMatchingLineReleaseSound = GameClips.Get(GameClips.ShedowMatchingLineReleaseSound);
        sm.CalculatorDigitsPressSound = GameClips.Get(GameClips.CalculatorDigitsPressSound);
        sm.PuzzlePiecePlacementSound = GameClips.Get(GameClips.PuzzlePiecePlacementSound);
    }

    /// <summary>A kind's clip; an unknown one fails the build like a missing picture, naming kind and clip.</summary>
    private static AudioClip Clip(PropKind kind, string name)
    {
        try
        {
            return GameClips.Get(name);
        }
        catch (KeyNotFoundException)
        {
            throw new SceneBuildException($"Prop kind {kind.Name}: no game sound named \"{name}\"");
        }
    }
}

/// <summary>
/// The shape of a placing area: <paramref name="Width"/> across, <paramref name="Depth"/> deep, its centre
/// <paramref name="Lift"/> above the object it is on, and the points props are seated on (local offsets).
/// </summary>
public sealed record Surface(float Width, Vector2[]? Points = null, float Depth = 0.5f, float Lift = 0.1f)
{
    /// <summary>Three points across, <paramref name="spacing"/> apart, the middle one at the centre.</summary>
    public static Vector2[] ThreeAcross(float spacing) => [new(-spacing, 0), new(0, 0), new(spacing, 0)];

    /// <summary>Two points, <paramref name="half"/> each side of the centre.</summary>
    public static Vector2[] TwoAcross(float half) => [new(-half, 0), new(half, 0)];
}

public sealed record HubParts(Camera Camera, SceneObject Background, SceneObject Floor, SceneObject Ground,
    MainScript Hub, ItemMover Mover, SoundManager Sound);
