/*
 * Pins down the language of the play scripts: what each line parses to, which pointer commands may
 * follow which, and how a bad line is reported. The tests hand text to Script.Parse and compare
 * the resulting ScriptCommands by value, so an expected command must set each property that
 * differs from its default. Whether a finger is down is already tracked while parsing, which makes
 * a stray "up" an error before anything plays. Errors arrive as a ScriptException with the line
 * number, its message led by the script's name.
 */
using CampusPlay.Desktop.Automation;
using CampusPlay.Engine;

namespace CampusPlay.Tests;

public class ScriptParserTests
{
    /// <summary>
    /// W stands for a point in world coordinates, Px for one written with the px: prefix; the flag
    /// keeps W(1, 2) and Px(1, 2) unequal.
    /// </summary>
    private static ScriptPoint W(float x, float y) => new(x, y, false);
    private static ScriptPoint Px(float x, float y) => new(x, y, true);

    // Pointer-using lines are parsed inside "down … up" where the pointer must be down.
    public static TheoryData<string, ScriptCommand> Commands => new()
    {
        { "wait 1.5", new(1, ScriptVerb.Wait) { Seconds = 1.5f } },
        { "wait 0", new(1, ScriptVerb.Wait) { Seconds = 0 } },
        { "down 1 -2.5", new(1, ScriptVerb.Down) { From = W(1, -2.5f) } },
        { "down px:640 px:360", new(1, ScriptVerb.Down) { From = Px(640, 360) } },
        { "tap -3 4", new(1, ScriptVerb.Tap) { From = W(-3, 4) } },
        { "drag 0 -5.5 2 1 0.4", new(1, ScriptVerb.Drag) { From = W(0, -5.5f), To = W(2, 1), Seconds = 0.4f } },
        { "drag px:0 px:0 px:100 px:50 1", new(1, ScriptVerb.Drag) { From = Px(0, 0), To = Px(100, 50), Seconds = 1 } },
        { "tap-object Table1/Top", new(1, ScriptVerb.TapObject) { Text = "Table1/Top" } },
        { "tap-object Plate/Point[1]", new(1, ScriptVerb.TapObject) { Text = "Plate/Point[1]" } },
        { "tap-object Play Button/Icon", new(1, ScriptVerb.TapObject) { Text = "Play Button/Icon" } },
        { "drag-object Cake 2 -1 0.5", new(1, ScriptVerb.DragObject) { Text = "Cake", To = W(2, -1), Seconds = 0.5f } },
        { "drag-object Big  Cake px:10 px:20 0", new(1, ScriptVerb.DragObject) { Text = "Big  Cake", To = Px(10, 20), Seconds = 0 } },
        { "click Canvas/Settings", new(1, ScriptVerb.Click) { Text = "Canvas/Settings" } },
        { "down 1 2 finger 1", new(1, ScriptVerb.Down) { From = W(1, 2), Finger = 1 } },
        { "down px:3 px:4 finger 0", new(1, ScriptVerb.Down) { From = Px(3, 4) } },
        { "key escape", new(1, ScriptVerb.Key) { Key = Key.Escape } },
        { "key Escape", new(1, ScriptVerb.Key) { Key = Key.Escape } },
        { "load Canteen", new(1, ScriptVerb.Load) { Text = "Canteen" } },
        { "screenshot out/menu.png", new(1, ScriptVerb.Screenshot) { Text = "out/menu.png" } },
        { "dump \"my dumps/state.json\"", new(1, ScriptVerb.Dump) { Text = "my dumps/state.json" } },
    };

    /// <summary>
    /// Each row is one line, hence line number 1 throughout, and Single fails if it yields more
    /// than one command. Some rows fix finer rules: "drag-object Big  Cake px:10 px:20 0" takes its
    /// last three words as point and seconds and keeps the rest, double space included, as the
    /// path; "finger 0" equals no finger at all; key names ignore case; a "down" may stay without
    /// its "up".
    /// </summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public void Parses_every_command(string line, ScriptCommand expected) =>
        Assert.Equal(expected, Script.Parse(line).Commands.Single());

    [Fact]
    public void Each_finger_goes_down_and_up_on_its_own()
    {
        // The bare "up" lifts finger 0 while finger 1 is still down, so the two states must not be
        // shared.
        var s = Script.Parse("down 0 0\ndown 1 1 finger 1\nmove 2 2 finger 1\nup\nup finger 1");
        Assert.Equal([0, 1, 1, 0, 1], s.Commands.Select(c => c.Finger));
    }

