using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Whether a service line has been opened.</summary>
public enum RoadState
{
    None = 0,
    Build = 1,
}

/// <summary>
/// One service line's state for the whole run: whether it is opened, its uncollected bill, and its
/// queue of students with the one being served (the learner). Students join at the back, move up a
/// place whenever the front one is called to the service point, are served there, pay into the
/// bill and walk out; some lines hand their students on to another line instead.
/// </summary>
/// <remarks>The handlers are registered when the state is created and stay for the run; each acts
/// only on messages about its own line.</remarks>
public class RoadInfo : IPlayerFoodLine
{
    public const string StateKey = "ROAD_STATE";
    public const string LvKey = "ROAD_LV";
    public const string MoneyKey = "ROAD_MONEY";

    public readonly RefRoad refRoad;
    public RoadState curState;
    public int curLv = 1;
    public readonly List<Student> waitStuList = new();
    public Student? learnStu;
    public bool learnStuReady;
    public float lastLearnReadyTime;
    public float lastReceiveTime;
    public readonly List<Student> leaveStuList = new();

    private readonly string _stateKey;
    private readonly string _lvKey;
    private readonly string _moneyKey;
    private int unCollectBill;

    public RoadInfo(RefRoad refRoad)
    {
        this.refRoad = refRoad ?? throw new ArgumentNullException(nameof(refRoad));
        string id = refRoad.RoadID.ToString(CultureInfo.InvariantCulture);
        _stateKey = StateKey + id;
        _lvKey = LvKey + id;
        _moneyKey = MoneyKey + id;
        Refresh();
        InitMsg();
    }

    public int RoadId => refRoad.RoadID;

    /// <summary>The line's object while it is open in the campus, else null.</summary>
    public Road? CurRoad => RoadMgr.Instance.GetRoad(refRoad.RoadID);

    /// <summary>Money earned by the line and not collected yet. Setting it saves it and announces
    /// the change with its delta (the money pile adds that many notes).</summary>
    public int UnCollectBill
    {
        get => unCollectBill;
        set
        {
            int old = unCollectBill;
            unCollectBill = value;
            LocalSave.SetInt(_moneyKey, value);
            Send.SendMsg(SendType.RoadBillChange, refRoad.RoadID, value - old, value);
        }
    }

    /// <summary>Reads the opened flag, the level and the bill from the save.</summary>
    public void Refresh()
    {
        curState = LocalSave.GetBool(_stateKey, false) ? RoadState.Build : RoadState.None;
        curLv = LocalSave.GetInt(_lvKey, 1);
        unCollectBill = LocalSave.GetInt(_moneyKey, 0);
        if (unCollectBill < 0)
        {
            Log.Error("road " + refRoad.RoadID + ": saved bill " + _moneyKey + " = " + unCollectBill + " is below 0; it starts at 0");
            unCollectBill = 0;
            LocalSave.SetInt(_moneyKey, 0);
        }
    }

    private void InitMsg()
    {
        Send.RegisterMsg(SendType.LayPosFillTimeOk, OnLayPosFillTimeOk);
        Send.RegisterMsg(SendType.StuBathOk, OnStuBathOk);
        Send.RegisterMsg(SendType.StuEatOk, OnStuEatOk);
        Send.RegisterMsg(SendType.ShelfGoodsCntChange, OnShelfGoodsCntChange);
        Send.RegisterMsg(SendType.RoadFoodArriveEadge, OnRoadFoodArriveEadge);
        Send.RegisterMsg(SendType.RoadFoodArriveTable, OnRoadFoodArriveTable);
        Send.RegisterMsg(SendType.EatRoadBill, OnEatRoadBill);
        Send.RegisterMsg(SendType.LayPosFillTimeStateChange, OnNothing);
        Send.RegisterMsg(SendType.LearnStuLeave, OnNothing);
    }

    /// <summary>Saves the line as opened.</summary>
    public void BuildOk()
    {
        LocalSave.SetBool(_stateKey, true);
        Refresh();
    }

    private static RoadHooks Hooks => RoadMgr.Instance.Hooks;

