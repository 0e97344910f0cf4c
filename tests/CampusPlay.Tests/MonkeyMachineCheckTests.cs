/*
 * Checks that MonkeyChecks.Machines names a machine whose sound, effect or lock is out of step
 * with its work. Each row starts a scene headless, waits for it to settle and requires a clean
 * result. It then switches one thing on or off by hand, without starting the machine's real work,
 * and expects the check to name it.
 */
using CampusPlay.Desktop.Quality;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>The monkey's machine check names a machine whose loop or effect runs on after its work.</summary>
public sealed class MonkeyMachineCheckTests
{
    [Theory]
    // the scene, what is left running by hand, and what the check must say
    [InlineData(SceneNames.Canteen, "tap loop", "JuiceBtn1' is idle but its filling loop still plays")]
    [InlineData(SceneNames.Canteen, "oven door", "is not baking but its door stays locked")]
    [InlineData(SceneNames.Outdoor, "sprinkle", "WateringCan' is not pouring but water still sprinkles from it")]
    [InlineData(SceneNames.Outdoor, "crackle", "FirePlace' crackles with no fire burning")]
    [InlineData(SceneNames.Outdoor, "tool", "Shovel' has finished its work but cannot be picked up again")]
    public void A_machine_left_running_after_its_work_is_named(string scene, string fault, string expected)
    {
        var host = GameProcess.StartHeadless(scene);
        // Waits out the scene's cover and its clearing, plus a tenth of a second, so the checks
        // see the room at rest.
        host.StepSeconds(HubScene.CoverSeconds + HubScene.ClearSeconds + 0.1f);
        var checks = new MonkeyChecks(host.World);
        Assert.Null(checks.Machines());
        SceneObject Named(string name) => host.World.AllObjects().First(o => o.Name == name);
        switch (fault)
        {
            case "tap loop":
                SoundManager.instance!.SlushPlayLoop1(SoundManager.instance.JuiceFillingSound);
                break;
            case "oven door":
                // Disabling the door's component is what the check reads as locked, and no baking
                // is under way to justify it.
                Named("OvenDoor").GetComponent<LockerObject>()!.Enabled = false;
                break;
            case "sprinkle":
                Named("WateringCan").GetComponent<WaterCan>()!.waterParticles!.Play();
                break;
            case "crackle":
                Named("FirePlace").GetComponent<AudioSource>()!.Play();
                break;
            // Handles the \"tool\" row, but a misspelt fault name would land here as well.
            default:
                Named("Shovel").GetComponent<Interactable>()!.isAllowToDrag = false;
                break;
        }
        Assert.Contains(expected, checks.Machines());
    }
}
