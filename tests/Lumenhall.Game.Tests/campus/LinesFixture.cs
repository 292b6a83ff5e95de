using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game.Tests.campus;

/// <summary>A building of a line for the tests: a shelf of goods items with a level, that can
/// also be a bath and a food table.</summary>
internal sealed class TestShelf : Component, IRoadBath, IRoadFoodTable, IPlayerFoodTable
{
    public int BuildingId { get; set; }

    public int Level { get; set; } = 1;

    public List<Goods> Goods { get; } = new();

    public int Baths { get; private set; }

    public int EndedBaths { get; private set; }

    public Dictionary<int, Goods> Dishes { get; } = new();

    public List<int> ClearedSeats { get; } = new();

    public void Stock(int count, GoodsType type = GoodsType.Soap)
    {
        for (int i = 0; i < count; i++)
        {
            var g = LinesFixture.Item(type, Transform);
            g.isFlyReach = true;
            Goods.Add(g);
        }

        Send.SendMsg(SendType.ShelfGoodsCntChange, BuildingId);
    }

    public Goods? ThrowGoodsToStu()
    {
        if (Goods.Count == 0)
        {
            return null;
        }

        var g = Goods[0];
        Goods.RemoveAt(0);
        return g;
    }

    public Goods? GetFirstGoods() => Goods.Count > 0 ? Goods[0] : null;

    public void StartBath() => Baths++;

    public void EndBath()
    {
        EndedBaths++;
        foreach (var g in Goods)
        {
            g.DoRecycle();
        }

        Goods.Clear();
    }

    public void AddFood(Goods goods, int seatIndex)
    {
        Dishes[seatIndex] = goods;
        goods.Owner.SetParent(Owner, true);
        Send.SendMsg(SendType.RoadFoodArriveTable, this, seatIndex);
    }

    public void EatFoodOk(int seatIndex)
    {
        ClearedSeats.Add(seatIndex);
        if (Dishes.Remove(seatIndex, out var dish))
        {
            dish.DoRecycle();
        }
    }
}

/// <summary>The timer spot of a line for the tests.</summary>
internal sealed class TestSpot : Component, IRoadSpot
{
    public int LayPosId { get; set; }

    public bool HasHolder { get; set; }

    public int ReadyCount { get; private set; }

    public void RoadReady() => ReadyCount++;
}

/// <summary>
/// A small campus for the service lines, their money piles and their students: the game's own
/// tables, a flat walkable ground, the lines' scene objects with their points laid out in rows
/// (line i along z = 8 i: service point at x = 0, queue places 1 m apart towards +x, spawn point
/// behind them, exit at x = −4), test buildings and spots, a train standing at the station and a
/// record of the messages the lines and students send. Frames are 1/60 s.
/// </summary>
internal sealed class LinesFixture
{
    public static readonly SendType[] Watched =
    [
        SendType.RoadBillChange, SendType.EatRoadBillOk, SendType.AdEatRoadBillOk, SendType.LearnStuReady,
        SendType.LearnStuLeave, SendType.AddFocusPos, SendType.StuBeginBath, SendType.StuBathing, SendType.StuBathOk,
        SendType.StuBeginEat, SendType.StuEatOk, SendType.ShowUIFlyCoin, SendType.LoadOneOk,
    ];

    private readonly Dictionary<int, TestShelf> _buildings = new();
    private readonly Dictionary<int, TestSpot> _spots = new();
    private int _rows;

    /// <param name="keepSave">Build on the engine as it is (a test that prepared the save).</param>
    /// <param name="beforeInit">Runs after the tables are read, before the managers start.</param>
    /// <param name="restartOn">Start afresh on this save, as the game does after a restart.</param>
    public LinesFixture(bool keepSave = false, Action? beforeInit = null, IPreferenceStore? restartOn = null)
    {
        var game = new GameBuilder();
        if (keepSave)
        {
            game.KeepWorld();
        }
        else if (restartOn != null)
        {
            game.Save(restartOn);
        }

        game.Prepare();
        beforeInit?.Invoke();
        CurrencyMgr.Instance.Init();
        TaskMgr.Instance.Init();
        ObjectPool.Instance.Init();

        World = new SceneObject("World");
        RoadRoot = new SceneObject("RoadRoot", World);
        StudentRoot = new SceneObject("StudentRoot", World);
        var ground = new SceneObject("Ground", World);
        ground.AddComponent<NavFloor>().Size = new Vector2(200f, 200f);
        NavMesh.ForKind(string.Empty).BuildNow();
        NavMesh.ForKind(NavMeshMgr.PlayerAgentType).BuildNow();

        var train = new SceneObject("Train");
        _ = new SceneObject(TrainClip.BodyName, train);
        Train = train.AddComponent<Train>();
        Train.curState = TrainState.Arrive;
        SceneMgr.Instance.curSceneType = MySceneType.Main;

        BusRecord.Into(Sent, Watched);

        RoadMgr.Instance.Init();
        BornMgr.Instance.Init();
        Hooks.BuildingById = id => _buildings.TryGetValue(id, out var b) ? b : null;
        Hooks.LayPosById = id => _spots.TryGetValue(id, out var s) ? s : null;
    }

