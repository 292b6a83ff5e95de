using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The function items: one <see cref="FuncItemInfo"/> per table row for the whole run, and the items
/// of the area being played. The only kind is the charge before a mine door: when the timed spot
/// beside it has been filled, the charge goes, an explosion plays at the old gate and, half a
/// second later, the door is removed for good and the walkable surface is rebuilt.
/// </summary>
/// <remarks>
/// An item exists in its area while it has not fired and the task that opens it lies behind the
/// chain's current position; the task's completion brings it at once. A fired charge's door is
/// removed again whenever the world is (re)entered, so it never comes back after a restart.
/// </remarks>
public sealed class FuncItemMgr : Singleton<FuncItemMgr>, ISceneContent
{
    public const string RootPath = "World/FuncItemRoot";
    public const string PrefabDir = "FuncItem/";
    public const string LeftDoorPath = "World/DoorRoot/MineDoorLeft";
    public const string RightDoorPath = "World/DoorRoot/MineDoorRight";
    public const string ExplosionFolder = "Particle";
    public const string ExplosionName = "Explosion";

    /// <summary>Seconds from the charge going off to its door being removed.</summary>
    public const float DoorDelay = 0.5f;

    /// <summary>Seconds the explosion effect stays before it goes back to the pool.</summary>
    public const float ExplosionTime = 2f;

    public readonly List<FuncItemInfo> infoList = new();
    public readonly Dictionary<int, List<FuncItemInfo>> taskInfoDict = new();
    public readonly List<FuncItem> itemList = new();
    public readonly Dictionary<int, FuncItem> itemDict = new();
    public readonly Dictionary<int, List<FuncItem>> layPosDict = new();
    public SceneObject? rootGo;
    public SceneObject? leftDoorGo;
    public SceneObject? rightDoorGo;
    public Vector3 leftBombPos = new(-32f, 0f, 2.5f);
    public Vector3 rightBombPos = new(-23.75f, 0f, 6.88f);

    private bool _rootMissingLogged;

