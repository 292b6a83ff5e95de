using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The sign at a mine's entrance: how deep that mine has been dug ("400" and a pale "M") and, as
/// small marks under "output", the goods it has produced. It reads the mine when it is set up,
/// that is every time the campus loads.
/// </summary>
public sealed class BuildingMineSign : Building
{
    public const string UnitColor = "#F5F0DC";

    public SceneObject? uiGo;
    public SceneObject? outputGo;
    public readonly Dictionary<string, SceneObject> outputDict = new(StringComparer.Ordinal);
    public UIText? txtDepth;
    public int curMineIndex = 1;

    /// <summary>The depth as the sign writes it: the metres; the "M" beside it is its own text.</summary>
    public static string DepthText(int depth) => depth.ToString(CultureInfo.InvariantCulture);

    public override void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        base.SetInitData(info, isLoadingBuild);
        curMineIndex = info.refBuilding.MineIndex;
        uiGo = Owner.Find("Model/CAVE");
        outputGo = uiGo?.Find("output");
        txtDepth = uiGo?.Find("txtDepth")?.GetComponent<UIText>();
        outputDict.Clear();
        if (outputGo != null)
        {
            for (int i = 0; i < outputGo.ChildCount; i++)
            {
                var child = outputGo.GetChild(i);
                outputDict[child.Name] = child;
            }
        }

        if (txtDepth == null)
        {
            Log.Error("mine sign template: no Model/CAVE/txtDepth; the depth is not shown");
        }

        RefreshDepth();
        RefreshOutput();
    }

    public void RefreshDepth()
    {
        int depth = MineMgr.Instance.GetMineDepth(curMineIndex);
        if (txtDepth != null)
        {
            txtDepth.Text = DepthText(depth);
        }
    }

    public void RefreshOutput()
    {
        var output = MineMgr.Instance.GetMineOutput(curMineIndex);
        foreach (var (name, child) in outputDict)
        {
            bool shown = Enum.TryParse<GoodsType>(name, false, out var type) && Contains(output, type);
            child.SetActive(shown);
        }
    }

    private static bool Contains(IReadOnlyList<GoodsType> list, GoodsType t)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == t)
            {
                return true;
            }
        }

        return false;
    }
}
