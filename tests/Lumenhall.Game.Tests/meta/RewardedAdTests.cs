/*
 * Exercises a rewarded ad request from ADHelper through AdManager to the back end and back through
 * one of two callbacks. Tests that set a ScriptedAds as provider end the request by hand; the
 * others leave the provider alone and get the sponsor break window, played forward with Run. The
 * success and fail callbacks and the WatchRewardAdOk message all write to one list, _events, so an
 * assertion on it checks order and count together. Provider, time scale and open windows are
 * static state, so each test class starts with Start and ends with an engine reset. The last class
 * repeats a request with the window's template missing.
 */
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.ui.WindowFixtures;

namespace Lumenhall.Game.Tests.meta;

/// <summary>A back end that keeps each request so that the test decides how it ends.</summary>
internal sealed class ScriptedAds : IAdProvider
{
    public bool ReadyNow { get; set; } = true;

    public bool Throws { get; set; }

    public List<string> Names { get; } = new();

    public Action? Done { get; private set; }

    public Action? Failed { get; private set; }

    public bool IsRewardADReady() => ReadyNow;

    /// <summary>
    /// The name is recorded before the throw, so a request that blows up still counts as made. The
    /// callbacks are stored only when nothing is thrown, and a later request replaces those of an
    /// earlier one.
    /// </summary>
    public void ShowRewardAD(string adName, Action done, Action failed)
    {
        Names.Add(adName);
        if (Throws)
        {
            throw new InvalidOperationException("network down");
        }

        Done = done;
        Failed = failed;
    }
}

public sealed class RewardedAdTests : IDisposable
{
    private readonly List<string> _events = new();

