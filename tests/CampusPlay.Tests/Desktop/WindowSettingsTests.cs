/*
 * Checks how WindowSettings reads, writes and fits the window's size, using real files in fresh
 * temporary folders. Load turns a folder into settings, falling back to 1280x720 when nothing
 * usable is there, and Save writes them for the next Load. FitTo shrinks a size to a display;
 * OpenOn does the same and returns the sentence for the log. Size reduces the settings to a pair,
 * so one assertion compares both numbers.
 */
using CampusPlay.Desktop.Platform;

namespace CampusPlay.Tests.Desktop;

public class WindowSettingsTests
{
    [Fact]
    public void The_size_comes_back_next_run_and_leaves_no_temporary_file()
    {
        // This folder does not exist yet, so the first Load must cope with that and Save must
        // create it.
        var dir = Path.Combine(TempDir.Make(), "not-yet");
        Assert.Equal((1280, 720), Size(WindowSettings.Load(dir)));
        new WindowSettings { Width = 1500, Height = 900 }.Save(dir);
        Assert.Equal((1500, 900), Size(WindowSettings.Load(dir)));
        Assert.Equal(["window.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Numbers out of range are clamped one by one: 10 becomes 320 and 99999 becomes 16384. Text
    /// that is not a whole JSON object gives the full default, so the truncated second row yields
    /// 1280 and not its 800.
    /// </summary>
    [Theory]
    [InlineData("{\"width\": 10, \"height\": 99999}", 320, 16384)]
    [InlineData("{\"width\": 800", 1280, 720)]
    [InlineData("[1, 2]", 1280, 720)]
    [InlineData("", 1280, 720)]
    public void Odd_or_broken_files_give_a_usable_size(string text, int width, int height)
    {
        var dir = TempDir.Make();
        File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), text);
        Assert.Equal((width, height), Size(WindowSettings.Load(dir)));
    }

    /// <summary>
    /// The room is the display less 16 by 48 for the frame; one scale serves both sides and
    /// fractions are dropped. 3840x2160 on 1920x1080 has 1904x1032 to fit: 1032/2160 is the smaller
    /// ratio, and 3840 times it is 1834.67, hence 1834x1032. In the last row the minimum width of
    /// 320 wins over the display, and the height follows as 320 * 720 / 1280 = 180.
    /// </summary>
    [Theory]
    [InlineData(16384, 16384, 1920, 1080, 1032, 1032)] // a hand-edited file: square stays square
    [InlineData(3840, 2160, 1920, 1080, 1834, 1032)]   // saved on a big monitor, started on a small one
    [InlineData(3840, 2160, 1920, 1040, 1763, 992)]    // a task bar takes part of it
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]     // fits: untouched
    [InlineData(1904, 1032, 1920, 1080, 1904, 1032)]   // exactly the room there is
    [InlineData(2400, 300, 1920, 1080, 1904, 238)]     // too wide only
    [InlineData(1280, 720, 300, 150, 320, 180)]        // a display smaller than the smallest window
    public void The_remembered_size_is_fitted_to_the_display_keeping_its_shape(int w, int h, int displayW, int displayH, int fittedW, int fittedH)
    {
        var s = new WindowSettings { Width = w, Height = h };
        // FitTo returns true just when it changed the size.
        Assert.Equal((w, h) != (fittedW, fittedH), s.FitTo(displayW, displayH));
        Assert.Equal((fittedW, fittedH), Size(s));
    }

