using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The buildings: one <see cref="BuildingInfo"/> per table row for the whole run, and the building
/// objects of the area being played. A building is built when the spot that opens it is paid or
/// when the task that opens it completes; the loading routine spawns the built buildings of an
/// area one per frame.
/// </summary>
public sealed class BuildingMgr : Singleton<BuildingMgr>, ISceneContent
{
    public const string RootPath = "World/BuildingRoot";
    public const string PrefabDir = "Building/";
    public const string BuildingOpenEvent = "BuildingOpen";

    /// <summary>Seconds between building the rating building and the rating prompt.</summary>
    public const float RatePromptDelay = 1.5f;

    public readonly List<BuildingInfo> infoList = new();
    public readonly Dictionary<int, List<BuildingInfo>> layPosInfoDict = new();
    public readonly Dictionary<int, List<BuildingInfo>> taskInfoDict = new();
    public readonly List<Building> buildingList = new();
    public readonly Dictionary<int, Building> buildingDict = new();
    public readonly List<GoodsType> openGoodsTypeList = new();
    public SceneObject? rootGo;
    public Building? curMineTp;

    private bool _rootMissingLogged;

    /// <summary>Opens the rating prompt: the rating window.</summary>
    public Action OpenRatePrompt { get; set; } = OpenRateWindow;

    public void Init()
    {
        rootGo = World.Find(RootPath);
        InitList();
        InitMsg();
        LoadingMgr.Instance.RegisterContent(this);
        var hooks = TaskMgr.Instance.Hooks;
        hooks.BuildingById = id => GetBuilding(id)?.Owner;
        hooks.FirstBuildingOfType = type => FirstOfType(type)?.Owner;
        hooks.SaleShelfOfGoods = id => GetSaleShelf(id)?.Owner;
        PlayerMgr.Instance.Hooks.GarbageCanById = id => GetBuilding(id) as IPlayerGarbageCan;
    }

    public void InitList()
    {
        foreach (var old in infoList)
        {
            old.ClearMsg();
        }

        infoList.Clear();
        layPosInfoDict.Clear();
        taskInfoDict.Clear();
        foreach (var r in RefBuilding.cacheMap.Values.OrderBy(r => r.line))
        {
            var info = new BuildingInfo(r);
            infoList.Add(info);
            if (r.BeOpenLayPosId > 0)
            {
                SceneContentObjects.AddTo(layPosInfoDict, r.BeOpenLayPosId, info);
            }

            if (r.BeOpenTaskId > 0)
            {
                SceneContentObjects.AddTo(taskInfoDict, r.BeOpenTaskId, info);
            }
        }
    }

    public void InitMsg()
    {
        Send.On(this, SendType.StartLoading, OnStartLoading);
        Send.OnArgs(this, SendType.LayPosFillOk, OnLayPosFillOk);
        Send.OnArgs(this, SendType.LayPosFillIntervalOk, OnLayPosFillIntervalOk);
        Send.OnArgs(this, SendType.LayPosFillIntervalStackPutOk, OnLayPosFillIntervalStackPutOk);
        Send.On<int>(this, SendType.TaskComplete, OnTaskComplete);
        Send.On(this, SendType.LoadScene, OnLoadScene);
        Send.On(this, SendType.LoadSceneOk, OnLoadSceneOk);
    }

    public void Clear()
    {
        ClearMsg();
        LoadingMgr.Instance.UnregisterContent(this);
        foreach (var info in infoList)
        {
            info.ClearMsg();
        }
    }

    public void ClearMsg()
    {
        Send.UnsubscribeAll(this);
    }

    // ---- loading ----

    /// <summary>The built buildings of the area being played, in table order.</summary>
    public List<BuildingInfo> GetLoadList()
    {
        int scene = SceneMgr.Instance.CurSceneIndex;
        var list = new List<BuildingInfo>();
        foreach (var info in infoList)
        {
            if (info.IsBuilt && info.refBuilding.SceneIndex == scene)
            {
                list.Add(info);
            }
        }

        return list;
    }

