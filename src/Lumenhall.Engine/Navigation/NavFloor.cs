using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// Marks a rectangle of walkable ground: <see cref="Size"/> (x by z, local units, scaled by the
/// object's scale) centred on the object's position plus <see cref="Center"/>, turned with the
/// object's yaw, its top at the object's height plus <see cref="Center"/>.y. Floors of a surface
/// are joined: agents cross freely from one to a touching or overlapping one. Changes take effect at
/// the next rebuild of the surface.
/// </summary>
public sealed class NavFloor : Component
{
    /// <summary>Width along local x and depth along local z.</summary>
    public Vector2 Size { get; set; } = new(10f, 10f);

    /// <summary>Offset of the rectangle's centre from the object, in local units.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The agent kind whose surface includes this floor; empty for every surface.</summary>
    public string AgentKind { get; set; } = string.Empty;

    public NavFloorShape ToShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        var c = t.TransformPoint(Center);
        var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Z)) * 0.5f;
        return new NavFloorShape(new Vector2(c.X, c.Z), half, NavGeometry.YawOf(t.Rotation), c.Y);
    }
}
