using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using CampusPlay.Desktop;
using CampusPlay.Desktop.Art;
using CampusPlay.Desktop.Rendering;

namespace CampusPlay.Tests;

/// <summary>A test that needs a display: skipped, saying why, where there is none (a Linux machine without DISPLAY).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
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
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private static (int Code, string Err, string Home) RunWindow(params string[] args)
    {
        var home = TempDir.Make();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = home,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CampusPlay.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"The window did not close within {Timeout.TotalSeconds} s. stderr:\n{stderr.Result}");
        }
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result, home);
    }

    [WindowFact]
    public void The_gallery_draws_its_first_picture_where_the_layout_puts_it_and_the_window_size_is_kept()
    {
        var (code, err, home) = RunWindow("--scene", "Gallery", "--mute", "--settings-dir", "cfg",
            "--screenshot", "shot.png", "--dump", "state.json");
        Assert.True(code == 0, $"exit code {code}; stderr:\n{err}");

        var shot = PngFile.Read(Path.Combine(home, "shot.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(DistinctColours(shot) > 200, "the screenshot is (nearly) blank");

        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(home, "state.json")));
        var camera = Vec(dump.RootElement.GetProperty("camera").GetProperty("position"));
        var icon = dump.RootElement.GetProperty("objects").EnumerateArray()
            .First(o => o.GetProperty("path").GetString() == "Art/app/icon");
        var at = Vec(icon.GetProperty("position"));
        var scale = Vec(icon.GetProperty("localScale")).X;

        // The icon (256 px, pivot at its centre) has sky in its upper left and grass along its bottom.
        var size = 2.56f * scale;
        AssertColour("#8FD3FF", shot, ToPixel(at + new Vector2(-0.3f, 0.28f) * size, camera, shot), "the icon's sky");
        AssertColour("#7CCB5B", shot, ToPixel(at + new Vector2(0.3f, -0.38f) * size, camera, shot), "the icon's grass");
        AssertColour("#FFF4DC", shot, ToPixel(new Vector2(GalleryScene.CellWidth, 0), camera, shot), "the board between cells");

        var window = File.ReadAllText(Path.Combine(home, "cfg", "window.json"));
        Assert.Contains("\"width\":1280", window);
        Assert.Contains("\"height\":720", window);
    }

    private static Vector2 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    /// <summary>World point to screenshot pixel (top row first), for a camera showing 10 units vertically.</summary>
    private static (int X, int Y) ToPixel(Vector2 world, Vector2 camera, RasterImage shot)
    {
        var unit = shot.Height / 10f;
        var x = (world.X - camera.X) * unit + shot.Width / 2f;
        var y = shot.Height / 2f - (world.Y - camera.Y) * unit;
        return ((int)x, (int)y);
    }

    private static void AssertColour(string hex, RasterImage shot, (int X, int Y) at, string what)
    {
        var v = Convert.ToInt32(hex[1..], 16);
        var (r, g, b, _) = shot[Math.Clamp(at.X, 0, shot.Width - 1), Math.Clamp(at.Y, 0, shot.Height - 1)];
        var off = Math.Max(Math.Abs(r - ((v >> 16) & 255)), Math.Max(Math.Abs(g - ((v >> 8) & 255)), Math.Abs(b - (v & 255))));
        Assert.True(off <= 6, $"{what} at pixel {at} is #{r:X2}{g:X2}{b:X2}, expected {hex}");
    }

    private static int DistinctColours(RasterImage image)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Pixels.Length; i += 4 * 7)
            seen.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        return seen.Count;
    }
}
