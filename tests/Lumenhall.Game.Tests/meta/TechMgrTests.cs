/*
 * Tests the workshop's attribute levels, first in TechMgr alone and then through the UpgradeWindow
 * on top of it. TechMgrTests loads small tables, writes levels and currency to LocalSave, and only
 * then initialises the managers, because they take their state from the save at Init. A change of
 * level comes back as a TechLvChange message, collected in _changes. UpgradeWindowTests uses the
 * game's own tables and a ScriptedAds back end, so that it can click a row's buttons and decide
 * how the ad ends.
 */
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.ui.WindowFixtures;

namespace Lumenhall.Game.Tests.meta;

/// <summary>
/// The workshop's levels against small tables: the basket in money (top level 3), the take count
/// paid in diamonds (top 2), drilling (top 2) and speed, whose table stops at level 0 although its
/// top is 2 (a gap in the table).
/// </summary>
public sealed class TechMgrTests : IDisposable
{
    private static readonly string[] TechHeader = { "TechID", "TechName", "MaxLv", "IsDiamondTech" };
    /// <summary>
    /// NeeMoney is the price for leaving the row's level: the 100 in the basket's level 0 row buys
    /// level 1. LevelValue is a percentage added to the attribute's base value, so 25 means a
    /// quarter more.
    /// </summary>
    private static readonly string[] LevelHeader = { "TechLevelID", "TechID", "Lv", "NeeMoney", "LevelValue", "ExtraValue1", "CanAdUpgrade" };

    private readonly TempTables _tables = new();
    private readonly List<(TechType Tech, int Level)> _changes = new();

