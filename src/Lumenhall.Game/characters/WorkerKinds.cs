using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A clerk: walks to the timer spot of its own line (the row's cashier line), faces the line's
/// service point and stays there, so the line's service runs without the player.
/// </summary>
public class WorkerCashier : Worker
{
    public Road? curRoad;
    public LayPos? curLayPos;

    public override void SetInitData(WorkerInfo tagInfo)
    {
        curRoad = null;
        curLayPos = null;
        base.SetInitData(tagInfo);
    }

    public override void ResetBornPos()
    {
        curRoad = null;
        curLayPos = null;
        base.ResetBornPos();
    }

    protected override bool CanDecide() => LoadingMgr.Instance.isLoadingOk && !SceneMgr.Instance.isLoadingScene;

    protected override void Decide()
    {
        if (curLayPos != null && !curLayPos.IsDestroyed && curLayPos.curId == curRoad?.curInfo?.refRoad.LayPosId)
        {
            return;
        }

        curLayPos = null;
        var r = curInfo?.refWorker;
        var road = r == null ? null : RoadMgr.Instance.GetRoad(r.CashierRoadId);
        var spot = road?.curInfo == null ? null : LayPosMgr.Instance.GetLayPos(road.curInfo.refRoad.LayPosId);
        if (road == null || spot == null)
        {
            return;
        }

        curRoad = road;
        curLayPos = spot;
        SetMoveTarget(spot.Transform.Position, road.posTriggerGo);
    }

    public override void DoRecycle()
    {
        curRoad = null;
        curLayPos = null;
        base.DoRecycle();
    }
}

/// <summary>
/// A shop assistant: goes to whichever sale line has a student ready at its counter with the timer
/// spot free, and serves there; with nobody to serve it walks home.
/// </summary>
public class WorkerSaler : Worker
{
    public Road? curRoad;
    public LayPos? curLayPos;
    public System.Numerics.Vector3 rawPos;

    public override void SetInitData(WorkerInfo tagInfo)
    {
        Drop();
        base.SetInitData(tagInfo);
        rawPos = HomePos;
    }

    public override void ResetBornPos()
    {
        Drop();
        base.ResetBornPos();
    }

    private void Drop()
    {
        curRoad = null;
        curLayPos = null;
    }

    protected override void Decide()
    {
        if (curLayPos != null)
        {
            var info = curRoad?.curInfo;
            bool free = !curLayPos.isTrigger || curLayPos.curTriggerGo == null || ReferenceEquals(curLayPos.curTriggerGo, Owner);
            if (!curLayPos.IsDestroyed && info != null && info.learnStuReady && info.learnStu != null && free)
            {
                return;
            }

            Drop();
            if (isMoving)
            {
                ClearMoveTarget();
            }
        }

        var idle = RoadMgr.Instance.GetIdleRoadByType(RoadType.Sale);
        var road = idle == null ? null : RoadMgr.Instance.GetRoad(idle.RoadId);
        var spot = idle == null ? null : LayPosMgr.Instance.GetLayPos(idle.refRoad.LayPosId);
        if (road != null && spot != null)
        {
            curRoad = road;
            curLayPos = spot;
            SetMoveTarget(spot.Transform.Position, road.posTriggerGo);
            return;
        }

        if (!isMoving && !AtHome)
        {
            MoveBack();
        }
    }

    private bool AtHome
    {
        get
        {
            var d = Transform.Position - HomePos;
            d.Y = 0f;
            return d.LengthSquared() < 0.25f;
        }
    }

    public override void DoRecycle()
    {
        Drop();
        base.DoRecycle();
    }
}

/// <summary>
/// A cook: works the coffee machine or the grill, whichever has something in its tray and room on
/// its counter, the one worked longest ago first; stands on the machine's timer spot while the
/// machine makes its product, and walks home when neither has work.
/// </summary>
public class WorkerCook : Worker
{
    public Building? curOperBuilding;
    public LayPos? curOperLayPos;
    public System.Numerics.Vector3 rawPos;

    public override void SetInitData(WorkerInfo tagInfo)
    {
        Drop();
        base.SetInitData(tagInfo);
        rawPos = HomePos;
        Send.On<LayPos, bool>(this, SendType.LayPosFillTimeStateChange, OnFillTimeStateChange);
    }

    public override void ResetBornPos()
    {
        Drop();
        base.ResetBornPos();
    }

    private void Drop()
    {
        curOperBuilding = null;
        curOperLayPos = null;
    }

    protected override void Decide()
    {
        if (curOperLayPos != null)
        {
            bool free = !curOperLayPos.isTrigger || curOperLayPos.curTriggerGo == null || ReferenceEquals(curOperLayPos.curTriggerGo, Owner);
            bool shown = !curOperLayPos.IsDestroyed && curOperLayPos.Owner.ActiveInHierarchy;

            // A spot hidden after its timer shows again while the tray still holds something: wait on it.
            bool comingBack = !shown && !curOperLayPos.IsDestroyed && curOperBuilding is BuildingOperMachine m && m.HasWork;
            if ((shown && free) || comingBack)
            {
                return;
            }

            // The spot hid (its product is made) or someone else holds it: look again below.
            Drop();
        }

        var target = ChooseMachine();
        if (target != null && target.curLayPos != null)
        {
            curOperBuilding = target;
            curOperLayPos = target.curLayPos;
            SetMoveTarget(target.curLayPos.Transform.Position, target.Owner);
            return;
        }

        if (!isMoving && !AtHome)
        {
            MoveBack();
        }
    }

    /// <summary>The machine to work: one whose tray holds something and whose counter has room,
    /// worked longest ago; none while neither machine has its timer spot.</summary>
    public static BuildingOperMachine? ChooseMachine()
    {
        BuildingOperMachine? best = null;
        bool anySpot = false;
        foreach (var id in ConstMgr.GoodsTypeMachineDict.Values)
        {
            if (BuildingMgr.Instance.GetBuilding(id) is not BuildingOperMachine m)
            {
                continue;
            }

            anySpot |= m.curLayPos != null;
            var input = m.inStackShelf?.curInfo;
            var output = m.outStackShelf?.curInfo;
            if (m.curLayPos == null || input == null || output == null || input.IsStackEmpty() || output.IsStackFull())
            {
                continue;
            }

            if (best == null || m.lastOperTime < best.lastOperTime)
            {
                best = m;
            }
        }

        return anySpot ? best : null;
    }

    private bool AtHome
    {
        get
        {
            var d = Transform.Position - HomePos;
            d.Y = 0f;
            return d.LengthSquared() < 0.25f;
        }
    }

    private void OnFillTimeStateChange(LayPos spot, bool open)
    {
        if (ReferenceEquals(spot, curOperLayPos) && !open)
        {
            Drop();
        }
    }

    public override void OnNavFail()
    {
        Drop();
        MoveBack();
    }

    public override void DoRecycle()
    {
        Send.UnsubscribeAll(this);
        Drop();
        base.DoRecycle();
    }
}
