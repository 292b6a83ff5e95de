using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.campus;

/// <summary>A line's note pile draws its landed notes as one stack a column: the stacks must stand
/// exactly where the notes lie, hold only notes that have landed, and give the notes back when they
/// fly off.</summary>
public class NotePileTests
{
    private static RoadMoney Pile(int notes)
    {
        var lines = new LinesFixture();
        var road = lines.Open(1);
        var pile = road.roadMoney!;
        pile.AddMoney(notes, true);
        return pile;
    }

    private static int[] Stacked(RoadMoney pile) => Enumerable.Range(0, RoadMoney.LayerMoneyCnt).Select(pile.StackedCount).ToArray();

    public static TheoryData<int, int[]> Fills => new()
    {
        { 1, [1, 0, 0, 0, 0, 0, 0, 0, 0] },
        { 9, [1, 1, 1, 1, 1, 1, 1, 1, 1] },
        { 21, [3, 3, 3, 2, 2, 2, 2, 2, 2] },
        { RoadMoney.MaxMoneyCnt, [15, 15, 15, 15, 15, 15, 15, 15, 15] },
        { RoadMoney.MaxMoneyCnt + 40, [15, 15, 15, 15, 15, 15, 15, 15, 15] },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Landed_notes_are_drawn_by_their_columns_stack_and_not_one_by_one(int notes, int[] columns)
    {
        var pile = Pile(notes);
        // Popping: every note still shows on its own and no stack has formed.
        Assert.All(pile.moneyList, n => Assert.True(n.IsShown));
        Assert.Equal(new int[9], Stacked(pile));

        LinesFixture.Seconds(RoadMoneyItem.PopTime + 0.1f);
        Assert.Equal(columns, Stacked(pile));
        Assert.All(pile.moneyList, n => Assert.False(n.IsShown));
        for (int slot = 0; slot < RoadMoney.LayerMoneyCnt; slot++)
        {
            var column = pile.ColumnObject(slot);
            Assert.Equal(columns[slot] > 0, column is { ActiveSelf: true });
        }
    }

    /// <summary>The stack covers the same space as the notes it stands for: drawn over the notes'
    /// own boxes, each of its shapes' bounds equals the union of the notes' matching shapes.</summary>
    [Fact]
    public void A_stack_fills_the_space_of_the_notes_it_draws()
    {
        var pile = Pile(22);
        LinesFixture.Seconds(RoadMoneyItem.PopTime + 0.1f);
        for (int slot = 0; slot < RoadMoney.LayerMoneyCnt; slot++)
        {
            var notes = pile.moneyList.Where((_, i) => i % RoadMoney.LayerMoneyCnt == slot).ToList();
            var stack = pile.ColumnObject(slot)!.GetComponentsInChildren<ShapeRenderer>();
            Assert.Equal(notes.Count, stack[0].Layers);
            for (int part = 0; part < stack.Count; part++)
            {
                var own = notes.Select(n => n.Owner.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)[part]).ToList();
                var min = own.Select(r => r.Bounds.Min).Aggregate(Vector3.Min);
                var max = own.Select(r => r.Bounds.Max).Aggregate(Vector3.Max);
                var b = stack[part].Bounds;
                Near(min.X, b.Min.X);
                Near(min.Y, b.Min.Y);
                Near(min.Z, b.Min.Z);
                Near(max.X, b.Max.X);
                Near(max.Z, b.Max.Z);
                // The stack reaches one gap above its top note (each layer is a note and the gap above it).
                float gap = pile.moneyThickness - (own[0].Bounds.Max.Y - own[0].Bounds.Min.Y);
                Near(max.Y + gap, b.Max.Y);
                // Each layer is filled as thick as one note.
                Near(own[0].Bounds.Max.Y - own[0].Bounds.Min.Y, (b.Max.Y - b.Min.Y) / stack[part].Layers * stack[part].LayerFill);
                Assert.Equal(own[0].Color, stack[part].Color);
            }
        }
    }

    private static void Near(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_note_landing_on_a_stack_joins_it_only_once_its_pop_is_over()
    {
        var pile = Pile(9);
        LinesFixture.Seconds(RoadMoneyItem.PopTime + 0.1f);
        pile.AddMoney(2, false);
        LinesFixture.Frame();
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1, 1], Stacked(pile));
        Assert.True(pile.moneyList[9].IsShown);
        Assert.True(pile.moneyList[10].IsShown);

        LinesFixture.Seconds(RoadMoneyItem.PopTime + 0.1f);
        Assert.Equal([2, 2, 1, 1, 1, 1, 1, 1, 1], Stacked(pile));
        Assert.False(pile.moneyList[10].IsShown);
    }

    [Fact]
    public void Collected_notes_show_again_to_fly_and_the_stacks_empty()
    {
        var pile = Pile(RoadMoney.MaxMoneyCnt);
        LinesFixture.Seconds(RoadMoneyItem.PopTime + 0.1f);
        var notes = pile.moneyList.ToList();
        var hand = new SceneObject("hand");

        Assert.True(pile.Collect(hand));
        Assert.Equal(new int[9], Stacked(pile));
        Assert.All(Enumerable.Range(0, 9), slot => Assert.False(pile.ColumnObject(slot)!.ActiveSelf));
        var flying = notes.Take(RoadMoney.MaxFlyCnt).ToList();
        Assert.All(flying, n => Assert.True(n.IsShown && n.IsFlying));
        Assert.All(flying, n => Assert.All(n.Owner.Children, c => Assert.True(c.ActiveSelf)));

        // Back in the pool the notes are whole, ready for the next pile.
        LinesFixture.Seconds(RoadMoneyItem.CollectTime + 0.2f);
        Assert.All(notes, n => Assert.True(n.IsShown));
        pile.AddMoney(3, true);
        Assert.All(pile.moneyList, n => Assert.True(n.IsShown));
    }
}
