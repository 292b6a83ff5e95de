using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>A walkable rectangle on the ground, in world space: centre and half extents on the XZ
/// plane, turned by <see cref="Yaw"/> (radians, +yaw turns +z towards +x), its top at height
/// <see cref="Y"/>.</summary>
public readonly record struct NavFloorShape(Vector2 Center, Vector2 HalfSize, float Yaw, float Y)
{
    public bool Contains(float x, float z)
    {
        var local = NavGeometry.ToLocal(x - Center.X, z - Center.Y, Yaw);
        return MathF.Abs(local.X) <= HalfSize.X && MathF.Abs(local.Y) <= HalfSize.Y;
    }

    /// <summary>World-space bounds on the XZ plane: (minX, minZ, maxX, maxZ).</summary>
    public Vector4 Bounds => NavGeometry.RectBounds(Center, HalfSize, Yaw, 0f);
}

public enum NavObstacleShape
{
    /// <summary>An oriented box; its footprint is a rectangle.</summary>
    Box,

    /// <summary>An upright cylinder; its footprint is a disc.</summary>
    Cylinder,
}

/// <summary>The footprint of an obstacle in world space (see <see cref="NavFloorShape"/> for the
/// conventions), with the height range it occupies.</summary>
public readonly record struct NavObstacleFootprint(
    NavObstacleShape Shape, Vector2 Center, Vector2 HalfSize, float Yaw, float Radius, float MinY, float MaxY)
{
    public static NavObstacleFootprint Box(Vector2 center, Vector2 halfSize, float yaw = 0f, float minY = 0f, float maxY = 2f) =>
        new(NavObstacleShape.Box, center, halfSize, yaw, 0f, minY, maxY);

    public static NavObstacleFootprint Cylinder(Vector2 center, float radius, float minY = 0f, float maxY = 2f) =>
        new(NavObstacleShape.Cylinder, center, new Vector2(radius), 0f, radius, minY, maxY);

    /// <summary>Distance on the XZ plane from a point to the footprint (0 inside).</summary>
    public float DistanceTo(float x, float z)
    {
        float dx = x - Center.X, dz = z - Center.Y;
        if (Shape == NavObstacleShape.Cylinder)
        {
            return MathF.Max(0f, MathF.Sqrt((dx * dx) + (dz * dz)) - Radius);
        }

        var local = NavGeometry.ToLocal(dx, dz, Yaw);
        float ox = MathF.Max(MathF.Abs(local.X) - HalfSize.X, 0f);
        float oz = MathF.Max(MathF.Abs(local.Y) - HalfSize.Y, 0f);
        return MathF.Sqrt((ox * ox) + (oz * oz));
    }

    /// <summary>Bounds on the XZ plane grown by <paramref name="margin"/>: (minX, minZ, maxX, maxZ).</summary>
    public Vector4 Bounds(float margin) => Shape == NavObstacleShape.Cylinder
        ? new Vector4(Center.X - Radius - margin, Center.Y - Radius - margin, Center.X + Radius + margin, Center.Y + Radius + margin)
        : NavGeometry.RectBounds(Center, HalfSize, Yaw, margin);
}

/// <summary>
/// The inputs of one surface build: plain values copied from the scene on the main thread, so the
/// build itself can run on any thread without touching scene objects.
/// </summary>
public sealed class NavSurfaceSource
{
    public List<NavFloorShape> Floors { get; } = new();

    public List<NavObstacleFootprint> Obstacles { get; } = new();

    /// <summary>Copies the floors and carving obstacles of the world that serve agents of
    /// <paramref name="agentKind"/>: components whose own kind is empty serve every kind. Floors
    /// count while their object is active; obstacles while they are enabled and active. Main thread
    /// only.</summary>
    public static NavSurfaceSource FromWorld(string agentKind = "")
    {
        var source = new NavSurfaceSource();
        foreach (var floor in World.FindComponents<NavFloor>())
        {
            if (floor.IsActiveAndEnabled && Serves(floor.AgentKind, agentKind))
            {
                source.Floors.Add(floor.ToShape());
            }
        }

        foreach (var obstacle in World.FindComponents<NavObstacle>())
        {
            if (obstacle.IsActiveAndEnabled && obstacle.Carve && Serves(obstacle.AgentKind, agentKind))
            {
                source.Obstacles.Add(obstacle.ToFootprint());
            }
        }

        return source;
    }

    private static bool Serves(string componentKind, string agentKind) =>
        string.IsNullOrEmpty(componentKind) || string.Equals(componentKind, agentKind, StringComparison.Ordinal);
}

internal static class NavGeometry
{
    /// <summary>A world offset on the XZ plane expressed in a frame turned by <paramref name="yaw"/>.</summary>
    public static Vector2 ToLocal(float dx, float dz, float yaw)
    {
        if (yaw == 0f)
        {
            return new Vector2(dx, dz);
        }

        // Local +x is world (cos, -sin), local +z is world (sin, cos) for a yaw about +y.
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        return new Vector2((dx * c) - (dz * s), (dx * s) + (dz * c));
    }

    public static Vector4 RectBounds(Vector2 center, Vector2 half, float yaw, float margin)
    {
        float c = MathF.Abs(MathF.Cos(yaw)), s = MathF.Abs(MathF.Sin(yaw));
        float ex = (half.X * c) + (half.Y * s) + margin;
        float ez = (half.X * s) + (half.Y * c) + margin;
        return new Vector4(center.X - ex, center.Y - ez, center.X + ex, center.Y + ez);
    }

    /// <summary>Yaw in radians of a rotation's forward axis on the ground plane.</summary>
    public static float YawOf(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Abs(f.X) < 1e-7f && MathF.Abs(f.Z) < 1e-7f ? 0f : MathF.Atan2(f.X, f.Z);
    }
}
