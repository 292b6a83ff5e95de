namespace Lumenhall.Engine;

/// <summary>The tween runner (placeholder until the tween facility lands).</summary>
public static class Tweens
{
    internal static void Tick(float scaledDelta, float unscaledDelta)
    {
        _ = scaledDelta;
        _ = unscaledDelta;
    }

    internal static void Reset()
    {
    }
}
