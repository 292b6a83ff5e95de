using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Desktop.Rendering;

/// <summary>
/// Which mesh a shape of the world is drawn with. Boxes and planes longer or wider than
/// <see cref="TiledAbove"/> get the tiled meshes, so the haze worked out at their corners follows
/// the distance; spheres and capsules less than <see cref="SmallBelowPixels"/> across on the screen
/// get the small meshes, whose facets are still about a pixel there.
/// </summary>
public static class MeshChoice
{
    /// <summary>World units: across a tile of the longest shapes the haze stays within about 1/255
    /// of its true value.</summary>
    public const float TiledAbove = 24f;

    public const float SmallBelowPixels = 8f;

    /// <summary>Whether a sphere or a capsule is small on the screen: the sphere by its widest
    /// axis, the capsule by its width (a thin arm is small however long it is).
    /// <paramref name="pixelsPerUnit"/> is what one world unit covers at the shape's depth.</summary>
    public static bool IsSmall(Shape shape, in Matrix4x4 model, float pixelsPerUnit)
    {
        if (shape is not (Shape.Sphere or Shape.Capsule))
        {
            return false;
        }

        float x = new Vector3(model.M11, model.M12, model.M13).Length();
        float z = new Vector3(model.M31, model.M32, model.M33).Length();
        float across = shape == Shape.Capsule ? MathF.Min(x, z) : MathF.Max(MathF.Max(x, z), new Vector3(model.M21, model.M22, model.M23).Length());
        return across * pixelsPerUnit < SmallBelowPixels;
    }

    /// <summary>The mesh of a shape whose world box is <paramref name="size"/>; for a capsule, the
    /// mesh of its ends (its middle is the matching tube).</summary>
    public static MeshKind For(Shape shape, Vector3 size, bool small)
    {
        bool large = MathF.Max(size.X, size.Z) > TiledAbove;
        return shape switch
        {
            Shape.Box => large ? MeshKind.TiledBox : MeshKind.Box,
            Shape.Plane => large ? MeshKind.TiledPlane : MeshKind.Plane,
            Shape.Sphere => small ? MeshKind.SmallSphere : MeshKind.Sphere,
            Shape.Capsule => small ? MeshKind.SmallCapsuleCap : MeshKind.CapsuleCap,
            Shape.Cylinder => MeshKind.Cylinder,
            Shape.Cone => MeshKind.Cone,
            Shape.Torus => MeshKind.Torus,
            _ => MeshKind.Box,
        };
    }
}
