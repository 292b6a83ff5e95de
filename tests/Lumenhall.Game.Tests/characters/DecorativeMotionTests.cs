/*
 * Drives ropes, a side-to-side mover and a belt of scrolling stripes by hand and checks where
 * their parts end up. Each test builds scene objects on a freshly reset engine, adds the
 * component, advances it with its own Step or Scroll call and reads the positions back. Rope lays
 * out the rope the rope tests share, and WorstStretch reduces its sticks to one number. The engine
 * and the log are static state, so the constructor clears both before a test and Dispose resets
 * the engine after it.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.characters;

public sealed class DecorativeMotionTests : IDisposable
{
    public DecorativeMotionTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
    }

    public void Dispose() => Lumenhall.Engine.Engine.Reset();

    /// <summary>
    /// The fields must be set before InitializeRope, which lays the points out from them. By
    /// default the anchors sit 6 apart at height 4, so the middle of the rope is at x = 3.
    /// </summary>
    private static VerletRope Rope(int segments = 20, bool simulate = true, bool swing = false, Vector3? end = null)
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.Position = new Vector3(0f, 4f, 0f);
        b.Transform.Position = end ?? new Vector3(6f, 4f, 0f);
        var go = new SceneObject("rope");
        var rope = go.AddComponent<VerletRope>();
        rope.startPoint = a;
        rope.endPoint = b;
        rope.segments = segments;
        rope.startUpdate = simulate;
        rope.InitializeRope();
        rope.StartForce(swing);
        return rope;
    }

    /// <summary>
    /// Divides the current distance between a stick's two points by its rest length, so 1 is
    /// unstretched and 1.1 is ten percent too long; the largest ratio stands for the rope.
    /// </summary>
    private static float WorstStretch(VerletRope rope) =>
        rope.sticks.Max(s => Vector3.Distance(rope.points[s.PointA].Position, rope.points[s.PointB].Position) / s.Length);

    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 20)]
    [InlineData(true, 3)]
    public void ARopeKeepsItsEndsPinnedItsLengthAndItsNumbersOverTenThousandSteps(bool swing, int segments)
    {
        // With 3 segments there are two pinned ends and a single free point, the smallest rope
        // that can still hang.
        var rope = Rope(segments, swing: swing);
        for (int i = 0; i < 10_000; i++)
        {
            rope.Step(1f / 60f);
            // The end moves after steps 0, 500 and so on up to 9,500, so the rope has 499 steps to
            // settle before the checks.
            if (i % 500 == 0)
            {
                // The anchors move: the ends follow.
                rope.endPoint!.Transform.Position = new Vector3(6f + MathF.Sin(i) * 0.5f, 4f, MathF.Cos(i) * 0.5f);
            }
        }

        Assert.Equal(rope.startPoint!.Transform.Position, rope.points[0].Position);
        Assert.Equal(rope.endPoint!.Transform.Position, rope.points[^1].Position);
        // One sum covers three coordinates: a NaN or infinity in one of them leaves the sum
        // non-finite too.
        Assert.All(rope.points, p => Assert.True(float.IsFinite(p.Position.X + p.Position.Y + p.Position.Z), "a point is not a number"));
        Assert.InRange(WorstStretch(rope), 0f, rope.maxStretch + 0.05f);
        // It hangs: the middle sags below the anchors, not above them.
        Assert.True(rope.points[segments / 2].Position.Y < 4f + 1e-3f);
        Assert.Equal(segments, rope.Line.PositionCount);
    }

    [Fact]
    public void ARopeThatDoesNotSimulateReelsInToItsEndAndStays()
    {
        // The equality below has no tolerance, so within 120 steps (two seconds) the points must
        // land exactly on the end anchor, not just close to it.
        var rope = Rope(simulate: false);
        for (int i = 0; i < 120; i++)
        {
            rope.Step(1f / 60f);
        }

        Assert.All(rope.points, p => Assert.Equal(rope.endPoint!.Transform.Position, p.Position));
    }

    [Fact]
    public void ARopeWhosePointCountChangedWithoutALayoutIsLeftAlone()
    {
        var rope = Rope();
        // ToList takes the positions now; a lazy query would read the points after the step and
        // compare them with themselves.
        var before = rope.points.Select(p => p.Position).ToList();
        rope.segments = 12;
        rope.Step(1f / 60f);
        Assert.Equal(before, rope.points.Select(p => p.Position));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void ARopeOfFewerThanTwoPointsGetsTwoAndSaysSo(int segments)
    {
        var rope = Rope(segments);
        Assert.Equal(2, rope.points.Count);
        Assert.Single(Log.Lines(), l => l.Level == LogLevel.Warn && l.Text.Contains("too few", StringComparison.Ordinal));
        // The two-point rope must also survive a step, not only its layout.
        rope.Step(1f / 60f);
        Assert.DoesNotContain(Log.Lines(), l => l.Text.Contains("_", StringComparison.Ordinal) && l.Level == LogLevel.Info);
    }

    [Fact]
    public void TheSwingingForceStopsGrowing()
    {
        var rope = Rope(swing: true);
        float widest = 0f;
        for (int i = 0; i < 6_000; i++)
        {
            rope.Step(1f / 60f);
            // The first 3,001 steps are left out as run-up. Distance is measured from x = 3,
            // midway between the anchors, so the pinned ends alone already give 3.
            if (i > 3_000)
            {
                widest = Math.Max(widest, rope.points.Max(p => Math.Abs(p.Position.X - 3f)));
            }
        }

        // However long it swings, no point leaves the rope's own reach.
        Assert.InRange(widest, 0f, 6f);
    }

    [Fact]
    public void TheLineFollowsThePoints()
    {
        var rope = Rope(segments: 5);
        rope.Step(1f / 60f);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(rope.points[i].Position, rope.Line.GetPosition(i));
        }

        // Five points leave four gaps, and each gap is drawn by one child box.
        var boxes = rope.Owner.Children.Select(c => c.GetComponent<ShapeRenderer>()).ToList();
        Assert.Equal(4, boxes.Count);
        Assert.All(boxes, b => Assert.True(b!.Visible));
    }

    [Fact]
    public void AutoMoveGoesLeftThenRightAroundWhereItStarted()
    {
        var go = new SceneObject("cart");
        go.Transform.Position = new Vector3(10f, 0f, 5f);
        var move = go.AddComponent<AutoMove>();
        move.moveDistance = 2f;
        move.moveSpeed = 2f;
        GameLoop.Step(1f / 60f);
        var xs = new List<float>();
        for (int i = 0; i < 600; i++)
        {
            move.Step(1f / 60f);
            xs.Add(go.Transform.Position.X);
        }

        // Starting at x = 10 with a distance of 2, the cart must turn at 8 and 12; 600 steps are
        // enough to touch both.
        Assert.InRange(xs.Min(), 7.99f, 8.01f);
        Assert.InRange(xs.Max(), 11.99f, 12.01f);
        Assert.All(xs, x => Assert.InRange(x, 7.99f, 12.01f));
        Assert.Equal(5f, go.Transform.Position.Z);
    }

    [Fact]
    public void ScrollingStripesGlideAndWrapWithinTheirSpan()
    {
        var belt = new SceneObject("belt");
        for (int i = 0; i < 4; i++)
        {
            var s = new SceneObject("stripe" + i);
            s.SetParent(belt, false);
            s.Transform.LocalPosition = new Vector3(i * 0.5f, 0f, 0f);
        }

        var scroll = belt.AddComponent<UVscroll>();
        scroll.scrollSpeedX = 0.25f;
        scroll.scrollSpeedY = 0f;
        GameLoop.Step(1f / 60f);
        scroll.Scroll(1f);
        // Sorted because a stripe that wraps lands in front of the others, so child order no
        // longer matches position.
        var xs = belt.Children.Select(c => c.Transform.LocalPosition.X).OrderBy(x => x).ToList();
        Assert.Equal([0.25f, 0.75f, 1.25f, 1.75f], xs.Select(x => MathF.Round(x, 3)));
        // The argument counts as total time, not as time since the last call: 2 × 0.25 moves the
        // stripes 0.5 from their starting places, and the one at 1.5 reaches 2 and wraps to 0.
        // Adding to the previous call would give 0.25, 0.75, 1.25 and 1.75 again.
        scroll.Scroll(2f);
        xs = belt.Children.Select(c => c.Transform.LocalPosition.X).OrderBy(x => x).ToList();
        Assert.Equal([0f, 0.5f, 1f, 1.5f], xs.Select(x => MathF.Round(x, 3)));
    }
}
