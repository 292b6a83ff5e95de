/*
 * Shows the day's tasks and star chests that DailyTaskMgr holds, lets the player claim them, and
 * pays out an opened chest. The window makes its rows and chests in InitCtrl and fills them from
 * the manager's lists in OnPreOpen, so those lists must be built first. A tap on a row claims the
 * task; the manager then raises the star count, and DailyTaskStarChange redraws the bar and
 * chests. A tap on a chest goes to the manager, which stores it in curOpenChest and
 * curOpenChestInfo and opens GetChestWindow; that window pays the prizes and clears both.
 */
using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Today's tasks, claimable ones first, and the bar of the day's stars with its chests. A claimed
/// task's stars fly to the bar.
/// </summary>
public sealed class DailyTaskWindow : BaseWindowWrapper<DailyTaskWindow>
{
    public const string BarRoot = "Root/Root/percentRoot";
    public const string FillPath = BarRoot + "/percentBG/percent";
    public const string StarIconPath = BarRoot + "/icon";
    public const string StarsPath = BarRoot + "/stars";
    public const string GroupPath = BarRoot + "/groupRoot";
    public const string ContentPath = "Root/Root/bg/Scroll View/Viewport/Content";
    public const string ClosePath = "Root/Root/close";
    public const float RowStep = 70f;
    public const float FlySeconds = 0.75f;

    private UIImage? _fill;
    private UIImage? _starIcon;
    private UIText? _stars;
    private SceneObject? _content;
    private UIButton? _close;
    /// <summary>
    /// Row i shows the i-th task of the sorted copy taken in OnPreOpen, not the i-th task of the
    /// manager's own list.
    /// </summary>
    private readonly List<DailyTaskLine> _rows = new();
    private readonly List<DailyTaskChest> _chests = new();

    public IReadOnlyList<DailyTaskLine> Rows => _rows;

    public IReadOnlyList<DailyTaskChest> Chests => _chests;

    public override void InitCtrl()
    {
        _fill = Util.GetChildControl<UIImage>(Owner, FillPath);
        _starIcon = Util.GetChildControl<UIImage>(Owner, StarIconPath);
        _stars = Owner.Find(StarsPath)?.GetComponent<UIText>();
        _content = Owner.Find(ContentPath);
        _close = Util.GetChildControl<UIButton>(Owner, ClosePath);
        var mgr = DailyTaskMgr.Instance;
        // Rows are made without a task, as many as the manager has tasks. OnPreOpen binds them,
        // because their order depends on the task states at that moment.
        for (int i = 0; i < mgr.TaskInfoList.Count && _content != null; i++)
        {
            var go = ObjectPool.Instance.Get(DailyTaskMgr.PrefabPath, _content.Transform, true);
            if (go == null)
            {
                break;
            }

            if (go.GetComponent<UIRect>() is { } r)
            {
                // Rows are placed by index, not by a layout: row 0 at 0, row 1 at 70, row 2 at
                // 140.
                r.AnchoredPosition = new Vector2(0f, i * RowStep);
            }

            _rows.Add(Util.AddMissingComponent<DailyTaskLine>(go));
        }

        var group = Owner.Find(GroupPath);
        for (int i = 0; i < mgr.ChestInfoList.Count; i++)
        {
            // Chests stand in fixed holders named by index, chestRoot0 for the first chest by id,
            // so the prefab needs a holder for each chest in the tables.
            var holder = group?.Find("chestRoot" + i.ToString(CultureInfo.InvariantCulture));
            if (holder == null)
            {
                Log.Error("DailyTaskWindow: " + GroupPath + "/chestRoot" + i + " is missing");
                continue;
            }

            var chest = Util.AddMissingComponent<DailyTaskChest>(holder);
            chest.Bind(mgr.ChestInfoList[i]);
            _chests.Add(chest);
        }
    }

    public override void OnPreOpen()
    {
        var mgr = DailyTaskMgr.Instance;
        // The day check comes first because a new date replaces the info objects in both lists;
        // anything sorted or bound before it would still show yesterday.
        mgr.CheckDay();
        // Tells each chest today's saved stars, so a chest whose threshold is already reached
        // becomes claimable before it is drawn below.
        mgr.ReloadStar();
        mgr.ReloadTaskList();
        // Sorted after the reload, since the order follows the states. Rows are not sorted again
        // when a task is claimed, so a claimed row keeps its place until the next opening.
        var sorted = mgr.GetSortTaskList();
        for (int i = 0; i < _rows.Count; i++)
        {
            // A row without a task gets null, which hides it.
            _rows[i].Bind(i < sorted.Count ? sorted[i] : null);
        }

        for (int i = 0; i < _chests.Count && i < mgr.ChestInfoList.Count; i++)
        {
            // Bound again on each opening because a change of day makes new chest infos, and those
            // bound in InitCtrl would be stale.
            _chests[i].Bind(mgr.ChestInfoList[i]);
        }

        RefreshBar();
    }

