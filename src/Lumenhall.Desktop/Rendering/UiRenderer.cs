using System.Numerics;
using Lumenhall.Engine;
using Raylib_cs;
using static Lumenhall.Desktop.Rendering.RaylibConvert;

namespace Lumenhall.Desktop.Rendering;

/// <summary>Draws the user interface over the world: canvases by layer and order, images as (rounded)
/// rectangles with their fill or as their pictures (circles, rings, round rectangles, polygons, thick
/// lines and letters), texts in the system font with optional outlines, group alpha applied, every
/// widget turned by its rotation about its centre. Everything goes through the library's one
/// batch; the scratch buffers grow once and are reused, so a steady frame allocates nothing.</summary>
internal sealed class UiRenderer
{
    private const int CornerSegments = 6;

    private readonly List<UIItem> _items = new();
    private readonly Fonts _fonts;
    private Vector2[] _scratch = new Vector2[64];

    public UiRenderer(Fonts fonts)
    {
        _fonts = fonts;
        UIText.Measurer = Measure;
    }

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
        Rlgl.DisableBackfaceCulling();
        foreach (var item in _items)
        {
            if (item.Alpha <= 0.002f)
            {
                continue;
            }

            switch (item.Graphic)
            {
                case UIImage image:
                    DrawImage(image, item);
                    break;
                case UIText text:
                    DrawText(text, item);
                    break;
            }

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

        var picture = image.Picture;
        if (image.FillAmount < 1f && image.FillMethod == FillMethod.Radial)
        {
            DrawRadial(image, item, picture);
            return;
        }

        bool clip = image.FillAmount < 1f;
        if (clip)
        {
            var visible = image.FillMethod == FillMethod.Vertical
                ? new Rect(r.X, r.YMax - (r.Height * image.FillAmount), r.Width, r.Height * image.FillAmount)
                : new Rect(r.X, r.Y, r.Width * image.FillAmount, r.Height);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode((int)MathF.Floor(visible.X), (int)MathF.Floor(visible.Y), (int)MathF.Ceiling(visible.Width), (int)MathF.Ceiling(visible.Height));
        }

        if (picture != null)
        {
            DrawPicture(picture, r, item.Angle, image.Color, item.Alpha);
        }
        else
        {
            DrawPlain(image, item);
        }

        if (clip)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    private void DrawPlain(UIImage image, in UIItem item)
    {
        var r = item.ScreenRect;
        var color = ToColor(image.Color, item.Alpha);
        float radius = MathF.Min(image.CornerRadius * item.PixelScale.Y, MathF.Min(r.Width, r.Height) * 0.5f);
        float roundness = radius <= 0 ? 0 : Math.Clamp(radius * 2f / MathF.Min(r.Width, r.Height), 0f, 1f);
        int segments = Math.Clamp((int)(radius / 2f), 4, 16);
        float? borderWidth = image.Border != null && image.BorderWidth > 0f ? MathF.Max(1f, image.BorderWidth * item.PixelScale.Y) : null;

        if (item.Angle != 0f)
        {
            int n = RoundRectOutline(r, radius, item.Angle);
            Raylib.DrawTriangleFan(_scratch, n, color);
            if (borderWidth is { } bw)
            {
                var bc = ToColor(image.Border!.Value, item.Alpha);
                for (int i = 2; i < n; i++)
                {
                    Raylib.DrawLineEx(_scratch[i - 1], _scratch[i], bw, bc);
                }
            }

            return;
        }

        var rect = ToRectangle(r);
        if (roundness > 0f)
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
        float start = -90f + (item.Angle * MathUtil.Rad2Deg);
        if (picture == null)
        {
            Raylib.DrawCircleSector(c, rad, start, start + (360f * image.FillAmount), 48, ToColor(image.Color, item.Alpha));
            return;
        }

        // A picture filled radially: the picture drawn whole, with the part not yet filled dimmed.
        DrawPicture(picture, r, item.Angle, image.Color, item.Alpha * 0.35f);
        Raylib.DrawCircleSector(c, rad, start, start + (360f * image.FillAmount), 48, ToColor(image.Color, item.Alpha * 0.55f));
    }

    /// <summary>Fills the scratch buffer with a fan of a (turned) round rectangle: its centre, then
    /// its outline closed on its first point. Returns the number of points.</summary>
    private int RoundRectOutline(Rect r, float radius, float angle)
    {
        var c = r.Center;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        int n = 0;
        Ensure(2 + (4 * (CornerSegments + 1)));
        _scratch[n++] = c;
        float rr = MathF.Max(0f, radius);
        // Corners clockwise on the screen from the top-left.
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.X + rr, r.Y + rr), new(r.XMax - rr, r.Y + rr), new(r.XMax - rr, r.YMax - rr), new(r.X + rr, r.YMax - rr),
        };
        for (int k = 0; k < 4; k++)
        {
            float a0 = MathF.PI * (1f + (k * 0.5f));
            int steps = rr > 0.5f ? CornerSegments : 0;
            for (int i = 0; i <= steps; i++)
            {
                float a = a0 + (steps == 0 ? 0f : i * MathF.PI * 0.5f / steps);
                var p = centres[k] + new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
                _scratch[n++] = Turn(p, c, cos, sin);
            }
        }

