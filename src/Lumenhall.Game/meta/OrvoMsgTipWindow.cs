using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Short message tips on the tips layer: each tip is a pill made from the "TipItem" template that
/// rises into place and fades in, stays, then drifts up and fades out, all on unscaled time. A new
/// tip appears at the bottom of the stack and pushes the ones before it up; at most
/// <see cref="MaxShown"/> show at once (the oldest makes way). A tip with the same text as one still
/// showing brings that one back instead of stacking a copy. The window opens with the first tip and
/// closes when the last one has gone; it never takes the pointer.
/// </summary>
public sealed class OrvoMsgTipWindow : BaseWindowWrapper<OrvoMsgTipWindow>
{
    public const string NoAdText = "No Ad Ready!";
    public const string TipTemplate = "TipItem";
    public const string StackPath = "Root/Stack";
    public const string TextPath = "Text";
    public const string BackPath = "BG";

    public const int MaxShown = 3;

    /// <summary>Real seconds of each phase of a tip.</summary>
    public const float InSeconds = 0.25f;
    public const float HoldSeconds = 1.6f;
    public const float OutSeconds = 0.45f;

    public const float Lifetime = InSeconds + HoldSeconds + OutSeconds;

    /// <summary>Reference pixels between the tops of two stacked tips.</summary>
    public const float Spacing = 76f;

    private const float RiseFrom = 36f;
    private const float DriftUp = 28f;
    private const float MinWidth = 280f;
    private const float Padding = 96f;

    private readonly List<Tip> _tips = new();
    private readonly List<SceneObject> _free = new();
    private SceneObject? _stack;
    private Template? _template;

    /// <summary>The texts of the tips now showing, oldest first.</summary>
    public IReadOnlyList<string> ShownTexts => _tips.Select(t => t.Text).ToArray();

    /// <summary>Shows a tip: <paramref name="titleStr"/> filled with <paramref name="objs"/> in the
    /// en-US culture (a text that does not fit its arguments is logged and shown as it is). An empty
    /// text shows nothing.</summary>
    public static void ShowTip(string titleStr, params object[] objs)
    {
        string text = Compose(titleStr, objs);
        if (text.Length == 0)
        {
            return;
        }

        var window = Instance;
        if (window == null)
        {
            Log.Warn("tip not shown (no tip window): " + text);
            return;
        }

        WindowMgr.Instance.OpenWindow<OrvoMsgTipWindow>();
        window.Add(text, HoldSeconds);
    }

    /// <summary>A tip that stays <paramref name="holdSeconds"/> real seconds, for what the player must
    /// not miss (the save cannot be written, a damaged save was set aside).</summary>
    public static void ShowNotice(string text, float holdSeconds)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var window = Instance;
        if (window == null)
        {
            Log.Warn("notice not shown (no tip window): " + text);
            return;
        }

