using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>What the current task's build spot still needs: money, iron and copper, shown under the task.</summary>
public sealed partial class MainWindow
{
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

    private void OnGoldChange()
    {
        if (showTaskId <= 0)
        {
            return;
        }

        RefreshTaskNeed();
        RefreshArrowGuide();
    }

    private void OnMaterialChange()
    {
        if (showTaskId > 0)
        {
            RefreshTaskNeed();
        }
    }
}
