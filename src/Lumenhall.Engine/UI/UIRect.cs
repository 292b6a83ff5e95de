using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// The rectangle of a user-interface object, placed inside its parent's rectangle (or the canvas).
/// All values are reference pixels; x grows to the right and y downwards, so anchor (0, 0) is the
/// parent's top-left corner and (1, 1) its bottom-right corner.
/// <list type="bullet">
/// <item><see cref="AnchorMin"/>/<see cref="AnchorMax"/>: fractions of the parent that the corners
/// follow; equal anchors pin a point, different anchors stretch with the parent.</item>
/// <item><see cref="SizeDelta"/>: the size beyond the anchored span (the whole size when the anchors
/// are equal).</item>
/// <item><see cref="Pivot"/>: the point of the rectangle (fractions of its own size) that is placed at
/// <see cref="AnchoredPosition"/> from the anchor point, and about which the object's scale acts.</item>
/// </list>
/// The object's local position (x, y) adds to the anchored position and its local scale (x, y)
/// scales the rectangle and its children about the pivot, so tweens of either move and pulse UI.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The canvas this rectangle belongs to (the nearest one above it), or null.</summary>
    public UICanvas? Canvas => Owner.GetComponentInParent<UICanvas>();

    /// <summary>Pins the rectangle at an anchor point of its parent, with the pivot at the same
    /// fraction of itself (anchor (1, 0): top-right corner to top-right corner).</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by margins (left, top, right, bottom).</summary>
    public UIRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>The rectangle inside a parent rectangle, before this object's scale.</summary>
    public Rect LayoutIn(Rect parent)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        var size = aMax - aMin + SizeDelta;
        var lp = Transform.LocalPosition;
        var anchorRef = Vector2.Lerp(aMin, aMax, Pivot);
        var pivotPos = anchorRef + AnchoredPosition + new Vector2(lp.X, lp.Y);
        var min = pivotPos - (size * Pivot);
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in screen pixels now (scales of this object and its parents included).</summary>
    public Rect ScreenRect
    {
        get
        {
            Resolve(out var layout, out var map);
            return OwnMap(layout, map).Apply(layout);
        }
    }

    /// <summary>Screen pixels per reference pixel for this object (canvas scale times the scales of
    /// the object and its parents), e.g. for the size of its text.</summary>
    public Vector2 PixelScale
    {
        get
        {
            Resolve(out var layout, out var map);
            return OwnMap(layout, map).Scale;
        }
    }

    internal static Vector2 ScaleXY(Transform t)
    {
        var s = t.LocalScale;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The map of this object's own frame (for itself and its children): the parent's map
    /// after this object's scale about its pivot. A canvas's frame is not scaled.</summary>
    internal Affine2 OwnMap(Rect layout, Affine2 map) =>
        Owner.GetComponent<UICanvas>() != null ? map : map.ThenScaledAbout(layout.PointAt(Pivot), ScaleXY(Transform));

    /// <summary>This rectangle's layout in its parent's frame and the map from that frame to the screen.</summary>
    internal void Resolve(out Rect layout, out Affine2 map)
    {
        var canvasHere = Owner.GetComponent<UICanvas>();
        if (canvasHere != null)
        {
            // A canvas's own rectangle is always the whole screen.
            layout = canvasHere.CanvasRect;
            map = CanvasMap(canvasHere);
            return;
        }

        for (var p = Owner.Parent; p != null; p = p.Parent)
        {
            var canvas = p.GetComponent<UICanvas>();
            if (canvas != null)
            {
                map = CanvasMap(canvas);
                layout = LayoutIn(canvas.CanvasRect);
                return;
            }

            var parentRect = p.GetComponent<UIRect>();
            if (parentRect != null)
            {
                parentRect.Resolve(out var parentLayout, out var parentMap);
                map = parentRect.OwnMap(parentLayout, parentMap);
                layout = LayoutIn(parentLayout);
                return;
            }
        }

        // Not under a canvas: laid out on the screen at the default scale.
        float scale = Screen.Height / 720f;
        map = new Affine2(new Vector2(scale, scale), Vector2.Zero);
        layout = LayoutIn(new Rect(0, 0, Screen.Width / scale, Screen.Height / scale));
    }

    internal static Affine2 CanvasMap(UICanvas canvas)
    {
        float s = canvas.ScaleFactor;
        return new Affine2(new Vector2(s, s), Vector2.Zero);
    }
}
