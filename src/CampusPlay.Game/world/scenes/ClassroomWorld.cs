using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// "Classroom", the classroom: the board and a cupboard on the wall side, three desks with chairs, and
/// books, pencils, erasers and paper to carry around. The right of the room is kept free for the
/// teacher, the paper dispenser, the pencil pot and the desk lamp. Its Next button and the back key
/// lead out to the campus.
/// </summary>
public static class ClassroomWorld
{
    private const int CupboardOrder = 2;
    private const int DeskOrder = 5;
    /// <summary>What hangs on the walls, behind the board and all that stands in the room.</summary>
    private const int WallOrder = -55;
    /// <summary>Swung round past square, so the open door shows narrowed beside the cupboard.</summary>
    private const float CupboardDoorAngle = 140f;

    public static void Build(SceneBuilder b)
    {
        var frame = b.Hub<ClassroomScene>("classroom/background", SceneNames.Outdoor);
        frame.Travel("NextButton", nameof(ClassroomScene.NextButton), "common/ui/travel-outdoor");

        var decor = b.Obj("Decor");
        // Over the pale panel the wall art leaves for it.
        var board = b.Picture("Board", decor, "classroom/board", new Vector2(13.1f, 1.65f), -50);
        b.DrawingBoard(board, new Vector2(9.2f, 3.6f), -49,
            "classroom/board-drawing-sun", "classroom/board-drawing-house", "classroom/board-drawing-flower");
        // Cut from the wall where they were painted: the clock's hands whirr round, the globe spins.
        b.WallClock(decor, "classroom/clock", "common/clock-hands", new Vector2(20.71f, 3.3f), WallOrder);
        TapWiggle.On(b.Picture("ShapesPoster", decor, "classroom/shapes-poster", new Vector2(21.31f, 0.85f), WallOrder), "PaperRustle");
        TapWiggle.On(b.Picture("BookShelf", decor, "classroom/book-shelf", new Vector2(25.71f, 1.98f), WallOrder), "BookClose");
        TapWiggle.On(b.Picture("Paintings", decor, "classroom/paintings", new Vector2(31.21f, 3.9f), WallOrder), "PaperRustle2")
            .punch = new Vector3(0.03f, -0.05f, 0f);
        var globe = b.Picture("GlobeStand", decor, "classroom/globe-stand", new Vector2(31.01f, -0.94f), WallOrder);
        b.Picture("Globe", globe, "classroom/globe", new Vector2(0, 1.64f), WallOrder + 1);
        TapWiggle.On(globe, "GlobeSpin").WithSurprise(ReactivePieces.Turning("Spin", 1.2f, ("Globe", -360f)));

        var cupboard = b.Picture("Cupboard", null, "classroom/cupboard", new Vector2(6.3f, -3.35f), CupboardOrder);
        TapWiggle.Furniture(cupboard, "WoodKnock1");
        var middleShelf = b.Shelf("MiddleShelf", cupboard, 1.62f, 2.5f, new Vector2(-0.6f, 0), new Vector2(0.6f, 0));
        var bottomShelf = b.Shelf("BottomShelf", cupboard, 0.34f, 2.5f, new Vector2(-0.7f, 0), new Vector2(0.7f, 0));
        // The door covers the shelves while shut, so it draws above what lies on them.
        b.SwingingDoor(cupboard, "classroom/cupboard-door", hinge: new Vector2(-1.35f, 0.2f), CupboardOrder + 4,
            CupboardDoorAngle, DoorSounds.Named("CupboardOpen", "CupboardClose"), middleShelf, bottomShelf);

        var desk1 = Desk(b, "Desk1", -5.0f);
        var desk2 = Desk(b, "Desk2", -0.4f);
        var desk3 = Desk(b, "Desk3", 11.6f);
        // A reading desk at the far end, with a lamp a child can bend over the book.
        var readingDesk = b.Furniture("ReadingDesk", null, "classroom/desk", new Vector2(24.6f, -3.4f), DeskOrder, topHeight: 1.42f,
            new Surface(2.4f, [new Vector2(0.45f, 0)]));
        b.DeskLamp("DeskLamp", new Vector2(23.9f, -3.4f + 1.42f), DeskOrder + 1, new Vector2(1.4f, -0.2f));
        foreach (var d in new[] { desk1, desk2, desk3, readingDesk })
        {
            ReactivePieces.Table(d);
            TapWiggle.Furniture(d.Transform.Parent!.SceneObject, "WoodKnock1");
        }

        var desks = new[]
        {
            SceneKit.ColliderOf(desk1), SceneKit.ColliderOf(desk2), SceneKit.ColliderOf(desk3), SceneKit.ColliderOf(readingDesk),
            SceneKit.ColliderOf(middleShelf), SceneKit.ColliderOf(bottomShelf),
        };

        var things = b.Obj("Things");
        Interactable Thing(string name, PropKind kind, float x = 0, float y = 0) =>
            b.Prop(name, things, kind, new Vector2(x, y), desks);
        Interactable Book(string name, float x = 0, float y = 0) => b.Book(Thing(name, PropKinds.Book, x, y));

        SceneKit.Seat(Book("Book1"), desk1, 0);
        SceneKit.Seat(Thing("Pencil1", PropKinds.Pencil), desk1, 1);
        SceneKit.Seat(Thing("Eraser1", PropKinds.Eraser), desk2, 1);
        SceneKit.Seat(Book("Book2"), desk3, 0);

        SceneKit.Seat(Thing("CrayonBox", PropKinds.CrayonBox), middleShelf, 1);
        SceneKit.Seat(Book("Book5"), bottomShelf, 0);
        SceneKit.Seat(Book("Book6"), readingDesk, 0);
        SceneKit.Seat(Thing("Eraser3", PropKinds.Eraser), middleShelf, 0);

        Book("Book3", -7.4f, -4.0f);
        Thing("Paper", PropKinds.Paper, 2.9f, -4.2f);
        Thing("Eraser2", PropKinds.Eraser, 4.7f, -3.9f);
        Thing("Pencil2", PropKinds.Pencil, 8.4f, -3.85f);
        Book("Book4", 15.2f, -3.9f);
        ClassroomMachinesWorld.Build(b, desks);

        b.People(frame, SceneNames.Classroom, Who.Leo, Who.Zara, Who.Mia, Who.Sam, Who.Kai, Who.Ruby, Who.Omar);
        // Last, so the switch it brings knows everything in the room.
        NumberPuzzlePanel.Build(b, frame);
    }

    /// <summary>A desk whose top holds two things, with its chair beside it.</summary>
    private static PlacingObjectData Desk(SceneBuilder b, string name, float x)
    {
        // Clear of the desk's left end: a child seated on a chair tucked behind the desk would be drawn over it.
        TapWiggle.Furniture(b.Picture(name + "Chair", null, "classroom/chair", new Vector2(x - 1.95f, -3.3f), DeskOrder - 1), "WoodKnock2");
        return b.Furniture(name, null, "classroom/desk", new Vector2(x, -3.4f), DeskOrder, topHeight: 1.42f,
            new Surface(2.4f, Surface.TwoAcross(0.6f)));
    }
}
