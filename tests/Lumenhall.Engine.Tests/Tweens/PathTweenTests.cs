/*
 * Covers movement along a list of points, both as bare geometry (PathCurve) and as tweens that
 * drive a Transform through it. The tween tests call Fresh first, make the scene objects and
 * tweens, then advance frames with Steps, where 60 steps make one second. Positions are read after
 * stepping or gathered frame by frame in OnUpdate. The curve theory and the even-speed theory
 * share the point lists from Paths, and the latter builds its own PathCurve to learn the length
 * the tween should cover per frame.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Engine.Tests.Tweening.TweenTestKit;

namespace Lumenhall.Engine.Tests.Tweening;

public class PathTweenTests
{
    /// <summary>
    /// No list repeats a point in a row, which matters because the curve theory demands that the
    /// length fraction strictly grows from point to point.
    /// </summary>
    public static TheoryData<Vector3[], PathType> Paths() => new()
    {
        // a goods arc: start, raised midpoint, slot
        { [new(0, 0, 0), new(1, 2, 0.5f), new(2, 0, 1)], PathType.CatmullRom },
        // a longer bent path with uneven stretches
        { [new(0, 0, 0), new(5, 0, 0), new(5.5f, 1, 3), new(-2, 0.5f, 4), new(-2, 0, -1)], PathType.CatmullRom },
        // two points: a straight line
        { [new(1, 1, 1), new(4, 5, 1)], PathType.CatmullRom },
        { [new(0, 0, 0), new(3, 0, 0), new(3, 4, 0)], PathType.Linear },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Curve_passes_through_every_point_and_ends_on_the_last(Vector3[] points, PathType type)
    {
        var curve = new PathCurve(points, type, 10);
        Assert.Equal(points[0], curve.Evaluate(0f));
        Assert.Equal(points[^1], curve.Evaluate(1f));
        for (int i = 0; i < points.Length; i++)
        {
            // Evaluate takes a share of the total length, so the point's index must first be
            // turned into such a share, which costs a little rounding. PointAtParameter takes the
            // index directly and must hit the point with zero tolerance, even for the last index,
            // where no stretch follows.
            Near(points[i], curve.Evaluate(curve.FractionAtPoint(i)), 1e-4f);
            Near(points[i], curve.PointAtParameter(i, 0f), 0f);
        }

        // Fractions of the length grow with the points.
        for (int i = 1; i < points.Length; i++)
        {
            Assert.True(curve.FractionAtPoint(i) > curve.FractionAtPoint(i - 1));
        }
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Path_tween_goes_through_every_point_at_an_even_speed(Vector3[] points, PathType type)
    {
        Fresh();
        var item = new SceneObject("goods");
        var trail = new List<Vector3>();
        Tweens.PathLocal(item.Transform, points, 1f, type).SetEase(Ease.Linear)
            .OnUpdate(() => trail.Add(item.Transform.LocalPosition));
        Steps(60);
        // One entry per frame, the final frame included. The first entry is the position after one
        // step, not the start point.
        Assert.Equal(60, trail.Count);
        Assert.Equal(points[^1], item.Transform.LocalPosition);

        var curve = new PathCurve(points, type, 10);
        // At even speed each of the 60 frames covers this much; the 3 + 4 straight path gives 7 /
        // 60, about 0.117.
        float stepLength = curve.Length / 60f;
        // Only inner points are checked, so the two-point path skips this loop.
        for (int i = 1; i < points.Length - 1; i++)
        {
            // Every inner point lies within half a frame's travel of the trail.
            float nearest = float.MaxValue;
            foreach (var p in trail)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(p, points[i]));
            }

            // Samples lie one step apart along the curve, so a point between two of them is at
            // most half a step from the nearer one; the rest is allowance for rounding.
            Assert.True(nearest <= (stepLength * 0.5f) + 1e-3f, $"point {i} missed by {nearest}");
        }

        // Even speed: every frame covers about the same length (a frame across a sharp corner of
        // a straight-line path cuts it, so its chord is shorter).
        float shortest = type == PathType.Linear ? 0.65f : 0.85f;
        for (int i = 1; i < trail.Count; i++)
        {
            float d = Vector3.Distance(trail[i - 1], trail[i]);
            Assert.True(d >= stepLength * shortest && d <= stepLength * 1.1f, $"frame {i}: {d} of {stepLength}");
        }
    }

    [Fact]
    public void Catmull_rom_arc_rises_smoothly_through_its_raised_midpoint()
    {
        // The goods flight: current slot → midpoint raised by 2 → target slot, in-out quad, 0.25 s.
        Fresh();
        var item = new SceneObject("goods");
        var start = new Vector3(0, 0.5f, 0);
        var target = new Vector3(3, 0.5f, 1);
        // Works out to (1.5, 2.5, 0.5).
        var mid = ((start + target) / 2f) + new Vector3(0, 2, 0);
        item.Transform.LocalPosition = start;
        float highest = float.MinValue;
        Vector3? previous = null;
        float sharpestTurn = 0f;
        Vector3? previousStep = null;
        Tweens.PathLocal(item.Transform, [start, mid, target], 0.25f).SetEase(Ease.InOutQuad).OnUpdate(() =>
        {
            var p = item.Transform.LocalPosition;
            highest = MathF.Max(highest, p.Y);
            // A step that is almost zero has no usable direction, and normalising it could yield
            // NaN, so it is left out of the turn check.
            if (previous is { } q && Vector3.Distance(p, q) > 1e-4f)
            {
                var step = Vector3.Normalize(p - q);
                if (previousStep is { } s)
                {
                    // Rounding can push the dot product of two unit vectors slightly past 1, where
                    // Acos returns NaN; the clamp prevents that.
                    sharpestTurn = MathF.Max(sharpestTurn, MathF.Acos(Math.Clamp(Vector3.Dot(s, step), -1f, 1f)) * MathUtil.Rad2Deg);
                }

                previousStep = step;
            }

            previous = p;
        });
        Steps(15);
        Assert.Equal(target, item.Transform.LocalPosition);
        // The accepted peak runs from 2.0 to 2.8: frames may miss the exact top at 2.5, and the
        // curve may bulge a little above it.
        Assert.InRange(highest, start.Y + 1.5f, mid.Y + 0.3f);
        Assert.True(sharpestTurn < 60f, $"the arc kinks by {sharpestTurn}°");

        // The arc is symmetric, so half way in time (in-out quad: half the length) is its top.
        item.Transform.LocalPosition = start;
        var again = Tweens.PathLocal(item.Transform, [start, mid, target], 0.25f).SetEase(Ease.InOutQuad);
        // Goto applies the position at once, so no frame has to be stepped before reading it.
        again.Goto(0.125f);
        Near(mid, item.Transform.LocalPosition, 1e-3f);
    }

    [Fact]
    public void Relative_path_is_offset_by_the_start_and_world_path_moves_the_world_position()
    {
        Fresh();
        var parent = new SceneObject("spot");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var note = new SceneObject("note", parent);
        note.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The offset is the note's local (1, 0, 0), so the last point (0, 0, 2) becomes (1, 0, 2).
        Tweens.PathLocal(note.Transform, [Vector3.Zero, new Vector3(0, 1, 0), new Vector3(0, 0, 2)], 0.5f).SetRelative();
        var other = new SceneObject("other", parent);
        // The parent stands at x = 10, so reaching world (-1, 0, -1) means a local position of
        // (-11, 0, -1). Points taken as local ones would end at x = 9.
        Tweens.Path(other.Transform, [new Vector3(0, 0, 0), new Vector3(-1, 0, -1)], 0.5f);
        Steps(30);
        Assert.Equal(new Vector3(1, 0, 2), note.Transform.LocalPosition);
        Near(new Vector3(-1, 0, -1), other.Transform.Position);
    }

    [Fact]
    public void A_path_needs_a_point()
    {
        // An empty list is refused, while a single point is a valid curve of length 0 that returns
        // that point even half way along.
        Assert.Throws<ArgumentException>(() => new PathCurve(Array.Empty<Vector3>()));
        var single = new PathCurve([new Vector3(1, 2, 3)]);
        Assert.Equal(new Vector3(1, 2, 3), single.Evaluate(0.5f));
        Assert.Equal(0f, single.Length);
    }
}
