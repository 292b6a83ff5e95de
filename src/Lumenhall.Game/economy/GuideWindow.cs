using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The spotlight of a guide step: the screen is dimmed except for a hole with rounded corners over
/// the button the step teaches, a ring pulses around the hole, a hand taps towards it and a tip says
/// what the button does. A tap anywhere sends <see cref="SendType.GuideClick"/> and closes the
/// window; the guide then performs the button's action.
/// </summary>
/// <remarks>
/// <para>The interface has no stencil, so the dim is four dark rectangles around the hole
/// ("imgMask") plus thin strips that round its corners off; the ring covers the strips' steps.
/// Everything follows the target every frame, so a button that slides in is tracked. A step
/// without a target (or whose target cannot be seen) dims the whole screen and shows the tip in the
/// middle.</para>
/// <para>Only "imgBG" takes the pointer: the hole does not let a tap through to the button below,
/// so the button's action runs once, through the guide.</para>
/// </remarks>
public sealed class GuideWindow : BaseWindowWrapper<GuideWindow>
{
    public const string BossPath = "Root/Boss";
    public const string BackgroundPath = "Root/Boss/imgBG";
    public const string MaskPath = "Root/Boss/imgMask";
    public const string TipPath = "Root/Boss/Tip";
    public const string TipTextPath = "Root/Boss/Tip/Text";
    public const string HandPath = "Root/Boss/Hand";
    public const string HandDownPath = "Root/Boss/HandDown";

    /// <summary>Interface pixels the hole leaves around its target.</summary>
    public const float HolePadding = 10f;

    /// <summary>Corner radius of the hole in interface pixels (less for a small hole).</summary>
    public const float HoleRadius = 18f;

    /// <summary>Strips that round each corner of the hole.</summary>
    public const int CornerStrips = 6;

    /// <summary>Gap between the hole and the tip (the hand stands in it).</summary>
    public const float TipGap = 104f;

    /// <summary>Distance kept from the edges of the screen.</summary>
    public const float ScreenMargin = 16f;

    public const float PulseSeconds = 1.2f;
    public const float HandSeconds = 0.9f;

    private static readonly string[] ShadeNames = { "shadeTop", "shadeBottom", "shadeLeft", "shadeRight" };

    private readonly UIImage?[] _shades = new UIImage?[4];
    private readonly List<UIRect> _cornerStrips = new();
    private UIRect? _boss;
    private UIButton? _bg;
    private UIRect? _mask;
    private UIImage? _ring;
    private UIImage? _pulse;
    private UIRect? _tip;
    private UIText? _tipText;
    private UIRect? _hand;
    private UIRect? _handDown;
    private UIRect? _handShown;
    private Rgba _shadeColor = new(8, 14, 38, 184);
    private Rgba _pulseColor = new(255, 216, 74);
    private float _laidRadius = -1f;
    private double _shownAt;

    /// <summary>The step the window shows.</summary>
    public GuideType ShownType { get; private set; }

    /// <summary>The hole in the window's interface pixels (from the top-left of the screen), or
    /// null while the whole screen is dimmed.</summary>
    public Rect? Hole { get; private set; }

    /// <summary>The tip's rectangle in interface pixels.</summary>
    public Rect TipRect { get; private set; }

    public string TipText => _tipText?.Text ?? string.Empty;

    public override void InitCtrl()
    {
        _boss = Util.GetChildControl<UIRect>(Owner, BossPath);
        _bg = Util.GetChildControl<UIButton>(Owner, BackgroundPath);
        _mask = Util.GetChildControl<UIRect>(Owner, MaskPath);
        _tip = Util.GetChildControl<UIRect>(Owner, TipPath);
        _tipText = Util.GetChildControl<UIText>(Owner, TipTextPath);
        _hand = Owner.Find(HandPath)?.GetComponent<UIRect>();
        _handDown = Owner.Find(HandDownPath)?.GetComponent<UIRect>();
        for (int i = 0; i < ShadeNames.Length; i++)
        {
            _shades[i] = Util.GetChildControl<UIImage>(Owner, BossPath + "/" + ShadeNames[i]);
        }

        if (_shades[0] != null)
        {
            _shadeColor = _shades[0]!.Color;
        }

        if (_mask != null)
        {
            _ring = _mask.Owner.Find("ring")?.GetComponent<UIImage>();
            _pulse = _mask.Owner.Find("pulse")?.GetComponent<UIImage>();
            if (_pulse?.Border is { } pc)
            {
                _pulseColor = pc;
            }

            BuildCornerStrips(_mask.Owner);
        }
    }