    public void Init()
    {
        rootGo = World.Find(RootPath);
        FindDoors();
        InitList();
        InitMsg();
        LoadingMgr.Instance.RegisterContent(this);
    }

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.StartLoading, OnStartLoading);
        Send.RegisterMsg(SendType.LoadScene, OnLoadScene);
        Send.RegisterMsg(SendType.NewTaskOpen, OnNewTaskOpen);
        Send.RegisterMsg(SendType.LayPosFillTimeFuncItemOk, OnLayPosFillTimeFuncItemOk);
        Send.RegisterMsg(SendType.FuncItemPerformOk, OnFuncItemPerformOk);
    }

    public void Clear()
    {
        ClearMsg();
        LoadingMgr.Instance.UnregisterContent(this);
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.StartLoading, OnStartLoading);
        Send.UnregisterMsg(SendType.LoadScene, OnLoadScene);
        Send.UnregisterMsg(SendType.NewTaskOpen, OnNewTaskOpen);
        Send.UnregisterMsg(SendType.LayPosFillTimeFuncItemOk, OnLayPosFillTimeFuncItemOk);
        Send.UnregisterMsg(SendType.FuncItemPerformOk, OnFuncItemPerformOk);
    }

    /// <summary>One info per row; a charge fired in an earlier run has its door removed at once.</summary>
    public void InitList()
    {
        infoList.Clear();
        taskInfoDict.Clear();
        foreach (var r in RefFuncItem.cacheMap.Values.OrderBy(r => r.line))
        {
            var info = new FuncItemInfo(r);
            infoList.Add(info);
            if (r.BeOpenTaskId > 0)
            {
                SceneContentObjects.AddTo(taskInfoDict, r.BeOpenTaskId, info);
            }
        }

        RemoveFiredDoors();
    }

    // ---- doors ----

    private void FindDoors()
    {
        if (leftDoorGo == null || leftDoorGo.IsDestroyed)
        {
            leftDoorGo = World.Find(LeftDoorPath);
        }

        if (rightDoorGo == null || rightDoorGo.IsDestroyed)
        {
            rightDoorGo = World.Find(RightDoorPath);
        }
    }

    /// <summary>Removes the door of every charge that has fired (the world may come after the
    /// managers, so this runs again on every scene switch).</summary>
    private void RemoveFiredDoors()
    {
        FindDoors();
        foreach (var info in infoList)
        {
            if (info.IsClear && info.refFuncItem.ItemType == FuncItemType.TNT)
            {
                DestroyDoor(IsLeft(info.Id));
            }
        }
    }

    private static bool IsLeft(int id) => id == 1;

    private void DestroyDoor(bool left)
    {
        FindDoors();
        var door = left ? leftDoorGo : rightDoorGo;
        if (door != null && !door.IsDestroyed)
        {
            door.Destroy();
        }

        if (left)
        {
            leftDoorGo = null;
        }
        else
        {
            rightDoorGo = null;
        }
    }

    // ---- which items exist ----

    /// <summary>The items the loading routine creates for the area being played: of this area,
    /// not fired, and opened by a task behind the current one.</summary>
    public List<FuncItemInfo> GetLoadList()
    {
        var list = new List<FuncItemInfo>();
        var tasks = TaskMgr.Instance;
        int cur = tasks.GetCurTaskIndex();
        int scene = SceneMgr.Instance.CurSceneIndex;
        foreach (var info in infoList)
        {
            var r = info.refFuncItem;
            if (r.SceneIndex == scene && !info.IsClear && tasks.GetTaskIndex(r.BeOpenTaskId) < cur)
            {
                list.Add(info);
            }
        }

        return list;
    }

    public int GetLoadCount() => GetLoadList().Count;

    private void OnStartLoading(object[] objs) =>
        SceneContentObjects.StartLoading(GetLoadList(), info => CreateFuncItem(info, true), "FuncItemLoading");

    private void OnLoadScene(object[] objs)
    {
        SceneContentObjects.RecycleAll(itemList, item => item.DoRecycle());
        itemDict.Clear();
        layPosDict.Clear();
        RemoveFiredDoors();
    }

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

        foreach (var info in list)
        {
            if (!info.IsClear && !itemDict.ContainsKey(info.Id))
            {
                CreateFuncItem(info, false);
            }
        }
    }

    /// <summary>The spawned item with that id, or null.</summary>
    public FuncItem? GetFuncItem(int id) => itemDict.TryGetValue(id, out var item) ? item : null;

    /// <summary>Spawns an item of the area being played (the loading routine announces it).</summary>
    public FuncItem? CreateFuncItem(FuncItemInfo info, bool isLoadingBuild)
    {
        ArgumentNullException.ThrowIfNull(info);
        var r = info.refFuncItem;
        if (r.SceneIndex != SceneMgr.Instance.CurSceneIndex)
        {
            return null;
        }

        var go = ObjectPool.Instance.Get(PrefabDir.TrimEnd('/'), r.PrefabName, FindRoot()?.Transform, true);
        if (go == null)
        {
            Log.Error("function item " + info.Id.ToString(CultureInfo.InvariantCulture) + ": no template " + PrefabDir + r.PrefabName);
            return null;
        }

        FuncItem item = r.ItemType == FuncItemType.TNT ? EnsureComponent<FuncItemTNT>(go) : EnsureComponent<FuncItem>(go);
        item.SetInitData(info);
        itemList.Add(item);
        itemDict[info.Id] = item;
        SceneContentObjects.AddTo(layPosDict, r.TriggerLayPosId, item);
        return item;
    }

    private static T EnsureComponent<T>(SceneObject go)
        where T : FuncItem, new()
    {
        var existing = go.GetComponent<FuncItem>();
        if (existing is T typed)
        {
            return typed;
        }

        existing?.Destroy();
        return go.AddComponent<T>();
    }

    private SceneObject? FindRoot() => rootGo = SceneContentObjects.Root(
        rootGo, RootPath, ref _rootMissingLogged, "FuncItemMgr: " + RootPath + " is missing; function items are made at the top of the world");

    // ---- firing ----

    private void OnLayPosFillTimeFuncItemOk(object[] objs)
    {
        var spot = objs.Length > 0 ? objs[0] as LayPos : null;
        if (spot == null)
        {
            Log.Error("LayPosFillTimeFuncItemOk: the first argument is not a build spot");
            return;
        }

        int id = spot.curId;
        if (!layPosDict.TryGetValue(id, out var items) || items.Count == 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "转圈完成={0}，不存在需要开的FuncItem", id));
            return;
        }

        foreach (var item in items.ToArray())
        {
            item.LayPosTrigger();
        }
    }

    private void OnFuncItemPerformOk(object[] objs)
    {
        if (objs.Length == 0 || objs[0] is not FuncItemTNT tnt)
        {
            return;
        }

        bool left = IsLeft(tnt.curId);
        var at = left ? leftBombPos : rightBombPos;
        var fx = ObjectPool.Instance.Get(ExplosionFolder, ExplosionName, null, true);
        if (fx == null)
        {
            Log.Error("function item " + tnt.curId + ": no explosion effect " + ExplosionFolder + "/" + ExplosionName);
        }
        else
        {
            fx.Transform.Position = at;
            fx.SetActive(true);
            ToolMgr.Instance.DelayCallBack(() => ObjectPool.Instance.Recycle(fx, true), ExplosionTime);
        }

        ToolMgr.Instance.DelayCallBack(() =>
        {
            DestroyDoor(left);
            Send.SendMsg(SendType.MineDoorOpen, left ? 1 : 2);
        }, DoorDelay);
    }
}