    public SceneObject World { get; }

    public SceneObject RoadRoot { get; }

    public SceneObject StudentRoot { get; }

    public Train Train { get; }

    public static RoadHooks Hooks => RoadMgr.Instance.Hooks;

    public List<(SendType Type, object[] Args)> Sent { get; } = new();

    public IEnumerable<object[]> ArgsOf(SendType type) => Sent.Where(s => s.Type == type).Select(s => s.Args);

    public int Count(SendType type) => Sent.Count(s => s.Type == type);

    /// <summary>Adds a line's scene object with the points its table row names.</summary>
    public SceneObject Lay(RefRoad r)
    {
        var existing = RoadRoot.Find(r.RootName);
        if (existing != null)
        {
            return existing;
        }

        float z = 8f * _rows++;
        var line = new SceneObject(r.RootName, RoadRoot);
        line.Transform.Position = new Vector3(0f, 0f, z);
        void Point(string name, float x, float dz)
        {
            if (!string.IsNullOrEmpty(name))
            {
                new SceneObject(name, line).Transform.Position = new Vector3(x, 0f, z + dz);
            }
        }

        Point(r.TriggerPos, 0f, 0f);
        for (int i = 1; i <= r.WaitCnt; i++)
        {
            Point(RoadMgr.RoadWaitPosName + i, i, 0f);
        }

        Point(r.BornPos, r.WaitCnt + 2f, 0f);
        Point(r.LeavePos, -4f, 2f);
        Point(r.MoneyPos, -2f, -2f);
        Point(r.FillTimePos, 0f, -1.2f);
        Point(r.WorkerTriggerPos, 0f, -2.5f);
        return line;
    }

    /// <summary>A building of the line (or any id) with a level; it stands beside the first line.</summary>
    public TestShelf Building(int id, int level = 1)
    {
        if (!_buildings.TryGetValue(id, out var b))
        {
            var go = new SceneObject("building" + id, World);
            go.Transform.Position = new Vector3(2f, 0f, -3f);
            b = go.AddComponent<TestShelf>();
            b.BuildingId = id;
            _buildings[id] = b;
        }

        b.Level = level;
        return b;
    }

    public TestSpot Spot(int id)
    {
        if (!_spots.TryGetValue(id, out var s))
        {
            s = new SceneObject("spot" + id, World).AddComponent<TestSpot>();
            s.LayPosId = id;
            _spots[id] = s;
        }

        return s;
    }

    public static RoadInfo Info(int id) => RoadMgr.Instance.GetRoadInfo(id)!;

    /// <summary>Lays the line out and opens it as its task would.</summary>
    public Road Open(int id)
    {
        var info = Info(id);
        Lay(info.refRoad);
        return RoadMgr.Instance.CreateRoad(info, false)!;
    }

    /// <summary>The line's timer spot finishes with the player on it.</summary>
    public void Serve(int id) => Send.SendMsg(SendType.LayPosFillTimeOk, Spot(Info(id).refRoad.LayPosId), World);

    public List<Student> Students() =>
        StudentRoot.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Student>()!).Where(s => s != null).ToList();

    public static Goods Item(GoodsType type, Transform? parent)
    {
        var r = RefGoods.GetRefByType(type)!;
        var g = GoodsMgr.Instance.CreateByRef(r, parent, true)!;
        g.SetInitData(r, GoodsBelongState.Sale);
        return g;
    }

    public static void Frame() => Steps.Frame();

    public static void Seconds(float seconds) => Steps.Seconds(seconds);

    /// <summary>Steps until the condition holds, at most <paramref name="limit"/> seconds.</summary>
    public static bool Until(Func<bool> condition, float limit = 20f) => Steps.TryUntil(condition, limit);
}
