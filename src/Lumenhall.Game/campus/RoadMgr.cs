using System.Collections.ObjectModel;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The service lines: one <see cref="RoadInfo"/> per table row for the whole run, and a
/// <see cref="Road"/> on the line's scene object "World/RoadRoot/" + root name while the line is
/// open in the campus. A line opens when its opening task completes; after a scene load the lines
/// already opened come back one per frame.
/// </summary>
public sealed class RoadMgr : Singleton<RoadMgr>, ISceneContent
{
    public const string RoadRootPath = "World/RoadRoot/";
    public const string RoadWaitPosName = "posWait";
    public const string CustomerPrefabDir = "Customer/";
    public const string StudentRootPath = "World/StudentRoot";

    /// <summary>Earnings per served student by the level of the line's building (the building's own
    /// table, which also prices its tag).</summary>
    public static IReadOnlyDictionary<int, int> LvMoneyDict => Building.LvMoneyDict;

    /// <summary>Line types whose bills an area of the world map collects: the map's one active area
    /// is the front hall by the station (desk, bath, counters and drinks).</summary>
    public static readonly IReadOnlyDictionary<MapAreaType, IReadOnlyList<RoadType>> MapAreaRoadDict =
        new ReadOnlyDictionary<MapAreaType, IReadOnlyList<RoadType>>(new Dictionary<MapAreaType, IReadOnlyList<RoadType>>
        {
            [MapAreaType.Gas] = new[] { RoadType.Casher, RoadType.Bath, RoadType.Sale, RoadType.Drink },
        });

    public readonly List<RoadInfo> infoList = new();
    public readonly Dictionary<int, List<RoadInfo>> taskInfoDict = new();
    public readonly List<Road> roadList = new();
    public readonly Dictionary<int, Road> roadDict = new();
    public readonly List<Road> chairRoadList = new();
    public SceneObject? studentRootGo;

    private readonly List<RoadInfo> _loadList = new();
    private bool _inited;

    /// <summary>What the lines read of buildings and build spots.</summary>
    public RoadHooks Hooks { get; } = new();

    /// <summary>Finds the student root, builds the line states and registers the handlers.</summary>
    public void Init()
    {
        if (_inited)
        {
            return;
        }

        _inited = true;
        StudentRoot();
        InitList();
        InitMsg();
        LoadingMgr.Instance.RegisterContent(this);
        PlayerMgr.Instance.Hooks.NeedFoodRoad = (types, buildingId) => GetNeedFoodRoad(types, buildingId);

        // The campus buildings and build spots start before the lines.
        Hooks.BuildingById ??= static id => RoadReaders.Of(BuildingMgr.Instance.GetBuilding(id));
        Hooks.LayPosById ??= static id => RoadReaders.Of(LayPosMgr.Instance.GetLayPos(id));
        Hooks.OpenGoodsTypes ??= static () => BuildingMgr.Instance.openGoodsTypeList;
        Hooks.AttachProgress ??= RoadReaders.AttachProgress;
    }

    public void InitMsg()
    {
        Send.On(this, SendType.StartLoading, OnStartLoading);
        Send.On<int>(this, SendType.TaskComplete, OnTaskComplete);
        Send.On(this, SendType.LoadScene, OnLoadScene);
    }

    public void Clear() => ClearMsg();

    public void ClearMsg()
    {
        Send.UnsubscribeAll(this);
    }

    /// <summary>The parent of every student ("World/StudentRoot"), looked up again when the world
    /// came after the managers.</summary>
    public SceneObject? StudentRoot()
    {
        if (studentRootGo == null || studentRootGo.IsDestroyed)
        {
            studentRootGo = World.Find(StudentRootPath);
        }

        return studentRootGo;
    }

    private void InitList()
    {
        foreach (var r in RefRoad.cacheMap.Values.OrderBy(r => r.line))
        {
            var info = new RoadInfo(r);
            infoList.Add(info);
            if (r.BeOpenTaskId > 0)
            {
                if (!taskInfoDict.TryGetValue(r.BeOpenTaskId, out var list))
                {
                    list = new List<RoadInfo>();
                    taskInfoDict[r.BeOpenTaskId] = list;
                }

                list.Add(info);
            }
        }
    }

    /// <summary>How many lines the loading routine opens: in the campus, the opened lines whose
    /// opening task lies before the current task.</summary>
    public int GetLoadCount() => FillLoadList().Count;

    private List<RoadInfo> FillLoadList()
    {
        _loadList.Clear();
        if (SceneMgr.Instance.CurSceneType != MySceneType.Main)
        {
            return _loadList;
        }

        var tasks = TaskMgr.Instance;
        int cur = tasks.GetCurTaskIndex();
        foreach (var info in infoList)
        {
            if (info.curState == RoadState.Build && tasks.GetTaskIndex(info.refRoad.BeOpenTaskId) < cur)
            {
                _loadList.Add(info);
            }
        }

        return _loadList;
    }

    private void OnStartLoading()
    {
        if (SceneMgr.Instance.CurSceneType != MySceneType.Main)
        {
            return;
        }

        var items = FillLoadList().ToArray();
        CoDelegator.Instance.StartCo(SceneContentLoading.OnePerFrame(items, static info => Instance.CreateRoad(info, true)), "RoadMgr.Loading");
    }

    private void OnTaskComplete(int taskId)
    {
        if (!taskInfoDict.TryGetValue(taskId, out var list))
        {
            return;
        }

        foreach (var info in list)
        {
            CreateRoad(info, false);
        }
    }

