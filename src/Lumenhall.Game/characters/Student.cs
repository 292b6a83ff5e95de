using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Where a student is in its visit of a service line.</summary>
public enum StudentState
{
    Born = 0,
    Wait = 1,
    MoveToLearn = 2,
    Learn = 3,
    WaitChangeRoad = 4,
    Leave = 5,
    None = 6,
}

/// <summary>The clips a student plays.</summary>
public enum StudentAnimState
{
    Idle = 0,
    Walk = 1,
    CarryingIdle = 2,
    CarryingWalk = 3,
    Eat = 4,
    Sit = 5,
}

/// <summary>
/// A customer of the campus on a pooled student object: it walks from its line's spawn point to a
/// queue place, steps up to the service point when the line calls it, is served there and walks
/// out to the line's exit, where it goes back to the pool. The kinds of student (buyer, drinker,
/// washer, eater) add what their service means.
/// </summary>
/// <remarks>
/// The object carries a navigation agent, the model "Model" (turned to the walking direction, it
/// holds "handPos" for carried items and plays the clips) and the order bubble "Canvas" with its
/// icons "root/Image_coffee" and "root/Image_meat".
/// </remarks>
public class Student : Component
{
    public const float OperInterval = 0.35f;
    public const string ClipDir = "Animation/npc/";
    public const string ModelName = "Model";
    public const string HandPosName = "handPos";
    public const string BubbleName = "Canvas";

    /// <summary>How far past the agent's stopping distance still counts as arrived (the agent
    /// halts within a hair of it).</summary>
    public const float ArriveTolerance = 0.01f;

    /// <summary>Clip of every animation state, with its speed.</summary>
    public static readonly IReadOnlyList<(StudentAnimState State, string Clip, float Speed)> Clips =
    [
        (StudentAnimState.Idle, "npc_Idle", 1f),
        (StudentAnimState.Walk, "npc_walk", 1f),
        (StudentAnimState.Eat, "npc_eating", 1f),
        (StudentAnimState.CarryingIdle, "npc_carrying_Idle", 1f),
        (StudentAnimState.CarryingWalk, "npc_carrying_Walk", 1.75f),
        (StudentAnimState.Sit, "sitting", 1f),
    ];

    public Goods? curTakeGoods;
    public StudentState curState = StudentState.None;
    public int curRoadId;
    public RoadInfo? curRoadInfo;
    public Road? curRoad;
    public SceneObject? curTargetGo;
    public int curWaitIndex;
    public bool isReachPos;
    public NavAgent? navAgent;
    public float moveSpeed = 2.5f;
    public SceneObject? tagBuildingGo;
    public float lastOperTime;
    public StudentAnimState curAnimState;
    public SceneObject? handPosGo;
    public SceneObject? modelGo;
    public SceneObject? foodUiRoot;
    public readonly Dictionary<GoodsType, SceneObject> foodUiDict = new();

    private Animator? _animator;
    private bool _bound;
    private bool _warnedUnreachable;

    /// <summary>The student component a line's kind of student carries.</summary>
    public static Type ComponentTypeOf(StudentType type) => type switch
    {
        StudentType.Washer => typeof(StudentWasher),
        StudentType.Drinker => typeof(StudentDrinker),
        StudentType.Buyer => typeof(StudentBuyer),
        StudentType.Eater => typeof(StudentFood),
        _ => typeof(Student),
    };

    public Animator? Animator => _animator;

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        navAgent = Owner.GetComponent<NavAgent>() ?? Owner.AddComponent<NavAgent>();
        navAgent.Speed = moveSpeed;
        navAgent.Acceleration = moveSpeed;
        navAgent.UpdateRotation = false;
        modelGo = Owner.Find(ModelName);
        if (modelGo == null)
        {
            Log.Error(Owner.Path + ": the student has no \"" + ModelName + "\"; it is drawn without turning or clips");
        }

        handPosGo = modelGo?.FindDeep(HandPosName) ?? Owner.FindDeep(HandPosName) ?? modelGo ?? Owner;
        foodUiRoot = Owner.Find(BubbleName);
        foodUiDict.Clear();
        if (foodUiRoot?.Find("root/Image_coffee") is { } coffee)
        {
            foodUiDict[GoodsType.Coffee] = coffee;
        }

        if (foodUiRoot?.Find("root/Image_meat") is { } meat)
        {
            foodUiDict[GoodsType.Meat] = meat;
        }

