using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>Where stories stand in a run: nothing, a recording, or a playback (each first waits for its hub to open).</summary>
public enum StoryState { Idle, RecordingStarts, Recording, PlaybackStarts, Playing }

/// <summary>
/// Records the child's play in a hub as a <see cref="Story"/> and plays one back frame for frame. Recording
/// opens the hub again as it is (its room, a fresh seed), so the film starts from a start the game can
/// repeat; from then on every frame's time step and every input is kept, in buffers made once, until the
/// button stops it, two minutes have passed, the hub ends or a grown-ups' popup comes up. Playback opens the
/// story's hub with the story's room, seed and clock and feeds it the recorded frames; the child's own
/// touches are held back meanwhile (a press is told to <see cref="ChildPressed"/>, for the stop button; the
/// back key stops the film). Stories are written beside the photos, whole, off the frame thread. One per world.
/// </summary>
public sealed class Stories : IInputWatcher, IFrameWatcher
{
    /// <summary>The shortest frame the buffers are made for: a run's frames are never shorter (--fixed-dt).</summary>
    private const float ShortestFrame = 0.001f;

    private readonly Queue<Task<PhotoResult>> _writing = new();
    private World? _world;
    private float[] _frameTimes = [];
    private StoryInput[] _inputs = [];
    private int _frames;
    private int _inputCount;
    private string _hub = "";
    private int _seed;
    private byte[]? _room;
    private StoryClock _clock;
    private int _screenWidth, _screenHeight;
    private ulong _shape;
    /// <summary>A playback's frame runs at the recorded screen size; the window's own comes back as it ends.</summary>
    private bool _screenLent;
    private int _windowWidth, _windowHeight;
    private Story? _playing;
    private int _nextInput;
    private string? _returnTo;
    private Action<string>? _building;
    private Action<Scene>? _ending;

    public static Stories Current => World.Current.Service<Stories>();

    /// <summary>Where stories are written: the photos' folder; null keeps none (a tool's run without --photos-dir).</summary>
    public string? Folder { get; set; }

    public StoryState State { get; private set; }

    /// <summary>Recording, or about to (the record button shows its red dot and ring).</summary>
    public bool IsRecording => State is StoryState.RecordingStarts or StoryState.Recording;

    /// <summary>A story plays, or is about to: the child's touches do nothing but stop it.</summary>
    public bool IsPlaying => State is StoryState.PlaybackStarts or StoryState.Playing;

    /// <summary>Seconds recorded so far (the ring fills over <see cref="Story.LongestSeconds"/>).</summary>
    public float RecordedSeconds { get; private set; }

    /// <summary>How far the recording (to its two minutes) or the playback (to its end) has come, 0 to 1.</summary>
    public float Progress => State switch
    {
        StoryState.Recording => Math.Min(1f, RecordedSeconds / Story.LongestSeconds),
        StoryState.Playing when _playing is { Frames: > 0 } story => (float)_frames / story.Frames,
        _ => 0f,
    };

    /// <summary>Frames of the playing story still to come; 0 when none plays (its last frame has run, or it was stopped).</summary>
    public int FramesLeft => _playing is { } story && State == StoryState.Playing ? story.Frames - _frames : 0;

    /// <summary>The last story recorded in this run, once its recording has ended.</summary>
    public Story? LastRecorded { get; private set; }

    /// <summary>Why the last playback was refused after its hub opened; null when it was not.</summary>
    public string? LastRefused { get; private set; }

    /// <summary>Stories still being written.</summary>
    public int Writing => _writing.Count;

    /// <summary>The child pressed the screen while a story plays (screen pixels from the bottom-left): the stop button's to answer.</summary>
    public event Action<Vector2>? ChildPressed;

    // ---- recording ----

