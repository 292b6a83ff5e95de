using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The heads-up display over both scenes: the joystick, the current main task (icon, text, progress
/// bar and what its build spot still needs), the countdowns of running boosts, the daily-task button
/// with its red dot, the weapon level and star gauge, the map and collection buttons and, in the
/// mine, the dig progress. It presents the task chain: the current task slides in, the camera and
/// the arrow are pointed at its target, and when the shown task completes the panel flips away and
/// the next one slides in. Weapon stars and collection pictures fly into it.
/// </summary>
/// <remarks>
/// What belongs to managers that come later (boosts, daily tasks, weapon, collections, map, mine,
/// build spots) is read through <see cref="HudHooks"/>; an empty entry leaves that widget at
/// rest. Panel animations run on real time; fly effects on game time.
/// </remarks>
public sealed class MainWindow : BaseWindowWrapper<MainWindow>
{
    public const string RootPath = "Root";
    public const string JoyStickName = "VyJoyStick";
    public const string JoyStickPath = "Root/" + JoyStickName;
    public const string TaskRootPath = "Root/TaskRoot";
    public const string TaskLeftPath = "Root/TaskRoot/TaskContent/TaskLeft";
    public const string TaskIconPath = TaskLeftPath + "/ImageIcon";
    public const string TaskRightPath = "Root/TaskRoot/TaskContent/TaskRight/RightPadding";
    public const string TaskNamePath = TaskRightPath + "/TextName";
    public const string TaskProgressOuterPath = TaskRightPath + "/ImageProgressOuter";
    public const string TaskFillPath = TaskProgressOuterPath + "/ImageProgress";
    public const string TaskProgressTextPath = TaskProgressOuterPath + "/TextProgress";
    public const string TaskNeedPath = "Root/TaskRoot/TaskNeed";
    public const string NeedMoneyPath = TaskNeedPath + "/NeedMoney";
    public const string NeedIronPath = TaskNeedPath + "/NeedMaterial1";
    public const string NeedCopperPath = TaskNeedPath + "/NeedMaterial2";
    public const string ViewTaskGuidePath = "Root/viewTaskGuide";
    public const string ItemCdRootPath = "Root/itemCDRoot";
    public const string DailyRootPath = "Root/dailytaskRoot";
    public const string DailyButtonPath = DailyRootPath + "/dailyTask";
    public const string DailyPointPath = DailyButtonPath + "/point";
    public const string WeaponRootPath = "Root/weaponRoot";
    public const string MapPath = "Root/map";
    public const string CollectionPath = "Root/Collection";
    public const string ProgressPath = "Root/Progress";
    public const string FlyPath = "Root/Fly";

    /// <summary>The y of the task panel's hidden place: above the top edge of the screen.</summary>
    public const float HiddenY = -210f;

    public const string GuideFxName = "GuideFX";
    public const string WeaponStarName = "weaponStar";
    public const string ParticleFolder = "Particle";

    public const string DailyTaskWindowName = "DailyTaskWindow";
    public const string MapWindowName = "MapWindow";
    public const string CollectionsWindowName = "CollectionsWindow";
    public const string UpgradeWindowName = "UpgradeWindow";

    /// <summary>The boosts with a countdown, with their widget names.</summary>
    public static readonly (AdItemType Boost, string Name)[] Countdowns =
    {
        (AdItemType.MoveSpeed, "countDown_speed"),
        (AdItemType.Tool, "countDown_weapon"),
        (AdItemType.Drill, "countDown_drill"),
        (AdItemType.Machine, "countDown_machine"),
    };

    private const float NameWidth = 290f;

    private readonly UIText?[] _cdTexts = new UIText?[Countdowns.Length];
    private readonly SceneObject?[] _cdRoots = new SceneObject?[Countdowns.Length];
    private readonly int[] _cdShown = new int[Countdowns.Length];

    private UIRect? _taskRoot;
    private SceneObject? _taskNeed;
    private UIImage? _taskIcon;
    private UIText? _taskName;
    private UIImage? _taskFill;
    private UIText? _taskProgress;
    private UIButton? _taskLeftButton;
    private SceneObject? _needMoney;
    private SceneObject? _needIron;
    private SceneObject? _needCopper;
    private SceneObject? _dailyRoot;
    private UIButton? _dailyButton;
    private SceneObject? _dailyPoint;
    private SceneObject? _weaponRoot;
    private UIImage? _starFill;
    private UIImage? _starImage;
    private UIImage? _weaponImage;
    private UIText? _weaponLv;
    private UIButton? _mapButton;
    private UIButton? _collectionButton;
    private SceneObject? _progress;
    private UIText? _progressText;
    private UIImage? _progressFill;
    private SceneObject? _fly;
    private VyJoyStickPanel? _joystick;

    private Vector2 _restPos;
    private Tween? _panelAnim;
    private Tween? _progressTween;
    private Tween? _starTween;
    private Tween? _starPulse;

    /// <summary>The task the panel shows; 0 when none.</summary>
    public int showTaskId { get; private set; }

    /// <summary>The task panel's resting anchored position.</summary>
    public Vector2 RestingPosition => _restPos;

    /// <summary>The task panel's hidden anchored position.</summary>
    public Vector2 HiddenPosition => new(_restPos.X, HiddenY);

    /// <summary>True while the task panel slides, flips or waits to judge its task.</summary>
    public bool IsPanelAnimating => _panelAnim is { IsActive: true };

    public override void InitCtrl()
    {
        GameSprites.RegisterAll();
        _taskRoot = Util.GetChildControl<UIRect>(Owner, TaskRootPath);
        _taskNeed = Owner.Find(TaskNeedPath);
        _taskIcon = Util.GetChildControl<UIImage>(Owner, TaskIconPath);
        _taskName = Util.GetChildControl<UIText>(Owner, TaskNamePath);
        _taskFill = Util.GetChildControl<UIImage>(Owner, TaskFillPath);
        _taskProgress = Util.GetChildControl<UIText>(Owner, TaskProgressTextPath);
        _taskLeftButton = Util.GetChildControl<UIButton>(Owner, TaskLeftPath);
        _needMoney = Owner.Find(NeedMoneyPath);
        _needIron = Owner.Find(NeedIronPath);
        _needCopper = Owner.Find(NeedCopperPath);
        _dailyRoot = Owner.Find(DailyRootPath);
        _dailyButton = Util.GetChildControl<UIButton>(Owner, DailyButtonPath);
        _dailyPoint = Owner.Find(DailyPointPath);
        _weaponRoot = Owner.Find(WeaponRootPath);
        _starFill = Util.GetChildControl<UIImage>(Owner, WeaponRootPath + "/Image_percent");
        _starImage = Util.GetChildControl<UIImage>(Owner, WeaponRootPath + "/Image_star");
        _weaponImage = Util.GetChildControl<UIImage>(Owner, WeaponRootPath + "/Image_weapon");
        _weaponLv = Util.GetChildControl<UIText>(Owner, WeaponRootPath + "/lv");
        _mapButton = Util.GetChildControl<UIButton>(Owner, MapPath);
        _collectionButton = Util.GetChildControl<UIButton>(Owner, CollectionPath);
        _progress = Owner.Find(ProgressPath);
        _progressText = Util.GetChildControl<UIText>(Owner, ProgressPath + "/Text");
        _progressFill = Util.GetChildControl<UIImage>(Owner, ProgressPath + "/A");
        _fly = Owner.Find(FlyPath);
        EnsureJoystick();
        _joystick = Owner.Find(JoyStickPath)?.GetComponent<VyJoyStickPanel>();
        if (_joystick != null)
        {
            // The window drives the panel's steps.
            _joystick.AutoInit = false;
            _joystick.InitCtrl();
        }

        for (int i = 0; i < Countdowns.Length; i++)
        {
            _cdRoots[i] = Owner.Find(ItemCdRootPath + "/" + Countdowns[i].Name);
            _cdTexts[i] = _cdRoots[i]?.Find("time")?.GetComponent<UIText>();
            _cdRoots[i]?.SetActive(false);
            _cdShown[i] = -1;
        }

        _mapButton?.Owner.SetActive(false);
        _collectionButton?.Owner.SetActive(false);
        _restPos = _taskRoot?.AnchoredPosition ?? Vector2.Zero;

        var guide = GuideMgr.Instance;
        guide.SetGuideRtf(GuideType.DailyTask, _dailyRoot?.GetComponent<UIRect>());
        guide.SetGuideRtf(GuideType.ViewTask, Owner.Find(ViewTaskGuidePath)?.GetComponent<UIRect>());
        guide.SetGuideRtf(GuideType.ViewMap, _mapButton?.Owner.GetComponent<UIRect>());
        guide.SetGuideRtf(GuideType.ViewCollect, _collectionButton?.Owner.GetComponent<UIRect>());
    }

    public override void OnPreOpen()
    {
        _joystick?.OnPreOpen();
        RefreshDailyTask();
        RefreshStar(false);
        RefreshWeaponLv();
        RefreshCollection();
        RefreshMap();
        _weaponRoot?.SetActive(GameEnterDone());
        bool inMine = SceneMgr.Instance.CurSceneType == MySceneType.Cave;
        _progress?.SetActive(inMine);
        if (inMine)
        {
            RefreshDigProgress();
        }

        for (int i = 0; i < Countdowns.Length; i++)
        {
            RefreshCountdown(i);
        }
    }

    public override void OnOpen() => InitTask();

    public override void InitMsg()
    {
        _joystick?.InitMsg();
        Send.RegisterMsg(SendType.TaskValueChange, OnTaskValueChange);
        Send.RegisterMsg(SendType.TaskComplete, OnTaskComplete);
        Send.RegisterMsg(SendType.GoldChange, OnGoldChange);
        Send.RegisterMsg(SendType.MaterialCurrencyChange, OnMaterialChange);
        Send.RegisterMsg(SendType.AdToolItemExpire, OnBoostExpire);
        Send.RegisterMsg(SendType.AdSpeedItemExpire, OnBoostExpire);
        Send.RegisterMsg(SendType.AdDrillItemExpire, OnBoostExpire);
        Send.RegisterMsg(SendType.AdMachineItemExpire, OnBoostExpire);
        Send.RegisterMsg(SendType.PlayerEnterPortal, OnPortalNothing);
        Send.RegisterMsg(SendType.PlayerExitPortal, OnPortalNothing);
        Send.RegisterMsg(SendType.DailyTaskStateChange, OnDailyTaskChange);
        Send.RegisterMsg(SendType.DailyTaskChestStateChange, OnDailyTaskChange);
        Send.RegisterMsg(SendType.GuideTypeOk, OnGuideTypeOk);
        Send.RegisterMsg(SendType.AddFlyStar, OnAddFlyStar);
        Send.RegisterMsg(SendType.AddFlyCollection, OnAddFlyCollection);
        Send.RegisterMsg(SendType.FlyStarArrive, OnFlyStarArrive);
        Send.RegisterMsg(SendType.PlayerWeaponStarChange, OnWeaponStarChange);
        Send.RegisterMsg(SendType.PlayerWeaponLvChange, OnWeaponLvChange);
        Send.RegisterMsg(SendType.OreBoulderClear, OnOreBoulderClear);
        AddButton(_taskLeftButton, OnViewTargetClick);
        AddButton(_dailyButton, OnDailyTaskClick);
        AddButton(_mapButton, OnMapClick);
        AddButton(_collectionButton, OnCollectionClick);
    }

    public override void ClearMsg()
    {
        _joystick?.ClearMsg();
        Send.UnregisterMsg(SendType.TaskValueChange, OnTaskValueChange);
        Send.UnregisterMsg(SendType.TaskComplete, OnTaskComplete);
        Send.UnregisterMsg(SendType.GoldChange, OnGoldChange);
        Send.UnregisterMsg(SendType.MaterialCurrencyChange, OnMaterialChange);
        Send.UnregisterMsg(SendType.AdToolItemExpire, OnBoostExpire);
        Send.UnregisterMsg(SendType.AdSpeedItemExpire, OnBoostExpire);
        Send.UnregisterMsg(SendType.AdDrillItemExpire, OnBoostExpire);
        Send.UnregisterMsg(SendType.AdMachineItemExpire, OnBoostExpire);
        Send.UnregisterMsg(SendType.PlayerEnterPortal, OnPortalNothing);
        Send.UnregisterMsg(SendType.PlayerExitPortal, OnPortalNothing);
        Send.UnregisterMsg(SendType.DailyTaskStateChange, OnDailyTaskChange);
        Send.UnregisterMsg(SendType.DailyTaskChestStateChange, OnDailyTaskChange);
        Send.UnregisterMsg(SendType.GuideTypeOk, OnGuideTypeOk);
        Send.UnregisterMsg(SendType.AddFlyStar, OnAddFlyStar);
        Send.UnregisterMsg(SendType.AddFlyCollection, OnAddFlyCollection);
        Send.UnregisterMsg(SendType.FlyStarArrive, OnFlyStarArrive);
        Send.UnregisterMsg(SendType.PlayerWeaponStarChange, OnWeaponStarChange);
        Send.UnregisterMsg(SendType.PlayerWeaponLvChange, OnWeaponLvChange);
        Send.UnregisterMsg(SendType.OreBoulderClear, OnOreBoulderClear);
        RemoveButton(_taskLeftButton, OnViewTargetClick);
        RemoveButton(_dailyButton, OnDailyTaskClick);
        RemoveButton(_mapButton, OnMapClick);
        RemoveButton(_collectionButton, OnCollectionClick);
    }

    public override void OnClose()
    {
        Kill(ref _panelAnim);
        Kill(ref _progressTween);
        base.OnClose();
    }

    // ---- the task panel ----

    /// <summary>Shows the current task: hides the panel when there is none or the chain is done;
    /// otherwise puts it at its hidden place, fills it in and lets it slide in.</summary>
    public void InitTask()
    {
        var tasks = TaskMgr.Instance;
        if (tasks.CurTaskId <= 0 || tasks.IsMaxTaskOk() || tasks.CurTaskInfo == null)
        {
            showTaskId = 0;
            Kill(ref _panelAnim);
            _taskRoot?.Owner.SetActive(false);
            return;
        }

        if (_taskRoot != null)
        {
            _taskRoot.AnchoredPosition = HiddenPosition;
            _taskRoot.Transform.LocalRotation = Quaternion.Identity;
            _taskRoot.Owner.SetActive(true);
        }

        showTaskId = tasks.CurTaskId;
        RefreshTaskNeedState();
        RefreshTaskNeed();
        RefreshTask();
        TaskAppear();
        RefreshDailyTask();
    }

    /// <summary>Icon, name, progress bar and progress text of the shown task.</summary>
    public void RefreshTask()
    {
        var info = TaskMgr.Instance.GetTaskInfo(showTaskId);
        if (info == null)
        {
            return;
        }

        var r = info.refTask;
        if (_taskIcon != null && r.Icon.Length > 0)
        {
            Util.SetSprite(_taskIcon, r.Icon, GameSprites.Folder);
        }

        if (_taskName != null)
        {
            TextFit.Fit(_taskName, r.Tip, NameWidth, 21f, 14f);
        }

        int count = Math.Max(1, r.Count);
        if (_taskFill != null)
        {
            _taskFill.FillAmount = info.CurValue / (float)count;
        }

        if (_taskProgress != null)
        {
            // Progress keeps growing after the count is reached; the bar shows it full.
            int shown = Math.Clamp(info.CurValue, 0, r.Count);
            _taskProgress.Text = string.Create(CultureInfo.InvariantCulture, $"{shown}/{r.Count}");
        }
    }

    private void TaskAppear()
    {
        Kill(ref _panelAnim);
        if (_taskRoot == null)
        {
            TaskDirectJudge();
            return;
        }

        var rect = _taskRoot;
        _panelAnim = Tweens.Sequence()
            .Append(Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, _restPos, 0.5f).SetEase(Ease.InOutBounce))
            .AppendInterval(0.2f)
            .AppendCallback(TaskDirectJudge)
            .SetUnscaled(true)
            .SetTarget(this);
    }

    private void TaskDirectJudge()
    {
        int taskId = showTaskId;
        if (taskId <= 0)
        {
            return;
        }

        if (TaskMgr.Instance.GetTaskInfo(taskId)?.IsComplete == true)
        {
            Kill(ref _panelAnim);
            _panelAnim = Tweens.Call(0.5f, () =>
            {
                _panelAnim = null;
                TaskMgr.Instance.NextTaskFrom(taskId);
                TaskDisappear();
            }).SetUnscaled(true).SetTarget(this);
            return;
        }

        RefreshArrowGuide();
        FocusTarget(taskId);
    }

    private void TaskDisappear()
    {
        Kill(ref _panelAnim);
        if (_taskRoot == null)
        {
            InitTask();
            return;
        }

        var rect = _taskRoot;
        var tr = rect.Transform;
        _panelAnim = Tweens.Sequence()
            .Append(Tweens.RotateLocal(tr, new Vector3(0f, 360f, 0f), 0.5f, RotateMode.FastBeyond360).SetEase(Ease.InOutSine))
            .AppendCallback(() => tr.LocalRotation = Quaternion.Identity)
            .AppendInterval(0.2f)
            .Append(Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, HiddenPosition, 0.5f).SetEase(Ease.InOutSine))
            .AppendCallback(() =>
            {
                _panelAnim = null;
                InitTask();
            })
            .SetUnscaled(true)
            .SetTarget(this);
    }

    /// <summary>Shows the needs panel for a build, hire or upgrade task with a build spot: the parts
    /// for money, iron and copper the spot still lacks.</summary>
    public void RefreshTaskNeedState()
    {
        var spot = NeedsSpot();
        _taskNeed?.SetActive(spot != null);
        if (spot == null)
        {
            return;
        }

        _needMoney?.SetActive(spot.FillBillAmount > 0);
        _needIron?.SetActive(spot.FillIronAmount > 0);
        _needCopper?.SetActive(spot.FillCopperAmount > 0);
        Stack(new[] { _needMoney, _needIron, _needCopper }, horizontal: true, gap: 10f);
    }

    /// <summary>Puts the shown widgets one after another (from the left or from the top).</summary>
    private static void Stack(SceneObject?[] parts, bool horizontal, float gap)
    {
        float at = 0f;
        foreach (var part in parts)
        {
            if (part is not { ActiveSelf: true } || part.GetComponent<UIRect>() is not { } r)
            {
                continue;
            }

            r.AnchoredPosition = horizontal ? new Vector2(at, r.AnchoredPosition.Y) : new Vector2(r.AnchoredPosition.X, at);
            at += (horizontal ? r.SizeDelta.X : r.SizeDelta.Y) + gap;
        }
    }

    /// <summary>For each need: the mark when the player holds enough, else the shortfall.</summary>
    public void RefreshTaskNeed()
    {
        var spot = NeedsSpot();
        if (spot == null)
        {
            return;
        }

        if (spot.FillBillAmount > 0)
        {
            ShowNeed(_needMoney, "TextMoney", CurrencyMgr.Instance.Gold, spot.FillBillAmount);
        }

        if (spot.FillIronAmount > 0)
        {
            ShowNeed(_needIron, "TextMaterial", MaterialMgr.Instance.Iron, spot.FillIronAmount);
        }

        if (spot.FillCopperAmount > 0)
        {
            ShowNeed(_needCopper, "TextMaterial", MaterialMgr.Instance.Copper, spot.FillCopperAmount);
        }
    }

    private static void ShowNeed(SceneObject? part, string textName, double held, double lacking)
    {
        if (part == null)
        {
            return;
        }

        bool enough = held >= lacking;
        part.Find("ImageOk")?.SetActive(enough);
        var text = part.Find(textName);
        text?.SetActive(!enough);
        if (!enough && text?.GetComponent<UIText>() is { } t)
        {
            // What is still missing, rounded up: one coin short is never shown as 0.
            double shortfall = Math.Ceiling(lacking - held - 1e-9);
            t.Text = ToolMgr.Instance.ACNum(shortfall, false, 3);
        }
    }

    private IHudSpotNeeds? NeedsSpot()
    {
        var info = TaskMgr.Instance.GetTaskInfo(showTaskId);
        if (info == null || info.refTask.TaskType is not (TaskType.Build or TaskType.Hire or TaskType.Upgrade))
        {
            return null;
        }

        return HudHooks.Instance.SpotOfTask?.Invoke(showTaskId);
    }

    /// <summary>Points the arrow at the task's target, unless the task's build spot takes money and
    /// the player cannot pay all it still lacks.</summary>
    public void RefreshArrowGuide()
    {
        if (showTaskId <= 0)
        {
            return;
        }

        var spot = HudHooks.Instance.MoneySpotOfTask?.Invoke(showTaskId);
        if (spot != null && !CanPay(spot))
        {
            return;
        }

        var target = TaskMgr.Instance.GetTaskGo(showTaskId);
        if (target != null)
        {
            Send.SendMsg(SendType.ArrowTargetChange, target);
        }
        else
        {
            Send.SendMsg(SendType.ArrowTargetChange);
        }
    }

    private static bool CanPay(IHudSpotNeeds spot) =>
        CurrencyMgr.Instance.Gold >= spot.FillBillAmount &&
        MaterialMgr.Instance.Iron >= spot.FillIronAmount &&
        MaterialMgr.Instance.Copper >= spot.FillCopperAmount;

    /// <summary>Points the camera at the shown task's target and marks it for two seconds.</summary>
    public void OnViewTargetClick()
    {
        if (showTaskId > 0)
        {
            FocusTarget(showTaskId);
        }
    }

    private static void FocusTarget(int taskId)
    {
        var target = TaskMgr.Instance.GetTaskGo(taskId);
        if (target == null)
        {
            return;
        }

        Send.SendMsg(SendType.AddFocusGo, target);
        var fx = ObjectPool.Instance.Get(ParticleFolder, GuideFxName, null, true);
        if (fx == null)
        {
            return;
        }

        fx.Transform.Position = target.Transform.Position;
        ToolMgr.Instance.DelayCallBack(() => ObjectPool.Instance.Recycle(fx, true), 2f);
    }

    // ---- buttons ----

    public void OnDailyTaskClick() => OpenNamed(DailyTaskWindowName);

    public void OnMapClick() => OpenNamed(MapWindowName);

    public void OnCollectionClick() => OpenNamed(CollectionsWindowName);

    public void OnUpgradeClick() => OpenNamed(UpgradeWindowName);

    /// <summary>Goes to the other scene: from the campus to the mine, from anywhere else to the campus.</summary>
    public void OnPortalClick() =>
        SceneMgr.Instance.ChangeScene(SceneMgr.Instance.CurSceneType == MySceneType.Main ? MySceneType.Cave : MySceneType.Main);

    private static void OpenNamed(string name)
    {
        if (!StateWindows.HasWindowTemplate(name))
        {
            Log.Warn("MainWindow: the game has no " + name + " yet");
            return;
        }

        WindowMgr.Instance.OpenWindow(name);
    }

    // ---- widgets driven by other managers ----

    /// <summary>The daily-task button, once the chain has reached the task that opens daily tasks.</summary>
    public void RefreshDailyTask()
    {
        var tasks = TaskMgr.Instance;
        bool open = tasks.GetCurTaskIndex() >= tasks.GetTaskIndex(ConstMgr.OpenDailyTaskId);
        _dailyRoot?.SetActive(open);
        if (!open)
        {
            return;
        }

        Send.SendMsg(SendType.DailyTaskBtnOpen);
        RefreshDailyRed();
    }

    private void RefreshDailyRed() => _dailyPoint?.SetActive(HudHooks.Instance.DailyTaskHasRed?.Invoke() ?? false);

    private void RefreshWeaponLv()
    {
        int lv = Math.Clamp(HudHooks.Instance.WeaponLevel?.Invoke() ?? 1, 1, ConstMgr.ToolMaxLv);
        if (_weaponLv != null)
        {
            _weaponLv.Text = string.Create(CultureInfo.InvariantCulture, $"LV {lv}");
        }

        if (_weaponImage != null)
        {
            Util.SetSprite(_weaponImage, GameSprites.Weapon(lv), GameSprites.Folder);
        }
    }

    private void RefreshStar(bool animate)
    {
        if (_starFill == null)
        {
            return;
        }

        Kill(ref _starTween);
        float? percent = HudHooks.Instance.WeaponStarPercent?.Invoke();
        if (percent is not { } p || !float.IsFinite(p))
        {
            _starFill.FillAmount = 0f;
            return;
        }

        var fill = _starFill;
        float to = MathUtil.Clamp01(p);
        if (!animate)
        {
            fill.FillAmount = to;
            return;
        }

        _starTween = Tweens.To(() => fill.FillAmount, v => fill.FillAmount = v, to, 0.3f).SetUnscaled(true).SetTarget(this);
    }

    private void RefreshCollection() => _collectionButton?.Owner.SetActive(HudHooks.Instance.CollectionOpen?.Invoke() ?? false);

    private void RefreshMap() => _mapButton?.Owner.SetActive(HudHooks.Instance.MapOpen?.Invoke() ?? false);

    /// <summary>The mine's dig progress as "{0}%" and the fill of "A".</summary>
    public void RefreshDigProgress()
    {
        float p = HudHooks.Instance.DigProgress?.Invoke() ?? 0f;
        p = float.IsFinite(p) ? MathUtil.Clamp01(p) : 0f;
        if (_progressText != null)
        {
            _progressText.Text = ((int)(p * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }

        if (_progressFill != null)
        {
            _progressFill.FillAmount = p;
        }
    }

    /// <summary>The countdown text of a boost's seconds: whole minutes and the seconds left over,
    /// two digits each.</summary>
    public static string CountdownText(float seconds)
    {
        int whole = (int)MathF.Max(0f, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60:D2}:{whole % 60:D2}");
    }

    private void RefreshCountdown(int i)
    {
        float t = HudHooks.Instance.BoostTimeLeft?.Invoke(Countdowns[i].Boost) ?? 0f;
        bool running = t > 0f && float.IsFinite(t);
        var root = _cdRoots[i];
        if (root != null && root.ActiveSelf != running)
        {
            root.SetActive(running);
            Stack(_cdRoots, horizontal: false, gap: 10f);
            if (running)
            {
                root.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
                Tweens.Scale(root.Transform, 1f, 0.3f).SetEase(Ease.OutBack).SetUnscaled(true).SetTarget(this);
            }
        }

        if (!running)
        {
            _cdShown[i] = -1;
            return;
        }

        int whole = (int)t;
        if (whole != _cdShown[i] && _cdTexts[i] != null)
        {
            // A new text only when the shown second changes.
            _cdShown[i] = whole;
            _cdTexts[i]!.Text = CountdownText(t);
        }
    }

    protected override void Update()
    {
        if (!hasOpen)
        {
            return;
        }

        for (int i = 0; i < Countdowns.Length; i++)
        {
            RefreshCountdown(i);
        }
    }

    // ---- message handlers ----

    private void OnTaskValueChange(object[] objs)
    {
        int taskId = Send.Arg<int>(objs, 0);
        if (taskId != showTaskId || showTaskId <= 0)
        {
            return;
        }

        int now = Send.Arg<int>(objs, 1);
        int old = Send.Arg<int>(objs, 2);
        RefreshTask();
        var info = TaskMgr.Instance.GetTaskInfo(taskId);
        if (info == null || _taskFill == null)
        {
            return;
        }

        float count = Math.Max(1, info.refTask.Count);
        var fill = _taskFill;
        fill.FillAmount = old / count;
        Kill(ref _progressTween);
        _progressTween = Tweens.To(() => fill.FillAmount, v => fill.FillAmount = v, MathF.Min(now / count, 1f), 0.2f).SetUnscaled(true).SetTarget(this);
        var outer = fill.Owner.Parent?.Transform;
        if (outer != null)
        {
            outer.LocalScale = Vector3.One;
            Tweens.PunchScale(outer, new Vector3(0.08f, 0.18f, 0f), 0.3f).SetUnscaled(true).SetTarget(this);
        }
    }

    private void OnTaskComplete(object[] objs)
    {
        int taskId = Send.Arg<int>(objs, 0);
        if (taskId != showTaskId || showTaskId <= 0)
        {
            return;
        }

        TaskDisappear();
        Send.SendMsg(SendType.ArrowTargetChange);
    }

    private void OnGoldChange(object[] objs)
    {
        if (showTaskId <= 0)
        {
            return;
        }

        RefreshTaskNeed();
        RefreshArrowGuide();
    }

    private void OnMaterialChange(object[] objs)
    {
        if (showTaskId > 0)
        {
            RefreshTaskNeed();
        }
    }

    private void OnBoostExpire(object[] objs)
    {
        for (int i = 0; i < Countdowns.Length; i++)
        {
            RefreshCountdown(i);
        }
    }

    private void OnPortalNothing(object[] objs)
    {
    }

    private void OnDailyTaskChange(object[] objs)
    {
        if (_dailyRoot is { ActiveSelf: true })
        {
            RefreshDailyRed();
        }
    }

    private void OnGuideTypeOk(object[] objs)
    {
        switch (Send.Arg<GuideType>(objs, 0))
        {
            case GuideType.GameEnter:
                _weaponRoot?.SetActive(true);
                break;
            case GuideType.DailyTask:
                OnDailyTaskClick();
                break;
            case GuideType.ViewTask:
                OnViewTargetClick();
                break;
            case GuideType.ViewTech:
                OnUpgradeClick();
                break;
            case GuideType.ViewMap:
                OnMapClick();
                break;
            case GuideType.ViewCollect:
                OnCollectionClick();
                break;
        }
    }

    private void OnAddFlyStar(object[] objs)
    {
        int amount = Send.Arg<int>(objs, 0);
        var world = Send.Arg<Vector3>(objs, 1);
        string key = Send.Arg<string?>(objs, 2) ?? string.Empty;
        var canvas = Canvas;
        var from = FlySpace.FromWorld(world, canvas);
        var to = FlySpace.CentreOf(_starImage?.Rect, canvas);
        for (int i = 0; i < amount; i++)
        {
            var star = TakeStar();
            if (star == null)
            {
                return;
            }

            star.SetData(key, i);
            star.Spawn(from, to, 1f, 0.8f);
        }
    }

    private void OnAddFlyCollection(object[] objs)
    {
        var world = Send.Arg<Vector3>(objs, 0);
        string pic = Send.Arg<string?>(objs, 1) ?? string.Empty;
        RefreshCollection();
        var star = TakeStar();
        if (star == null)
        {
            return;
        }

        var canvas = Canvas;
        star.CollectCb(FlySpace.FromWorld(world, canvas), FlySpace.CentreOf(_collectionButton?.Owner.GetComponent<UIRect>(), canvas), null, pic);
    }

    private void OnFlyStarArrive(object[] objs)
    {
        if (_starImage == null)
        {
            return;
        }

        Kill(ref _starPulse);
        var tr = _starImage.Transform;
        tr.LocalScale = Vector3.One;
        _starPulse = Tweens.Sequence()
            .Append(Tweens.Scale(tr, 1.2f, 0.1f).SetEase(Ease.InSine))
            .Append(Tweens.Scale(tr, 1f, 0.1f).SetEase(Ease.InSine))
            .SetUnscaled(true)
            .SetTarget(this);
    }

    private void OnWeaponStarChange(object[] objs) => RefreshStar(true);

    private void OnWeaponLvChange(object[] objs) => RefreshWeaponLv();

    private void OnOreBoulderClear(object[] objs)
    {
        if (SceneMgr.Instance.CurSceneType == MySceneType.Cave)
        {
            RefreshDigProgress();
        }
    }

    // ---- helpers ----

    private UICanvas? Canvas => Owner.GetComponentInParent<UICanvas>();

    private FxStarProxy? TakeStar()
    {
        var go = ObjectPool.Instance.Get(ParticleFolder, WeaponStarName, (_fly ?? Owner).Transform, true);
        if (go == null)
        {
            return null;
        }

        go.Transform.LocalScale = Vector3.One;
        return go.GetComponent<FxStarProxy>() ?? go.AddComponent<FxStarProxy>();
    }

    private static bool GameEnterDone() => StateWindows.Instance.GameEnterGuideFinished?.Invoke() ?? false;

    private static void AddButton(UIButton? button, Action handler)
    {
        if (button != null)
        {
            button.OnClick += handler;
        }
    }

    private static void RemoveButton(UIButton? button, Action handler)
    {
        if (button != null)
        {
            button.OnClick -= handler;
        }
    }

    private static void Kill(ref Tween? tween)
    {
        var t = tween;
        tween = null;
        t?.Kill();
    }

    /// <summary>Puts the joystick layer under everything else when the window template has none:
    /// it is made from its own template.</summary>
    private void EnsureJoystick()
    {
        if (Owner.Find(JoyStickPath) != null || Owner.Find(RootPath) is not { } root ||
            !Assets.Exists(LocalAssetMgr.UIPrefabRoot + JoyStickName))
        {
            return;
        }

        var template = LocalAssetMgr.Instance.Load_UIPrefab(JoyStickName);
        if (template != null && UITemplateCheck.IsSound(template))
        {
            var obj = template.Instantiate(root, JoyStickName);
            obj.SetAsFirstSibling();
        }
    }
}
