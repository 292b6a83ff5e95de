/*
 * Represents spheres, capsules and oriented boxes in world space and answers three questions about
 * them: how high the lowest point is, how deeply two shapes overlap, and where a ray enters. The
 * factories on WorldShape fill the fields their kind needs plus a bounding box, and Translate
 * shifts a shape without rebuilding it. Geometry branches on the kind: rounded shapes are treated
 * as segments with a radius, so a pair of them reduces to closest points on two segments. A
 * rounded shape against a box becomes a signed distance from a point or segment to the box, and
 * two boxes use separating axes. Geometry keeps no state between calls.
 */
using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// Code that branches on the kind ends in a catch-all: LowestY and Ray treat whatever is not a
/// sphere or capsule as a box, while Penetration treats whatever is not a box as rounded. A new
/// kind would fall into those branches silently, so each must be revisited when one is added.
/// </summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space: a sphere (centre, radius), a capsule (segment P0–P1 swept by
/// a radius) or an oriented box (centre, three unit axes, half extents).
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// For a box this is the smallest half extent, not a rounding of its edges; the box distance
    /// tests do not add it.
    /// </summary>
    public float Radius;
    /// <summary>
    /// Both ends equal the centre for a sphere, which lets the segment code handle it as a segment
    /// of length 0. Box leaves them at zero, and no box branch reads them.
    /// </summary>
    public Vector3 P0;
    public Vector3 P1;
    /// <summary>
    /// The axes and Half are filled in by Box alone and stay zero for rounded shapes. The box tests
    /// project onto the axes with plain dot products, so they must stay unit length and
    /// perpendicular.
    /// </summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    /// <summary>
    /// Axis-aligned box around the shape. It is stored, not computed on demand, so code that moves
    /// the shape must move it too, as Translate does.
    /// </summary>
    public Bounds Bounds;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, P0 = center, P1 = center };
        s.Bounds = new Bounds(center - new Vector3(radius), center + new Vector3(radius));
        return s;
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, Radius = radius, P0 = p0, P1 = p1 };
        var r = new Vector3(radius);
        s.Bounds = new Bounds(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r);
        return s;
    }

    /// <summary>
    /// The rotation must be a unit quaternion: the axes come straight from transforming the unit
    /// vectors and are not normalised afterwards.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = half,
            Radius = MathF.Min(half.X, MathF.Min(half.Y, half.Z)),
        };
        // Each world extent sums what the three box axes contribute to it. With half extents of 1
        // and a 45° turn about Y, the X extent is 0.707 + 0.707 = 1.414 while Y stays 1.
        var e = (Vector3.Abs(s.AxisX) * half.X) + (Vector3.Abs(s.AxisY) * half.Y) + (Vector3.Abs(s.AxisZ) * half.Z);
        s.Bounds = new Bounds(center - e, center + e);
        return s;
    }

    /// <summary>The radius of the largest ball that always fits inside the shape (used to limit how
    /// far a body moves in one step).</summary>
    public readonly float InnerRadius => Radius;

    /// <summary>
    /// Changes the struct in place, so it has to be called on the stored variable; on a copy the
    /// move is lost. Axes, half extents and radius do not depend on position and stay as they are.
    /// </summary>
    public void Translate(Vector3 d)
    {
        Center += d;
        P0 += d;
        P1 += d;
        Bounds = Bounds.Translated(d);
    }

    /// <summary>The height of the shape's lowest point (ground contact).</summary>
    public readonly float LowestY() => Kind switch
    {
        ShapeKind.Sphere => Center.Y - Radius,
        ShapeKind.Capsule => MathF.Min(P0.Y, P1.Y) - Radius,
        _ => Center.Y - (MathF.Abs(AxisX.Y) * Half.X) - (MathF.Abs(AxisY.Y) * Half.Y) - (MathF.Abs(AxisZ.Y) * Half.Z),
    };
}

