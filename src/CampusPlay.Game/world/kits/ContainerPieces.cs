using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Builders for the things that open and shut, shared by the hubs: lockers that swap pictures, doors
/// that swing about their hinge, and the areas inside them whose props they lock.
/// </summary>
/// <summary>What a locker that swaps pictures looks like: its two pictures, and the area inside (its size, how
/// high it lies above the locker's feet, and its points).</summary>
public sealed record LockerLook(string Closed, string Open, Vector2 InsideSize, float InsideY, Vector2[] InsidePoints);

/// <summary>The clips a door or a locker plays as it opens and as it shuts.</summary>
public sealed record DoorSounds(AudioClip? Opening, AudioClip? Closing)
{
    /// <summary>The game's sounds of these names.</summary>
    public static DoorSounds Named(string opening, string closing) => new(GameClips.Get(opening), GameClips.Get(closing));
}

public static class ContainerPieces
{
    extension(SceneBuilder b)
    {
        /// <summary>
        /// A locker standing with its <paramref name="feet"/> there that shows a closed and an open picture;
        /// inside, an area with the look's points, hidden while the locker is shut.
        /// </summary>
        public (LockerObject Locker, PlacingObjectData Inside) PictureLocker(string name, SceneObject? parent,
            LockerLook look, Vector2 feet, int order, DoorSounds sounds)
        {
            var root = b.Obj(name, parent, feet);
            var closed = b.Picture("Closed", root, look.Closed, Vector2.Zero, order);
            TouchBoxes.FitBox(closed);
            var open = b.Picture("Open", root, look.Open, Vector2.Zero, order);
            TouchBoxes.FitBox(open);
            var insideObj = b.Obj("Inside", root, new Vector2(0, look.InsideY));
            var size = look.InsideSize;
            var inside = b.Area(insideObj, new Surface(size.X, look.InsidePoints, size.Y, size.Y * 0.5f),
                open.GetComponent<SpriteRenderer>());

            var locker = root.AddComponent<LockerObject>();
            locker.isAngleBased = false;
            locker.isColliderBased = true;
            locker.isToHideAlsoWhenClosed = true;
            locker.OpenStateImage = [open];
            locker.CloseStateImage = closed;
            locker.arrayOfAreaUnderConsidration = [SceneKit.ColliderOf(inside)];
            locker.openingSound = sounds.Opening;
            locker.closingSound = sounds.Closing;
            GuardPoints(inside, locker);
            return (locker, inside);
        }

        /// <summary>
        /// A door on <paramref name="cabinet"/>, hinged at its left edge (the sprite's pivot), that swings open to
        /// <paramref name="openAngle"/> degrees about the vertical axis and locks the given areas while shut.
        /// </summary>
        public LockerObject SwingingDoor(SceneObject cabinet, string sprite, Vector2 hinge, int order,
            float openAngle, DoorSounds sounds, params PlacingObjectData[] inside)
        {
            var door = b.Picture("Door", cabinet, sprite, hinge, order);
            TouchBoxes.FitBox(door);
            var locker = door.AddComponent<LockerObject>();
            locker.isAngleBased = true;
            locker.rotationAngleY = openAngle;
            locker.arrayOfAreaUnderConsidration = Array.ConvertAll(inside, SceneKit.ColliderOf);
            locker.openingSound = sounds.Opening;
            locker.closingSound = sounds.Closing;
            foreach (var area in inside) GuardPoints(area, locker);
            return locker;
        }

        /// <summary>A shelf inside a cabinet: an area drawn just above the cabinet, with points at the given offsets.</summary>
        public PlacingObjectData Shelf(string name, SceneObject cabinet, float y, float width, params Vector2[] points) =>
            b.Top(cabinet, y, new Surface(width, points, Lift: 0.15f), name);
    }

    /// <summary>How far a drawn-back curtain gathers towards its rail's end.</summary>
    public const float CurtainGathered = 0.22f;

    private static AnimationClip CurtainOpenClip() => new AnimationClip("CurtainDrawBack")
        .KeyScale("", (0f, Vector3.One), (0.6f, new Vector3(CurtainGathered, 1f, 1f)));

    private static AnimationClip CurtainCloseClip() => new AnimationClip("CurtainDrawShut")
        .KeyScale("", (0f, new Vector3(CurtainGathered, 1f, 1f)), (0.6f, Vector3.One));