    public int GetLoadCount() => GetLoadList().Count;

    // The routine announces each item to the loading count.
    private void OnStartLoading() =>
        SceneContentObjects.StartLoading(GetLoadList(), info => CreateBuilding(info, true), "BuildingLoading");

    private void OnLoadScene()
    {
        SceneContentObjects.RecycleAll(buildingList, b => b.DoRecycle());
        buildingDict.Clear();
        curMineTp = null;
    }

    private void OnLoadSceneOk()
    {
        if (SceneMgr.Instance.CurSceneType == MySceneType.Cave && curMineTp is IMineGate gate)
        {
            gate.TakePlayerIn();
        }

        CalcOpenGoodsType();
    }

    // ---- building ----

    private void OnLayPosFillOk(object[] objs)
    {
        if (objs.Length == 0 || objs[0] is not LayPos spot || spot.Ref == null)
        {
            return;
        }

        switch (spot.curFuncType)
        {
            case LayPosFuncType.FillBill:
                if (layPosInfoDict.TryGetValue(spot.curId, out var list))
                {
                    foreach (var info in list)
                    {
                        BuildIfNew(info);
                    }
                }

                break;
            case LayPosFuncType.FillBillUpdate:
                int id = spot.Ref.OpenBuildId;
                var building = GetBuilding(id);
                if (building != null)
                {
                    building.UpgradeBuilding();
                }
                else if (GetBuildingInfo(id) is { } upInfo)
                {
                    // Not in this area: the level is still raised and shown when it is spawned.
                    Log.Warn("building " + id + " is not in the scene; its level is raised without a look");
                    upInfo.UpgradeBuilding();
                }
                else
                {
                    Log.Error("upgrade spot " + spot.curId + ": no building " + id);
                }

                break;
        }
    }

    private void OnTaskComplete(int taskId)
    {
        if (taskInfoDict.TryGetValue(taskId, out var list))
        {
            foreach (var info in list)
            {
                BuildIfNew(info);
            }
        }
    }

    /// <summary>Builds during play, unless the building already stands in the scene.</summary>
    private void BuildIfNew(BuildingInfo info)
    {
        if (!buildingDict.ContainsKey(info.Id))
        {
            CreateBuilding(info, false);
        }
    }

    /// <summary>
    /// Spawns a building. While loading (<paramref name="isLoadingBuild"/>) that is all; during play
    /// the building is also marked built, announced with <see cref="SendType.BuildOk"/> and
    /// recorded as "BuildingOpen". A building of the other area is only marked built and recorded.
    /// </summary>
    public Building? CreateBuilding(BuildingInfo info, bool isLoadingBuild)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (info.refBuilding.SceneIndex != SceneMgr.Instance.CurSceneIndex)
        {
            if (!isLoadingBuild)
            {
                info.BuildOk();
                SDKBundle.TrackCustomEvent(BuildingOpenEvent, info.Id);
            }

            return null;
        }

        var go = ObjectPool.Instance.Get(PrefabDir.TrimEnd('/'), info.refBuilding.PrefabName, FindRoot()?.Transform, true);
        Building? building = null;
        if (go == null)
        {
            Log.Error("building " + info.Id.ToString(CultureInfo.InvariantCulture) + ": no template " + PrefabDir + info.refBuilding.PrefabName);
        }
        else
        {
            building = EnsureComponent(go, ComponentTypeOf(info.Type));
            building.SetInitData(info, isLoadingBuild);
            buildingList.Add(building);
            buildingDict[info.Id] = building;
            if (info.Type == BuildingType.MineTp)
            {
                curMineTp = building;
            }
        }

        if (isLoadingBuild)
        {
            return building;
        }

