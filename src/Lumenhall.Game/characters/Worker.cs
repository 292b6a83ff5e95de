using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A hired worker on a pooled worker object: it walks on the navigation mesh, stands on build
/// spots as their holder (its collider is tagged "Worker") and plays the staff clips. The kinds
/// (cashier, carrier, shop assistant, cook, raw-food carrier, dish carrier) decide where to go at
/// most every <see cref="SearchInterval"/> seconds; the plain worker only stands (the choice
/// window's models, a row of an unknown kind).
/// </summary>
/// <remarks>The object carries the navigation agent and the model "Model" (turned to the walking
/// direction, playing the clips) with "handPos" for carried goods.</remarks>
public class Worker : Component, ISpotWorker, ITaskWorker
{
    public const float SearchInterval = 0.5f;
    public const string ModelName = "Model";
    public const string HandPosName = "handPos";

    /// <summary>How far past the agent's stopping distance still counts as arrived.</summary>
    public const float ArriveTolerance = 0.02f;

    /// <summary>Clip of every animation state, with its speed.</summary>
    public static readonly IReadOnlyList<(WorkerAnimState State, string Clip, float Speed)> Clips =
    [
        (WorkerAnimState.Idle, "idle", 1f),
        (WorkerAnimState.Walk, "walk", 1.3f),
        (WorkerAnimState.CarryingIdle, "carrying_idle", 1f),
        (WorkerAnimState.CarryingWalk, "carrying_walk", 1.75f),
    ];

    public WorkerInfo? curInfo;
    public int curId;
    public WorkerType curType;
    public float lastSearchTime = float.NegativeInfinity;
    public NavAgent? navAgent;
    public SceneObject? tagBuildingGo;
    public bool isMoving;
    public bool isMoveBack;
    public WorkerAnimState curAnimState;
    public SceneObject? modelGo;
    public SceneObject? handPosGo;

    private Animator? _animator;
    private bool _bound;

    public int WorkerId => curId;

    public bool IsMoving => isMoving;

    /// <summary>The carrying part; null for the kinds that carry nothing.</summary>
    public virtual IWorkerCarrier? Carrier => null;

    /// <summary>The home position of the row.</summary>
    public Vector3 HomePos => curInfo?.refWorker.Pos ?? Transform.Position;

    public Animator? Animator => _animator;

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        navAgent = Owner.GetComponent<NavAgent>();
        if (navAgent != null)
        {
            navAgent.UpdateRotation = false;
        }

