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
public sealed partial class MainWindow : BaseWindowWrapper<MainWindow>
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

    /// <summary>The pointer to the current task's target (null without a fly layer).</summary>
    public TaskPointer? Pointer { get; private set; }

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
        Pointer = _fly != null ? TaskPointer.Create(PointerLayer(_fly)) : null;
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

    /// <summary>A full-screen layer for the task pointer, just under the fly layer (what flies
    /// passes over the pointer).</summary>
    private static SceneObject PointerLayer(SceneObject fly)
    {
        var parent = fly.Parent ?? fly;
        var layer = new SceneObject("PointerLayer", parent) { Layer = fly.Layer };
        layer.AddComponent<UIRect>().Stretch();
        layer.SetSiblingIndex(fly.SiblingIndex);
        return layer;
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
        InitMapCollectionMsg();
        Send.On<int, int, int>(this, SendType.TaskValueChange, OnTaskValueChange);
        Send.On<int>(this, SendType.TaskComplete, OnTaskComplete);
        Send.On(this, SendType.GoldChange, OnGoldChange);
        Send.On(this, SendType.MaterialCurrencyChange, OnMaterialChange);
        Send.On(this, SendType.AdToolItemExpire, OnBoostExpire);
        Send.On(this, SendType.AdSpeedItemExpire, OnBoostExpire);
        Send.On(this, SendType.AdDrillItemExpire, OnBoostExpire);
        Send.On(this, SendType.AdMachineItemExpire, OnBoostExpire);
        Send.On(this, SendType.PlayerEnterPortal, OnPortalNothing);
        Send.On(this, SendType.PlayerExitPortal, OnPortalNothing);
        Send.On(this, SendType.DailyTaskStateChange, OnDailyTaskChange);
        Send.On(this, SendType.DailyTaskChestStateChange, OnDailyTaskChange);
        Send.On<GuideType>(this, SendType.GuideTypeOk, OnGuideTypeOk);
        Send.On<int, Vector3, string?>(this, SendType.AddFlyStar, OnAddFlyStar);
        Send.On<Vector3, string?>(this, SendType.AddFlyCollection, OnAddFlyCollection);
        Send.On(this, SendType.FlyStarArrive, OnFlyStarArrive);
        Send.On(this, SendType.PlayerWeaponStarChange, OnWeaponStarChange);
        Send.On(this, SendType.PlayerWeaponLvChange, OnWeaponLvChange);
        Send.On(this, SendType.OreBoulderClear, OnOreBoulderClear);
        AddButton(_taskLeftButton, OnViewTargetClick);
        AddButton(_dailyButton, OnDailyTaskClick);
        AddButton(_mapButton, OnMapClick);
        AddButton(_collectionButton, OnCollectionClick);
    }

    public override void ClearMsg()
    {
        _joystick?.ClearMsg();
        // The messages subscribed with Send.On(this, …) are removed when the window closes.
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

        ArrangeHud();
        ArrangeCountdowns();
    }

    protected override void LateUpdate()
    {
        // After the tweens of this frame have moved the panel.
        if (hasOpen)
        {
            FadeTaskPanel();
        }
    }

    private void OnPortalNothing()
    {
    }

    private UICanvas? Canvas => Owner.GetComponentInParent<UICanvas>();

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
