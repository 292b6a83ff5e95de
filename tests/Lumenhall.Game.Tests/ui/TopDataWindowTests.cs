/*
 * Tests the top data bar on a fixture whose managers are already running when a test begins.
 * Balances set before OpenTop check the first display, and changes made after it check how an open
 * bar reacts. Flights begin with a message through Send and land while HudFixture.Run moves time;
 * the arrival messages are then read from _hud.Sent. The bar itself reports its texts, visible
 * slots, running flights and pulses.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;
using Slot = Lumenhall.Game.TopDataWindow.Slot;

namespace Lumenhall.Game.Tests.ui;

/// <summary>The top data bar: compact counters, slots that appear with their first earning, the gem
/// sum, count-ups, and the coin and material flights with their arrival messages and pulses.</summary>
public sealed class TopDataWindowTests : IDisposable
{
    private readonly HudFixture _hud;

    public TopDataWindowTests()
    {
        _hud = new HudFixture(
            ["1", "1", "Build", "1", "", "", "1", "task/build", "Build it"],
            ["2", "2", "Build", "1", "", "", "1", "task/build", "Build more"]);
        _hud.StartManagers();
    }

    public void Dispose() => _hud.Dispose();

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234, "1.23K")]
    [InlineData(254300, "254.3K")]
    [InlineData(1250000, "1.25M")]
    public void Money_and_diamonds_show_in_compact_form(double value, string text)
    {
        // Set before the bar opens, so the value is expected at once and without a count-up.
        // Trailing zeros are dropped: 254300 reads 254.3K, not 254.30K.
        CurrencyMgr.Instance.Gold = value;
        CurrencyMgr.Instance.Diamond = value;
        var bar = _hud.OpenTop();

        Assert.Equal(text, bar.TextOf(Slot.Money));
        Assert.Equal(text, bar.TextOf(Slot.Diamond));
        Assert.True(bar.IsShown(Slot.Money));
        Assert.True(bar.IsShown(Slot.Diamond));
    }

    [Fact]
    public void Earning_iron_for_the_first_time_makes_its_slot_appear_showing_1()
    {
        var bar = _hud.OpenTop();
        Assert.False(bar.IsShown(Slot.Iron));

        MaterialMgr.Instance.ChangeIron(1);

        Assert.True(bar.IsShown(Slot.Iron));
        Assert.Equal("1", bar.TextOf(Slot.Iron));
        // The row closes up: iron sits right after the diamonds while copper, silver and gold are 0.
        var diamond = bar.Owner.Find(TopDataWindow.CurrencyRootPath + "/Image_diamond_bg")!.GetComponent<UIRect>()!;
        var iron = bar.Owner.Find(TopDataWindow.CurrencyRootPath + "/Image_iron_bg")!.GetComponent<UIRect>()!;
        // The left edge of iron is the left edge of the diamonds plus their width plus one gap, so
        // hidden slots in between take up no room.
        Assert.Equal(diamond.AnchoredPosition.X + diamond.SizeDelta.X + TopDataWindow.SlotGap, iron.AnchoredPosition.X);

        // The slot follows the amount held, not the fact of having earned: back at 0 it disappears
        // again.
        MaterialMgr.Instance.ChangeIron(-1);
        Assert.False(bar.IsShown(Slot.Iron));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, false, "")]
    [InlineData(1, 0, 0, 0, true, "1")]
    [InlineData(2, 3, 4, 5, true, "14")]
    [InlineData(0, 0, 0, 7, true, "7")]
    public void The_gem_slot_shows_the_sum_of_all_four_colours(int green, int blue, int purple, int red, bool shown, string text)
    {
        var bar = _hud.OpenTop();

        var m = MaterialMgr.Instance;
        // Each colour is raised by itself with the bar already open, so time must run past the
        // count-up before the sum can be read, for example 2 + 3 + 4 + 5 = 14.
        m.GemGreen = green;
        m.GemBlue = blue;
        m.GemPurple = purple;
        m.GemRed = red;
        HudFixture.Run(TopDataWindow.CountUpSeconds + 0.05f);

        Assert.Equal(shown, bar.IsShown(Slot.Gem));
        if (shown)
        {
            Assert.Equal(text, bar.TextOf(Slot.Gem));
        }
    }

    [Fact]
    public void A_growing_counter_counts_up_to_its_new_value()
    {
        CurrencyMgr.Instance.Gold = 100;
        var bar = _hud.OpenTop();

        CurrencyMgr.Instance.ChangeGold(100);
        Assert.Equal("100", bar.TextOf(Slot.Money));
        HudFixture.Run(TopDataWindow.CountUpSeconds * 0.5f);
        // Parsing as a whole number works because the values stay between 100 and 200, below the
        // size at which the K form starts.
        int midway = int.Parse(bar.TextOf(Slot.Money), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 101, 199);
        HudFixture.Run(TopDataWindow.CountUpSeconds);
        Assert.Equal("200", bar.TextOf(Slot.Money));

        // Spending shows at once.
        CurrencyMgr.Instance.ChangeGold(-150);
        Assert.Equal("50", bar.TextOf(Slot.Money));
    }

    [Theory]
    [InlineData(CurrencyType.Money, SendType.FlyCoinArrive, Slot.Money)]
    [InlineData(CurrencyType.Iron, SendType.FlyMaterialIronArrive, Slot.Iron)]
    [InlineData(CurrencyType.Copper, SendType.FlyMaterialCopperArrive, Slot.Copper)]
    public void World_coins_fly_in_and_each_arrival_reports_its_group_and_pulses_the_slot(CurrencyType type, SendType arrival, Slot slot)
    {
        // An amount above 0 makes the iron and copper slots visible before the coins set off,
        // since a slot is hidden while it holds nothing.
        MaterialMgr.Instance.Iron = 4;
        MaterialMgr.Instance.Copper = 4;
        var bar = _hud.OpenTop();

        // The arguments are count, world position, group key and currency. Five coins must give
        // five arrival messages with that key and five pulses.
        Send.SendMsg(SendType.ShowFlyCoin, 5, new Vector3(1, 0, 2), "key-42", type);
        Assert.Equal(5, bar.FlyingCount);
        HudFixture.Run(6f);

        var arrived = _hud.Sent.Where(m => m.Type == arrival).ToList();
        Assert.Equal(5, arrived.Count);
        Assert.All(arrived, a => Assert.Equal("key-42", a.Args[0]));
        Assert.Equal(0, bar.FlyingCount);
        Assert.Equal(5, bar.PulseCount(slot));
        // Five overlapping pulses must leave the icon at its normal size and not add up.
        Assert.Equal(Vector3.One, bar.IconOf(slot)!.Transform.LocalScale);
        Assert.Equal(5, ObjectPool.Instance.ParkedCount("DropItem(Clone)"));
    }

    [Fact]
    public void A_new_pulse_restarts_the_running_one_from_scale_1()
    {
        var bar = _hud.OpenTop();
        var icon = bar.IconOf(Slot.Money)!.Transform;

        bar.Pulse(Slot.Money);
        HudFixture.Run(0.1f);
        Assert.True(icon.LocalScale.X > 1.1f);
        bar.Pulse(Slot.Money);
        // Read without running time: the new pulse first puts the scale back to 1, so it does not
        // grow from the swollen size.
        Assert.Equal(1f, icon.LocalScale.X);
        HudFixture.Run(0.25f);
        Assert.Equal(1f, icon.LocalScale.X, 3);
    }

    /// <summary>
    /// An amount of zero or less starts no flight and raises no error; 3 starts three.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(3, 3)]
    public void Reward_coins_fly_one_icon_each_and_report_nothing(int amount, int spawned)
    {
        var bar = _hud.OpenTop();

        // Here the position comes first and there is no group key, unlike ShowFlyCoin, and no
        // arrival is announced. These icons also come from a pool of their own, FxFly.
        Send.SendMsg(SendType.ShowUIFlyCoin, new Vector3(640, 400, 0), amount, CurrencyType.Money);
        Assert.Equal(spawned, bar.FlyingCount);
        HudFixture.Run(5f);

        Assert.Equal(0, bar.FlyingCount);
        Assert.Equal(0, _hud.Count(SendType.FlyCoinArrive));
        Assert.Equal(spawned, ObjectPool.Instance.ParkedCount("FxFly(Clone)"));
    }

    [Fact]
    public void Coins_still_land_and_report_when_the_bar_closes_on_their_way()
    {
        var bar = _hud.OpenTop();
        Send.SendMsg(SendType.ShowFlyCoin, 2, new Vector3(1, 0, 2), "late", CurrencyType.Money);

        WindowMgr.Instance.CloseWindow<TopDataWindow>();
        HudFixture.Run(6f);

        // The sender pays on each arrival: none may be lost with the bar.
        Assert.Equal(2, _hud.Count(SendType.FlyCoinArrive));
        // The arrivals are reported, but a closed bar no longer pulses its slot.
        Assert.Equal(0, bar.PulseCount(Slot.Money));
    }
}