    private void RefreshBar()
    {
        int stars = DailyTaskMgr.Instance.CurStarCount;
        if (_fill != null)
        {
            // The bar is full at 100 stars: 45 stars fill 0.45 of it, and 130 are clamped to 1
            // while the text still reads 130.
            _fill.FillAmount = Math.Clamp(stars / 100f, 0f, 1f);
        }

        if (_stars != null)
        {
            _stars.Text = stars.ToString(CultureInfo.InvariantCulture);
        }

        // The manager updates the chest states before it sends DailyTaskStarChange, so a chest
        // that has just reached its stars already lights up in this pass.
        foreach (var chest in _chests)
        {
            chest.Refresh();
        }
    }

    public override void InitMsg()
    {
        Send.On<int>(this, SendType.DailyTaskStarChange, _ => RefreshBar());
        // The arguments are the start point on the screen and the number of stars; a missing or
        // mistyped one becomes zero, and a count of zero flies nothing.
        Send.OnArgs(this, SendType.DailyTaskFlyStar, o => OnFlyStar(o.Length > 0 && o[0] is Vector3 p ? p : Vector3.Zero, o.Length > 1 && o[1] is int n ? n : 0));
        if (_close != null)
        {
            _close.OnClick += CloseWindow;
        }
    }

    public override void ClearMsg()
    {
        // Undoes InitMsg: drops the message handlers here and the close handler below, so that
        // reopening the window does not leave two of each.
        Send.UnsubscribeAll(this);
        if (_close != null)
        {
            _close.OnClick -= CloseWindow;
        }
    }

    public override void OnClose()
    {
        base.OnClose();
        foreach (var row in _rows)
        {
            // Stops the turning in the row's Update; Refresh sets the flag again when the row is
            // next bound.
            row.isLightRotate = false;
        }

        foreach (var chest in _chests)
        {
            chest.isLightRotate = false;
        }
    }

    /// <summary>Stars fly from a row's star to the bar's star.</summary>
    private void OnFlyStar(Vector3 from, int count)
    {
        var canvas = Owner.GetComponentInParent<UICanvas>();
        // Start and target are both converted for the same canvas, so the flight runs between
        // points in one space. Only X and Y of the start are used.
        var target = FlySpace.CentreOf(_starIcon?.Rect, canvas);
        var start = FlySpace.FromScreen(new Vector2(from.X, from.Y), canvas);
        // One pooled effect for each star. This is display only: the stars were credited through
        // DailyTaskGetStar, so stopping early when the pool gives nothing loses none.
        for (int i = 0; i < count; i++)
        {
            var go = ObjectPool.Instance.Get("Particle", "FxFly", Owner.Transform, true);
            if (go == null)
            {
                return;
            }

            var fx = go.GetComponent<FxUICoinProxy>() ?? go.AddComponent<FxUICoinProxy>();
            fx.SetData(GameSprites.Star);
            fx.Spawn(start, target, FlySeconds, 1f);
        }
    }

    /// <summary>What a player taps next here: a claimable task, else a claimable chest, else close.</summary>
    public UIRect? NextTap()
    {
        foreach (var row in _rows)
        {
            // The button must also be visible, as the caller is given its rectangle to tap.
            if (row.Info?.CanGetReward() == true && row.Button is { } b && b.Owner.ActiveInHierarchy)
            {
                return b.Owner.GetComponent<UIRect>();
            }
        }

        foreach (var chest in _chests)
        {
            if (chest.Info?.CanGetReward() == true && chest.Button is { } b)
            {
                return b.Owner.GetComponent<UIRect>();
            }
        }

        return _close?.Owner.GetComponent<UIRect>();
    }
}

/// <summary>One task row: name, progress, its stars and the claim button.</summary>
public sealed class DailyTaskLine : Component
{
    public const float rotationSpeed = 50f;

    public bool isLightRotate;

    private UIText? _title;
    private SceneObject? _percent;
    private UIImage? _fill;
    private UIText? _num;
    private SceneObject? _complete;
    private SceneObject? _light;
    private UIImage? _star;
    private UIText? _count;
    private UIButton? _btn;
    private SceneObject? _inactive;
    private SceneObject? _finish;

    public DailyTaskInfo? Info { get; private set; }

    public UIButton? Button => _btn;

