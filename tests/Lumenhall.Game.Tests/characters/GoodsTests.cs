/*
 * Checks how goods items are built from their table rows, fly to a target, play their appear
 * animation and return to the object pool for reuse. The constructor resets the engine, loads the
 * tables and starts the pool, in that order, before each test. Tests then take an item from
 * GoodsMgr or through Soap, start a motion, and let game time pass with Seconds or single frames.
 * Most of them look at the item both during the motion and after it, because the ready flags must
 * change only on arrival.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

public sealed class GoodsTests
{
    /// <summary>
    /// The exact log and parked counts in the tests rely on this clean start; leftovers from an
    /// earlier test would shift them.
    /// </summary>
    public GoodsTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        RefDataMgr.Instance.InitBasic();
        ObjectPool.Instance.Init();
    }

    private static void Seconds(float s) => PlayerFixture.Seconds(s);

    private static Goods Soap(SceneObject? parent = null) => PlayerFixture.Item(GoodsType.Soap, parent?.Transform);

    [Fact]
    public void Every_goods_row_has_a_template_that_builds_without_a_fault()
    {
        foreach (var r in RefGoods.cacheMap.Values)
        {
            var g = GoodsMgr.Instance.CreateByRef(r, null, true);
            Assert.NotNull(g);
            // The suffix matters beyond the name: the pool counts parked items under the same
            // string, as in "soap(Clone)".
            Assert.Equal(r.PrefabName + "(Clone)", g!.Owner.Name);
            Assert.NotEmpty(g.Owner.GetComponentsInChildren<ShapeRenderer>());
        }

        // Selecting the text makes a failure print the offending messages.
        Assert.Empty(Log.Lines().Where(l => l.Level >= LogLevel.Warn).Select(l => l.Text));
    }

    [Theory]
    [InlineData(GoodsType.OreIron, typeof(GoodsOre))]
    [InlineData(GoodsType.OreGold, typeof(GoodsOre))]
    [InlineData(GoodsType.GemGreen, typeof(GoodsOre))]
    [InlineData(GoodsType.GemRed, typeof(GoodsOre))]
    [InlineData(GoodsType.Iron, typeof(GoodsMetal))]
    [InlineData(GoodsType.Gold, typeof(GoodsMetal))]
    [InlineData(GoodsType.Soap, typeof(Goods))]
    [InlineData(GoodsType.Meat, typeof(Goods))]
    public void An_item_carries_the_component_of_its_type(GoodsType type, Type component)
    {
        var g = GoodsMgr.Instance.CreateByRef(RefGoods.GetRefByType(type), null, true)!;
        // Compares the exact type, so a soap that came as a GoodsOre would fail although it is
        // also a Goods. The next check matches derived types and so rules out a second goods
        // component on the same object.
        Assert.Equal(component, g.GetType());
        Assert.Single(g.Owner.Components.OfType<Goods>());
    }

    [Fact]
    public void Ores_and_gems_remember_their_mine_and_metal_bars_keep_their_natural_size()
    {
        var gem = (GoodsOre)GoodsMgr.Instance.CreateByRef(RefGoods.GetRefByType(GoodsType.GemBlue), null, true)!;
        gem.SetInitData(RefGoods.GetRefByType(GoodsType.GemBlue)!, 2);
        var bar = (GoodsMetal)GoodsMgr.Instance.CreateByRef(RefGoods.GetRefByType(GoodsType.Copper), null, true)!;
        // A wrong scale is set first, so the check for one proves that SetInitData restores it.
        bar.Transform.LocalScale = new Vector3(3f);
        bar.SetInitData(RefGoods.GetRefByType(GoodsType.Copper)!);

        Assert.Equal(2, gem.curMineIndex);
        Assert.Equal(GoodsBelongState.Other, gem.curBelongState);
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);
    }

    [Fact]
    public void GetRefGoodsByLv_finds_the_first_row_of_a_type_and_level_or_logs_once()
    {
        Assert.Equal(RefGoods.GetRefByType(GoodsType.Gold), GoodsMgr.Instance.GetRefGoodsByLv(GoodsType.Gold, 1));

        // Gold has no row at level 7, so the lookup gives null and logs one error naming the type
        // and level.
        Assert.Null(GoodsMgr.Instance.GetRefGoodsByLv(GoodsType.Gold, 7));
        Assert.Equal(1, Log.Count("goodsMgr，找不到refGoods，tagType=Gold lv=7", LogLevel.Error));
    }

    [Fact]
    public void A_flight_arcs_over_the_middle_and_lands_exactly_on_its_target()
    {
        var holder = new SceneObject("holder");
        var g = Soap(holder);
        var target = new Vector3(4f, 0.5f, 0f);
        bool landed = false;

        g.FlyToTargetCb(target, new Vector3(0f, 90f, 0f), () => landed = true);
        Assert.False(g.isFlyReach);
        float highest = 0f;
        // Height is sampled after each frame because the end position alone can't show an arc. The
        // flight runs from height 0 to 0.5, yet the peak must be near 2.
        for (int i = 0; i < 16; i++)
        {
            PlayerFixture.Frame();
            highest = MathF.Max(highest, g.Transform.LocalPosition.Y);
        }

        Assert.True(landed);
        Assert.True(g.isFlyReach);
        Assert.Equal(target, g.Transform.LocalPosition);
        Assert.InRange(highest, 1.9f, 2.6f);
        Assert.Equal(90f, g.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void An_interrupted_flight_starts_again_from_where_it_was_and_the_first_never_lands()
    {
        var holder = new SceneObject("holder");
        var g = Soap(holder);
        int firstLandings = 0;
        g.FlyToTargetCb(new Vector3(4f, 0f, 0f), Vector3.Zero, () => firstLandings++);
        // Stops partway through the flight, so the position is neither the start nor the target.
        Seconds(0.1f);
        var midway = g.Transform.LocalPosition;
        Assert.NotEqual(Vector3.Zero, midway);

        var second = new Vector3(-3f, 0f, 2f);
        g.FlyToTargetCb(second, Vector3.Zero, null);
        PlayerFixture.Frame();
        // One frame into the second flight the item may have moved only a little; a jump back to
        // the holder's origin or on to the first target would exceed 0.3.
        Assert.True(Vector3.Distance(midway, g.Transform.LocalPosition) < 0.3f, "the new arc starts where the old one stopped");
        Assert.False(g.isFlyReach);

        // Long enough for either flight to finish, so a callback left over from the first would
        // have fired by now.
        Seconds(0.5f);
        Assert.Equal(second, g.Transform.LocalPosition);
        Assert.True(g.isFlyReach);
        Assert.Equal(0, firstLandings);
    }

    [Fact]
    public void An_item_recycled_in_flight_never_counts_as_landed()
    {
        var g = Soap(new SceneObject("holder"));
        bool landed = false;
        g.FlyToTargetCb(new Vector3(4f, 0f, 0f), Vector3.Zero, () => landed = true);
        Seconds(0.1f);

        g.DoRecycle();
        // Waits well past the normal landing time, to show that recycling cancels the flight and
        // its callback instead of only hiding the item.
        Seconds(1f);

        Assert.False(landed);
        Assert.False(g.isFlyReach);
        Assert.False(g.Owner.ActiveSelf);
        Assert.Equal(1, ObjectPool.Instance.ParkedCount("soap(Clone)"));
    }

    [Fact]
    public void A_garbage_flight_goes_back_to_the_pool_when_it_lands()
    {
        var g = Soap(new SceneObject("can"));
        g.FlyToTarget(new Vector3(0f, 0.2f, 0f), Vector3.Zero, isGarbage: true);
        Seconds(0.1f);
        Assert.True(g.Owner.ActiveSelf);

        // Nothing here calls DoRecycle: the landing itself parks the item. Unlike an item recycled
        // in mid-air, it keeps isFlyReach true, because it did arrive.
        Seconds(0.3f);
        Assert.False(g.Owner.ActiveSelf);
        Assert.True(g.isFlyReach);
        Assert.Equal(1, ObjectPool.Instance.ParkedCount("soap(Clone)"));
    }

    [Fact]
    public void The_appear_animation_grows_the_item_at_its_slot_and_marks_it_ready()
    {
        var g = Soap(new SceneObject("slot"));
        // Read before the animation starts, since that sets the scale to zero and grows it back to
        // this size.
        var size = g.rawScale;

        g.PlaySaleAppear();
        Assert.False(g.isAppearReach);
        Assert.Equal(Vector3.Zero, g.Transform.LocalScale);
        Seconds(0.1f);
        Assert.False(g.isAppearReach);
        Assert.True(g.Transform.LocalPosition.Y > 0.3f);

        Seconds(0.3f);
        Assert.True(g.isAppearReach);
        // Appearing also counts as having arrived, although no flight took place.
        Assert.True(g.isFlyReach);
        Assert.Equal(size, g.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, g.Transform.LocalPosition);
    }

    [Fact]
    public void A_reused_item_starts_clean()
    {
        var g = Soap(new SceneObject("a"));
        // Leaves the item as dirty as possible before parking it: an unfinished appear animation,
        // a turn of 45 degrees and a flight cut short.
        g.PlaySaleAppear();
        g.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        g.FlyToTargetCb(Vector3.One, Vector3.Zero, null);
        Seconds(0.05f);
        g.DoRecycle();

        var again = Soap(new SceneObject("b"));
        // Proves the pool handed back the same object; with a new one the checks below would pass
        // without testing any cleaning.
        Assert.Same(g, again);
        Assert.True(again.isAppearReach);
        Assert.False(again.isFlyReach);
        Assert.Equal(Quaternion.Identity, again.Transform.LocalRotation);
        Assert.Equal(again.rawScale, again.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
    }
}
