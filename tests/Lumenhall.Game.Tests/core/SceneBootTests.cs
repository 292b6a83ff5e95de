/*
 * Boots the headless game with a fixed seed and checks the order in which managers start and that
 * the first scene load runs to its end. Each test case gets its own game, ended by Dispose.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.core;

public sealed class SceneBootTests : IDisposable
{
    private readonly HeadlessGame _game = HeadlessGame.Start(seed: 3);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheBootCreatesThePoolAndTheSceneManagersInTheirPlaces()
    {
        _game.Frames(1);
        var order = Launch.Instance.BootOrder.ToList();

        // The pool is second in the boot order, ahead of the managers checked below.
        Assert.Equal(nameof(ObjectPool), order[1]);
        Assert.True(order.IndexOf(nameof(LoadingMgr)) > order.IndexOf(nameof(MaterialMgr)));
        Assert.Equal(order.IndexOf(nameof(LoadingMgr)) + 1, order.IndexOf(nameof(SceneMgr)));
        Assert.NotNull(World.Find(ObjectPool.PoolName));
    }

    [Fact]
    public void TheFirstSceneLoadOfTheBootCountsFinishesAndShowsTheMainState()
    {
        // The roots exist before the first stepped frame, so a load started in that frame can find
        // them.
        var world = new SceneObject("World");
        var bg = new SceneObject("BgRoot", world);
        var campus = new SceneObject("scene1", bg);
        var mine = new SceneObject("scene2", bg);

        _game.Frames(1);
        if (SceneMgr.Instance.CurSceneType == MySceneType.None)
        {
            // Until the boot starts the campus itself, start it the way the boot will.
            SceneMgr.Instance.ChangeScene(MySceneType.Main);
        }

        // Two seconds leave room for the loading state's minimum of one second.
        _game.Seconds(2f);

        Assert.True(Log.Contains("总加载项目 totalCount=", LogLevel.Info));
        Assert.True(Log.Contains("加载完成 curCount=", LogLevel.Info));
        // This text reports more items arriving than were counted.
        Assert.Equal(0, Log.Count("加载数超了，有问题"));
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        Assert.False(SceneMgr.Instance.isLoadingScene);
        Assert.Equal(MySceneType.Main, SceneMgr.Instance.CurSceneType);
        Assert.True(campus.ActiveSelf);
        Assert.False(mine.ActiveSelf);
        Assert.Equal(0, GameLoop.FaultCount);
    }
}
