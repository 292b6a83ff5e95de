using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The daily-task button and its red dot.</summary>
public sealed partial class MainWindow
{
    public void OnDailyTaskClick() => OpenNamed(DailyTaskWindowName);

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

    private void OnDailyTaskChange()
    {
        if (_dailyRoot is { ActiveSelf: true })
        {
            RefreshDailyRed();
        }
    }
}
