using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The arrow and the camera pointed at the current task's target.</summary>
public sealed partial class MainWindow
{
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

    private void OnGuideTypeOk(GuideType type)
    {
        switch (type)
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
}
