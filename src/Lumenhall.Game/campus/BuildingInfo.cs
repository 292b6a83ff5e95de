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
public sealed partial class BuildingInfo : IPlayerStackShelf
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
        Send.On(this, SendType.LoadSceneOk, OnLoadSceneOk);
        Send.OnArgs(this, SendType.OreTpOk, OnOreTpOk);
        Send.On<CurrencyType, int, int>(this, SendType.MaterialCurrencyChange, OnMaterialCurrencyChange);
        Send.On<int>(this, SendType.AdIronGet, OnAdIronGet);
        Send.On<int>(this, SendType.AdCopperGet, OnAdCopperGet);
    }

    public void ClearMsg()
    {
        Send.UnsubscribeAll(this);
    }

    /// <summary>Reads the built state, the level, the shelf count and the stack ids from the save.</summary>
    public void Refresh()
    {
        curState = LocalSave.GetBool(_stateKey, false) ? BuildingState.Build : BuildingState.None;
        curLv = LocalSave.GetInt(_lvKey, 1);
        if (curLv < 1 || curLv > MaxLv)
        {
            Log.Error("building " + Id + ": saved level " + _lvKey + " = " + curLv + " is outside 1.." + MaxLv + "; shown as " + Math.Clamp(curLv, 1, MaxLv));
            curLv = Math.Clamp(curLv, 1, MaxLv);
        }

        // A shelf holds from 0 goods up; a count below that is damage, read as an empty shelf.
        curGoodsCnt = LocalSave.MendBelow(_goodsCntKey, LocalSave.GetInt(_goodsCntKey, 0), 0,
            n => "building " + Id + ": saved " + _goodsCntKey + " = " + n + " is below 0; mended to 0 (an empty shelf)");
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

    // ---- messages ----

    private void OnLoadSceneOk()
    {
        if (IsBuilt && refBuilding.SceneIndex == SceneMgr.Instance.CurSceneIndex && Spawned != null)
        {
            InitShelfBorn();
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
