using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The boot component. On creation it writes the start-up lines, fixes the number culture and puts
/// the routine runner and the sound component on its object; on the first frame it loads the
/// tables, creates every manager in the fixed boot order and starts the first scene; every frame it
/// ticks the five timed managers; it saves when the application quits or loses focus.
/// </summary>
public sealed class Launch : SingletonComponent<Launch>
{
    public const string FrameworkVersionLine = " OrvoFrameWork Version:0.3.3";

    private bool _clientReady;

    /// <summary>Names of the managers in the order <see cref="InitLogic"/> initialised them.</summary>
    public IReadOnlyList<string> BootOrder => _bootOrder;

    private readonly List<string> _bootOrder = new();

    /// <summary>Times <see cref="LocalSave.SaveAll"/> was asked for by quit or focus loss.</summary>
    public int SaveCount { get; private set; }

    protected override void OnSingletonAwake()
    {
        Log.Info("Lumenhall starting");
        Log.Info(FrameworkVersionLine);

        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;

        // The desktop window never dims on its own; the host keeps the screen awake where it can.
        GameApp.Host?.KeepScreenAwake();

        if (Owner.GetComponent<CoDelegator>() == null)
        {
            Owner.AddComponent<CoDelegator>();
        }

        if (Owner.GetComponent<SoundMgr>() == null)
        {
            Owner.AddComponent<SoundMgr>();
        }
    }

    protected override void Start() => InitClient();

    protected override void Update()
    {
        if (!_clientReady)
        {
            return;
        }

        // The five managers with a per-frame tick, in this order.
        BornMgr.Instance.OnUpdate();
        AdItemMgr.Instance.OnUpdate();
        CrusherMachineMgr.Instance.OnUpdate();
        FurnaceMachineMgr.Instance.OnUpdate();
        CollectionMgr.Instance.OnUpdate();
    }

    /// <summary>Loads the configuration tables, creates the managers and starts the first scene.</summary>
    public void InitClient()
    {
        if (_clientReady)
        {
            return;
        }

        RefDataMgr.Instance.InitBasic();
        if (GameApp.Options.SaveAtTask > 0)
        {
            ChainSave.WriteAtIfFresh(LocalSave.Store, GameApp.Options.SaveAtTask, GameApp.Options.TechLevels);
        }

        // State switches close and open windows from here on.
        StateWindows.Install();
        InitLogic();

        // The campus areas are not one of the boot managers; they start with the game.
        AreaStateMgr.Instance.Init();
        WorldMapMgr.Instance.Init();
        ChainEndMgr.Instance.Init();
        _clientReady = true;
        StartFirstScene();
    }

    /// <summary>Creates and initialises the managers in the boot order. A manager may read another
    /// one's state in its Init only if that one comes earlier; message handlers run in this order.</summary>
    public void InitLogic()
    {
        _bootOrder.Clear();
        Boot(nameof(LanguageMgr), () => LanguageMgr.Instance.Init());
        Boot(nameof(ObjectPool), () => ObjectPool.Instance.Init());
        Boot(nameof(BattleMgr), () => _ = BattleMgr.Instance);
        Boot(nameof(GradeMgr), () => GradeMgr.Instance.Init());
        Boot(nameof(CurrencyMgr), () => CurrencyMgr.Instance.Init());
        Boot(nameof(ScoreMgr), () => ScoreMgr.Instance.Init());
        Boot(nameof(ShopMgr), () => ShopMgr.Instance.Init());
        Boot(nameof(TaskMgr), () => TaskMgr.Instance.Init());
        Boot(nameof(SignMgr), () => SignMgr.Instance.Init());
        Boot(nameof(SettingsMgr), () => SettingsMgr.Instance.Init());
        Boot(nameof(DebugMgr), () => DebugMgr.Instance.Init());
        Boot(nameof(DailyTaskMgr), () => DailyTaskMgr.Instance.Init());
        Boot(nameof(MaterialMgr), () => MaterialMgr.Instance.Init());
        Boot(nameof(RateMgr), () => RateMgr.Instance.Init());
        Boot(nameof(GuideMgr), () => GuideMgr.Instance.Init());
        Boot(nameof(PlayerMgr), () => PlayerMgr.Instance.Init());
        Boot(nameof(MapItemMgr), () => MapItemMgr.Instance.Init());
        Boot(nameof(LayPosMgr), () => LayPosMgr.Instance.Init());
        Boot(nameof(BuildingMgr), () => BuildingMgr.Instance.Init());
        Boot(nameof(RoadMgr), () => RoadMgr.Instance.Init());
        Boot(nameof(AdItemMgr), () => AdItemMgr.Instance.Init());
        Boot(nameof(WorkerMgr), () => WorkerMgr.Instance.Init());
        Boot(nameof(GoodsMgr), () => GoodsMgr.Instance.Init());
        Boot(nameof(FuncItemMgr), () => FuncItemMgr.Instance.Init());
        Boot(nameof(CollectionMgr), () => CollectionMgr.Instance.Init());
        Boot(nameof(MineMgr), () => MineMgr.Instance.Init());
        Boot(nameof(CrusherMachineMgr), () => CrusherMachineMgr.Instance.Init());
        Boot(nameof(FurnaceMachineMgr), () => FurnaceMachineMgr.Instance.Init());
        Boot(nameof(BornMgr), () => BornMgr.Instance.Init());
        Boot(nameof(LoadingMgr), () => LoadingMgr.Instance.Init());
        Boot(nameof(SceneMgr), () => SceneMgr.Instance.Init());
        Boot(nameof(TechMgr), () => TechMgr.Instance.Init());
        // After the fixed order: what the staff earned while the game was closed reads the lines,
        // the buildings and the workers.
        Boot(nameof(OfflineEarnings), () => OfflineEarnings.Instance.Init());
        Log.Info("InitLogic end, managers:" + _bootOrder.Count);
        HudHooks.Instance.WarnUnfilled();
    }

    private void Boot(string name, Action init)
    {
        _bootOrder.Add(name);
        init();
    }

    /// <summary>Builds the persistent world, puts the player at the campus start and loads the
    /// campus. Without a world (a missing or broken world file, logged by the loader) the small boot
    /// scene is shown instead, so the window is never empty.</summary>
    private static void StartFirstScene()
    {
        var world = WorldScene.Load();
        if (world == null)
        {
            BootScene.Build();
            return;
        }

        PlayerMgr.Instance.SpawnPlayer(world, ConstMgr.InitPos);
        SceneMgr.Instance.ChangeScene(MySceneType.Main);
    }

    /// <summary>Focus change from the host: losing focus saves; regaining it does nothing.</summary>
    public void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            Save();
        }
    }

    /// <summary>The application is quitting: save.</summary>
    public void OnApplicationQuit() => Save();

    private void Save()
    {
        SaveCount++;
        LocalSave.SaveAll();
    }
}