    [Fact]
    public void Move_and_up_follow_a_down()
    {
        var s = Script.Parse("down 0 0\nmove px:5 px:6\nup");
        Assert.Equal([ScriptVerb.Down, ScriptVerb.Move, ScriptVerb.Up], s.Commands.Select(c => c.Verb));
        // A move keeps its target in From, as down and tap do; To is for drags.
        Assert.Equal(Px(5, 6), s.Commands[1].From);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_lines_keep_their_numbers()
    {
        // The comment, the empty line and the line of spaces use up numbers 1 to 3, so the first
        // command is on 4. A # opens a comment at the start of a line or after a space, but inside
        // a word, as in Shelf#2, it belongs to the word. The \r of the line ends must not stick to
        // the last word.
        var s = Script.Parse("# a tap on the cake\r\n\r\n   \r\ntap 1 2   # there\r\n\twait 0.5\r\ntap-object Shelf#2\r\n");
        Assert.Equal([4, 5, 6], s.Commands.Select(c => c.Line));
        Assert.Equal(W(1, 2), s.Commands[0].From);
        Assert.Equal("Shelf#2", s.Commands[2].Text);
    }

    [Theory]
    [InlineData("jump 1 2", 1, "unknown command 'jump'")]
    [InlineData("TAP 1 2", 1, "unknown command 'TAP'")]
    [InlineData("wait", 1, "'wait' takes seconds")]
    [InlineData("wait soon", 1, "'soon' is not a number of seconds")]
    [InlineData("wait -1", 1, "seconds cannot be negative")]
    [InlineData("tap 1", 1, "'tap' takes a point")]
    [InlineData("tap 1 2 3", 1, "'tap' takes a point")]
    [InlineData("tap x 2", 1, "'x' is not a coordinate")]
    [InlineData("tap px: 2", 1, "'px:' is not a coordinate")]
    [InlineData("tap px:10 2", 1, "mixes px: and world coordinates")]
    [InlineData("drag 0 0 1 1", 1, "'drag' takes two points and seconds")]
    [InlineData("drag-object 1 2 0.5", 1, "'drag-object' takes a path")]
    [InlineData("drag-object Cake 1 2 soon", 1, "'soon' is not a number of seconds")]
    [InlineData("tap-object", 1, "'tap-object' needs an object path")]
    [InlineData("click", 1, "'click' needs an object path")]
    [InlineData("load", 1, "'load' needs a scene name")]
    [InlineData("dump", 1, "'dump' needs a file name")]
    [InlineData("key", 1, "'key' takes a key name")]
    [InlineData("key backspace", 1, "unknown key 'backspace'")]
    [InlineData("key 0", 1, "unknown key '0'")]
    [InlineData("up", 1, "'up' while the pointer is up")]
    [InlineData("move 1 1", 1, "'move' while the pointer is up")]
    [InlineData("down 0 0\ndown 1 1", 2, "the pointer is already down")]
    [InlineData("down 0 0\ntap 1 1", 2, "'tap' while the pointer is down")]
    [InlineData("down 0 0\nclick A", 2, "'click' while the pointer is down")]
    [InlineData("# fine\ntap 0 0\n\nwait 1\ntap 0", 5, "'tap' takes a point")]
    [InlineData("down 0 0 finger x", 1, "'finger' takes a finger number 0 to 9, not 'x'")]
    [InlineData("down 0 0 finger 10", 1, "'finger' takes a finger number 0 to 9")]
    [InlineData("tap 0 0 finger 1", 1, "'tap' takes a point")]
    [InlineData("down 0 0\nup finger 1", 2, "'up' while the pointer is up")]
    [InlineData("down 0 0 finger 1\ndown 1 1 finger 1", 2, "the pointer is already down")]
    [InlineData("wait 1e30", 1, "'1e30' seconds is too long (at most 600 seconds")]
    [InlineData("wait 600.5", 1, "seconds is too long")]
    [InlineData("drag 0 0 1 1 9999", 1, "seconds is too long")]
    [InlineData("wait 600\nwait 600\nwait 600\ndrag 0 0 1 1 600\nwait 600\ndrag-object A 1 1 599\ntap 0 0\nwait 1.5", 8,
        "the script's waits and drags come to more than an hour of play (at most 3600 seconds in all)")]
    [InlineData("X\u0001\u001b[2J\u0007\uFFFD\u202Ez 1", 1, @"unknown command 'X\x01\x1B[2J\x07\u{FFFD}\u{202E}z'")]
    [InlineData("tap \u0000 0", 1, @"'\x00' is not a coordinate")]
    public void Fails_on_the_first_bad_line_with_its_number(string text, int line, string reason)
    {
        // The name only labels the message; the text itself is passed in and no such file is
        // needed.
        var e = Assert.Throws<ScriptException>(() => Script.Parse(text, "script.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"script.txt:{line}: ", e.Message);
        Assert.Contains(reason, e.Message);
        // Covers line breaks and escape codes, so a message stays on one line and cannot steer a
        // terminal. IsControl is false for U+FFFD and U+202E, so their escaping is checked only
        // through the expected reason.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c));
    }

    [Fact]
    public void A_huge_word_is_quoted_short()
    {
        // Half a million characters must shrink to a message of at most 120, prefix included; the
        // ellipsis before the closing quote marks the cut.
        var e = Assert.Throws<ScriptException>(() => Script.Parse(new string('x', 500_000) + " 1 2", "script.txt"));
        Assert.Contains("unknown command 'xxxxxxxx", e.Message);
        Assert.Contains("…'", e.Message);
        Assert.InRange(e.Message.Length, 1, 120);
    }

    [Fact]
    public void A_missing_file_is_a_script_error()
    {
        // Throws wants exactly this type, so a plain IOException from reading the file would fail
        // the test: callers have one exception to catch for a bad script and a missing one.
        var e = Assert.Throws<ScriptException>(() => Script.Load(Path.Combine(Path.GetTempPath(), "no-such-script-4711.txt")));
        Assert.Contains("cannot read the script", e.Message);
    }
}
