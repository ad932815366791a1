namespace Spellstroke.Engine.Timing;

/// <summary>
/// Three clocks. Game: scaled frame time. Real: game time ÷ time scale (real speed during slow motion,
/// stopped at time scale 0). Unscaled: the wall frame time. One clamp limits a frame's length.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>A frame never counts for more than this many seconds.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
    }

    public static float DeltaTime { get; private set; }
    public static float RealDeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game-clock seconds since start.</summary>
    public static double TimeSinceStart { get; private set; }
    public static double RealTimeSinceStart { get; private set; }
    public static double UnscaledTimeSinceStart { get; private set; }

    /// <summary>Game-clock seconds since the last scene load.</summary>
    public static double TimeSinceSceneLoad { get; private set; }

    public static int FrameCount { get; private set; }

    /// <summary>The target frame rate (the desktop host runs at this fixed rate).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Float shorthands.</summary>
    public static float time => (float)TimeSinceStart;
    public static float unscaledTime => (float)UnscaledTimeSinceStart;

    internal static void Reset()
    {
        _timeScale = 1f; MaximumDeltaTime = 1f / 3f;
        DeltaTime = RealDeltaTime = UnscaledDeltaTime = 0;
        TimeSinceStart = RealTimeSinceStart = UnscaledTimeSinceStart = TimeSinceSceneLoad = 0;
        FrameCount = 0; TargetFrameRate = 60;
    }

    internal static void BeginFrame(float frameSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0) frameSeconds = 0;
        float dt = Math.Min(frameSeconds, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        RealDeltaTime = _timeScale == 0 ? 0 : DeltaTime / _timeScale;
        TimeSinceStart += DeltaTime;
        RealTimeSinceStart += RealDeltaTime;
        UnscaledTimeSinceStart += dt;
        TimeSinceSceneLoad += DeltaTime;
    }

    internal static void OnSceneLoaded() => TimeSinceSceneLoad = 0;

    /// <summary>The current frame's delta on a clock.</summary>
    public static float Delta(Clock clock) => clock switch
    {
        Clock.Game => DeltaTime,
        Clock.Real => RealDeltaTime,
        _ => UnscaledDeltaTime,
    };
}
