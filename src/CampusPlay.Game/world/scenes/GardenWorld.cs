using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The outdoor hub's garden and camp fire: the garden tap with its can, three beds at the scene's root,
/// the shovel and three seed bags, the fire place with its wood and lighter.
/// </summary>
public static class GardenWorld
{
    public const float TapX = 20.2f;
    /// <summary>
    /// The beds lie along the front of the plot, their frames just clear above the character panel's button
    /// at any window shape, so nothing of a bed, its seeds or its flower is ever under a button.
    /// </summary>
    public const float BedY = -3.7f;
    /// <summary>How high over a bed the can's spout still waters it: a can held well over the bed tips.</summary>
    public const float WateringReach = 2.2f;
    public static readonly float[] BedXs = [26.0f, 29.3f, 32.6f];
    public const float FireX = -5.2f;

    private const int PropOrder = 10;

    public static void Build(SceneBuilder b, PlacingObjectData bench)
    {
        var benchArea = SceneKit.ColliderOf(bench);
        var flowers = new[]
        {
            b.Art("outdoor/garden-flower-red"), b.Art("outdoor/garden-flower-blue"),
            b.Art("outdoor/garden-flower-yellow"),
        };
        var beds = new List<MudDigging>();
        for (var i = 0; i < BedXs.Length; i++) beds.Add(Bed(b, $"GardenBed{i + 1}", BedXs[i], flowers));

        var digAreas = beds.SelectMany(bed => new Collider2D[] { bed.DigArea!, bed.AfterDigArea! }).Append(benchArea).ToArray();
        var seedAreas = beds.Select(bed => (Collider2D)bed.SeedArea!).Append(benchArea).ToArray();

        var tools = b.Obj("Tools");
        var tap = Tap(b, tools, out var canSpot);
        var can = WateringCan(b, tools, [benchArea, SceneKit.ColliderOf(canSpot)]);
        tap.WaterCan = can.SceneObject;
        SceneKit.Seat(can, canSpot, 0);

        var shovel = b.Prop("Shovel", tools, PropKinds.Shovel, new Vector2(22.9f, SceneKit.FloorLine), digAreas);
        var earth = b.Picture("Earth", shovel.SceneObject, "outdoor/shovel-earth", new Vector2(0, 0.05f), PropOrder + 1);
        earth.GetComponent<SpriteRenderer>()!.Color = Color.White.WithAlpha(0);
        var dig = shovel.SceneObject.AddComponent<ShovalCollision>();
        dig.Shoval = shovel;
        dig.workSound = GameClips.Get("ShovelDig");

        var red = SeedBag(b, tools, "SeedBagRed", "outdoor/seed-bag-red", 0, 0, 0, seedAreas);
        SceneKit.Seat(red, bench, 2);
        SeedBag(b, tools, "SeedBagBlue", "outdoor/seed-bag-blue", 17.3f, SceneKit.FloorLine, 1, seedAreas);
        SeedBag(b, tools, "SeedBagYellow", "outdoor/seed-bag-yellow", 23.9f, SceneKit.FloorLine, 2, seedAreas);

        FirePlace(b, benchArea);
        ClassRabbit(b, [benchArea]);
    }

    public const float HutchX = 11.8f;
    /// <summary>Where the rabbit sits in front of its hutch, and how far either way it hops.</summary>
    public const float RabbitY = SceneKit.FloorLine - 0.4f, RabbitRange = 1.0f;
    public static readonly string[] RabbitMenu = ["Carrots", "Lettuce"];

