/*
 * Checks how CameraMgr moves its rig: following the player, visiting queued focus points, reacting
 * to scene loads, the opening move, direct jumps and the drill shake. A test builds a
 * CampusFixture, whose constructor puts the rig at ConstMgr.InitPos and sets the static
 * CameraMgr.Target. It then changes state through the component or a Send message, steps frames,
 * and compares the rig's position. Times given to Until are game times and not durations, so a
 * test that has already run frames adds its own start time t0.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.campus;

public sealed class CameraMgrTests
{
    /// <summary>
    /// Both points lie far from the player's start at (-30, 0, -5), about 40 and 70 units away, so
    /// a rig at a focus point cannot pass for one at the player.
    /// </summary>
    private static readonly Vector3 PointA = new(10f, 0.5f, -8f);
    private static readonly Vector3 PointB = new(40f, 0.5f, -12f);

    /// <summary>
    /// Compares by straight-line distance, not axis by axis, and a distance equal to the tolerance
    /// still passes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void TheRigClosesMostOfTheWayToThePlayerEveryFrameAndTheCameraKeepsItsOffset()
    {
        var f = new CampusFixture();
        f.Camera.isFollowPlayer = true;
        var start = f.Rig.Position;
        f.Frames(1);
        // One frame leaves 0.441 of the gap, so about 56 percent is closed. The start position has
        // to be read before the frame, because the expected point is measured from it.
        Near(f.Player.Position + (0.441f * (start - f.Player.Position)), f.Rig.Position, 1e-3f);

        f.Frames(20);
        Near(f.Player.Position, f.Rig.Position, 1e-3f);
        Near(CampusFixture.CameraOffset, f.Camera.Transform.LocalPosition, 1e-5f);

        // A moving player is followed frame by frame.
        f.Player.Position += new Vector3(3f, 0f, 0f);
        f.Frames(1);
        // The 3 unit step leaves 3 * 0.441 = 1.32 units after one frame, and the rig trails on the
        // low X side.
        Assert.InRange(f.Rig.Position.X, f.Player.Position.X - 1.4f, f.Player.Position.X - 1.2f);
    }

    /// <summary>
    /// One case for each condition that holds the rig still. The text only selects the set-up, so a
    /// new case also needs its own branch in the test, or it would run with following on and
    /// nothing to stop it.
    /// </summary>
    public static TheoryData<string> StillCases => new() { "not following", "scene loading", "no player", "visiting" };

    [Theory]
    [MemberData(nameof(StillCases))]
    public void TheRigDoesNotFollowWhenItShouldNot(string why)
    {
        var f = new CampusFixture();
        f.Camera.isFollowPlayer = why != "not following";
        SceneMgr.Instance.isLoadingScene = why == "scene loading";
        if (why == "no player")
        {
            // Target is static and the fixture's constructor sets it, so it can only be cleared
            // after the fixture is built.
            CameraMgr.Target = null;
        }

        if (why == "visiting")
        {
            f.Camera.AddFocusPos(PointA);
        }

        // Sixty frames are one second. A visit reaches its point in half a second and rests there
        // until two seconds, so the visiting case is read during the rest.
        f.Frames(60);
        Near(why == "visiting" ? PointA : ConstMgr.InitPos, f.Rig.Position);
    }

    [Fact]
    public void TwoFocusRequestsAreVisitedInOrderAndTheCameraReturnsOnce()
    {
        var f = new CampusFixture();
        f.Camera.isFollowPlayer = true;
        f.Frames(30);
        Near(f.Player.Position, f.Rig.Position);

        // Timetable from t0: move to A until 0.5 s, rest until 2, move to B until 2.5, rest until
        // 4, return until 4.5. The windows below keep 0.02 s clear of these edges, a little more
        // than one frame.
        float t0 = Time.Seconds;
        Send.SendMsg(SendType.AddFocusPos, PointA);
        f.Until(t0 + 0.2f);
        // The second request arrives while the rig is still on its way to A, so it has to wait in
        // the queue and must not redirect the current move.
        Send.SendMsg(SendType.AddFocusPos, PointB);

        // Nothing comes back to the player between the two visits.
        float closestToPlayer = float.MaxValue;
        var seen = new List<(float Time, Vector3 Rig)>();
        while (Time.Seconds < t0 + 4f - 0.02f)
        {
            f.Frames(1);
            seen.Add((Time.Seconds - t0, f.Rig.Position));
            closestToPlayer = MathF.Min(closestToPlayer, Vector3.Distance(f.Rig.Position, f.Player.Position));
            Assert.False(f.Camera.IsMovingBack);
        }

        Assert.True(closestToPlayer > 5f, "the rig went back to the player between the visits");
        foreach (var (t, rig) in seen)
        {
            if (t >= 0.52f && t <= 1.98f)
            {
                Near(PointA, rig);
            }

            if (t >= 2.52f && t <= 3.98f)
            {
                Near(PointB, rig);
            }
        }

        f.Until(t0 + 4.1f);
        Assert.True(f.Camera.IsMovingBack);
        Assert.Empty(f.Camera.focusList);
        f.Until(t0 + 4.55f);
        Near(f.Player.Position, f.Rig.Position);
        // The focus visits suspend following without clearing the flag for good: it is set again
        // once the rig is back.
        Assert.True(f.Camera.isFollowPlayer);

        // Following again: the rig keeps up with the player.
        f.Player.Position += new Vector3(0f, 0f, 6f);
        f.Frames(20);
        Near(f.Player.Position, f.Rig.Position);
    }

    [Fact]
    public void AFocusOnAnObjectVisitsWhereTheObjectIsAndAMissingObjectIsIgnored()
    {
        var f = new CampusFixture();
        var target = new SceneObject("shelf", f.World);
        target.Transform.Position = PointB;
        Send.SendMsg(SendType.AddFocusGo, target);
        // The cast passes a single argument that is null, so the handler runs and logs its warning
        // instead of queueing an entry.
        Send.SendMsg(SendType.AddFocusGo, (object)null!);
        Assert.Single(f.Camera.focusList);
        Assert.True(Log.Contains("AddFocusGo without an object", LogLevel.Warn));
        // Forty-five frames are 0.75 s, past the half second move, so the rig is resting at the
        // object's position.
        f.Frames(45);
        Near(PointB, f.Rig.Position);
    }

    /// <summary>
    /// Cave places the rig whether or not the opening is done. Main does so only after the opening;
    /// before it, the rig stays where it was, which is PointA because the test has let the first
    /// visit arrive.
    /// </summary>
    public static TheoryData<MySceneType, bool, Vector3> SceneLoads => new()
    {
        { MySceneType.Cave, false, ConstMgr.CaveInitPos },
        { MySceneType.Cave, true, ConstMgr.CaveInitPos },
        { MySceneType.Main, true, ConstMgr.InitPos },
        { MySceneType.Main, false, PointA },
    };

    [Theory]
    [MemberData(nameof(SceneLoads))]
    public void ASceneLoadStopsFollowingDropsTheFocusQueueAndPlacesTheRig(MySceneType scene, bool openingDone, Vector3 expected)
    {
        var f = new CampusFixture();
        CameraMgr.OpeningDone = () => openingDone;
        f.Camera.isFollowPlayer = true;
        f.Camera.AddFocusPos(PointA);
        f.Camera.AddFocusPos(PointB);
        f.Frames(40);

        Send.SendMsg(SendType.LoadScene, scene, f.World);
        Assert.False(f.Camera.isFollowPlayer);
        Assert.Empty(f.Camera.focusList);
        Assert.False(f.Camera.IsVisiting);
        Near(expected, f.Rig.Position);
        // Two more seconds take the clock from 0.67 s to 2.67 s, past the time when a surviving
        // queue would have brought the rig to PointB.
        f.Frames(120);
        Near(expected, f.Rig.Position);
    }

    [Fact]
    public void TheOpeningMoveJumpsToTheFirstGuidePointThenGlidesToTheSecond()
    {
        var f = new CampusFixture();
        Send.SendMsg(SendType.GuideGameEnterBegin);
        Near(CameraMgr.guidePos1, f.Rig.Position);
        // The rig rests at the first point for two seconds and then glides for one, so 1.98 is
        // just before the glide and 2.5 is its middle.
        f.Until(1.98f);
        Near(CameraMgr.guidePos1, f.Rig.Position);
        f.Until(2.5f);
        var halfway = f.Rig.Position;
        Assert.True(Vector3.Distance(halfway, CameraMgr.guidePos1) > 1f && Vector3.Distance(halfway, CameraMgr.guidePos2) > 1f);

        // Sine ease-out: past the middle of the way at half time.
        float travelled = Vector3.Distance(CameraMgr.guidePos1, halfway) / Vector3.Distance(CameraMgr.guidePos1, CameraMgr.guidePos2);
        // Sine ease-out at half time gives sin(45 degrees) = 0.707 of the way, where a linear move
        // would give 0.5 and fall outside the range.
        Assert.InRange(travelled, 0.6f, 0.8f);
        f.Until(3.05f);
        Near(CameraMgr.guidePos2, f.Rig.Position);

        // The dialog turns following on; from then on the rig goes to the player.
        f.Camera.isFollowPlayer = true;
        f.Frames(30);
        Near(f.Player.Position, f.Rig.Position);
    }

    [Fact]
    public void TheJumpsAndTheMoveBackToThePlayer()
    {
        var f = new CampusFixture();
        f.Camera.DirectToPos(PointA);
        Near(PointA, f.Rig.Position);
        Assert.False(f.Camera.isFollowPlayer);

        f.Camera.MoveToPlayer();
        Assert.True(f.Camera.isFollowPlayer);
        // The move back takes half a second, and no frame has run before it, so 0.55 on the game
        // clock is just after its end.
        f.Until(0.55f);
        Near(f.Player.Position, f.Rig.Position);

        f.Camera.DirectToPos(PointB);
        f.Camera.isFollowPlayer = false;
        f.Camera.DirectToPlayer();
        // No frame runs between the call and this check, so the position comes from the jump
        // itself and not from following.
        Near(f.Player.Position, f.Rig.Position);
        Assert.True(f.Camera.isFollowPlayer);

        f.Camera.AddFocusPos(PointA);
        f.Camera.ClearFocus();
        Assert.Empty(f.Camera.focusList);
        Assert.False(f.Camera.IsVisiting);
    }

    [Fact]
    public void DrillingShakesTheCameraByATinyAmountAndLeavingRestoresIt()
    {
        var f = new CampusFixture();
        var original = f.Camera.Transform.LocalPosition;
        Send.SendMsg(SendType.PlayerEnterDrill);
        float a = f.Camera.shakeAmplitude;
        bool moved = false;

        // Within the amplitude on each axis (plus a float step at the camera's distance).
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            var d = f.Camera.Transform.LocalPosition - original;
            // The axes have shares of 0.5, 0.3 and 0.01 of the amplitude. The factor 1.05 allows 5
            // percent more, and 2e-6 is about two float steps at a coordinate near 14.
            Assert.InRange(MathF.Abs(d.X), 0f, (a * 0.5f * 1.05f) + 2e-6f);
            Assert.InRange(MathF.Abs(d.Y), 0f, (a * 0.3f * 1.05f) + 2e-6f);
            Assert.InRange(MathF.Abs(d.Z), 0f, (a * 0.01f * 1.05f) + 2e-6f);
            // The upper bounds would also hold for a camera that stands still, so at least one
            // real displacement has to be seen.
            moved |= d != Vector3.Zero;
        }

        Assert.True(moved);
        Send.SendMsg(SendType.PlayerExitDrill);
        // The comparison is exact, so leaving must put the stored position back and not merely end
        // near it.
        Assert.Equal(original, f.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void TheRigIsTheCamerasParentAndACameraWithoutOneMovesItself()
    {
        var f = new CampusFixture();
        Assert.Same(World.Find("World/CameraRoot")!.Transform, f.Camera.cameraContainer);
        Assert.Equal(ConstMgr.InitPos, f.Camera.startPosition);
        Assert.Equal(CampusFixture.CameraOffset, f.Camera.startCameraPos);
        // The offset is zero because rig and InitPos coincide, which is why the following rig ends
        // on the player's own position.
        Assert.Equal(ConstMgr.InitPos - ConstMgr.InitPos, f.Camera.playerOffset);
        Assert.NotNull(f.Camera.camera);

        // The full name is needed because inside this namespace the plain word Engine means the
        // namespace. The log is cleared as well, so that the warning below can only come from the
        // lone camera.
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        var lone = new SceneObject("Camera").AddComponent<CameraMgr>();
        Assert.Same(lone.Transform, lone.Rig);
        Assert.True(Log.Contains("has no rig above it", LogLevel.Warn));
    }
}
