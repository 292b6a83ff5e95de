using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The garbage can: goods thrown in fly into "goodsRoot" and go back to the pool; the lid ("lid",
/// when the template has one) opens on the first throw and closes 0.5 s after the last.
/// </summary>
public class BuildingGarbage : Building, IPlayerGarbageCan
{
    /// <summary>Seconds after the last throw at which the lid closes.</summary>
    public const float TakeingInterval = 0.5f;

    /// <summary>How far the lid tips open, in degrees, and how long it takes.</summary>
    public const float LidOpenDegrees = -70f;
    public const float LidSeconds = 0.2f;

    public SceneObject? goodsRootGo;
    public SceneObject? lidGo;
    public bool isTaking;
    public float takeStartTime;

    private Tween? _lidTween;

    protected override void Awake()
    {
        goodsRootGo = Util.FindWithError(Transform, "goodsRoot")?.Owner;
        lidGo = Owner.Find("lid");
    }

    public override void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        base.SetInitData(info, isLoadingBuild);
        isTaking = false;
        TurnLid(0f, 0f);
    }

    /// <summary>Takes an item over: it flies into the can and is recycled there.</summary>
    public void TakeGarbage(Goods goods)
    {
        ArgumentNullException.ThrowIfNull(goods);
        goods.Owner.SetParent((goodsRootGo ?? Owner), true);
        goods.FlyToTarget(Vector3.Zero, Vector3.Zero, true);
        if (!isTaking)
        {
            isTaking = true;
            TurnLid(LidOpenDegrees, LidSeconds);
        }

        takeStartTime = Time.Seconds;
    }

    /// <summary>Closes the lid now.</summary>
    public void PlayClose()
    {
        isTaking = false;
        TurnLid(0f, LidSeconds);
    }

    protected override void Update()
    {
        if (isTaking && Time.Seconds - takeStartTime >= TakeingInterval)
        {
            PlayClose();
        }
    }

    private void TurnLid(float degrees, float seconds)
    {
        if (lidGo == null)
        {
            return;
        }

        if (_lidTween is { IsActive: true })
        {
            _lidTween.Kill();
        }

        var euler = new Vector3(degrees, 0f, 0f);
        if (seconds <= 0f)
        {
            lidGo.Transform.LocalEulerAngles = euler;
            _lidTween = null;
            return;
        }

        _lidTween = Tweens.RotateLocal(lidGo.Transform, euler, seconds).SetTarget(this);
    }

    public override void DoRecycle()
    {
        isTaking = false;
        base.DoRecycle();
    }
}
