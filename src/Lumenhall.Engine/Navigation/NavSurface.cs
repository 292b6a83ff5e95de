using System.Numerics;

namespace Lumenhall.Engine;

public enum NavPathStatus
{
    /// <summary>No destination asked for.</summary>
    None,

    /// <summary>The path reaches the destination (or the walkable point nearest to it).</summary>
    Complete,

    /// <summary>The destination cannot be reached from where the agent stands.</summary>
    Invalid,
}

/// <summary>
/// A walkable surface: a grid of square cells on the XZ plane. A cell is walkable when its whole
/// square lies on a floor at least the agent radius inside the floors' outline and at least the
/// agent radius away from every obstacle, so the walkable region is the union of the walkable
/// squares and an agent's centre may be anywhere on it. Walkable cells are grouped into regions
/// (connected parts); there is no path between two regions.
/// <para>
/// Built by <see cref="NavBuilder"/> and never changed afterwards. Queries reuse per-surface
/// buffers and are meant for the main thread (one query at a time).
/// </para>
/// </summary>
public sealed partial class NavSurface
{
    /// <summary>How far a path end that is off the surface is moved onto it, by default.</summary>
    public const float DefaultSnapDistance = 2f;

    private const float Sqrt2 = 1.41421356f;

    private readonly bool[] _walkable;
    private readonly float[] _heights;
    private readonly int[] _region;

    internal NavSurface(NavBuildSettings settings, float originX, float originZ, int width, int depth, bool[] walkable, float[] heights)
    {
        Settings = settings;
        CellSize = settings.CellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        _walkable = walkable;
        _heights = heights;
        _region = new int[walkable.Length];
        RegionCount = LabelRegions();
    }

    public NavBuildSettings Settings { get; }

    public float CellSize { get; }

    /// <summary>World x of the grid's west edge.</summary>
    public float OriginX { get; }

    /// <summary>World z of the grid's south edge.</summary>
    public float OriginZ { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public int WalkableCellCount { get; private set; }

    /// <summary>Connected walkable parts.</summary>
    public int RegionCount { get; }

    /// <summary>The walkable area in square metres.</summary>
    public float WalkableArea => WalkableCellCount * CellSize * CellSize;

    /// <summary>True when the point lies on the surface (its height is not considered).</summary>
    public bool IsWalkable(Vector3 position) => IsWalkableCell(CellOf(position.X, position.Z));

    /// <summary>The region of the point, or -1 when it is off the surface.</summary>
    public int RegionOf(Vector3 position)
    {
        int c = CellOf(position.X, position.Z);
        return c < 0 ? -1 : _region[c];
    }

    /// <summary>Surface height under the point (its own height when it is off the surface).</summary>
    public float HeightAt(Vector3 position)
    {
        int c = CellOf(position.X, position.Z);
        return c >= 0 && _walkable[c] ? _heights[c] : position.Y;
    }

    /// <summary>
    /// The point of the surface nearest to <paramref name="position"/> on the XZ plane, at the
    /// surface's height, if one lies within <paramref name="maxDistance"/>.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 nearest) =>
        SampleInRegion(position, maxDistance, -1, out nearest);

    /// <summary>
    /// Follows the straight line from <paramref name="from"/> towards <paramref name="to"/> over the
    /// surface. Returns false when the whole line lies on the surface; otherwise true, with
    /// <paramref name="hit"/> the last point on the surface before the line leaves it.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        if (!Trace(from.X, from.Z, to.X, to.Z, out float t))
        {
            hit = to with { Y = HeightAt(to) };
            return false;
        }

        // Back off a little so the reported point lies in the last walkable cell.
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        float len = d.Length();
        float back = len > 1e-9f ? MathF.Min(t, CellSize * 1e-3f / len) : 0f;
        var p = Vector3.Lerp(from, to, MathF.Max(0f, t - back));
        hit = p with { Y = HeightAt(p) };
        return true;
    }

