using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The player character: steered with the joystick over the navigation surface, carrying a stack of
/// goods in its hands on the campus and a box of ore on its back in the mine, handing them over to
/// shelves, food tables, stacks, the garbage can and the crusher. Its collider carries the tag
/// "Player". One instance exists; it is built from the "Player" template
/// (<see cref="PlayerMgr.SpawnPlayer"/>), whose attachment points it finds by name when created.
/// </summary>
/// <remarks>
/// What it reads of later parts of the game goes through <see cref="PlayerMgr.Hooks"/>; what it does
/// when its collider meets something is the table <see cref="PlayerMgr.Triggers"/>.
/// </remarks>
public sealed partial class Player : SingletonComponent<Player>, ITriggerEnter, ITriggerStay, ITriggerExit
{
    /// <summary>Seconds between hand-overs to a sale shelf or a food table.</summary>
    public const float ThrowInterval = 0.3f;

    /// <summary>Seconds between ore pieces thrown into the crusher.</summary>
    public const float ThrowMachineInterval = 0.12f;

    public const string ClipDir = "Animation/human/";

    /// <summary>The folder of the weapon models.</summary>
    public const string ModelPrefabPath = "Player/";

    public const string PlayerTag = "Player";

    /// <summary>The joystick's forward is turned by this many degrees about the vertical axis, so
    /// that pushing the stick up walks up the screen of the campus camera.</summary>
    public const float MoveTurnDegrees = -16.2f;

    /// <summary>Joystick vectors with a squared length below this do not move the player.</summary>
    public const float MinMoveSqr = 0.01f;

    /// <summary>Campus light intensity and mine light intensity.</summary>
    public const float CampusLightIntensity = 1.2f;
    public const float MineLightIntensity = 1f;

    private static readonly Quaternion MoveTurn = MathUtil.FromEuler(0f, MoveTurnDegrees, 0f);

    private Vector3 moveDelta;
    private bool isDragging;
    private PlayerState curState = PlayerState.None;

    /// <summary>Carried goods, bottom first.</summary>
    public readonly List<Goods> takeGoodsList = new();

    /// <summary>The type of each carried item, in the same order.</summary>
    public readonly List<GoodsType> takeGoodsTypeList = new();

    private float curTakeGoodsHeight;
    private SceneObject? handPosGo;
    private IPlayerSaleShelf? curSaleShelf;
    private float lastThrowTime = float.NegativeInfinity;
    private IPlayerFoodTable? curFoodTable;
    private IPlayerCrusher? curCrusherMachine;
    private IPlayerUpgradeTable? curUpgradeTable;
    private SceneObject? moneyRootGo;
    private SceneObject? moneyPutGo;
    private SceneObject? moneyFlyGo;
    private SceneObject? oreDropGo;
    private NavAgent? agent;
    private SceneObject? curModel;
    private readonly List<IPlayerOre> oreRoughList = new();
    private readonly List<SceneObject> drillEffectList = new();
    private PlayerAnimState curAnimState = PlayerAnimState.Idle;

    /// <summary>Set by build spots and stack shelves while the player stands in one of their
    /// working volumes; blocks entering attack or drill.</summary>
    public bool isTriggering;

    private bool isWaitNavUpdateToResetPos;
    private bool isInMineTp;

    private Animator? animator;
    private bool _created;

    /// <summary>The finger is on the joystick. Every write sends <see cref="SendType.PlayerDraggingChange"/>.</summary>
    public bool IsDragging
    {
        get => isDragging;
        set
        {
            isDragging = value;
            Send.SendMsg(SendType.PlayerDraggingChange, value);
        }
    }

    public PlayerState CurState
    {
        get => curState;
        set => curState = value;
    }

    public PlayerAnimState CurAnimState => curAnimState;

    /// <summary>The last joystick vector (x, y of the stick; z is 0).</summary>
    public Vector3 MoveDelta => moveDelta;

    /// <summary>The height of the carried stack.</summary>
    public float CurTakeGoodsHeight => curTakeGoodsHeight;

    public IPlayerSaleShelf? CurSaleShelf
    {
        get => curSaleShelf;
        set => curSaleShelf = value;
    }

    public IPlayerFoodTable? CurFoodTable
    {
        get => curFoodTable;
        set => curFoodTable = value;
    }

