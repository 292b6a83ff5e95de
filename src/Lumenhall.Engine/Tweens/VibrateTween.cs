/*
 * Moves a value around the one it had at the start, as a random shake or a decaying punch, and
 * brings it back. The two factories share one constructor: a shake gets its offsets precomputed as
 * keys, a punch leaves the keys null and is worked out from a sine wave. Capture stores the base
 * value, then Apply asks Offset for the displacement at the current progress and writes base plus
 * offset. The channel decides whether that goes to a transform or through the delegates.
 */
using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>What a shake or punch moves.</summary>
internal enum VibrateChannel
{
    LocalPosition,
    LocalRotation,
    LocalScale,
    Custom,
}

/// <summary>
/// Shakes and punches: an offset added to the value read at the start (for rotations, Euler
/// degrees turned about the object's own axes), zero again at the end, so the value returns to
/// where it started. A shake jumps between random offsets; a punch swings out along one vector
/// and back, dying away.
/// </summary>
internal sealed class VibrateTween : Tween
{
    private readonly Transform? _transform;
    private readonly Func<Vector3>? _getter;
    private readonly Action<Vector3>? _setter;
    private readonly VibrateChannel _channel;
    /// <summary>
    /// Null marks a punch. For a shake, the first and last entries are zero and neighbouring
    /// entries are an equal share of the progress apart.
    /// </summary>
    private readonly Vector3[]? _keys;
    private readonly Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;
    private Vector3 _baseValue;
    private Quaternion _baseRotation;

    private VibrateTween(Transform? transform, Func<Vector3>? getter, Action<Vector3>? setter,
        VibrateChannel channel, float duration, Vector3[]? keys, Vector3 punch, int swings, float elasticity)
        : base(duration)
    {
        _transform = transform;
        _getter = getter;
        _setter = setter;
        _channel = channel;
        _keys = keys;
        _punch = punch;
        _swings = swings;
        _elasticity = elasticity;
        // Progress serves as the time along the keys or the wave, so a linear ease keeps the
        // swings evenly spaced.
        EaseKind = Ease.Linear;
        if (transform != null)
        {
            BindTarget(transform);
        }
    }

    public static VibrateTween Shake(Transform? transform, Func<Vector3>? getter, Action<Vector3>? setter,
        VibrateChannel channel, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        new(transform, getter, setter, channel, duration, ShakeKeys(duration, strength, vibrato, randomness, fadeOut),
            Vector3.Zero, 0, 0f);

    /// <summary>
    /// At least one swing is needed, since zero swings would make the sine, and so the whole punch,
    /// zero.
    /// </summary>
    public static VibrateTween Punch(Transform? transform, Func<Vector3>? getter, Action<Vector3>? setter,
        VibrateChannel channel, float duration, Vector3 punch, int vibrato, float elasticity) =>
        new(transform, getter, setter, channel, duration, null, punch, Math.Max(1, vibrato), Math.Clamp(elasticity, 0f, 1f));

    /// <summary>Offsets at evenly spaced times: vibrato per second (at least two steps), each
    /// pointing away from the one before, turned off that by up to <paramref name="randomness"/>
    /// degrees and shrinking towards the end when fading out. Drawn from <see cref="GameRandom"/>
    /// when the shake is created.</summary>
    private static Vector3[] ShakeKeys(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        // A vibrato of 10 over 0.5 seconds gives 5 steps and 6 keys. The minimum of 2 steps leaves
        // one key between the two zero ends, so even a very short shake can move.
        int steps = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * Math.Max(0f, duration)));
        var keys = new Vector3[steps + 1];
        var mask = new Vector3(strength.X != 0f ? 1f : 0f, strength.Y != 0f ? 1f : 0f, strength.Z != 0f ? 1f : 0f);
        // Without an axis to move along, RandomDirection would normalise a zero vector and yield
        // NaN, so the zero keys are returned at once.
        if (mask == Vector3.Zero)
        {
            return keys;
        }

