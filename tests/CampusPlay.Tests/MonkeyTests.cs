/*
 * Lets a seeded monkey play headless scenes and fails with its report when a rule breaks. One test
 * samples the gesture maker alone, one plays each listed scene from a fresh start, and one plays a
 * hub twice, the second time on the room saved by the first. The seed fixes which gestures are
 * made, so a changed seed or gesture count changes what these tests cover.
 */
using CampusPlay.Desktop.Quality;
using CampusPlay.Game;
using Xunit.Abstractions;

namespace CampusPlay.Tests;

/// <summary>
/// A child plays every scene of the catalogue (new scenes join by themselves). A fixed seed and a
/// moderate number of gestures keep it quick; bench/README.md says how to run a long one.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    private const int Seed = 7;
    private const int Gestures = 60;

    /// <summary>
    /// Takes the catalogue's numbered scenes and leaves out those that the monkey lists as entered
    /// only by request.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var e in GameScenes.CreateCatalogue().Numbered)
            if (!Monkey.EnteredOnlyByRequest.Contains(e.Name)) data.Add(e.Name);
        return data;
    }

    [Fact]
    public void The_monkey_makes_every_kind_of_gesture_of_the_issue()
    {
        var host = GameProcess.StartHeadless(SceneNames.Canteen, seed: Seed);
        // Two seconds let the canteen's entrance finish, since it holds input back at the start.
        host.StepSeconds(2f);
        var maker = new GestureMaker(host.World, Seed);
        // The host is not stepped between calls, so the gestures are made but not played. ToList
        // matters: Next moves the maker on, and a lazy query would make different gestures for
        // each assert below.
        var made = Enumerable.Range(0, 400).Select(_ => maker.Next(host.FixedDt)).ToList();

        // Omar sits in the canteen's wheelchair, so a character is there to drag with the panel shut.
        string[] kinds = ["tap", "tap-object", "hold", "drag-space", "long-drag", "drag-prop", "drag-character", "drag-out", "double-tap",
            "button", "back", "two-fingers", "machine"];
        // Compares both ways: a kind that never turns up in 400 tries fails, and so does a new
        // kind missing from the list.
        Assert.Equal(kinds.Order(), made.Select(g => g.Kind).Distinct().Order());
        var w = host.World.Screen.Width;
        var h = host.World.Screen.Height;
        // The screen runs from 0 up to but not including its size, so on a width of 100 an x of 99
        // is inside and 100 is outside.
        bool Outside(FingerEvent e) => e.Screen.X < 0 || e.Screen.Y < 0 || e.Screen.X >= w || e.Screen.Y >= h;
        // Frames may carry no event, so the finger's final place is read from the last frame that
        // has one.
        Assert.All(made.Where(g => g.Kind == "drag-out"), g => Assert.True(Outside(g.Frames.Last(f => f.Event != null).Event!.Value)));
        // Fingers count from 0, so finger 1 is the second one.
        Assert.All(made.Where(g => g.Kind == "two-fingers"), g => Assert.Contains(g.Frames, f => f.Event?.Finger == 1));
        Assert.Contains(made, g => g.Kind == "button" && g.Description.Contains("SettingButton"));
        Assert.Contains(made, g => g.Kind == "button" && g.Description.Contains("HubCanvas/")); // travel
        Assert.Contains(made, g => g.Kind == "drag-prop" && g.Description.Contains("Food/"));
        // Every finger that goes down comes up again, in the same gesture.
        foreach (var g in made)
            foreach (var finger in new[] { 0, 1 })
                Assert.Equal(g.Frames.Count(f => f.Event is { Action: FingerAction.Down } e && e.Finger == finger),
                    g.Frames.Count(f => f.Event is { Action: FingerAction.Up } e && e.Finger == finger));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_child_playing_the_scene_leaves_no_flag_set_and_loses_no_prop(string scene)
    {
        var host = GameProcess.StartHeadless(scene, seed: Seed);
        var result = Monkey.Run(host, new MonkeyOptions { Gestures = Gestures, Seed = Seed });
        output.WriteLine(result.ToString());
        // Printed before the assert, so a failing run leaves the script that replays it in the
        // test output.
        if (result.Failure != null) output.WriteLine(result.Failure.Replay.Script);
        Assert.True(result.Passed, result.ToString());
    }

    public static TheoryData<string> Hubs() => new(SceneNames.Hubs);

    [Theory]
    [MemberData(nameof(Hubs))]
    public void A_hub_opened_on_the_room_a_child_left_keeps_every_rule_from_its_first_frame(string hub)
    {
        // Both games get this same folder; it is the only thing that carries the room from the
        // first to the second.
        var rooms = TempDir.Make();
        var first = GameProcess.StartHeadless(hub, seed: Seed, roomsFolder: rooms);
        var played = Monkey.Run(first, new MonkeyOptions { Gestures = Gestures, Seed = Seed });
        Assert.True(played.Passed, played.ToString());
        // Saves at once rather than relying on the game's own timing. If there is no keeper
        // nothing is written, and the file check below reports it.
        first.World.Service<Rooms>().Keeper?.SaveNow();
        Assert.True(File.Exists(Path.Combine(rooms, hub + ".json")), "the child's play left no room");

        var again = GameProcess.StartHeadless(hub, seed: Seed + 1, roomsFolder: rooms);
        again.Step();
        // Proves that the saved room was really applied; without this the second run could pass on
        // a fresh hub and test nothing new.
        Assert.NotNull(again.World.Service<Rooms>().LastApplied);
        // The next seed makes the second child play differently from the one who left the room.
        var result = Monkey.Run(again, new MonkeyOptions { Gestures = Gestures, Seed = Seed + 1 });
        output.WriteLine(result.ToString());
        if (result.Failure != null) output.WriteLine(result.Failure.Replay.Script);
        Assert.True(result.Passed, result.ToString());
    }
}
