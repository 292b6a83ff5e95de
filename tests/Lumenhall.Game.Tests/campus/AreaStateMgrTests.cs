/*
 * Checks how AreaStateMgr opens the two campus areas when their tasks are completed. A
 * TaskComplete message marks and saves the area as open, sends the camera to look at it and
 * removes its mask a moment later. The tests set up a CampusFixture first and call Init
 * afterwards, since Init looks for the masks in the world and drops those of areas saved as open.
 * Handing one fixture's store to another stands for a restart.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.campus;

public sealed class AreaStateMgrTests
{
    /// <summary>
    /// A row holds the area's index, the task that opens it, the path of its mask and the point the
    /// camera must look at.
    /// </summary>
    public static TheoryData<int, int, string, Vector3> Areas => new()
    {
        { 0, 32, "World/MaskRoot/food", new Vector3(61.1f, 0.5f, -9.6f) },
        { 1, 95, "World/MaskRoot/shoe", new Vector3(81.53f, 0.5f, -11.06f) },
    };

    /// <summary>
    /// Compares by distance with a margin of 0.01, since positions reached by camera movement are
    /// not exact.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 0.01f, $"expected {expected}, was {actual}");

    [Theory]
    [MemberData(nameof(Areas))]
    public void CompletingTheOpeningTaskShowsTheAreaThenRemovesItsMaskAndSavesItAtOnce(int index, int taskId, string maskPath, Vector3 focus)
    {
        var f = new CampusFixture();
        AreaStateMgr.Instance.Init();
        f.Camera.isFollowPlayer = true;
        f.Frames(30);
        var mask = World.Find(maskPath)!;
        // There are two areas, so 1 - index is the other one, which must stay closed throughout.
        string other = AreaStateMgr.AreaPathList[1 - index];

        Send.SendMsg(SendType.TaskComplete, taskId);
        // Checked before any frame runs: the area counts as open from the message on, not from the
        // removal of its mask.
        Assert.True(AreaStateMgr.IsOpen(index));
        Assert.False(AreaStateMgr.IsOpen(1 - index));
        float t0 = Time.Seconds;

        f.Until(t0 + 0.52f);
        Near(focus, f.Rig.Position);
        // The checks at 1.45 s and 1.55 s bracket the removal, which falls about 1.5 s after the
        // message, while the camera is still on the area.
        f.Until(t0 + 1.45f);
        Assert.True(mask.ActiveSelf);
        f.Until(t0 + 1.55f);
        Assert.True(mask.IsDestroyed);
        Assert.Null(World.Find(maskPath));
        Assert.NotNull(World.Find(other));

        // The visit lasts 2 s in all, then the camera goes back to the player.
        f.Until(t0 + 1.98f);
        Near(focus, f.Rig.Position);
        // Leaves about half a second after the 2 s visit for the camera to travel back.
        f.Until(t0 + 2.55f);
        Near(f.Player.Position, f.Rig.Position);
    }

    [Theory]
    [InlineData(0, 32, "World/MaskRoot/food")]
    [InlineData(1, 95, "World/MaskRoot/shoe")]
    public void ARestartAfterOpeningAnAreaStartsWithItsMaskGone(int index, int taskId, string maskPath)
    {
        var first = new CampusFixture();
        AreaStateMgr.Instance.Init();
        Send.SendMsg(SendType.TaskComplete, taskId);
        // Only three frames pass, so the restart has to rely on what was saved on opening and not
        // on the visit having ended.
        first.Frames(3);

        var again = new CampusFixture(first.Store);
        AreaStateMgr.Instance.Init();
        Assert.Null(World.Find(maskPath));
        Assert.NotNull(World.Find(AreaStateMgr.AreaPathList[1 - index]));
        Assert.Null(AreaStateMgr.Instance.maskGoList[index]);

        // Nothing is visited at start.
        again.Frames(60);
        Assert.Empty(again.Camera.focusList);
        Near(ConstMgr.InitPos, again.Rig.Position);
    }

    [Fact]
    public void AWorldBuiltAfterTheStartLosesTheMasksOfOpenAreasAtTheFirstSceneLoad()
    {
        var store = new MemoryPreferenceStore();
        // Marks the shoe area as open in the save before the manager starts.
        store.SetInt(AreaStateMgr.SaveKey(1), 1);
        var f = new CampusFixture(store, buildWorld: false);
        AreaStateMgr.Instance.Init();
        // With no world yet, Init finds no masks at all, and that must not be reported as an
        // error.
        Assert.False(Log.Contains("AreaStateMgr", LogLevel.Error));

        f.BuildWorld();
        // The message carries the new world, and this is the moment the masks of open areas are
        // removed.
        Send.SendMsg(SendType.LoadScene, MySceneType.Main, f.World);
        Assert.NotNull(World.Find("World/MaskRoot/food"));
        Assert.Null(World.Find("World/MaskRoot/shoe"));

        // The food court opens later as usual.
        Send.SendMsg(SendType.TaskComplete, 32);
        f.Frames(100);
        Assert.Null(World.Find("World/MaskRoot/food"));
    }

    [Fact]
    public void OtherTasksOpenNothingAndAMissingMaskIsReported()
    {
        var f = new CampusFixture();
        // Destroyed before Init, so that the manager finds the mask missing when it looks for it.
        World.Find("World/MaskRoot/shoe")!.Destroy(true);
        AreaStateMgr.Instance.Init();
        Assert.True(Log.Contains("the mask World/MaskRoot/shoe is not in the world", LogLevel.Error));

        // 31 and 33 are the neighbours of 32, the task that opens the food court, so only an exact
        // match may open it.
        Send.SendMsg(SendType.TaskComplete, 31);
        Send.SendMsg(SendType.TaskComplete, 33);
        f.Frames(120);
        Assert.Empty(f.Camera.focusList);
        Assert.NotNull(World.Find("World/MaskRoot/food"));
        Assert.False(AreaStateMgr.IsOpen(0));

        // Opening the area without a mask still shows it and saves it.
        Send.SendMsg(SendType.TaskComplete, 95);
        Assert.True(AreaStateMgr.IsOpen(1));
        Assert.Single(f.Camera.focusList);
        // Runs past the time at which the mask would be removed; no fault means that this step
        // copes with a missing mask.
        f.Frames(120);
        Assert.Equal(0, GameLoop.FaultCount);
    }
}