    public IPlayerCrusher? CurCrusherMachine
    {
        get => curCrusherMachine;
        set => curCrusherMachine = value;
    }

    public IPlayerUpgradeTable? CurUpgradeTable
    {
        get => curUpgradeTable;
        set => curUpgradeTable = value;
    }

    public bool IsInMineTp => isInMineTp;

    public bool IsWaitingForNavigation => isWaitNavUpdateToResetPos;

    public NavAgent? Agent => agent;

    /// <summary>The visible model ("char"); turned to face the movement.</summary>
    public SceneObject? Model => curModel;

    public Animator? Animator => animator;

    /// <summary>The hand anchor; carried goods are its children.</summary>
    public SceneObject? HandPos => handPosGo;

    /// <summary>Where the drill drops ore ("…/Breaker_Hand/drop").</summary>
    public SceneObject? OreDropGo => oreDropGo;

    public SceneObject? MoneyFlyGo => moneyFlyGo;

    /// <summary>Ore pieces in the back box, in pick-up order.</summary>
    public IReadOnlyList<IPlayerOre> OreRoughList => oreRoughList;

    /// <summary>The four drill effect groups.</summary>
    public IReadOnlyList<SceneObject> DrillEffectList => drillEffectList;

    private static PlayerHooks Hooks => PlayerMgr.Instance.Hooks;

    private static bool InMine => SceneMgr.Instance.CurSceneType == MySceneType.Cave;

    /// <summary>The joystick may be used: the opening guide is done and the mine lift is not carrying the player.</summary>
    public bool CanUseJoystick => Hooks.IsGuideDone(GuideType.GameEnter) && !isInMineTp;

    protected override void OnEnable()
    {
        if (!_created)
        {
            _created = true;
            Create();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_created)
        {
            UnregisterMsgs();
            if (CameraMgr.Target == Transform)
            {
                CameraMgr.Target = null;
            }
        }
    }

    /// <summary>Finds the attachment points, sets up the agent, builds the clips (entering
    /// <see cref="PlayerAnimState.Idle"/>) and registers the messages.</summary>
    private void Create()
    {
        Owner.Tag = PlayerTag;
        FindAttachments();
        SetupAgent();
        BuildClips();
        if (curModel != null && !Hooks.IsGuideDone(GuideType.GameEnter))
        {
            // A new game: the player arrives by train and is shown when it steps out.
            curModel.SetActive(false);
        }

        RefreshCapacity();
        RegisterMsgs();
        CameraMgr.Target = Transform;
    }

    private void SetupAgent()
    {
        agent = Owner.GetComponent<NavAgent>() ?? Owner.AddComponent<NavAgent>();
        agent.Speed = PlayerMgr.MoveSpeed;
        agent.Acceleration = PlayerMgr.MoveSpeed;
        agent.UpdateRotation = false;

        // The player walks on a surface of its own (it also follows the mine's boulders).
        agent.AgentKind = NavMeshMgr.PlayerAgentType;
    }

    private void BuildClips()
    {
        PlayerClips.EnsureRegistered(ClipDir);
        if (curModel == null)
        {
            return;
        }

        animator = curModel.GetComponent<Animator>() ?? curModel.AddComponent<Animator>();
        foreach (var (state, clipName, speed) in PlayerClips.States)
        {
            var clip = LocalAssetMgr.Instance.Load_AnimClip<AnimationClip>(ClipDir + clipName);
            if (clip == null)
            {
                continue;
            }

            animator.Add(state.ToString(), clip).Speed = speed;
        }

        animator.ClipEvent += OnClipEvent;
        SetAnimState(PlayerAnimState.Idle);
    }

    private void OnClipEvent(string eventName, string stateName)
    {
        if (eventName == PlayerClips.HitEvent && stateName == nameof(PlayerAnimState.Attack))
        {
            Send.SendMsg(SendType.PlayerAttackAnimFrame);
        }
    }

