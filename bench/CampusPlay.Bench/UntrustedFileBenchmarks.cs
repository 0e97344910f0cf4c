using BenchmarkDotNet.Attributes;
using CampusPlay.Desktop.Art;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

/// <summary>
/// What reading the game's files with care costs at start-up: the art check over every SVG of the game
/// (read as a regular file under the cap, every reference and size looked at), and reading a settings file.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UntrustedFileBenchmarks
{
    private string[] _art = [];
    private string _settingsFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        _art = Directory.GetFiles(GameAssets.ArtFolder, "*.svg", SearchOption.AllDirectories);
        _settingsFolder = Directory.CreateTempSubdirectory("campusplay-bench-").FullName;
        File.WriteAllText(Path.Combine(_settingsFolder, SettingsStore.FileName),
            """{"ConsentSet": 0, "IsFirstTime": 1, "Music": 1, "Privacy": 1, "RatingPrompt.Events": 5, "Volume": 1, "Vibration": 1}""");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_settingsFolder, recursive: true);

    /// <summary>Every SVG of the game checked, one after the other (start-up spreads them over the cores).</summary>
    [Benchmark]
    public long CheckAllArt()
    {
        long bytes = 0;
        foreach (var file in _art) bytes += ArtFileCheck.Read(file).Length;
        return bytes;
    }

    /// <summary>For scale: the same files read whole, with no check.</summary>
    [Benchmark(Baseline = true)]
    public long ReadAllArt()
    {
        long bytes = 0;
        foreach (var file in _art) bytes += File.ReadAllBytes(file).Length;
        return bytes;
    }

    [Benchmark]
    public int LoadSettings() => SettingsStore.InFolder(_settingsFolder, SettingRanges.All).Values.Count;
}
