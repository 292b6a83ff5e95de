/*
 * Checks how CurrencyMgr changes, announces, saves and reloads gold and diamonds. The manager, the
 * save and the message registrations are reached through statics, so the constructor resets the
 * engine before a test touches them. A test first writes its saved text, then calls Init, which
 * reads that text, and then changes the counters. Where messages matter, Listen routes them into
 * _sent, and the assertions compare that record with the counters and the saved text.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

public class CurrencyMgrTests
{
    /// <summary>
    /// Kept in order of arrival, so a test can tell the gold message from the diamond one by index.
    /// </summary>
    private readonly List<(SendType Type, object[] Args)> _sent = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset also runs between the rows of
    /// a theory.
    /// </summary>
    public CurrencyMgrTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Tables.Quiet();
    }

    /// <summary>
    /// Called after Init, so that the record holds what the changes send and can be counted
    /// exactly.
    /// </summary>
    private void Listen()
    {
        Send.RegisterMsg(SendType.GoldChange, OnGold);
        Send.RegisterMsg(SendType.DiamondChange, OnDiamond);
    }

    private void OnGold(object[] objs) => _sent.Add((SendType.GoldChange, objs));

    private void OnDiamond(object[] objs) => _sent.Add((SendType.DiamondChange, objs));

    /// <summary>Forgets every manager (as a restart does) but keeps the save.</summary>
    private static void Restart() => ISingleton.ResetAll();

    /// <summary>
    /// The announced delta is the change that took effect, not the one asked for: 300 with -500
    /// clamps to 0 and announces -300. A change without effect, such as 0 with -1, is still
    /// announced, with delta 0.
    /// </summary>
    [Theory]
    [InlineData(300, -500, 0, -300)]
    [InlineData(300, -300, 0, -300)]
    [InlineData(300, -100, 200, -100)]
    [InlineData(300, 0, 300, 0)]
    [InlineData(0, -1, 0, 0)]
    [InlineData(0, 1.5, 1.5, 1.5)]
    [InlineData(1e15, 1e15, 2e15, 1e15)]
    public void Changes_clamp_at_zero_and_announce_delta_and_total(double start, double num, double total, double delta)
    {
        LocalSave.SetString("Gold", start.ToString(System.Globalization.CultureInfo.InvariantCulture));
        LocalSave.SetString("Diamond", start.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var mgr = CurrencyMgr.Instance;
        mgr.Init();
        Listen();

        mgr.ChangeGold(num);
        mgr.ChangeDiamond(num);

        Assert.Equal(total, mgr.Gold);
        Assert.Equal(total, mgr.Diamond);
        Assert.Equal(2, _sent.Count);
        // Args[0] is the delta and Args[1] the new total. Both must be boxed doubles, because
        // unboxing an int with this cast throws.
        Assert.Equal((SendType.GoldChange, delta, total), (_sent[0].Type, (double)_sent[0].Args[0], (double)_sent[0].Args[1]));
        Assert.Equal((SendType.DiamondChange, delta, total), (_sent[1].Type, (double)_sent[1].Args[0], (double)_sent[1].Args[1]));
    }

    [Fact]
    public void The_setters_accept_any_value_and_save_it_as_text()
    {
        var mgr = CurrencyMgr.Instance;
        mgr.Init();
        // The property setter skips the clamp that ChangeGold applies, so a negative value reaches
        // the save unchanged.
        mgr.Gold = -5;
        Assert.Equal("-5", LocalSave.GetString("Gold", ""));
        mgr.Diamond = 12.25;
        Assert.Equal("12.25", LocalSave.GetString("Diamond", ""));
    }

    [Fact]
    public void After_a_restart_money_is_the_last_saved_text_read_back()
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // French writes a decimal comma, so text formatted with the current culture would be
            // "1234,75" and fail the check for "1234.75".
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
            CurrencyMgr.Instance.Init();
            CurrencyMgr.Instance.ChangeGold(1234.5);
            CurrencyMgr.Instance.ChangeGold(0.25);
            CurrencyMgr.Instance.ChangeDiamond(7);
            Assert.Equal("1234.75", LocalSave.GetString("Gold", ""));

            Restart();
            CurrencyMgr.Instance.Init();
            Assert.Equal(1234.75, CurrencyMgr.Instance.Gold);
            Assert.Equal(7, CurrencyMgr.Instance.Diamond);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void A_fresh_save_starts_at_zero_without_complaint()
    {
        CurrencyMgr.Instance.Init();
        Assert.Equal(0, CurrencyMgr.Instance.Gold);
        Assert.Equal(0, CurrencyMgr.Instance.Diamond);
        Assert.Equal(0, Log.Count("", LogLevel.Error));
    }

    /// <summary>
    /// NaN and Infinity are valid input for double parsing, so a successful parse is not enough to
    /// accept a text. The negative rows do parse and are reported with their own message.
    /// </summary>
    [Theory]
    [InlineData("Gold", "12abc", "is not a number")]
    [InlineData("Gold", "", "is not a number")]
    [InlineData("Gold", "NaN", "is not a number")]
    [InlineData("Diamond", "Infinity", "is not a number")]
    [InlineData("Diamond", "1.2.3", "is not a number")]
    [InlineData("Gold", "-2147483648", "is negative")]
    [InlineData("Diamond", "-0.5", "is negative")]
    public void A_saved_text_that_is_not_a_sound_count_is_kept_aside_and_the_counter_starts_at_zero(string key, string text, string said)
    {
        string other = key == "Gold" ? "Diamond" : "Gold";
        LocalSave.SetString(key, text);
        // A readable value in the other counter shows that one bad entry does not spoil its
        // neighbour.
        LocalSave.SetString(other, "40");

        CurrencyMgr.Instance.Init();

        double bad = key == "Gold" ? CurrencyMgr.Instance.Gold : CurrencyMgr.Instance.Diamond;
        double good = key == "Gold" ? CurrencyMgr.Instance.Diamond : CurrencyMgr.Instance.Gold;
        Assert.Equal(0, bad);
        Assert.Equal(40, good);
        // The fallback "missing" tells a backup that was never written from the row whose kept
        // text is empty.
        Assert.Equal(text, LocalSave.GetString(key + "_corrupt", "missing"));
        Assert.True(Log.Contains($"saved {key} {said}: \"{text}\"", LogLevel.Error));

        // play goes on and the next change writes a number again
        if (key == "Gold")
        {
            CurrencyMgr.Instance.ChangeGold(10);
        }
        else
        {
            CurrencyMgr.Instance.ChangeDiamond(10);
        }

        // The counter restarted from 0, so adding 10 saves "10", while the backup under the
        // _corrupt key keeps the old text.
        Assert.Equal("10", LocalSave.GetString(key, ""));
        Assert.Equal(text, LocalSave.GetString(key + "_corrupt", "missing"));
    }
}
