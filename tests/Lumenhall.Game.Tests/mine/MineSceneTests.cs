using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.mine;

/// <summary>Entering, drilling and leaving a mine in the booted game.</summary>
public sealed class MineSceneTests
{
    [Fact]
    public void EnteringSpawnsEveryBoulderOfTheLevelAndTheBoxAndShowsTheDepth()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var mine = f.Mine;
        Assert.Equal(MySceneType.Cave, SceneMgr.Instance.CurSceneType);
        Assert.NotEmpty(mine.itemInfoList);
        Assert.Equal(mine.itemInfoList.Count, mine.itemList.Count);
        Assert.NotNull(mine.curMineBox);
        Assert.NotNull(mine.curMineBgGo);
        Assert.Equal(0f, mine.GetDigProgress());
        var text = SceneMgr.Instance.CurSceneRoot!.Find(MineMgr.DepthTextPath)!.GetComponentInChildren<UIText>(true)!;
        Assert.Equal("DEPTH 100 M", text.Text);
        Assert.False(Log.Contains("ERROR"));
    }
}

/// <summary>Drilling boulders down through their shells.</summary>
public sealed class DrillTests
{
    private static OreBoulder FirstOf(MineFixture f, OreBoulderType type) => f.Mine.itemList.First(b => b.BoulderType == type);

    [Fact]
    public void AnIronBoulderDrilledFromFullLosesItsFourShellsDroppingOnePieceAtEach()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var iron = FirstOf(f, OreBoulderType.Iron);
        f.FaceBoulder(iron);
        var shells = new List<int>();
        Send.RegisterMsg(SendType.OreBoulderChangeModelLv, objs =>
        {
            if (ReferenceEquals(objs[0], iron))
            {
                shells.Add((int)objs[1]);
            }
        });

        // 6 hit points at 1 a second.
        f.Game.Seconds(8f);

        Assert.Equal([2, 1, 0], shells);
        Assert.True(iron.IsClear);
        Assert.DoesNotContain(iron, f.Mine.itemList);
        Assert.Equal(4, f.Mine.dropList.Count(p => p.curType == OreRoughType.Iron));
        Assert.True(LocalSave.GetBool(iron.curInfo!.GetKey(), false));
        Assert.Equal(1, f.Count(SendType.PlayerEnterDrill));
        Assert.Contains(GoodsType.OreIron, f.Mine.outputList);
        Assert.Contains(GoodsType.OreIron, f.Mine.GetMineOutput(1));
    }

    [Fact]
    public void ReenteringRestoresHitPointsAndShellsAndDestroyedBouldersStayGone()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var iron = FirstOf(f, OreBoulderType.Iron);
        int id = iron.curId;
        int total = f.Mine.itemInfoList.Count;
        iron.ContinueDamage(3.5f);
        var other = f.Mine.itemList.First(b => b != iron);
        int goneId = other.curId;
        other.ContinueDamage(100f);
        f.Leave();
        Assert.Equal(1, f.Mine.curMineLevelIndex);

        f.Enter(1);
        var again = f.Mine.itemList.Single(b => b.curId == id);
        Assert.Equal(2.5f, again.curInfo!.hp, 3);
        Assert.Equal(1, again.ModelLv);
        Assert.True(again.modelList[1].Owner.ActiveSelf);
        Assert.True(again.modelList[0].Owner.ActiveSelf);
        Assert.False(again.modelList[3].Owner.ActiveSelf);
        Assert.DoesNotContain(f.Mine.itemList, b => b.curId == goneId);
        Assert.Equal(total - 1, f.Mine.itemList.Count);
        Assert.Equal(total, f.Mine.itemInfoList.Count);
    }

    [Fact]
    public void WalkingAwayStopsTheDrillAndRestoresTheBoulder()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var iron = FirstOf(f, OreBoulderType.Iron);
        var home = iron.Transform.LocalPosition;
        f.FaceBoulder(iron);
        f.Game.Seconds(1f);
        Assert.True(iron.isBeingDrilled);
        f.Player.PlaceAt(iron.Transform.Position - new System.Numerics.Vector3(0f, 0f, 4f));
        f.Game.Seconds(0.2f);
        Assert.False(iron.isBeingDrilled);
        Assert.Equal(home, iron.Transform.LocalPosition);
        Assert.Equal(1, f.Count(SendType.PlayerExitDrill));
        Assert.Equal(PlayerState.None, f.Player.CurState);
    }
}
