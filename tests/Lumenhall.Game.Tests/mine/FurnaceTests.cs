/*
 * Tests how the furnace turns ore from its hopper into bars on its shelf, both with the campus
 * loaded and while the player is in the mine. Each test boots a save with the three furnace
 * buildings standing, then waits on FurnaceMachineMgr until it reaches the wanted state. A smelt
 * has two phases: the ore flies in while curMakeGoods is set, then the timed part runs with
 * curMakeGoods null and IsSmelting true. Stacks are compared as lists of goods types, bottom
 * first.
 */
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.mine.MachinesFixture;

namespace Lumenhall.Game.Tests.mine;

public sealed class FurnaceTests
{
    private static readonly int[] FurnaceSet = [FurnaceHopper, Furnace, FurnaceShelf];

    /// <summary>The campus with the furnace and its shelves built and these ores in the hopper.</summary>
    private static TestGame WithOres(GoodsType[] ores, Action? save = null) => Boot(55, FurnaceSet, () =>
    {
        // The hopper's saved list holds goods ids, not types, hence the conversion. The caller's
        // save runs after it and can add to or overwrite this state.
        LocalSave.SetList(BuildingInfo.GoodsIdListKeyPrefix + FurnaceHopper, ores.Select(GoodsId).ToList());
        save?.Invoke();
    });

    /// <summary>
    /// Replaces both boost sources and then sends the message, in that order, so that a listener
    /// reading them on the message sees the new values. It needs a booted game.
    /// </summary>
    private static void Boost(float timeLeft, float percent)
    {
        var f = FurnaceMachineMgr.Instance;
        f.MachineBoostTimeLeft = () => timeLeft;
        f.MachineBoost = () => percent;
        Send.SendMsg(SendType.AdItemGetOk, new object());
    }

    /// <summary>
    /// The expected times fit 4 / (1 + percent / 100): 100 gives 4 / 2 = 2 s and 25 gives 4 / 1.25
    /// = 3.2 s. With no boost time left the percentage counts for nothing and the full 4 s stay.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 4f)]
    [InlineData(60f, 100f, 2f)]
    [InlineData(60f, 25f, 3.2f)]
    public void An_ore_becomes_a_bar_after_the_smelting_time_shortened_by_the_machine_boost(float boostLeft, float boost, float seconds)
    {
        // The hopper starts empty so that no smelt begins before the boost is set and the
        // FurnaceOk handler is listening.
        using var game = WithOres([]);
        Boost(boostLeft, boost);
        Assert.Equal(seconds, FurnaceMachineMgr.Instance.GetMakeTime(), 3);
        var furnace = Assert.IsType<BuildingFurnace>(BuildingMgr.Instance.GetBuilding(Furnace));
        game.Until(() => furnace.HasShelves, "the furnace to find its shelves", 2f);

        float start = 0f;
        float done = 0f;
        Send.On<object>(this, SendType.FurnaceOk, _ => done = Time.Seconds);
        var info = Info(FurnaceHopper);
        var ore = GoodsMgr.Instance.CreateByRef(RefGoods.GetRef(GoodsId(GoodsType.OreIron)), null, true)!;
        ore.SetInitData(ore.refGoods ?? RefGoods.GetRef(GoodsId(GoodsType.OreIron))!, GoodsBelongState.Other);
        Assert.True(info.TakeStackGoods(ore));
        game.Until(() => FurnaceMachineMgr.Instance.IsSmelting, "the furnace to take the ore", 1f);
        // The clock starts only once the ore has landed, because the flight is not part of the
        // smelting time.
        game.Until(() => FurnaceMachineMgr.Instance.curMakeGoods == null, "the ore to fly in", 1f);
        start = Time.Seconds;
        Assert.Equal(FurnaceAnimState.Work, furnace.AnimState);
        Assert.Equal("OreIron", LocalSave.GetString(FurnaceMachineMgr.PurnaceOreKey, ""));

        game.Until(() => done > 0f, "the bar", seconds + 1f);
        Send.UnsubscribeAll(this);

        // The margin of 0.05 s either way allows for time moving in whole frames.
        Assert.InRange(done - start, seconds - 0.05f, seconds + 0.05f);
        Assert.Equal([GoodsType.Iron], StackTypes(FurnaceShelf));
        Assert.Empty(Info(FurnaceHopper).goodsIdList);
        Assert.Equal("None", LocalSave.GetString(FurnaceMachineMgr.PurnaceOreKey, ""));
        Assert.Equal(FurnaceAnimState.Idle, furnace.AnimState);
    }

    [Fact]
    public void The_bar_over_the_furnace_shows_while_it_smelts_and_fills_with_the_smelt()
    {
        using var game = WithOres([GoodsType.OreIron]);
        var furnace = Assert.IsType<BuildingFurnace>(BuildingMgr.Instance.GetBuilding(Furnace));
        var bar = furnace.Owner.Find("SmeltUI")!;
        var fill = furnace.Owner.Find("SmeltUI/bg/percent")!.GetComponent<UIImage>()!;
        Assert.False(bar.ActiveSelf);
        game.Until(() => FurnaceMachineMgr.Instance.IsSmelting && FurnaceMachineMgr.Instance.curMakeGoods == null, "a smelt", 2f);

        // Half the unboosted time should leave the bar about half full; the range of 0.4 to 0.6
        // absorbs the frames spent waiting.
        game.Seconds(FurnaceMachineMgr.FurnaceTime / 2f);
        Assert.True(bar.ActiveSelf);
        Assert.InRange(fill.FillAmount, 0.4f, 0.6f);
        Assert.Equal(fill.FillAmount, FurnaceMachineMgr.Instance.SmeltProgress, 1);

        game.Until(() => !FurnaceMachineMgr.Instance.IsSmelting, "the smelt to end", 3f);
        game.Frames(1);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(0f, FurnaceMachineMgr.Instance.SmeltProgress);
    }

