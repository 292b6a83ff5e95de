using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A piece of rough ore (or a gem collection piece) that a drilled boulder throws out: it flies
/// towards the player, bounces, slows down and settles, and once still (or after
/// <see cref="maxSettlingTime"/> on the floor) it can be picked up. A piece that never reaches the
/// floor (it lands on a boulder, a wall or another piece) settles on that contact, and a piece that
/// touches nothing at all is collectible <see cref="maxSettlingTime"/> after it was thrown.
/// </summary>
public sealed class OreRough : Component, IPlayerOre, ICollisionEnter
{
    public enum OreRoughState
    {
        Falling = 0,
        Settling = 1,
        Collectible = 2,
        Collected = 3,
    }

    public const int GROUND_LAYER = 20;
    public const int ORE_LAYER = 17;
    public const int ORE_FAILLING_LAYER = 19;

    public const float FlyTime = 0.3f;
    public const float FlyRise = 2f;
    public const string PsRootName = "psRoot";
    public const string GlowLinePath = "Loot_iddle/line_static";
    public const string ParticleFolder = "Particle";

    public static readonly Vector3 TagScale = new(2.5f, 2.5f, 2.5f);
    public static readonly Vector3 ColletionTagScale = new(3f, 3f, 3f);

    private static readonly string[] LightNames =
        ["collectionLight_green", "collectionLight_blue", "collectionLight_orange", "collectionLight_red"];

    public OreRoughState currentState = OreRoughState.Falling;
    public OreRoughType curType;
    public CollectionColorType curColorType;
    public Rigidbody? rb;
    public Collider? oreCollider;
    public Vector3 rawScale = Vector3.One;

    public float settlingThreshold = 0.1f;
    public float frictionMultiplier = 5f;
    public float maxSettlingTime = 2f;
    public float baseDropForce = 4f;
    public float randDropForce = 4f;
    public float settlingStartTime;

    /// <summary>Game time the piece was thrown out.</summary>
    public float spawnTime;

    public Sequence? flySeq;
    public SceneObject? lightPsGo;

    private SceneObject? _psRoot;
    private bool _created;
    private readonly Vector3[] _path = new Vector3[3];

    public OreRoughType RoughType => curType;

    public bool IsCollected => currentState == OreRoughState.Collected;

    public bool IsCollection => curType == OreRoughType.Collection;

    protected override void Awake() => EnsureCreated();

    private void EnsureCreated()
    {
        if (_created)
        {
            return;
        }

        _created = true;
        rb = Owner.GetComponent<Rigidbody>() ?? Owner.AddComponent<Rigidbody>();
        oreCollider = Owner.GetComponent<Collider>();
        if (oreCollider == null)
        {
            Log.Error("rough template " + Owner.Name + " has no collider; a small ball is used");
            var ball = Owner.AddComponent<SphereCollider>();
            ball.Radius = 0.06f;
            oreCollider = ball;
        }

        rawScale = Transform.LocalScale;
        _psRoot = Owner.Find(PsRootName);
    }

    /// <summary>Throws a fresh piece of <paramref name="type"/> out at <paramref name="bornPos"/>.</summary>
    public void SetInitData(OreRoughType type, Vector3 bornPos)
    {
        EnsureCreated();
        Tweens.Kill(flySeq);
        flySeq = null;
        curType = type;
        Transform.Position = bornPos;
        Transform.LocalScale = type == OreRoughType.Collection ? ColletionTagScale : TagScale;
        spawnTime = Time.Seconds;
        SetupFallingState();
        if (type == OreRoughType.Collection)
        {
            var record = MineMgr.Instance.GetCurMineLevelRef();
            curColorType = ColorFor(ToolMgr.Instance.RangeWithMax(1, 100), record?.BagGoodsRateList);
            AttachLight();
        }
    }

    /// <summary>The colour of a collection piece for a draw of 1..100: the first index whose
    /// cumulative percentage reaches the draw, Green when none does.</summary>
    public static CollectionColorType ColorFor(int draw, IReadOnlyList<int>? cumulative)
    {
        if (cumulative != null)
        {
            for (int k = 0; k < cumulative.Count && k < ConstMgr.OreBoulderColorCnt; k++)
            {
                if (cumulative[k] >= draw)
                {
                    return (CollectionColorType)k;
                }
            }
        }

        return CollectionColorType.Green;
    }

    private void AttachLight()
    {
        ReturnLight();
        var parent = _psRoot ?? Owner;
        lightPsGo = ObjectPool.Instance.Get(ParticleFolder, LightNames[(int)curColorType], parent.Transform, true);
        lightPsGo?.Find(GlowLinePath)?.SetActive(false);
    }

    private void ReturnLight()
    {
        if (lightPsGo != null && !lightPsGo.IsDestroyed)
        {
            ObjectPool.Instance.Recycle(lightPsGo, true);
        }

        lightPsGo = null;
    }

