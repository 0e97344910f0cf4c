/*
 * Holds recording and playback as plain settable state, and reads story files that carry just a
 * hub name. Toggle, Stop and Play only change State, from which IsRecording and IsPlaying follow;
 * RecordedSeconds and Progress move only when a caller sets them.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

// Stand-in with the recorder's calls until it lands; removed at the merge.
public enum StoryState { Idle, RecordingStarts, Recording, PlaybackStarts, Playing }

public sealed class Stories
{
    public static Stories Current => World.Current.Service<Stories>();
    public string? Folder { get; set; }
    public StoryState State { get; set; }
    public bool IsRecording => State is StoryState.RecordingStarts or StoryState.Recording;
    public bool IsPlaying => State is StoryState.PlaybackStarts or StoryState.Playing;
    public float RecordedSeconds { get; set; }
    public float Progress { get; set; }
    public event Action<Vector2>? ChildPressed;
    /// <summary>
    /// Skips RecordingStarts: either recording state goes to Idle, any other straight to Recording.
    /// </summary>
    public void Toggle() => State = IsRecording ? StoryState.Idle : StoryState.Recording;
    public void Stop() => State = StoryState.Idle;
    public void Press(Vector2 at) => ChildPressed?.Invoke(at);
    public static string? Fits(Story story, SceneCatalogue catalogue) => story.Hub == "Nowhere" ? "its place is not a hub" : null;
    /// <summary>
    /// Reads neither argument and does not consult Fits, so null here does not mean the story fits.
    /// </summary>
    public string? Play(Story story, string? returnTo) { State = StoryState.Playing; return null; }
}

public sealed class Story
{
    public const float LongestSeconds = 120f;
    public required string Hub { get; init; }
}

public sealed class StoryFileException(string message) : Exception(message);

public static class StoryFile
{
    public const string Extension = ".story";
    public static Story Read(string path)
    {
        var text = File.ReadAllText(path);
        if (!text.StartsWith("hub ", StringComparison.Ordinal)) throw new StoryFileException("not a story");
        // Drops the four-character prefix: "hub Farm" plus a newline gives "Farm".
        return new Story { Hub = text[4..].Trim() };
    }
}
