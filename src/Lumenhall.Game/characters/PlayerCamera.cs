using System.Numerics;

namespace Lumenhall.Game;

/// <summary>The campus camera rig (<see cref="CameraMgr"/>) as the player moves it; does nothing
/// while the scene has no camera rig.</summary>
public sealed class PlayerCamera : IPlayerCamera
{
    public void DirectToPos(Vector3 point)
    {
        if (CameraMgr.HasInstance)
        {
            CameraMgr.Instance.DirectToPos(point);
        }
    }

    public void DirectToPlayer()
    {
        if (CameraMgr.HasInstance)
        {
            CameraMgr.Instance.DirectToPlayer();
        }
    }

    public void StopFollowAndClearFocus()
    {
        if (CameraMgr.HasInstance)
        {
            var cam = CameraMgr.Instance;
            cam.isFollowPlayer = false;
            cam.ClearFocus();
        }
    }

    public void FollowPlayer()
    {
        if (CameraMgr.HasInstance)
        {
            CameraMgr.Instance.isFollowPlayer = true;
        }
    }
}