    /// <summary>
    /// The tables must be in place before InitBasic reads them.
    /// </summary>
    public TechMgrTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Tables.Quiet();
        _tables.With("tech", Tables.Text(TechHeader,
                ["BasketCapacity", "Ore basket", "3", "0"],
                ["PlayerStack", "Carry stack", "2", "1"],
                ["PlayerDrill", "Drill power", "2", "0"],
                ["PlayerSpeed", "Walk speed", "2", "0"]))
            .With("techlevel", Tables.Text(LevelHeader,
                ["1", "BasketCapacity", "0", "100", "0", "+$curValue$% > +$nextValue$%", "0"],
                ["2", "BasketCapacity", "1", "200", "25", "+$curValue$% > +$nextValue$%", "0"],
                ["3", "BasketCapacity", "2", "300", "50", "+$curValue$% > +$nextValue$%", "0"],
                ["4", "BasketCapacity", "3", "0", "75", "+$curValue$% > +$nextValue$%", "0"],
                ["5", "PlayerStack", "0", "10", "0", "", "1"],
                ["6", "PlayerStack", "1", "20", "25", "", "1"],
                ["7", "PlayerStack", "2", "0", "50", "", "1"],
                ["8", "PlayerDrill", "0", "50", "0", "", "1"],
                ["9", "PlayerDrill", "1", "60", "20", "", "1"],
                ["10", "PlayerDrill", "2", "0", "40", "", "1"],
                ["11", "PlayerSpeed", "0", "40", "0", "", "1"]));
        RefDataMgr.Instance.InitBasic();
        // Drops what loading logged, so that the tests which count log lines see only their own.
        Log.ClearMemory();
    }

    public void Dispose() => _tables.Dispose();

    /// <summary>
    /// Writes the save, then runs Init on both managers, which read it. Inside this class the name
    /// Start means this method and not the fixture's. Numbers are saved in the invariant culture so
    /// that the machine's decimal separator does not matter. Listening starts after Init, so
    /// _changes holds only what the test itself causes.
    /// </summary>
    private TechMgr Start(double gold = 0, double diamond = 0, params (TechType Tech, int Level)[] levels)
    {
        foreach (var (tech, level) in levels)
        {
            LocalSave.SetInt(TechMgr.GetTechSaveKey(tech), level);
        }

        LocalSave.SetString(CurrencyMgr.GoldKey, gold.ToString(System.Globalization.CultureInfo.InvariantCulture));
        LocalSave.SetString(CurrencyMgr.DiamondKey, diamond.ToString(System.Globalization.CultureInfo.InvariantCulture));
        CurrencyMgr.Instance.Init();
        TechMgr.Instance.Init();
        Send.RegisterMsg(SendType.TechLvChange, OnTechLvChange);
        return TechMgr.Instance;
    }

    private void OnTechLvChange(object[] objs) => _changes.Add((Send.Arg<TechType>(objs, 0), Send.Arg<int>(objs, 1)));

    /// <summary>
    /// The values are the base raised by LevelValue percent. The basket starts at 8, so 25% gives
    /// 10, 50% gives 12 and 75% gives 14. The stack starts at 2, so 25% gives 2.5, shown as 2, and
    /// only 50% shows 3; its first level therefore reads "2" to "2". Speed shows Max at level 0
    /// because its table has no row for level 1.
    /// </summary>
    public static TheoryData<TechType, int, string, string, string, string> Texts => new()
    {
        // attribute, level, level text, value now, value next, price
        { TechType.BasketCapacity, 0, "LV0", "8", "10", "100" },
        { TechType.BasketCapacity, 1, "LV1", "10", "12", "200" },
        { TechType.BasketCapacity, 3, "LV3", "14", "Max", "Max" },
        { TechType.PlayerStack, 0, "LV0", "2", "2", "10" },
        { TechType.PlayerStack, 1, "LV1", "2", "3", "20" },
        { TechType.PlayerStack, 2, "LV2", "3", "Max", "Max" },
        { TechType.PlayerDrill, 0, "LV0", "1.0", "1.2", "50" },
        { TechType.PlayerDrill, 1, "LV1", "1.2", "1.4", "60" },
        { TechType.PlayerSpeed, 0, "LV0", "2.5", "Max", "Max" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_texts_show_level_values_and_price_from_level_zero_to_the_top(TechType tech, int level, string lv, string from, string to, string money)
    {
        var mgr = Start(levels: (tech, level));

        Assert.Equal(lv, mgr.GetLvText(tech));
        Assert.Equal(from, mgr.GetLvFrom(tech));
        Assert.Equal(to, mgr.GetLvTo(tech));
        Assert.Equal(money, mgr.GetMoneyText(tech));
    }

    /// <summary>
    /// At the top there is no next value to put in, so the $nextValue$ placeholder stays in the
    /// text as it is.
    /// </summary>
    [Fact]
    public void The_change_text_fills_in_both_values_below_the_top_and_only_the_current_one_at_it()
    {
        var mgr = Start(levels: (TechType.BasketCapacity, 1));
        Assert.Equal("+25% > +50%", mgr.GetLvChangeText(TechType.BasketCapacity));

        // Drops the singletons so that the second Start initialises new managers from the level it
        // saves.
        ISingleton.ResetAll();
        mgr = Start(levels: (TechType.BasketCapacity, 3));
        Assert.Equal("+75% > +$nextValue$%", mgr.GetLvChangeText(TechType.BasketCapacity));
        Assert.Equal(1f, mgr.GetProgressPercent(TechType.BasketCapacity));
    }

    /// <summary>
    /// An exact amount is enough and leaves 0, while 199 against a price of 200 is refused and
    /// takes nothing. The two currencies do not stand in for each other: 1000 money does not help
    /// the stack at 9 of 10 diamonds, and 25 diamonds less 20 leave 5 with the money untouched.
    /// Speed is refused despite its 1000, since it has no next level.
    /// </summary>
    public static TheoryData<TechType, int, double, double, bool, double, double> Purchases => new()
    {
        // attribute, level, money, diamonds, bought, money after, diamonds after
        { TechType.BasketCapacity, 0, 100, 0, true, 0, 0 },
        { TechType.BasketCapacity, 1, 199, 50, false, 199, 50 },
        { TechType.BasketCapacity, 3, 1000, 0, false, 1000, 0 },
        { TechType.PlayerStack, 0, 1000, 9, false, 1000, 9 },
        { TechType.PlayerStack, 0, 0, 10, true, 0, 0 },
        { TechType.PlayerStack, 1, 5, 25, true, 5, 5 },
        { TechType.PlayerSpeed, 0, 1000, 0, false, 1000, 0 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_level_is_bought_with_money_or_for_a_diamond_attribute_with_diamonds(TechType tech, int level, double gold, double diamond, bool bought, double goldAfter, double diamondAfter)
    {
        var mgr = Start(gold, diamond, (tech, level));

        Assert.Equal(bought, mgr.TryBuy(tech));

        Assert.Equal(bought ? level + 1 : level, mgr.GetLv(tech));
        Assert.Equal(goldAfter, CurrencyMgr.Instance.Gold);
        Assert.Equal(diamondAfter, CurrencyMgr.Instance.Diamond);
        // A purchase sends exactly one message, carrying the new level, and a refusal sends none.
        Assert.Equal(bought ? new[] { (tech, level + 1) } : Array.Empty<(TechType, int)>(), _changes);
        // The new level is in the save as soon as TryBuy returns. The default of -1 tells a
        // missing key from a saved level 0.
        Assert.Equal(bought ? level + 1 : level, LocalSave.GetInt(TechMgr.GetTechSaveKey(tech), -1));
    }

    /// <summary>
    /// Starts one below the top of 2, so the first call gives the last level and the second is
    /// refused, with no message and only an Info line in the log. No money is needed: Start leaves
    /// both currencies at 0.
    /// </summary>
    [Fact]
    public void A_sponsor_break_gives_the_next_level_free_but_never_past_the_top()
    {
        var mgr = Start(levels: (TechType.PlayerDrill, 1));

        Assert.True(mgr.AdBuy(TechType.PlayerDrill));
        Assert.False(mgr.AdBuy(TechType.PlayerDrill));

        Assert.Equal(2, mgr.GetLv(TechType.PlayerDrill));
        Assert.Equal([(TechType.PlayerDrill, 2)], _changes);
        Assert.True(Log.Contains("最大等级，无法升级科技id=3", LogLevel.Info));
    }

    /// <summary>
    /// Level 1 is within the attribute's top of 2, so it is kept on loading although it has no row.
    /// The value then counts as 0, which leaves the base speed of 2.5. Both currencies are at 1000,
    /// so the refusals cannot come from a lack of money. The error must appear once for all these
    /// calls, as such texts may be asked for again and again.
    /// </summary>
    [Fact]
    public void A_level_missing_from_the_table_counts_as_the_top_and_is_logged_once()
    {
        var mgr = Start(1000, 1000, (TechType.PlayerSpeed, 1));

        for (int i = 0; i < 5; i++)
        {
            Assert.Equal("2.5", mgr.GetLvFrom(TechType.PlayerSpeed));
            Assert.Equal("Max", mgr.GetLvTo(TechType.PlayerSpeed));
            Assert.True(mgr.IsMaxLv(TechType.PlayerSpeed));
        }

        Assert.Equal(0, mgr.GetLevelValue(TechType.PlayerSpeed));
        Assert.False(mgr.TryBuy(TechType.PlayerSpeed));
        Assert.False(mgr.AdBuy(TechType.PlayerSpeed));
        Assert.Equal(1, Log.Count("no row for level 1", LogLevel.Error));
    }

    /// <summary>
    /// Ten calls at level 0 log once and two calls at level 1 log once more, which makes 2. The
    /// space after "techId=1" keeps ids such as 10 out of the count.
    /// </summary>
    [Fact]
    public void The_progress_text_logs_only_when_the_level_changed_since_it_last_logged()
    {
        var mgr = Start(1000, 0);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal("0/3", mgr.GetProgressText(TechType.BasketCapacity));
        }

        mgr.TryBuy(TechType.BasketCapacity);
        Assert.Equal("1/3", mgr.GetProgressText(TechType.BasketCapacity));
        Assert.Equal("1/3", mgr.GetProgressText(TechType.BasketCapacity));

        Assert.Equal(2, Log.Count("techId=1 ", LogLevel.Info));
    }

    /// <summary>
    /// A level below 0 becomes 0 and one above the top becomes the top, here 3. The corrected level
    /// is also written back to the save, and the error names the key.
    /// </summary>
    [Theory]
    [InlineData(-4, 0)]
    [InlineData(9, 3)]
    public void A_saved_level_out_of_range_is_logged_and_brought_back(int saved, int loaded)
    {
        var mgr = Start(levels: (TechType.BasketCapacity, saved));

        Assert.Equal(loaded, mgr.GetLv(TechType.BasketCapacity));
        Assert.Equal(loaded, LocalSave.GetInt(TechMgr.GetTechSaveKey(TechType.BasketCapacity), -1));
        Assert.True(Log.Contains("saved TechLvKey_BasketCapacity", LogLevel.Error));
    }

    /// <summary>
    /// The two hooks return different things: the player gets the LevelValue percentage (50 for the
    /// basket at level 2), the task chain the level itself (2). Start alone must have connected
    /// them.
    /// </summary>
    [Fact]
    public void The_player_and_the_task_chain_read_the_levels_through_their_hooks()
    {
        Start(levels: [(TechType.BasketCapacity, 2), (TechType.PlayerDrill, 1)]);

        Assert.Equal(50, PlayerMgr.Instance.Hooks.TechValue!(TechType.BasketCapacity));
        Assert.Equal(20, PlayerMgr.Instance.Hooks.TechValue!(TechType.PlayerDrill));
        Assert.Equal(2, TaskMgr.Instance.Hooks.TechLevel!(TechType.BasketCapacity));
    }

    /// <summary>
    /// Three steps from level 1 record a single change: the minus leaves level 1 as it is, the
    /// first add goes to 2, and the second stops at the top.
    /// </summary>
    [Fact]
    public void The_debug_steps_stay_inside_the_levels()
    {
        var mgr = Start(levels: (TechType.PlayerDrill, 1));

        mgr.DebugMinusTech(TechType.PlayerDrill);
        mgr.DebugAddTech(TechType.PlayerDrill);
        mgr.DebugAddTech(TechType.PlayerDrill);

        Assert.Equal(2, mgr.GetLv(TechType.PlayerDrill));
        Assert.Equal([(TechType.PlayerDrill, 2)], _changes);
    }
}

/// <summary>The workshop window on the game's own tables and templates.</summary>
public sealed class UpgradeWindowTests : IDisposable
{
    private readonly ScriptedAds _ads = new();
    private int _closes;

    /// <summary>
    /// The tables come before TechMgr.Init, which needs each attribute's top level to check the
    /// saved ones.
    /// </summary>
    public UpgradeWindowTests()
    {
        Start();
        RefDataMgr.Instance.InitBasic();
        AdManager.Provider = _ads;
        CurrencyMgr.Instance.Init();
        TechMgr.Instance.Init();
        Send.RegisterMsg(SendType.UpgradeWindowClose, OnClose);
    }

    public void Dispose() => Lumenhall.Engine.Engine.Reset();

    private void OnClose(object[] objs) => _closes++;

    /// <summary>
    /// Needs the window to be open, and Single fails the test if an attribute has no row or more
    /// than one.
    /// </summary>
    private static TechLine Row(TechType tech) => UpgradeWindow.Instance!.Lines.Single(l => l.techType == tech);

    [Fact]
    public void Each_row_offers_the_purchase_when_it_is_at_hand_the_sponsor_break_when_not_and_nothing_at_the_top()
    {
        int top = RefTech.GetRef(TechType.BasketCapacity)!.MaxLv;
        LocalSave.SetInt(TechMgr.GetTechSaveKey(TechType.BasketCapacity), top);
        // The constructor has already run Init, so it is run again to pick up the level just
        // saved.
        TechMgr.Instance.Init();
        int speedPrice = RefTechLevel.GetTechLvRef(TechType.PlayerSpeed, 0)!.NeeMoney;
        Assert.True(RefTechLevel.GetTechLvRef(TechType.PlayerStack, 0)!.NeeMoney > speedPrice, "the fixture needs the take count dearer than the speed");
        // Gives exactly the price of the first speed level, so that row can be bought once and the
        // purchase leaves 0. The check above guards this setup against changes in the game's
        // tables.
        CurrencyMgr.Instance.ChangeGold(speedPrice);

        WindowMgr.Instance.OpenWindow<UpgradeWindow>();
        Run(0.5f);

        Assert.Equal(RefTech.GetCount(), UpgradeWindow.Instance!.Lines.Count);
        var basket = Row(TechType.BasketCapacity);
        // At the top both price texts read Max and both buttons are hidden, so neither money nor a
        // break can be spent on the row.
        Assert.Equal(("Max", "Max", "Max"), (basket.ToText, basket.MoneyText, basket.VipMoneyText));
        Assert.False(basket.UpgradeButton!.Owner.ActiveSelf);
        Assert.False(basket.VipButton!.Owner.ActiveSelf);

        var speed = Row(TechType.PlayerSpeed);
        Assert.True(speed.UpgradeButton!.Owner.ActiveSelf);
        Assert.False(speed.VipButton!.Owner.ActiveSelf);
        Assert.Equal(("LV0", "2.5"), (speed.LvText, speed.FromText));

        // Whatever the rows' sponsor-break column says, an unaffordable level offers the break.
        var stack = Row(TechType.PlayerStack);
        Assert.False(stack.UpgradeButton!.Owner.ActiveSelf);
        Assert.True(stack.VipButton!.Owner.ActiveSelf);

        // The same row object must show the new level and swap its buttons at once, without the
        // window being opened again.
        speed.UpgradeButton.Click();
        Assert.Equal(1, TechMgr.Instance.GetLv(TechType.PlayerSpeed));
        Assert.Equal(0, CurrencyMgr.Instance.Gold);
        Assert.Equal("LV1", speed.LvText);
        Assert.False(speed.UpgradeButton.Owner.ActiveSelf, "the money is spent, so the row offers the break now");
        Assert.True(speed.VipButton.Owner.ActiveSelf);
    }

    [Fact]
    public void The_sponsor_break_gives_the_level_only_when_its_reward_is_earned_and_closing_tells_the_task_chain()
    {
        WindowMgr.Instance.OpenWindow<UpgradeWindow>();
        Run(0.5f);
        var drill = Row(TechType.PlayerDrill);

        drill.VipButton!.Click();
        // Checked before the second click, which adds another name to the list.
        Assert.Equal(nameof(AdType.TechPlayerDrill), Assert.Single(_ads.Names));
        _ads.Failed!();
        Assert.Equal(0, TechMgr.Instance.GetLv(TechType.PlayerDrill));

        drill.VipButton.Click();
        // Done now belongs to the second request, because ScriptedAds keeps the callbacks of the
        // latest one. The failed first request has not blocked the row from asking again.
        _ads.Done!();
        Assert.Equal(1, TechMgr.Instance.GetLv(TechType.PlayerDrill));
        Assert.Equal("LV1", drill.LvText);

        WindowMgr.Instance.CloseWindow<UpgradeWindow>();
        Run(0.5f);
        Assert.Equal(1, _closes);
    }
}
