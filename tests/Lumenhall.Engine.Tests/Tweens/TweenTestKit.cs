using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Tweening;

/// <summary>Fixed-frame stepping and comparisons shared by the tween tests.</summary>
internal static class TweenTestKit
{
    public const float Frame = 1f / 60f;

    public static void Fresh()
    {
        Log.ConsoleEnabled = false;
        Engine.Reset();
        Log.ClearMemory();
    }

    public static void Steps(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            GameLoop.Step(Frame);
        }
    }

    /// <summary>Steps whole frames covering <paramref name="seconds"/>.</summary>
    public static void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Frame));

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (either sign of the quaternion).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.05f)
    {
        float angle = Core.MathUtilEulerTests.AngleBetween(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"rotations differ by {angle}°: expected {expected}, got {actual}");
    }

    /// <summary>Yaw of the object's forward axis, 0..360.</summary>
    public static float Yaw(Transform t) => MathUtil.Wrap360(MathUtil.YawOf(t.Forward));
}
