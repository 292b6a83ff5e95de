using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The dig progress of the mine.</summary>
public sealed partial class MainWindow
{
    /// <summary>The mine's dig progress as "{0}%" and the fill of "A".</summary>
    public void RefreshDigProgress()
    {
        float p = HudHooks.Instance.DigProgress?.Invoke() ?? 0f;
        p = float.IsFinite(p) ? MathUtil.Clamp01(p) : 0f;
        if (_progressText != null)
        {
            _progressText.Text = ((int)(p * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }

        if (_progressFill != null)
        {
            _progressFill.FillAmount = p;
        }
    }

    private void OnOreBoulderClear()
    {
        if (SceneMgr.Instance.CurSceneType == MySceneType.Cave)
        {
            RefreshDigProgress();
        }
    }
}