        float spread = Math.Clamp(float.IsNaN(randomness) ? 0f : randomness, 0f, 180f);
        var direction = RandomDirection(mask);
        for (int i = 1; i < steps; i++)
        {
            if (i > 1)
            {
                var back = -direction;
                var side = RandomDirection(mask);
                // Removes the part of side that lies along back, leaving a perpendicular to tilt
                // towards by the drawn angle. With one driven axis nothing is left, so the
                // direction simply flips from key to key.
                side -= back * Vector3.Dot(side, back);
                float angle = GameRandom.Range(0f, spread) * MathUtil.Deg2Rad;
                direction = side.LengthSquared() < 1e-6f
                    ? back
                    : Vector3.Normalize((back * MathF.Cos(angle)) + (Vector3.Normalize(side) * MathF.Sin(angle)));
            }

            // With a spread of 90, a draw of 1 gives a size of 0.75 and a draw of 0 gives 1. When
            // fading over 5 steps, the keys are also scaled by 0.8, 0.6, 0.4 and 0.2.
            float size = 1f - (GameRandom.Value * (spread / 180f) * 0.5f);
            float fade = fadeOut ? (steps - i) / (float)steps : 1f;
            keys[i] = direction * strength * size * fade;
        }

        return keys;
    }

    /// <summary>
    /// Rejects points outside the unit sphere, which would favour the cube's corners, and points
    /// too short to normalise well. After 16 misses it falls back to the mask's own direction, so
    /// the loop is bounded. The mask must not be zero.
    /// </summary>
    private static Vector3 RandomDirection(Vector3 mask)
    {
        for (int tries = 0; tries < 16; tries++)
        {
            var v = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f)) * mask;
            float len = v.LengthSquared();
            if (len > 1e-4f && len <= 1f)
            {
                return Vector3.Normalize(v);
            }
        }

        return Vector3.Normalize(mask);
    }

    private Vector3 Offset(float t)
    {
        // Written as a negated test so that NaN also gives no offset. An ease that leaves the 0 to
        // 1 range gives none either.
        if (!(t > 0f) || t >= 1f)
        {
            return Vector3.Zero;
        }

        if (_keys != null)
        {
            float at = t * (_keys.Length - 1);
            // The cap keeps i + 1 inside the array if rounding lifts the product to the last
            // index. With 6 keys, t = 0.5 gives at = 2.5, half way between keys 2 and 3. The
            // smoothing below slows the motion to a stop at each key.
            int i = Math.Min((int)at, _keys.Length - 2);
            float s = at - i;
            s = s * s * (3f - (2f * s));
            return _keys[i] + ((_keys[i + 1] - _keys[i]) * s);
        }

        // Each swing is half a sine wave, and elasticity scales the backward ones. With 2 swings
        // and elasticity 0.5, t = 0.25 gives 0.75 of the punch and t = 0.75 gives -1 * 0.5 * 0.25
        // = -0.125 of it.
        float wave = MathF.Sin(t * MathF.PI * _swings);
        if (wave < 0f)
        {
            wave *= _elasticity;
        }

        return _punch * (wave * (1f - t));
    }

    protected override void Capture()
    {
        switch (_channel)
        {
            case VibrateChannel.LocalPosition:
                _baseValue = _transform!.LocalPosition;
                break;
            case VibrateChannel.LocalRotation:
                _baseRotation = _transform!.LocalRotation;
                break;
            case VibrateChannel.LocalScale:
                _baseValue = _transform!.LocalScale;
                break;
            default:
                // Without a getter the base is zero, so the setter receives the bare offset.
                _baseValue = _getter != null ? _getter() : Vector3.Zero;
                break;
        }
    }

    /// <summary>
    /// Writes from the captured base and not from the current value, so offsets do not pile up from
    /// frame to frame, and changes made to the same value meanwhile are overwritten. The cycle
    /// plays no part. Transform channels need a transform, Custom a setter.
    /// </summary>
    protected override void Apply(float eased, int cycle)
    {
        var offset = Offset(eased);
        switch (_channel)
        {
            case VibrateChannel.LocalPosition:
                _transform!.LocalPosition = _baseValue + offset;
                break;
            case VibrateChannel.LocalRotation:
                // A zero offset writes the captured rotation itself, so the end is exact and free
                // of rounding from the product.
                _transform!.LocalRotation = offset == Vector3.Zero ? _baseRotation : _baseRotation * MathUtil.FromEuler(offset);
                break;
            case VibrateChannel.LocalScale:
                _transform!.LocalScale = _baseValue + offset;
                break;
            default:
                _setter!(_baseValue + offset);
                break;
        }
    }
}