    private void OnLoadScene()
    {
        foreach (var road in roadList.ToArray())
        {
            road.DoRecycle();
        }

        roadList.Clear();
        roadDict.Clear();
        chairRoadList.Clear();
    }

    /// <summary>
    /// Opens a line on its scene object: a <see cref="Road"/> bound to the line's points. A line
    /// opened by its task (not by the loading routine) is saved as opened. A line that is open
    /// already is left as it is; a missing scene object is logged and opens nothing.
    /// </summary>
    public Road? CreateRoad(RoadInfo info, bool isLoadingBuild)
    {
        ArgumentNullException.ThrowIfNull(info);
        int id = info.refRoad.RoadID;
        if (roadDict.TryGetValue(id, out var open))
        {
            return open;
        }

        string path = RoadRootPath + info.refRoad.RootName;
        var go = World.Find(path);
        if (go == null)
        {
            Log.Error("road " + id + ": the scene object " + path + " is missing; the line does not open");
            return null;
        }

        var road = go.GetComponent<Road>() ?? go.AddComponent<Road>();
        road.SetInitData(info);
        roadList.Add(road);
        roadDict[id] = road;
        if (!isLoadingBuild)
        {
            info.BuildOk();
        }

        if (info.refRoad.Type == RoadType.FoodChair)
        {
            chairRoadList.Add(road);
        }

        return road;
    }

    /// <summary>The open line with that id, or null.</summary>
    public Road? GetRoad(int id) => roadDict.TryGetValue(id, out var r) ? r : null;

    /// <summary>The state of the line with that id (open or not), or null.</summary>
    public RoadInfo? GetRoadInfo(int id)
    {
        foreach (var info in infoList)
        {
            if (info.refRoad.RoadID == id)
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>Among open lines of the type whose student stands ready at the service point and
    /// whose timer spot is shown with nobody on it: the one that called its student first.</summary>
    public RoadInfo? GetIdleRoadByType(RoadType type)
    {
        RoadInfo? best = null;
        foreach (var road in roadList)
        {
            var info = road.curInfo;
            if (info == null || info.refRoad.Type != type || !info.learnStuReady)
            {
                continue;
            }

            var spot = Hooks.Spot(info.refRoad.LayPosId);
            if (spot == null || spot.HasHolder)
            {
                continue;
            }

            if (best == null || info.lastLearnReadyTime < best.lastLearnReadyTime)
            {
                best = info;
            }
        }

        return best;
    }

    /// <summary>Among open lines of the type with a free place: the one that took a student over
    /// longest ago.</summary>
    public RoadInfo? GetCanReceiveRoad(RoadType type)
    {
        RoadInfo? best = null;
        foreach (var road in roadList)
        {
            var info = road.curInfo;
            if (info == null || info.refRoad.Type != type || !info.HasIdleWaitPos())
            {
                continue;
            }

            if (best == null || info.lastReceiveTime < best.lastReceiveTime)
            {
                best = info;
            }
        }

        return best;
    }

    /// <summary>
    /// Among the open food-table seats whose student sits ready, has no dish on its way and wants
    /// one of the carried goods types (at the table <paramref name="buildingId"/> when it is above
    /// 0): the seat that called its student first.
    /// </summary>
    public RoadInfo? GetNeedFoodRoad(IReadOnlyList<GoodsType> types, int buildingId)
    {
        ArgumentNullException.ThrowIfNull(types);
        RoadInfo? best = null;
        foreach (var road in chairRoadList)
        {
            var info = road.curInfo;
            if (info == null || !info.learnStuReady || info.learnStu is not StudentFood food || food.isGetFood)
            {
                continue;
            }

            if (buildingId > 0 && info.refRoad.BuildingId != buildingId)
            {
                continue;
            }

            bool wanted = false;
            for (int i = 0; i < types.Count && !wanted; i++)
            {
                wanted = types[i] == food.needGoodsType;
            }

            if (wanted && (best == null || info.lastLearnReadyTime < best.lastLearnReadyTime))
            {
                best = info;
            }
        }

        return best;
    }

    /// <summary>The uncollected money of the open lines whose bills the area collects.</summary>
    public int GetMapAreaCoins(MapAreaType area)
    {
        int sum = 0;
        if (!MapAreaRoadDict.TryGetValue(area, out var types))
        {
            return 0;
        }

        foreach (var road in roadList)
        {
            if (road.curInfo != null && types.Contains(road.curInfo.refRoad.Type))
            {
                sum += road.curInfo.UnCollectBill;
            }
        }

        return sum;
    }

    /// <summary>Collects the bills of the area's lines without walking and credits twice their
    /// sum; the money flies to the counter from the button.</summary>
    public void AutoPickMapAreaCoins(MapAreaType area, Vector3 buttonPos)
    {
        int sum = 0;
        if (MapAreaRoadDict.TryGetValue(area, out var types))
        {
            foreach (var road in roadList.ToArray())
            {
                if (road.curInfo != null && types.Contains(road.curInfo.refRoad.Type))
                {
                    sum += road.curInfo.AdEatRoadBill();
                }
            }
        }

        CurrencyMgr.Instance.ChangeGold(sum * 2.0);
        Send.SendMsg(SendType.ShowUIFlyCoin, buttonPos, 10, CurrencyType.Money);
    }
}
