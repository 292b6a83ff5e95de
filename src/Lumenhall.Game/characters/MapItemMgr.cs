using System.Collections;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The destructible map items: one <see cref="MapItemInfo"/> per table row for the whole run, and
/// the items standing in the scene being played (every one of its scene that is not cleared). A
/// cleared item pays its coins at once (the coins that fly to the counter are the show), opens the
/// way (the walkable surface is rebuilt on <see cref="SendType.MapItemClear"/>) and counts for the
/// task it belongs to.
/// </summary>
public sealed class MapItemMgr : Singleton<MapItemMgr>, ISceneContent
{
    public const string ItemRootPath = "World/MapItemRoot";
    public const string ItemPrefabDir = "MapItem/";
    public const string CleanupPrefab = "Cleanup";
    public const float CleanupSeconds = 1.5f;

    /// <summary>Maximum hit points by item level.</summary>
    public static readonly IReadOnlyDictionary<int, float> LvHpDict = new Dictionary<int, float>
    {
        [1] = 60,
        [2] = 90,
        [3] = 120,
        [4] = 150,
        [5] = 180,
    };

    /// <summary>Coins paid when an item of the level is cleared.</summary>
    public static readonly IReadOnlyDictionary<int, int> LvMoneyDict = new Dictionary<int, int>
    {
        [1] = 4,
        [2] = 6,
        [3] = 6,
        [4] = 8,
        [5] = 8,
    };

    /// <summary>Items that also pay a few coins when they first crumble.</summary>
    public static readonly IReadOnlyList<string> RandomGoldList = ["mine01", "mine02", "mine03", "mine04", "mine05"];

    /// <summary>Items that pay in iron instead of money (none).</summary>
    public static readonly IReadOnlyList<string> DropCrystalList = [];

    public const int MinLevel = 1;
    public const int MaxLevel = 5;

    public readonly List<MapItemInfo> itemInfoList = new();
    public readonly List<MapItem> itemList = new();
    public readonly Dictionary<int, List<MapItem>> taskItemDict = new();
    public readonly List<MapItem> seeList = new();
    public SceneObject? itemRoot;
    public int curLoadCnt;

    /// <summary>Coin groups in flight, for the show: key → [coins still flying, total].</summary>
    private readonly Dictionary<string, int[]> _moneyGroups = new();
    private readonly Dictionary<string, int[]> _ironGroups = new();
    private readonly Dictionary<string, int[]> _copperGroups = new();
    private readonly HashSet<int> _missingTemplate = new();
    private bool _rootMissingLogged;

    public IReadOnlyList<MapItem> SeeList => seeList;

    /// <summary>A row's level within the tables; a level outside them is clamped and logged.</summary>
    public static int ClampLevel(RefMapItem r)
    {
        if (r.Level >= MinLevel && r.Level <= MaxLevel)
        {
            return r.Level;
        }

        int lv = Math.Clamp(r.Level, MinLevel, MaxLevel);
        Log.Error("map item " + r.ItemID + ": Level " + r.Level + " is outside " + MinLevel + ".." + MaxLevel + "; using " + lv);
        return lv;
    }

    public void Init()
    {
        itemRoot = World.Find(ItemRootPath);
        InitList();
        InitMsg();
        LoadingMgr.Instance.RegisterContent(this);
        var hooks = TaskMgr.Instance.Hooks;
        hooks.MapItemOfTask = GetTaskItem;
        hooks.ClearMapItemsOfTask = DirectClearByTask;
        var hud = HudHooks.Instance;
        hud.WeaponLevel = () => PlayerWeapon.HasInstance ? PlayerWeapon.Instance.CurLv : 1;
        PlayerWeapon.OpenWindow = WeaponWindow.Show;
        hud.WeaponStarPercent = () => PlayerWeapon.HasInstance ? PlayerWeapon.Instance.GetStarPercent() : 0f;
    }

    public void InitList()
    {
        itemInfoList.Clear();
        _missingTemplate.Clear();
        foreach (var r in RefMapItem.cacheMap.Values.OrderBy(r => r.line))
        {
            itemInfoList.Add(new MapItemInfo(r));
            if (!Assets.Exists(LocalAssetMgr.PrefabRoot + ItemPrefabDir + r.PrefabName))
            {
                _missingTemplate.Add(r.ItemID);
                Log.Error("map item " + r.ItemID + ": template " + ItemPrefabDir + r.PrefabName + " does not exist; the item is left out");
            }
        }
    }