    /// <summary>The line's seat at its food table, or -1 for a line that is no seat.</summary>
    public int SeatIndex => ConstMgr.RoadSeatIndexDict.TryGetValue(refRoad.RoadID, out int s) ? s : -1;

    // ---- queue ----

    /// <summary>A line with queue places has one free; a line without them has nobody at its
    /// service point.</summary>
    public bool HasIdleWaitPos() => refRoad.WaitCnt > 0 ? waitStuList.Count < refRoad.WaitCnt : learnStu == null;

    /// <summary>Makes a student from one of the line's templates at its spawn point and sends it
    /// to the back of the queue.</summary>
    public Student? CreateBornStudent(Road road)
    {
        ArgumentNullException.ThrowIfNull(road);
        var names = refRoad.StudentList;
        if (names.Count == 0)
        {
            Log.Error("road " + refRoad.RoadID + " lists no student templates; no student is made");
            return null;
        }

        string name = names[GameRandom.Range(0, names.Count)];
        var root = RoadMgr.Instance.StudentRoot();
        var go = ObjectPool.Instance.Get(RoadMgr.CustomerPrefabDir.TrimEnd('/'), name, root?.Transform, false);
        if (go == null)
        {
            Log.Error("road " + refRoad.RoadID + ": the student template " + RoadMgr.CustomerPrefabDir + name + " is missing; no student is made");
            return null;
        }

        DisableKind<StudentBuyer>(go);
        DisableKind<StudentWasher>(go);
        DisableKind<StudentDrinker>(go);
        DisableKind<StudentFood>(go);
        var type = Student.ComponentTypeOf(refRoad.StudentType);
        var stu = ExactComponent(go, type) ?? (Student)go.AddComponent(type);
        int index = waitStuList.Count;
        waitStuList.Add(stu);
        stu.Enabled = true;
        stu.SetInitData(road, index);
        return stu;
    }

    private static void DisableKind<T>(SceneObject go)
        where T : Student
    {
        foreach (var c in go.Components)
        {
            if (c.GetType() == typeof(T))
            {
                c.Enabled = false;
            }
        }
    }

    private static Student? ExactComponent(SceneObject go, Type type)
    {
        foreach (var c in go.Components)
        {
            if (c.GetType() == type && !c.IsDestroyed)
            {
                return (Student)c;
            }
        }

        return null;
    }

    /// <summary>Calls the front student of the queue to the service point and moves the others up
    /// one place. Refused on a line without a service point or while someone is served.</summary>
    public bool BecomeLearn()
    {
        if (string.IsNullOrEmpty(refRoad.TriggerPos) || learnStu != null)
        {
            return false;
        }

        if (waitStuList.Count > 0)
        {
            learnStu = waitStuList[0];
            waitStuList.RemoveAt(0);
        }

        lastLearnReadyTime = Time.Seconds;
        foreach (var s in waitStuList.ToArray())
        {
            s.WaitForward();
        }

        return true;
    }

    /// <summary>The learner stands at the service point.</summary>
    public void LearnReady()
    {
        learnStuReady = true;
        Send.SendMsg(SendType.LearnStuReady, this);
        JudgeFillTime();
    }

    /// <summary>While a student is called (walking or standing at the service point), shows the
    /// line's timer spot.</summary>
    public virtual void JudgeFillTime()
    {
        if (refRoad.LayPosId == 0 || learnStu == null)
        {
            return;
        }

        Hooks.Spot(refRoad.LayPosId)?.RoadReady();
    }

    /// <summary>
    /// The learner has been served: the line earns its money (when it has a money pile) and the
    /// learner reacts in its kind's way. Without a learner nothing is earned.
    /// </summary>
    public virtual void LearnOk()
    {
        var stu = learnStu;
        if (stu == null)
        {
            Log.Warn("road " + refRoad.RoadID + ": service finished with nobody at the service point; nothing earned");
            return;
        }

        if (!string.IsNullOrEmpty(refRoad.MoneyPos))
        {
            UnCollectBill += GetEarnMoney();
        }

        stu.LearnOk();
    }

