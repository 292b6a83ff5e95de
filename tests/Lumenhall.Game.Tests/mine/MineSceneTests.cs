/*
 * Runs a booted mine from entry to drilling, with the player placed by hand and game time advanced
 * so that the drill works by itself. Some tests skip the player and damage boulders directly, or
 * call the rate and cone formulas alone, to pin down exact numbers. The last class walks the level
 * records and tests the floor round each grid against the walkable surface of the loaded mine.
 * Boulders are looked up by kind or cell because their order in the list comes from generation.
 */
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
        // The info list describes each boulder of the level and itemList holds those still
        // standing, so the two agree only while none is destroyed.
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
        // Registered before any time passes, so no change is missed. Other boulders may be in the
        // cone too, hence the filter on this one.
        Send.RegisterMsg(SendType.OreBoulderChangeModelLv, objs =>
        {
            if (ReferenceEquals(objs[0], iron))
            {
                shells.Add((int)objs[1]);
            }
        });

        // 6 hit points at 1 a second.
        f.Game.Seconds(8f);

        // A full iron boulder starts at model level 3, which is not announced as a change. The
        // fourth shell goes with the boulder itself. Six seconds are needed, and eight leave a
        // margin.
        Assert.Equal([2, 1, 0], shells);
        Assert.True(iron.IsClear);
        Assert.DoesNotContain(iron, f.Mine.itemList);
        // On the floor, or already walked over into the back box.
        Assert.Equal(4, f.Mine.dropList.Count(p => p.curType == OreRoughType.Iron) + f.Player.OreRoughList.Count);
        Assert.True(LocalSave.GetBool(iron.curInfo!.GetKey(), false));
        // One unbroken spell of drilling sends a single enter message, not one for each shell.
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
        // Takes 6 hit points to 2.5, enough to lose shells but not to destroy the boulder.
        iron.ContinueDamage(3.5f);
        var other = f.Mine.itemList.First(b => b != iron);
        int goneId = other.curId;
        other.ContinueDamage(100f);
        f.Leave();
        // Boulders are left standing, so leaving does not go deeper and the same layout is met
        // again.
        Assert.Equal(1, f.Mine.curMineLevelIndex);

        f.Enter(1);
        var again = f.Mine.itemList.Single(b => b.curId == id);
        Assert.Equal(2.5f, again.curInfo!.hp, 3);
        // At 2.5 hit points the model is at level 1, so shells 0 and 1 show and the outermost, 3,
        // is hidden.
        Assert.Equal(1, again.ModelLv);
        Assert.True(again.modelList[1].Owner.ActiveSelf);
        Assert.True(again.modelList[0].Owner.ActiveSelf);
        Assert.False(again.modelList[3].Owner.ActiveSelf);
        Assert.DoesNotContain(f.Mine.itemList, b => b.curId == goneId);
        Assert.Equal(total - 1, f.Mine.itemList.Count);
        // Destroyed boulders keep their info entry, so the total stays the same while itemList is
        // one shorter.
        Assert.Equal(total, f.Mine.itemInfoList.Count);
    }

    [Fact]
    public void WalkingAwayStopsTheDrillAndRestoresTheBoulder()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var iron = FirstOf(f, OreBoulderType.Iron);
        // Noted before drilling, so that any shift the drill gives the boulder must be undone when
        // it stops.
        var home = iron.Transform.LocalPosition;
        f.FaceBoulder(iron);
        f.Game.Seconds(1f);
        Assert.True(iron.isBeingDrilled);
        // Four metres is twice the drill's range, and the short wait gives the game frames in
        // which to notice.
        f.Player.PlaceAt(iron.Transform.Position - new System.Numerics.Vector3(0f, 0f, 4f));
        f.Game.Seconds(0.2f);
        Assert.False(iron.isBeingDrilled);
        Assert.Equal(home, iron.Transform.LocalPosition);
        Assert.Equal(1, f.Count(SendType.PlayerExitDrill));
        Assert.Equal(PlayerState.None, f.Player.CurState);
    }
}

