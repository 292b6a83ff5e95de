using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The build spots: one <see cref="LayPosInfo"/> per table row for the whole run, and the spot
/// objects of the area being played. A spot exists in its own area once the task that opens it is
/// behind the chain's current position, and until it is finished. The loading routine creates the
/// spots of an area one per frame; a completed task brings the spots it opens at once.
/// </summary>
public sealed class LayPosMgr : Singleton<LayPosMgr>, ISceneContent
{
    public const string RootPath = "World/LayPosRoot";
    public const string PrefabDir = "LayPos/";

    public readonly List<LayPosInfo> infoList = new();
    public readonly Dictionary<int, List<LayPosInfo>> taskInfoDict = new();
    public readonly List<LayPos> layPosList = new();
    public readonly Dictionary<int, LayPos> layPosDict = new();
    public readonly Dictionary<int, List<LayPos>> taskDict = new();
    public SceneObject? rootGo;

    private readonly Dictionary<int, LayPosInfo> _infoById = new();
    private bool _rootMissingLogged;

    /// <summary>Whether the player is attacking (a spot opens only for a player standing still and
    /// not attacking). Replaced by the combat part; until then the player's attack state.</summary>
    public Func<Player, bool> IsPlayerAttacking { get; set; } = p => p.CurState == PlayerState.Attack;

    public void Init()
    {
        rootGo = World.Find(RootPath);
        BuildIcons.Register();
        InitList();
        InitMsg();
        LoadingMgr.Instance.RegisterContent(this);
        var hooks = TaskMgr.Instance.Hooks;
        hooks.LayPosOfTask = GetTaskItem;
        hooks.LayPosById = id => GetLayPos(id) is { } spot && spot.Owner.ActiveInHierarchy ? spot.Owner : null;
        hooks.LayPosIdOfTask = taskId => GetLayPosByTask(taskId)?.Id;
        hooks.ResetLayPos = DebugRecover;

        // The HUD's needs panel and the task pointer read the task's spot from here.
        var hud = HudHooks.Instance;
        hud.SpotOfTask = GetLayPosByTask;
        hud.MoneySpotOfTask = taskId => GetMoneyLayPosInfo(taskId) is { } info && info.refLayPos.FillBillAmount > 0 ? info : null;
    }

    public void InitList()
    {
        infoList.Clear();
        taskInfoDict.Clear();
        _infoById.Clear();
        foreach (var r in RefLayPos.cacheMap.Values.OrderBy(r => r.line))
        {
            var info = new LayPosInfo(r);
            infoList.Add(info);
            _infoById[r.LayPosID] = info;
            if (r.BeOpenTaskId > 0)
            {
                SceneContentObjects.AddTo(taskInfoDict, r.BeOpenTaskId, info);
            }
        }
    }

    public void InitMsg()
    {
        Send.On(this, SendType.StartLoading, OnStartLoading);
        Send.OnArgs(this, SendType.NewTaskOpen, OnNewTaskOpen);
        Send.On(this, SendType.LoadScene, OnLoadScene);
    }

    public void Clear()
    {
        ClearMsg();
        LoadingMgr.Instance.UnregisterContent(this);
    }

    public void ClearMsg()
    {
        Send.UnsubscribeAll(this);
    }

    // ---- which spots exist ----

    /// <summary>The spots the loading routine creates for the area being played: of this area, not
    /// finished, and opened by a task behind the current one.</summary>
    public List<LayPosInfo> GetLoadList()
    {
        var list = new List<LayPosInfo>();
        var tasks = TaskMgr.Instance;
        int cur = tasks.GetCurTaskIndex();
        int scene = SceneMgr.Instance.CurSceneIndex;
        foreach (var info in infoList)
        {
            var r = info.refLayPos;
            if (r.SceneIndex == scene && info.curState != LayPosState.Clear && tasks.GetTaskIndex(r.BeOpenTaskId) < cur)
            {
                list.Add(info);
            }
        }

        return list;
    }

    public int GetLoadCount() => GetLoadList().Count;

    private void OnStartLoading() =>
        SceneContentObjects.StartLoading(GetLoadList(), info => CreateLayPos(info), "LayPosLoading");

    private void OnNewTaskOpen(object[] objs)
    {
        if (objs.Length < 2)
        {
            // The chain stepped back: nothing opens.
            return;
        }

        int done = Send.Arg<int>(objs, 1);
        if (!taskInfoDict.TryGetValue(done, out var list))
        {
            return;
        }

        int scene = SceneMgr.Instance.CurSceneIndex;
        foreach (var info in list)
        {
            if (info.refLayPos.SceneIndex == scene && info.curState != LayPosState.Clear && !layPosDict.ContainsKey(info.Id))
            {
                CreateLayPos(info);
            }
        }
    }