    public RewardedAdTests()
    {
        Start();
        Send.RegisterMsg(SendType.WatchRewardAdOk, OnWatched);
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so the handler has to be taken off again or it
    /// would go on writing to the list of a finished test.
    /// </summary>
    public void Dispose()
    {
        Send.UnregisterMsg(SendType.WatchRewardAdOk, OnWatched);
        Lumenhall.Engine.Engine.Reset();
    }

    private void OnWatched(object[] objs) => _events.Add("WatchRewardAdOk");

    private void Ask(AdType type = AdType.AdMoney) =>
        ADHelper.CheckShowRewardAD(type, () => _events.Add("success"), () => _events.Add("fail"));

    private static SponsorBreakWindow Break => SponsorBreakWindow.Instance!;

    /// <summary>
    /// Checks HasInstance first, so that reading the tips before any was shown gives an empty
    /// array. ToArray makes a snapshot that later tips do not change.
    /// </summary>
    private static string[] Tips => OrvoMsgTipWindow.HasInstance ? OrvoMsgTipWindow.Instance!.ShownTexts.ToArray() : [];

    [Fact]
    public void With_no_ad_ready_the_failure_runs_first_then_the_tip_shows_and_nothing_else()
    {
        var ads = new ScriptedAds { ReadyNow = false };
        AdManager.Provider = ads;
        string[] tipsWhenFailed = [];
        // The failure callback takes a snapshot of the tips while it runs. That it is empty there
        // and filled afterwards is what proves the order: callback first, tip second.
        ADHelper.CheckShowRewardAD(AdType.TechPlayerSpeed, () => _events.Add("success"), () =>
        {
            _events.Add("fail");
            tipsWhenFailed = Tips;
        });

        Assert.Equal(["fail"], _events);
        Assert.Empty(tipsWhenFailed);
        Assert.Equal([OrvoMsgTipWindow.NoAdText], Tips);
        Assert.Empty(ads.Names);

        // Without a failure callback the tip still shows.
        ADHelper.CheckShowRewardAD(AdType.TechPlayerSpeed, null, null);
        // Two refusals with the same text leave one entry in the list, not two.
        Assert.Equal([OrvoMsgTipWindow.NoAdText], Tips);
    }

    [Fact]
    public void The_forced_readiness_overrides_the_back_end()
    {
        var ads = new ScriptedAds { ReadyNow = true };
        AdManager.Provider = ads;
        // Ready has three states: false and true override the back end's answer, null passes the
        // question on to it. Here false wins over a back end that is ready, then true over one
        // that is not.
        AdManager.Ready = false;
        Ask();
        Assert.Equal(["fail"], _events);
        Assert.Empty(ads.Names);

        ads.ReadyNow = false;
        AdManager.Ready = true;
        Ask();
        Assert.Single(ads.Names);

        AdManager.Ready = null;
        Assert.False(AdManager.IsRewardADReady());
    }

    [Theory]
    [InlineData(AdType.MineBoxOpen)]
    [InlineData(AdType.AppraiseGemDouble)]
    [InlineData(AdType.ChooseFoodDishCarrier)]
    public void The_placement_is_the_name_of_the_ad_type(AdType type)
    {
        var ads = new ScriptedAds();
        AdManager.Provider = ads;
        Ask(type);
        Assert.Equal([type.ToString()], ads.Names);
    }

    /// <summary>
    /// Each row holds the callbacks to invoke in order, the events expected, and how many late
    /// reports are ignored with a warning. For "failed,done" the failure settles the request, so
    /// the later done adds neither success nor WatchRewardAdOk and is counted as 1.
    /// </summary>
    public static TheoryData<string, string[], int> Outcomes => new()
    {
        { "done", ["success", "WatchRewardAdOk"], 0 },
        { "failed", ["fail"], 0 },
        { "done,done", ["success", "WatchRewardAdOk"], 1 },
        { "done,failed", ["success", "WatchRewardAdOk"], 1 },
        { "failed,done", ["fail"], 1 },
        { "throw", ["fail"], 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_request_reports_once_and_only_an_earned_reward_is_announced(string script, string[] expected, int repeatsIgnored)
    {
        var ads = new ScriptedAds { Throws = script == "throw" };
        AdManager.Provider = ads;
        Ask();
        // A back end that throws has already caused the failure inside Ask; in the other cases
        // nothing may be reported until the script runs.
        if (script != "throw")
        {
            Assert.Empty(_events);
        }

        // The step "throw" matches neither callback, so the null-conditional call does nothing for
        // it.
        foreach (string step in script.Split(','))
        {
            (step == "done" ? ads.Done : step == "failed" ? ads.Failed : null)?.Invoke();
        }

        Assert.Equal(expected, _events);
        Assert.Equal(repeatsIgnored, Log.Count("reported again", LogLevel.Warn));
        Assert.Equal(script == "throw" ? 1 : 0, Log.Count("could not be shown: network down", LogLevel.Error));
    }

    [Fact]
    public void A_sponsor_break_that_runs_out_earns_the_reward_on_real_time_while_the_game_stands_still()
    {
        // A scale other than 1 shows that the break puts back the earlier value instead of just
        // setting 1.
        Time.TimeScale = 1.5f;
        Ask(AdType.AdDrill);

        Assert.True(SponsorBreakWindow.IsShowing);
        Assert.Equal("AdDrill", Break.AdName);
        Assert.Equal("5", Break.CountText);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(AdManager.IsRewardADReady());

        double gameTime = Time.GameTime;
        // The count is rounded up: after 2.5 of 5 seconds 2.5 remain and "3" shows. The next 2.4
        // stop at 4.9, just short of the end, and the last 0.2 cross it.
        Run(2.5f);
        Assert.Equal("3", Break.CountText);
        Run(2.4f);
        Assert.Empty(_events);
        Assert.Equal(gameTime, Time.GameTime);

        Run(0.2f);
        Assert.Equal(["success", "WatchRewardAdOk"], _events);
        Assert.False(SponsorBreakWindow.IsShowing);
        Assert.Equal(1.5f, Time.TimeScale);

        // Another full break length passes to show that the reward is not given a second time.
        Run(SponsorBreakWindow.BreakSeconds + 1f);
        Assert.Equal(["success", "WatchRewardAdOk"], _events);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("closed by the game")]
    public void Closing_the_sponsor_break_early_fails_once_and_announces_nothing(string how)
    {
        Ask();
        Run(1.5f);
        if (how == "button")
        {
            // Taps the button's centre on the screen instead of calling its handler, so the button
            // must really be reachable there.
            Tap(Break.Owner.Find(SponsorBreakWindow.CloseButtonPath)!.GetComponent<UIRect>()!.ScreenRect.Center);
        }
        else
        {
            WindowMgr.Instance.CloseWindow<SponsorBreakWindow>();
        }

        Assert.Equal(["fail"], _events);
        Assert.Equal(1f, Time.TimeScale);
        Run(SponsorBreakWindow.BreakSeconds + 1f);
        Assert.Equal(["fail"], _events);
        Assert.False(SponsorBreakWindow.IsShowing);
    }

    [Fact]
    public void The_stand_in_is_ready_again_at_once_after_an_early_close_and_after_a_pause_after_a_full_break()
    {
        Assert.True(AdManager.IsRewardADReady());
        Ask();
        WindowMgr.Instance.CloseWindow<SponsorBreakWindow>();
        Assert.True(AdManager.IsRewardADReady());

        // Drops the "fail" left by the early close, so that the next assertion sees the full break
        // alone.
        _events.Clear();
        Ask();
        Run(SponsorBreakWindow.BreakSeconds + 0.1f);
        Assert.Equal(["success", "WatchRewardAdOk"], _events);
        Assert.False(AdManager.IsRewardADReady());

        _events.Clear();
        Ask();
        Assert.Equal(["fail"], _events);
        Assert.Contains(OrvoMsgTipWindow.NoAdText, Tips);

        // The pause is counted from the end of a full break; the request refused above does not
        // lengthen it.
        Run(SponsorBreakAds.CooldownSeconds);
        Assert.True(AdManager.IsRewardADReady());
    }

    [Fact]
    public void A_second_request_while_a_break_shows_fails_at_once_and_leaves_the_first_alone()
    {
        Ask();
        var second = new List<string>();
        // Goes to AdManager directly, because ADHelper checks readiness first and would turn the
        // request away before it reached the running break.
        AdManager.ShowRewardAD("Second", () => second.Add("done"), () => second.Add("failed"));

        Assert.Equal(["failed"], second);
        Assert.True(SponsorBreakWindow.IsShowing);
        Run(SponsorBreakWindow.BreakSeconds + 0.1f);
        Assert.Equal(["success", "WatchRewardAdOk"], _events);
        Assert.Equal(["failed"], second);
    }
}

/// <summary>The sponsor break against a resource folder without its window template.</summary>
public sealed class SponsorBreakMissingTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string _oldRoot = Assets.Root;
    private readonly string _root = Directory.CreateTempSubdirectory("lumenhall-ads-").FullName;

    public SponsorBreakMissingTests()
    {
        Start();
        Assets.Root = _root;
        // Templates already loaded would still be found in the cache, and the empty folder would
        // go unnoticed. Dispose clears it again for the same reason after restoring the root.
        Templates.ClearCache();
    }

    public void Dispose()
    {
        Assets.Root = _oldRoot;
        Templates.ClearCache();
        Lumenhall.Engine.Engine.Reset();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// The time scale must still be 1 at the end: a break that stopped the game and then found no
    /// window would leave it frozen.
    /// </summary>
    [Fact]
    public void Without_its_window_the_break_fails_and_the_game_goes_on()
    {
        var events = new List<string>();
        ADHelper.CheckShowRewardAD(AdType.AdMoney, () => events.Add("success"), () => events.Add("fail"));

        Assert.Equal(["fail"], events);
        Assert.True(Log.Contains("sponsor break window is missing", LogLevel.Error));
        Assert.Equal(1f, Time.TimeScale);
    }
}
