using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The top data bar: the player's money, diamonds and material counters in a row of slots, and the
/// place the fly effects land. Money and diamonds always show; iron, copper, silver and gold only
/// while their counter is above 0, and the gem slot (all four colours together) only while there
/// are gems; the row closes up around hidden slots. A counter that grows counts up to its new value
/// and bumps. Coins and materials earned in the world (<see cref="SendType.ShowFlyCoin"/>) or paid
/// out by a reward window (<see cref="SendType.ShowUIFlyCoin"/>) fly into their slot, and each
/// arrival pulses the slot's icon and number.
/// </summary>
/// <remarks>
/// The start of <see cref="SendType.ShowUIFlyCoin"/> is a point on the screen in pixels from the
/// top-left (a widget's <see cref="UIRect.ScreenRect"/> centre, or a world point through the camera);
/// the start of <see cref="SendType.ShowFlyCoin"/> is a world point.
/// </remarks>
public sealed class TopDataWindow : BaseWindowWrapper<TopDataWindow>
{
    public const string CurrencyRootPath = "Root_start/currencyRoot";
    public const string FlyPath = "Root_start/Fly";
    public const string DropItemName = "DropItem";
    public const string FxFlyName = "FxFly";
    public const string ParticleFolder = "Particle";

    /// <summary>Seconds a growing counter takes to count up to its new value.</summary>
    public const float CountUpSeconds = 0.4f;

    /// <summary>Gap between two slots of the row, reference pixels.</summary>
    public const float SlotGap = 12f;

    /// <summary>The slots, left to right.</summary>
    public static readonly (Slot Slot, string Name)[] Slots =
    {
        (Slot.Money, "Image_money_bg"),
        (Slot.Diamond, "Image_diamond_bg"),
        (Slot.Iron, "Image_iron_bg"),
        (Slot.Copper, "Image_copper_bg"),
        (Slot.Silver, "Image_silver_bg"),
        (Slot.Gold, "Image_gold_bg"),
        (Slot.Gem, "Image_gem_bg"),
    };

    private readonly SlotView[] _views = new SlotView[Slots.Length];
    private SceneObject? _fly;
    private bool _built;

    /// <summary>The counters of the bar.</summary>
    public enum Slot
    {
        Money,
        Diamond,
        Iron,
        Copper,
        Silver,
        Gold,
        Gem,
    }

    /// <summary>The text a slot shows now.</summary>
    public string TextOf(Slot slot) => _views[(int)slot]?.Text?.Text ?? string.Empty;

    /// <summary>Whether a slot is shown.</summary>
    public bool IsShown(Slot slot) => _views[(int)slot]?.Root is { ActiveSelf: true };

