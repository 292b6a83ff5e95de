using System.Collections;
using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The pickups that offer a boost or a gift for a sponsor break (or for free), and the four timed
/// boosts they grant: the tool, walking speed, the drill and the furnace. A boost's time and
/// strength are saved; the time runs down every frame in every scene, and its strength returns to
/// 0 when it runs out. A taken pickup comes back after its interval (counted only while its scene
/// is loaded) unless it is free or has none.
/// </summary>
public sealed class AdItemMgr : Singleton<AdItemMgr>, ISceneContent
{
    public const string PrefabDir = "AdItem/";
    public const string RootPath = "World/AdItemRoot";
    public const string AD_VALID_DUARING = "AD_VALID_DUARING";
    public const string AD_VALID_BOOST = "AD_VALID_BOOST";

    /// <summary>Seconds a grant adds to a boost.</summary>
    public const float AdItemDuaring = 120f;

    /// <summary>Seconds between two steps of the come-back countdown.</summary>
    public const float OperInterval = 0.2f;

    /// <summary>The boosts, in their order.</summary>
    public static readonly IReadOnlyList<AdItemType> AdBuffTypeList = [AdItemType.Drill, AdItemType.Tool, AdItemType.Machine, AdItemType.MoveSpeed];

    public static readonly IReadOnlyDictionary<AdItemType, SendType> AdBuff2SendTypeDict = new Dictionary<AdItemType, SendType>
    {
        [AdItemType.Drill] = SendType.AdDrillItemExpire,
        [AdItemType.Tool] = SendType.AdToolItemExpire,
        [AdItemType.Machine] = SendType.AdMachineItemExpire,
        [AdItemType.MoveSpeed] = SendType.AdSpeedItemExpire,
    };

    public readonly List<AdItemInfo> infoList = new();
    public readonly List<AdItem> adItemList = new();
    public readonly Dictionary<int, AdItemInfo> taskInfoDict = new();
    public readonly Dictionary<int, AdItem> taskDict = new();
    public readonly Dictionary<AdItemType, float> adBuffDuaringDict = new();
    public readonly Dictionary<AdItemType, int> adBuffBoostDict = new();
    public SceneObject? rootGo;
    public double lastOperTime;

    private AdItem? curPopAdItem;
    private readonly HashSet<int> _missingTemplate = new();
    private readonly Dictionary<AdItemType, string> _timeKeys = new();
    private readonly Dictionary<AdItemType, string> _boostKeys = new();
    private bool _rootMissingLogged;

    /// <summary>Opens the offer window (empty: the offer is only logged).</summary>
    public static Action? OpenWindow { get; set; } = () => WindowMgr.Instance.OpenWindow<AdItemWindow>();

    /// <summary>Closes the offer window.</summary>
    public static Action? CloseWindow { get; set; } = () => WindowMgr.Instance.CloseWindow<AdItemWindow>();

    /// <summary>The pickup whose offer is open; writing one opens the offer window.</summary>
    public AdItem? CurPopAdItem
    {
        get => curPopAdItem;
        set
        {
            curPopAdItem = value;
            if (value != null)
            {
                if (OpenWindow == null)
                {
                    Log.Info("ad item: offer of " + value + " (no window to show it)");
                }

                OpenWindow?.Invoke();
            }
        }
    }

    public static string TimeKey(AdItemType type) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", AD_VALID_DUARING, type);

    public static string BoostKey(AdItemType type) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", AD_VALID_BOOST, type);

    public void Init()
    {
        rootGo = World.Find(RootPath);
        LoadBuffs();
        InitList();
        InitMsg();
        LoadingMgr.Instance.RegisterContent(this);
        TaskMgr.Instance.Hooks.AdItemOfTask = id => GetTaskItem(id)?.Owner;
        var player = PlayerMgr.Instance.Hooks;
        player.BoostTimeLeft = GetBuffDuaring;
        player.BoostValue = GetBuffBoost;
        HudHooks.Instance.BoostTimeLeft = GetBuffDuaring;
    }

