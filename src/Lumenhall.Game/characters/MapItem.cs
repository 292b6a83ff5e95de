using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A destructible obstacle in the scene (crate, rubble, rock): three crumble models under "Model"
/// ("1" intact, "2" damaged, "3" ruined), a hit-point bar "HPRoot/Percent" shown while it is being
/// hit, the anchor "FlyDamage" where numbers, tips and coins start, and the sparks "Hit". Each hit
/// shakes it; a tool below the item's level only shows the "Need Tool Lv " tip.
/// </summary>
public sealed class MapItem : Component, ITaskMapItem
{
    /// <summary>Seconds after the last effective hit until the bar hides.</summary>
    public const float ExitAttackInterval = 2.5f;

    /// <summary>Seconds the bar takes to follow a hit.</summary>
    public const float BarSeconds = 0.2f;

    public const string TextDamagePrefab = "TextDamage";
    public const string TextCantAttackPrefab = "TextCantAttack";

    public SceneObject? modelRootGo;
    public readonly MapItemModel?[] modelList = new MapItemModel?[MapItemInfo.ModelCount];
    public SceneObject? hpRootGo;
    public UIImage? imgHp;
    public MapItemInfo? mapItemInfo;
    public int curId;
    public SceneObject? flyDamageGo;
    public SceneObject? hitGo;

    public float shakeDuration = 0.3f;
    public float shakeAngle = 20f;
    public int vibrato = 15;
    public float randomness = 90f;
    public bool fadeOut = true;

    private Quaternion originalRotation = Quaternion.Identity;
    private bool isOnceShake;
    private Tween? hpTween;
    private Tween? shakeTween;
    private bool isBeAttacking;
    private double beAttackTime;
    private float _barWidth = 96f;
    private bool _found;
    private readonly HashSet<MapItemModel> _seen = new();

    public int ItemId => curId;

    public bool IsBeAttacking => isBeAttacking;

    /// <summary>The crumble stage shown now (0..2).</summary>
    public int ShownModel { get; private set; }

    /// <summary>True while any of its models is in the camera's view.</summary>
    public bool IsSeen => _seen.Count > 0;

    protected override void Awake() => FindParts();

