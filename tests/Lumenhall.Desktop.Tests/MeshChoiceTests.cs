/*
 * Checks the two decisions behind drawing a shape. MeshChoice.IsSmall judges a model matrix and a
 * pixel scale, and MeshChoice.For turns shape, size and that verdict into a MeshKind. The tests
 * feed them separately: the second takes the small flag as given, so a failure points at one
 * decision only.
 */
using System.Numerics;
using Lumenhall.Desktop.Rendering;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Desktop.Tests;

/// <summary>The mesh a shape of the world is drawn with: small round shapes by their size on the
/// screen (a capsule by its width, however long or turned), long boxes and planes tiled.</summary>
public class MeshChoiceTests
{
    /// <summary>
    /// Pixels across are world size times pixels per unit: the near head is 0.3 × 60 = 18 and not
    /// small, the far one 0.3 × 20 = 6 and small. A sphere counts its largest side (1 × 20 = 20), a
    /// capsule its width (0.2 × 30 = 6) though its length covers 45.
    /// </summary>
    public static TheoryData<string, Shape, Vector3, Vector3, float, bool> RoundShapes() => new()
    {
        // name, shape, size, turn (degrees about X, Y, Z), pixels a unit covers at its depth, small
        { "a head near the camera", Shape.Sphere, new Vector3(0.3f), Vector3.Zero, 60f, false },
        { "a head far off", Shape.Sphere, new Vector3(0.3f), Vector3.Zero, 20f, true },
        { "a tall thin sphere is as big as its height", Shape.Sphere, new Vector3(0.2f, 1f, 0.2f), Vector3.Zero, 20f, false },
        { "an arm, thin however long", Shape.Capsule, new Vector3(0.2f, 1.5f, 0.2f), Vector3.Zero, 30f, true },
        { "an arm held out sideways", Shape.Capsule, new Vector3(0.2f, 1.5f, 0.2f), new Vector3(0f, 0f, 90f), 30f, true },
        { "a thick body", Shape.Capsule, new Vector3(0.6f, 1.2f, 0.6f), new Vector3(20f, 45f, 0f), 30f, false },
        { "a box is never small", Shape.Box, new Vector3(0.05f), Vector3.Zero, 10f, false },
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void Round_shapes_a_few_pixels_across_are_small(string name, Shape shape, Vector3 size, Vector3 turn, float pixelsPerUnit, bool small)
    {
        var rad = turn * (MathF.PI / 180f);
        // IsSmall sees only the finished matrix, so the size has to be recovered from it whatever
        // the turn; the fixed translation must not affect the answer.
        var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(rad.Y, rad.X, rad.Z) * Matrix4x4.CreateTranslation(3f, 1f, -2f);
        Assert.True(small == MeshChoice.IsSmall(shape, model, pixelsPerUnit), name);
    }

    /// <summary>
    /// A box 20 long stays whole and one 28.5 long is tiled, whichever horizontal axis is the long
    /// one. A cylinder 40 across is still not tiled, and the small flag changes the mesh of spheres
    /// and capsules.
    /// </summary>
    public static TheoryData<Shape, Vector3, bool, MeshKind> Kinds() => new()
    {
        { Shape.Box, new Vector3(20f, 1f, 20f), false, MeshKind.Box },
        { Shape.Box, new Vector3(128.8f, 0.5f, 2.3f), false, MeshKind.TiledBox },
        { Shape.Box, new Vector3(1.2f, 3f, 28.5f), false, MeshKind.TiledBox },
        { Shape.Plane, new Vector3(0.1f, 0f, 14.3f), false, MeshKind.Plane },
        { Shape.Plane, new Vector3(160f, 0f, 39f), false, MeshKind.TiledPlane },
        { Shape.Cylinder, new Vector3(40f, 1f, 40f), false, MeshKind.Cylinder },
        { Shape.Sphere, new Vector3(1f), false, MeshKind.Sphere },
        { Shape.Sphere, new Vector3(1f), true, MeshKind.SmallSphere },
        { Shape.Capsule, new Vector3(0.2f, 1f, 0.2f), false, MeshKind.CapsuleCap },
        { Shape.Capsule, new Vector3(0.2f, 1f, 0.2f), true, MeshKind.SmallCapsuleCap },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_shape_gets_its_mesh(Shape shape, Vector3 size, bool small, MeshKind expected) =>
        Assert.Equal(expected, MeshChoice.For(shape, size, small));
}
