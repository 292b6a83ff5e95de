using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A machine worked at its timer spot (the coffee machine and the grill): while someone holds the
/// spot it takes the top goods of its tray (input stack), and when the timer is full it puts one
/// product on its counter (output stack). The tray and the counter are the stacks opened by the
/// machine's own build spot; the timer spot is the first spot whose <c>OpenBuildId</c> is the
/// machine. The spot shows itself whenever the tray holds something and hides after each product.
/// </summary>
/// <remarks>
/// A holder who walks away before the timer is full does not lose the tray's goods: the goods taken
/// for the cycle goes back on the tray.
/// </remarks>
public abstract class BuildingOperMachine : Building
{
    public const float SearchInterval = 0.3f;

    /// <summary>Seconds the progress fill takes to run its whole length.</summary>
    public const float FillSeconds = 0.2f;

    public SceneObject? posRootGo;
    public SceneObject? posInGo;
    public SceneObject? posOutGo;
    public SceneObject? fillTimeProgressGo;
    public SceneObject? panelGo;
    public UIImage? imgProgress;
    public BuildingStackShelf? inStackShelf;
    public BuildingStackShelf? outStackShelf;
    public LayPos? curLayPos;
    public float lastSearchTime = float.NegativeInfinity;

    /// <summary>The goods taken from the tray for the cycle under way (flying in, or landed and
    /// put away with only its id kept), or none.</summary>
    private Goods? _inputInFlight;
    private int _inputId;
    private float _fillTarget;
    private bool _registered;

    /// <summary>Products made (for tests and the benchmark report).</summary>
    public int MadeCount { get; private set; }

    /// <summary>A cycle is under way: the holder stands on the spot with the tray's goods taken.</summary>
    public bool IsWorking => _inputId != 0;

    /// <summary>The tray holds something and the counter has room.</summary>
    public bool HasWork =>
        inStackShelf?.curInfo is { } input && !input.IsStackEmpty() &&
        outStackShelf?.curInfo is { } output && !output.IsStackFull();

    protected override void Awake()
    {
        posRootGo = Owner.Find("posRoot");
        posInGo = posRootGo?.Find("in");
        posOutGo = posRootGo?.Find("out");
        fillTimeProgressGo = Owner.Find("FillTimeProgress");
        panelGo = fillTimeProgressGo?.Find("WorkUI");
        imgProgress = panelGo == null ? null : Util.GetChildControl<UIImage>(panelGo, "bg/percent") ?? Util.GetChildControl<UIImage>(panelGo, "percent");
        if (posRootGo == null || posInGo == null || posOutGo == null)
        {
            Log.Error(Owner.Name + ": the machine template lacks posRoot/in or posRoot/out; goods start at the machine itself");
        }

        Register();
    }

