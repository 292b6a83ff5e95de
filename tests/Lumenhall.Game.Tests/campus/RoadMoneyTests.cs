/*
 * Checks a line's money pile from its layout through saving and collecting to its running cost.
 * Layout tests put a bare pile on a reset engine, while tests of bills and collecting open a whole
 * line through LinesFixture. Where a bill must exist beforehand, SaveOf resets the engine and
 * writes it first, and the fixture is then built with keepSave so that it survives. Results are
 * read from note positions, pool counts, currency, the save and the recorded messages.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.campus;

public class RoadMoneyTests
{
    /// <summary>
    /// The object is placed before the component is added, so the pile already stands at its final
    /// spot when it is created.
    /// </summary>
    private static RoadMoney Pile(Vector3 at)
    {
        var go = new SceneObject("pile");
        go.Transform.Position = at;
        return go.AddComponent<RoadMoney>();
    }

    /// <summary>Notes per layer of the pile, bottom first, read from where the notes stand.</summary>
    private static int[] Layers(RoadMoney pile)
    {
        var counts = new int[RoadMoney.MaxLayerCnt];
        foreach (var note in pile.moneyList)
        {
            // A note's centre lies half a thickness above the bottom of its layer, so that half is
            // taken off first. With a thickness of 0.123, a centre at 0.1845 leaves 0.123, which
            // is layer 1. Rounding absorbs float error.
            float y = note.Transform.Position.Y - pile.centerPos.Y - (pile.moneyThickness / 2f);
            counts[(int)MathF.Round(y / pile.moneyThickness)]++;
        }

        // Only empty layers at the top are trimmed: 13 notes give [9, 4]. A gap lower down stays
        // as a zero and fails the comparison.
        return counts.Reverse().SkipWhile(c => c == 0).Reverse().ToArray();
    }

    /// <summary>
    /// Passing notes are active under the pile but missing from its moneyList, so they are seen
    /// without being held.
    /// </summary>
    private static int Passing(RoadMoney pile) =>
        pile.Owner.Children.Count(c => c.ActiveSelf && c.GetComponent<RoadMoneyItem>() is { } n && !pile.moneyList.Contains(n));

    /// <summary>
    /// The pile holds 15 layers of 9, or 135 notes. From 130, adding 10 fills 5 places and passes
    /// 5; from 135, adding 30 shows only 9 passing. Zero and negative amounts change nothing.
    /// </summary>
    public static TheoryData<int, int, int[], int> Additions => new()
    {
        // start, added, notes per layer afterwards, passing notes
        { 3, 10, [9, 4], 0 },
        { 0, 20, [9, 9, 2], 0 },
        { 4, 3, [7], 0 },
        { 4, 14, [9, 9], 0 },
        { 130, 10, [9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9], 5 },
        { 135, 30, [9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9], 9 },
        { 7, 0, [7], 0 },
        { 7, -3, [7], 0 },
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void NotesFillThePartLayerThenWholeLayersAndPassBeyond135(int start, int added, int[] layers, int passing)
    {
        Lumenhall.Engine.Engine.Reset();
        var pile = Pile(new Vector3(5f, 0f, 2f));
        pile.AddMoney(start, true);
        // Lets the starting notes finish their pop, so that the passing notes counted below come
        // from the second addition alone.
        LinesFixture.Seconds(0.6f);
        pile.AddMoney(added, false);

        Assert.Equal(layers, Layers(pile));
        Assert.Equal(passing, Passing(pile));

        // Passing notes vanish when their pop ends; the pile stays.
        LinesFixture.Seconds(0.6f);
        Assert.Equal(0, Passing(pile));
        Assert.Equal(layers.Sum(), pile.moneyList.Count);
    }

    [Fact]
    public void NotesStandOnTheirSlotsAndPopToOneAndAHalf()
    {
        Lumenhall.Engine.Engine.Reset();
        var pile = Pile(new Vector3(5f, 1f, 2f));
        pile.AddMoney(10, true);

        // Slot 0 of layer 0: back left; slot 8: front right; the tenth note opens layer 1.
        Assert.Equal(new Vector3(5f - 0.525f, 1f + (0.123f / 2f), 2f - 0.375f), pile.moneyList[0].Transform.Position, new Vec3Comparer());
        Assert.Equal(new Vector3(5f + 0.525f, 1f + (0.123f / 2f), 2f + 0.375f), pile.moneyList[8].Transform.Position, new Vec3Comparer());
        Assert.Equal(1f + (0.123f * 1.5f), pile.moneyList[9].Transform.Position.Y, 4);
        // No frame has run yet, so the note still has its starting scale; the step below covers
        // the whole pop up to RawMoneyScale.
        Assert.Equal(1f, pile.moneyList[9].Transform.LocalScale.X, 3);

        LinesFixture.Seconds(0.55f);
        Assert.All(pile.moneyList, n => Assert.Equal(RoadMoneyItem.RawMoneyScale, n.Transform.LocalScale.X, 3));
    }

    [Fact]
    public void ASavedBillOf20ShowsTwoLayersAndTwoNotesAtOnce()
    {
        // Must come before the fixture, because the constructor resets the engine. The value 20
        // then shows as 9 + 9 + 2 on opening, with no frame stepped.
        using var _ = new SaveOf(("ROAD_MONEY1", 20));
        var lines = new LinesFixture(keepSave: true);
        var road = lines.Open(1);

        Assert.NotNull(road.roadMoney);
        Assert.Equal([9, 9, 2], Layers(road.roadMoney!));
        Assert.True(road.roadMoney!.collectSignGo?.ActiveSelf);
    }

    [Fact]
    public void BillChangesAddTheirDeltaAsNotes()
    {
        var lines = new LinesFixture();
        var road = lines.Open(1);
        var info = road.curInfo!;

        // Each assignment sends the line, the change and the new total, and also saves the total.
        // Going 0 to 6 to 18 therefore gives [1, 6, 6] and [1, 12, 18], with 18 notes on the pile.
        info.UnCollectBill += 6;
        info.UnCollectBill += 12;

        Assert.Equal(18, road.roadMoney!.moneyList.Count);
        Assert.Equal([[1, 6, 6], [1, 12, 18]], lines.ArgsOf(SendType.RoadBillChange).Select(a => a.Cast<int>().ToArray()));
        Assert.Equal(18, LocalSave.GetInt("ROAD_MONEY1", 0));
    }

    [Fact]
    public void WalkingOntoAPileOf140CollectsItAllAtOnceAndFlies45Notes()
    {
        using var _ = new SaveOf(("ROAD_MONEY1", 140));
        var lines = new LinesFixture(keepSave: true);
        var road = lines.Open(1);
        var pile = road.roadMoney!;
        Assert.Equal(135, pile.moneyList.Count);
        // Spawned well away from the pile, so nothing is collected before the pops end and the
        // starting gold is read.
        var player = PlayerMgr.Instance.SpawnPlayer(null, new Vector3(-8f, 0f, -8f))!;
        LinesFixture.Seconds(0.6f);
        double gold = CurrencyMgr.Instance.Gold;

        // The five notes above 135 passed when the pile was laid out.
        int parked = ObjectPool.Instance.ParkedCount("bill(Clone)");
        Assert.Equal(5, parked);
        player.DirectMove(pile.Transform.Position);
        Assert.True(LinesFixture.Until(() => lines.Count(SendType.EatRoadBillOk) > 0, 1f));

        // The whole bill of 140 is credited although only 135 notes lie there: payment follows the
        // bill and not the notes.
        Assert.Equal(gold + 140, CurrencyMgr.Instance.Gold);
        Assert.Equal([140], lines.ArgsOf(SendType.EatRoadBillOk).Single().Cast<int>());
        Assert.Equal(0, road.curInfo!.UnCollectBill);
        // The fallback of -1 distinguishes a stored zero from a missing entry.
        Assert.Equal(0, LocalSave.GetInt("ROAD_MONEY1", -1));
        Assert.Empty(pile.moneyList);
        var flying = player.GetMoneyGo()!.Children.Select(c => c.GetComponent<RoadMoneyItem>()).Where(n => n is { IsFlying: true }).ToList();
        Assert.Equal(RoadMoney.MaxFlyCnt, flying.Count);
        // Of the 135 notes 45 fly and the other 90 are parked at once, so the pool holds 5 + 90 =
        // 95 until the flights end.
        Assert.Equal(parked + 135 - RoadMoney.MaxFlyCnt, ObjectPool.Instance.ParkedCount("bill(Clone)"));

        // The flights land on the player within 1.2 s and the notes go back to the pool.
        LinesFixture.Seconds(RoadMoneyItem.CollectTime + 0.05f);
        Assert.Equal(parked + 135, ObjectPool.Instance.ParkedCount("bill(Clone)"));

        // Standing on the empty pile, and walking onto it again, collects nothing more.
        player.DirectMove(new Vector3(-8f, 0f, -8f));
        LinesFixture.Seconds(0.2f);
        player.DirectMove(pile.Transform.Position);
        LinesFixture.Seconds(0.2f);
        Assert.Equal(1, lines.Count(SendType.EatRoadBillOk));
        Assert.Equal(gold + 140, CurrencyMgr.Instance.Gold);
    }

    [Fact]
    public void AnAdvertisementPickEmptiesTheBillWithoutNotesFlying()
    {
        using var _ = new SaveOf(("ROAD_MONEY1", 30));
        var lines = new LinesFixture(keepSave: true);
        var road = lines.Open(1);
        double gold = CurrencyMgr.Instance.Gold;

        // The amount is only returned: gold stays as it was, and no ordinary bill change is sent.
        int amount = road.curInfo!.AdEatRoadBill();

        Assert.Equal(30, amount);
        Assert.Equal(gold, CurrencyMgr.Instance.Gold);
        Assert.Empty(road.roadMoney!.moneyList);
        Assert.Equal(0, LocalSave.GetInt("ROAD_MONEY1", -1));
        Assert.Equal(0, lines.Count(SendType.RoadBillChange));
        Assert.Equal([1], lines.ArgsOf(SendType.AdEatRoadBillOk).Single().Cast<int>());
    }

    [Fact]
    public void TheWorldMapPickOfTheFrontHallCollectsItsLinesAndCreditsTwiceTheirSum()
    {
        using var _ = new SaveOf(("ROAD_MONEY1", 30));
        var lines = new LinesFixture(keepSave: true);
        lines.Open(1);
        double gold = CurrencyMgr.Instance.Gold;

        Assert.Equal(30, RoadMgr.Instance.GetMapAreaCoins(MapAreaType.Gas));
        RoadMgr.Instance.AutoPickMapAreaCoins(MapAreaType.Gas, new Vector3(1f, 2f, 0f));

        // The area reports the plain sum of 30; the doubling to 60 happens only when it is
        // credited.
        Assert.Equal(gold + 60, CurrencyMgr.Instance.Gold);
        Assert.Equal(0, LinesFixture.Info(1).UnCollectBill);
        Assert.Equal(0, RoadMgr.Instance.GetMapAreaCoins(MapAreaType.Gas));
        Assert.Single(lines.ArgsOf(SendType.ShowUIFlyCoin));
    }

    [Fact]
    public void PaidMoneyFliesToItsTargetAndGoesBackToThePool()
    {
        Lumenhall.Engine.Engine.Reset();
        ObjectPool.Instance.Init();
        var spot = new SceneObject("spot");
        // Taken from the pool so that its return can be counted at the end.
        var go = ObjectPool.Instance.Get("Road", "bill", spot.Transform, true)!;
        go.Transform.LocalPosition = new Vector3(0f, 1.5f, -1f);
        var item = go.AddComponent<MoneyPutItem>();

        item.SetInitData(new Vector3(0.2f, 0f, 0f));
        Assert.Equal(MoneyPutItem.RawMoneyScale, go.Transform.LocalScale.X, 3);
        LinesFixture.Seconds(0.1f);
        // The target lies lower than the start, yet after 0.1 s the note is above 1.5, so the
        // flight rises before it drops.
        Assert.True(go.Transform.LocalPosition.Y > 1.5f);

        LinesFixture.Seconds(0.2f);
        Assert.False(go.ActiveSelf);
        Assert.Equal(1, ObjectPool.Instance.ParkedCount("bill(Clone)"));
    }
}

/// <summary>Starts from a fresh engine whose save holds the given integers.</summary>
internal sealed class SaveOf : IDisposable
{
    public SaveOf(params (string Key, int Value)[] entries)
    {
        // The reset has to precede the writes, or it would discard them.
        Lumenhall.Engine.Engine.Reset();
        foreach (var (key, value) in entries)
        {
            LocalSave.SetInt(key, value);
        }
    }

    public void Dispose()
    {
    }
}

internal sealed class Vec3Comparer : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// Vectors that count as equal within the tolerance must share a hash, and a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

public class RoadMoneyCostTests
{
    [Fact]
    public void FullPilesOnEveryLineAddNoAllocationToASteadyFrame()
    {
        var lines = new LinesFixture();
        foreach (int id in RefRoad.cacheMap.Keys.OrderBy(k => k).ToList())
        {
            lines.Open(id);
        }

        // The baseline is taken with the same lines open and no bills set, so the later difference
        // comes from the notes alone.
        long empty = AllocatedOverASecond();
        foreach (var road in RoadMgr.Instance.roadList)
        {
            // A bill of 200 exceeds the 135 places, which fills the pile to its limit.
            road.curInfo!.UnCollectBill = 200;
        }

        Assert.All(RoadMgr.Instance.roadList, r => Assert.Equal(RoadMoney.MaxMoneyCnt, r.roadMoney!.moneyList.Count));
        long full = AllocatedOverASecond();
        Assert.Equal(empty, full);
    }

    /// <summary>Bytes allocated over a second of frames, after a second to let pops end.</summary>
    private static long AllocatedOverASecond()
    {
        LinesFixture.Seconds(1f);
        // Only this thread's allocations are counted, so work on other threads does not disturb
        // the exact comparison.
        long before = GC.GetAllocatedBytesForCurrentThread();
        LinesFixture.Seconds(1f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
