using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The bath: a sale shelf of soaps that the player (or a porter) fills. A washer's bath runs the
/// water ("wash_waterFX", its bubbles rising) and, when it ends, uses up the soaps on the bath.
/// </summary>
public class BuildingBathSale : BuildingShelf, IRoadBath
{
    public SceneObject? bathPsGo;

    public override void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        base.SetInitData(info, isLoadingBuild);
        bathPsGo = Owner.Find("wash_waterFX");
        PuffFx.On(bathPsGo, 0.5f, 1.4f, 0.12f, 1.3f);
        bathPsGo?.SetActive(false);
    }

    /// <summary>A washer starts bathing: the water runs.</summary>
    public void StartBath()
    {
        if (bathPsGo == null)
        {
            return;
        }

        bathPsGo.SetActive(true);
        bathPsGo.GetComponent<PuffFx>()?.Restart();
    }

    /// <summary>The bath is over: the water stops and the soaps on the bath are used up.</summary>
    public void EndBath()
    {
        bathPsGo?.SetActive(false);
        curInfo?.ClearGoods();
    }

    public Goods? ThrowGoodsToStu() => curInfo?.ThrowGoodsToStu();

    public Goods? GetFirstGoods() => curInfo?.GetFirstGoods();

    public override void DoRecycle()
    {
        bathPsGo?.SetActive(false);
        base.DoRecycle();
    }
}

/// <summary>
/// A food table with its seats: one plate point per seat (the children of "foodPosRoot"), the put
/// volume "putTrigger" (tagged "FoodTableTrigger") with "putCenter", where the player and the
/// waiters hand dishes over. Each seat holds at most one dish while its student eats.
/// </summary>
public class BuildingFoodChair : Building, IRoadFoodTable, IPlayerFoodTable
{
    public readonly List<Transform> foodPosTfList = new();
    public SceneObject? triggerGo;
    public SceneObject? triggerCenterGo;
    public readonly Dictionary<int, Goods> seatGoodsDict = new();

    private readonly object[] _arriveArgs = new object[2];

    protected override void Awake()
    {
        foodPosTfList.Clear();
        var root = Util.FindWithError(Transform, "foodPosRoot")?.Owner;
        if (root != null)
        {
            foreach (var p in root.Children)
            {
                foodPosTfList.Add(p.Transform);
            }
        }

        triggerGo = Util.FindWithError(Transform, "putTrigger")?.Owner;
        triggerCenterGo = triggerGo == null ? null : Util.FindWithError(triggerGo.Transform, "putCenter")?.Owner;
    }

    public override void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        base.SetInitData(info, isLoadingBuild);
        seatGoodsDict.Clear();
    }

    /// <summary>Where a waiter stands to hand a dish over.</summary>
    public Vector3 GetPutPos() => triggerCenterGo?.Transform.Position ?? Transform.Position;

    /// <summary>Puts a dish on a seat's plate; its landing is announced with
    /// <see cref="SendType.RoadFoodArriveTable"/>. A dish already there is replaced (and logged).</summary>
    public void AddFood(Goods goods, int seatIndex)
    {
        ArgumentNullException.ThrowIfNull(goods);
        if (seatGoodsDict.TryGetValue(seatIndex, out var old))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "food桌，添加食物时，seatIndex={0} 已经有食物！", seatIndex));
            seatGoodsDict.Remove(seatIndex);
            if (!ReferenceEquals(old, goods) && !old.IsDestroyed)
            {
                old.DoRecycle();
            }
        }

        if (seatIndex < 0 || seatIndex >= foodPosTfList.Count)
        {
            Log.Error(this + ": no plate for seat " + seatIndex.ToString(CultureInfo.InvariantCulture) + "; the dish is served on the table");
        }

        seatGoodsDict[seatIndex] = goods;
        var plate = seatIndex >= 0 && seatIndex < foodPosTfList.Count ? foodPosTfList[seatIndex] : Transform;
        goods.Owner.SetParent(plate.Owner, true);
        goods.FlyToTargetCb(Vector3.Zero, Vector3.Zero, () =>
        {
            if (seatGoodsDict.TryGetValue(seatIndex, out var now) && ReferenceEquals(now, goods))
            {
                _arriveArgs[0] = this;
                _arriveArgs[1] = seatIndex;
                Send.SendMsg(SendType.RoadFoodArriveTable, _arriveArgs);
            }
        });
    }

    /// <summary>The seat's meal is over: its dish is cleared.</summary>
    public void EatFoodOk(int seatIndex)
    {
        if (seatGoodsDict.Remove(seatIndex, out var dish) && !dish.IsDestroyed)
        {
            dish.DoRecycle();
        }
    }

    public Goods? ThrowGoodsToStu() => null;

    public Goods? GetFirstGoods() => null;

    public override void DoRecycle()
    {
        foreach (var dish in seatGoodsDict.Values)
        {
            if (!dish.IsDestroyed)
            {
                dish.DoRecycle();
            }
        }

        seatGoodsDict.Clear();
        base.DoRecycle();
    }
}

