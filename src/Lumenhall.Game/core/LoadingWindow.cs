using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The loading screen shown while an area is put together: the game's name over a campus skyline,
/// a progress bar and the progress as "(42%)", the count of pieces built, and a rotating tip. It
/// follows <see cref="SendType.StartLoading"/> and <see cref="SendType.LoadProgressChange"/> (loaded
/// count, total count, progress 0..1).
/// </summary>
public sealed class LoadingWindow : BaseWindowWrapper<LoadingWindow>
{
    public const string ProgressTextPath = "Root/TextLoad/TextProgress";
    public const string FillPath = "Root/TextLoad/percentBG/percent";
    public const string GlossPath = "Root/TextLoad/percentBG/gloss";
    public const string CountTextPath = "Root/TextLoad/TextCount";
    public const string TipTextPath = "Root/TextLoad/TextTip";

    /// <summary>Seconds of real time each tip stays.</summary>
    public const float TipSeconds = 3.2f;

    private static readonly string[] Tips =
    {
        "Stand on a build spot to pay for what it opens.",
        "Walk over a pile of notes to collect it.",
        "Hire workers to carry goods for you.",
        "Drill boulders in the mine and feed the crusher.",
        "Smelt ore into iron, copper, silver and gold.",
        "Finish daily tasks to fill your star chests.",
    };

    private UIText? _progressText;
    private UIImage? _fill;
    private UIImage? _gloss;
    private UIText? _countText;
    private UIText? _tipText;
    private int _tipIndex;
    private int _opens;
    private double _tipShownAt;

    /// <summary>The progress last shown, 0..1.</summary>
    public float Progress { get; private set; }

    public string ProgressText => _progressText?.Text ?? string.Empty;

    public float FillAmount => _fill?.FillAmount ?? 0f;

    public override void InitCtrl()
    {
        _progressText = Util.GetChildControl<UIText>(Owner, ProgressTextPath);
        _fill = Util.GetChildControl<UIImage>(Owner, FillPath);
        _gloss = Owner.Find(GlossPath)?.GetComponent<UIImage>();
        _countText = Owner.Find(CountTextPath)?.GetComponent<UIText>();
        _tipText = Owner.Find(TipTextPath)?.GetComponent<UIText>();
    }

    public override void OnPreOpen()
    {
        Show(0, 0, 0f);
        // Each load starts on the next tip (cosmetic: the game's random source is left alone).
        _tipIndex = _opens++ % Tips.Length;
        _tipShownAt = Time.UnscaledTime;
        if (_tipText != null)
        {
            _tipText.Text = Tips[_tipIndex];
        }
    }

    public override void InitMsg()
    {
        Send.OnArgs(this, SendType.StartLoading, OnProgress);
        Send.OnArgs(this, SendType.LoadProgressChange, OnProgress);
    }

    public override void ClearMsg()
    {
        Send.UnsubscribeAll(this);
    }

    protected override void Update()
    {
        if (_tipText == null || Time.UnscaledTime - _tipShownAt < TipSeconds)
        {
            return;
        }

        _tipShownAt = Time.UnscaledTime;
        _tipIndex = (_tipIndex + 1) % Tips.Length;
        _tipText.Text = Tips[_tipIndex];
    }

    private void OnProgress(object[] objs)
    {
        // Loaded count, total count, progress.
        if (objs.Length < 3 || objs[2] is not float progress)
        {
            Log.Error("LoadingWindow: a progress message needs (loaded count, total count, progress), got " + objs.Length + " argument(s)");
            return;
        }

        int loaded = objs[0] is int l ? l : 0;
        int total = objs[1] is int t ? t : 0;
        Show(loaded, total, progress);
    }

    private void Show(int loaded, int total, float progress)
    {
        Progress = float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 0f;
        if (_progressText != null)
        {
            _progressText.Text = "(" + ((int)MathF.Floor((Progress * 100f) + 1e-4f)).ToString(CultureInfo.InvariantCulture) + "%)";
        }

        if (_fill != null)
        {
            _fill.FillAmount = Progress;
        }

        if (_gloss != null)
        {
            _gloss.FillAmount = Progress;
        }

        if (_countText != null)
        {
            _countText.Text = total > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{loaded} / {total}")
                : string.Empty;
        }
    }
}

/// <summary>
/// Bobs the children of its object one after another, like a row of bouncing dots: each child rises
/// by <see cref="height"/> units and falls back once every <see cref="period"/> seconds of real time,
/// the next one <see cref="stagger"/> seconds later.
/// </summary>
public sealed class UIBounceRow : Component
{
    public float height = 14f;
    public float period = 1.1f;
    public float stagger = 0.16f;

    protected override void Update()
    {
        var kids = Owner.Children;
        double now = Time.UnscaledTime;
        float p = period > 0.05f ? period : 0.05f;
        for (int i = 0; i < kids.Count; i++)
        {
            double phase = (((now - (i * stagger)) % p) + p) % p / p;
            // A quick hop in the first 40% of the period, resting for the rest.
            float hop = phase < 0.4 ? MathF.Sin((float)(phase / 0.4 * Math.PI)) : 0f;
            var lp = kids[i].Transform.LocalPosition;
            kids[i].Transform.LocalPosition = new Vector3(lp.X, -hop * height, lp.Z);
            var s = 1f + (0.18f * hop);
            kids[i].Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
