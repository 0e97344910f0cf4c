using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The canteen: a counter with a shelf above it, two tables with plates, and food and drink to carry
/// around. The middle and the right of the room are kept free for the juicer, the taps and the oven.
/// </summary>
public static class CanteenWorld
{
    private const int FurnitureOrder = 2;
    private const int TableOrder = 5;
    private const float FridgeX = 15.3f;
    /// <summary>Tipped well over, so the grains fall out of its top.</summary>
    private const float CerealTilt = 115f;

    public static void Build(SceneBuilder b)
    {
        var frame = b.Hub<CanteenScene>("canteen/background", SceneNames.Outdoor);
        frame.Travel("NextButton", nameof(CanteenScene.NextButton), "common/ui/travel-outdoor");
        frame.Travel("PicturePuzzleBtn", nameof(CanteenScene.PicturePuzzleBtn), "common/ui/travel-picture");

        var decor = b.Obj("Decor");
        TapWiggle.On(b.Picture("MenuBoard", decor, "canteen/menu-board", new Vector2(26.35f, 2.1f), -50), "WoodKnock2");
        // The smiling apple on the poster giggles when tapped.
        TapWiggle.On(b.Picture("Poster", decor, "canteen/poster-fruit", new Vector2(6.7f, 1.9f), -50), "Squeak2");
        // Cut from the wall where they were painted: the clock's hands whirr round, the pots clink on their rail.
        b.WallClock(decor, "canteen/clock", "common/clock-hands", new Vector2(-0.69f, 2.4f), -50);
        TapWiggle.On(b.Picture("PotRail", decor, "canteen/pot-rail", new Vector2(12.61f, 1.98f), -50), "MetalTing2")
            .punch = new Vector3(0.03f, -0.06f, 0f);
        (string colour, float x)[] lamps = [("blue", -7.99f), ("yellow", -1.69f), ("teal", 26.91f), ("pink", 34.11f)];
        var swing = new AnimationClip("Swing")
            .KeyRotationZ("", (0f, 0f), (0.25f, 12f), (0.6f, -9f), (0.9f, 5f), (1.15f, -2f), (1.3f, 0f));
        foreach (var (colour, x) in lamps)
            // Behind the clock and the menu board they hang in front of.
            TapWiggle.On(b.Picture("Lamp", decor, $"canteen/lamp-{colour}", new Vector2(x, 4.46f), -52), "MetalTing1")
                .WithSurprise(swing);

        var counterArea = b.Furniture("Counter", null, "canteen/counter", new Vector2(-5f, -3.45f), FurnitureOrder, topHeight: 2.1f,
            new Surface(4.6f));
        var shelfArea = b.Furniture("Shelf", null, "canteen/shelf", new Vector2(-0.85f, 0.3f), FurnitureOrder, topHeight: 0.38f,
            new Surface(3.3f, Lift: 0.15f));
        TapWiggle.Furniture(counterArea.Transform.Parent!.SceneObject, "WoodKnock1");
        TapWiggle.Furniture(shelfArea.Transform.Parent!.SceneObject, "WoodKnock2");

        var table1 = Table(b, "Table1", 1.9f);
        var table2 = Table(b, "Table2", 6.6f);
        TapWiggle.Furniture(b.Picture("Chair1", null, "canteen/chair", new Vector2(0.1f, -3.3f), TableOrder - 1), "WoodKnock2");
        TapWiggle.Furniture(b.Picture("Chair2", null, "canteen/chair", new Vector2(8.4f, -3.3f), TableOrder - 1), "WoodKnock2");

        var tableAreas = new Collider2D[] { SceneKit.ColliderOf(table1), SceneKit.ColliderOf(table2) };
        var plate1 = Plate(b, "Plate1", tableAreas);
        var plate2 = Plate(b, "Plate2", tableAreas);
        SceneKit.Seat(plate1, table1, 0);
        SceneKit.Seat(plate2, table2, 2);
        var plate1Area = plate1.GetComponentInChildren<PlacingObjectData>()!;
        var plate2Area = plate2.GetComponentInChildren<PlacingObjectData>()!;

        // The fridge by the kitchen hatch: its door swings open on the cold shelves.
        var fridge = b.Picture("Fridge", null, "canteen/fridge", new Vector2(FridgeX, -3.45f), FurnitureOrder);
        TapWiggle.Furniture(fridge, "MetalTing1");
        var upperShelf = b.Shelf("UpperShelf", fridge, 2.44f, 1.6f, new Vector2(-0.42f, 0), new Vector2(0.42f, 0));
        var lowerShelf = b.Shelf("LowerShelf", fridge, 1.34f, 1.6f, new Vector2(-0.42f, 0), new Vector2(0.42f, 0));
        var fridgeFloor = b.Shelf("Bottom", fridge, 0.28f, 1.6f, new Vector2(-0.42f, 0), new Vector2(0.42f, 0));
        b.SwingingDoor(fridge, "canteen/fridge-door", hinge: new Vector2(-0.99f, 0.1f), FurnitureOrder + 4,
            openAngle: 140f, DoorSounds.Named("FridgeOpen", "FridgeClose"), upperShelf, lowerShelf, fridgeFloor);

        var surfaces = new List<Collider2D>(tableAreas)
        {
            SceneKit.ColliderOf(counterArea), SceneKit.ColliderOf(shelfArea),
            SceneKit.ColliderOf(plate1Area), SceneKit.ColliderOf(plate2Area),
            SceneKit.ColliderOf(upperShelf), SceneKit.ColliderOf(lowerShelf), SceneKit.ColliderOf(fridgeFloor),
        }.ToArray();

        var food = b.Obj("Food");
        Interactable Food(string name, PropKind kind, float x = 0, float y = 0) =>
            b.Prop(name, food, kind, new Vector2(x, y), surfaces);

        Food("Cake", PropKinds.Cake, -2.2f, -4.0f);
        Food("Apple", PropKinds.Apple, -7.2f, -3.9f);
        Food("Banana", PropKinds.Banana, 3.6f, -3.95f);
        Food("Lettuce", PropKinds.Lettuce, 9.9f, -3.9f);
        Food("Carrots", PropKinds.Carrots, 11.2f, -3.9f);
        Food("Watermelon", PropKinds.Watermelon, 12.8f, -4.0f);
        Food("CupcakePink", PropKinds.CupcakePink, 15.5f, -3.9f);

        SceneKit.Place(Food("Bread", PropKinds.Bread, -6.5f, -1.35f), counterArea);
        SceneKit.Place(Food("Cheese", PropKinds.Cheese, -5f, -1.35f), counterArea);
        SceneKit.Place(Food("Sandwich", PropKinds.Sandwich, -3.5f, -1.35f), counterArea);

        SceneKit.Place(Food("Milk", PropKinds.Milk, -2.05f, 0.68f), shelfArea);
        SceneKit.Place(Food("Orange", PropKinds.Orange, -0.85f, 0.68f), shelfArea);
        SceneKit.Place(Food("Strawberry", PropKinds.Strawberry, 0.25f, 0.68f), shelfArea);

        SceneKit.Seat(Food("CupcakeBlue", PropKinds.CupcakeBlue), plate1Area, 0);
        SceneKit.Seat(Food("Grapes", PropKinds.Grapes), table1, 2);
        SceneKit.Seat(Food("Cookie", PropKinds.Cookie), table2, 0);
        SceneKit.Seat(Food("Donut", PropKinds.Donut), plate2Area, 0);
        Food("JuiceGlass", PropKinds.JuiceGlass, 17.5f, -4.05f);
        SceneKit.Seat(Food("Yogurt", PropKinds.Yogurt), upperShelf, 0);
        SceneKit.Seat(Food("IceLolly", PropKinds.IceLolly), lowerShelf, 1);
        SceneKit.Seat(Food("ColdMilk", PropKinds.Milk), fridgeFloor, 0);

        // Carried, the cereal box tips and pours its grains.
        var cereal = Food("CerealBox", PropKinds.CerealBox, -0.9f, -3.95f);
        var grains = b.Effect("Grains", cereal.SceneObject, new Vector2(0, 1.25f), 40, sprite: null, new ParticleTuning
        {
            Rate = 45f, Lifetime = 0.7f, Speed = 1.6f, SpreadAngle = 25f, Gravity = 9f, StartSize = 0.11f,
            StartColor = Color.FromHex("#F2D7A6"), FadeOut = false,
        });
        var pour = cereal.SceneObject.AddComponent<InteractableEventHandler>();
        pour.rotationAngle = CerealTilt;
        pour.grainPS = grains;
        pour.soundToPlay = GameClips.Get("CerealPourLoop");
        b.People(frame, SceneNames.Canteen, Who.Sam, Who.Zara, Who.Cook, Who.Leo, Who.Mia, Who.Kai, Who.Ruby, Who.Omar);
        CanteenMachinesWorld.Build(b, surfaces);
    }

    /// <summary>A table whose top is an area with three points, just above the table in draw order.</summary>
    private static PlacingObjectData Table(SceneBuilder b, string name, float x)
    {
        var top = b.Furniture(name, null, "canteen/table", new Vector2(x, -3.35f), TableOrder, topHeight: 1.62f,
            new Surface(2.8f, Surface.ThreeAcross(0.95f), Depth: 0.6f));
        TapWiggle.Furniture(top.Transform.Parent!.SceneObject, "WoodKnock1");
        return top;
    }

    /// <summary>A plate: a prop that goes on tables, carrying a one-point area of its own for food.</summary>
    private static Interactable Plate(SceneBuilder b, string name, Collider2D[] tables)
    {
        var plate = b.Prop(name, null, PropKinds.Plate, Vector2.Zero, tables, TableOrder + 1, onGround: false);
        b.Top(plate.SceneObject, 0.18f, new Surface(1.1f, [Vector2.Zero]), "Area");
        return plate;
    }
}
