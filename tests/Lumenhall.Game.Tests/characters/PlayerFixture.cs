using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game.Tests;

/// <summary>
/// A small world for the player's tests: the game's own tables, a flat ground of 100 × 100 with its
/// walkable surface built, the task chain standing after the task that opens carrying (unless told
/// otherwise), the player built from its template at the origin, and a record of the messages the
/// player sends.
/// </summary>
internal sealed class PlayerFixture
{
    public static readonly SendType[] Watched =
    [
        SendType.PlayerMove, SendType.PlayerDraggingChange, SendType.PlayerTakeGoods, SendType.PlayerPutGoods,
        SendType.PlayerShowWeapon, SendType.PlayerHideWeapon, SendType.PlayerAttackAnimFrame, SendType.RoadFoodArriveEadge,
        SendType.PlayerPutRough,
    ];

    public PlayerFixture(bool carryingOpen = true, bool buildPlayer = true, bool keepSave = false)
    {
        var game = new GameBuilder().CompletedTasks(carryingOpen ? ConstMgr.OpenTakeTaskId : 0);
        (keepSave ? game.KeepWorld() : game).Prepare();
        CurrencyMgr.Instance.Init();
        TaskMgr.Instance.Init();
        ObjectPool.Instance.Init();

        Ground = new SceneObject("Ground");
        var floor = Ground.AddComponent<NavFloor>();
        floor.Size = new Vector2(100f, 100f);
        NavMesh.ForKind(NavMeshMgr.PlayerAgentType).BuildNow();

        BusRecord.Into(Sent, Watched);

        if (buildPlayer)
        {
            Player = PlayerMgr.Instance.SpawnPlayer(null, Vector3.Zero)!;
        }
    }

    public SceneObject Ground { get; }

    public Player Player { get; } = null!;

    public PlayerHooks Hooks => PlayerMgr.Instance.Hooks;

    public List<(SendType Type, object[] Args)> Sent { get; } = new();

    public IEnumerable<object[]> ArgsOf(SendType type) => Sent.Where(s => s.Type == type).Select(s => s.Args);

    public int Count(SendType type) => Sent.Count(s => s.Type == type);

    public static void Frame() => Steps.Frame();

    public static void Frames(int n) => Steps.Frames(n);

    public static void Seconds(float seconds) => Steps.Seconds(seconds);

    /// <summary>A goods item of the game's own table, made as the shelves make them.</summary>
    public static Goods Item(GoodsType type, Transform? parent = null)
    {
        var r = RefGoods.GetRefByType(type)!;
        var g = GoodsMgr.Instance.CreateByRef(r, parent, true)!;
        g.SetInitData(r, GoodsBelongState.Sale);
        return g;
    }

    /// <summary>Takes items onto the stack and lets their flights land.</summary>
    public void Carry(params GoodsType[] types)
    {
        foreach (var t in types)
        {
            if (!Player.TakeGoods(Item(t)))
            {
                throw new InvalidOperationException("the player did not take " + t);
            }
        }

        Seconds(0.3f);
    }

    /// <summary>Presses the stick, drags it to <paramref name="stick"/> and keeps it there.</summary>
    public static void Steer(Vector2 stick)
    {
        Send.SendMsg(SendType.JoyStickPointDown);
        Send.SendMsg(SendType.JoyStickDrag, stick);
    }
}
