using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The furnace's smelting, apart from any scene: it takes one ore from its hopper, works for
/// <see cref="FurnaceTime"/> seconds (less under the machine boost) and puts one metal bar on its
/// shelf. Nothing is smelted until the furnace building has been in the scene once in a run and has
/// found both shelves; from then on it keeps working while the player is elsewhere.
/// </summary>
/// <remarks>
/// <para>The ore being smelted is saved by name ("PURNACE_ORE_GOODS"); a smelt cut short by quitting
/// starts again from zero. A saved name that is not an ore, or an input that is not an ore, is
/// logged and dropped, and the furnace goes back to idle instead of throwing.</para>
/// <para>An ore still flying into the furnace when its building leaves the scene lands at once,
/// so the smelt carries on instead of waiting for a flight that will never end.</para>
/// </remarks>
public sealed class FurnaceMachineMgr : Singleton<FurnaceMachineMgr>
{
    public const float FurnaceTime = 4.0f;
    public const float SearchInterval = 0.3f;
    public const string PurnaceOreKey = "PURNACE_ORE_GOODS";

    public GoodsType curGoodsType = GoodsType.None;
    public float startTime;
    public float curMakeTime = FurnaceTime;
    public float lastSearchTime = float.NegativeInfinity;
    public BuildingFurnace? curMachine;
    public BuildingInfo? curMachineInfo;
    public BuildingInfo? curInStackInfo;
    public BuildingInfo? curOutStackInfo;
    public Goods? curMakeGoods;

    /// <summary>Seconds the machine boost has left (the boosts' manager, read at boot). Empty: no boost.</summary>
    public Func<float>? MachineBoostTimeLeft { get; set; }

    /// <summary>The machine boost's value in percent (the boosts' manager, read at boot). Empty: 0.</summary>
    public Func<float>? MachineBoost { get; set; }

    public bool IsSmelting => curGoodsType != GoodsType.None;

    /// <summary>How far the smelt in the fire has come, 0..1 (0 while idle or while the ore still
    /// flies in).</summary>
    public float SmeltProgress =>
        IsSmelting && curMakeGoods == null && curMakeTime > 0f ? Math.Clamp((Time.Seconds - startTime) / curMakeTime, 0f, 1f) : 0f;

    public void Init()
    {
        curGoodsType = GoodsType.None;
        curMakeGoods = null;
        curMachine = null;
        curMachineInfo = curInStackInfo = curOutStackInfo = null;
        lastSearchTime = float.NegativeInfinity;
        string saved = LocalSave.GetString(PurnaceOreKey, string.Empty);
        if (!string.IsNullOrEmpty(saved))
        {
            if (Enum.TryParse<GoodsType>(saved, false, out var type) && Enum.IsDefined(type) && (type == GoodsType.None || IsOre(type)))
            {
                curGoodsType = type;
            }
            else
            {
                Log.Error("furnace: saved " + PurnaceOreKey + " \"" + saved + "\" is not an ore; the furnace starts idle");
                Save(GoodsType.None);
            }
        }

        startTime = Time.Seconds;
        // The boosts' manager boots before the furnace's.
        if (AdItemMgr.HasInstance)
        {
            MachineBoostTimeLeft = () => AdItemMgr.Instance.GetBuffDuaring(AdItemType.Machine);
            MachineBoost = () => AdItemMgr.Instance.GetBuffBoost(AdItemType.Machine);
        }

        CalcMakeTime();
        Send.RegisterMsg(SendType.AdItemGetOk, OnBoostChange);
        Send.RegisterMsg(SendType.AdMachineItemExpire, OnBoostChange);
    }

    public void Clear()
    {
        Send.UnregisterMsg(SendType.AdItemGetOk, OnBoostChange);
        Send.UnregisterMsg(SendType.AdMachineItemExpire, OnBoostChange);
    }

    public string GetPurnaceOreKey() => PurnaceOreKey;

    public float GetMakeTime() => curMakeTime;

    public static bool IsOre(GoodsType type) => MineMgr.OreGoods2GoodsTypeDict.ContainsKey(type);

    private void OnBoostChange(object[] objs) => CalcMakeTime();

    /// <summary>4 s, or 100 ÷ (boost + 100) × 4 while the machine boost has time left.</summary>
    public void CalcMakeTime()
    {
        float left = MachineBoostTimeLeft?.Invoke() ?? 0f;
        float boost = MachineBoost?.Invoke() ?? 0f;
        curMakeTime = left > 0f && boost > -100f ? 100f / (boost + 100f) * FurnaceTime : FurnaceTime;
        curMachine?.RefreshWorkSpeed();
    }