        _scratch[n] = _scratch[1];
        return n + 1;
    }

    private void DrawPicture(UIPicture picture, Rect r, float angle, Rgba tint, float alpha)
    {
        var sq = UIPicture.SquareIn(r);
        float s = sq.Width;
        var origin = sq.Position;
        var centre = r.Center;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        bool turned = angle != 0f;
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
                    var p = At(origin, s, a.X, a.Y, turned, centre, cos, sin);
                    float rad = a.Z * s;
                    Raylib.DrawCircleSector(p, rad, 0f, 360f, Segments(rad), color);
                    break;
                }

                case PictureShapeKind.Ring:
                {
                    var p = At(origin, s, a.X, a.Y, turned, centre, cos, sin);
                    float outer = a.W * s;
                    Raylib.DrawRing(p, a.Z * s, outer, 0f, 360f, Segments(outer), color);
                    break;
                }

                case PictureShapeKind.RoundRect:
                {
                    var rect = new Rect(origin.X + (a.X * s), origin.Y + (a.Y * s), a.Z * s, a.W * s);
                    float rad = sh.B.X * s;
                    if (!turned)
                    {
                        float roundness = rad <= 0 ? 0 : Math.Clamp(rad * 2f / MathF.Min(rect.Width, rect.Height), 0f, 1f);
                        if (roundness > 0f)
                        {
                            Raylib.DrawRectangleRounded(ToRectangle(rect), roundness, Math.Clamp((int)(rad / 2f), 4, 12), color);
                        }
                        else
                        {
                            Raylib.DrawRectangleRec(ToRectangle(rect), color);
                        }
                    }
                    else
                    {
                        // Turned about the picture's centre, not the rectangle's own.
                        var own = rect.Center;
                        var moved = Turn(own, centre, cos, sin);
                        int n = RoundRectOutline(new Rect(moved.X - (rect.Width * 0.5f), moved.Y - (rect.Height * 0.5f), rect.Width, rect.Height), rad, angle);
                        Raylib.DrawTriangleFan(_scratch, n, color);
                    }

                    break;
                }

                case PictureShapeKind.Fan:
                {
                    Ensure(sh.PointCount);
                    for (int k = 0; k < sh.PointCount; k++)
                    {
                        var u = points[sh.PointStart + k];
                        _scratch[k] = At(origin, s, u.X, u.Y, turned, centre, cos, sin);
                    }

                    Raylib.DrawTriangleFan(_scratch, sh.PointCount, color);
                    break;
                }

                case PictureShapeKind.Line:
                {
                    var p0 = At(origin, s, a.X, a.Y, turned, centre, cos, sin);
                    var p1 = At(origin, s, a.Z, a.W, turned, centre, cos, sin);
                    float w = MathF.Max(1f, sh.B.X * s);
                    Raylib.DrawLineEx(p0, p1, w, color);
                    Raylib.DrawCircleSector(p0, w * 0.5f, 0f, 360f, Segments(w * 0.5f), color);
                    Raylib.DrawCircleSector(p1, w * 0.5f, 0f, 360f, Segments(w * 0.5f), color);
                    break;
                }

                case PictureShapeKind.Text when !string.IsNullOrEmpty(sh.Text):
                {
                    float size = a.Z * s;
                    if (size < 1f)
                    {
                        break;
                    }

                    var font = _fonts.Get(sh.B.X > 0.5f);
                    float spacing = Fonts.Spacing(size);
                    var measured = Raylib.MeasureTextEx(font, sh.Text, size, spacing);
                    var p = At(origin, s, a.X, a.Y, turned, centre, cos, sin);
                    Raylib.DrawTextPro(font, sh.Text, p, measured * 0.5f, angle * MathUtil.Rad2Deg, size, spacing, color);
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
        var pos = anchor - (measured * fraction);
        float degrees = item.Angle * MathUtil.Rad2Deg;
        bool turned = item.Angle != 0f;
        if (!turned)
        {
            pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
        }

        // Turned texts turn about the centre of their rectangle.
        var centre = r.Center;
        var origin = centre - pos;

        if (text.Outline is { } outline)
        {
            float w = MathF.Max(1f, text.OutlineWidth * item.PixelScale.Y);
            var oc = ToColor(outline, item.Alpha);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var off = new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w);
                if (turned)
                {
                    Raylib.DrawTextPro(font, s, centre + off, origin, degrees, size, spacing, oc);
                }
                else
                {
                    Raylib.DrawTextEx(font, s, pos + off, size, spacing, oc);
                }
            }
        }

        var color = ToColor(text.Color, item.Alpha);
        if (turned)
        {
            Raylib.DrawTextPro(font, s, centre, origin, degrees, size, spacing, color);
        }
        else
        {
            Raylib.DrawTextEx(font, s, pos, size, spacing, color);
        }
    }

    private void Ensure(int count)
    {
        if (_scratch.Length < count)
        {
            _scratch = new Vector2[Math.Max(count, _scratch.Length * 2)];
        }
    }

    private static Vector2 At(Vector2 origin, float s, float ux, float uy, bool turned, Vector2 centre, float cos, float sin)
    {
        var p = new Vector2(origin.X + (ux * s), origin.Y + (uy * s));
        return turned ? Turn(p, centre, cos, sin) : p;
    }

    private static Vector2 Turn(Vector2 p, Vector2 centre, float cos, float sin)
    {
        var d = p - centre;
        return new Vector2((d.X * cos) - (d.Y * sin) + centre.X, (d.X * sin) + (d.Y * cos) + centre.Y);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.8f), 10, 64);

    private static Color Tinted(Rgba shape, Rgba tint, float alpha)
    {
        int r = shape.R * tint.R / 255, g = shape.G * tint.G / 255, b = shape.B * tint.B / 255;
        float a = shape.A * (tint.A / 255f) * alpha;
        return new Color((byte)r, (byte)g, (byte)b, (byte)Math.Clamp((int)MathF.Round(a), 0, 255));
    }
}
