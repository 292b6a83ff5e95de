using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The furnace's two looks: cold, and burning.</summary>
public enum FurnaceAnimState
{
    Idle = 0,
    Work = 1,
}

/// <summary>
/// The furnace on the campus: ore flies from its hopper into the door ("posRoot/in"), the fire burns
/// for the smelting time and the bar comes out at "posRoot/out" onto its shelf. Its two shelves are
/// the put and get stacks opened by the same build spot; once both stand, the furnace's manager
/// adopts it. The glow ("Model/glow") shows while it smelts, and the smelt's bar over the furnace
/// ("SmeltUI", filling "SmeltUI/bg/percent") shows how far the ore in the fire has come.
/// </summary>
public sealed class BuildingFurnace : Building
{
    public const string ClipDir = "Animation/furnace/";

    /// <summary>Seconds of the burning clip at speed 1.</summary>
    public const float WorkClipDuaring = 2.0f;

    public SceneObject? posRootGo;
    public SceneObject? posInGo;
    public SceneObject? posOutGo;
    public BuildingStackShelf? inStackShelf;
    public BuildingStackShelf? outStackShelf;

    private SceneObject? _glow;
    private SceneObject? _smeltUi;
    private UIImage? _smeltFill;
    private Animator? _animator;
    private FurnaceAnimState _animState;

    public FurnaceAnimState AnimState => _animState;

    /// <summary>Where the bar appears.</summary>
    public Vector3 OutPosition => (posOutGo ?? Owner).Transform.Position;

    public override void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        base.SetInitData(info, isLoadingBuild);
        posRootGo = Owner.Find("posRoot");
        posInGo = posRootGo?.Find("in");
        posOutGo = posRootGo?.Find("out");
        inStackShelf = null;
        outStackShelf = null;
        var model = Owner.Find("Model");
        _glow = model?.Find("glow");
        _glow?.SetActive(false);
        _smeltUi = Owner.Find("SmeltUI");
        _smeltFill = _smeltUi == null ? null : Util.GetChildControl<UIImage>(_smeltUi, "bg/percent");
        _smeltUi?.SetActive(false);
        if (model != null)
        {
            _animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
            if (!_animator.Has(nameof(FurnaceAnimState.Idle)))
            {
                _animator.Add(nameof(FurnaceAnimState.Idle), MineMachineClips.FurnaceIdle());
                var work = _animator.Add(nameof(FurnaceAnimState.Work), MineMachineClips.FurnaceWork());
                work.Ended = () => SetAnimState(FurnaceAnimState.Idle);
            }
        }

        SetAnimState(FurnaceAnimState.Idle);
    }

    /// <summary>Both shelves found.</summary>
    public bool HasShelves => inStackShelf != null && outStackShelf != null;

    /// <summary>The put and get stacks opened by the furnace's own build spot, as spawned.</summary>
    public void FindStackShelf()
    {
        if (curInfo == null || !BuildingMgr.Instance.layPosInfoDict.TryGetValue(curInfo.refBuilding.BeOpenLayPosId, out var infos))
        {
            return;
        }

        foreach (var info in infos)
        {
            if (info.Type == BuildingType.StackPutShelf && inStackShelf == null)
            {
                inStackShelf = BuildingMgr.Instance.GetBuilding(info.Id) as BuildingStackShelf;
            }
            else if (info.Type == BuildingType.StackGetShelf && outStackShelf == null)
            {
                outStackShelf = BuildingMgr.Instance.GetBuilding(info.Id) as BuildingStackShelf;
            }
        }

        if (HasShelves)
        {
            FurnaceMachineMgr.Instance.SetMachine(this);
        }
    }

    protected override void Update()
    {
        if (!isInitOk)
        {
            return;
        }

        if (!HasShelves && !SceneMgr.Instance.isLoadingScene)
        {
            FindStackShelf();
        }

        var mgr = FurnaceMachineMgr.Instance;
        bool burning = ReferenceEquals(mgr.curMachine, this) && mgr.IsSmelting && mgr.curMakeGoods == null;
        if (_glow != null && _glow.ActiveSelf != burning)
        {
            _glow.SetActive(burning);
        }

        if (_smeltUi != null && _smeltUi.ActiveSelf != burning)
        {
            _smeltUi.SetActive(burning);
        }

        if (burning && _smeltFill != null)
        {
            _smeltFill.FillAmount = mgr.SmeltProgress;
        }
    }

    /// <summary>Flies an ore from the hopper into the door; <paramref name="landed"/> when it is in.</summary>
    public void TakeIn(Goods item, Action landed)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.Owner.SetParent(posRootGo ?? Owner, true);
        item.FlyToTargetCb(posInGo?.Transform.LocalPosition ?? Vector3.Zero, Vector3.Zero, landed);
    }

    /// <summary>The fire starts (only once both shelves are known).</summary>
    public void FurnaceBegin()
    {
        if (HasShelves)
        {
            SetAnimState(FurnaceAnimState.Work);
        }
    }

    /// <summary>The bar is out: the fire goes down.</summary>
    public void FurnaceEnd() => SetAnimState(FurnaceAnimState.Idle);

    /// <summary>Plays a look; the burning clip is timed to end just before the bar comes out.</summary>
    public void SetAnimState(FurnaceAnimState state)
    {
        _animState = state;
        _animator?.Play(state.ToString(), state == FurnaceAnimState.Work ? WorkSpeed() : 1f, restart: true);
    }

    /// <summary>The burning clip's speed for the current smelting time.</summary>
    public static float WorkSpeed()
    {
        float t = FurnaceMachineMgr.Instance.GetMakeTime();
        return t > 0f ? (WorkClipDuaring / t) + 0.05f : 1f;
    }

    /// <summary>The smelting time changed: a burning clip follows it.</summary>
    public void RefreshWorkSpeed()
    {
        if (_animState == FurnaceAnimState.Work && _animator != null)
        {
            _animator.Speed = WorkSpeed();
        }
    }

    public override void DoRecycle()
    {
        if (ReferenceEquals(FurnaceMachineMgr.Instance.curMachine, this))
        {
            FurnaceMachineMgr.Instance.ClearMachine();
        }

        inStackShelf = null;
        outStackShelf = null;
        base.DoRecycle();
    }
}
