/*
 * Binds the player to the objects of its template and carries it through scene changes, the
 * opening walk, the mine lift, boost visuals and floating amounts. FindAttachments runs first,
 * during creation; the other methods use the fields it fills and skip those left null. A change of
 * scene passes through OnLoadScene, which stops the agent and empties hands and ore box, then
 * OnLoadSceneOk, which sets props, light and camera. On the campus OnNavMeshUpdateOk finally
 * places the player and turns the agent on again; in the mine ExitMineTp does that when the lift
 * lets go.
 */
using System.Collections;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

public sealed partial class Player
{
    /// <summary>Where the opening walk ends (z on the campus).</summary>
    public const float OpeningWalkZ = -13.5f;

    /// <summary>Drill particle rates without and with the drill boost.</summary>
    public const float DrillPhysicsRate = 10f;
    public const float DrillPhysicsBoostRate = 20f;
    public const float DrillParticleRate = 20f;
    public const float DrillParticleBoostRate = 40f;

    private SceneObject? toolEffectGo;
    private SceneObject? drillRootGo;
    private SceneObject? breakerHandGo;
    private SceneObject? breakerHand1Go;
    private SceneObject? hatGo;
    private SceneObject? boxPosGo;
    private SceneObject? boxRootGo;
    private SceneObject? stackPosRootGo;
    private SceneObject? oreStackGo;
    private SceneObject? capacityGo;
    private UIImage? imgPercent;
    private UIText? txtCount;
    private SceneObject? lightGo;
    private SceneObject? speedFxGo;
    /// <summary>
    /// Read once in Start, before the lift becomes the parent, and given back by ExitMineTp.
    /// </summary>
    private SceneObject? _homeParent;
    /// <summary>
    /// Chosen in OnLoadSceneOk but applied to the transform only in OnNavMeshUpdateOk, so it has to
    /// outlive the gap between the two messages.
    /// </summary>
    private Vector3 _campusPlacePos = ConstMgr.InitPos;

    /// <summary>The emission rates the drill effects should have now (the particle renderer reads them).</summary>
    public float CurDrillPhysicsRate { get; private set; } = DrillPhysicsRate;

    public float CurDrillParticleRate { get; private set; } = DrillParticleRate;

    // ---- attachment points ----

    private void FindAttachments()
    {
        // The order matters: each lookup below starts from an object found earlier, and SetupAgent
        // and BuildClips run only after this method, the latter needing curModel.
        curModel = Need("char");
        handPosGo = Need("char/handPos");
        moneyRootGo = Need("moneyRoot");
        moneyPutGo = Need("moneyPut");
        moneyFlyGo = Need("moneyFly");
        var rightHand = curModel?.FindDeep("handR");
        if (rightHand == null)
        {
            Log.Error("player template: the right hand (handR) is missing under char");
        }

        toolEffectGo = Need(rightHand, "attack_pos/prop_VIP");
        drillRootGo = Need(rightHand, "pos");
        breakerHandGo = Need(drillRootGo, "Breaker_Hand");
        oreDropGo = Need(breakerHandGo, "drop");
        breakerHand1Go = Need(drillRootGo, "Breaker_Hand_1");
        var particle = Need(drillRootGo, "particle");
        // At most four groups are taken, because RefreshDrillEffect keeps four flags and indexes
        // them by position in this list. The order of the children under particle therefore
        // decides which effect number lights which group.
        drillEffectList.Clear();
        for (int i = 0; particle != null && i < 4 && i < particle.ChildCount; i++)
        {
            drillEffectList.Add(particle.GetChild(i));
        }

        if (particle != null && drillEffectList.Count < 4)
        {
            Log.Error("player template: particle holds " + drillEffectList.Count + " drill effect groups, not 4");
        }

        var head = curModel?.FindDeep("hatpos");
        hatGo = Need(head, "Hat");
        boxPosGo = curModel?.FindDeep("boxpos");
        boxRootGo = curModel?.FindDeep("boxRoot");
        if (boxPosGo == null || boxRootGo == null)
        {
            Log.Error("player template: boxpos or boxRoot is missing under char");
        }

        stackPosRootGo = Need(boxRootGo, "stackPosRoot");
        oreStackGo = Need(boxRootGo, "stack");
        capacityGo = Need("Capacity");
        // These two lookups log nothing when they fail; the fields just stay null.
        imgPercent = capacityGo?.Find("percentBg/percent")?.GetComponent<UIImage>();
        txtCount = capacityGo?.Find("txtCount")?.GetComponent<UIText>();
        lightGo = Need("light");
        lightGo?.SetActive(false);
        speedFxGo = Need("SpeedUpSmokeFX");
    }

