using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The player's swings on the campus, on the player's model (the "char" child, whose forward is
/// where the model faces). Standing still with empty hands and out of any working spot, the player
/// looks for the nearest map item on screen within <see cref="AttackRange"/> every
/// <see cref="SearchInterval"/>, turns to it and swings; each hit frame of the attack clip damages
/// every item on screen in the cone in front. Walking, picking goods up or the item going away ends
/// the attack. It also carries the tool model of the tool's level in the right hand.
/// </summary>
/// <remarks>In the mine no tool is shown and no map item is searched: drilling belongs to the mine.</remarks>
public sealed class PlayerAtack : SingletonComponent<PlayerAtack>
{
    public const float AttackRange = 1.5f;

    /// <summary>The full width of the swing's cone, degrees.</summary>
    public const float AttackAngle = 45f;

    public const float DrillRange = 2.0f;
    public const float DrillAngle = 89f;
    public const float SearchInterval = 0.5f;

    public MapItem? curClearItem;
    public SceneObject? weaponPosGo;
    public SceneObject? weaponGo;

    private double lastSearchTime = double.NegativeInfinity;
    private bool isAttacking;
    private Player? _player;
    private bool _weaponShown = true;

    public bool IsAttacking
    {
        get => isAttacking;
        set
        {
            if (isAttacking == value)
            {
                return;
            }

            isAttacking = value;
            var p = PlayerOf();
            if (value)
            {
                p?.EnterAttack();
                if (InMine)
                {
                    Send.SendMsg(SendType.PlayerEnterDrill);
                }
            }
            else
            {
                p?.ExitAttack();
                if (InMine)
                {
                    Send.SendMsg(SendType.PlayerExitDrill);
                }
            }
        }
    }

    private static bool InMine => SceneMgr.Instance.CurSceneType == MySceneType.Cave;

    protected override void OnSingletonAwake()
    {
        weaponPosGo = Owner.FindDeep("handR")?.Find("attack_pos");
        if (weaponPosGo == null)
        {
            Log.Error("player template: char/…/handR/attack_pos is missing; the tool is not shown");
        }

        Send.On(this, SendType.PlayerWeaponLvChange, InitWeapon);
        Send.On(this, SendType.LoadSceneOk, InitWeapon);
        Send.On(this, SendType.PlayerAttackAnimFrame, OnPlayerAttackAnimFrame);
        Send.On(this, SendType.PlayerShowWeapon, OnShowWeapon);
        Send.On(this, SendType.PlayerHideWeapon, OnHideWeapon);
    }

    protected override void Start() => InitWeapon();

    protected override void OnDestroy()
    {
        Send.UnsubscribeAll(this);
        base.OnDestroy();
    }

    private Player? PlayerOf()
    {
        if (_player == null || _player.IsDestroyed)
        {
            _player = Owner.GetComponentInParent<Player>();
        }

        return _player;
    }

    // ---- the attack loop ----

    protected override void Update()
    {
        if (InMine)
        {
            return;
        }

        var p = PlayerOf();
        if (p == null)
        {
            return;
        }

        if (curClearItem != null)
        {
            CheckCurItem(p);
            return;
        }

        if (p.IsDragging || p.isTriggering || p.CurState == PlayerState.Take)
        {
            return;
        }

        if (Time.GameTime - lastSearchTime < SearchInterval)
        {
            return;
        }

        lastSearchTime = Time.GameTime;
        var item = MapItemMgr.Instance.GetNearnestMapItem(Transform, AttackRange);
        if (item == null)
        {
            return;
        }

        curClearItem = item;
        if (!IsAttacking)
        {
            IsAttacking = true;
        }

        FaceItem(item);
    }

    private void FaceItem(MapItem item)
    {
        var d = item.Transform.Position - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }
    }

    private void CheckCurItem(Player p)
    {
        var item = curClearItem!;
        if (p.IsDragging || p.CurState == PlayerState.Take || item.IsDestroyed || item.mapItemInfo is not { IsClear: false } ||
            !item.Owner.ActiveInHierarchy || Vector3.Distance(Transform.Position, item.Transform.Position) > AttackRange)
        {
            ClearItem();
        }
    }

    /// <summary>Stops attacking and forgets the item.</summary>
    public void ClearItem()
    {
        if (IsAttacking)
        {
            IsAttacking = false;
        }

        curClearItem = null;
    }

    /// <summary>The hit frame of the attack clip: every item on screen within range and inside the
    /// cone in front of the model takes one swing's damage.</summary>
    private void OnPlayerAttackAnimFrame()
    {
        if (InMine || !IsAttacking)
        {
            return;
        }

        float damage = PlayerWeapon.Instance.GetDamage();
        foreach (var item in ItemsInCone(Transform.Position, Transform.Forward, MapItemMgr.Instance.SeeList))
        {
            item.TakeDamage(damage);
        }
    }

    /// <summary>The standing items within <see cref="AttackRange"/> of <paramref name="from"/> whose
    /// direction lies within half of <see cref="AttackAngle"/> of <paramref name="forward"/>.</summary>
    public static List<MapItem> ItemsInCone(Vector3 from, Vector3 forward, IReadOnlyList<MapItem> items)
    {
        var hit = new List<MapItem>();
        float half = AttackAngle * 0.5f;
        foreach (var item in items)
        {
            if (item.IsDestroyed || item.mapItemInfo is not { IsClear: false })
            {
                continue;
            }

            var d = item.Transform.Position - from;
            float len = d.Length();
            if (len > AttackRange)
            {
                continue;
            }

            if (len < 1e-4f || AngleBetween(forward, d) <= half)
            {
                hit.Add(item);
            }
        }

        return hit;
    }

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length();
        float lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
        {
            return 0f;
        }

        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * MathUtil.Rad2Deg;
    }

    // ---- the tool model ----

    /// <summary>Replaces the tool in the hand by the model of the tool's level (campus only),
    /// keeping whether it was shown.</summary>
    public void InitWeapon()
    {
        bool shown = weaponGo == null || _weaponShown;
        if (weaponGo != null && !weaponGo.IsDestroyed)
        {
            ObjectPool.Instance.Recycle(weaponGo, true);
        }

        weaponGo = null;
        if (InMine || weaponPosGo == null)
        {
            return;
        }

        int lv = PlayerWeapon.Instance.CurLv;
        weaponGo = ObjectPool.Instance.Get(Player.ModelPrefabPath.TrimEnd('/'), ToolName(lv), weaponPosGo.Transform, true);
        if (weaponGo != null)
        {
            weaponGo.Transform.LocalPosition = new Vector3(0f, PlayerWeapon.Instance.GetLvYOffset(), 0f);
            weaponGo.SetActive(shown);
            _weaponShown = shown;
        }
    }

    public static string ToolName(int level) =>
        "tool_" + Math.Clamp(level, 1, PlayerWeapon.MaxLv).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void OnShowWeapon()
    {
        _weaponShown = true;
        if (weaponGo != null && !weaponGo.ActiveSelf)
        {
            weaponGo.SetActive(true);
        }
    }

    private void OnHideWeapon()
    {
        _weaponShown = false;
        if (weaponGo != null && weaponGo.ActiveSelf)
        {
            weaponGo.SetActive(false);
        }
    }
}
