using System.Numerics;

namespace Lumenhall.Desktop.Rendering;

/// <summary>The meshes the world is drawn with, one per <see cref="MeshKind"/>.</summary>
public enum MeshKind
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Torus,

    /// <summary>The upper half of the sphere: a capsule's round end (the lower end is it turned over).</summary>
    CapsuleCap,

    /// <summary>A cylinder without its end discs: a capsule's straight middle.</summary>
    CapsuleTube,

    /// <summary>A box whose top, bottom and sides are cut into tiles across its width and depth:
    /// the haze and the rim are worked out once a vertex, so a long box (a track, a mine's side)
    /// needs vertices along its length for them to follow the distance.</summary>
    TiledBox,

    /// <summary>A plane cut into tiles, for the same reason (the wide ground).</summary>
    TiledPlane,

    /// <summary>A sphere with fewer facets, for one a few pixels across on the screen.</summary>
    SmallSphere,

    /// <summary>The round end and the middle of a capsule a few pixels across.</summary>
    SmallCapsuleCap,
    SmallCapsuleTube,
}

/// <summary>A mesh as separate triangles, each vertex carrying its triangle's face normal.</summary>
public sealed class TriangleMesh
{
    public TriangleMesh(Vector3[] positions, Vector3[] normals)
    {
        Positions = positions;
        Normals = normals;
    }

    /// <summary>Three positions a triangle, wound counter-clockwise seen from outside.</summary>
    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public int TriangleCount => Positions.Length / 3;
}

/// <summary>
/// Builds the unit shapes the engine describes (centred, fitting the cube -0.5..0.5; a plane and a
/// ring lie flat), faceted for the flat low-poly look: no vertex is shared between triangles, so
/// every vertex carries the face normal and the lighting is worked out once a vertex, not once a
/// pixel. On the software renderer the frame is paid per triangle, so each shape has as few as its
/// silhouette needs at game distance; the triangle count of each is fixed here and checked by the
/// tests.
/// </summary>
public static class MeshShapes
{
    /// <summary>Segments around a sphere and a capsule; rings from pole to pole of a sphere.</summary>
    public const int SphereSlices = 10;
    public const int SphereRings = 6;

    /// <summary>Rings from the equator to the pole of a capsule's end.</summary>
    public const int CapRings = 3;

    /// <summary>The same for the small sphere and capsule: a facet of them is about a pixel.</summary>
    public const int SmallSlices = 8;
    public const int SmallRings = 4;
    public const int SmallCapRings = 2;

    public const int CylinderSlices = 14;
    public const int ConeSlices = 12;

    /// <summary>Tiles across each horizontal side of a tiled box and a tiled plane.</summary>
    public const int Tiles = 8;

    /// <summary>Segments around the ring and around its tube.</summary>
    public const int TorusSegments = 16;
    public const int TorusTubeSegments = 8;

    /// <summary>A ring's tube radius across (unit ring: outer radius 0.5), and its major radius.</summary>
    private const float TorusTube = 0.2f / 1.4f;
    private const float TorusMajor = 0.5f - TorusTube;

    /// <summary>Triangles of each mesh: a box 12; a sphere 2 × slices × (rings − 1) = 100; a
    /// cylinder of one stack 4 × slices − 4 = 52 (the trial of the library's own was 252 with eight
    /// stacks); a cone 2 × slices − 2 = 22; a plane 2; a ring 2 × 16 × 8 = 256; a capsule's end
    /// slices × (2 × rings − 1) = 50 and its middle 2 × slices = 20, so a whole capsule 120; a tiled
    /// box 2 × 2 × tiles² on top and bottom and 4 × 2 × tiles on the sides = 320, a tiled plane
    /// 2 × tiles² = 128 (a few of these stand for the longest shapes only); the small sphere 48, the
    /// small capsule's end 24 and middle 16.</summary>
    public static int TriangleCount(MeshKind kind) => kind switch
    {
        MeshKind.Box => 12,
        MeshKind.Sphere => 2 * SphereSlices * (SphereRings - 1),
        MeshKind.Cylinder => (4 * CylinderSlices) - 4,
        MeshKind.Cone => (2 * ConeSlices) - 2,
        MeshKind.Plane => 2,
        MeshKind.Torus => 2 * TorusSegments * TorusTubeSegments,
        MeshKind.CapsuleCap => SphereSlices * ((2 * CapRings) - 1),
        MeshKind.CapsuleTube => 2 * SphereSlices,
        MeshKind.TiledBox => (4 * Tiles * Tiles) + (8 * Tiles),
        MeshKind.TiledPlane => 2 * Tiles * Tiles,
        MeshKind.SmallSphere => 2 * SmallSlices * (SmallRings - 1),
        MeshKind.SmallCapsuleCap => SmallSlices * ((2 * SmallCapRings) - 1),
        MeshKind.SmallCapsuleTube => 2 * SmallSlices,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such mesh"),
    };

