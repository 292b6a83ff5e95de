using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A paid-money flight: a note (or an iron or copper bar) that flies from the player into the build
/// spot being paid, shrinking from 1.4 to its size in 0.25 s over an arc 1.6 high, and goes back to
/// the pool when it lands. Pure display: the amount has already been taken.
/// </summary>
public sealed class MoneyPutItem : Component
{
    public const float RawMoneyScale = 1.4f;
    public const float TagMoneyScale = 1f;
    public const float FlySeconds = 0.25f;
    public const float FlyRise = 1.6f;

    private Sequence? flySeq;
    private readonly Vector3[] _points = new Vector3[3];

    /// <summary>Starts the flight to a local position under the object's parent (the spot).</summary>
    public void SetInitData(Vector3 tagPos)
    {
        var t = Transform;
        t.LocalScale = new Vector3(RawMoneyScale);
        t.LocalRotation = Quaternion.Identity;
        Kill();

        var p0 = t.LocalPosition;
        _points[0] = p0;
        _points[1] = ((p0 + tagPos) * 0.5f) + new Vector3(0f, FlyRise, 0f);
        _points[2] = tagPos;
        Sequence seq = null!;
        seq = Tweens.Sequence()
            .Append(Tweens.Scale(t, new Vector3(TagMoneyScale), FlySeconds))
            .Join(Tweens.PathLocal(t, _points, FlySeconds, PathType.CatmullRom, Goods.PathResolution).SetEase(Ease.InOutQuad))
            .SetTarget(this);
        seq.OnComplete(() =>
        {
            if (!ReferenceEquals(flySeq, seq))
            {
                return;
            }

            flySeq = null;
            if (!IsDestroyed)
            {
                ObjectPool.Instance.Recycle(Owner, true);
            }
        });
        flySeq = seq;
    }

    /// <summary>The flight is under way.</summary>
    public bool IsFlying => flySeq is { IsActive: true };

    private void Kill()
    {
        var s = flySeq;
        flySeq = null;
        if (s is { IsActive: true })
        {
            s.Kill();
        }
    }

    protected override void OnDestroy() => Kill();
}
