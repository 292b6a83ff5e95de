using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>
/// A path through a list of points, walked by length: <see cref="Evaluate"/> at fraction f is the
/// point f of the way along the whole path, so a path tween moves at an even speed (before its
/// ease). A Catmull-Rom path is a smooth curve through every point; at the two ends it continues
/// the direction of the first and last stretch (mirrored end points). Lengths are measured on
/// <c>resolution</c> straight pieces per stretch.
/// </summary>
public sealed class PathCurve
{
    private readonly Vector3[] _points;
    private readonly PathType _type;
    private readonly int _resolution;
    private readonly float[] _lengths;

    public PathCurve(IReadOnlyList<Vector3> points, PathType type = PathType.CatmullRom, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException("a path needs at least one point", nameof(points));
        }

        _points = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            _points[i] = points[i];
        }

        _type = type;
        _resolution = type == PathType.Linear ? 1 : Math.Clamp(resolution, 1, 1000);
        int segments = Math.Max(0, _points.Length - 1);
        _lengths = new float[(segments * _resolution) + 1];
        var previous = _points[0];
        for (int i = 1; i < _lengths.Length; i++)
        {
            var p = PointAtParameter(i / _resolution, (i % _resolution) / (float)_resolution);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }

        Length = _lengths[^1];
    }

    public int PointCount => _points.Length;

    public Vector3 this[int index] => _points[index];

    public PathType Type => _type;

    /// <summary>Length of the path (of its measuring pieces).</summary>
    public float Length { get; }

    /// <summary>The fraction of the length at which the path passes point <paramref name="index"/>.</summary>
    public float FractionAtPoint(int index)
    {
        if (index <= 0 || Length <= 0f)
        {
            return 0f;
        }

        if (index >= _points.Length - 1)
        {
            return 1f;
        }

        return _lengths[index * _resolution] / Length;
    }

    /// <summary>The point <paramref name="fraction"/> (clamped to 0..1) of the way along the path;
    /// exactly the first point at 0 and the last at 1.</summary>
    public Vector3 Evaluate(float fraction)
    {
        if (!(fraction > 0f) || _points.Length == 1)
        {
            return _points[0];
        }

        if (fraction >= 1f || Length <= 0f)
        {
            return _points[^1];
        }

        float d = fraction * Length;
        int lo = 0;
        int hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float piece = _lengths[hi] - _lengths[lo];
        float within = piece > 0f ? (d - _lengths[lo]) / piece : 0f;
        int segment = lo / _resolution;
        float t = ((lo % _resolution) + within) / _resolution;
        if (t >= 1f)
        {
            segment++;
            t -= 1f;
        }

        return PointAtParameter(segment, t);
    }

    /// <summary>The curve on stretch <paramref name="segment"/> (from point segment to segment + 1)
    /// at its own parameter <paramref name="t"/> 0..1 (not by length).</summary>
    public Vector3 PointAtParameter(int segment, float t)
    {
        int last = _points.Length - 1;
        if (segment >= last)
        {
            return _points[last];
        }

        if (segment < 0)
        {
            return _points[0];
        }

        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        if (_type == PathType.Linear)
        {
            return p1 + ((p2 - p1) * t);
        }

        var p0 = segment > 0 ? _points[segment - 1] : p1 + (p1 - p2);
        var p3 = segment + 2 <= last ? _points[segment + 2] : p2 + (p2 - p1);
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) +
                       ((-p0 + (3f * p1) - (3f * p2) + p3) * t3));
    }
}

/// <summary>Moves a transform (or a setter) along a <see cref="PathCurve"/>. The path is the whole
/// way: the tween starts on the first point. Relative: the points are offsets from the position
/// at the start.</summary>
internal sealed class PathTween : Tween
{
    private readonly PathCurve _curve;
    private readonly Transform? _transform;
    private readonly bool _local;
    private readonly Func<Vector3>? _getter;
    private readonly Action<Vector3>? _setter;
    private Vector3 _offset;

    public PathTween(Transform transform, bool local, PathCurve curve, float duration)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        _local = local;
        _curve = curve;
        BindTarget(transform);
    }

    public PathTween(Func<Vector3>? getter, Action<Vector3> setter, PathCurve curve, float duration)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _curve = curve;
    }

    public PathCurve Curve => _curve;

    protected override void Capture()
    {
        if (!Relative)
        {
            _offset = Vector3.Zero;
        }
        else if (_transform != null)
        {
            _offset = _local ? _transform.LocalPosition : _transform.Position;
        }
        else
        {
            _offset = _getter != null ? _getter() : Vector3.Zero;
        }
    }

    protected override void Apply(float eased, int cycle)
    {
        var p = _curve.Evaluate(eased) + _offset;
        int k = Increments(cycle);
        if (k > 0)
        {
            p += (_curve[_curve.PointCount - 1] - _curve[0]) * k;
        }

        if (_transform == null)
        {
            _setter!(p);
        }
        else if (_local)
        {
            _transform.LocalPosition = p;
        }
        else
        {
            _transform.Position = p;
        }
    }
}
