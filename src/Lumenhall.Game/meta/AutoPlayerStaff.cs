using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// How the autoplayer hires staff: once a hire spot is paid, the worker choice window comes up and
/// it taps the normal worker's button, as a player who skips the sponsor break would.
/// </summary>
internal static class AutoPlayerStaff
{
    /// <summary>Taps the normal worker in an open choice window; true while the window is up.</summary>
    public static bool TapChooseWorker(AutoPlayerHands hands, ref double nextTapAt)
    {
        if (!WindowMgr.Instance.IsOpen(nameof(ChooseWorkerWindow)) || ChooseWorkerWindow.Instance is not { hasOpen: true } window)
        {
            return false;
        }

        if (Time.UnscaledTime >= nextTapAt && window.NormalButton?.Owner.GetComponent<UIRect>() is { } button)
        {
            nextTapAt = Time.UnscaledTime + AutoPlayer.TapSeconds;
            hands.Tap(button);
        }

        return true;
    }
}
