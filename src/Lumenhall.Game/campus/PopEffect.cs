using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A short burst shown when a building is built or goes up a level: each time the object is shown
/// it pops up from nothing, swells, spins a little and shrinks away, then hides itself.
/// </summary>
public sealed class PopEffect : Component
{
    private Sequence? _seq;

    /// <summary>Seconds of the whole burst.</summary>
    public float Seconds { get; set; } = 0.9f;

    /// <summary>The largest scale of the burst.</summary>
    public float Peak { get; set; } = 1.25f;

    protected override void OnEnable()
    {
        Kill();
        var t = Transform;
        t.LocalScale = Vector3.Zero;
        float up = Seconds * 0.35f;
        _seq = Tweens.Sequence()
            .Append(Tweens.Scale(t, new Vector3(Peak), up).SetEase(Ease.OutBack))
            .Join(Tweens.RotateLocal(t, new Vector3(0f, 90f, 0f), up, RotateMode.FastBeyond360))
            .Append(Tweens.Scale(t, Vector3.Zero, Seconds - up).SetEase(Ease.InQuad))
            .SetTarget(this)
            .OnComplete(() =>
            {
                _seq = null;
                Owner.SetActive(false);
            });
    }

    protected override void OnDisable() => Kill();

    protected override void OnDestroy() => Kill();

    private void Kill()
    {
        var s = _seq;
        _seq = null;
        if (s is { IsActive: true })
        {
            s.Kill();
        }
    }
}
