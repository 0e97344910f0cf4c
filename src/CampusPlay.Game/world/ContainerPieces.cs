using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Builders for the things that open and shut, shared by the hubs: lockers that swap pictures, doors
/// that swing about their hinge, and the areas inside them whose props they lock.
/// </summary>
public static class ContainerPieces
{
    /// <summary>
    /// A locker standing with its feet at (<paramref name="x"/>, <paramref name="y"/>) that shows a closed and
    /// an open picture; inside, an area with the given points, hidden while the locker is shut.
    /// </summary>
    public static (LockerObject Locker, PlacingObjectData Inside) PictureLocker(string name, SceneObject? parent,
        string closedSprite, string openSprite, float x, float y, int order, Vector2 insideSize, float insideY,
        AudioClip? opening, AudioClip? closing, params Vector2[] points)
    {
        var root = SceneKit.Obj(name, parent, x, y);
        var closed = SceneKit.Picture("Closed", root, closedSprite, 0, 0, order).SceneObject;
        SceneKit.FitBox(closed);
        var open = SceneKit.Picture("Open", root, openSprite, 0, 0, order).SceneObject;
        SceneKit.FitBox(open);
        var insideObj = SceneKit.Obj("Inside", root, 0, insideY);
        var inside = SceneKit.Area(insideObj, new Surface(insideSize.X, points, insideSize.Y, insideSize.Y * 0.5f),
            open.GetComponent<SpriteRenderer>());

        var locker = root.AddComponent<LockerObject>();
        locker.isAngleBased = false;
        locker.isColliderBased = true;
        locker.isToHideAlsoWhenClosed = true;
        locker.OpenStateImage = [open];
        locker.CloseStateImage = closed;
        locker.arrayOfAreaUnderConsidration = [SceneKit.ColliderOf(inside)];
        locker.openingSound = opening;
        locker.closingSound = closing;
        GuardPoints(inside, locker);
        return (locker, inside);
    }

    /// <summary>
    /// A door on <paramref name="cabinet"/>, hinged at its left edge (the sprite's pivot), that swings open to
    /// <paramref name="openAngle"/> degrees about the vertical axis and locks the given areas while shut.
    /// </summary>
    public static LockerObject SwingingDoor(SceneObject cabinet, string sprite, Vector2 hinge, int order,
        float openAngle, AudioClip? opening, AudioClip? closing, params PlacingObjectData[] inside)
    {
        var door = SceneKit.Picture("Door", cabinet, sprite, hinge.X, hinge.Y, order).SceneObject;
        SceneKit.FitBox(door);
        var locker = door.AddComponent<LockerObject>();
        locker.isAngleBased = true;
        locker.rotationAngleY = openAngle;
        locker.arrayOfAreaUnderConsidration = Array.ConvertAll(inside, SceneKit.ColliderOf);
        locker.openingSound = opening;
        locker.closingSound = closing;
        foreach (var area in inside) GuardPoints(area, locker);
        return locker;
    }

    /// <summary>A shelf inside a cabinet: an area drawn just above the cabinet, with points at the given offsets.</summary>
    public static PlacingObjectData Shelf(string name, SceneObject cabinet, float y, float width, params Vector2[] points) =>
        SceneKit.Top(cabinet, y, new Surface(width, points, Lift: 0.15f), name);

    /// <summary>Each point locks what comes home to it while the locker is shut.</summary>
    private static void GuardPoints(PlacingObjectData area, LockerObject locker)
    {
        foreach (var point in area.arrayOfPoints)
            point.SceneObject.AddComponent<ForHandlingLockerOnReset>().myLocker = locker;
    }
}
