namespace Loopmoji.Platform;

/// <summary>Game time, frame time and time scale of one world.</summary>
public sealed class GameClock
{
    /// <summary>One logic step: the game always advances by exactly this much real time per step.</summary>
    public const double StepSeconds = 1.0 / 60.0;

    /// <summary>Longest real frame that counts; a stall does not become a jump.</summary>
    public const double MaxFrameSeconds = 1.0 / 3.0;

    private double time;

    /// <summary>Seconds of game time since the world started.</summary>
    public float Time => (float)time;

    public double TimeExact => time;

    /// <summary>Game time taken by the last frame.</summary>
    public float DeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Frames begun since the world started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Puts the clock where a run's snapshot found it.</summary>
    internal void Restore(double atTime, long frames, float scale, int targetFrameRate, float delta)
    {
        time = atTime;
        FrameCount = frames;
        TimeScale = scale;
        TargetFrameRate = targetFrameRate;
        DeltaTime = delta;
    }

    internal void Advance()
    {
        FrameCount++;
        var scaled = StepSeconds * TimeScale;
        DeltaTime = (float)scaled;
        time += scaled;
    }
}

/// <summary>The running world's clock, for game code.</summary>
public static class GameTime
{
    public static float Time => World.Current.Clock.Time;

    public static float DeltaTime => World.Current.Clock.DeltaTime;

    public static float TimeScale
    {
        get => World.Current.Clock.TimeScale;
        set => World.Current.Clock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => World.Current.Clock.TargetFrameRate;
        set => World.Current.Clock.TargetFrameRate = value;
    }

    public static long FrameCount => World.Current.Clock.FrameCount;
}
