using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// One goods item in the world. Every move from one holder to another is the same short arc: the
/// holder re-parents the item, then <see cref="FlyToTarget"/> or <see cref="FlyToTargetCb"/> flies
/// it in 0.25 s from where it is now, over a point 2 units above the middle of the way, to a local
/// position of its new parent, where it lands exactly.
/// </summary>
/// <remarks>Items are pooled: <see cref="SetInitData"/> resets everything an earlier use could
/// have changed, and <see cref="DoRecycle"/> returns the item to the pool.</remarks>
public class Goods : Component
{
    /// <summary>Seconds of one flight and of the appear animation.</summary>
    public const float FlyTime = 0.25f;

    /// <summary>How far the middle of a flight rises above the straight way.</summary>
    public const float FlyRise = 2f;

    /// <summary>How high a new item jumps while it appears.</summary>
    public const float AppearRise = 1.1f;

    /// <summary>Samples per stretch of the flight curve.</summary>
    public const int PathResolution = 10;

    public int curId;
    public RefGoods? refGoods;
    public Vector3 flyTagPos;
    public float jumpPower = 0.3f;
    public bool isAppearReach = true;
    public Vector3 rawScale = Vector3.One;
    public bool isFlyReach;
    public GoodsBelongState curBelongState;

    private Sequence? flySeq;
    private Sequence? appearSeq;
    private bool _rawScaleTaken;
    private readonly Vector3[] _points = new Vector3[3];

    /// <summary>The running flight, if any.</summary>
    public Sequence? FlySequence => flySeq is { IsActive: true } ? flySeq : null;

    protected override void Awake() => TakeRawScale();

    /// <summary>Takes the record and resets the item for a new use.</summary>
    public virtual void SetInitData(RefGoods tagRefGoods, GoodsBelongState tagState)
    {
        ArgumentNullException.ThrowIfNull(tagRefGoods);
        TakeRawScale();
        refGoods = tagRefGoods;
        curId = tagRefGoods.GoodsID;
        isFlyReach = false;
        isAppearReach = true;
        Transform.LocalRotation = Quaternion.Identity;
        curBelongState = tagState;
        Transform.LocalScale = rawScale;
    }

    /// <summary>Flies to a local position of the current parent; a garbage flight goes back to
    /// the pool when it lands.</summary>
    public void FlyToTarget(Vector3 tagPos, Vector3 tagRotate, bool isGarbage) =>
        StartFlight(tagPos, tagRotate, isGarbage ? DoRecycle : null);

    /// <summary>Flies to a local position of the current parent and calls <paramref name="cb"/>
    /// when it has landed.</summary>
    public void FlyToTargetCb(Vector3 tagPos, Vector3 tagRotate, Action? cb) => StartFlight(tagPos, tagRotate, cb);

    /// <summary>A new item at its slot: it grows from nothing to its size while hopping up and back.</summary>
    public void PlaySaleAppear()
    {
        TakeRawScale();
        KillAppear();
        isAppearReach = false;
        var t = Transform;
        t.LocalScale = Vector3.Zero;
        var hop = Tweens.PathLocal(t, new[] { Vector3.Zero, new Vector3(0f, AppearRise, 0f), Vector3.Zero }, FlyTime, PathType.CatmullRom, PathResolution)
            .SetEase(Ease.InOutQuad)
            .OnComplete(() => isFlyReach = true);
        appearSeq = Tweens.Sequence()
            .Append(Tweens.Scale(t, rawScale, FlyTime))
            .Join(hop)
            .SetTarget(this)
            .OnComplete(() =>
            {
                Transform.LocalPosition = Vector3.Zero;
                isAppearReach = true;
                appearSeq = null;
            });
    }

    /// <summary>Stops the flight and returns the item to the pool.</summary>
    public virtual void DoRecycle()
    {
        KillFlight();
        KillAppear();
        if (IsDestroyed)
        {
            return;
        }

        ObjectPool.Instance.Recycle(Owner, true);
    }

    protected override void OnDestroy()
    {
        KillFlight();
        KillAppear();
    }

    private void StartFlight(Vector3 tagPos, Vector3 tagRotate, Action? landed)
    {
        isFlyReach = false;
        flyTagPos = tagPos;
        KillFlight();

        var t = Transform;
        var start = t.LocalPosition;
        _points[0] = start;
        _points[1] = ((start + tagPos) * 0.5f) + new Vector3(0f, FlyRise, 0f);
        _points[2] = tagPos;
        var path = Tweens.PathLocal(t, _points, FlyTime, PathType.CatmullRom, PathResolution).SetEase(Ease.InOutQuad);
        var turn = Tweens.RotateLocal(t, tagRotate, FlyTime);
        Sequence seq = null!;
        seq = Tweens.Sequence().Append(path).Join(turn).SetTarget(this);
        seq.OnComplete(() =>
        {
            if (!ReferenceEquals(flySeq, seq))
            {
                return;
            }

            flySeq = null;
            isFlyReach = true;
            Transform.LocalPosition = tagPos;
            landed?.Invoke();
        });
        flySeq = seq;
    }

    private void KillFlight()
    {
        var seq = flySeq;
        flySeq = null;
        if (seq is { IsActive: true })
        {
            seq.Kill();
        }
    }

    private void KillAppear()
    {
        var seq = appearSeq;
        appearSeq = null;
        if (seq is { IsActive: true })
        {
            seq.Kill();
        }
    }

    private void TakeRawScale()
    {
        if (!_rawScaleTaken)
        {
            rawScale = Transform.LocalScale;
            _rawScaleTaken = true;
        }
    }
}

/// <summary>An ore lump or a gem: remembers the mine that produced it.</summary>
public class GoodsOre : Goods
{
    public int curMineIndex;

    public void SetInitData(RefGoods tagRefGoods, int tagMineIndex)
    {
        SetInitData(tagRefGoods, GoodsBelongState.Other);
        curMineIndex = tagMineIndex;
    }
}

/// <summary>A metal bar; always at its natural size.</summary>
public class GoodsMetal : Goods
{
    public void SetInitData(RefGoods tagRefGoods)
    {
        SetInitData(tagRefGoods, GoodsBelongState.Other);
        Transform.LocalScale = Vector3.One;
    }
}
