/*
 * Pins down which command lines are accepted, what values they yield and how the frame time is
 * chosen. Refused lines and the help line also go through Program.Main, so that the parser and the
 * process exit code are held together. Accepted lines that would start a game are only parsed.
 */
using CampusPlay.Desktop;
using CampusPlay.Desktop.Automation;

namespace CampusPlay.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Some rules the rows fix: an option name is not taken as a value (--scene --headless) though
    /// a negative number is (--seed -3); a seed must be a whole number that fits an int; 0.001 is
    /// accepted as a frame time but 0.0009 and 0.5 are not; --scene all needs --monkey.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("--headless --scene Canteen --seed 7 --fixed-dt 0.02", 0)]
    [InlineData("--seed -3 --script s.txt --screenshot a.png --dump d.json --settings-dir /tmp/x", 0)]
    [InlineData("--offline --mute --verbose", 0)]
    [InlineData("--help", 0)]
    [InlineData("--bogus", 2)]
    [InlineData("Canteen", 2)]
    [InlineData("--scene", 2)]
    [InlineData("--scene --headless", 2)]
    [InlineData("--seed seven", 2)]
    [InlineData("--seed 1.5", 2)]
    [InlineData("--seed 99999999999", 2)]
    [InlineData("--fixed-dt", 2)]
    [InlineData("--fixed-dt 0", 2)]
    [InlineData("--fixed-dt -0.1", 2)]
    [InlineData("--fixed-dt NaN", 2)]
    [InlineData("--fixed-dt 0.5", 2)]
    [InlineData("--fixed-dt 1/60", 2)]
    [InlineData("--fixed-dt 1e-30", 2)]
    [InlineData("--fixed-dt 0.0009", 2)]
    [InlineData("--fixed-dt 0.001", 0)]
    [InlineData("--headless --headless", 2)]
    [InlineData("--dump", 2)]
    [InlineData("-h", 2)]
    [InlineData("--headless --monkey 50 --scene all --seed 4", 0)]
    [InlineData("--monkey 0", 2)]
    [InlineData("--monkey many", 2)]
    [InlineData("--scene all", 2)]
    [InlineData("--monkey 5 --script s.txt", 2)]
    [InlineData("--monkey 5 --dump d.json", 2)]
    public void Parses_good_lines_and_refuses_bad_ones(string line, int expectedExit)
    {
        // Splits on spaces without regard to quotes, so a value containing a space cannot be
        // written in the rows. The empty line becomes an empty array, which must parse.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var parsed = CommandLine.Parse(args);
        Assert.Equal(expectedExit == 0, parsed.Ok);
        if (!parsed.Ok) Assert.False(string.IsNullOrWhiteSpace(parsed.Error));
        // Program agrees on the exit code for every line that does not start a game.
        if (expectedExit == 2 || parsed.ShowHelp) Assert.Equal(expectedExit, Program.Main(args));
    }

    [Fact]
    public void Values_land_in_the_options()
    {
        // Passed as an array, so the script name with a space stays one value.
        var o = CommandLine.Parse(
            ["--scene", "Canteen", "--seed", "42", "--headless", "--fixed-dt", "0.025", "--script", "a b.txt",
             "--screenshot", "s.png", "--dump", "d.json", "--settings-dir", "cfg", "--offline", "--mute", "--verbose",
             "--debug-draw"]).Options!;
        Assert.Equal("Canteen", o.SceneName);
        Assert.Equal(42, o.Seed);
        Assert.True(o.Headless && o.Offline && o.Mute && o.Verbose && o.DebugDraw);
        Assert.False(CommandLine.Parse(["--mute"]).Options!.DebugDraw);
        Assert.Equal(0.025f, o.FixedDt);
        Assert.Equal(("a b.txt", "s.png", "d.json", "cfg"), (o.ScriptPath, o.ScreenshotPath, o.DumpPath, o.SettingsDir));
    }

    [Fact]
    public void Frame_time_is_fixed_headless_and_real_in_a_window()
    {
        // The measured 0.5 s is ignored when headless: the step is 1/60 s unless FixedDt is set.
        // In a window the measured time comes back unchanged.
        Assert.Equal(1f / 60f, new GameOptions { Headless = true }.StepDt(0.5f));
        Assert.Equal(0.02f, new GameOptions { Headless = true, FixedDt = 0.02f }.StepDt(0.5f));
        Assert.Equal(0.03f, new GameOptions().StepDt(0.03f));
    }

    [Fact]
    public void Help_lists_every_option_on_its_own_line()
    {
        var lines = CommandLine.Usage.Split('\n');
        // The space after the name keeps an option from matching a longer one that begins the same
        // way.
        foreach (var option in new[] { "--scene", "--seed", "--headless", "--fixed-dt", "--script", "--screenshot", "--dump",
                     "--settings-dir", "--offline", "--mute", "--verbose", "--monkey", "--help" })
            Assert.Single(lines, l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
    }
}
