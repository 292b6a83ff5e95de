using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The windows the mine brings up, tapped as a player who takes the free choice would: the mine
/// box's reward is collected, the level prize claimed, and the ask to rate the game declined.
/// </summary>
internal static class AutoPlayerPrizes
{
    /// <summary>Taps the free button of the first of these windows that is open; true while one is up.</summary>
    public static bool Tap(AutoPlayerHands hands, ref double nextTapAt)
    {
        var windows = WindowMgr.Instance;
        SceneObject? window = null;
        string path = string.Empty;
        if (windows.IsOpen(nameof(RateWindow)) && RateWindow.Instance is { hasOpen: true } rate)
        {
            // The ask comes up over the other windows: it is answered first.
            (window, path) = (rate.Owner, RateWindow.NoPath);
        }
        else if (windows.IsOpen(nameof(ChestOpenWindow)) && ChestOpenWindow.Instance is { hasOpen: true } chest)
        {
            (window, path) = (chest.Owner, ChestOpenWindow.GetPath);
        }
        else if (windows.IsOpen(nameof(CompleteWindow)) && CompleteWindow.Instance is { hasOpen: true } prize)
        {
            (window, path) = (prize.Owner, CompleteWindow.BtnPath);
        }

        if (window == null)
        {
            return false;
        }

        if (Time.UnscaledTime >= nextTapAt && window.Find(path)?.GetComponent<UIRect>() is { } button)
        {
            nextTapAt = Time.UnscaledTime + AutoPlayer.TapSeconds;
            hands.Tap(button);
        }

        return true;
    }
}
