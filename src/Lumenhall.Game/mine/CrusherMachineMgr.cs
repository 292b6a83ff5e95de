using System.Globalization;
using System.Text;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The crusher's counting and making, apart from any scene: every rough piece thrown in is counted
/// per mine and kind (saved), and every <see cref="ConstMgr.CrusherTime"/> seconds four pieces of
/// one kind become one ore or gem. While the crusher building is in the scene the product rides a
/// plate of its belt to the end and is then delivered to the ore stack of its mine; otherwise it is
/// delivered at once. It keeps working while the player is on the campus.
/// </summary>
/// <remarks>
/// <para>Mine 1 always goes first; within a mine the kinds are tried from the last (red black gems)
/// down to iron, so every gem goes before the metals.</para>
/// <para>A product that finds no free plate, or that no stack takes, is never left lying in the
/// world: the first is delivered at once, the second recycled; both are logged.</para>
/// </remarks>
public sealed class CrusherMachineMgr : Singleton<CrusherMachineMgr>
{
    public const string CntKeyPrefix = "ORE_ROUGH_CNT";

    /// <summary>Seconds a product rides the belt.</summary>
    public const float RideTime = 1f;

    public readonly Dictionary<OreRoughType, int> roughTypeCntDict1 = new();
    public readonly Dictionary<OreRoughType, int> roughTypeCntDict2 = new();
    public float lastSearchTime;

    public SceneObject? tpRootGo;
    public SceneObject? tpsGo;
    public readonly List<SceneObject> tpGoList = new();
    public Transform? posStartTf;
    public Transform? posEndTf;
    public readonly Dictionary<SceneObject, Goods> tpGoodsDict = new();
    public BuildingCrusherMachine? curMachine;

    private readonly Dictionary<SceneObject, Tween> _rides = new();
    private static readonly OreRoughType[] Kinds = Enum.GetValues<OreRoughType>();

    public void Init()
    {
        roughTypeCntDict1.Clear();
        roughTypeCntDict2.Clear();
        var line1 = new StringBuilder("洞1，粉碎机，数量=");
        var line2 = new StringBuilder("洞2，粉碎机，数量=");
        foreach (var kind in Kinds)
        {
            roughTypeCntDict1[kind] = LoadCount(1, kind);
            roughTypeCntDict2[kind] = LoadCount(2, kind);
            line1.Append(' ').Append(kind).Append(':').Append(roughTypeCntDict1[kind].ToString(CultureInfo.InvariantCulture));
            line2.Append(' ').Append(kind).Append(':').Append(roughTypeCntDict2[kind].ToString(CultureInfo.InvariantCulture));
        }

        Log.Info(line1.ToString());
        Log.Info(line2.ToString());
        lastSearchTime = Time.Seconds;

        var player = PlayerMgr.Instance;
        player.Triggers.RegisterTag(PlayerTriggerTable.MachineTriggerTag, CrusherTrigger.Instance);
        player.Hooks.CreditRoughToCrusher = (mine, piece) => TakeRough(mine, piece.RoughType);
    }

    private static int LoadCount(int mine, OreRoughType kind)
    {
        string key = GetCntKey(mine, kind);
        int n = LocalSave.GetInt(key, 0);
        if (n < 0)
        {
            Log.Error("crusher: saved count " + key + " = " + n.ToString(CultureInfo.InvariantCulture) + " is negative; it counts as 0");
            LocalSave.SetInt(key, 0);
            n = 0;
        }

        return n;
    }

    /// <summary>"ORE_ROUGH_CNT_{mine}_{kind}".</summary>
    public static string GetCntKey(int mineIndex, OreRoughType type) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", CntKeyPrefix, mineIndex, type);

    /// <summary>The counts of a mine: the first for mine 1, the second for any other.</summary>
    public Dictionary<OreRoughType, int> CountsOf(int mineIndex) => mineIndex == 1 ? roughTypeCntDict1 : roughTypeCntDict2;

