using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The mine lift: its platform ("platformRoot") lowers the player into the mine when the mine has
/// loaded, and lifts the player back to the campus when the player, having stepped off, steps on
/// again. Arriving on it never sends the player straight back up.
/// </summary>
public sealed class BuildingMineTp : Building, IMineGate, ITriggerEnter, ITriggerExit
{
    /// <summary>Seconds of a ride.</summary>
    public const float RideTime = 1.6f;

    public SceneObject? platformGo;
    public Vector3 upPos = new(0f, 6f, 0f);
    public Vector3 downPos = Vector3.Zero;
    public bool isPlayerOut;

    private Tween? _ride;

    /// <summary>True while the platform carries the player.</summary>
    public bool IsRiding => _ride is { IsActive: true, IsComplete: false };

    public override void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        base.SetInitData(info, isLoadingBuild);
        Tweens.Kill(_ride);
        _ride = null;
        platformGo = Owner.Find("platformRoot");
        if (platformGo == null)
        {
            Log.Error("mine lift template: no platformRoot; the lift carries the player on its own object");
        }

        Platform.LocalPosition = upPos;
        isPlayerOut = false;
    }

    private Transform Platform => (platformGo ?? Owner).Transform;

    /// <summary>The mine has loaded: down it goes, with the player on it.</summary>
    public void TakePlayerIn()
    {
        if (!Player.HasInstance)
        {
            Log.Error("mine lift: no player to take down");
            return;
        }

        Ride(Player.Instance, downPos, up: false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(Player.PlayerTag) || !isPlayerOut || IsRiding)
        {
            return;
        }

        var player = other.Owner.GetComponent<Player>();
        if (player == null || player.IsInMineTp)
        {
            return;
        }

        isPlayerOut = false;
        Ride(player, upPos, up: true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Owner.CompareTag(Player.PlayerTag) && !IsRiding)
        {
            isPlayerOut = true;
        }
    }

    private void Ride(Player player, Vector3 to, bool up)
    {
        player.Owner.SetParent(platformGo ?? Owner, true);
        player.EnterMineTp();
        Tweens.Kill(_ride);
        _ride = Tweens.MoveLocal(Platform, to, RideTime).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
        {
            _ride = null;
            player.ExitMineTp(up);
        });
    }

    public override void DoRecycle()
    {
        bool carrying = IsRiding;
        Tweens.Kill(_ride);
        _ride = null;
        if (carrying && Player.HasInstance && Player.Instance.IsInMineTp)
        {
            // Never take the player into the pool with the lift.
            Player.Instance.ExitMineTp(false);
        }

        base.DoRecycle();
    }
}
