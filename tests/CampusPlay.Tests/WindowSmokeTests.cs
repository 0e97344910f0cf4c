/*
 * Plays the built game in a real window as a child process and judges it by what it leaves:
 * screenshots, state dumps, its log, stderr and a wave file of its sound. RunWindow, RunWindowWith
 * and RunGame are shorthands that end in RunGameWith, which makes a new home folder, runs the game
 * there and returns the folder, so relative names such as shot.png are found in it. Picture tests
 * turn world positions from the dump into pixels with ToPixel and compare colours. Sound tests
 * have OpenAL Soft write a file, which ReadWave decodes and Peak measures. The lost-display test
 * starts the game itself, because it must act while the game is still running.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using CampusPlay.Desktop;
using CampusPlay.Desktop.Art;
using CampusPlay.Desktop.Rendering;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>A test that needs a display: skipped, saying why, where there is none (a Linux machine without DISPLAY).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Leaving Skip null makes this an ordinary fact. Systems other than Linux are not checked for
    /// a display, so there the tests run.
    /// </summary>
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: DISPLAY is not set (run the tests under xvfb-run to open real windows)";
    }
}

/// <summary>
/// The real window, run as its own process so MonoGame's process-wide state stays out of the other tests:
/// the gallery opens, draws, and its screenshot shows the board with its first picture where the layout puts it.
/// </summary>
public class WindowSmokeTests
{
    /// <summary>
    /// Far longer than the scripts' waits of a few seconds, so reaching it means a hang. It also
    /// bounds the wait for the first frame in the lost-display test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private static (int Code, string Err, string Home) RunWindow(params string[] args) => RunWindowWith(null, args);

    /// <summary>A copy of the built game (for this platform) whose art folder can be spoiled.</summary>
    private static string CopyOfTheGame()
    {
        // The copy goes to a new folder on each call, so spoiling its art leaves the build output
        // used by the other tests as it was.
        var from = AppContext.BaseDirectory;
        var to = Path.Combine(TempDir.Make(), "game");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        // Native libraries lie in a folder per platform; copying just the running one's keeps the
        // copy small.
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        foreach (var dir in new[] { "assets", Path.Combine("runtimes", rid) })
        {
            var source = Path.Combine(from, dir);
            if (!Directory.Exists(source)) continue;
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                // The path relative to the source keeps the subfolders, so
                // art/canteen/background.svg ends up at the same place under the copy's assets.
                var target = Path.Combine(to, dir, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        return to;
    }

    /// <param name="openAl">An OpenAL Soft configuration for the run, or null for the machine's own.</param>
    private static (int Code, string Err, string Home) RunWindowWith(string? openAl, params string[] args) =>
        RunGame(null, openAl, args);

    /// <summary>
    /// A null game means the build in the test's own output folder; another folder must hold
    /// CampusPlay.dll at its top.
    /// </summary>
    private static (int Code, string Err, string Home) RunGame(string? game, string? openAl, params string[] args) =>
        RunGameWith(game, openAl, null, args);

    /// <summary>
    /// Runs the game to its end in a new home folder. The word HOME, in capitals, is replaced by
    /// that folder in the OpenAL text and in environment values, since the caller cannot know the
    /// path beforehand: "HOME/out.wav" becomes out.wav inside the home. The caller reads the
    /// results from the returned Home.
    /// </summary>
    private static (int Code, string Err, string Home) RunGameWith(string? game, string? openAl,
        Dictionary<string, string>? environment, params string[] args)
    {
        var home = TempDir.Make();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = home,
        };
        start.ArgumentList.Add(Path.Combine(game ?? AppContext.BaseDirectory, "CampusPlay.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // Keeps log, settings and caches inside the home, so a run neither sees nor changes those
        // of the person running the tests, and starts with an empty cache.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        if (openAl != null)
        {
            File.WriteAllText(Path.Combine(home, "alsoft.conf"), openAl.Replace("HOME", home));
            start.Environment["ALSOFT_CONF"] = Path.Combine(home, "alsoft.conf");
        }
        // Applied last, so a caller's value wins over the ones above; the music test relies on
        // this to share one cache folder between two runs.
        foreach (var (key, value) in environment ?? []) start.Environment[key] = value.Replace("HOME", home);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            // The kill must come before stderr.Result: the read ends when the pipe closes, so
            // asking for the text of a living process would block here.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"The window did not close within {Timeout.TotalSeconds} s. stderr:\n{stderr.Result}");
        }
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result, home);
    }

    [WindowFact]
    public void The_gallery_draws_its_first_sprite_in_the_first_cell_as_its_svg_looks_and_the_window_size_is_kept()
    {
        var (code, err, home) = RunWindow("--scene", GalleryWorld.SceneName, "--mute", "--settings-dir", "cfg",
            "--screenshot", "shot.png", "--dump", "state.json");
        Assert.True(code == 0, $"exit code {code}; stderr:\n{err}");

        var shot = PngFile.Read(Path.Combine(home, "shot.png"));
        // The new home holds no window.json, so this is the size the game opens with by itself.
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(DistinctColours(shot) > 200, "the screenshot is (nearly) blank");

        // The dump comes from the same run as the screenshot, so its camera position can be used
        // to place objects in the picture.
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(home, "state.json")));
        var camera = Vec(dump.RootElement.GetProperty("camera").GetProperty("position"));

        // The board's first cell holds the first sprite by name: it must look like its SVG drawn there.
        var first = SpriteLibrary.FromFolder(GameAssets.ArtFolder).All[0];
        var placed = dump.RootElement.GetProperty("objects").EnumerateArray()
            .First(o => o.GetProperty("path").GetString() == "Art/" + first.Name);
        var at = Vec(placed.GetProperty("position"));
        // Size times local scale gives the size in world units, which holds as long as no parent
        // scales the picture.
        var size = first.Size * Vec(placed.GetProperty("localScale"));
        // The position is where the pivot lies, and the pivot is a fraction of the size. With a
        // pivot of (0.5, 0), the bottom centre, the middle of the picture is half its height above
        // the position.
        var centre = at + (new Vector2(0.5f, 0.5f) - first.Pivot) * size;
        var expectedCentre = GalleryWorld.PictureCentre(0, 0);
        Assert.True(Vector2.Distance(expectedCentre, centre) < 0.01f, $"{first.Name} stands at {centre}, not in the first cell at {expectedCentre}");

        // World y grows upwards, so the top left corner is minus X and plus Y from the centre. The
        // two pixel corners then give the size at which the SVG is rasterized for comparison.
        var (left, top) = ToPixel(centre + new Vector2(-size.X, size.Y) * 0.5f, camera, shot);
        var (right, bottom) = ToPixel(centre + new Vector2(size.X, -size.Y) * 0.5f, camera, shot);
        using var svg = SvgRasterizer.LoadPicture(first.SourcePath!);
        var reference = SvgRasterizer.Rasterize(svg, right - left, bottom - top);
        var (onBoard, offBoard) = Difference(shot, left, top, reference, "#FFF4DC");
        // Guards the next check: a picture close to the board's colour would match an empty cell
        // as well.
        Assert.True(offBoard > 12, $"{first.Name} hardly differs from the board ({offBoard:0.0}); the check would prove nothing");
        Assert.True(onBoard < 15, $"the first cell does not look like {first.Name}: mean difference {onBoard:0.0} per channel");
        AssertColour("#FFF4DC", shot, ToPixel(new Vector2(GalleryWorld.CellWidth, 0), camera, shot), "the board between cells");

        var window = File.ReadAllText(Path.Combine(home, "cfg", "window.json"));
        Assert.Contains("\"width\":1280", window);
        Assert.Contains("\"height\":720", window);
    }

    [WindowFact]
    public void The_camera_button_keeps_a_photo_of_the_scene_without_the_buttons()
    {
        var home = TempDir.Make();
        // The last wait gives the game time to write the photo before the script ends.
        File.WriteAllLines(Path.Combine(home, "photo.txt"), ["wait 2", "click HubCanvas/CameraButton", "wait 1"]);
        var (code, err, run) = RunGameWith(null, null, null, "--scene", SceneNames.Canteen, "--mute", "--settings-dir", "cfg",
            "--photos-dir", "photos", "--script", Path.Combine(home, "photo.txt"), "--screenshot", "shot.png");
        Assert.True(code == 0, $"exit code {code}; stderr:\n{err}");

        // Assert.Single returns the one file it found, so a second photo or none fails here.
        var photo = PngFile.Read(Assert.Single(Directory.GetFiles(Path.Combine(run, "photos"))));
        var shot = PngFile.Read(Path.Combine(run, "shot.png"));
        Assert.Equal((shot.Width, shot.Height), (photo.Width, photo.Height));
        Assert.True(DistinctColours(photo) > 200, "the photo is (nearly) blank");
        // The middle of the canteen is the same in both; where the camera and travel buttons are, only the screenshot has them.
        var canvas = shot.Height / 1080f;
        (int X, int Y) middle = (shot.Width / 2, shot.Height / 2);
        (int X, int Y) camera = ((int)(shot.Width - 280 * canvas), (int)(100 * canvas));
        (int X, int Y) travel = ((int)(120 * canvas), (int)(115 * canvas));
        // The buttons' places are given for a canvas 1080 high and scaled to the picture. At
        // 1280×720 the scale is 2/3, which puts the camera button's pixel at (1093, 66).
        Assert.Equal(shot[middle.X, middle.Y], photo[middle.X, middle.Y]);
        Assert.NotEqual(shot[camera.X, camera.Y], photo[camera.X, camera.Y]);
        Assert.NotEqual(shot[travel.X, travel.Y], photo[travel.X, travel.Y]);
    }

    [WindowFact]
    public void Broken_art_is_drawn_as_placeholders_named_in_the_log_and_the_window_keeps_its_icon()
    {
        var game = CopyOfTheGame();
        var art = Path.Combine(game, "assets", "art");
        // A folder that sorts first, so its pictures take the gallery's first cells.
        var broken = Path.Combine(art, "Broken");
        Directory.CreateDirectory(broken);
        const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\">";
        // The key becomes the file's name, and Reason is text the log must contain. Each picture
        // is broken in one way of its own: "huge", for instance, is well formed, but its comment
        // of 5 << 20 = 5,242,880 characters takes it over the 4 MB limit.
        var files = new Dictionary<string, (string Svg, string Reason)>
        {
            ["cut"] = (Head + "<rect", "not well-formed XML"),
            ["nosize"] = ("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"3\" height=\"3\"/></svg>", "no usable size"),
            ["notsvg"] = ("<html/>", "the root element is not <svg>"),
            ["outside"] = (Head + "<image href=\"file:///etc/passwd\" width=\"9\" height=\"9\"/></svg>", "refers to 'file:///etc/passwd' outside the file"),
            ["huge"] = (Head + "<!--" + new string('x', 5 << 20) + "--></svg>", "larger than 4 MB"),
        };
        foreach (var (name, (svg, _)) in files) File.WriteAllText(Path.Combine(broken, name + ".svg"), svg);
        // One picture of the first scene too, drawn with the window's icon while the window opens.
        var background = Path.Combine(art, "canteen", "background.svg");
        // Keeps the text up to the first '>' and puts a script in place of the drawing. This needs
        // the file to begin with its <svg> tag: an XML declaration in front would supply the first
        // '>' and the result would no longer be well formed.
        var header = File.ReadAllText(background);
        File.WriteAllText(background, header[..(header.IndexOf('>') + 1)] + "<script>alert(1)</script></svg>");

        var script = Path.Combine(TempDir.Make(), "to-the-gallery.txt");
        File.WriteAllText(script, "wait 0.5\nload Gallery\nwait 1\ndump state.json\n");
        var (code, err, home) = RunGame(game, null, "--scene", SceneNames.Canteen, "--mute", "--settings-dir", "cfg",
            "--script", script, "--screenshot", "shot.png");
        Assert.True(code == 0, $"exit code {code}; stderr:\n{err}");
        var log = File.ReadAllText(Path.Combine(home, "state", "campusplay", "campusplay.log"));
        Assert.Contains("drawn as placeholders", log);
        Assert.Contains($"{background}: it holds a script", log);
        foreach (var name in files.Keys) Assert.Contains($"{Path.Combine(broken, name + ".svg")}: ", log);
        foreach (var (_, (_, reason)) in files) Assert.Contains(reason, log);
        Assert.DoesNotContain("No window icon", log);

        // Each stands where its picture would, as a grey checkerboard on the board's cream.
        var shot = PngFile.Read(Path.Combine(home, "shot.png"));
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(home, "state.json")));
        var camera = Vec(dump.RootElement.GetProperty("camera").GetProperty("position"));
        // Counts the placeholders checked, because those outside the view are passed over and the
        // loop could otherwise succeed without looking at one.
        var seen = 0;
        foreach (var name in files.Keys)
        {
            var placed = dump.RootElement.GetProperty("objects").EnumerateArray()
                .First(o => o.GetProperty("path").GetString() == "Art/Broken/" + name);
            var (x, y) = ToPixel(Vec(placed.GetProperty("position")), camera, shot);
            if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
            var (r, g, b, _) = shot[x, y];
            // Grey means channels within 3 of each other. The cream board, #FFF4DC, has red 11
            // above green and so cannot pass for a placeholder, and red above 0x90 (144) rules out
            // dark pixels.
            Assert.True(Math.Abs(r - g) <= 3 && Math.Abs(g - b) <= 3 && r > 0x90, $"Broken/{name} at {(x, y)} is #{r:X2}{g:X2}{b:X2}, not the placeholder's grey");
            seen++;
        }
        Assert.True(seen >= 3, $"only {seen} of the broken pictures are on screen");
    }

    [WindowFact]
    public void A_lost_x_server_ends_the_game_with_a_line_in_the_log()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        // A display of its own, to take away while the game plays on it.
        using var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", ["-displayfd", "1", "-screen", "0", "800x600x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;
        try
        {
            // With -displayfd 1, Xvfb picks a free display and writes its number to stdout once it
            // accepts connections. Reading the line therefore also waits for the server to be
            // ready; null means it ended without one.
            var display = server.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(display), "Xvfb named no display");
            var home = TempDir.Make();
            // Ten minutes outlasts the waits below, so the game cannot end by finishing its
            // script.
            File.WriteAllText(Path.Combine(home, "long.txt"), "wait 600\n");
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = home,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "CampusPlay.dll"), "--scene", SceneNames.Canteen, "--mute",
                         "--settings-dir", "cfg", "--script", "long.txt" })
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = ":" + display;
            start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
            start.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
            using var game = Process.Start(start)!;
            var stderr = game.StandardError.ReadToEndAsync();
            // The text is not needed, but the pipe must be drained or a talkative game could block
            // on it.
            _ = game.StandardOutput.ReadToEndAsync();
            var log = Path.Combine(home, "state", "campusplay", "campusplay.log");
            var clock = Stopwatch.StartNew();
            // The log is polled because the display must not go before the game has drawn on it.
            // The loop also stops when the game exits, which the next check reports with its
            // stderr.
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("First frame drawn", StringComparison.Ordinal)) &&
                   clock.Elapsed < Timeout && !game.HasExited)
                Thread.Sleep(100);
            if (game.HasExited) Assert.Fail($"the game ended before the display went: {stderr.Result}");

            server.Kill();
            if (!game.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail("the game went on without its display");
            }
            Assert.Equal(1, game.ExitCode);
            Assert.Contains($"Lost the connection to the X server :{display}", File.ReadAllText(log));
            Assert.Contains("Lost the connection to the X server", stderr.Result);
        }
        finally
        {
            // Reached with the server still running when something above failed before it was
            // killed.
            if (!server.HasExited) server.Kill();
        }
    }

    [WindowFact]
    public void With_debug_draw_the_canteen_shows_its_free_placing_points_and_the_legend()
    {
        var home = TempDir.Make();
        var script = Path.Combine(home, "wait.txt");
        File.WriteAllText(script, "wait 2.5\n");
        var (code, err, run) = RunWindow("--scene", SceneNames.Canteen, "--mute", "--settings-dir", "cfg", "--debug-draw",
            "--script", script, "--screenshot", "shot.png", "--dump", "state.json");
        Assert.True(code == 0, $"exit code {code}; stderr:\n{err}");

        var shot = PngFile.Read(Path.Combine(run, "shot.png"));
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(run, "state.json")));
        var camera = Vec(dump.RootElement.GetProperty("camera").GetProperty("position"));
        var objects = dump.RootElement.GetProperty("objects").EnumerateArray().ToList();
        // The paths of all objects that have a child. A placing point whose path is among them is
        // taken; the others are free.
        var parents = objects.Select(o => o.GetProperty("parent").GetString()).ToHashSet();
        var points = objects
            .Where(o => o.GetProperty("components").TryGetProperty("PlacingObjectData", out _))
            .SelectMany(o => o.GetProperty("components").GetProperty("PlacingObjectData").GetProperty("arrayOfPoints").EnumerateArray())
            .Select(p => p.GetString()!).ToList();
        // Pixels further left than 500 are left out because the legend's card may cover them, and
        // the margin of 20 keeps the crosses clear of the edges.
        var free = points.Where(p => !parents.Contains(p))
            .Select(p => ToPixel(Vec(objects.First(o => o.GetProperty("path").GetString() == p).GetProperty("position")), camera, shot))
            .Where(px => px.X > 500 && px.X < shot.Width - 20 && px.Y > 20 && px.Y < shot.Height - 20)
            .ToList();
        // Without this, the loop below would pass when no free point is in view.
        Assert.NotEmpty(free);
        // Each free point in view is a cross of the point colour; the legend's card darkens the left.
        foreach (var at in free) AssertNear(DebugOverlay.ColourOf(DebugOverlay.Kind.Point), shot, at, "a free placing point");
        // A pixel inside the card. The channels add up to at most 765, so a sum under 300 is dark.
        var (r, g, b, _) = shot[40, 200];
        Assert.True(r + g + b < 300, $"no legend card at the left: #{r:X2}{g:X2}{b:X2}");
    }

    /// <summary>Some pixel within two of <paramref name="at"/> is nearly <paramref name="colour"/>.</summary>
    private static void AssertNear(Microsoft.Xna.Framework.Color colour, RasterImage shot, (int X, int Y) at, string what)
    {
        // Searches 5×5 pixels, since ToPixel cuts off fractions and the cross may be drawn a pixel
        // away. The channels may each differ by 24, which allows for blended edges; clamping keeps
        // the search inside the picture.
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                var (r, g, b, _) = shot[Math.Clamp(at.X + dx, 0, shot.Width - 1), Math.Clamp(at.Y + dy, 0, shot.Height - 1)];
                if (Math.Abs(r - colour.R) <= 24 && Math.Abs(g - colour.G) <= 24 && Math.Abs(b - colour.B) <= 24) return;
            }
        Assert.Fail($"{what} at pixel {at} is not drawn in #{colour.R:X2}{colour.G:X2}{colour.B:X2}");
    }

    [WindowFact]
    public void Each_scene_puts_only_its_own_pictures_on_the_gpu_and_lets_the_last_scenes_go()
    {
        var home = TempDir.Make();
        var script = Path.Combine(home, "tour.txt");
        File.WriteAllText(script, "wait 0.3\nload Canteen\nwait 0.5\nload Classroom\nwait 0.5\nscreenshot shot.png\n");
        var (code, err, run) = RunWindow("--scene", SceneNames.Canteen, "--mute", "--verbose", "--settings-dir", "cfg", "--script", script);
        Assert.True(code == 0, $"exit code {code}; stderr:\n{err}");
        var lines = err.Split('\n');
        var loads = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            if (!lines[i].Contains("Scene \"") || !lines[i].Contains("\" loaded")) continue;
            // Takes the first texture line after the scene's own. A scene without such a line is
            // passed over, and the count below makes sure that at least two were checked.
            var art = lines.Skip(i + 1).FirstOrDefault(l => l.Contains("Art at ") && l.Contains("more textures"));
            if (art == null) continue;
            // "… onto K more textures (K in all, …)": nothing of the scene before is left.
            var m = System.Text.RegularExpressions.Regex.Match(art, @"onto (\d+) more textures \((\d+) in all");
            Assert.True(m.Success, art);
            // Equal numbers mean that the scene's new textures are all there are. "2 more textures
            // (5 in all" would mean that 3 stayed from before.
            Assert.Equal(m.Groups[1].Value, m.Groups[2].Value);
            loads++;
        }
        Assert.True(loads >= 2, $"no scene change loaded its pictures:\n{err}");
        Assert.True(DistinctColours(PngFile.Read(Path.Combine(run, "shot.png"))) > 200, "the classroom was not drawn");
    }

    [WindowFact]
    public void A_closed_popup_lets_its_pictures_go_and_looks_the_same_when_opened_again()
    {
        var home = TempDir.Make();
        var script = Path.Combine(home, "popup.txt");
        // Closed for 7 s: more than the 5 s a page may go undrawn before it is let go.
        File.WriteAllText(script, """
            wait 3
            click SettingsCanvas/SettingButton
            wait 1.5
            screenshot first.png
            click SettingsCanvas/SettingPanel/Board/CloseButton
            wait 7
            click SettingsCanvas/SettingButton
            wait 1.5
            screenshot again.png
            """);
        var (code, err, run) = RunWindow("--scene", SceneNames.Classroom, "--mute", "--verbose", "--settings-dir", "cfg", "--script", script);
        Assert.True(code == 0, $"exit code {code}; stderr:\n{err}");
        var lines = err.Split('\n');
        var letGo = Array.FindIndex(lines, l => l.Contains("textures no longer shown let go"));
        Assert.True(letGo > 0, $"nothing was let go once the popup closed:\n{err}");
        // Searching from the line where the page was let go proves that the pictures came back
        // from the cache afterwards, not when the popup first opened.
        Assert.Contains(lines.Skip(letGo), l => l.Contains("Art at ") && l.Contains("from the cache"));
        // Only the popup's page went: the classroom behind it stayed on the GPU.
        Assert.Matches(@"Art: 1 textures no longer shown let go \(\d+ MiB; [1-9]\d* MiB kept\)", lines[letGo]);
        var first = PngFile.Read(Path.Combine(run, "first.png"));
        var again = PngFile.Read(Path.Combine(run, "again.png"));
        // The pixels are compared byte for byte, so nothing in view may have moved between the two
        // moments.
        Assert.Equal(first.Pixels, again.Pixels);
    }

    // OpenAL Soft's wave writer stands in for a sound card: what the game plays ends up in a file.
    private const string WaveDevice = "[general]\ndrivers=wave\n[wave]\nfile=HOME/out.wav\n";

    [WindowFact]
    public void A_sound_button_is_heard_and_a_loop_keeps_sounding_past_its_own_length()
    {
        var effect = CampusPlay.Game.GameClips.Names.First(n => !CampusPlay.Game.GameClips.IsLoop(n));
        const string loop = "BubblingLoop";
        // The clip is built here for its length in seconds, so that the script's wait follows it.
        // A loop of 3 s would be given 6.6 s, enough to play through twice and go on.
        var length = CampusPlay.Game.GameClips.Build(loop).Length;
        var home = TempDir.Make();
        var script = Path.Combine(home, "sounds.txt");
        File.WriteAllText(script, $"wait 0.8\nclick GalleryCanvas/Sounds/{effect}\nwait 1\n" +
                                  $"click GalleryCanvas/Sounds/{loop}\nwait {length * 2 + 0.6f:0.###}\n");
        var (code, err, run) = RunWindowWith(WaveDevice, "--scene", GalleryWorld.SceneName, "--settings-dir", "cfg", "--script", script);
        Assert.True(code == 0, $"exit code {code}; stderr:\n{err}");

        var (rate, samples) = ReadWave(Path.Combine(run, "out.wav"));
        // The samples alternate left and right, so half their number divided by the rate gives the
        // seconds.
        var seconds = samples.Length / 2 / (float)rate;
        Assert.True(Peak(samples, rate, 0, seconds) > 0.05f, "nothing was heard");
        // The loop started about 2 s in and lasts {length} s; it still sounds in the last half second.
        Assert.True(Peak(samples, rate, seconds - 0.6f, seconds - 0.1f) > 0.02f, $"the loop went quiet ({seconds:0.0} s recorded)");
    }

    [WindowFact]
    public void The_music_comes_in_through_the_device_without_a_click()
    {
        // A seamless loop carries its tails round to its first sample, so it never starts from silence: the
        // device must ease it in. Started at full volume it ticked (1.3 % of the peak above 12 kHz).
        var script = Path.Combine(TempDir.Make(), "listen.txt");
        File.WriteAllText(script, "wait 2.5\n");
        var (code, err, run) = RunWindowWith(WaveDevice, "--scene", SceneNames.Reception, "--settings-dir", "cfg", "--script", script);
        Assert.True(code == 0, $"exit code {code}; stderr:\n{err}");

        var (rate, stereo) = ReadWave(Path.Combine(run, "out.wav"));
        var left = new float[stereo.Length / 2];
        // The even indexes are the left channel. A mixed array would turn differences between the
        // two sides into false high frequencies.
        for (var i = 0; i < left.Length; i++) left[i] = stereo[2 * i];
        // Silence has no high band either, so the music must be shown to be there before the ratio
        // means anything.
        Assert.True(Peak(stereo, rate, 0, left.Length / (float)rate) > 0.05f, "the music was not heard");
        var high = CampusPlay.Engine.Tests.Listen.HighBandPeakRatio(left, rate);
        Assert.True(high < 0.01, $"{high:P2} of the peak above 12 kHz");
    }

    [WindowFact]
    public void The_music_sounds_on_without_a_gap_well_past_what_the_device_is_handed_at_once()
    {
        // The tune reaches the device a little at a time, read from the sound cache a first start filled:
        // were its queue not kept filled, it would fall silent within two seconds of starting.
        var shared = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(TempDir.Make(), "cache") };
        var warm = Path.Combine(TempDir.Make(), "warm.txt");
        File.WriteAllText(warm, "wait 2\n");
        // A muted first run fills the shared sound cache, so the second run has the tune ready to
        // read from it.
        var first = RunGameWith(null, null, shared, "--scene", SceneNames.Reception, "--mute", "--settings-dir", "cfg", "--script", warm);
        Assert.True(first.Code == 0, $"exit code {first.Code}; stderr:\n{first.Err}");
        var script = Path.Combine(TempDir.Make(), "listen.txt");
        File.WriteAllText(script, "wait 6\n");
        var (code, err, run) = RunGameWith(null, WaveDevice, shared, "--scene", SceneNames.Reception, "--settings-dir", "cfg", "--script", script);
        Assert.True(code == 0, $"exit code {code}; stderr:\n{err}");
        Assert.DoesNotContain("can no longer be read", File.ReadAllText(Path.Combine(run, "state", "campusplay", "campusplay.log")));

        var (rate, stereo) = ReadWave(Path.Combine(run, "out.wav"));
        var seconds = stereo.Length / 2 / (float)rate;
        // Steps over the silence at the front in tenths of a second; if nothing sounds, start
        // reaches the end and the next check fails.
        var start = 0f;
        while (start < seconds && Peak(stereo, rate, start, start + 0.1f) < 0.01f) start += 0.1f;
        Assert.True(seconds - start > 4.5f, $"the music started {start:0.0} s into {seconds:0.0} s recorded");
        // Goes through the music in windows of 0.2 s, so a gap must fill a whole window to be
        // caught. The last 0.2 s are left out, where the game is closing.
        for (var at = start; at + 0.2f < seconds - 0.2f; at += 0.2f)
            Assert.True(Peak(stereo, rate, at, at + 0.2f) > 0.005f, $"the music went quiet {at - start:0.0} s after it started");
    }

    [WindowFact]
    public void A_scene_change_lets_the_device_go_of_the_last_scenes_sounds_but_not_of_the_music_playing_on()
    {
        var effect = CampusPlay.Game.GameClips.Names.First(n => !CampusPlay.Game.GameClips.IsLoop(n));
        (int LetGo, int Kept) SceneChange(string scene, string script)
        {
            var path = Path.Combine(TempDir.Make(), "sounds.txt");
            File.WriteAllText(path, script);
            var (code, err, _) = RunWindowWith(WaveDevice, "--scene", scene, "--settings-dir", "cfg", "--verbose", "--script", path);
            Assert.True(code == 0, $"exit code {code}; stderr:\n{err}");
            // An empty string in place of a missing line makes the match fail, and the message
            // then shows the whole of stderr.
            var line = err.Split('\n').FirstOrDefault(l => l.Contains("Sound device:")) ?? "";
            var m = System.Text.RegularExpressions.Regex.Match(line, @"(\d+) idle clips let go, (\d+) kept");
            Assert.True(m.Success, $"the scene change said nothing of the device's sounds:\n{err}");
            return (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        }

        // A sound button's effect is over long before the gallery is loaded again.
        var gallery = SceneChange(GalleryWorld.SceneName, $"wait 0.8\nclick GalleryCanvas/Sounds/{effect}\nwait 1.5\nload {GalleryWorld.SceneName}\nwait 0.3\n");
        Assert.True(gallery.LetGo >= 1, $"an idle clip was kept: {gallery}");
        // The music plays on from the classroom into the canteen.
        var hubs = SceneChange(SceneNames.Classroom, $"wait 1\nload {SceneNames.Canteen}\nwait 0.3\n");
        Assert.True(hubs.Kept >= 1, $"the music was let go as it played: {hubs}");
    }

    [WindowFact]
    public void Without_an_audio_device_or_with_mute_the_game_plays_on_silently_and_says_so_once()
    {
        // ALSA with a configuration that knows no card complains on stderr as it is probed: none of it may show.
        var (code, err, home) = RunGameWith(null, "[general]\ndrivers=alsa\n",
            new() { ["ALSA_CONFIG_PATH"] = "HOME/no-such-alsa.conf" }, "--scene", GalleryWorld.SceneName, "--settings-dir", "cfg",
            "--screenshot", "shot.png");
        Assert.True(code == 0, $"exit code {code}; stderr:\n{err}");
        // Stderr must be wholly empty, so a complaint from the audio libraries fails the test as
        // well as one from the game.
        Assert.Equal("", err);
        var log = File.ReadAllText(Path.Combine(home, "state", "campusplay", "campusplay.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("No audio device"));

        // The wave device is configured although the run is muted: had the game opened it, out.wav
        // would exist.
        var muted = RunWindowWith(WaveDevice, "--scene", GalleryWorld.SceneName, "--settings-dir", "cfg", "--mute", "--screenshot", "shot.png");
        Assert.Equal(0, muted.Code);
        Assert.False(File.Exists(Path.Combine(muted.Home, "out.wav")), "--mute opened the audio device");
        Assert.Contains("Sound is off (--mute)", File.ReadAllText(Path.Combine(muted.Home, "state", "campusplay", "campusplay.log")));
    }

    /// <summary>Stereo samples of OpenAL Soft's wave file (16-bit integers or 32-bit floats), as -1..1.</summary>
    private static (int Rate, float[] Samples) ReadWave(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int rate = 0, bits = 0;
        // The first 12 bytes are the RIFF header. Each chunk after it has a four-letter name and a
        // 4-byte size, then its content, so i moves on by 8 plus the size. The format chunk must
        // come before the data, because the data chunk returns at once with the rate and bits read
        // so far.
        for (var i = 12; i + 8 <= bytes.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, i, 4);
            var size = BitConverter.ToInt32(bytes, i + 4);
            if (id == "fmt ")
            {
                // The content starts at i + 8; the rate lies 4 bytes into it and the bits per
                // sample 14 bytes.
                rate = BitConverter.ToInt32(bytes, i + 12);
                bits = BitConverter.ToInt16(bytes, i + 22);
            }
            else if (id == "data")
            {
                // The size in the header may be larger than what the file holds, so it is cut to
                // the bytes present.
                size = Math.Min(size, bytes.Length - i - 8);
                var data = bytes.AsSpan(i + 8, size);
                var samples = bits == 16
                    ? System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(data).ToArray().Select(v => v / 32768f).ToArray()
                    : System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(data).ToArray();
                return (rate, samples);
            }
            i += 8 + size;
        }
        throw new InvalidDataException($"{path} has no sound data");
    }

    private static float Peak(float[] stereo, int rate, float from, float to)
    {
        var peak = 0f;
        // Seconds become whole frames first and are then doubled, so a range starts on a left
        // sample: 0.5 s at 48,000 Hz is index 48,000. The range is cut to the recording, and an
        // empty one gives 0, which callers read as silence.
        for (var i = Math.Max(0, (int)(from * rate) * 2); i < Math.Min(stereo.Length, (int)(to * rate) * 2); i++)
            peak = Math.Max(peak, Math.Abs(stereo[i]));
        return peak;
    }

    /// <summary>
    /// Elements after the second, if the array has them, are ignored.
    /// </summary>
    private static Vector2 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    /// <summary>World point to screenshot pixel (top row first), for a camera showing 10 units vertically.</summary>
    private static (int X, int Y) ToPixel(Vector2 world, Vector2 camera, RasterImage shot)
    {
        // At a height of 720 a unit is 72 px, so on a 1280×720 picture a point one right of and
        // one above the camera is at (712, 288). The result can lie outside the picture; callers
        // check or clamp it.
        var unit = shot.Height / 10f;
        var x = (world.X - camera.X) * unit + shot.Width / 2f;
        var y = shot.Height / 2f - (world.Y - camera.Y) * unit;
        return ((int)x, (int)y);
    }

    /// <summary>
    /// Mean difference per channel between the screenshot at (left, top) and the reference picture laid on
    /// the board's colour, compared block by block (a 6×6 grid) so a shift of a pixel from filtering does
    /// not count; and, for scale, the same between the picture and the bare board.
    /// </summary>
    private static (double OnBoard, double OffBoard) Difference(RasterImage shot, int left, int top, RasterImage reference, string board)
    {
        const int grid = 6;
        // "#FFF4DC" gives 255, 244 and 220.
        var b = Convert.ToInt32(board[1..], 16);
        double[] back = [(b >> 16) & 255, (b >> 8) & 255, b & 255];
        var shotSum = new double[grid, grid, 3];
        var wantSum = new double[grid, grid, 3];
        var count = new int[grid, grid];
        for (var y = 0; y < reference.Height; y++)
            for (var x = 0; x < reference.Width; x++)
            {
                int sx = left + x, sy = top + y;
                if (sx < 0 || sy < 0 || sx >= shot.Width || sy >= shot.Height) continue;
                // Integer division maps the width onto blocks 0 to 5: with 100 pixels, x = 16
                // falls in block 0 and x = 17 in block 1.
                int gx = x * grid / reference.Width, gy = y * grid / reference.Height;
                var (r, g, bl, a) = reference[x, y];
                var (cr, cg, cb, _) = shot[sx, sy];
                // The reference's channels are taken as already multiplied by alpha, so the board
                // is weighted by what is left. A red of 100 at alpha 128 over 255 gives 100 + 127
                // = 227.
                double[] want = [r + back[0] * (255 - a) / 255, g + back[1] * (255 - a) / 255, bl + back[2] * (255 - a) / 255];
                double[] have = [cr, cg, cb];
                for (var c = 0; c < 3; c++)
                {
                    shotSum[gx, gy, c] += have[c];
                    wantSum[gx, gy, c] += want[c];
                }
                count[gx, gy]++;
            }
        double on = 0, off = 0;
        var n = 0;
        for (var gy = 0; gy < grid; gy++)
            for (var gx = 0; gx < grid; gx++)
            {
                // A block wholly outside the screenshot has no pixels, and its mean would divide
                // by zero.
                if (count[gx, gy] == 0) continue;
                for (var c = 0; c < 3; c++)
                {
                    var want = wantSum[gx, gy, c] / count[gx, gy];
                    on += Math.Abs(shotSum[gx, gy, c] / count[gx, gy] - want);
                    off += Math.Abs(back[c] - want);
                    n++;
                }
            }
        // n counts blocks times channels, at most 108. If the picture lies wholly outside the
        // screenshot, n is 0 and both results are NaN, which fails the caller's comparisons.
        return (on / n, off / n);
    }

    private static void AssertColour(string hex, RasterImage shot, (int X, int Y) at, string what)
    {
        var v = Convert.ToInt32(hex[1..], 16);
        var (r, g, b, _) = shot[Math.Clamp(at.X, 0, shot.Width - 1), Math.Clamp(at.Y, 0, shot.Height - 1)];
        // The channel that is furthest off decides, so a strong tint cannot hide behind two
        // channels that match.
        var off = Math.Max(Math.Abs(r - ((v >> 16) & 255)), Math.Max(Math.Abs(g - ((v >> 8) & 255)), Math.Abs(b - (v & 255))));
        Assert.True(off <= 6, $"{what} at pixel {at} is #{r:X2}{g:X2}{b:X2}, expected {hex}");
    }

    private static int DistinctColours(RasterImage image)
    {
        var seen = new HashSet<int>();
        // A pixel takes 4 bytes, so this looks at every seventh one, about 131,700 of a 1280×720
        // picture. Alpha is left out, so pixels that differ in it alone count as one colour.
        for (var i = 0; i < image.Pixels.Length; i += 4 * 7)
            seen.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        return seen.Count;
    }
}
