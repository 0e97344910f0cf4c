using System.Numerics;

namespace CampusPlay.Game;

/// <summary>What one recorded input did: a finger's down, move, up or cancel, or a key going down or up.</summary>
public enum StoryAction { Down, Move, Up, Cancel, KeyDown, KeyUp }

/// <summary>
/// One input of a story, queued before the frame <see cref="Frame"/> (counted from 0) ran: a finger at a
/// screen point (pixels from the bottom-left), or a key (<see cref="Finger"/> is then the key).
/// </summary>
public readonly record struct StoryInput(int Frame, StoryAction Action, int Finger, Vector2 Screen);

/// <summary>The world's clock as a story began: playback starts from the very same figures.</summary>
public readonly record struct StoryClock(float Time, float RealTime, int FrameCount, float TimeScale);

/// <summary>
/// A film of the child's play in a hub: the room as it was when recording began (null: the hub as built),
/// the seed the game's random choices started from, the clock, the window's size, and every frame's time
/// step with the inputs queued before it. Played back from the same start it gives the same frames.
/// </summary>
public sealed class Story
{
    /// <summary>The story file's format; a story of another one is refused, never played wrong.</summary>
    public const int FormatVersion = 1;

    /// <summary>Recording ends by itself after two minutes of play.</summary>
    public const float LongestSeconds = 120f;

    public required string GameVersion { get; init; }
    public required string Hub { get; init; }
    public required int Seed { get; init; }
    public required StoryClock Clock { get; init; }
    public required int ScreenWidth { get; init; }
    public required int ScreenHeight { get; init; }

    /// <summary>The room file's bytes as the hub opened; null when it opened as built.</summary>
    public byte[]? Room { get; init; }

    /// <summary>What the hub's kept things were when recording began (<see cref="RoomKeeper.Shape"/>): another build of the hub does not fit.</summary>
    public required ulong Shape { get; init; }

    /// <summary>Each frame's time step, in order.</summary>
    public required float[] FrameTimes { get; init; }

    /// <summary>Every input, in the order it was queued (so by frame).</summary>
    public required StoryInput[] Inputs { get; init; }

    public int Frames => FrameTimes.Length;

    /// <summary>How long the story plays, in seconds.</summary>
    public float Seconds
    {
        get
        {
            var sum = 0f;
            foreach (var dt in FrameTimes) sum += Math.Clamp(dt, 0f, Engine.GameTime.MaxFrameTime);
            return sum;
        }
    }
}