    /// <summary>Reads every boost's time and strength; a time that is negative or not a number is
    /// logged once by its key, mended to 0 and taken as no boost. Only the time key is mended: a
    /// strength counts only while its time runs, and the next boost taken writes both.</summary>
    public void LoadBuffs()
    {
        foreach (var type in AdBuffTypeList)
        {
            string timeKey = TimeKey(type);
            string boostKey = BoostKey(type);
            _timeKeys[type] = timeKey;
            _boostKeys[type] = boostKey;
            float t = LocalSave.GetFloat(timeKey, 0f);
            int b = LocalSave.GetInt(boostKey, 0);
            if (float.IsNaN(t) || float.IsInfinity(t) || t < 0f)
            {
                Log.Error("ad boost: saved " + timeKey + " = " + t.ToString(CultureInfo.InvariantCulture) + " is not a time left; the boost is off");
                t = 0f;
                LocalSave.SetFloat(timeKey, 0f);
            }

            adBuffDuaringDict[type] = t;
            adBuffBoostDict[type] = t > 0f ? b : 0;
        }
    }

    public void InitList()
    {
        infoList.Clear();
        taskInfoDict.Clear();
        _missingTemplate.Clear();
        foreach (var r in RefAdItem.cacheMap.Values.OrderBy(r => r.line))
        {
            var info = new AdItemInfo(r);
            infoList.Add(info);
            if (r.BeOpenTaskId > 0)
            {
                taskInfoDict[r.BeOpenTaskId] = info;
            }

            if (!Assets.Exists(LocalAssetMgr.PrefabRoot + PrefabDir + r.PrefabName))
            {
                _missingTemplate.Add(r.AdItemID);
                Log.Error("ad item " + r.AdItemID + ": template " + PrefabDir + r.PrefabName + " does not exist; the pickup is left out");
            }
        }
    }

    public void InitMsg()
    {
        Send.On(this, SendType.StartLoading, OnStartLoading);
        Send.OnArgs(this, SendType.NewTaskOpen, o => OnNewTaskOpen(o.Length > 0 && o[0] is int id ? id : 0));
        Send.On(this, SendType.LoadScene, OnLoadScene);
    }

    public void Clear()
    {
        Send.UnsubscribeAll(this);
        LoadingMgr.Instance.UnregisterContent(this);
    }

    // ---- boosts ----

    public float GetBuffDuaring(AdItemType tagType) => adBuffDuaringDict.GetValueOrDefault(tagType);

    public int GetBuffBoost(AdItemType tagType) => adBuffBoostDict.GetValueOrDefault(tagType);

    /// <summary>Every frame: the boosts' time runs down; one that runs out loses its strength and
    /// sends its expiry message. Every <see cref="OperInterval"/> the taken pickups count down.</summary>
    public void OnUpdate()
    {
        float dt = Time.DeltaTime;
        foreach (var type in AdBuffTypeList)
        {
            float t = adBuffDuaringDict[type];
            if (t <= 0f)
            {
                continue;
            }

            t -= dt;
            if (t <= 0f)
            {
                t = 0f;
                adBuffBoostDict[type] = 0;
                LocalSave.SetInt(_boostKeys[type], 0);
                adBuffDuaringDict[type] = 0f;
                LocalSave.SetFloat(_timeKeys[type], 0f);
                Send.SendMsg(AdBuff2SendTypeDict[type]);
                continue;
            }

            adBuffDuaringDict[type] = t;
            LocalSave.SetFloat(_timeKeys[type], t);
        }

        if (Time.GameTime - lastOperTime >= OperInterval)
        {
            lastOperTime = Time.GameTime;
            RebornStep(OperInterval);
        }
    }

    private void RebornStep(float seconds)
    {
        int scene = SceneMgr.Instance.CurSceneIndex;
        foreach (var item in adItemList)
        {
            var info = item.curInfo;
            if (info == null || !info.IsClear || info.IsFree || info.refAdItem.BornInterval <= 0 || info.refAdItem.SceneIndex != scene)
            {
                continue;
            }

            info.curRebornLeftTime -= seconds;
            LocalSave.SetFloat(info.RebornKey, Math.Max(0f, info.curRebornLeftTime));
            if (info.curRebornLeftTime <= 0f)
            {
                info.Reborn();
                item.Show();
            }
        }
    }

    // ---- loading ----