        info.BuildOk();
        SDKBundle.TrackCustomEvent(BuildingOpenEvent, info.Id);
        if (info.Id == ConstMgr.OpenRateBuildingId)
        {
            ToolMgr.Instance.DelayCallBack(() => OpenRatePrompt(), RatePromptDelay);
        }

        CalcOpenGoodsType();
        if (building != null)
        {
            Send.SendMsg(SendType.BuildOk, building);
        }

        return building;
    }

    /// <summary>The component a building of that type carries. The machines of the campus and the
    /// mine are plain buildings until their own components replace them here.</summary>
    public static Type ComponentTypeOf(BuildingType type) => type switch
    {
        BuildingType.StockShelf or BuildingType.SaleShelf => typeof(BuildingShelf),
        BuildingType.BathSale => typeof(BuildingBathSale),
        BuildingType.StackPutShelf or BuildingType.StackGetShelf or BuildingType.Stack1PutShelf => typeof(BuildingStackShelf),
        BuildingType.GarbageCan => typeof(BuildingGarbage),
        BuildingType.UpgradeTable => typeof(BuildingUpgradeTable),
        BuildingType.CoffeeMachine => typeof(BuildingCoffeeMachine),
        BuildingType.DishMachine => typeof(BuildingDishMachine),
        BuildingType.FoodChair => typeof(BuildingFoodChair),
        BuildingType.Pipe => typeof(BuildingPipe),
        BuildingType.Portal => typeof(BuildingPortal),
        BuildingType.Mystery => typeof(BuildingMystery),
        _ => typeof(Building),
    };

    /// <summary>The object's building component when it is of the wanted kind (a template may carry
    /// a more special one); otherwise the wanted one is added.</summary>
    private static Building EnsureComponent(SceneObject go, Type want)
    {
        var existing = go.GetComponent<Building>();
        if (existing != null && want.IsInstanceOfType(existing))
        {
            return existing;
        }

        if (existing != null)
        {
            Log.Error("building template " + go.Name + " carries " + existing.GetType().Name + " but needs " + want.Name + "; it is replaced");
            existing.Destroy();
        }

        return (Building)go.AddComponent(want);
    }

    private SceneObject? FindRoot() => rootGo = SceneContentObjects.Root(
        rootGo, RootPath, ref _rootMissingLogged, "BuildingMgr: " + RootPath + " is missing; buildings are made at the top of the world");

    private static void OpenRateWindow() => WindowMgr.Instance.OpenWindow<RateWindow>();

    /// <summary>The goods types whose machine stands in the scene, in the fixed order of the machines.</summary>
    public void CalcOpenGoodsType()
    {
        openGoodsTypeList.Clear();
        foreach (var kv in ConstMgr.GoodsTypeMachineDict)
        {
            if (buildingDict.ContainsKey(kv.Value))
            {
                openGoodsTypeList.Add(kv.Key);
            }
        }
    }

    public List<GoodsType> GetOpenGoodsType() => openGoodsTypeList;

    // ---- goods messages ----

    private void OnLayPosFillIntervalOk(object[] objs)
    {
        if (objs.Length > 0 && objs[0] is LayPos spot && spot.Ref != null &&
            GetBuilding(spot.Ref.OpenBuildId) is BuildingShelf shelf && shelf.curInfo != null && shelf.curInfo.refBuilding.StockGoodsId > 0)
        {
            shelf.GoodsInterval(spot);
        }
    }

    private void OnLayPosFillIntervalStackPutOk(object[] objs)
    {
        if (objs.Length > 0 && objs[0] is LayPos spot && spot.Ref != null &&
            GetBuilding(spot.Ref.OpenBuildId) is BuildingStackShelf stack)
        {
            stack.StackPutGoodsInterval(spot);
        }
    }

    // ---- look-ups ----

    public BuildingInfo? GetBuildingInfo(int id)
    {
        foreach (var info in infoList)
        {
            if (info.Id == id)
            {
                return info;
            }
        }

        return null;
    }

    public Building? GetBuilding(int id) => buildingDict.TryGetValue(id, out var b) ? b : null;

    private Building? FirstOfType(BuildingType type)
    {
        foreach (var b in buildingList)
        {
            if (b.curBuildingType == type)
            {
                return b;
            }
        }

        return null;
    }

    public Building? GetStockShelf(int goodsId)
    {
        foreach (var b in buildingList)
        {
            if (b.curInfo?.refBuilding.StockGoodsId == goodsId)
            {
                return b;
            }
        }

        return null;
    }

    public Building? GetSaleShelf(int goodsId)
    {
        foreach (var b in buildingList)
        {
            var r = b.curInfo?.refBuilding;
            if (r != null && r.Type is BuildingType.SaleShelf or BuildingType.BathSale or BuildingType.FoodChair && r.SaleGoodsId == goodsId)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>The sale shelf for that goods with the fewest goods and room left (ties: the one
    /// filled longest ago).</summary>
    public Building? GetMinSaleShelf(int goodsId)
    {
        var type = RefGoods.GetRef(goodsId)?.Type;
        if (type == null)
        {
            return null;
        }

        return Min(b => b.curInfo!.Type is BuildingType.SaleShelf or BuildingType.BathSale &&
                        b.curInfo.refBuilding.StackGoodsTypeList.Contains(type.Value) && !b.curInfo.IsFull(),
            b => b.curInfo!.GoodsDictCount);
    }

    /// <summary>The stack of that building type taking that goods type with the fewest shown goods
    /// and room left.</summary>
    public Building? GetMinOperStackShelf(GoodsType goodsType, BuildingType buildingType) =>
        Min(b => b.curInfo!.Type == buildingType && b.curInfo.refBuilding.StackGoodsTypeList.Contains(goodsType) && !b.curInfo.IsStackFull(),
            b => b.curInfo!.goodsList.Count);

    public Building? GetMinStockStackShelf(IReadOnlyList<GoodsType> goodsTypes, IReadOnlyList<BuildingType> buildingTypes) =>
        Min(b => buildingTypes.Contains(b.curInfo!.Type) && b.curInfo.IsStackCanTake(goodsTypes) && !b.curInfo.IsStackFull(),
            b => b.curInfo!.goodsList.Count);

    /// <summary>The first stock shelf (in spawn order) making one of the types; whether it holds
    /// goods is not asked.</summary>
    public Building? GetHasStockShelf(IReadOnlyList<GoodsType> goodsTypes) =>
        Min(b => b.curInfo!.Type == BuildingType.StockShelf && b.curInfo.IsStackCanTake(goodsTypes), b => b.curInfo!.goodsList.Count);

    public Building? GetHasStockStackShelf(IReadOnlyList<GoodsType> goodsTypes) =>
        Min(b => b.curInfo!.Type == BuildingType.StackGetShelf && b.curInfo.IsStackCanTake(goodsTypes) && !b.curInfo.IsStackEmpty(),
            b => b.curInfo!.goodsList.Count);

    private Building? Min(Func<Building, bool> pick, Func<Building, int> count)
    {
        Building? best = null;
        int bestCount = int.MaxValue;
        float bestTime = float.MaxValue;
        foreach (var b in buildingList)
        {
            if (b.curInfo == null || !pick(b))
            {
                continue;
            }

            int c = count(b);
            float t = b.curInfo.lastAddGoodsTime;
            if (best == null || c < bestCount || (c == bestCount && t < bestTime))
            {
                best = b;
                bestCount = c;
                bestTime = t;
            }
        }

        return best;
    }

    /// <summary>The spawned buildings of a type, by id.</summary>
    public List<Building> GetListByType(BuildingType type) =>
        SceneContentObjects.SortedById(buildingList, b => b.curBuildingType == type, b => b.curId);
}

/// <summary>The mine gate, as the buildings' manager hands the player to it when the mine is loaded.</summary>
public interface IMineGate
{
    void TakePlayerIn();
}