    /// <summary>Solid, falling, pushed towards the player with a spin.</summary>
    public void SetupFallingState()
    {
        Owner.Layer = ORE_FAILLING_LAYER;
        if (oreCollider != null)
        {
            oreCollider.IsTrigger = false;
        }

        var body = rb!;
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Drag = 0.01f;
        body.AngularDrag = 0.01f;
        body.Mass = 1f;
        var dir = Vector3.Zero;
        var player = Player.HasInstance ? Player.Instance : null;
        if (player != null && !player.IsDestroyed)
        {
            var d = player.Transform.Position - Transform.Position;
            d.Y = 0f;
            dir = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        }

        body.AddForce(dir * (baseDropForce + GameRandom.Range(0f, randDropForce)), ForceMode.Impulse);
        body.AddTorque(InsideUnitSphere() * baseDropForce * 0.5f, ForceMode.Impulse);
        currentState = OreRoughState.Falling;
    }

    private static Vector3 InsideUnitSphere()
    {
        for (int i = 0; i < 16; i++)
        {
            var p = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }

        return Vector3.Zero;
    }

    /// <summary>The first contact of a falling piece, with the floor or anything else, starts its settling.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (currentState == OreRoughState.Falling)
        {
            currentState = OreRoughState.Settling;
            settlingStartTime = Time.Seconds;
        }
    }

    protected override void Update()
    {
        switch (currentState)
        {
            case OreRoughState.Falling:
                if (Time.Seconds - spawnTime > maxSettlingTime)
                {
                    HandleCollectibleState();
                    KeepLightUpright();
                }

                break;
            case OreRoughState.Settling:
                SettleStep();
                break;
        }
    }

    private void SettleStep()
    {
        var body = rb!;
        float k = Math.Clamp(Time.DeltaTime * frictionMultiplier, 0f, 1f);
        body.Drag += (5f - body.Drag) * k;
        body.AngularDrag += (5f - body.AngularDrag) * k;
        if (Time.Seconds - settlingStartTime > maxSettlingTime)
        {
            HandleCollectibleState();
            return;
        }

        if (body.Velocity.Length() < settlingThreshold && body.AngularVelocity.Length() < settlingThreshold)
        {
            HandleCollectibleState();
        }

        KeepLightUpright();
    }

    /// <summary>The glow of a collection piece stays upright where the piece lies.</summary>
    private void KeepLightUpright()
    {
        if (lightPsGo == null || lightPsGo.IsDestroyed)
        {
            return;
        }

        var at = (_psRoot ?? Owner).Transform.Position;
        lightPsGo.SetParent(ObjectPool.Instance.PoolTrans.Owner, true);
        lightPsGo.Transform.Position = at;
        lightPsGo.Transform.LocalEulerAngles = Vector3.Zero;
        lightPsGo.SetActive(true);
        lightPsGo.Find(GlowLinePath)?.SetActive(true);
    }

    /// <summary>Still: a trigger on the ore layer, held in place, ready for the player.</summary>
    public void HandleCollectibleState()
    {
        var body = rb!;
        body.Drag = 10f;
        body.AngularDrag = 10f;
        Owner.Layer = ORE_LAYER;
        if (oreCollider != null)
        {
            oreCollider.IsTrigger = true;
        }

        body.IsKinematic = true;
        currentState = OreRoughState.Collectible;
    }

    /// <summary>Flies into the player's back box at <paramref name="localPos"/>.</summary>
    public void BePickUp(Vector3 localPos)
    {
        currentState = OreRoughState.Collected;
        MakeInert();
        FlyToTargetCb(localPos, Quaternion.Identity, () => Transform.LocalScale = rawScale);
        Send.SendMsg(SendType.OreRoughBePick, this);
    }

    /// <summary>Flies into the crusher (already parented to its put point) and goes back to the pool.</summary>
    public void ThrowToCrusher(Vector3 localPos)
    {
        currentState = OreRoughState.Collected;
        MakeInert();
        Transform.LocalScale = TagScale;
        FlyToTargetCb(localPos, Quaternion.Identity, DoRecycle);
    }

    private void MakeInert()
    {
        if (rb != null)
        {
            rb.IsKinematic = true;
        }

        if (oreCollider != null)
        {
            oreCollider.IsTrigger = true;
        }
    }

    /// <summary>A 0.3 s arc in local space to a target, ending exactly on it.</summary>
    public void FlyToTargetCb(Vector3 targetLocal, Quaternion targetRotation, Action? callBack)
    {
        Tweens.Kill(flySeq);
        var t = Transform;
        var cur = t.LocalPosition;
        _path[0] = cur;
        _path[1] = ((cur + targetLocal) / 2f) + new Vector3(0f, FlyRise, 0f);
        _path[2] = targetLocal;
        Sequence seq = null!;
        seq = Tweens.Sequence()
            .Append(Tweens.PathLocal(t, _path, FlyTime, PathType.CatmullRom, 10).SetEase(Ease.OutQuad))
            .Join(Tweens.RotateLocal(t, targetRotation, FlyTime))
            .SetTarget(this);
        seq.OnComplete(() =>
        {
            if (!ReferenceEquals(flySeq, seq))
            {
                return;
            }

            flySeq = null;
            t.LocalPosition = targetLocal;
            callBack?.Invoke();
        });
        flySeq = seq;
    }

    void IPlayerOre.Recycle() => DoRecycle();

    public void DoRecycle()
    {
        Tweens.Kill(flySeq);
        flySeq = null;
        ReturnLight();
        if (!Owner.IsDestroyed)
        {
            ObjectPool.Instance.Recycle(Owner, true);
        }
    }
}