    public void InitMsg()
    {
        Send.On(this, SendType.StartLoading, OnStartLoading);
        // Handlers of the argument array: a message that carries something else (another sender's
        // payload) is passed over instead of failing the send.
        Send.OnArgs(this, SendType.MapItemClear, o => OnMapItemClear(ItemOf(o)));
        Send.OnArgs(this, SendType.MapItemChangeModelLv, o => OnMapItemChangeModelLv(ItemOf(o), o.Length > 1 && o[1] is int stage ? stage : -1));
        Send.OnArgs(this, SendType.MapItemCanSee, o => OnMapItemCanSee(ItemOf(o)));
        Send.OnArgs(this, SendType.MapItemCantSee, o => OnMapItemCantSee(ItemOf(o)));
        Send.OnArgs(this, SendType.FlyCoinArrive, o => Landed(_moneyGroups, KeyOf(o), SendType.FlyCoinAllArrive));
        Send.OnArgs(this, SendType.FlyMaterialIronArrive, o => Landed(_ironGroups, KeyOf(o), SendType.FlyMaterial1AllArrive));
        Send.OnArgs(this, SendType.FlyMaterialCopperArrive, o => Landed(_copperGroups, KeyOf(o), SendType.FlyMaterial2AllArrive));
        Send.On(this, SendType.LoadScene, OnLoadScene);
    }

    public void Clear()
    {
        ClearMsg();
        LoadingMgr.Instance.UnregisterContent(this);
    }

    public void ClearMsg() => Send.UnsubscribeAll(this);

    private static MapItem? ItemOf(object[] o) => o.Length > 0 ? o[0] as MapItem : null;

    private static string? KeyOf(object[] o) => o.Length > 0 ? o[0] as string : null;

    public MapItemInfo? GetInfo(int itemId) => itemInfoList.Find(i => i.Id == itemId);

    // ---- loading ----

    /// <summary>The items the loading routine places: of the current scene, not cleared, with a template.</summary>
    public List<MapItemInfo> GetLoadList()
    {
        int scene = SceneMgr.Instance.CurSceneIndex;
        var list = new List<MapItemInfo>();
        foreach (var info in itemInfoList)
        {
            if (info.refMapItem.SceneIndex == scene && !info.IsClear && !_missingTemplate.Contains(info.Id))
            {
                list.Add(info);
            }
        }

        return list;
    }

    public int GetLoadCount() => GetLoadList().Count;

    private void OnStartLoading()
    {
        var list = GetLoadList();
        if (list.Count > 0)
        {
            CoDelegator.Instance.StartCo(Loading(list), "MapItemLoading");
        }
    }

    /// <summary>Places the items in table order, three a frame, announcing each with <see cref="SendType.LoadOneOk"/>.</summary>
    private IEnumerator Loading(List<MapItemInfo> list)
    {
        curLoadCnt = 0;
        foreach (var info in list)
        {
            try
            {
                CreateItem(info);
            }
            catch (Exception e)
            {
                Log.Error("loading: placing " + info + " failed: " + e.Message);
            }

            Send.SendMsg(SendType.LoadOneOk);
            curLoadCnt++;
            if (curLoadCnt % 3 == 0)
            {
                yield return null;
            }
        }
    }

    /// <summary>Takes the item's template from the pool under the root and places it.</summary>
    public MapItem? CreateItem(MapItemInfo info)
    {
        var root = SceneContentObjects.Root(itemRoot, ItemRootPath, ref _rootMissingLogged, "map items: the root " + ItemRootPath + " is missing");
        itemRoot = root;
        var go = ObjectPool.Instance.Get(ItemPrefabDir.TrimEnd('/'), info.refMapItem.PrefabName, root?.Transform, true);
        if (go == null)
        {
            return null;
        }

        var item = Util.AddMissingComponent<MapItem>(go);
        item.SetInitData(info);
        itemList.Add(item);
        SceneContentObjects.AddTo(taskItemDict, info.refMapItem.TaskId, item);
        return item;
    }

    private void OnLoadScene()
    {
        SceneContentObjects.RecycleAll(itemList, item => item.DoRecycle());
        taskItemDict.Clear();
        seeList.Clear();
    }

    // ---- look-ups ----