/// <summary>
/// Distance, penetration and ray tests between world shapes. Penetration depth is positive when the
/// shapes overlap and the normal is the direction to move the first shape to separate it from the
/// second; a negative depth is (a lower bound of) the gap between them.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Projects p onto the line and clamps to the ends, so t runs from 0 at a to 1 at b. A segment
    /// of almost no length gives t = 0 and returns a, which avoids dividing by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Closest points between segments p1–q1 and p2–q2 (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        // The first segment is a single point, so the answer is that point projected onto the
        // second segment. Dividing by e is fine here because the case of two points has already
        // returned.
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // A denominator near zero means the segments are parallel and many pairs are
                // equally close; s = 0 picks one, and t is then solved to match it.
                s = denom > eps ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // When t leaves the second segment it is pinned to that end and s is solved again
                // for it. For (0,0,0)–(4,0,0) and (1,1,0)–(3,3,0), s = 0 gives t = -0.5; pinning t
                // to 0 gives s = 4/16 = 0.25, so the closest points are (1,0,0) and (1,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>Signed distance from a point to a box (negative inside) with the outward normal at
    /// the closest surface point.</summary>
    public static float BoxSignedDistance(in WorldShape box, Vector3 p, out Vector3 normal)
    {
        var d = p - box.Center;
        float lx = Vector3.Dot(d, box.AxisX);
        float ly = Vector3.Dot(d, box.AxisY);
        float lz = Vector3.Dot(d, box.AxisZ);
        // How far the point lies beyond the face pair on each axis; negative means between the two
        // faces. With half extents of 1, the local point (0.9, 0, 0) gives -0.1, -1, -1, so the +X
        // face is nearest and the result is -0.1.
        float ox = MathF.Abs(lx) - box.Half.X;
        float oy = MathF.Abs(ly) - box.Half.Y;
        float oz = MathF.Abs(lz) - box.Half.Z;
        if (ox <= 0f && oy <= 0f && oz <= 0f)
        {
            // Inside: the nearest face.
            if (ox >= oy && ox >= oz)
            {
                normal = box.AxisX * (lx >= 0f ? 1f : -1f);
                return ox;
            }

            if (oy >= oz)
            {
                normal = box.AxisY * (ly >= 0f ? 1f : -1f);
                return oy;
            }

            normal = box.AxisZ * (lz >= 0f ? 1f : -1f);
            return oz;
        }

        // Outside, clamping the local coordinates gives the nearest surface point, which may be on
        // an edge or corner. Local (2, 2, 0) with half extents of 1 clamps to (1, 1, 0): distance
        // 1.414 and a diagonal normal.
        var closest = box.Center + (box.AxisX * Math.Clamp(lx, -box.Half.X, box.Half.X)) +
                      (box.AxisY * Math.Clamp(ly, -box.Half.Y, box.Half.Y)) +
                      (box.AxisZ * Math.Clamp(lz, -box.Half.Z, box.Half.Z));
        var diff = p - closest;
        float dist = diff.Length();
        // A point practically on the surface has no usable direction to normalise, so the box's Y
        // axis stands in.
        normal = dist > 1e-9f ? diff / dist : box.AxisY;
        return dist;
    }

    /// <summary>The point of segment a–b deepest inside (or nearest to) a box. The signed distance
    /// of a convex shape is convex along a line, so a golden-section search finds its minimum.</summary>
    public static float SegmentBoxSignedDistance(in WorldShape box, Vector3 a, Vector3 b, out Vector3 point, out Vector3 normal)
    {
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        // Two probes split the interval in the golden ratio, with lo < x1 < x2 < hi. After a cut
        // one old probe lands where a new one is needed, so each round costs a single distance
        // evaluation. The width falls below 1e-5 after about 24 rounds; 28 is the upper limit.
        float x1 = hi - (g * (hi - lo)), x2 = lo + (g * (hi - lo));
        float f1 = BoxSignedDistance(box, Vector3.Lerp(a, b, x1), out _);
        float f2 = BoxSignedDistance(box, Vector3.Lerp(a, b, x2), out _);
        for (int i = 0; i < 28 && hi - lo > 1e-5f; i++)
        {
            // The minimum cannot lie beyond the worse probe, so the interval is cut there. The
            // surviving probe and its value must be moved before the new probe is computed, or the
            // value would belong to the wrong position.
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (g * (hi - lo));
                f1 = BoxSignedDistance(box, Vector3.Lerp(a, b, x1), out _);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (g * (hi - lo));
                f2 = BoxSignedDistance(box, Vector3.Lerp(a, b, x2), out _);
            }
        }

        float best = (lo + hi) * 0.5f;
        // The ends are candidates too (the search interval never quite reaches them).
        float fa = BoxSignedDistance(box, a, out _);
        float fb = BoxSignedDistance(box, b, out _);
        float fm = BoxSignedDistance(box, Vector3.Lerp(a, b, best), out _);
        // An end wins just when it is strictly better than the interior result; between equal
        // ends, a is taken.
        if (fa < fm && fa <= fb)
        {
            best = 0f;
        }
        else if (fb < fm)
        {
            best = 1f;
        }

        point = Vector3.Lerp(a, b, best);
        return BoxSignedDistance(box, point, out normal);
    }

    /// <summary>Penetration of <paramref name="a"/> into <paramref name="b"/>.</summary>
    public static float Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        // Swaps the arguments so that the box comes second, the order the cases below expect. The
        // swapped call measures the direction that moves b, hence the negated normal; depth and
        // point do not depend on the order. The swap cannot repeat, since the new first shape is
        // not a box.
        if (a.Kind == ShapeKind.Box && b.Kind != ShapeKind.Box)
        {
            float d = Penetration(b, a, out normal, out point);
            normal = -normal;
            return d;
        }

        switch (b.Kind)
        {
            case ShapeKind.Box when a.Kind == ShapeKind.Box:
                return BoxBox(a, b, out normal, out point);
            case ShapeKind.Box:
                {
                    // a is a sphere or capsule: its segment against the box.
                    float sd = a.Kind == ShapeKind.Sphere
                        ? BoxSignedDistance(b, a.Center, out normal)
                        : SegmentBoxSignedDistance(b, a.P0, a.P1, out _, out normal);
                    var centre = a.Kind == ShapeKind.Sphere ? a.Center : PointAlong(b, a);
                    // With the core outside the box this steps back to the box surface; with the
                    // core inside, the core point itself is reported. Depth is radius minus signed
                    // distance: a radius of 0.5 gives 0.2 when the core is 0.3 outside and 0.6
                    // when it is 0.1 inside.
                    point = centre - (normal * (sd > 0 ? sd : 0));
                    return a.Radius - sd;
                }

            default:
                {
                    // Both rounded: closest points of the two segments (a sphere is a segment of length 0).
                    ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
                    var diff = ca - cb;
                    float dist = diff.Length();
                    // Crossing core segments leave no direction between the closest points, so the
                    // centres decide. The depth is then the full sum of the radii.
                    normal = dist > 1e-9f ? diff / dist : FallbackNormal(a, b);
                    point = cb + (normal * b.Radius);
                    return a.Radius + b.Radius - dist;
                }
        }
    }

    /// <summary>
    /// Repeats the search made for the signed distance to obtain the point on the capsule's
    /// segment. The same inputs give the same point, so it agrees with the normal and distance
    /// already found.
    /// </summary>
    private static Vector3 PointAlong(in WorldShape box, in WorldShape capsule)
    {
        SegmentBoxSignedDistance(box, capsule.P0, capsule.P1, out var p, out _);
        return p;
    }

    /// <summary>
    /// Direction from b's centre to a's, or world up when the centres coincide too, so the normal
    /// keeps unit length.
    /// </summary>
    private static Vector3 FallbackNormal(in WorldShape a, in WorldShape b)
    {
        var d = a.Center - b.Center;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    /// <summary>Separating-axis test of two oriented boxes: the face axes of both and the nine edge
    /// cross products. The axis of least overlap gives the normal and depth.</summary>
    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        var d = a.Center - b.Center;
        float best = float.MaxValue;
        float worstGap = float.MinValue;
        normal = Vector3.UnitY;
        Vector3 gapNormal = Vector3.UnitY;
        bool separated = false;

        // Room for six face axes and nine edge pairs; n counts the entries in use.
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX;
        axes[1] = a.AxisY;
        axes[2] = a.AxisZ;
        axes[3] = b.AxisX;
        axes[4] = b.AxisY;
        axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 3; j < 6; j++)
            {
                var c = Vector3.Cross(axes[i], axes[j]);
                float len = c.Length();
                // Nearly parallel edges give a cross product too short to normalise. Skipping them
                // loses little, as the face axes already cover that arrangement.
                if (len > 1e-4f)
                {
                    axes[n++] = c / len;
                }
            }
        }

        for (int k = 0; k < n; k++)
        {
            var l = axes[k];
            // Half the length of each box's shadow on the axis; the boxes overlap there while the
            // centre distance is below ra + rb. Two aligned boxes with half extents of 1 and
            // centres 1.8 apart in Y overlap by 0.2 on Y and 2 on X and Z, so Y gives the normal.
            float ra = (a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, l))) + (a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, l))) +
                       (a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, l)));
            float rb = (b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, l))) + (b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, l))) +
                       (b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, l)));
            float dl = Vector3.Dot(d, l);
            float overlap = ra + rb - MathF.Abs(dl);
            // Flips the axis to point from b towards a, the way a has to move.
            var dir = dl >= 0f ? l : -l;
            // One separating axis proves there is no contact. The loop goes on and keeps the
            // overlap nearest zero: gaps of 3 and 0.5 return -0.5, still a lower bound of the real
            // distance.
            if (overlap < 0f)
            {
                separated = true;
                if (overlap > worstGap)
                {
                    worstGap = overlap;
                    gapNormal = dir;
                }
            }
            else if (overlap < best - 1e-6f)
            {
                // Face axes come first and win ties, which keeps resting contacts on faces.
                best = overlap;
                normal = dir;
            }
        }

        if (separated)
        {
            normal = gapNormal;
            point = b.Center;
            return worstGap;
        }

        // A representative contact point: the deepest point of a on the contact normal.
        point = a.Center - (a.AxisX * (MathF.Sign(Vector3.Dot(a.AxisX, normal)) * a.Half.X)) -
                (a.AxisY * (MathF.Sign(Vector3.Dot(a.AxisY, normal)) * a.Half.Y)) -
                (a.AxisZ * (MathF.Sign(Vector3.Dot(a.AxisZ, normal)) * a.Half.Z));
        return best;
    }

    /// <summary>Distance along a ray (unit direction) to where it enters the shape; false when it
    /// misses, or when it starts inside the shape.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(s.Center, s.Radius, origin, dir, out distance, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(s, origin, dir, out distance, out normal);
            default:
                return RayBox(s, origin, dir, out distance, out normal);
        }
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, out float t, out Vector3 normal)
    {
        // Solves the quadratic for a ray against a sphere, with the leading factor taken as 1, so
        // dir must be a unit vector. From 5 units away straight at a radius of 1: b = -5, cc = 24,
        // disc = 1, and t = 5 - 1 = 4.
        var m = o - c;
        float b = Vector3.Dot(m, dir);
        float cc = m.LengthSquared() - (r * r);
        t = 0f;
        normal = default;
        if (cc <= 0f)
        {
            return false;
        }

        float disc = (b * b) - cc;
        // A positive b means the sphere's centre is behind the ray, and a negative disc means the
        // line passes beside it. After both checks t is positive, because the root is smaller than
        // -b.
        if (b > 0f || disc < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        normal = Vector3.Normalize(o + (dir * t) - c);
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // A start inside the capsule must be refused here: the sphere and side tests below each
        // know a part of the capsule and could report a surface buried within the whole.
        if (Vector3.DistanceSquared(ClosestOnSegment(o, s.P0, s.P1, out _), o) <= s.Radius * s.Radius)
        {
            return false;
        }

        float best = float.MaxValue;
        Vector3 bestN = default;
        if (RaySphere(s.P0, s.Radius, o, dir, out float t0, out var n0))
        {
            best = t0;
            bestN = n0;
        }

        if (RaySphere(s.P1, s.Radius, o, dir, out float t1, out var n1) && t1 < best)
        {
            best = t1;
            bestN = n1;
        }

        // The side: the infinite cylinder around the axis, kept between the caps.
        var axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var m = o - s.P0;
            // Removing the part along the axis turns the side test into a circle test in the plane
            // across it. The shortened direction is no longer unit length, which is why a appears
            // in the quadratic. A ray parallel to the axis has a near zero and can enter through
            // the end spheres alone.
            var dp = dir - (u * Vector3.Dot(dir, u));
            var mp = m - (u * Vector3.Dot(m, u));
            float a = dp.LengthSquared();
            float b = Vector3.Dot(mp, dp);
            float c = mp.LengthSquared() - (s.Radius * s.Radius);
            float disc = (b * b) - (a * c);
            if (a > 1e-12f && disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                if (tc >= 0f && tc < best)
                {
                    var p = o + (dir * tc);
                    float along = Vector3.Dot(p - s.P0, u);
                    // A hit on the cylinder past either end is not on the capsule; there the end
                    // spheres decide.
                    if (along >= 0f && along <= len)
                    {
                        best = tc;
                        bestN = Vector3.Normalize(p - (s.P0 + (u * along)));
                    }
                }
            }
        }

        if (best == float.MaxValue)
        {
            return false;
        }

        t = best;
        normal = bestN;
        return true;
    }

    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - s.Center;
        // The ray is inside the box while it is between the faces of all three axes at once: tMin
        // tracks the latest entry, tMax the earliest exit, and entry after exit is a miss.
        float tMin = float.MinValue, tMax = float.MaxValue;
        int hitAxis = -1;
        float hitSign = 1f;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
            float h = i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;
            float e = Vector3.Dot(m, axis);
            float f = Vector3.Dot(dir, axis);
            if (MathF.Abs(e) > h)
            {
                inside = false;
            }

            // A ray parallel to these faces never crosses them: it misses if it starts outside
            // them, and otherwise this axis sets no limit.
            if (MathF.Abs(f) < 1e-12f)
            {
                if (MathF.Abs(e) > h)
                {
                    return false;
                }

                continue;
            }

            float t1 = (-h - e) / f;
            float t2 = (h - e) / f;
            float sign = -1f;
            // Ordered so that t1 is the entry. Unswapped, the ray enters through the negative
            // face; swapped, through the positive one. From local x = 5 heading to -X with h = 1,
            // the values 6 and 4 swap to 4 and 6, and the normal is +X.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = i;
                hitSign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // Rejects a start inside or on the box and a box behind the origin, whose entry distance
        // is negative.
        if (inside || tMin < 0f || hitAxis < 0)
        {
            return false;
        }

        t = tMin;
        var n = hitAxis == 0 ? s.AxisX : hitAxis == 1 ? s.AxisY : s.AxisZ;
        normal = n * hitSign;
        return true;
    }
}
