/*
 * Builds machines by hand with one needed part left out and expects loading the scene to throw a
 * SceneBuildException. The theory picks a helper by name, registers it as the build callback of a
 * scene called Broken, and loads that scene in a headless host. The message must hold the scene
 * name, the object's path and the field at fault.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>A machine built without the parts it needs stops the scene from being built, naming what is missing.</summary>
public sealed class MachineSceneCheckTests
{
    private static SceneObject Obj(string name, SceneObject? parent = null) => new(name, parent?.Transform);

    /// <summary>
    /// Leaves out either the glass or the link to the area, depending on the part named; the rest
    /// of the tap is filled in.
    /// </summary>
    private static void TapWithout(string part)
    {
        var area = Obj("JuiceArea1");
        var point = Obj("Point", area);
        // The glass is expected as the child of the area's first child, with its liquid below it.
        // Without it the point stays empty, though the area itself is set.
        if (part != "glass")
        {
            var glass = Obj("JuiceGlass1", point);
            Obj("Liquid", glass);
        }
        var stream = Obj("Stream");
        stream.AddComponent<ParticleEffect>();
        var tap = Obj("JuiceBtn1").AddComponent<JuiceButton>();
        tap.GlassPlacingArea = part == "area" ? null : area;
        tap.JuiceParticels = stream;
        tap.JuiceLayerSprite = Sprites.Get("canteen/tap-juice-apple");
    }

    private static void JuicerWithoutJug()
    {
        var lid = Obj("Lid");
        SceneKit.Box(lid, new Vector2(1, 1));
        var cap = lid.AddComponent<LockerObject>();
        // A locker with no areas fails the build by itself, so the lid gets one to keep that error
        // out of this case.
        cap.arrayOfAreaUnderConsidration = [SceneKit.Box(Obj("FruitSlot"), new Vector2(1, 1), trigger: true)];
        var jug = Obj("Jug");
        SceneKit.Box(jug, new Vector2(1, 1));
        var juicer = Obj("Juicer");
        SceneKit.Box(juicer, new Vector2(1, 1));
        var m = juicer.AddComponent<JucierMachine>();
        // The jug exists in the scene but is not a child of this spot, and the juicer looks for it
        // there. That is the gap this case tests.
        m.myChild = Obj("JugSpot").Transform;
        m.JucierChild = Obj("FruitPoint").Transform;
        m.button = Obj("Button").AddComponent<SpriteRenderer>();
        m.Cap = cap;
        m.juiceLayer = Obj("Juice", jug);
        m.juiceLayer.AddComponent<SpriteRenderer>();
        m.JUG = Obj("JUG", jug);
        m.JUGCollider = Obj("JUGCollider", jug);
        var sprite = Sprites.Get("canteen/juice-apple");
        // Four entries, one for each fruit; the same picture will do, since the test never gets as
        // far as showing juice.
        m.jucieLayeimages = [sprite, sprite, sprite, sprite];
        m.jucieGlassLayerimages = m.jucieLayeimages;
        m.ParticleColor = [Color.White, Color.White, Color.White, Color.White];
        m.pouring = Obj("Pour").AddComponent<ParticleEffect>();
    }

    private static void BedWithoutFlower()
    {
        var bed = Obj("GardenBed1");
        for (var i = 0; i < 4; i++) Obj("Earth" + i, bed);
        var mud = bed.AddComponent<MudDigging>();
        mud.DigArea = SceneKit.Box(Obj("DigArea", bed), new Vector2(1, 1));
        mud.SeedArea = SceneKit.Box(Obj("SeedArea", bed), new Vector2(1, 1));
        mud.AfterDigArea = SceneKit.Box(Obj("AfterDigArea", bed), new Vector2(1, 1));
        // The flower's pictures are given but the Flower field is left unset, so the error must
        // name that field.
        mud.FlowerImage = [Sprites.Get("outdoor/garden-flower-red")];
    }

    [Theory]
    // the broken machine, and what the message must name: the object's path and the field
    [InlineData("tap without glass", "JuiceBtn1", "GlassPlacingArea has no glass")]
    [InlineData("tap without area", "JuiceBtn1", "JuiceButton.GlassPlacingArea is not set")]
    [InlineData("juicer without jug", "Juicer", "JucierMachine.myChild has no jug")]
    [InlineData("bed without flower", "GardenBed1", "MudDigging.Flower is not set")]
    public void A_machine_missing_a_part_fails_the_scene_build_naming_the_object_and_the_field(
        string broken, string path, string field)
    {
        // The helpers fetch sprites by name while the scene is built, so the content is loaded
        // first.
        GameProcess.LoadContent();
        var catalogue = new SceneCatalogue();
        catalogue.Add("Broken", 0, _ =>
        {
            switch (broken)
            {
                case "tap without glass": TapWithout("glass"); break;
                case "tap without area": TapWithout("area"); break;
                case "juicer without jug": JuicerWithoutJug(); break;
                default: BedWithoutFlower(); break;
            }
        });
        var host = new HeadlessHost(catalogue);
        // Adding to the catalogue only stores the callback; the machine is built, and the error
        // thrown, during this load.
        var e = Assert.Throws<SceneBuildException>(() => host.Load("Broken"));
        Assert.Contains($"Broken: {path}: ", e.Message);
        Assert.Contains(field, e.Message);
    }
}
