/*
 * Checks when a navigation manager rebuilds the walkable surface of its area, and what it reports
 * afterwards. The tests start from a reset engine, build areas through a helper, send
 * ground-change messages over the shared bus and step the game loop by hand. A message first
 * raises the manager's pending flag; the rebuild follows after a quiet wait and finishes on a
 * worker thread. Tests therefore step game time past the wait and then wait in real time before
 * they compare counts.
 */
using System.Diagnostics;
using System.Numerics;
using Lumenhall.Engine;
using Lumenhall.Game.Tests.core;
using Xunit;

namespace Lumenhall.Game.Tests.campus;

public sealed class NavMeshMgrTests
{
    /// <summary>An area root with a floor and a navigation manager for one agent kind.</summary>
    private static (SceneObject Area, NavMeshMgr Mgr) Area(string name, string agentType = "", Vector2? floorSize = null)
    {
        var area = new SceneObject(name);
        var floor = new SceneObject("floor", area).AddComponent<NavFloor>();
        floor.Size = floorSize ?? new Vector2(20f, 20f);
        var mgr = new SceneObject("nav", area).AddComponent<NavMeshMgr>();
        mgr.agentType = agentType;
        return (area, mgr);
    }

    /// <summary>Steps frames until the rebuilds have been reported (the build itself runs on a
    /// worker thread, so this waits for it in real time, up to a bound).</summary>
    private static void UntilQuiet(params NavMeshMgr[] mgrs)
    {
        // The limit is wall-clock time, because stepping game time does not hurry the worker
        // thread. One frame runs even when nothing is pending. On timeout the loop just ends,
        // leaving the caller's assertions to fail.
        var clock = Stopwatch.StartNew();
        do
        {
            GameLoop.Step(CampusFixture.Frame);
        }
        while ((mgrs.Any(m => m.IsRebuilding || m.isNeedUpdateNav)) && clock.Elapsed < TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void TenRequestsWithinAFifthOfASecondCauseOneRebuildAQuarterSecondAfterTheLast()
    {
        Lumenhall.Engine.Engine.Reset();
        var (_, mgr) = Area("scene1");
        var bus = new BusRecorder(SendType.NavMeshUpdateOk);
        int version = mgr.surface.Version;

        // Requests go out 0.02 s apart, so the tenth follows the first by 9 × 0.02 = 0.18 s. The
        // time is noted before the step, making it the moment of sending.
        float last = 0f;
        for (int i = 0; i < 10; i++)
        {
            Send.SendMsg(SendType.MapItemClear, new object());
            last = Time.Seconds;
            GameLoop.Step(0.02f);
        }

        Assert.True(last <= 0.2f);
        // The one-second bound keeps a rebuild that never starts from hanging the test; the range
        // check below then fails instead.
        while (!mgr.IsRebuilding && Time.Seconds < 1f)
        {
            Assert.True(mgr.isNeedUpdateNav);
            GameLoop.Step(CampusFixture.Frame);
        }

        // The start is only seen at frame boundaries, so it may appear up to one frame after the
        // quarter second; 1e-3 absorbs rounding.
        Assert.InRange(Time.Seconds - last, 0.25f - 1e-3f, 0.25f + CampusFixture.Frame + 1e-3f);
        UntilQuiet(mgr);
        // Two more frames give a second rebuild or a duplicate report the chance to show before
        // the counts are compared with one.
        GameLoop.Step(CampusFixture.Frame);
        GameLoop.Step(CampusFixture.Frame);

        Assert.Equal(1, mgr.RebuildCount);
        Assert.Equal(1, bus.Count(SendType.NavMeshUpdateOk));
        Assert.Equal(version + 1, mgr.surface.Version);
        Assert.NotNull(mgr.surface.Surface);
    }

    /// <summary>
    /// The ore boulder messages appear with both agent kinds: they must move the "Player" surface
    /// and leave the unnamed kind alone.
    /// </summary>
    [Theory]
    [InlineData(SendType.BuildOk, "", true)]
    [InlineData(SendType.LoadSceneOk, "", true)]
    [InlineData(SendType.MapItemClear, "", true)]
    [InlineData(SendType.MineDoorOpen, "", true)]
    [InlineData(SendType.OreBoulderClear, "", false)]
    [InlineData(SendType.OreBoulderChangeModelLv, "", false)]
    [InlineData(SendType.OreBoulderClear, "Player", true)]
    [InlineData(SendType.OreBoulderChangeModelLv, "Player", true)]
    [InlineData(SendType.MapItemClear, "Player", true)]
    [InlineData(SendType.GoldChange, "", false)]
    public void EachChangeOfTheGroundAsksForARebuildOfTheSurfacesItConcerns(SendType message, string agentType, bool rebuilds)
    {
        Lumenhall.Engine.Engine.Reset();
        var (_, mgr) = Area("scene2", agentType);
        var bus = new BusRecorder(SendType.NavMeshUpdateOk);
        Send.SendMsg(message, new object(), 1);
        // Checked before any frame runs, so the flag has to be raised while the message is being
        // sent.
        Assert.Equal(rebuilds, mgr.isNeedUpdateNav);

        // These frames matter most for the rows expecting no rebuild: UntilQuiet would return
        // after a single frame there, too early to prove that nothing starts.
        for (int i = 0; i < 30; i++)
        {
            GameLoop.Step(CampusFixture.Frame);
        }

        UntilQuiet(mgr);
        Assert.Equal(rebuilds ? 1 : 0, mgr.RebuildCount);
        Assert.Equal(rebuilds ? 1 : 0, bus.Count(SendType.NavMeshUpdateOk));
        Assert.Equal(rebuilds, NavMesh.ForKind(agentType).Surface != null);
    }

    [Fact]
    public void AFailedRebuildStillReportsSoNothingWaitsForEver()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        // A floor a million units wide on both axes is what makes the build fail here.
        var (_, mgr) = Area("scene1", floorSize: new Vector2(1e6f, 1e6f));
        var bus = new BusRecorder(SendType.NavMeshUpdateOk);
        Send.SendMsg(SendType.BuildOk, new object());
        for (int i = 0; i < 20; i++)
        {
            GameLoop.Step(CampusFixture.Frame);
        }

        UntilQuiet(mgr);
        // Success and failure send the same message; only LastError and the log tell them apart.
        Assert.Equal(1, bus.Count(SendType.NavMeshUpdateOk));
        Assert.NotNull(mgr.surface.LastError);
        Assert.True(Log.Contains("was not rebuilt", LogLevel.Error));
    }

    [Fact]
    public void LeavingAnAreaDropsItsSurfaceAndItsPendingRebuildAndAHiddenAreaIgnoresRequests()
    {
        Lumenhall.Engine.Engine.Reset();
        var (campus, campusNav) = Area("scene1");
        var (mine, mineNav) = Area("scene2", "Player");
        mine.SetActive(false);
        var bus = new BusRecorder(SendType.NavMeshUpdateOk);

        Send.SendMsg(SendType.LoadSceneOk, 1);
        for (int i = 0; i < 20; i++)
        {
            GameLoop.Step(CampusFixture.Frame);
        }

        UntilQuiet(campusNav);
        Assert.NotNull(campusNav.surface.Surface);
        Assert.Equal(0, mineNav.RebuildCount);

        // A building goes up, and the player leaves for the mine before the rebuild starts.
        Send.SendMsg(SendType.BuildOk, new object());
        // A single frame is shorter than the quarter-second wait, so the campus request is still
        // pending when the area is left.
        GameLoop.Step(CampusFixture.Frame);
        campus.SetActive(false);
        mine.SetActive(true);
        Send.SendMsg(SendType.LoadScene, MySceneType.Cave, mine);
        Assert.Null(campusNav.surface.Surface);
        Assert.False(campusNav.isNeedUpdateNav);

        Send.SendMsg(SendType.OreBoulderClear, new object());
        Send.SendMsg(SendType.BuildOk, new object());
        Assert.False(campusNav.isNeedUpdateNav);
        Assert.True(mineNav.isNeedUpdateNav);
        for (int i = 0; i < 20; i++)
        {
            GameLoop.Step(CampusFixture.Frame);
        }

        UntilQuiet(mineNav);
        // The campus keeps only its first rebuild, since the second was dropped on leaving. The
        // mine's two requests merge into one, which gives two reports in all.
        Assert.Equal(1, campusNav.RebuildCount);
        Assert.Equal(1, mineNav.RebuildCount);
        Assert.Equal(2, bus.Count(SendType.NavMeshUpdateOk));
        Assert.NotNull(mineNav.surface.Surface);
    }
}
