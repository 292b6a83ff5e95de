using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game.Tests.mine;

/// <summary>The whole game booted on a save in which the opening scene is over, tasks 1..n are
/// done and the given buildings stand.</summary>
internal static class MachinesFixture
{
    public const int OreStack1 = 23;
    public const int OreStack2 = 36;
    public const int MineLift = 25;
    public const int Crusher = 27;
    public const int FurnaceHopper = 28;
    public const int Furnace = 29;
    public const int FurnaceShelf = 30;

    public static TestGame Boot(int tasksDone, int[] built, Action? save = null)
    {
        var builder = new GameBuilder().CompletedTasks(tasksDone).Save(() =>
        {
            LocalSave.SetBool(GuideMgr.SaveKey(GuideType.GameEnter), true);
            foreach (int id in built)
            {
                LocalSave.SetBool(BuildingInfo.StateKeyPrefix + id, true);
            }
        });
        if (save != null)
        {
            builder.Save(save);
        }

        var game = builder.Boot();
        game.UntilLoaded();
        return game;
    }

    public static int GoodsId(GoodsType type) => GoodsMgr.Instance.GetRefGoodsByLv(type, 1)!.GoodsID;

    public static BuildingInfo Info(int id) => BuildingMgr.Instance.GetBuildingInfo(id)!;

    /// <summary>The goods types on a stack, bottom first (shown or not).</summary>
    public static List<GoodsType> StackTypes(int buildingId) =>
        Info(buildingId).goodsIdList.Select(id => RefGoods.GetRef(id)!.Type).ToList();

    /// <summary>Switches to the mine and waits until it has loaded.</summary>
    public static void EnterMine(TestGame game)
    {
        SceneMgr.Instance.ChangeScene(MySceneType.Cave);
        game.Until(() => !SceneMgr.Instance.isLoadingScene, "the mine to load");
    }

    public static void Teleport(Vector3 to)
    {
        Player.Instance.DirectMove(to);
        Steps.Frames(3);
    }
}

/// <summary>A rough piece as the player's box holds it, without the mine's physics.</summary>
internal sealed class FakeOre : Component, IPlayerOre
{
    public OreRoughType Type;
    public bool Thrown;
    public bool Recycled;

    public OreRoughType RoughType => Type;

    public bool IsCollected { get; private set; }

    public void BePickUp(Vector3 slot)
    {
        IsCollected = true;
        Transform.LocalPosition = slot;
    }

    public void ThrowToCrusher(Vector3 localPos)
    {
        Thrown = true;
        Owner.SetActive(false);
    }

    public void Recycle() => Recycled = true;

    public static FakeOre Make(OreRoughType type)
    {
        var o = new SceneObject("ore " + type);
        var ore = o.AddComponent<FakeOre>();
        ore.Type = type;
        return ore;
    }
}
