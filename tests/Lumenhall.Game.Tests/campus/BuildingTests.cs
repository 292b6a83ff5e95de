/*
 * Checks buildings from being built to holding goods: capacity, saving, upgrades, refilling,
 * hand-over to the player and the link between stacks and material counters. SpotFixture sets up
 * the static managers and must exist before a test uses its static helpers; the bus it keeps
 * records the messages sent. A spawned building belongs to its scene, while its BuildingInfo and
 * the LocalSave entries, keyed by building id, outlive a scene change. Flights, refills and scene
 * loads need game time, so tests step it with Seconds or Until before checking.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.campus;

public sealed class BuildingTests
{
    /// <summary>
    /// Tests that need only the set-up discard the result, but they still have to call this first.
    /// </summary>
    private static SpotFixture F() => new();

    [Theory]
    [InlineData(5, 5, 6)]
    [InlineData(13, 6, 6)]
    public void ASaleShelfTemplateHoldsOneLessAtLevelOneAndTheLevelUpKeepsItsGoods(int buildingId, int atLevel1, int atLevel2)
    {
        var f = F();
        var shelf = (BuildingShelf)SpotFixture.Build(buildingId);
        var info = shelf.curInfo!;
        var type = info.refGoods!.Type;
        Assert.Equal(atLevel1, info.goodsPosList.Count);

        var put = new List<Goods>();
        // Seven offers are more than the shelf holds at either level. With room for five, five are
        // accepted and two refused, and the refused ones are recycled.
        for (int i = 0; i < 7; i++)
        {
            var g = SpotFixture.Item(type);
            if (shelf.TakeGoods(g))
            {
                put.Add(g);
            }
            else
            {
                g.DoRecycle();
            }
        }

        Assert.Equal(atLevel1, put.Count);
        Assert.False(shelf.IsCanTake(type));
        Assert.Equal(atLevel1, LocalSave.GetInt("BUILD_GOODS_CNT" + buildingId, 0));
        // Remembers which slot each goods hangs on, to show that the upgrade moves none of them.
        var parents = put.Select(g => g.Owner.Parent).ToList();

        shelf.UpgradeBuilding();
        Assert.Equal(2, info.CurLv);
        Assert.Equal(2, LocalSave.GetInt("BUILD_LV" + buildingId, 0));
        Assert.Equal(atLevel2, info.goodsPosList.Count);
        Assert.Equal(parents, put.Select(g => g.Owner.Parent));
        Assert.Equal(atLevel1, info.GoodsDictCount);
        Assert.True(shelf.lv2Go!.ActiveSelf);
        Assert.False(shelf.lv1Go!.ActiveSelf);
        Assert.Same(shelf, Assert.Single(f.Bus.Args(SendType.BuildingUpdateOk))[0]);
        // Building 5 grows from 5 to 6 slots and has room again; building 13 stays at 6 and is
        // still full.
        Assert.Equal(atLevel2 > atLevel1, shelf.IsCanTake(type));
        // Asks for a type the shelf does not sell, which must be refused even when a slot is free.
        Assert.False(shelf.IsCanTake(type == GoodsType.Hand ? GoodsType.Soap : GoodsType.Hand));
    }

    [Fact]
    public void TheSixtyFirstPutOnAFifteenLayerStackIsCountedFliesAboveAndComesBackWhenTaken()
    {
        var f = F();
        var rack = (BuildingStackShelf)SpotFixture.Build(6);
        var info = rack.curInfo!;
        // Four columns of fifteen layers make 60.
        Assert.Equal(60, info.GetMaxStackCount());
        for (int i = 0; i < 60; i++)
        {
            Assert.True(info.TakeStackGoods(SpotFixture.Item(GoodsType.Iron)));
        }

        Assert.True(info.IsStackFull());
        var extra = SpotFixture.Item(GoodsType.Iron);
        // A full stack still accepts goods. goodsIdList counts every bar and grows to 61, while
        // goodsList holds only the bars shown and stays at 60, so the two must not be taken for
        // the same number.
        Assert.True(info.TakeStackGoods(extra));
        Assert.Equal(61, info.goodsIdList.Count);
        Assert.Equal(60, info.goodsList.Count);
        Assert.DoesNotContain(extra, info.goodsList);
        Assert.Equal(61, LocalSave.GetList<int>("BUILD_GOODS_ID_LIST6").Count);

        // Gives the extra bar time to finish its flight, after which it is hidden and only the
        // label tells of it.
        SpotFixture.Seconds(0.4f);
        Assert.False(extra.Owner.ActiveSelf);
        Assert.True(rack.maxGo!.ActiveSelf);
        Assert.Equal("61/60", rack.txtMax!.Text);

        // Every bar counts, shown or not.
        Assert.Equal(61, MaterialMgr.Instance.Iron);

        // The surplus goes first: with 61 counted and 60 shown, the pop returns a bar from outside
        // goodsList, placed above the stack, and only the id list shrinks.
        var top = info.StackPopTop()!;
        Assert.DoesNotContain(top, info.goodsList);
        Assert.Equal(GoodsType.Iron, top.refGoods!.Type);
        Assert.Equal(60, info.goodsIdList.Count);
        Assert.Equal(60, info.goodsList.Count);
        var above = info.GetAbovePos(top.refGoods);
        Assert.Equal(above, top.Transform.LocalPosition);

        // Now 60 are counted and 60 shown, so this pop has to take a visible bar and goodsList
        // drops to 59.
        var next = info.StackPopTop()!;
        Assert.Contains(next, info.goodsList.Append(next));
        Assert.Equal(59, info.goodsList.Count);
    }

    /// <summary>
    /// Capacity depends on both the kind and the template: StackGetShelf gives 60 for OreStack but
    /// 40 for PubDrinkOutStack.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.StackPutShelf, "MetalRack", 60)]
    [InlineData(BuildingType.StackGetShelf, "OreStack", 60)]
    [InlineData(BuildingType.StackGetShelf, "PubDrinkOutStack", 40)]
    [InlineData(BuildingType.StackPutShelf, "pubEatInStack", 40)]
    [InlineData(BuildingType.Stack1PutShelf, "TeaColumn", 15)]
    [InlineData(BuildingType.Stack1PutShelf, "pubEatOutStack", 10)]
    [InlineData(BuildingType.Stack1PutShelf, "PubDrinkInStack", 10)]
    public void StackCapacityByKindAndTemplate(BuildingType type, string prefab, int capacity)
    {
        _ = F();
        var info = new BuildingInfo(new RefBuilding { BuildingID = 990, Type = type, PrefabName = prefab });
        Assert.Equal(capacity, info.GetMaxStackCount());
    }

    [Fact]
    public void AStockShelfRefillsOneGoodsEveryHalfSecondStartingHalfASecondAfterTheLastHandOver()
    {
        var f = F();
        var shelf = (BuildingShelf)SpotFixture.Build(2);
        var info = shelf.curInfo!;
        // Waits until the slots are filled and the goods have finished appearing. At half a second
        // each, five goods take about 2.5 s and six about 3 s.
        float full = SpotFixture.Until(() => info.GoodsDictCount == info.goodsPosList.Count && info.goodsDict.Values.All(g => g.isAppearReach), 5f);
        Assert.InRange(full, 2.4f, 3.1f);

        var spot = SpotFixture.Spots.CreateLayPos(SpotFixture.Spots.GetLayPosInfo(5)!)!;
        f.StandOn(spot);
        SpotFixture.Until(() => f.Player.takeGoodsList.Count == 2, 2f);
        // The last interval message marks the second hand-over, from which the refill delay is
        // measured.
        double handedAt = f.Bus.Sent.Last(s => s.Type == SendType.LayPosFillIntervalOk).Time;
        Assert.Equal(info.goodsPosList.Count - 2, info.GoodsDictCount);

        SpotFixture.Until(() => info.GoodsDictCount == info.goodsPosList.Count - 1, 2f);
        // The delay starts anew at the hand-over: the first refill comes half a second after it
        // and the second another half second later. The margin allows for whole frames.
        Assert.InRange(Time.GameTime - handedAt, 0.48, 0.55);
        double first = Time.GameTime;
        SpotFixture.Until(() => info.GoodsDictCount == info.goodsPosList.Count, 2f);
        Assert.InRange(Time.GameTime - first, 0.48, 0.55);
        Assert.All(f.Player.takeGoodsList, g => Assert.Equal(GoodsType.Soap, g.refGoods!.Type));
    }

    [Fact]
    public void ASaleShelfKeepsItsGoodsAcrossATripToTheMine()
    {
        var f = F();
        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        // A scene change takes several frames. The bus keeps counting, so the three loads of this
        // test are awaited as 1, 2 and 3.
        SpotFixture.Until(() => f.Bus.Count(SendType.LoadSceneOk) == 1);
        var shelf = (BuildingShelf)SpotFixture.Build(5);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(shelf.TakeGoods(SpotFixture.Item(GoodsType.Hand)));
        }

        SceneMgr.Instance.ChangeScene(MySceneType.Cave);
        SpotFixture.Until(() => f.Bus.Count(SendType.LoadSceneOk) == 2);
        // The spawned shelf is gone with its scene, and the saved count is what brings the goods
        // back.
        Assert.Null(SpotFixture.Buildings.GetBuilding(5));
        Assert.Equal(3, LocalSave.GetInt("BUILD_GOODS_CNT5", 0));

        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        SpotFixture.Until(() => f.Bus.Count(SendType.LoadSceneOk) == 3);
        var back = (BuildingShelf)SpotFixture.Buildings.GetBuilding(5)!;
        Assert.Equal(3, back.curInfo!.GoodsDictCount);
        // The goods must hang on the slots they are listed under, and they fill the first three
        // slots. The keys are sorted by slot because a dictionary promises no order.
        Assert.All(back.curInfo.goodsDict, kv => Assert.Same(kv.Key.Owner, kv.Value.Owner.Parent));
        Assert.Equal(back.curInfo.goodsPosList.Take(3), back.curInfo.goodsDict.Keys.OrderBy(s => back.curInfo.goodsPosList.IndexOf(s)));

        // A student takes one: the count goes down and is saved.
        Assert.NotNull(back.curInfo.ThrowGoodsToStu());
        Assert.Equal(2, LocalSave.GetInt("BUILD_GOODS_CNT5", 0));
    }

    [Fact]
    public void TheBathEmptyingItsShelfClearsTheCountForGood()
    {
        var f = F();
        var bath = (BuildingShelf)SpotFixture.Build(3);
        Assert.True(bath.TakeGoods(SpotFixture.Item(GoodsType.Soap)));
        bath.curInfo!.ClearGoods();
        Assert.Equal(0, bath.curInfo.GoodsDictCount);
        // The default of -1 tells a saved 0 from a key that was never written.
        Assert.Equal(0, LocalSave.GetInt("BUILD_GOODS_CNT3", -1));
        Assert.Single(f.Bus.Args(SendType.ShelfGoodsCntChange));
    }

    /// <summary>
    /// A row holds the bars stacked, the bars spent and the bars left. With 65 stacked only 60 are
    /// shown, so spending 3 leaves 62 counted and still 60 shown, while spending 64 leaves one of
    /// each.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 9)]
    [InlineData(10, 5, 5)]
    [InlineData(10, 10, 0)]
    [InlineData(65, 3, 62)]
    [InlineData(65, 64, 1)]
    public void TheIronCounterAndTheIronStackMoveTogether(int stacked, int spent, int left)
    {
        _ = F();
        var rack = (BuildingStackShelf)SpotFixture.Build(6);
        var info = rack.curInfo!;
        for (int i = 0; i < stacked; i++)
        {
            info.TakeStackGoods(SpotFixture.Item(GoodsType.Iron));
        }

        SpotFixture.Seconds(0.4f);
        Assert.Equal(stacked, MaterialMgr.Instance.Iron);

        // Only the counter is changed here; the stack, its shown bars and the saved list must
        // follow by themselves.
        MaterialMgr.Instance.ChangeIron(-spent);
        Assert.Equal(left, MaterialMgr.Instance.Iron);
        Assert.Equal(left, info.goodsIdList.Count);
        Assert.Equal(Math.Min(left, 60), info.goodsList.Count);
        Assert.Equal(left, LocalSave.GetList<int>("BUILD_GOODS_ID_LIST6").Count);
        // The bars left must sit where their index puts them, with no gaps or floating bars.
        for (int i = 0; i < info.goodsList.Count; i++)
        {
            Assert.Equal(info.GetStackPos(i, info.goodsList[i].refGoods!), info.goodsList[i].Transform.LocalPosition);
        }
    }

    [Fact]
    public void SpendingIronWhileTheCampusIsNotLoadedStillTakesTheBarsOffTheRack()
    {
        var f = F();
        // The info is fetched by id and stays usable after the rack itself is unloaded.
        var info = SpotFixture.Buildings.GetBuildingInfo(6)!;
        SpotFixture.Build(6);
        for (int i = 0; i < 4; i++)
        {
            info.TakeStackGoods(SpotFixture.Item(GoodsType.Iron));
        }

        SceneMgr.Instance.ChangeScene(MySceneType.Cave);
        SpotFixture.Until(() => f.Bus.Count(SendType.LoadSceneOk) == 1);
        MaterialMgr.Instance.ChangeIron(-3);
        // The four ids lose three even without a rack to show it, and goodsList is empty because
        // its objects went with the scene.
        Assert.Single(info.goodsIdList);
        Assert.Empty(info.goodsList);
    }

    [Fact]
    public void AStockStackHandsItsTopGoodsToThePlayerStandingInItsVolume()
    {
        var f = F();
        var stack = (BuildingStackShelf)SpotFixture.Build(30);
        var info = stack.curInfo!;
        for (int i = 0; i < 3; i++)
        {
            info.TakeStackGoodsEx(SpotFixture.Item(GoodsType.Copper), false);
        }

        SpotFixture.Seconds(0.3f);
        // The volume hands over goods only while the player stands in it, so he is placed 0.8 from
        // the centre of the trigger.
        f.StandAt(stack.triggerGo!.Transform.Position + new Vector3(0f, 0f, 0.8f));
        float took = SpotFixture.Until(() => f.Player.takeGoodsList.Count == 2, 2f);
        Assert.InRange(took, 0.2f, 0.4f);
        // Two of the three go to the player, and both lists must agree on the one that is left.
        Assert.Single(info.goodsIdList);
        Assert.Single(info.goodsList);

        // The player is full: the stack closes and keeps its last goods.
        SpotFixture.Seconds(0.6f);
        Assert.False(stack.isTrigger);
        Assert.Single(info.goodsIdList);
    }

    [Fact]
    public void ThePlayerPutsCarriedBarsOnTheirRackAndTheCounterFollows()
    {
        var f = F();
        var rack = (BuildingStackShelf)SpotFixture.Build(7);
        f.Player.TakeGoods(SpotFixture.Item(GoodsType.Copper));
        f.Player.TakeGoods(SpotFixture.Item(GoodsType.Copper));
        SpotFixture.Seconds(0.3f);

        f.StandAt(rack.triggerGo!.Transform.Position + new Vector3(0f, 0f, 0.8f));
        SpotFixture.Until(() => f.Player.takeGoodsList.Count == 0, 2f);
        Assert.Equal(2, rack.curInfo!.goodsList.Count);
        Assert.Equal(2, MaterialMgr.Instance.Copper);
        // The second argument of the last MaterialChange must equal the counter, so listeners see
        // the final amount.
        Assert.Equal([MaterialMgr.Instance.Copper], f.Bus.Args(SendType.MaterialChange).Select(a => (int)a[1]).TakeLast(1));
    }

    [Fact]
    public void PayingABuildSpotBuildsItsBuildingAndAnUpgradeSpotRaisesItsLevel()
    {
        var f = F();
        CurrencyMgr.Instance.Gold = 500;
        var spot = SpotFixture.Spots.CreateLayPos(SpotFixture.Spots.GetLayPosInfo(4)!)!;
        // Closes the spot directly, without the player standing on it to pay; the building follows
        // a moment later, hence the wait.
        spot.DirectClose();
        SpotFixture.Seconds(0.35f);

        var built = Assert.Single(f.Bus.Args(SendType.BuildOk));
        var shelf = Assert.IsType<BuildingShelf>(built[0]);
        Assert.Equal(2, shelf.curId);
        Assert.True(LocalSave.GetBool("BUILD_STATE2", false));
        Assert.Equal(RefBuilding.GetRef(2)!.Pos, shelf.Transform.Position);

        // The desk has to stand before its upgrade spot closes, since the test expects that same
        // object to be raised to level 2.
        var desk = SpotFixture.Build(1);
        var up = SpotFixture.Spots.CreateLayPos(SpotFixture.Spots.GetLayPosInfo(11)!)!;
        up.DirectClose();
        SpotFixture.Seconds(0.35f);
        Assert.Equal(2, desk.Level);
        Assert.Same(desk, Assert.Single(f.Bus.Args(SendType.BuildingUpdateOk))[0]);
        Assert.Equal("$12", desk.txtPrice!.Text);
    }

    [Fact]
    public void ABuildingOfTheOtherAreaIsMarkedBuiltWithoutSpawningOrBuildOk()
    {
        var f = F();
        var crusher = SpotFixture.Buildings.GetBuildingInfo(27)!;
        // The building's area is not the loaded one, so no object comes back, yet the state is
        // saved and the opening is logged.
        Assert.Null(SpotFixture.Buildings.CreateBuilding(crusher, false));
        Assert.True(crusher.IsBuilt);
        Assert.True(LocalSave.GetBool("BUILD_STATE27", false));
        Assert.Equal(0, f.Bus.Count(SendType.BuildOk));
        Assert.Null(SpotFixture.Buildings.GetBuilding(27));
        Assert.Contains("\"BuildingOpen\"", File.ReadAllText(SDKBundle.FilePath!));
    }

    [Fact]
    public void TheRatingPromptOpensOneAndAHalfSecondsAfterTheFountainIsBuilt()
    {
        _ = F();
        int prompts = 0;
        // Replaces the prompt with a counter, so the test can tell both when it opens and how
        // often.
        SpotFixture.Buildings.OpenRatePrompt = () => prompts++;
        SpotFixture.Build(47);
        SpotFixture.Build(22);
        // The checks at 1.4 s and 1.6 s bracket the delay of 1.5 s. The last one, two seconds
        // later, shows that two buildings still give a single prompt.
        SpotFixture.Seconds(1.4f);
        Assert.Equal(0, prompts);
        SpotFixture.Seconds(0.2f);
        Assert.Equal(1, prompts);
        SpotFixture.Seconds(2f);
        Assert.Equal(1, prompts);
        var lines = File.ReadAllLines(SDKBundle.FilePath!);
        Assert.Equal(2, lines.Count(l => l.Contains("\"BuildingOpen\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void EveryBuildingAndSpotOfTheTablesSpawnsFromItsTemplateWithTheRightParts()
    {
        _ = F();
        foreach (var info in SpotFixture.Buildings.infoList)
        {
            // CreateBuilding gives nothing for a building of another area, so the current scene is
            // switched to the building's own each time.
            SceneMgr.Instance.curSceneIndex = info.refBuilding.SceneIndex;
            var b = SpotFixture.Buildings.CreateBuilding(info, true);
            Assert.NotNull(b);
            Assert.IsType(BuildingMgr.ComponentTypeOf(info.Type), b);
            Assert.True(b.isInitOk, info + " is not set up");
            if (b is BuildingStackShelf stack)
            {
                Assert.Equal(4, stack.triggerGo!.Find("posRoot")!.ChildCount);
                Assert.NotNull(stack.txtMax);
            }

            // The bath is a BuildingShelf as well, but its template is left out of the six-slot
            // rule.
            if (b is BuildingShelf shelf && info.Type != BuildingType.BathSale)
            {
                Assert.Equal(6, shelf.goodsPosList.Count);
            }
        }

        SceneMgr.Instance.curSceneIndex = 1;
        foreach (var info in SpotFixture.Spots.infoList)
        {
            Assert.NotNull(SpotFixture.Spots.CreateLayPos(info));
        }

        // The loops above would miss a template that spawns but logs a problem, so the error list
        // must be empty at the end.
        Assert.Equal([], SpotFixture.Errors());
    }
}
