using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Where the HUD's parts stand for the screen's shape, from a portrait window to 21:9: the task
/// block (panel, needs, countdowns) in a column on the left under the counters, the weapon, daily
/// task, map and collection buttons in a column on the right, the dig progress between them or,
/// when there is no room between, under the task block. No two parts overlap at rest, and the
/// task panel fades out before it slides over the counters.
/// </summary>
public sealed partial class MainWindow
{
    public const string SettingsPath = "Root/btnSettings";

    /// <summary>Reference pixels between two parts of the HUD.</summary>
    public const float HudGap = 12f;

    private Vector2 _laidOutView = new(-1f, -1f);
    private float _laidOutCounters = -1f;
    private float _laidOutNeed = -1f;
    private bool _laidOutProgress;
    private UIGroup? _taskGroup;
    private (UIRect Rect, Vector2 Home)[]? _rightColumn;
    private (UIRect Rect, Vector2 Home)? _countdownHome;
    private (UIRect Rect, Vector2 Home)? _progressHome;

    /// <summary>The parts of the HUD that must never overlap, by name, with their screen rectangles
    /// (shown parts only).</summary>
    public IReadOnlyList<(string Name, Rect Screen)> HudParts()
    {
        var parts = new List<(string, Rect)>();
        void Add(string name, SceneObject? o)
        {
            if (o is { ActiveInHierarchy: true } && o.GetComponent<UIRect>() is { } r)
            {
                parts.Add((name, r.ScreenRect));
            }
        }

        Add("task panel", _taskRoot?.Owner);
        Add("task needs", _taskNeed);
        Add("weapon", _weaponRoot);
        Add("daily task", _dailyRoot);
        Add("map", _mapButton?.Owner);
        Add("collection", _collectionButton?.Owner);
        Add("dig progress", _progress);
        Add("settings", Owner.Find(SettingsPath));
        for (int i = 0; i < _cdRoots.Length; i++)
        {
            Add(Countdowns[i].Name, _cdRoots[i]);
        }

        return parts;
    }

    /// <summary>Lays the HUD out again when the screen's shape, the counters or the needs changed.</summary>
    public void ArrangeHud(bool force = false)
    {
        var canvas = Canvas;
        var view = canvas?.CanvasRect.Size ?? new Vector2(1280f, 720f);
        RememberHomes();
        if (TopDataWindow.Instance is { } data && _weaponRoot?.GetComponent<UIRect>() is { } weapon)
        {
            data.RightReserve = weapon.SizeDelta.X - weapon.AnchoredPosition.X + HudGap;
        }

        float counters = TopDataWindow.Instance is { hasOpen: true } top ? top.CountersBottom : 64f;
        float need = _taskNeed is { ActiveSelf: true } ? 1f : 0f;
        bool progress = _progress is { ActiveSelf: true };
        if (!force && view == _laidOutView && counters == _laidOutCounters && need == _laidOutNeed && progress == _laidOutProgress)
        {
            return;
        }

        _laidOutView = view;
        _laidOutCounters = counters;
        _laidOutNeed = need;
        _laidOutProgress = progress;
        RememberHomes();

        // The task panel under the counters.
        var rest = new Vector2(_restHome.X, MathF.Max(_restHome.Y, counters + HudGap));
        bool resting = _panelAnim is not { IsActive: true } && _taskRoot != null && _taskRoot.AnchoredPosition == _restPos;
        _restPos = rest;
        if (resting)
        {
            _taskRoot!.AnchoredPosition = rest;
        }

        float panelHeight = _taskRoot?.SizeDelta.Y ?? 96f;
        float taskRight = rest.X + (_taskRoot?.SizeDelta.X ?? 452f);
        float blockBottom = rest.Y + panelHeight;
        if (_taskNeed is { ActiveSelf: true } && _taskNeed.GetComponent<UIRect>() is { } needRect)
        {
            blockBottom += needRect.AnchoredPosition.Y + needRect.SizeDelta.Y;
        }

        // The right column keeps its places; it only moves down if the screen is too narrow for
        // it beside the task block (never, while the canvas keeps its smallest width).
        float rightLeft = view.X;
        _rightBottom = 0f;
        if (_rightColumn != null)
        {
            foreach (var (rect, home) in _rightColumn)
            {
                rect.AnchoredPosition = home;
                rightLeft = MathF.Min(rightLeft, view.X + home.X - rect.SizeDelta.X);
                if (rect.Owner.ActiveSelf)
                {
                    _rightBottom = MathF.Max(_rightBottom, home.Y + rect.SizeDelta.Y);
                }
            }
        }

        // The dig progress between the columns, or under the task block when there is no room.
        float below = blockBottom + HudGap;
        if (_progressHome is { } p)
        {
            float width = p.Rect.SizeDelta.X;
            float roomLeft = taskRight + HudGap, roomRight = rightLeft - HudGap;
            if (roomRight - roomLeft >= width)
            {
                float centre = Math.Clamp(view.X * 0.5f, roomLeft + (width * 0.5f), roomRight - (width * 0.5f));
                p.Rect.AnchoredPosition = new Vector2(centre - (view.X * 0.5f), p.Home.Y);
            }
            else
            {
                // No room between the columns: at the bottom, in the middle.
                p.Rect.AnchoredPosition = new Vector2(0f, view.Y - HudGap - p.Rect.SizeDelta.Y);
            }
        }

        // The boost countdowns under the task block.
        _countdownTop = below;
        float floor = progress && _progressHome is { } pp && pp.Rect.AnchoredPosition.Y > below ? pp.Rect.AnchoredPosition.Y : view.Y;
        _countdownRoom = floor - HudGap - below;
        if (_countdownHome is { } cd)
        {
            cd.Rect.AnchoredPosition = new Vector2(cd.Home.X, MathF.Max(cd.Home.Y, below));
            _countdownWidthRoom = (below < _rightBottom ? rightLeft : view.X) - cd.Home.X - HudGap;
        }
    }

