using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The two mines: each keeps its current level (shown as a depth of level × 100 m), whose layout of
/// boulders is made once from its level record, saved, and spawned whenever the player enters that
/// mine. Drilled boulders throw out rough ore at every shell they lose and when destroyed; plain
/// rocks may drop a gem collection piece. A level with no ore-bearing boulder left counts as
/// cleared; leaving a mine with no boulder left at all takes it one level deeper, and the level
/// prize is offered back on the campus.
/// </summary>
/// <remarks>
/// Bad saved layouts (a type list of another length than the layout, an unknown boulder number, a
/// cell outside the grid, a negative hit point) are logged once with the key at fault and the level
/// is made again, its old boulder entries forgotten. A level record whose box lies outside its grid
/// is logged and gives an empty level, with no box.
/// </remarks>
public sealed partial class MineMgr : Singleton<MineMgr>, ISceneContent, IMineEntry
{
    public const string MineIndexKey = "MineIndexKey";
    public const string MineLevelIndexKey = "MineLevelIndexKey";
    public const string MineLevelLayoutKey = "MineLevelLayoutKey2";
    public const string MineLevelTypeKey = "MineLevelTypeKey";
    public const string MineOutputKey = "MineOutputKey";
    public const string CollectionFirstDropKey = "COLLECTION_FIRST_DROP_KEY";
    public const string MineLevelOkPrizeKey = "MineLevelOkPrizeKey";
    public const string DepthTextPath = "mineDepth/CAVE/output";
    public const string CollisionChildName = "collision";

    /// <summary>Boulders made per frame while loading.</summary>
    public const int LoadPerFrame = 3;

    public int curMineIndex = 1;
    public int curMineLevelIndex = 1;
    public readonly List<OreBoulderInfo> itemInfoList = new();
    public readonly List<OreBoulder> itemList = new();
    public readonly List<OreBoulder> seeList = new();
    public readonly List<OreRough> dropList = new();
    public List<GoodsType> outputList = new();
    public bool isFirstDrop;
    public SceneObject? itemRoot;
    public SceneObject? curMineBgGo;
    public MineBox? curMineBox;
    public int curLoadCnt;

    private bool _rootMissingLogged;
    private readonly List<OreBoulder> _targets = new();

    /// <summary>What the mine hands to the managers of later parts of the game.</summary>
    public MineHooks Hooks { get; } = new();

    public int CurMineIndex => curMineIndex;

    public int CurMineLevelIndex
    {
        get => curMineLevelIndex;
        set
        {
            curMineLevelIndex = value;
            LocalSave.SetInt(LevelKey(curMineIndex), value);
            Send.SendMsg(SendType.MineLevelChange, value);
        }
    }

    public IReadOnlyList<OreBoulder> SeeList => seeList;

    private static bool InMine => SceneMgr.Instance.CurSceneType == MySceneType.Cave;

    // ---- lifecycle ----

