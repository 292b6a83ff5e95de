using System.Collections;
using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Where a hire stands.</summary>
public enum WorkerState
{
    /// <summary>Not hired.</summary>
    None = 0,

    /// <summary>Paid, the choice of worker still to be made.</summary>
    WaitChoose = 1,

    /// <summary>Hired and at work on the campus.</summary>
    Build = 2,
}

/// <summary>The clips a worker plays.</summary>
public enum WorkerAnimState
{
    Idle = 0,
    Walk = 1,
    CarryingIdle = 2,
    CarryingWalk = 3,
}

/// <summary>
/// One hire of the worker table for the whole run: its row, where the hire stands and whether the
/// stronger worker was chosen, both saved under the row's id.
/// </summary>
public sealed class WorkerInfo : ITaskWorker
{
    public const string WORKER_STATE = "WORKER_STATE";
    public const string WORKER_IS_VIP = "WORKER_IS_VIP";

    public readonly RefWorker refWorker;
    public WorkerState curState;
    public bool isVipWorker;

    /// <summary>Walking speed of the record (the templates' agents set the real one).</summary>
    public float MoveSpeed = 2f;

    public WorkerInfo(RefWorker refWorker)
    {
        this.refWorker = refWorker ?? throw new ArgumentNullException(nameof(refWorker));
        Refresh();
    }

    public int WorkerId => refWorker.WorkerID;

    public string StateKey => WORKER_STATE + Id(refWorker.WorkerID);

    public string VipKey => WORKER_IS_VIP + Id(refWorker.WorkerID);

    /// <summary>A choice between the normal and the stronger worker is offered.</summary>
    public bool HasChoice => !string.IsNullOrWhiteSpace(refWorker.ChooseProperty);

    /// <summary>
    /// Reads the two keys. A state outside the enumeration is logged once, naming the key, and read
    /// as "paid, choice pending" when the hire spot is already paid for (so the hire is not lost),
    /// otherwise as not hired.
    /// </summary>
    public void Refresh()
    {
        int raw = LocalSave.GetInt(StateKey, 0);
        if (Enum.IsDefined(typeof(WorkerState), raw))
        {
            curState = (WorkerState)raw;
        }
        else
        {
            bool paid = LayPosMgr.HasInstance && LayPosMgr.Instance.GetLayPosInfo(refWorker.BeOpenLayPosId)?.curState == LayPosState.Clear;
            curState = paid ? WorkerState.WaitChoose : WorkerState.None;
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "worker save: {0} holds {1}, which is no worker state; read as {2}", StateKey, raw, curState));
        }

        isVipWorker = LocalSave.GetBool(VipKey, false);
    }

    /// <summary>The hire spot is paid: the choice is pending (saved).</summary>
    public void SetPayOk() => SetState(WorkerState.WaitChoose);

    /// <summary>The worker is hired (saved).</summary>
    public void BuildOk() => SetState(WorkerState.Build);

    /// <summary>Records the choice of the stronger worker; once chosen it stays chosen.</summary>
    public void SelectIsVip(bool tagIsVip)
    {
        isVipWorker |= tagIsVip;
        LocalSave.SetBool(VipKey, isVipWorker);
    }

    private void SetState(WorkerState state)
    {
        curState = state;
        LocalSave.SetInt(StateKey, (int)state);
    }

    public override string ToString() => "worker " + Id(refWorker.WorkerID) + " (" + refWorker.Type + ")";

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The campus staff: one <see cref="WorkerInfo"/> per row of the worker table, and the workers
/// standing on the campus. A hire spot's payment hires its worker at once, or, when the row offers
/// a choice, asks in <see cref="ChooseWorkerWindow"/> whether to take the normal worker or (after a
/// sponsor break) the stronger one. Hired workers are made again, at home, whenever the campus is
/// loaded; leaving the campus sends them back to the pool.
/// </summary>
public sealed class WorkerMgr : Singleton<WorkerMgr>, ISceneContent
{
    public const string RootPath = "World/WorkerRoot";
    public const string PrefabDir = "Worker/";
    public const string VipSuffix = "-ad";

    public readonly List<WorkerInfo> infoList = new();
    public readonly List<Worker> workerList = new();
    public readonly Dictionary<int, WorkerInfo> layPosInfoDict = new();
    public SceneObject? rootGo;

    /// <summary>The hire the choice window is about.</summary>
    public WorkerInfo? curChooseWorkerInfo;

    /// <summary>A choice left pending when the game was last closed (or the campus last left).</summary>
    public WorkerInfo? curTerminalChoose;

    private readonly List<WorkerInfo> _pendingChoices = new();
    private readonly HashSet<int> _missingLogged = new();
    private bool _rootMissingLogged;

    /// <summary>Opens the choice window; tests put a recorder here.</summary>
    public Action OpenChooseWindow { get; set; } = static () => WindowMgr.Instance.OpenWindow<ChooseWorkerWindow>();

