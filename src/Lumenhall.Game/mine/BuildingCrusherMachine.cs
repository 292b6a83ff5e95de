using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The crusher's two looks: standing still, and working.</summary>
public enum CrusherAnimState
{
    Idle = 0,
    Work = 1,
}

/// <summary>
/// The crusher in the mine: the player throws rough pieces into its hopper ("putTrigger"); each is
/// counted at once by <see cref="CrusherMachineMgr"/>, and the building shows the grit of each piece
/// in its colour for <see cref="ConstMgr.CrusherEfficiency"/> seconds, one piece after the other,
/// shaking while it does. Its belt ("tpRoot") carries the products out.
/// </summary>
public sealed class BuildingCrusherMachine : Building, IPlayerCrusher
{
    public const string ClipDir = "Animation/crusher/";

    /// <summary>Metres the body shakes by while it crushes.</summary>
    public const float ShakeAmount = 0.035f;

    public SceneObject? putTriggerGo;
    public SceneObject? putCenter;
    public SceneObject? tpRootGo;
    public SceneObject? psRootGo;
    public SceneObject? yellowPsGo;
    public SceneObject? whitePsGo;
    public SceneObject? grayPsGo;
    public SceneObject? blackPsGo;
    public readonly Queue<OreRoughType> oreRoughTypeList = new();
    public float crusherStartTime;

    private SceneObject? _model;
    private Animator? _animator;
    private CrusherAnimState _animState;

    public CrusherAnimState AnimState => _animState;

    /// <summary>True while a piece is being crushed.</summary>
    public bool IsCrushing => oreRoughTypeList.Count > 0;

    public override void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        base.SetInitData(info, isLoadingBuild);
        oreRoughTypeList.Clear();
        crusherStartTime = 0f;
        putTriggerGo = Owner.Find("putTrigger");
        putCenter = putTriggerGo?.Find("putCenter");
        tpRootGo = Owner.Find("tpRoot");
        psRootGo = Owner.Find("CrusherPs");
        yellowPsGo = psRootGo?.Find("A");
        whitePsGo = psRootGo?.Find("B");
        grayPsGo = psRootGo?.Find("C");
        blackPsGo = psRootGo?.Find("D");
        psRootGo?.SetActive(false);
        if (putTriggerGo == null)
        {
            Log.Error("crusher template: no putTrigger; pieces fly to the building itself");
        }

        _model = Owner.Find("Model");
        if (_model != null)
        {
            _model.Transform.LocalPosition = Vector3.Zero;
            _animator = _model.GetComponent<Animator>() ?? _model.AddComponent<Animator>();
            if (!_animator.Has(nameof(CrusherAnimState.Idle)))
            {
                _animator.Add(nameof(CrusherAnimState.Idle), MineMachineClips.CrusherIdle());
                _animator.Add(nameof(CrusherAnimState.Work), MineMachineClips.CrusherWork());
            }
        }

        CrusherMachineMgr.Instance.SetMachine(tpRootGo, this);
        SetAnimState(CrusherAnimState.Work);
    }

    public void SetAnimState(CrusherAnimState state)
    {
        _animState = state;
        _animator?.Play(state.ToString(), restart: true);
    }

    /// <summary>Takes a piece: it flies into the hopper, is counted for the mine being played and
    /// joins the grit queue. The crusher never refuses a piece.</summary>
    public bool TakeRough(IPlayerOre piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var type = piece.RoughType;
        piece.Owner.SetParent(putTriggerGo ?? Owner, true);
        piece.ThrowToCrusher(Vector3.Zero);
        int mine = MineMgr.Instance.curMineIndex;
        CrusherMachineMgr.Instance.TakeRough(mine, type);
        oreRoughTypeList.Enqueue(type);
        if (oreRoughTypeList.Count == 1)
        {
            CrushPerform();
        }

        return true;
    }

    /// <summary>Starts the grit of the piece at the head of the queue, in its colour.</summary>
    public void CrushPerform()
    {
        crusherStartTime = Time.Seconds;
        if (oreRoughTypeList.Count == 0)
        {
            return;
        }

        var ps = MineMgr.RoughType2PsTypeDict.TryGetValue(oreRoughTypeList.Peek(), out var p) ? p : CrushePsType.Gray;
        yellowPsGo?.SetActive(ps == CrushePsType.Yellow);
        whitePsGo?.SetActive(ps == CrushePsType.White);
        grayPsGo?.SetActive(ps == CrushePsType.Gray);
        blackPsGo?.SetActive(ps == CrushePsType.Black);
        if (psRootGo != null)
        {
            // Hidden and shown again, so the fountain starts over.
            psRootGo.SetActive(false);
            psRootGo.SetActive(true);
        }
    }

    /// <summary>The head piece is crushed: the next one starts, or the grit stops.</summary>
    public void CrusherOneOk()
    {
        if (oreRoughTypeList.Count > 0)
        {
            oreRoughTypeList.Dequeue();
        }

        if (oreRoughTypeList.Count == 0)
        {
            psRootGo?.SetActive(false);
        }
        else
        {
            CrushPerform();
        }
    }

    protected override void Update()
    {
        if (oreRoughTypeList.Count > 0 && isInitOk && Time.Seconds - crusherStartTime >= ConstMgr.CrusherEfficiency)
        {
            CrusherOneOk();
        }

        if (_model != null)
        {
            float t = Time.Seconds * 47f;
            _model.Transform.LocalPosition = IsCrushing
                ? new Vector3(MathF.Sin(t) * ShakeAmount, MathF.Abs(MathF.Sin(t * 1.3f)) * ShakeAmount, MathF.Cos(t * 0.9f) * ShakeAmount)
                : Vector3.Zero;
        }
    }

    public override void DoRecycle()
    {
        base.DoRecycle();
        oreRoughTypeList.Clear();
        psRootGo?.SetActive(false);
        CrusherMachineMgr.Instance.ClearTpRoot();
    }
}
