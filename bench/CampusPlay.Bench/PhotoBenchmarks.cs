using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

/// <summary>
/// Taking a photo in the canteen: the frame of the press, what the frame thread does once the window has
/// captured (the capture itself is the window's, and every photo's log line says how long it took). One
/// press a measurement: the photo before it must have flown and been written.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class PhotoPressBenchmarks
{
    private HeadlessHost _game = null!;
    private string _folder = null!;
    private System.Numerics.Vector2 _button;

    private sealed class Ready : IFrameCapture
    {
        public CapturedFrame Capture() => new(PhotoWriteBenchmarks.Picture, null);
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("campusplay-bench-photos-").FullName;
        _game = GameProcess.StartHeadless(SceneNames.Canteen);
        _game.StepSeconds(2f);
        var photos = _game.World.Service<Photos>();
        photos.Folder = _folder;
        photos.Capture = new Ready();
        _button = _game.Get<UiRect>("HubCanvas/CameraButton").ScreenCenter;
        _game.Down(_button);
    }

    [IterationSetup]
    public void BetweenPresses()
    {
        // The last photo has flown and been written.
        _game.StepSeconds(0.6f);
        _game.World.Service<Photos>().WaitForWrites();
        _game.Step();
        _game.Down(_button);
    }

    [Benchmark]
    public void FrameOfThePress() => _game.Up(_button);

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.World.Service<Photos>().WaitForWrites();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>Packing and writing a full-HD photo, which runs beside the frames.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhotoWriteBenchmarks
{
    private const int Width = 1920, Height = 1080;
    internal static readonly FramePicture Picture = MakePicture();
    private string _folder = null!;

    private static FramePicture MakePicture()
    {
        // A scene-like picture: flat bands with some detail, as a hub's walls, floor and props give.
        var pixels = new byte[Width * Height * 4];
        var random = new Random(1);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                var band = (byte)(y / 120 * 25);
                var detail = (x / 40 + y / 40) % 7 == 0 ? (byte)random.Next(256) : band;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (detail, band, (byte)(255 - band), 255);
            }
        return new FramePicture(Width, Height, pixels);
    }

    [GlobalSetup]
    public void Setup() => _folder = Directory.CreateTempSubdirectory("campusplay-bench-photos-").FullName;

    [Benchmark]
    public PhotoResult PackAndWrite() => PhotoFile.Write(_folder, Picture, DateTime.Now);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);
}
