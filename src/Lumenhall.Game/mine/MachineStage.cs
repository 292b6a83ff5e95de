using System.Collections;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Sets up a moment of the mine's machines to look at in the window (the desktop's
/// <c>--stage</c>): the player is put beside the thing and it is made to act, the way play would.
/// What stands comes from the save (built buildings, tasks done); a moment whose pieces the save
/// lacks logs what is missing and shows what there is.
/// </summary>
public static class MachineStage
{
    public static readonly IReadOnlyList<string> Moments = ["gate", "lift", "crusher", "furnace", "sign"];

    /// <summary>Stages a moment when the first area has loaded; false (logged) for an unknown name.</summary>
    public static bool Request(string moment)
    {
        if (!Moments.Contains(moment))
        {
            Log.Error("stage: no moment \"" + moment + "\"; there are " + string.Join(", ", Moments));
            return false;
        }

        Send.On<int>(typeof(MachineStage), SendType.LoadSceneOk, _ =>
        {
            Send.UnsubscribeAll(typeof(MachineStage));
            Start(moment);
        });
        return true;
    }

    /// <summary>Starts a moment now; false (logged) for an unknown name.</summary>
    public static bool Start(string moment)
    {
        IEnumerator? routine = moment switch
        {
            "gate" => Gate(),
            "lift" => Lift(),
            "crusher" => Crusher(),
            "furnace" => Furnace(),
            "sign" => Near(new Vector3(-32.6f, 0f, 1.0f), 2.5f),
            _ => null,
        };
        if (routine == null)
        {
            Log.Error("stage: no moment \"" + moment + "\"; there are " + string.Join(", ", Moments));
            return false;
        }

        Log.Info("stage: " + moment);
        CoDelegator.Instance.StartCo(routine, "MachineStage");
        return true;
    }

    private static IEnumerator Near(Vector3 at, float after = 0.5f)
    {
        yield return new WaitSeconds(after);
        Player.Instance.DirectMove(at);
        PlayerMgr.Instance.Hooks.Camera?.DirectToPlayer();
    }

    private static IEnumerator Gate()
    {
        yield return Near(new Vector3(-29.0f, 0f, 1.8f));
        yield return new WaitSeconds(1f);
        var spot = LayPosMgr.Instance.GetLayPos(37);
        if (spot == null)
        {
            Log.Error("stage gate: the fuse spot 37 is not on the campus (its task is not reached, or the charge fired)");
            yield break;
        }

        Send.SendMsg(SendType.LayPosFillTimeFuncItemOk, spot, Player.Instance.Owner);
    }

    /// <summary>Ores the furnace moment puts on the hopper: a smelt is under way, more wait their turn.</summary>
    public static readonly IReadOnlyList<GoodsType> FurnaceOres = [GoodsType.OreIron, GoodsType.OreIron, GoodsType.OreCopper, GoodsType.OreIron];

    /// <summary>The player beside the furnace puts ores on its hopper, as a player does there: the
    /// furnace takes the first in and glows while it smelts.</summary>
    private static IEnumerator Furnace()
    {
        yield return Near(new Vector3(-12.2f, 0f, 3.4f));
        yield return new WaitSeconds(0.5f);
        var hopper = FurnaceMachineMgr.Instance.curInStackInfo;
        if (hopper == null)
        {
            Log.Error("stage furnace: the furnace and its hopper are not built in this save (or not yet found)");
            yield break;
        }

        var player = Player.Instance;
        foreach (var type in FurnaceOres)
        {
            var r = GoodsMgr.Instance.GetRefGoodsByLv(type, 1);
            var ore = r == null ? null : GoodsMgr.Instance.CreateByRef(r, null, true);
            if (ore == null)
            {
                Log.Error("stage furnace: no goods item for " + type);
                continue;
            }

            ore.SetInitData(r!, GoodsBelongState.Other);
            ore.Transform.Position = player.Transform.Position + new Vector3(0f, 1.2f, 0f);
            if (!hopper.TakeStackGoods(ore))
            {
                Log.Error("stage furnace: the hopper does not take " + type);
                ore.DoRecycle();
            }

            yield return new WaitSeconds(0.15f);
        }
    }

    private static IEnumerator Lift()
    {
        yield return new WaitSeconds(0.5f);
        SceneMgr.Instance.ChangeScene(MySceneType.Cave);
    }

    private static IEnumerator Crusher()
    {
        yield return Lift();
        yield return new WaitUntil(() => !SceneMgr.Instance.isLoadingScene && !Player.Instance.IsInMineTp);
        var crusher = BuildingMgr.Instance.GetBuilding(27) as BuildingCrusherMachine;
        if (crusher == null)
        {
            Log.Error("stage crusher: the crusher (building 27) is not built in this save");
            yield break;
        }

        var player = Player.Instance;
        foreach (var type in new[] { OreRoughType.Iron, OreRoughType.Iron, OreRoughType.Copper, OreRoughType.Iron, OreRoughType.Iron, OreRoughType.Copper })
        {
            var go = ObjectPool.Instance.Get("Mine", MineMgr.RoughType2PrefabNameDict[type], null, false);
            if (go != null)
            {
                var piece = Util.AddMissingComponent<OreRough>(go);
                piece.SetInitData(type, player.Transform.Position + new Vector3(0f, 1f, 0f));
                player.PickUpOre(piece);
            }
        }

        // Into the hopper's volume: the player feeds it; meanwhile three products ride the belt.
        player.DirectMove(crusher.Transform.Position + new Vector3(0.6f, 0f, 1.5f));
        PlayerMgr.Instance.Hooks.Camera?.DirectToPlayer();
        for (int i = 0; i < 3; i++)
        {
            CrusherMachineMgr.Instance.RoughCrusherOk(1, i == 1 ? OreRoughType.Copper : OreRoughType.Iron);
            yield return new WaitSeconds(0.33f);
        }
    }
}
