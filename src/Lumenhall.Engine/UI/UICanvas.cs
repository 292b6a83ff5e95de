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

    internal int Serial { get; private set; }

    /// <summary>Screen pixels per reference pixel at the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            float rw = ReferenceWidth > 0 ? ReferenceWidth : 1280f;
            float rh = ReferenceHeight > 0 ? ReferenceHeight : 720f;
            float m = MathUtil.Clamp01(MatchWidthOrHeight);
            float lw = MathF.Log(Screen.Width / rw);
            float lh = MathF.Log(Screen.Height / rh);
            return MathF.Exp(MathUtil.Lerp(lw, lh, m));
        }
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