    /// <summary>Counts one piece of <paramref name="type"/> for the mine and saves it. A kind the
    /// crusher cannot make anything of (collection pieces) is not counted.</summary>
    public void TakeRough(int mineIndex, OreRoughType type)
    {
        if (!MineMgr.RoughType2GoodsTypeDict.ContainsKey(type))
        {
            Log.Warn("crusher: a " + type + " piece makes nothing; it is not counted");
            return;
        }

        int mine = mineIndex == 1 ? 1 : 2;
        var counts = CountsOf(mine);
        counts[type] = counts.GetValueOrDefault(type) + 1;
        LocalSave.SetInt(GetCntKey(mine, type), counts[type]);
    }

    public void OnUpdate() => TimeMakeOre();

    // ---- production ----

    /// <summary>Every <see cref="ConstMgr.CrusherTime"/> seconds (not while a scene loads): at most
    /// one product, mine 1 first, the last kinds first.</summary>
    public void TimeMakeOre()
    {
        if (SceneMgr.Instance.isLoadingScene)
        {
            return;
        }

        float now = Time.Seconds;
        if (now - lastSearchTime < ConstMgr.CrusherTime)
        {
            return;
        }

        lastSearchTime = now;
        if (!TryTake(1, out var kind))
        {
            if (!TryTake(2, out kind))
            {
                return;
            }

            RoughCrusherOk(2, kind);
            return;
        }

        RoughCrusherOk(1, kind);
    }

    private bool TryTake(int mine, out OreRoughType kind)
    {
        var counts = CountsOf(mine);
        for (int i = Kinds.Length - 1; i >= 0; i--)
        {
            kind = Kinds[i];
            if (counts.GetValueOrDefault(kind) >= ConstMgr.OreNeedRoughCnt && MineMgr.RoughType2GoodsTypeDict.ContainsKey(kind))
            {
                counts[kind] -= ConstMgr.OreNeedRoughCnt;
                LocalSave.SetInt(GetCntKey(mine, kind), counts[kind]);
                return true;
            }
        }

        kind = default;
        return false;
    }

    /// <summary>Makes the product of four pieces and sends it on its way.</summary>
    public void RoughCrusherOk(int mineIndex, OreRoughType roughType)
    {
        Send.SendMsg(SendType.OreCrusherOk, mineIndex, roughType);
        var goodsType = MineMgr.RoughType2GoodsTypeDict[roughType];
        var r = GoodsMgr.Instance.GetRefGoodsByLv(goodsType, 1);
        var item = r == null ? null : GoodsMgr.Instance.CreateByRef(r, null, true);
        if (item == null)
        {
            Log.Error("crusher: no goods item for " + goodsType + "; four " + roughType + " pieces of mine " + mineIndex + " made nothing");
            return;
        }

        item.SetInitData(r!, GoodsBelongState.Other);
        if (item is GoodsOre ore)
        {
            ore.curMineIndex = mineIndex;
        }

        if (tpRootGo != null && !tpRootGo.IsDestroyed)
        {
            AssignTpGo(item);
        }
        else
        {
            OreTpOk(item);
        }
    }

    // ---- the belt ----

    /// <summary>Adopts the belt of a spawned crusher: its plates are the children of "tps", hidden.</summary>
    public void SetMachine(SceneObject? tpRoot, BuildingCrusherMachine machine)
    {
        ClearTpRoot();
        curMachine = machine;
        if (tpRoot == null)
        {
            Log.Error("crusher: the building has no belt (tpRoot); products are delivered at once");
            return;
        }

        tpRootGo = tpRoot;
        tpsGo = tpRoot.Find("tps");
        posStartTf = tpRoot.Find("posStart")?.Transform;
        posEndTf = tpRoot.Find("posEnd")?.Transform;
        if (tpsGo == null || posStartTf == null || posEndTf == null)
        {
            Log.Error("crusher: the belt lacks tps, posStart or posEnd; products are delivered at once");
            tpRootGo = null;
            return;
        }

        for (int i = 0; i < tpsGo.ChildCount; i++)
        {
            var plate = tpsGo.GetChild(i);
            plate.SetActive(false);
            tpGoList.Add(plate);
        }
    }

