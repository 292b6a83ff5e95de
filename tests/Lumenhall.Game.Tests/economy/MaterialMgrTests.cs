/*
 * Checks the eight material counters of MaterialMgr: the keys they save under, their clamping, the
 * messages they send and obey, and the maps between currencies, goods and buildings. xUnit creates
 * a fresh instance for each test case, so the constructor's engine reset gives every case empty
 * counters and a new recorder. A test changes a counter directly or through a MaterialChange
 * message, then compares the counter, the save and the recorded changes. The manager is a
 * process-wide singleton, so the reset has to come before Init, and Init before the first change.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

public class MaterialMgrTests
{
    private readonly List<(CurrencyType Type, int Delta, int Total)> _changes = new();

    /// <summary>
    /// The recorder is registered after Init, so nothing announced while the counters load ends up
    /// in _changes.
    /// </summary>
    public MaterialMgrTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Tables.Quiet();
        MaterialMgr.Instance.Init();
        Send.RegisterMsg(SendType.MaterialCurrencyChange, OnChange);
    }

    private void OnChange(object[] objs) =>
        _changes.Add((Send.Arg<CurrencyType>(objs, 0), Send.Arg<int>(objs, 1), Send.Arg<int>(objs, 2)));

    /// <summary>
    /// The lambdas look up MaterialMgr.Instance at each call instead of capturing it, so the same
    /// getter still works after ResetAll has replaced the singleton. The key texts are compared
    /// literally because existing saves depend on them.
    /// </summary>
    public static TheoryData<CurrencyType, string, Action<int>, Func<int>> Counters => new()
    {
        { CurrencyType.Iron, "Material_IRON", n => MaterialMgr.Instance.ChangeIron(n), () => MaterialMgr.Instance.Iron },
        { CurrencyType.Copper, "Material_COPPER", n => MaterialMgr.Instance.ChangeCopper(n), () => MaterialMgr.Instance.Copper },
        { CurrencyType.Silver, "Material_SILVER", n => MaterialMgr.Instance.ChangeSilver(n), () => MaterialMgr.Instance.Silver },
        { CurrencyType.Gold, "Material_GOLD", n => MaterialMgr.Instance.ChangeGold(n), () => MaterialMgr.Instance.Gold },
        { CurrencyType.GemGreen, "Material_GEM_GREEN", n => MaterialMgr.Instance.ChangeGemGreen(n), () => MaterialMgr.Instance.GemGreen },
        { CurrencyType.GemBlue, "Material_GEM_BLUE", n => MaterialMgr.Instance.ChangeGemBlue(n), () => MaterialMgr.Instance.GemBlue },
        { CurrencyType.GemPurple, "Material_GEM_PURPLE", n => MaterialMgr.Instance.ChangeGemPurple(n), () => MaterialMgr.Instance.GemPurple },
        { CurrencyType.GemRed, "Material_GEMRED", n => MaterialMgr.Instance.ChangeGemRed(n), () => MaterialMgr.Instance.GemRed },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void Each_counter_saves_under_its_key_and_announces_itself(CurrencyType type, string key, Action<int> change, Func<int> get)
    {
        change(5);
        change(-2);
        Assert.Equal(3, get());
        // The default of -1 can't be mistaken for a saved value, so a missing key fails here.
        Assert.Equal(3, LocalSave.GetInt(key, -1));
        // Each entry holds the change and then the new total: 0 + 5 gives (5, 5), then 5 - 2 gives
        // (-2, 3).
        Assert.Equal(new[] { (type, 5, 5), (type, -2, 3) }, _changes);

        // Dropping the singletons leaves the save in place, so the 3 read below can only have been
        // loaded from it.
        ISingleton.ResetAll();
        MaterialMgr.Instance.Init();
        Assert.Equal(3, get());
    }

    [Theory]
    [InlineData(3, -5, 0, -3)]
    [InlineData(3, 0, 3, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue, 1)]
    public void Changes_clamp_and_always_announce(int start, int num, int total, int delta)
    {
        MaterialMgr.Instance.Iron = start;
        // Assigning the start value may announce a change of its own, which must not count.
        _changes.Clear();
        MaterialMgr.Instance.ChangeIron(num);
        Assert.Equal(total, MaterialMgr.Instance.Iron);
        // The announced delta is what was applied, not what was asked: 3 - 5 stops at 0 and
        // reports -3, and int.MaxValue - 1 + 5 stops at the top and reports 1. A change of 0 is
        // announced as well.
        Assert.Equal(new[] { (CurrencyType.Iron, delta, total) }, _changes);
    }

    [Theory]
    [InlineData(CurrencyType.Copper, 12, true)]
    [InlineData(CurrencyType.GemBlue, 4, true)]
    [InlineData(CurrencyType.Money, 50, false)]
    [InlineData(CurrencyType.Diamond, 50, false)]
    public void A_stack_count_sets_a_material_counter_and_money_is_ignored(CurrencyType type, int count, bool counted)
    {
        MaterialMgr.Instance.Copper = 30;
        _changes.Clear();

        // The count replaces the counter instead of adding to it: copper at 30 with a count of 12
        // becomes 12, not 42.
        Send.SendMsg(SendType.MaterialChange, type, count);

        if (counted)
        {
            Assert.Equal(count, MaterialMgr.Instance.Get(type));
            Assert.Single(_changes);
        }
        else
        {
            Assert.Empty(_changes);
            Assert.Equal(30, MaterialMgr.Instance.Copper);
            // Copper is skipped because it still holds the 30 set above.
            Assert.All(Enum.GetValues<CurrencyType>().Where(t => t != CurrencyType.Copper), t => Assert.Equal(0, MaterialMgr.Instance.Get(t)));
        }
    }

    [Fact]
    public void Clear_stops_listening_to_stack_counts()
    {
        MaterialMgr.Instance.Clear();
        Send.SendMsg(SendType.MaterialChange, CurrencyType.Iron, 9);
        // A handler still registered after Clear would leave 9 here.
        Assert.Equal(0, MaterialMgr.Instance.Iron);
    }

    [Theory]
    [InlineData(CurrencyType.Iron, GoodsType.Iron, 6)]
    [InlineData(CurrencyType.Copper, GoodsType.Copper, 7)]
    [InlineData(CurrencyType.Silver, GoodsType.Silver, 8)]
    [InlineData(CurrencyType.Gold, GoodsType.Gold, 9)]
    [InlineData(CurrencyType.GemGreen, GoodsType.GemGreen, 10)]
    [InlineData(CurrencyType.GemBlue, GoodsType.GemBlue, 10)]
    [InlineData(CurrencyType.GemPurple, GoodsType.GemPurple, 10)]
    [InlineData(CurrencyType.GemRed, GoodsType.GemRed, 10)]
    public void Counters_map_to_their_goods_and_stack_buildings(CurrencyType type, GoodsType goods, int building)
    {
        Assert.Equal(goods, MaterialMgr.Currenry2GoodsTypeDict[type]);
        // The four gems share building 10, so a building id alone does not identify a counter.
        Assert.Equal(building, MaterialMgr.Currenry2BuildingdIdDict[type]);
        Assert.Equal(type, MaterialMgr.GoodsType2CurrenryDict[goods]);
    }

    [Fact]
    public void Goods_without_a_counter_are_not_in_the_reverse_map()
    {
        Assert.Equal(8, MaterialMgr.GoodsType2CurrenryDict.Count);
        Assert.False(MaterialMgr.GoodsType2CurrenryDict.ContainsKey(GoodsType.OreIron));
        Assert.False(MaterialMgr.Currenry2GoodsTypeDict.ContainsKey(CurrencyType.Money));
    }

    [Fact]
    public void Setting_money_through_the_material_counters_is_refused()
    {
        MaterialMgr.Instance.Set(CurrencyType.Money, 5);
        Assert.Empty(_changes);
        // The refusal is a logged error, not an exception, so callers carry on.
        Assert.True(Log.Contains("MaterialMgr: Money is not a material counter", LogLevel.Error));
    }
}
