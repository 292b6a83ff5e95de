using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>One graphic as it is drawn this frame: its rectangle in screen pixels, turned by
/// <see cref="Angle"/> (radians, clockwise on the screen) about the rectangle's centre. A widget
/// turned about the vertical or horizontal axis is flattened: its rectangle (and
/// <see cref="PixelScale"/>) already are, and <see cref="FlattenX"/>/<see cref="FlattenY"/> say by how
/// much, so that a drawer can flatten what is inside it (letters, pictures) the same way.</summary>
public readonly record struct UIItem(
    UIGraphic Graphic,
    UICanvas Canvas,
    Rect ScreenRect,
    Vector2 PixelScale,
    float Alpha,
    bool Interactable,
    bool BlocksPointer,
    float Angle = 0f,
    float FlattenX = 1f,
    float FlattenY = 1f)
{
    /// <summary>True when the item is turned or flattened (drawn through a transform).</summary>
    public bool IsTransformed => Angle != 0f || FlattenX != 1f || FlattenY != 1f;

    /// <summary>True for screen points inside the (turned) rectangle.</summary>
    public bool Contains(Vector2 p)
    {
        if (Angle == 0f)
        {
            return ScreenRect.Contains(p);
        }

        var c = ScreenRect.Center;
        var d = p - c;
        float cos = MathF.Cos(-Angle), sin = MathF.Sin(-Angle);
        var local = new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos)) + c;
        return ScreenRect.Contains(local);
    }
}

/// <summary>A turn about a point followed by a move: how the rotations of a widget and its parents
/// carry its screen rectangle (p → R(angle)·p + offset).</summary>
internal readonly record struct Spin(float Angle, float Cos, float Sin, Vector2 Offset)
{
    public static readonly Spin None = new(0f, 1f, 0f, Vector2.Zero);

    public bool IsNone => Angle == 0f && Offset == Vector2.Zero;

    public Vector2 Apply(Vector2 p) => new Vector2((p.X * Cos) - (p.Y * Sin), (p.X * Sin) + (p.Y * Cos)) + Offset;

    /// <summary>This spin followed by a turn of <paramref name="angle"/> radians about the screen point <paramref name="about"/>.</summary>
    public Spin ThenTurnedAbout(Vector2 about, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var d = Offset - about;
        var offset = new Vector2((d.X * c) - (d.Y * s), (d.X * s) + (d.Y * c)) + about;
        float total = Angle + angle;
        return new Spin(total, MathF.Cos(total), MathF.Sin(total), offset);
    }

    /// <summary>The screen rectangle of a widget: its unturned rectangle moved so that its centre
    /// follows the spin (the turn itself is drawn about that centre).</summary>
    public Rect Place(Rect r)
    {
        if (IsNone)
        {
            return r;
        }

        var c = Apply(r.Center);
        return new Rect(c.X - (r.Width * 0.5f), c.Y - (r.Height * 0.5f), r.Width, r.Height);
    }
}

/// <summary>
/// Walks the live canvases in drawing order (layer, sort order, age) and lists every live graphic
/// with its screen rectangle, accumulated group alpha and pointer settings. The front end draws the
/// list front to back; the hit test reads it back to front. Inactive objects and everything below
/// them are skipped; a canvas inside another canvas is drawn as a canvas of its own.
/// <para>A widget's local rotation turns it and its children: about the view axis (z, positive turns
/// counter-clockwise on the screen, as in a y-up view) about its pivot; a turn about the vertical
/// (y) or horizontal (x) axis shows as the flattening of a card turning, a width or height times
/// the cosine of the angle.</para>
/// </summary>
public static class UIFrame
{
    private static readonly List<UICanvas> Sorted = new();

    /// <summary>Fills <paramref name="items"/> (cleared first) with this frame's graphics in drawing order.</summary>
    public static void Collect(List<UIItem> items)
    {
        items.Clear();
        Sorted.Clear();
        var live = UICanvas.Live;
        for (int i = 0; i < live.Count; i++)
        {
            Sorted.Add(live[i]);
        }

        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < Sorted.Count; i++)
        {
            var c = Sorted[i];
            int j = i - 1;
            while (j >= 0 && Compare(Sorted[j], c) > 0)
            {
                Sorted[j + 1] = Sorted[j];
                j--;
            }

            Sorted[j + 1] = c;
        }

        for (int i = 0; i < Sorted.Count; i++)
        {
            var canvas = Sorted[i];
            if (!canvas.IsLive)
            {
                continue;
            }

            InheritedGroups(canvas.Owner.Parent, out float alpha, out bool interactable, out bool blocks);
            var frame = canvas.CanvasRect;
            var map = UIRect.CanvasMap(canvas);
            Visit(canvas.Owner, canvas, frame, map, Spin.None, Vector2.One, alpha, interactable, blocks, items, true);
        }
    }

    private static int Compare(UICanvas a, UICanvas b)
    {
        if (a.Layer != b.Layer)
        {
            return a.Layer.CompareTo(b.Layer);
        }

        return a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Serial.CompareTo(b.Serial);
    }

    private static void InheritedGroups(SceneObject? from, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f;
        interactable = true;
        blocks = true;
        for (var p = from; p != null; p = p.Parent)
        {
            var g = p.GetComponent<UIGroup>();
            if (g != null && g.IsLive)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksPointer;
            }
        }
    }

    private static void Visit(
        SceneObject o,
        UICanvas canvas,
        Rect parentLayout,
        Affine2 parentMap,
        Spin parentSpin,
        Vector2 flatten,
        float alpha,
        bool interactable,
        bool blocks,
        List<UIItem> items,
        bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        Rect layout = parentLayout;
        Affine2 map = parentMap;
        Spin spin = parentSpin;
        if (!isCanvasRoot)
        {
            var rect = o.GetComponent<UIRect>();
            if (rect != null)
            {
                layout = rect.LayoutIn(parentLayout);
                var pivot = layout.PointAt(rect.Pivot);
                var scale = UIRect.ScaleXY(o.Transform);
                var q = o.Transform.LocalRotation;
                if (!q.IsIdentity)
                {
                    var euler = MathUtil.ToEuler(q);
                    // Turning about y or x flattens the widget like a card seen edge-on.
                    var flat = new Vector2(MathF.Abs(MathF.Cos(euler.Y * MathUtil.Deg2Rad)), MathF.Abs(MathF.Cos(euler.X * MathUtil.Deg2Rad)));
                    scale *= flat;
                    flatten *= flat;
                    float angle = -euler.Z * MathUtil.Deg2Rad;
                    if (MathF.Abs(angle) > 1e-5f)
                    {
                        spin = parentSpin.ThenTurnedAbout(parentSpin.Apply(parentMap.Apply(pivot)), angle);
                    }
                }

                map = parentMap.ThenScaledAbout(pivot, scale);
            }
        }

        var group = o.GetComponent<UIGroup>();
        if (group != null && group.IsLive)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksPointer;
        }

        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIGraphic g && g.IsLive)
            {
                items.Add(new UIItem(g, canvas, spin.Place(map.Apply(layout)), map.Scale, alpha, interactable, blocks, spin.Angle, flatten.X, flatten.Y));
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GetComponent<UICanvas>() != null)
            {
                continue;
            }

            Visit(child, canvas, layout, map, spin, flatten, alpha, interactable, blocks, items, false);
        }
    }
}
