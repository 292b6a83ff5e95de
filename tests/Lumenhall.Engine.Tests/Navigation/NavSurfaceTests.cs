/*
 * Checks the surface that NavBuilder makes from floor shapes and obstacle footprints, without a
 * scene or agents. Build fills a source and builds it with the shared Settings, and Room does so
 * for a floor of 20 m by 10 m around the origin. The tests then ask the surface for paths,
 * constrained moves, raycasts and nearest points, and hold the answers against IsWalkable and the
 * obstacles' own distances. The surface is made of cells, so borders are checked with a margin of
 * a cell or two. The last tests cover the reuse of a floor layer and the limits of a build.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Navigation;

public sealed class NavSurfaceTests
{
    /// <summary>
    /// How far an agent's centre stays from floor edges and obstacles: the room's edge at x = 10
    /// allows centres up to 9.6.
    /// </summary>
    private const float Radius = 0.4f;
    private static readonly NavBuildSettings Settings = new() { CellSize = 0.25f, AgentRadius = Radius };

    /// <summary>
    /// Takes full sizes and degrees, as they read best in the tests; the shape itself wants half
    /// sizes and radians.
    /// </summary>
    private static NavFloorShape Floor(float x, float z, float sizeX, float sizeZ, float yawDegrees = 0f, float y = 0f) =>
        new(new Vector2(x, z), new Vector2(sizeX, sizeZ) * 0.5f, yawDegrees * MathUtil.Deg2Rad, y);

    private static NavObstacleFootprint Box(float x, float z, float sizeX, float sizeZ, float yawDegrees = 0f) =>
        NavObstacleFootprint.Box(new Vector2(x, z), new Vector2(sizeX, sizeZ) * 0.5f, yawDegrees * MathUtil.Deg2Rad);

    private static NavSurface Build(IEnumerable<NavFloorShape> floors, params NavObstacleFootprint[] obstacles)
    {
        var source = new NavSurfaceSource();
        source.Floors.AddRange(floors);
        source.Obstacles.AddRange(obstacles);
        return NavBuilder.Build(source, Settings);
    }

    /// <summary>
    /// Covers x from -10 to 10 and z from -5 to 5.
    /// </summary>
    private static NavSurface Room(params NavObstacleFootprint[] obstacles) => Build([Floor(0, 0, 20, 10)], obstacles);

    /// <summary>Walks the polyline in 2 cm steps.</summary>
    private static IEnumerable<Vector3> Samples(IReadOnlyList<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            // At least one step, so a leg shorter than 2 cm still yields both its ends and k / n
            // never divides by zero.
            int n = Math.Max(1, (int)(NavSurface.Flat(b - a) / 0.02f));
            for (int k = 0; k <= n; k++)
            {
                yield return Vector3.Lerp(a, b, k / (float)n);
            }
        }
    }

    /// <summary>
    /// Each one blocks the straight line between the test's two points but leaves a way past. The
    /// first wall ends 1.5 m from the room's edge, of which 0.7 m is left for an agent's centre.
    /// </summary>
    public static TheoryData<string, NavObstacleFootprint> Blockers => new()
    {
        { "wall across the middle", Box(0, 0, 1, 7) },
        { "turned wall", Box(0, 0, 1, 6, 30) },
        { "pillar", NavObstacleFootprint.Cylinder(new Vector2(0, 0), 2.5f) },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void PathGoesAroundAnObstacleInAFewStraightLegs(string name, NavObstacleFootprint obstacle)
    {
        var surface = Room(obstacle);
        var corners = new List<Vector3>();
        var from = new Vector3(-7, 0, 0);
        var to = new Vector3(7, 0, 0.5f);

        Assert.Equal(NavPathStatus.Complete, surface.FindPath(from, to, corners));

        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        // At least one corner between the ends shows a detour; more than six would mean the path
        // still follows the cells in small steps.
        Assert.InRange(corners.Count, 3, 6);
        foreach (var p in Samples(corners))
        {
            Assert.True(surface.IsWalkable(p), $"{name}: ({p.X}, {p.Z}) is off the surface");
            Assert.True(obstacle.DistanceTo(p.X, p.Z) >= Radius - 1e-3f, $"{name}: ({p.X}, {p.Z}) touches the obstacle");
        }

        // Straightened: not much longer than the taut string around the obstacle.
        float detour = NavSurface.PathLength(corners);
        // The bound is 18.9 m. Passing the first wall at 0.4 m from its corners takes about 16 m,
        // so a needlessly wide detour fails.
        Assert.True(detour < 14.0f * 1.35f, $"{name}: path of {detour} m");
    }

    [Fact]
    public void OpenGroundGivesTheStraightLine()
    {
        var surface = Room();
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(new Vector3(-8, 0, -3), new Vector3(8, 0, 3), corners));
        Assert.Equal(2, corners.Count);
    }

    /// <summary>
    /// Three reasons for failure: closed off, too far from a floor, and no usable position at all.
    /// </summary>
    public static TheoryData<string, Vector3> Unreachable => new()
    {
        { "inside a walled pen", new Vector3(5, 0, 0) },
        { "far off every floor", new Vector3(40, 0, 0) },
        { "not a number", new Vector3(float.NaN, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void UnreachableTargetsGiveAnInvalidPath(string name, Vector3 target)
    {
        // A pen of four walls around (5, 0): walkable inside, closed all round.
        var surface = Room(Box(5, 2, 4, 0.3f), Box(5, -2, 4, 0.3f), Box(3, 0, 0.3f, 4.3f), Box(7, 0, 0.3f, 4.3f));
        // The pen's inside has to be walkable, or the path would fail because the target is
        // blocked and not because it is cut off.
        Assert.True(surface.IsWalkable(new Vector3(5, 0, 0)));
        Assert.True(surface.RegionCount >= 2);

        // Starts with an entry to show that a failed search empties the caller's list.
        var corners = new List<Vector3> { Vector3.One };
        Assert.Equal(NavPathStatus.Invalid, surface.FindPath(new Vector3(-7, 0, 0), target, corners));
        Assert.True(corners.Count == 0, name);
    }

    [Fact]
    public void TargetInsideAnObstacleEndsAtItsBorder()
    {
        var crate = Box(0, 0, 2, 2);
        var surface = Room(crate);
        var corners = new List<Vector3>();

        // The target is 0.7 m inside the crate's west face, which is nearer than the other three,
        // so the path must end west of it.
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(new Vector3(-7, 0, 0.3f), new Vector3(-0.3f, 0, 0.1f), corners));

        var end = corners[^1];
        Assert.True(surface.IsWalkable(end));
        // Up to two cells of 0.25 m beyond the radius are allowed, because the end falls on the
        // grid's idea of the border.
        Assert.InRange(crate.DistanceTo(end.X, end.Z), Radius, Radius + (0.25f * 2f));
        Assert.True(end.X < -1f, "ends on the side nearest to the target");
    }

    [Fact]
    public void StartInsideAnObstacleIsMovedOut()
    {
        var crate = Box(0, 0, 2, 2);
        var surface = Room(crate);
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, surface.FindPath(new Vector3(0.9f, 0, 0), new Vector3(7, 0, 0), corners));
        // The path begins at the point the start was moved to, not at the blocked point that was
        // asked for.
        Assert.True(crate.DistanceTo(corners[0].X, corners[0].Z) >= Radius);
    }

    /// <summary>
    /// 0.35 m from the edge is within the radius of 0.4 and so blocked. The next row is 0.7 because
    /// a cell of 0.25 m blurs the border up to about 0.65.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.35f, false)]
    [InlineData(0.7f, true)]
    [InlineData(3f, true)]
    public void FloorEdgesAreErodedByTheAgentRadius(float inside, bool walkable)
    {
        var surface = Build([Floor(0, 0, 10, 10)]);
        Assert.Equal(walkable, surface.IsWalkable(new Vector3(5 - inside, 0, 0)));
        Assert.Equal(walkable, surface.IsWalkable(new Vector3(0, 0, -5 + inside)));
    }

    [Fact]
    public void TouchingFloorsJoinWithoutASeam()
    {
        // Two halves of a corridor and a turned plank bridging to a third floor.
        var surface = Build([Floor(-2.5f, 0, 5, 3), Floor(2.5f, 0, 5, 3), Floor(5.5f, 0, 8, 2, 90), Floor(8, 3.5f, 4, 3)]);

        // This point lies on the edge the two halves share. Eroding each floor by itself would
        // leave a gap of 0.8 m here, so the floors must be joined first.
        Assert.True(surface.IsWalkable(new Vector3(0, 0, 0)));
        // The turned plank covers x from 4.5 to 6.5 and overlaps both neighbours, so everything is
        // one region.
        Assert.Equal(1, surface.RegionCount);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(new Vector3(-4, 0, 0), new Vector3(9, 0, 3.5f), corners));
        Assert.All(Samples(corners), p => Assert.True(surface.IsWalkable(p)));
    }

    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(-0.5f, 0.5f, true)]
    [InlineData(3f, 5f, false)]
    [InlineData(-2f, -0.5f, false)]
    public void OnlyObstaclesAtWalkingHeightBlock(float minY, float maxY, bool blocks)
    {
        // The beam spans the whole width of the room, and only its height range decides whether it
        // blocks. The floor is at 0: a range that reaches from there into the agent's height
        // blocks, one well overhead or wholly below doesn't.
        var beam = NavObstacleFootprint.Box(new Vector2(0, 0), new Vector2(0.5f, 5f), 0f, minY, maxY);
        var surface = Room(beam);
        Assert.Equal(!blocks, surface.IsWalkable(new Vector3(0, 0, 0)));
    }

    [Fact]
    public void PathsTakeTheFloorHeight()
    {
        var surface = Build([Floor(0, 0, 10, 4, 0, 0.05f)]);
        var corners = new List<Vector3>();
        // The heights 1 and -1 are not on the floor; each corner must take the floor's 0.05
        // instead.
        surface.FindPath(new Vector3(-3, 1, 0), new Vector3(3, -1, 0), corners);
        Assert.All(corners, c => Assert.Equal(0.05f, c.Y, 4));
    }

    /// <summary>
    /// Each push runs into an edge or the crate part of the way, so the rest of it has to be turned
    /// into a slide.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Moves => new()
    {
        { "slanted into the east wall", new Vector3(8, 0, 0), new Vector3(20, 0, 1) },
        { "slanted into the north wall", new Vector3(0, 0, 3.5f), new Vector3(1, 0, 6) },
        { "along the crate's face", new Vector3(-3, 0, 0.3f), new Vector3(3, 0, 1.5f) },
        { "into the crate's corner", new Vector3(-2, 0, -2), new Vector3(2.5f, 0, 2.5f) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MoveSlidesAlongEdgesAndNeverLeavesTheSurface(string name, Vector3 start, Vector3 delta)
    {
        var crate = Box(0, 0, 2, 2);
        var surface = Room(crate);
        var pos = start;
        float progressAlong = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The push is spread over 60 small moves, each starting where the last one ended, as
            // it would be over a second of frames.
            var next = surface.MoveConstrained(pos, delta / 60f);
            Assert.True(surface.IsWalkable(next), $"{name}: left the surface at step {i}");
            Assert.True(crate.DistanceTo(next.X, next.Z) >= Radius, $"{name}: in the crate at step {i}");
            // Adds up only the part of each step that points along the push, so sliding sideways
            // counts for little.
            progressAlong += Vector3.Dot(next - pos, Vector3.Normalize(delta));
            pos = next;
        }

        // It got somewhere in the asked direction, sliding rather than sticking at the first touch.
        Assert.True(progressAlong > 0.5f, $"{name}: moved {progressAlong} m along the push");
    }

    [Fact]
    public void MoveIntoAWallStopsAtTheEdgeAndKeepsTheSideways()
    {
        var surface = Room();
        var end = surface.MoveConstrained(new Vector3(8, 0, 0), new Vector3(5, 0, 1));

        // x stops short of 9.6, the room's edge less the radius, by a cell or so, while the full 1
        // m along z is kept in the same call.
        Assert.InRange(end.X, 9.5f - 0.25f, 9.6f - 0.01f);
        Assert.Equal(1f, end.Z, 3);
    }

    [Fact]
    public void ManyRandomMovesStayOnTheSurface()
    {
        var surface = Room(Box(0, 0, 2, 2), NavObstacleFootprint.Cylinder(new Vector2(-5, 2), 1f), Box(5, -1, 3, 0.5f, 45));
        // A fixed seed repeats the same walk in each run, so a failing step can be found again.
        var rng = new Random(7);
        var pos = new Vector3(-8, 0, -3);
        for (int i = 0; i < 5000; i++)
        {
            // Up to 0.75 m along each axis, three cells at once, so a move can cross a thin border
            // and not just touch it.
            var d = new Vector3((float)(rng.NextDouble() - 0.5), 0, (float)(rng.NextDouble() - 0.5)) * 1.5f;
            pos = surface.MoveConstrained(pos, d);
            Assert.True(surface.IsWalkable(pos), $"step {i}: ({pos.X}, {pos.Z})");
        }
    }

    [Fact]
    public void MoveFromOffTheSurfaceStepsOntoItFirst()
    {
        var surface = Room(Box(0, 0, 2, 2));
        // Even a move of zero brings a blocked position onto the surface.
        var end = surface.MoveConstrained(new Vector3(0, 0, 0), Vector3.Zero);
        Assert.True(surface.IsWalkable(end));

        var nowhere = new Vector3(50, 0, 50);
        // Too far from any floor to step onto it, the position comes back unchanged, without the
        // asked move.
        Assert.Equal(nowhere, surface.MoveConstrained(nowhere, Vector3.UnitX));
    }

    [Fact]
    public void RaycastReportsWhereTheLineLeavesTheSurface()
    {
        var surface = Room(Box(0, 0, 2, 2));

        // False means the line stays on the surface all the way: z = 3.5 passes between the crate
        // and the room's edge.
        Assert.False(surface.Raycast(new Vector3(-7, 0, 3.5f), new Vector3(7, 0, 3.5f), out _));
        Assert.True(surface.Raycast(new Vector3(-7, 0, 0), new Vector3(7, 0, 0), out var hit));
        Assert.True(surface.IsWalkable(hit));
        // The hit is the last walkable place before the crate, whose face at -1 is widened by the
        // radius to -1.4.
        Assert.InRange(hit.X, -1f - Radius - 0.5f, -1f - Radius);
        Assert.Equal(0f, hit.Z, 3);
    }

    [Theory]
    [InlineData(0.2f, 0.1f, 3f, true)]
    [InlineData(-0.9f, 0.5f, 3f, true)]
    [InlineData(15f, 0f, 3f, false)]
    [InlineData(15f, 0f, 6f, true)]
    [InlineData(0.2f, 0.1f, 0.5f, false)]
    public void SamplePositionFindsTheNearestWalkablePoint(float x, float z, float maxDistance, bool found)
    {
        var crate = Box(0, 0, 2, 2);
        var surface = Room(crate);
        var p = new Vector3(x, 0.3f, z);

        // From x = 15 the nearest walkable place is near 9.6, about 5.4 m away, so 3 m finds
        // nothing and 6 m does. The last row stands deep in the crate, over a metre from its way
        // out, with only 0.5 m allowed.
        Assert.Equal(found, surface.SamplePosition(p, maxDistance, out var nearest));
        if (found)
        {
            Assert.True(surface.IsWalkable(nearest));
            // Measured flat, so the 0.3 m that the point lies above the floor doesn't count
            // against the distance.
            Assert.True(NavSurface.Flat(nearest - p) <= maxDistance);
            Assert.Equal(0f, nearest.Y);
            // Nothing walkable is clearly nearer: the ring one cell inside is blocked.
            var towards = Vector3.Normalize(new Vector3(p.X - nearest.X, 0, p.Z - nearest.Z));
            // 0.3 m is a little more than one cell, so a step towards the point must already leave
            // the surface.
            Assert.False(surface.IsWalkable(nearest + (towards * 0.3f)));
        }
    }

    [Fact]
    public void RebuildOnTheSameFloorsMatchesABuildFromScratch()
    {
        var floors = new[] { Floor(0, 0, 20, 10), Floor(12, 3, 6, 6, 20) };
        var first = new NavSurfaceSource();
        first.Floors.AddRange(floors);
        first.Obstacles.Add(Box(0, 0, 2, 2));
        // The layer handed out depends on the floors and settings only, and can be given to a
        // later build.
        NavBuilder.Build(first, Settings, null, out var layer);

        var second = new NavSurfaceSource();
        second.Floors.AddRange(floors);
        second.Obstacles.Add(Box(4, 1, 1, 3, 15));
        var reused = NavBuilder.Build(second, Settings, layer, out var layerAfter);
        var fresh = NavBuilder.Build(second, Settings);

        // Getting the same object back shows that the layer was reused and not built again.
        Assert.Same(layer, layerAfter);
        // The same count as a build without the layer shows that reuse leaves no trace of the
        // first obstacle and misses nothing of the second.
        Assert.Equal(fresh.WalkableCellCount, reused.WalkableCellCount);
        Assert.True(reused.IsWalkable(new Vector3(0, 0, 0)), "the old obstacle is gone");
        Assert.False(reused.IsWalkable(new Vector3(4, 0, 1)));

        // Other floors or other settings do not reuse the layer.
        var moved = new NavSurfaceSource();
        moved.Floors.Add(Floor(0, 0, 8, 8));
        NavBuilder.Build(moved, Settings, layer, out var layerMoved);
        Assert.NotSame(layer, layerMoved);
        // The radius is part of what the layer was made for, so changing it alone rules out reuse,
        // even with equal floors.
        NavBuilder.Build(second, Settings with { AgentRadius = 0.3f }, layer, out var layerWider);
        Assert.NotSame(layer, layerWider);
    }

    [Fact]
    public void NoFloorsGiveAnEmptySurface()
    {
        // No floors is a valid input: the build succeeds and the queries answer that nothing was
        // found instead of throwing.
        var surface = Build([]);
        Assert.Equal(0, surface.WalkableCellCount);
        Assert.Equal(NavPathStatus.Invalid, surface.FindPath(Vector3.Zero, Vector3.One, new List<Vector3>()));
        Assert.False(surface.SamplePosition(Vector3.Zero, 10f, out _));
    }

    [Fact]
    public void AFloorTooLargeIsRefusedWithItsSize()
    {
        // At 0.25 m a cell this floor would need 16 billion cells, so the build throws and names
        // the size in metres.
        var e = Assert.Throws<InvalidOperationException>(() => Build([Floor(0, 0, 100_000, 10_000)]));
        Assert.Contains("100000 m by 10000 m", e.Message);
    }
}
