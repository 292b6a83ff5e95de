using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Tells the player in the game, not only in the log, what the save has to say: progress cannot be
/// saved (a read-only folder, another copy of the game holding the save, a failed write) or a
/// damaged save was set aside. Each new notice of the store is shown once, as a tip that stays
/// <see cref="HoldSeconds"/>, as soon as the game is in play (the loading screen has gone).
/// </summary>
public sealed class SaveNoticeWatch : Component
{
    public const float HoldSeconds = 10f;

    private int _shownSerial;

    /// <summary>The notice last shown, for tests and the debug view.</summary>
    public string? LastShown { get; private set; }

    protected override void Update()
    {
        if (GameApp.SaveNotices is not { } notices || notices.NoticeSerial == _shownSerial)
        {
            return;
        }

        if (!GameStateMgr.HasInstance || GameStateMgr.Instance.curState != GameState.Main || !WindowMgr.HasInstance)
        {
            return;
        }

        _shownSerial = notices.NoticeSerial;
        if (notices.Notice is string text)
        {
            LastShown = text;
            Log.Warn("save notice shown to the player: " + text);
            OrvoMsgTipWindow.ShowNotice(text, HoldSeconds);
        }
    }
}