    /// <summary>Lets the learner go (it walks out or moves to another line).</summary>
    public void StuLeave()
    {
        var stu = learnStu;
        if (stu == null)
        {
            return;
        }

        // A student that walks out is kept until it has left, so that a scene change can recycle
        // it; one moving on to another line belongs to that line.
        if (stu.curState == StudentState.Leave && !leaveStuList.Contains(stu))
        {
            leaveStuList.Add(stu);
        }

        learnStu = null;
        learnStuReady = false;
        Send.SendMsg(SendType.LearnStuLeave, this);
    }

    /// <summary>A served student has walked out.</summary>
    public void StuLeaveOk(Student student) => leaveStuList.Remove(student);

    // ---- hand-overs ----

    /// <summary>Passes the learner on to a line of the type this line's students move on to.</summary>
    public bool ChangeRoad(Student student)
    {
        ArgumentNullException.ThrowIfNull(student);
        if (string.IsNullOrEmpty(refRoad.SwitchRoadType))
        {
            return false;
        }

        if (!Enum.TryParse<RoadType>(refRoad.SwitchRoadType, true, out var type))
        {
            Log.Error("road " + refRoad.RoadID + ": SwitchRoadType \"" + refRoad.SwitchRoadType + "\" is no line type");
            return false;
        }

        var target = RoadMgr.Instance.GetCanReceiveRoad(type);
        return target != null && target.HasIdleWaitPos() && target.CashierRoadReceive(student);
    }

    /// <summary>Passes a queued student on to the line's cashier line.</summary>
    public bool ChangeCashierRoad(Student student)
    {
        ArgumentNullException.ThrowIfNull(student);
        if (refRoad.RoadCashierId <= 0)
        {
            return false;
        }

        var target = RoadMgr.Instance.GetRoad(refRoad.RoadCashierId)?.curInfo;
        int index = waitStuList.IndexOf(student);
        if (target == null || !target.HasIdleWaitPos() || !target.CashierRoadReceive(student))
        {
            return false;
        }

        if (index >= 0)
        {
            waitStuList.RemoveAt(index);
            for (int i = index; i < waitStuList.Count; i++)
            {
                waitStuList[i].WaitForward();
            }
        }

        return true;
    }

    /// <summary>Takes a student over from another line: to the back of the queue, or straight to
    /// the service point on a line without queue places.</summary>
    public bool CashierRoadReceive(Student student)
    {
        ArgumentNullException.ThrowIfNull(student);
        var road = CurRoad;
        if (road == null || !HasIdleWaitPos())
        {
            return false;
        }

        student.ToCashierRoad(road, waitStuList.Count);
        if (refRoad.WaitCnt <= 0)
        {
            learnStu = student;
            lastLearnReadyTime = Time.Seconds;
        }
        else
        {
            waitStuList.Add(student);
            lastReceiveTime = Time.Seconds;
        }

        return true;
    }

    // ---- money ----

    /// <summary>What serving the learner earns: by the level of the line's building, or for the
    /// food reception of the machine that makes the ordered dish; 1 without that building.</summary>
    public int GetEarnMoney()
    {
        int buildingId = refRoad.BuildingId;
        if (refRoad.Type == RoadType.FoodReception)
        {
            buildingId = learnStu is StudentFood food && ConstMgr.GoodsTypeMachineDict.TryGetValue(food.needGoodsType, out int machine) ? machine : 0;
        }

        var building = Hooks.Building(buildingId);
        return building != null && RoadMgr.LvMoneyDict.TryGetValue(building.Level, out int money) ? money : 1;
    }

    /// <summary>The line's spawned building, or null.</summary>
    public IRoadBuilding? GetRoadBuilding() => Hooks.Building(refRoad.BuildingId);

    /// <summary>Empties the bill without walking over the pile (the pile clears its notes) and
    /// returns what it held; the caller credits it.</summary>
    public int AdEatRoadBill()
    {
        int amount = unCollectBill;
        unCollectBill = 0;
        LocalSave.SetInt(_moneyKey, 0);
        Send.SendMsg(SendType.AdEatRoadBillOk, refRoad.RoadID);
        return amount;
    }