    private SceneObject? Need(string path) => Need(Owner, path);

    /// <summary>
    /// Finds a child by path and logs an error if it is absent. A null parent gives null without a
    /// message, so one gap is not reported again for everything below it: without handR there is
    /// one error, and toolEffectGo, drillRootGo, both breaker hands and oreDropGo all stay null.
    /// </summary>
    private static SceneObject? Need(SceneObject? from, string path)
    {
        if (from == null)
        {
            return null;
        }

        var o = from.Find(path);
        if (o == null)
        {
            Log.Error("player template: " + from.Name + "/" + path + " is missing");
        }

        return o;
    }

    // ---- scene changes ----

    private void OnLoadScene()
    {
        if (agent != null)
        {
            if (agent.HasPath)
            {
                agent.ResetPath();
            }

            // The agent stays off across the load. OnNavMeshUpdateOk enables it on the campus,
            // ExitMineTp(false) in the mine.
            agent.Enabled = false;
        }

        // Writes the field, not the IsDragging property, so no PlayerDraggingChange message goes
        // out here.
        isDragging = false;
        moveDelta = Vector3.Zero;
        SetAnimState(PlayerAnimState.Idle);

        foreach (var g in takeGoodsList)
        {
            g.DoRecycle();
        }

        takeGoodsList.Clear();
        takeGoodsTypeList.Clear();
        if (curState == PlayerState.Take)
        {
            curState = PlayerState.None;
        }

        curSaleShelf = null;
        // Repeated on purpose after the goods are gone: SetAnimState looks at takeGoodsList, so
        // the call above, made with full hands, gives CarryingIdle and hides the weapon, while
        // this one gives Idle and shows it.
        SetAnimState(PlayerAnimState.Idle);

        // Ore still in the box when the mine is left is credited to the crusher of that mine,
        // piece by piece. Without the hook the pieces are still recycled and only a warning
        // remains. The mine index falls back to 1 when its hook is unset.
        if (SceneMgr.Instance.LastSceneType == MySceneType.Cave && oreRoughList.Count > 0)
        {
            int mine = Hooks.CurrentMineIndex?.Invoke() ?? 1;
            var credit = Hooks.CreditRoughToCrusher;
            if (credit == null)
            {
                Log.Warn("player: no crusher to credit " + oreRoughList.Count + " ore piece(s) left in the box");
            }

            foreach (var piece in oreRoughList)
            {
                credit?.Invoke(mine, piece);
                piece.Recycle();
            }

            oreRoughList.Clear();
            RefreshCapacity();
        }

        curTakeGoodsHeight = 0f;
    }

    private void OnLoadSceneOk()
    {
        bool guideDone = Hooks.IsGuideDone(GuideType.GameEnter);
        // Until the opening guide is done the model stays hidden, as Create left it, and
        // OpeningWalk shows it.
        if (guideDone)
        {
            curModel?.SetActive(true);
        }

        // The mine branch returns before isWaitNavUpdateToResetPos is set, so arriving here does
        // not ask for a campus placement. The capacity display is not switched on yet either; that
        // waits for ExitMineTp(false).
        if (InMine)
        {
            boxPosGo?.SetActive(true);
            drillRootGo?.SetActive(true);
            hatGo?.SetActive(true);
            lightGo?.SetActive(true);
            RefreshDrillVisual();
            SetLight(MineLightIntensity);
            Hooks.Camera?.DirectToPos(ConstMgr.CaveInitPos);
            return;
        }

        boxPosGo?.SetActive(false);
        drillRootGo?.SetActive(false);
        hatGo?.SetActive(false);
        capacityGo?.SetActive(false);
        lightGo?.SetActive(false);
        SetLight(CampusLightIntensity);
        // Coming from the mine, index 1 gives MainOutPos and any other index MainOutPos2; coming
        // from any other scene gives InitPos.
        _campusPlacePos = SceneMgr.Instance.LastSceneType != MySceneType.Cave
            ? ConstMgr.InitPos
            : (Hooks.CurrentMineIndex?.Invoke() ?? 1) == 1 ? ConstMgr.MainOutPos : ConstMgr.MainOutPos2;
        if (guideDone)
        {
            Hooks.Camera?.DirectToPos(_campusPlacePos);
        }

        isWaitNavUpdateToResetPos = true;
    }