    /// <summary>The pickups of the current scene whose task has been reached, leaving out those
    /// taken for good.</summary>
    public List<AdItemInfo> GetLoadList()
    {
        var list = new List<AdItemInfo>();
        var tasks = TaskMgr.Instance;
        int cur = tasks.GetCurTaskIndex();
        int scene = SceneMgr.Instance.CurSceneIndex;
        foreach (var info in infoList)
        {
            var r = info.refAdItem;
            if (r.SceneIndex == scene && !info.IsGoneForGood && !_missingTemplate.Contains(info.Id) &&
                cur >= tasks.GetTaskIndex(r.BeOpenTaskId))
            {
                list.Add(info);
            }
        }

        return list;
    }

    public int GetLoadCount() => GetLoadList().Count;

    private void OnStartLoading() =>
        SceneContentObjects.StartLoading(GetLoadList(), info => CreateItem(info), "AdItemLoading");

    private void OnNewTaskOpen(int taskId)
    {
        if (taskId <= 0 || !taskInfoDict.TryGetValue(taskId, out var info) || taskDict.ContainsKey(taskId))
        {
            return;
        }

        if (info.refAdItem.SceneIndex == SceneMgr.Instance.CurSceneIndex && !info.IsGoneForGood && !_missingTemplate.Contains(info.Id))
        {
            CreateItem(info);
        }
    }

    public AdItem? CreateItem(AdItemInfo info)
    {
        rootGo = SceneContentObjects.Root(rootGo, RootPath, ref _rootMissingLogged, "ad items: the root " + RootPath + " is missing");
        var go = ObjectPool.Instance.Get(PrefabDir.TrimEnd('/'), info.refAdItem.PrefabName, rootGo?.Transform, true);
        if (go == null)
        {
            return null;
        }

        var item = Util.AddMissingComponent<AdItem>(go);
        item.SetInitData(info);
        adItemList.Add(item);
        if (info.refAdItem.BeOpenTaskId > 0)
        {
            taskDict[info.refAdItem.BeOpenTaskId] = item;
        }

        return item;
    }

    private void OnLoadScene()
    {
        if (curPopAdItem != null)
        {
            CloseWindow?.Invoke();
            curPopAdItem = null;
        }

        SceneContentObjects.RecycleAll(adItemList, item => item.DoRecycle());
        taskDict.Clear();
    }

    // ---- look-ups ----

    /// <summary>The pickup opened by the task while it is there to take.</summary>
    public AdItem? GetTaskItem(int taskId) =>
        taskDict.TryGetValue(taskId, out var item) && !item.IsDestroyed && item.curInfo is { IsClear: false } && item.Owner.ActiveInHierarchy
            ? item
            : null;

    public AdItem? GetPopAdItemInfo()
    {
        if (curPopAdItem == null)
        {
            Log.Error("广告物管理器，GetPopAdItemInfo() curPopAdItem==null");
        }

        return curPopAdItem;
    }

    // ---- taking ----

    /// <summary>Takes the free item of the open offer: as <see cref="AdItemAdGet"/>, and its task is told.</summary>
    public void AdItemTaskGet()
    {
        var item = GetPopAdItemInfo();
        if (item?.curInfo == null)
        {
            return;
        }

        int taskId = item.curInfo.refAdItem.BeOpenTaskId;
        Take(item);
        Send.SendMsg(SendType.AdItemTaskGetOk, taskId);
    }

    /// <summary>Takes the item of the open offer after its sponsor break.</summary>
    public void AdItemAdGet()
    {
        var item = GetPopAdItemInfo();
        if (item?.curInfo != null)
        {
            Take(item);
        }
    }

    private void Take(AdItem item)
    {
        var info = item.curInfo!;
        CloseWindow?.Invoke();
        item.Hide();
        info.Take();
        var type = info.refAdItem.AdItemType;
        if (adBuffDuaringDict.TryGetValue(type, out float left))
        {
            float t = left + AdItemDuaring;
            adBuffDuaringDict[type] = t;
            adBuffBoostDict[type] = info.refAdItem.Boost;
            LocalSave.SetFloat(_timeKeys[type], t);
            LocalSave.SetInt(_boostKeys[type], info.refAdItem.Boost);
        }

        Send.SendMsg(SendType.AdItemGetOk, item);
        curPopAdItem = null;
    }
}
