using System.Numerics;
using System.Runtime.CompilerServices;
using Lumenhall.Engine;
using Lumenhall.Game.Tests.core;

namespace Lumenhall.Game.Tests.campus;

/// <summary>
/// A small campus for the build spot and building tests: the game's own tables, the task chain
/// standing after <c>completedTasks</c>, the world roots the spots and buildings live under, a flat
/// walkable ground, the player (far from everything until moved), the managers in their boot
/// order, and a record of the spot and building messages. Frames are 1/60 s of game time.
/// </summary>
internal sealed class SpotFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>Where the player waits while it is not on a spot.</summary>
    public static readonly Vector3 Away = new(0f, 0f, 60f);

    public static readonly SendType[] Recorded =
    [
        SendType.LayPosFillOk, SendType.LayPosFillTimeStateChange, SendType.LayPosFillTimeProgress,
        SendType.LayPosFillTimeOk, SendType.LayPosFillTimeFuncItemOk, SendType.LayPosFillIntervalOk,
        SendType.LayPosFillIntervalStackPutOk, SendType.LayPosFillIntervalGarbageOk, SendType.LayPosFillIntervalSaleOk,
        SendType.LayPosTriggerFunc, SendType.BuildOk, SendType.BuildingUpdateOk, SendType.ShelfGoodsCntChange,
        SendType.MaterialChange, SendType.LoadOneOk, SendType.LoadSceneOk,
    ];

    private static int s_nextSpot = 900;

    public SpotFixture(int completedTasks = ConstMgr.OpenTakeTaskId, bool spawnPlayer = true, Action? beforeManagers = null)
    {
        new GameBuilder().CompletedTasks(completedTasks).Prepare();
        beforeManagers?.Invoke();
        SDKBundle.FilePath = Path.Combine(Path.GetTempPath(), "lumenhall-spots-" + Guid.NewGuid().ToString("N") + ".jsonl");
        GameStateMgr.Instance.Windows = new StateWindows();
        ObjectPool.Instance.Init();
        CurrencyMgr.Instance.Init();
        TaskMgr.Instance.Init();
        MaterialMgr.Instance.Init();

        World = new SceneObject("World");
        var bg = new SceneObject("BgRoot", World);
        _ = new SceneObject("scene1", bg);
        _ = new SceneObject("scene2", bg);
        _ = new SceneObject("LayPosRoot", World);
        _ = new SceneObject("BuildingRoot", World);
        var ground = new SceneObject("Ground", World);
        var floor = ground.AddComponent<NavFloor>();
        floor.Size = new Vector2(150f, 150f);
        floor.Center = new Vector3(0f, 0f, 10f);
        NavMesh.ForKind(NavMeshMgr.PlayerAgentType).BuildNow();

        LayPosMgr.Instance.Init();
        BuildingMgr.Instance.Init();
        GoodsMgr.Instance.Init();
        LoadingMgr.Instance.Init();
        SceneMgr.Instance.Init();
        Bus = new BusRecorder(Recorded);

        if (spawnPlayer)
        {
            Player = PlayerMgr.Instance.SpawnPlayer(World, Away)!;
        }
    }

    public SceneObject World { get; }

    public Player Player { get; } = null!;

    public BusRecorder Bus { get; }

    public static LayPosMgr Spots => LayPosMgr.Instance;

    public static BuildingMgr Buildings => BuildingMgr.Instance;

    public static void Frames(int n) => Steps.Frames(n);

    /// <summary>Steps for <paramref name="seconds"/> of game time.</summary>
    public static void Seconds(float seconds) => Steps.Seconds(seconds);

    /// <summary>Steps until the condition holds (at most <paramref name="maxSeconds"/>); gives the
    /// game seconds it took. Failing names the condition as the test wrote it.</summary>
    public static float Until(Func<bool> done, float maxSeconds = 10f, [CallerArgumentExpression(nameof(done))] string what = "") =>
        Steps.Until(done, what, maxSeconds);

    /// <summary>A spot row of the test's own, spawned at once at a point of its own.</summary>
    public static LayPos MakeSpot(LayPosFuncType type, int bill = 0, float fillTime = 2f, int iron = 0, int copper = 0,
        string prefab = "BuildSpot", int openBuildId = 0, int takeGoodsId = 0,
        LayPosTriggerType trigger = LayPosTriggerType.EnterStop, int? id = null)
    {
        int n = id ?? s_nextSpot++;
        var r = new RefLayPos
        {
            LayPosID = n,
            SceneIndex = 1,
            PrefabName = prefab,
            FillBillAmount = bill,
            FillIronAmount = iron,
            FillCopperAmount = copper,
            FillTime = fillTime,
            TriggerType = trigger,
            ScaleType = LayPosScaleType.Enter,
            FuncType = type,
            OpenBuildId = openBuildId,
            FillTimeTakeGoodsId = takeGoodsId,
            Pos = new Vector3(-40f + ((n % 20) * 4f), 0f, -40f + ((n / 20 % 20) * 4f)),
        };
        return Spots.CreateLayPos(new LayPosInfo(r))!;
    }

    /// <summary>Puts the player on the spot (it stands still there).</summary>
    public void StandOn(LayPos spot)
    {
        spot.Owner.SetActive(true);
        Player.PlaceAt(spot.Transform.Position);
    }

    public void StandAt(Vector3 point) => Player.PlaceAt(point);

    public void Leave() => Player.PlaceAt(Away);

    /// <summary>Builds a building of the game's table during play.</summary>
    public static Building Build(int buildingId)
    {
        var info = Buildings.GetBuildingInfo(buildingId)!;
        return Buildings.CreateBuilding(info, false)!;
    }

    /// <summary>A goods item of the game's table, made as the shelves make them.</summary>
    public static Goods Item(GoodsType type, Transform? parent = null)
    {
        var r = RefGoods.GetRefByType(type)!;
        var g = GoodsMgr.Instance.CreateByRef(r, parent, true)!;
        if (g is GoodsMetal metal)
        {
            metal.SetInitData(r);
        }
        else
        {
            g.SetInitData(r, GoodsBelongState.Sale);
        }

        return g;
    }

    /// <summary>Errors logged so far.</summary>
    public static List<string> Errors() => Log.Lines().Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
}
