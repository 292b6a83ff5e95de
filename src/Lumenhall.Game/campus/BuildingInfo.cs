using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Whether a building has been built (saved; never unbuilt again).</summary>
public enum BuildingState
{
    None = 0,
    Build = 1,
}

/// <summary>
/// The lasting state of one building (one row of the building table): built or not, its level and
/// the goods it holds, with every goods operation. Made for every row at start and kept until the
/// game quits.
/// </summary>
/// <remarks>
/// <para>Goods are held in shelf slots (stock and sale shelves: at most one goods per slot) or in a
/// stack (an ordered pile, four goods a layer, one for a single-file stack). A stack's goods ids
/// are saved bottom first, also those beyond what the stack can show, so a stack lives on while
/// its area is not loaded; its visible goods are made again from the ids when it is spawned. While
/// the building is spawned, the first <c>min(ids, capacity)</c> ids are shown, entry for entry.</para>
/// <para>The counters of iron, copper, silver, gold and the gems follow their storage stacks: a put
/// sets the counter to the number of goods of that type on the stack (every id, shown or not), and
/// a fall of the counter takes as many goods of that type off the stack.</para>
/// </remarks>
public sealed class BuildingInfo : IPlayerStackShelf
{
    /// <summary>Seconds between two goods made by a stock shelf, and the pause after a hand-over.</summary>
    public const float ShelfBornInterval = 0.5f;

    public const int MaxLv = 3;
    public const int DefaultStackLayers = 15;
    public const int SmallStackLayers = 10;

    public const string StateKeyPrefix = "BUILD_STATE";
    public const string LvKeyPrefix = "BUILD_LV";
    public const string GoodsCntKeyPrefix = "BUILD_GOODS_CNT";
    public const string GoodsIdListKeyPrefix = "BUILD_GOODS_ID_LIST";

    /// <summary>Templates whose stacks are ten layers high.</summary>
    public static readonly IReadOnlySet<string> SmallStackTemplates =
        new HashSet<string>(StringComparer.Ordinal) { "pubEatOutStack", "PubDrinkOutStack", "PubDrinkInStack", "pubEatInStack" };

    /// <summary>The template whose first level uses all slots but the last.</summary>
    public const string SaleShelfTemplate = "SaleShelf";

    /// <summary>Set while a stack reports a material count, so that the counter's own change
    /// message does not take goods off again.</summary>
    private static bool s_reportingMaterial;

    public readonly RefBuilding refBuilding;
    public BuildingState curState;
    private int curLv = 1;
    public int curGoodsCnt;
    public readonly List<Transform> goodsPosList = new();
    public readonly Dictionary<Transform, Goods> goodsDict = new();
    public RefGoods? refGoods;
    public List<int> goodsIdList = new();
    public readonly List<Goods> goodsList = new();
    public readonly List<GoodsType> goodsTypeList = new();
    public Transform? stackCenterTf;
    public LayPos? curIntervalLayPos;
    /// <summary>Never, at first: a new stock shelf makes its first goods at once.</summary>
    public float lastBornTime = float.NegativeInfinity;
    public float lastAddGoodsTime;

    private readonly string _stateKey;
    private readonly string _lvKey;
    private readonly string _goodsCntKey;
    private readonly string _goodsIdsKey;

    public BuildingInfo(RefBuilding refBuilding)
    {
        this.refBuilding = refBuilding ?? throw new ArgumentNullException(nameof(refBuilding));
        string id = refBuilding.BuildingID.ToString(CultureInfo.InvariantCulture);
        _stateKey = StateKeyPrefix + id;
        _lvKey = LvKeyPrefix + id;
        _goodsCntKey = GoodsCntKeyPrefix + id;
        _goodsIdsKey = GoodsIdListKeyPrefix + id;
        InitMsg();
        Refresh();
    }

    public int Id => refBuilding.BuildingID;

    public BuildingType Type => refBuilding.Type;

    public bool IsBuilt => curState == BuildingState.Build;

    public IReadOnlyList<GoodsType> StackGoodsTypeList => refBuilding.StackGoodsTypeList;

    /// <summary>The building's level (1 to 3); setting it saves.</summary>
    public int CurLv
    {
        get => curLv;
        set
        {
            curLv = value;
            LocalSave.SetInt(_lvKey, value);
        }
    }

    public string GoodsCntKey => _goodsCntKey;

