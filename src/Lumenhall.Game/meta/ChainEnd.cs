using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The end of the main chain: when its last task completes, the camera tours the finished campus
/// (the front hall, the food court, the mine yard, the shoe hall, and last the building of the final
/// task) and a banner says the campus is complete. It plays once (saved); afterwards the game goes on
/// as an idle game — lines keep earning, the mines go deeper, daily tasks and collections go on — with
/// the task panel hidden.
/// </summary>
public sealed class ChainEndMgr : Singleton<ChainEndMgr>
{
    public const string ShownKey = "CHAIN_END_SHOWN";

    /// <summary>The places the tour visits before the final building, in order.</summary>
    public static readonly IReadOnlyList<Vector3> TourPoints =
    [
        new(-18f, 0.5f, -15f),
        new(61.1f, 0.5f, -9.6f),
        new(-14f, 0.5f, 5f),
        new(81.53f, 0.5f, -11.06f),
    ];

    /// <summary>Seconds after the last task before the tour starts (the build's own pop plays first).</summary>
    public const float StartDelay = 1f;

    public bool Played { get; private set; }

    public void Init()
    {
        Played = false;
        Send.On<int>(this, SendType.TaskComplete, OnTaskComplete);
    }

    public void Clear() => Send.UnsubscribeAll(this);

    /// <summary>The task with the last place in the chain, or 0 without tasks.</summary>
    public static int LastTaskId() =>
        RefTask.cacheMap.Count == 0 ? 0 : RefTask.cacheMap.Values.MaxBy(t => t.TaskIndex)!.TaskId;

    private void OnTaskComplete(int taskId)
    {
        if (taskId != LastTaskId() || LocalSave.GetBool(ShownKey, false))
        {
            return;
        }

        LocalSave.SetBool(ShownKey, true);
        ToolMgr.Instance.DelayCallBack(Play, StartDelay);
    }

    /// <summary>The tour and the banner.</summary>
    public void Play()
    {
        Played = true;
        Log.Info("the main chain is complete: tour of the campus");
        foreach (var point in TourPoints)
        {
            Send.SendMsg(SendType.AddFocusPos, point);
        }

        var last = RefTask.cacheMap.TryGetValue(LastTaskId(), out var t) ? t : null;
        var building = last == null ? null : RefBuilding.cacheMap.Values.FirstOrDefault(b => b.TaskId == last.TaskId);
        if (building != null)
        {
            Send.SendMsg(SendType.AddFocusPos, building.Pos + new Vector3(0f, 0.5f, 0f));
        }

        if (StateWindows.HasWindowTemplate(nameof(ChainEndWindow)))
        {
            WindowMgr.Instance.OpenWindow<ChainEndWindow>();
        }
    }
}

/// <summary>The banner at the end of the chain; "Keep playing" closes it.</summary>
public sealed class ChainEndWindow : BaseWindowWrapper<ChainEndWindow>
{
    public const string ButtonPath = "Root/Banner/btn";

    private UIButton? _btn;

    public UIButton? Button => _btn;

    public override void InitCtrl()
    {
        MetaSprites.RegisterAll();
        _btn = Util.GetChildControl<UIButton>(Owner, ButtonPath);
    }

    public override void InitMsg() => CollectionSellWindow.Add(_btn, CloseWindow);

    public override void ClearMsg() => CollectionSellWindow.Remove(_btn, CloseWindow);
}
