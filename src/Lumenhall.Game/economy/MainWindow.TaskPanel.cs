/*
 * Runs the task panel as a loop around showTaskId. InitTask fills the panel and slides it in;
 * TaskDirectJudge then either moves on from a finished task or points arrow and camera at the
 * target; TaskDisappear flips the panel out and ends in InitTask again. Slide, wait and flip share
 * the _panelAnim handle, so each kills its predecessor before starting. Value and completion
 * messages count only for the shown task.
 */
using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The task panel: the current main task slides in, shows its progress and flips away when done.</summary>
public sealed partial class MainWindow
{
    /// <summary>Shows the current task: hides the panel when there is none or the chain is done;
    /// otherwise puts it at its hidden place, fills it in and lets it slide in.</summary>
    public void InitTask()
    {
        var tasks = TaskMgr.Instance;
        if (tasks.CurTaskId <= 0 || tasks.IsMaxTaskOk() || tasks.CurTaskInfo == null)
        {
            // Zero makes the message handlers and TaskDirectJudge return early while the panel is
            // hidden.
            showTaskId = 0;
            Kill(ref _panelAnim);
            _taskRoot?.Owner.SetActive(false);
            return;
        }

        if (_taskRoot != null)
        {
            // InitTask can be called while a flip is under way, so place and rotation are reset to
            // keep a half-turned panel from sliding in.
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

        // A count of 0 is taken as 1, so the division cannot give NaN or infinity; 3 of 12 fills
        // 0.25.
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
            // Without a panel there is no slide to wait for, so the task is judged at once.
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
        // Copied so that the delayed callback advances from the task judged here, even if
        // showTaskId changes during the wait.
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
                // Cleared first, or TaskDisappear would kill this tween from inside its own
                // callback. NextTaskFrom comes before the flip because InitTask reads CurTaskId
                // anew when the flip ends.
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

    private void OnTaskValueChange(int taskId, int now, int old)
    {
        if (taskId != showTaskId || showTaskId <= 0)
        {
            return;
        }

        RefreshTask();
        var info = TaskMgr.Instance.GetTaskInfo(taskId);
        if (info == null || _taskFill == null)
        {
            return;
        }

        float count = Math.Max(1, info.refTask.Count);
        var fill = _taskFill;
        // RefreshTask has already put the bar at the current value; it is set back to the old one
        // and grown from there, so 3 to 4 of 10 runs from 0.3 to 0.4, and anything past the count
        // stops at 1.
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

    private void OnTaskComplete(int taskId)
    {
        if (taskId != showTaskId || showTaskId <= 0)
        {
            return;
        }

        // Also drops a wait started by TaskDirectJudge, together with its NextTaskFrom call.
        TaskDisappear();
        Send.SendMsg(SendType.ArrowTargetChange);
    }
}
