using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>An axis-aligned rectangle: X, Y its top-left corner (y grows downwards).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>The point at fractions (0..1, 0..1) of the rectangle from its top-left corner.</summary>
    public Vector2 PointAt(Vector2 fraction) => new(X + (Width * fraction.X), Y + (Height * fraction.Y));

    /// <summary>True for points inside, the top and left edges included, the bottom and right excluded.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})";
}

/// <summary>A scale followed by a move, mapping one 2-D frame onto another.</summary>
internal readonly record struct Affine2(Vector2 Scale, Vector2 Offset)
{
    public static readonly Affine2 Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => (p * Scale) + Offset;

    public Rect Apply(Rect r)
    {
        var a = Apply(r.Position);
        var size = r.Size * Scale;
        // A negative scale mirrors; keep the rectangle's size positive.
        float x = size.X < 0 ? a.X + size.X : a.X;
        float y = size.Y < 0 ? a.Y + size.Y : a.Y;
        return new Rect(x, y, MathF.Abs(size.X), MathF.Abs(size.Y));
    }

    /// <summary>This map after first scaling by <paramref name="scale"/> about <paramref name="center"/>.</summary>
    public Affine2 ThenScaledAbout(Vector2 center, Vector2 scale)
    {
        // p → center + (p - center) * scale, then this map.
        var inner = new Affine2(scale, center - (center * scale));
        return new Affine2(Scale * inner.Scale, (inner.Offset * Scale) + Offset);
    }
}
