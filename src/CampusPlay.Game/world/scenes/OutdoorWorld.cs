using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>"OutdoorScene", the outdoor campus: the school's front, the lawn, the garden plot and the path; its travel buttons lead to
/// the reception, the classroom, the canteen and the playing area, and the back key to the main menu.
/// A bench on the lawn, flowers by the school, a tree, the garden beds on the plot and the gardening
/// tools to carry. The school door, the lawn right of the school and the plot's edge are kept free for
/// the door, the camp fire, the balloon and the garden tap.</summary>
public static class OutdoorWorld
{
    private const int Scenery = -40;
    private const int Painted = Scenery - 2;
    private const int BedOrder = 2;
    private const int BenchOrder = 4;
    private const int DoorOrder = -39;

    public static void Build(SceneBuilder b)
    {
        var frame = b.Hub<OutdoorScene>("outdoor/background", SceneNames.MainMenu);
        frame.Travel("ReceptionBtn", nameof(OutdoorScene.ReceptionBtn), "common/ui/travel-reception");
        frame.Travel("ClassroomBtn", nameof(OutdoorScene.ClassroomBtn), "common/ui/travel-classroom");
        frame.Travel("CanteenBtn", nameof(OutdoorScene.CanteenBtn), "common/ui/travel-canteen");
        frame.Travel("StadumBtn", nameof(OutdoorScene.StadumBtn), "common/ui/travel-playground");

        // In the school's doorway: open, it shows the way into the reception.
        b.Door("SchoolDoor", new Vector2(3.12f, -3.06f), DoorOrder, "outdoor/door", "outdoor/door-open", frame.Canvas,
            SceneNames.Reception);

        var scenery = b.Obj("Scenery");
        // The tree rustles and the flowers nod when tapped.
        TapWiggle.On(b.Picture("Tree", scenery, "outdoor/tree", new Vector2(18.8f, -3.25f), Scenery), "ClothRustle");
        TapWiggle.On(b.Picture("FlowerBig", scenery, "outdoor/flower-big", new Vector2(0.6f, -3.25f), Scenery + 1), "Squeak2");
        TapWiggle.On(b.Picture("FlowerSmall", scenery, "outdoor/flower-small", new Vector2(-0.4f, -3.25f), Scenery + 1), "Pop3");
        TapWiggle.On(b.Picture("FlowerMedium", scenery, "outdoor/flower-medium", new Vector2(5.6f, -3.25f), Scenery + 1), "Pop2");
        TapWiggle.On(b.Picture("FlowerSmall", scenery, "outdoor/flower-small", new Vector2(6.5f, -3.25f), Scenery + 1), "Pop3");
        // Cut from the background where they were painted, behind what stands in the yard.
        AppleTree(b, "AppleTreeLeft", scenery, "outdoor/apple-tree-left", new Vector2(-6.24f, -3.24f), new Vector2(0.75f, 2.84f));
        TapWiggle.On(b.Picture("RoundTree", scenery, "outdoor/tree-round", new Vector2(12.91f, -3.24f), Painted), "ClothRustle");
        AppleTree(b, "AppleTreeRight", scenery, "outdoor/apple-tree-right", new Vector2(21.79f, -3.24f), new Vector2(0.52f, 3.44f));
        b.Sun(scenery, "outdoor/sun", "outdoor/sun-rays", new Vector2(14.11f, 3.6f), Painted - 1);
        var shed = b.Picture("Shed", scenery, "outdoor/shed", new Vector2(32.71f, -3.24f), Painted);
        b.Picture("Door", shed, "outdoor/shed-door", new Vector2(-0.53f, 0.01f), Painted + 1);
        TapWiggle.On(shed, "CupboardOpen").WithSurprise(ShedDoorPeeks());
        TapWiggle.On(b.Picture("Sunflower", scenery, "outdoor/sunflower", new Vector2(30.25f, -3.24f), Painted + 1), "Pop2");
        // Flown from the garden fence, high over the beds.
        b.Kite("Kite", scenery, knot: new Vector2(27.5f, -1.95f), at: new Vector2(29.2f, 2.4f), Painted);

        var bench = b.Furniture("Bench", null, "outdoor/bench", new Vector2(14.6f, -3.35f), BenchOrder, topHeight: 0.68f,
            new Surface(2.9f, Surface.ThreeAcross(0.95f)));
        TapWiggle.Furniture(bench.Transform.Parent!.SceneObject, "WoodKnock2");
        GardenWorld.Build(b, bench);
        b.People(frame, SceneNames.Outdoor, Who.Mia, Who.Leo, Who.Gardener, Who.Zara, Who.Sam, Who.Kai, Who.Ruby, Who.Omar);
    }

    /// <summary>A painted apple tree that rustles when tapped, and an apple drops from it, bounces and grows back.</summary>
    private static void AppleTree(SceneBuilder b, string name, SceneObject parent, string sprite, Vector2 feet, Vector2 apple)
    {
        var tree = b.Picture(name, parent, sprite, feet, Painted);
        // It lands on the path in front of the tree, so it is drawn over what stands at the tree's foot.
        b.Picture("Apple", tree, "outdoor/tree-apple", apple, SceneKit.FloorOrder - 1);
        var on = new Vector3(apple, 0);
        var down = new Vector3(apple.X, SceneKit.FloorLine - feet.Y - 0.25f, 0);
        var drop = new AnimationClip("Drop")
            .KeyPosition("Apple", (0f, on), (0.4f, down), (0.5f, down + new Vector3(0, 0.25f, 0)), (0.6f, down),
                (1.0f, down), (1.01f, on), (1.3f, on))
            .KeyAlpha("Apple", (0f, 1f), (0.7f, 1f), (0.95f, 0f), (1.05f, 0f), (1.3f, 1f));
        TapWiggle.On(tree, "ClothRustle").WithSurprise(drop);
    }

    /// <summary>The shed's door swings open on its hinge for a peek inside, then shuts again.</summary>
    private static AnimationClip ShedDoorPeeks() => new AnimationClip("Peek")
        .KeyScale("Door", (0f, Vector3.One), (0.25f, new Vector3(0.15f, 1f, 1f)), (0.8f, new Vector3(0.15f, 1f, 1f)),
            (1.05f, Vector3.One));
}
