using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// How the autoplayer plays the workshop and the mystery shop as a player does: it walks to the
/// workshop table or the shop's counter, stands there until its window opens, then clicks what is on
/// screen — the attribute's buy button when it shows, else reads the price on the row, closes the
/// window and goes earning until it holds that much. Windows of these places that opened on the
/// way (passing the table or the shop) are closed with their close button.
/// </summary>
internal sealed class AutoPlayerWorkshop
{
    /// <summary>Money the autoplayer wants before it goes back to the table, read off the row.</summary>
    private readonly Dictionary<TechType, double> _wanted = new();

    public static AutoGoal? Choose(TaskInfo task, AutoPlayerWorkshop state)
    {
        var r = task.refTask;
        if ((r.TaskType is TaskType.ViewUpgrade or TaskType.UpgradeAttr or TaskType.ViewMysteryShop) &&
            (SceneMgr.Instance.isLoadingScene || SceneMgr.Instance.CurSceneIndex != r.SceneIndex))
        {
            // The table and the shop stand on the campus: the way up from the mine comes first.
            return null;
        }

        switch (r.TaskType)
        {
            case TaskType.ViewUpgrade:
                return VisitTable("looking at the workshop table");
            case TaskType.UpgradeAttr:
                if (!int.TryParse(r.Condition1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                {
                    return AutoGoal.Wait($"task {r.TaskId} names no attribute");
                }

                var tech = (TechType)n;
                if (state._wanted.TryGetValue(tech, out double want) && AutoPlayerSight.Money < want)
                {
                    return AutoPlayerPlan.Earn($"earning the {want:0} coins the next {tech} level costs ({AutoPlayerSight.Money} held)");
                }

                return VisitTable($"buying a {tech} level at the workshop table");
            case TaskType.ViewMysteryShop:
                return Visit(BuildingType.Mystery, "visiting the mystery shop", () => WindowMgr.Instance.IsOpen(nameof(CollectionSellWindow)));
            default:
                return null;
        }
    }

    /// <summary>Clicks in the windows of the workshop and the shop; true while one of them is up.</summary>
    public bool TapWindows(AutoPlayerHands hands)
    {
        var windows = WindowMgr.Instance;
        var task = AutoPlayerSight.Task?.refTask;
        if (windows.IsOpen(nameof(UpgradeWindow)) && UpgradeWindow.Instance is { hasOpen: true } upgrade)
        {
            if (task?.TaskType == TaskType.UpgradeAttr &&
                int.TryParse(task.Condition1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) &&
                upgrade.Lines.FirstOrDefault(l => (int)l.techType == n) is { } line)
            {
                if (line.UpgradeButton is { } buy && buy.Owner.ActiveInHierarchy)
                {
                    _wanted.Remove(line.techType);
                    Tap(hands, buy);
                    return true;
                }

                if (line.VipButton is { } vip && vip.Owner.ActiveInHierarchy)
                {
                    _wanted[line.techType] = Parse(line.VipMoneyText) * 1.01 + 10;
                }
            }

            Tap(hands, upgrade.Owner.Find(UpgradeWindow.ClosePath)?.GetComponent<UIButton>());
            return true;
        }

        if (windows.IsOpen(nameof(CollectionSellWindow)) && CollectionSellWindow.Instance is { hasOpen: true } shop)
        {
            // What the collection fetches is the player's: sell it, then leave.
            if (CollectionMgr.Instance.GetTotalPrice() > 0 && shop.SellButton is { } sell)
            {
                Tap(hands, sell);
                return true;
            }

            Tap(hands, shop.CloseButton);
            return true;
        }

        foreach (var (name, path) in OtherWindows)
        {
            if (windows.IsOpen(name) && windows.GetWindow(name) is { hasOpen: true } w)
            {
                Tap(hands, w.Owner.Find(path)?.GetComponent<UIButton>());
                return true;
            }
        }

        return false;
    }

    private static readonly (string Name, string Path)[] OtherWindows =
    {
        (nameof(AppraisalResultWindow), "Root/Card/btn"),
        (nameof(AppraisalWindow), AppraisalWindow.BgPath + "/close"),
        (nameof(CollectionsWindow), CollectionsWindow.ClosePath),
        (nameof(MapPopUpWindow), "Root/off"),
        (nameof(MapWindow), "Root/off"),
        (nameof(ChainEndWindow), ChainEndWindow.ButtonPath),
    };

    private double _nextTapAt;

    private void Tap(AutoPlayerHands hands, UIButton? button)
    {
        if (button == null || Time.UnscaledTime < _nextTapAt)
        {
            return;
        }

        _nextTapAt = Time.UnscaledTime + AutoPlayer.TapSeconds;
        if (button.Owner.GetComponent<UIRect>() is { } rect)
        {
            hands.Tap(rect);
        }
    }

    /// <summary>A number as the windows write it ("925", "1.25K").</summary>
    internal static double Parse(string text)
    {
        text = text.Trim();
        int end = 0;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.'))
        {
            end++;
        }

        if (!double.TryParse(text.AsSpan(0, end), NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
        {
            return double.MaxValue;
        }

        string unit = text.Substring(end);
        for (int u = 1; u < RefUnits.GetCount() && unit.Length > 0; u++)
        {
            if (ToolMgr.Instance.GetUnit(u) == unit)
            {
                return v * Math.Pow(1000, u);
            }
        }

        return v;
    }

    private static AutoGoal VisitTable(string text) =>
        Visit(BuildingType.UpgradeTable, text, () => WindowMgr.Instance.IsOpen(nameof(UpgradeWindow)));

    /// <summary>Stands in the building's trigger until its window opens; when the game still counts
    /// the player there from an earlier visit, steps out first so the next step in is a new visit.</summary>
    internal static AutoGoal Visit(BuildingType type, string text, Func<bool> opened)
    {
        var building = BuildingMgr.Instance.buildingList.FirstOrDefault(b => b.curInfo?.refBuilding.Type == type && b.Owner.ActiveInHierarchy);
        if (building == null)
        {
            return AutoGoal.Wait($"{text}: it is not built yet");
        }

        // The middle of the trigger in front of the counter, the part of it farthest from the building.
        var trigger = building.Owner.GetComponentsInChildren<Collider>().FirstOrDefault(c => c.IsTrigger);
        var where = (trigger?.Bounds.Center ?? building.Transform.Position) with { Y = 0f };
        bool stillThere = type == BuildingType.UpgradeTable
            ? AutoPlayerSight.Player?.CurUpgradeTable != null
            : building is BuildingMystery { isOpen: true };
        if (stillThere)
        {
            var away = AutoPlayerSight.Flat(AutoPlayerSight.PlayerPos - building.Transform.Position);
            var d = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : new Vector2(0f, -1f);
            var outside = where + new Vector3(d.X, 0f, d.Y) * 3f;
            return new AutoGoal($"{text}: stepping out to come back", outside, 0.5f, stand: false);
        }

        return new AutoGoal(text, where, 0.35f, stand: true, opened);
    }
}
