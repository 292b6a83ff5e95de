using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The autoplayer after the main chain, as an idle player goes on: it takes its daily rewards when
/// the daily button shows its red dot, sells what the collection fetches at the mystery shop, earns on
/// the campus for a while, then goes down the two mines in turn and drills a level empty (the mine
/// goes one level deeper when the player leaves it empty) and rides back up.
/// </summary>
internal sealed class AutoPlayerIdle
{
    /// <summary>Simulated seconds on the campus between two trips down a mine.</summary>
    public const double CampusSeconds = 120;

    private readonly int _mine1From = Depth(1), _mine2From = Depth(2);
    private readonly double _goldFrom = CurrencyMgr.Instance.Gold;
    private int _sold;
    private int _claims;
    private bool _inMineTrip;
    private int _tripMine = 1;
    private double _campusUntil;
    private double _nextTapAt;
    private bool _lastInMine;

    public AutoPlayerIdle()
    {
        Send.On(this, SendType.CollectionSellOk, () => _sold++);
        Send.On<int>(this, SendType.DailyTaskGetStar, _ => _claims++);
        _campusUntil = Time.GameTime + CampusSeconds;
    }

    /// <summary>Stops listening (the play is over).</summary>
    public void Stop() => Send.UnsubscribeAll(this);

    /// <summary>Level of the mine (1 or 2) the next visit goes down to.</summary>
    private static int Depth(int mine) => Math.Max(1, LocalSave.GetInt(MineMgr.LevelKey(mine), 1));

    /// <summary>Taps the daily button while its red dot shows, on the campus with no window over it.</summary>
    public bool Tap(AutoPlayerHands hands)
    {
        if (Time.UnscaledTime < _nextTapAt || SceneMgr.Instance.CurSceneIndex != SceneMgr.MainSceneIndex ||
            MainWindow.Instance is not { hasOpen: true } hud || WindowMgr.Instance.IsOpen(nameof(DailyTaskWindow)))
        {
            return false;
        }

        var dot = hud.Owner.Find(MainWindow.DailyPointPath);
        if (dot is not { ActiveInHierarchy: true } || hud.Owner.Find(MainWindow.DailyButtonPath)?.GetComponent<UIRect>() is not { } button)
        {
            return false;
        }

        _nextTapAt = Time.UnscaledTime + AutoPlayer.TapSeconds;
        hands.Tap(button);
        return true;
    }

    /// <summary>What to do next.</summary>
    public AutoGoal Choose()
    {
        var task = TaskMgr.Instance.CurTaskInfo;
        bool inMine = SceneMgr.Instance.CurSceneIndex == SceneMgr.CaveSceneIndex;
        AutoPlayerMachines.WatchLift(inMine);
        if (SceneMgr.Instance.isLoadingScene || AutoPlayerSight.Player is not { } player || player.IsInMineTp || task == null)
        {
            return AutoGoal.Wait("riding between the campus and the mine");
        }

        if (_lastInMine && !inMine)
        {
            // Back up from a trip: the campus for a while, the other mine next time.
            _inMineTrip = false;
            _tripMine = _tripMine == 1 ? 2 : 1;
            _campusUntil = Time.GameTime + CampusSeconds;
        }

        _lastInMine = inMine;
        if (inMine)
        {
            return AutoPlayerMine.Dig(task, OreBoulderType.None, $"after the chain: drilling mine {MineMgr.Instance.CurMineIndex} empty", anyBoulder: true);
        }

        if (CollectionMgr.Instance.GetTotalPrice() > 0 && AutoPlayerWorkshop.Visit(BuildingType.Mystery, "after the chain: selling the collection",
                () => WindowMgr.Instance.IsOpen(nameof(CollectionSellWindow))) is { } shop && !shop.Text.EndsWith("it is not built yet", StringComparison.Ordinal))
        {
            return shop;
        }

        if (!_inMineTrip && Time.GameTime < _campusUntil)
        {
            return AutoPlayerPlan.Earn("after the chain: earning on the campus");
        }

        _inMineTrip = true;
        var entrance = AutoPlayerSight.Spot(_tripMine == 2 ? 3 : 2);
        if (entrance == null)
        {
            _tripMine = 1;
            return AutoPlayerPlan.Earn("after the chain: earning on the campus");
        }

        return new AutoGoal($"after the chain: going down mine {_tripMine}", entrance.Transform.Position, AutoPlayerPlan.SpotRadius, stand: true,
            () => SceneMgr.Instance.isLoadingScene);
    }

    /// <summary>The line that sums up the idle play.</summary>
    public string Summary(double minutes)
    {
        return string.Create(CultureInfo.InvariantCulture,
            $"autoplay: after the chain, {minutes:0.0} simulated minutes of idle play: mine 1 from level {_mine1From} to {Depth(1)}, mine 2 from level {_mine2From} to {Depth(2)}, {_claims} daily tasks claimed, {_sold} collection sales, coins {_goldFrom:0} -> {CurrencyMgr.Instance.Gold:0}");
    }

    public (int Mine1From, int Mine2From, int Claims, int Sold) Counts => (_mine1From, _mine2From, _claims, _sold);
}
