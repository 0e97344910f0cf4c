using System.Numerics;
using System.Reflection;

namespace CampusPlay.Game;

/// <summary>
/// One kind of thing a child carries about: its picture, the clip a tap on it plays, the clips it may make
/// when laid down (one picked at random), its collider's size (fitted to the picture when not given), and
/// the tag that tells others what it is (a pencil to the drawing paper, a ball's colour to the bubbles).
/// Where it stands, what it may be laid on and how it draws belong to each placing, in
/// <c>b.Prop</c>.
/// </summary>
public sealed record PropKind(string Name, string Picture, string? Tap = null, string[]? Placed = null,
    Vector2? Collider = null, string? Tag = null);

/// <summary>
/// Every kind of prop the scenes place, each defined once so that a book sounds like a book wherever it
/// lies. A scene places one with <c>b.Prop("Book1", parent, PropKinds.Book, new Vector2(x, y), surfaces)</c>.
/// </summary>
public static class PropKinds
{
    /// <summary>A kind that sounds like what it is made of; <paramref name="tap"/> where its touch says more.</summary>
    private static PropKind Made(string name, string picture, PropMaterial material, string? tap = null,
        string? tag = null, Vector2? collider = null) => new(name, picture, tap ?? material.Tap, material.Placed, collider, tag);

    // ---- food and drink ----

    private static PropKind Food(string name, string picture, PropMaterial? material = null, string? tap = null) =>
        Made(name, "canteen/" + picture, material ?? PropMaterials.Soft, tap);

    public static readonly PropKind Cake = Food("Cake", "cake");
    public static readonly PropKind Apple = Food("Apple", "apple");
    public static readonly PropKind Banana = Food("Banana", "banana");
    public static readonly PropKind Carrots = Food("Carrots", "carrot");
    public static readonly PropKind Lettuce = Food("Lettuce", "lettuce");
    public static readonly PropKind Watermelon = Food("Watermelon", "watermelon-slice");
    public static readonly PropKind CupcakePink = Food("CupcakePink", "cupcake-pink");
    public static readonly PropKind CupcakeBlue = Food("CupcakeBlue", "cupcake-blue");
    public static readonly PropKind Bread = Food("Bread", "bread");
    public static readonly PropKind Cheese = Food("Cheese", "cheese");
    public static readonly PropKind Sandwich = Food("Sandwich", "sandwich");
    /// <summary>A carton, not a bottle.</summary>
    public static readonly PropKind Milk = Food("Milk", "milk", PropMaterials.Carton);
    public static readonly PropKind Orange = Food("Orange", "orange");
    public static readonly PropKind Strawberry = Food("Strawberry", "strawberry");
    public static readonly PropKind Grapes = Food("Grapes", "grapes");
    public static readonly PropKind Cookie = Food("Cookie", "cookie");
    public static readonly PropKind Donut = Food("Donut", "donut");
    public static readonly PropKind JuiceGlass = Food("JuiceGlass", "juice-glass-orange", PropMaterials.Glass);
    public static readonly PropKind Yogurt = Food("Yogurt", "yogurt", PropMaterials.Plastic);
    public static readonly PropKind IceLolly = Food("IceLolly", "ice-lolly");
    /// <summary>Carried, it tips and pours its grains (the canteen adds the pouring); touched, they rattle.</summary>
    public static readonly PropKind CerealBox = Food("CerealBox", "cereal-box", PropMaterials.Carton, "SeedShake");

    /// <summary>Dough for the oven; it bakes into bread.</summary>
    public static readonly PropKind Dough = Made("Dough", "canteen/dough", PropMaterials.Soft);
    /// <summary>The cup the juicer fills; its tag is what the machine looks for.</summary>
    public static readonly PropKind JuiceCup = Made("JuiceCup", "canteen/juice-cup", PropMaterials.Glass,
        tag: CollisionForJuiceMachine.GlassTag);

    /// <summary>A plate; the canteen gives each one a little area of its own for food.</summary>
    public static readonly PropKind Plate = Made("Plate", "canteen/plate", PropMaterials.Glass);

    // ---- school things ----

    public static readonly PropKind Book = Made("Book", "classroom/book-closed", PropMaterials.Book);
    public static readonly PropKind Pencil = Made("Pencil", "classroom/pencil", PropMaterials.Wood, tag: ForPaperCollision.PencilTag);
    public static readonly PropKind Eraser = Made("Eraser", "classroom/eraser", PropMaterials.Soft, tag: ForPaperCollision.EraserTag);
    public static readonly PropKind Paper = Made("Paper", "classroom/paper", PropMaterials.Paper);
    public static readonly PropKind DrawingSheet = Made("DrawingSheet", "classroom/drawing-sheet", PropMaterials.Paper);
    /// <summary>A card box whose crayons rattle when it is picked up.</summary>
    public static readonly PropKind CrayonBox = Made("CrayonBox", "classroom/crayon-box", PropMaterials.Carton, "SeedShake");

    public static readonly PropKind BagRed = Made("BagRed", "reception/backpack-red", PropMaterials.Cloth);
    public static readonly PropKind BagBlue = Made("BagBlue", "reception/backpack-blue", PropMaterials.Cloth);

    // ---- toys and instruments ----

    // A coloured ball's tag is the colour of the bubbles it gives.
    public static readonly PropKind BallRed = Made("BallRed", "playground/ball-red", PropMaterials.Bouncy, tag: "Red");
    public static readonly PropKind BallBlue = Made("BallBlue", "playground/ball-blue", PropMaterials.Bouncy, tag: "Blue");
    public static readonly PropKind BallGreen = Made("BallGreen", "playground/ball-green", PropMaterials.Bouncy, tag: "Green");
    public static readonly PropKind BallPurple = Made("BallPurple", "playground/ball-purple", PropMaterials.Bouncy, tag: "Purple");
    public static readonly PropKind BallYellow = Made("BallYellow", "playground/ball-yellow", PropMaterials.Bouncy);
    public static readonly PropKind Football = Made("Football", "playground/football", PropMaterials.Bouncy);
    public static readonly PropKind Basketball = Made("Basketball", "playground/basketball", PropMaterials.Bouncy);
    public static readonly PropKind Guitar = Made("Guitar", "playground/guitar", PropMaterials.Wood);
    /// <summary>A hand drum: its skin booms softly under a finger, its wooden shell knocks when put down.</summary>
    public static readonly PropKind Baja = Made("Baja", "playground/baja", PropMaterials.Wood, "SoftThud");

    // ---- garden ----

    public static readonly PropKind WateringCan = Made("WateringCan", "outdoor/watering-can", PropMaterials.Metal);
    public static readonly PropKind Shovel = Made("Shovel", "outdoor/shovel", PropMaterials.Metal);
    public static readonly PropKind SeedBagRed = Made("SeedBagRed", "outdoor/seed-bag-red", PropMaterials.SeedBag);
    public static readonly PropKind SeedBagBlue = Made("SeedBagBlue", "outdoor/seed-bag-blue", PropMaterials.SeedBag);
    public static readonly PropKind SeedBagYellow = Made("SeedBagYellow", "outdoor/seed-bag-yellow", PropMaterials.SeedBag);
    public static readonly PropKind WoodLog = Made("WoodLog", "outdoor/wood-log", PropMaterials.Wood);
    public static readonly PropKind Lighter = Made("Lighter", "outdoor/lighter", PropMaterials.Metal, "LighterClick",
        tag: ForFireArea.LighterTag);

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
