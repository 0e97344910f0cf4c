using CampusPlay.Desktop.Platform;

namespace CampusPlay.Tests.Desktop;

public class WindowSettingsTests
{
    [Fact]
    public void The_size_comes_back_next_run_and_leaves_no_temporary_file()
    {
        var dir = Path.Combine(TempDir.Make(), "not-yet");
        Assert.Equal((1280, 720), Size(WindowSettings.Load(dir)));
        new WindowSettings { Width = 1500, Height = 900 }.Save(dir);
        Assert.Equal((1500, 900), Size(WindowSettings.Load(dir)));
        Assert.Equal(["window.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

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

    private static (int, int) Size(WindowSettings s) => (s.Width, s.Height);
}
