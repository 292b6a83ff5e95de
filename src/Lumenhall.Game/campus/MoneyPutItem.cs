using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A note (or an iron or copper bar) that the player pays into a build spot: it has been
/// re-parented to the spot and flies in 0.25 s over an arc to its target while it shrinks from 1.4
/// to its natural size, then goes back to the pool.
/// </summary>
public sealed class MoneyPutItem : Component
{
    public const float RawMoneyScale = 1.4f;
    public const float TagMoneyScale = 1f;
    public const float FlyTime = 0.25f;
    public const float FlyRise = 1.6f;

    public Sequence? flySeq;

    private Action? _landed;
    private readonly Vector3[] _path = new Vector3[3];

    /// <summary>Starts the flight to <paramref name="tagPos"/>, a local position under the new parent.</summary>
    public void SetInitData(Vector3 tagPos)
    {
        var t = Transform;
        t.LocalScale = new Vector3(RawMoneyScale);
        t.LocalRotation = Quaternion.Identity;
        if (flySeq is { IsActive: true })
        {
            flySeq.Kill();
        }

        var p0 = t.LocalPosition;
        _path[0] = p0;
        _path[1] = ((p0 + tagPos) / 2f) + new Vector3(0f, FlyRise, 0f);
        _path[2] = tagPos;
        _landed ??= OnLanded;
        flySeq = Tweens.Sequence()
            .Append(Tweens.Scale(t, new Vector3(TagMoneyScale), FlyTime))
            .Join(Tweens.PathLocal(t, _path, FlyTime).SetEase(Ease.InOutQuad))
            .SetTarget(this)
            .OnComplete(_landed);
    }

    private void OnLanded()
    {
        flySeq = null;
        if (!IsDestroyed && Owner.ActiveSelf)
        {
            ObjectPool.Instance.Recycle(Owner, true);
        }
    }

    protected override void OnDestroy()
    {
        if (flySeq is { IsActive: true })
        {
            flySeq.Kill();
        }
    }
}
