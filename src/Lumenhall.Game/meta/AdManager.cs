using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A back end of rewarded advertisements. <see cref="AdManager"/> talks to exactly one; the desktop
/// build uses <see cref="SponsorBreakAds"/>. Another back end (an ad network's SDK) implements this
/// and is set as <see cref="AdManager.Provider"/> at start.
/// </summary>
public interface IAdProvider
{
    /// <summary>True when an ad can be shown now.</summary>
    bool IsRewardADReady();

    /// <summary>Shows the ad of placement <paramref name="adName"/>. The back end calls
    /// <paramref name="done"/> when the reward is earned or <paramref name="failed"/> when it is not
    /// (closed early, no fill, an error), later or at once.</summary>
    void ShowRewardAD(string adName, Action done, Action failed);
}

/// <summary>
/// The game's one way to the rewarded advertisements of the publisher's layer. Whatever the back
/// end does, each request ends in exactly one of its two callbacks: a second report of the same
/// request is logged and ignored, and a back end that throws counts as a failure.
/// </summary>
public static class AdManager
{
    private static IAdProvider? _provider;

    static AdManager()
    {
        Lumenhall.Engine.Engine.Resetting += static () =>
        {
            _provider = null;
            Ready = null;
        };
    }

    /// <summary>The back end; the desktop sponsor break unless another one is set.</summary>
    public static IAdProvider Provider
    {
        get => _provider ??= new SponsorBreakAds();
        set => _provider = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forces the readiness (tests, demonstrations): true or false answers
    /// <see cref="IsRewardADReady"/> without asking the back end; null (the default) asks it.</summary>
    public static bool? Ready { get; set; }

    /// <summary>True when a rewarded ad can be shown now.</summary>
    public static bool IsRewardADReady() => Ready ?? Provider.IsRewardADReady();

    /// <summary>Shows the rewarded ad of placement <paramref name="_adName"/>:
    /// <paramref name="doneCallBack"/> runs when the reward is earned, <paramref name="failedCallBack"/>
    /// when it is not; exactly one of them runs, once.</summary>
    public static void ShowRewardAD(string _adName, Action? doneCallBack, Action? failedCallBack)
    {
        string name = string.IsNullOrEmpty(_adName) ? "unnamed" : _adName;
        var request = new Request(name, doneCallBack, failedCallBack);
        Log.Info($"rewarded ad \"{name}\" requested");
        try
        {
            Provider.ShowRewardAD(name, request.Done, request.Failed);
        }
        catch (Exception e)
        {
            Log.Error($"rewarded ad \"{name}\" could not be shown: {e.Message}");
            request.Failed();
        }
    }

    /// <summary>One request: lets the first report through and logs any later one.</summary>
    private sealed class Request(string name, Action? done, Action? failed)
    {
        private bool _settled;

        public void Done()
        {
            if (Settle("earned"))
            {
                done?.Invoke();
            }
        }

        public void Failed()
        {
            if (Settle("not earned"))
            {
                failed?.Invoke();
            }
        }

        private bool Settle(string outcome)
        {
            if (_settled)
            {
                Log.Warn($"rewarded ad \"{name}\" reported again ({outcome}); ignored");
                return false;
            }

            _settled = true;
            Log.Info($"rewarded ad \"{name}\": reward {outcome}");
            return true;
        }
    }
}

/// <summary>The game's calls for rewarded advertisements.</summary>
public static class ADHelper
{
    /// <summary>
    /// Asks for the rewarded ad of <paramref name="_type"/>. With no ad ready, <paramref name="failAD"/>
    /// runs (when given) and the tip "No Ad Ready!" shows. Otherwise the ad is shown under the
    /// enumerator name of the type; when its reward is earned <paramref name="successAD"/> runs and
    /// then <see cref="SendType.WatchRewardAdOk"/> is sent; when it fails <paramref name="failAD"/> runs.
    /// Callers grant their reward only in <paramref name="successAD"/>.
    /// </summary>
    public static void CheckShowRewardAD(AdType _type, Action? successAD, Action? failAD)
    {
        if (!AdManager.IsRewardADReady())
        {
            failAD?.Invoke();
            OrvoMsgTipWindow.ShowNoAdTip();
            return;
        }

        AdManager.ShowRewardAD(_type.ToString(), DoneCallBack, failAD);

        void DoneCallBack()
        {
            successAD?.Invoke();
            Send.SendMsg(SendType.WatchRewardAdOk);
        }
    }
}

/// <summary>
/// The desktop stand-in for an ad network: a rewarded ad is a sponsor break
/// (<see cref="SponsorBreakWindow"/>) that earns its reward when its countdown runs out and fails
/// when it is closed early. A new break is ready <see cref="CooldownSeconds"/> of real time after a
/// completed one (an early close leaves it ready at once), and never while one is showing.
/// </summary>
public sealed class SponsorBreakAds : IAdProvider
{
    /// <summary>Real seconds after a completed break before the next one is ready.</summary>
    public const float CooldownSeconds = 3f;

    private double _completedAt = double.NegativeInfinity;

    public bool IsRewardADReady() => !SponsorBreakWindow.IsShowing && Time.UnscaledTime - _completedAt >= CooldownSeconds;

    public void ShowRewardAD(string adName, Action done, Action failed)
    {
        ArgumentNullException.ThrowIfNull(done);
        ArgumentNullException.ThrowIfNull(failed);
        if (SponsorBreakWindow.IsShowing)
        {
            Log.Warn($"rewarded ad \"{adName}\": a sponsor break is already showing");
            failed();
            return;
        }

        SponsorBreakWindow.Play(
            adName,
            () =>
            {
                _completedAt = Time.UnscaledTime;
                done();
            },
            failed);
    }
}