    protected override void Awake()
    {
        _title = Owner.Find("title")?.GetComponent<UIText>();
        _percent = Owner.Find("percentRoot/percent");
        _fill = Owner.Find("percentRoot/percent/fill")?.GetComponent<UIImage>();
        _num = Owner.Find("percentRoot/percent/num")?.GetComponent<UIText>();
        _complete = Owner.Find("percentRoot/complete");
        _light = Owner.Find("Reward/light");
        _star = Owner.Find("Reward/icon")?.GetComponent<UIImage>();
        _count = Owner.Find("Reward/count")?.GetComponent<UIText>();
        _btn = Owner.Find("btn")?.GetComponent<UIButton>();
        _inactive = Owner.Find("btn_inactive");
        _finish = Owner.Find("finish");
        if (_btn != null)
        {
            // Added in Awake and removed in OnDestroy, so the handler lasts as long as the row,
            // however often it is bound to another task.
            _btn.OnClick += OnClick;
        }
    }

    protected override void OnDestroy()
    {
        if (_btn != null)
        {
            _btn.OnClick -= OnClick;
        }
    }

    public void Bind(DailyTaskInfo? info)
    {
        Info = info;
        Owner.SetActive(info != null);
        Refresh();
    }

    public void Refresh()
    {
        var info = Info;
        if (info == null)
        {
            return;
        }

        var r = info.refDailyTask;
        if (_title != null)
        {
            _title.Text = r.Name;
        }

        // The progress strip shows only while in progress; the complete mark stays for both
        // claimable and claimed tasks.
        bool normal = info.curState == DailyTaskState.Normal;
        _percent?.SetActive(normal);
        _complete?.SetActive(!normal);
        if (_num != null)
        {
            _num.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", info.curCount, r.Count);
        }

        if (_fill != null)
        {
            // The cast keeps the fraction: 3 of 4 gives 0.75, where whole numbers would give 0. A
            // target of zero shows a full bar instead of dividing by zero.
            _fill.FillAmount = r.Count > 0 ? Math.Clamp(info.curCount / (float)r.Count, 0f, 1f) : 1f;
        }

        if (_count != null)
        {
            _count.Text = r.StarCount.ToString(CultureInfo.InvariantCulture);
        }

        bool claimable = info.CanGetReward();
        _btn?.Owner.SetActive(claimable);
        // One of three shows at a time: the inactive button in progress, the claim button when
        // claimable, the finish mark once claimed.
        _inactive?.SetActive(!claimable && info.curState != DailyTaskState.Get);
        _finish?.SetActive(info.curState == DailyTaskState.Get);
        isLightRotate = claimable;
        _light?.SetActive(claimable);
    }

    protected override void Update()
    {
        if (isLightRotate && _light != null)
        {
            // The step is scaled by the frame's time, so the speed does not depend on the frame
            // rate: a frame of 0.02 seconds adds 50 * 0.02 = 1 to the angle.
            _light.Transform.LocalRotation *= MathUtil.FromEuler(0f, 0f, rotationSpeed * Time.UnscaledDeltaTime);
        }
    }

    private void OnClick()
    {
        var info = Info;
        if (info == null || !info.CanGetReward())
        {
            return;
        }

        // Saves the task as claimed before sending its stars, so a second tap stops at the check
        // above.
        info.GetReward();
        // The row does not listen for state changes, so it has to redraw itself to swap the claim
        // button for the finish mark.
        Refresh();
        var at = _star?.Rect.ScreenRect.Center ?? Vector2.Zero;
        // Carries the screen position of the row's star in X and Y, which OnFlyStar reads back;
        // without a star image the flight starts at zero.
        Send.SendMsg(SendType.DailyTaskFlyStar, new Vector3(at, 0f), info.refDailyTask.StarCount);
    }
}

/// <summary>One chest on the star bar.</summary>
public sealed class DailyTaskChest : Component
{
    public const float rotationSpeed = 50f;

    public bool isLightRotate;

    private UIButton? _btn;
    private UIImage? _icon;
    private SceneObject? _light;

    public DailyTaskChestInfo? Info { get; private set; }

    public UIButton? Button => _btn;

    protected override void Awake()
    {
        _btn = Owner.Find("IconRoot")?.GetComponent<UIButton>();
        _icon = Owner.Find("IconRoot/icon")?.GetComponent<UIImage>();
        _light = Owner.Find("IconRoot/light");
        if (_btn != null)
        {
            _btn.OnClick += OnClick;
        }
    }

    protected override void OnDestroy()
    {
        if (_btn != null)
        {
            _btn.OnClick -= OnClick;
        }
    }

