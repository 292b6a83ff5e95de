using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>Path queries: A* over the cells, then the cell path pulled straight.</summary>
public sealed partial class NavSurface
{
    // Search buffers, made on the first query and reused; a stamp per cell tells which query
    // last touched it, so nothing is cleared between queries.
    private float[]? _g;
    private int[]? _parent;
    private int[]? _seen;
    private int[]? _closed;
    private int _stamp;
    private int[] _heapCells = [];
    private float[] _heapKeys = [];
    private int _heapCount;
    private readonly List<int> _cellPath = new();
    private readonly List<Vector3> _points = new();

    /// <summary>Cells expanded by the last <see cref="FindPath"/> (for diagnostics and benchmarks).</summary>
    public int LastExpandedCells { get; private set; }

    /// <summary>
    /// Finds a path over the surface from <paramref name="from"/> to <paramref name="to"/> and writes
    /// its corners into <paramref name="corners"/> (cleared first): the start, every turn, and the
    /// end, joined by straight lines that stay on the surface. An end that lies off the surface is
    /// moved to the nearest walkable point within <paramref name="snapDistance"/> that can be
    /// reached; a start off the surface likewise. Returns <see cref="NavPathStatus.Invalid"/> (and
    /// no corners) when no such point exists or the destination lies in a part of the surface
    /// that cannot be reached from the start.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float snapDistance = DefaultSnapDistance)
    {
        corners.Clear();
        LastExpandedCells = 0;
        if (!IsFinite(from) || !IsFinite(to))
        {
            return NavPathStatus.Invalid;
        }

        int startCell = CellOf(from.X, from.Z);
        if (!IsWalkableCell(startCell))
        {
            if (!SamplePosition(from, snapDistance, out from))
            {
                return NavPathStatus.Invalid;
            }

            startCell = CellOf(from.X, from.Z);
        }
        else
        {
            from.Y = _heights[startCell];
        }

        int region = _region[startCell];
        int goalCell = CellOf(to.X, to.Z);
        if (IsWalkableCell(goalCell))
        {
            if (_region[goalCell] != region)
            {
                return NavPathStatus.Invalid;
            }

            to.Y = _heights[goalCell];
        }
        else
        {
            if (!SampleInRegion(to, snapDistance, region, out to))
            {
                return NavPathStatus.Invalid;
            }

            goalCell = CellOf(to.X, to.Z);
        }

        if (startCell == goalCell || !Trace(from.X, from.Z, to.X, to.Z, out _))
        {
            corners.Add(from);
            corners.Add(to);
            return NavPathStatus.Complete;
        }

        if (!Search(startCell, goalCell))
        {
            // Same region always connects; this only guards against a broken grid.
            return NavPathStatus.Invalid;
        }

        BuildPoints(from, to);
        Smooth(corners);
        return NavPathStatus.Complete;
    }

    /// <summary>Length of a polyline on the XZ plane.</summary>
    public static float PathLength(IReadOnlyList<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            sum += Flat(corners[i] - corners[i - 1]);
        }

