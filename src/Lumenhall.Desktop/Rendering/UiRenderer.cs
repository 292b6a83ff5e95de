/*
 * Paints one frame of interface items in the order UIFrame.Collect lists them, so later items
 * cover earlier ones. Draw owns the render state: it turns culling off, wraps a turned or
 * flattened item in a pushed matrix, passes it to the image, text or model path, and restores the
 * state at the end. Images go on to a plain, radial or picture path. The paths share _inTransform,
 * which says whether a rectangle can be tested against the window, and _scratch, which holds
 * polygon corners only until they are drawn. Render state is global to the library, so queued
 * shapes are flushed before it changes.
 */
using System.Numerics;
using Lumenhall.Engine;
using Raylib_cs;
using static Lumenhall.Desktop.Rendering.RaylibConvert;

namespace Lumenhall.Desktop.Rendering;

/// <summary>Draws the user interface over the world: canvases by layer and order, images as (rounded)
/// rectangles with their fill or as their pictures (circles, rings, round rectangles, polygons, thick
/// lines and letters), texts in the system font with optional outlines, group alpha applied. A turned
/// or flattened widget is drawn inside a transform about its centre, which the library applies to
/// the vertices of its one batch; the scratch buffer grows once and is reused, so a steady frame
/// allocates nothing.</summary>
internal sealed class UiRenderer
{
    private readonly List<UIItem> _items = new();
    private readonly Fonts _fonts;
    private Vector2[] _scratch = new Vector2[64];

    /// <summary>Draws a widget's live 3D model in its rectangle (the world renderer does it).</summary>
    public Action<UIModelView, Rect, float>? DrawModel { get; set; }

    /// <summary>The item being drawn is turned or flattened (its rectangle is not where it shows).</summary>
    private bool _inTransform;

    /// <summary>
    /// Measurer is static, so the renderer constructed last is the one that answers text
    /// measurements.
    /// </summary>
    public UiRenderer(Fonts fonts)
    {
        _fonts = fonts;
        UIText.Measurer = Measure;
    }

    /// <summary>
    /// Uses the same font lookup and spacing as DrawText; if the two differed, a measured size
    /// would no longer match the drawn text.
    /// </summary>
    private Vector2 Measure(string text, float size, bool bold)
    {
        var font = _fonts.Get(bold);
        return Raylib.MeasureTextEx(font, text, size, Fonts.Spacing(size));
    }