/// <summary>The ore chute where the train's ore is put down ("pos") before it flies onto its stack.</summary>
public class BuildingPipe : Building
{
    public SceneObject? doorGo;

    protected override void Awake() => doorGo = Owner.Find("pos");

    public SceneObject? GetDoor() => doorGo;
}

/// <summary>The map gate: the player standing in its volume tells the HUD, and leaving tells it too.</summary>
public class BuildingPortal : Building, ITriggerEnter, ITriggerExit
{
    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (isInitOk && other.Owner.CompareTag(SpotEntrant.PlayerTag))
        {
            Send.SendMsg(SendType.PlayerEnterPortal);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (isInitOk && other.Owner.CompareTag(SpotEntrant.PlayerTag))
        {
            Send.SendMsg(SendType.PlayerExitPortal);
        }
    }
}

/// <summary>The states of a food machine's clip.</summary>
public enum FoodMachineAnimState
{
    Idle = 0,
    Make = 1,
}

/// <summary>
/// A food machine for show: every 2 s it eats the top goods of its tray (the goods flies into
/// "inPos" and is put away), its "foodPs" effect plays and, for the templates that have one, its
/// making clip. It makes no product.
/// </summary>
public class BuildingFoodMachine : Building
{
    public const float TriggerInterval = 2f;
    public const string ClipDir = "Animation/foodMachine/";

    public SceneObject? inGo;
    public SceneObject? outGo;
    public SceneObject? foodPs;
    public BuildingStackShelf? inStackShelf;
    public BuildingStackShelf? outStackShelf;
    public float triggerStartTime = float.NegativeInfinity;
    public bool isHaveMaterial;
    public FoodMachineAnimState curAnimState;

    private Animator? _animator;
    private string _prefix = string.Empty;

    public override void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        base.SetInitData(info, isLoadingBuild);
        inGo = Owner.Find("inPos");
        outGo = Owner.Find("outPos");
        foodPs = Owner.Find("foodPs");
        PuffFx.On(foodPs, 0.5f, 0.9f);
        foodPs?.SetActive(false);
        inStackShelf = null;
        outStackShelf = null;
        isHaveMaterial = false;
        triggerStartTime = float.NegativeInfinity;
        string name = info.refBuilding.PrefabName;
        _animator = null;
        if (name is not ("foodMachine1" or "foodMachine4"))
        {
            var host = name == "foodMachine2" ? Owner : Owner.Find("machineAnim");
            _prefix = name switch
            {
                "foodMachine2" => "2_",
                "foodMachine3" => "3_",
                "foodMachine5" => "5_",
                _ => string.Empty,
            };
            if (host != null)
            {
                MachineClips.EnsureRegistered();
                _animator = host.GetComponent<Animator>() ?? host.AddComponent<Animator>();
                foreach (var state in Enum.GetValues<FoodMachineAnimState>())
                {
                    string clipName = _prefix + (state == FoodMachineAnimState.Idle ? "idle" : "make");
                    var clip = LocalAssetMgr.Instance.Load_AnimClip<AnimationClip>(ClipDir + clipName);
                    if (clip != null && !_animator.Has(state.ToString()))
                    {
                        _animator.Add(state.ToString(), clip);
                    }
                }
            }
        }

