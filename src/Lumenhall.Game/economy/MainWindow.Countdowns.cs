using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The countdowns of running boosts.</summary>
public sealed partial class MainWindow
{
    /// <summary>The countdown text of a boost's seconds: whole minutes and the seconds left over,
    /// two digits each.</summary>
    public static string CountdownText(float seconds)
    {
        int whole = (int)MathF.Max(0f, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60:D2}:{whole % 60:D2}");
    }

    private void RefreshCountdown(int i)
    {
        float t = HudHooks.Instance.BoostTimeLeft?.Invoke(Countdowns[i].Boost) ?? 0f;
        bool running = t > 0f && float.IsFinite(t);
        var root = _cdRoots[i];
        if (root != null && root.ActiveSelf != running)
        {
            root.SetActive(running);
            Stack(_cdRoots, horizontal: false, gap: 10f);
            if (running)
            {
                root.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
                Tweens.Scale(root.Transform, 1f, 0.3f).SetEase(Ease.OutBack).SetUnscaled(true).SetTarget(this);
            }
        }

        if (!running)
        {
            _cdShown[i] = -1;
            return;
        }

        int whole = (int)t;
        if (whole != _cdShown[i] && _cdTexts[i] != null)
        {
            // A new text only when the shown second changes.
            _cdShown[i] = whole;
            _cdTexts[i]!.Text = CountdownText(t);
        }
    }

    private void OnBoostExpire()
    {
        for (int i = 0; i < Countdowns.Length; i++)
        {
            RefreshCountdown(i);
        }
    }
}