    [Fact]
    public void A_boost_that_expires_mid_smelt_judges_the_running_smelt_against_the_full_time()
    {
        using var game = WithOres([GoodsType.OreCopper]);
        Boost(60f, 100f);
        game.Until(() => FurnaceMachineMgr.Instance.IsSmelting && FurnaceMachineMgr.Instance.curMakeGoods == null, "a smelt", 2f);
        // The start time is kept from the manager before the boost ends, so the check below
        // measures the whole smelt and not just what remains.
        float start = FurnaceMachineMgr.Instance.startTime;
        game.Seconds(1f);
        FurnaceMachineMgr.Instance.MachineBoostTimeLeft = () => 0f;
        Send.SendMsg(SendType.AdMachineItemExpire);

        game.Until(() => !FurnaceMachineMgr.Instance.IsSmelting, "the smelt to end", 5f);
        // Boosted, the smelt would take 2 s. Converting only the remaining half after 1 s would
        // give 1 + 2 = 3 s. A result near 4 s shows that the full time is counted from the
        // original start.
        Assert.InRange(Time.Seconds - start, 3.95f, 4.1f);
        Assert.Equal([GoodsType.Copper], StackTypes(FurnaceShelf));
    }

    [Fact]
    public void A_smelt_cut_short_by_quitting_starts_again_from_zero_and_the_ore_is_not_lost()
    {
        // The hopper is empty, so the gold bar can only come from the ore type saved under this
        // key.
        using var game = WithOres([], () => LocalSave.SetString(FurnaceMachineMgr.PurnaceOreKey, "OreGold"));
        Assert.Equal(GoodsType.OreGold, FurnaceMachineMgr.Instance.curGoodsType);
        game.Until(() => !FurnaceMachineMgr.Instance.IsSmelting, "the smelt to end", 6f);
        Assert.Equal([GoodsType.Gold], StackTypes(FurnaceShelf));
    }

    /// <summary>
    /// Soap is a goods type but no ore. "99" is a number, which Enum.TryParse accepts whether or
    /// not a member has that value, so parsing alone would not be enough to reject it.
    /// </summary>
    [Theory]
    [InlineData("Banana")]
    [InlineData("Soap")]
    [InlineData("99")]
    public void A_saved_type_that_is_not_an_ore_is_logged_and_the_furnace_starts_idle(string saved)
    {
        using var game = WithOres([GoodsType.OreIron], () => LocalSave.SetString(FurnaceMachineMgr.PurnaceOreKey, saved));
        Assert.True(Log.Contains("is not an ore; the furnace starts idle", LogLevel.Error));
        Assert.Equal("None", LocalSave.GetString(FurnaceMachineMgr.PurnaceOreKey, ""));

        // Idle again, it goes on with the hopper as usual.
        game.Until(() => StackTypes(FurnaceShelf).Count == 1, "the next bar", 6f);
        Assert.Equal([GoodsType.Iron], StackTypes(FurnaceShelf));
    }

    [Fact]
    public void An_input_that_is_not_an_ore_is_dropped_and_the_next_ore_is_smelted()
    {
        // A soap bar put on the hopper by a broken save sits under an iron ore.
        using var game = WithOres([GoodsType.OreIron, GoodsType.Soap]);
        game.Until(() => StackTypes(FurnaceShelf).Count == 1, "a bar", 7f);

        Assert.True(Log.Contains("which is not an ore; it is dropped", LogLevel.Error));
        Assert.Equal([GoodsType.Iron], StackTypes(FurnaceShelf));
        Assert.Empty(Info(FurnaceHopper).goodsIdList);
    }

    [Fact]
    public void A_furnace_recycled_while_its_ore_flies_in_goes_on_smelting_off_the_scene()
    {
        using var game = WithOres([GoodsType.OreSilver]);
        // The scene has to change during the flight, while curMakeGoods is still set.
        game.Until(() => FurnaceMachineMgr.Instance.curMakeGoods != null, "the ore to start flying in", 2f);

        EnterMine(game);

        // The flying object is let go, but the ore type stays, and that is enough to finish the
        // smelt and deliver the bar.
        Assert.Null(FurnaceMachineMgr.Instance.curMakeGoods);
        Assert.Equal(GoodsType.OreSilver, FurnaceMachineMgr.Instance.curGoodsType);
        game.Until(() => !FurnaceMachineMgr.Instance.IsSmelting, "the smelt to end in the furnace's absence", 6f);
        Assert.Equal([GoodsType.Silver], StackTypes(FurnaceShelf));
    }

    [Fact]
    public void Off_the_scene_the_furnace_takes_ore_ids_from_its_hopper()
    {
        using var game = WithOres([]);
        // Leaving before the manager holds the machine's info would test a furnace it does not
        // know yet.
        game.Until(() => FurnaceMachineMgr.Instance.curMachineInfo != null, "the furnace to be adopted", 2f);
        EnterMine(game);
        // The list is written first and Refresh called after, so that the hopper's info picks up
        // the new ids.
        LocalSave.SetList(BuildingInfo.GoodsIdListKeyPrefix + FurnaceHopper, new List<int> { GoodsId(GoodsType.OreIron), GoodsId(GoodsType.OreCopper) });
        Info(FurnaceHopper).Refresh();

        // Two unboosted smelts take 2 x 4 = 8 s, which leaves room within the 12 s limit.
        game.Until(() => StackTypes(FurnaceShelf).Count == 2, "two bars", 12f);
        // The bottom id first when the hopper is not in the scene.
        Assert.Equal([GoodsType.Iron, GoodsType.Copper], StackTypes(FurnaceShelf));
    }
}