    public void Bind(DailyTaskChestInfo info)
    {
        Info = info;
        Refresh();
    }

    public void Refresh()
    {
        var info = Info;
        if (info == null)
        {
            return;
        }

        bool claimable = info.CanGetReward();
        isLightRotate = claimable;
        _light?.SetActive(claimable);
        if (_btn != null)
        {
            // Only a claimable chest takes taps; before its stars are reached and after it is
            // opened the button is off.
            _btn.Interactable = claimable;
        }

        if (_icon != null)
        {
            // The picture follows the state: the open icon once claimed, the closed one until
            // then.
            Util.SetSprite(_icon, info.GetChestImage(), "UI");
        }
    }

    protected override void Update()
    {
        if (isLightRotate && _light != null)
        {
            _light.Transform.LocalRotation *= MathUtil.FromEuler(0f, 0f, rotationSpeed * Time.UnscaledDeltaTime);
        }
    }

    private void OnClick()
    {
        if (Info?.CanGetReward() == true)
        {
            // Sends the chest itself, not just its info, so that GetChestWindow can redraw it
            // after the claim.
            Send.SendMsg(SendType.DailyTaskOpenChest, this);
        }
    }
}

/// <summary>A daily chest opened: its money and diamonds, collected with the button.</summary>
public sealed class GetChestWindow : BaseWindowWrapper<GetChestWindow>
{
    public const string PicturePath = "Root/Root/reward/chest_opened";
    public const string Reward1Path = "Root/Root/reward/rewardRoot/reward_1";
    public const string Reward2Path = "Root/Root/reward/rewardRoot/reward_2";
    public const string ButtonPath = "Root/Root/btn";

    private UIImage? _picture;
    private SceneObject? _reward1;
    private SceneObject? _reward2;
    private UIButton? _btn;

    public override void InitCtrl()
    {
        _picture = Util.GetChildControl<UIImage>(Owner, PicturePath);
        _reward1 = Owner.Find(Reward1Path);
        _reward2 = Owner.Find(Reward2Path);
        _btn = Util.GetChildControl<UIButton>(Owner, ButtonPath);
    }

    public override void OnPreOpen()
    {
        // Set by the manager just before it opens this window. Opening claims nothing: the chest
        // stays claimable until OnCollect runs.
        var info = DailyTaskMgr.Instance.curOpenChestInfo;
        if (info == null)
        {
            return;
        }

        var r = info.refChest;
        if (_picture != null)
        {
            Util.SetSprite(_picture, "chest/" + r.OpenIcon, "UI");
        }

        Show(_reward1, r.PrizeGold);
        Show(_reward2, r.PrizeMaterial);
    }

    private static void Show(SceneObject? reward, int amount)
    {
        if (reward == null)
        {
            return;
        }

        // A prize of zero hides its slot, so a chest with only money shows one reward.
        reward.SetActive(amount > 0);
        if (reward.Find("num")?.GetComponent<UIText>() is { } t)
        {
            t.Text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void InitMsg()
    {
        if (_btn != null)
        {
            _btn.OnClick += OnCollect;
        }
    }

    public override void ClearMsg()
    {
        if (_btn != null)
        {
            _btn.OnClick -= OnCollect;
        }
    }

    private void OnCollect()
    {
        var mgr = DailyTaskMgr.Instance;
        var info = mgr.curOpenChestInfo;
        if (info != null && info.CanGetReward())
        {
            // Marks the chest opened and saves that before anything is paid; GetReward itself pays
            // nothing, the amounts are added below.
            info.GetReward();
            // Redrawn by hand because the task window refreshes its chests on star changes, not on
            // chest state changes.
            mgr.curOpenChest?.Refresh();
            var r = info.refChest;
            if (r.PrizeGold > 0)
            {
                CurrencyMgr.Instance.ChangeGold(r.PrizeGold);
                Send.SendMsg(SendType.ShowUIFlyCoin, new Vector3(Centre(_reward1), 0f), 10, CurrencyType.Money);
            }

            if (r.PrizeMaterial > 0)
            {
                CurrencyMgr.Instance.ChangeDiamond(r.PrizeMaterial);
                Send.SendMsg(SendType.ShowUIFlyCoin, new Vector3(Centre(_reward2), 0f), 10, CurrencyType.Diamond);
            }
        }

        // Cleared whether or not something was paid, so no later collect can act on this chest
        // through the manager.
        mgr.curOpenChestInfo = null;
        mgr.curOpenChest = null;
        CloseWindow();
    }

    private static Vector2 Centre(SceneObject? o) => o?.GetComponent<UIRect>()?.ScreenRect.Center ?? Vector2.Zero;
}
