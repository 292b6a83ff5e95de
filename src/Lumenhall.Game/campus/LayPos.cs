using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A build spot in the scene: a marked square on the floor that reacts when the player (or, for some
/// kinds, a worker) stands on it. Price spots take money, iron and copper every physics step until
/// the price is paid, then shrink away and announce <see cref="SendType.LayPosFillOk"/>; timer spots
/// run a timer while someone stands on them; interval spots tick while someone stands on them;
/// notice spots announce the one standing there. What a payment or a tick means is decided by those
/// who listen.
/// </summary>
/// <remarks>
/// One entrant holds a spot at a time: while it is held, every other collider is ignored. A spot
/// whose state is <see cref="LayPosState.Clear"/> ignores everything.
/// </remarks>
public class LayPos : Component, ITriggerEnter, ITriggerStay, ITriggerExit, ITaskLayPos, ILayPosRecord
{
    /// <summary>Ring scale while the spot is held.</summary>
    public const float TargetScale = 1.2f;

    public static readonly Vector3 TargetSclaeV3 = new(TargetScale);
    public static readonly Vector3 RawSclaeV3 = Vector3.One;

    /// <summary>Seconds between two paid-money flights.</summary>
    public const float PutMoneyInterval = 0.1f;

    /// <summary>Seconds of the ring and shrink tweens.</summary>
    public const float ScaleSeconds = 0.3f;

    /// <summary>What <see cref="GetFillTime"/> gives while nobody holds the spot.</summary>
    public const float IdleFillTime = 2f;

    /// <summary>Distance from the spot's centre where paid money lands.</summary>
    public const float MoneyLandRadius = 0.2f;

    /// <summary>How far the tile lifts while someone uses the spot.</summary>
    public const float InUseLift = 0.05f;

    /// <summary>How much of white the tile's face takes on while someone uses the spot.</summary>
    public const float InUseGlow = 0.4f;

    public LayPosInfo? curInfo;
    public int curId;
    public LayPosTriggerType curTriggerType = LayPosTriggerType.EnterStop;
    public LayPosScaleType curScaleType = LayPosScaleType.Enter;
    public LayPosFuncType curFuncType = LayPosFuncType.FillBill;
    public float curFillTime = 2f;
    public float curInterval = 0.5f;
    public bool isTrigger;
    public SceneObject? curTriggerGo;
    public float triggerStartTime;
    public float lastPutMoneyTime = float.NegativeInfinity;
    public Tween? scaleTween;
    public readonly List<GoodsType> curGoodsTypeList = new();

    public SceneObject? outerGo;
    public UIImage? imgFill;
    public SceneObject? needUiGo;
    public SceneObject? needUiDialogGo;
    public SceneObject? needCoinGo;
    public UIText? txtNeedCoin;
    public SceneObject? needMat1Go;
    public UIText? txtNeedMat1;
    public SceneObject? needMat2Go;
    public UIText? txtNeedMat2;
    public UIImage? imgBuildIcon;

    private Tween? _outerTween;
    private bool _recycled;
    private Transform? _tile;
    private ShapeRenderer? _tileFace;
    private Rgba _tileFaceColor;
    private bool _inUseShown;

    public int LayPosId => curId;

    public RefLayPos? LayPosRecord => curInfo?.refLayPos;

    /// <summary>The spot's row (after set-up).</summary>
    public RefLayPos? Ref => curInfo?.refLayPos;

    /// <summary>True while the finishing shrink runs or after it ended.</summary>
    public bool IsClear => curInfo?.curState == LayPosState.Clear;

    // ---- set-up ----

    /// <summary>Set-up after the spot came from the pool: place, kind, the parts of its template
    /// and the price bubble.</summary>
    public virtual void SetInitData(LayPosInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var r = info.refLayPos;
        curInfo = info;
        _recycled = false;
        isTrigger = false;
        curTriggerGo = null;
        triggerStartTime = 0f;
        lastPutMoneyTime = float.NegativeInfinity;
        KillScaleTween();
        KillOuterTween();

        Transform.Position = r.Pos;
        Transform.LocalEulerAngles = r.Rotation;
        curTriggerType = r.TriggerType;
        curScaleType = r.ScaleType;
        curFuncType = r.FuncType;
        curFillTime = r.FillTime;
        curInterval = r.FillTime;
        curId = r.LayPosID;

        outerGo = null;
        imgFill = null;
        needUiGo = needUiDialogGo = needCoinGo = needMat1Go = needMat2Go = null;
        txtNeedCoin = txtNeedMat1 = txtNeedMat2 = null;
        imgBuildIcon = null;
        curGoodsTypeList.Clear();

        switch (curFuncType)
        {
            case LayPosFuncType.FillTime:
                outerGo = Child("ImageOuter");
                Owner.SetActive(false);
                break;
            case LayPosFuncType.Interval:
            case LayPosFuncType.IntervalStackPut:
                outerGo = Child("ImageOuter");
                var building = RefBuilding.GetRef(r.OpenBuildId);
                if (building != null)
                {
                    curGoodsTypeList.AddRange(building.StackGoodsTypeList);
                }

                break;
            case LayPosFuncType.IntervalGarbage:
            case LayPosFuncType.IntervalSale:
                outerGo = Child("ImageOuter");
                break;
            case LayPosFuncType.FillTimeFuncItem:
                outerGo = Child("FloorUI/Canvas/Outer");
                imgFill = outerGo == null ? null : Util.GetChildControl<UIImage>(outerGo, "percent");
                if (imgFill != null)
                {
                    imgFill.FillAmount = 0f;
                }

                break;
            case LayPosFuncType.TriggerFuncNotice:
                outerGo = Child("FloorUI/Canvas/Outer");
                break;
            default:
                SetUpPriceParts();
                break;
        }

        if (outerGo != null)
        {
            outerGo.Transform.LocalScale = RawSclaeV3;
        }

        Transform.LocalScale = Vector3.One;
        FindTile();
    }

    /// <summary>True while the spot shows that it is in use (its tile lifted and lit).</summary>
    public bool ShowsInUse => _inUseShown;

    private void FindTile()
    {
        ShowInUse(false);
        _tile = Owner.Find("tile")?.Transform;
        _tileFace = null;
        if (_tile != null)
        {
            // The tile is its edge and, drawn over it, its face: the face is the last shape.
            var comps = _tile.Owner.Components;
            for (int i = comps.Count - 1; i >= 0 && _tileFace == null; i--)
            {
                _tileFace = comps[i] as ShapeRenderer;
            }

            _tileFaceColor = _tileFace?.Color ?? Rgba.White;
        }
    }

    /// <summary>The tile lifts and its face lights up from the moment someone holds the spot,
    /// so the player sees at once that standing there does something.</summary>
    private void ShowInUse(bool inUse)
    {
        if (inUse == _inUseShown)
        {
            return;
        }

        _inUseShown = inUse;
        if (_tile != null && !_tile.Owner.IsDestroyed)
        {
            var p = _tile.LocalPosition;
            _tile.LocalPosition = new Vector3(p.X, inUse ? InUseLift : 0f, p.Z);
        }

        if (_tileFace != null && !_tileFace.IsDestroyed)
        {
            _tileFace.Color = inUse ? Rgba.Lerp(_tileFaceColor, Rgba.White, InUseGlow) : _tileFaceColor;
        }
    }

    private void SetUpPriceParts()
    {
        outerGo = Child("FloorUI/Canvas/Outer");
        imgFill = outerGo == null ? null : Util.GetChildControl<UIImage>(outerGo, "percent");
        needUiGo = Child("FloorUI/NeedUI/root");
        needUiDialogGo = needUiGo == null ? null : ChildOf(needUiGo, "dialog");
        if (needUiDialogGo != null)
        {
            needCoinGo = ChildOf(needUiDialogGo, "cost_coin");
            needMat1Go = ChildOf(needUiDialogGo, "cost_mat1");
            needMat2Go = ChildOf(needUiDialogGo, "cost_mat2");
            txtNeedCoin = needCoinGo == null ? null : Util.GetChildControl<UIText>(needCoinGo, "txtMoney");
            txtNeedMat1 = needMat1Go == null ? null : Util.GetChildControl<UIText>(needMat1Go, "txtMoney");
            txtNeedMat2 = needMat2Go == null ? null : Util.GetChildControl<UIText>(needMat2Go, "txtMoney");
            imgBuildIcon = Util.GetChildControl<UIImage>(needUiDialogGo, "image");
            imgBuildIcon?.Owner.SetActive(true);
        }

        RefreshNeedState();
        RefreshFillAmount();
    }

    private SceneObject? Child(string path) => Util.FindWithError(Transform, path)?.Owner;

    private static SceneObject? ChildOf(SceneObject parent, string path) => Util.FindWithError(parent.Transform, path)?.Owner;

    /// <summary>Which rows of the price bubble show, and the picture of what the spot opens.</summary>
    public void RefreshNeedState()
    {
        var r = curInfo?.refLayPos;
        if (r == null)
        {
            return;
        }

        needCoinGo?.SetActive(r.FillBillAmount > 0);
        needMat1Go?.SetActive(r.FillIronAmount > 0);
        needMat2Go?.SetActive(r.FillCopperAmount > 0);
        if (imgBuildIcon == null)
        {
            return;
        }

        string icon = BuildIcons.For(r);
        if (string.IsNullOrEmpty(icon))
        {
            imgBuildIcon.Owner.SetActive(false);
            return;
        }

        imgBuildIcon.Owner.SetActive(true);
        var sprite = LocalAssetMgr.Instance.Load_UISprite<UISprite>(LocalAssetMgr.SpriteDirUI, icon);
        if (sprite != null)
        {
            imgBuildIcon.Sprite = LocalAssetMgr.UISpriteRoot + LocalAssetMgr.SpriteDirUI + "/" + icon;

            // Pictures are drawn as their colour, at the image's own size.
            imgBuildIcon.Color = sprite.Tint;
        }
    }

    /// <summary>The fill shows the progress; each shown row of the bubble what is still to pay.</summary>
    public void RefreshFillAmount()
    {
        var info = curInfo;
        if (info == null)
        {
            return;
        }

        if (imgFill != null)
        {
            imgFill.FillAmount = info.GetProgress();
        }

        SetRest(txtNeedCoin, info.refLayPos.FillBillAmount, info.GetRestBill());
        SetRest(txtNeedMat1, info.refLayPos.FillIronAmount, info.GetRestMaterial1());
        SetRest(txtNeedMat2, info.refLayPos.FillCopperAmount, info.GetRestMaterial2());
    }

    private static void SetRest(UIText? text, int price, int rest)
    {
        if (text != null && price > 0)
        {
            text.Text = string.Format(CultureInfo.InvariantCulture, "{0}", rest);
        }
    }

    // ---- operations ----

    /// <summary>Shows the spot again (a line has a student to serve, a machine can work).</summary>
    public void RoadReady()
    {
        if (!_recycled)
        {
            Owner.SetActive(true);
        }
    }

    /// <summary>Finishes the spot at once.</summary>
    public void DirectClose()
    {
        curInfo?.CloseItem();
        CompleteDisapper();
    }

    /// <summary>Debug: the spot back as if nothing had been paid into it.</summary>
    public void DebugRecover()
    {
        KillScaleTween();
        Owner.SetActive(true);
        Transform.LocalScale = Vector3.One;
        curInfo?.DebugRecoverItem();
        isTrigger = false;
        curTriggerGo = null;
        RefreshNeedState();
        RefreshFillAmount();
    }

    /// <summary>Closes without messages and goes back to the pool.</summary>
    public virtual void DoRecycle()
    {
        ShowInUse(false);
        isTrigger = false;
        curTriggerGo = null;
        _recycled = true;
        KillScaleTween();
        KillOuterTween();
        ObjectPool.Instance.Recycle(Owner, true);
    }

    /// <summary>The timer length while someone holds the spot; 2 otherwise.</summary>
    public float GetFillTime() => isTrigger && curTriggerGo != null && !curTriggerGo.IsDestroyed ? curFillTime : IdleFillTime;

    // ---- who may hold the spot ----

    /// <summary>Whether the entrant may hold (or keep holding) the spot.</summary>
    public bool JudgeTriggerGoState(SceneObject go)
    {
        var r = curInfo?.refLayPos;
        if (r == null)
        {
            return false;
        }

        if (go.Tag == SpotEntrant.PlayerTag)
        {
            var player = SpotEntrant.PlayerOf(go);
            if (player == null)
            {
                return true;
            }

            switch (curFuncType)
            {
                case LayPosFuncType.FillTime:
                    return r.FillTimeTakeGoodsId <= 0 || player.IsTakeGoods(r.FillTimeTakeGoodsId);
                case LayPosFuncType.Interval:
                    return player.IsCanTake();
                case LayPosFuncType.IntervalStackPut:
                    if (!player.IsCanThrowToStack(curGoodsTypeList))
                    {
                        return false;
                    }

                    var building = BuildingMgr.Instance.GetBuilding(r.OpenBuildId);
                    return building?.curInfo != null && building.curInfo.IsStackCanTake(curGoodsTypeList);
                case LayPosFuncType.IntervalGarbage:
                    return player.IsCanThrowGarbage();
                default:
                    return true;
            }
        }

        if (go.Tag == SpotEntrant.WorkerTag)
        {
            var carrier = SpotEntrant.WorkerOf(go)?.Carrier;
            return curFuncType switch
            {
                LayPosFuncType.FillTime => r.FillTimeTakeGoodsId <= 0 || (carrier != null && carrier.IsTakeGoods(r.FillTimeTakeGoodsId)),
                LayPosFuncType.Interval => carrier != null && carrier.IsCanTake(),
                LayPosFuncType.IntervalStackPut => carrier != null && carrier.IsCanThrowToStack(curGoodsTypeList),
                _ => false,
            };
        }

        return true;
    }

    // ---- trigger events ----

    public void OnTriggerEnter(Collider other)
    {
        if (!Accepts(other) || !Owner.ActiveInHierarchy)
        {
            return;
        }

        var go = other.Owner;
        if (!SpotEntrant.IsPlayerOrWorker(go.Tag) || isTrigger)
        {
            return;
        }

        if (curTriggerType == LayPosTriggerType.Enter && JudgeTriggerGoState(go))
        {
            Open(go);
        }

        if (!isTrigger && curScaleType == LayPosScaleType.Enter)
        {
            OuterScale(true);
        }
    }

    public void OnTriggerStay(Collider other)
    {
        if (!Accepts(other))
        {
            return;
        }

        var go = other.Owner;
        if (!SpotEntrant.IsPlayerOrWorker(go.Tag))
        {
            return;
        }

        if (!isTrigger)
        {
            if (curTriggerType == LayPosTriggerType.EnterStop && SpotEntrant.IsStill(go) && JudgeTriggerGoState(go))
            {
                Open(go);
            }

            if (!isTrigger)
            {
                return;
            }
        }

        if (JudgeTriggerGoState(go))
        {
            ProgressUpdate();
        }
        else
        {
            ClearPlayerTriggering(go);
            ChangeTriggerState(false);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Accepts(other))
        {
            return;
        }

        var go = other.Owner;
        if (!SpotEntrant.IsPlayerOrWorker(go.Tag))
        {
            return;
        }

        ChangeTriggerState(false);
        OuterScale(false);
        ClearPlayerTriggering(go);
    }

    /// <summary>Not finished, and not held by somebody else.</summary>
    private bool Accepts(Collider other)
    {
        if (curInfo == null || curInfo.curState == LayPosState.Clear)
        {
            return false;
        }

        return !isTrigger || ReferenceEquals(other.Owner, curTriggerGo);
    }

    private void Open(SceneObject go)
    {
        curTriggerGo = go;
        ChangeTriggerState(true);
        if (go.Tag == SpotEntrant.PlayerTag)
        {
            SpotEntrant.PlayerOf(go)?.ChangeTriggerState(true);
        }
    }

    private static void ClearPlayerTriggering(SceneObject? go)
    {
        if (go != null && go.Tag == SpotEntrant.PlayerTag)
        {
            SpotEntrant.PlayerOf(go)?.ChangeTriggerState(false);
        }
    }

    /// <summary>Opens or closes the trigger, with what each kind does on that.</summary>
    public void ChangeTriggerState(bool open)
    {
        isTrigger = open;
        ShowInUse(open);
        if (curFuncType == LayPosFuncType.TriggerFuncNotice && open)
        {
            VyToolMgr.Instance.NextFrameCallBack(NoticeNextFrame);
        }

        if (curFuncType == LayPosFuncType.FillTime)
        {
            Send.SendMsg(SendType.LayPosFillTimeStateChange, this, open);
        }

        if (open)
        {
            // Take and put spots tick at once; the others count from now.
            triggerStartTime = curFuncType is LayPosFuncType.Interval or LayPosFuncType.IntervalStackPut ? Time.Seconds - curInterval : Time.Seconds;
            if (curScaleType == LayPosScaleType.Trigger)
            {
                OuterScale(true);
            }
        }
        else
        {
            curTriggerGo = null;
            triggerStartTime = 0f;
            curInfo?.ResetAccumulated();
        }
    }

    private void NoticeNextFrame()
    {
        if (_recycled || !isTrigger || IsDestroyed)
        {
            return;
        }

        isTrigger = false;
        ClearPlayerTriggering(curTriggerGo);
        Send.SendMsg(SendType.LayPosTriggerFunc, this, false);
    }

    // ---- progress ----

    /// <summary>One physics step while held by someone allowed to hold the spot.</summary>
    public void ProgressUpdate()
    {
        var info = curInfo;
        if (info == null)
        {
            return;
        }

        float now = Time.Seconds;
        switch (curFuncType)
        {
            case LayPosFuncType.Interval:
            case LayPosFuncType.IntervalStackPut:
            case LayPosFuncType.IntervalGarbage:
            case LayPosFuncType.IntervalSale:
                if (now - triggerStartTime >= curInterval)
                {
                    triggerStartTime = now;
                    Send.SendMsg(TickMessage(curFuncType), this);
                }

                break;
            case LayPosFuncType.FillBill:
            case LayPosFuncType.FillBillHire:
            case LayPosFuncType.FillBillUpdate:
                PayStep(info, now);
                break;
            case LayPosFuncType.FillTime:
            case LayPosFuncType.FillTimeFuncItem:
                TimerStep(info, now);
                break;
        }
    }

    private static SendType TickMessage(LayPosFuncType type) => type switch
    {
        LayPosFuncType.Interval => SendType.LayPosFillIntervalOk,
        LayPosFuncType.IntervalStackPut => SendType.LayPosFillIntervalStackPutOk,
        LayPosFuncType.IntervalGarbage => SendType.LayPosFillIntervalGarbageOk,
        _ => SendType.LayPosFillIntervalSaleOk,
    };

    private void PayStep(LayPosInfo info, float now)
    {
        float step = Time.FixedDeltaTime;
        bool paidMoney = info.OnFillBillUpdate(step);
        bool paidIron = info.OnFillMat1Update(step);
        bool paidCopper = info.OnFillMat2Update(step);
        if (paidMoney || paidIron || paidCopper)
        {
            RefreshFillAmount();
            RefreshNeedState();
            if (now - lastPutMoneyTime >= PutMoneyInterval)
            {
                if (paidMoney)
                {
                    PutMoneyToBuild(CurrencyType.Money);
                }

                if (paidIron)
                {
                    PutMoneyToBuild(CurrencyType.Iron);
                }

                if (paidCopper)
                {
                    PutMoneyToBuild(CurrencyType.Copper);
                }

                lastPutMoneyTime = now;
            }
        }

        // Tested after every step, paying or not: a spot whose price was paid in full before the
        // game stopped, without its finished state being saved, pays nothing more and must still
        // finish, or the chain waiting for it would wait for good.
        if (info.IsPaid)
        {
            var holder = curTriggerGo;
            info.CloseItem();
            CompleteDisapper();
            ClearPlayerTriggering(holder);
        }
    }

    private void TimerStep(LayPosInfo info, float now)
    {
        var holder = curTriggerGo;
        float p = (now - triggerStartTime) / GetFillTime();
        if (curFuncType == LayPosFuncType.FillTimeFuncItem && imgFill != null)
        {
            imgFill.FillAmount = Math.Min(1f, p);
        }

        Send.SendMsg(SendType.LayPosFillTimeProgress, this, p);
        if (p < 1f)
        {
            return;
        }

        if (curFuncType == LayPosFuncType.FillTimeFuncItem)
        {
            if (imgFill != null)
            {
                imgFill.FillAmount = 1f;
            }

            Send.SendMsg(SendType.LayPosFillTimeFuncItemOk, this, holder!);
            info.CloseItem();
            CompleteDisapper();
            ClearPlayerTriggering(holder);
            return;
        }

        Send.SendMsg(SendType.LayPosFillTimeOk, this, holder!);
        ClearPlayerTriggering(holder);
        Owner.SetActive(false);
        ChangeTriggerState(false);
    }

    // ---- visuals ----

    /// <summary>Grows the ring to 1.2 (from 1) or shrinks it back to 1, in 0.3 s.</summary>
    public void OuterScale(bool grow)
    {
        if (outerGo == null)
        {
            return;
        }

        KillOuterTween();
        var t = outerGo.Transform;
        if (grow)
        {
            t.LocalScale = RawSclaeV3;
            _outerTween = Tweens.Scale(t, TargetSclaeV3, ScaleSeconds).SetTarget(this);
        }
        else
        {
            _outerTween = Tweens.Scale(t, RawSclaeV3, ScaleSeconds).SetTarget(this);
        }

        scaleTween = _outerTween;
    }

    /// <summary>The finishing shrink: the spot scales to nothing in 0.3 s, hides and announces
    /// <see cref="SendType.LayPosFillOk"/>.</summary>
    private void CompleteDisapper()
    {
        KillScaleTween();
        KillOuterTween();
        scaleTween = Tweens.Scale(Transform, Vector3.Zero, ScaleSeconds)
            .SetTarget(this)
            .OnComplete(OnShrinkEnd);
    }

    private void OnShrinkEnd()
    {
        scaleTween = null;
        if (_recycled || IsDestroyed)
        {
            return;
        }

        Owner.SetActive(false);
        Send.SendMsg(SendType.LayPosFillOk, this);
    }

    /// <summary>One paid-money flight: a note (or an iron or copper bar) from the player's money
    /// point to a point near the spot's centre.</summary>
    private void PutMoneyToBuild(CurrencyType type)
    {
        var player = SpotEntrant.PlayerOf(curTriggerGo);
        var from = player?.GetMoneyPutGo() ?? player?.Owner;
        if (from == null)
        {
            return;
        }

        string path = type switch
        {
            CurrencyType.Iron => ConstMgr.IronPrefab,
            CurrencyType.Copper => ConstMgr.CopperPrefab,
            _ => ConstMgr.MoneyPrefab,
        };
        int slash = path.LastIndexOf('/');
        var go = ObjectPool.Instance.Get(path[..slash], path[(slash + 1)..], from.Transform, true);
        if (go == null)
        {
            return;
        }

        go.SetParent(Owner, true);
        var item = Util.AddMissingComponent<MoneyPutItem>(go);
        var land = VyToolMgr.Instance.GetRotPosByY(Vector3.Zero, MoneyLandRadius);
        item.SetInitData(new Vector3(land.X, 0f, land.Z));
    }

    private void KillScaleTween()
    {
        var t = scaleTween;
        scaleTween = null;
        if (t is { IsActive: true } && !ReferenceEquals(t, _outerTween))
        {
            t.Kill();
        }
    }

    private void KillOuterTween()
    {
        var t = _outerTween;
        _outerTween = null;
        if (t is { IsActive: true })
        {
            t.Kill();
        }
    }

    protected override void OnDestroy()
    {
        KillScaleTween();
        KillOuterTween();
    }

    public override string ToString() => "LayPos " + curId.ToString(CultureInfo.InvariantCulture);
}
