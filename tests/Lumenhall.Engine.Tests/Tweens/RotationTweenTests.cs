/*
 * Checks how rotation tweens choose their way round, and how shake and punch tweens return to
 * rest. Tests set up a clean engine, create an object and a tween, then step frames at 60 to the
 * second and compare orientations. Angles that differ by whole turns are the same orientation, so
 * yaws are compared through DeltaAngle and full rotations through SameRotation. Where the number
 * of turns matters, small signed angles between neighbouring frames are added up instead.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Engine.Tests.Tweening.TweenTestKit;

namespace Lumenhall.Engine.Tests.Tweening;

public class RotationTweenTests
{
    /// <summary>
    /// The expected yaw is 720 × frames / 60, less whole turns: 36 frames give 432, which reads as
    /// 72, and 54 give 648, which reads as 288.
    /// </summary>
    [Theory]
    // frames into a 1 s linear turn from yaw 0 to yaw 720, expected yaw
    [InlineData(15, 180f)]
    [InlineData(30, 0f)] // one full turn done
    [InlineData(36, 72f)]
    [InlineData(45, 180f)]
    [InlineData(54, 288f)]
    [InlineData(60, 0f)]
    public void Beyond_360_turns_the_whole_way(int frames, float yaw)
    {
        Fresh();
        var spinner = new SceneObject("spinner");
        // The mode matters: 720 is the same orientation as 0, so the default mode would not turn
        // at all.
        Tweens.Rotate(spinner.Transform, new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Steps(frames);
        // DeltaAngle ignores whole turns, so a yaw read as 359.99 still matches an expected 0.
        Assert.Equal(0f, MathUtil.DeltaAngle(yaw, Yaw(spinner.Transform)), 1);
    }

    [Fact]
    public void Beyond_360_counts_every_frame_of_both_turns()
    {
        Fresh();
        var spinner = new SceneObject("spinner");
        Tweens.Rotate(spinner.Transform, new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        float turned = 0f;
        float last = Yaw(spinner.Transform);
        for (int i = 0; i < 60; i++)
        {
            Steps(1);
            float now = Yaw(spinner.Transform);
            // Each frame turns 12°, far below the 180° at which DeltaAngle could no longer tell
            // the direction. The 60 steps therefore add up to the true 720.
            float step = MathUtil.DeltaAngle(last, now);
            Assert.True(step > 0f, $"frame {i}: turned {step}°");
            turned += step;
            last = now;
        }

        Assert.Equal(720f, turned, 1);
    }

    /// <summary>
    /// Going from 350 to 10 is a turn of +20 through 360, not -340; going from 0 to 720 is no turn
    /// at all.
    /// </summary>
    [Theory]
    // start yaw, end yaw: the short way turns at most 180°
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 720f, 0f)]
    public void Fast_takes_the_short_way(float from, float to, float expectedTurn)
    {
        Fresh();
        var obj = new SceneObject("o");
        obj.Transform.EulerAngles = new Vector3(0, from, 0);
        Tweens.Rotate(obj.Transform, new Vector3(0, to, 0), 1f).SetEase(Ease.Linear);
        Steps(30);
        // The end orientation is the same whichever way the object turned, so the direction can
        // only be seen part-way. For 350 to 10 the yaw here must be 360, the same as 0.
        Assert.Equal(0f, MathUtil.DeltaAngle(from + (expectedTurn / 2f), Yaw(obj.Transform)), 1);
        Steps(30);
        SameRotation(MathUtil.FromEuler(0, to, 0), obj.Transform.Rotation);
    }

    [Fact]
    public void Relative_spin_by_1080_turns_three_times_from_where_it_stands()
    {
        Fresh();
        var holder = new SceneObject("holder");
        holder.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        // Relative makes the end 30 + 1080 = 1110, which is the starting yaw again after three
        // turns. The check at a quarter of the time expects 30 + 270 = 300.
        Tweens.RotateLocal(holder.Transform, new Vector3(0, 1080, 0), 3f, RotateMode.FastBeyond360)
            .SetRelative().SetEase(Ease.Linear);
        Steps(45); // 0.75 s: a quarter of 1080 = 270
        Assert.Equal(0f, MathUtil.DeltaAngle(300f, Yaw(holder.Transform)), 1);
        Steps(135);
        SameRotation(MathUtil.FromEuler(0, 30, 0), holder.Transform.LocalRotation);
    }

    [Fact]
    public void Local_axis_add_turns_about_the_objects_own_axis()
    {
        Fresh();
        var obj = new SceneObject("o");
        var tilted = MathUtil.FromEuler(90, 0, 0); // forward points down
        obj.Transform.LocalRotation = tilted;
        Tweens.RotateLocal(obj.Transform, new Vector3(0, 0, 540), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        Steps(20); // 180° about its own forward axis
        // With the tilt on the left the roll is applied first, in the object's own frame, which is
        // what turning about its own axis means. Swapping the factors would roll about the
        // parent's axis.
        SameRotation(tilted * MathUtil.FromEuler(0, 0, 180), obj.Transform.LocalRotation);
        Near(Vector3.Transform(Vector3.UnitZ, tilted), obj.Transform.Forward); // still looking the same way
        Steps(40);
        // 540 is one and a half turns, so the end looks the same as the stop at 180.
        SameRotation(tilted * MathUtil.FromEuler(0, 0, 180), obj.Transform.LocalRotation);
    }

    [Fact]
    public void Note_collect_flight_turns_flat_then_spins_twice()
    {
        // Euler (90, 0, 0) and then (90, 0, 720) the full way: the note lies flat and spins.
        Fresh();
        var note = new SceneObject("note");
        var seq = Tweens.Sequence()
            .Append(Tweens.RotateLocal(note.Transform, new Vector3(90, 0, 0), 0.3f))
            .Append(Tweens.RotateLocal(note.Transform, new Vector3(90, 0, 720), 0.6f, RotateMode.FastBeyond360).SetEase(Ease.Linear));
        // 18 frames are the 0.3 s of the first item, so the object now lies flat and the spin has
        // yet to begin.
        Steps(18);
        SameRotation(MathUtil.FromEuler(90, 0, 0), note.Transform.LocalRotation);
        // Taken before the spin starts, as the reference for the first frame's angle.
        var up = Vector3.Transform(Vector3.UnitY, note.Transform.LocalRotation);
        var spins = new List<Vector3>();
        for (int i = 0; i < 36; i++)
        {
            Steps(1);
            spins.Add(Vector3.Transform(Vector3.UnitY, note.Transform.LocalRotation));
            // Lying flat the whole time: the face (forward) keeps pointing down.
            Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, note.Transform.LocalRotation), 1e-3f);
        }

        // The in-plane axis went round twice: sum of the signed angles between frames.
        float turned = 0f;
        var previous = up;
        foreach (var v in spins)
        {
            // The cross product projected on the down axis gives the signed sine and the dot
            // product the cosine, so Atan2 yields a signed angle. At 720° over 36 frames each step
            // is 20°, so none is ambiguous.
            float a = MathF.Atan2(Vector3.Dot(Vector3.Cross(previous, v), -Vector3.UnitY), Vector3.Dot(previous, v));
            turned += a * MathUtil.Rad2Deg;
            previous = v;
        }

        // The absolute value leaves the direction of the spin open; only the two full turns are
        // required.
        Assert.Equal(720f, MathF.Abs(turned), 0);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Shake_ends_on_the_original_rotation()
    {
        Fresh();
        var item = new SceneObject("crate");
        var original = MathUtil.FromEuler(0, 37, 0);
        item.Transform.LocalRotation = original;
        float widest = 0f;
        Tweens.ShakeRotation(item.Transform, 0.3f, new Vector3(20, 0, 0), 15, 90f)
            .OnUpdate(() => widest = MathF.Max(widest, Angle(original, item.Transform.LocalRotation)));
        Steps(18);
        SameRotation(original, item.Transform.LocalRotation, 1e-3f);
        // The lower bound rejects a shake that hardly moves; the upper one is the 20° strength
        // plus a little rounding.
        Assert.InRange(widest, 3f, 20.01f);
    }

    [Fact]
    public void Shake_repeats_under_the_same_seed_and_differs_under_another()
    {
        var a = Record(7);
        var b = Record(7);
        var c = Record(8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);

        static List<Quaternion> Record(int seed)
        {
            Log.ConsoleEnabled = false;
            // Seeding happens before the tween is made, so the recorded run depends on the seed
            // alone. The two runs with seed 7 must then match frame for frame, without tolerance.
            Engine.Reset(seed);
            var cam = new SceneObject("cam");
            Tweens.ShakeRotation(cam.Transform, 0.5f, new Vector3(3, 3, 3));
            var frames = new List<Quaternion>();
            for (int i = 0; i < 30; i++)
            {
                Steps(1);
                frames.Add(cam.Transform.LocalRotation);
            }

            return frames;
        }
    }

    /// <summary>
    /// The shake must end exactly at home even with fading off, when its swings do not die away by
    /// themselves.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shake_position_swings_within_its_strength_and_returns(bool fadeOut)
    {
        Fresh();
        var cam = new SceneObject("cam");
        var home = new Vector3(1, 2, 3);
        cam.Transform.LocalPosition = home;
        var strength = new Vector3(0.5f, 0.2f, 0f);
        float widestX = 0f;
        Tweens.ShakePosition(cam.Transform, 1f, strength, 20, 45f, fadeOut).OnUpdate(() =>
        {
            var d = cam.Transform.LocalPosition - home;
            Assert.True(MathF.Abs(d.X) <= strength.X + 1e-4f && MathF.Abs(d.Y) <= strength.Y + 1e-4f, $"offset {d}");
            // A strength of 0 on Z must leave that axis untouched, not merely close.
            Assert.Equal(0f, d.Z);
            widestX = MathF.Max(widestX, MathF.Abs(d.X));
        });
        Steps(60);
        Assert.Equal(home, cam.Transform.LocalPosition);
        // Without this, a shake that never moved would satisfy the bounds above.
        Assert.True(widestX > 0.1f);
    }

    [Fact]
    public void Punch_scale_pops_out_and_settles_back()
    {
        Fresh();
        var icon = new SceneObject("icon");
        // Both start outside the expected ranges, so the first update replaces them.
        float biggest = 0f;
        float smallest = 10f;
        Tweens.PunchScale(icon.Transform, new Vector3(0.3f), 0.5f, 4, 0.5f).OnUpdate(() =>
        {
            biggest = MathF.Max(biggest, icon.Transform.LocalScale.X);
            smallest = MathF.Min(smallest, icon.Transform.LocalScale.X);
        });
        Steps(30);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        // The scale rests at 1 and the punch is 0.3, so the peak cannot pass 1.3. An elasticity of
        // 0.5 halves the backswing to 0.15, hence the lower limit of 0.85 in the next check.
        Assert.InRange(biggest, 1.2f, 1.3f);
        Assert.InRange(smallest, 0.85f, 0.99f); // swings back past 1, halved by the elasticity
    }

    private static float Angle(Quaternion a, Quaternion b) => Core.MathUtilEulerTests.AngleBetween(a, b);
}
