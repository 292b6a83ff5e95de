using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The player's drill in the mine (on the player's model, whose forward is the way it faces). It
/// drills continuously, also while walking: every boulder in view within <see cref="DrillRange"/>
/// and within half of <see cref="DrillAngle"/> of the facing is drilled at once. Entering and
/// leaving the drill state sends <see cref="SendType.PlayerEnterDrill"/> /
/// <see cref="SendType.PlayerExitDrill"/> (the camera shakes meanwhile). On the campus it does
/// nothing.
/// </summary>
public sealed class PlayerDrill : Component
{
    public const float DrillRange = 2.0f;
    public const float DrillAngle = 89f;
    public const float SearchInterval = 0.5f;

    public readonly List<OreBoulder> drillOreBoulderList = new();
    public float lastSearchTime = float.NegativeInfinity;

    private bool isAttacking;
    private readonly List<OreBoulderType> _types = new();

    /// <summary>Entering calls <see cref="Player.EnterAttack"/>, leaving <see cref="Player.ExitAttack"/>;
    /// both announce the drill.</summary>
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
            var player = Player.HasInstance ? Player.Instance : null;
            if (value)
            {
                player?.EnterAttack();
                Send.SendMsg(SendType.PlayerEnterDrill);
            }
            else
            {
                player?.ExitAttack();
                Send.SendMsg(SendType.PlayerExitDrill);
            }
        }
    }

    /// <summary>Drill damage per second: the weapon's rate, (attribute level + 100) / 100 ×
    /// (100 + drill boost) / 100 × the base rate; attribute and boost read as 0 when they do not exist.</summary>
    public static float DrillDamage(int techValue, int boost) => PlayerWeapon.DrillDamage(techValue, boost);

    public static float GetDrillDamage()
    {
        if (PlayerWeapon.HasInstance)
        {
            return PlayerWeapon.Instance.GetDrillDamage();
        }

        var hooks = PlayerMgr.Instance.Hooks;
        int boost = hooks.BoostRuns(AdItemType.Drill) ? hooks.Boost(AdItemType.Drill) : 0;
        return DrillDamage(hooks.Tech(TechType.PlayerDrill), boost);
    }

    /// <summary>Applies one frame of drilling to the boulders in order: the rate is cut to half of
    /// each boulder's maximum hit points and the cut carries on to the boulders after it.</summary>
    public static void ApplyDamage(IReadOnlyList<OreBoulder> boulders, float rate, float frameSeconds)
    {
        float r = rate;
        for (int i = 0; i < boulders.Count; i++)
        {
            var b = boulders[i];
            if (b.curInfo == null)
            {
                continue;
            }

            r = MathF.Min(r, b.curInfo.GetMaxHp() / 2f);
            b.ContinueDamage(r * frameSeconds);
        }
    }

    protected override void Update()
    {
        var player = Player.HasInstance ? Player.Instance : null;
        if (player == null || SceneMgr.Instance.CurSceneType != MySceneType.Cave)
        {
            if (isAttacking || drillOreBoulderList.Count > 0)
            {
                ClearItem();
            }

            return;
        }

        bool carrying = player.CurState == PlayerState.Take;
        if (drillOreBoulderList.Count > 0)
        {
            var t = Transform;
            for (int i = drillOreBoulderList.Count - 1; i >= 0; i--)
            {
                var b = drillOreBoulderList[i];
                if (b.IsDestroyed || b.IsClear || !b.Owner.ActiveInHierarchy ||
                    !MineMgr.InCone(t.Position, t.Forward, b.Transform.Position, DrillRange, DrillAngle))
                {
                    b.StopDrilling();
                    drillOreBoulderList.RemoveAt(i);
                }
            }

            if (carrying || drillOreBoulderList.Count == 0)
            {
                ClearItem();
                return;
            }

            ApplyDamage(drillOreBoulderList, GetDrillDamage(), Time.DeltaTime);
            _types.Clear();
            foreach (var b in drillOreBoulderList)
            {
                _types.Add(b.BoulderType);
            }

            player.RefreshDrillEffect(_types);
            return;
        }

        if (player.isTriggering || carrying || player.IsInMineTp)
        {
            return;
        }

        if (Time.Seconds - lastSearchTime < SearchInterval)
        {
            return;
        }

        lastSearchTime = Time.Seconds;
        var found = MineMgr.Instance.GetNearnestOreBoulder(Transform, DrillRange, DrillAngle);
        if (found.Count == 0)
        {
            return;
        }

        foreach (var b in found)
        {
            drillOreBoulderList.Add(b);
            b.StartDrilling();
        }

        if (!isAttacking)
        {
            IsAttacking = true;
        }
    }

    /// <summary>Stops drilling everything and leaves the drill state.</summary>
    public void ClearItem()
    {
        foreach (var b in drillOreBoulderList)
        {
            if (!b.IsDestroyed)
            {
                b.StopDrilling();
            }
        }

        drillOreBoulderList.Clear();
        IsAttacking = false;
    }

    public override string ToString() =>
        "drill (" + drillOreBoulderList.Count.ToString(CultureInfo.InvariantCulture) + " boulders)";
}