    /// <summary>
    /// Starts recording the hub in play: it opens again as it is now, and the film begins there. False (and
    /// nothing changes) when this is not a hub, or a story is already recording or playing.
    /// </summary>
    public bool Record()
    {
        var world = World.Current;
        var scene = world.ActiveScene.Name;
        if (State != StoryState.Idle || !SceneNames.Hubs.Contains(scene) || Rooms.Current.Keeper is not { } keeper) return false;
        _world = world;
        _hub = scene;
        _room = keeper.TakeRoom();
        // A seed of its own, so the film's random choices are its own and not the rest of the run's.
        _seed = world.Random.Next();
        // Made once for two minutes at the frame rate the run goes at, a move of two fingers in every frame:
        // recording allocates nothing while the child plays.
        var frames = (int)(Story.LongestSeconds / Math.Max(ShortestFrame, world.Time.UnscaledDeltaTime)) + 64;
        if (_frameTimes.Length < frames)
        {
            _frameTimes = new float[frames];
            _inputs = new StoryInput[frames * 2];
        }
        _frames = _inputCount = 0;
        RecordedSeconds = 0;
        State = StoryState.RecordingStarts;
        // The child's room goes on being kept; a film's hub played on (kept by no file) stays unkept.
        Rooms.Current.OpenNextWith(_hub, _room, kept: !keeper.KeepsNoRoom);
        Listen(world);
        world.LoadScene(_hub);
        Log.Info($"Story: recording in {_hub} (seed {_seed})");
        return true;
    }

    /// <summary>The record button: starts a recording, or stops the one under way. Does nothing while a story plays.</summary>
    public void Toggle()
    {
        if (IsRecording) Stop();
        else if (!IsPlaying) Record();
    }

    /// <summary>Ends the recording (kept and written) or the playback (the game goes back where it was started from).</summary>
    public void Stop()
    {
        if (IsRecording) EndRecording("stopped");
        else if (IsPlaying) EndPlayback("stopped", refused: null);
    }

