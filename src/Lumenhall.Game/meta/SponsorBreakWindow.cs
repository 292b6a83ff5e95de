using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The desktop sponsor break: a card of a campus sponsor over a dimmed game, a countdown of
/// <see cref="BreakSeconds"/> real seconds with a ring and a bar, and a close button. When the
/// countdown runs out the window closes and reports the reward as earned; closing it earlier (the
/// button, or anything else that closes it) reports a failure. Each break reports exactly once.
/// Gameplay is paused while it shows (<see cref="Time.TimeScale"/> is 0, and the scale it had is put
/// back when it closes); the countdown and the window's animations run on unscaled time.
/// </summary>
public sealed class SponsorBreakWindow : BaseWindowWrapper<SponsorBreakWindow>
{
    /// <summary>Real seconds a break lasts.</summary>
    public const float BreakSeconds = 5f;

    public const string CardPath = "Root/Card";
    public const string CloseButtonPath = "Root/Card/btnClose";
    public const string CountTextPath = "Root/Card/Timer/Count";
    public const string RingPath = "Root/Card/Timer/Ring";
    public const string BarPath = "Root/Card/Bar/Fill";
    public const string StatusTextPath = "Root/Card/Status";

    private UIButton? _close;
    private UIText? _count;
    private UIImage? _ring;
    private UIImage? _bar;
    private UIText? _status;
    private Tween? _pop;

    private Action? _done;
    private Action? _failed;
    private double _startedAt;
    private float _scaleBefore = 1f;
    private bool _paused;
    private int _shownSecond = -1;

    /// <summary>True while a break is showing.</summary>
    public static bool IsShowing => HasInstance && Instance!.hasOpen;

    /// <summary>The placement name of the running (or last) break.</summary>
    public string AdName { get; private set; } = string.Empty;

    /// <summary>Real seconds left of the running break.</summary>
    public float Remaining => hasOpen ? MathF.Max(0f, BreakSeconds - (float)(Time.UnscaledTime - _startedAt)) : 0f;

    /// <summary>The whole seconds the countdown shows.</summary>
    public string CountText => _count?.Text ?? string.Empty;

    /// <summary>Starts a break of placement <paramref name="adName"/>. When the window cannot be
    /// made, or a break is running, <paramref name="failed"/> runs at once.</summary>
    public static void Play(string adName, Action done, Action failed)
    {
        ArgumentNullException.ThrowIfNull(done);
        ArgumentNullException.ThrowIfNull(failed);
        var window = Instance;
        if (window == null)
        {
            Log.Error($"rewarded ad \"{adName}\": the sponsor break window is missing; no reward");
            failed();
            return;
        }

        if (window.hasOpen)
        {
            Log.Warn($"rewarded ad \"{adName}\": a sponsor break is already showing");
            failed();
            return;
        }

        window.AdName = adName;
        window._done = done;
        window._failed = failed;
        WindowMgr.Instance.OpenWindow<SponsorBreakWindow>();
        if (!window.hasOpen)
        {
            window.ReportFailure();
        }
    }

    public override void InitCtrl()
    {
        _close = Util.GetChildControl<UIButton>(Owner, CloseButtonPath);
        _count = Util.GetChildControl<UIText>(Owner, CountTextPath);
        _ring = Owner.Find(RingPath)?.GetComponent<UIImage>();
        _bar = Owner.Find(BarPath)?.GetComponent<UIImage>();
        _status = Owner.Find(StatusTextPath)?.GetComponent<UIText>();
    }

    public override void OnPreOpen() => Begin();

    public override void InitMsg()
    {
        if (_close != null)
        {
            _close.OnClick += OnCloseClicked;
        }
    }

    public override void ClearMsg()
    {
        if (_close != null)
        {
            _close.OnClick -= OnCloseClicked;
        }
    }

    public override void OnPreClose()
    {
        Resume();
        // Closed before the countdown ran out, by the button or by anything else.
        ReportFailure();
    }

    /// <summary>The close button: ends the break early, without the reward.</summary>
    public void OnCloseClicked()
    {
        if (hasOpen)
        {
            Log.Info($"rewarded ad \"{AdName}\": sponsor break closed with {Remaining:0.0} s left");
        }

        CloseWindow();
    }

    protected override void Update()
    {
        if (!hasOpen)
        {
            return;
        }

        float elapsed = (float)(Time.UnscaledTime - _startedAt);
        Show(elapsed);
        if (elapsed >= BreakSeconds)
        {
            // Take the report first, so that closing does not count as an early close.
            var done = _done;
            _done = null;
            _failed = null;
            CloseWindow();
            Resume();
            done?.Invoke();
        }
    }

    protected override void OnDisable() => Resume();

    private void Begin()
    {
        _startedAt = Time.UnscaledTime;
        _shownSecond = -1;
        if (!_paused)
        {
            _scaleBefore = Time.TimeScale;
            _paused = true;
        }

        Time.TimeScale = 0f;
        Show(0f);
    }

    private void Resume()
    {
        if (!_paused)
        {
            return;
        }

        _paused = false;
        Time.TimeScale = _scaleBefore;
    }

    private void ReportFailure()
    {
        var failed = _failed;
        _done = null;
        _failed = null;
        Resume();
        failed?.Invoke();
    }

    private void Show(float elapsed)
    {
        float left = MathF.Max(0f, BreakSeconds - elapsed);
        int second = (int)MathF.Ceiling(left - 1e-4f);
        if (_count != null && second != _shownSecond)
        {
            _shownSecond = second;
            _count.Text = second.ToString(CultureInfo.InvariantCulture);
            if (elapsed > 0f)
            {
                Pop(_count.Owner.Transform);
            }
        }

        if (_ring != null)
        {
            _ring.FillAmount = left / BreakSeconds;
        }

        if (_bar != null)
        {
            _bar.FillAmount = 1f - (left / BreakSeconds);
        }

        if (_status != null)
        {
            _status.Text = second > 0
                ? string.Create(CultureInfo.InvariantCulture, $"Reward in {second} s")
                : "Reward earned!";
        }
    }

    private void Pop(Transform t)
    {
        _pop?.Kill();
        t.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        _pop = Tweens.Scale(t, 1f, 0.3f).SetEase(Ease.OutBack).SetUnscaled(true).SetTarget(this);
    }
}