    private void FindParts()
    {
        if (_found)
        {
            return;
        }

        _found = true;
        modelRootGo = Owner.Find("Model");
        for (int i = 0; i < modelList.Length; i++)
        {
            var model = modelRootGo?.Find((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (model == null)
            {
                Log.Error("map item template " + Owner.Name + ": Model/" + (i + 1) + " is missing");
                continue;
            }

            var m = Util.AddMissingComponent<MapItemModel>(model);
            m.Bind(this, false);
            modelList[i] = m;
            for (int c = 0; c < model.ChildCount; c++)
            {
                Util.AddMissingComponent<MapItemModel>(model.GetChild(c)).Bind(this, true);
            }
        }

        hpRootGo = Owner.Find("HPRoot");
        imgHp = hpRootGo?.Find("Percent")?.GetComponent<UIImage>();
        if (imgHp?.Rect is { } r)
        {
            _barWidth = r.SizeDelta.X;
        }

        flyDamageGo = Owner.Find("FlyDamage");
        hitGo = Owner.Find("Hit");
        hitGo?.SetActive(false);
    }

    /// <summary>Links the item to its saved state and places it.</summary>
    public void SetInitData(MapItemInfo tagInfo)
    {
        FindParts();
        mapItemInfo = tagInfo;
        tagInfo.curMapItem = this;
        curId = tagInfo.Id;
        isBeAttacking = false;
        isOnceShake = false;
        _seen.Clear();
        var r = tagInfo.refMapItem;
        Transform.Position = r.ItemPos;
        originalRotation = Transform.LocalRotation;
        if (modelRootGo != null)
        {
            modelRootGo.Transform.EulerAngles = r.ItemRotation;
            modelRootGo.Transform.LocalScale = new Vector3(r.Scale > 0f ? r.Scale : 1f);
        }

        // Placing shows the saved stage without announcing a crumble: the crumble bonus and its
        // sound belong to the hit that crumbled it, not to every load.
        SetModel(tagInfo.modelLv);
        hpRootGo?.SetActive(false);
        SetBar(tagInfo.GetHpPercent());
    }

    /// <summary>Shows only the model of a crumble stage and announces the crumble.</summary>
    public void ShowModel(int stage)
    {
        SetModel(stage);
        Send.SendMsg(SendType.MapItemChangeModelLv, this, ShownModel);
    }

    private void SetModel(int stage)
    {
        stage = Math.Clamp(stage, 0, MapItemInfo.ModelCount - 1);
        ShownModel = stage;
        for (int i = 0; i < modelList.Length; i++)
        {
            modelList[i]?.Owner.SetActive(i == stage);
        }
    }

    public Vector3 GetFlyDamagePos() => flyDamageGo?.Transform.Position ?? Transform.Position + new Vector3(0f, 1.3f, 0f);

    /// <summary>One hit of <paramref name="hurt"/> (see the class summary).</summary>
    public void TakeDamage(float hurt)
    {
        var info = mapItemInfo;
        if (info == null || info.IsClear)
        {
            return;
        }

        Shake();
        if (hitGo != null)
        {
            hitGo.SetActive(false);
            hitGo.SetActive(true);
        }

        int toolLv = PlayerWeapon.HasInstance ? PlayerWeapon.Instance.CurLv : 1;
        if (toolLv < info.Level)
        {
            ShowText(TextCantAttackPrefab, ConstMgr.CantAttackTip + info.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        hpRootGo?.SetActive(true);
        isBeAttacking = true;
        beAttackTime = Time.GameTime;
        float before = info.hp;
        info.TakeDamage(hurt);
        int n = (int)MathF.Ceiling(MathF.Min(hurt, before));
        if (n > 0)
        {
            ShowText(TextDamagePrefab, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (info.IsClear)
        {
            Die();
        }
        else
        {
            AnimateBar(info.GetHpPercent());
        }
    }

    private void ShowText(string prefab, string value)
    {
        var go = ObjectPool.Instance.Get(ConstMgr.OtherPrefab.TrimEnd('/'), prefab, null, true);
        if (go == null)
        {
            return;
        }

        Util.AddMissingComponent<FlyDamage>(go).SetInitTipData(value, GetFlyDamagePos());
    }

    private void Shake()
    {
        if (isOnceShake)
        {
            return;
        }

        isOnceShake = true;
        Tweens.KillTweensOf(Transform);
        Transform.LocalRotation = originalRotation;
        shakeTween = Tweens.ShakeRotation(Transform, shakeDuration, new Vector3(shakeAngle, 0f, 0f), vibrato, randomness, fadeOut)
            .SetTarget(Transform)
            .OnComplete(() =>
            {
                shakeTween = null;
                if (!IsDestroyed)
                {
                    Transform.LocalRotation = originalRotation;
                    hitGo?.SetActive(false);
                }

                isOnceShake = false;
            });
    }

    private void SetBar(float percent)
    {
        if (imgHp?.Rect is { } r)
        {
            r.SizeDelta = new Vector2(Math.Clamp(percent, 0f, 1f) * _barWidth, r.SizeDelta.Y);
        }
    }

    private void AnimateBar(float percent)
    {
        hpTween?.Kill();
        hpTween = null;
        if (imgHp?.Rect is not { } r)
        {
            return;
        }

        float to = Math.Clamp(percent, 0f, 1f) * _barWidth;
        hpTween = Tweens.To(() => r.SizeDelta.X, x => r.SizeDelta = new Vector2(x, r.SizeDelta.Y), to, BarSeconds)
            .SetTarget(this)
            .OnComplete(() => hpTween = null);
    }

    protected override void Update()
    {
        if (isBeAttacking && Time.GameTime - beAttackTime >= ExitAttackInterval)
        {
            isBeAttacking = false;
            hpRootGo?.SetActive(false);
        }
    }

    /// <summary>The item is gone: its rotation is restored, it hides, its state is cleared (saved)
    /// and <see cref="SendType.MapItemClear"/> is sent.</summary>
    public void Die()
    {
        shakeTween?.Kill();
        shakeTween = null;
        isOnceShake = false;
        Transform.LocalRotation = originalRotation;
        Owner.SetActive(false);
        if (mapItemInfo is { IsClear: false } info)
        {
            info.ClearItem();
        }

        Send.SendMsg(SendType.MapItemClear, this);
    }

    /// <summary>Back to the pool.</summary>
    public void DoRecycle()
    {
        isBeAttacking = false;
        isOnceShake = false;
        hpTween?.Kill();
        hpTween = null;
        shakeTween?.Kill();
        shakeTween = null;
        Transform.LocalRotation = originalRotation;
        if (mapItemInfo != null && ReferenceEquals(mapItemInfo.curMapItem, this))
        {
            mapItemInfo.curMapItem = null;
        }

        mapItemInfo = null;
        _seen.Clear();
        ObjectPool.Instance.Recycle(Owner, true);
    }

    /// <summary>A model or part came into or left the camera's view: the item is announced as seen
    /// when its first part appears and as unseen when its last one leaves.</summary>
    internal void OnModelSeen(MapItemModel model, bool visible)
    {
        bool was = _seen.Count > 0;
        if (visible)
        {
            _seen.Add(model);
        }
        else
        {
            _seen.Remove(model);
        }

        bool now = _seen.Count > 0;
        if (now != was && mapItemInfo != null)
        {
            Send.SendMsg(now ? SendType.MapItemCanSee : SendType.MapItemCantSee, this);
        }
    }

    public override string ToString() => mapItemInfo?.ToString() ?? "map item " + curId;
}

/// <summary>A crumble model of a map item, or one part of it: tells its item when it comes into or
/// leaves the camera's view.</summary>
public sealed class MapItemModel : Component
{
    public MapItem? mapItem;
    public bool isSub;

    internal void Bind(MapItem item, bool sub)
    {
        mapItem = item;
        isSub = sub;
    }

    protected override void OnBecameVisible() => mapItem?.OnModelSeen(this, true);

    protected override void OnBecameInvisible() => mapItem?.OnModelSeen(this, false);
}