    /// <summary>Puts the product on the first free plate and rides it to the end of the belt. With
    /// no free plate the product is delivered at once (its pieces are spent already).</summary>
    public void AssignTpGo(Goods item)
    {
        ArgumentNullException.ThrowIfNull(item);
        SceneObject? plate = null;
        foreach (var p in tpGoList)
        {
            if (!tpGoodsDict.ContainsKey(p))
            {
                plate = p;
                break;
            }
        }

        if (plate == null)
        {
            Log.Error("粉碎机，tpGo传输板不够用");
            OreTpOk(item);
            return;
        }

        var pos = plate.Find("pos") ?? plate;
        item.Owner.SetParent(pos, false);
        item.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        plate.SetActive(true);
        plate.Transform.Position = posStartTf!.Position;
        tpGoodsDict[plate] = item;
        var ride = Tweens.Move(plate.Transform, posEndTf!.Position, RideTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            _rides.Remove(plate);
            if (tpGoodsDict.Remove(plate, out var riding))
            {
                OreTpOk(riding);
            }
        });
        _rides[plate] = ride;
    }

    /// <summary>Releases the belt (the crusher leaves the scene): what still rides is delivered at once.</summary>
    public void ClearTpRoot()
    {
        if (tpRootGo != null)
        {
            foreach (var plate in tpGoList)
            {
                if (!plate.IsDestroyed)
                {
                    plate.SetActive(false);
                }
            }

            foreach (var (plate, item) in tpGoodsDict.ToArray())
            {
                Log.Info("粉碎机，矿石直接传输到位");
                if (_rides.Remove(plate, out var ride))
                {
                    ride.Kill();
                }

                item.Owner.SetParent(null, true);
                OreTpOk(item);
            }
        }

        foreach (var ride in _rides.Values)
        {
            ride.Kill();
        }

        _rides.Clear();
        tpGoodsDict.Clear();
        tpGoList.Clear();
        tpRootGo = null;
        tpsGo = null;
        posStartTf = null;
        posEndTf = null;
        curMachine = null;
    }

    /// <summary>Hands the product to the ore stack of its mine. One that no stack takes is
    /// recycled and logged, never left in the world.</summary>
    public void OreTpOk(Goods item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var parent = item.Owner.Parent;
        Send.SendMsg(SendType.OreTpOk, new object[] { item });
        bool taken = item.IsDestroyed || !item.Owner.ActiveSelf || item.Owner.Parent != parent;
        if (!taken)
        {
            int mine = item is GoodsOre ore ? ore.curMineIndex : 0;
            Log.Error("crusher: no stack of mine " + mine + " takes " + (item.refGoods?.Type.ToString() ?? "goods " + item.curId) + "; it is recycled");
            item.DoRecycle();
        }
    }
}

/// <summary>The player walks into the crusher's "MachineTrigger" volume: with ore in the box and
/// nothing else on hand, the player starts feeding it.</summary>
internal sealed class CrusherTrigger : IPlayerTriggerEntry
{
    public static readonly CrusherTrigger Instance = new();

    public void OnEnter(Player player, Collider other) => Adopt(player, other);

    // Entering with a busy box or hands, the player starts once it is free, still standing in it.
    public void OnStay(Player player, Collider other)
    {
        if (player.CurCrusherMachine == null)
        {
            Adopt(player, other);
        }
    }

    public void OnExit(Player player, Collider other) => player.CurCrusherMachine = null;

    private static void Adopt(Player player, Collider other)
    {
        if (player.CurState != PlayerState.None || player.OreRoughList.Count == 0)
        {
            return;
        }

        var crusher = PlayerTriggerTable.Find<IPlayerCrusher>(other.Owner.Parent);
        if (crusher != null)
        {
            player.CurCrusherMachine = crusher;
        }
    }
}
