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
    /// <summary>What hangs on the walls, behind all that stands in the room.</summary>
    private const int WallOrder = -60;
    /// <summary>
    /// Drawn shut, it hides the bed and whoever lies on it; what is put down on the floor in front of it
    /// still draws over it.
    /// </summary>
    private const int CurtainOrder = SceneKit.FloorOrder - 5;

    public static void Build(SceneBuilder b)
    {
        var frame = b.Hub<ReceptionScene>("reception/background", SceneNames.Outdoor);
        frame.Travel("NextBtn", nameof(ReceptionScene.NextBtn), "common/ui/travel-outdoor");
        frame.Travel("CardMatchButtons", nameof(ReceptionScene.CardMatchButtons), "common/ui/travel-cards");

        // Cut from the background where they were painted: each answers a tap, the clock's hands whirr round.
        var wall = b.Obj("Wall");
        TapWiggle.On(b.Picture("GlassFront", wall, "reception/glass-front", new Vector2(-4.69f, -3.1f), WallOrder), "GlassTap")
            .punch = new Vector3(0.015f, -0.015f, 0f);
        TapWiggle.On(b.Picture("Banner", wall, "reception/banner", new Vector2(8.11f, 4.34f), WallOrder), "ClothRustle")
            .punch = new Vector3(0.03f, -0.05f, 0f);
        b.WallClock(wall, "reception/clock", "common/clock-hands", new Vector2(15.91f, 2.8f), WallOrder);
        TapWiggle.On(b.Picture("NoticeBoard", wall, "reception/notice-board", new Vector2(16.41f, 0.65f), WallOrder), "PaperRustle");
        TapWiggle.On(b.Picture("NurseSign", wall, "reception/nurse-sign", new Vector2(31.31f, 2.5f), WallOrder), "TapC6");
        TapWiggle.On(b.Picture("PlantTall", wall, "reception/plant-tall", new Vector2(0.11f, -3.24f), WallOrder + 2), "ClothRustle");
        TapWiggle.On(b.Picture("PlantRound", wall, "reception/plant-round", new Vector2(27.31f, -3.24f), WallOrder + 2), "ClothRustle");

        const float deskX = 5.4f, deskY = -3.4f, deskTop = 2.2f;
        var desk = b.Furniture("Desk", null, "reception/desk", new Vector2(deskX, deskY), DeskOrder, topHeight: deskTop,
            new Surface(5.0f));
        ReactivePieces.Table(desk);
        TapWiggle.Furniture(desk.Transform.Parent!.SceneObject, "WoodKnock1");
        // They stand on the desk and answer a tap: the telephone rings, the computer and the lamp light up.
        var onDesk = b.Obj("OnDesk");
        b.Telephone(onDesk, new Vector2(deskX - 0.9f, deskY + deskTop), DeskOrder + 1);
        var computer = b.Obj("Computer", onDesk, new Vector2(deskX + 0.6f, deskY + deskTop));
        ReactivePieces.Switch(computer, new Vector2(1.7f, 1.6f), GameClips.Get("ComputerLoop"), loop: true,
            b.OffAndOn(computer, "reception/computer-off", "reception/computer-on", DeskOrder + 1));
        var lamp = b.Obj("Lamp", onDesk, new Vector2(deskX + 2.0f, deskY + deskTop));
        ReactivePieces.Switch(lamp, new Vector2(1.1f, 1.7f), GameClips.Get("LightSwitch"), loop: false,
            b.OffAndOn(lamp, "reception/lamp-off", "reception/lamp-on", DeskOrder + 1));

        var chairs = b.Obj("Chairs");
        for (var i = 0; i < 3; i++)
            TapWiggle.Furniture(b.Picture("Chair", chairs, "reception/chair", new Vector2(12.8f + 1.4f * i, -3.3f), ChairOrder), "WoodKnock2");

        // The nurse's room, at the far right: the bed behind its curtain.
        var bed = b.Furniture("Bed", null, "reception/bed", new Vector2(31.3f, -3.45f), BedOrder, topHeight: 1.0f, new Surface(3.4f));
        bed.Transform.LocalPosition += new Vector3(0.15f, 0, 0); // over the mattress, not the pillow end
        var curtain = b.Curtain("BedCurtain", new Vector2(29.1f, -3.45f), CurtainOrder, 4.4f, SceneKit.ColliderOf(bed));

        // Two bag lockers on the wall between the chairs and the uniform corner, each with a bag inside.
        var lockers = b.Obj("Lockers");
        var bagLocker = new LockerLook("reception/locker", "reception/locker-open", InsideSize: new Vector2(1.2f, 2.2f),
            InsideY: 0.2f, InsidePoints: [new Vector2(0, 0), new Vector2(0, 1.9f)]);
        PlacingObjectData BagLocker(string name, float x) => b.PictureLocker(name, lockers, bagLocker,
            feet: new Vector2(x, -3.35f), LockerOrder, DoorSounds.Named("LockerOpen", "LockerClose")).Inside;
        var locker1 = BagLocker("Locker1", 17.4f);
        var locker2 = BagLocker("Locker2", 19.1f);

        var surfaces = new[]
        {
            SceneKit.ColliderOf(desk), SceneKit.ColliderOf(bed), SceneKit.ColliderOf(locker1), SceneKit.ColliderOf(locker2),
        };
        var things = b.Obj("Things");
        Interactable Thing(string name, PropKind kind, float x = 0, float y = 0) =>
            b.Prop(name, things, kind, new Vector2(x, y), surfaces);
        Interactable Book(string name, float x = 0, float y = 0) => b.Book(Thing(name, PropKinds.Book, x, y));
        SceneKit.Seat(Thing("BagRed", PropKinds.BagRed), locker1, 0);
        SceneKit.Seat(Thing("BagBlue", PropKinds.BagBlue), locker2, 0);

        SceneKit.Place(Book("Book1", deskX - 2.0f, deskY + deskTop), desk);
        Book("Book2", -4.6f, -4.1f);
        Thing("Paper", PropKinds.Paper, 9.9f, -4.2f);
        Thing("Pencil", PropKinds.Pencil, 1.6f, -3.85f);
        Book("Book3", 17.6f, -3.9f);
        SceneKit.Seat(Book("Book4"), locker2, 1);
        b.People(frame, SceneNames.Reception, Who.Mia, Who.Sam, Who.Nurse, Who.Zara, Who.Leo, Who.Kai, Who.Ruby, Who.Omar);
        // Whoever lies on the bed is hidden and kept there while the curtain is drawn.
        curtain.arrayOfAreaUnderConsidration = [.. curtain.arrayOfAreaUnderConsidration, SceneKit.ColliderOf(
            b.World.FindByPath("Bed/Seat")!.GetComponent<PlacingObjectData>()!)];
    }
}