    /// <summary>
    /// Moves a point by <paramref name="delta"/> (its XZ part) without leaving the surface: where
    /// the move runs into the surface's edge the point stops at the edge and slides along it.
    /// A start off the surface is first put on the nearest point of it (within
    /// <see cref="DefaultSnapDistance"/> plus the move's length); when there is none the start is
    /// returned unchanged.
    /// </summary>
    public Vector3 MoveConstrained(Vector3 from, Vector3 delta)
    {
        float dx = delta.X, dz = delta.Z;
        float len = MathF.Sqrt((dx * dx) + (dz * dz));
        if (float.IsNaN(len) || float.IsInfinity(len))
        {
            return from;
        }

        var pos = from;
        if (!IsWalkable(pos) && !SamplePosition(pos, DefaultSnapDistance + len, out pos))
        {
            return from;
        }

        float x = pos.X, z = pos.Z;
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.5f)));
        float sx = dx / steps, sz = dz / steps;
        float eps = CellSize * 1e-3f;
        for (int i = 0; i < steps; i++)
        {
            if (sx != 0f)
            {
                x = StepAxis(x, sx, z, true, eps);
            }

            if (sz != 0f)
            {
                z = StepAxis(z, sz, x, false, eps);
            }
        }

        int cell = CellOf(x, z);
        return new Vector3(x, cell >= 0 ? _heights[cell] : pos.Y, z);
    }

    /// <summary>Cell index of a world point, or -1 outside the grid.</summary>
    internal int CellOf(float x, float z)
    {
        float u = (x - OriginX) / CellSize, v = (z - OriginZ) / CellSize;
        if (!(u >= 0f && v >= 0f && u < Width && v < Depth))
        {
            return -1;
        }

        return ((int)v * Width) + (int)u;
    }

    internal bool IsWalkableCell(int cell) => cell >= 0 && _walkable[cell];

    internal Vector3 CellCenter(int cell)
    {
        int cx = cell % Width, cz = cell / Width;
        return new Vector3(OriginX + ((cx + 0.5f) * CellSize), _heights[cell], OriginZ + ((cz + 0.5f) * CellSize));
    }

    private float StepAxis(float value, float step, float other, bool alongX, float eps)
    {
        float next = value + step;
        int cell = alongX ? CellOf(next, other) : CellOf(other, next);
        if (IsWalkableCell(cell))
        {
            return next;
        }

        // Stop at the edge of the current cell, on the side the move heads for.
        float origin = alongX ? OriginX : OriginZ;
        int index = (int)MathF.Floor((value - origin) / CellSize);
        float edge = step > 0f ? origin + ((index + 1) * CellSize) - eps : origin + (index * CellSize) + eps;
        return step > 0f ? MathF.Max(value, MathF.Min(next, edge)) : MathF.Min(value, MathF.Max(next, edge));
    }

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/>, in the given region
    /// (any region when negative). Searches square rings of cells outwards.</summary>
    internal bool SampleInRegion(Vector3 position, float maxDistance, int region, out Vector3 nearest)
    {
        nearest = position;
        if (float.IsNaN(position.X) || float.IsNaN(position.Z) || !(maxDistance >= 0f))
        {
            return false;
        }

        float u = (position.X - OriginX) / CellSize, v = (position.Z - OriginZ) / CellSize;
        // Far outside the grid: start the rings at the grid's nearest cell and widen the limit.
        float cu = Math.Clamp(u, 0f, Width - 0.5f), cv = Math.Clamp(v, 0f, Depth - 0.5f);
        float outside = MathF.Sqrt(((u - cu) * (u - cu)) + ((v - cv) * (v - cv))) * CellSize;
        if (outside > maxDistance + CellSize)
        {
            return false;
        }

        int ccx = (int)cu, ccz = (int)cv;
        int maxRing = (int)MathF.Ceiling((maxDistance + outside) / CellSize) + 2;
        float bestSq = float.MaxValue;
        int best = -1;
        float limitSq = maxDistance * maxDistance;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // No cell of this ring or beyond can be nearer than this.
            float lower = ((ring - 1) * CellSize) - outside;
            if (lower > 0f && ((lower * lower) > bestSq || lower > maxDistance))
            {
                break;
            }

            int z0 = ccz - ring, z1 = ccz + ring;
            for (int cz = z0; cz <= z1; cz++)
            {
                if (cz < 0 || cz >= Depth)
                {
                    continue;
                }

                bool edgeRow = cz == z0 || cz == z1;
                int stepX = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (int cx = ccx - ring; cx <= ccx + ring; cx += stepX)
                {
                    if (cx < 0 || cx >= Width)
                    {
                        continue;
                    }

                    int cell = (cz * Width) + cx;
                    if (!_walkable[cell] || (region >= 0 && _region[cell] != region))
                    {
                        continue;
                    }

                    float px = Math.Clamp(u, cx, cx + 1f) - u, pz = Math.Clamp(v, cz, cz + 1f) - v;
                    float dSq = ((px * px) + (pz * pz)) * CellSize * CellSize;
                    if (dSq < bestSq)
                    {
                        bestSq = dSq;
                        best = cell;
                    }
                }
            }
        }

        if (best < 0 || bestSq > limitSq + 1e-6f)
        {
            return false;
        }

        int bx = best % Width, bz = best / Width;
        float inset = 1e-3f;
        float nx = OriginX + (Math.Clamp(u, bx + inset, bx + 1 - inset) * CellSize);
        float nz = OriginZ + (Math.Clamp(v, bz + inset, bz + 1 - inset) * CellSize);
        nearest = new Vector3(nx, _heights[best], nz);
        return true;
    }

    /// <summary>
    /// Walks the cells under the segment (every cell it touches; through a grid corner both side
    /// cells count). Returns true when it meets a cell off the surface, with <paramref name="tHit"/>
    /// the fraction of the segment at which it enters that cell.
    /// </summary>
    internal bool Trace(float x0, float z0, float x1, float z1, out float tHit)
    {
        tHit = 0f;
        float u0 = (x0 - OriginX) / CellSize, v0 = (z0 - OriginZ) / CellSize;
        float u1 = (x1 - OriginX) / CellSize, v1 = (z1 - OriginZ) / CellSize;
        int cx = (int)MathF.Floor(u0), cz = (int)MathF.Floor(v0);
        int ex = (int)MathF.Floor(u1), ez = (int)MathF.Floor(v1);
        if (!Walk(cx, cz))
        {
            return true;
        }

        float du = u1 - u0, dv = v1 - v0;
        int stepX = du > 0 ? 1 : du < 0 ? -1 : 0;
        int stepZ = dv > 0 ? 1 : dv < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(du) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dv) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (cx + 1 - u0) / du : stepX < 0 ? (u0 - cx) / -du : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (cz + 1 - v0) / dv : stepZ < 0 ? (v0 - cz) / -dv : float.PositiveInfinity;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        const float Tie = 1e-5f;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            float t;
            if (tMaxX < tMaxZ - Tie)
            {
                t = tMaxX;
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else if (tMaxZ < tMaxX - Tie)
            {
                t = tMaxZ;
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            else
            {
                // Through a grid corner: both cells beside it must be open too.
                t = MathF.Min(tMaxX, tMaxZ);
                if (!Walk(cx + stepX, cz) || !Walk(cx, cz + stepZ))
                {
                    tHit = t;
                    return true;
                }

                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }

            if (t > 1f)
            {
                break;
            }

            if (!Walk(cx, cz))
            {
                tHit = t;
                return true;
            }
        }

        return false;
    }

    private bool Walk(int cx, int cz) => cx >= 0 && cz >= 0 && cx < Width && cz < Depth && _walkable[(cz * Width) + cx];

    /// <summary>Labels connected walkable cells (8 neighbours, no cutting past a blocked corner).</summary>
    private int LabelRegions()
    {
        Array.Fill(_region, -1);
        var queue = new int[Math.Max(1, _walkable.Length)];
        int regions = 0, walkable = 0;
        for (int seed = 0; seed < _walkable.Length; seed++)
        {
            if (!_walkable[seed] || _region[seed] >= 0)
            {
                continue;
            }

            int head = 0, tail = 0;
            queue[tail++] = seed;
            _region[seed] = regions;
            while (head < tail)
            {
                int c = queue[head++];
                walkable++;
                int cx = c % Width, cz = c / Width;
                for (int n = 0; n < 8; n++)
                {
                    int nx = cx + NeighbourX[n], nz = cz + NeighbourZ[n];
                    if (!Walk(nx, nz))
                    {
                        continue;
                    }

                    if (n >= 4 && (!Walk(nx, cz) || !Walk(cx, nz)))
                    {
                        continue;
                    }

                    int ni = (nz * Width) + nx;
                    if (_region[ni] < 0)
                    {
                        _region[ni] = regions;
                        queue[tail++] = ni;
                    }
                }
            }

            regions++;
        }

        WalkableCellCount = walkable;
        return regions;
    }

    // Four straight neighbours first, then the four diagonals.
    private static readonly int[] NeighbourX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] NeighbourZ = [0, 0, 1, -1, 1, -1, 1, -1];
}
