using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A buyer at a sale line or the front desk: when the line's timer finishes it takes an item from
/// the line's shelf and walks out with it. With the shelf empty it keeps standing at the service
/// point until goods arrive and the timer runs again.
/// </summary>
public class StudentBuyer : Student
{
    public IRoadBuilding? curShelf;

    public override void SetInitData(Road road, int waitIndex)
    {
        base.SetInitData(road, waitIndex);
        curShelf = road.curInfo?.GetRoadBuilding();
    }

    public override void LearnOk()
    {
        if (curTakeGoods != null)
        {
            // Already taking an item; the walk out follows when it lands.
            return;
        }

        curShelf ??= curRoadInfo?.GetRoadBuilding();
        if (curShelf?.Owner.GetComponent<Building>() is { curBuildingType: BuildingType.FrontDesk })
        {
            // Checked in at the front desk, which holds no goods: the buyer walks out (kept waiting
            // there for goods it would hold the desk's queue for good).
            curShelf = null;
            base.LearnOk();
            return;
        }

        var goods = curShelf?.ThrowGoodsToStu();
        if (goods == null)
        {
            return;
        }

        curShelf = null;
        TakeInHand(goods, () => base.LearnOk());
    }

    public override void DoRecycle()
    {
        curShelf = null;
        base.DoRecycle();
    }
}

/// <summary>
/// A drinker at the drinks corner: standing at the service point inside its own shelf's trigger,
/// it takes a drink itself (one try every 0.3 s), which completes its line's service.
/// </summary>
public class StudentDrinker : Student, ITriggerEnter, ITriggerExit
{
    public const float ThrowInterval = 0.3f;
    public const string ShelfTriggerTag = "ShelfTrigger";

    public IRoadBuilding? curSaleShelf;
    public float lastThrowTime;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (curTakeGoods == null && ShelfOf(other) is { } shelf)
        {
            curSaleShelf = shelf;
            lastThrowTime = 0f;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (curSaleShelf != null && ReferenceEquals(ShelfOf(other), curSaleShelf))
        {
            curSaleShelf = null;
        }
    }

    /// <summary>The shelf of a "ShelfTrigger" volume, when it is this line's building.</summary>
    private IRoadBuilding? ShelfOf(Collider other)
    {
        if (!other.Owner.CompareTag(ShelfTriggerTag) || curRoadInfo == null)
        {
            return null;
        }

        var parent = other.Owner.Parent;
        if (parent == null)
        {
            return null;
        }

        int id = curRoadInfo.refRoad.BuildingId;
        foreach (var c in parent.Components)
        {
            if (c is ITaskBuilding b && b.BuildingId == id)
            {
                return c as IRoadBuilding ?? curRoadInfo.GetRoadBuilding();
            }
        }

        return null;
    }

    protected override void Update()
    {
        base.Update();
        if (curState != StudentState.Learn || curSaleShelf == null || curTakeGoods != null)
        {
            return;
        }

        float now = Time.Seconds;
        if (now - lastThrowTime < ThrowInterval)
        {
            return;
        }

        var goods = curSaleShelf.ThrowGoodsToStu();
        if (goods == null)
        {
            lastThrowTime = now;
            return;
        }

        curSaleShelf = null;
        TakeInHand(goods, null);
        curRoadInfo?.LearnOk();
    }

    public override void DoRecycle()
    {
        curSaleShelf = null;
        base.DoRecycle();
    }
}

/// <summary>
/// A washer at the bath: at the service point it waits for soap in the bath, bathes for 5 s
/// (reporting its progress every slow tick) and then the line completes its service.
/// </summary>
public class StudentWasher : Student
{
    public const float BathInterval = 5f;

    public IRoadBath? bathShelf;
    public bool isStartBath;
    public float bathStartTime;

    public override void SetInitData(Road road, int waitIndex)
    {
        isStartBath = false;
        bathShelf = null;
        base.SetInitData(road, waitIndex);
    }

