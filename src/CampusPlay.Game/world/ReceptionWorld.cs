using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// "ReceptionScene", the school's reception: the desk with its telephone, computer and lamp, waiting
/// chairs, the nurse's bed, and a few books and papers to carry. The wall between the chairs and the
/// nurse's room is kept free for the lockers and the uniform corner. Its Next button and the back key
/// lead out to the campus.
/// </summary>
public static class ReceptionWorld
{
    private const int BedOrder = 3;
    private const int LockerOrder = 3;
    private const int ChairOrder = 4;
    private const int DeskOrder = 5;

    public static void Build(World world)
    {
        var frame = FrameKit.Hub<ReceptionScene>(world, "reception/background", SceneNames.Outdoor);
        frame.Travel("NextBtn", nameof(ReceptionScene.NextBtn), "common/ui/travel-outdoor");
        frame.Travel("CardMatchButtons", nameof(ReceptionScene.CardMatchButtons), "common/ui/travel-cards");

        const float deskX = 5.4f, deskY = -3.4f, deskTop = 2.2f;
        var desk = SceneKit.Furniture("Desk", null, "reception/desk", deskX, deskY, DeskOrder, deskTop, new Surface(5.0f));
        // They stand on the desk but are not carried off: they will be switched on and off.
        var onDesk = SceneKit.Obj("OnDesk");
        SceneKit.Picture("Telephone", onDesk, "reception/telephone", deskX - 0.9f, deskY + deskTop, DeskOrder + 1);
        SceneKit.Picture("Computer", onDesk, "reception/computer-off", deskX + 0.6f, deskY + deskTop, DeskOrder + 1);
        SceneKit.Picture("Lamp", onDesk, "reception/lamp-off", deskX + 2.0f, deskY + deskTop, DeskOrder + 1);

        var chairs = SceneKit.Obj("Chairs");
        for (var i = 0; i < 3; i++)
            SceneKit.Picture("Chair", chairs, "reception/chair", 12.8f + 1.4f * i, -3.3f, ChairOrder);

        // The nurse's room, at the far right.
        var bed = SceneKit.Furniture("Bed", null, "reception/bed", 31.3f, -3.45f, BedOrder, 1.0f, new Surface(3.4f));
        bed.Transform.LocalPosition += new Vector3(0.15f, 0, 0); // over the mattress, not the pillow end

        // Two bag lockers on the wall between the chairs and the uniform corner, each with a bag inside.
        var lockers = SceneKit.Obj("Lockers");
        PlacingObjectData BagLocker(string name, float x) => ContainerPieces.PictureLocker(name, lockers,
            "reception/locker", "reception/locker-open", x, -3.35f, LockerOrder, new Vector2(1.2f, 2.2f), 0.2f,
            GameClips.Get("LockerOpen"), GameClips.Get("LockerClose"), new Vector2(0, 0), new Vector2(0, 1.9f)).Inside;
        var locker1 = BagLocker("Locker1", 17.4f);
        var locker2 = BagLocker("Locker2", 19.1f);

        var surfaces = new[]
        {
            SceneKit.ColliderOf(desk), SceneKit.ColliderOf(bed), SceneKit.ColliderOf(locker1), SceneKit.ColliderOf(locker2),
        };
        var things = SceneKit.Obj("Things");
        Interactable Thing(string name, PropKind kind, float x = 0, float y = 0) =>
            SceneKit.Prop(name, things, kind, x, y, surfaces);
        SceneKit.Seat(Thing("BagRed", PropKinds.BagRed), locker1, 0);
        SceneKit.Seat(Thing("BagBlue", PropKinds.BagBlue), locker2, 0);

        SceneKit.Place(Thing("Book1", PropKinds.Book, deskX - 2.0f, deskY + deskTop), desk);
        Thing("Book2", PropKinds.Book, -4.6f, -4.1f);
        Thing("Paper", PropKinds.Paper, 9.9f, -4.3f);
        Thing("Pencil", PropKinds.Pencil, 1.6f, -4.35f);
        Thing("Book3", PropKinds.Book, 17.6f, -3.9f);
        SceneKit.Seat(Thing("Book4", PropKinds.Book), locker2, 1);
        CharacterKit.People(frame, SceneNames.Reception, Who.Mia, Who.Sam, Who.Teacher, Who.Cook);
    }
}
