/*
 * Supplies the tweens that drive one value from a start to an end, and one that changes nothing
 * while its time passes. Capture fixes the start and end; Apply turns an eased progress and a
 * cycle number into a value and writes it, so it should follow a Capture. The generic tween
 * reaches its value through delegates and takes its arithmetic from a stateless struct chosen by
 * type, while the transform tween reads and writes the transform directly. Both add whole
 * start-to-end steps when Increments returns a positive count for the cycle.
 */
using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>Arithmetic a value tween needs on its value type.</summary>
internal interface ITweenMath<T>
{
    T Lerp(T a, T b, float t);

    T Add(T a, T b);

    T Subtract(T a, T b);

    T Scale(T a, int k);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    /// <summary>
    /// Progress is not clamped: from 0 to 10, a t of 1.2 gives 12, so an ease that overshoots
    /// carries the value past its end.
    /// </summary>
    public float Lerp(float a, float b, float t) => a + ((b - a) * t);
    public float Add(float a, float b) => a + b;
    public float Subtract(float a, float b) => a - b;
    public float Scale(float a, int k) => a * k;
}

internal readonly struct DoubleMath : ITweenMath<double>
{
    public double Lerp(double a, double b, float t) => a + ((b - a) * t);
    public double Add(double a, double b) => a + b;
    public double Subtract(double a, double b) => a - b;
    public double Scale(double a, int k) => a * k;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);
    public Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public Vector2 Scale(Vector2 a, int k) => a * k;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);
    public Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public Vector3 Scale(Vector3 a, int k) => a * k;
}

internal readonly struct Vector4Math : ITweenMath<Vector4>
{
    public Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + ((b - a) * t);
    public Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
    public Vector4 Scale(Vector4 a, int k) => a * k;
}

/// <summary>Rotations: the shortest turn between them; adding composes (b after a).</summary>
internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    public Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(b * a);
    /// <summary>
    /// Gives the turn that leads from b to a, so Add(b, Subtract(a, b)) yields a again. The order
    /// of the factors matters, because turns about different axes do not commute.
    /// </summary>
    public Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(a * Quaternion.Inverse(b));

    /// <summary>
    /// Composes the turn with itself k times: a 30 degree turn with k = 3 gives 90 degrees, and k =
    /// 0 leaves the identity. Normalising after the loop removes the rounding drift of the
    /// products.
    /// </summary>
    public Quaternion Scale(Quaternion a, int k)
    {
        var r = Quaternion.Identity;
        for (int i = 0; i < k; i++)
        {
            r = a * r;
        }

        return Quaternion.Normalize(r);
    }
}

/// <summary>A tween of one value between its start (read from a getter, or given) and an end.</summary>
internal sealed class ValueTween<T, TMath> : Tween
    where TMath : struct, ITweenMath<T>
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    /// <summary>
    /// Kept apart from _end, so that a repeated relative Capture adds the step to the fresh start
    /// and not to the previous end.
    /// </summary>
    private readonly T _to;
    private T _start;
    private T _end;

    /// <summary>
    /// With a null getter the tween starts at the given from value; with a getter, that value lasts
    /// until Capture overwrites it. The setter is required.
    /// </summary>
    public ValueTween(Func<T>? getter, T from, Action<T> setter, T to, float duration)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _start = from;
        _setter = setter;
        _to = to;
        _end = to;
    }

    protected override void Capture()
    {
        if (_getter != null)
        {
            _start = _getter();
        }

        _end = Relative ? default(TMath).Add(_start, _to) : _to;
    }

    protected override void Apply(float eased, int cycle)
    {
        var math = default(TMath);
        // Progress of exactly 0 or 1 takes the stored value itself, so rounding in Lerp cannot
        // leave the tween slightly off its start or end.
        T v = eased == 0f ? _start : eased == 1f ? _end : math.Lerp(_start, _end, eased);
        int k = Increments(cycle);
        if (k > 0)
        {
            // Shifts the value by k full steps. From 2 to 5 at half way with k = 2, 3.5 becomes
            // 3.5 + 3 * 2 = 9.5. For rotations the repeated turn is composed after the
            // interpolated one.
            v = math.Add(v, math.Scale(math.Subtract(_end, _start), k));
        }

        _setter(v);
    }
}

/// <summary>Which part of a transform a <see cref="TransformTween"/> drives.</summary>
internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>A move or scale of a transform (no delegates: many of these run at once).</summary>
internal sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    private readonly Vector3 _to;
    private readonly Vector3 _mask;
    private Vector3 _start;
    private Vector3 _end;

    /// <param name="mask">1 for each axis the tween drives, 0 for axes it leaves alone.</param>
    public TransformTween(Transform transform, TransformChannel channel, Vector3 to, Vector3 mask, float duration)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        _channel = channel;
        _to = to;
        _mask = mask;
        BindTarget(transform);
    }

    private Vector3 Read() => _channel switch
    {
        TransformChannel.Position => _transform.Position,
        TransformChannel.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    /// <summary>
    /// With mask (1, 0, 0), start (2, 3, 4) and an absolute target of (10, 0, 0), the end becomes
    /// (10, 3, 4). Undriven axes thus have no difference to interpolate or repeat.
    /// </summary>
    protected override void Capture()
    {
        _start = Read();
        var end = Relative ? _start + _to : _to;
        // Axes not driven keep whatever they hold when each frame is applied.
        _end = new Vector3(
            _mask.X != 0f ? end.X : _start.X,
            _mask.Y != 0f ? end.Y : _start.Y,
            _mask.Z != 0f ? end.Z : _start.Z);
    }

    protected override void Apply(float eased, int cycle)
    {
        var v = eased == 0f ? _start : eased == 1f ? _end : _start + ((_end - _start) * eased);
        int k = Increments(cycle);
        if (k > 0)
        {
            v += (_end - _start) * k;
        }

        // Undriven axes are read again and written back as they are, so another tween or other
        // code can move them meanwhile; using _start there would pull them back. A mask of all
        // ones needs no second read.
        if (_mask != Vector3.One)
        {
            var now = Read();
            v = new Vector3(
                _mask.X != 0f ? v.X : now.X,
                _mask.Y != 0f ? v.Y : now.Y,
                _mask.Z != 0f ? v.Z : now.Z);
        }

        switch (_channel)
        {
            case TransformChannel.Position:
                _transform.Position = v;
                break;
            case TransformChannel.LocalPosition:
                _transform.LocalPosition = v;
                break;
            default:
                _transform.LocalScale = v;
                break;
        }
    }
}

/// <summary>A tween that only waits (its callbacks do the work).</summary>
internal sealed class IdleTween : Tween
{
    public IdleTween(float duration)
        : base(duration)
    {
        EaseKind = Ease.Linear;
    }

    /// <summary>
    /// With no value to read or write, both overrides stay empty; the duration is handled by the
    /// base class.
    /// </summary>
    protected override void Capture()
    {
    }

    protected override void Apply(float eased, int cycle)
    {
    }
}
