using System.Numerics;
using Lumenhall.Engine;
using Raylib_cs;

namespace Lumenhall.Desktop.Rendering;

/// <summary>Conversions between the engine's types and the drawing library's.</summary>
public static class RaylibConvert
{
    /// <summary>
    /// The engine's matrices act on row vectors (v × M, translation in the bottom row); the drawing
    /// library's matrix struct is laid out for column vectors (M × v, translation in the right
    /// column). The same transform is therefore the transpose.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public static Color ToColor(Rgba c, float alphaFactor) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)MathF.Round(c.A * alphaFactor), 0, 255));

    public static Vector3 ToVector3(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