    /// <summary>The player walked onto the pile: the whole bill goes to money at once.</summary>
    private void EatRoadBill()
    {
        int amount = unCollectBill;
        CurrencyMgr.Instance.ChangeGold(amount);
        unCollectBill = 0;
        LocalSave.SetInt(_moneyKey, 0);
        Send.SendMsg(SendType.EatRoadBillOk, amount);
    }

    /// <summary>Build spots ask whether the holder must carry goods; the line does not change it.</summary>
    public bool IsNeedTakeGoods(bool isTake) => isTake;

    /// <summary>Recycles every student of the line (the bill stays).</summary>
    public void DoRecycle()
    {
        foreach (var s in waitStuList.ToArray())
        {
            s.DoRecycle();
        }

        foreach (var s in leaveStuList.ToArray())
        {
            s.DoRecycle();
        }

        learnStu?.DoRecycle();
        waitStuList.Clear();
        leaveStuList.Clear();
        learnStu = null;
        learnStuReady = false;
    }

    // ---- the food line as carriers see it ----

    GoodsType IPlayerFoodLine.NeedGoodsType => learnStu is StudentFood food ? food.needGoodsType : GoodsType.None;

    void IPlayerFoodLine.MarkFoodServed()
    {
        if (learnStu is StudentFood food)
        {
            food.isGetFood = true;
        }
    }

    // ---- handlers ----

    private void OnLayPosFillTimeOk(object[] objs)
    {
        if (refRoad.LayPosId != 0 && objs.Length > 0 && objs[0] is ITaskLayPos spot && spot.LayPosId == refRoad.LayPosId)
        {
            LearnOk();
        }
    }

    private void OnStuBathOk(object[] objs)
    {
        if (Send.Arg<int>(objs, 0) == refRoad.RoadID)
        {
            LearnOk();
        }
    }

    private void OnStuEatOk(object[] objs)
    {
        if (Send.Arg<int>(objs, 0) != refRoad.RoadID)
        {
            return;
        }

        LearnOk();
        int seat = SeatIndex;
        if (seat >= 0)
        {
            if (GetRoadBuilding() is IRoadFoodTable table)
            {
                table.EatFoodOk(seat);
            }
            else
            {
                Log.Error("road " + refRoad.RoadID + ": food table " + refRoad.BuildingId + " is not on the campus; the seat's dish stays");
            }
        }
    }

    private void OnShelfGoodsCntChange(object[] objs)
    {
        if (refRoad.BuildingId > 0 && Send.Arg<int>(objs, 0) == refRoad.BuildingId)
        {
            JudgeFillTime();
        }
    }

    private void OnRoadFoodArriveEadge(object[] objs)
    {
        if (Send.Arg<int>(objs, 1) != refRoad.RoadID)
        {
            return;
        }

        var goods = Send.Arg<Goods>(objs, 0);
        int seat = SeatIndex;
        if (seat >= 0 && GetRoadBuilding() is IRoadFoodTable table)
        {
            table.AddFood(goods, seat);
            return;
        }

        Log.Error("road " + refRoad.RoadID + ": a dish arrived but the line has no seat at a food table on the campus; the dish is thrown away");
        goods.DoRecycle();
    }

    private void OnRoadFoodArriveTable(object[] objs)
    {
        int tableId = objs.Length > 0 ? objs[0] switch
        {
            IPlayerFoodTable t => t.BuildingId,
            ITaskBuilding b => b.BuildingId,
            _ => -1,
        } : -1;
        if (tableId != refRoad.BuildingId || Send.Arg<int>(objs, 1) != SeatIndex)
        {
            return;
        }

        if (learnStu is StudentFood food)
        {
            food.BeginEat();
        }
    }

    private void OnEatRoadBill(object[] objs)
    {
        if (Send.Arg<int>(objs, 0) == refRoad.RoadID)
        {
            EatRoadBill();
        }
    }

    private void OnNothing(object[] objs)
    {
    }

    public override string ToString() => "road " + refRoad.RoadID + " (" + refRoad.Type + ")";
}
