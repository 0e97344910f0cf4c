using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Small builders the scene files share: what a scene editor would do by hand (place a sprite, fit a
/// collider, make a prop, an area with points, the objects every hub has).
/// </summary>
public static class SceneKit
{
    public const float ViewHalfWidth = 8.8889f; // a 16:9 view, 10 units tall
    public const float FloorLine = -3.6f;       // where things standing on the floor have their feet
    public const float FloorTop = -3.2f;        // the top edge of the floor strip in the art

    public static Sprite Art(string name) => Sprites.Get(name);

    public static SceneObject Obj(string name, SceneObject? parent = null, float x = 0, float y = 0) =>
        Obj(name, parent, new Vector3(x, y, 0));

    public static SceneObject Obj(string name, SceneObject? parent, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent?.Transform);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>An object drawing <paramref name="sprite"/> at <paramref name="order"/> on the default layer.</summary>
    public static SceneObject Picture(string name, SceneObject? parent, string sprite, float x, float y, int order)
    {
        var o = Obj(name, parent, x, y);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(sprite);
        r.SortingOrder = order;
        return o;
    }

    /// <summary>A box collider fitted to the object's own sprite (its pivot may be at the bottom).</summary>
    public static BoxCollider2D FitBox(SceneObject o, float shrink = 1f)
    {
        var sprite = o.GetComponent<SpriteRenderer>()!.Sprite!;
        var box = o.AddComponent<BoxCollider2D>();
        var size = sprite.Size;
        box.Size = size * shrink;
        box.Offset = new Vector2((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y);
        return box;
    }

    public static BoxCollider2D Box(SceneObject o, float w, float h, float ox = 0, float oy = 0, bool trigger = false)
    {
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        box.Offset = new Vector2(ox, oy);
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A placing area on <paramref name="o"/>: a trigger box, and points at the given local x offsets.</summary>
    public static PlacingObjectData Area(SceneObject o, float w, float h, float oy, SpriteRenderer? reference,
        params Vector2[] points)
    {
        Box(o, w, h, 0, oy, trigger: true);
        var area = o.AddComponent<PlacingObjectData>();
        area.objectForReference_SP = reference;
        var list = new Transform[points.Length];
        for (var i = 0; i < points.Length; i++) list[i] = Obj("Point", o, points[i].X, points[i].Y).Transform;
        area.arrayOfPoints = list;
        return area;
    }

    /// <summary>A draggable prop drawing <paramref name="sprite"/>, with a collider fitted to it.</summary>
    public static Interactable Prop(string name, SceneObject? parent, string sprite, float x, float y, int order,
        Collider2D[] accepts, AudioClip? tap = null, AudioClip[]? placed = null, bool onGround = true)
    {
        var o = Picture(name, parent, sprite, x, y, order);
        FitBox(o);
        var prop = o.AddComponent<Interactable>();
        prop.arrayOfAreasToCollideWith = accepts;
        prop.tappingSound = tap;
        prop.arrayOfObjectPlacedSounds = placed ?? [];
        prop.isAlreadyOnGround = onGround;
        return prop;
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

    /// <summary>
    /// A piece of furniture standing with its feet at (<paramref name="x"/>, <paramref name="y"/>) whose top,
    /// <paramref name="topY"/> above its feet, is a placing area drawn just above it.
    /// </summary>
    public static PlacingObjectData Furniture(string name, string sprite, float x, float y, int order, float topY,
        float areaWidth, params Vector2[] points)
    {
        var piece = Picture(name, null, sprite, x, y, order);
        var top = Obj("Top", piece, 0, topY);
        return Area(top, areaWidth, 0.5f, 0.1f, piece.GetComponent<SpriteRenderer>(), points);
    }

    public static Collider2D ColliderOf(PlacingObjectData area) => area.GetComponent<Collider2D>()!;

    /// <summary>
    /// The objects every play scene has: camera with panning, touch hub, drag controller with the side
    /// bounds at the background's edges, the sound manager and the surviving music. The background is
    /// <paramref name="width"/> units wide with its left edge at the left of the first view, and a floor
    /// strip tagged as ground.
    /// </summary>
    public static HubParts Hub(string background, float width, int minimumOrder = 10)
    {
        var left = -ViewHalfWidth;
        var centreX = left + width / 2f;

        var cameraObj = Obj("Main Camera", null, new Vector3(0, 0, -10));
        cameraObj.Tag = Camera.MainCameraTag;
        var camera = cameraObj.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        cameraObj.AddComponent<CameraController>();

        var bg = Picture("Background", null, background, centreX, 0, -100);

        var floor = Obj("Floor", null, centreX, FloorLine);
        var ground = Obj("Ground", floor);
        ground.Tag = Names.GroundTag;
        Box(ground, width, FloorTop + 5f, 0, (-5f + FloorTop) / 2f - FloorLine);

        var hub = Obj("MainScript");
        var main = hub.AddComponent<MainScript>();
        main.bgTransform = bg.Transform;
        main.minimumSortingOrderForScene = minimumOrder;

        var moverObj = Obj("ItemMover");
        var mover = moverObj.AddComponent<ItemMover>();
        mover.LeftSide = Obj("LeftSide", moverObj, left + 0.3f, 0);
        mover.RightSide = Obj("RightSide", moverObj, left + width - 0.3f, 0);

        var sound = SoundManagerObject();
        MusicObject();
        return new HubParts(camera, bg, floor, ground, main, mover, sound);
    }

    public static SoundManager SoundManagerObject()
    {
        var o = Obj("SoundManager");
        var sm = o.AddComponent<SoundManager>();
        AudioSource Source(string name, bool loop, float volume)
        {
            var s = Obj(name, o).AddComponent<AudioSource>();
            s.Loop = loop;
            s.Volume = volume;
            s.PlayOnStart = false;
            return s;
        }
        sm.effectSource = Source("effectSource", false, 1f);
        sm.loopSource = Source("loopSource", true, 1f);
        sm.JuiceSource = Source("JuiceSource", true, 1f);
        sm.Slush1Source = Source("Slush1Source", true, 0.5f);
        sm.Slush2Source = Source("Slush2Source", true, 0.5f);
        sm.Slush3Source = Source("Slush3Source", true, 0.5f);
        sm.Slush4Source = Source("Slush4Source", true, 0.5f);
        sm.JuiceGlass1Source = Source("JuiceGlass1Source", true, 0.5f);
        sm.JuiceGlass2Source = Source("JuiceGlass2Source", true, 0.5f);
        FillSharedClips(sm);
        return sm;
    }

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

    /// <summary>The music object; a scene loaded later brings a copy that removes itself.</summary>
    public static void MusicObject()
    {
        var o = Obj("BgSound");
        o.AddComponent<BgSoundController>();
        var music = o.AddComponent<AudioSource>();
        music.Clip = GameClips.Get(GameClips.BackgroundMusic);
        music.Loop = true;
        music.Volume = 1f;
        music.PlayOnStart = true;
    }
}

public sealed record HubParts(Camera Camera, SceneObject Background, SceneObject Floor, SceneObject Ground,
    MainScript Hub, ItemMover Mover, SoundManager Sound);