    private void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        Send.On<LayPos, bool>(this, SendType.LayPosFillTimeStateChange, OnFillTimeStateChange);
        Send.On<LayPos, float>(this, SendType.LayPosFillTimeProgress, OnFillTimeProgress);
        Send.On<LayPos>(this, SendType.LayPosFillTimeOk, OnFillTimeOk);
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            _registered = false;
            Send.UnsubscribeAll(this);
        }
    }

    public override void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        base.SetInitData(info, isLoadingBuild);
        Register();
        inStackShelf = null;
        outStackShelf = null;
        curLayPos = null;
        _inputInFlight = null;
        _inputId = 0;
        lastSearchTime = float.NegativeInfinity;
        ShowPanel(false);
        StopWork();
    }

    // ---- the cycle ----

    protected override void Update()
    {
        if (!isInitOk || curInfo == null || SceneMgr.Instance.isLoadingScene)
        {
            return;
        }

        EaseFill();
        if (inStackShelf == null || outStackShelf == null || curLayPos == null || curLayPos.IsDestroyed)
        {
            FindParts();
            return;
        }

        float now = Time.Seconds;
        if (now - lastSearchTime < SearchInterval)
        {
            return;
        }

        lastSearchTime = now;
        if (!curLayPos.Owner.ActiveSelf && inStackShelf.curInfo is { } input && !input.IsStackEmpty())
        {
            curLayPos.RoadReady();
        }
    }

    /// <summary>Finds the tray and the counter (the stacks opened by the machine's own build spot)
    /// and the timer spot. A machine no spot opened finds no stacks and does nothing.</summary>
    private void FindParts()
    {
        int openSpot = curInfo!.refBuilding.BeOpenLayPosId;
        if (openSpot > 0 && BuildingMgr.Instance.layPosInfoDict.TryGetValue(openSpot, out var opened))
        {
            foreach (var other in opened)
            {
                var spawned = BuildingMgr.Instance.GetBuilding(other.Id) as BuildingStackShelf;
                if (spawned == null)
                {
                    continue;
                }

                if (other.Type == BuildingType.StackPutShelf && inStackShelf == null)
                {
                    inStackShelf = spawned;
                }
                else if (other.Type == BuildingType.StackGetShelf && outStackShelf == null)
                {
                    outStackShelf = spawned;
                }
            }
        }

        if (curLayPos == null || curLayPos.IsDestroyed)
        {
            curLayPos = LayPosMgr.Instance.GetBuildingLayPos(curId);
        }
    }

    private bool IsOwnSpot(LayPos spot) => curLayPos != null && ReferenceEquals(spot, curLayPos) && isInitOk;

    private void OnFillTimeStateChange(LayPos spot, bool open)
    {
        if (!IsOwnSpot(spot))
        {
            return;
        }

        ShowPanel(open);
        SetFill(0f);
        if (open)
        {
            OperStart();
        }
        else
        {
            // The holder left before the timer was full: the goods taken goes back on the tray.
            PutInputBack();
            StopWork();
        }
    }

    /// <summary>The spot is held: takes the tray's top goods into the machine.</summary>
    public void OperStart()
    {
        var input = inStackShelf?.curInfo;
        if (input == null || input.IsStackEmpty() || _inputId != 0)
        {
            return;
        }

        var goods = input.StackPopTop();
        if (goods == null)
        {
            return;
        }

        _inputId = goods.curId;
        _inputInFlight = goods;
        lastOperTime = Time.Seconds;
        goods.Owner.SetParent(posRootGo ?? Owner, true);
        var target = posInGo?.Transform.LocalPosition ?? Vector3.Zero;
        goods.FlyToTargetCb(target, Vector3.Zero, () =>
        {
            if (ReferenceEquals(_inputInFlight, goods))
            {
                _inputInFlight = null;
                goods.DoRecycle();
                if (_inputId != 0)
                {
                    StartWork();
                }
            }
        });
    }

    private void PutInputBack()
    {
        if (_inputId == 0)
        {
            return;
        }

        int id = _inputId;
        _inputId = 0;
        var goods = _inputInFlight;
        _inputInFlight = null;
        var input = inStackShelf?.curInfo;
        if (input == null)
        {
            goods?.DoRecycle();
            Log.Error(this + ": the tray is gone; goods " + id.ToString(CultureInfo.InvariantCulture) + " taken for a cycle is lost");
            return;
        }

        if (goods == null || goods.IsDestroyed || !goods.Owner.ActiveSelf)
        {
            var r = RefGoods.GetRef(id);
            goods = r == null ? null : GoodsMgr.Instance.CreateByRef(r, posRootGo?.Transform, true);
            if (goods == null)
            {
                Log.Error(this + ": goods " + id.ToString(CultureInfo.InvariantCulture) + " cannot be made again; the tray keeps only its id");
                input.goodsIdList.Add(id);
                LocalSave.SetList(input.GoodsIdListKey, input.goodsIdList);
                return;
            }

            goods.SetInitData(r!, GoodsBelongState.NpcHold);
            goods.Transform.LocalPosition = posInGo?.Transform.LocalPosition ?? Vector3.Zero;
            goods.isFlyReach = true;
        }

        if (!input.TakeStackGoods(goods))
        {
            // The tray lists the goods' type, so this does not happen; keep the id all the same.
            input.TakeStackGoodsEx(goods, false);
        }
    }

    private void OnFillTimeProgress(LayPos spot, float p)
    {
        if (!IsOwnSpot(spot))
        {
            return;
        }

        // Eased towards in Update (a tween per physics step would allocate every frame).
        _fillTarget = Math.Clamp(p, 0f, 1f);
    }

    private void EaseFill()
    {
        if (imgProgress == null || imgProgress.FillAmount == _fillTarget)
        {
            return;
        }

        float step = Time.DeltaTime / FillSeconds;
        float now = imgProgress.FillAmount;
        imgProgress.FillAmount = Math.Abs(_fillTarget - now) <= step ? _fillTarget : now + (Math.Sign(_fillTarget - now) * step);
    }

    private void OnFillTimeOk(LayPos spot)
    {
        if (!IsOwnSpot(spot))
        {
            return;
        }

        ShowPanel(false);
        OperOk();
    }

    /// <summary>The timer is full: one product onto the counter.</summary>
    public void OperOk()
    {
        if (_inputId == 0)
        {
            // Nothing was taken in (the tray was empty when the spot opened): nothing is made.
            StopWork();
            return;
        }

        _inputId = 0;
        if (_inputInFlight != null)
        {
            _inputInFlight.DoRecycle();
            _inputInFlight = null;
        }

        var output = outStackShelf?.curInfo;
        var r = RefGoods.GetRef(curInfo?.refBuilding.SaleGoodsId ?? 0);
        if (output == null || r == null)
        {
            Log.Error(this + ": no counter or no product goods " + (curInfo?.refBuilding.SaleGoodsId ?? 0) + "; nothing is made");
            StopWork();
            return;
        }

        var goods = GoodsMgr.Instance.CreateByRef(r, null, true);
        if (goods == null)
        {
            StopWork();
            return;
        }

        goods.SetInitData(r, GoodsBelongState.Other);
        goods.Transform.Position = posOutGo?.Transform.Position ?? Transform.Position;
        output.TakeStackGoods(goods);
        MadeCount++;
        lastOperTime = Time.Seconds;
        OnMade();
    }

    private void ShowPanel(bool show)
    {
        panelGo?.SetActive(show);
    }

    private void SetFill(float v)
    {
        _fillTarget = v;
        if (imgProgress != null)
        {
            imgProgress.FillAmount = v;
        }
    }

    /// <summary>The taken goods is in: the machine looks busy.</summary>
    protected abstract void StartWork();

    /// <summary>The machine rests.</summary>
    protected abstract void StopWork();

    /// <summary>A product has been made.</summary>
    protected abstract void OnMade();

    public override void DoRecycle()
    {
        PutInputBack();
        StopWork();
        ShowPanel(false);
        SetFill(0f);
        inStackShelf = null;
        outStackShelf = null;
        curLayPos = null;
        base.DoRecycle();
    }
}

