/*
 * Each test plays one script file from a given starting scene through Yard.PlayScript and inspects
 * the world it returns. Only the end state and the recently played sounds are checked, so a step
 * that a later one undoes would not show here.
 */
using CampusPlay.Desktop;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>
/// The scripts in tests/scripts that open, switch and go through things, played as the command line plays
/// them: what a grown-up checking the game by script would see in the dump.
/// </summary>
public sealed class ContainerScriptTests
{
    private static World Play(string file, string scene) => Yard.PlayScript(file, scene);

    /// <summary>
    /// A path that finds no object counts as inactive, so a renamed object fails the assertion
    /// instead of throwing.
    /// </summary>
    private static bool Active(World w, string path) => w.FindByPath(path)?.ActiveInHierarchy == true;

    private static bool Played(World w, string clip) => w.Audio.PlayedRecently(clip);

    [Fact]
    public void The_school_door_script_ends_in_the_reception()
    {
        var w = Play("school-door.txt", SceneNames.Outdoor);
        Assert.Equal(SceneNames.Reception, w.ActiveScene.Name);
    }

    [Fact]
    public void The_reception_desk_script_rings_lights_up_and_opens_a_locker()
    {
        var w = Play("reception-desk.txt", SceneNames.Reception);
        Assert.True(Played(w, "TelephoneRing"));
        Assert.True(Active(w, "OnDesk/Computer/On") && Active(w, "OnDesk/Lamp/On"));
        Assert.True(Played(w, "ComputerLoop") && Played(w, "LightSwitch"));
        Assert.Equal(lockerState.open, w.FindByPath("Lockers/Locker1")!.GetComponent<LockerObject>()!.currentState);
        Assert.True(Played(w, "LockerOpen"));
        // Looked up by name, wherever it hangs in the scene. The bag must be free to drag once the
        // locker is open.
        Assert.True(w.AllObjects().First(o => o.Name == "BagRed").GetComponent<Interactable>()!.isAllowToDrag);
    }

    [Fact]
    public void The_playing_hall_script_starts_the_disco_and_opens_the_cage()
    {
        var w = Play("disco-and-cage.txt", SceneNames.PlayingArea);
        Assert.True(Active(w, "DiscoLights/DiscoBall/Beam0"));
        // Any of the disco colours will do, so the test does not depend on the moment at which the
        // script stops.
        Assert.Contains(w.FindByPath("DiscoLights/DiscoBall/Beam0")!.GetComponent<SpriteRenderer>()!.Color, ReactivePieces.DiscoColours);
        var cage = w.FindByPath("SportsCage")!.GetComponent<CellDoorHandler>()!;
        // Open alone is not enough: IsWorking must be false as well when the script ends.
        Assert.True(cage.isOpen && !cage.IsWorking);
        Assert.True(Active(w, "SportsCage/Lights/Green"));
    }
}
