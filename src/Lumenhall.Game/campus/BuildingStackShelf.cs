/*
 * Lets one player or worker at a time move goods onto or off a pile, and shows how full the pile
 * is. OnTriggerStay claims the stack for an entrant and drives RunTimer, which passes each move to
 * curInfo.StackTimerTrigger. Leaving the volume, failing the recheck in RunTimer or recycling the
 * building releases the claim, which lives in isTrigger, curTriggerGo and triggerStartTime. Update
 * works apart from the claim: it polls the goods count and redraws the tip. Awake must have found
 * the child objects before SetInitData passes the stack centre to the info.
 */
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A storage stack: goods piled up on "putTrigger" (the stack's centre, with the four corner points
/// of a layer under its "posRoot"). The player or a worker standing still in its volume puts goods
/// on it (put stacks) or takes goods off it (other stacks), one every 0.25 s. The tip "MaxTip"
/// ("txtCount": ids/capacity) shows while the stack is full or in use.
/// </summary>
public class BuildingStackShelf : Building, ITriggerStay, ITriggerExit
{
    public const float TriggerInterval = 0.25f;
    /// <summary>
    /// Polling period of Update, so the tip can trail a count change by about this long.
    /// </summary>
    public const float SearchInterval = 0.25f;

    /// <summary>Seconds after the last exit at which the tip is refreshed once more.</summary>
    public const float ExitRefreshDelay = 2f;

    public SceneObject? triggerGo;
    public SceneObject? triggerCenterGo;
    public bool isTrigger;
    /// <summary>
    /// The entrant that holds the claim; null whenever isTrigger is false.
    /// </summary>
    public SceneObject? curTriggerGo;
    public float triggerStartTime;
    public readonly List<GoodsType> curGoodsTypeList = new();
    public SceneObject? maxGo;
    public UIText? txtMax;
    public int lastGoodsCount = -1;
    public bool isFirstRefreshMax = true;
    /// <summary>
    /// False means a refresh is still owed after an exit; Update pays it once and sets this back to
    /// true.
    /// </summary>
    public bool isExitRefreshMax = true;
    public float exitTime;
    /// <summary>
    /// Negative infinity lets the first poll pass whatever the clock reads.
    /// </summary>
    public float lastSearchTime = float.NegativeInfinity;

    protected override void Awake()
    {
        triggerGo = Util.FindWithError(Transform, "putTrigger")?.Owner;
        triggerCenterGo = triggerGo == null ? null : Util.FindWithError(triggerGo.Transform, "putCenter")?.Owner;
        maxGo = Util.FindWithError(Transform, "MaxTip")?.Owner;
        txtMax = maxGo == null ? null : Util.GetChildControl<UIText>(maxGo, "txtCount");
        maxGo?.SetActive(false);
    }

    public override void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        base.SetInitData(info, isLoadingBuild);
        Close();
        isExitRefreshMax = true;
        isFirstRefreshMax = true;
        lastGoodsCount = -1;
        lastSearchTime = float.NegativeInfinity;
        curGoodsTypeList.Clear();
        curGoodsTypeList.AddRange(info.refBuilding.StackGoodsTypeList);
        if (triggerGo != null)
        {
            info.SetStackCenter(triggerGo.Transform);
        }
        else
        {
            Log.Error(this + ": no putTrigger; its goods cannot be shown");
        }
    }

    /// <summary>Where a carrier stands to put or take.</summary>
    public Vector3 GetPutPos() => triggerCenterGo?.Transform.Position ?? Transform.Position;

    public void StackPutGoodsInterval(LayPos layPos) => curInfo?.StackPutGoodsInterval(layPos);

    // ---- the stack's own volume ----

    /// <summary>Whether the entrant may use the stack now.</summary>
    public bool IsCanUse(SceneObject go)
    {
        var info = curInfo;
        if (info == null)
        {
            return false;
        }

        bool put = info.Type is BuildingType.StackPutShelf or BuildingType.Stack1PutShelf;
        if (go.Tag == SpotEntrant.PlayerTag)
        {
            var p = SpotEntrant.PlayerOf(go);
            if (p == null)
            {
                // A player-tagged object without a player is let through, whereas a worker without
                // a carrier is refused below.
                return true;
            }

            return put ? p.IsCanThrowToStack(curGoodsTypeList) : !info.IsStackEmpty() && p.IsCanTake();
        }

        if (go.Tag == SpotEntrant.WorkerTag)
        {
            var c = SpotEntrant.WorkerOf(go)?.Carrier;
            if (c == null)
            {
                return false;
            }

            return put ? c.IsCanThrowToStack(curGoodsTypeList) : !info.IsStackEmpty() && c.IsCanTake();
        }

        // OnTriggerStay filters out other tags beforehand, so only a direct caller gets this
        // answer.
        return true;
    }

    public void OnTriggerStay(Collider other)
    {
        if (!isInitOk || !Owner.ActiveInHierarchy)
        {
            return;
        }

        var go = other.Owner;
        if (!SpotEntrant.IsPlayerOrWorker(go.Tag))
        {
            return;
        }

        // While claimed, only the holder advances the timer. Stillness is tested just when
        // claiming, so a holder that moves inside the volume keeps its claim.
        if (isTrigger)
        {
            if (!ReferenceEquals(go, curTriggerGo))
            {
                return;
            }
        }
        else
        {
            if (!IsCanUse(go) || !SpotEntrant.IsStill(go))
            {
                return;
            }

            curTriggerGo = go;
            isTrigger = true;

            // The first put or take comes at once.
            triggerStartTime = Time.Seconds - TriggerInterval;
            if (go.Tag == SpotEntrant.PlayerTag)
            {
                SpotEntrant.PlayerOf(go)?.ChangeTriggerState(true);
            }
        }

        RunTimer();
    }

    private void RunTimer()
    {
        float now = Time.Seconds;
        if (now - triggerStartTime < TriggerInterval)
        {
            return;
        }

        // Restarting from now means a late frame causes no catch-up moves. A claim at 10.00 sets
        // the start to 9.75, so the first move passes at once; if the next call comes at 10.30,
        // the one after waits until 10.55.
        triggerStartTime = now;
        var holder = curTriggerGo;
        // Checked again before each move, because the previous one may have changed what the stack
        // or the holder can do.
        if (holder != null && IsCanUse(holder))
        {
            curInfo?.StackTimerTrigger(holder);
        }
        else
        {
            ClearPlayer(holder);
            Close();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        var go = other.Owner;
        // While the stack is claimed, a bystander walking out must not end the holder's turn.
        if (!SpotEntrant.IsPlayerOrWorker(go.Tag) || (isTrigger && !ReferenceEquals(go, curTriggerGo)))
        {
            return;
        }

        Close();
        ClearPlayer(go);
        // Close leaves the tip as it is. After an exit at 10.0, the first poll from 12.0 on hides
        // it unless the stack is full; a count change refreshes it sooner.
        isExitRefreshMax = false;
        exitTime = Time.Seconds;
    }

    private void Close()
    {
        curTriggerGo = null;
        isTrigger = false;
        triggerStartTime = 0f;
    }

    private static void ClearPlayer(SceneObject? go)
    {
        if (go != null && go.Tag == SpotEntrant.PlayerTag)
        {
            SpotEntrant.PlayerOf(go)?.ChangeTriggerState(false);
        }
    }

    // ---- the tip ----

    protected override void Update()
    {
        if (!isInitOk || curInfo == null || SceneMgr.Instance.isLoadingScene)
        {
            return;
        }

        float now = Time.Seconds;
        if (now - lastSearchTime < SearchInterval)
        {
            return;
        }

        lastSearchTime = now;
        if (isFirstRefreshMax)
        {
            isFirstRefreshMax = false;
            // Recording the count here keeps goods already present from counting as a change on
            // the next poll.
            lastGoodsCount = curInfo.goodsIdList.Count;
            RefreshMax();
            return;
        }

        if (!isExitRefreshMax && now - exitTime >= ExitRefreshDelay)
        {
            isExitRefreshMax = true;
            RefreshMax();
        }

        if (curInfo.goodsIdList.Count != lastGoodsCount)
        {
            lastGoodsCount = curInfo.goodsIdList.Count;
            RefreshMax();
        }
    }

    /// <summary>The tip shows while the stack is full or in use, with ids/capacity.</summary>
    public void RefreshMax()
    {
        if (curInfo == null || maxGo == null)
        {
            return;
        }

        // isTrigger is read only when a refresh runs, so a claim alone does not bring up the tip.
        maxGo.SetActive(curInfo.IsStackFull() || isTrigger);
        if (txtMax != null)
        {
            txtMax.Text = curInfo.GetStackCountText();
        }
    }

    public override void DoRecycle()
    {
        // Must come before Close, which sets curTriggerGo to null and would leave the player's
        // trigger state on.
        ClearPlayer(curTriggerGo);
        Close();
        curInfo?.RecycleGoods();
        maxGo?.SetActive(false);
        base.DoRecycle();
    }
}
