namespace CampusPlay.Engine;

/// <summary>Frame time, real time and the global time scale of a world.</summary>
public sealed class GameTime
{
    /// <summary>No frame counts for more than this, so a stall does not fling props across the scene.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the world started.</summary>
    public float Time { get; private set; }
    /// <summary>Real seconds since the world started.</summary>
    public float RealTime { get; private set; }
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Sets the clock as it stood at another moment, so a recorded frame replays with the same figures.</summary>
    public void Restore(float time, float realTime, int frameCount, float timeScale)
    {
        Time = time;
        RealTime = realTime;
        FrameCount = frameCount;
        TimeScale = timeScale;
    }

    internal void Advance(float rawDt)
    {
        var dt = Math.Clamp(rawDt, 0f, MaxFrameTime);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        Time += DeltaTime;
        RealTime += dt;
        FrameCount++;
    }
}

/// <summary>The current world's clock, for components.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Time.DeltaTime;
    public static float UnscaledDeltaTime => World.Current.Time.UnscaledDeltaTime;
    public static float TimeSinceStart => World.Current.Time.Time;
    public static float RealTimeSinceStart => World.Current.Time.RealTime;
    public static int FrameCount => World.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => World.Current.Time.TimeScale;
        set => World.Current.Time.TimeScale = value;
    }
}
