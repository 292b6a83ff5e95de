/*
 * Feeds the mine saves and level records it cannot use and checks that it logs the trouble and
 * still gives a playable or empty level. Bad saves are written before the game boots, and a broken
 * layout is then replaced by a new one when the mine is entered. Bad records are made by changing
 * the loaded level record in place, so those tests put the old value back in a finally block.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.mine;

/// <summary>Saved layouts that cannot be read back, and mine and level numbers out of range.</summary>
public sealed class MineSaveTests
{
    /// <summary>
    /// Mine 1, level 1 is where a new save starts, so these are the keys the first visit reads.
    /// </summary>
    private static string Layout => MineMgr.LayoutKey(1, 1);

    private static string Types => MineMgr.TypeKey(1, 1);

    /// <summary>
    /// Each row holds a label for failure messages, the action that writes the bad save, and the
    /// key the logged error must name.
    /// </summary>
    public static TheoryData<string, Action, string> BadSaves => new()
    {
        {
            "types shorter than the layout",
            () =>
            {
                // Three cells against two kinds: the third cell would have no kind to read.
                LocalSave.SetList(Layout, new List<int> { 0, 1, 2 });
                LocalSave.SetList(Types, new List<OreBoulderType> { OreBoulderType.Iron, OreBoulderType.Iron });
            },
            Types
        },
        {
            "an unknown boulder number",
            () =>
            {
                LocalSave.SetList(Layout, new List<int> { 0, 2 });
                LocalSave.SetList(Types, new List<OreBoulderType> { OreBoulderType.Iron, (OreBoulderType)77 });
            },
            Types
        },
        {
            "a negative hit point",
            () =>
            {
                LocalSave.SetList(Layout, new List<int> { 0, 2 });
                LocalSave.SetList(Types, new List<OreBoulderType> { OreBoulderType.Iron, OreBoulderType.Yellow });
                // Cell 1 is not in this layout, so the 1 that ends the id stands for the second
                // entry of the list, the yellow rock.
                LocalSave.SetFloat(OreBoulderInfo.HpKeyPrefix + MineMgr.ItemId(1, 1, 1), -3f);
            },
            OreBoulderInfo.HpKeyPrefix + MineMgr.ItemId(1, 1, 1)
        },
        {
            "a cell outside the grid",
            () =>
            {
                // Cell 400 lies far beyond the grid. Here the layout is at fault, not the kinds,
                // so its key is the one expected.
                LocalSave.SetList(Layout, new List<int> { 0, 400 });
                LocalSave.SetList(Types, new List<OreBoulderType> { OreBoulderType.Iron, OreBoulderType.Yellow });
            },
            Layout
        },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void ABrokenLayoutIsLoggedOnceWithItsKeyAndTheLevelIsMadeAgain(string what, Action save, string key)
    {
        using var f = new MineFixture(() =>
        {
            save();
            // A boulder of the broken layout was destroyed; the new level must not inherit that.
            LocalSave.SetBool(OreBoulderInfo.ClearKeyPrefix + MineMgr.ItemId(1, 1, 0), true);
        });
        f.Enter(1);

        var errors = Log.Lines().Where(l => l.Level == LogLevel.Error).ToList();
        // A single error is required, so one bad value must not set off a report for each boulder.
        // The message joins the logged texts to show what came instead.
        Assert.True(errors.Count == 1, what + ": " + string.Join(" | ", errors.Select(e => e.Text)));
        Assert.Contains(key, errors[0].Text, StringComparison.Ordinal);
        var layout = LocalSave.GetList<int>(Layout);
        var types = LocalSave.GetList<OreBoulderType>(Types);
        // The broken layouts have two or three entries, so more than 10 proves that a new one was
        // saved.
        Assert.True(layout.Count > 10, what);
        Assert.Equal(layout.Count, types.Count);
        // Had the old cleared flag survived, one boulder would be missing from itemList.
        Assert.Equal(layout.Count, f.Mine.itemList.Count);
        // Likewise, the saved -3 hit points must not reach the new boulders.
        Assert.All(f.Mine.itemInfoList, i => Assert.Equal(i.GetMaxHp(), i.hp));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    public void AMineNumberOtherThanOneOrTwoIsLoggedAndMineOneIsUsed(int mine)
    {
        using var f = new MineFixture();
        f.Mine.SetMineIndex(mine);
        Assert.Equal(1, f.Mine.CurMineIndex);
        // The fallback is saved as well, so the bad number does not return at the next start.
        Assert.Equal(1, LocalSave.GetInt(MineMgr.MineIndexKey, 0));
        Assert.True(Log.Contains("which does not exist", LogLevel.Error));
    }

    [Fact]
    public void ASavedMineNumberOutOfRangeIsReadAsMineOne()
    {
        // Written before the boot, so here the number is checked when it is read, not when it is
        // set.
        using var f = new MineFixture(() => LocalSave.SetInt(MineMgr.MineIndexKey, 9));
        Assert.Equal(1, f.Mine.CurMineIndex);
        Assert.True(Log.Contains("which does not exist", LogLevel.Error));
    }

    [Fact]
    public void ALevelWhoseBoxFallsOutsideItsGridIsLoggedAndLeftEmptyWithNoBox()
    {
        using var f = new MineFixture();
        // The record is shared by whatever looks it up, so a change left behind would spoil other
        // tests.
        var record = RefMineLevel.GetRef(1)!;
        var box = record.BoxPos;
        // Rows count from 1, so RowCount + 1 is the first row below the grid.
        record.BoxPos = [record.RowCount + 1, 1];
        try
        {
            f.Enter(1);
            Assert.True(Log.Contains("outside its", LogLevel.Error));
            Assert.Empty(f.Mine.itemInfoList);
            Assert.Empty(f.Mine.itemList);
            Assert.Null(f.Mine.curMineBox);
            Assert.Empty(LocalSave.GetList<int>(Layout));
            // Nothing to dig: full progress, no division by zero.
            Assert.Equal(1f, f.Mine.GetDigProgress());
            Assert.False(SceneMgr.Instance.isLoadingScene);
        }
        finally
        {
            record.BoxPos = box;
        }
    }

    [Fact]
    public void RatesThatDisagreeWithTheKindsGiveAnEmptyLevelThatStillHasItsBox()
    {
        using var f = new MineFixture();
        var record = RefMineLevel.GetRef(1)!;
        var rates = record.BoulderRateList;
        // Level 1 has more than one kind, so a single rate cannot be matched to them.
        record.BoulderRateList = [100f];
        try
        {
            f.Enter(1);
            Assert.True(Log.Contains("count不一致", LogLevel.Error));
            Assert.Empty(f.Mine.itemList);
            // Unlike a box outside the grid, bad rates leave the box position valid, so the box
            // still stands.
            Assert.NotNull(f.Mine.curMineBox);
            Assert.Equal(1f, f.Mine.GetDigProgress());
        }
        finally
        {
            record.BoulderRateList = rates;
        }
    }
}