    /// <summary>Adopts the spawned furnace and the states of its two shelves.</summary>
    public void SetMachine(BuildingFurnace machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        curMachine = machine;
        curMachineInfo = machine.curInfo;
        curInStackInfo = machine.inStackShelf?.curInfo;
        curOutStackInfo = machine.outStackShelf?.curInfo;
        CalcMakeTime();
        if (IsSmelting && curMakeGoods == null)
        {
            machine.FurnaceBegin();
        }
    }

    /// <summary>The furnace building leaves the scene; its states stay adopted. An ore in flight
    /// lands at once.</summary>
    public void ClearMachine()
    {
        if (curMakeGoods != null)
        {
            var flying = curMakeGoods;
            curMakeGoods = null;
            flying.DoRecycle();
            startTime = Time.Seconds;
        }

        curMachine = null;
    }

    public void OnUpdate() => TimeMake();

    /// <summary>Every frame: finish a smelt whose time is up, or look for the next ore.</summary>
    public void TimeMake()
    {
        if (SceneMgr.Instance.isLoadingScene || curMachineInfo == null)
        {
            return;
        }

        float now = Time.Seconds;
        if (IsSmelting)
        {
            if (curMakeGoods != null || curMakeTime <= 0f)
            {
                return;
            }

            if (now - startTime > curMakeTime)
            {
                FurnaceOk();
            }

            return;
        }

        if (now - lastSearchTime >= SearchInterval)
        {
            lastSearchTime = now;
            TakeOre();
        }
    }

    /// <summary>Takes the next ore off the hopper: as an item flying in while the furnace is in the
    /// scene, as an id otherwise.</summary>
    public void TakeOre()
    {
        if (curInStackInfo == null)
        {
            return;
        }

        GoodsType type;
        var machine = curMachine is { IsLive: true } ? curMachine : null;
        if (machine != null)
        {
            var item = curInStackInfo.StackPopTop();
            if (item == null)
            {
                return;
            }

            type = item.refGoods?.Type ?? GoodsType.None;
            if (!IsOre(type))
            {
                Log.Error("furnace: the hopper gave " + type + " (goods " + item.curId + "), which is not an ore; it is dropped");
                item.DoRecycle();
                return;
            }

            curMakeGoods = item;
            machine.TakeIn(item, () =>
            {
                if (!ReferenceEquals(curMakeGoods, item))
                {
                    return;
                }

                item.DoRecycle();
                curMakeGoods = null;
                startTime = Time.Seconds;
                curMachine?.FurnaceBegin();
            });
        }
        else
        {
            int id = curInStackInfo.StackPopTopId();
            if (id <= 0)
            {
                return;
            }

            type = RefGoods.GetRef(id)?.Type ?? GoodsType.None;
            if (!IsOre(type))
            {
                Log.Error("furnace: the hopper gave goods " + id + " (" + type + "), which is not an ore; it is dropped");
                return;
            }
        }

        curGoodsType = type;
        Save(type);
        startTime = Time.Seconds;
    }

    /// <summary>The smelt is done: the metal bar goes onto the output shelf.</summary>
    public void FurnaceOk()
    {
        var ore = curGoodsType;
        curGoodsType = GoodsType.None;
        Save(GoodsType.None);
        curMakeGoods = null;
        if (!MineMgr.OreGoods2GoodsTypeDict.TryGetValue(ore, out var metal))
        {
            Log.Error("furnace: " + ore + " is not an ore; nothing is made");
            return;
        }

        var r = GoodsMgr.Instance.GetRefGoodsByLv(metal, 1);
        var item = r == null ? null : GoodsMgr.Instance.CreateByRef(r, null, true);
        if (item == null)
        {
            Log.Error("furnace: no goods item for " + metal + "; the " + ore + " made nothing");
            return;
        }

        if (item is GoodsMetal bar)
        {
            bar.SetInitData(r!);
        }
        else
        {
            item.SetInitData(r!, GoodsBelongState.Other);
        }

        if (curMachine is { IsLive: true } machine)
        {
            machine.FurnaceEnd();
            item.Transform.Position = machine.OutPosition;
        }

        if (curOutStackInfo != null)
        {
            curOutStackInfo.TakeStackGoodsEx(item, false);
        }
        else
        {
            Log.Error("furnace: no output shelf for the " + metal + " bar; it is recycled");
            item.DoRecycle();
        }

        Send.SendMsg(SendType.FurnaceOk, item);
    }

    private static void Save(GoodsType type) => LocalSave.SetString(PurnaceOreKey, type.ToString());

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "furnace {0} since {1:F2} for {2:F2} s", curGoodsType, startTime, curMakeTime);
}
