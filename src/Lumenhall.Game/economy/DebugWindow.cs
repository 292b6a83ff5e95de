using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The developer panel: a toggle button and a panel of cheats — money, diamonds, iron and copper up
/// and down, the task chain back, forward and recovered, the mine level up and down (in the mine),
/// the tool level, a jump to the task's spot, a new collection shop list, three campus teleports and
/// a wipe of the save. A button whose target does not exist (yet) shows a tip instead of failing.
/// </summary>
public sealed class DebugWindow : BaseWindowWrapper<DebugWindow>
{
    public const string TipNotInMine = "不在矿洞，无法判断哪个洞";
    public const string TipReset = "Reset OK!Please restart game.";
    public const string TipCampusOnly = "Teleports work on the campus only";
    public const string TipMissing = "{0} is not in this build yet";

    public static readonly Vector3 Fly1 = new(-29.08f, 0.41f, -6.6f);
    public static readonly Vector3 Fly2 = new(-12.66f, 0.14f, 2.54f);
    public static readonly Vector3 Fly3 = new(10.47f, 0f, 3.12f);

    /// <summary>Every button of the panel and what it does (the toggle is apart from the panel).</summary>
    public static readonly IReadOnlyList<(string Name, Action Run)> Actions =
    [
        ("btnAddLevel", () => MineLevel(up: true)),
        ("btnMinusLevel", () => MineLevel(up: false)),
        ("btnAddGold", () => CurrencyMgr.Instance.ChangeGold(1000)),
        ("btnMinusGold", () => CurrencyMgr.Instance.ChangeGold(-100)),
        ("btnAddDiamond", () => CurrencyMgr.Instance.ChangeDiamond(100)),
        ("btnMinusDiamond", () => CurrencyMgr.Instance.ChangeDiamond(-100)),
        ("btnAddLittle", () => MaterialMgr.Instance.ChangeIron(100)),
        ("btnMinusLittle", () => MaterialMgr.Instance.ChangeIron(-100)),
        ("btnAddNormal", () => MaterialMgr.Instance.ChangeCopper(100)),
        ("btnMinusNormal", () => MaterialMgr.Instance.ChangeCopper(-100)),
        ("btnPreTask", () => TaskMgr.Instance.DirectPreTask()),
        ("btnNextTask", () => TaskMgr.Instance.DirectCompleteTask()),
        ("btnRecoverTask", () => TaskMgr.Instance.RecoverCurTask()),
        ("btnAddWeaponLv", AddWeaponLevel),
        ("btnMoveToTask", MoveToTask),
        ("btnRefreshCollection", () => CollectionMgr.Instance.RefreshSellList()),
        ("btnFly1", () => Teleport(Fly1)),
        ("btnFly2", () => Teleport(Fly2)),
        ("btnFly3", () => Teleport(Fly3)),
        ("btnClose", () => WindowMgr.Instance.CloseWindow<DebugWindow>()),
        ("btnResetGame", ResetGame),
    ];

    private readonly List<(UIButton Button, Action Click)> _bound = new();
    private UIButton? _toggle;
    private SceneObject? _panel;

    public override void InitCtrl()
    {
        _toggle = Util.GetChildControl<UIButton>(Owner, "btnToolToggle");
        _panel = Owner.Find("toolPanel");
        _panel?.SetActive(false);
    }

    public override void InitMsg()
    {
        if (_toggle != null)
        {
            _toggle.OnClick += Toggle;
        }

        if (_panel == null)
        {
            return;
        }

        foreach (var (name, run) in Actions)
        {
            var button = _panel.Find(name)?.GetComponent<UIButton>();
            if (button == null)
            {
                Log.Error("debug window: no button " + name);
                continue;
            }

            Action click = () => Run(name, run);
            button.OnClick += click;
            _bound.Add((button, click));
        }
    }

    public override void ClearMsg()
    {
        if (_toggle != null)
        {
            _toggle.OnClick -= Toggle;
        }

        foreach (var (button, click) in _bound)
        {
            button.OnClick -= click;
        }

        _bound.Clear();
    }

    /// <summary>Runs a button's action; a fault (a feature not built, a manager missing) becomes a tip.</summary>
    public static void Run(string name, Action run)
    {
        ArgumentNullException.ThrowIfNull(run);
        try
        {
            run();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or KeyNotFoundException)
        {
            Log.Warn($"debug: {name} failed: {e.Message}");
            OrvoMsgTipWindow.ShowTip(TipMissing, name);
        }
    }

    private void Toggle() => _panel?.SetActive(!_panel.ActiveSelf);

    private static void MineLevel(bool up)
    {
        if (SceneMgr.Instance.CurSceneType != MySceneType.Cave)
        {
            OrvoMsgTipWindow.ShowTip(TipNotInMine);
            return;
        }

        if (up)
        {
            MineMgr.Instance.DebugAddLv();
        }
        else
        {
            MineMgr.Instance.DebugMinusLv();
        }
    }

    private static void AddWeaponLevel()
    {
        if (!PlayerWeapon.HasInstance)
        {
            OrvoMsgTipWindow.ShowTip(TipMissing, "the tool");
            return;
        }

        PlayerWeapon.Instance.DebugAddLv();
    }

    private static void MoveToTask()
    {
        var go = TaskMgr.Instance.GetTaskGo(TaskMgr.Instance.CurTaskId);
        if (go != null && Player.HasInstance)
        {
            Player.Instance.DirectMove(go.Transform.Position);
        }
    }

    /// <summary>The teleports are campus places: anywhere else they would put the player off the floor.</summary>
    private static void Teleport(Vector3 to)
    {
        if (SceneMgr.Instance.CurSceneType != MySceneType.Main)
        {
            OrvoMsgTipWindow.ShowTip(TipCampusOnly);
            return;
        }

        if (Player.HasInstance)
        {
            Player.Instance.DirectMove(to);
        }
    }

    private static void ResetGame()
    {
        DebugMgr.WipeSave();
        OrvoMsgTipWindow.ShowTip(TipReset);
    }
}
