namespace Lumenhall.Engine;

/// <summary>
/// Game time, frame time and unscaled time. Advanced only by <see cref="GameLoop.Step"/>;
/// reset by <see cref="Engine.Reset"/>.
/// </summary>
public static class Time
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The longest frame the loop accepts; longer frames are cut to this (a stall must not
    /// run hundreds of physics steps at once).</summary>
    public const float MaxFrameSeconds = 0.25f;

    /// <summary>Seconds of game time since the start (scaled).</summary>
    public static double GameTime { get; internal set; }

    /// <summary>Game time as a float, for gameplay comparisons.</summary>
    public static float Seconds => (float)GameTime;

    /// <summary>Scaled seconds of the current frame (or of the physics step while inside one).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Seconds since the start ignoring the time scale.</summary>
    public static double UnscaledTime { get; internal set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time at the start of the current physics step.</summary>
    public static double FixedTime { get; internal set; }

    /// <summary>Frames stepped so far.</summary>
    public static long FrameCount { get; internal set; }

    /// <summary>True while physics steps run.</summary>
    public static bool InFixedStep { get; internal set; }

    private static float _timeScale = 1f;

    /// <summary>Multiplier of game time (0 pauses gameplay; unscaled time goes on).</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Reset()
    {
        GameTime = 0;
        DeltaTime = 0;
        UnscaledTime = 0;
        UnscaledDeltaTime = 0;
        FixedTime = 0;
        FrameCount = 0;
        InFixedStep = false;
        _timeScale = 1f;
    }
}
