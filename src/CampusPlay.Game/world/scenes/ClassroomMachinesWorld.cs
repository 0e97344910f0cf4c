using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The classroom's art corner on the right of the room: the paper machine with its push button, the art
/// desk the sheets come out onto, and the pencil pot that hands out its three pencils.
/// </summary>
public static class ClassroomMachinesWorld
{
    public const float DispenserX = 16.9f;
    public const float ArtDeskX = 19.6f;

    public static void Build(SceneBuilder b, Collider2D[] desks)
    {
        var artDesk = b.Furniture("ArtDesk", null, "classroom/desk", new Vector2(ArtDeskX, -3.4f), 5, topHeight: 1.42f, new Surface(2.4f, [new Vector2(-0.55f, 0)]));
        TapWiggle.Furniture(artDesk.Transform.Parent!.SceneObject, "WoodKnock1");
        var surfaces = desks.Append(SceneKit.ColliderOf(artDesk)).ToArray();
        var deskTop = artDesk.Transform.Position.Y;

        var machine = b.Picture("PaperDispenser", null, "classroom/paper-dispenser", new Vector2(DispenserX, SceneKit.FloorLine + 0.2f), 4);
        // Its button is a child, later in the scene, so it keeps its own touch.
        TapWiggle.On(machine, "WoodKnock2").punch = new Vector3(0.04f, -0.04f, 0f);
        var button = b.Picture("PaperButton", machine, "classroom/push-button", new Vector2(0.55f, 1.25f), 6);
        SceneKit.Box(button, new Vector2(0.9f, 0.9f));
        var output = b.Obj("Output", null, new Vector2(ArtDeskX - 0.55f, deskTop + 0.15f));
        var dispenser = machine.AddComponent<GeneratingPapers>();
        dispenser.InstantiatingPoint = output.Transform;
        var press = button.AddComponent<MachineButton>();
        press.dispenser = dispenser;
        press.pressSound = GameClips.Get("PaperPull");

        var pictures = new[]
        {
            b.Art("classroom/drawing-cat"), b.Art("classroom/drawing-rainbow"),
            b.Art("classroom/drawing-fish"), b.Art("classroom/drawing-rocket"),
        };
        var sheets = b.Obj("Sheets", machine, new Vector2(0, 0.3f));
        var pool = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var sheet = DrawingPaper(b, $"DrawingPaper{i + 1}", sheets, surfaces, pictures);
            sheet.SceneObject.SetActive(false);
            pool.Add(sheet.SceneObject);
        }
        dispenser.InstantiatingObject = pool.ToArray();

        // Far enough along the desk that the pot's pencils, easy to grab, never rest on the sheet.
        PencilPot(b, ArtDeskX + 1.05f, deskTop + 0.1f, surfaces);
    }

    /// <summary>A sheet of drawing paper: the blank sheet carried as a prop, its picture fading in as it is drawn.</summary>
    public static Interactable DrawingPaper(SceneBuilder b, string name, SceneObject parent, Collider2D[] surfaces, Sprite[] pictures)
    {
        var sheet = b.Prop(name, parent, PropKinds.DrawingSheet, Vector2.Zero, surfaces);
        var picture = b.Obj("Picture", sheet.SceneObject, new Vector2(0, 0.1f));
        var look = picture.AddComponent<SpriteRenderer>();
        look.Sprite = pictures[0];
        look.SortingOrder = 11;
        look.Color = Color.White.WithAlpha(0);
        MachineKit.Trigger(picture, new Vector2(1.2f, 1.0f), new Vector2(0, 0.5f));
        var paper = picture.AddComponent<ForPaperCollision>();
        paper.myChangingImages = pictures;
        paper.crumbs = b.Crumbs("Crumbs", picture, 12);
        paper.scribble = picture.AddComponent<AudioSource>();
        paper.scribble.Loop = true;
        paper.scribble.PlayOnStart = false;
        paper.scribble.Volume = 0.7f;
        paper.pencilSound = GameClips.Get("PencilScribble");
        paper.eraserSound = GameClips.Get("EraserRub");
        return sheet;
    }

    /// <summary>A pot with three pencils standing in it; each tap hands one out, and then it is empty.</summary>
    private static void PencilPot(SceneBuilder b, float x, float y, Collider2D[] surfaces)
    {
        var pot = b.Obj("PencilPot", null, new Vector2(x, y));
        SceneKit.Box(pot, new Vector2(1.1f, 1.6f), new Vector2(0, 0.8f));
        b.Picture("Cup", pot, "classroom/pencil-pot", Vector2.Zero, 8);
        var generator = pot.AddComponent<ObjectGenerator>();
        generator.isGenerateInfinite = false;
        generator.tappingSound = GameClips.Get("WoodKnock2");
        // Not one of the pot's children: once its pencils are gone, the pot hands out its children.
        generator.instantiationPoint = b.Obj("PencilPotOut", null, new Vector2(x + 0.95f, y + 0.2f)).Transform;
        var pool = new List<SceneObject>();
        (string colour, float dx, float tilt)[] pencils = [("red", -0.25f, 8f), ("blue", 0f, 0f), ("green", 0.25f, -8f)];
        foreach (var (colour, dx, tilt) in pencils)
        {
            var upright = PropKinds.Pencil with
            {
                Name = "Pencil" + char.ToUpperInvariant(colour[0]) + colour[1..],
                Picture = "classroom/pencil-upright-" + colour,
            };
            var pencil = b.Prop(upright.Name, pot, upright, new Vector2(dx, 0.35f), surfaces, 7, onGround: false);
            pencil.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, tilt));
            pencil.SceneObject.AddComponent<WaitingInGenerator>().generator = generator;
            var rest = pencil.SceneObject.AddComponent<LiesDownAtRest>();
            rest.upright = b.Art(upright.Picture);
            rest.lying = b.Art("classroom/pencil-lying-" + colour);
            pool.Add(pencil.SceneObject);
        }
        generator.arrayOfObjectsHolding = pool.ToArray();
    }
}