        SetAnimState(FoodMachineAnimState.Idle);
    }

    public void SetAnimState(FoodMachineAnimState state)
    {
        curAnimState = state;
        _animator?.Play(state.ToString());
    }

    protected override void Update()
    {
        if (!isInitOk || curInfo == null || SceneMgr.Instance.isLoadingScene)
        {
            return;
        }

        if (inStackShelf == null || outStackShelf == null)
        {
            FindStacks();
            return;
        }

        float now = Time.Seconds;
        if (now - triggerStartTime < TriggerInterval)
        {
            return;
        }

        triggerStartTime = now;
        var input = inStackShelf.curInfo;
        if (input == null || input.IsStackEmpty())
        {
            return;
        }

        var goods = input.StackPopTop();
        if (goods == null)
        {
            return;
        }

        goods.Owner.SetParent(Owner, true);
        goods.FlyToTargetCb(inGo?.Transform.LocalPosition ?? Vector3.Zero, Vector3.Zero, goods.DoRecycle);
        isHaveMaterial = true;
        if (foodPs != null)
        {
            foodPs.SetActive(true);
            foodPs.GetComponent<PuffFx>()?.Restart();
        }

        if (_animator != null)
        {
            SetAnimState(FoodMachineAnimState.Make);
        }
    }

    private void FindStacks()
    {
        int openSpot = curInfo!.refBuilding.BeOpenLayPosId;
        if (openSpot <= 0 || !BuildingMgr.Instance.layPosInfoDict.TryGetValue(openSpot, out var opened))
        {
            return;
        }

        foreach (var other in opened)
        {
            if (BuildingMgr.Instance.GetBuilding(other.Id) is BuildingStackShelf s)
            {
                if (other.Type == BuildingType.StackPutShelf)
                {
                    inStackShelf ??= s;
                }
                else if (other.Type == BuildingType.StackGetShelf)
                {
                    outStackShelf ??= s;
                }
            }
        }
    }
}

/// <summary>
/// The machines' procedural clips: the coffee machine's "empty" (at rest) and "coffee" (the brewing
/// head hums and bobs) under "Animation/coffeeMachine/", and the food machines' "idle" and "make"
/// (with the "2_", "3_" and "5_" variants) under "Animation/foodMachine/".
/// </summary>
public static class MachineClips
{
    private static readonly ConditionalWeakTable<SceneObject, Rest> Rests = new();

    public static void EnsureRegistered()
    {
        if (Assets.Load<AnimationClip>(BuildingCoffeeMachine.ClipDir + "empty") != null)
        {
            return;
        }

        Assets.Register(BuildingCoffeeMachine.ClipDir + "empty", new AnimationClip("empty", 1f, true, (o, _) => Pose(o, 0f, 0f)));
        Assets.Register(BuildingCoffeeMachine.ClipDir + "coffee", new AnimationClip("coffee", 0.5f, true,
            (o, t) => Pose(o, 0.03f * MathF.Abs(MathF.Sin(t / 0.5f * MathF.Tau)), 0.05f * MathF.Sin(t / 0.5f * MathF.Tau * 2f))));
        foreach (string prefix in new[] { string.Empty, "2_", "3_", "5_" })
        {
            Assets.Register(BuildingFoodMachine.ClipDir + prefix + "idle", new AnimationClip(prefix + "idle", 1f, true, (o, _) => Pose(o, 0f, 0f)));
            Assets.Register(BuildingFoodMachine.ClipDir + prefix + "make", new AnimationClip(prefix + "make", 0.6f, true,
                (o, t) => Pose(o, 0.04f * MathF.Abs(MathF.Sin(t / 0.6f * MathF.Tau)), 0.04f * MathF.Sin(t / 0.6f * MathF.Tau))));
        }
    }

    /// <summary>Lifts the animated part from where it rests and swells it a little.</summary>
    private static void Pose(SceneObject o, float lift, float swell)
    {
        var rest = Rests.GetValue(o, static target => new Rest(target.Transform.LocalPosition, target.Transform.LocalScale));
        o.Transform.LocalPosition = rest.Position + new Vector3(0f, lift, 0f);
        o.Transform.LocalScale = rest.Scale * (1f + swell);
    }

    private sealed record Rest(Vector3 Position, Vector3 Scale);
}