    /// <summary>Among the items on screen that are not cleared, the one nearest to
    /// <paramref name="target"/> within <paramref name="range"/> (the first found among equals).</summary>
    public MapItem? GetNearnestMapItem(Transform target, float range)
    {
        MapItem? best = null;
        float bestDistance = float.MaxValue;
        var at = target.Position;
        foreach (var item in seeList)
        {
            if (item.IsDestroyed || item.mapItemInfo is not { IsClear: false })
            {
                continue;
            }

            float d = Vector3.Distance(at, item.Transform.Position);
            if (d <= range && d < bestDistance)
            {
                best = item;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>The first standing item of the task (the task arrow's target).</summary>
    public SceneObject? GetTaskItem(int taskId)
    {
        if (!taskItemDict.TryGetValue(taskId, out var list))
        {
            return null;
        }

        foreach (var item in list)
        {
            if (!item.IsDestroyed && item.mapItemInfo is { IsClear: false } && item.Owner.ActiveInHierarchy)
            {
                return item.Owner;
            }
        }

        return null;
    }

    /// <summary>Every standing item of the task dies at once; false when the task has no items here.</summary>
    public bool DirectClearByTask(int taskId)
    {
        if (!taskItemDict.TryGetValue(taskId, out var list) || list.Count == 0)
        {
            return false;
        }

        foreach (var item in list.ToArray())
        {
            if (!item.IsDestroyed && item.mapItemInfo is { IsClear: false } && item.Owner.ActiveInHierarchy)
            {
                item.Die();
            }
        }

        return true;
    }

    // ---- messages ----

    private void OnMapItemCanSee(MapItem? item)
    {
        if (item != null && !seeList.Contains(item))
        {
            seeList.Add(item);
        }
    }

    private void OnMapItemCantSee(MapItem? item)
    {
        if (item != null)
        {
            seeList.Remove(item);
        }
    }

    /// <summary>A cleared item: out of the lists, its coins credited (and saved) at once, the coins
    /// and a dust puff shown.</summary>
    private void OnMapItemClear(MapItem? item)
    {
        if (item == null)
        {
            return;
        }

        itemList.Remove(item);
        seeList.Remove(item);
        var info = item.mapItemInfo;
        if (info == null)
        {
            return;
        }

        AddGroupFlyItem(info.GetEarnMoney(), item.GetFlyDamagePos(), info.GetDropType());
        var dust = ObjectPool.Instance.Get(ConstMgr.OtherPrefab.TrimEnd('/'), CleanupPrefab, itemRoot?.Transform, true);
        if (dust != null)
        {
            dust.Transform.Position = item.Transform.Position;
            CoDelegator.Instance.StartCo(RecycleLater(dust, CleanupSeconds));
        }
    }

    private static IEnumerator RecycleLater(SceneObject go, float seconds)
    {
        yield return new WaitSeconds(seconds);
        if (!go.IsDestroyed)
        {
            ObjectPool.Instance.Recycle(go, true);
        }
    }

    /// <summary>The first crumble of an item of <see cref="RandomGoldList"/> pays a few coins.</summary>
    private void OnMapItemChangeModelLv(MapItem? item, int stage)
    {
        if (item?.mapItemInfo is not { } info || stage != 1 || !RandomGoldList.Contains(info.refMapItem.PrefabName))
        {
            return;
        }

        AddGroupFlyItem(CrumbleBonus(info.GetEarnMoney()), item.GetFlyDamagePos(), CurrencyType.Money);
    }

    /// <summary>The crumble bonus: a whole number from 2 up to, not including, half the item's
    /// coins rounded up (2 when that bound is not above 2).</summary>
    public static int CrumbleBonus(int earnMoney)
    {
        int upper = (int)Math.Ceiling(earnMoney * 0.5);
        return upper <= 2 ? 2 : GameRandom.Range(2, upper);
    }

    /// <summary>
    /// Pays <paramref name="amount"/> of money, iron or copper at once (saved with the rest of the
    /// counters), then lets that many coins fly from <paramref name="fromPos"/> to the counter; when
    /// the last one lands the total is shown over the player.
    /// </summary>
    public void AddGroupFlyItem(int amount, Vector3 fromPos, CurrencyType tagType)
    {
        if (amount <= 0)
        {
            return;
        }

        var groups = GroupsOf(tagType);
        switch (tagType)
        {
            case CurrencyType.Money:
                CurrencyMgr.Instance.ChangeGold(amount);
                break;
            case CurrencyType.Iron:
                MaterialMgr.Instance.ChangeIron(amount);
                break;
            case CurrencyType.Copper:
                MaterialMgr.Instance.ChangeCopper(amount);
                break;
            default:
                Log.Error("map items: cannot pay in " + tagType);
                return;
        }

        string key = VyToolMgr.Instance.GetRandomKey();
        if (groups != null)
        {
            groups[key] = [amount, amount];
        }

        Send.SendMsg(SendType.ShowFlyCoin, amount, fromPos, key, tagType);
    }

    private Dictionary<string, int[]>? GroupsOf(CurrencyType type) => type switch
    {
        CurrencyType.Money => _moneyGroups,
        CurrencyType.Iron => _ironGroups,
        CurrencyType.Copper => _copperGroups,
        _ => null,
    };

    private static void Landed(Dictionary<string, int[]> groups, string? key, SendType allArrived)
    {
        if (key == null || !groups.TryGetValue(key, out var g))
        {
            return;
        }

        g[0]--;
        if (g[0] <= 0)
        {
            groups.Remove(key);
            if (allArrived == SendType.FlyMaterial2AllArrive)
            {
                Log.Info("材料2， 全部飞完");
            }

            Send.SendMsg(allArrived, g[1]);
        }
    }
}
