using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// When the world map exists: its HUD button shows once the food court is open (the task that clears
/// its gate is done), because only then has the campus a second area to look at; the button is
/// announced once (<see cref="SendType.MapBtnOpen"/>, which also shows its guide step). The map
/// windows are installed as the scene manager's pop-up opener.
/// </summary>
public sealed class WorldMapMgr : Singleton<WorldMapMgr>
{
    /// <summary>The task whose completion opens the food court and the map button.</summary>
    public const int OpenMapTaskId = 32;

    public const string AnnouncedKey = "MapBtnOpenSent";

    public void Init()
    {
        HudHooks.Instance.MapOpen = IsOpen;
        SceneMgr.Instance.MapWindows = new MapPopupOpener();
        Send.On<int>(this, SendType.TaskComplete, OnTaskComplete);
    }

    public void Clear() => Send.UnsubscribeAll(this);

    public static bool IsOpen() => TaskMgr.Instance.TaskHasComplete(OpenMapTaskId);

    private void OnTaskComplete(int taskId)
    {
        if (taskId != OpenMapTaskId || LocalSave.GetBool(AnnouncedKey, false))
        {
            return;
        }

        LocalSave.SetBool(AnnouncedKey, true);
        Send.SendMsg(SendType.MapBtnOpen);
    }

    private sealed class MapPopupOpener : IMapPopupWindows
    {
        public void OpenMapPopup(MapAreaType area) => WindowMgr.Instance.OpenWindow<MapPopUpWindow>();
    }
}

/// <summary>The world map: the front hall ("par") opens its pop-up; the other areas are shown as
/// places on the map; "off" closes it.</summary>
public sealed class MapWindow : BaseWindowWrapper<MapWindow>
{
    public const string AreasPath = "Root/Root";

    private UIButton? _par;
    private UIButton? _off;
    private SceneObject? _foodLock;
    private SceneObject? _shoeLock;
    private SceneObject? _mineLock;

    public UIButton? GasButton => _par;

    public UIButton? CloseButton => _off;

    public override void InitCtrl()
    {
        MetaSprites.RegisterAll();
        _par = Util.GetChildControl<UIButton>(Owner, AreasPath + "/par");
        _off = Util.GetChildControl<UIButton>(Owner, "Root/off");
        _foodLock = Owner.Find(AreasPath + "/A/shadow");
        _shoeLock = Owner.Find(AreasPath + "/shoe/shadow");
        _mineLock = Owner.Find(AreasPath + "/gun/shadow");
    }

    public override void OnPreOpen()
    {
        // The locks only say which parts of the campus are open yet; the buttons do nothing else.
        var tasks = TaskMgr.Instance;
        _foodLock?.SetActive(!tasks.TaskHasComplete(32));
        _mineLock?.SetActive(!tasks.TaskHasComplete(47));
        _shoeLock?.SetActive(!tasks.TaskHasComplete(95));
    }

    public override void InitMsg()
    {
        CollectionSellWindow.Add(_par, OnGasClick);
        CollectionSellWindow.Add(_off, CloseWindow);
    }

    public override void ClearMsg()
    {
        CollectionSellWindow.Remove(_par, OnGasClick);
        CollectionSellWindow.Remove(_off, CloseWindow);
    }

    public void OnGasClick() => SceneMgr.Instance.OpenMapPopup(MapAreaType.Gas);
}

/// <summary>
/// An area of the map: its icon and the money waiting at its counters, read live. "Collect x2"
/// collects that money where it lies and pays it twice, but only as the reward of a sponsor break
/// (never a free doubling); "Go there" is a sponsor-break teleport that closes both map windows.
/// </summary>
public sealed class MapPopUpWindow : BaseWindowWrapper<MapPopUpWindow>
{
    public static readonly string[] AreaIcons = { "A-1", "A-2", "A-3", "A-4" };

    private readonly SceneObject?[] _icons = new SceneObject?[AreaIcons.Length];
    private UIText? _money;
    private UIButton? _collect;
    private UIButton? _teleport;
    private UIButton? _off;
    private int _shown = -1;

    public string MoneyText => _money?.Text ?? string.Empty;

    public UIButton? CollectButton => _collect;

    public UIButton? CloseButton => _off;

    public override void InitCtrl()
    {
        MetaSprites.RegisterAll();
        for (int i = 0; i < AreaIcons.Length; i++)
        {
            _icons[i] = Owner.Find("Root/icon/" + AreaIcons[i]);
        }

        _money = Util.GetChildControl<UIText>(Owner, "Root/shade/Image/money/moneny/txtMoney");
        _collect = Util.GetChildControl<UIButton>(Owner, "Root/shade/Image/money/btnMoney");
        _teleport = Util.GetChildControl<UIButton>(Owner, "Root/shade/Image/teleprt-icon");
        _off = Util.GetChildControl<UIButton>(Owner, "Root/off");
    }

    public override void OnPreOpen()
    {
        if (SceneMgr.Instance.curMapAreatype == MapAreaType.Gas)
        {
            for (int i = 0; i < _icons.Length; i++)
            {
                _icons[i]?.SetActive(i == 0);
            }
        }

        _shown = -1;
        RefreshMoney();
    }

    public override void InitMsg()
    {
        CollectionSellWindow.Add(_collect, OnCollectClick);
        CollectionSellWindow.Add(_teleport, OnTeleportClick);
        CollectionSellWindow.Add(_off, CloseWindow);
    }

    public override void ClearMsg()
    {
        CollectionSellWindow.Remove(_collect, OnCollectClick);
        CollectionSellWindow.Remove(_teleport, OnTeleportClick);
        CollectionSellWindow.Remove(_off, CloseWindow);
    }

    protected override void Update()
    {
        if (hasOpen)
        {
            RefreshMoney();
        }
    }

    /// <summary>After a sponsor break whose reward is earned: the area's money, twice.</summary>
    public void OnCollectClick()
    {
        var area = SceneMgr.Instance.curMapAreatype;
        if (RoadMgr.Instance.GetMapAreaCoins(area) <= 0)
        {
            return;
        }

        var from = CollectionSellWindow.ScreenCentre(_collect);
        ADHelper.CheckShowRewardAD(AdType.MapAreaCoins, () => RoadMgr.Instance.AutoPickMapAreaCoins(area, from), null);
    }

    /// <summary>After a sponsor break whose reward is earned: both map windows close (the campus
    /// is one walk wide; the break stands for the ride).</summary>
    public void OnTeleportClick() => ADHelper.CheckShowRewardAD(AdType.MapTeleport, CloseBoth, null);

    private static void CloseBoth()
    {
        WindowMgr.Instance.CloseWindow<MapPopUpWindow>();
        WindowMgr.Instance.CloseWindow<MapWindow>();
    }

    private void RefreshMoney()
    {
        int coins = RoadMgr.Instance.GetMapAreaCoins(SceneMgr.Instance.curMapAreatype);
        if (coins == _shown || _money == null)
        {
            return;
        }

        _shown = coins;
        _money.Text = ToolMgr.Instance.ACNum(coins, false, 3);
    }
}
