using System.Numerics;

namespace Lumenhall.Engine;

public static partial class Tweens
{
    private static readonly Vector3 AllAxes = Vector3.One;

    /// <summary>A new empty sequence (see <see cref="Sequence"/>).</summary>
    public static Sequence Sequence() => new();

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (or of
    /// unscaled time with <c>SetUnscaled()</c>); kill the tween to cancel.</summary>
    public static Tween Call(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new IdleTween(seconds).OnComplete(action);
    }

    /// <summary>A tween that does nothing for <paramref name="seconds"/> (an interval to place or
    /// to hang callbacks on).</summary>
    public static Tween Wait(float seconds) => new IdleTween(seconds);

    // ---- transforms: moves and scales ----

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform transform, Vector3 to, float duration) =>
        new TransformTween(transform, TransformChannel.Position, to, AllAxes, duration);

    /// <summary>Moves the local position (relative to the parent) to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(Transform transform, Vector3 to, float duration) =>
        new TransformTween(transform, TransformChannel.LocalPosition, to, AllAxes, duration);

    public static Tween MoveX(Transform transform, float to, float duration) =>
        new TransformTween(transform, TransformChannel.Position, new Vector3(to, 0, 0), Vector3.UnitX, duration);

    public static Tween MoveY(Transform transform, float to, float duration) =>
        new TransformTween(transform, TransformChannel.Position, new Vector3(0, to, 0), Vector3.UnitY, duration);

    public static Tween MoveZ(Transform transform, float to, float duration) =>
        new TransformTween(transform, TransformChannel.Position, new Vector3(0, 0, to), Vector3.UnitZ, duration);

    public static Tween MoveLocalX(Transform transform, float to, float duration) =>
        new TransformTween(transform, TransformChannel.LocalPosition, new Vector3(to, 0, 0), Vector3.UnitX, duration);

    public static Tween MoveLocalY(Transform transform, float to, float duration) =>
        new TransformTween(transform, TransformChannel.LocalPosition, new Vector3(0, to, 0), Vector3.UnitY, duration);

