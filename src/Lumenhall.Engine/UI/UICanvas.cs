namespace Lumenhall.Engine;

/// <summary>
/// The root of a piece of user interface drawn over the world. Canvases are drawn by
/// <see cref="Layer"/> (0 first, 3 on top), then by <see cref="SortOrder"/>, then in the order they
/// became live. Inside a canvas, objects draw in hierarchy order (a later sibling over an earlier
/// one, children over their parent).
/// <para>Layout works in reference pixels: the canvas covers the whole screen and one reference pixel
/// is <see cref="ScaleFactor"/> screen pixels, chosen so that a 1280×720 design keeps its proportions at
/// any window size (by default it follows the screen height).</para>
/// </summary>
public sealed class UICanvas : Component
{
    public const int LayerCount = 4;

    private static readonly List<UICanvas> LiveCanvases = new();
    private static int _serialCounter;
    private int _layer;

    /// <summary>Drawing layer 0..3 (values outside are clamped).</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, LayerCount - 1);
    }

    /// <summary>Order among canvases of the same layer: higher draws on top.</summary>
    public int SortOrder { get; set; }

    public float ReferenceWidth { get; set; } = 1280f;

    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>0 follows the screen width, 1 the screen height, between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>Smallest scale the canvas is drawn at, so that text stays legible in a small
    /// window (0: none). <see cref="FitWidth"/> and <see cref="FitHeight"/> win over it.</summary>
    public float MinScale { get; set; }

    /// <summary>Reference pixels the canvas keeps across at least, however narrow the screen (a
    /// portrait window): the scale shrinks so that this width fits (0: no such rule).</summary>
    public float FitWidth { get; set; }

    /// <summary>Reference pixels the canvas keeps top to bottom at least (0: no such rule).</summary>
    public float FitHeight { get; set; }

    internal int Serial { get; private set; }

    /// <summary>Screen pixels per reference pixel at the current screen size.</summary>
    public float ScaleFactor => ScaleFor(Screen.Width, Screen.Height);

    /// <summary>Screen pixels per reference pixel for a screen of the given size: the reference
    /// match, raised to <see cref="MinScale"/>, then lowered until <see cref="FitWidth"/> and
    /// <see cref="FitHeight"/> fit.</summary>
    public float ScaleFor(float width, float height)
    {
        float rw = ReferenceWidth > 0 ? ReferenceWidth : 1280f;
        float rh = ReferenceHeight > 0 ? ReferenceHeight : 720f;
        float m = MathUtil.Clamp01(MatchWidthOrHeight);
        float lw = MathF.Log(width / rw);
        float lh = MathF.Log(height / rh);
        float s = MathF.Exp(MathUtil.Lerp(lw, lh, m));
        s = MathF.Max(s, MinScale);
        if (FitWidth > 0f)
        {
            s = MathF.Min(s, width / FitWidth);
        }

        if (FitHeight > 0f)
        {
            s = MathF.Min(s, height / FitHeight);
        }

        return s > 0f && float.IsFinite(s) ? s : 1f;
    }

    /// <summary>The whole screen in reference pixels.</summary>
    public Rect CanvasRect
    {
        get
        {
            float s = ScaleFactor;
            return new Rect(0, 0, Screen.Width / s, Screen.Height / s);
        }
    }

    internal static IReadOnlyList<UICanvas> Live => LiveCanvases;

    protected override void OnEnable()
    {
        Serial = ++_serialCounter;
        LiveCanvases.Add(this);
        UIInput.EnsureInstalled();
    }

    protected override void OnDisable() => LiveCanvases.Remove(this);
}