    private void OnLoadScene()
    {
        SceneContentObjects.RecycleAll(layPosList, spot => spot.DoRecycle());
        layPosDict.Clear();
        taskDict.Clear();
    }

    /// <summary>Takes the spot's template from the pool, sets it up and files it. (The loading
    /// routine announces each spot to the loading count.)</summary>
    public LayPos? CreateLayPos(LayPosInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        LayPos? spot = null;
        var go = ObjectPool.Instance.Get(PrefabDir.TrimEnd('/'), info.refLayPos.PrefabName, FindRoot()?.Transform, false);
        if (go == null)
        {
            Log.Error("build spot " + info.Id.ToString(CultureInfo.InvariantCulture) + ": no template " + PrefabDir + info.refLayPos.PrefabName);
        }
        else
        {
            spot = Util.AddMissingComponent<LayPos>(go);
            spot.SetInitData(info);
            layPosList.Add(spot);
            layPosDict[spot.curId] = spot;
            SceneContentObjects.AddTo(taskDict, info.refLayPos.GuideTaskId, spot);
        }

        return spot;
    }

    private SceneObject? FindRoot() => rootGo = SceneContentObjects.Root(
        rootGo, RootPath, ref _rootMissingLogged, "LayPosMgr: " + RootPath + " is missing; build spots are made at the top of the world");

    // ---- look-ups ----

    public LayPosInfo? GetLayPosInfo(int id) => _infoById.TryGetValue(id, out var info) ? info : null;

    public LayPos? GetLayPos(int id) => layPosDict.TryGetValue(id, out var spot) ? spot : null;

    /// <summary>The first spawned spot guiding to the task that is neither finished nor hidden.</summary>
    public SceneObject? GetTaskItem(int taskId)
    {
        if (!taskDict.TryGetValue(taskId, out var list))
        {
            return null;
        }

        foreach (var spot in list)
        {
            if (!spot.IsDestroyed && !spot.IsClear && spot.Owner.ActiveInHierarchy)
            {
                return spot.Owner;
            }
        }

        return null;
    }

    public LayPosInfo? GetMoneyLayPosInfo(int taskId) =>
        taskDict.TryGetValue(taskId, out var list) && list.Count > 0 ? list[0].curInfo : null;

    public LayPosInfo? GetLayPosByTask(int taskId)
    {
        foreach (var info in infoList)
        {
            if (info.refLayPos.GuideTaskId == taskId)
            {
                return info;
            }
        }

        return null;
    }

    public LayPos? GetStockShelfLayPos(int shelfId) => First(LayPosFuncType.Interval, shelfId);

    public LayPos? GetStackShelfLayPos(int shelfId) => First(LayPosFuncType.IntervalStackPut, shelfId);

    public LayPos? GetBuildingLayPos(int buildingId)
    {
        foreach (var spot in layPosList)
        {
            if (spot.Ref?.OpenBuildId == buildingId)
            {
                return spot;
            }
        }

        return null;
    }

    private LayPos? First(LayPosFuncType type, int buildingId)
    {
        foreach (var spot in layPosList)
        {
            if (spot.curFuncType == type && spot.Ref?.OpenBuildId == buildingId)
            {
                return spot;
            }
        }

        return null;
    }

    /// <summary>The spawned spots of a kind, by id.</summary>
    public List<LayPos> GetListByType(LayPosFuncType type) =>
        SceneContentObjects.SortedById(layPosList, spot => spot.curFuncType == type, spot => spot.curId);

    /// <summary>Debug: the spot back to its unpaid state, shown again when its area is played and
    /// its task is open.</summary>
    public void DebugRecover(int id)
    {
        var spot = GetLayPos(id);
        if (spot != null)
        {
            spot.DebugRecover();
            return;
        }

        var info = GetLayPosInfo(id);
        if (info == null)
        {
            Log.Error("LayPosMgr: no build spot " + id.ToString(CultureInfo.InvariantCulture) + " to reset");
            return;
        }

        info.DebugRecoverItem();
        var tasks = TaskMgr.Instance;
        if (info.refLayPos.SceneIndex == SceneMgr.Instance.CurSceneIndex &&
            tasks.GetTaskIndex(info.refLayPos.BeOpenTaskId) < tasks.GetCurTaskIndex())
        {
            CreateLayPos(info);
        }
    }
}