    /// <summary>The log says truly what the window opens at: a first run has no remembered size to speak of.</summary>
    [Theory]
    [InlineData(null, 1920, 1080, 1280, 720, "No window size kept from an earlier run; the window opens at the default 1280x720")]
    [InlineData(null, 1280, 720, 1194, 672,
        "No window size kept from an earlier run; the default 1280x720 does not fit the display's 1280x720, so the window opens at 1194x672")]
    [InlineData("{\"width\": 80", 1280, 720, 1194, 672,
        "No window size kept from an earlier run; the default 1280x720 does not fit the display's 1280x720, so the window opens at 1194x672")]
    [InlineData("{\"width\": 1500, \"height\": 900}", 1920, 1080, 1500, 900, "The window opens at its remembered size 1500x900")]
    [InlineData("{\"width\": 1500, \"height\": 900}", 1280, 720, 1120, 672,
        "The window's remembered size 1500x900 does not fit the display's 1280x720; opening at 1120x672")]
    public void The_first_run_and_a_remembered_size_each_fit_the_display_and_say_so(string? file, int displayW, int displayH,
        int width, int height, string said)
    {
        var dir = TempDir.Make();
        // A null leaves the folder without a file; the row with truncated JSON expects the same
        // first-run wording.
        if (file != null) File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), file);
        var s = WindowSettings.Load(dir);
        Assert.Equal(said, s.OpenOn(displayW, displayH));
        Assert.Equal((width, height), Size(s));
        // This holds only where the display has room for the smallest window, so a 300x150 row
        // would fail here.
        Assert.True(width <= displayW - WindowSettings.FrameWidth && height <= displayH - WindowSettings.FrameHeight);
    }

    [Fact]
    public void A_file_that_is_not_a_regular_file_or_is_huge_gives_the_default_size_at_once()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = TempDir.Make();
        var path = Path.Combine(dir, WindowSettings.FileName);
        // /dev/zero has no end and a pipe without a writer blocks its reader, so a Load that
        // simply read the path would hang this test.
        File.CreateSymbolicLink(path, "/dev/zero");
        Assert.Equal((1280, 720), Size(WindowSettings.Load(dir)));
        File.Delete(path);
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])!) mk.WaitForExit();
        Assert.Equal((1280, 720), Size(WindowSettings.Load(dir)));
        File.Delete(path);
        // The JSON is valid despite its mebibyte of padding, so getting 1280x720 instead of
        // 800x600 shows that length alone rules the file out.
        File.WriteAllText(path, "{\"width\": 800, \"height\": 600" + new string(' ', 1 << 20) + "}");
        Assert.Equal((1280, 720), Size(WindowSettings.Load(dir)));
    }

    [Fact]
    public void A_broken_file_is_set_aside_beside_an_earlier_one_and_the_size_written_anew()
    {
        var dir = TempDir.Make();
        var path = Path.Combine(dir, WindowSettings.FileName);
        // A folder occupies the first set-aside name, which pushes the broken file on to .bad.2.
        Directory.CreateDirectory(path + ".bad");
        // Seventy nested arrays exceed System.Text.Json's default depth of 64, yet both sizes must
        // still be read.
        File.WriteAllText(path, "{\"width\": 1500, \"height\": 900, \"extra\": " + new string('[', 70) + new string(']', 70) + "}");
        Assert.Equal((1500, 900), Size(WindowSettings.Load(dir)));

        File.WriteAllText(path, "{\"width\": 80");
        var loaded = WindowSettings.Load(dir);
        Assert.Equal((1280, 720), Size(loaded));
        Assert.Equal("{\"width\": 80", File.ReadAllText(path + ".bad.2"));
        Assert.True(Directory.Exists(path + ".bad"));
        loaded.Save(dir);
        Assert.Equal((1280, 720), Size(WindowSettings.Load(dir)));
    }

    [Fact]
    public void A_linked_file_is_written_through_to_its_target_and_stays_a_link()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = TempDir.Make();
        var elsewhere = TempDir.Make();
        var target = Path.Combine(elsewhere, "size.json");
        File.WriteAllText(target, "{\"width\": 1500, \"height\": 900}");
        File.CreateSymbolicLink(Path.Combine(dir, WindowSettings.FileName), target);
        var loaded = WindowSettings.Load(dir);
        Assert.Equal((1500, 900), Size(loaded));
        loaded.Width = 1000;
        loaded.Save(dir);
        // Renaming a new file over the link would replace it with a regular file and leave the
        // target with the old size.
        Assert.Equal(target, new FileInfo(Path.Combine(dir, WindowSettings.FileName)).LinkTarget);
        Assert.Equal((1000, 900), Size(WindowSettings.Load(dir)));
        Assert.Equal(["size.json"], Directory.GetFiles(elsewhere).Select(Path.GetFileName));
    }

    private static (int, int) Size(WindowSettings s) => (s.Width, s.Height);
}
