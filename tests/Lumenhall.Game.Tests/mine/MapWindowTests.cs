/*
 * Tests when the world map becomes available and how its windows respond to clicks, without
 * booting the full game. The constructor starts the engine, loads the tables and installs scripted
 * ads; Boot then writes the completed tasks and initialises the managers a test needs. Dispose
 * resets the engine, since the managers and the ad provider are shared statics.
 */
using Lumenhall.Engine;
using Lumenhall.Game.Tests.meta;
using Xunit;
using static Lumenhall.Game.Tests.ui.WindowFixtures;

namespace Lumenhall.Game.Tests.mine;

/// <summary>The world map's button rule and its windows, on the game's own tables and templates.</summary>
public sealed class MapWindowTests : IDisposable
{
    private readonly ScriptedAds _ads = new();
    private int _announced;

    public MapWindowTests()
    {
        Start();
        RefDataMgr.Instance.InitBasic();
        AdManager.Provider = _ads;
    }

    public void Dispose() => Lumenhall.Engine.Engine.Reset();

    /// <summary>
    /// The flags must be saved before TaskMgr.Init for the tasks to start out complete. The counter
    /// subscribes last, so it counts only what is sent after start-up.
    /// </summary>
    private void Boot(params int[] done)
    {
        foreach (int id in done)
        {
            LocalSave.SetBool(TaskInfo.CompleteKeyPrefix + id, true);
        }

        CurrencyMgr.Instance.Init();
        TaskMgr.Instance.Init();
        WorldMapMgr.Instance.Init();
        Send.On(this, SendType.MapBtnOpen, () => _announced++);
    }

    [Fact]
    public void The_map_button_shows_once_the_food_court_is_open_and_is_announced_once()
    {
        Boot(Enumerable.Range(1, 31).ToArray());
        Assert.False(HudHooks.Instance.MapOpen!());

        LocalSave.SetBool(TaskInfo.CompleteKeyPrefix + WorldMapMgr.OpenMapTaskId, true);
        // The task info is refreshed before the message goes out, so that listeners find the task
        // complete. The message is sent twice to show that the repeat is not announced.
        TaskMgr.Instance.GetTaskInfo(WorldMapMgr.OpenMapTaskId)!.Refresh();
        Send.SendMsg(SendType.TaskComplete, WorldMapMgr.OpenMapTaskId);
        Send.SendMsg(SendType.TaskComplete, WorldMapMgr.OpenMapTaskId);

        Assert.True(HudHooks.Instance.MapOpen!());
        Assert.Equal(1, _announced);
    }

    [Fact]
    public void The_front_hall_opens_its_pop_up_whose_collect_pays_only_behind_a_sponsor_break()
    {
        Boot(Enumerable.Range(1, 40).ToArray());
        WindowMgr.Instance.OpenWindow<MapWindow>();
        Run(0.4f);
        MapWindow.Instance!.GasButton!.Click();
        Run(0.4f);
        Assert.Equal(MapAreaType.Gas, SceneMgr.Instance.curMapAreatype);
        var popup = MapPopUpWindow.Instance!;
        Assert.True(popup.hasOpen);
        Assert.Equal("0", popup.MoneyText);
        Assert.True(popup.Owner.Find("Root/icon/A-1")!.ActiveSelf);
        Assert.False(popup.Owner.Find("Root/icon/A-4")!.ActiveSelf);

        // Nothing waiting: no break is asked for.
        popup.CollectButton!.Click();
        // This also makes the later Assert.Single meaningful: the one break recorded there comes
        // from the teleport button.
        Assert.Empty(_ads.Names);

        popup.Owner.Find("Root/shade/Image/teleprt-icon")!.GetComponent<UIButton>()!.Click();
        Assert.Equal(nameof(AdType.MapTeleport), Assert.Single(_ads.Names));
        // Invoking the stored callback ends the break, after which both windows must close.
        _ads.Done!();
        Run(0.4f);
        Assert.False(WindowMgr.Instance.IsOpen(nameof(MapPopUpWindow)));
        Assert.False(WindowMgr.Instance.IsOpen(nameof(MapWindow)));
    }
}