    public static Tween MoveLocalZ(Transform transform, float to, float duration) =>
        new TransformTween(transform, TransformChannel.LocalPosition, new Vector3(0, 0, to), Vector3.UnitZ, duration);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float duration) =>
        new TransformTween(transform, TransformChannel.LocalScale, to, AllAxes, duration);

    /// <summary>Scales the local scale to <paramref name="to"/> on every axis.</summary>
    public static Tween Scale(Transform transform, float to, float duration) =>
        Scale(transform, new Vector3(to), duration);

    // ---- transforms: rotations ----

    /// <summary>Turns the world rotation to Euler angles <paramref name="euler"/> (degrees).
    /// <see cref="RotateMode.FastBeyond360"/> turns each angle the whole way (0 → 720 is two turns);
    /// <see cref="RotateMode.LocalAxisAdd"/> turns by the angles about the object's own axes.</summary>
    public static Tween Rotate(Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotationTween(transform, false, euler, null, mode, duration);

    /// <summary>As <see cref="Rotate(Transform, Vector3, float, RotateMode)"/> on the local rotation.</summary>
    public static Tween RotateLocal(Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotationTween(transform, true, euler, null, mode, duration);

    /// <summary>Turns the world rotation to <paramref name="to"/> the short way.</summary>
    public static Tween Rotate(Transform transform, Quaternion to, float duration) =>
        new RotationTween(transform, false, MathUtil.ToEuler(to), to, RotateMode.Fast, duration);

    /// <summary>Turns the local rotation to <paramref name="to"/> the short way.</summary>
    public static Tween RotateLocal(Transform transform, Quaternion to, float duration) =>
        new RotationTween(transform, true, MathUtil.ToEuler(to), to, RotateMode.Fast, duration);

    /// <summary>A rotation through a getter and setter (widgets), as <see cref="Rotate(Transform, Vector3, float, RotateMode)"/>.</summary>
    public static Tween Rotate(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 euler, float duration,
        RotateMode mode = RotateMode.Fast) =>
        new RotationTween(getter, setter, euler, mode, duration);

    // ---- transforms: paths ----

    /// <summary>Moves the world position along <paramref name="points"/> (the whole path: it starts
    /// on the first point) at an even speed; <paramref name="resolution"/> pieces per stretch
    /// measure the curve.</summary>
    public static Tween Path(Transform transform, IReadOnlyList<Vector3> points, float duration,
        PathType type = PathType.CatmullRom, int resolution = 10) =>
        new PathTween(transform, false, new PathCurve(points, type, resolution), duration);

    /// <summary>As <see cref="Path(Transform, IReadOnlyList{Vector3}, float, PathType, int)"/> in local positions.</summary>
    public static Tween PathLocal(Transform transform, IReadOnlyList<Vector3> points, float duration,
        PathType type = PathType.CatmullRom, int resolution = 10) =>
        new PathTween(transform, true, new PathCurve(points, type, resolution), duration);

    /// <summary>A path through a setter (widgets); with a getter, <c>SetRelative()</c> offsets the
    /// points by the value at the start.</summary>
    public static Tween Path(Func<Vector3>? getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration,
        PathType type = PathType.CatmullRom, int resolution = 10) =>
        new PathTween(getter, setter, new PathCurve(points, type, resolution), duration);

    // ---- transforms: shakes and punches (Linear by default; they end where they started) ----

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis,
    /// about <paramref name="vibrato"/> swings a second, each turned off the opposite of the last by
    /// up to <paramref name="randomness"/> degrees, dying away when <paramref name="fadeOut"/>. The
    /// offsets come from <see cref="GameRandom"/> (the same seed shakes the same way).</summary>
    public static Tween ShakeRotation(Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        VibrateTween.Shake(transform, null, null, VibrateChannel.LocalRotation, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position; see <see cref="ShakeRotation"/>.</summary>
    public static Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        VibrateTween.Shake(transform, null, null, VibrateChannel.LocalPosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale; see <see cref="ShakeRotation"/>.</summary>
    public static Tween ShakeScale(Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        VibrateTween.Shake(transform, null, null, VibrateChannel.LocalScale, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes any 3-component value (added to its value at the start).</summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return VibrateTween.Shake(null, getter, setter, VibrateChannel.Custom, duration, strength, vibrato, randomness, fadeOut);
    }

    /// <summary>Pops the local scale out by <paramref name="punch"/> and back, in
    /// <paramref name="vibrato"/> half swings that die away; <paramref name="elasticity"/> (0..1) is
    /// how far the swings go past the start the other way.</summary>
    public static Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 6, float elasticity = 1f) =>
        VibrateTween.Punch(transform, null, null, VibrateChannel.LocalScale, duration, punch, vibrato, elasticity);

    /// <summary>Pops the local position; see <see cref="PunchScale"/>.</summary>
    public static Tween PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 6, float elasticity = 1f) =>
        VibrateTween.Punch(transform, null, null, VibrateChannel.LocalPosition, duration, punch, vibrato, elasticity);

    /// <summary>Pops the local rotation by Euler degrees; see <see cref="PunchScale"/>.</summary>
    public static Tween PunchRotation(Transform transform, Vector3 punch, float duration, int vibrato = 6, float elasticity = 1f) =>
        VibrateTween.Punch(transform, null, null, VibrateChannel.LocalRotation, duration, punch, vibrato, elasticity);

    /// <summary>Pops any 3-component value (widget scales); see <see cref="PunchScale"/>.</summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 6, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return VibrateTween.Punch(null, getter, setter, VibrateChannel.Custom, duration, punch, vibrato, elasticity);
    }

    // ---- values through a getter and setter (start read when the tween starts) ----

    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        new ValueTween<float, FloatMath>(Required(getter), 0f, setter, to, duration);

    public static Tween To(Func<double> getter, Action<double> setter, double to, float duration) =>
        new ValueTween<double, DoubleMath>(Required(getter), 0d, setter, to, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        new ValueTween<Vector2, Vector2Math>(Required(getter), default, setter, to, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new ValueTween<Vector3, Vector3Math>(Required(getter), default, setter, to, duration);

    /// <summary>Four components: colours as (r, g, b, a) 0..1.</summary>
    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float duration) =>
        new ValueTween<Vector4, Vector4Math>(Required(getter), default, setter, to, duration);

    /// <summary>Rotations the short way.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        new ValueTween<Quaternion, QuaternionMath>(Required(getter), Quaternion.Identity, setter, Quaternion.Normalize(to), duration);

    /// <summary>Fades an alpha (or any 0..1 amount: fill amounts, group alpha) to <paramref name="to"/>.</summary>
    public static Tween Fade(Func<float> getAlpha, Action<float> setAlpha, float to, float duration) =>
        To(getAlpha, setAlpha, to, duration);

    /// <summary>Fades only the alpha (w) of a colour (r, g, b, a).</summary>
    public static Tween FadeColor(Func<Vector4> getColor, Action<Vector4> setColor, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getColor);
        ArgumentNullException.ThrowIfNull(setColor);
        return To(() => getColor().W, a =>
        {
            var c = getColor();
            setColor(new Vector4(c.X, c.Y, c.Z, a));
        }, alpha, duration);
    }

    // ---- values between given ends ----

    public static Tween Value(float from, float to, float duration, Action<float> setter) =>
        new ValueTween<float, FloatMath>(null, from, setter, to, duration);

    public static Tween Value(double from, double to, float duration, Action<double> setter) =>
        new ValueTween<double, DoubleMath>(null, from, setter, to, duration);

    public static Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        new ValueTween<Vector2, Vector2Math>(null, from, setter, to, duration);

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        new ValueTween<Vector3, Vector3Math>(null, from, setter, to, duration);

    public static Tween Value(Vector4 from, Vector4 to, float duration, Action<Vector4> setter) =>
        new ValueTween<Vector4, Vector4Math>(null, from, setter, to, duration);

    /// <summary>A whole-number count (counters): the setter gets the value rounded to the nearest
    /// whole number, and exactly <paramref name="to"/> at the end.</summary>
    public static Tween Value(long from, long to, float duration, Action<long> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return new ValueTween<double, DoubleMath>(null, from, v => setter((long)Math.Round(v, MidpointRounding.AwayFromZero)),
            to, duration);
    }

    /// <summary>As <see cref="Value(long, long, float, Action{long})"/> for int counts.</summary>
    public static Tween Value(int from, int to, float duration, Action<int> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Value((long)from, to, duration, v => setter((int)v));
    }

    private static Func<T> Required<T>(Func<T> getter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return getter;
    }
}
