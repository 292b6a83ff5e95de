using System.Collections;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A pooled text that rises from where it is shown and fades (<see cref="FlyDamage"/> over
/// something hit, <see cref="PlayerEatMoneyFly"/> over the player's head), then goes back to the
/// pool after <see cref="LifeTime"/>. The text is the child "Text"; its rise is a clip of the
/// kind's own, registered under <see cref="RiseClipPath"/> the first time one is shown.
/// </summary>
public abstract class RisingText : Component
{
    /// <summary>Seconds before the text goes back to the pool.</summary>
    public const float LifeTime = 1.5f;

    private const string ClipState = "rise";

    public UIText? txtMoney;
    public Animator? animator;

    private RoutineHandle? _life;

    /// <summary>Where the kind's rise clip is registered.</summary>
    protected abstract string RiseClipPath { get; }

    /// <summary>The kind's rise clip, made once.</summary>
    protected abstract AnimationClip NewRiseClip();

    /// <summary>Finds the parts a kind adds to the text (called before the clip is bound).</summary>
    protected virtual void BindParts()
    {
    }

    /// <summary>Finds the text and binds the rise clip (once).</summary>
    protected void Bind()
    {
        txtMoney ??= Owner.Find("Text")?.GetComponent<UIText>();
        BindParts();
        if (animator == null && txtMoney != null)
        {
            animator = txtMoney.Owner.GetComponent<Animator>() ?? txtMoney.Owner.AddComponent<Animator>();
        }

        if (animator != null && !animator.Has(ClipState))
        {
            var clip = AnimationClip.Load(RiseClipPath);
            if (clip == null)
            {
                clip = NewRiseClip();
                Assets.Register(RiseClipPath, clip);
            }

            animator.Add(ClipState, clip);
        }
    }

    /// <summary>Starts the rise from its beginning and the time until the text goes back to the pool.</summary>
    protected void StartRise()
    {
        animator?.Play(ClipState, null, true);
        if (_life != null)
        {
            StopRoutine(_life);
        }

        _life = StartRoutine(Life());
    }

    private IEnumerator Life()
    {
        yield return new WaitSeconds(LifeTime);
        _life = null;
        ObjectPool.Instance.Recycle(Owner, true);
    }
}