    private void RegisterMsgs()
    {
        Send.On<Vector2>(this, SendType.JoyStickDrag, OnJoyStickDrag);
        Send.On(this, SendType.JoyStickPointDown, OnJoyStickPointDown);
        Send.On(this, SendType.JoyStickPointUp, OnJoyStickPointUp);
        Send.On<object?>(this, SendType.LayPosFillIntervalGarbageOk, OnLayPosFillIntervalGarbageOk);
        Send.On<int>(this, SendType.EatRoadBillOk, OnEatRoadBillOk);
        Send.On<int>(this, SendType.FlyCoinAllArrive, OnFlyCoinAllArrive);
        Send.On<int>(this, SendType.FlyMaterial1AllArrive, OnFlyMaterial1AllArrive);
        Send.On<int>(this, SendType.FlyMaterial2AllArrive, OnFlyMaterial2AllArrive);
        Send.On(this, SendType.AdItemGetOk, OnAdItemGetOk);
        Send.On(this, SendType.AdToolItemExpire, OnAdToolItemExpire);
        Send.On(this, SendType.AdSpeedItemExpire, OnAdSpeedItemExpire);
        Send.On(this, SendType.AdDrillItemExpire, OnAdDrillItemExpire);
        Send.On(this, SendType.LoadScene, OnLoadScene);
        Send.On(this, SendType.LoadSceneOk, OnLoadSceneOk);
        Send.On(this, SendType.NavMeshUpdateOk, OnNavMeshUpdateOk);
        Send.RegisterMsg(SendType.TrainArrive, OnTrainArrive);
    }

    private void UnregisterMsgs()
    {
        Send.UnsubscribeAll(this);
        Send.UnregisterMsg(SendType.TrainArrive, OnTrainArrive);
    }

    // ---- joystick ----

    private void OnJoyStickDrag(Vector2 v)
    {
        if (!CanUseJoystick)
        {
            IsDragging = false;
            return;
        }

        moveDelta = new Vector3(v.X, v.Y, 0f);
    }

    private void OnJoyStickPointDown()
    {
        if (!CanUseJoystick)
        {
            IsDragging = false;
            return;
        }

        IsDragging = true;
        SetAnimState(InMine && curState == PlayerState.Attack ? PlayerAnimState.DrillMove : PlayerAnimState.Walk);
    }

    private void OnJoyStickPointUp()
    {
        if (!CanUseJoystick)
        {
            IsDragging = false;
            return;
        }

        moveDelta = Vector3.Zero;
        IsDragging = false;
        SetAnimState(InMine && curState == PlayerState.Attack ? PlayerAnimState.Drill : PlayerAnimState.Idle);
    }

    // ---- per frame ----

    protected override void Update()
    {
        if (agent == null || !agent.IsLive)
        {
            return;
        }

        MoveStep(Time.DeltaTime);
        if (curState == PlayerState.None && curCrusherMachine != null)
        {
            TimerThrowToMachine();
        }

        if (curState == PlayerState.Take && curSaleShelf != null)
        {
            TimerThrowToShelf();
        }

        if (curState == PlayerState.Take && curFoodTable != null)
        {
            TimerThrowToFoodTable();
        }

        RefreshRunningBoostVisuals();
    }

    /// <summary>Speed in metres per second: the base speed times the speed boost's and the speed
    /// attribute's percentages.</summary>
    public float CurrentSpeed()
    {
        float percent = 100f;
        if (Hooks.BoostRuns(AdItemType.MoveSpeed))
        {
            percent += Hooks.Boost(AdItemType.MoveSpeed);
        }

        percent += Hooks.Tech(TechType.PlayerSpeed);
        return percent / 100f * PlayerMgr.MoveSpeed;
    }

    /// <summary>The world offset that a joystick vector gives in <paramref name="seconds"/> at
    /// <paramref name="speed"/>; zero below the dead zone.</summary>
    public static Vector3 MoveOffset(Vector3 stick, float speed, float seconds)
    {
        if (stick.LengthSquared() < MinMoveSqr)
        {
            return Vector3.Zero;
        }

        float len = stick.Length();
        var d = len > 0.00001f ? stick / len : Vector3.Zero;
        var offset = new Vector3(d.X, 0f, d.Y) * speed * seconds;
        return Vector3.Transform(offset, MoveTurn);
    }

