namespace Bedside.Engine;

/// <summary>The clocks of a world. Game time is real time × time scale, capped per frame; real time always runs.</summary>
public sealed class TimeState
{
    private float timeScale = 1f;
    private float pendingTimeScale = 1f;
    private float deltaTime;
    private float fixedDeltaTime = 0.02f;
    private float maximumDeltaTime = 1f / 3f;

    /// <summary>Game-time length of one fixed step; values that are not finite and positive are refused.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                Log.Error($"Fixed delta time {value} refused: it must be a positive number of seconds.");
                return;
            }
            fixedDeltaTime = value;
        }
    }

    /// <summary>The largest game delta of one frame; values that are negative or not a number are refused.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                Log.Error($"Maximum delta time {value} refused: it must be zero or positive.");
                return;
            }
            maximumDeltaTime = value;
        }
    }

    /// <summary>Game delta of this frame (the fixed delta inside fixed steps: each step stands for that much game time).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game clock: seconds of game time since the world started. Frozen at time scale 0.</summary>
    public float GameTime => (float)GameTimeAsDouble;

    /// <summary>Real seconds since the world started.</summary>
    public float RealTime => (float)RealTimeAsDouble;

    // The clocks add up in double precision, so long sessions and waits stay exact.
    public double GameTimeAsDouble { get; private set; }

    public double RealTimeAsDouble { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Scale of game time. A new value applies from the next frame; negative and non-finite values are refused.</summary>
    public float TimeScale
    {
        get => pendingTimeScale;
        set
        {
            // An infinite scale would make a zero-length frame's delta 0 × ∞ = NaN and poison the game clock.
            if (value < 0 || !float.IsFinite(value))
            {
                Log.Error($"Time scale {value} refused: it must be zero or a positive number.");
                return;
            }
            pendingTimeScale = value;
        }
    }

    internal void BeginFrame(float realDelta)
    {
        // A host clock that went backwards or broke counts as a frame in which no time passed.
        if (realDelta < 0 || !float.IsFinite(realDelta))
            realDelta = 0;
        timeScale = pendingTimeScale;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTimeAsDouble += realDelta;
        deltaTime = Math.Min(realDelta * timeScale, MaximumDeltaTime);
        GameTimeAsDouble += deltaTime;
    }
}

/// <summary>Time for game code: the clocks of the current world.</summary>
public static class Time
{
    private static TimeState Clock => World.Current?.Clock ?? Fallback;

    private static readonly TimeState Fallback = new();

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float GameTime => Clock.GameTime;

    public static float RealTime => Clock.RealTime;

    public static int FrameCount => Clock.FrameCount;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>The host's frame-rate target; the desktop host reads it (0 = uncapped).</summary>
    public static int TargetFrameRate { get; set; } = 60;
}

/// <summary>The size of the drawing surface in pixels, set by the host.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;

    public static int Height { get; set; } = 960;

    public static float Dpi { get; set; } = 96f;
}
