using System.Numerics;
using Lumenhall.Desktop.Rendering;
using Xunit;

namespace Lumenhall.Desktop.Tests;

/// <summary>The world's meshes: the size the engine's shapes promise, faces that point out (the
/// renderer culls the other side, so a face wound the wrong way is a hole), no cracks, and the
/// triangle counts the frame budget was worked out with.</summary>
public class MeshShapesTests
{
    public static TheoryData<MeshKind> Kinds()
    {
        var data = new TheoryData<MeshKind>();
        foreach (var kind in Enum.GetValues<MeshKind>())
        {
            data.Add(kind);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_mesh_has_its_stated_triangle_count(MeshKind kind)
    {
        var mesh = MeshShapes.Build(kind);
        Assert.Equal(MeshShapes.TriangleCount(kind), mesh.TriangleCount);
        Assert.Equal(mesh.Positions.Length, mesh.Normals.Length);
        Assert.Equal(0, mesh.Positions.Length % 3);
    }

    /// <summary>Low-poly, but the counts the frame was measured with: a change here is a change to
    /// the frame time and should be a choice.</summary>
    [Theory]
    [InlineData(MeshKind.Box, 12)]
    [InlineData(MeshKind.Sphere, 100)]
    [InlineData(MeshKind.Cylinder, 52)]
    [InlineData(MeshKind.Cone, 22)]
    [InlineData(MeshKind.Plane, 2)]
    [InlineData(MeshKind.Torus, 256)]
    [InlineData(MeshKind.CapsuleCap, 50)]
    [InlineData(MeshKind.CapsuleTube, 20)]
    [InlineData(MeshKind.TiledBox, 320)]
    [InlineData(MeshKind.TiledPlane, 128)]
    [InlineData(MeshKind.SmallSphere, 48)]
    [InlineData(MeshKind.SmallCapsuleCap, 24)]
    [InlineData(MeshKind.SmallCapsuleTube, 16)]
    public void Triangle_counts_stay_within_the_frame_budget_they_were_measured_with(MeshKind kind, int triangles) =>
        Assert.Equal(triangles, MeshShapes.TriangleCount(kind));

    [Theory]
    [InlineData(MeshKind.Box, -0.5f, 0.5f)]
    [InlineData(MeshKind.Sphere, -0.5f, 0.5f)]
    [InlineData(MeshKind.Cylinder, -0.5f, 0.5f)]
    [InlineData(MeshKind.Cone, -0.5f, 0.5f)]
    [InlineData(MeshKind.Plane, 0f, 0f)]
    [InlineData(MeshKind.Torus, -0.5f, 0.5f)]
    [InlineData(MeshKind.CapsuleCap, 0f, 0.5f)]
    [InlineData(MeshKind.CapsuleTube, -0.5f, 0.5f)]
    [InlineData(MeshKind.TiledBox, -0.5f, 0.5f)]
    [InlineData(MeshKind.TiledPlane, 0f, 0f)]
    [InlineData(MeshKind.SmallSphere, -0.5f, 0.5f)]
    [InlineData(MeshKind.SmallCapsuleCap, 0f, 0.5f)]
    [InlineData(MeshKind.SmallCapsuleTube, -0.5f, 0.5f)]
    public void Meshes_fill_the_unit_shape_centred_on_the_origin(MeshKind kind, float bottom, float top)
    {
        var mesh = MeshShapes.Build(kind);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // Round shapes touch the unit box's sides only at their corners' angles; within a few percent.
        Assert.InRange(min.X, -0.5f, -0.47f);
        Assert.InRange(max.X, 0.47f, 0.5f);
        Assert.InRange(min.Z, -0.5f, -0.47f);
        Assert.InRange(max.Z, 0.47f, 0.5f);
        Assert.Equal(bottom, min.Y, 4);
        Assert.Equal(top, max.Y, 4);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_face_is_wound_and_lit_from_outside(MeshKind kind)
    {
        var mesh = MeshShapes.Build(kind);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[3 * t];
            var b = mesh.Positions[(3 * t) + 1];
            var c = mesh.Positions[(3 * t) + 2];
            var n = mesh.Normals[3 * t];
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, $"{kind} triangle {t} is wound against its normal");
            Assert.Equal(1f, n.Length(), 3);
            Assert.Equal(n, mesh.Normals[(3 * t) + 1]);
            Assert.Equal(n, mesh.Normals[(3 * t) + 2]);
            Assert.True(Vector3.Dot(n, centroid - Inside(kind, centroid)) > 0f, $"{kind} triangle {t} faces inwards");
        }
    }

    /// <summary>A point the face must look away from: the middle of the shape, the ring's core for a
    /// ring, the axis for a tube; a plane faces up.</summary>
    private static Vector3 Inside(MeshKind kind, Vector3 p) => kind switch
    {
        MeshKind.Torus => Vector3.Normalize(p with { Y = 0f }) * 0.357f,
        MeshKind.CapsuleTube or MeshKind.SmallCapsuleTube => new Vector3(0f, p.Y, 0f),
        MeshKind.Plane or MeshKind.TiledPlane => new Vector3(p.X, -1f, p.Z),
        _ => Vector3.Zero,
    };

    [Theory]
    [InlineData(MeshKind.Box)]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Cone)]
    [InlineData(MeshKind.Torus)]
    [InlineData(MeshKind.TiledBox)]
    [InlineData(MeshKind.SmallSphere)]
    public void Solid_meshes_have_no_cracks(MeshKind kind) =>
        AssertClosed(MeshShapes.Build(kind).Positions, kind.ToString());

    /// <summary>A capsule is drawn as its end, the tube and the end turned over; the three must meet
    /// edge to edge (a tube of height 1 between ends moved up and down by a half), for the full
    /// pieces and for the small ones.</summary>
    [Theory]
    [InlineData(MeshKind.CapsuleCap, MeshKind.CapsuleTube)]
    [InlineData(MeshKind.SmallCapsuleCap, MeshKind.SmallCapsuleTube)]
    public void A_capsule_made_of_its_pieces_is_closed(MeshKind end, MeshKind middle)
    {
        var cap = MeshShapes.Build(end).Positions;
        var tube = MeshShapes.Build(middle).Positions;
        var turn = Matrix4x4.CreateRotationX(MathF.PI);
        var all = new List<Vector3>();
        all.AddRange(cap.Select(p => p + new Vector3(0f, 0.5f, 0f)));
        all.AddRange(tube);
        all.AddRange(cap.Select(p => Vector3.Transform(p, turn) - new Vector3(0f, 0.5f, 0f)));
        AssertClosed(all.ToArray(), "capsule");
    }

    /// <summary>A stacked mesh is the mesh repeated, each copy squashed into its own layer with the
    /// gap above it: nothing sticks out of a layer, every layer starts where it should, the lowest
    /// keeps its underside and the others have none (they face the layer below), and the layers
    /// come from the top down (the layers below are then hidden before they are shaded).</summary>
    [Theory]
    [InlineData(MeshKind.Box, 1, 1f, 12)]
    [InlineData(MeshKind.Box, 15, 0.915f, 152)]
    [InlineData(MeshKind.Cylinder, 4, 0.5f, 172)]
    public void Layers_stack_the_mesh_with_a_gap_above_each(MeshKind kind, int layers, float fill, int triangles)
    {
        var one = MeshShapes.Build(kind);
        var stack = MeshShapes.BuildLayers(kind, layers, fill);
        Assert.Equal(triangles, stack.TriangleCount);
        Assert.Equal(triangles, MeshShapes.LayersTriangleCount(kind, layers));
        for (int layer = 0; layer < layers; layer++)
        {
            float bottom = -0.5f + ((float)layer / layers);
            float top = bottom + (fill / layers);
            var part = Enumerable.Range(0, stack.Positions.Length).Where(i => stack.Positions[i].Y >= bottom - 1e-4f && stack.Positions[i].Y <= top + 1e-4f).ToList();
            Assert.Equal(bottom, part.Min(i => stack.Positions[i].Y), 4);
            Assert.Equal(top, part.Max(i => stack.Positions[i].Y), 4);
            Assert.Equal(one.Positions.Min(p => p.X), part.Min(i => stack.Positions[i].X), 4);
            Assert.Equal(one.Positions.Max(p => p.Z), part.Max(i => stack.Positions[i].Z), 4);
            bool underside = part.Any(i => stack.Normals[i].Y < -0.999f && MathF.Abs(stack.Positions[i].Y - bottom) < 1e-4f);
            Assert.True(underside == (layer == 0), $"layer {layer}: underside {(underside ? "drawn" : "missing")}");
        }

        int previousLayer = layers;
        for (int t = 0; t < stack.TriangleCount; t++)
        {
            var a = stack.Positions[3 * t];
            float lowest = MathF.Min(a.Y, MathF.Min(stack.Positions[(3 * t) + 1].Y, stack.Positions[(3 * t) + 2].Y));
            int layerOf = Math.Min(layers - 1, (int)MathF.Floor(((lowest + 0.5f) * layers) + 1e-3f));
            Assert.True(layerOf <= previousLayer, $"triangle {t} of layer {layerOf} comes after layer {previousLayer}");
            previousLayer = layerOf;
            var n = stack.Normals[3 * t];
            Assert.True(Vector3.Dot(Vector3.Cross(stack.Positions[(3 * t) + 1] - a, stack.Positions[(3 * t) + 2] - a), n) > 0f);
            float tall = (fill / layers) + 1e-4f;
            Assert.True(Math.Abs(a.Y - stack.Positions[(3 * t) + 1].Y) <= tall && Math.Abs(a.Y - stack.Positions[(3 * t) + 2].Y) <= tall, "a triangle spans layers");
        }
    }

    /// <summary>Every edge is used once in each direction by the triangles either side of it.</summary>
    private static void AssertClosed(Vector3[] positions, string name)
    {
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 10000f), (int)MathF.Round(p.Y * 10000f), (int)MathF.Round(p.Z * 10000f));
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (int t = 0; t < positions.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var from = Key(positions[t + e]);
                var to = Key(positions[t + ((e + 1) % 3)]);
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        }

        foreach (var ((from, to), count) in edges)
        {
            Assert.True(count == 1, $"{name}: edge {from}->{to} is used {count} times");
            Assert.True(edges.ContainsKey((to, from)), $"{name}: edge {from}->{to} has no face on its other side");
        }
    }
}