        return sum;
    }

    internal static float Flat(Vector3 d) => MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void EnsureBuffers()
    {
        if (_g != null)
        {
            return;
        }

        int n = _walkable.Length;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heapCells = new int[1024];
        _heapKeys = new float[1024];
    }

    private bool Search(int start, int goal)
    {
        EnsureBuffers();
        var g = _g!;
        var parent = _parent!;
        var seen = _seen!;
        var closed = _closed!;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            _stamp = 1;
        }

        int stamp = _stamp;
        int gx = goal % Width, gz = goal / Width;
        _heapCount = 0;
        g[start] = 0f;
        parent[start] = -1;
        seen[start] = stamp;
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        int expanded = 0;
        bool found = false;
        while (_heapCount > 0)
        {
            int c = Pop();
            if (closed[c] == stamp)
            {
                continue;
            }

            closed[c] = stamp;
            expanded++;
            if (c == goal)
            {
                found = true;
                break;
            }

            int cx = c % Width, cz = c / Width;
            float gc = g[c];
            for (int n = 0; n < 8; n++)
            {
                int nx = cx + NeighbourX[n], nz = cz + NeighbourZ[n];
                if (!Walk(nx, nz))
                {
                    continue;
                }

                if (n >= 4 && (!_walkable[(cz * Width) + nx] || !_walkable[(nz * Width) + cx]))
                {
                    continue;
                }

                int ni = (nz * Width) + nx;
                if (closed[ni] == stamp)
                {
                    continue;
                }

                float ng = gc + (n >= 4 ? Sqrt2 : 1f);
                if (seen[ni] != stamp || ng < g[ni])
                {
                    seen[ni] = stamp;
                    g[ni] = ng;
                    parent[ni] = c;
                    Push(ni, ng + Heuristic(nx, nz, gx, gz));
                }
            }
        }

        LastExpandedCells = expanded;
        if (!found)
        {
            return false;
        }

        _cellPath.Clear();
        for (int c = goal; c >= 0; c = parent[c])
        {
            _cellPath.Add(c);
        }

        _cellPath.Reverse();
        return true;
    }

    // Octile distance, nudged up a hair so that among equal paths the one nearer the goal wins
    // (fewer cells expanded on open ground).
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return ((hi - lo) + (Sqrt2 * lo)) * 1.001f;
    }

    /// <summary>The start, the centres of the start cell, of every cell where the cell path
    /// turns and of the goal cell, then the end. Each joins the next by a line over path cells.</summary>
    private void BuildPoints(Vector3 from, Vector3 to)
    {
        _points.Clear();
        _points.Add(from);
        int n = _cellPath.Count;
        AddPoint(CellCenter(_cellPath[0]));
        for (int i = 1; i < n - 1; i++)
        {
            int a = _cellPath[i - 1], b = _cellPath[i], c = _cellPath[i + 1];
            if (b - a != c - b)
            {
                AddPoint(CellCenter(b));
            }
        }

        AddPoint(CellCenter(_cellPath[n - 1]));
        AddPoint(to);
    }

    private void AddPoint(Vector3 p)
    {
        var last = _points[^1];
        if (MathF.Abs(last.X - p.X) > 1e-5f || MathF.Abs(last.Z - p.Z) > 1e-5f)
        {
            _points.Add(p);
        }
    }

    /// <summary>From each corner, goes on to the farthest following point still in straight sight.</summary>
    private void Smooth(List<Vector3> corners)
    {
        corners.Add(_points[0]);
        int a = 0, n = _points.Count;
        while (a < n - 1)
        {
            int j = a + 1;
            var pa = _points[a];
            while (j + 1 < n && !Trace(pa.X, pa.Z, _points[j + 1].X, _points[j + 1].Z, out _))
            {
                j++;
            }

            corners.Add(_points[j]);
            a = j;
        }
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heapCells.Length)
        {
            Array.Resize(ref _heapCells, _heapCount * 2);
            Array.Resize(ref _heapKeys, _heapCount * 2);
        }

        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKeys[p] <= key)
            {
                break;
            }

            _heapCells[i] = _heapCells[p];
            _heapKeys[i] = _heapKeys[p];
            i = p;
        }

        _heapCells[i] = cell;
        _heapKeys[i] = key;
    }

    private int Pop()
    {
        int top = _heapCells[0];
        int count = --_heapCount;
        if (count > 0)
        {
            int cell = _heapCells[count];
            float key = _heapKeys[count];
            int i = 0;
            while (true)
            {
                int l = (2 * i) + 1;
                if (l >= count)
                {
                    break;
                }

                int r = l + 1;
                int m = r < count && _heapKeys[r] < _heapKeys[l] ? r : l;
                if (_heapKeys[m] >= key)
                {
                    break;
                }

                _heapCells[i] = _heapCells[m];
                _heapKeys[i] = _heapKeys[m];
                i = m;
            }

            _heapCells[i] = cell;
            _heapKeys[i] = key;
        }

        return top;
    }
}
