using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>Where the ray meets the horizontal plane y = <paramref name="height"/>; false when it runs
    /// parallel to it or away from it.</summary>
    public bool IntersectGround(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-6f)
        {
            return false;
        }

        float t = (height - Origin.Y) / Direction.Y;
        if (t < 0f)
        {
            return false;
        }

        point = GetPoint(t);
        return true;
    }
}

/// <summary>The six planes of a camera's view volume; normals point inwards.</summary>
public struct Frustum
{
    private Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>Builds the planes from a view-projection matrix that maps to clip space with
    /// -w ≤ x, y, z ≤ w (row vectors: clip = v × M).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = MakePlane(c4 + c1),
            _right = MakePlane(c4 - c1),
            _bottom = MakePlane(c4 + c2),
            _top = MakePlane(c4 - c2),
            _near = MakePlane(c4 + c3),
            _far = MakePlane(c4 - c3),
        };
    }

    /// <summary>True when any part of the box may lie inside the view volume.</summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    public readonly bool Contains(Vector3 p) =>
        Dist(_left, p) >= 0 && Dist(_right, p) >= 0 && Dist(_bottom, p) >= 0 && Dist(_top, p) >= 0 &&
        Dist(_near, p) >= 0 && Dist(_far, p) >= 0;

    private static Plane MakePlane(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        float len = n.Length();
        return len < 1e-12f ? new Plane(Vector3.UnitY, float.MaxValue) : new Plane(n / len, v.W / len);
    }

    private static float Dist(in Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;

    private static bool Inside(in Plane p, in Bounds b)
    {
        // Distance of the box corner furthest along the plane normal.
        float r = (b.Extents.X * MathF.Abs(p.Normal.X)) + (b.Extents.Y * MathF.Abs(p.Normal.Y)) +
                  (b.Extents.Z * MathF.Abs(p.Normal.Z));
        return Dist(p, b.Center) >= -r;
    }
}
