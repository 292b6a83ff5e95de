using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>Something drawn in a user-interface rectangle. Adding one adds a <see cref="UIRect"/> to
/// the object when it has none.</summary>
public abstract class UIGraphic : Component
{
    private UIRect? _rect;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether the pointer hits it (and so stops at it instead of reaching what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    public UIRect Rect => _rect is { IsDestroyed: false } ? _rect : _rect = Owner.GetComponent<UIRect>() ?? Owner.AddComponent<UIRect>();

    protected override void Awake() => _ = Rect;
}

/// <summary>How a <see cref="UIImage"/> shows a part of itself.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>From the bottom edge up.</summary>
    Vertical,

    /// <summary>A pie growing clockwise from twelve o'clock.</summary>
    Radial,
}

/// <summary>A filled rectangle (rounded when <see cref="CornerRadius"/> is set), or a picture named by
/// <see cref="Sprite"/> tinted by the colour, of which <see cref="FillAmount"/> is shown.</summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;
    private string? _sprite;
    private UIPicture? _picture;
    private int _pictureGeneration = -1;

    /// <summary>Resource path of a picture to show (a registered <see cref="UIPicture"/> or
    /// <see cref="IPictureSource"/>), or null for a plain colour.</summary>
    public string? Sprite
    {
        get => _sprite;
        set
        {
            if (!string.Equals(_sprite, value, StringComparison.Ordinal))
            {
                _sprite = value;
                _pictureGeneration = -1;
            }
        }
    }

    /// <summary>The picture <see cref="Sprite"/> names, or null (no sprite, or nothing registered
    /// there: the image then shows as a plain rectangle). Looked up again only when the sprite or the
    /// registered resources change.</summary>
    public UIPicture? Picture
    {
        get
        {
            if (_sprite == null)
            {
                return null;
            }

            if (_pictureGeneration != Assets.Generation)
            {
                _pictureGeneration = Assets.Generation;
                _picture = Assets.Load<object>(_sprite) switch
                {
                    UIPicture p => p,
                    IPictureSource s => s.Picture,
                    _ => null,
                };
            }

            return _picture;
        }
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The part shown, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>Corner radius in reference pixels (half the short side makes a pill or a circle).</summary>
    public float CornerRadius { get; set; }

    /// <summary>A border drawn inside the edge, or null.</summary>
    public Rgba? Border { get; set; }

    /// <summary>Border width in reference pixels.</summary>
    public float BorderWidth { get; set; } = 2f;
}

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A line (or lines, split at '\n') of text in a rectangle. By default it does not take the
/// pointer, so labels never hide what lies below them.</summary>
public sealed class UIText : UIGraphic
{
    /// <summary>Measures a text (text, font size in pixels, bold) in pixels. The front end sets it to its
    /// font's measure; the default estimates from the character count.</summary>
    public static Func<string, float, bool, Vector2> Measurer { get; set; } = Estimate;

    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = string.Empty;

    /// <summary>Height of the font in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>An outline drawn around the letters, or null.</summary>
    public Rgba? Outline { get; set; }

    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>The size of the text in reference pixels.</summary>
    public Vector2 PreferredSize => Measurer(Text ?? string.Empty, FontSize, Bold);

    /// <summary>Horizontal and vertical fractions (0 left/top .. 1 right/bottom) of an alignment.</summary>
    public static Vector2 AlignmentFraction(TextAlignment a)
    {
        int i = (int)a;
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
    }

    private static Vector2 Estimate(string text, float size, bool bold)
    {
        int lines = 1, longest = 0, current = 0;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }

            current++;
            longest = Math.Max(longest, current);
        }

        return new Vector2(longest * size * (bold ? 0.6f : 0.55f), lines * size * 1.15f);
    }
}

/// <summary>Settings for an object and everything below it: alpha multiplies down the hierarchy; a
/// group that is not interactable lets nothing below it react to the pointer (it still blocks it);
/// a group that does not block lets the pointer pass through everything below it.</summary>
public sealed class UIGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksPointer { get; set; } = true;
}
