using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// Rasterises floors and obstacles into a <see cref="NavSurface"/>. Pure: it reads only the given
/// source, so it may run on a worker thread.
/// <para>
/// The floors' part (which cells lie on a floor, eroded by the agent radius, and their heights) is
/// kept in a <see cref="FloorLayer"/>; a rebuild whose floors did not change starts from a copy of
/// it and only stamps the obstacles again, which is the common case (a building appears, a wall
/// is cleared).
/// </para>
/// </summary>
public static class NavBuilder
{
    private const float HalfDiagonal = 0.70710678f;

    /// <summary>Builds a surface from scratch.</summary>
    public static NavSurface Build(NavSurfaceSource source, NavBuildSettings? settings = null) =>
        Build(source, settings ?? new NavBuildSettings(), null, out _);

    /// <summary>Builds a surface, reusing <paramref name="previous"/> when it was made from the same
    /// floors and settings; <paramref name="layer"/> is the floor layer the result stands on.</summary>
    internal static NavSurface Build(NavSurfaceSource source, NavBuildSettings settings, FloorLayer? previous, out FloorLayer layer)
    {
        ArgumentNullException.ThrowIfNull(source);
        settings.Validate();
        var floors = source.Floors.ToArray();
        layer = previous != null && previous.Matches(floors, settings) ? previous : BuildFloorLayer(floors, settings);
        var walkable = (bool[])layer.Walkable.Clone();
        foreach (var obstacle in source.Obstacles)
        {
            StampObstacle(layer, walkable, obstacle, settings);
        }

        return new NavSurface(settings, layer.OriginX, layer.OriginZ, layer.Width, layer.Depth, walkable, layer.Heights);
    }

    internal static FloorLayer BuildFloorLayer(NavFloorShape[] floors, NavBuildSettings settings)
    {
        float cs = settings.CellSize;
        if (floors.Length == 0)
        {
            return new FloorLayer(floors, settings, 0f, 0f, 1, 1, new bool[1], new float[1]);
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var f in floors)
        {
            if (!float.IsFinite(f.Center.X) || !float.IsFinite(f.Center.Y) || !float.IsFinite(f.HalfSize.X) ||
                !float.IsFinite(f.HalfSize.Y) || !float.IsFinite(f.Yaw) || !float.IsFinite(f.Y))
            {
                throw new ArgumentException($"navigation floor at ({f.Center.X}, {f.Center.Y}) has a value that is not a number");
            }

            var b = f.Bounds;
            minX = MathF.Min(minX, b.X);
            minZ = MathF.Min(minZ, b.Y);
            maxX = MathF.Max(maxX, b.Z);
            maxZ = MathF.Max(maxZ, b.W);
        }

        // Align the grid to whole cells and leave a blocked border of two cells all round.
        float originX = (MathF.Floor(minX / cs) - 2) * cs;
        float originZ = (MathF.Floor(minZ / cs) - 2) * cs;
        long width = (long)MathF.Ceiling((maxX - originX) / cs) + 2;
        long depth = (long)MathF.Ceiling((maxZ - originZ) / cs) + 2;
        if (width * depth > settings.MaxCells)
        {
            throw new InvalidOperationException(
                $"navigation floors span {maxX - minX:0.#} m by {maxZ - minZ:0.#} m, {width * depth} cells of {cs} m; the limit is {settings.MaxCells} cells");
        }

        int w = (int)width, d = (int)depth;

        // Grid corners that lie on some floor; a cell is on the floor when its four corners are.
        int vw = w + 1;
        var corner = new bool[vw * (d + 1)];
        var heights = new float[w * d];
        Array.Fill(heights, float.NaN);
        foreach (var f in floors)
        {
            var b = f.Bounds;
            int i0 = Math.Max(0, (int)MathF.Floor((b.X - originX) / cs));
            int i1 = Math.Min(w, (int)MathF.Ceiling((b.Z - originX) / cs));
            int k0 = Math.Max(0, (int)MathF.Floor((b.Y - originZ) / cs));
            int k1 = Math.Min(d, (int)MathF.Ceiling((b.W - originZ) / cs));
            for (int k = k0; k <= k1; k++)
            {
                float z = originZ + (k * cs);
                float zc = z + (0.5f * cs);
                for (int i = i0; i <= i1; i++)
                {
                    float x = originX + (i * cs);
                    if (f.Contains(x, z))
                    {
                        corner[(k * vw) + i] = true;
                    }

                    if (i < w && k < d && f.Contains(x + (0.5f * cs), zc))
                    {
                        int c = (k * w) + i;
                        heights[c] = float.IsNaN(heights[c]) ? f.Y : MathF.Max(heights[c], f.Y);
                    }
                }
            }
        }

        var onFloor = new bool[w * d];
        for (int k = 0; k < d; k++)
        {
            for (int i = 0; i < w; i++)
            {
                int v = (k * vw) + i;
                onFloor[(k * w) + i] = corner[v] && corner[v + 1] && corner[v + vw] && corner[v + vw + 1];
            }
        }

        for (int c = 0; c < heights.Length; c++)
        {
            if (float.IsNaN(heights[c]))
            {
                heights[c] = floors[0].Y;
            }
        }

        var walkable = (bool[])onFloor.Clone();
        Erode(onFloor, walkable, w, d, settings);
        return new FloorLayer(floors, settings, originX, originZ, w, d, walkable, heights);
    }