/// <summary>The states of the coffee machine's clip.</summary>
public enum CoffeeAnimState
{
    Idle = 0,
    Work = 1,
}

/// <summary>
/// The coffee machine (building 33): brews one coffee from one coffee bag per cycle. Working, its
/// brewing head ("Model/coffee") hums and steam ("Model/coffee/steam") rises from it.
/// </summary>
public class BuildingCoffeeMachine : BuildingOperMachine
{
    public const string ClipDir = "Animation/coffeeMachine/";

    public CoffeeAnimState curAnimState;
    public SceneObject? steamGo;

    private Animator? _animator;

    protected override void Awake()
    {
        base.Awake();
        var head = Owner.Find("Model/coffee");
        steamGo = head?.Find("steam") ?? Owner.Find("steam");
        PuffFx.On(steamGo, 1.2f, 1.4f, 0.1f, 1.6f);
        if (head != null)
        {
            MachineClips.EnsureRegistered();
            _animator = head.GetComponent<Animator>() ?? head.AddComponent<Animator>();
            AddClip(CoffeeAnimState.Idle, "empty");
            AddClip(CoffeeAnimState.Work, "coffee");
        }
    }

    private void AddClip(CoffeeAnimState state, string name)
    {
        var clip = LocalAssetMgr.Instance.Load_AnimClip<AnimationClip>(ClipDir + name);
        if (clip != null && _animator != null && !_animator.Has(state.ToString()))
        {
            _animator.Add(state.ToString(), clip);
        }
    }

    public void SetAnimState(CoffeeAnimState state)
    {
        curAnimState = state;
        _animator?.Play(state.ToString());
        bool working = state == CoffeeAnimState.Work;
        if (steamGo != null && steamGo.ActiveSelf != working)
        {
            steamGo.SetActive(working);
            if (working)
            {
                steamGo.GetComponent<PuffFx>()?.Restart();
            }
        }
    }

    protected override void StartWork() => SetAnimState(CoffeeAnimState.Work);

    protected override void StopWork() => SetAnimState(CoffeeAnimState.Idle);

    protected override void OnMade() => SetAnimState(CoffeeAnimState.Idle);
}

/// <summary>
/// The grill (building 42): cooks one meat dish from one raw meat per cycle. Cooking, flames and
/// sparks ("psMake") dance on the plate; a dish done, a puff ("psOk") pops over it.
/// </summary>
public class BuildingDishMachine : BuildingOperMachine
{
    /// <summary>How long the done puff shows.</summary>
    public const float OkSeconds = 0.8f;

    public SceneObject? psMakeGo;
    public SceneObject? psOkGo;

    private Tween? _okTween;

    protected override void Awake()
    {
        base.Awake();
        psMakeGo = Owner.Find("psMake");
        psOkGo = Owner.Find("psOk");
        PuffFx.On(psMakeGo, 0.45f, 0.5f, 0.18f, 1.2f);
        PuffFx.On(psOkGo, 0.5f, OkSeconds, 0.15f, 1.6f);
        psMakeGo?.SetActive(false);
        psOkGo?.SetActive(false);
    }

    protected override void StartWork()
    {
        psMakeGo?.SetActive(true);
        psMakeGo?.GetComponent<PuffFx>()?.Restart();
    }

    protected override void StopWork() => psMakeGo?.SetActive(false);

    protected override void OnMade()
    {
        psMakeGo?.SetActive(false);
        if (psOkGo == null)
        {
            return;
        }

        psOkGo.SetActive(true);
        psOkGo.GetComponent<PuffFx>()?.Restart();
        _okTween?.Kill();
        var ok = psOkGo;
        _okTween = Tweens.Call(OkSeconds, () => ok.SetActive(false)).SetTarget(this);
    }

    public override void DoRecycle()
    {
        _okTween?.Kill();
        psOkGo?.SetActive(false);
        base.DoRecycle();
    }
}