    /// <summary>
    /// The class rabbit's hutch on the lawn, the rabbit hopping in front of it, and what the garden grows
    /// for it lying by the beds.
    /// </summary>
    private static void ClassRabbit(SceneBuilder b, Collider2D[] surfaces)
    {
        var hutch = b.Picture("Hutch", null, "outdoor/hutch", new Vector2(HutchX, SceneKit.FloorLine), 3);
        TapWiggle.Furniture(hutch, "WoodKnock2");
        var rabbit = b.Picture("Rabbit", null, "outdoor/rabbit", new Vector2(HutchX, RabbitY), SceneKit.FloorOrder);
        SceneKit.Box(rabbit, new Vector2(1.1f, 1.0f), new Vector2(0, 0.5f), trigger: true);
        var pet = rabbit.AddComponent<ClassPet>();
        pet.body = rabbit.GetComponent<SpriteRenderer>();
        pet.awakeLook = b.Art("outdoor/rabbit");
        pet.asleepLook = b.Art("outdoor/rabbit-asleep");
        pet.happyLook = b.Art("outdoor/rabbit-happy");
        pet.minX = HutchX - RabbitRange;
        pet.maxX = HutchX + RabbitRange;
        pet.menu = RabbitMenu;
        pet.hopSound = GameClips.Get("SoftThud2");
        pet.wakeSound = GameClips.Get("Twinkle");
        pet.munchSound = GameClips.Get("RabbitMunch");
        var mouth = b.Obj("Mouth", rabbit, new Vector2(-0.16f, 0.32f));
        mouth.Tag = DrinkingJuice.EatTag;
        MachineKit.Trigger(mouth, new Vector2(0.5f, 0.4f));
        mouth.AddComponent<DrinkingJuice>().MainParent = rabbit;
        pet.mouth = mouth.Transform;
        mouth.AddComponent<PetFaceTouch>().pet = pet;

        var produce = b.Obj("Produce");
        b.Prop("Carrots", produce, PropKinds.Carrots, new Vector2(24.7f, -3.9f), surfaces);
        b.Prop("Lettuce", produce, PropKinds.Lettuce, new Vector2(27.7f, -3.9f), surfaces);
    }

    /// <summary>A bed, tagged for the tools and the can, with its earth in the order the shovel expects.</summary>
    private static MudDigging Bed(SceneBuilder b, string name, float x, Sprite[] flowers)
    {
        var bed = b.Obj(name, null, new Vector2(x, BedY));
        bed.Tag = CollisionForWater.MudTag;
        // Tall enough for the spout of a can held well over the bed, not only just over it.
        MachineKit.Trigger(bed, new Vector2(2.9f, WateringReach), new Vector2(0, WateringReach / 2f));
        b.Picture("Hole", bed, "outdoor/bed-hole", new Vector2(0, 0.3f), 1);
        b.Picture("Covered", bed, "outdoor/bed-covered", new Vector2(0, 0.3f), 3).SetActive(false);
        b.Picture("Soil", bed, "outdoor/bed-soil", new Vector2(0, 0.3f), 2);
        b.Picture("Heap", bed, "outdoor/bed-heap", new Vector2(0.95f, 0f), 6).SetActive(false);
        // The bed gives a soft pat wherever it is tapped, its wooden frame a knock.
        TapWiggle.Furniture(bed, "SoftThud").punch = new Vector3(0.03f, -0.05f, 0f);
        TapWiggle.On(b.Picture("Frame", bed, "outdoor/bed-frame", Vector2.Zero, 5), "WoodKnock1", bed.Transform).punch = new Vector3(0.03f, -0.05f, 0f);
        var flower = b.Obj("Flower", bed, new Vector2(0, 0.5f));
        flower.AddComponent<SpriteRenderer>().SortingOrder = 4;
        flower.Transform.LocalScale = new Vector3(0, 0, 1);

        var mud = bed.AddComponent<MudDigging>();
        mud.DigArea = ToolArea(b, bed, "DigArea", 0.35f, 0.55f);
        mud.SeedArea = ToolArea(b, bed, "SeedArea", -0.45f, 0.15f);
        mud.AfterDigArea = ToolArea(b, bed, "AfterDigArea", 0.35f, 0.55f);
        mud.SeedArea.Enabled = false;
        mud.AfterDigArea.Enabled = false;
        mud.Flower = flower;
        mud.FlowerImage = flowers;
        mud.grownSound = GameClips.Get("FlowerGrow");
        return mud;
    }

    /// <summary>One of a bed's areas: a one-point placing area over the whole bed.</summary>
    private static BoxCollider2D ToolArea(SceneBuilder b, SceneObject bed, string name, float x, float y)
    {
        var o = b.Obj(name, bed, new Vector2(x, y));
        var area = b.Area(o, new Surface(2.9f, [Vector2.Zero], 1.4f, 0), null);
        o.GetComponent<BoxCollider2D>()!.Offset = new Vector2(-x, 0.5f - y);
        area.isManualMode = true;
        area.sortingOrderOfPlacingObject = 8;
        area.arrayOfObjectPlacedSounds = [GameClips.Get("SoftThud")];
        return o.GetComponent<BoxCollider2D>()!;
    }