    public void Init()
    {
        rootGo = World.Find(RootPath);
        infoList.Clear();
        layPosInfoDict.Clear();
        foreach (var r in RefWorker.cacheMap.Values.OrderBy(r => r.line))
        {
            var info = new WorkerInfo(r);
            infoList.Add(info);
            if (r.BeOpenLayPosId > 0)
            {
                if (!layPosInfoDict.TryAdd(r.BeOpenLayPosId, info))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture,
                        "worker table row {0}: hire spot {1} already hires worker {2}; this row is never hired",
                        r.WorkerID, r.BeOpenLayPosId, layPosInfoDict[r.BeOpenLayPosId].WorkerId));
                }
            }
        }

        InitMsg();
        LoadingMgr.Instance.RegisterContent(this);
    }

    public void InitMsg()
    {
        Send.On(this, SendType.StartLoading, OnStartLoading);
        Send.On(this, SendType.LoadingComplete, OnLoadingComplete);
        Send.OnArgs(this, SendType.LayPosFillOk, OnLayPosFillOk);
        Send.OnArgs(this, SendType.HireWorkerChooseOk, OnHireWorkerChooseOk);
        Send.On(this, SendType.LoadScene, OnLoadScene);
        Send.On(this, SendType.LoadSceneOk, OnLoadSceneOk);
    }

    public void Clear()
    {
        ClearMsg();
        LoadingMgr.Instance.UnregisterContent(this);
    }

    public void ClearMsg() => Send.UnsubscribeAll(this);

    // ---- loading ----

    private static bool OnCampus => SceneMgr.Instance.CurSceneType == MySceneType.Main;

    /// <summary>The hired workers the campus load makes, in table order (none elsewhere).</summary>
    public List<WorkerInfo> GetLoadList()
    {
        var list = new List<WorkerInfo>();
        if (!OnCampus)
        {
            return list;
        }

        foreach (var info in infoList)
        {
            if (info.curState == WorkerState.Build)
            {
                list.Add(info);
            }
        }

        return list;
    }

    public int GetLoadCount() => GetLoadList().Count;

    private void OnStartLoading()
    {
        if (!OnCampus)
        {
            return;
        }

        _pendingChoices.Clear();
        curTerminalChoose = null;
        foreach (var info in infoList)
        {
            if (info.curState == WorkerState.WaitChoose)
            {
                _pendingChoices.Add(info);
                curTerminalChoose ??= info;
            }
        }

        var list = GetLoadList();
        if (list.Count > 0)
        {
            CoDelegator.Instance.StartCo(LoadWorkers(list), "WorkerLoading");
        }
    }

    private IEnumerator LoadWorkers(List<WorkerInfo> list) =>
        SceneContentLoading.OnePerFrame(list, info => CreateWorker(info, true, announce: false));

    private void OnLoadingComplete()
    {
        if (OnCampus)
        {
            OfferNextChoice();
        }
    }

    /// <summary>The next pending hire: one without a choice is hired at once; otherwise the
    /// window asks.</summary>
    private void OfferNextChoice()
    {
        while (_pendingChoices.Count > 0)
        {
            var info = _pendingChoices[0];
            if (info.curState != WorkerState.WaitChoose)
            {
                _pendingChoices.RemoveAt(0);
                continue;
            }

            if (!info.HasChoice)
            {
                _pendingChoices.RemoveAt(0);
                info.SelectIsVip(false);
                CreateWorker(info, false);
                continue;
            }

            curChooseWorkerInfo = info;
            curTerminalChoose = null;
            OpenChooseWindow();
            return;
        }
    }

    private void OnLoadScene()
    {
        SceneContentObjects.RecycleAll(workerList, w => w.DoRecycle());
    }

    private void OnLoadSceneOk()
    {
        foreach (var w in workerList)
        {
            w.ResetBornPos();
        }
    }

    // ---- hiring ----

    private void OnLayPosFillOk(object[] objs)
    {
        if (objs.Length == 0 || objs[0] is not LayPos spot || spot.curFuncType != LayPosFuncType.FillBillHire)
        {
            return;
        }

        if (!layPosInfoDict.TryGetValue(spot.curId, out var info))
        {
            Log.Error("hire spot " + spot.curId.ToString(CultureInfo.InvariantCulture) + " is paid but no worker row names it");
            return;
        }

        if (info.curState != WorkerState.None)
        {
            Log.Warn(info + " is already " + info.curState + "; its hire spot paid again hires nobody");
            return;
        }

        info.SetPayOk();
        if (!info.HasChoice)
        {
            info.SelectIsVip(false);
            CreateWorker(info, false);
            return;
        }

        if (!_pendingChoices.Contains(info))
        {
            _pendingChoices.Add(info);
        }

        if (curChooseWorkerInfo == null || curChooseWorkerInfo.curState != WorkerState.WaitChoose || !WindowMgr.Instance.IsOpen(nameof(ChooseWorkerWindow)))
        {
            OfferNextChoice();
        }
    }

    private void OnHireWorkerChooseOk(object[] objs)
    {
        var info = objs.Length > 0 ? objs[0] as WorkerInfo : null;
        if (info == null)
        {
            Log.Error("worker choice: the message carries no worker");
            return;
        }

        if (info.curState != WorkerState.WaitChoose)
        {
            // A second choice, or a choice for a hire already made: one worker per hire spot.
            Log.Warn(info + " is " + info.curState + "; the choice hires nobody");
            return;
        }

        _pendingChoices.Remove(info);
        if (ReferenceEquals(curChooseWorkerInfo, info))
        {
            curChooseWorkerInfo = null;
        }

        CreateWorker(info, false);
        OfferNextChoice();
    }

    /// <summary>
    /// Makes the worker of a hire under the worker root. While loading
    /// (<paramref name="isLoadingBuild"/>) that is all (the loading routine announces it); during
    /// play the hire is saved as made and <see cref="SendType.HireWorkerOk"/> sent. A hire is made
    /// once: a second call during play for a hire already made makes nobody. A row whose template
    /// is missing is logged and still counted as hired, so the chain goes on.
    /// </summary>
    public Worker? CreateWorker(WorkerInfo info, bool isLoadingBuild, bool announce = true)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!isLoadingBuild && info.curState == WorkerState.Build)
        {
            Log.Warn(info + " is already hired; not hired twice");
            return FindWorker(info.WorkerId);
        }

        Worker? worker = FindWorker(info.WorkerId);
        if (worker == null && OnCampus && HasTemplate(info, info.isVipWorker))
        {
            var go = ObjectPool.Instance.Get(PrefabDir.TrimEnd('/'), TemplateName(info, info.isVipWorker), FindRoot()?.Transform, true);
            if (go != null)
            {
                worker = EnsureComponent(go, ComponentTypeOf(info));
                worker.SetInitData(info);
                workerList.Add(worker);
            }
        }

        if (isLoadingBuild)
        {
            if (announce)
            {
                Send.SendMsg(SendType.LoadOneOk);
            }

            return worker;
        }

        info.BuildOk();
        Send.SendMsg(SendType.HireWorkerOk, (object?)worker ?? info);
        return worker;
    }

    /// <summary>Whether the hire's template exists; a missing one is logged once for its row (the
    /// worker is then hired without being shown).</summary>
    private bool HasTemplate(WorkerInfo info, bool isVip)
    {
        string name = TemplateName(info, isVip);
        if (Assets.Exists(LocalAssetMgr.PrefabRoot + PrefabDir + name))
        {
            return true;
        }

        if (_missingLogged.Add(info.WorkerId))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "worker table row {0}: no template {1}{2}; the worker is hired but not shown", info.WorkerId, PrefabDir, name));
        }

        return false;
    }

    /// <summary>The template of a hire: its name, with "-ad" for the stronger worker.</summary>
    public static string TemplateName(WorkerInfo info, bool isVip) =>
        info.refWorker.PrefabName + (isVip ? VipSuffix : string.Empty);

    /// <summary>A model of the worker (the stronger one when <paramref name="isVip"/>) for a window
    /// to show, under <paramref name="parent"/>.</summary>
    public SceneObject? GetWorkerModel(WorkerInfo info, bool isVip, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!HasTemplate(info, isVip))
        {
            return null;
        }

        var go = ObjectPool.Instance.Get(PrefabDir.TrimEnd('/'), TemplateName(info, isVip), parent, true);
        Log.Info("go=" + (go?.Name ?? "none"));
        return go;
    }

    /// <summary>The component a hire's kind carries; a kind outside the table is logged, naming the
    /// row, and gets the plain worker (it stands at home).</summary>
    public static Type ComponentTypeOf(WorkerInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var type = info.refWorker.Type;
        switch (type)
        {
            case WorkerType.Cashier:
                return typeof(WorkerCashier);
            case WorkerType.Carrier:
                return typeof(WorkerCarrier);
            case WorkerType.Saler:
                return typeof(WorkerSaler);
            case WorkerType.Cook:
                return typeof(WorkerCook);
            case WorkerType.CarrierFoodRaw:
                return typeof(WorkerCarrierShelf2Stack);
            case WorkerType.CarrierDish:
                return typeof(WorkerCarrierDish);
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "worker table row {0}: no kind of worker {1}; the worker only stands at home", info.WorkerId, (int)type));
                return typeof(Worker);
        }
    }

    private static Worker EnsureComponent(SceneObject go, Type want)
    {
        var existing = go.GetComponent<Worker>();
        if (existing != null && existing.GetType() == want)
        {
            return existing;
        }

        existing?.Destroy();
        return (Worker)go.AddComponent(want);
    }

    public Worker? FindWorker(int workerId)
    {
        foreach (var w in workerList)
        {
            if (w.curId == workerId && !w.IsDestroyed)
            {
                return w;
            }
        }

        return null;
    }

    public WorkerInfo? GetWorkerInfo(int workerId) => infoList.Find(i => i.WorkerId == workerId);

    private SceneObject? FindRoot() => rootGo = SceneContentObjects.Root(
        rootGo, RootPath, ref _rootMissingLogged, "WorkerMgr: " + RootPath + " is missing; workers are made at the top of the world");
}
