/*
 * Runs the built game as a separate process and checks the room files it carries from one run to
 * the next. Each test makes a home folder of its own, puts scripts or a room there, starts the
 * game headless and judges it by its exit code and the JSON it leaves. Relative names given to the
 * game, such as rooms or after.json, are read back under that home. Where a test starts the game
 * twice, the order matters: the second start lives on the rooms the first one wrote.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CampusPlay.Tests;

/// <summary>The rooms of the built executable: what a kill leaves, and what the next start makes of it.</summary>
public class RoomProcessTests
{
    private static Process Start(string home, params string[] args) => BuiltGame.Start(home, null, args);

    [Fact]
    public void A_game_killed_while_playing_leaves_its_last_room_whole_and_the_next_start_applies_it()
    {
        var home = TempDir.Make();
        var rooms = Path.Combine(home, "rooms");
        var file = Path.Combine(rooms, "Canteen.json");
        // The cake goes from one table to the other and back, over and over, a room written after each.
        var script = new StringBuilder("wait 2\ndrag-object Food/Cake 1.9 -1.4 0.3\nwait 1.2\n");
        // Each round is 0.3 s of drag and 1.2 s of wait, so 1500 rounds come to 2250 s and the
        // whole script to 2253.5 s. The script parser refuses more than 3600 s in all, which caps
        // the count at 2397 rounds.
        for (var i = 0; i < 1500; i++)
        {
            // The opening drag puts the cake at 1.9, so even rounds must start there and odd ones
            // at 6.6; otherwise a drag would begin where no cake lies.
            var (from, to) = i % 2 == 0 ? ("1.9", "6.6") : ("6.6", "1.9");
            script.Append(CultureInfo.InvariantCulture, $"drag {from} -1.5 {to} -1.4 0.3\nwait 1.2\n");
        }
        File.WriteAllText(Path.Combine(home, "play.txt"), script.ToString());

        using (var game = Start(home, "--headless", "--scene", "Canteen", "--rooms-dir", "rooms", "--settings-dir", "cfg",
                   "--script", "play.txt"))
        {
            // Three ways out: the file is there, the game has ended, or a minute has passed. The
            // assertion after the loop tells the first from the other two.
            var waited = Stopwatch.StartNew();
            while (!File.Exists(file) && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
            Assert.True(File.Exists(file), "no room was written while playing");
            // Well into the play: several rooms written, another on its way.
            Thread.Sleep(400);
            Assert.False(game.HasExited, "the play ended before it could be killed: " + game.StandardError.ReadToEnd());
            game.Kill();
            // The process must be gone before its files are read and before a second one opens the
            // same rooms folder.
            Assert.True(game.WaitForExit(10_000));
        }

        // What is there is a whole room, with the cake on one of the tables.
        using (var left = JsonDocument.Parse(File.ReadAllText(file)))
        {
            Assert.Equal(1, left.RootElement.GetProperty("version").GetInt32());
            // GetProperty throws on a missing name, so a room without the cake or its place fails
            // here. Either table will do, since the moment of the kill is not fixed.
            var on = left.RootElement.GetProperty("objects").GetProperty("Food/Cake").GetProperty("place").GetProperty("on").GetString();
            Assert.Matches(@"^Table[12]/Top/Point\[1\]$", on);
        }

        // Same home and rooms folder, but no script: the game only loads the scene, writes the
        // dump and ends by itself.
        using var again = Start(home, "--headless", "--scene", "Canteen", "--rooms-dir", "rooms", "--settings-dir", "cfg",
            "--dump", "after.json");
        Assert.True(again.WaitForExit(60_000));
        Assert.True(again.ExitCode == 0, again.StandardError.ReadToEnd());
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(home, "after.json")));
        var room = dump.RootElement.GetProperty("room");
        Assert.Equal(Path.Combine("rooms", "Canteen.json"), room.GetProperty("file").GetString());
        // Both counters at zero mean the room file was taken over in full, not merely tolerated.
        Assert.Equal((0, 0), (room.GetProperty("skipped").GetInt32(), room.GetProperty("dropped").GetInt32()));
        // Single also fails on a second Cake, so a room applied by adding an object instead of
        // moving the one there would be caught.
        var cake = dump.RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("name").GetString() == "Cake").GetProperty("path").GetString();
        Assert.Matches(@"^Table[12]/Top/Point\[1\]/Cake$", cake);
        // What the kill left half-written is gone, and nothing was set aside.
        Assert.Equal(["Canteen.json"], Directory.GetFiles(rooms).Select(Path.GetFileName));
    }

    [Fact]
    public void A_tool_run_without_rooms_dir_neither_reads_nor_writes_the_childs_rooms()
    {
        var home = TempDir.Make();
        // The planted room puts the cake on Table1. Had the game read it, the cake's path would
        // start there and no longer be Food/Cake; had it written, the file would name the banana.
        var own = Path.Combine(home, "data", "campusplay", "rooms");
        Directory.CreateDirectory(own);
        File.WriteAllText(Path.Combine(own, "Canteen.json"), "{ \"version\": 1, \"objects\": { \"Food/Cake\": { \"place\": { \"on\": \"Table1/Top/Point[1]\", \"x\": 0, \"y\": 0 } } } }");
        // The second wait leaves the game 2 s of play after the drag, time in which a room could
        // be written, before the dump is taken.
        File.WriteAllText(Path.Combine(home, "move.txt"), "wait 2\ndrag-object Food/Banana 6.6 -1.4 0.3\nwait 2\ndump after.json\n");
        using var game = Start(home, "--headless", "--scene", "Canteen", "--settings-dir", "cfg", "--script", "move.txt");
        Assert.True(game.WaitForExit(60_000));
        Assert.True(game.ExitCode == 0, game.StandardError.ReadToEnd());
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(home, "after.json")));
        // The dump must carry a room property that is null; leaving the property out would throw
        // in GetProperty.
        Assert.Equal(JsonValueKind.Null, dump.RootElement.GetProperty("room").ValueKind);
        Assert.Contains(dump.RootElement.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString() == "Food/Cake");
        Assert.Equal(["Canteen.json"], Directory.GetFiles(own).Select(Path.GetFileName));
        Assert.DoesNotContain("Banana", File.ReadAllText(Path.Combine(own, "Canteen.json")));
    }

    /// <summary>A script of tests/scripts whose screenshots are taken as dumps of the same names instead.</summary>
    private static void DumpsForPictures(string home, string file)
    {
        // These runs are headless and screenshots need a window. A line "screenshot
        // docs/rooms/a.png" becomes "dump a.json", other lines pass unchanged, and the copy goes
        // to the home folder so the script in the tree stays as it is.
        var lines = File.ReadAllLines(Path.Combine(Yard.TreeRoot(), "tests", "scripts", file)).Select(l =>
            l.StartsWith("screenshot docs/rooms/", StringComparison.Ordinal)
                ? "dump " + Path.ChangeExtension(l["screenshot docs/rooms/".Length..], ".json") : l);
        File.WriteAllLines(Path.Combine(home, file), lines);
    }

    private static JsonElement[] Objects(string home, string dump)
    {
        using var d = JsonDocument.Parse(File.ReadAllText(Path.Combine(home, dump)));
        // The elements point into the document, which is disposed on return, so each is cloned,
        // and ToArray does the cloning before the disposal.
        return d.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.Clone()).ToArray();
    }

    /// <summary>
    /// Throws when no object or more than one bears the name, so it suits only names that are
    /// unique in the dump.
    /// </summary>
    private static JsonElement Named(JsonElement[] objects, string name) => objects.Single(o => o.GetProperty("name").GetString() == name);

    private static JsonElement Component(JsonElement obj, string name) => obj.GetProperty("components").GetProperty(name);

    /// <summary>The canteen as the first run left it: two seated, the bread baked behind the open door, apple juice in two cups.</summary>
    private static void AssertCanteenAsLeft(JsonElement[] canteen)
    {
        // The path doubles as the seating check: a seated character hangs under the chair's seat
        // point.
        Assert.Equal("Chair1/Seat/Point/Sam", Named(canteen, "Sam").GetProperty("path").GetString());
        Assert.Equal("Chair2/Seat/Point/Zara", Named(canteen, "Zara").GetProperty("path").GetString());
        // The object keeps the name Dough1 after baking; only its first sprite tells that it is
        // bread.
        Assert.Equal("canteen/bread", Named(canteen, "Dough1").GetProperty("sprites")[0].GetProperty("sprite").GetString());
        Assert.Equal("open", Component(Named(canteen, "OvenDoor"), "LockerObject").GetProperty("currentState").GetString());
        // Compared after rounding to two decimals, while the other cup may hold anything from 0.1
        // to 0.33, both ends included.
        Assert.Equal(0.33, Component(Named(canteen, "JuiceCup2"), "FillingGlass").GetProperty("Height").GetDouble(), 2);
        Assert.InRange(Component(Named(canteen, "JuiceCup1"), "FillingGlass").GetProperty("Height").GetDouble(), 0.1, 0.33);
    }

    [Fact]
    public void The_canteen_and_the_reception_the_child_arranged_are_as_left_after_the_classroom_and_after_a_new_start()
    {
        var home = TempDir.Make();
        DumpsForPictures(home, "rooms-arrange.txt");
        DumpsForPictures(home, "rooms-again.txt");
        // Both runs share the rooms folder but get different settings folders, cfg1 and cfg2, so
        // whatever the second run finds arranged cannot have come through the settings.
        string[] common = ["--headless", "--scene", "Canteen", "--seed", "1", "--rooms-dir", "rooms"];
        using (var first = Start(home, [.. common, "--settings-dir", "cfg1", "--script", "rooms-arrange.txt", "--dump", "after-trip.json"]))
        {
            Assert.True(first.WaitForExit(120_000));
            Assert.True(first.ExitCode == 0, first.StandardError.ReadToEnd());
        }
        // The first run is checked twice: by the dump its script takes before the trip, and by
        // after-trip.json, written through --dump once the script is done. If the first check
        // fails, the arranging went wrong, not the keeping.
        AssertCanteenAsLeft(Objects(home, "canteen-left-before.json"));
        Assert.Equal(2, Component(Named(Objects(home, "reception-before.json"), "Mia"), "CharacterManager").GetProperty("currentDressNumber").GetInt32());
        AssertCanteenAsLeft(Objects(home, "after-trip.json"));

        using (var again = Start(home, [.. common, "--settings-dir", "cfg2", "--script", "rooms-again.txt"]))
        {
            Assert.True(again.WaitForExit(120_000));
            Assert.True(again.ExitCode == 0, again.StandardError.ReadToEnd());
        }
        AssertCanteenAsLeft(Objects(home, "canteen-left-after.json"));
        var mia = Named(Objects(home, "reception-after.json"), "Mia");
        Assert.Equal(2, Component(mia, "CharacterManager").GetProperty("currentDressNumber").GetInt32());
        Assert.Equal("Floor/Mia", mia.GetProperty("path").GetString());
    }
}
