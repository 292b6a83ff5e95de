/*
 * Checks that MathUtil turns Euler angles in degrees into quaternions and back without changing
 * the rotation, and that roll is applied first, then pitch, then yaw. The round trip is judged by
 * the angle between the two rotations, measured by AngleBetween, because different angles can
 * describe the same rotation. Only angles in the plain range are compared one by one.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Core;

public class MathUtilEulerTests
{
    /// <summary>
    /// The rows near and at a pitch of ±90 matter because yaw and roll turn about the same axis
    /// there and can't be told apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 0f, 45f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-30f, 200f, 10f)]
    [InlineData(80f, 120f, 300f)]
    [InlineData(89.5f, 20f, 30f)]
    [InlineData(89.9f, 20f, 30f)]
    [InlineData(89.97f, -50f, 75f)]
    [InlineData(-89.9f, 160f, 40f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(90f, 0f, 720f)]
    [InlineData(-90f, 45f, 0f)]
    [InlineData(270f, 10f, 20f)]
    [InlineData(135f, 0f, 0f)]
    [InlineData(360f, 720f, -360f)]
    public void Euler_angles_read_back_give_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var e = MathUtil.ToEuler(q);
        foreach (float a in new[] { e.X, e.Y, e.Z })
        {
            Assert.InRange(a, 0f, 360f);
        }

        // Comparing angles would fail for a pitch of 135, which is the same rotation as pitch 45,
        // yaw 180, roll 180.
        float error = AngleBetween(q, MathUtil.FromEuler(e));
        Assert.True(error < 0.01f, $"({x}, {y}, {z}) read back as {e}: off by {error}°");
    }

    [Theory]
    // plain angles read back as themselves (pitch within ±90 reads in 0..90 or 270..360)
    [InlineData(0f, 37f, 0f)]
    [InlineData(20f, 300f, 10f)]
    [InlineData(350f, 5f, 359f)]
    [InlineData(0f, 0f, 90f)]
    public void Euler_angles_in_range_read_back_as_given(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        // DeltaAngle is used instead of a subtraction because a 0 may read back as just under 360.
        Assert.Equal(0f, MathUtil.DeltaAngle(x, e.X), 2);
        Assert.Equal(0f, MathUtil.DeltaAngle(y, e.Y), 2);
        Assert.Equal(0f, MathUtil.DeltaAngle(z, e.Z), 2);
    }

    [Fact]
    public void Euler_order_is_roll_then_pitch_then_yaw()
    {
        // Yaw 90 turns forward (+z) to +x; pitch 90 turns forward down; roll leaves forward alone.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, 90, 0))) < 1e-5f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(90, 0, 0))) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, 0, 90))) < 1e-5f);
        // Pitch and then yaw: forward goes down whatever the yaw; roll then pitch: up follows the roll.
        var q = MathUtil.FromEuler(0, 90, 0) * MathUtil.FromEuler(90, 0, 0) * MathUtil.FromEuler(0, 0, 30);
        // A quaternion product applies its right factor first, so q rolls by 30, then pitches,
        // then yaws.
        var r = MathUtil.FromEuler(90, 90, 30);
        // A quaternion and its negative are the same rotation, hence the absolute value of the
        // dot.
        Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(q, r)) - 1f) < 1e-5f);
    }

    /// <summary>Degrees between two rotations, precise for small angles (unlike acos of the dot).</summary>
    internal static float AngleBetween(Quaternion a, Quaternion b)
    {
        // The conjugate inverts only a unit quaternion, so both are normalized first; r is then
        // the turn from a to b.
        var r = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        float sin = new Vector3(r.X, r.Y, r.Z).Length();
        // The vector part's length is the sine of half the angle and W its cosine. At 0.01° that
        // cosine differs from 1 by about 4e-9, which a float can't hold, while the sine keeps its
        // digits. The absolute W picks the shorter way round.
        return 2f * MathF.Atan2(sin, MathF.Abs(r.W)) * MathUtil.Rad2Deg;
    }
}