    public void Init()
    {
        // The world may be built after the managers; the loading looks again when it is not here yet.
        itemRoot = World.Find(ItemRootPath);
        curMineIndex = CheckMineIndex(LocalSave.GetInt(MineIndexKey, 1), MineIndexKey);
        LoadMineState();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "矿洞init index={0} levelIndex={1}", curMineIndex, curMineLevelIndex));
        Log.Info("矿洞，已产出=" + string.Join(",", outputList));
        InitMsg();
        LoadingMgr.Instance.RegisterContent(this);
        SceneMgr.Instance.MineEntry = this;
        HudHooks.Instance.DigProgress = GetDigProgress;
        var tasks = TaskMgr.Instance.Hooks;
        tasks.BoulderOfType = t => GetBoulderByType(t)?.Owner;
        tasks.ClearMineLevel = DirectClearByTask;
        tasks.CurrentMineIndex = () => curMineIndex;
        var player = PlayerMgr.Instance.Hooks;
        player.CurrentMineIndex = () => curMineIndex;
        player.BoulderEffects = BoulderEffects;
        PlayerMgr.Instance.Triggers.RegisterLayer(OreRough.ORE_LAYER, RoughOreTrigger.Instance);
    }

    private void LoadMineState()
    {
        for (int mine = 1; mine <= ConstMgr.MineCount; mine++)
        {
            MendLevelBelowOne(mine);
        }

        curMineLevelIndex = Math.Max(1, LocalSave.GetInt(LevelKey(curMineIndex), 1));
        outputList = LocalSave.GetList<GoodsType>(OutputKey(curMineIndex));
        isFirstDrop = LocalSave.GetBool(CollectionFirstDropKey, false);
    }

    /// <summary>A mine's level starts at 1 and only goes down the mine, so a saved level below 1 is
    /// damage; it is read as 1 wherever it is used, and named once here and mended to 1.</summary>
    private static void MendLevelBelowOne(int mine)
    {
        string key = LevelKey(mine);
        if (!LocalSave.HasKey(key))
        {
            return;
        }

        LocalSave.MendBelow(key, LocalSave.GetInt(key, 1), 1,
            level => string.Format(CultureInfo.InvariantCulture, "saved {0} is {1}, below the first level 1 of the mine; mended to 1", key, level));
    }

    public void InitMsg()
    {
        Send.On(this, SendType.StartLoading, OnStartLoading);
        // The scene root may be left off by a sender; read the arguments that are there.
        Send.OnArgs(this, SendType.LoadScene, objs => OnLoadScene(
            objs.Length > 0 && objs[0] is MySceneType t ? t : SceneMgr.Instance.CurSceneType,
            objs.Length > 1 ? objs[1] as SceneObject : null));
        Send.On(this, SendType.LoadSceneOk, OnLoadSceneOk);
        Send.On<OreBoulder>(this, SendType.OreBoulderClear, OnOreBoulderClear);
        Send.On<OreBoulder, int>(this, SendType.OreBoulderChangeModelLv, OnOreBoulderChangeModelLv);
        Send.On<OreBoulder>(this, SendType.OreBoulderCanSee, OnOreBoulderCanSee);
        Send.On<OreBoulder>(this, SendType.OreBoulderCantSee, OnOreBoulderCantSee);
        Send.On<OreRough>(this, SendType.OreRoughBePick, OnOreRoughBePick);
    }

    public void Clear()
    {
        ClearMsg();
        LoadingMgr.Instance.UnregisterContent(this);
    }

    public void ClearMsg() => Send.UnsubscribeAll(this);

    // ---- keys ----

    public static string LevelKey(int mine) => MineLevelIndexKey + "_" + mine.ToString(CultureInfo.InvariantCulture);

    public static string OutputKey(int mine) => MineOutputKey + "_" + mine.ToString(CultureInfo.InvariantCulture);

    public static string LayoutKey(int mine, int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", MineLevelLayoutKey, mine, level);

    public static string TypeKey(int mine, int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", MineLevelTypeKey, mine, level);

    public static string PrizeKey(int mine, int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", MineLevelOkPrizeKey, mine, level);

    /// <summary>The id of the k-th boulder of a level's layout.</summary>
    public static int ItemId(int mine, int level, int k) => (mine == 2 ? 2000000 : 1000000) + (level * 100) + k;

    // ---- the mine and its level ----

    /// <summary>A mine number other than 1 or 2 is logged and read as 1.</summary>
    private static int CheckMineIndex(int mine, string from)
    {
        if (mine >= 1 && mine <= ConstMgr.MineCount)
        {
            return mine;
        }

        Log.Error("mine: " + from + " names mine " + mine.ToString(CultureInfo.InvariantCulture) + ", which does not exist; mine 1 is used");
        return 1;
    }

    /// <summary>Sets and saves the mine to enter, then loads that mine's level and output.</summary>
    public void SetMineIndex(int mineIndex)
    {
        curMineIndex = CheckMineIndex(mineIndex, "the entrance");
        LocalSave.SetInt(MineIndexKey, curMineIndex);
        LoadMineState();
    }

    public int GetShowLevel() => curMineLevelIndex;

    public int GetRealLevel() => Math.Min(curMineLevelIndex, MaxMineLevel);

    /// <summary>The record of the current level: the shown level in mine 1, the shown level + 30 in
    /// mine 2; levels past 30 keep the level-30 record.</summary>
    public RefMineLevel? GetCurMineLevelRef() => GetMineLevelRef(RecordKey(curMineIndex, curMineLevelIndex));

    public static int RecordKey(int mine, int shownLevel) =>
        Math.Min(Math.Max(1, shownLevel), MaxMineLevel) + (mine == 2 ? MaxMineLevel : 0);

    public RefMineLevel? GetMineLevelRef(int key) => RefMineLevel.GetRef(key);

    public int GetLevelRColCnt() => GetCurMineLevelRef()?.ColCount ?? 1;

    public int GetMineDepth(int mineIndex) => Math.Max(1, LocalSave.GetInt(LevelKey(mineIndex), 1)) * DepthPerLayer;

    public List<GoodsType> GetMineOutput(int mineIndex) => LocalSave.GetList<GoodsType>(OutputKey(mineIndex));

    /// <summary>The centre of cell <paramref name="index"/> of a grid of <paramref name="colCount"/> columns.</summary>
    public static Vector3 CellPos(int index, int colCount)
    {
        int cols = Math.Max(1, colCount);
        int col = index % cols;
        int row = index / cols;
        var first = ConstMgr.OreBoulderFirstPos;
        return new Vector3((col * ConstMgr.OreBoulderDis) + first.X, 0f, (row * ConstMgr.OreBoulderDis) + first.Z);
    }

    /// <summary>Whether the record's box stands on two cells inside its grid.</summary>
    public static bool BoxInsideGrid(RefMineLevel r) =>
        r.BoxPos.Count >= 2 && r.BoxPos[0] >= 1 && r.BoxPos[0] <= r.RowCount && r.BoxPos[1] >= 1 && r.BoxPos[1] + 1 <= r.ColCount;

    // ---- loading ----

    public int GetLoadCount()
    {
        if (!InMine)
        {
            return 0;
        }

        RefreshInfoList();
        int count = 0;
        foreach (var info in itemInfoList)
        {
            if (!info.IsClear)
            {
                count++;
            }
        }

        return count + (HasBox() ? 1 : 0);
    }

    private bool HasBox() => GetCurMineLevelRef() is { } r && BoxInsideGrid(r);

    private void RefreshInfoList()
    {
        itemInfoList.Clear();
        itemInfoList.AddRange(GetInfoList());
    }

    private void OnStartLoading()
    {
        if (!InMine)
        {
            return;
        }

        curLoadCnt = 0;
        CoDelegator.Instance.StartCo(LoadingItem(), "MineLoading");
    }

    private IEnumerator LoadingItem()
    {
        RefreshInfoList();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "矿洞，开始加载 第{0}层", curMineLevelIndex));
        var root = FindRoot()?.Transform;
        var todo = itemInfoList.Where(i => !i.IsClear).ToList();
        foreach (var info in todo)
        {
            try
            {
                SpawnBoulder(info, root);
            }
            catch (Exception e)
            {
                Log.Error("mine: making " + info.BoulderType + " boulder " + info.ItemID.ToString(CultureInfo.InvariantCulture) + " failed: " + e.Message);
            }

            Send.SendMsg(SendType.LoadOneOk);
            curLoadCnt++;
            if (curLoadCnt % LoadPerFrame == 0)
            {
                yield return null;
            }
        }

        var record = GetCurMineLevelRef();
        if (record != null && BoxInsideGrid(record))
        {
            try
            {
                SpawnBox(record, root);
            }
            catch (Exception e)
            {
                Log.Error("mine: making the mine box failed: " + e.Message);
            }

            Send.SendMsg(SendType.LoadOneOk);
        }
    }

    private OreBoulder? SpawnBoulder(OreBoulderInfo info, Transform? root)
    {
        string template = BoulderKinds[info.BoulderType].Template;
        var go = ObjectPool.Instance.Get(ItemPrefabDir.TrimEnd('/'), template, root, false);
        if (go == null)
        {
            Log.Error("mine: no boulder template " + ItemPrefabDir + template);
            return null;
        }

        var boulder = Util.AddMissingComponent<OreBoulder>(go);
        boulder.SetInitData(info);
        itemList.Add(boulder);
        return boulder;
    }

    private void SpawnBox(RefMineLevel record, Transform? root)
    {
        var go = ObjectPool.Instance.Get(ItemPrefabDir.TrimEnd('/'), MineBoxPrefabName, root, false);
        if (go == null)
        {
            Log.Error("mine: no box template " + ItemPrefabDir + MineBoxPrefabName);
            return;
        }

        curMineBox = Util.AddMissingComponent<MineBox>(go);
        curMineBox.SetInitData(record, curMineIndex, curMineLevelIndex);
    }

    private SceneObject? FindRoot() => itemRoot = SceneContentObjects.Root(
        itemRoot, ItemRootPath, ref _rootMissingLogged, "MineMgr: " + ItemRootPath + " is missing; boulders are made at the top of the world");

    // ---- scene changes ----

    private void OnLoadScene(MySceneType type, SceneObject? sceneRoot)
    {
        if (curMineBgGo != null && !curMineBgGo.IsDestroyed)
        {
            ObjectPool.Instance.Recycle(curMineBgGo, true);
        }

        curMineBgGo = null;
        if (type == MySceneType.Cave)
        {
            ShowBackground(sceneRoot);
            if (Player.HasInstance)
            {
                var player = Player.Instance;
                if (player.Model is { } model && model.GetComponent<PlayerDrill>() == null)
                {
                    model.AddComponent<PlayerDrill>();
                }

                // The player starts at the foot of the lift (unless the lift is carrying it down),
                // before the level's boulders and box stand.
                if (!player.IsInMineTp)
                {
                    player.DirectMove(ConstMgr.CaveInitPos);
                }
            }
        }

        if (itemList.Count == 0 && SceneMgr.Instance.LastSceneType == MySceneType.Cave)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "出矿洞，矿岩已清，层+1 cur={0} tag={1}", curMineLevelIndex, curMineLevelIndex + 1));
            CurMineLevelIndex = curMineLevelIndex + 1;
        }

        foreach (var b in itemList.ToArray())
        {
            if (!b.IsDestroyed)
            {
                b.DoRecycle();
            }
        }

        itemList.Clear();
        seeList.Clear();
        if (curMineBox != null && !curMineBox.IsDestroyed)
        {
            curMineBox.DoRecycle();
        }

        curMineBox = null;
        foreach (var piece in dropList.ToArray())
        {
            if (!piece.IsDestroyed)
            {
                piece.DoRecycle();
            }
        }

        dropList.Clear();
    }

    private void ShowBackground(SceneObject? sceneRoot)
    {
        var record = GetCurMineLevelRef();
        if (record != null && record.BgPrefabName.Length > 0)
        {
            curMineBgGo = ObjectPool.Instance.Get(MineLevelPrefabDir.TrimEnd('/'), record.BgPrefabName, sceneRoot?.Transform, true);
            if (curMineBgGo == null)
            {
                Log.Error("mine: no level background " + MineLevelPrefabDir + record.BgPrefabName);
            }
        }

        var text = sceneRoot?.Find(DepthTextPath)?.GetComponentInChildren<UIText>(true);
        if (text != null)
        {
            text.Text = DepthText(GetMineDepth(curMineIndex));
        }
        else if (sceneRoot != null)
        {
            Log.Warn("mine: the depth sign text " + DepthTextPath + " is missing");
        }
    }

    /// <summary>"DEPTH {depth} M".</summary>
    public static string DepthText(int depth) => "DEPTH " + depth.ToString(CultureInfo.InvariantCulture) + " M";

    private void OnLoadSceneOk()
    {
        var scenes = SceneMgr.Instance;
        if (scenes.CurSceneType == MySceneType.Cave)
        {
            // A box opened before its reward was taken offers the reward again.
            if (curMineBox != null && curMineBox.IsOpenUnclaimed)
            {
                curMineBox.OfferReward();
            }

            return;
        }

        if (curMineLevelIndex >= 2 && scenes.LastSceneType != MySceneType.Main &&
            !LocalSave.GetBool(PrizeKey(curMineIndex, curMineLevelIndex - 1), false))
        {
            CompleteWindow.curPrizeMineIndex = curMineIndex;
            CompleteWindow.curPrizeMineLevelIndex = curMineLevelIndex - 1;
            Hooks.OpenLevelPrizeWindow();
        }
    }

    // ---- the layout ----

    /// <summary>The level's entries, making the level first when it has no layout yet. A saved
    /// layout that cannot be read back is logged with its key and made again.</summary>
    public List<OreBoulderInfo> GetInfoList()
    {
        int mine = curMineIndex, level = curMineLevelIndex;
        string layoutKey = LayoutKey(mine, level), typeKey = TypeKey(mine, level);
        var layout = LocalSave.GetList<int>(layoutKey);
        if (layout.Count == 0)
        {
            ForgetEntries(mine, level, LocalSave.GetList<int>(typeKey).Count);
            MakeLevel();
            layout = LocalSave.GetList<int>(layoutKey);
        }

        var types = LocalSave.GetList<OreBoulderType>(typeKey);
        string? fault = CheckLayout(layout, types, layoutKey, typeKey, mine, level);
        if (fault != null)
        {
            Log.Error("mine: " + fault + "; the level is made again");
            ForgetEntries(mine, level, Math.Max(layout.Count, types.Count));
            LocalSave.SetList(layoutKey, new List<int>());
            MakeLevel();
            layout = LocalSave.GetList<int>(layoutKey);
            types = LocalSave.GetList<OreBoulderType>(typeKey);
            if (layout.Count != types.Count)
            {
                return new List<OreBoulderInfo>();
            }
        }

        var list = new List<OreBoulderInfo>(layout.Count);
        for (int k = 0; k < layout.Count; k++)
        {
            var r = new RefMineOreBoulder
            {
                ItemID = ItemId(mine, level, k),
                MineLevelIndex = level,
                BoulderIndex = layout[k],
                BoulderType = types[k],
            };
            list.Add(new OreBoulderInfo(r));
        }

        return list;
    }

    /// <summary>What is wrong with a saved layout, naming the key; null when it reads back whole.</summary>
    private string? CheckLayout(List<int> layout, List<OreBoulderType> types, string layoutKey, string typeKey, int mine, int level)
    {
        if (layout.Count == 0)
        {
            return null;
        }

        if (layout.Count != types.Count)
        {
            return typeKey + " holds " + types.Count.ToString(CultureInfo.InvariantCulture) + " boulder types for the " +
                   layout.Count.ToString(CultureInfo.InvariantCulture) + " cells of " + layoutKey;
        }

        var record = GetCurMineLevelRef();
        int cells = record == null ? int.MaxValue : record.RowCount * record.ColCount;
        var seen = new HashSet<int>();
        for (int k = 0; k < layout.Count; k++)
        {
            if (!IsKnownBoulderType(types[k]))
            {
                return typeKey + " holds the unknown boulder type " + ((int)types[k]).ToString(CultureInfo.InvariantCulture);
            }

            if (layout[k] < 0 || layout[k] >= cells || !seen.Add(layout[k]))
            {
                return layoutKey + " holds the cell " + layout[k].ToString(CultureInfo.InvariantCulture) + ", outside the grid or twice";
            }

            string hpKey = OreBoulderInfo.HpKeyPrefix + ItemId(mine, level, k).ToString(CultureInfo.InvariantCulture);
            if (LocalSave.HasKey(hpKey) && !(LocalSave.GetFloat(hpKey, 0f) >= 0f))
            {
                return hpKey + " holds a negative hit point";
            }
        }

        return null;
    }

    /// <summary>Forgets the saved state of the first <paramref name="count"/> boulders of a level.</summary>
    private static void ForgetEntries(int mine, int level, int count)
    {
        var store = LocalSave.Store;
        for (int k = 0; k < count; k++)
        {
            foreach (string key in OreBoulderInfo.KeysOf(ItemId(mine, level, k)))
            {
                if (store.HasKey(key))
                {
                    store.DeleteKey(key);
                }
            }
        }
    }

    /// <summary>
    /// Makes the current level: 3 to 5 empty cells, the box's two cells, the rest filled from a
    /// pool of boulders counted by the level's rates (the remainder to the first kind), Iron fixed
    /// on the third cell of the first row. Saves the type list, then the layout.
    /// </summary>
    public void MakeLevel()
    {
        var r = GetCurMineLevelRef();
        if (r == null)
        {
            Log.Error("mine: no level record for mine " + curMineIndex.ToString(CultureInfo.InvariantCulture) + " level " +
                      curMineLevelIndex.ToString(CultureInfo.InvariantCulture) + "; the level is empty");
            return;
        }

        if (r.BoulderList.Count != r.BoulderRateList.Count)
        {
            Log.Error("矿洞层，配置的矿岩类型和概率，count不一致");
            return;
        }

        if (!BoxInsideGrid(r))
        {
            Log.Error("mine: level record " + r.MineLeveID.ToString(CultureInfo.InvariantCulture) + " puts the box at " +
                      string.Join(";", r.BoxPos) + ", outside its " + r.RowCount.ToString(CultureInfo.InvariantCulture) + "x" +
                      r.ColCount.ToString(CultureInfo.InvariantCulture) + " grid; the level is empty");
            return;
        }

        var (layout, types) = Generate(r, ToolMgr.Instance.RangeWithMax, ToolMgr.Instance.Range);
        LocalSave.SetList(TypeKey(curMineIndex, curMineLevelIndex), types);
        LocalSave.SetList(LayoutKey(curMineIndex, curMineLevelIndex), layout);
    }

    /// <summary>The layout of a level record: cell indices and their kinds, drawn with the two
    /// random sources (inclusive range for the empty cells, exclusive range for the pool).</summary>
    public static (List<int> Layout, List<OreBoulderType> Types) Generate(RefMineLevel r, Func<int, int, int> rangeWithMax, Func<int, int, int> range)
    {
        var boxCells = new HashSet<string>
        {
            CellKey(r.BoxPos[0], r.BoxPos[1]),
            CellKey(r.BoxPos[0], r.BoxPos[1] + 1),
        };
        int empty = rangeWithMax(3, 5);
        int oreTotal = (r.RowCount * r.ColCount) - empty - 2;
        var counts = CalculateOreCounts(oreTotal, r.BoulderRateList);
        var pool = new List<OreBoulderType>();
        for (int i = 0; i < r.BoulderList.Count; i++)
        {
            for (int n = 0; n < counts[i]; n++)
            {
                pool.Add(r.BoulderList[i]);
            }
        }

        for (int n = 0; n < empty; n++)
        {
            pool.Add(OreBoulderType.None);
        }

        var layout = new List<int>();
        var types = new List<OreBoulderType>();
        for (int row = 0; row < r.RowCount; row++)
        {
            for (int col = 0; col < r.ColCount; col++)
            {
                if (boxCells.Contains(CellKey(row + 1, col + 1)))
                {
                    continue;
                }

                OreBoulderType pick;
                if (row == 0 && col == 2)
                {
                    int at = pool.IndexOf(OreBoulderType.Iron);
                    if (at < 0)
                    {
                        Log.Error("矿洞，makeLevel，找不到铁矿石");
                    }
                    else
                    {
                        pool.RemoveAt(at);
                    }

                    pick = OreBoulderType.Iron;
                }
                else
                {
                    if (pool.Count == 0)
                    {
                        continue;
                    }

                    int at = range(0, pool.Count);
                    pick = pool[at];
                    pool.RemoveAt(at);
                }

                if (pick != OreBoulderType.None)
                {
                    layout.Add(col + (row * r.ColCount));
                    types.Add(pick);
                }
            }
        }

        return (layout, types);
    }

    private static string CellKey(int row, int col) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", row, col);

    /// <summary>For each rate (percent), floor(rate ÷ 100 × total) in single precision; what is
    /// left of the total goes to the first kind.</summary>
    public static List<int> CalculateOreCounts(int totalOreCount, IReadOnlyList<float> probabilities)
    {
        var counts = new List<int>(probabilities.Count);
        int sum = 0;
        foreach (float p in probabilities)
        {
            int c = (int)MathF.Floor(p / 100f * totalOreCount);
            counts.Add(c);
            sum += c;
        }

        int left = totalOreCount - sum;
        if (left > 0 && counts.Count > 0)
        {
            counts[0] += left;
        }

        return counts;
    }

    // ---- boulders ----

    private void OnOreBoulderCanSee(OreBoulder b)
    {
        if (b != null && !seeList.Contains(b))
        {
            seeList.Add(b);
        }
    }

    private void OnOreBoulderCantSee(OreBoulder b) => seeList.Remove(b);

    private void OnOreBoulderClear(OreBoulder boulder)
    {
        if (boulder == null)
        {
            return;
        }

        itemList.Remove(boulder);
        seeList.Remove(boulder);
        bool oreLeft = false;
        foreach (var b in itemList)
        {
            if (IsOreBearing(b.BoulderType))
            {
                oreLeft = true;
                break;
            }
        }

        if (!oreLeft)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "矿洞层清完 CurMineIndex={0} CurMineLevelIndex={1}", curMineIndex, curMineLevelIndex));
            Send.SendMsg(SendType.MineLevelClear, curMineIndex, curMineLevelIndex);
        }

        BoulderDrop(boulder);
    }

    private void OnOreBoulderChangeModelLv(OreBoulder boulder, int lv)
    {
        if (boulder != null)
        {
            BoulderDrop(boulder);
        }
    }

    /// <summary>An ore-bearing boulder throws out a rough piece of its kind; a destroyed plain rock
    /// may drop a collection piece.</summary>
    public void BoulderDrop(OreBoulder boulder)
    {
        var type = boulder.BoulderType;
        if (Boulder2RoughTypeDict.TryGetValue(type, out var rough))
        {
            SpawnRough(ItemPrefabDir + RoughType2PrefabNameDict[rough], rough);
            var goods = RoughType2GoodsTypeDict[rough];
            if (!outputList.Contains(goods))
            {
                outputList.Add(goods);
                LocalSave.SetList(OutputKey(curMineIndex), outputList);
            }

            return;
        }

        if (boulder.IsClear && Boulder2CollectionNameDict.ContainsKey(type))
        {
            DropCollection(type);
        }
    }

    /// <summary>The chance of a collection piece from a destroyed plain rock: never on a level with
    /// no collection rate, always the first time in the game, else the level's rate in percent.</summary>
    public void DropCollection(OreBoulderType type)
    {
        int draw = ToolMgr.Instance.RangeWithMax(1, 100);
        var record = GetCurMineLevelRef();
        if (record == null || record.BagGoodsRate <= 0)
        {
            return;
        }

        if (!isFirstDrop)
        {
            isFirstDrop = true;
            LocalSave.SetBool(CollectionFirstDropKey, true);
        }
        else if (record.BagGoodsRate < draw)
        {
            return;
        }

        SpawnRough(ItemPrefabDir + Boulder2CollectionNameDict[type], OreRoughType.Collection);
    }

    private OreRough? SpawnRough(string path, OreRoughType type)
    {
        int slash = path.LastIndexOf('/');
        var go = ObjectPool.Instance.Get(path[..slash], path[(slash + 1)..], null, false);
        if (go == null)
        {
            Log.Error("mine: no rough template " + path);
            return null;
        }

        var piece = Util.AddMissingComponent<OreRough>(go);
        piece.SetInitData(type, DropPoint());
        dropList.Add(piece);
        return piece;
    }

    private static Vector3 DropPoint()
    {
        var player = Player.HasInstance ? Player.Instance : null;
        if (player == null || player.IsDestroyed)
        {
            return ConstMgr.CaveInitPos + new Vector3(0f, 1f, 0f);
        }

        return player.OreDropGo?.Transform.Position ?? player.Transform.Position + new Vector3(0f, 1f, 0f);
    }

    private void OnOreRoughBePick(OreRough piece) => dropList.Remove(piece);

    /// <summary>A collection piece the player touched goes to the collections.</summary>
    public void PickCollection(OreRough piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        dropList.Remove(piece);
        piece.currentState = OreRough.OreRoughState.Collected;
        if (Hooks.PickCollection == null)
        {
            Log.Info("mine: a " + piece.curColorType + " collection piece was picked up; no collections to add it to");
            piece.DoRecycle();
            return;
        }

        Hooks.PickCollection(piece);
    }

    /// <summary>Saves that the prize of (current mine, <paramref name="level"/>) was taken.</summary>
    public void GetLevelOkPrize(int level) => LocalSave.SetBool(PrizeKey(curMineIndex, level), true);

    // ---- queries ----

    /// <summary>
    /// The boulders to drill: of those in view and not destroyed, each within
    /// <paramref name="range"/> of the role and within half of <paramref name="drillAngle"/> degrees
    /// of its forward direction. The list is reused by the next call.
    /// </summary>
    public List<OreBoulder> GetNearnestOreBoulder(Transform roleTf, float range, float drillAngle)
    {
        _targets.Clear();
        foreach (var b in seeList)
        {
            if (b.IsClear || b.IsDestroyed)
            {
                continue;
            }

            if (InCone(roleTf.Position, roleTf.Forward, b.Transform.Position, range, drillAngle))
            {
                _targets.Add(b);
            }
        }

        return _targets;
    }

    /// <summary>Whether <paramref name="target"/> lies within <paramref name="range"/> of
    /// <paramref name="from"/> and within half of <paramref name="angle"/> degrees of
    /// <paramref name="forward"/>.</summary>
    public static bool InCone(Vector3 from, Vector3 forward, Vector3 target, float range, float angle)
    {
        var d = target - from;
        float dist = d.Length();
        if (dist > range)
        {
            return false;
        }

        var dir = dist > 0.00001f ? d / dist : Vector3.Zero;
        float lengths = forward.Length() * dir.Length();
        float deg = 0f;
        if (lengths >= 1e-15f)
        {
            float cos = Math.Clamp(Vector3.Dot(forward, dir) / lengths, -1f, 1f);
            deg = MathF.Acos(cos) * (180f / MathF.PI);
        }

        return deg <= angle / 2f;
    }

    /// <summary>The first live boulder of a kind (any kind for None); null when there is none.</summary>
    public OreBoulder? GetBoulderByType(OreBoulderType type)
    {
        foreach (var b in itemList)
        {
            if (!b.IsDestroyed && (type == OreBoulderType.None || b.BoulderType == type))
            {
                return b;
            }
        }

        return null;
    }

    public List<Transform> GetMineCollisionWall()
    {
        var list = new List<Transform>();
        var walls = curMineBgGo?.Find(CollisionChildName);
        for (int i = 0; walls != null && i < walls.ChildCount; i++)
        {
            list.Add(walls.GetChild(i).Transform);
        }

        return list;
    }

    /// <summary>How much of the level is dug, 0..1; a level with no entries (generation failed)
    /// counts as dug out.</summary>
    public float GetDigProgress()
    {
        if (!InMine)
        {
            return 0f;
        }

        if (itemInfoList.Count == 0)
        {
            return 1f;
        }

        return (float)(itemInfoList.Count - itemList.Count) / itemInfoList.Count;
    }

    /// <summary>Destroys every live boulder with its drops (the task chain's skip).</summary>
    public bool DirectClearByTask()
    {
        while (itemList.Count > 0)
        {
            var b = itemList[0];
            if (b.IsDestroyed)
            {
                itemList.RemoveAt(0);
                continue;
            }

            b.DebugDie();
            if (itemList.Count > 0 && ReferenceEquals(itemList[0], b))
            {
                // The clear message did not reach this manager; drop it by hand so the loop ends.
                itemList.RemoveAt(0);
            }
        }

        return true;
    }

    public void DebugAddLv() => CurMineLevelIndex = curMineLevelIndex + 1;

    public void DebugMinusLv()
    {
        if (curMineLevelIndex > 1)
        {
            CurMineLevelIndex = curMineLevelIndex - 1;
        }
    }

    private static IEnumerable<int> BoulderEffects(OreBoulderType type)
    {
        if (BoulderType2EffectDict.TryGetValue(type, out int e))
        {
            yield return e;
        }
    }
}