    public static TriangleMesh Build(MeshKind kind)
    {
        var b = new Builder();
        switch (kind)
        {
            case MeshKind.Box:
                Box(b);
                break;
            case MeshKind.Sphere:
                Sphere(b, SphereSlices, SphereRings, 0f, MathF.PI);
                break;
            case MeshKind.Cylinder:
                Cylinder(b, CylinderSlices, withEnds: true);
                break;
            case MeshKind.Cone:
                Cone(b);
                break;
            case MeshKind.Plane:
                b.Quad(new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, -0.5f));
                break;
            case MeshKind.Torus:
                Torus(b);
                break;
            case MeshKind.CapsuleCap:
                Sphere(b, SphereSlices, CapRings, 0f, MathF.PI / 2f);
                break;
            case MeshKind.CapsuleTube:
                Cylinder(b, SphereSlices, withEnds: false);
                break;
            case MeshKind.TiledBox:
                Box(b, Tiles);
                break;
            case MeshKind.SmallSphere:
                Sphere(b, SmallSlices, SmallRings, 0f, MathF.PI);
                break;
            case MeshKind.SmallCapsuleCap:
                Sphere(b, SmallSlices, SmallCapRings, 0f, MathF.PI / 2f);
                break;
            case MeshKind.SmallCapsuleTube:
                Cylinder(b, SmallSlices, withEnds: false);
                break;
            case MeshKind.TiledPlane:
                b.Tiled(new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, -0.5f), Tiles, Tiles);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such mesh");
        }

        return b.ToMesh();
    }

    /// <summary>
    /// <paramref name="layers"/> copies of a mesh stacked in the unit box: the box's height cut into
    /// equal layers from the bottom, each holding the mesh squashed to <paramref name="fill"/> of the
    /// layer (the rest a gap above it). A pile of flat things drawn as one mesh costs the software
    /// renderer one instance instead of one per thing. Above the lowest layer the faces that look
    /// straight down are left out: they face the layer under them and are seen only from below the
    /// pile, which the game's camera never is (they cost the vertex stage even when culled). The
    /// layers are listed from the top down: every layer's top is hidden behind the layer above it
    /// (but for the gap), so with the upper layers drawn first those pixels fail the depth test
    /// instead of being shaded and then covered.
    /// </summary>
    public static TriangleMesh BuildLayers(MeshKind kind, int layers, float fill)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(layers, 1);
        fill = Math.Clamp(fill, 0.01f, 1f);
        var one = Build(kind);
        var b = new Builder();
        var p = one.Positions;
        for (int layer = layers - 1; layer >= 0; layer--)
        {
            Vector3 At(Vector3 v) => v with { Y = -0.5f + ((layer + ((v.Y + 0.5f) * fill)) / layers) };
            for (int i = 0; i < p.Length; i += 3)
            {
                if (layer > 0 && IsUnderside(one.Normals[i]))
                {
                    continue;
                }

                b.Triangle(At(p[i]), At(p[i + 1]), At(p[i + 2]));
            }
        }

        return b.ToMesh();
    }

    /// <summary>Triangles of a stacked mesh: every layer's, less the undersides above the lowest.</summary>
    public static int LayersTriangleCount(MeshKind kind, int layers)
    {
        var one = Build(kind);
        int undersides = 0;
        for (int i = 0; i < one.Normals.Length; i += 3)
        {
            undersides += IsUnderside(one.Normals[i]) ? 1 : 0;
        }

        return (layers * one.TriangleCount) - ((layers - 1) * undersides);
    }

    private static bool IsUnderside(Vector3 normal) => normal.Y < -0.999f;

    private static Vector3 Around(int i, int slices, float radius, float y)
    {
        float a = MathF.Tau * i / slices;
        return new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
    }

    /// <summary>A unit box; with <paramref name="tiles"/> above one its top and bottom are cut into
    /// tiles × tiles and each side into tiles along its width (one tall), so the edges of touching
    /// faces meet vertex to vertex.</summary>
    private static void Box(Builder b, int tiles = 1)
    {
        const float h = 0.5f;
        var p = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            p[i] = new Vector3((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h);
        }

        b.Tiled(p[4], p[5], p[7], p[6], tiles, 1); // +Z
        b.Tiled(p[1], p[0], p[2], p[3], tiles, 1); // -Z
        b.Tiled(p[5], p[1], p[3], p[7], tiles, 1); // +X
        b.Tiled(p[0], p[4], p[6], p[2], tiles, 1); // -X
        b.Tiled(p[6], p[7], p[3], p[2], tiles, tiles); // +Y
        b.Tiled(p[0], p[1], p[5], p[4], tiles, tiles); // -Y
    }

    /// <summary>The part of a sphere of radius 0.5 from the north pole (angle 0) down to
    /// <paramref name="to"/>, in <paramref name="rings"/> bands of <paramref name="s"/> segments;
    /// open at the bottom unless it reaches the south pole.</summary>
    private static void Sphere(Builder b, int s, int rings, float from, float to)
    {
        for (int r = 0; r < rings; r++)
        {
            float a0 = from + ((to - from) * r / rings);
            float a1 = from + ((to - from) * (r + 1) / rings);
            float y0 = 0.5f * MathF.Cos(a0), y1 = 0.5f * MathF.Cos(a1);
            float r0 = 0.5f * MathF.Sin(a0), r1 = 0.5f * MathF.Sin(a1);
            bool top = r == 0 && from == 0f;
            bool bottom = r == rings - 1 && MathF.Abs(to - MathF.PI) < 1e-6f;
            for (int i = 0; i < s; i++)
            {
                var u0 = Around(i, s, r0, y0);
                var u1 = Around(i + 1, s, r0, y0);
                var d0 = Around(i, s, r1, y1);
                var d1 = Around(i + 1, s, r1, y1);
                if (top)
                {
                    b.Triangle(new Vector3(0f, 0.5f, 0f), d0, d1);
                }
                else if (bottom)
                {
                    b.Triangle(u0, new Vector3(0f, -0.5f, 0f), u1);
                }
                else
                {
                    b.Quad(u0, d0, d1, u1);
                }
            }
        }
    }

    private static void Cylinder(Builder b, int slices, bool withEnds)
    {
        for (int i = 0; i < slices; i++)
        {
            b.Quad(Around(i, slices, 0.5f, 0.5f), Around(i, slices, 0.5f, -0.5f), Around(i + 1, slices, 0.5f, -0.5f), Around(i + 1, slices, 0.5f, 0.5f));
        }

        if (withEnds)
        {
            Disc(b, slices, 0.5f, up: true);
            Disc(b, slices, -0.5f, up: false);
        }
    }

    /// <summary>A flat end of radius 0.5 as a fan from its first corner (slices − 2 triangles).</summary>
    private static void Disc(Builder b, int slices, float y, bool up)
    {
        var first = Around(0, slices, 0.5f, y);
        for (int i = 1; i < slices - 1; i++)
        {
            var p = Around(i, slices, 0.5f, y);
            var q = Around(i + 1, slices, 0.5f, y);
            if (up)
            {
                b.Triangle(first, p, q);
            }
            else
            {
                b.Triangle(first, q, p);
            }
        }
    }

    private static void Cone(Builder b)
    {
        var apex = new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i < ConeSlices; i++)
        {
            b.Triangle(apex, Around(i, ConeSlices, 0.5f, -0.5f), Around(i + 1, ConeSlices, 0.5f, -0.5f));
        }

        Disc(b, ConeSlices, -0.5f, up: false);
    }

    /// <summary>A ring lying flat: outer radius 0.5, its tube round across and stretched to the full
    /// unit height, as the thickness of a ring is its own size.</summary>
    private static void Torus(Builder b)
    {
        Vector3 At(int i, int j)
        {
            float a = MathF.Tau * i / TorusSegments;
            float t = MathF.Tau * j / TorusTubeSegments;
            float radius = TorusMajor + (TorusTube * MathF.Cos(t));
            return new Vector3(MathF.Sin(a) * radius, 0.5f * MathF.Sin(t), MathF.Cos(a) * radius);
        }

        for (int i = 0; i < TorusSegments; i++)
        {
            for (int j = 0; j < TorusTubeSegments; j++)
            {
                b.Quad(At(i, j), At(i + 1, j), At(i + 1, j + 1), At(i, j + 1));
            }
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();

        /// <summary>A triangle wound counter-clockwise seen from outside.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            n = len > 1e-9f ? n / len : Vector3.UnitY;
            _positions.Add(a);
            _positions.Add(b);
            _positions.Add(c);
            _normals.Add(n);
            _normals.Add(n);
            _normals.Add(n);
        }

        /// <summary>A quad a-b-c-d wound counter-clockwise seen from outside, as two triangles.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>A flat quad a-b-c-d (wound as <see cref="Quad"/>) cut into <paramref name="across"/>
        /// tiles from a to b and <paramref name="up"/> from b to c.</summary>
        public void Tiled(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int across, int up)
        {
            Vector3 At(int i, int j)
            {
                float u = (float)i / across, v = (float)j / up;
                var bottom = Vector3.Lerp(a, b, u);
                var top = Vector3.Lerp(d, c, u);
                return Vector3.Lerp(bottom, top, v);
            }

            for (int j = 0; j < up; j++)
            {
                for (int i = 0; i < across; i++)
                {
                    Quad(At(i, j), At(i + 1, j), At(i + 1, j + 1), At(i, j + 1));
                }
            }
        }

        public TriangleMesh ToMesh() => new(_positions.ToArray(), _normals.ToArray());
    }
}
