using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>What the autoplayer is asked to do.</summary>
public sealed class AutoPlayOptions
{
    /// <summary>Play until this task is the current one (every task before it done); 0: the
    /// whole chain.</summary>
    public int UntilTaskId { get; init; }

    /// <summary>Simulated minutes the play may take before it gives up.</summary>
    public double MaxMinutes { get; init; } = 60;

    /// <summary>Simulated minutes with nothing changing on screen after which the play counts as stuck.</summary>
    public double StuckMinutes { get; init; } = 4;

    /// <summary>Simulated seconds between two lines saying where the character is and what it is
    /// after (0: none).</summary>
    public double TraceSeconds { get; init; }

    /// <summary>Simulated minutes the play goes on after the chain is done, as an idle player
    /// (0: it stops at the end of the chain).</summary>
    public double IdleMinutes { get; init; }

    /// <summary>Where the report lines go.</summary>
    public Action<string> Output { get; init; } = static _ => { };
}

/// <summary>How a play ended.</summary>
public sealed record AutoPlayResult(bool Reached, int TaskId, int TaskIndex, int TaskCount, double SimulatedSeconds, string? Why,
    IReadOnlyList<(int TaskId, double AtSeconds)> TasksReached)
{
    public int ExitCode => Reached ? 0 : 1;
}