/// <summary>The drill's rate and its cone.</summary>
public sealed class DrillRateTests
{
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(50, 0, 1.5f)]
    [InlineData(0, 100, 2f)]
    [InlineData(50, 100, 3f)]
    public void DrillDamageIsTheBaseRateRaisedByTheAttributeAndTheBoost(int tech, int boost, float perSecond)
    {
        // The two raises multiply: 50 and 100 give 1.5 x 2 = 3, where adding them would give 2.5.
        Assert.Equal(perSecond, PlayerDrill.DrillDamage(tech, boost), 4);
    }

    [Theory]
    // Straight ahead, at the edge of the range, at the edge of the cone, behind.
    [InlineData(0f, 1.5f, true)]
    [InlineData(0f, 2.0f, true)]
    [InlineData(0f, 2.01f, false)]
    [InlineData(44f, 1.5f, true)]
    [InlineData(45f, 1.5f, false)]
    [InlineData(180f, 1f, false)]
    public void OnlyBouldersWithinTwoMetresAndHalfTheConeOfTheFacingAreDrilled(float degrees, float distance, bool inside)
    {
        float rad = degrees * MathF.PI / 180f;
        // Zero degrees is straight along Z, the facing used below, and the target turns from there
        // towards X. The range includes its end, 2.0, but the cone does not include its edge at 45
        // degrees.
        var target = new System.Numerics.Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * distance;
        Assert.Equal(inside, MineMgr.InCone(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ, target, PlayerDrill.DrillRange, PlayerDrill.DrillAngle));
    }

    [Fact]
    public void SeveralBouldersAreDrilledAtOnceAndAWeakOneEarlyInTheListSlowsTheOnesAfterIt()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var yellow = f.Mine.itemList.First(b => b.BoulderType == OreBoulderType.Yellow);
        var iron = f.Mine.itemList.First(b => b.BoulderType == OreBoulderType.Iron);
        // A rate of 3 a second: the yellow rock (2 hit points) allows 1, and so does the iron after it.
        PlayerDrill.ApplyDamage([yellow, iron], 3f, 0.5f);
        // The allowed rate is carried along the list and can only fall. Yellow brings 3 down to 1,
        // so over half a second both lose 0.5: 2 to 1.5 and 6 to 5.5.
        Assert.Equal(1.5f, yellow.curInfo!.hp, 4);
        Assert.Equal(5.5f, iron.curInfo!.hp, 4);
        // The other way round the iron (6 hit points) allows 3 and the yellow still 1.
        PlayerDrill.ApplyDamage([iron, yellow], 3f, 0.5f);
        // Iron comes first and keeps the full 3, losing 1.5 from 5.5. Yellow then lowers the rate
        // to 1 and loses 0.5 from 1.5.
        Assert.Equal(4f, iron.curInfo.hp, 4);
        Assert.Equal(1f, yellow.curInfo.hp, 4);
    }

    [Fact]
    public void StandingBetweenNeighboursDrillsEveryBoulderInTheCone()
    {
        using var f = new MineFixture();
        f.Enter(1);
        // The first row: cells 0..ColCount-1 at z = -17.4; stand south of the gap between cells 1 and 2.
        var row = f.Mine.itemList.Where(b => b.curInfo!.refMineOreBoulder.BoulderIndex is 1 or 2).ToList();
        // Generation leaves some cells empty, so both neighbours must be there before a midpoint
        // between them means anything.
        Assert.Equal(2, row.Count);
        var mid = (row[0].Transform.Position + row[1].Transform.Position) / 2f;
        f.Player.PlaceAt(mid - new System.Numerics.Vector3(0f, 0f, 1.2f));
        f.Player.Model!.Transform.Rotation = MathUtil.LookRotation(System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY);
        f.Game.Seconds(1.2f);
        Assert.All(row, b => Assert.True(b.curInfo!.hp < b.curInfo.GetMaxHp(), b + " is drilled"));
        var drill = f.Player.Model.GetComponent<PlayerDrill>()!;
        // Both are held in the drill's list at the same moment, so they were not drilled in turn.
        Assert.Equal(2, drill.drillOreBoulderList.Count);
        Assert.Equal(PlayerState.Attack, f.Player.CurState);
    }
}

/// <summary>The floor round the boulder field.</summary>
public sealed class MineFloorTests
{
    /// <summary>A boulder on the edge of a level's grid is drilled from outside the grid: the place a
    /// player stands for it (the drilling distance out from its middle) is open floor, not a loose
    /// rock or a lamp, for every level of both mines.</summary>
    [Fact]
    public void Every_outer_boulder_of_every_level_can_be_stood_before_from_outside_the_grid()
    {
        using var f = new MineFixture();
        f.Enter(1);
        NavSurface? surface = null;
        // The walkable surface is not there at once, so up to 600 frames, ten seconds of game
        // time, are allowed for it.
        for (int i = 0; i < 600 && surface == null; i++)
        {
            f.Game.Seconds(1f / 60f);
            surface = f.Player.Agent?.Mesh.Surface;
        }

        Assert.NotNull(surface);
        var faults = new SortedSet<string>();
        float step = ConstMgr.OreBoulderDis;
        var first = ConstMgr.OreBoulderFirstPos;
        // Each record is measured against the one surface found above, using grid positions worked
        // out from the constants instead of spawned boulders.
        foreach (var level in RefMineLevel.cacheMap.Values)
        {
            for (int row = 0; row < level.RowCount; row++)
            {
                for (int col = 0; col < level.ColCount; col++)
                {
                    var cell = first + new System.Numerics.Vector3(col * step, 0f, row * step);
                    var outward = new List<System.Numerics.Vector3>();
                    // These are separate ifs because a corner has two outward sides. Inner cells
                    // have none and are passed over.
                    if (col == 0) outward.Add(-System.Numerics.Vector3.UnitX);
                    if (col == level.ColCount - 1) outward.Add(System.Numerics.Vector3.UnitX);
                    if (row == 0) outward.Add(-System.Numerics.Vector3.UnitZ);
                    if (row == level.RowCount - 1) outward.Add(System.Numerics.Vector3.UnitZ);
                    foreach (var side in outward)
                    {
                        var stand = cell + (side * AutoPlayerMine.ApproachDistance);
                        if (!surface.IsWalkable(stand))
                        {
                            // Faults are gathered instead of stopping at the first. The set drops
                            // repeats, since grids of different levels share many of the same
                            // places.
                            faults.Add($"({stand.X:0.0}, {stand.Z:0.0}) before the boulder at ({cell.X:0.0}, {cell.Z:0.0})");
                        }
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, "no floor at:\n" + string.Join("\n", faults));
    }
}