    public void Draw()
    {
        UIFrame.Collect(_items);
        // Polygons are given in either winding; the interface is flat, so nothing is culled.
        Rlgl.DrawRenderBatchActive();
        // Culling applies when a batch is flushed, not when a shape is queued, hence the flush
        // just before this and the one after the loop.
        Rlgl.DisableBackfaceCulling();
        foreach (var item in _items)
        {
            // At this alpha an opaque colour comes to about half a step of 255 (0.002 × 255 =
            // 0.51), so nothing visible is lost.
            if (item.Alpha <= 0.002f)
            {
                continue;
            }

            var it = item;
            bool transformed = it.IsTransformed;
            // Set afresh for each item before any skip, so a value left by the previous item is
            // never used.
            _inTransform = transformed;
            if (transformed)
            {
                // Also keeps the divisions by the flattening below away from zero and from
                // negative values.
                if (it.FlattenX < 0.02f || it.FlattenY < 0.02f)
                {
                    // Edge-on: nothing to see.
                    continue;
                }

                // Drawn unturned and at full width inside a transform that flattens and turns it
                // about its centre; the library applies it to the vertices of the one batch.
                var c = it.ScreenRect.Center;
                var flat = new Vector2(it.FlattenX, it.FlattenY);
                float degrees = it.Angle * MathUtil.Rad2Deg;
                // Undoes the flattening that the matrix will apply again: a widget 50 pixels wide
                // at FlattenX 0.5 is laid out 100 wide and scaled back to 50. PixelScale is
                // divided likewise, so that corners, borders and letters match the wider layout.
                var full = it.ScreenRect.Size / flat;
                it = it with
                {
                    ScreenRect = new Rect(c.X - (full.X * 0.5f), c.Y - (full.Y * 0.5f), full.X, full.Y),
                    PixelScale = it.PixelScale / flat,
                    Angle = 0f,
                    FlattenX = 1f,
                    FlattenY = 1f,
                };
                // The call made last acts on the vertices first: the centre moves to the origin,
                // the widget is flattened, then turned, then moved back. Flattening after the turn
                // would skew it instead of narrowing it along its own axes.
                Rlgl.PushMatrix();
                Rlgl.Translatef(c.X, c.Y, 0f);
                Rlgl.Rotatef(degrees, 0f, 0f, 1f);
                Rlgl.Scalef(flat.X, flat.Y, 1f);
                Rlgl.Translatef(-c.X, -c.Y, 0f);
            }

            switch (it.Graphic)
            {
                case UIImage image:
                    DrawImage(image, it);
                    break;
                case UIText text:
                    DrawText(text, it);
                    break;
                case UIModelView model:
                    // With no handler set, a model view draws nothing. The handler receives the
                    // unflattened rectangle while the matrix is still pushed.
                    DrawModel?.Invoke(model, it.ScreenRect, it.Alpha);
                    break;
            }

            if (transformed)
            {
                // Pairs with the push above; nothing between the two may leave the loop body, or
                // the matrix would carry over to later items.
                Rlgl.PopMatrix();
            }

            // Counts items that reached the switch, including those a draw method then skipped as
            // empty or off screen; it is not a count of batches.
            RenderStats.DrawCalls++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(UIImage image, in UIItem item)
    {
        var r = item.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0 || image.FillAmount <= 0f)
        {
            return;
        }

        // Inside a transform the rectangle is not where the widget shows, so the test could drop
        // something visible.
        if (!_inTransform && OffScreen(r))
        {
            return;
        }

        var picture = image.Picture;
        if (image.FillAmount < 1f && image.FillMethod == FillMethod.Radial)
        {
            DrawRadial(image, item, picture);
            return;
        }

        bool clip = image.FillAmount < 1f;
        if (clip)
        {
            // Y grows downwards, so a vertical fill rises from the bottom edge: at Y 100, height
            // 40 and fill 0.25 the strip starts at 130 and is 10 high. Other fills reaching this
            // point grow from the left.
            var visible = image.FillMethod == FillMethod.Vertical
                ? new Rect(r.X, r.YMax - (r.Height * image.FillAmount), r.Width, r.Height * image.FillAmount)
                : new Rect(r.X, r.Y, r.Width * image.FillAmount, r.Height);
            // Draws what earlier items queued before the clip starts, so it is not cut by this
            // item's strip.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode((int)MathF.Floor(visible.X), (int)MathF.Floor(visible.Y), (int)MathF.Ceiling(visible.Width), (int)MathF.Ceiling(visible.Height));
        }

        if (picture != null)
        {
            DrawPicture(picture, r, image.Color, item.Alpha);
        }
        else
        {
            DrawPlain(image, item);
        }

        if (clip)
        {
            // The clipped shapes must be drawn while the scissor is still on.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    private void DrawPlain(UIImage image, in UIItem item)
    {
        var r = item.ScreenRect;
        var color = ToColor(image.Color, item.Alpha);
        bool hasBorder = image.Border != null && image.BorderWidth > 0f;
        if (color.A == 0 && !hasBorder)
        {
            // Nothing to see: a clear panel that only catches the pointer (the joystick's covers
            // the whole screen). Filling it would cost a whole layer of pixels.
            return;
        }

        // The radius stops at half the shorter side, where the corners meet. The library takes
        // roundness as a share of that half: radius 10 on a 100 by 40 rectangle gives 20 / 40 =
        // 0.5.
        float radius = MathF.Min(image.CornerRadius * item.PixelScale.Y, MathF.Min(r.Width, r.Height) * 0.5f);
        float roundness = radius <= 0 ? 0 : Math.Clamp(radius * 2f / MathF.Min(r.Width, r.Height), 0f, 1f);
        int segments = Math.Clamp((int)(radius / 2f), 4, 16);
        // A border is never thinner than one pixel, however small the interface is scaled; null
        // means no border.
        float? borderWidth = image.Border != null && image.BorderWidth > 0f ? MathF.Max(1f, image.BorderWidth * item.PixelScale.Y) : null;
        var rect = ToRectangle(r);
        if (color.A == 0)
        {
            // Only the border shows.
        }
        else if (roundness > 0f)
        {
            Raylib.DrawRectangleRounded(rect, roundness, segments, color);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, color);
        }

        if (borderWidth is { } w)
        {
            var bc = ToColor(image.Border!.Value, item.Alpha);
            if (roundness > 0f)
            {
                Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, w, bc);
            }
            else
            {
                Raylib.DrawRectangleLinesEx(rect, w, bc);
            }
        }
    }

    private void DrawRadial(UIImage image, in UIItem item, UIPicture? picture)
    {
        var r = item.ScreenRect;
        var c = r.Center;
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        // The library measures angles clockwise from the right, so -90 is the top: a fill of 0.25
        // sweeps from the top to the right.
        const float start = -90f;
        if (picture == null)
        {
            Raylib.DrawCircleSector(c, rad, start, start + (360f * image.FillAmount), 48, ToColor(image.Color, item.Alpha));
            return;
        }

        // A picture filled radially: the picture drawn whole, with the part not yet filled dimmed.
        DrawPicture(picture, r, image.Color, item.Alpha * 0.35f);
        // The tinted sector lies over the faint picture and marks the filled part; the picture
        // itself is not drawn again at full strength.
        Raylib.DrawCircleSector(c, rad, start, start + (360f * image.FillAmount), 48, ToColor(image.Color, item.Alpha * 0.55f));
    }

    private void DrawPicture(UIPicture picture, Rect r, Rgba tint, float alpha)
    {
        // Shape coordinates are fractions of this square's side, on both axes: 0.25 in a 64 pixel
        // square is 16 pixels. Shapes are drawn in list order, later ones on top.
        var sq = UIPicture.SquareIn(r);
        float s = sq.Width;
        var origin = sq.Position;
        var shapes = picture.Shapes;
        var points = picture.Points;
        for (int i = 0; i < shapes.Count; i++)
        {
            var sh = shapes[i];
            var color = Tinted(sh.Color, tint, alpha);
            if (color.A == 0)
            {
                continue;
            }

            var a = sh.A;
            switch (sh.Kind)
            {
                case PictureShapeKind.Circle:
                    {
                        var p = At(origin, s, a.X, a.Y);
                        float rad = a.Z * s;
                        Raylib.DrawCircleSector(p, rad, 0f, 360f, Segments(rad), color);
                        break;
                    }

                case PictureShapeKind.Ring:
                    {
                        var p = At(origin, s, a.X, a.Y);
                        float outer = a.W * s;
                        Raylib.DrawRing(p, a.Z * s, outer, 0f, 360f, Segments(outer), color);
                        break;
                    }

                case PictureShapeKind.RoundRect:
                    {
                        var rect = new Rect(origin.X + (a.X * s), origin.Y + (a.Y * s), a.Z * s, a.W * s);
                        float rad = sh.B.X * s;
                        float roundness = rad <= 0 ? 0 : Math.Clamp(rad * 2f / MathF.Min(rect.Width, rect.Height), 0f, 1f);
                        if (roundness > 0f)
                        {
                            Raylib.DrawRectangleRounded(ToRectangle(rect), roundness, Math.Clamp((int)(rad / 2f), 4, 12), color);
                        }
                        else
                        {
                            Raylib.DrawRectangleRec(ToRectangle(rect), color);
                        }

                        break;
                    }

                case PictureShapeKind.Fan:
                    {
                        // The buffer must be large enough before the corners are written. It may
                        // also be longer than this polygon and hold old corners past the end, so
                        // the count is passed to the draw call.
                        Ensure(sh.PointCount);
                        for (int k = 0; k < sh.PointCount; k++)
                        {
                            var u = points[sh.PointStart + k];
                            _scratch[k] = At(origin, s, u.X, u.Y);
                        }

                        Raylib.DrawTriangleFan(_scratch, sh.PointCount, color);
                        break;
                    }

                case PictureShapeKind.Line:
                    {
                        var p0 = At(origin, s, a.X, a.Y);
                        var p1 = At(origin, s, a.Z, a.W);
                        float w = MathF.Max(1f, sh.B.X * s);
                        Raylib.DrawLineEx(p0, p1, w, color);
                        // Discs of half the line's width round off its ends, which also closes the
                        // corner where two lines meet.
                        Raylib.DrawCircleSector(p0, w * 0.5f, 0f, 360f, Segments(w * 0.5f), color);
                        Raylib.DrawCircleSector(p1, w * 0.5f, 0f, 360f, Segments(w * 0.5f), color);
                        break;
                    }

                case PictureShapeKind.Text when !string.IsNullOrEmpty(sh.Text):
                    {
                        float size = a.Z * s;
                        // Leaves only the switch; the picture's remaining shapes are still drawn.
                        if (size < 1f)
                        {
                            break;
                        }

                        var font = _fonts.Get(sh.B.X > 0.5f);
                        float spacing = Fonts.Spacing(size);
                        var measured = Raylib.MeasureTextEx(font, sh.Text, size, spacing);
                        var p = At(origin, s, a.X, a.Y);
                        // The position given is the middle of the text, so half the measured size
                        // is taken off.
                        Raylib.DrawTextEx(font, sh.Text, p - (measured * 0.5f), size, spacing, color);
                        break;
                    }
            }
        }
    }

    private void DrawText(UIText text, in UIItem item)
    {
        string s = text.Text;
        if (string.IsNullOrEmpty(s))
        {
            return;
        }

        float size = text.FontSize * item.PixelScale.Y;
        if (size < 1f)
        {
            return;
        }

        var font = _fonts.Get(text.Bold);
        float spacing = Fonts.Spacing(size);
        var measured = Raylib.MeasureTextEx(font, s, size, spacing);
        var fraction = UIText.AlignmentFraction(text.Alignment);
        var r = item.ScreenRect;
        var anchor = r.PointAt(fraction);
        // One fraction picks both the anchor and the point of the text placed on it: at 0.5, a
        // text 80 pixels wide starts 40 left of the anchor.
        var pos = anchor - (measured * fraction);
        // Whole pixels keep the letters from being blurred between two.
        pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
        // The outline reaches past the measured text, so the off-screen test is widened by its
        // width on each side.
        float pad = text.Outline != null ? MathF.Max(1f, text.OutlineWidth * item.PixelScale.Y) : 0f;
        if (!_inTransform && OffScreen(new Rect(pos.X - pad, pos.Y - pad, measured.X + (2f * pad), measured.Y + (2f * pad))))
        {
            // A world label over something out of view: nine copies of it with the outline, for nothing.
            return;
        }

        if (text.Outline is { } outline)
        {
            float w = MathF.Max(1f, text.OutlineWidth * item.PixelScale.Y);
            var oc = ToColor(outline, item.Alpha);
            // Eight copies at 45 degree steps, each shifted by the outline's width, go down first;
            // the text drawn last covers their middle.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                Raylib.DrawTextEx(font, s, pos + new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w), size, spacing, oc);
            }
        }

        Raylib.DrawTextEx(font, s, pos, size, spacing, ToColor(text.Color, item.Alpha));
    }