    /// <summary>How many icons are on their way in.</summary>
    public int FlyingCount
    {
        get
        {
            int n = 0;
            if (_fly == null)
            {
                return 0;
            }

            foreach (var c in _fly.Children)
            {
                if (c.ActiveSelf && c.GetComponent<FxProxyBase>() is { HasLanded: false })
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The icon of a slot (for the fly targets and the pulses).</summary>
    public UIImage? IconOf(Slot slot) => _views[(int)slot]?.Icon;

    /// <summary>How many times the slot's icon has pulsed since the window was made.</summary>
    public int PulseCount(Slot slot) => _views[(int)slot]?.Pulses ?? 0;

    public override void InitCtrl()
    {
        GameSprites.RegisterAll();
        var root = Owner.Find(CurrencyRootPath);
        if (root == null)
        {
            Log.Error("TopDataWindow: the template has no " + CurrencyRootPath);
        }

        for (int i = 0; i < Slots.Length; i++)
        {
            var slotRoot = root?.Find(Slots[i].Name);
            if (slotRoot == null && root != null)
            {
                Log.Error("TopDataWindow: the template has no " + CurrencyRootPath + "/" + Slots[i].Name);
            }

            _views[i] = new SlotView(slotRoot);
        }

        _fly = Owner.Find(FlyPath);
        _built = true;
    }

    public override void OnPreOpen()
    {
        foreach (var v in _views)
        {
            v?.StopCount();
        }

        RefreshAll(false);
    }

    public override void InitMsg()
    {
        Send.On(this, SendType.GoldChange, OnGoldChange);
        Send.On(this, SendType.DiamondChange, OnDiamondChange);
        Send.On(this, SendType.MaterialCurrencyChange, OnMaterialChange);
        Send.OnArgs(this, SendType.ShowFlyCoin, OnShowFlyCoin);
        Send.On<Vector3, int, CurrencyType>(this, SendType.ShowUIFlyCoin, OnShowUIFlyCoin);
        Send.On(this, SendType.FlyCoinArrive, OnFlyCoinArrive);
        Send.On(this, SendType.FlyMaterialIronArrive, OnFlyIronArrive);
        Send.On(this, SendType.FlyMaterialCopperArrive, OnFlyCopperArrive);
    }

    public override void ClearMsg()
    {
        Send.UnsubscribeAll(this);
    }

    /// <summary>Every counter from the managers; with <paramref name="animate"/> a grown counter counts up.</summary>
    public void RefreshAll(bool animate)
    {
        if (!_built)
        {
            return;
        }

        Show(Slot.Money, CurrencyMgr.Instance.Gold, true, animate);
        Show(Slot.Diamond, CurrencyMgr.Instance.Diamond, true, animate);
        RefreshMaterials(animate);
    }

    private void RefreshMaterials(bool animate)
    {
        var m = MaterialMgr.Instance;
        Show(Slot.Iron, m.Iron, m.Iron > 0, animate);
        Show(Slot.Copper, m.Copper, m.Copper > 0, animate);
        Show(Slot.Silver, m.Silver, m.Silver > 0, animate);
        Show(Slot.Gold, m.Gold, m.Gold > 0, animate);
        long gems = (long)m.GemGreen + m.GemBlue + m.GemPurple + m.GemRed;
        Show(Slot.Gem, gems, gems > 0, animate);
        Relayout();
    }

    private void Show(Slot slot, double value, bool visible, bool animate)
    {
        var v = _views[(int)slot];
        if (v?.Root == null)
        {
            return;
        }

        bool appearing = visible && !v.Root.ActiveSelf;
        v.Root.SetActive(visible);
        if (appearing && animate)
        {
            v.Root.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            Tweens.Scale(v.Root.Transform, 1f, 0.35f).SetEase(Ease.OutBack).SetUnscaled(true).SetTarget(this);
        }

        v.SetValue(value, animate && !appearing && hasOpen, this);
    }

    /// <summary>Reference pixels from the top of the screen to the bottom of the counters (the
    /// main window puts the task panel below).</summary>
    public float CountersBottom { get; private set; } = 64f;

    /// <summary>Reference pixels at the screen's right kept free of counters (the HUD's right
    /// column stands there); set by the main window.</summary>
    public float RightReserve
    {
        get => _rightReserve;
        set
        {
            if (MathF.Abs(value - _rightReserve) > 0.5f)
            {
                _rightReserve = value;
                Relayout();
            }
        }
    }

    private float _rightReserve;
    private float _laidOutWidth = -1f;
    private float _rowTop = float.NaN;

    protected override void Update()
    {
        base.Update();
        float width = Canvas?.CanvasRect.Width ?? 1280f;
        if (MathF.Abs(width - _laidOutWidth) > 0.5f)
        {
            Relayout();
        }
    }

    /// <summary>Puts the shown slots side by side from the left, in as many rows as the screen's
    /// width needs (a portrait window holds fewer in a row).</summary>
    internal void Relayout()
    {
        var root = Owner.Find(CurrencyRootPath)?.GetComponent<UIRect>();
        float left = root?.AnchoredPosition.X ?? 26f;
        float top = root?.AnchoredPosition.Y ?? 10f;
        _laidOutWidth = Canvas?.CanvasRect.Width ?? 1280f;
        float room = MathF.Max(200f, _laidOutWidth - left - MathF.Max(left, _rightReserve));
        float x = 0f;
        float y = 0f;
        float rowHeight = 0f;
        foreach (var v in _views)
        {
            if (v?.Rect == null || !v.Root!.ActiveSelf)
            {
                continue;
            }

            if (float.IsNaN(_rowTop))
            {
                _rowTop = v.Rect.AnchoredPosition.Y;
            }

            float w = v.Rect.SizeDelta.X;
            if (x > 0f && x + w > room)
            {
                x = 0f;
                y += rowHeight + SlotGap * 0.5f;
                rowHeight = 0f;
            }

            v.Rect.AnchoredPosition = new Vector2(x, _rowTop + y);
            x += w + SlotGap;
            rowHeight = MathF.Max(rowHeight, v.Rect.SizeDelta.Y);
        }

        CountersBottom = top + (float.IsNaN(_rowTop) ? 0f : _rowTop) + y + rowHeight;
    }

    // ---- fly effects ----

    private void OnShowFlyCoin(object[] objs)
    {
        int amount = Send.Arg<int>(objs, 0);
        var world = Send.Arg<Vector3>(objs, 1);
        string key = Send.Arg<string?>(objs, 2) ?? string.Empty;
        var type = Send.Arg<CurrencyType>(objs, 3);
        var canvas = Canvas;
        var from = FlySpace.FromWorld(world, canvas);
        var (icon, target) = type switch
        {
            CurrencyType.Money => (GameSprites.Coin, TargetOf(Slot.Money)),
            CurrencyType.Diamond => (GameSprites.Material, TargetOf(Slot.Diamond)),
            CurrencyType.Iron => (GameSprites.Material, TargetOf(Slot.Iron)),
            CurrencyType.Copper => (GameSprites.Material, TargetOf(Slot.Copper)),
            _ => (GameSprites.Coin, FlySpace.Origin(canvas)),
        };

        for (int i = 0; i < amount; i++)
        {
            var go = Take(DropItemName);
            if (go == null)
            {
                return;
            }

            var fx = go.GetComponent<FxCoinProxy>() ?? go.AddComponent<FxCoinProxy>();
            fx.SetData(key, i, icon, type);
            fx.Spawn(from, target, 0.75f, 1f);
        }
    }

    private void OnShowUIFlyCoin(Vector3 start, int amount, CurrencyType type)
    {
        if (amount <= 0)
        {
            return;
        }

        var canvas = Canvas;
        var from = FlySpace.FromScreen(new Vector2(start.X, start.Y), canvas);
        var (icon, target) = type switch
        {
            CurrencyType.Money => (GameSprites.Coin, TargetOf(Slot.Money)),
            CurrencyType.Diamond => (GameSprites.Material, TargetOf(Slot.Diamond)),
            CurrencyType.Iron => (GameSprites.IronOre, TargetOf(Slot.Iron)),
            CurrencyType.Copper => (GameSprites.CopperOre, TargetOf(Slot.Copper)),
            _ => (GameSprites.Coin, FlySpace.Origin(canvas)),
        };

        for (int i = 0; i < amount; i++)
        {
            var go = Take(FxFlyName);
            if (go == null)
            {
                return;
            }

            var fx = go.GetComponent<FxUICoinProxy>() ?? go.AddComponent<FxUICoinProxy>();
            fx.SetData(icon);
            fx.Spawn(from, target, 0.75f, 1f);
        }
    }

    private Vector3 TargetOf(Slot slot)
    {
        var canvas = Canvas;
        var icon = _views[(int)slot]?.Icon;
        // A slot that is hidden (a first earning) is shown by the change that pays for the flight;
        // until then the coins head for where it will appear, beside the money slot.
        if (icon == null || !icon.Owner.ActiveInHierarchy)
        {
            var money = _views[(int)Slot.Money]?.Icon;
            return money != null ? FlySpace.CentreOf(money.Rect, canvas) : FlySpace.Origin(canvas);
        }

        return FlySpace.CentreOf(icon.Rect, canvas);
    }

    private SceneObject? Take(string name)
    {
        var go = ObjectPool.Instance.Get(ParticleFolder, name, (_fly ?? Owner).Transform, true);
        if (go != null)
        {
            go.SetAsLastSibling();
        }

        return go;
    }

    private void OnFlyCoinArrive() => Pulse(Slot.Money);

    private void OnFlyIronArrive() => Pulse(Slot.Iron);

    private void OnFlyCopperArrive() => Pulse(Slot.Copper);

    /// <summary>Pulses a slot's icon and number: 1 → 1.2 → 1 over 0.1 s each; a new pulse restarts from 1.</summary>
    public void Pulse(Slot slot) => _views[(int)slot]?.Pulse(this);

    // ---- counters ----

    private void OnGoldChange() => Show(Slot.Money, CurrencyMgr.Instance.Gold, true, true);

    private void OnDiamondChange() => Show(Slot.Diamond, CurrencyMgr.Instance.Diamond, true, true);

    private void OnMaterialChange() => RefreshMaterials(true);

    private UICanvas? Canvas => Owner.GetComponentInParent<UICanvas>();

    /// <summary>One slot: its icon and number, the value shown, the count-up and the pulses.</summary>
    private sealed class SlotView
    {
        private Tween? _count;
        private Tween? _iconPulse;
        private Tween? _textPulse;
        private double _shown = double.NaN;
        private double _target;
        private string _lastText = string.Empty;

        public SlotView(SceneObject? root)
        {
            Root = root;
            Rect = root?.GetComponent<UIRect>();
            Text = root?.Find("Text_num")?.GetComponent<UIText>();
            Icon = root?.Find("Image")?.GetComponent<UIImage>();
        }

        public SceneObject? Root { get; }

        public UIRect? Rect { get; }

        public UIText? Text { get; }

        public UIImage? Icon { get; }

        public int Pulses { get; private set; }

        public void StopCount()
        {
            _count?.Kill();
            _count = null;
        }

        public void SetValue(double value, bool countUp, object owner)
        {
            _target = value;
            if (!countUp || double.IsNaN(_shown) || value <= _shown)
            {
                StopCount();
                Write(value);
                return;
            }

            if (_count is { IsActive: true })
            {
                // Already counting: carry on from where it is to the new value.
                _count.Kill();
            }

            double from = _shown;
            _count = Tweens.Value(from, value, CountUpSeconds, Write).SetEase(Ease.OutQuad).SetUnscaled(true).SetTarget(owner)
                .OnComplete(() => Write(_target));
            if (Root != null)
            {
                var tr = Root.Transform;
                tr.LocalScale = Vector3.One;
                Tweens.PunchScale(tr, new Vector3(0.1f, 0.1f, 0f), 0.3f).SetUnscaled(true).SetTarget(owner);
            }
        }

        private void Write(double value)
        {
            _shown = value;
            if (Text == null)
            {
                return;
            }

            string s = ToolMgr.Instance.ACNum(value, false, 3);
            if (!string.Equals(s, _lastText, StringComparison.Ordinal))
            {
                _lastText = s;
                Text.Text = s;
            }
        }

        public void Pulse(object owner)
        {
            Pulses++;
            _iconPulse = PulseOne(Icon?.Transform, _iconPulse, owner);
            _textPulse = PulseOne(Text?.Transform, _textPulse, owner);
        }

        private static Tween? PulseOne(Transform? tr, Tween? running, object owner)
        {
            running?.Kill();
            if (tr == null)
            {
                return null;
            }

            tr.LocalScale = Vector3.One;
            return Tweens.Sequence()
                .Append(Tweens.Scale(tr, 1.2f, 0.1f).SetEase(Ease.InSine))
                .Append(Tweens.Scale(tr, 1f, 0.1f).SetEase(Ease.InSine))
                .SetUnscaled(true)
                .SetTarget(owner);
        }
    }
}