        if (modelGo != null)
        {
            StudentClips.EnsureRegistered(ClipDir);
            _animator = FigureClips.Bind(modelGo, ClipDir, Clips);
        }
    }

    private static RoadHooks Hooks => RoadMgr.Instance.Hooks;

    /// <summary>Starts the visit of a line at queue place <paramref name="waitIndex"/>.</summary>
    public virtual void SetInitData(Road road, int waitIndex)
    {
        ArgumentNullException.ThrowIfNull(road);
        Bind();
        curState = StudentState.Born;
        TakeLine(road);
        curWaitIndex = waitIndex;
        tagBuildingGo = null;
        _warnedUnreachable = false;
        lastOperTime = Time.Seconds;
        HideBubble();
        if (road.posBornGo != null)
        {
            JumpTo(road.posBornGo.Transform.Position);
        }

        if (curRoadInfo!.refRoad.WaitCnt < 1)
        {
            if (!curRoadInfo.BecomeLearn())
            {
                Log.Error("stu 初始了 没等待点 又不让Learn");
                return;
            }

            curState = StudentState.MoveToLearn;
            SetMoveTarget(road.posTriggerGo);
        }
        else
        {
            SetMoveTarget(road.GetWaitGo(curWaitIndex));
        }
    }

    private void TakeLine(Road road)
    {
        curRoad = road;
        curRoadInfo = road.curInfo ?? throw new ArgumentException("the line is not set up", nameof(road));
        curRoadId = road.curId;
    }

    /// <summary>Hides the order bubble and every icon in it.</summary>
    protected void HideBubble()
    {
        foreach (var icon in foodUiDict.Values)
        {
            icon.SetActive(false);
        }

        foodUiRoot?.SetActive(false);
    }

    /// <summary>Shows the order bubble with only the icon of <paramref name="type"/> (an empty
    /// bubble for a type without an icon).</summary>
    protected void ShowBubble(GoodsType type)
    {
        foreach (var (t, icon) in foodUiDict)
        {
            icon.SetActive(t == type);
        }

        foodUiRoot?.SetActive(true);
    }

    /// <summary>Puts the student at a point with its agent off and on again around the jump.</summary>
    protected void JumpTo(Vector3 position)
    {
        if (navAgent != null)
        {
            navAgent.Enabled = false;
        }

        Transform.Position = position;
        if (navAgent != null)
        {
            navAgent.Enabled = true;
        }
    }

    /// <summary>Walks to <paramref name="target"/>; without one the walk ends at once.</summary>
    public void SetMoveTarget(SceneObject? target)
    {
        curTargetGo = target;
        isReachPos = false;
        SetAnimState(StudentAnimState.Walk);
        if (target == null)
        {
            Log.Warn(Owner.Path + ": " + curRoadInfo + " has no point to walk to in state " + curState + "; the walk ends where it is");
            return;
        }

        if (navAgent != null)
        {
            if (!navAgent.Enabled)
            {
                navAgent.Enabled = true;
            }

            navAgent.SetDestination(target.Transform.Position);
        }
    }

    /// <summary>Plays the clip of a state; standing and walking become their carrying clips while
    /// an item is held.</summary>
    public void SetAnimState(StudentAnimState state)
    {
        if (curTakeGoods != null)
        {
            state = state switch
            {
                StudentAnimState.Idle => StudentAnimState.CarryingIdle,
                StudentAnimState.Walk => StudentAnimState.CarryingWalk,
                _ => state,
            };
        }

        curAnimState = state;
        _animator?.Play(state.ToString());
    }

    protected override void Update()
    {
        if (!isReachPos)
        {
            TickWalk();
        }

        float now = Time.Seconds;
        if (now - lastOperTime >= OperInterval)
        {
            lastOperTime = now;
            if (curState == StudentState.Wait)
            {
                TimerWait();
            }
            else if (curState == StudentState.Learn)
            {
                TimerLearn();
            }
        }
    }

    private void TickWalk()
    {
        var agent = navAgent;
        if (curTargetGo == null)
        {
            MoveEnd();
            return;
        }

        if (agent == null || !agent.IsLive)
        {
            return;
        }

        if (agent.PathInvalid)
        {
            // The point cannot be reached on the walkable ground: the student jumps there rather
            // than block its line for good.
            if (!_warnedUnreachable)
            {
                _warnedUnreachable = true;
                Log.Warn(Owner.Path + ": " + curTargetGo.Path + " cannot be reached on foot; the student is put there");
            }

            JumpTo(curTargetGo.Transform.Position);
            MoveEnd();
            return;
        }

        if (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance + ArriveTolerance)
        {
            MoveEnd();
            return;
        }

        var v = agent.Velocity;
        v.Y = 0f;
        if (modelGo != null && v.LengthSquared() > 0.01f)
        {
            var want = MathUtil.LookRotation(Vector3.Normalize(v), Vector3.UnitY);
            float k = Math.Min(1f, Time.DeltaTime * agent.AngularSpeed);
            var mt = modelGo.Transform;
            mt.Rotation = Quaternion.Slerp(mt.Rotation, want, k);
        }
    }

    /// <summary>A walk has ended: stand, face the line's building and move on in the visit.</summary>
    public virtual void MoveEnd()
    {
        isReachPos = true;
        curTargetGo = null;
        SetAnimState(StudentAnimState.Idle);
        if (tagBuildingGo == null && curRoadInfo != null)
        {
            var r = curRoadInfo.refRoad;
            tagBuildingGo = r.BuildingId > 0 ? Hooks.Building(r.BuildingId)?.Owner
                : r.LayPosId > 0 ? Hooks.Spot(r.LayPosId)?.Owner
                : null;
        }

        if (tagBuildingGo != null)
        {
            LookAt(tagBuildingGo.Transform.Position);
        }

        switch (curState)
        {
            case StudentState.Leave:
                LeaveOk();
                break;
            case StudentState.MoveToLearn:
                MoveEndWhenToLearn();
                break;
            case StudentState.Born:
                curState = StudentState.Wait;
                break;
        }
    }

    /// <summary>Turns the model to face a point (horizontally).</summary>
    protected void LookAt(Vector3 point)
    {
        if (modelGo == null)
        {
            return;
        }

        var d = point - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-6f)
        {
            modelGo.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }
    }

    /// <summary>Slow tick while queued: the front student asks to be called forward.</summary>
    public virtual void TimerWait()
    {
        if (curWaitIndex == 0 && isReachPos && curRoadInfo != null && curRoadInfo.BecomeLearn())
        {
            curState = StudentState.MoveToLearn;
            SetMoveTarget(curRoad?.posTriggerGo);
        }
    }

    /// <summary>Slow tick while at the service point.</summary>
    public virtual void TimerLearn()
    {
    }

    /// <summary>Arrived at the service point: the line is told the student is ready.</summary>
    public virtual void MoveEndWhenToLearn()
    {
        curState = StudentState.Learn;
        curRoadInfo?.LearnReady();
    }

    /// <summary>Served: walk out to the line's exit and free the service point.</summary>
    public virtual void LearnOk()
    {
        curState = StudentState.Leave;
        SetMoveTarget(curRoad?.posLeaveGo);
        curRoadInfo?.StuLeave();
    }

    /// <summary>Walked out: the line forgets the student and it goes back to the pool.</summary>
    public virtual void LeaveOk()
    {
        curRoadInfo?.StuLeaveOk(this);
        curState = StudentState.None;
        DoRecycle();
    }

    /// <summary>Moves over to another line, at queue place <paramref name="waitIndex"/> or
    /// straight to the service point of a line without queue places.</summary>
    public virtual void ToCashierRoad(Road road, int waitIndex)
    {
        ArgumentNullException.ThrowIfNull(road);
        curRoadInfo?.StuLeave();
        TakeLine(road);
        if (curRoadInfo!.refRoad.WaitCnt <= 0)
        {
            curState = StudentState.MoveToLearn;
            SetMoveTarget(road.posTriggerGo);
        }
        else
        {
            tagBuildingGo = null;
            curState = StudentState.Born;
            curWaitIndex = waitIndex;
            SetMoveTarget(road.GetWaitGo(waitIndex));
        }
    }

    /// <summary>The queue moved up: walk one place forward.</summary>
    public void WaitForward()
    {
        if (curWaitIndex > 0)
        {
            curWaitIndex--;
            SetMoveTarget(curRoad?.GetWaitGo(curWaitIndex));
        }
    }

    /// <summary>Takes an item into the hands with the short arc; <paramref name="landed"/> runs
    /// when it is there.</summary>
    protected void TakeInHand(Goods goods, Action? landed)
    {
        curTakeGoods = goods;
        goods.Owner.SetParent(handPosGo, true);
        goods.FlyToTargetCb(Vector3.Zero, Vector3.Zero, landed);
        SetAnimState(StudentAnimState.CarryingIdle);
    }

    /// <summary>Back to the pool, with any item in hand.</summary>
    public virtual void DoRecycle()
    {
        isReachPos = true;
        curTargetGo = null;
        var held = curTakeGoods;
        curTakeGoods = null;
        held?.DoRecycle();
        SetAnimState(StudentAnimState.Idle);
        curState = StudentState.Born;
        navAgent?.ResetPath();
        if (!IsDestroyed && Owner.ActiveSelf)
        {
            ObjectPool.Instance.Recycle(Owner, true);
        }
    }
}
