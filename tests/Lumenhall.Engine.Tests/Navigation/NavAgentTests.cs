/*
 * Checks navigation agents on a yard floor, from planning and walking to rebuilding the surface
 * while they are under way. The constructor resets the engine and lays the floor but builds no
 * surface, so each test chooses between BuildNow, which finishes at once, and RequestRebuild,
 * whose result comes in only through Poll. Agents advance only when Frames or WalkUntilArrived
 * steps the game loop. Polling doesn't step it, so what has changed right after a poll was done by
 * the swap itself. Distances are checked against obstacle footprints, which an agent's centre must
 * keep clear of.
 */
using System.Diagnostics;
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Navigation;

/// <summary>Agents and rebuilds in a small scene: a 30 m by 10 m yard.</summary>
public sealed class NavAgentTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// The yard is centred on the origin, so it covers x from -15 to 15 and z from -5 to 5. The log
    /// is emptied because some tests count its messages.
    /// </summary>
    public NavAgentTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ConsoleEnabled = false;
        Log.ClearMemory();
        AddFloor("yard", Vector3.Zero, new Vector2(30, 10));
    }

    /// <summary>
    /// The kind decides which surface a floor belongs to: a floor marked "Player" is left out of
    /// the default one.
    /// </summary>
    private static NavFloor AddFloor(string name, Vector3 at, Vector2 size, string kind = "")
    {
        var floor = new SceneObject(name).AddComponent<NavFloor>();
        floor.Transform.Position = at;
        floor.Size = size;
        floor.AgentKind = kind;
        return floor;
    }

    private static NavObstacle AddBox(string name, Vector3 at, Vector3 size)
    {
        var box = new SceneObject(name).AddComponent<NavObstacle>();
        box.Transform.Position = at;
        box.Size = size;
        return box;
    }

    private static NavAgent AddAgent(Vector3 at, float speed = 3f, float acceleration = 8f, float stopping = 0f)
    {
        var o = new SceneObject("walker");
        // The object is placed before the agent is added, so the agent comes up where it is meant
        // to start and not at the origin.
        o.Transform.Position = at;
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        agent.StoppingDistance = stopping;
        return agent;
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            GameLoop.Step(Frame);
        }
    }

    /// <summary>Steps until the agent has halted within its stopping distance (at most 30 s).</summary>
    private static int WalkUntilArrived(NavAgent agent, Action? eachFrame = null)
    {
        for (int i = 0; i < 1800; i++)
        {
            // The callback runs before the arrival check, so its assertions also cover the frame
            // in which the agent arrives.
            GameLoop.Step(Frame);
            eachFrame?.Invoke();
            // All three are needed: a pending path has no distance worth reading, and an agent may
            // be within range while it is still moving.
            if (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity == Vector3.Zero)
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException($"agent at {agent.Transform.Position} never arrived");
    }

    /// <summary>Polls like the game does, once a frame, until the rebuild is in (generous bound).</summary>
    private static int PollUntilBuilt(NavMesh mesh)
    {
        int done = 0;
        // Measured in real time because no game frames are stepped here; the sleep below leaves
        // the build time to run.
        var clock = Stopwatch.StartNew();
        while (mesh.IsBuilding && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (mesh.Poll())
            {
                // Counts the polls that put in a new surface, so a failed rebuild gives 0 and a
                // superseded one adds nothing.
                done++;
            }

            Thread.Sleep(1);
        }

        Assert.False(mesh.IsBuilding, "rebuild did not finish within 20 s");
        return done;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void AgentWalksToItsDestinationAndHaltsWithinTheStoppingDistance(float stopping)
    {
        NavMesh.Default.BuildNow();
        var agent = AddAgent(new Vector3(-10, 0, -2), stopping: stopping);
        var target = new Vector3(10, 0, 3);

        Assert.True(agent.SetDestination(target));
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // The yard is open, so the path is one straight leg and its length is the direct distance,
        // about 20.62 m for 20 m by 5 m.
        Assert.Equal(Vector3.Distance(agent.Transform.Position, target), agent.RemainingDistance, 2);

        WalkUntilArrived(agent);

        float left = Vector3.Distance(agent.Transform.Position, target);
        // The bound holds on both sides: the agent may neither halt early nor run on past its
        // stopping distance.
        Assert.InRange(left, stopping - 0.01f, stopping + 0.01f);
        Assert.InRange(agent.RemainingDistance, 0f, stopping + 0.01f);
        var rest = agent.Transform.Position;
        Frames(30);
        // Compared exactly, so even a slight creep after arrival would fail.
        Assert.Equal(rest, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void AgentTurnsTowardsWhereItWalks()
    {
        NavMesh.Default.BuildNow();
        var agent = AddAgent(new Vector3(-10, 0, 0));
        // 360° a second is 6° a frame: ten frames turn it to 60°, and ten more end at 90°, facing
        // +x, instead of running on to 120°.
        agent.AngularSpeed = 360f;
        agent.SetDestination(new Vector3(10, 0, 0));
        Frames(10);
        Assert.Equal(60f, agent.Transform.EulerAngles.Y, 1);
        Frames(10);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);

        agent.UpdateRotation = false;
        // The agent now has to walk the opposite way, so a yaw that stays at 90° shows that
        // UpdateRotation is obeyed.
        agent.SetDestination(new Vector3(-12, 0, 0));
        Frames(30);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(8f, 0.25f)]
    public void AccelerationLimitsHowFastTheSpeedRamps(float acceleration, float seconds)
    {
        NavMesh.Default.BuildNow();
        var agent = AddAgent(new Vector3(-14, 0, 0), speed: 4f, acceleration: acceleration);
        agent.SetDestination(new Vector3(14, 0, 0));
        var start = agent.Transform.Position;
        // Rounded, because a quotient that lands just under 15 would be cut to 14 frames.
        int frames = (int)MathF.Round(seconds / Frame);

        Frames(frames);

        // No row reaches the top speed of 4: they end at 1, 2 and 2 m/s.
        float expectedSpeed = MathF.Min(4f, acceleration * seconds);
        Assert.Equal(expectedSpeed, agent.Velocity.Length(), 1);
        float covered = agent.Transform.Position.X - start.X;
        // The expected distance is half the acceleration times the time squared. Adding up frames
        // can exceed it by about one part in the number of frames, roughly 7% for 15, so the upper
        // bound is the wider one.
        Assert.InRange(covered, 0.5f * acceleration * seconds * seconds * 0.9f, 0.5f * acceleration * seconds * seconds * 1.15f);
    }

    [Fact]
    public void MoveSlidesAlongAWallAndNeverLeavesTheSurface()
    {
        NavMesh.Default.BuildNow();
        var player = AddAgent(new Vector3(12, 0, 0));
        var surface = NavMesh.Default.Surface!;
        // 2.5 m/s split about 2.32 along x and 0.93 along z. In the two seconds below, x would
        // reach 16.6, outside the yard, while z can gain nearly 1.9 m.
        var push = Vector3.Normalize(new Vector3(1, 0, 0.4f)) * 2.5f;

        for (int i = 0; i < 120; i++)
        {
            GameLoop.Step(Frame);
            Assert.True(player.Move(push * Frame));
            Assert.True(surface.IsWalkable(player.Transform.Position), $"frame {i}: {player.Transform.Position}");
        }

        var end = player.Transform.Position;
        // The agent's centre stays a margin inside the yard's edge at x = 15.
        Assert.InRange(end.X, 14f, 14.6f);
        Assert.True(end.Z > 1.5f, "kept sliding along the wall");
        Assert.False(player.HasPath);
    }

    /// <summary>
    /// No surface is built here, so Move has nothing to keep the agent on: it refuses and leaves
    /// the position alone. The second refusal adds no second warning.
    /// </summary>
    [Fact]
    public void MoveWithoutASurfaceIsRefusedAndSaidOnce()
    {
        var player = AddAgent(new Vector3(0, 0, 0));
        Assert.False(player.Move(Vector3.UnitX));
        Assert.False(player.Move(Vector3.UnitX));
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.Equal(1, Log.Count("no navigation surface", LogLevel.Warn));
    }

    [Fact]
    public void WarpLandsOnTheNearestWalkablePointAndDropsThePath()
    {
        var crate = AddBox("crate", new Vector3(5, 0, 0), new Vector3(2, 2, 2));
        NavMesh.Default.BuildNow();
        var agent = AddAgent(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));

        // The point lies inside the crate and 1 m up; the agent must land beside the crate at
        // floor height.
        Assert.True(agent.Warp(new Vector3(5.2f, 1f, 0.1f)));

        var p = agent.Transform.Position;
        Assert.True(NavMesh.Default.Surface!.IsWalkable(p));
        Assert.InRange(crate.ToFootprint().DistanceTo(p.X, p.Z), 0.4f, 1.0f);
        Assert.Equal(0f, p.Y);
        Assert.False(agent.HasPath);

        // With nothing walkable near the point, Warp returns false and the agent stays where it
        // was.
        Assert.False(agent.Warp(new Vector3(100, 0, 100)));
        Assert.Equal(p, agent.Transform.Position);
    }

    [Fact]
    public void RebuildSwapsInOnceWhenPolledAfterItFinished()
    {
        var mesh = NavMesh.Default;
        Assert.Null(mesh.Surface);
        Assert.False(mesh.Poll());

        mesh.RequestRebuild();
        Assert.True(mesh.IsBuilding);
        // Read after the request, so the change seen later comes from the swap and not from
        // asking.
        int version = mesh.Version;

        Assert.Equal(1, PollUntilBuilt(mesh));

        Assert.NotNull(mesh.Surface);
        Assert.NotEqual(version, mesh.Version);
        // The result is handed over once; a further poll has nothing to report.
        Assert.False(mesh.Poll());
        Assert.True(mesh.LastBuildMilliseconds > 0);
    }

    [Fact]
    public void ALaterRequestSupersedesOneStillRunning()
    {
        var mesh = NavMesh.Default;
        mesh.RequestRebuild();
        AddBox("late crate", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        mesh.RequestRebuild();

        // Two requests but a single swap: the first build, which knew nothing of the crate, must
        // not come in.
        Assert.Equal(1, PollUntilBuilt(mesh));
        Assert.False(mesh.Surface!.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void TheRebuildReadsTheWorldWhenItIsRequested()
    {
        var mesh = NavMesh.Default;
        mesh.RequestRebuild();
        // Changes after the request wait for the next rebuild, even while this one runs.
        AddBox("after", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        PollUntilBuilt(mesh);
        // The box stands on this point, yet the point is walkable, because the world was read at
        // the request and not when the build ran or was polled.
        Assert.True(mesh.Surface!.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void AgentPlansAgainWhenAnObstacleAppearsOnItsPath()
    {
        NavMesh.Default.BuildNow();
        var agent = AddAgent(new Vector3(-12, 0, 0));
        var target = new Vector3(12, 0, 0);
        agent.SetDestination(target);
        // Two corners, the start and the target, mean a straight line.
        Assert.Equal(2, agent.Corners.Count);
        Frames(30);

        // The cart covers z from -3 to 3 across the line, which leaves 2 m open on either side.
        var block = AddBox("cart", new Vector3(2, 0, 0), new Vector3(1, 1, 6));
        NavMesh.Default.RequestRebuild();
        PollUntilBuilt(NavMesh.Default);

        // No frame has been stepped since the request, so the new path was made when the surface
        // was swapped in.
        Assert.True(agent.HasPath);
        Assert.True(agent.Corners.Count > 2, "the new path turns around the cart");
        var footprint = block.ToFootprint();
        WalkUntilArrived(agent, () =>
            Assert.True(footprint.DistanceTo(agent.Transform.Position.X, agent.Transform.Position.Z) >= 0.4f));
        Assert.Equal(target, agent.Transform.Position);
    }

    [Fact]
    public void AnObstacleAppearingOnTopOfAnAgentPushesItOut()
    {
        NavMesh.Default.BuildNow();
        var agent = AddAgent(new Vector3(0, 0, 0.3f));
        AddBox("dropped", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        NavMesh.Default.BuildNow();
        // The agent stood inside the new box, and a single frame is enough to bring it back onto
        // the surface.
        Frames(1);
        Assert.True(agent.IsOnSurface);
    }

    [Fact]
    public void DisablingAWallOpensTheWayAfterTheRebuild()
    {
        // 12 m long in a yard 10 m wide, so the wall leaves no way round at either end.
        var wall = AddBox("wall", new Vector3(0, 0, 0), new Vector3(0.5f, 2, 12));
        NavMesh.Default.BuildNow();
        var agent = AddAgent(new Vector3(-10, 0, 0));

        Assert.False(agent.SetDestination(new Vector3(10, 0, 0)));
        Assert.True(agent.PathInvalid);
        Assert.False(agent.PathPending);
        // Infinity rather than 0, so a check against the stopping distance can't take an
        // unreachable target for an arrival.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        var stuck = agent.Transform.Position;
        Frames(10);
        Assert.Equal(stuck, agent.Transform.Position);

        wall.Enabled = false;
        NavMesh.Default.RequestRebuild();
        PollUntilBuilt(NavMesh.Default);

        // SetDestination is not called again: the agent keeps the refused destination and plans to
        // it once the way is open.
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        WalkUntilArrived(agent);
        Assert.Equal(10f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void PathIsPendingUntilTheFirstSurfaceArrives()
    {
        var agent = AddAgent(new Vector3(-10, 0, 0));
        // True here means the destination was taken; the path itself waits for a surface.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.True(agent.PathPending);
        Assert.Equal(NavPathStatus.None, agent.PathStatus);
        Frames(5);
        Assert.Equal(-10f, agent.Transform.Position.X);

        NavMesh.Default.RequestRebuild();
        PollUntilBuilt(NavMesh.Default);

        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        WalkUntilArrived(agent);
        Assert.Equal(5f, agent.Transform.Position.X, 2);

        NavMesh.Default.Clear();
        agent.SetDestination(new Vector3(-5, 0, 0));
        // After Clear there is no surface to plan on, so a new destination is pending again.
        Assert.True(agent.PathPending);
    }

    [Fact]
    public void SwitchingTheAgentOffAndOnAroundAJumpForgetsTheOldWalk()
    {
        NavMesh.Default.BuildNow();
        var agent = AddAgent(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        Frames(20);

        agent.Enabled = false;
        // 10 cm from the yard's edge is nearer than an agent's centre may come, so enabling has to
        // move it inwards.
        agent.Transform.Position = new Vector3(0, 0, 4.9f);
        agent.Enabled = true;

        Assert.False(agent.HasPath);
        Assert.True(agent.IsOnSurface, "placed back on the surface");
        var p = agent.Transform.Position;
        Frames(20);
        Assert.Equal(p, agent.Transform.Position);
    }

    [Fact]
    public void MovingTheObjectWhileWalkingContinuesFromTheNewPlace()
    {
        AddBox("crate", new Vector3(0, 0, 2.5f), new Vector3(2, 2, 5));
        NavMesh.Default.BuildNow();
        var agent = AddAgent(new Vector3(-10, 0, -3));
        var target = new Vector3(10, 0, 3);
        agent.SetDestination(target);
        Frames(10);

        // From here the straight line to the target runs through the crate, which fills the yard
        // from z = 0 up to 5. The agent has to plan a way round from its new place.
        agent.Transform.Position = new Vector3(-5, 0, 3);
        var crate = World.Find("crate")!.GetComponent<NavObstacle>()!.ToFootprint();
        WalkUntilArrived(agent, () =>
            Assert.True(crate.DistanceTo(agent.Transform.Position.X, agent.Transform.Position.Z) >= 0.4f));
        Assert.Equal(target, agent.Transform.Position);
    }

    [Fact]
    public void IsStoppedHoldsTheAgentAndKeepsItsPath()
    {
        NavMesh.Default.BuildNow();
        var agent = AddAgent(new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        Frames(20);
        agent.IsStopped = true;
        var p = agent.Transform.Position;
        Frames(20);
        // The position was read right after the stop, so an agent that braked gradually would fail
        // here.
        Assert.Equal(p, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        WalkUntilArrived(agent);
        Assert.Equal(10f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void WithoutUpdatePositionOnlyTheSimulatedPositionMoves()
    {
        NavMesh.Default.BuildNow();
        var agent = AddAgent(new Vector3(-10, 0, 0));
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(0, 0, 0));
        Frames(60);
        Assert.Equal(new Vector3(-10, 0, 0), agent.Transform.Position);
        // 60 frames bring the simulated position roughly 2.4 m along, well past the 1 m asked for,
        // while the object has not moved.
        Assert.True(agent.NextPosition.X > -9f);
    }

    [Fact]
    public void EachAgentKindHasItsOwnSurface()
    {
        AddFloor("mine trigger", new Vector3(0, 0, 8), new Vector2(4, 8), "Player");
        NavMesh.Default.BuildNow();
        NavMesh.ForKind("Player").BuildNow();
        var inTrigger = new Vector3(0, 0, 6);

        // The point is 1 m beyond the yard, on the floor that only the "Player" kind has.
        Assert.False(NavMesh.Default.Surface!.IsWalkable(inTrigger));
        Assert.True(NavMesh.ForKind("Player").Surface!.IsWalkable(inTrigger));

        var student = AddAgent(new Vector3(0, 0, 0));
        var player = AddAgent(new Vector3(0, 0, 0));
        player.AgentKind = "Player";
        Assert.True(player.SetDestination(inTrigger));
        Assert.Equal(inTrigger, player.Destination);
        // 1 m off its surface, the student's target is moved to the nearest place it can stand; 5
        // m off, as in the last line, it is refused.
        Assert.True(student.SetDestination(inTrigger));
        Assert.True(student.Destination.Z < 5f, "the student's destination stops at its own floor");
        Assert.False(student.SetDestination(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void AFailedBuildKeepsTheOldSurfaceAndSaysWhy()
    {
        var mesh = NavMesh.Default;
        mesh.BuildNow();
        var before = mesh.Surface;
        AddFloor("runaway", new Vector3(0, 0, 0), new Vector2(50_000, 50_000));

        // The old surface must survive a failed build, or agents would lose their ground because
        // of one bad floor.
        Assert.False(mesh.BuildNow());
        Assert.Same(before, mesh.Surface);
        Assert.Contains("cells", mesh.LastError);
        Assert.True(Log.Contains("Navigation surface 'default' was not rebuilt", LogLevel.Error));

        mesh.RequestRebuild();
        // A failed background build ends too, but no poll reports a swap.
        Assert.Equal(0, PollUntilBuilt(mesh));
        Assert.Same(before, mesh.Surface);
    }

    [Fact]
    public void ScaledGameTimeScalesTheWalk()
    {
        NavMesh.Default.BuildNow();
        // An acceleration of 0 means full speed from the first frame, which keeps the distance
        // exact.
        var agent = AddAgent(new Vector3(-10, 0, 0), speed: 2f, acceleration: 0f);
        agent.SetDestination(new Vector3(10, 0, 0));
        Time.TimeScale = 0f;
        Frames(30);
        Assert.Equal(-10f, agent.Transform.Position.X);

        Time.TimeScale = 2f;
        Frames(30);
        // Half a second at double time is one game second, so 2 m at 2 m/s.
        Assert.Equal(-8f, agent.Transform.Position.X, 2);
    }
}
