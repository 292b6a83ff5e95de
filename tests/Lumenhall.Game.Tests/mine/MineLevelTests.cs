/*
 * Checks the arithmetic behind a mine level without booting a game. Static MineMgr methods are
 * called directly, on a hand-built level record where they need one, and the random draws go in as
 * delegates, so the expected layout can be worked out beforehand. The cases follow a level's
 * making: shares of each kind, the cells they fill, the record a shown level reads, and whether
 * the box fits its grid.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.mine;

/// <summary>Level generation, counted from a level record with scripted random draws.</summary>
public sealed class MineLevelGenerationTests
{
    /// <summary>
    /// The box row and column count from 1, while layout cells count from 0 along each row.
    /// </summary>
    private static RefMineLevel Level(int rows, int cols, int boxRow, int boxCol, OreBoulderType[] types, float[] rates) => new()
    {
        MineLeveID = 1,
        MineIndex = 1,
        RowCount = rows,
        ColCount = cols,
        BoxPos = [boxRow, boxCol],
        BoulderList = types.ToList(),
        BoulderRateList = rates.ToList(),
    };

    /// <summary>
    /// In the first row 45, 25.2 and 23.6 percent of 24 floor to 10, 6 and 5. That makes 21, and
    /// the 3 left over raise the first kind to 13.
    /// </summary>
    public static TheoryData<int, float[], int[]> Counts => new()
    {
        // Rates under 100 leave a remainder for the first kind.
        { 24, new[] { 45f, 25.2f, 23.6f }, new[] { 10 + 3, 6, 5 } },
        // Exact shares of a total that divides evenly.
        { 20, new[] { 50f, 25f, 25f }, new[] { 10, 5, 5 } },
        // Nothing for kinds whose share rounds down to zero; all of it to the first.
        { 3, new[] { 10f, 10f }, new[] { 3, 0 } },
        { 0, new[] { 60f, 40f }, new[] { 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void CountsAreFlooredSharesWithTheRemainderToTheFirstKind(int total, float[] rates, int[] expected)
    {
        Assert.Equal(expected, MineMgr.CalculateOreCounts(total, rates));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AThirtyCellGridKeepsTheBoxCellsFreeAndLeavesThreeToFiveEmpty(int empty)
    {
        var r = Level(6, 5, 2, 3, [OreBoulderType.Iron, OreBoulderType.Copper, OreBoulderType.Yellow], [45f, 25.2f, 23.6f]);
        var rng = new Random(empty);
        // The first delegate fixes how many cells stay empty, and the second serves the remaining
        // draws from a seeded generator, so a failure repeats.
        var (layout, types) = MineMgr.Generate(r, (_, _) => empty, (lo, hi) => rng.Next(lo, hi));

        Assert.Equal(28 - empty, layout.Count);
        Assert.Equal(layout.Count, types.Count);
        Assert.Equal(layout.Count, layout.Distinct().Count());
        // Row 2, column 3 gives 5 + 2 = 7, so the box takes cells 7 and 8.
        int box1 = ((2 - 1) * 5) + (3 - 1);
        Assert.DoesNotContain(box1, layout);
        Assert.DoesNotContain(box1 + 1, layout);
        Assert.All(layout, cell => Assert.InRange(cell, 0, 29));
        // Cell 2 must hold iron whatever is drawn. The two lists run in parallel, so its kind is
        // found through its place in the layout.
        Assert.Equal(OreBoulderType.Iron, types[layout.IndexOf(2)]);
        Assert.DoesNotContain(OreBoulderType.None, types);

        // The kinds placed are exactly the counted pool.
        var counts = MineMgr.CalculateOreCounts(28 - empty, r.BoulderRateList);
        Assert.Equal(counts[0], types.Count(t => t == OreBoulderType.Iron));
        Assert.Equal(counts[1], types.Count(t => t == OreBoulderType.Copper));
        Assert.Equal(counts[2], types.Count(t => t == OreBoulderType.Yellow));
    }

    [Fact]
    public void TheThirdCellOfTheFirstRowStaysFreeWhenTheBoxStandsThere()
    {
        // The box covers cells 1 and 2 here, and it wins over the rule that puts iron in cell 2.
        var r = Level(4, 5, 1, 2, [OreBoulderType.Copper, OreBoulderType.Iron], [50f, 50f]);
        var (layout, _) = MineMgr.Generate(r, (_, _) => 3, (lo, _) => lo);
        Assert.DoesNotContain(1, layout);
        Assert.DoesNotContain(2, layout);
    }

    [Fact]
    public void AnIronCellWithNoIronInThePoolIsLoggedAndStillIron()
    {
        // Cleared first, so that an error logged by an earlier test cannot satisfy the check
        // below.
        Log.ClearMemory();
        var r = Level(4, 5, 4, 2, [OreBoulderType.Copper], [100f]);
        var (layout, types) = MineMgr.Generate(r, (_, _) => 3, (lo, _) => lo);
        Assert.Equal(OreBoulderType.Iron, types[layout.IndexOf(2)]);
        Assert.True(Log.Contains("找不到铁矿石", LogLevel.Error));
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 30, 30)]
    [InlineData(1, 31, 30)]
    [InlineData(2, 1, 31)]
    [InlineData(2, 31, 60)]
    public void ShownLevelsPastThirtyKeepTheLastRecordOfTheirMine(int mine, int shown, int record)
    {
        // Each mine owns 30 records: level 31 of mine 2 is held at 30 and gives 30 + 30 = 60.
        Assert.Equal(record, MineMgr.RecordKey(mine, shown));
    }

    [Theory]
    [InlineData(4, 2, 4, 5, true)]
    [InlineData(4, 4, 4, 5, true)]
    [InlineData(4, 5, 4, 5, false)]
    [InlineData(5, 2, 4, 5, false)]
    [InlineData(0, 2, 4, 5, false)]
    public void TheBoxMustStandOnTwoCellsInsideTheGrid(int row, int col, int rows, int cols, bool inside)
    {
        // The box also needs the column to its right, so in 5 columns it may start at 4 but not at
        // 5.
        Assert.Equal(inside, MineMgr.BoxInsideGrid(Level(rows, cols, row, col, [], [])));
    }
}
