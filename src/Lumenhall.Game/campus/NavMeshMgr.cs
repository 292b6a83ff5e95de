using System.Collections;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Keeps one navigation surface up to date. It sits in an area's scene beside the floors of an
/// agent kind (<see cref="agentType"/>, "" for students and workers, "Player" for the player's
/// surface, which also changes when mine boulders break or shrink). Every change of the walkable
/// ground asks for a rebuild; a burst of asks is answered by one rebuild
/// <see cref="UpdateInterval"/> seconds after the last of them. The rebuild runs on a worker
/// thread and is polled once a frame; when it is over, <see cref="SendType.NavMeshUpdateOk"/> is
/// sent (also when it failed: the old surface stays, the reason is logged, and whoever waits for
/// the surface is not left waiting).
/// </summary>
/// <remarks>
/// Leaving an area (<see cref="SendType.LoadScene"/>) drops the surface and any pending ask: agents
/// wait with their paths pending until the area's <see cref="SendType.LoadSceneOk"/> has brought
/// a fresh surface. Asks that arrive while this area is not shown are ignored.
/// </remarks>
public sealed class NavMeshMgr : Component
{
    /// <summary>Seconds of quiet after the last ask before the rebuild starts.</summary>
    public const float UpdateInterval = 0.25f;

    /// <summary>The agent kind whose surface also follows the mine's boulders.</summary>
    public const string PlayerAgentType = "Player";

    /// <summary>The agent kind of this surface, set in the scene ("" for the common one).</summary>
    public string agentType = string.Empty;

    /// <summary>True from an ask until its rebuild starts.</summary>
    public bool isNeedUpdateNav;

    /// <summary>Game time of the last ask, or of the start of the last rebuild.</summary>
    public float lastUpdateTime;

    private RoutineHandle? _rebuild;

    /// <summary>The surface this manager rebuilds.</summary>
    public NavMesh surface => NavMesh.ForKind(agentType);

    /// <summary>True while a started rebuild has not been reported yet.</summary>
    public bool IsRebuilding => _rebuild is { IsRunning: true };

    /// <summary>Rebuilds started since this manager was created.</summary>
    public int RebuildCount { get; private set; }

    private bool IsPlayerSurface => string.Equals(agentType, PlayerAgentType, StringComparison.Ordinal);

    protected override void Awake()
    {
        Send.On(this, SendType.BuildOk, OnRequest);
        Send.On(this, SendType.LoadSceneOk, OnRequest);
        Send.On(this, SendType.MapItemClear, OnRequest);
        Send.On(this, SendType.MineDoorOpen, OnRequest);
        Send.On(this, SendType.OreBoulderClear, OnMineRequest);
        Send.On(this, SendType.OreBoulderChangeModelLv, OnMineRequest);
        Send.On(this, SendType.LoadScene, OnLoadScene);
    }

    protected override void OnDestroy()
    {
        Send.UnsubscribeAll(this);
    }

    /// <summary>Asks for a rebuild: it starts once <see cref="UpdateInterval"/> seconds pass
    /// without another ask.</summary>
    public void RequestUpdate()
    {
        if (!IsLive)
        {
            return;
        }

        isNeedUpdateNav = true;
        lastUpdateTime = Time.Seconds;
    }

    protected override void Update()
    {
        if (isNeedUpdateNav && Time.Seconds - lastUpdateTime >= UpdateInterval - 1e-4f)
        {
            StartRebuild();
        }
    }

    private void StartRebuild()
    {
        // A rebuild still running is superseded by this one; only one report follows.
        Routines.Stop(_rebuild);
        isNeedUpdateNav = false;
        lastUpdateTime = Time.Seconds;
        RebuildCount++;
        _rebuild = StartRoutine(Rebuild(surface), nameof(Rebuild));
    }

    private static IEnumerator Rebuild(NavMesh mesh)
    {
        mesh.RequestRebuild();
        while (true)
        {
            yield return null;

            // A failed build is also over: Poll has logged why and kept the old surface.
            if (mesh.Poll() || !mesh.IsBuilding)
            {
                break;
            }
        }

        Send.SendMsg(SendType.NavMeshUpdateOk);
    }

    private void OnRequest() => RequestUpdate();

    private void OnMineRequest()
    {
        if (IsPlayerSurface)
        {
            RequestUpdate();
        }
    }

    private void OnLoadScene()
    {
        Routines.Stop(_rebuild);
        _rebuild = null;
        isNeedUpdateNav = false;
        surface.Clear();
    }
}
