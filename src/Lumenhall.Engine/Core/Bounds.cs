/*
 * Stores an axis-aligned box as its two corners and derives the rest from them; operations return
 * new values. The corners are stored as given, without sorting, so callers must keep Min no
 * greater than Max on each axis.
 */
using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>An axis-aligned box in world space (physics broad phase, visibility, picking).</summary>
public readonly struct Bounds(Vector3 min, Vector3 max)
{
    public readonly Vector3 Min = min;
    public readonly Vector3 Max = max;

    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>Half the size.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    public Vector3 Size => Max - Min;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new(min, max);

    public static Bounds FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// The comparisons are inclusive, so boxes that merely touch on a face count as intersecting.
    /// </summary>
    public bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Bounds Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public Bounds Translated(Vector3 d) => new(Min + d, Max + d);

    public Bounds Encapsulate(in Bounds o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    public static Bounds OfUnitCube(in Matrix4x4 m)
    {
        var center = m.Translation;
        // With row vectors, each column holds what the three cube axes add to one world axis; half
        // the sum of absolute values is the furthest reach. A cube turned 45° about y gets 0.5 *
        // (0.707 + 0 + 0.707) ≈ 0.707 in X.
        var ext = new Vector3(
            0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31)),
            0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32)),
            0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)));
        return FromCenterExtents(center, ext);
    }

    public override string ToString() => $"[{Min} .. {Max}]";
}