        WindowMgr.Instance.OpenWindow<OrvoMsgTipWindow>();
        window.Add(text, MathF.Max(HoldSeconds, holdSeconds));
    }

    /// <summary>The tip "No Ad Ready!".</summary>
    public static void ShowNoAdTip() => ShowTip(NoAdText);

    /// <summary>The text of a tip.</summary>
    public static string Compose(string? titleStr, object[]? objs)
    {
        if (string.IsNullOrEmpty(titleStr))
        {
            return string.Empty;
        }

        if (objs == null || objs.Length == 0)
        {
            return titleStr;
        }

        try
        {
            return string.Format(CultureInfo.GetCultureInfo("en-US"), titleStr, objs);
        }
        catch (FormatException e)
        {
            Log.Error($"tip \"{titleStr}\" does not fit its {objs.Length} argument(s): {e.Message}");
            return titleStr;
        }
    }

    public override void InitCtrl()
    {
        _stack = Util.GetChildControl<UIRect>(Owner, StackPath)?.Owner;
        _template = LocalAssetMgr.Instance.Load_UIPrefab(TipTemplate);
        if (_template != null && !UITemplateCheck.IsSound(_template))
        {
            _template = null;
        }

        if (_template == null)
        {
            Log.Error("tip template ui/Prefab/" + TipTemplate + " is missing or broken; tips are written to the log only");
        }

        var group = Owner.GetComponent<UIGroup>() ?? Owner.AddComponent<UIGroup>();
        group.BlocksPointer = false;
    }

    public override void OnClose()
    {
        foreach (var tip in _tips)
        {
            Recycle(tip.Item);
        }

        _tips.Clear();
        base.OnClose();
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = _tips.Count - 1; i >= 0; i--)
        {
            var tip = _tips[i];
            tip.Age += dt;
            if (tip.Age >= InSeconds + tip.Hold + OutSeconds)
            {
                Recycle(tip.Item);
                _tips.RemoveAt(i);
            }
        }

        Layout(dt);
        if (_tips.Count == 0 && hasOpen)
        {
            CloseWindow();
        }
    }

    private void Add(string text, float hold)
    {
        Log.Info("tip: " + text);
        var same = _tips.Find(t => t.Text == text && t.Age < InSeconds + t.Hold);
        if (same != null)
        {
            // Bring it back to the front of its stay, with a small pulse.
            same.Age = Math.Min(same.Age, InSeconds);
            same.Pulse = 1f;
            _tips.Remove(same);
            _tips.Add(same);
            Layout(0f);
            return;
        }

        var item = Take(text);
        if (item == null)
        {
            return;
        }

        // Older tips past the limit make way: they skip to their fade.
        int showing = _tips.Count(t => t.Age < InSeconds + t.Hold);
        for (int i = 0; i < _tips.Count && showing >= MaxShown; i++)
        {
            if (_tips[i].Age < InSeconds + _tips[i].Hold)
            {
                _tips[i].Age = InSeconds + _tips[i].Hold;
                showing--;
            }
        }

        _tips.Add(new Tip(text, item, hold));
        Layout(0f);
    }

    private SceneObject? Take(string text)
    {
        if (_template == null || _stack == null)
        {
            return null;
        }

        SceneObject item;
        if (_free.Count > 0)
        {
            item = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            item.SetActive(true);
        }
        else
        {
            item = _template.Instantiate(_stack, TipTemplate);
            item.Layer = Owner.Layer;
            if (item.GetComponent<UIGroup>() == null)
            {
                item.AddComponent<UIGroup>();
            }
        }

        item.SetAsLastSibling();
        var label = item.Find(TextPath)?.GetComponent<UIText>();
        if (label != null)
        {
            label.Text = text;
            var back = item.Find(BackPath)?.GetComponent<UIRect>();
            var rect = item.GetComponent<UIRect>();
            float width = MathF.Max(MinWidth, label.PreferredSize.X + Padding);
            if (rect != null)
            {
                rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
            }

            if (back != null && back.AnchorMin == back.AnchorMax)
            {
                back.SizeDelta = new Vector2(width, back.SizeDelta.Y);
            }
        }

        return item;
    }

    private void Recycle(SceneObject item)
    {
        if (item.IsDestroyed)
        {
            return;
        }

        item.SetActive(false);
        _free.Add(item);
    }

    /// <summary>Places every tip: newest at the bottom, each older one a slot higher (eased towards
    /// its slot), risen or drifted by its age, faded by its age.</summary>
    private void Layout(float dt)
    {
        float follow = dt <= 0f ? 0f : 1f - MathF.Exp(-14f * dt);
        for (int i = 0; i < _tips.Count; i++)
        {
            var tip = _tips[i];
            float target = _tips.Count - 1 - i;
            tip.Slot += (target - tip.Slot) * follow;

            float alpha, offset;
            if (tip.Age < InSeconds)
            {
                float t = Easing.Evaluate(Ease.OutCubic, tip.Age / InSeconds);
                alpha = t;
                offset = RiseFrom * (1f - t);
            }
            else if (tip.Age < InSeconds + tip.Hold)
            {
                alpha = 1f;
                offset = 0f;
            }
            else
            {
                float t = MathUtil.Clamp01((tip.Age - InSeconds - tip.Hold) / OutSeconds);
                alpha = 1f - Easing.Evaluate(Ease.InQuad, t);
                offset = -DriftUp * t;
            }

            tip.Pulse = MathF.Max(0f, tip.Pulse - (dt * 5f));
            float scale = 1f + (0.08f * MathF.Sin(tip.Pulse * MathF.PI));
            var tr = tip.Item.Transform;
            tr.LocalPosition = new Vector3(0f, offset - (tip.Slot * Spacing), 0f);
            tr.LocalScale = new Vector3(scale, scale, 1f);
            var group = tip.Item.GetComponent<UIGroup>();
            if (group != null)
            {
                group.Alpha = alpha;
            }
        }
    }

    private sealed class Tip(string text, SceneObject item, float hold)
    {
        public string Text { get; } = text;

        /// <summary>Real seconds it stays after rising in.</summary>
        public float Hold { get; } = hold;

        public SceneObject Item { get; } = item;

        public float Age { get; set; }

        public float Slot { get; set; }

        public float Pulse { get; set; }
    }
}
