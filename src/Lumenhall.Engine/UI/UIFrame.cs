using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>One graphic as it is drawn this frame.</summary>
public readonly record struct UIItem(
    UIGraphic Graphic,
    UICanvas Canvas,
    Rect ScreenRect,
    Vector2 PixelScale,
    float Alpha,
    bool Interactable,
    bool BlocksPointer);

/// <summary>
/// Walks the live canvases in drawing order (layer, sort order, age) and lists every live graphic
/// with its screen rectangle, accumulated group alpha and pointer settings. The front end draws the
/// list front to back; the hit test reads it back to front. Inactive objects and everything below
/// them are skipped; a canvas inside another canvas is drawn as a canvas of its own.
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
            Visit(canvas.Owner, canvas, frame, map, alpha, interactable, blocks, items, true);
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
        if (!isCanvasRoot)
        {
            var rect = o.GetComponent<UIRect>();
            if (rect != null)
            {
                layout = rect.LayoutIn(parentLayout);
                map = parentMap.ThenScaledAbout(layout.PointAt(rect.Pivot), UIRect.ScaleXY(o.Transform));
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
                items.Add(new UIItem(g, canvas, map.Apply(layout), map.Scale, alpha, interactable, blocks));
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

            Visit(child, canvas, layout, map, alpha, interactable, blocks, items, false);
        }
    }
}
