using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A widget effect that loops a tween sequence for ever, on unscaled time, while it is switched on
/// and the widget is live; switching it off (or disabling the widget) kills the loop and puts the
/// widget back through <see cref="PutBack"/>.
/// </summary>
public abstract class LoopingWidgetEffect : Component
{
    private Tween? _loop;

    public bool IsPlaying => _loop is { IsActive: true };

    /// <summary>Whether the effect is switched on.</summary>
    protected abstract bool SwitchedOn { get; }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Stop();

    /// <summary>The steps of one round of the loop, with its closing pause.</summary>
    protected abstract Sequence BuildRound(Transform tr);

    /// <summary>Puts the widget back as it was before the effect moved it.</summary>
    protected abstract void PutBack(Transform tr);

    /// <summary>Stops the loop, and starts it again when the effect is on and the widget live.</summary>
    protected void Refresh()
    {
        Stop();
        if (!SwitchedOn || !IsLive)
        {
            return;
        }

        _loop = BuildRound(Transform)
            .SetLoops(-1)
            .SetUnscaled(true)
            .SetTarget(this);
    }

    private void Stop()
    {
        _loop?.Kill();
        _loop = null;
        if (Owner is { IsDestroyed: false })
        {
            PutBack(Transform);
        }
    }
}

/// <summary>
/// Bobs a widget: up by <see cref="angle"/> units over <see cref="duration"/>, back down over
/// <see cref="duration"/> (in-out sine), then a pause of <see cref="interval"/>, for ever while
/// switched on. A template switches it on with <see cref="canAnim"/>; switching it off stops it and
/// puts the widget back where it was made. Runs on unscaled time, like every window animation.
/// </summary>
public sealed class VyRiseButton : LoopingWidgetEffect
{
    public float angle = 20f;
    public float duration = 0.3f;
    public float interval = 1f;

    /// <summary>Switched on (the template may set it).</summary>
    public bool canAnim;

    private Vector3 _restPosition;

    protected override bool SwitchedOn => canAnim;

    public void SetCanAnim(bool can)
    {
        canAnim = can;
        Refresh();
    }

    protected override void Awake() => _restPosition = Transform.LocalPosition;

    // The interface's y grows downwards: up is a smaller y.
    protected override Sequence BuildRound(Transform tr) => Tweens.Sequence()
        .Append(Tweens.MoveLocalY(tr, _restPosition.Y - angle, duration).SetEase(Ease.InOutSine))
        .Append(Tweens.MoveLocalY(tr, _restPosition.Y, duration).SetEase(Ease.InOutSine))
        .AppendInterval(interval);

    protected override void PutBack(Transform tr) => tr.LocalPosition = _restPosition;
}

/// <summary>
/// Pulses a widget: scales to 1 + <see cref="scaleRange"/>, 1 − <see cref="scaleRange"/>, up and down
/// once more, <see cref="duration"/> each (in-out sine), then a pause of <see cref="scaleSpace"/>, for
/// ever while switched on (<see cref="canScale"/>). Switching on starts from the small scale;
/// switching off puts the scale back.
/// </summary>
public sealed class VyScaleButton : LoopingWidgetEffect
{
    public float scaleRange = 0.2f;
    public float duration = 0.3f;
    public float scaleSpace = 1.5f;
    public bool canScale;

    private Vector3 _restScale = Vector3.One;

    public float maxScale => 1f + scaleRange;

    public float minScale => 1f - scaleRange;

    protected override bool SwitchedOn => canScale;

    public void SetCanScale(bool can)
    {
        canScale = can;
        Refresh();
    }

    protected override void Awake() => _restScale = Transform.LocalScale;

    protected override Sequence BuildRound(Transform tr)
    {
        tr.LocalScale = new Vector3(minScale);
        return Tweens.Sequence()
            .Append(Tweens.Scale(tr, maxScale, duration).SetEase(Ease.InOutSine))
            .Append(Tweens.Scale(tr, minScale, duration).SetEase(Ease.InOutSine))
            .Append(Tweens.Scale(tr, maxScale, duration).SetEase(Ease.InOutSine))
            .Append(Tweens.Scale(tr, minScale, duration).SetEase(Ease.InOutSine))
            .AppendInterval(scaleSpace);
    }

    protected override void PutBack(Transform tr) => tr.LocalScale = _restScale;
}

/// <summary>
/// Wiggles a widget about the view axis: to +<see cref="angle"/> degrees over half of
/// <see cref="duration"/>, to −<see cref="angle"/> over <see cref="duration"/>, to +<see cref="angle"/>
/// over <see cref="duration"/>, back to 0 over half of <see cref="duration"/> (in-out sine), then a
/// pause of <see cref="interval"/>, for ever while switched on (<see cref="canAnim"/>). Switching
/// either way resets the rotation.
/// </summary>
public sealed class VyShakeButton : LoopingWidgetEffect
{
    public float angle = 20f;
    public float duration = 0.3f;
    public float interval = 3f;
    public bool canAnim;

    protected override bool SwitchedOn => canAnim;

    public void SetCanAnim(bool can)
    {
        canAnim = can;
        Refresh();
    }

    protected override Sequence BuildRound(Transform tr) => Tweens.Sequence()
        .Append(Tweens.RotateLocal(tr, new Vector3(0, 0, angle), duration * 0.5f).SetEase(Ease.InOutSine))
        .Append(Tweens.RotateLocal(tr, new Vector3(0, 0, -angle), duration).SetEase(Ease.InOutSine))
        .Append(Tweens.RotateLocal(tr, new Vector3(0, 0, angle), duration).SetEase(Ease.InOutSine))
        .Append(Tweens.RotateLocal(tr, Vector3.Zero, duration * 0.5f).SetEase(Ease.InOutSine))
        .AppendInterval(interval);

    protected override void PutBack(Transform tr) => tr.LocalRotation = Quaternion.Identity;
}

/// <summary>Turns a widget about the view axis by <see cref="rotationSpeed"/> degrees a second while
/// switched on (<see cref="canRotate"/>), by the frame time (the real frame time with
/// <see cref="unscaled"/>).</summary>
public sealed class VyRotateRtf : Component
{
    public float rotationSpeed = 50f;
    public bool canRotate;
    public bool unscaled;

    public void SetCanRotate(bool can) => canRotate = can;

    protected override void Update()
    {
        if (!canRotate)
        {
            return;
        }

        float dt = unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float radians = rotationSpeed * dt * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians));
    }
}