    public string GoodsIdListKey => _goodsIdsKey;

    /// <summary>The spawned building of this row, or null.</summary>
    public Building? Spawned => BuildingMgr.Instance.GetBuilding(Id);

    // ---- state ----

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.LoadSceneOk, OnLoadSceneOk);
        Send.RegisterMsg(SendType.OreTpOk, OnOreTpOk);
        Send.RegisterMsg(SendType.MaterialCurrencyChange, OnMaterialCurrencyChange);
        Send.RegisterMsg(SendType.AdIronGet, OnAdIronGet);
        Send.RegisterMsg(SendType.AdCopperGet, OnAdCopperGet);
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.LoadSceneOk, OnLoadSceneOk);
        Send.UnregisterMsg(SendType.OreTpOk, OnOreTpOk);
        Send.UnregisterMsg(SendType.MaterialCurrencyChange, OnMaterialCurrencyChange);
        Send.UnregisterMsg(SendType.AdIronGet, OnAdIronGet);
        Send.UnregisterMsg(SendType.AdCopperGet, OnAdCopperGet);
    }

    /// <summary>Reads the built state, the level, the shelf count and the stack ids from the save.</summary>
    public void Refresh()
    {
        curState = LocalSave.GetBool(_stateKey, false) ? BuildingState.Build : BuildingState.None;
        curLv = LocalSave.GetInt(_lvKey, 1);
        if (curLv < 1 || curLv > MaxLv)
        {
            Log.Error("building " + Id + ": saved level " + curLv + " is outside 1.." + MaxLv + "; shown as " + Math.Clamp(curLv, 1, MaxLv));
            curLv = Math.Clamp(curLv, 1, MaxLv);
        }

        curGoodsCnt = Math.Max(0, LocalSave.GetInt(_goodsCntKey, 0));
        goodsIdList = LocalSave.GetList<int>(_goodsIdsKey);
    }

    /// <summary>Marks the building built and saves it.</summary>
    public void BuildOk()
    {
        LocalSave.SetBool(_stateKey, true);
        Refresh();
    }

    /// <summary>One level up (never past 3), saved.</summary>
    public void UpgradeBuilding()
    {
        if (curLv >= MaxLv)
        {
            Log.Warn("building " + Id + " is at level " + MaxLv + " already; not raised");
            return;
        }

        CurLv = curLv + 1;
    }

    // ---- shelf slots ----

    /// <summary>Takes the shelf's slots. Right after a build during play the saved goods are put
    /// on at once; while an area loads, that waits for the end of the load. With
    /// <paramref name="born"/> false (a level-up) nothing is created.</summary>
    public void SetGoodsPosList(IReadOnlyList<Transform> slots, bool born = true)
    {
        goodsPosList.Clear();
        goodsPosList.AddRange(slots);
        if (born && !SceneMgr.Instance.isLoadingScene)
        {
            InitShelfBorn();
        }
    }

    /// <summary>Takes the stack's centre; right after a build during play the stack is shown at once.</summary>
    public void SetStackCenter(Transform center)
    {
        stackCenterTf = center;
        if (!SceneMgr.Instance.isLoadingScene)
        {
            InitShelfBorn();
        }
    }

    public int GoodsDictCount => goodsDict.Count;

    public bool IsFull() => goodsDict.Count >= goodsPosList.Count;

    /// <summary>The type the shelf sells or makes, or null when it has no goods record.</summary>
    public GoodsType? ShelfGoodsType => refGoods?.Type;

    public bool IsCanTakeType(GoodsType type) => refGoods != null && refGoods.Type == type;

    /// <summary>Not full and of the shelf's type.</summary>
    public bool IsCanTake(GoodsType type) => !IsFull() && IsCanTakeType(type);

    /// <summary>Puts the saved goods on a spawned building: a sale shelf its count, a stack its
    /// ids up to what it can show. A stock shelf only learns what it makes. Goods already there stay.</summary>
    public void InitShelfBorn()
    {
        switch (Type)
        {
            case BuildingType.StockShelf:
                refGoods = RefGoods.GetRef(refBuilding.StockGoodsId);
                break;
            case BuildingType.SaleShelf:
            case BuildingType.BathSale:
                refGoods = RefGoods.GetRef(refBuilding.SaleGoodsId);
                if (refGoods == null)
                {
                    return;
                }

                int want = Math.Min(curGoodsCnt, goodsPosList.Count);
                for (int i = 0; i < want; i++)
                {
                    var slot = goodsPosList[i];
                    if (!goodsDict.ContainsKey(slot))
                    {
                        CreateShelfGoods(slot, appear: false);
                    }
                }

                break;
            case BuildingType.StackPutShelf:
            case BuildingType.StackGetShelf:
            case BuildingType.Stack1PutShelf:
                FillVisibleFromIds();
                break;
        }
    }

    private Goods? CreateShelfGoods(Transform slot, bool appear)
    {
        var goods = GoodsMgr.Instance.CreateByRef(refGoods, slot, true);
        if (goods == null)
        {
            return null;
        }

        goods.SetInitData(refGoods!, GoodsBelongState.Sale);
        if (appear)
        {
            goods.PlaySaleAppear();
        }
        else
        {
            goods.isFlyReach = true;
        }

        goodsDict[slot] = goods;
        return goods;
    }

    /// <summary>Once a frame for a stock shelf: a new goods in the first empty slot, at most one
    /// every 0.5 s, and not within 0.5 s of a hand-over.</summary>
    public void TimeBorn()
    {
        if (refGoods == null || goodsPosList.Count == 0 || goodsDict.Count >= goodsPosList.Count)
        {
            return;
        }

        float now = Time.Seconds;
        if (now - lastBornTime < ShelfBornInterval)
        {
            return;
        }

        foreach (var slot in goodsPosList)
        {
            if (!goodsDict.ContainsKey(slot))
            {
                CreateShelfGoods(slot, appear: true);
                break;
            }
        }

        lastBornTime = now;
    }

    /// <summary>The stock shelf hands its first ready goods to whoever holds the spot.</summary>
    public void GoodsInterval(LayPos layPos)
    {
        ArgumentNullException.ThrowIfNull(layPos);
        foreach (var slot in goodsPosList)
        {
            if (!goodsDict.TryGetValue(slot, out var goods) || !goods.isAppearReach)
            {
                continue;
            }

            curIntervalLayPos = layPos;
            if (OfferTo(layPos.curTriggerGo, goods))
            {
                goodsDict.Remove(slot);
            }

            lastBornTime = Time.Seconds;
            return;
        }
    }

    /// <summary>Offers a goods to a holder: the player, or a worker's carrier.</summary>
    private static bool OfferTo(SceneObject? holder, Goods goods)
    {
        if (holder == null)
        {
            return false;
        }

        var player = SpotEntrant.PlayerOf(holder);
        if (player != null)
        {
            return player.TakeGoods(goods);
        }

        var carrier = SpotEntrant.WorkerOf(holder)?.Carrier;
        return carrier != null && carrier.TakeGoods(goods);
    }

    /// <summary>Puts a goods onto the first empty slot of a sale shelf; false when full or of
    /// another type.</summary>
    public bool TakeGoods(Goods goods)
    {
        ArgumentNullException.ThrowIfNull(goods);
        if (IsFull() || goods.refGoods == null || !IsCanTakeType(goods.refGoods.Type))
        {
            return false;
        }

        foreach (var slot in goodsPosList)
        {
            if (goodsDict.ContainsKey(slot))
            {
                continue;
            }

            goodsDict[slot] = goods;
            goods.Owner.SetParent(slot.Owner, true);
            goods.FlyToTarget(Vector3.Zero, Vector3.Zero, false);
            SaveGoodsCount();
            lastAddGoodsTime = Time.Seconds;
            Send.SendMsg(SendType.ShelfGoodsCntChange, Id);
            return true;
        }

        return false;
    }

    /// <summary>A student takes the first goods that has landed on its slot; null when none has.</summary>
    public Goods? ThrowGoodsToStu()
    {
        foreach (var slot in goodsPosList)
        {
            if (goodsDict.TryGetValue(slot, out var goods) && goods.isFlyReach)
            {
                goodsDict.Remove(slot);
                SaveGoodsCount();
                lastBornTime = Time.Seconds;
                return goods;
            }
        }

        return null;
    }

    /// <summary>The goods a student would take next, left where it is.</summary>
    public Goods? GetFirstGoods()
    {
        foreach (var slot in goodsPosList)
        {
            if (goodsDict.TryGetValue(slot, out var goods) && goods.isFlyReach)
            {
                return goods;
            }
        }

        return null;
    }

    private void SaveGoodsCount()
    {
        curGoodsCnt = goodsDict.Count;
        LocalSave.SetInt(_goodsCntKey, curGoodsCnt);
    }

    /// <summary>Empties the shelf for good (the bath uses up its goods): every goods back to the
    /// pool, the count saved as 0. A stack keeps its ids.</summary>
    public void ClearGoods()
    {
        RecycleShown();
        curGoodsCnt = 0;
        LocalSave.SetInt(_goodsCntKey, 0);
    }

    /// <summary>The building leaves the scene: its goods go back to the pool. A sale shelf keeps the
    /// count it had at leaving, so the same goods are back on it when the area is played again; a
    /// stack keeps its ids.</summary>
    public void RecycleGoods()
    {
        lastBornTime = float.NegativeInfinity;
        if (Type is BuildingType.SaleShelf or BuildingType.BathSale)
        {
            SaveGoodsCount();
        }

        RecycleShown();
        curIntervalLayPos = null;
    }

    private void RecycleShown()
    {
        foreach (var goods in goodsDict.Values)
        {
            Recycle(goods);
        }

        goodsDict.Clear();
        foreach (var goods in goodsList)
        {
            Recycle(goods);
        }

        goodsList.Clear();
        goodsTypeList.Clear();
    }

    private static void Recycle(Goods goods)
    {
        if (!goods.IsDestroyed)
        {
            goods.DoRecycle();
        }
    }

    // ---- stacks ----

    public int GetMaxStackLayerCnt() => SmallStackTemplates.Contains(refBuilding.PrefabName) ? SmallStackLayers : DefaultStackLayers;

    /// <summary>How many goods the stack shows: four a layer, one for a single-file stack.</summary>
    public int GetMaxStackCount() => GetMaxStackLayerCnt() * LayerItemCount;

    private int LayerItemCount => Type == BuildingType.Stack1PutShelf ? 1 : ConstMgr.LayerItemCnt;

    public bool IsStackEmpty() => goodsIdList.Count == 0;

    /// <summary>The stack shows as many goods as it can.</summary>
    public bool IsStackFull() => goodsList.Count >= GetMaxStackCount();

    /// <summary>"ids/capacity", the ids in the short number form.</summary>
    public string GetStackCountText() =>
        ToolMgr.Instance.ACNum(goodsIdList.Count, false, 3) + "/" + GetMaxStackCount().ToString(CultureInfo.InvariantCulture);

    /// <summary>The stack's list shares a type with <paramref name="types"/>.</summary>
    public bool IsStackCanTake(IReadOnlyList<GoodsType> types)
    {
        if (types == null)
        {
            return false;
        }

        foreach (var t in types)
        {
            if (Contains(refBuilding.StackGoodsTypeList, t))
            {
                return true;
            }
        }

        return false;
    }

    public bool IsStackCanTakeType(IReadOnlyList<GoodsType> types) => IsStackCanTake(types);

    /// <summary>Goods of that type on the stack, shown or not.</summary>
    public int GetStackCountByType(GoodsType type)
    {
        int n = 0;
        foreach (int id in goodsIdList)
        {
            if (RefGoods.GetRef(id) is { } r && r.Type == type)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Local position of the i-th shown goods under the stack centre.</summary>
    public Vector3 GetStackPos(int index, RefGoods goods)
    {
        int perLayer = LayerItemCount;
        int layer = index / perLayer;
        int corner = index % perLayer;
        var posRoot = stackCenterTf?.Owner.Find("posRoot");
        Vector3 xz;
        if (posRoot != null && posRoot.ChildCount > corner)
        {
            xz = posRoot.GetChild(corner).Transform.LocalPosition;
        }
        else
        {
            xz = ConstMgr.GetStackPos(corner, goods, perLayer);
        }

        return new Vector3(xz.X, goods.Height * layer, xz.Z);
    }

    /// <summary>Where goods fly above a full stack before they vanish.</summary>
    public Vector3 GetAbovePos(RefGoods goods) => new(0f, (goods.Height * GetMaxStackLayerCnt()) + (goods.Height / 2f), 0f);

    /// <summary>A timed put by the player or a carrier: the goods joins the stack (or flies above
    /// a full one and vanishes, counted in the ids).</summary>
    public bool TakeStackGoods(Goods goods)
    {
        ArgumentNullException.ThrowIfNull(goods);
        var r = goods.refGoods;
        if (r == null || !Contains(refBuilding.StackGoodsTypeList, r.Type))
        {
            return false;
        }

        goodsIdList.Add(goods.curId);
        SaveIds();
        if (IsStackFull() || stackCenterTf == null)
        {
            FlyAbove(goods);
        }
        else
        {
            ShowOnStack(goods, fly: true);
            lastAddGoodsTime = Time.Seconds;
        }

        ReportMaterial(r.Type);
        return true;
    }

    /// <summary>Furnace output and crusher deliveries: the id joins the stack; the goods is shown
    /// when the stack is spawned and has room.</summary>
    public bool TakeStackGoodsEx(Goods goods, bool isFromPipe)
    {
        ArgumentNullException.ThrowIfNull(goods);
        goodsIdList.Add(goods.curId);
        SaveIds();
        if (Spawned == null || stackCenterTf == null)
        {
            goods.DoRecycle();
            return true;
        }

        if (isFromPipe && goods is GoodsOre ore && goods.refGoods != null)
        {
            var door = GetPipe(ore)?.Owner.Find("pos");
            if (door != null)
            {
                goods.Transform.Position = door.Transform.Position;
            }
        }

        if (IsStackFull())
        {
            FlyAbove(goods);
        }
        else
        {
            ShowOnStack(goods, fly: true);
        }

        return true;
    }

    private void ShowOnStack(Goods goods, bool fly)
    {
        int n = goodsList.Count;
        goodsList.Add(goods);
        goodsTypeList.Add(goods.refGoods!.Type);
        goods.Owner.SetParent(stackCenterTf!.Owner, true);
        var pos = GetStackPos(n, goods.refGoods);
        if (fly)
        {
            goods.FlyToTarget(pos, Vector3.Zero, false);
        }
        else
        {
            goods.Transform.LocalPosition = pos;
            goods.Transform.LocalRotation = Quaternion.Identity;
            goods.isFlyReach = true;
        }
    }

    private void FlyAbove(Goods goods)
    {
        if (stackCenterTf == null || goods.refGoods == null)
        {
            goods.DoRecycle();
            return;
        }

        goods.Owner.SetParent(stackCenterTf.Owner, true);
        goods.FlyToTarget(GetAbovePos(goods.refGoods), Vector3.Zero, true);
    }

    /// <summary>Shows the ids that a spawned stack can show but does not yet (after a spawn, or
    /// when a shown goods was taken out from under hidden ones).</summary>
    private void FillVisibleFromIds()
    {
        if (stackCenterTf == null || Spawned == null)
        {
            return;
        }

        int max = GetMaxStackCount();
        while (goodsList.Count < goodsIdList.Count && goodsList.Count < max)
        {
            var r = RefGoods.GetRef(goodsIdList[goodsList.Count]);
            var goods = r == null ? null : GoodsMgr.Instance.CreateByRef(r, stackCenterTf, true);
            if (goods == null)
            {
                // An id without a record or template cannot be shown; drop it rather than show
                // every later goods one place off.
                Log.Error("building " + Id + ": stacked goods id " + goodsIdList[goodsList.Count] + " cannot be shown and is dropped");
                goodsIdList.RemoveAt(goodsList.Count);
                SaveIds();
                continue;
            }

            goods.SetInitData(r!, GoodsBelongState.NpcHold);
            ShowOnStack(goods, fly: false);
        }
    }

    /// <summary>The goods on top: the last shown one, or, while ids lie beyond what is shown, a new
    /// goods for the last id just above the stack.</summary>
    public Goods? GetTopGoods()
    {
        if (goodsIdList.Count == 0)
        {
            return null;
        }

        if (goodsIdList.Count <= goodsList.Count)
        {
            return goodsList.Count > 0 ? goodsList[^1] : null;
        }

        var r = RefGoods.GetRef(goodsIdList[^1]);
        var goods = r == null ? null : GoodsMgr.Instance.CreateByRef(r, stackCenterTf, true);
        if (goods == null)
        {
            return null;
        }

        goods.SetInitData(r!, GoodsBelongState.Other);
        goods.Transform.LocalPosition = GetAbovePos(r!);
        goods.isFlyReach = true;
        return goods;
    }

    /// <summary>Takes the top goods off the stack; null when it is empty.</summary>
    public Goods? StackPopTop()
    {
        if (goodsIdList.Count == 0)
        {
            return null;
        }

        var top = GetTopGoods();
        RemoveTop(top);
        return top;
    }

    private void RemoveTop(Goods? top)
    {
        goodsIdList.RemoveAt(goodsIdList.Count - 1);
        SaveIds();
        if (top != null && goodsList.Count > 0 && ReferenceEquals(goodsList[^1], top))
        {
            goodsList.RemoveAt(goodsList.Count - 1);
            goodsTypeList.RemoveAt(goodsTypeList.Count - 1);
        }
    }

    /// <summary>Removes and gives the bottom id (the furnace while its area is not loaded); 0 when empty.</summary>
    public int StackPopTopId()
    {
        if (goodsIdList.Count == 0)
        {
            return 0;
        }

        int id = goodsIdList[0];
        goodsIdList.RemoveAt(0);
        SaveIds();
        if (goodsList.Count > 0)
        {
            // The bottom goods goes with its id; the others move down one place.
            var bottom = goodsList[0];
            goodsList.RemoveAt(0);
            goodsTypeList.RemoveAt(0);
            Recycle(bottom);
            Restack(0);
            FillVisibleFromIds();
        }

        return id;
    }

    /// <summary>Takes the topmost shown goods of one of the types out of the stack; the goods above
    /// move down one place.</summary>
    public Goods? PopTopGoods(IReadOnlyList<GoodsType> types)
    {
        for (int k = goodsList.Count - 1; k >= 0; k--)
        {
            if (!Contains(types, goodsTypeList[k]))
            {
                continue;
            }

            var goods = goodsList[k];
            RemoveShownAt(k);
            return goods;
        }

        return null;
    }

    private void RemoveShownAt(int k)
    {
        goodsList.RemoveAt(k);
        goodsTypeList.RemoveAt(k);
        goodsIdList.RemoveAt(k);
        SaveIds();
        Restack(k);
        FillVisibleFromIds();
    }

    private void Restack(int from)
    {
        for (int i = from; i < goodsList.Count; i++)
        {
            var g = goodsList[i];
            if (g.refGoods != null)
            {
                g.Transform.LocalPosition = GetStackPos(i, g.refGoods);
            }
        }
    }

    /// <summary>Takes up to <paramref name="count"/> goods of a type off the stack, the topmost
    /// first, shown or not; gives how many were taken.</summary>
    public int RemoveGoodsOfType(GoodsType type, int count)
    {
        int removed = 0;
        for (int i = goodsIdList.Count - 1; i >= 0 && removed < count; i--)
        {
            if (RefGoods.GetRef(goodsIdList[i]) is not { } r || r.Type != type)
            {
                continue;
            }

            if (i < goodsList.Count)
            {
                var goods = goodsList[i];
                RemoveShownAt(i);
                Recycle(goods);
            }
            else
            {
                goodsIdList.RemoveAt(i);
                SaveIds();
            }

            removed++;
        }

        return removed;
    }

    /// <summary>The stack's timed operation for a holder: a put stack takes the holder's goods, any
    /// other stack hands its top goods over.</summary>
    public void StackTimerTrigger(SceneObject? holder)
    {
        if (holder == null)
        {
            return;
        }

        if (Type is BuildingType.StackPutShelf or BuildingType.Stack1PutShelf)
        {
            var player = SpotEntrant.PlayerOf(holder);
            if (player != null)
            {
                player.TimerThrowToStack(this);
            }
            else
            {
                SpotEntrant.WorkerOf(holder)?.Carrier?.TimerThrowToStack(this);
            }

            return;
        }

        if (IsStackEmpty())
        {
            return;
        }

        var top = GetTopGoods();
        if (top == null)
        {
            return;
        }

        if (OfferTo(holder, top))
        {
            lastAddGoodsTime = Time.Seconds;
            RemoveTop(top);
        }
        else if (!goodsList.Contains(top))
        {
            // Made for an id beyond what is shown and not taken: not left lying above the stack.
            top.DoRecycle();
        }
    }

    /// <summary>A put-stack spot ticked: the stack works for whoever holds the spot.</summary>
    public void StackPutGoodsInterval(LayPos layPos)
    {
        ArgumentNullException.ThrowIfNull(layPos);
        StackTimerTrigger(layPos.curTriggerGo);
    }

    /// <summary>The ore chute whose mine and types match the goods, or null.</summary>
    public Building? GetPipe(GoodsOre ore)
    {
        ArgumentNullException.ThrowIfNull(ore);
        var type = ore.refGoods?.Type;
        foreach (var b in BuildingMgr.Instance.buildingList)
        {
            var r = b.curInfo?.refBuilding;
            if (r != null && r.Type == BuildingType.Pipe && r.MineIndex == ore.curMineIndex && type != null && Contains(r.StackGoodsTypeList, type.Value))
            {
                return b;
            }
        }

        return null;
    }

    private void SaveIds() => LocalSave.SetList(_goodsIdsKey, goodsIdList);

    /// <summary>This building is the storage of a material of that goods type: the counter follows
    /// the goods of that type on this stack.</summary>
    private bool IsStorageOf(GoodsType type, out CurrencyType currency) =>
        MaterialMgr.GoodsType2CurrenryDict.TryGetValue(type, out currency) &&
        MaterialMgr.Currenry2BuildingdIdDict.TryGetValue(currency, out int storage) && storage == Id;

    private void ReportMaterial(GoodsType type)
    {
        if (!IsStorageOf(type, out var currency))
        {
            return;
        }

        s_reportingMaterial = true;
        try
        {
            Send.SendMsg(SendType.MaterialChange, currency, GetStackCountByType(type));
        }
        finally
        {
            s_reportingMaterial = false;
        }
    }

    // ---- messages ----

    private void OnLoadSceneOk(object[] objs)
    {
        if (IsBuilt && refBuilding.SceneIndex == SceneMgr.Instance.CurSceneIndex && Spawned != null)
        {
            InitShelfBorn();
        }
    }

    private void OnOreTpOk(object[] objs)
    {
        if (Type != BuildingType.StackGetShelf || objs.Length == 0 || objs[0] is not GoodsOre ore || ore.refGoods == null)
        {
            return;
        }

        if (refBuilding.MineIndex == ore.curMineIndex && Contains(refBuilding.StackGoodsTypeList, ore.refGoods.Type))
        {
            TakeStackGoodsEx(ore, true);
        }
    }

    private void OnMaterialCurrencyChange(object[] objs)
    {
        if (s_reportingMaterial || goodsIdList.Count == 0)
        {
            return;
        }

        var currency = Send.Arg<CurrencyType>(objs, 0);
        int delta = Send.Arg<int>(objs, 1);
        if (delta >= 0 || !MaterialMgr.Currenry2GoodsTypeDict.TryGetValue(currency, out var type) ||
            !MaterialMgr.Currenry2BuildingdIdDict.TryGetValue(currency, out int storage) || storage != Id)
        {
            return;
        }

        // As many goods leave the stack as the counter fell, so the two never drift apart.
        RemoveGoodsOfType(type, -delta);
    }

    private void OnAdIronGet(object[] objs) => AddMaterialGoods(CurrencyType.Iron, Send.Arg<int>(objs, 0));

    private void OnAdCopperGet(object[] objs) => AddMaterialGoods(CurrencyType.Copper, Send.Arg<int>(objs, 0));

    /// <summary>A boost's bars onto this storage stack (when it is that material's storage).</summary>
    private void AddMaterialGoods(CurrencyType currency, int count)
    {
        if (count <= 0 || !MaterialMgr.Currenry2BuildingdIdDict.TryGetValue(currency, out int storage) || storage != Id)
        {
            return;
        }

        var type = MaterialMgr.Currenry2GoodsTypeDict[currency];
        var r = GoodsMgr.Instance.GetRefGoodsByLv(type, 1);
        if (r == null)
        {
            return;
        }

        if (stackCenterTf == null || Spawned == null)
        {
            // Not in the scene: the ids alone keep the bars until the stack is shown.
            for (int i = 0; i < count; i++)
            {
                goodsIdList.Add(r.GoodsID);
            }

            SaveIds();
            ReportMaterial(type);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            var goods = GoodsMgr.Instance.CreateByRef(r, stackCenterTf, true);
            if (goods == null)
            {
                return;
            }

            goods.SetInitData(r, GoodsBelongState.Other);
            TakeStackGoods(goods);
        }
    }

    private static bool Contains(IReadOnlyList<GoodsType> list, GoodsType t)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == t)
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => "building " + Id.ToString(CultureInfo.InvariantCulture);
}