    /// <summary>The garden tap, and the spot under its spout where the can stands.</summary>
    private static WaterCanFill Tap(SceneBuilder b, SceneObject parent, out PlacingObjectData spot)
    {
        var tap = b.Picture("GardenTap", parent, "outdoor/tap-post", new Vector2(TapX, SceneKit.FloorLine + 0.15f), 3);
        var handle = b.Obj("Handle", tap, new Vector2(-0.21f, 2.3f));
        SceneKit.Box(handle, new Vector2(1.2f, 0.8f));
        var stream = b.Picture("Stream", handle, "outdoor/water-stream", new Vector2(0.61f, -0.6f), 5);
        stream.SetActive(false);
        stream.Transform.LocalScale = new Vector3(1, 2, 1);
        b.Picture("Wheel", handle, "outdoor/tap-handle", Vector2.Zero, 4);
        var on = new AnimationClip("TapOn")
            .KeyRotationZ("Wheel", (0f, 0f), (0.12f, 30f), (0.25f, 20f))
            .KeyActive("Stream", (0f, false), (0.1f, true));
        var off = new AnimationClip("TapOff")
            .KeyRotationZ("Wheel", (0f, 20f), (0.12f, -8f), (0.25f, 0f))
            .KeyActive("Stream", (0f, false));
        var animator = handle.AddComponent<Animator>();
        animator.Clips.Add(off);
        animator.Clips.Add(on);

        var splash = b.Picture("Puddle", tap, "common/fx/puddle", new Vector2(0.45f, -0.1f), 1);
        splash.Transform.LocalScale = new Vector3(0, 0, 1);

        var area = b.Area(b.Obj("CanSpot", tap, new Vector2(0.35f, 0f)), new Surface(1.8f, [Vector2.Zero], 1.4f, 0.5f), null);
        area.isManualMode = true;
        area.sortingOrderOfPlacingObject = 6;
        // No sound of its own: the can set under the tap tings as metal does.
        spot = area;

        var fill = tap.AddComponent<WaterCanFill>();
        fill.CheckChildOf = area.arrayOfPoints[0];
        fill.TapToPress = handle;
        fill.TapOn = on;
        fill.TapOff = off;
        fill.GroundSplash = splash;
        fill.TapClick = GameClips.Get("TapHandleClick");
        MachineKit.LoopSource(tap, "WaterRunningLoop", 0.6f);
        return fill;
    }