    private void EndRecording(string why, bool closing = false)
    {
        var world = _world!;
        var started = State == StoryState.Recording;
        State = StoryState.Idle;
        Unlisten(world);
        if (!started)
        {
            Rooms.Current.CancelOpening();
            Log.Info("Story: the recording ended before its hub opened again; nothing kept");
            return;
        }
        var story = new Story
        {
            GameVersion = BuildSettings.Version,
            Hub = _hub,
            Seed = _seed,
            Clock = _clock,
            ScreenWidth = _screenWidth,
            ScreenHeight = _screenHeight,
            Room = _room,
            Shape = _shape,
            FrameTimes = _frameTimes.AsSpan(0, _frames).ToArray(),
            // Inputs queued for a frame that did not make it into the film are not part of it.
            Inputs = _inputs.AsSpan(0, _inputCount).ToArray().Where(i => i.Frame < _frames).ToArray(),
        };
        LastRecorded = story;
        Log.Info($"Story: recording {why} after {story.Seconds:0.0} s ({story.Frames} frames, {story.Inputs.Length} inputs)");
        if (Folder is not { } folder) return;
        var when = DateTime.Now;
        // The window that is closing draws nothing more: the album shows the place's picture instead.
        var poster = closing ? null : Poster();
        // Beside the frames, as a photo is: a full disk costs the child nothing but the "cannot" sound.
        _writing.Enqueue(Task.Factory.StartNew(() =>
        {
            var result = PhotoFile.Write(folder, StoryFile.Extension, stream => StoryFile.Write(stream, story), when);
            if (result.Path != null && poster != null) Album.KeepPoster(result.Path, poster);
            return result;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
    }

    /// <summary>The film's last moment as the window shows it, for the album's picture of the story; null without a window.</summary>
    private static FramePicture? Poster()
    {
        if (Photos.Current.Capture is not { } capture) return null;
        try
        {
            return capture.Capture().Picture;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            // A lost device: the album shows the place's picture instead.
            Log.Warning($"Story: no picture of its end ({e.Message})");
            return null;
        }
    }

    private void Record(StoryAction action, int finger, Vector2 screen)
    {
        if (_inputCount == _inputs.Length) Array.Resize(ref _inputs, _inputs.Length * 2);
        _inputs[_inputCount++] = new StoryInput(_frames, action, finger, screen);
    }

    // ---- playback ----

    /// <summary>
    /// Why <paramref name="story"/> cannot be played by this game (its hub is not one of the game's, or its
    /// room is not one the hub can take); null when it fits. The album greys a story that does not.
    /// </summary>
    /// <remarks>
    /// Given the <paramref name="window"/> it would play in: one of another shape shows another part of the hub,
    /// where the recorded touches would land elsewhere (one of another size and the same shape is fine).
    /// </remarks>
    public static string? Fits(Story story, SceneCatalogue catalogue, Screen? window = null)
    {
        if (!SceneNames.Hubs.Contains(story.Hub) || !catalogue.TryGet(story.Hub, out _))
            return $"its place \"{InputFile.Excerpt(story.Hub, 40)}\" is not a hub of this game";
        if (story.Frames == 0) return "it holds no frames";
        if (window != null && OtherShape(story, window)) return WindowProblem(story, window);
        return null;
    }

    /// <summary>Shapes apart by more than half a percent: the hub's view would no longer be the recorded one.</summary>
    private static bool OtherShape(Story story, Screen window) =>
        MathF.Abs((float)window.Width / window.Height / ((float)story.ScreenWidth / story.ScreenHeight) - 1f) > 0.005f;

    private static string WindowProblem(Story story, Screen window) =>
        $"it was recorded in a window of another shape ({story.ScreenWidth}×{story.ScreenHeight}) than this one ({window.Width}×{window.Height})";

    /// <summary>
    /// Plays <paramref name="story"/>: its hub opens as the story began, and the recorded frames run one by
    /// one. At its end (or a stop) the game loads <paramref name="returnTo"/>; null stays where the story ended, in a
    /// hub that keeps no room that visit (the child's room file is left as it was), and a story refused as its hub
    /// opened opens the hub again as the child's.
    /// Returns why it cannot be played (also logged), or null.
    /// </summary>
    public string? Play(Story story, string? returnTo)
    {
        var world = World.Current;
        var problem = State != StoryState.Idle ? "a story is already recording or playing" : Fits(story, world.Catalogue, world.Screen);
        if (problem != null)
        {
            Log.Warning($"Story not played: {problem}");
            return problem;
        }
        _world = world;
        _playing = story;
        _returnTo = returnTo;
        _frames = _nextInput = 0;
        LastRefused = null;
        State = StoryState.PlaybackStarts;
        Rooms.Current.OpenNextWith(story.Hub, story.Room, kept: false);
        Listen(world);
        world.LoadScene(story.Hub);
        if (story.GameVersion != BuildSettings.Version)
            Log.Info($"Story: recorded by CampusPlay {story.GameVersion}, played by {BuildSettings.Version}");
        Log.Info($"Story: playing {story.Seconds:0.0} s in {story.Hub}");
        return null;
    }

    private void EndPlayback(string why, string? refused)
    {
        var world = _world!;
        State = StoryState.Idle;
        Unlisten(world);
        Rooms.Current.CancelOpening();
        LastRefused = refused;
        if (refused != null) Log.Warning($"Story refused in {_playing?.Hub}: {refused}");
        else Log.Info($"Story: playback {why} after {_frames} frames");
        var hub = _playing?.Hub;
        _playing = null;
        if (_returnTo != null) world.LoadScene(_returnTo);
        // A film refused as its hub opened leaves the child in their own room, not half of the film's.
        else if (refused != null && hub != null && world.ActiveScene.Name == hub) world.LoadScene(hub);
    }

    /// <summary>The hub opened for the film: what the story recorded must be what it finds, or the film would go wrong.</summary>
    private static string? Misfit(Story story)
    {
        if (Rooms.Current.Keeper is not { } keeper) return "the hub keeps no room";
        if (keeper.Shape != story.Shape) return "the hub's things are not those it had when the story was recorded (the game changed)";
        if (Rooms.Current.LastApplied is { Missing: > 0 } or { Dropped: > 0 })
            return "its room holds things the hub no longer has or can take";
        return null;
    }

    // ---- the frames ----

    private void Listen(World world)
    {
        world.Input.Watcher = this;
        world.FrameWatcher = this;
        _building ??= OnSceneBuilding;
        _ending ??= OnSceneEnding;
        world.SceneBuilding -= _building;
        world.SceneBuilding += _building;
        world.SceneEnding -= _ending;
        world.SceneEnding += _ending;
    }

    private void Unlisten(World world)
    {
        if (world.Input.Watcher == this) world.Input.Watcher = null;
        world.SceneBuilding -= _building;
        world.SceneEnding -= _ending;
        // The frame watcher stays while stories are written, to hand back what came of them.
    }

    /// <summary>The hub is about to be built: recording and playback start from the same figures.</summary>
    private void OnSceneBuilding(string scene)
    {
        var world = _world!;
        if (State == StoryState.RecordingStarts)
        {
            if (scene != _hub)
            {
                EndRecording("left before it began");
                return;
            }
            world.Reseed(_seed);
            world.Input.Clear();
            var t = world.Time;
            _clock = new StoryClock(t.Time, t.RealTime, t.FrameCount, t.TimeScale);
            (_screenWidth, _screenHeight) = (world.Screen.Width, world.Screen.Height);
            State = StoryState.Recording;
        }
        else if (State == StoryState.PlaybackStarts)
        {
            var story = _playing!;
            if (scene != story.Hub)
            {
                EndPlayback("left before it began", refused: null);
                return;
            }
            world.Reseed(story.Seed);
            world.Input.Clear();
            world.Time.Restore(story.Clock.Time, story.Clock.RealTime, story.Clock.FrameCount, story.Clock.TimeScale);
            UseRecordedScreen(story);
            State = StoryState.Playing;
        }
    }

    private void OnSceneEnding(Scene scene)
    {
        // The film is of one visit of one hub: leaving it ends the recording, and a playback has run its last frame by then.
        if (State == StoryState.Recording && scene.Name == _hub) EndRecording("ended with the hub");
    }

    public float FrameStarting(float rawDt)
    {
        if (_writing.Count > 0) HandBackWrites();
        switch (State)
        {
            case StoryState.Recording:
                // The film is of one window: the hub's view and every touch after a resize would be of another.
                if (_world!.Screen.Width != _screenWidth || _world.Screen.Height != _screenHeight)
                {
                    EndRecording("as the window changed its size");
                    return rawDt;
                }
                // The last frame is cut to end at two minutes, so the film is exactly what the world ran.
                var dt = Math.Min(Math.Clamp(rawDt, 0f, GameTime.MaxFrameTime), Story.LongestSeconds - RecordedSeconds);
                if (_frames == _frameTimes.Length) Array.Resize(ref _frameTimes, _frameTimes.Length * 2);
                _frameTimes[_frames++] = dt;
                RecordedSeconds += dt;
                return dt;
            case StoryState.Playing:
                if (OtherShape(_playing!, _world!.Screen))
                {
                    EndPlayback("refused", WindowProblem(_playing!, _world.Screen));
                    return rawDt;
                }
                UseRecordedScreen(_playing!);
                Feed(_playing!);
                return _playing!.FrameTimes[_frames++];
            case StoryState.Idle:
                if (_writing.Count == 0 && _world is { } world && world.FrameWatcher == this) world.FrameWatcher = null;
                return rawDt;
            default:
                return rawDt;
        }
    }

    /// <summary>
    /// The frame runs in a screen of the recorded size (the window shows it at its own, of the same shape): every
    /// touch lands on the very point it did, to the last bit, and what the hub lays out by its width is as it was.
    /// </summary>
    private void UseRecordedScreen(Story story)
    {
        var screen = _world!.Screen;
        if (!_screenLent) (_windowWidth, _windowHeight) = (screen.Width, screen.Height);
        (screen.Width, screen.Height) = (story.ScreenWidth, story.ScreenHeight);
        _screenLent = true;
    }

    public void FrameEnded()
    {
        try
        {
            EndsHere();
        }
        finally
        {
            if (_screenLent)
            {
                (_world!.Screen.Width, _world.Screen.Height) = (_windowWidth, _windowHeight);
                _screenLent = false;
            }
        }
    }

    private void EndsHere()
    {
        if (State == StoryState.Recording)
        {
            // Once the hub has started: what it keeps, for a playback to check it finds the same.
            if (_frames == 1) _shape = Rooms.Current.Keeper?.Shape ?? 0;
            if (RecordedSeconds >= Story.LongestSeconds) EndRecording("at two minutes");
            // Frames of no time (a host that stands still) would fill a story no game could read.
            else if (_frames >= StoryFile.MaxFrames) EndRecording("with as many frames as a story holds");
            else if (_frames > 0 && GrownUpsInFront()) EndRecording("as a grown-ups' popup came up");
        }
        else if (State == StoryState.Playing)
        {
            var story = _playing!;
            if (_frames == 1 && Misfit(story) is { } misfit) EndPlayback("refused", misfit);
            else if (_frames >= story.Frames) EndPlayback("ended", refused: null);
        }
    }

    /// <summary>The settings popup, the grown-ups' gate or the exit question: what follows is not the child's film.</summary>
    private static bool GrownUpsInFront() =>
        GameManager.Instance.ForUI && Rooms.Current.Keeper?.GetComponent<HubScene>() is { Entering: false };

    private void Feed(Story story)
    {
        var input = _world!.Input;
        var inputs = story.Inputs;
        while (_nextInput < inputs.Length && inputs[_nextInput].Frame == _frames)
        {
            var e = inputs[_nextInput++];
            switch (e.Action)
            {
                case StoryAction.KeyDown: input.QueueKey((Key)e.Finger, down: true); break;
                case StoryAction.KeyUp: input.QueueKey((Key)e.Finger, down: false); break;
                default: input.Queue(e.Finger, (PointerAction)e.Action, e.Screen); break;
            }
        }
    }

    public bool Finger(int id, PointerAction action, Vector2 screen)
    {
        if (IsPlaying)
        {
            if (action == PointerAction.Down) ChildPressed?.Invoke(screen);
            return false;
        }
        if (State == StoryState.Recording) Record((StoryAction)action, id, screen);
        return true;
    }

    public bool Key(Key key, bool down)
    {
        if (IsPlaying)
        {
            // The back key ends the film, as it would leave any place.
            if (down && key == Engine.Key.Escape) Stop();
            return false;
        }
        if (State == StoryState.Recording) Record(down ? StoryAction.KeyDown : StoryAction.KeyUp, (int)key, Vector2.Zero);
        return true;
    }

    // ---- writing ----

    private void HandBackWrites()
    {
        while (_writing.TryPeek(out var task) && task.IsCompleted)
        {
            _writing.Dequeue();
            var result = task.IsCompletedSuccessfully ? task.Result : new PhotoResult(null, task.Exception!.InnerException!.Message);
            if (result.Path != null) Log.Info($"Story written: {result.Path}");
            else
            {
                Log.Warning($"Story not kept in {Folder}: {result.Problem}");
                SoundManager.instance?.PlayEffect(GameClips.Get(GameClips.CannotSound));
            }
        }
    }

    /// <summary>The run ends: a recording under way is kept, and every story is on disk (or its failure logged).</summary>
    public void Finish()
    {
        if (IsRecording) EndRecording("as the game closed", closing: true);
        foreach (var task in _writing) task.Wait();
        HandBackWrites();
    }
}
