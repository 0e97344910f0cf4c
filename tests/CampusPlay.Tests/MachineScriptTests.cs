/*
 * Plays recorded scripts against single scenes without a window, then inspects the world they
 * leave behind. Play runs one script to its end in the named scene and returns that World. The
 * tests then find objects by name, mostly through Get, and compare heights, sprites, flags and
 * colours with the game's own constants or with literal asset names. Only the end state and
 * recently played sounds are examined, so a script must finish with the result still in place. The
 * tests share no fields; each gets its world from its own Play call.
 */
using CampusPlay.Desktop;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>
/// The scripts in tests/scripts that play each machine through end where they say, played headless as the
/// command line plays them (their screenshots left out: those need a window).
/// </summary>
public sealed class MachineScriptTests
{
    private static World Play(string file, string scene) => Yard.PlayScript(file, scene, withScreenshots: false);

    /// <summary>
    /// Takes the first object with this name, so a second object sharing the name could be picked
    /// instead. A missing object throws in First, while a missing component comes back as null in
    /// spite of the return type and fails at the caller's first use of it.
    /// </summary>
    private static T Get<T>(World world, string name) where T : class =>
        world.AllObjects().First(o => o.Name == name).GetComponent<T>()!;

    [Fact]
    public void The_juice_script_drinks_a_cup_of_apple_juice_from_the_juicer_to_the_last_drop()
    {
        var world = Play("juice.txt", SceneNames.Canteen);
        var cup = Get<FillingGlass>(world, "JuiceCup1");
        Assert.Equal(0f, cup.Height);
        Assert.Equal("canteen/juice-apple", cup.MyFillingLayer!.Sprite!.Name);
        var jug = Get<JucierMachine>(world, "Juicer");
        // The upper bound is a full jug less one full glass, so at least one glassful must have
        // left the jug. The lower bound shows that some juice remains in it.
        Assert.InRange(jug.JuiceHeight, 0.05f, JucierMachine.JugFull - FillingGlass.Full);
        Assert.True(world.Audio.PlayedRecently(GameClips.DrinkingSound));
    }

    [Fact]
    public void The_tap_script_fills_three_glasses_to_their_taps_levels()
    {
        var world = Play("taps.txt", SceneNames.Canteen);
        // The level is the local height of the glass's first child, so the filling must stay at
        // index 0; another child placed before it would be measured instead. Levels are compared
        // to three decimals. JuiceGlass2 is held to a different constant from the other two juice
        // glasses.
        float Level(string glass) => world.AllObjects().First(o => o.Name == glass).Transform.GetChild(0).LocalPosition.Y;
        Assert.Equal(JuiceButton.FullLevel, Level("JuiceGlass1"), 3);
        Assert.Equal(JuiceButton.FullLevel, Level("JuiceGlass3"), 3);
        Assert.Equal(SlushButton.FullLevel, Level("Glass2"), 3);
        Assert.Equal(DrinkingJuice.JuiceGlassLevel, Level("JuiceGlass2"), 3);
    }

    [Fact]
    public void The_oven_script_bakes_the_dough_into_bread_and_the_door_opens()
    {
        var world = Play("oven.txt", SceneNames.Canteen);
        // The baked bread is still the object named Dough1; only its sprite shows that it was
        // baked.
        Assert.Equal("canteen/bread", Get<SpriteRenderer>(world, "Dough1").Sprite!.Name);
        Assert.Equal(lockerState.open, Get<LockerObject>(world, "OvenDoor").currentState);
        Assert.True(world.Audio.PlayedRecently("OvenDing"));
    }

    [Fact]
    public void The_bubble_script_turns_the_bubbles_purple()
    {
        var world = Play("bubbles.txt", SceneNames.PlayingArea);
        var machine = Get<ForBublleMachine>(world, "BubbleMachine");
        Assert.Equal(machine.PurpleColor, machine.myBubbles!.StartColor);
    }

    [Fact]
    public void The_fire_script_lights_the_camp_fire()
    {
        var world = Play("fire.txt", SceneNames.Outdoor);
        Assert.True(Get<ForFireArea>(world, "FirePlace").Fire!.IsEmitting);
        Assert.True(world.Audio.PlayedRecently("FireCrackle"));
    }

    [Fact]
    public void The_drawing_script_draws_a_picture_on_a_new_sheet_and_rubs_it_out_again()
    {
        var world = Play("drawing.txt", SceneNames.Classroom);
        var sheet = world.AllObjects().First(o => o.Name == "DrawingPaper1");
        Assert.Equal("ArtDesk/Top/Point", sheet.Transform.Parent!.SceneObject.Path);
        // Rubbing out leaves the Picture child on the sheet with an alpha of 0, so Find must still
        // succeed here.
        Assert.Equal(0f, sheet.Transform.Find("Picture")!.SceneObject.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.True(world.Audio.PlayedRecently("EraserRub"));
    }

    [Fact]
    public void The_garden_script_grows_a_yellow_and_a_blue_flower_to_full_size()
    {
        var world = Play("garden.txt", SceneNames.Outdoor);
        foreach (var (bed, flower) in new[] { ("GardenBed3", "outdoor/garden-flower-yellow"), ("GardenBed2", "outdoor/garden-flower-blue") })
        {
            var mud = Get<MudDigging>(world, bed);
            Assert.True(mud.isReady);
            Assert.Equal(flower, mud.Flower!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            Assert.True(mud.Flower.Transform.LocalScale.X >= 1f);
        }
        // This bed is the control: digging two beds must leave the third undug.
        Assert.False(Get<MudDigging>(world, "GardenBed1").isDigged);
    }
}