    /// <summary>The watering can: a body that tilts about its middle, a window onto its two water layers, and a spout.</summary>
    private static Interactable WateringCan(SceneBuilder b, SceneObject parent, Collider2D[] accepts)
    {
        var root = b.Obj("WateringCan", parent);
        SceneKit.Box(root, new Vector2(1.5f, 1.1f), new Vector2(0, 0.55f));
        var body = b.Picture("Body", root, "outdoor/can-body", new Vector2(0, 0.55f), PropOrder);
        var gauge = b.Obj("Gauge", body, new Vector2(0.01f, -0.44f));
        gauge.Transform.LocalScale = new Vector3(1, 0.8f, 1);
        SpriteRenderer Layer(string name, float y)
        {
            var r = b.Picture(name, gauge, "outdoor/water-layer", new Vector2(0, y), PropOrder + 1).GetComponent<SpriteRenderer>()!;
            r.DrawMode = SpriteDrawMode.Sliced;
            r.Size = new Vector2(0.34f, 0);
            r.Enabled = false;
            return r;
        }
        var lower = Layer("Lower", 0);
        var upper = Layer("Upper", WaterCan.LowerFull);
        b.Picture("Window", body, "outdoor/can-window", new Vector2(0.01f, -0.45f), PropOrder + 2);
        var spout = b.Obj("Spout", body, new Vector2(-0.63f, 0.31f));
        MachineKit.Trigger(spout, new Vector2(0.35f, 0.35f));
        var water = b.Stream("Water", body, new Vector2(-0.68f, 0.28f), PropOrder + 3, Color.FromHex("#74C0FC"), 0.2f, fall: 0.8f);
        water.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, 90));
        water.SpreadAngle = 26f;
        water.Speed = 1.4f;
        water.Rate = 45f;

        var prop = root.AddComponent<Interactable>();
        prop.arrayOfAreasToCollideWith = accepts;
        prop.tappingSound = GameClips.Get(PropKinds.WateringCan.Tap!);
        prop.arrayOfObjectPlacedSounds = Array.ConvertAll(PropKinds.WateringCan.Placed!, GameClips.Get);
        var can = root.AddComponent<WaterCan>();
        can.LowerLayer = lower;
        can.UpperLayer = upper;
        can.CanToRotate = body;
        can.waterParticles = water;
        can.WaterSound = GameClips.Get("WaterPourLoop");
        var cfw = spout.AddComponent<CollisionForWater>();
        cfw.WC = can;
        can.CFW = cfw;
        return prop;
    }

    private static Interactable SeedBag(SceneBuilder b, SceneObject parent, string name, string sprite, float x, float y, int number,
        Collider2D[] accepts)
    {
        var bag = b.Prop(name, parent, PropKinds.SeedBagRed with { Name = name, Picture = sprite }, new Vector2(x, y), accepts);
        var seeds = b.Seeds("Seeds", bag.SceneObject, new Vector2(0, 1.0f), 7);
        seeds.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, -85));
        var sow = bag.SceneObject.AddComponent<SeedBag>();
        sow.numberOfBag = number;
        sow.workSound = GameClips.Get("SeedShake");
        return bag;
    }

    /// <summary>The camp fire: a ring of stones with two wood points, the flames, smoke and glow, two logs and a lighter.</summary>
    private static void FirePlace(SceneBuilder b, Collider2D benchArea)
    {
        var place = b.Picture("FirePlace", null, "outdoor/fireplace", new Vector2(FireX, SceneKit.FloorLine - 0.15f), 3);
        MachineKit.Trigger(place, new Vector2(2.4f, 1.4f), new Vector2(0, 0.7f));
        TapWiggle.Furniture(place, "WoodKnock2");
        var woodSpot = b.Obj("WoodArea", place, new Vector2(0, 0.45f));
        var woodArea = b.Area(woodSpot, new Surface(2.2f, [new Vector2(-0.35f, 0), new Vector2(0.35f, 0.08f)], 1.2f, 0.2f), null);
        woodArea.isManualMode = true;
        woodArea.sortingOrderOfPlacingObject = 5;
        woodArea.arrayOfObjectPlacedSounds = [GameClips.Get("WoodKnock1"), GameClips.Get("WoodKnock2")];

        var glow = b.Picture("Glow", place, "common/fx/glow", new Vector2(0, 0.45f), 4).GetComponent<SpriteRenderer>()!;
        glow.Color = Color.White.WithAlpha(0);
        var flames = b.Flames("Fire", place, new Vector2(0, 0.6f), 20, 12f);
        var smoke = b.Smoke("Smoke", place, new Vector2(0, 1.5f), 19);

        var fire = place.AddComponent<ForFireArea>();
        fire.checkForChild = woodArea.arrayOfPoints.Select(p => p.SceneObject).ToArray();
        fire.Fire = flames;
        fire.FireSound = GameClips.Get("FireCrackle");
        var companion = place.AddComponent<FireCompanion>();
        companion.flames = flames;
        companion.smoke = smoke;
        companion.sparks = b.Sparks("Sparks", place, new Vector2(0, 0.8f), 21);
        companion.glow = glow;
        companion.crackle = MachineKit.LoopSource(place, "FireCrackleLoop", 0.5f);

        var things = b.Obj("CampThings");
        var wood = new[] { SceneKit.ColliderOf(woodArea), benchArea };
        // One log is laid ready, so the lighter alone lights a fire; the other waits beside it.
        SceneKit.Seat(b.Prop("Wood1", things, PropKinds.WoodLog, new Vector2(FireX + 2.1f, -4.45f), wood), woodArea, 0);
        // The second log knocks the other way round, so the two are told apart by ear.
        b.Prop("Wood2", things, PropKinds.WoodLog with { Tap = "WoodKnock2", Placed = ["WoodKnock1"] },
            new Vector2(FireX + 2.9f, -4.5f), wood);
        var lighter = b.Prop("Lighter", things, PropKinds.Lighter, new Vector2(FireX - 2.1f, -4.3f), [benchArea]);
        var flame = b.Picture("Flame", lighter.SceneObject, "outdoor/lighter-flame", new Vector2(0, 1.3f), PropOrder + 1);
        flame.SetActive(false);
        lighter.ObjectToTurnOnTap = flame;
    }
}
