using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// Something agents walk around: a box (<see cref="Size"/>, local units) or an upright cylinder
/// (<see cref="Radius"/> and <see cref="Height"/>), centred on the object plus <see cref="Center"/>,
/// scaled and turned (yaw only) with the object. While enabled, active and carving it cuts its
/// footprint, grown by the agents' radius, out of the surface at the next rebuild.
/// </summary>
public sealed class NavObstacle : Component
{
    public NavObstacleShape Shape { get; set; } = NavObstacleShape.Box;

    /// <summary>Box size in local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Cylinder radius in local units (scaled by the larger of the x and z scale).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Cylinder height in local units.</summary>
    public float Height { get; set; } = 2f;

    public Vector3 Center { get; set; }

    /// <summary>Only carving obstacles change the surface; a non-carving one is ignored by it.</summary>
    public bool Carve { get; set; } = true;

    /// <summary>The agent kind whose surface this obstacle cuts; empty for every surface.</summary>
    public string AgentKind { get; set; } = string.Empty;

    public NavObstacleFootprint ToFootprint()
    {
        var t = Transform;
        var scale = t.LossyScale;
        var c = t.TransformPoint(Center);
        var center = new Vector2(c.X, c.Z);
        if (Shape == NavObstacleShape.Cylinder)
        {
            float r = MathF.Abs(Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            float h = MathF.Abs(Height * scale.Y) * 0.5f;
            return NavObstacleFootprint.Cylinder(center, r, c.Y - h, c.Y + h);
        }

        var half = new Vector3(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y), MathF.Abs(Size.Z * scale.Z)) * 0.5f;
        return NavObstacleFootprint.Box(center, new Vector2(half.X, half.Z), NavGeometry.YawOf(t.Rotation), c.Y - half.Y, c.Y + half.Y);
    }
}
