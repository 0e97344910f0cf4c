using System.Numerics;
using System.Reflection;

namespace CampusPlay.Game;

/// <summary>
/// One kind of thing a child carries about: its picture, the clip a tap on it plays, the clips it may make
/// when laid down (one picked at random), its collider's size (fitted to the picture when not given), and
/// the tag that tells others what it is (a pencil to the drawing paper, a ball's colour to the bubbles).
/// Where it stands, what it may be laid on and how it draws belong to each placing, in
/// <see cref="SceneKit.Prop"/>.
/// </summary>
public sealed record PropKind(string Name, string Picture, string? Tap = null, string[]? Placed = null,
    Vector2? Collider = null, string? Tag = null);

/// <summary>
/// Every kind of prop the scenes place, each defined once so that a book sounds like a book wherever it
/// lies. A scene places one with <c>SceneKit.Prop("Book1", parent, PropKinds.Book, x, y, surfaces)</c>.
/// </summary>
public static class PropKinds
{
    // ---- food and drink ----

    private static readonly string[] FoodPlaced = ["Plop1", "Pop2"];

    private static PropKind Food(string name, string picture, string tap) =>
        new(name, "canteen/" + picture, tap, FoodPlaced);

    public static readonly PropKind Cake = Food("Cake", "cake", "TapC6");
    public static readonly PropKind Apple = Food("Apple", "apple", "Crunch1");
    public static readonly PropKind Banana = Food("Banana", "banana", "TapG5");
    public static readonly PropKind Carrots = Food("Carrots", "carrot", "Crunch1");
    public static readonly PropKind Watermelon = Food("Watermelon", "watermelon-slice", "TapG5");
    public static readonly PropKind CupcakePink = Food("CupcakePink", "cupcake-pink", "TapC6");
    public static readonly PropKind CupcakeBlue = Food("CupcakeBlue", "cupcake-blue", "TapC6");
    public static readonly PropKind Bread = Food("Bread", "bread", "TapG5");
    public static readonly PropKind Cheese = Food("Cheese", "cheese", "TapG5");
    public static readonly PropKind Sandwich = Food("Sandwich", "sandwich", "TapG5");
    public static readonly PropKind Milk = Food("Milk", "milk", "Clink1");
    public static readonly PropKind Orange = Food("Orange", "orange", "TapE5");
    public static readonly PropKind Strawberry = Food("Strawberry", "strawberry", "TapC6");
    public static readonly PropKind Grapes = Food("Grapes", "grapes", "TapG5");
    public static readonly PropKind Cookie = Food("Cookie", "cookie", "Crunch1");
    public static readonly PropKind Donut = Food("Donut", "donut", "TapE5");
    public static readonly PropKind JuiceGlass = Food("JuiceGlass", "juice-glass-orange", "Clink1");
    public static readonly PropKind Yogurt = Food("Yogurt", "yogurt", "TapE5");
    public static readonly PropKind IceLolly = Food("IceLolly", "ice-lolly", "TapC6");
    /// <summary>Carried, it tips and pours its grains (the canteen adds the pouring).</summary>
    public static readonly PropKind CerealBox = Food("CerealBox", "cereal-box", "SeedShake");

    /// <summary>Dough for the oven; it bakes into bread.</summary>
    public static readonly PropKind Dough = new("Dough", "canteen/dough", "SoftThud", ["Plop1"]);
    /// <summary>The cup the juicer fills; its tag is what the machine looks for.</summary>
    public static readonly PropKind JuiceCup = new("JuiceCup", "canteen/juice-cup", "Clink1", ["Clink2"],
        Tag: CollisionForJuiceMachine.GlassTag);

    /// <summary>A plate; the canteen gives each one a little area of its own for food.</summary>
    public static readonly PropKind Plate = new("Plate", "canteen/plate", "Clink1", ["Clink2"]);

    // ---- school things ----