/// <summary>What the mine hands over to the managers of later parts of the game.</summary>
public sealed class MineHooks
{
    /// <summary>Takes a collection piece the player touched (the collections). Empty: the piece is
    /// only recycled, and that is logged.</summary>
    public Action<OreRough>? PickCollection { get; set; }

    /// <summary>Opens the level prize window. Empty: the window class opens itself.</summary>
    public Action? OpenLevelPrize { get; set; }

    internal void OpenLevelPrizeWindow()
    {
        if (OpenLevelPrize != null)
        {
            OpenLevelPrize();
            return;
        }

        WindowMgr.Instance.OpenWindow<CompleteWindow>();
    }
}

/// <summary>The player meets a collectible piece (ore layer): a collection piece goes to the
/// collections; an ore piece goes into the back box when there is room.</summary>
internal sealed class RoughOreTrigger : IPlayerTriggerEntry
{
    public static readonly RoughOreTrigger Instance = new();

    public void OnEnter(Player player, Collider other) => Take(player, other);

    public void OnStay(Player player, Collider other) => Take(player, other);

    private static void Take(Player player, Collider other)
    {
        var piece = PlayerTriggerTable.Find<OreRough>(other.Owner);
        if (piece == null || piece.currentState != OreRough.OreRoughState.Collectible)
        {
            return;
        }

        if (piece.IsCollection)
        {
            MineMgr.Instance.PickCollection(piece);
            return;
        }

        player.PickUpOre(piece);
    }
}