    private void MoveStep(float dt)
    {
        if (!isDragging || moveDelta.LengthSquared() < MinMoveSqr)
        {
            return;
        }

        var offset = MoveOffset(moveDelta, CurrentSpeed(), dt);
        var pos = Transform.Position;
        var target = pos + offset;
        var look = new Vector3(offset.X, 0f, offset.Z);
        if (curModel != null && look.LengthSquared() > 1e-12f)
        {
            curModel.Transform.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
            if (lightGo != null)
            {
                // The mine lamp shines where the model faces.
                lightGo.Transform.Rotation = curModel.Transform.Rotation;
            }
        }

        agent!.Move(offset);
        Send.SendMsg(SendType.PlayerMove, target);
    }

    // ---- animation ----

    /// <summary>
    /// Plays the clip of a state. While goods are carried, idle and walk become their carrying
    /// forms and the weapon is hidden (<see cref="SendType.PlayerHideWeapon"/>); otherwise the
    /// weapon is shown. An idle or walk request while attacking keeps the attack or drill clip.
    /// </summary>
    public void SetAnimState(PlayerAnimState state)
    {
        var requested = state;
        bool carrying = takeGoodsList.Count > 0;
        if (carrying)
        {
            state = state switch
            {
                PlayerAnimState.Idle => PlayerAnimState.CarryingIdle,
                PlayerAnimState.Walk => PlayerAnimState.CarryingWalk,
                _ => state,
            };
        }

        curAnimState = state;
        Send.SendMsg(carrying ? SendType.PlayerHideWeapon : SendType.PlayerShowWeapon);
        if ((requested == PlayerAnimState.Idle || requested == PlayerAnimState.Walk) && curState == PlayerState.Attack)
        {
            return;
        }

        animator?.Play(state.ToString());
    }

    // ---- attack ----

    public bool IsCanAttack() => !isDragging && curState is PlayerState.None or PlayerState.Attack;

    public bool IsCanDrill() => curState is PlayerState.None or PlayerState.Attack;

    public bool IsCanEnterAttack() => !isDragging && !isTriggering && curState is PlayerState.None or PlayerState.Attack;

    public bool IsCanEnterDrill() => !isTriggering && curState is PlayerState.None or PlayerState.Attack;

    /// <summary>Starts attacking (campus) or drilling (mine).</summary>
    public void EnterAttack()
    {
        if (curState is not (PlayerState.None or PlayerState.Attack))
        {
            return;
        }

        curState = PlayerState.Attack;
        if (InMine)
        {
            SetAnimState(isDragging ? PlayerAnimState.DrillMove : PlayerAnimState.Drill);
        }
        else
        {
            SetAnimState(PlayerAnimState.Attack);
        }

        RefreshToolVisual();
    }

    /// <summary>Stops attacking or drilling.</summary>
    public void ExitAttack()
    {
        if (curState != PlayerState.Attack)
        {
            return;
        }

        if (InMine)
        {
            RefreshDrillEffect(null);
        }

        curState = PlayerState.None;
        SetAnimState(isDragging ? PlayerAnimState.Walk : PlayerAnimState.Idle);
    }

    public void ChangeTriggerState(bool isTrigger) => isTriggering = isTrigger;

    // ---- anchors and placement ----

    public SceneObject? GetMoneyGo() => moneyRootGo;

    public SceneObject? GetMoneyPutGo() => moneyPutGo;

    public Vector3 GetCenterPos() => Transform.Position;

    /// <summary>Teleports the player: agent off, position set, agent on, then
    /// <see cref="SendType.PlayerMove"/>.</summary>
    public void DirectMove(Vector3 pos)
    {
        PlaceAt(pos);
        Send.SendMsg(SendType.PlayerMove, pos);
    }

    /// <summary>Puts the player at a point without announcing it (the agent is switched off and on
    /// so that it stands where the object now is).</summary>
    public void PlaceAt(Vector3 pos)
    {
        bool on = agent != null && agent.Enabled;
        if (agent != null)
        {
            agent.Enabled = false;
        }

        Transform.Position = pos;
        if (agent != null && on)
        {
            agent.Enabled = true;
        }
    }

    // ---- triggers ----

    public void OnTriggerEnter(Collider other) => PlayerMgr.Instance.Triggers.EntryFor(other)?.OnEnter(this, other);

    public void OnTriggerStay(Collider other) => PlayerMgr.Instance.Triggers.EntryFor(other)?.OnStay(this, other);

    public void OnTriggerExit(Collider other) => PlayerMgr.Instance.Triggers.EntryFor(other)?.OnExit(this, other);
}
