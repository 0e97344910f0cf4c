/*
 * Places the canteen's drink machines, counters and glasses as scene objects and hands back the
 * pieces that other builders can connect to. Build runs in a fixed order: counters, machines, the
 * spots under the taps, then the glasses, because each glass is given the full list of colliders
 * it may rest on when it is made. Wire joins each tap to its spot, stream and liquid picture. Tags
 * link the drinking side: rims carry one tag, Munchy's mouth another. JuiceCup stands apart from
 * Build and makes one cup per call.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The canteen's drinks, on the right of the room: the juice bar with the fruit basket and the juicer's
/// cups, Munchy the thirsty bear, the juice dispenser with its four taps and glasses, and the slush
/// machine with its two taps and four sundae glasses.
/// </summary>
public static class CanteenMachinesWorld
{
    /// <summary>
    /// Counter passes the same 1.5 lift to its furniture, so the two must change together or the
    /// trays and machines no longer line up with the counter tops.
    /// </summary>
    public const float CounterTop = SceneKit.FloorLine + 1.5f;
    public const float JuiceBarX = 19.6f;
    public const float MunchyX = 23.4f;
    public const float DispenserX = 27.8f;
    public const float SlushX = 32.4f;

    /// <summary>
    /// Shares its index with JuiceColours and with juiceXs in Build, so a new tap needs an entry in
    /// all three. The name also completes the art path: index 2 gives canteen/tap-juice-grape.
    /// </summary>
    private static readonly string[] JuiceFlavours = ["apple", "orange", "grape", "strawberry"];
    private static readonly Color[] JuiceColours =
        [Color.FromHex("#A9E34B"), Color.FromHex("#FFA94D"), Color.FromHex("#9775FA"), Color.FromHex("#F26B5B")];

    /// <summary>
    /// GlassSpots holds the four juice spots first, then the two slush spots. Surfaces holds the
    /// caller's surfaces followed by the three counters, without the glass spots.
    /// </summary>
    public sealed record Parts(PlacingObjectData JuiceBar, Collider2D[] GlassSpots, Collider2D[] Surfaces);

    public static Parts Build(Collider2D[] surfaces)
    {
        var bar = Counter("JuiceBar", JuiceBarX, new Vector2(-0.8f, 0), new Vector2(0f, 0));
        // Gets no points of its own, because the glasses here are seated on the tap areas instead.
        var tapCounter = Counter("TapCounter", DispenserX);
        // The counter sits 0.6 right of the machine and its points lie further right, at about x
        // 34.0 and 34.6, which leaves room for the two spare glasses beside the taps.
        var slushCounter = Counter("SlushCounter", SlushX + 0.6f, new Vector2(1.0f, 0), new Vector2(1.6f, 0));
        var counters = new[] { SceneKit.ColliderOf(bar), SceneKit.ColliderOf(tapCounter), SceneKit.ColliderOf(slushCounter) };
        var all = surfaces.Concat(counters).ToArray();

        var dispenser = SceneKit.Picture("JuiceDispenser", null, "canteen/juice-dispenser", DispenserX, CounterTop + 1.5f, 3);
        var slush = SceneKit.Picture("SlushMachine", null, "canteen/slush-machine", SlushX, CounterTop + 1.2f, 3);
        // Offsets from the machine's centre, used twice: added to DispenserX for the spots, which
        // have no parent, and used as they are for the taps and streams, which are children of the
        // dispenser. The first spot lands at 27.8 - 1.58 = 26.22.
        float[] juiceXs = [-1.58f, -0.54f, 0.5f, 1.54f];
        float[] slushXs = [-0.64f, 0.64f];

        // The glass spots first, so every glass can be put back under any tap.
        var juiceAreas = juiceXs.Select((dx, i) => TapArea($"JuiceArea{i + 1}", DispenserX + dx)).ToArray();
        var slushAreas = slushXs.Select((dx, i) => TapArea($"SlushArea{i + 1}", SlushX + dx)).ToArray();
        var spots = juiceAreas.Concat(slushAreas).Select(SceneKit.ColliderOf).ToArray();
        var glassAccepts = spots.Concat(all).ToArray();

        var glasses = SceneKit.Obj("TapGlasses");
        for (var i = 0; i < juiceXs.Length; i++)
        {
            var tap = SceneKit.Picture($"JuiceBtn{i + 1}", dispenser, "canteen/juice-tap", juiceXs[i] - 0.12f, 0.05f, 6);
            SceneKit.Box(tap, 0.8f, 0.9f, 0, -0.3f);
            var stream = MachineKit.Stream("Stream", dispenser, juiceXs[i], 0.0f, 5, JuiceColours[i]);
            var button = tap.AddComponent<JuiceButton>();
            // The tap takes its spot by index, so tap, stream, flavour and the glass seated below
            // all belong to the same column.
            Wire(button, juiceAreas[i], stream, $"canteen/tap-juice-{JuiceFlavours[i]}");
            var glass = TapGlass($"JuiceGlass{i + 1}", glasses, "canteen/tap-glass", DrinkingJuice.JuiceGlassLevel,
                JuiceButton.FullLevel, 0.85f, glassAccepts);
            SceneKit.Seat(glass, juiceAreas[i], 0);
        }
        string[] slushLooks = ["canteen/slush-blue", "canteen/slush-cherry"];
        Color[] slushColours = [Color.FromHex("#74C0FC"), Color.FromHex("#F783AC")];
        for (var i = 0; i < slushXs.Length; i++)
        {
            var tap = SceneKit.Picture($"SluchBoxBtn{i + 1}", slush, "canteen/slush-tap", slushXs[i], 0.1f, 6);
            SceneKit.Box(tap, 0.9f, 0.8f, 0, -0.2f);
            var stream = MachineKit.Stream("Stream", slush, slushXs[i], -0.05f, 5, slushColours[i], 0.14f);
            var button = tap.AddComponent<SlushButton>();
            Wire(button, slushAreas[i], stream, slushLooks[i]);
        }
        for (var i = 0; i < 4; i++)
        {
            var glass = TapGlass($"Glass{i + 1}", glasses, "canteen/slush-glass", DrinkingJuice.GlassLevel,
                SlushButton.FullLevel, 1.12f, glassAccepts);
            // Glasses 1 and 2 start under the slush taps; glasses 3 and 4 take points 0 and 1 of
            // the slush counter.
            if (i < 2) SceneKit.Seat(glass, slushAreas[i], 0);
            else SceneKit.Seat(glass, slushCounter, i - 2);
        }

        Munchy();
        return new Parts(bar, spots, all);
    }

    private static PlacingObjectData Counter(string name, float x, params Vector2[] points)
    {
        var area = SceneKit.Furniture(name, "canteen/juice-counter", x, SceneKit.FloorLine, 2, 1.5f, 5.0f, points);
        return area;
    }

    /// <summary>The spot in front of a tap where its glass stands.</summary>
    private static PlacingObjectData TapArea(string name, float x)
    {
        var o = SceneKit.Obj(name, null, x, CounterTop);
        SceneKit.Picture("Tray", o, "canteen/drip-tray", 0, -0.05f, 4);
        var area = SceneKit.Area(o, 0.95f, 0.8f, 0.3f, null, Vector2.Zero);
        area.isManualMode = true;
        area.sortingOrderOfPlacingObject = 8;
        area.arrayOfObjectPlacedSounds = [GameClips.Get("Clink1"), GameClips.Get("Clink2")];
        return area;
    }

    /// <summary>
    /// Takes the base type so that juice and slush taps are connected the same way. The tap
    /// receives the scene objects of its area and stream, not the components.
    /// </summary>
    private static void Wire(DrinkTap tap, PlacingObjectData area, ParticleEffect stream, string look)
    {
        tap.GlassPlacingArea = area.SceneObject;
        tap.JuiceParticels = stream.SceneObject;
        tap.JuiceLayerSprite = SceneKit.Art(look);
        tap.emptyPressSound = GameClips.Get("TapHandleClick");
    }

    /// <summary>A tap glass: its liquid (first child) slides between the empty and the full level; its rim is what a mouth drinks from.</summary>
    private static Interactable TapGlass(string name, SceneObject parent, string sprite, float empty, float full,
        float rimY, Collider2D[] accepts)
    {
        var glass = SceneKit.Prop(name, parent, sprite, 0, 0, 11, accepts,
            GameClips.Get("Clink1"), [GameClips.Get("Clink2")], onGround: false);
        var liquid = SceneKit.Obj("Liquid", glass.SceneObject, 0, empty);
        var look = liquid.AddComponent<SpriteRenderer>();
        // The starting picture depends only on the kind of glass: any path other than the tap
        // glass gets the blue slush, whichever tap the glass stands under.
        look.Sprite = SceneKit.Art(sprite == "canteen/tap-glass" ? "canteen/tap-juice-orange" : "canteen/slush-blue");
        // One below the glass's own order of 11, so the liquid shows behind the glass picture.
        look.SortingOrder = 10;
        var view = liquid.AddComponent<LiquidInGlass>();
        view.emptyLevel = empty;
        view.fullLevel = full;
        var rim = SceneKit.Obj("Rim", glass.SceneObject, 0, rimY);
        rim.Tag = DrinkingJuice.DrinkTag;
        MachineKit.Trigger(rim, 0.5f, 0.3f);
        return glass;
    }

    /// <summary>Munchy the bear, standing by the juice bar: glasses held to his mouth are drunk.</summary>
    private static void Munchy()
    {
        var bear = SceneKit.Picture("Munchy", null, "canteen/mouth-friend", MunchyX, SceneKit.FloorLine - 0.1f, 4);
        var mouth = SceneKit.Obj("Mouth", bear, 0, 1.16f);
        mouth.Tag = DrinkingJuice.EatTag;
        MachineKit.Trigger(mouth, 0.8f, 0.6f);
        // The component sits on the mouth, which holds the trigger, so it is told separately which
        // object is the whole bear.
        mouth.AddComponent<DrinkingJuice>().MainParent = bear;
    }

    /// <summary>A cup the juicer's jug fills; tagged as a glass for the jug's pouring trigger.</summary>
    public static Interactable JuiceCup(string name, SceneObject parent, Collider2D[] accepts)
    {
        var cup = SceneKit.Prop(name, parent, "canteen/juice-cup", 0, 0, 11, accepts,
            GameClips.Get("Clink1"), [GameClips.Get("Clink2")], onGround: false);
        cup.SceneObject.Tag = CollisionForJuiceMachine.GlassTag;
        // Relies on Prop having added a box collider. The new box runs from the cup's origin up to
        // 0.8, since its centre is at 0.4.
        var box = cup.GetComponent<BoxCollider2D>()!;
        box.Size = new Vector2(0.9f, 0.8f);
        box.Offset = new Vector2(0, 0.4f);
        var juice = SceneKit.Obj("Juice", cup.SceneObject, 0, 0.04f);
        var look = juice.AddComponent<SpriteRenderer>();
        look.Sprite = SceneKit.Art("canteen/juice-orange");
        look.DrawMode = SpriteDrawMode.Sliced;
        // Zero height makes the cup start empty. Unlike a tap glass, whose liquid slides between
        // two levels, this layer is sliced so that it can be resized, and FillingGlass is given it
        // below.
        look.Size = new Vector2(0.62f, 0);
        look.SortingOrder = 10;
        var rim = SceneKit.Obj("Rim", cup.SceneObject, 0, 0.5f);
        rim.Tag = DrinkingJuice.DrinkTag;
        MachineKit.Trigger(rim, 0.6f, 0.3f);
        cup.SceneObject.AddComponent<FillingGlass>().MyFillingLayer = look;
        return cup;
    }
}