        modelGo = Owner.Find(ModelName);
        handPosGo = modelGo?.FindDeep(HandPosName) ?? Owner.FindDeep(HandPosName) ?? modelGo ?? Owner;
        if (modelGo != null)
        {
            WorkerClips.EnsureRegistered();
            _animator = FigureClips.Bind(modelGo, WorkerClips.Dir, Clips);

            _animator.Play(WorkerAnimState.Idle.ToString());
        }
    }

    /// <summary>Takes over the hire and stands at home.</summary>
    public virtual void SetInitData(WorkerInfo tagInfo)
    {
        ArgumentNullException.ThrowIfNull(tagInfo);
        Bind();
        curInfo = tagInfo;
        curId = tagInfo.WorkerId;
        curType = tagInfo.refWorker.Type;
        lastSearchTime = float.NegativeInfinity;
        PlaceAtHome();
    }

    /// <summary>Back home at once (after a campus load); the kinds also drop their targets.</summary>
    public virtual void ResetBornPos() => PlaceAtHome();

    private void PlaceAtHome()
    {
        isMoving = false;
        isMoveBack = false;
        tagBuildingGo = null;
        if (navAgent != null)
        {
            navAgent.ResetPath();
            navAgent.Enabled = false;
        }

        Transform.Position = HomePos;
        if (navAgent != null)
        {
            navAgent.Enabled = true;
        }

        SetAnimState(WorkerAnimState.Idle);
    }

    // ---- walking ----

    /// <summary>Walks to <paramref name="pos"/>.</summary>
    public void SetMoveTarget(Vector3 pos)
    {
        if (navAgent == null)
        {
            Transform.Position = pos;
            isMoving = true;
            return;
        }

        if (!navAgent.Enabled)
        {
            navAgent.Enabled = true;
        }

        navAgent.IsStopped = false;
        navAgent.SetDestination(pos);
        isMoving = true;
        SetAnimState(WorkerAnimState.Walk);
    }

    /// <summary>Walks to <paramref name="pos"/> and faces <paramref name="face"/> there.</summary>
    public void SetMoveTarget(Vector3 pos, SceneObject? face)
    {
        tagBuildingGo = face;
        SetMoveTarget(pos);
    }

    /// <summary>Walks home.</summary>
    public void MoveBack()
    {
        isMoveBack = true;
        SetMoveTarget(HomePos);
    }

    /// <summary>Stops where it is; turns to face the remembered target, if any.</summary>
    public void ClearMoveTarget()
    {
        isMoving = false;
        if (navAgent != null)
        {
            navAgent.IsStopped = true;
            navAgent.ResetPath();
        }

        SetAnimState(WorkerAnimState.Idle);
        if (tagBuildingGo != null)
        {
            if (!tagBuildingGo.IsDestroyed)
            {
                LookAt(tagBuildingGo.Transform.Position);
            }

            tagBuildingGo = null;
        }
    }

    /// <summary>The agent is standing (no walk under way).</summary>
    public bool IsAgentStopped => !isMoving;

    protected override void FixedUpdate()
    {
        if (!isMoving)
        {
            return;
        }

        var agent = navAgent;
        if (agent == null || !agent.IsLive)
        {
            // Without an agent the worker is where it was sent.
            ClearMoveTarget();
            MoveEnd();
            return;
        }

        if (agent.PathPending)
        {
            return;
        }

        if (agent.PathInvalid)
        {
            ClearMoveTarget();
            OnNavFail();
            return;
        }

        if (agent.RemainingDistance <= agent.StoppingDistance + ArriveTolerance)
        {
            ClearMoveTarget();
            MoveEnd();
        }
    }

    protected override void Update()
    {
        if (isMoving && modelGo != null && navAgent != null)
        {
            var v = navAgent.Velocity;
            v.Y = 0f;
            if (v.LengthSquared() > 0.01f)
            {
                var want = MathUtil.LookRotation(Vector3.Normalize(v), Vector3.UnitY);
                float k = Math.Min(1f, Time.DeltaTime * 12f);
                var mt = modelGo.Transform;
                mt.Rotation = Quaternion.Slerp(mt.Rotation, want, k);
            }
        }

        float now = Time.Seconds;
        if (curInfo != null && now - lastSearchTime >= SearchInterval && CanDecide())
        {
            lastSearchTime = now;
            Decide();
        }
    }

    /// <summary>Whether this kind may decide now: by default while no scene is loading.</summary>
    protected virtual bool CanDecide() => !SceneMgr.Instance.isLoadingScene && LoadingMgr.Instance.isLoadingOk;

    /// <summary>The decision tick of the kind; the plain worker decides nothing.</summary>
    protected virtual void Decide()
    {
    }

    /// <summary>A walk has ended.</summary>
    public virtual void MoveEnd() => isMoveBack = false;

    /// <summary>The walk's target cannot be reached.</summary>
    public virtual void OnNavFail()
    {
    }

    /// <summary>An animation's teaching point (no clip of a worker raises one).</summary>
    public virtual void OnAnimTeachEnd()
    {
    }

    /// <summary>Turns the model to face a point (horizontally).</summary>
    protected void LookAt(Vector3 point)
    {
        var target = modelGo ?? Owner;
        var d = point - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-6f)
        {
            target.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }
    }

    /// <summary>Plays the clip of a state; carriers holding goods stand and walk with the carrying clips.</summary>
    public void SetAnimState(WorkerAnimState state)
    {
        if (IsHolding)
        {
            state = state switch
            {
                WorkerAnimState.Idle => WorkerAnimState.CarryingIdle,
                WorkerAnimState.Walk => WorkerAnimState.CarryingWalk,
                _ => state,
            };
        }

        curAnimState = state;
        _animator?.Play(state.ToString());
    }

    /// <summary>Holds at least one goods item.</summary>
    protected virtual bool IsHolding => false;

    /// <summary>Back to the pool.</summary>
    public virtual void DoRecycle()
    {
        tagBuildingGo = null;
        isMoving = false;
        isMoveBack = false;
        navAgent?.ResetPath();
        curInfo = null;
        if (!IsDestroyed && Owner.ActiveSelf)
        {
            ObjectPool.Instance.Recycle(Owner, true);
        }
    }

    public override string ToString() => GetType().Name + " " + curId;
}
