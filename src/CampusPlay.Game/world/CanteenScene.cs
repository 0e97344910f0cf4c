/*
 * Builds the canteen room in one pass through Build, with no state kept between calls. The order
 * of steps is a chain: tables give the areas that plates may rest on, plates bring areas of their
 * own, and these join the counter and shelf in one array of surfaces that the food is built with.
 * Food is then left loose, placed on an area or seated at a numbered point of one. People and
 * machines come last, the machines taking the same array.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The canteen: a counter with a shelf above it, two tables with plates, and food and drink to carry
/// around. The middle and the right of the room are kept free for the juicer, the taps and the oven.
/// </summary>
public static class CanteenWorld
{
    public const string Name = "Canteen";
    public const float Width = 44f;

    /// <summary>
    /// Draw orders climb from here: counter and shelf 2, chairs 4, tables 5, plates 6, food 10.
    /// Chairs and plates are set relative to TableOrder, so raising it to 10 or more would put
    /// plates over the food.
    /// </summary>
    private const int FurnitureOrder = 2;
    private const int TableOrder = 5;

    public static void Build(World world)
    {
        var frame = FrameKit.Hub<CanteenScene>(world, "canteen/background", "OutdoorScene", Width);
        // The button is tied to the scene member through nameof, so renaming the member without
        // this line fails to compile instead of breaking at run time.
        frame.Travel("NextButton", nameof(CanteenScene.NextButton), "common/ui/travel-outdoor");
        frame.Travel("PicturePuzzleBtn", nameof(CanteenScene.PicturePuzzleBtn), "common/ui/travel-picture");

        var decor = SceneKit.Obj("Decor");
        SceneKit.Picture("MenuBoard", decor, "canteen/menu-board", 26.35f, 2.1f, -50);
        SceneKit.Picture("Poster", decor, "canteen/poster-fruit", 6.7f, 1.9f, -50);

        var counter = SceneKit.Picture("Counter", null, "canteen/counter", -5f, -3.45f, FurnitureOrder);
        // The top is a child of the counter, 2.1 above its origin: -3.45 + 2.1 = -1.35, which is
        // the height given to the bread, cheese and sandwich below. Move the counter and those
        // numbers must follow.
        var counterTop = SceneKit.Obj("Top", counter, 0, 2.1f);
        var counterArea = SceneKit.Area(counterTop, 4.6f, 0.5f, 0.1f, counter.GetComponent<SpriteRenderer>());

        var shelf = SceneKit.Picture("Shelf", null, "canteen/shelf", -0.85f, 0.3f, FurnitureOrder);
        // Same sum for the shelf: 0.3 + 0.38 = 0.68, the height of the milk, orange and
        // strawberry.
        var shelfTop = SceneKit.Obj("Top", shelf, 0, 0.38f);
        var shelfArea = SceneKit.Area(shelfTop, 3.3f, 0.5f, 0.15f, shelf.GetComponent<SpriteRenderer>());

        var table1 = Table("Table1", 1.9f);
        var table2 = Table("Table2", 6.6f);
        SceneKit.Picture("Chair1", null, "canteen/chair", 0.1f, -3.3f, TableOrder - 1);
        SceneKit.Picture("Chair2", null, "canteen/chair", 8.4f, -3.3f, TableOrder - 1);

        // Kept apart from the full list below because plates are offered the tables only, not the
        // counter, the shelf or another plate.
        var tableAreas = new Collider2D[] { SceneKit.ColliderOf(table1), SceneKit.ColliderOf(table2) };
        var plate1 = Plate("Plate1", tableAreas);
        var plate2 = Plate("Plate2", tableAreas);
        // Index 0 is the left point and 2 the right one, so plate one goes to x 1.9 - 0.95 = 0.95
        // and plate two to 6.6 + 0.95 = 7.55.
        SceneKit.Seat(plate1, table1, 0);
        SceneKit.Seat(plate2, table2, 2);
        // The area sits on a child of the plate, hence the search in children; the null-forgiving
        // mark relies on Plate having added it.
        var plate1Area = plate1.GetComponentInChildren<PlacingObjectData>()!;
        var plate2Area = plate2.GetComponentInChildren<PlacingObjectData>()!;

        // Holds six colliders: two tables, counter, shelf and two plates. A new surface has to be
        // added here before the food is made, or the food will not be given it.
        var surfaces = new List<Collider2D>(tableAreas)
        {
            SceneKit.ColliderOf(counterArea), SceneKit.ColliderOf(shelfArea),
            SceneKit.ColliderOf(plate1Area), SceneKit.ColliderOf(plate2Area),
        }.ToArray();

        var food = SceneKit.Obj("Food");
        // Captures the parent object and the surfaces array, so both must exist first. The prop is
        // returned for Place or Seat; callers that ignore it leave the item where x and y say.
        Interactable Food(string name, string sprite, float x, float y, string tap) =>
            SceneKit.Prop(name, food, sprite, x, y, 10, surfaces,
                GameClips.Get(tap), [GameClips.Get("Plop1"), GameClips.Get("Pop2")]);

        Food("Cake", "canteen/cake", -2.2f, -4.0f, "TapC6");
        Food("Apple", "canteen/apple", -7.2f, -3.9f, "Crunch1");
        Food("Banana", "canteen/banana", 3.6f, -4.35f, "TapG5");
        Food("Carrots", "canteen/carrot", 11.2f, -4.2f, "Crunch1");
        Food("Watermelon", "canteen/watermelon-slice", 12.8f, -4.1f, "TapG5");
        Food("CupcakePink", "canteen/cupcake-pink", 15.5f, -3.9f, "TapC6");

        SceneKit.Place(Food("Bread", "canteen/bread", -6.5f, -1.35f, "TapG5"), counterArea);
        SceneKit.Place(Food("Cheese", "canteen/cheese", -5f, -1.35f, "TapG5"), counterArea);
        SceneKit.Place(Food("Sandwich", "canteen/sandwich", -3.5f, -1.35f, "TapG5"), counterArea);

        SceneKit.Place(Food("Milk", "canteen/milk", -2.05f, 0.68f, "Clink1"), shelfArea);
        SceneKit.Place(Food("Orange", "canteen/orange", -0.85f, 0.68f, "TapE5"), shelfArea);
        SceneKit.Place(Food("Strawberry", "canteen/strawberry", 0.25f, 0.68f, "TapC6"), shelfArea);

        // Seated items pass 0, 0 because the seat index picks the spot. With the plates, points 0
        // and 2 of both tables are now taken and the middle point 1 stays free.
        SceneKit.Seat(Food("CupcakeBlue", "canteen/cupcake-blue", 0, 0, "TapC6"),
            plate1Area, 0);
        SceneKit.Seat(Food("Grapes", "canteen/grapes", 0, 0, "TapG5"), table1, 2);
        SceneKit.Seat(Food("Cookie", "canteen/cookie", 0, 0, "Crunch1"), table2, 0);
        SceneKit.Seat(Food("Donut", "canteen/donut", 0, 0, "TapE5"),
            plate2Area, 0);
        Food("JuiceGlass", "canteen/juice-glass-orange", 17.5f, -4.4f, "Clink1");
        CharacterKit.People(frame, Name, Who.Sam, Who.Zara, Who.Cook, Who.Leo);
        CanteenMachinesWorld.Build(surfaces);
    }

    /// <summary>A table whose top is an area with three points, just above the table in draw order.</summary>
    private static PlacingObjectData Table(string name, float x)
    {
        var table = SceneKit.Picture(name, null, "canteen/table", x, -3.35f, TableOrder);
        var top = SceneKit.Obj("Top", table, 0, 1.62f);
        // Points are measured from the middle of the top, so the table at 1.9 offers x 0.95, 1.9
        // and 2.85. Seat calls depend on this left-to-right order.
        return SceneKit.Area(top, 2.8f, 0.6f, 0.1f, table.GetComponent<SpriteRenderer>(),
            new Vector2(-0.95f, 0), new Vector2(0, 0), new Vector2(0.95f, 0));
    }

    /// <summary>A plate: a prop that goes on tables, carrying a one-point area of its own for food.</summary>
    private static Interactable Plate(string name, Collider2D[] tables)
    {
        var plate = SceneKit.Prop(name, null, "canteen/plate", 0, 0, TableOrder + 1, tables,
            GameClips.Get("Clink1"), [GameClips.Get("Clink2")], onGround: false);
        // Being a child of the plate, the area travels with it when the plate is moved.
        var area = SceneKit.Obj("Area", plate.SceneObject, 0, 0.18f);
        SceneKit.Area(area, 1.1f, 0.5f, 0.1f, plate.GetComponent<SpriteRenderer>(), new Vector2(0, 0));
        return plate;
    }
}
