namespace Lumenhall.Engine;

/// <summary>Whole-engine lifecycle helpers.</summary>
public static class Engine
{
    /// <summary>Raised by <see cref="Reset"/> so that higher layers (the game's singletons) can
    /// forget their state too.</summary>
    public static event Action? Resetting;

    /// <summary>Returns the engine to its state at process start: no objects, no routines, no tweens,
    /// time zero, the random source reseeded, the wall clock the machine's. Tests call it between cases.</summary>
    public static void Reset(int seed = 12345)
    {
        Resetting?.Invoke();
        World.Reset();
        Routines.Reset();
        Tweens.Reset();
        GameLoop.Reset();
        NavMesh.ResetAll();
        Physics.Reset();
        Time.Reset();
        GameRandom.Reseed(seed);
        WallClock.Reset();
    }
}
