namespace Lumenhall.Engine;

/// <summary>
/// One frame of the engine. <see cref="Step"/> runs, in this order:
/// <list type="number">
/// <item>time: frame count, unscaled and scaled frame time, game time;</item>
/// <item>input: the <see cref="InputPhase"/> listeners (pointer events to the user interface);</item>
/// <item>Start of every component that became live since the last frame;</item>
/// <item>physics: as many fixed 0.02 s steps as the accumulated game time holds, each running every
/// FixedUpdate, then the <see cref="PhysicsPhase"/> listeners (contacts, triggers);</item>
/// <item>Update of every live component;</item>
/// <item>routines whose wait is over;</item>
/// <item>tweens (game-time ones on scaled time, unscaled ones on unscaled time);</item>
/// <item>LateUpdate of every live component;</item>
/// <item>the <see cref="LatePhase"/> listeners (visibility from the camera's view, the camera rig);</item>
/// <item>destroys requested during the step.</item>
/// </list>
/// A fault inside a hook, routine or tween is logged as an ERROR and the frame goes on.
/// </summary>
public static class GameLoop
{
    private static double _fixedAccumulator;

    /// <summary>When false, faults in hooks are thrown to the caller of <see cref="Step"/> (tests that
    /// want a stack trace).</summary>
    public static bool CatchFaults { get; set; } = true;

    /// <summary>Faults caught since the start (a test asserts zero).</summary>
    public static int FaultCount { get; private set; }

    public static event Action? InputPhase;

    public static event Action? PhysicsPhase;

    public static event Action? LatePhase;

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> of real time (cut to
    /// <see cref="Time.MaxFrameSeconds"/>).</summary>
    public static void Step(float frameSeconds)
    {
        if (float.IsNaN(frameSeconds) || frameSeconds < 0f)
        {
            frameSeconds = 0f;
        }

        float dt = MathF.Min(frameSeconds, Time.MaxFrameSeconds);
        float scaled = dt * Time.TimeScale;
        World.Stepping = true;
        try
        {
            Time.FrameCount++;
            Time.UnscaledDeltaTime = dt;
            Time.UnscaledTime += dt;
            Time.DeltaTime = scaled;
            Time.GameTime += scaled;

            Raise(InputPhase);
            World.RunStarts();

            _fixedAccumulator += scaled;
            while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-7)
            {
                _fixedAccumulator -= Time.FixedDeltaTime;
                Time.InFixedStep = true;
                Time.DeltaTime = Time.FixedDeltaTime;
                World.RunFixed();
                Raise(PhysicsPhase);
                Time.FixedTime += Time.FixedDeltaTime;
                Time.InFixedStep = false;
            }

            Time.DeltaTime = scaled;
            World.RunUpdate();
            Routines.Tick();
            Tweens.Tick(scaled, dt);
            World.RunLate();
            Raise(LatePhase);
            World.FlushDestroys();
        }
        finally
        {
            Time.InFixedStep = false;
            World.Stepping = false;
        }
    }

    internal static void ReportFault(object where, Exception e)
    {
        FaultCount++;
        Log.Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    private static void Raise(Action? phase)
    {
        if (phase == null)
        {
            return;
        }

        foreach (Action a in phase.GetInvocationList())
        {
            try
            {
                a();
            }
            catch (Exception e) when (CatchFaults)
            {
                ReportFault(a.Method.DeclaringType?.Name ?? "phase", e);
            }
        }
    }

    internal static void Reset()
    {
        _fixedAccumulator = 0;
        FaultCount = 0;
        InputPhase = null;
        PhysicsPhase = null;
        LatePhase = null;
        CatchFaults = true;
    }
}
