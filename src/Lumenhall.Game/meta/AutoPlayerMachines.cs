using System.Numerics;

namespace Lumenhall.Game;

/// <summary>
/// How the autoplayer goes between the campus and the mine and feeds the crusher, from what is on
/// the floor: on the campus it stands on the mine entrance the task arrow points at; in the mine it
/// steps off the lift once it has been set down and back onto it to ride up; with ore in its box it
/// walks into the crusher's hopper. A task of the other area is walked to the same way (with the
/// coins its build spot will ask for in hand).
/// </summary>
internal static class AutoPlayerMachines
{
    /// <summary>How far from the lift's middle the character steps to be off it.</summary>
    public const float OffLift = 2.4f;

    /// <summary>Coins the autoplayer brings down for a build in the mine.</summary>
    public const int MineBuildCoins = 250;

    /// <summary>Whether the character has stepped off the lift since it last arrived in the mine.</summary>
    private static bool _steppedOff;

    private static int _seenLoad = -1;

    /// <summary>Seconds stood on the mine entrance without the mine loading before stepping off it.</summary>
    public const double PortalPatience = 2.0;

    private static double _onPortalSince = double.NaN;

    /// <summary>A new play starts with nothing remembered.</summary>
    public static void Reset()
    {
        _steppedOff = false;
        _seenLoad = -1;
        _onPortalSince = double.NaN;
    }

    /// <summary>The plan for the task, or null when the task is not about the mine's ways and machines.</summary>
    public static AutoGoal? Choose(TaskInfo task)
    {
        var r = task.refTask;
        bool inMine = SceneMgr.Instance.CurSceneIndex == SceneMgr.CaveSceneIndex;
        WatchLift(inMine);
        if (SceneMgr.Instance.isLoadingScene || AutoPlayerSight.Player is not { } player || player.IsInMineTp)
        {
            return AutoGoal.Wait("riding between the campus and the mine");
        }

        if (AutoPlayerOre.Choose(task) is { } ore)
        {
            // Ore, bars and gems: the ore yard's plan (it goes down for ore the stacks lack).
            return ore;
        }

        if (r.TaskType == TaskType.ChangeScene)
        {
            return inMine ? RideUp("the task asks for the campus") : GoDown("the task asks for the mine");
        }

        if (r.TaskType == TaskType.PutToCrusher && inMine)
        {
            // An empty box is filled the way the mine's plan fills it: drilling and picking ore up.
            return FeedCrusher() ?? AutoPlayerMine.PickUp("gathering ore for the crusher")
                ?? AutoPlayerMine.Dig(task, OreBoulderType.None, $"drilling ore for the crusher ({task.CurValue}/{r.Count})");
        }

        if (r.SceneIndex == SceneMgr.CaveSceneIndex && !inMine)
        {
            // A build in the mine needs its coins brought down.
            return r.TaskType == TaskType.Build && AutoPlayerSight.Money < MineBuildCoins
                ? AutoPlayerPlan.Earn($"earning the coins task {r.TaskId} asks for in the mine")
                : GoDown($"task {r.TaskId} is in the mine");
        }

        if (r.SceneIndex == SceneMgr.MainSceneIndex && inMine)
        {
            return RideUp($"task {r.TaskId} is on the campus");
        }

        if (inMine && TaskMgr.Instance.GetTaskGo(r.TaskId) is { } arrow && ReferenceEquals(arrow, TaskMgr.Instance.GetPortalGo()))
        {
            // The other mine's task, or nothing of the kind left on this level: up and down again.
            return RideUp($"the arrow of task {r.TaskId} points at the lift");
        }

        if (inMine && r.TaskType == TaskType.Build && AutoPlayerSight.SpotOfTask(r.TaskId) is { } spot &&
            AutoPlayerSight.PriceLeft(spot) > AutoPlayerSight.Money)
        {
            return RideUp($"earning on the campus the {AutoPlayerSight.PriceLeft(spot)} coins spot {spot.curId} asks for");
        }

        return null;
    }

