/*
 * Checks the gold earned while the game was closed: how much is offered, when nothing is, and that
 * it is paid once. Save builds an action that writes the staffed line and the last-seen time, and
 * Boot runs it in a game at task 30 on a fixed clock. On loading, the game turns the time away
 * into a pending amount and opens the welcome window if there is something to collect. The tests
 * then compare OfflineEarnings, the window, the gold and the log.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.meta;

public sealed class OfflineEarningsTests : IDisposable
{
    /// <summary>
    /// The game's clock is fixed here, so the time away is exactly the gap between this moment and
    /// the stamp in the save.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);
    private TestGame? _game;

    /// <summary>
    /// AdManager.Ready is static and one test sets it, so it is cleared for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        AdManager.Ready = null;
    }

    /// <summary>A save at task 30 with the front desk line open; its clerk hired when asked; last seen
    /// <paramref name="awaySeconds"/> before now.</summary>
    private static Action Save(double? awaySeconds, bool clerk = true, string? lastSeen = null) => () =>
    {
        // These writes run when the action is called during the boot, not when Save is called, so
        // the test data can be made before there is a game.
        LocalSave.SetInt(RoadInfo.StateKey + "1", (int)RoadState.Build);
        if (clerk)
        {
            LocalSave.SetInt(WorkerInfo.WORKER_STATE + "1", (int)WorkerState.Build);
        }

        // A given text wins over the number of seconds. With neither, no stamp is written, which
        // is how a first start looks.
        if (lastSeen != null)
        {
            LocalSave.SetString(OfflineEarnings.LastSeenKey, lastSeen);
        }
        else if (awaySeconds is double s)
        {
            // Stored as whole Unix seconds in text, in the invariant culture so that the machine's
            // locale cannot change the digits.
            LocalSave.SetString(OfflineEarnings.LastSeenKey, Now.AddSeconds(-s).ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    };

    /// <summary>
    /// Ends the previous game, then boots on the given store, or on a new one when there is none.
    /// It steps past loading and two frames more, so the welcome window has had its chance to open
    /// before a test looks.
    /// </summary>
    private TestGame Boot(Action save, IPreferenceStore? store = null)
    {
        var b = new GameBuilder().CompletedTasks(30).Clock(Now).Save(save);
        if (store != null)
        {
            b = b.Save(store);
        }

        _game?.Dispose();
        _game = b.Boot();
        _game.UntilLoaded();
        _game.Frames(2);
        return _game;
    }

    // The clerk alone runs the desk: 60 / 2.5 s x 85 % = 20.4 students a minute at 6 each.
    [Theory]
    [InlineData(10 * 60, 1224)]
    [InlineData(60 * 60, 7344)]
    [InlineData(5 * 60 * 60, 14688)]
    public void TheStaffedLinesEarnAtTheirRateUpToTwoHoursAway(double away, double expected)
    {
        Boot(Save(away));
        Assert.Equal(122.4, OfflineEarnings.RatePerMinute(), 3);
        // At 122.4 a minute, 10 minutes give 1224 and 60 give 7344. Five hours are cut to 120
        // minutes: 122.4 x 120 = 14688.
        Assert.Equal(expected, OfflineEarnings.Instance.Pending);
        Assert.True(WindowMgr.Instance.IsOpen(nameof(WelcomeBackWindow)));
    }

    public static TheoryData<string, Action> NothingEarned => new()
    {
        { "no worker hired", Save(3600, clerk: false) },
        { "under a minute away", Save(30) },
        { "a first start", Save(null) },
    };

    [Theory]
    [MemberData(nameof(NothingEarned))]
    public void NoWindowWhenNothingWasEarned(string what, Action save)
    {
        Boot(save);
        // Written as a condition so that the row's label can be shown when it fails.
        Assert.True(OfflineEarnings.Instance.Pending == 0, what);
        Assert.False(WindowMgr.Instance.IsOpen(nameof(WelcomeBackWindow)));
        // These are ordinary cases, so they must pass without a warning from the offline code.
        Assert.DoesNotContain(Log.Lines(), l => l.Level >= LogLevel.Warn && l.Text.StartsWith("offline", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASavedTimeOfTheWrongKindEarnsNothingAndIsNamedOnce(bool whole)
    {
        // Joined actions run in order: the text "0" is written first, then a whole or a fractional
        // number under the same key, so the boot finds a value that is not text.
        Boot(Save(null, lastSeen: "0") + (() =>
        {
            if (whole)
            {
                LocalSave.SetInt(OfflineEarnings.LastSeenKey, 5);
            }
            else
            {
                LocalSave.SetFloat(OfflineEarnings.LastSeenKey, 2.5f);
            }
        }));
        Assert.True(OfflineEarnings.Instance.Pending == 0);
        Assert.Single(Log.Lines(), l => l.Level >= LogLevel.Warn && l.Text.Contains(OfflineEarnings.LastSeenKey, StringComparison.Ordinal));
        Assert.Contains(Log.Lines(), l => l.Text.Contains(whole ? "holds the whole number 5, not the text of a time" : "holds the number 2.5, not the text of a time", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first stamp lies after the fixed clock, the second is no number, and the third has 20
    /// digits, more than a 64-bit integer can hold.
    /// </summary>
    [Theory]
    [InlineData("in the future", "1893456000")]
    [InlineData("not a number", "yesterday")]
    [InlineData("huge", "99999999999999999999")]
    public void ABadSavedTimeEarnsNothingAndSaysSo(string what, string saved)
    {
        Boot(Save(null, lastSeen: saved));
        Assert.True(OfflineEarnings.Instance.Pending == 0, what);
        Assert.Single(Log.Lines(), l => l.Level == LogLevel.Warn && l.Text.Contains(OfflineEarnings.LastSeenKey, StringComparison.Ordinal));
        // The stamp is mended: the next start reads a sound time.
        Assert.Equal(Now.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture), LocalSave.GetString(OfflineEarnings.LastSeenKey, ""));
    }

    [Fact]
    public void AKillBeforeTheCollectOffersItAgainAndAPaidAmountIsNeverPaidTwice()
    {
        var store = Boot(Save(600)).Store;
        // The amount is already in the save before the player collects, which lets it survive a
        // kill.
        Assert.Equal("1224", LocalSave.GetString(OfflineEarnings.PendingKey, ""));

        // Killed with the window open: the next start (moments later) offers the same amount.
        Boot(() => { }, store);
        // The clock has not moved between the two starts, so no further time is added to the 1224.
        Assert.Equal(1224, OfflineEarnings.Instance.Pending);
        double gold = CurrencyMgr.Instance.Gold;
        Util.GetChildControl<UIButton>(WelcomeBackWindow.Instance!.Owner, WelcomeBackWindow.BgPath + "btnCollect")!.Click();
        Assert.Equal(gold + 1224, CurrencyMgr.Instance.Gold);
        // Collecting must remove the saved amount along with paying it; a key left behind would be
        // offered again by the third start.
        Assert.False(LocalSave.HasKey(OfflineEarnings.PendingKey));

        Boot(() => { }, store);
        Assert.Equal(0, OfflineEarnings.Instance.Pending);
        Assert.Equal(gold + 1224, CurrencyMgr.Instance.Gold);
    }

    [Fact]
    public void TheDoubleIsPaidOnlyWhenTheSponsorBreakCompletes()
    {
        Boot(Save(600));
        // Keeps the break's callbacks, so the test itself decides when it fails or completes. The
        // provider is set after the boot and before the button is pressed.
        var ads = new ScriptedAds();
        AdManager.Provider = ads;
        AdManager.Ready = true;
        var root = WelcomeBackWindow.Instance!.Owner;
        double gold = CurrencyMgr.Instance.Gold;

        Util.GetChildControl<UIButton>(root, WelcomeBackWindow.BgPath + "btnDouble")!.Click();
        Assert.Equal([AdType.Offline.ToString()], ads.Names);
        ads.Failed!();
        Assert.Equal(gold, CurrencyMgr.Instance.Gold);
        Assert.True(WindowMgr.Instance.IsOpen(nameof(WelcomeBackWindow)), "a break closed early leaves the single collect");

        Util.GetChildControl<UIButton>(root, WelcomeBackWindow.BgPath + "btnDouble")!.Click();
        ads.Done!();
        // Ten minutes earned 1224, and twice that is 2448. The failed first try must have added
        // nothing.
        Assert.Equal(gold + 2448, CurrencyMgr.Instance.Gold);
        // A late second callback pays nothing more.
        ads.Done!();
        Assert.Equal(gold + 2448, CurrencyMgr.Instance.Gold);
    }

    /// <summary>
    /// Below a minute the seconds are shown, and 720 / 60 gives 12 min. 3900 s is one hour and 300
    /// s, with the 5 minutes padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(45, "45 s")]
    [InlineData(720, "12 min")]
    [InlineData(3900, "1 h 05 min")]
    public void TheTimeAwayReadsAsAPlayerSaysIt(double seconds, string text) =>
        Assert.Equal(text, WelcomeBackWindow.AwayText(seconds));
}
