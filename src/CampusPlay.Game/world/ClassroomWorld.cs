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
    public const string Name = "Classroom";

    private const int CupboardOrder = 2;
    private const int DeskOrder = 5;
    /// <summary>Swung round past square, so the open door shows narrowed beside the cupboard.</summary>
    private const float CupboardDoorAngle = 140f;

    public static void Build(World world)
    {
        var frame = FrameKit.Hub<ClassroomScene>(world, "classroom/background", "OutdoorScene");
        frame.Travel("NextButton", nameof(ClassroomScene.NextButton), "common/ui/travel-outdoor");

        var decor = SceneKit.Obj("Decor");
        // Over the pale panel the wall art leaves for it.
        SceneKit.Picture("Board", decor, "classroom/board", 13.1f, 1.65f, -50);
        var cupboard = SceneKit.Picture("Cupboard", null, "classroom/cupboard", 6.3f, -3.35f, CupboardOrder);
        var middleShelf = ContainerPieces.Shelf("MiddleShelf", cupboard, 1.62f, 2.5f, new Vector2(-0.6f, 0), new Vector2(0.6f, 0));
        var bottomShelf = ContainerPieces.Shelf("BottomShelf", cupboard, 0.34f, 2.5f, new Vector2(-0.7f, 0), new Vector2(0.7f, 0));
        // The door covers the shelves while shut, so it draws above what lies on them.
        ContainerPieces.SwingingDoor(cupboard, "classroom/cupboard-door", new Vector2(-1.35f, 0.2f), CupboardOrder + 4,
            CupboardDoorAngle, GameClips.Get("CupboardOpen"), GameClips.Get("CupboardClose"), middleShelf, bottomShelf);

        var desk1 = Desk("Desk1", -5.0f);
        var desk2 = Desk("Desk2", -0.4f);
        var desk3 = Desk("Desk3", 11.6f);
        var desks = new[]
        {
            SceneKit.ColliderOf(desk1), SceneKit.ColliderOf(desk2), SceneKit.ColliderOf(desk3),
            SceneKit.ColliderOf(middleShelf), SceneKit.ColliderOf(bottomShelf),
        };

        var things = SceneKit.Obj("Things");
        Interactable Book(string name, float x, float y) =>
            SceneKit.Prop(name, things, "classroom/book-closed", x, y, 10, desks,
                GameClips.Get("BookOpen"), [GameClips.Get("SoftThud"), GameClips.Get("Plop1")]);
        // Tagged so the drawing paper knows a pencil from an eraser.
        Interactable Pencil(string name, float x, float y)
        {
            var pencil = SceneKit.Prop(name, things, "classroom/pencil", x, y, 10, desks,
                GameClips.Get("TapC6"), [GameClips.Get("WoodKnock1"), GameClips.Get("Pop1")]);
            pencil.SceneObject.Tag = ForPaperCollision.PencilTag;
            return pencil;
        }
        Interactable Eraser(string name, float x, float y)
        {
            var eraser = SceneKit.Prop(name, things, "classroom/eraser", x, y, 10, desks,
                GameClips.Get("TapD5"), [GameClips.Get("Plop2"), GameClips.Get("SoftThud")]);
            eraser.SceneObject.Tag = ForPaperCollision.EraserTag;
            return eraser;
        }

        SceneKit.Seat(Book("Book1", 0, 0), desk1, 0);
        SceneKit.Seat(Pencil("Pencil1", 0, 0), desk1, 1);
        SceneKit.Seat(Eraser("Eraser1", 0, 0), desk2, 1);
        SceneKit.Seat(Book("Book2", 0, 0), desk3, 0);

        SceneKit.Seat(SceneKit.Prop("CrayonBox", things, "classroom/crayon-box", 0, 0, 10, desks,
            GameClips.Get("SeedShake"), [GameClips.Get("WoodKnock2"), GameClips.Get("Plop2")]), middleShelf, 1);
        SceneKit.Seat(Book("Book5", 0, 0), bottomShelf, 0);
        SceneKit.Seat(Eraser("Eraser3", 0, 0), middleShelf, 0);

        Book("Book3", -7.4f, -4.0f);
        SceneKit.Prop("Paper", things, "classroom/paper", 2.9f, -4.3f, 10, desks,
            GameClips.Get("PaperRustle"), [GameClips.Get("PaperRustle")]);
        Eraser("Eraser2", 4.7f, -4.1f);
        Pencil("Pencil2", 8.4f, -4.35f);
        Book("Book4", 15.2f, -3.9f);
        ClassroomMachinesWorld.Build(desks);

        NumberPuzzlePanel.Build(world, frame);
        CharacterKit.People(frame, Name, Who.Leo, Who.Zara, Who.Mia, Who.Teacher);
    }

    /// <summary>A desk whose top holds two things, with its chair beside it.</summary>
    private static PlacingObjectData Desk(string name, float x)
    {
        SceneKit.Picture(name + "Chair", null, "classroom/chair", x + 1.15f, -3.3f, DeskOrder - 1);
        return SceneKit.Furniture(name, "classroom/desk", x, -3.4f, DeskOrder, 1.42f, 2.4f,
            new Vector2(-0.6f, 0), new Vector2(0.6f, 0));
    }
}