    public static readonly PropKind Book = new("Book", "classroom/book-closed", "BookOpen", ["SoftThud", "Plop1"]);
    public static readonly PropKind Pencil = new("Pencil", "classroom/pencil", "TapC6", ["WoodKnock1", "Pop1"],
        Tag: ForPaperCollision.PencilTag);
    public static readonly PropKind Eraser = new("Eraser", "classroom/eraser", "TapD5", ["Plop2", "SoftThud"],
        Tag: ForPaperCollision.EraserTag);
    public static readonly PropKind Paper = new("Paper", "classroom/paper", "PaperRustle", ["PaperRustle"]);
    public static readonly PropKind DrawingSheet = new("DrawingSheet", "classroom/drawing-sheet", "PaperRustle", ["PaperRustle"]);
    public static readonly PropKind CrayonBox = new("CrayonBox", "classroom/crayon-box", "SeedShake", ["WoodKnock2", "Plop2"]);

    private static readonly string[] BagPlaced = ["SoftThud", "ClothRustle"];

    public static readonly PropKind BagRed = new("BagRed", "reception/backpack-red", "ClothRustle", BagPlaced);
    public static readonly PropKind BagBlue = new("BagBlue", "reception/backpack-blue", "ClothRustle", BagPlaced);

    // ---- toys and instruments ----

    private static readonly string[] BallPlaced = ["BallBounce", "Boing"];

    // A coloured ball's tag is the colour of the bubbles it gives.
    public static readonly PropKind BallRed = new("BallRed", "playground/ball-red", "BallBounce", BallPlaced, Tag: "Red");
    public static readonly PropKind BallBlue = new("BallBlue", "playground/ball-blue", "BallBounce", BallPlaced, Tag: "Blue");
    public static readonly PropKind BallGreen = new("BallGreen", "playground/ball-green", "BallBounce", BallPlaced, Tag: "Green");
    public static readonly PropKind BallPurple = new("BallPurple", "playground/ball-purple", "BallBounce", BallPlaced,
        Tag: "Purple");
    public static readonly PropKind BallYellow = new("BallYellow", "playground/ball-yellow", "BallBounce", BallPlaced);
    public static readonly PropKind Football = new("Football", "playground/football", "BallBounce", BallPlaced);
    public static readonly PropKind Basketball = new("Basketball", "playground/basketball", "BallBounce", BallPlaced);
    public static readonly PropKind Guitar = new("Guitar", "playground/guitar", "TapG5", ["WoodKnock1", "WoodKnock2"]);
    public static readonly PropKind Baja = new("Baja", "playground/baja", "TapC5", ["SoftThud", "WoodKnock2"]);

    // ---- garden ----

    private static readonly string[] SeedPlaced = ["SeedShake", "Plop1"];

    public static readonly PropKind WateringCan = new("WateringCan", "outdoor/watering-can", "TapE5", ["Clink1", "Plop2"]);
    public static readonly PropKind Shovel = new("Shovel", "outdoor/shovel", "TapC5", ["WoodKnock1", "SoftThud"]);
    public static readonly PropKind SeedBagRed = new("SeedBagRed", "outdoor/seed-bag-red", "SeedShake", SeedPlaced);
    public static readonly PropKind SeedBagBlue = new("SeedBagBlue", "outdoor/seed-bag-blue", "SeedShake", SeedPlaced);
    public static readonly PropKind SeedBagYellow = new("SeedBagYellow", "outdoor/seed-bag-yellow", "SeedShake", SeedPlaced);
    public static readonly PropKind WoodLog = new("WoodLog", "outdoor/wood-log", "WoodKnock1", ["WoodKnock2"]);
    public static readonly PropKind Lighter = new("Lighter", "outdoor/lighter", "LighterClick", ["SoftThud"], Tag: ForFireArea.LighterTag);

    /// <summary>Every kind above, read off the fields so that none is left out.</summary>
    public static IReadOnlyList<PropKind> All => AllKinds.Value;

    // A class of its own, so the list is read once every field above has its value, on whichever thread.
    private static class AllKinds
    {
        public static readonly PropKind[] Value = typeof(PropKinds)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(PropKind))
            .Select(f => (PropKind)f.GetValue(null)!)
            .ToArray();
    }

    /// <summary>The kind of this name; an unknown name throws, naming it.</summary>
    public static PropKind Get(string name)
    {
        foreach (var kind in All)
            if (kind.Name == name) return kind;
        throw new KeyNotFoundException($"No prop kind named \"{name}\"");
    }
}
