using System.Diagnostics;
using CampusPlay.Desktop.Art;
using CampusPlay.Desktop.Audio;
using CampusPlay.Desktop.Platform;
using CampusPlay.Desktop.Rendering;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop;

/// <summary>The session, the window's size, the caches, and the work set going on a side thread before the window opened.</summary>
internal sealed record StartPlan(GameSession Session, string SettingsFolder, WindowSettings WindowSettings, ArtCache ArtCache, Task<EarlyStart> Starting);

/// <summary>What the side thread prepared while the window opened.</summary>
internal sealed record EarlyStart(IAudioOutput Audio, long SessionMs, List<Sprite> Shown, PreparedArt Pictures, RasterImage? Icon);

/// <summary>
/// The part of a window start that needs no window, set going first: opening the window is mostly waiting
/// on the system, and loading the window library takes time of its own. Nothing here touches MonoGame's
/// types on the calling thread, so calling it loads none of that library.
/// </summary>
internal static class StartUp
{
    public const string IconSprite = "app/icon";

    /// <summary>
    /// Makes the session and reads the window's settings on a side thread, so the window can be asked for
    /// at once; a session that cannot be made is the task's exception.
    /// </summary>
    public static Task<StartPlan> Begin(GameOptions options)
    {
        MemoryTrim.MapBigBlocks(); // before the GL driver allocates anything
        // No blocking full collection while starting: making sounds leaves much garbage, and a pause for it
        // would fall on the first frame. Back to normal once the first scene is on screen (MemoryTrim).
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        var artFolder = ArtCache.DefaultFolder();
        GameClips.Store = ClipCache.ForThisBuild(artFolder);
        // The tune kept from an earlier run is read at once (it is a few megabytes); when Skia's first load
        // is needed (no art cache), it begins on a core of its own from the very start.
        var keptTune = GameClips.Store?.Contains(GameClips.BackgroundMusic) != false ? Task.Run(Tune) : null;
        var skia = Directory.Exists(artFolder) ? Task.CompletedTask : Task.Run(SvgRasterizer.WarmUp);
        return Task.Run(() => Prepare(options, artFolder, skia, keptTune));
    }

    private static AudioClip Tune() => GameClips.Get(GameClips.BackgroundMusic);

    private static StartPlan Prepare(GameOptions options, string artFolder, Task skia, Task<AudioClip>? keptTune)
    {
        var session = new GameSession(options);
        try
        {
            var settingsFolder = options.SettingsDir ?? SettingsStore.DefaultFolder();
            var windowSettings = WindowSettings.Load(settingsFolder);
            var artCache = new ArtCache(artFolder);
            Warmup.Start();
            var screen = session.World.Screen;
            screen.Width = windowSettings.Width;
            screen.Height = windowSettings.Height;
            var scale = ArtScale.For(windowSettings.Height);
            var starting = new Task<EarlyStart>(() => Aside(options, session, scale, artCache, skia));
            // The first frame never waits for the music: it starts, eased in, once it is ready. A tune to be
            // made is begun once the first scene and its pictures are: its synthesis on four cores would
            // only slow them.
            BgSoundController.TuneOnTheWay.In(session.World) = keptTune ?? starting.ContinueWith(_ => Tune(), TaskScheduler.Default);
            starting.Start(TaskScheduler.Default);
            return new StartPlan(session, settingsFolder, windowSettings, artCache, starting);
        }
        catch (Exception)
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>
    /// While the window opens: the sound device, the session's start (its first scene and the sounds that
    /// holds) and the pictures that scene shows made ready: sized, laid out, and drawn where the cache lacks
    /// them. Pictures the cache holds are read only as they go onto the GPU, so they are never held twice.
    /// </summary>
    private static EarlyStart Aside(GameOptions options, GameSession session, float scale, ArtCache artCache, Task skia)
    {
        var clock = Stopwatch.StartNew();
        // Side by side with the session's start: the device probe and, on a start without the sound cache,
        // the sounds every scene holds.
        var audioOpening = Task.Run(() => DeviceAudioOutput.Open(options.Mute));
        var shared = GameClips.Store is { } store && SharedSounds.Missing(store) is { Length: > 0 } missing
            ? SharedSounds.Make(missing)
            : null;
        session.Start();
        shared?.GetAwaiter().GetResult();
        var sessionMs = clock.ElapsedMilliseconds;
        var audio = audioOpening.GetAwaiter().GetResult();
        session.World.Audio.Output = audio;
        skia.GetAwaiter().GetResult();
        var shown = SceneArt.ShownIn(session.World);
        // The icon shares the first page, as it always has: the pages are laid out just as before.
        var icon = Sprites.Library.All.FirstOrDefault(s => s.Name == IconSprite);
        if (icon?.SourcePath != null) shown.Add(icon);
        // Art is checked file by file as the tests run; here a picture that cannot be used is named and
        // drawn as a placeholder, and the rest of the scene (and the window's icon) draws as it should.
        var pictures = ArtBuilder.Prepare(shown.Select(ArtItem.Of).ToList(), scale, WindowSettings.MaxSide, artCache);
        var iconPixels = icon?.SourcePath != null && ArtBuilder.Pixels(ArtItem.Of(icon), scale, WindowSettings.MaxSide, artCache) is { } pixels
            ? ArtBuilder.Unpremultiplied(pixels)
            : null;
        // Given back here, beside the window's opening, rather than held under the first scene's textures.
        MemoryTrim.BeforePictures();
        return new EarlyStart(audio, sessionMs, shown, pictures, iconPixels);
    }
}