    private void OnNavMeshUpdateOk()
    {
        // Only the first navigation update after a campus load acts. Later ones, such as a rebuild
        // during play, find the flag cleared and must not throw the player back to the entrance.
        if (!isWaitNavUpdateToResetPos)
        {
            return;
        }

        isWaitNavUpdateToResetPos = false;
        bool guideDone = Hooks.IsGuideDone(GuideType.GameEnter);
        if (agent != null)
        {
            // The agent is off while the position is written, so that it starts again from where
            // the object now stands. Unlike PlaceAt, this enables it whatever its earlier state,
            // since OnLoadScene has switched it off.
            agent.Enabled = false;
        }

        if (!InMine && guideDone)
        {
            Transform.Position = _campusPlacePos;
        }

        if (agent != null)
        {
            // Enabled even when the guide is not done and the position was left alone, because
            // OpeningWalk steers through the agent.
            agent.Enabled = true;
        }

        if (guideDone)
        {
            Hooks.Camera?.DirectToPlayer();
        }
    }

    private static void SetLight(float intensity)
    {
        var root = SceneMgr.Instance.CurSceneRoot;
        // Prefers the light under the current scene root, falls back to the main one, and does
        // nothing if neither exists.
        var light = root?.FindDeep("Directional Light")?.GetComponent<DirectionalLight>() ?? DirectionalLight.Main;
        if (light != null)
        {
            light.Intensity = intensity;
        }
    }

    // ---- the opening walk ----

    private void OnTrainArrive(object[] objs)
    {
        // Unregistering first makes this a one-time handler: a later train does not start the walk
        // again.
        Send.UnregisterMsg(SendType.TrainArrive, OnTrainArrive);
        if (!Hooks.IsGuideDone(GuideType.GameEnter))
        {
            StartRoutine(OpeningWalk());
        }
    }

    private IEnumerator OpeningWalk()
    {
        yield return new WaitSeconds(0.5f);
        curModel?.SetActive(true);
        SetAnimState(PlayerAnimState.Walk);
        var p = Transform.Position;
        agent?.SetDestination(new Vector3(p.X, p.Y, OpeningWalkZ));
        yield return new WaitSeconds(1.4f);
        // The walk ends by time, not by arrival: 1.4 seconds after setting off the path is
        // dropped, wherever the player is, and the dialog opens.
        agent?.ResetPath();
        SetAnimState(PlayerAnimState.Idle);
        Hooks.OpenDialog();
    }

    // ---- the mine lift ----

    /// <summary>The lift (now the player's parent) takes the player: no steering, no agent.</summary>
    public void EnterMineTp()
    {
        Hooks.Camera?.StopFollowAndClearFocus();
        if (agent != null)
        {
            agent.Enabled = false;
        }

        // Makes CanUseJoystick false, so joystick messages are refused until ExitMineTp clears it.
        isInMineTp = true;
        isDragging = false;
        moveDelta = Vector3.Zero;
        // Zero means the lift's own origin, so the lift must already be the parent when this is
        // called.
        Transform.LocalPosition = Vector3.Zero;
        if (curModel != null)
        {
            curModel.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        }

        SetAnimState(PlayerAnimState.Idle);
    }

    /// <summary>The lift lets the player out: up to the campus, or down into the mine.</summary>
    public void ExitMineTp(bool isUp)
    {
        isInMineTp = false;
        // A home parent destroyed in the meantime is replaced by none at all.
        Owner.SetParent(_homeParent is { IsDestroyed: false } ? _homeParent : null, true);
        if (isUp)
        {
            // Going up leaves the agent off; it returns in OnNavMeshUpdateOk once the campus
            // surface is ready.
            SceneMgr.Instance.ChangeScene(MySceneType.Main);
            return;
        }

        if (agent != null)
        {
            agent.Enabled = true;
        }

        Hooks.Camera?.FollowPlayer();
        capacityGo?.SetActive(true);
        RefreshCapacity();
    }

    /// <summary>Remembers where the player lives in the scene before the lift takes it over.</summary>
    protected override void Start() => _homeParent = Owner.Parent;

    // ---- boosts and drill effects ----

    private void OnAdItemGetOk()
    {
        RefreshToolVisual();
        RefreshSpeedVisual();
        RefreshDrillVisual();
    }

