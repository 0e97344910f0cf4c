using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>The playing hall's machines: the bubble machine by the climbing bars and the toy box that hands out toys.</summary>
public static class PlayMachinesWorld
{
    public const float BubbleMachineX = 12.4f;

    /// <summary>The bubble machine; returns its hopper, where a ball can be put.</summary>
    public static Collider2D BubbleMachine(SceneBuilder b)
    {
        var machine = b.Picture("BubbleMachine", null, "playground/bubble-machine", new Vector2(BubbleMachineX, SceneKit.FloorLine + 0.05f), 4);
        MachineKit.Trigger(machine, new Vector2(1.9f, 1.9f), new Vector2(-0.1f, 0.95f));
        TapWiggle.Furniture(machine, "PlasticTap1");
        var hopper = b.Obj("Hopper", machine, new Vector2(-0.15f, 1.7f));
        var area = b.Area(hopper, new Surface(1.4f, [Vector2.Zero], 0.9f, 0.2f), null);
        area.isManualMode = true;
        area.sortingOrderOfPlacingObject = 6;
        area.arrayOfObjectPlacedSounds = [GameClips.Get("Boing")];

        var bubbles = b.Bubbles("Bubbles", machine, new Vector2(0.65f, 0.8f), 30, Color.FromHex("#4DABF7"));
        // The machine blows all the time; a ball only changes the colour.
        bubbles.PlayOnStart = true;
        var blower = machine.AddComponent<ForBublleMachine>();
        blower.myBubbles = bubbles;
        blower.colourChangeSound = GameClips.Get("BubblePop");
        return SceneKit.ColliderOf(area);
    }

    /// <summary>The toy box hands out its toys one per tap, straight into the finger, without end.</summary>
    public static void ToyBox(SceneBuilder b, PlacingObjectData box, Collider2D[] surfaces)
    {
        var feet = box.Transform.Parent!.Position;
        var opening = b.Obj("ToyBoxOpening", null, feet);
        SceneKit.Box(opening, new Vector2(2.5f, 1.3f), new Vector2(0, 0.65f));
        var toys = b.Obj("Toys");
        (string name, string sprite, PropMaterial material)[] list =
        [
            ("Duck", "playground/toy-duck", PropMaterials.Rubber), ("Car", "playground/toy-car", PropMaterials.Plastic),
            ("Blocks", "playground/toy-blocks", PropMaterials.Wood), ("Teddy", "playground/toy-teddy", PropMaterials.Soft),
        ];
        var pool = new List<SceneObject>();
        for (var i = 0; i < list.Length; i++)
        {
            var (name, sprite, material) = list[i];
            var toy = b.Prop(name, toys, new PropKind(name, sprite, material.Tap, material.Placed), new Vector2(feet.X - 0.6f + 0.4f * i, feet.Y + 1.0f), surfaces);
            pool.Add(toy.SceneObject);
        }
        var generator = opening.AddComponent<ObjectGenerator>();
        generator.arrayOfObjectsHolding = pool.ToArray();
        generator.isObjectToHideAutoAtStart = true;
        generator.isGenerateInfinite = true;
        generator.isObjectPickWhenClick = true;
        generator.instantiationPoint = b.Obj("Out", opening, new Vector2(0, 2.2f)).Transform;
        generator.tappingSound = GameClips.Get("LidOpen");
    }
}
