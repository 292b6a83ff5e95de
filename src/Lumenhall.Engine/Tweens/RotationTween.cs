/*
 * Turns an object by reading its rotation once in Capture and writing a new one from that snapshot
 * on each Apply. Capture has to come first, because Apply works only from the stored start and end
 * values and never reads the target again, so rounding does not build up from step to step. Read
 * and Write hide whether the target is a transform, in local or world space, or a getter and
 * setter pair.
 */
using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>A rotation tween towards Euler angles (degrees) or a rotation, in one of the
/// <see cref="RotateMode"/>s, on a transform or through a getter and setter.</summary>
internal sealed class RotationTween : Tween
{
    private readonly Transform? _transform;
    private readonly bool _local;
    private readonly Func<Quaternion>? _getter;
    private readonly Action<Quaternion>? _setter;
    private readonly Vector3 _euler;
    private readonly Quaternion? _toRotation;
    private readonly RotateMode _mode;
    private Quaternion _startRotation;
    private Quaternion _endRotation;
    private Vector3 _startEuler;
    private Vector3 _endEuler;

    public RotationTween(Transform transform, bool local, Vector3 euler, Quaternion? to, RotateMode mode, float duration)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        _local = local;
        _euler = euler;
        _toRotation = to;
        _mode = mode;
        BindTarget(transform);
    }

    public RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 euler, RotateMode mode, float duration)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _euler = euler;
        _mode = mode;
    }

    /// <summary>
    /// Each constructor sets either the transform or both delegates, so a null transform means the
    /// getter is there.
    /// </summary>
    private Quaternion Read() =>
        _transform != null ? (_local ? _transform.LocalRotation : _transform.Rotation) : _getter!();

    private void Write(Quaternion q)
    {
        if (_transform == null)
        {
            _setter!(q);
        }
        else if (_local)
        {
            _transform.LocalRotation = q;
        }
        else
        {
            _transform.Rotation = q;
        }
    }

    protected override void Capture()
    {
        _startRotation = Read();
        _startEuler = MathUtil.ToEuler(_startRotation);
        _endEuler = Relative ? _startEuler + _euler : _euler;
        // A given rotation counts only when the tween is not relative, and only the default mode
        // uses it; the other modes work from the Euler angles.
        _endRotation = _toRotation is { } q && !Relative ? Quaternion.Normalize(q) : MathUtil.FromEuler(_endEuler);
    }

    protected override void Apply(float eased, int cycle)
    {
        int k = Increments(cycle);
        switch (_mode)
        {
            case RotateMode.FastBeyond360:
                {
                    // Angles are blended before conversion, so whole turns survive: from yaw 0 to
                    // 720, eased 0.25 gives 180, and with k = 1 it gives 900.
                    var angles = _startEuler + ((_endEuler - _startEuler) * (eased + k));
                    Write(MathUtil.FromEuler(angles));
                    break;
                }

            case RotateMode.LocalAxisAdd:
                // The added turn is the right-hand factor, which makes it act about the object's
                // own axes at the start.
                Write(_startRotation * MathUtil.FromEuler(_euler * (eased + k)));
                break;
            default:
                // The exact ends skip Slerp and write the stored rotations; k is unused here, so
                // incremental loops restart.
                if (eased == 0f)
                {
                    Write(_startRotation);
                }
                else if (eased == 1f)
                {
                    Write(_endRotation);
                }
                else
                {
                    Write(Quaternion.Slerp(_startRotation, _endRotation, eased));
                }

                break;
        }
    }
}