    private void OnAdToolItemExpire() => RefreshToolVisual();

    private void OnAdSpeedItemExpire() => RefreshSpeedVisual();

    private void OnAdDrillItemExpire() => RefreshDrillVisual();

    /// <summary>
    /// Called from Update while the agent is live. It refreshes only boosts that are running, and
    /// switching off is left to the expiry messages. The repetition matters for the tool glow,
    /// which also depends on the scene and on whether goods are carried.
    /// </summary>
    private void RefreshRunningBoostVisuals()
    {
        if (Hooks.BoostTimeLeft == null)
        {
            return;
        }

        if (Hooks.BoostRuns(AdItemType.Tool))
        {
            RefreshToolVisual();
        }

        if (Hooks.BoostRuns(AdItemType.MoveSpeed))
        {
            RefreshSpeedVisual();
        }

        if (Hooks.BoostRuns(AdItemType.Drill))
        {
            RefreshDrillVisual();
        }
    }

    /// <summary>The tool boost's glow in the right hand: campus only, not while carrying.</summary>
    public void RefreshToolVisual() =>
        toolEffectGo?.SetActive(Hooks.BoostRuns(AdItemType.Tool) && !InMine && curState != PlayerState.Take);

    public void RefreshSpeedVisual() => speedFxGo?.SetActive(Hooks.BoostRuns(AdItemType.MoveSpeed));

    /// <summary>The boosted drill replaces the normal one and its effects burn twice as fast.</summary>
    public void RefreshDrillVisual()
    {
        bool boost = Hooks.BoostRuns(AdItemType.Drill);
        breakerHand1Go?.SetActive(boost);
        breakerHandGo?.SetActive(!boost);
        CurDrillPhysicsRate = boost ? DrillPhysicsBoostRate : DrillPhysicsRate;
        CurDrillParticleRate = boost ? DrillParticleBoostRate : DrillParticleRate;
    }

    /// <summary>Shows the drill effect groups of the boulders being drilled; none for no boulders.</summary>
    public void RefreshDrillEffect(IReadOnlyList<OreBoulderType>? drillTagList)
    {
        // One flag per effect group, merged over all boulders. If one type lists effects 0 and 2
        // and another lists 2, groups 0 and 2 go on and 1 and 3 go off. Numbers outside 0 to 3 are
        // ignored, and a null list, as ExitAttack passes, turns every group off.
        Span<bool> on = stackalloc bool[4];
        if (drillTagList != null && Hooks.BoulderEffects != null)
        {
            foreach (var t in drillTagList)
            {
                foreach (int i in Hooks.BoulderEffects(t))
                {
                    if (i >= 0 && i < on.Length)
                    {
                        on[i] = true;
                    }
                }
            }
        }

        for (int i = 0; i < drillEffectList.Count; i++)
        {
            var group = drillEffectList[i];
            // Only these named children are switched, not the group object itself; a group lacking
            // one of them is skipped for that name.
            foreach (var part in DrillParts)
            {
                group.Find(part)?.SetActive(on[i]);
            }
        }
    }

    private static readonly string[] DrillParts = ["bg", "particle", "fire", "Physics"];

    // ---- floating amounts ----

    private void OnEatRoadBillOk(int amount) => ShowEatFly(CurrencyType.Money, amount);

    private void OnFlyCoinAllArrive(int amount) => ShowEatFly(CurrencyType.Money, amount);

    private void OnFlyMaterial1AllArrive(int amount) => ShowEatFly(CurrencyType.Iron, amount);

    private void OnFlyMaterial2AllArrive(int amount) => ShowEatFly(CurrencyType.Copper, amount);

    /// <summary>Shows an amount rising over the head.</summary>
    public PlayerEatMoneyFly? ShowEatFly(CurrencyType tagType, int count)
    {
        if (moneyFlyGo == null)
        {
            return null;
        }

        var go = ObjectPool.Instance.Get(ConstMgr.OtherPrefab.TrimEnd('/'), "TextRoot", moneyFlyGo.Transform, true);
        if (go == null)
        {
            return null;
        }

        // An object from the pool may already carry the component from earlier use, so it is added
        // only if missing and given its type and amount each time.
        var fly = Util.AddMissingComponent<PlayerEatMoneyFly>(go);
        fly.SetInitData(tagType, count);
        return fly;
    }
}