    /// <summary>The arrow's entrance on the campus (the mine of the task), stood on until the mine loads.</summary>
    internal static AutoGoal GoDown(string why)
    {
        var portal = TaskMgr.Instance.GetPortalGo();
        if (portal == null || !portal.ActiveInHierarchy)
        {
            return AutoGoal.Wait($"{why}: no mine entrance on the floor");
        }

        var at = portal.Transform.Position;
        double now = Lumenhall.Engine.Time.GameTime;
        bool on = AutoPlayerSight.Flat(AutoPlayerSight.PlayerPos - at).Length() <= AutoPlayerPlan.SpotRadius + 0.2f;
        if (!on)
        {
            _onPortalSince = double.NaN;
        }
        else if (double.IsNaN(_onPortalSince))
        {
            _onPortalSince = now;
        }

        if (on && now - _onPortalSince > PortalPatience)
        {
            // Standing on it and nothing happens (it was stood on already when the campus loaded):
            // a step off and back on.
            var off = at + new Vector3(0f, 0f, -OffLift);
            return new AutoGoal($"{why}: stepping off the mine entrance to {AutoPlayerSight.At(off)}", off, 0.4f, stand: false,
                () => AutoPlayerSight.Flat(AutoPlayerSight.PlayerPos - at).Length() > OffLift - 0.5f);
        }

        return new AutoGoal($"{why}: standing on the mine entrance at {AutoPlayerSight.At(at)}", at, AutoPlayerPlan.SpotRadius, stand: true,
            () => SceneMgr.Instance.isLoadingScene);
    }

    /// <summary>The entrance of the given mine on the campus (build spot 2 or 3), stood on until the mine loads.</summary>
    internal static AutoGoal GoDownTo(int mine, string why)
    {
        var entrance = AutoPlayerSight.Spot(mine == 2 ? 3 : 2);
        if (entrance == null || !entrance.Owner.ActiveInHierarchy)
        {
            return AutoGoal.Wait($"{why}: no entrance to mine {mine} on the floor");
        }

        var at = entrance.Transform.Position;
        return new AutoGoal($"{why}: standing on the entrance of mine {mine} at {AutoPlayerSight.At(at)}", at, AutoPlayerPlan.SpotRadius, stand: true,
            () => SceneMgr.Instance.isLoadingScene);
    }

    /// <summary>Off the lift once after arriving, then onto it until it rides up.</summary>
    internal static AutoGoal RideUp(string why)
    {
        var lift = TaskMgr.Instance.GetPortalGo();
        if (lift == null || !lift.ActiveInHierarchy)
        {
            return AutoGoal.Wait($"{why}: no lift in the mine");
        }

        var centre = lift.Transform.Position;
        if (!_steppedOff)
        {
            var off = centre + new Vector3(0f, 0f, OffLift);
            return new AutoGoal($"{why}: stepping off the lift to {AutoPlayerSight.At(off)}", off, 0.4f, stand: false,
                () => _steppedOff || Far(centre));
        }

        return new AutoGoal($"{why}: stepping onto the lift at {AutoPlayerSight.At(centre)}", centre, AutoPlayerPlan.SpotRadius, stand: true,
            () => AutoPlayerSight.Player?.IsInMineTp == true || SceneMgr.Instance.isLoadingScene);
    }

    private static bool Far(Vector3 centre) => AutoPlayerSight.Flat(AutoPlayerSight.PlayerPos - centre).Length() > OffLift - 0.5f;

    internal static void WatchLift(bool inMine)
    {
        int load = SceneMgr.Instance.CurSceneIndex * 1000 + (SceneMgr.Instance.isLoadingScene ? 1 : 0);
        if (load != _seenLoad)
        {
            // A new area (or a load under way): the lift has not been stepped off yet.
            _seenLoad = load;
            _steppedOff = false;
        }

        if (AutoPlayerSight.Player is { IsInMineTp: true })
        {
            // Riding: it arrives on the lift and has to step off before the lift takes it up.
            _steppedOff = false;
        }
        else if (inMine && !SceneMgr.Instance.isLoadingScene &&
            TaskMgr.Instance.GetPortalGo() is { } lift && Far(lift.Transform.Position))
        {
            _steppedOff = true;
        }
    }

    /// <summary>With ore in the box: into the crusher's hopper until the box is empty.</summary>
    internal static AutoGoal? FeedCrusher()
    {
        var player = AutoPlayerSight.Player;
        if (player == null || player.OreRoughList.Count == 0)
        {
            // Ore comes from drilling, which the mine's plan does.
            return null;
        }

        if (AutoPlayerSight.Building(27) is not BuildingCrusherMachine crusher || crusher.putTriggerGo == null)
        {
            return AutoGoal.Wait("ore in the box and no crusher on the floor");
        }

        var at = crusher.putTriggerGo.Transform.Position + new Vector3(0f, 0f, 1.3f);
        return new AutoGoal($"feeding {player.OreRoughList.Count} rough ores into the crusher at {AutoPlayerSight.At(at)}", at, 0.4f, stand: true,
            () => player.OreRoughList.Count == 0);
    }
}
