using Lumenhall.Engine;

namespace Lumenhall.Game.Tests;

/// <summary>
/// Stepping a world in game time: one frame is 1/60 s. A small world made by hand steps the engine
/// loop; a booted game (<see cref="TestGame"/>) steps the host frame, which also lets the store
/// commit.
/// </summary>
internal static class Steps
{
    /// <summary>The length of one test frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>One frame of the engine loop.</summary>
    public static void Frame() => GameLoop.Step(FrameSeconds);

    /// <summary><paramref name="count"/> frames.</summary>
    public static void Frames(int count) => Frames(count, Frame);

    /// <summary>Frames until <paramref name="seconds"/> more of game time have passed.</summary>
    public static void Seconds(float seconds) => Seconds(seconds, Frame);

    /// <summary>Frames until the game time reaches <paramref name="time"/> (seconds since the reset).</summary>
    public static void UntilTime(double time) => UntilTime(time, Frame);

    /// <summary>Frames until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of
    /// game time; gives the game seconds it took. Failing names <paramref name="what"/>.</summary>
    /// <exception cref="Xunit.Sdk.XunitException">The condition did not hold in time.</exception>
    public static float Until(Func<bool> done, string what, float maxSeconds = 10f) => Until(done, what, maxSeconds, Frame);

    /// <summary>As <see cref="Until(Func{bool}, string, float)"/>, but gives false instead of failing.</summary>
    public static bool TryUntil(Func<bool> done, float maxSeconds = 10f) => TryUntil(done, maxSeconds, Frame);

    internal static void Frames(int count, Action frame)
    {
        for (int i = 0; i < count; i++)
        {
            frame();
        }
    }

    internal static void Seconds(float seconds, Action frame) => UntilTime(Time.GameTime + seconds - 1e-6, frame);

    internal static void UntilTime(double time, Action frame)
    {
        while (Time.GameTime < time)
        {
            frame();
        }
    }

    internal static float Until(Func<bool> done, string what, float maxSeconds, Action frame)
    {
        ArgumentNullException.ThrowIfNull(done);
        double start = Time.GameTime;
        if (!TryUntil(done, maxSeconds, frame))
        {
            throw new Xunit.Sdk.XunitException(
                $"waited {maxSeconds:0.##} s of game time (from {start:0.##} s) for {what}, and it did not happen");
        }

        return (float)(Time.GameTime - start);
    }

    internal static bool TryUntil(Func<bool> done, float maxSeconds, Action frame)
    {
        ArgumentNullException.ThrowIfNull(done);
        double end = Time.GameTime + maxSeconds;
        while (!done())
        {
            if (Time.GameTime >= end)
            {
                return false;
            }

            frame();
        }

        return true;
    }
}