    private float _countdownTop;
    private float _countdownRoom = float.MaxValue;
    private float _settingsHeight = 68f;
    private float _countdownWidthRoom = float.MaxValue;
    private float _rightBottom;

    /// <summary>The running boosts' countdowns one under another, or in two columns when the
    /// screen is too low for one (every boost running in the smallest window).</summary>
    private void ArrangeCountdowns()
    {
        int shown = 0;
        float h = 48f, w = 168f;
        foreach (var root in _cdRoots)
        {
            if (root is { ActiveSelf: true } && root.GetComponent<UIRect>() is { } r)
            {
                shown++;
                h = r.SizeDelta.Y;
                w = r.SizeDelta.X;
            }
        }

        const float gap = 10f;
        var cdRoot = _countdownHome?.Rect.Transform;
        if (shown < 2 || (shown * (h + gap)) - gap <= _countdownRoom)
        {
            if (cdRoot != null && cdRoot.LocalScale != Vector3.One)
            {
                cdRoot.LocalScale = Vector3.One;
            }

            return;
        }

        int columns = shown;
        for (int c = 2; c < shown; c++)
        {
            int rows = (shown + c - 1) / c;
            if ((rows * (h + gap)) - gap <= _countdownRoom)
            {
                columns = c;
                break;
            }
        }

        int i = 0;
        foreach (var root in _cdRoots)
        {
            if (root is { ActiveSelf: true } && root.GetComponent<UIRect>() is { } r)
            {
                r.AnchoredPosition = new Vector2((i % columns) * (w + gap), (i / columns) * (h + gap));
                i++;
            }
        }

        // A row wider than the screen shrinks a little to fit.
        float width = (columns * (w + gap)) - gap;
        float scale = MathF.Min(1f, _countdownWidthRoom / width);
        if (cdRoot != null)
        {
            cdRoot.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private Vector2 _restHome;
    private bool _homesKept;

    private void RememberHomes()
    {
        if (_homesKept)
        {
            return;
        }

        _homesKept = true;
        _restHome = _restPos;
        var right = new List<(UIRect, Vector2)>();
        foreach (var o in new[] { _weaponRoot, _dailyRoot, _mapButton?.Owner, _collectionButton?.Owner })
        {
            if (o?.GetComponent<UIRect>() is { } r)
            {
                right.Add((r, r.AnchoredPosition));
            }
        }

        _rightColumn = right.ToArray();
        _settingsHeight = Owner.Find(SettingsPath)?.GetComponent<UIRect>()?.SizeDelta.Y ?? 68f;
        if (Owner.Find(ItemCdRootPath)?.GetComponent<UIRect>() is { } cdRect)
        {
            _countdownHome = (cdRect, cdRect.AnchoredPosition);
        }

        if (_progress?.GetComponent<UIRect>() is { } pr)
        {
            _progressHome = (pr, pr.AnchoredPosition);
        }
    }

    /// <summary>While the task panel slides away above the screen it would pass over the counters:
    /// it fades from its resting place and is gone before it reaches them.</summary>
    private void FadeTaskPanel()
    {
        if (_taskRoot == null)
        {
            return;
        }

        _taskGroup ??= _taskRoot.Owner.GetComponent<UIGroup>() ?? _taskRoot.Owner.AddComponent<UIGroup>();
        float counters = TopDataWindow.Instance is { hasOpen: true } top ? top.CountersBottom : 0f;
        float y = _taskRoot.AnchoredPosition.Y;
        float clear = _restPos.Y - counters;
        _taskGroup.Alpha = y >= _restPos.Y || clear <= 1f ? 1f : MathUtil.Clamp01((y - counters) / clear);
    }
}