/// <summary>
/// Plays the game from whatever save is loaded, as fast as the machine steps frames. It sees what a
/// player sees (the task panel and its arrow, the coin counter, the spots, piles, queues and
/// shelves on the floor) and acts only as a player does: the joystick's messages to walk, taps on
/// the screen for dialogs and guide steps. Each frame it picks a goal for the current task — pay a
/// spot, serve a queue, carry goods from a stock shelf to a sale shelf, pick up notes when coins are
/// short — and walks there along the walkable floor.
/// </summary>
public sealed class AutoPlayer
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Seconds of game time between two choices of goal.</summary>
    public const float ReplanSeconds = 0.25f;

    /// <summary>Seconds between two taps on a dialog.</summary>
    public const float TapSeconds = 0.4f;

    private readonly AutoPlayOptions _options;
    private readonly Action<float> _frame;
    private readonly AutoPlayerHands _hands = new();
    private readonly AutoPlayerWorkshop _workshop = new();
    private readonly AutoPlayerEnd _end = new();
    private AutoPlayerIdle? _idle;
    private double _idleUntil;
    private readonly AutoPlayerWalker _walker;
    private readonly List<(int, double)> _reached = new();
    private AutoGoal? _goal;
    private double _nextPlanAt;
    private double _nextTapAt;
    private int _lastTaskId = -1;
    private long _lastStamp;
    private double _lastChangeAt;
    private double _started;
    private bool _begun;

    /// <param name="frame">Runs one frame of the given seconds (the game's own frame by default).</param>
    public AutoPlayer(AutoPlayOptions options, Action<float>? frame = null)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _frame = frame ?? GameApp.Frame;
        _walker = new AutoPlayerWalker(_hands);
        AutoPlayerMachines.Reset();
    }

    /// <summary>The goal being followed ("" before the first choice).</summary>
    public string GoalText => _goal?.Text ?? string.Empty;

    /// <summary>Taps sent so far.</summary>
    public int Taps => _hands.Taps;

    /// <summary>Game seconds played so far.</summary>
    public double Played => _begun ? Time.GameTime - _started : 0;

    /// <summary>The simulated minutes allowed have run out (the idle play after the chain has its own).</summary>
    public bool OutOfTime => Played >= (_options.MaxMinutes * 60.0) + (_idle != null ? _options.IdleMinutes * 60.0 : 0);

    /// <summary>Plays frames until the target task is current, the chain is done, or the play is
    /// stuck or out of time.</summary>
    public AutoPlayResult Run()
    {
        while (true)
        {
            var outcome = Step();
            if (outcome != null)
            {
                return outcome;
            }

            if (OutOfTime)
            {
                return GiveUp();
            }
        }
    }

    /// <summary>Ends the play as out of time.</summary>
    public AutoPlayResult GiveUp()
    {
        _hands.Release();
        return Stuck($"{_options.MaxMinutes.ToString("0.##", CultureInfo.InvariantCulture)} simulated minutes ran out ({Doing()})");
    }

    /// <summary>One frame: look, choose, act, then step the game. Returns the outcome once the play ends.</summary>
    public AutoPlayResult? Step()
    {
        if (!_begun)
        {
            _begun = true;
            _started = Time.GameTime;
            _lastChangeAt = Time.GameTime;
        }

        if (!ReadyToPlay(out string notReady))
        {
            if (Played > 60)
            {
                return Stuck(notReady);
            }

            _hands.BeforeFrame();
            _frame(FrameSeconds);
            return null;
        }

        var tasks = TaskMgr.Instance;
        int id = tasks.CurTaskId;
        if (id != _lastTaskId)
        {
            _lastTaskId = id;
            _reached.Add((id, Played));
            _options.Output($"autoplay: task {id} \"{tasks.CurTaskInfo?.refTask.Tip}\" at {Clock(Played)}");
            _goal = null;
            _nextPlanAt = 0;
        }

        if (_options.UntilTaskId > 0 && tasks.GetTaskIndex(id) >= tasks.GetTaskIndex(_options.UntilTaskId))
        {
            _hands.Release();
            return Reached(id);
        }

        if (tasks.IsMaxTaskOk())
        {
            // The moment after the last task plays through (the tour, the banner closed) first.
            string? end = _end.Outcome(out bool stuckAtEnd);
            if (end == null)
            {
                Act();
                _hands.BeforeFrame();
                _frame(FrameSeconds);
                return null;
            }

            _hands.Release();
            if (stuckAtEnd)
            {
                return Stuck(end);
            }

            if (end.Length > 0)
            {
                _options.Output(end);
            }

            if (_options.IdleMinutes <= 0)
            {
                return Reached(id);
            }

            // The game goes on: play it as an idle player for the minutes asked.
            if (_idle == null)
            {
                _idle = new AutoPlayerIdle();
                _idleUntil = Played + (_options.IdleMinutes * 60.0);
                _goal = null;
            }

            if (Played >= _idleUntil)
            {
                _hands.Release();
                _idle.Stop();
                _options.Output(_idle.Summary(_options.IdleMinutes));
                return Reached(id);
            }

            if (!TapWindows() && !_idle.Tap(_hands))
            {
                if (_goal == null || Time.GameTime >= _nextPlanAt || _goal.Done())
                {
                    _goal = _idle.Choose();
                    _nextPlanAt = Time.GameTime + ReplanSeconds;
                }

                _walker.Follow(_goal);
            }
            else
            {
                _hands.Release();
            }

            Trace();
            _hands.BeforeFrame();
            _frame(FrameSeconds);
            return null;
        }

        long stamp = AutoPlayerSight.ProgressStamp();
        if (stamp != _lastStamp)
        {
            _lastStamp = stamp;
            _lastChangeAt = Time.GameTime;
        }
        else if (Time.GameTime - _lastChangeAt > _options.StuckMinutes * 60.0)
        {
            _hands.Release();
            return Stuck($"nothing changed for {_options.StuckMinutes.ToString("0.##", CultureInfo.InvariantCulture)} simulated minutes ({Doing()})");
        }

        Act();
        Trace();
        _hands.BeforeFrame();
        _frame(FrameSeconds);
        return null;
    }

    private string Doing() => _goal == null
        ? "no goal; windows open: " + string.Join(", ", WindowMgr.Instance.openList)
        : _goal.Text;

    private double _nextTraceAt;

    /// <summary>With <see cref="AutoPlayOptions.TraceSeconds"/>: where the character is and what it is after.</summary>
    private void Trace()
    {
        if (_options.TraceSeconds <= 0 || Played < _nextTraceAt)
        {
            return;
        }

        _nextTraceAt = Played + _options.TraceSeconds;
        _options.Output(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: at {Clock(Played)} standing at {AutoPlayerSight.At(AutoPlayerSight.PlayerPos)} with {AutoPlayerSight.Money} coins: {Doing()}"));
    }

    private static bool ReadyToPlay(out string why)
    {
        why = string.Empty;
        if (!Launch.HasInstance || !TaskMgr.HasInstance || TaskMgr.Instance.RowCount == 0)
        {
            why = "the game did not finish booting";
            return false;
        }

        if (AutoPlayerSight.Player == null)
        {
            why = "there is no player character on the campus";
            return false;
        }

        return true;
    }

    private AutoPlayResult Reached(int id)
    {
        var tasks = TaskMgr.Instance;
        int index = tasks.GetTaskIndex(id);
        _options.Output(string.Format(CultureInfo.InvariantCulture, "autoplay: reached task {0} ({1}/{2}) after {3:0.0} simulated minutes",
            id, index, tasks.RowCount, Played / 60.0));
        return new AutoPlayResult(true, id, index, tasks.RowCount, Played, null, _reached);
    }

    private AutoPlayResult Stuck(string why)
    {
        int id = TaskMgr.HasInstance ? TaskMgr.Instance.CurTaskId : 0;
        string hands = Player.HasInstance
            ? $" [in the arms: {Player.Instance.takeGoodsList.Count} ({string.Join(", ", Player.Instance.takeGoodsTypeList)}), {Player.Instance.CurState}, on a spot: {Player.Instance.isTriggering}]"
            : "";
        _options.Output($"autoplay: stuck at task {id}: {why}{hands}{AutoPlayerMine.Describe()}");
        int index = TaskMgr.HasInstance ? TaskMgr.Instance.GetTaskIndex(id) : 0;
        int count = TaskMgr.HasInstance ? TaskMgr.Instance.RowCount : 0;
        return new AutoPlayResult(false, id, index, count, Played, why, _reached);
    }

    /// <summary>Minutes and seconds of simulated time, "m:ss".</summary>
    public static string Clock(double seconds)
    {
        int total = (int)Math.Floor(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", total / 60, total % 60);
    }

    // ---- acting ----

    private void Act()
    {
        // Dialogs and guide steps first: they sit over the game until tapped.
        if (TapWindows())
        {
            _hands.Release();
            return;
        }

        if (!GuideMgr.Instance.GetGuideState(GuideType.GameEnter))
        {
            // The opening scene plays by itself until its dialog comes up.
            _hands.Release();
            return;
        }

        if (_goal == null || Time.GameTime >= _nextPlanAt || _goal.Done())
        {
            _goal = (AutoPlayerSight.Task is { } task ? AutoPlayerWorkshop.Choose(task, _workshop) : null) ?? AutoPlayerPlan.Choose();
            _nextPlanAt = Time.GameTime + ReplanSeconds;
        }

        _walker.Follow(_goal);
    }

    /// <summary>The windows that hand out something: a pickup's offer (taken when free, else
    /// declined), the tool's level-up (closed once its button lights), the daily tasks (every
    /// claimable row and chest claimed, then closed) and a chest's reward (collected).</summary>
    private bool TapRewardWindows(WindowMgr windows)
    {
        UIRect? target = null;
        bool open = false;
        if (windows.IsOpen(nameof(AdItemWindow)) && AdItemWindow.Instance is { hasOpen: true } offer)
        {
            open = true;
            var free = offer.Owner.Find(AdItemWindow.FreeButtonPath);
            var path = free is { ActiveSelf: true } ? AdItemWindow.FreeButtonPath : AdItemWindow.CloseButtonPath;
            target = offer.Owner.Find(path)?.GetComponent<UIRect>();
        }
        else if (windows.IsOpen(nameof(GetChestWindow)) && GetChestWindow.Instance is { hasOpen: true } chest)
        {
            open = true;
            target = chest.Owner.Find(GetChestWindow.ButtonPath)?.GetComponent<UIRect>();
        }
        else if (windows.IsOpen(nameof(DailyTaskWindow)) && DailyTaskWindow.Instance is { hasOpen: true } daily)
        {
            open = true;
            target = daily.NextTap();
        }
        else if (windows.IsOpen(nameof(WeaponWindow)) && WeaponWindow.Instance is { hasOpen: true } weapon)
        {
            open = true;
            if (weapon.Button is { Interactable: true } b)
            {
                target = b.Owner.GetComponent<UIRect>();
            }
        }

        if (open && target != null && Time.UnscaledTime >= _nextTapAt)
        {
            _nextTapAt = Time.UnscaledTime + TapSeconds;
            _hands.Tap(target);
        }

        return open;
    }

    private bool TapWindows()
    {
        var windows = WindowMgr.Instance;
        if (windows.IsOpen(nameof(DialogWindow)) && DialogWindow.Instance is { hasOpen: true } dialog)
        {
            if (Time.UnscaledTime >= _nextTapAt && dialog.Owner.Find(DialogWindow.ButtonPath)?.GetComponent<UIRect>() is { } button)
            {
                _nextTapAt = Time.UnscaledTime + TapSeconds;
                _hands.Tap(button);
            }

            return true;
        }

        if (AutoPlayerPrizes.Tap(_hands, ref _nextTapAt))
        {
            return true;
        }

        if (TapRewardWindows(windows))
        {
            return true;
        }

        if (AutoPlayerStaff.TapChooseWorker(_hands, ref _nextTapAt))
        {
            return true;
        }

        if (windows.IsOpen(nameof(GuideWindow)) && GuideWindow.Instance is { hasOpen: true } guide)
        {
            if (Time.UnscaledTime >= _nextTapAt)
            {
                _nextTapAt = Time.UnscaledTime + TapSeconds;
                _hands.Tap(guide.Hole?.Center ?? Screen.Size / 2f);
            }

            return true;
        }

        return _workshop.TapWindows(_hands);
    }
}

/// <summary>A place to go and what to do there.</summary>
internal sealed class AutoGoal
{
    public AutoGoal(string text, Vector3 where, float radius, bool stand, Func<bool>? done = null)
    {
        Text = text;
        Where = where;
        Radius = radius;
        Stand = stand;
        _done = done;
    }

    private readonly Func<bool>? _done;

    public string Text { get; }

    public Vector3 Where { get; }

    /// <summary>How near counts as there.</summary>
    public float Radius { get; }

    /// <summary>Stand still once there (a spot fills only while the character stands on it);
    /// otherwise walk through (a note pile is picked up on entering it).</summary>
    public bool Stand { get; }

    public bool Done() => _done?.Invoke() ?? false;

    /// <summary>Nothing to walk to: stand and wait.</summary>
    public static AutoGoal Wait(string why) => new(why, AutoPlayerSight.PlayerPos, float.MaxValue, true);
}

/// <summary>Walks the character to a goal along the walkable floor with the joystick.</summary>
internal sealed class AutoPlayerWalker
{
    /// <summary>Seconds between two path searches towards the same goal.</summary>
    public const float RepathSeconds = 1f;

    /// <summary>Seconds of walking out of a note pile reached, so that the next visit walks into it again.</summary>
    public const float StepOutSeconds = 1.2f;

    private readonly AutoPlayerHands _hands;
    private readonly List<Vector3> _corners = new();
    private Vector3 _pathTo = new(float.NaN);
    private double _pathAt = double.NegativeInfinity;
    private Vector3 _lastPos;
    private double _lastMoveAt;
    private double _nudgeUntil;
    private Vector2 _nudge;
    private Vector2 _stepOut;
    private double _stepOutUntil;

    // Its own source, so that walking round things leaves the game's random draws alone.
    private readonly Random _random = new(7);

    public AutoPlayerWalker(AutoPlayerHands hands) => _hands = hands;

    public void Follow(AutoGoal goal)
    {
        var player = AutoPlayerSight.Player;
        if (player == null)
        {
            _hands.Release();
            return;
        }

        var pos = player.Transform.Position;
        var to = AutoPlayerSight.Flat(goal.Where - pos);
        double now = Time.GameTime;
        if (now < _stepOutUntil)
        {
            // Out of a pile's reach before walking into it again.
            _hands.Steer(_stepOut);
            return;
        }

        if (to.Length() <= goal.Radius)
        {
            _corners.Clear();
            if (goal.Stand)
            {
                _hands.Release();
                return;
            }

            // A pile is picked up on walking into it; standing in it picks up nothing more.
            _stepOut = to.LengthSquared() > 1e-6f ? -Vector2.Normalize(to) : new Vector2(1f, 0f);
            _stepOutUntil = now + StepOutSeconds;
            _hands.Steer(_stepOut);
            return;
        }

        if (Vector3.DistanceSquared(pos, _lastPos) > 0.01f)
        {
            _lastPos = pos;
            _lastMoveAt = now;
        }
        else if (_hands.IsSteering && now - _lastMoveAt > 0.6 && now >= _nudgeUntil)
        {
            // Pressed against something: a short step sideways, then a fresh path.
            var d = Vector2.Normalize(to);
            _nudge = _random.NextDouble() < 0.5 ? new Vector2(-d.Y, d.X) : new Vector2(d.Y, -d.X);
            _nudgeUntil = now + 0.4;
            _pathAt = double.NegativeInfinity;
            _lastMoveAt = now;
        }

        if (now < _nudgeUntil)
        {
            _hands.Steer(_nudge);
            return;
        }

        if (Vector3.DistanceSquared(goal.Where, _pathTo) > 0.04f || now - _pathAt > RepathSeconds)
        {
            _pathTo = goal.Where;
            _pathAt = now;
            _corners.Clear();
            var surface = player.Agent?.Mesh.Surface;
            if (surface != null && surface.FindPath(pos, goal.Where, _corners) == NavPathStatus.Invalid)
            {
                _corners.Clear();
            }
        }

        // Steer at the first corner not yet reached; straight at the goal without a path.
        var aim = goal.Where;
        while (_corners.Count > 0 && AutoPlayerSight.Flat(_corners[0] - pos).Length() < 0.25f)
        {
            _corners.RemoveAt(0);
        }

        if (_corners.Count > 0)
        {
            aim = _corners[0];
        }

        var dir = AutoPlayerSight.Flat(aim - pos);
        if (dir.LengthSquared() < 1e-6f)
        {
            dir = to;
        }

        _hands.Steer(Vector2.Normalize(dir));
    }
}