    /// <summary>Blocks every cell whose square comes nearer than the agent radius to a square off
    /// the floor. Only off-floor cells touching the floor need to spread.</summary>
    private static void Erode(bool[] onFloor, bool[] walkable, int w, int d, NavBuildSettings settings)
    {
        float r = settings.AgentRadius, cs = settings.CellSize;
        if (r <= 0f)
        {
            return;
        }

        int reach = (int)MathF.Ceiling(r / cs) + 1;
        var offsets = new List<(int X, int Z)>();
        for (int dz = -reach; dz <= reach; dz++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                float gx = Math.Max(Math.Abs(dx) - 1, 0) * cs, gz = Math.Max(Math.Abs(dz) - 1, 0) * cs;
                if ((gx * gx) + (gz * gz) < r * r)
                {
                    offsets.Add((dx, dz));
                }
            }
        }

        for (int k = 0; k < d; k++)
        {
            for (int i = 0; i < w; i++)
            {
                if (onFloor[(k * w) + i] || !TouchesFloor(onFloor, w, d, i, k))
                {
                    continue;
                }

                foreach (var (ox, oz) in offsets)
                {
                    int x = i + ox, z = k + oz;
                    if (x >= 0 && z >= 0 && x < w && z < d)
                    {
                        walkable[(z * w) + x] = false;
                    }
                }
            }
        }
    }

    private static bool TouchesFloor(bool[] onFloor, int w, int d, int i, int k)
    {
        for (int dz = -1; dz <= 1; dz++)
        {
            int z = k + dz;
            if (z < 0 || z >= d)
            {
                continue;
            }

            for (int dx = -1; dx <= 1; dx++)
            {
                int x = i + dx;
                if (x >= 0 && x < w && onFloor[(z * w) + x])
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Blocks every cell whose square comes nearer than the agent radius to the footprint
    /// (tested from the cell centre with the half diagonal added, so it errs on the safe side).</summary>
    private static void StampObstacle(FloorLayer layer, bool[] walkable, NavObstacleFootprint o, NavBuildSettings settings)
    {
        if (!float.IsFinite(o.Center.X) || !float.IsFinite(o.Center.Y) || !float.IsFinite(o.HalfSize.X) ||
            !float.IsFinite(o.HalfSize.Y) || !float.IsFinite(o.Radius) || !float.IsFinite(o.Yaw))
        {
            throw new ArgumentException($"navigation obstacle at ({o.Center.X}, {o.Center.Y}) has a value that is not a number");
        }

        float cs = settings.CellSize;
        float margin = settings.AgentRadius + (cs * HalfDiagonal);
        Vector4 b = o.Bounds(margin);
        int w = layer.Width, d = layer.Depth;
        int i0 = Math.Max(0, (int)MathF.Floor((b.X - layer.OriginX) / cs));
        int i1 = Math.Min(w - 1, (int)MathF.Floor((b.Z - layer.OriginX) / cs));
        int k0 = Math.Max(0, (int)MathF.Floor((b.Y - layer.OriginZ) / cs));
        int k1 = Math.Min(d - 1, (int)MathF.Floor((b.W - layer.OriginZ) / cs));
        var heights = layer.Heights;
        for (int k = k0; k <= k1; k++)
        {
            float z = layer.OriginZ + ((k + 0.5f) * cs);
            for (int i = i0; i <= i1; i++)
            {
                int c = (k * w) + i;
                if (!walkable[c])
                {
                    continue;
                }

                float h = heights[c];
                if (o.MinY >= h + settings.AgentHeight || o.MaxY < h - 0.05f)
                {
                    continue;
                }

                if (o.DistanceTo(layer.OriginX + ((i + 0.5f) * cs), z) < margin)
                {
                    walkable[c] = false;
                }
            }
        }
    }
}

/// <summary>The floors' part of a surface, shared read-only between builds.</summary>
internal sealed class FloorLayer(
    NavFloorShape[] floors, NavBuildSettings settings, float originX, float originZ, int width, int depth, bool[] walkable, float[] heights)
{
    public NavFloorShape[] Floors { get; } = floors;

    public NavBuildSettings Settings { get; } = settings;

    public float OriginX { get; } = originX;

    public float OriginZ { get; } = originZ;

    public int Width { get; } = width;

    public int Depth { get; } = depth;

    public bool[] Walkable { get; } = walkable;

    public float[] Heights { get; } = heights;

    public bool Matches(NavFloorShape[] floors, NavBuildSettings settings) =>
        Settings == settings && Floors.AsSpan().SequenceEqual(floors);
}
