/*
 * Builds the canteen's counters, drinks machines, juicer, fruit basket and oven as scene objects,
 * and wires their components to each other. CanteenWorld.Build calls Build last, because two steps
 * look up objects that must already be in the scene: LetFruitIn finds fruit by name and AddMouths
 * finds characters by tag. Build adds its own counters to the surfaces it receives, then hands
 * each prop an array of the colliders it may be put down on. Juicer must run before FruitBasket
 * and LetFruitIn, since both need the fruit slot it returns. The order of creation also decides
 * which of two overlapping objects gets a touch, the later one winning, so moving a step can
 * change what a press does.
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
    /// The 1.5 is the same number as topHeight in Counter. The machines, basket and glass spots are
    /// placed from this value, so changing only one of the two leaves them floating above the
    /// counters or sunk into them.
    /// </summary>
    public const float CounterTop = SceneKit.FloorLine + 1.5f;
    /// <summary>
    /// These are world positions of centres, and the offsets elsewhere count from them. The two cup
    /// points of the juice bar, -0.55 and 0.25, come out at 19.05 and 19.85, between the basket at
    /// 17.8 and the juicer at 21.2.
    /// </summary>
    public const float JuiceBarX = 19.6f;
    public const float MunchyX = 23.4f;
    public const float DispenserX = 27.8f;
    public const float SlushX = 32.4f;

    /// <summary>
    /// Entry i here, in JuiceColours and in juiceXs in Build belongs to tap i + 1: index 2 is
    /// grape, #9775FA and offset 0.5. The tap loop runs over juiceXs, so a fifth tap needs a fifth
    /// entry in both arrays or the index runs out of range.
    /// </summary>
    private static readonly string[] JuiceFlavours = ["apple", "orange", "grape", "strawberry"];
    private static readonly Color[] JuiceColours =
        [Color.FromHex("#A3DB8C"), Color.FromHex("#FFA94D"), Color.FromHex("#9775FA"), Color.FromHex("#F26B5B")];

    /// <summary>
    /// GlassSpots holds the four juice spots and then the two slush spots. Surfaces holds the
    /// colliders passed to Build followed by the three counters; the glass spots, fruit slot, jug
    /// spot and oven shelf are not in it, as only certain props may go there.
    /// </summary>
    public sealed record Parts(PlacingObjectData JuiceBar, Collider2D[] GlassSpots, Collider2D[] Surfaces);

    public static Parts Build(SceneBuilder b, Collider2D[] surfaces)
    {
        var bar = Counter(b, "JuiceBar", JuiceBarX, new Vector2(-0.55f, 0), new Vector2(0.25f, 0));
        var tapCounter = Counter(b, "TapCounter", DispenserX);
        // The counter is centred 0.6 to the right of the machine, and its two points lie at 34.0
        // and 34.6, beside the machine at 32.4. They hold the two sundae glasses that have no tap
        // of their own.
        var slushCounter = Counter(b, "SlushCounter", SlushX + 0.6f, new Vector2(1.0f, 0), new Vector2(1.6f, 0));
        var counters = new[] { SceneKit.ColliderOf(bar), SceneKit.ColliderOf(tapCounter), SceneKit.ColliderOf(slushCounter) };
        // Concat makes a new array, so the caller's stays as it was, and food built earlier with
        // that one does not gain these counters.
        var all = surfaces.Concat(counters).ToArray();

        // Each offset is used twice: added to the machine's x for the glass spot, and as local x
        // for the tap and its stream, which are children of the machine. Sharing one number keeps
        // the stream above its glass; the first juice spot, for example, is at 27.8 - 1.58 =
        // 26.22.
        float[] juiceXs = [-1.58f, -0.54f, 0.5f, 1.54f];
        float[] slushXs = [-0.64f, 0.64f];

        // The glass spots first, so every glass can be put back under any tap; and before the taps, so a
        // press where a tap and the top of its glass overlap is the tap's.
        var juiceAreas = juiceXs.Select((dx, i) => TapArea(b, $"JuiceArea{i + 1}", DispenserX + dx)).ToArray();
        var slushAreas = slushXs.Select((dx, i) => TapArea(b, $"SlushArea{i + 1}", SlushX + dx)).ToArray();
        var dispenser = b.Picture("JuiceDispenser", null, "canteen/juice-dispenser", new Vector2(DispenserX, CounterTop + 1.3f), 3);
        var slush = b.Picture("SlushMachine", null, "canteen/slush-machine", new Vector2(SlushX, CounterTop + 1.6f), 3);
        // Their taps are children, later in the scene, so they keep their own touch.
        TapWiggle.On(dispenser, "MetalTing1").punch = new Vector3(0.03f, -0.03f, 0f);
        TapWiggle.On(slush, "MetalTing2").punch = new Vector3(0.03f, -0.03f, 0f);
        var spots = juiceAreas.Concat(slushAreas).Select(SceneKit.ColliderOf).ToArray();
        // Holds all six spots for both kinds of glass, so a juice glass also fits under a slush
        // tap and a sundae glass under a juice tap, besides the ordinary surfaces.
        var glassAccepts = spots.Concat(all).ToArray();

        var glasses = b.Obj("TapGlasses");
        for (var i = 0; i < juiceXs.Length; i++)
        {
            var tap = b.Picture($"JuiceBtn{i + 1}", dispenser, "canteen/juice-tap", new Vector2(juiceXs[i] - 0.12f, 0.05f), 6);
            // Clear of the glass below, which would take a press on their overlap.
            SceneKit.Box(tap, new Vector2(0.8f, 0.85f), new Vector2(0, -0.2f));
            var stream = b.Stream("Stream", dispenser, new Vector2(juiceXs[i], 0.0f), 5, JuiceColours[i], fall: 0.55f);
            var button = tap.AddComponent<JuiceButton>();
            Wire(b, button, juiceAreas[i], stream, $"canteen/tap-juice-{JuiceFlavours[i]}");
            // The full level comes from the button class that fills the glass, and the empty level
            // from DrinkingJuice, which drinks it. Taking both from those constants keeps the
            // liquid's range in step with the code that moves it.
            var glass = TapGlass(b, $"JuiceGlass{i + 1}", glasses, "canteen/tap-glass", DrinkingJuice.JuiceGlassLevel,
                JuiceButton.FullLevel, 0.85f, glassAccepts);
            SceneKit.Seat(glass, juiceAreas[i], 0);
        }
        string[] slushLooks = ["canteen/slush-blue", "canteen/slush-cherry"];
        Color[] slushColours = [Color.FromHex("#74C0FC"), Color.FromHex("#F783AC")];
        for (var i = 0; i < slushXs.Length; i++)
        {
            var tap = b.Picture($"SluchBoxBtn{i + 1}", slush, "canteen/slush-tap", new Vector2(slushXs[i], 0.1f), 6);
            SceneKit.Box(tap, new Vector2(0.9f, 0.8f), new Vector2(0, -0.1f));
            var stream = b.Stream("Stream", slush, new Vector2(slushXs[i], -0.05f), 5, slushColours[i], 0.14f, fall: 0.55f);
            var button = tap.AddComponent<SlushButton>();
            Wire(b, button, slushAreas[i], stream, slushLooks[i]);
        }
        // Four glasses share two taps. Glasses 0 and 1 go under the taps, and 2 and 3 go to points
        // 0 and 1 of the slush counter, so a fifth glass would need a third point there.
        for (var i = 0; i < 4; i++)
        {
            var glass = TapGlass(b, $"Glass{i + 1}", glasses, "canteen/slush-glass", DrinkingJuice.GlassLevel,
                SlushButton.FullLevel, 1.12f, glassAccepts);
            if (i < 2) SceneKit.Seat(glass, slushAreas[i], 0);
            else SceneKit.Seat(glass, slushCounter, i - 2);
        }

        Munchy(b);

        var cups = b.Obj("JuiceCups");
        // The cups get the plain surfaces without the tap spots, so unlike the tap glasses they
        // cannot be set down under a tap.
        var cupAccepts = all;
        SceneKit.Seat(JuiceCup(b, "JuiceCup1", cups, cupAccepts), bar, 0);
        SceneKit.Seat(JuiceCup(b, "JuiceCup2", cups, cupAccepts), bar, 1);
        var slot = Juicer(b, all);
        // Append builds a separate array, so the slot is open to the basket's fruit without also
        // being offered to the cups, the doughs or the jug, which use the plain list.
        FruitBasket(b, all.Append(slot).ToArray());
        LetFruitIn(b, slot);
        Oven(b, all);
        AddMouths(b);
        return new Parts(bar, spots, all);
    }

    public const float JuicerX = 21.2f;
    public const float OvenX = 11.5f;

    /// <summary>The juicer on the juice bar, its lid, and its jug standing under the spout; returns the fruit slot.</summary>
    private static Collider2D Juicer(SceneBuilder b, Collider2D[] surfaces)
    {
        // The body answers a tap too; before the juicer in the scene, so its button and lid stay on top.
        var body = b.Obj("JuicerBody", null, new Vector2(JuicerX, CounterTop));
        // Sorting orders in the juicer run from back to front: picture 4, fruit 5, button 6, pulp
        // 7, lid 8, then the jug with its juice at 11, glass at 12 and stream at 13. A new part
        // has to fit into this sequence to be hidden or seen correctly.
        var juicer = b.Picture("Juicer", null, "canteen/juicer", new Vector2(JuicerX, CounterTop), 4);
        // The bounds are in world space while a box offset is local, so the body's position is
        // subtracted. A picture centred 0.9 above the counter top would give an offset of 0.9, and
        // the box follows the art if its size changes.
        var looks = juicer.GetComponent<SpriteRenderer>()!.Bounds;
        SceneKit.Box(body, new Vector2(looks.Size.X, looks.Size.Y), new Vector2(looks.Center.X - JuicerX, looks.Center.Y - CounterTop));
        body.AddComponent<TapWiggle>().sound = GameClips.Get("MetalTing2");
        // The body has no picture of its own, so the wiggle is pointed at the juicer; otherwise a
        // tap would move only an invisible object.
        body.GetComponent<TapWiggle>()!.target = juicer.Transform;
        // The juicer's own box covers just the button, at the same centre of (0.54, 1.3) as the
        // button's picture, because JucierMachine sits on this object. Move the two together; the
        // rest of the machine is covered by the body's box.
        SceneKit.Box(juicer, new Vector2(0.85f, 1.0f), new Vector2(0.54f, 1.3f));
        var button = b.Picture("Button", juicer, "canteen/juicer-button", new Vector2(0.54f, 1.3f), 6).GetComponent<SpriteRenderer>()!;
        // Pressed with no fruit in, the button still clicks and gives a little.
        TapWiggle.On(juicer, "TapC5", button.Transform).punch = new Vector3(-0.12f, -0.12f, 0f);

        var slotObj = b.Obj("FruitSlot", juicer, new Vector2(-0.05f, 1.15f));
        var slot = b.Area(slotObj, new Surface(1.2f, [Vector2.Zero], 0.9f, 0.35f), null);
        slotObj.AddComponent<TapWiggle>().sound = GameClips.Get("MetalTing2");
        slotObj.GetComponent<TapWiggle>()!.target = juicer.Transform;
        slot.isManualMode = true;
        slot.sortingOrderOfPlacingObject = 5;
        slot.arrayOfObjectPlacedSounds = [GameClips.Get("Plop1")];
        var pulp = b.Effect("Pulp", juicer, new Vector2(-0.05f, 1.3f), 7, "common/fx/drop", new ParticleTuning
        {
            Rate = 30f, Lifetime = 0.4f, Speed = 1.4f, SpreadAngle = 300f, Gravity = 5f, StartSize = 0.12f,
            SizeJitter = 0.3f, MaxParticles = 30,
        });

        // The lid has a separate picture for each state, each with its own box, because the two
        // shapes lie in different places: the open one is shifted 0.62 to the left and stands
        // tall. The oven door, in contrast, is one picture that turns by an angle.
        var lid = b.Obj("Lid", juicer, new Vector2(-0.05f, 1.88f));
        var closed = b.Picture("LidClosed", lid, "canteen/juicer-lid-closed", Vector2.Zero, 8);
        SceneKit.Box(closed, new Vector2(1.4f, 0.9f), new Vector2(0, 0.25f));
        var open = b.Picture("LidOpen", lid, "canteen/juicer-lid-open", new Vector2(-0.62f, -0.05f), 8);
        SceneKit.Box(open, new Vector2(0.9f, 1.4f), new Vector2(0, 0.7f));
        var cap = lid.AddComponent<LockerObject>();
        cap.isAngleBased = false;
        cap.isColliderBased = true;
        cap.OpenStateImage = [open];
        cap.CloseStateImage = closed;
        cap.arrayOfAreaUnderConsidration = [SceneKit.ColliderOf(slot)];
        cap.openingSound = GameClips.Get("LidOpen");
        cap.closingSound = GameClips.Get("LidClose");

        var spotObj = b.Obj("JugSpot", juicer, new Vector2(-0.15f, 0.24f));
        var spot = b.Area(spotObj, new Surface(1.3f, [Vector2.Zero], 1.0f, 0.4f), null);
        spot.isManualMode = true;
        spot.sortingOrderOfPlacingObject = 9;
        spot.arrayOfObjectPlacedSounds = [GameClips.Get("Clink1")];

        // The machine has to exist before Jug is called: the jug's trigger keeps a reference to
        // it, and Jug fills in four of its fields. The remaining fields are set below, once the
        // jug is seated.
        var machine = juicer.AddComponent<JucierMachine>();
        // Only the jug's list includes the spot under the spout, so no cup or fruit can take the
        // jug's place there.
        var jug = Jug(b, machine, surfaces.Append(SceneKit.ColliderOf(spot)).ToArray());
        SceneKit.Seat(jug, spot, 0);
        // Index 0 is valid because both the jug spot and the fruit slot were built with exactly
        // one point. An area built without points would break these two lines.
        machine.myChild = spot.arrayOfPoints[0];
        machine.JucierChild = slot.arrayOfPoints[0];
        machine.button = button;
        machine.Cap = cap;
        machine.jucieLayeimages = Fruits.Select(f => b.Art("canteen/juice-" + f)).ToArray();
        // Both fields refer to the same array, so replacing an entry through one changes the other
        // too. Sharing works since the juice in the jug and in the cups is drawn at the same
        // width, 0.62.
        machine.jucieGlassLayerimages = machine.jucieLayeimages;
        machine.ParticleColor = FruitColours;
        machine.JucierSound = GameClips.Get("JuicerWhirr");
        machine.pulp = pulp;
        return SceneKit.ColliderOf(slot);
    }

    /// <summary>
    /// The order matters: the machine gets its juice pictures from this array and its particle
    /// colours from FruitColours, matched by index. Index 1, for example, is juice-banana with
    /// #FFE066. FruitBasket lists its sprites and tags in the same order.
    /// </summary>
    private static readonly string[] Fruits = ["apple", "banana", "orange", "melon"];
    private static readonly Color[] FruitColours =
        [Color.FromHex("#A3DB8C"), Color.FromHex("#FFE066"), Color.FromHex("#FFA94D"), Color.FromHex("#FF8787")];

    /// <summary>The jug: its glass tilts about its middle to pour; its pouring trigger hangs below its spout side.</summary>
    private static Interactable Jug(SceneBuilder b, JucierMachine machine, Collider2D[] accepts)
    {
        var root = b.Obj("Jug");
        SceneKit.Box(root, new Vector2(1.1f, 0.8f), new Vector2(0, 0.4f));
        // The pivot sits 0.4 up, the middle of the 0.8 high touch box, and the glass is moved back
        // down by 0.4, so its base still rests on the root's origin. Without the pair of offsets
        // the jug would turn about its foot.
        var tilt = b.Obj("JUG", root, new Vector2(0, 0.4f));
        b.Picture("Glass", tilt, "canteen/jug", new Vector2(0, -0.4f), 12);
        var juice = b.Obj("Juice", tilt, new Vector2(0, -0.32f));
        var look = juice.AddComponent<SpriteRenderer>();
        look.Sprite = b.Art("canteen/juice-apple");
        look.DrawMode = SpriteDrawMode.Sliced;
        // A height of zero makes the jug start empty; the width stays at 0.62, so the level can
        // rise by changing the height alone.
        look.Size = new Vector2(0.62f, 0);
        look.SortingOrder = 11;
        // The trigger hangs on the root and not on the tilting part, so it stays below the spout
        // while the glass turns. It spans x from 0.05 to 0.85 and y from -0.65 to 0.05, which
        // takes in the start of the stream at (0.39, -0.06).
        var trigger = b.Obj("JUGCollider", root, new Vector2(0.45f, -0.3f));
        MachineKit.Trigger(trigger, new Vector2(0.8f, 0.7f));
        trigger.AddComponent<CollisionForJuiceMachine>().JM = machine;
        // The trigger starts switched off and is handed to the machine as JUGCollider, so a jug
        // that is only being carried does not touch cups with it from the start.
        trigger.SetActive(false);
        var pour = b.Stream("Pour", root, new Vector2(0.39f, -0.06f), 13, FruitColours[0], fall: 0.3f);

        // The jug is put together by hand and not through b.Prop, so its accepted areas and its
        // sounds must be set here. Placed holds clip names, which ConvertAll turns into clips one
        // by one.
        var prop = root.AddComponent<Interactable>();
        prop.arrayOfAreasToCollideWith = accepts;
        prop.tappingSound = GameClips.Get(PropMaterials.Glass.Tap);
        prop.arrayOfObjectPlacedSounds = Array.ConvertAll(PropMaterials.Glass.Placed, GameClips.Get);
        machine.juiceLayer = juice;
        machine.JUG = tilt;
        machine.JUGCollider = trigger;
        machine.pouring = pour;
        return prop;
    }

    /// <summary>The fruit basket on the juice bar puts a fruit straight into the finger at each tap.</summary>
    private static void FruitBasket(SceneBuilder b, Collider2D[] accepts)
    {
        var basket = b.Picture("FruitBasket", null, "canteen/fruit-basket", new Vector2(JuiceBarX - 1.8f, CounterTop), 5);
        SceneKit.Box(basket, new Vector2(1.7f, 1.1f), new Vector2(0, 0.55f));
        var fruits = b.Obj("BasketFruit");
        string[] sprites = ["canteen/apple", "canteen/banana", "canteen/orange", "canteen/melon"];
        string[] tags = ["Apple", "Banana", "Orange", "Melon"];
        var pool = new List<SceneObject>();
        for (var i = 0; i < sprites.Length; i++)
        {
            // The "Fruit" prefix keeps these apart from the canteen's own fruit. LetFruitIn runs
            // afterwards and searches for plain names such as "Apple", so without the prefix it
            // could find a basket fruit in place of the one on the floor. The tag is left
            // unprefixed, since it gives the kind of fruit.
            var kind = new PropKind("Fruit" + tags[i], sprites[i], PropMaterials.Soft.Tap, PropMaterials.Soft.Placed, Tag: tags[i]);
            var fruit = b.Prop(kind.Name, fruits, kind, new Vector2(JuiceBarX - 1.8f, CounterTop + 0.5f), accepts, onGround: false);
            pool.Add(fruit.SceneObject);
        }
        var generator = basket.AddComponent<ObjectGenerator>();
        generator.arrayOfObjectsHolding = pool.ToArray();
        generator.isObjectToHideAutoAtStart = true;
        generator.isObjectPickWhenClick = true;
        generator.instantiationPoint = b.Obj("Out", basket, new Vector2(0, 1.4f)).Transform;
        generator.tappingSound = GameClips.Get("Pop2");
    }

    /// <summary>The canteen's own fruit are juiced by their kind too.</summary>
    private static void LetFruitIn(SceneBuilder b, Collider2D slot)
    {
        // The pairs map an object's name to its juicing tag, and they differ for the watermelon,
        // which is juiced as "Melon". Food not listed here, such as the strawberry or the grapes,
        // does not get the slot among its areas.
        foreach (var (name, tag) in new[] { ("Apple", "Apple"), ("Banana", "Banana"), ("Orange", "Orange"), ("Watermelon", "Melon") })
        {
            // A fruit that is missing from the scene, or has no Interactable, is passed over
            // without an error, so renaming one in CanteenWorld would quietly stop it from being
            // juiced.
            if (b.World.FindByName(name)?.GetComponent<Interactable>() is not { } fruit) continue;
            fruit.SceneObject.Tag = tag;
            // The food was all built with one shared array, so a longer copy is assigned here. The
            // fruit keeps its earlier surfaces, and the other food does not gain the slot.
            fruit.arrayOfAreasToCollideWith = fruit.arrayOfAreasToCollideWith.Append(slot).ToArray();
        }
    }

    /// <summary>The oven on the floor by the hatch: a swinging door, a shelf inside, the knob that bakes, and dough.</summary>
    private static void Oven(SceneBuilder b, Collider2D[] surfaces)
    {
        var oven = b.Picture("Oven", null, "canteen/oven", new Vector2(OvenX, SceneKit.FloorLine), 3);
        var glow = b.Picture("Heat", oven, "canteen/oven-glow", new Vector2(0, 0.22f), 4).GetComponent<SpriteRenderer>()!;
        var shelfObj = b.Obj("OvenShelf", oven, new Vector2(0, 0.35f));
        var shelf = b.Area(shelfObj, new Surface(1.5f, [Vector2.Zero], 1.0f, 0.4f), null);
        shelf.isManualMode = true;
        shelf.sortingOrderOfPlacingObject = 5;
        shelf.arrayOfObjectPlacedSounds = [GameClips.Get("SoftThud")];
        // This has the same local position as the shelf, (0, 0.35), so the bread appears where the
        // dough lies. Order 7 puts it in front of the shelf's contents at 5 and behind the door at
        // 9.
        var baked = b.Picture("BakedLook", oven, "canteen/bread", new Vector2(0, 0.35f), 7).GetComponent<SpriteRenderer>()!;

        var doorObj = b.Picture("OvenDoor", oven, "canteen/oven-door", new Vector2(-0.9f, 0.2f), 9);
        // The door's origin is its lower left corner, at -0.9 in the oven, and the box is shifted
        // by half its size to cover the door from -0.9 to 0.9. Turning about that origin makes it
        // swing on its left edge.
        SceneKit.Box(doorObj, new Vector2(1.8f, 1.3f), new Vector2(0.9f, 0.65f));
        var door = doorObj.AddComponent<LockerObject>();
        door.isAngleBased = true;
        door.rotationAngleY = 80f;
        door.arrayOfAreaUnderConsidration = [SceneKit.ColliderOf(shelf)];
        door.openingSound = GameClips.Get("OvenDoorOpen");
        door.closingSound = GameClips.Get("OvenDoorClose");

        var controls = b.Obj("Controls", oven, new Vector2(0, 1.77f));
        // The box covers the whole control panel and not just the knob at 0.62, so small fingers
        // need not hit the knob itself; ForBaking sits on this object for that reason.
        SceneKit.Box(controls, new Vector2(2.1f, 0.8f));
        b.Picture("Knob", controls, "canteen/oven-knob", new Vector2(0.62f, 0), 6);
        var baking = controls.AddComponent<ForBaking>();
        baking.OvenPlacingArea = shelf.arrayOfPoints[0];
        // Whatever the field names say, the baked food here is bread: this sprite and the
        // BakedLook renderer use the same art.
        baking.BakedChicken = b.Art("canteen/bread");
        baking.ovenDoor = door;
        baking.Chicken = baked;
        baking.heatGlow = glow;
        baking.bakingSound = GameClips.Get("OvenOn");
        baking.doneSound = GameClips.Get("OvenDing");

        // Only the doughs are given the oven shelf, so other food cannot be put in the oven.
        var accepts = surfaces.Append(SceneKit.ColliderOf(shelf)).ToArray();
        var doughs = b.Obj("Doughs");
        Interactable Dough(string name, float x, float y, bool onGround)
        {
            var dough = b.Prop(name, doughs, PropKinds.Dough, new Vector2(x, y), accepts, onGround: onGround);
            dough.setMySpriteOnReset = true;
            return dough;
        }
        // The zero position does not matter, because Seat moves this dough onto the shelf's single
        // point at once. The second dough lies on the floor 1.7 to the right of the oven, at x
        // 13.2.
        SceneKit.Seat(Dough("Dough1", 0, 0, false), shelf, 0);
        Dough("Dough2", OvenX + 1.7f, SceneKit.FloorLine - 0.35f, true);
    }

    /// <summary>Every character in the canteen gets a mouth that drinks what is held to it.</summary>
    private static void AddMouths(SceneBuilder b)
    {
        foreach (var character in b.World.FindAllByTag(Names.CharacterTag))
        {
            // Both the head and the skull are checked before anything is created, so a character
            // with a different rig gets no mouth at all instead of one without a MainParent.
            if (character.Transform.Find("Rig/Hips/Head") is not { } head) continue;
            var skull = head.Find("Skull")?.SceneObject;
            if (skull == null) continue;
            // As a child of the head, the mouth follows the head's movements. Munchy gets his own,
            // larger mouth in Munchy.
            var mouth = b.Obj("Mouth", head.SceneObject, new Vector2(0, 0.34f));
            mouth.Tag = DrinkingJuice.EatTag;
            MachineKit.Trigger(mouth, new Vector2(0.5f, 0.35f));
            mouth.AddComponent<DrinkingJuice>().MainParent = skull;
        }
    }

    private static PlacingObjectData Counter(SceneBuilder b, string name, float x, params Vector2[] points)
    {
        // Furniture returns the area on top, not the counter itself, which is why the wiggle goes
        // to the area's parent. The points are offsets from the counter's centre, and Seat can
        // only use an index that was passed in here: the tap counter has none.
        var area = b.Furniture(name, null, "canteen/juice-counter", new Vector2(x, SceneKit.FloorLine), 2, topHeight: 1.5f, new Surface(5.0f, points));
        TapWiggle.Furniture(area.Transform.Parent!.SceneObject, "WoodKnock1");
        return area;
    }

    /// <summary>The spot in front of a tap where its glass stands.</summary>
    private static PlacingObjectData TapArea(SceneBuilder b, string name, float x)
    {
        var o = b.Obj(name, null, new Vector2(x, CounterTop));
        // The point first: the tap finds its glass on the area's first child.
        var area = b.Area(o, new Surface(0.95f, [Vector2.Zero], 0.8f, 0.3f), null);
        b.Picture("Tray", o, "canteen/drip-tray", new Vector2(0, -0.05f), 4);
        area.isManualMode = true;
        area.sortingOrderOfPlacingObject = 8;
        area.arrayOfObjectPlacedSounds = [GameClips.Get("Clink1"), GameClips.Get("Clink2")];
        return area;
    }

    /// <summary>
    /// DrinkTap is the common type of both buttons, so juice and slush taps are wired alike. The
    /// area is passed as a scene object because the tap looks for its glass through the object's
    /// first child.
    /// </summary>
    private static void Wire(SceneBuilder b, DrinkTap tap, PlacingObjectData area, ParticleEffect stream, string look)
    {
        tap.GlassPlacingArea = area.SceneObject;
        tap.JuiceParticels = stream.SceneObject;
        tap.JuiceLayerSprite = b.Art(look);
        tap.emptyPressSound = GameClips.Get("TapHandleClick");
    }

    /// <summary>A tap glass: its liquid (first child) slides between the empty and the full level; its rim is what a mouth drinks from.</summary>
    private static Interactable TapGlass(SceneBuilder b, string name, SceneObject parent, string sprite, float empty, float full,
        float rimY, Collider2D[] accepts)
    {
        // The cup's kind is copied with its tag removed, since that tag marks a cup for the jug's
        // pouring trigger; these glasses are filled at the taps. The zero position is replaced
        // when the caller seats the glass.
        var glass = b.Prop(name, parent, PropKinds.JuiceCup with { Name = name, Picture = sprite, Tag = null }, Vector2.Zero,
            accepts, 11, onGround: false);
        // The liquid has to be created before the rim to stay the first child. It starts at the
        // empty level and is drawn at order 10, just behind the glass at 11.
        var liquid = b.Obj("Liquid", glass.SceneObject, new Vector2(0, empty));
        var look = liquid.AddComponent<SpriteRenderer>();
        look.Sprite = b.Art(sprite == "canteen/tap-glass" ? "canteen/tap-juice-orange" : "canteen/slush-blue");
        look.SortingOrder = 10;
        var view = liquid.AddComponent<LiquidInGlass>();
        view.emptyLevel = empty;
        view.fullLevel = full;
        // The rim height is passed in because the two glasses differ: 0.85 for juice and 1.12 for
        // the sundae glass. The trigger has to sit at the top of the picture for a mouth to meet
        // it there.
        var rim = b.Obj("Rim", glass.SceneObject, new Vector2(0, rimY));
        rim.Tag = DrinkingJuice.DrinkTag;
        MachineKit.Trigger(rim, new Vector2(0.5f, 0.3f));
        return glass;
    }

    /// <summary>Munchy the bear, standing by the juice bar: glasses held to his mouth are drunk.</summary>
    private static void Munchy(SceneBuilder b)
    {
        var bear = b.Picture("Munchy", null, "canteen/mouth-friend", new Vector2(MunchyX, SceneKit.FloorLine), 4);
        TapWiggle.On(bear, "Squeak1");
        var mouth = b.Obj("Mouth", bear, new Vector2(0, 1.16f));
        mouth.Tag = DrinkingJuice.EatTag;
        MachineKit.Trigger(mouth, new Vector2(0.8f, 0.6f));
        mouth.AddComponent<DrinkingJuice>().MainParent = bear;
        // His face is where a child taps first, and the mouth's trigger lies on top of it.
        TapWiggle.On(mouth, "Squeak1", bear.Transform);
    }

    /// <summary>A cup the juicer's jug fills; tagged as a glass for the jug's pouring trigger.</summary>
    public static Interactable JuiceCup(SceneBuilder b, string name, SceneObject parent, Collider2D[] accepts)
    {
        // The kind is used unchanged here, so the cup keeps the tag that TapGlass removes. Callers
        // must seat the cup, since it is created at the origin.
        var cup = b.Prop(name, parent, PropKinds.JuiceCup, Vector2.Zero, accepts, 11, onGround: false);
        var box = cup.GetComponent<BoxCollider2D>()!;
        box.Size = new Vector2(0.9f, 0.8f);
        box.Offset = new Vector2(0, 0.4f);
        var juice = b.Obj("Juice", cup.SceneObject, new Vector2(0, 0.04f));
        var look = juice.AddComponent<SpriteRenderer>();
        look.Sprite = b.Art("canteen/juice-orange");
        look.DrawMode = SpriteDrawMode.Sliced;
        // As in the jug, zero height means empty. FillingGlass gets this renderer as its filling
        // layer, so it can raise the level without moving the juice's foot at 0.04.
        look.Size = new Vector2(0.62f, 0);
        look.SortingOrder = 10;
        var rim = b.Obj("Rim", cup.SceneObject, new Vector2(0, 0.5f));
        rim.Tag = DrinkingJuice.DrinkTag;
        MachineKit.Trigger(rim, new Vector2(0.6f, 0.3f));
        cup.SceneObject.AddComponent<FillingGlass>().MyFillingLayer = look;
        return cup;
    }
}