    extension(SceneBuilder b)
    {
        /// <summary>
        /// A curtain <paramref name="width"/> wide hanging from <paramref name="at"/>, its left
        /// end: drawn shut over <paramref name="behind"/>, it locks what lies there; drawn back, it gathers at the left.
        /// </summary>
        public CurtainHandler Curtain(string name, Vector2 at, int order, float width, params Collider2D[] behind)
        {
            var root = b.Obj(name, null, at);
            var cloth = b.Obj("Curtain", root);
            var picture = b.Picture("Cloth", cloth, "reception/curtain", new Vector2(width / 2f, 0), order);
            var sprite = picture.GetComponent<SpriteRenderer>()!.Sprite!;
            picture.Transform.LocalScale = new Vector3(width / sprite.Size.X, 1f, 1f);
            SceneKit.Box(cloth, new Vector2(width, sprite.Size.Y), new Vector2(width / 2f, sprite.Size.Y / 2f), trigger: true);
            // Laid out drawn back: where a tap draws it shut again.
            cloth.Transform.LocalScale = new Vector3(CurtainGathered, 1f, 1f);
            // The rail stays the full width, over the cloth's rings, however far the cloth is drawn back.
            var rail = b.Picture("Rail", root, "reception/curtain-rail", new Vector2(width / 2f, sprite.Size.Y - 0.14f), order + 1);
            rail.Transform.LocalScale = new Vector3((width + 0.2f) / SceneKit.Renderer(rail).Sprite!.Size.X, 1f, 1f);
            // Tapped, the rings ting along it; a strip no taller than the rail, so the cloth keeps its own taps.
            SceneKit.Box(rail, new Vector2(SceneKit.Renderer(rail).Sprite!.Size.X, 0.3f));
            TapWiggle.On(rail, "MetalTing2").punch = new Vector3(0.02f, -0.04f, 0f);
            var open = b.Clip(CurtainOpenClip);
            var shut = b.Clip(CurtainCloseClip);
            var animator = cloth.AddComponent<Animator>();
            animator.Clips.Add(shut);
            animator.Clips.Add(open);

            var curtain = root.AddComponent<CurtainHandler>();
            curtain.CurtainObject = cloth;
            curtain.isColliderBased = true;
            curtain.OpenClip = open;
            curtain.CloseClip = shut;
            curtain.arrayOfAreaUnderConsidration = behind;
            curtain.openingSound = GameClips.Get("CurtainOpen");
            curtain.closingSound = GameClips.Get("CurtainClose");
            return curtain;
        }

        /// <summary>
        /// The sports cage's gate <paramref name="at"/> a point: it slides shut over the doorway
        /// to its right and back behind the cage to its left, with a green and a red lamp above it, and locks the
        /// balls on the cage floor while shut. Returns the cage floor.
        /// </summary>
        public PlacingObjectData CellDoor(string name, Vector2 at, int order, params Vector2[] floorPoints)
        {
            var root = b.Obj(name, null, at);
            var mat = b.Picture("Mat", root, "playground/cage-mat", new Vector2(CellDoorHandler.ShutX, 0), order - 2);
            var floor = b.Area(b.Obj("Floor", root, new Vector2(CellDoorHandler.ShutX, 0.05f)),
                new Surface(2.8f, floorPoints, 1.2f, 0.5f), mat.GetComponent<SpriteRenderer>());
            var gate = b.Picture("Gate", root, "playground/cage-gate", new Vector2(CellDoorHandler.ShutX, 0), order);
            var gateSize = gate.GetComponent<SpriteRenderer>()!.Sprite!.Size;
            var shut = SceneKit.Box(b.Obj("ShutShape", root, new Vector2(CellDoorHandler.ShutX, 0)), gateSize, new Vector2(0, gateSize.Y / 2f), trigger: true);
            var open = SceneKit.Box(b.Obj("OpenShape", root, new Vector2(CellDoorHandler.OpenX, 0)), gateSize, new Vector2(0, gateSize.Y / 2f), trigger: true);
            var lights = b.Picture("Lights", root, "playground/light-box", new Vector2(CellDoorHandler.ShutX, gateSize.Y + 0.6f), order);
            TapWiggle.On(lights, "TapA5");
            var green = b.Picture("Green", lights, "playground/lamp-green", new Vector2(-0.35f, 0), order + 1);
            var red = b.Picture("Red", lights, "playground/lamp-red", new Vector2(0.35f, 0), order + 1);

            var door = root.AddComponent<CellDoorHandler>();
            door.Gate = gate;
            door.OpenState = open;
            door.CloseState = shut;
            door.GreenLight = green;
            door.Redight = red;
            door.AreaToEffect = [SceneKit.ColliderOf(floor)];
            door.OpenSound = GameClips.Get("CellDoorOpen");
            door.CloseSound = GameClips.Get("CellDoorClose");
            return floor;
        }
    }

    /// <summary>Each point locks what comes home to it while the locker is shut.</summary>
    private static void GuardPoints(PlacingObjectData area, LockerObject locker)
    {
        foreach (var point in area.arrayOfPoints)
            point.SceneObject.AddComponent<ForHandlingLockerOnReset>().myLocker = locker;
    }
}
