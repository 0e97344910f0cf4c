using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

/// <summary>
/// Opening the album over 500 photos whose thumbnails were made on an earlier visit: the frame of the tap
/// (the folder listed and sorted, the thumbnails of three pages asked for beside the frames), and the time
/// until the first page shows its three prints.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class AlbumBenchmarks
{
    private const int Photos = 500;
    private HeadlessHost _game = null!;
    private AlbumPopup _album = null!;
    private string _folder = null!;
    private System.Numerics.Vector2 _button;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("campusplay-bench-album-").FullName;
        var pixels = new byte[640 * 360 * 4];
        new Random(2).NextBytes(pixels);
        var picture = new FramePicture(640, 360, pixels);
        var start = new DateTime(2027, 1, 1, 9, 0, 0);
        Parallel.For(0, Photos, i => Album.Thumbnail(PhotoFile.Write(_folder, picture, start.AddSeconds(i)).Path!));
        var settings = SettingsStore.InMemory();
        settings.SetInt("Privacy", 1);
        _game = GameProcess.StartHeadless(SceneNames.MainMenu, settings);
        _game.World.Service<Photos>().Folder = _folder;
        _game.StepSeconds(1f);
        _album = _game.Get<AlbumPopup>("AlbumCanvas");
        _button = _game.Get<UiRect>("MenuCanvas/AlbumButton").ScreenCenter;
    }

    [IterationSetup]
    public void Closed()
    {
        _album.Close();
        _game.Step();
        _game.Down(_button);
    }

    [Benchmark]
    public void FrameOfTheTap() => _game.Up(_button);

    [Benchmark]
    public void UntilTheFirstPageShows()
    {
        _game.Up(_button);
        while (_album.SlotPictures.Any(p => p.Sprite == null))
        {
            Thread.Sleep(0);
            _game.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);
}
