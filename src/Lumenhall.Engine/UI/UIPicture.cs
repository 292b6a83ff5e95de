using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>The kinds of shape a <see cref="UIPicture"/> is drawn from.</summary>
public enum PictureShapeKind
{
    /// <summary>A filled circle: <see cref="PictureShape.A"/> = (centre x, centre y, radius).</summary>
    Circle,

    /// <summary>A ring: <see cref="PictureShape.A"/> = (centre x, centre y, inner radius, outer radius).</summary>
    Ring,

    /// <summary>A filled rectangle with round corners: <see cref="PictureShape.A"/> = (left, top, width,
    /// height), <see cref="PictureShape.B"/>.X = corner radius.</summary>
    RoundRect,

    /// <summary>A filled polygon drawn as a fan from its first point (any polygon that can be seen
    /// whole from that point: convex shapes, stars from their centre).</summary>
    Fan,

    /// <summary>A thick line: <see cref="PictureShape.A"/> = (x0, y0, x1, y1), <see cref="PictureShape.B"/>.X = width,
    /// with round ends.</summary>
    Line,

    /// <summary>A text: <see cref="PictureShape.A"/> = (centre x, centre y, height),
    /// <see cref="PictureShape.B"/>.X = 1 for bold; <see cref="PictureShape.Text"/> the letters.</summary>
    Text,
}

/// <summary>One shape of a <see cref="UIPicture"/>. Coordinates are fractions of the picture's
/// square (0, 0 top-left, 1, 1 bottom-right, y downwards); radii and widths too.</summary>
public readonly record struct PictureShape(PictureShapeKind Kind, Rgba Color, Vector4 A, Vector4 B, int PointStart, int PointCount, string? Text);

/// <summary>
/// A picture made of shapes (circles, rings, round rectangles, polygons, thick lines, letters), each
/// with its colour, drawn in the largest square that fits centred in an image's rectangle, so it
/// keeps its proportions. Shapes are drawn in the order they were added. The game's pictures are
/// made in code and registered with <see cref="Assets.Register"/> under their path; an image shows
/// one by naming that path in <see cref="UIImage.Sprite"/>. A picture is built once and then only read.
/// </summary>
public sealed class UIPicture
{
    private readonly List<PictureShape> _shapes = new();
    private readonly List<Vector2> _points = new();

    public UIPicture(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    public IReadOnlyList<PictureShape> Shapes => _shapes;

    /// <summary>The points of every <see cref="PictureShapeKind.Fan"/>, shape after shape.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>The most points any one fan has (for the drawer's scratch buffer).</summary>
    public int MaxFanPoints { get; private set; }

    public UIPicture Circle(Rgba color, float cx, float cy, float radius)
    {
        _shapes.Add(new PictureShape(PictureShapeKind.Circle, color, new Vector4(cx, cy, radius, 0), default, 0, 0, null));
        return this;
    }

    public UIPicture Ring(Rgba color, float cx, float cy, float inner, float outer)
    {
        _shapes.Add(new PictureShape(PictureShapeKind.Ring, color, new Vector4(cx, cy, MathF.Min(inner, outer), MathF.Max(inner, outer)), default, 0, 0, null));
        return this;
    }

    public UIPicture RoundRect(Rgba color, float x, float y, float width, float height, float radius = 0f)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        _shapes.Add(new PictureShape(PictureShapeKind.RoundRect, color, new Vector4(x, y, width, height), new Vector4(r, 0, 0, 0), 0, 0, null));
        return this;
    }

    /// <summary>A polygon drawn as a fan from its first point; at least three points.</summary>
    public UIPicture Fan(Rgba color, params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 3)
        {
            throw new ArgumentException("a fan needs at least three points", nameof(points));
        }

        _shapes.Add(new PictureShape(PictureShapeKind.Fan, color, default, default, _points.Count, points.Length, null));
        _points.AddRange(points);
        MaxFanPoints = Math.Max(MaxFanPoints, points.Length + 1);
        return this;
    }

    /// <summary>A regular polygon (or, with <paramref name="innerRadius"/>, a star of
    /// <paramref name="corners"/> points) about a centre, its first corner straight up, turned by
    /// <paramref name="turnDegrees"/> clockwise.</summary>
    public UIPicture Star(Rgba color, float cx, float cy, float outerRadius, float innerRadius, int corners, float turnDegrees = 0f)
    {
        int n = Math.Max(3, corners);
        bool star = innerRadius > 0f;
        int rim = star ? n * 2 : n;
        var pts = new Vector2[rim + 2];
        pts[0] = new Vector2(cx, cy);
        for (int i = 0; i <= rim; i++)
        {
            float a = ((turnDegrees - 90f) * MathUtil.Deg2Rad) + (i * MathF.PI * 2f / rim);
            float r = star && i % 2 == 1 ? innerRadius : outerRadius;
            pts[i + 1] = new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }

        return Fan(color, pts);
    }

    /// <summary>A convex polygon through its corners (drawn as a fan from its centre of corners).</summary>
    public UIPicture Polygon(Rgba color, params Vector2[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        var c = Vector2.Zero;
        foreach (var p in corners)
        {
            c += p;
        }

        c /= Math.Max(1, corners.Length);
        var pts = new Vector2[corners.Length + 2];
        pts[0] = c;
        corners.CopyTo(pts, 1);
        pts[^1] = corners[0];
        return Fan(color, pts);
    }

    public UIPicture Line(Rgba color, float x0, float y0, float x1, float y1, float width)
    {
        _shapes.Add(new PictureShape(PictureShapeKind.Line, color, new Vector4(x0, y0, x1, y1), new Vector4(width, 0, 0, 0), 0, 0, null));
        return this;
    }

    /// <summary>A polyline of thick lines through the points.</summary>
    public UIPicture Lines(Rgba color, float width, params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        for (int i = 1; i < points.Length; i++)
        {
            Line(color, points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, width);
        }

        return this;
    }

    public UIPicture Text(Rgba color, string text, float cx, float cy, float height, bool bold = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        _shapes.Add(new PictureShape(PictureShapeKind.Text, color, new Vector4(cx, cy, height, 0), new Vector4(bold ? 1 : 0, 0, 0, 0), 0, 0, text));
        return this;
    }

    /// <summary>The square a picture is drawn in inside a rectangle: the largest one that fits, centred.</summary>
    public static Rect SquareIn(Rect r)
    {
        float s = MathF.Min(r.Width, r.Height);
        return new Rect(r.X + ((r.Width - s) * 0.5f), r.Y + ((r.Height - s) * 0.5f), s, s);
    }

    public override string ToString() => $"picture {Name} ({_shapes.Count} shapes)";
}

/// <summary>Something registered as a resource that carries a picture (the game's sprites).</summary>
public interface IPictureSource
{
    UIPicture? Picture { get; }
}
