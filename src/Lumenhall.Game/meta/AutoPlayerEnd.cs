using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The end of the main chain as the autoplayer plays it: once the last task is done it keeps playing
/// through the moment that follows — the camera's tour of the campus and the banner — and closes the
/// banner with its button, as a player does, before the play counts as finished.
/// </summary>
internal sealed class AutoPlayerEnd
{
    /// <summary>Game seconds after the chain is done within which the tour must have begun, else it
    /// is taken to have been seen in an earlier session (the save already marks it shown).</summary>
    public const float StartWithin = ChainEndMgr.StartDelay + 4f;

    /// <summary>Game seconds the tour and the banner may take before the play counts as stuck there.</summary>
    public const float EndWithin = 90f;

    private double _doneAt = double.NaN;
    private bool _reported;

    /// <summary>What the end of the chain came to: null while it still plays (keep stepping), else
    /// the line to report ("" when there was nothing to see).</summary>
    public string? Outcome(out bool stuck)
    {
        stuck = false;
        double now = Time.GameTime;
        if (double.IsNaN(_doneAt))
        {
            _doneAt = now;
        }

        if (_reported || !ChainEndMgr.HasInstance)
        {
            return string.Empty;
        }

        var end = ChainEndMgr.Instance;
        bool bannerUp = WindowMgr.Instance.IsOpen(nameof(ChainEndWindow));
        bool touring = CameraMgr.HasInstance && CameraMgr.Instance.IsVisiting;
        if (!end.Played)
        {
            if (now - _doneAt < StartWithin && LocalSave.GetBool(ChainEndMgr.ShownKey, false))
            {
                return null;
            }

            _reported = true;
            return "autoplay: the end of the chain was seen before this play (no tour this time)";
        }

        if (bannerUp || touring)
        {
            if (now - _doneAt > EndWithin)
            {
                stuck = true;
                _reported = true;
                return $"the end of the chain did not finish within {EndWithin:0} s (banner {(bannerUp ? "still up" : "closed")}, tour {(touring ? "still playing" : "over")})";
            }

            return null;
        }

        _reported = true;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"autoplay: the campus tour and the banner \"Lumenhall is complete!\" played; \"Keep playing\" closed it {now - _doneAt:0.0} s after the last task");
    }
}
