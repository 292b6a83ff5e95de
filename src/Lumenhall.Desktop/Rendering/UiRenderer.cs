using System.Numerics;
using Lumenhall.Engine;
using Raylib_cs;
using static Lumenhall.Desktop.Rendering.RaylibConvert;

namespace Lumenhall.Desktop.Rendering;

/// <summary>Draws the user interface over the world: canvases by layer and order, images as (rounded)
/// rectangles with their fill, texts in the system font with optional outlines, group alpha applied.</summary>
internal sealed class UiRenderer
{
    private readonly List<UIItem> _items = new();
    private readonly Fonts _fonts;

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
    }

    private static void DrawImage(UIImage image, in UIItem item)
    {
        var r = item.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0 || image.FillAmount <= 0f)
        {
            return;
        }

        var color = ToColor(image.Color, item.Alpha);
        float radius = image.CornerRadius * item.PixelScale.Y;
        float roundness = radius <= 0 ? 0 : Math.Clamp(radius * 2f / MathF.Min(r.Width, r.Height), 0f, 1f);
        int segments = Math.Clamp((int)(radius / 2f), 4, 16);

        if (image.FillAmount < 1f && image.FillMethod == FillMethod.Radial)
        {
            var c = r.Center;
            float rad = MathF.Min(r.Width, r.Height) * 0.5f;
            Raylib.DrawCircleSector(c, rad, -90f, -90f + (360f * image.FillAmount), 48, color);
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

        var rect = ToRectangle(r);
        if (roundness > 0f)
        {
            Raylib.DrawRectangleRounded(rect, roundness, segments, color);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, color);
        }

        if (image.Border is { } border && image.BorderWidth > 0f)
        {
            float w = MathF.Max(1f, image.BorderWidth * item.PixelScale.Y);
            var bc = ToColor(border, item.Alpha);
            if (roundness > 0f)
            {
                Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, w, bc);
            }
            else
            {
                Raylib.DrawRectangleLinesEx(rect, w, bc);
            }
        }

        if (clip)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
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
        pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));

        if (text.Outline is { } outline)
        {
            float w = MathF.Max(1f, text.OutlineWidth * item.PixelScale.Y);
            var oc = ToColor(outline, item.Alpha);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                Raylib.DrawTextEx(font, s, pos + new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w), size, spacing, oc);
            }
        }

        Raylib.DrawTextEx(font, s, pos, size, spacing, ToColor(text.Color, item.Alpha));
    }
}