    private void BuildCornerStrips(SceneObject mask)
    {
        var corners = new SceneObject("corners", mask);
        corners.SetAsFirstSibling();
        corners.AddComponent<UIRect>().Stretch();
        // Top-left, top-right, bottom-left, bottom-right: the anchor and pivot of each corner.
        Vector2[] anchors = { new(0, 0), new(1, 0), new(0, 1), new(1, 1) };
        foreach (var a in anchors)
        {
            for (int i = 0; i < CornerStrips; i++)
            {
                var strip = new SceneObject("strip", corners);
                var rect = strip.AddComponent<UIRect>();
                rect.AnchorMin = a;
                rect.AnchorMax = a;
                rect.Pivot = a;
                var img = strip.AddComponent<UIImage>();
                img.Color = _shadeColor;
                img.RaycastTarget = false;
                _cornerStrips.Add(rect);
            }
        }
    }

    public override void OnPreOpen()
    {
        _shownAt = Time.UnscaledTime;
        Refresh();
    }

    public override void InitMsg()
    {
        if (_bg != null)
        {
            Util.AddListener(_bg, OnBgClick);
        }
    }

    public override void ClearMsg()
    {
        if (_bg != null)
        {
            Util.RemoveListener(_bg, OnBgClick);
        }
    }

    /// <summary>Shows the guide's current step: its tip, and the hole over its target.</summary>
    public void Refresh()
    {
        var guide = GuideMgr.Instance;
        ShownType = guide.GuideType;
        if (_tipText != null)
        {
            _tipText.Text = guide.GetGuideTip();
        }

        Layout();
    }

    protected override void Update()
    {
        if (!hasOpen)
        {
            return;
        }

        if (ShownType != GuideMgr.Instance.GuideType)
        {
            Refresh();
        }
        else
        {
            Layout();
        }

        Animate();
    }

    private void OnBgClick()
    {
        Send.SendMsg(SendType.GuideClick);
        CloseWindow();
    }

    /// <summary>Places the dim, the hole, the hand and the tip for the target where it is now.</summary>
    private void Layout()
    {
        if (_boss == null)
        {
            return;
        }

        var bossScreen = _boss.ScreenRect;
        float scale = _boss.PixelScale.Y;
        if (!(scale > 1e-6f))
        {
            return;
        }

        var size = bossScreen.Size / scale;
        var target = GuideMgr.Instance.GetGuideTarget()?.ScreenRect(scale);
        Rect? hole = null;
        if (target is { } t)
        {
            var local = new Rect((t.X - bossScreen.X) / scale, (t.Y - bossScreen.Y) / scale, t.Width / scale, t.Height / scale);
            hole = HoleAround(local, size);
        }

        Hole = hole;
        LayoutShades(hole, size);
        LayoutMask(hole);
        LayoutHandAndTip(hole, size);
    }