    public override void TimerLearn()
    {
        bathShelf ??= curRoadInfo?.GetRoadBuilding() as IRoadBath;
        if (isStartBath)
        {
            float elapsed = Time.Seconds - bathStartTime;
            if (elapsed < BathInterval)
            {
                Send.SendMsg(SendType.StuBathing, curRoadId, elapsed / BathInterval);
                return;
            }

            isStartBath = false;
            bathShelf?.EndBath();
            Send.SendMsg(SendType.StuBathOk, curRoadId);
            return;
        }

        if (bathShelf?.GetFirstGoods() == null)
        {
            return;
        }

        bathShelf.StartBath();
        isStartBath = true;
        bathStartTime = Time.Seconds;
        Send.SendMsg(SendType.StuBeginBath, curRoadId);
    }

    public override void DoRecycle()
    {
        isStartBath = false;
        bathShelf = null;
        base.DoRecycle();
    }
}

/// <summary>
/// An eater: it orders a dish at the food reception (the order bubble shows it), moves on to a
/// free seat at a food table, waits there for the dish, eats for 4 s and walks out.
/// </summary>
public class StudentFood : Student
{
    public new const float OperInterval = 0.3f;
    public const float LearnInterval = 4f;

    public bool isChangeRoad;
    public new float lastOperTime;
    public bool isGetFood;
    public bool isFoodArriveTable;
    public GoodsType needGoodsType = GoodsType.Coffee;
    public bool isStartLearn;
    public float learnStartTime;

    public override void SetInitData(Road road, int waitIndex)
    {
        isChangeRoad = false;
        isGetFood = false;
        isFoodArriveTable = false;
        isStartLearn = false;
        var open = RoadMgr.Instance.Hooks.OpenGoodsTypes?.Invoke();
        needGoodsType = open is { Count: > 0 } ? open[GameRandom.Range(0, open.Count)] : GoodsType.Coffee;
        base.SetInitData(road, waitIndex);
    }

    public override void MoveEndWhenToLearn()
    {
        base.MoveEndWhenToLearn();
        if (!isChangeRoad)
        {
            ShowBubble(needGoodsType);
            return;
        }

        // At the seat: sit down on it, facing the table.
        if (navAgent != null)
        {
            navAgent.Enabled = false;
        }

        if (curRoad?.posFillTimeGo != null)
        {
            Transform.Position = curRoad.posFillTimeGo.Transform.Position;
        }

        SetAnimState(StudentAnimState.Sit);
        if (curRoadInfo?.GetRoadBuilding() is { } table)
        {
            tagBuildingGo = table.Owner;
            LookAt(table.Owner.Transform.Position);
        }
    }

    public override void LearnOk()
    {
        if (!isChangeRoad)
        {
            curState = StudentState.WaitChangeRoad;
            lastOperTime = Time.Seconds;
            return;
        }

        if (curRoad?.posTriggerGo != null)
        {
            JumpTo(curRoad.posTriggerGo.Transform.Position);
        }
        else if (navAgent != null)
        {
            navAgent.Enabled = true;
        }

        base.LearnOk();
    }

    /// <summary>The dish is on the table: the meal starts.</summary>
    public void BeginEat()
    {
        HideBubble();
        isFoodArriveTable = true;
        isStartLearn = true;
        learnStartTime = Time.Seconds;
        SetAnimState(StudentAnimState.Eat);
        Send.SendMsg(SendType.StuBeginEat, curRoadId);
    }

    protected override void Update()
    {
        base.Update();
        float now = Time.Seconds;
        if (curState == StudentState.WaitChangeRoad && now - lastOperTime >= OperInterval)
        {
            lastOperTime = now;
            if (curRoadInfo != null && curRoadInfo.ChangeRoad(this))
            {
                isChangeRoad = true;
            }
        }

        if (!isStartLearn)
        {
            return;
        }

        float elapsed = now - learnStartTime;
        if (elapsed < LearnInterval)
        {
            Send.SendMsg(SendType.StuEating, curRoadId, elapsed * 0.25f);
            return;
        }

        isStartLearn = false;
        Send.SendMsg(SendType.StuEatOk, curRoadId);
    }

    public override void DoRecycle()
    {
        isStartLearn = false;
        isGetFood = false;
        HideBubble();
        if (navAgent != null && !navAgent.Enabled)
        {
            navAgent.Enabled = true;
        }

        base.DoRecycle();
    }
}
