using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("campusplay-settings-").FullName;
    private readonly List<string> _log = new();
    private readonly IDisposable _sink;

    public SettingsStoreTests()
    {
        // The log is process-wide and other tests run alongside: keep only this test's lines.
        var thread = Environment.CurrentManagedThreadId;
        _sink = Log.AddThreadSink((_, m) =>
        {
            if (Environment.CurrentManagedThreadId == thread) _log.Add(m);
        });
    }

    public void Dispose()
    {
        _sink.Dispose();
        try
        {
            foreach (var f in Directory.GetFiles(_dir)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(_dir, true);
        }
        catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    [Fact]
    public void A_write_is_on_disk_after_the_frame_and_survives_a_restart()
    {
        var world = new World(settings: SettingsStore.InFolder(_dir));
        World.Current = world;
        Settings.SetInt("Music", 0);
        Settings.SetInt("Volume", 1);
        Assert.False(File.Exists(FilePath));
        world.Step(1 / 60f);
        Assert.True(File.Exists(FilePath));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        var again = SettingsStore.InFolder(_dir);
        Assert.Equal(0, again.GetInt("Music", 7));
        Assert.Equal(1, again.GetInt("Volume"));
        Assert.Equal(0, again.GetInt("Missing"));
        Assert.False(again.HasKey("Missing"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"Music\": 1, \"Vol")]
    [InlineData("garbage \u0001\u0002 not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Music\": \"loud\"}")]
    public void A_broken_file_is_set_aside_logged_once_and_play_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = SettingsStore.InFolder(_dir);
        Assert.Empty(store.Values);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        Assert.Single(_log, l => l.Contains(FilePath) && l.Contains(".bad"));

        store.SetInt("Volume", 1);
        store.Flush();
        Assert.Equal(1, SettingsStore.InFolder(_dir).GetInt("Volume"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_logs_once()
    {
        // A file where the folder should be: even root cannot write there.
        var blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "x");
        var store = SettingsStore.InFolder(blocked);
        store.SetInt("Music", 1);
        store.Flush();
        store.SetInt("Music", 0);
        store.Flush();
        Assert.Equal(0, store.GetInt("Music"));
        Assert.Single(_log, l => l.Contains("kept in memory"));
        Assert.Equal("x", File.ReadAllText(blocked));
    }
}
