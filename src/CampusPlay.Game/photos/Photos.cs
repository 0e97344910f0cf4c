using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>Takes the picture of what the child sees, without the interface: the window does it; headless runs have none.</summary>
public interface IFrameCapture
{
    /// <summary>The world as the window shows it now, drawn without any canvas.</summary>
    CapturedFrame Capture();
}

/// <summary>A photo's pixels, and a sprite of it the interface can show while it flies (null when it cannot).</summary>
public sealed record CapturedFrame(FramePicture Picture, Sprite? Print);

/// <summary>
/// Where this run keeps the child's photos, and the photos being written. A photo is captured on the frame
/// thread, then packed and written on another, so a frame never waits for the disk; what came of it is
/// handed back to the frame (<see cref="TakeResults"/>), which logs it and plays the "cannot" sound on a
/// failure. One per world.
/// </summary>
public sealed class Photos
{
    private readonly Queue<Task<PhotoResult>> _writing = new();

    public static Photos Current => World.Current.Service<Photos>();

    /// <summary>The photos' folder; null keeps none (a tool's run without --photos-dir).</summary>
    public string? Folder { get; set; }

    /// <summary>The window's capture; null headless, where nothing is written unless a test hands one in.</summary>
    public IFrameCapture? Capture { get; set; }

    /// <summary>The per-user pictures folder's CampusPlay.</summary>
    public static string DefaultFolder() => UserFolders.ForThisSystem.Pictures;

    /// <summary>The album is open on the main menu: the back key is its own.</summary>
    public bool AlbumOpen { get; set; }

    /// <summary>Photos still being written.</summary>
    public int Writing => _writing.Count;

    /// <summary>Captures the frame and starts writing it; null when this run keeps no photos.</summary>
    public CapturedFrame? Take()
    {
        // A film playing back shows the photo the child took then; it is not taken again.
        if (Folder is not { } folder || Capture is not { } capture || Stories.Current.IsPlaying) return null;
        CapturedFrame frame;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            frame = capture.Capture();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            // A lost device or a window that is going: like a full disk, one line and the "cannot" sound.
            _writing.Enqueue(Task.FromResult(new PhotoResult(null, $"the frame could not be captured ({e.Message})")));
            return null;
        }
        var captured = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var when = DateTime.Now;
        var picture = frame.Picture;
        // A thread of its own: a start-up busy making sounds on every pooled thread never holds a photo back.
        _writing.Enqueue(Task.Factory.StartNew(() =>
        {
            var writing = System.Diagnostics.Stopwatch.GetTimestamp();
            var result = PhotoFile.Write(folder, picture, when);
            return result with { Took = $"captured in {captured:0.0} ms on the frame, packed and written in {System.Diagnostics.Stopwatch.GetElapsedTime(writing).TotalMilliseconds:0} ms beside it" };
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
        return frame;
    }

    /// <summary>The photos finished since the last call, in the order they were taken; logged here, on the frame's thread.</summary>
    public IEnumerable<PhotoResult> TakeResults()
    {
        while (_writing.TryPeek(out var task) && task.IsCompleted)
        {
            _writing.Dequeue();
            // Whatever went wrong beside the frame is one line in the log, never the game's end.
            var result = task.IsCompletedSuccessfully ? task.Result
                : new PhotoResult(null, task.Exception!.InnerException!.Message);
            if (result.Path != null) Log.Info($"Photo written: {result.Path} ({result.Took})");
            else Log.Warning($"Photo not kept in {Folder}: {result.Problem}");
            yield return result;
        }
    }

    /// <summary>Waits for every photo being written (the end of a run, and tests); they are logged by the next <see cref="TakeResults"/>.</summary>
    public void WaitForWrites()
    {
        foreach (var task in _writing) task.Wait();
    }

    /// <summary>The run ends: every photo taken is on disk (or its failure logged) before the game goes.</summary>
    public void Finish()
    {
        WaitForWrites();
        foreach (var _ in TakeResults()) { }
    }
}

/// <summary>A photo written to <see cref="Path"/>, or the <see cref="Problem"/> that kept it from being written.</summary>
public sealed record PhotoResult(string? Path, string? Problem)
{
    /// <summary>How long the capture and the writing took, for the log.</summary>
    public string? Took { get; init; }
}