    /// <summary>The hole around a target (both in interface pixels), kept on the screen; null when
    /// the target lies wholly off it.</summary>
    public static Rect? HoleAround(Rect target, Vector2 screen)
    {
        float x0 = MathF.Max(0f, target.X - HolePadding);
        float y0 = MathF.Max(0f, target.Y - HolePadding);
        float x1 = MathF.Min(screen.X, target.XMax + HolePadding);
        float y1 = MathF.Min(screen.Y, target.YMax + HolePadding);
        if (x1 - x0 < 1f || y1 - y0 < 1f)
        {
            return null;
        }

        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The four dark rectangles around a hole (top, bottom, left, right; they neither overlap
    /// nor leave a gap), or the whole screen and three empty ones without a hole.</summary>
    public static Rect[] ShadeRects(Rect? hole, Vector2 screen)
    {
        if (hole is not { } h)
        {
            return [new Rect(0, 0, screen.X, screen.Y), default, default, default];
        }

        return
        [
            new Rect(0, 0, screen.X, h.Y),
            new Rect(0, h.YMax, screen.X, screen.Y - h.YMax),
            new Rect(0, h.Y, h.X, h.Height),
            new Rect(h.XMax, h.Y, screen.X - h.XMax, h.Height),
        ];
    }

    private void LayoutShades(Rect? hole, Vector2 size)
    {
        var rects = ShadeRects(hole, size);
        for (int i = 0; i < _shades.Length; i++)
        {
            if (_shades[i] is { } shade)
            {
                Place(shade.Rect, rects[i]);
                shade.Owner.SetActive(rects[i].Width > 0f && rects[i].Height > 0f);
            }
        }
    }

    private void LayoutMask(Rect? hole)
    {
        if (_mask == null)
        {
            return;
        }

        if (hole is not { } h)
        {
            _mask.Owner.SetActive(false);
            return;
        }

        _mask.Owner.SetActive(true);
        Place(_mask, h);
        float radius = MathF.Min(HoleRadius, MathF.Min(h.Width, h.Height) * 0.5f);
        if (MathF.Abs(radius - _laidRadius) > 0.01f)
        {
            _laidRadius = radius;
            LayoutCorners(radius);
        }

        if (_ring != null)
        {
            _ring.CornerRadius = radius;
        }

        if (_pulse != null)
        {
            _pulse.CornerRadius = radius;
        }
    }

    private void LayoutCorners(float radius)
    {
        float h = radius / CornerStrips;
        for (int c = 0; c < 4; c++)
        {
            bool top = c < 2;
            for (int i = 0; i < CornerStrips; i++)
            {
                var strip = _cornerStrips[(c * CornerStrips) + i];
                strip.AnchoredPosition = new Vector2(0f, top ? i * h : -i * h);
                strip.SizeDelta = new Vector2(CornerStripWidth(radius, i), h);
            }
        }
    }

    /// <summary>Width of strip <paramref name="index"/> (0 at the hole's edge) that darkens the part
    /// of a corner square outside the quarter circle of that radius, measured at the strip's inner
    /// side so that it never reaches into the lit part.</summary>
    public static float CornerStripWidth(float radius, int index)
    {
        float h = radius / CornerStrips;
        float y = (index + 1) * h;
        float d = radius - y;
        return MathF.Max(0f, radius - MathF.Sqrt(MathF.Max(0f, (radius * radius) - (d * d))));
    }

    private void LayoutHandAndTip(Rect? hole, Vector2 size)
    {
        var tipSize = TipSize();
        Rect tip;
        if (hole is not { } h)
        {
            tip = new Rect((size.X - tipSize.X) * 0.5f, (size.Y - tipSize.Y) * 0.5f, tipSize.X, tipSize.Y);
            ShowHand(null);
        }
        else
        {
            // Below the hole when the tip fits there, else above it.
            bool below = h.YMax + TipGap + tipSize.Y + ScreenMargin <= size.Y || h.Y - TipGap - tipSize.Y < ScreenMargin;
            float x = Math.Clamp(h.Center.X - (tipSize.X * 0.5f), ScreenMargin, MathF.Max(ScreenMargin, size.X - tipSize.X - ScreenMargin));
            float y = below ? h.YMax + TipGap : h.Y - TipGap - tipSize.Y;
            tip = new Rect(x, y, tipSize.X, tipSize.Y);
            PlaceHand(h, below);
        }

        TipRect = tip;
        if (_tip != null)
        {
            Place(_tip, tip);
            _tip.Owner.SetActive(!string.IsNullOrEmpty(TipText));
        }
    }

    private Vector2 TipSize()
    {
        if (_tipText == null)
        {
            return new Vector2(240f, 64f);
        }

        var text = _tipText.PreferredSize;
        return new Vector2(MathF.Max(200f, text.X + 64f), MathF.Max(64f, text.Y + 30f));
    }

    private void PlaceHand(Rect hole, bool below)
    {
        // The fingertip touches the hole's edge a little right of its middle: from below with the
        // hand pointing up, from above with the hand pointing down.
        var hand = below ? _hand : _handDown;
        ShowHand(hand);
        if (hand == null)
        {
            return;
        }

        float x = hole.Center.X + MathF.Min(hole.Width * 0.2f, 30f);
        float y = below ? hole.YMax - 6f : hole.Y + 6f;
        hand.AnchorMin = Vector2.Zero;
        hand.AnchorMax = Vector2.Zero;
        hand.AnchoredPosition = new Vector2(x, y);
    }

    private void ShowHand(UIRect? hand)
    {
        _handShown = hand;
        _hand?.Owner.SetActive(hand == _hand && hand != null);
        _handDown?.Owner.SetActive(hand == _handDown && hand != null);
    }

    /// <summary>The pulse ring grows and fades; the hand taps towards the hole (real time).</summary>
    private void Animate()
    {
        double t = Time.UnscaledTime - _shownAt;
        if (_pulse != null)
        {
            // The ring leaves the hole's edge and fades out as it grows.
            float p = (float)(t % PulseSeconds / PulseSeconds);
            float grow = 16f * Easing.Evaluate(Ease.OutQuad, p);
            _pulse.Rect.Stretch(-grow, -grow, -grow, -grow);
            _pulse.CornerRadius = _laidRadius + grow;
            _pulse.Border = _pulseColor.WithAlpha(0.9f * (1f - p));
        }

        if (_ring != null)
        {
            float glow = 0.5f + (0.5f * MathF.Sin((float)(t * Math.PI * 2.0 / PulseSeconds)));
            _ring.BorderWidth = 3f + glow;
        }

        if (_handShown is { } hand)
        {
            float p = (float)(t % HandSeconds / HandSeconds);
            // Rest, then a quick push towards the hole and back.
            float push = p < 0.5f ? 0f : MathF.Sin((p - 0.5f) * 2f * MathF.PI);
            float dir = hand == _hand ? -1f : 1f;
            var lp = hand.Transform.LocalPosition;
            hand.Transform.LocalPosition = new Vector3(lp.X, dir * 12f * push, lp.Z);
            float squash = 1f - (0.06f * push);
            hand.Transform.LocalScale = new Vector3(squash, squash, 1f);
        }
    }

    private static void Place(UIRect rect, Rect r)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = r.Position;
        rect.SizeDelta = r.Size;
    }
}