    /// <summary>Wholly outside the window (a label over something out of view).</summary>
    private static bool OffScreen(Rect r) => r.XMax < 0f || r.YMax < 0f || r.X > Screen.Width || r.Y > Screen.Height;

    private void Ensure(int count)
    {
        if (_scratch.Length < count)
        {
            // The old corners are not copied, since the caller fills the buffer afterwards. At
            // least doubling keeps reallocations rare: from 64, a need of 65 gives 128 and a need
            // of 200 gives 200.
            _scratch = new Vector2[Math.Max(count, _scratch.Length * 2)];
        }
    }

    private static Vector2 At(Vector2 origin, float s, float ux, float uy) => new(origin.X + (ux * s), origin.Y + (uy * s));

    /// <summary>
    /// Larger circles get more segments: radius 50 gives 40, while anything under 12.5 stays at 10
    /// and anything from 80 up at 64.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.8f), 10, 64);

    private static Color Tinted(Rgba shape, Rgba tint, float alpha)
    {
        // Multiplies the colours, so a white tint leaves the shape's own: 200 under a tint of 128
        // gives 100. Alpha stays a float until the end, so it is rounded only once.
        int r = shape.R * tint.R / 255, g = shape.G * tint.G / 255, b = shape.B * tint.B / 255;
        float a = shape.A * (tint.A / 255f) * alpha;
        return new Color((byte)r, (byte)g, (byte)b, (byte)Math.Clamp((int)MathF.Round(a), 0, 255));
    }
}
