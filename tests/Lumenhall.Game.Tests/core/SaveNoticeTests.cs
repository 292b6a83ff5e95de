using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

/// <summary>The player is told in the game, not only in the log, when the save was set aside.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumenhall-notice-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void A_damaged_save_is_announced_once_the_game_is_in_play_and_stays_up()
    {
        string path = Path.Combine(_folder, "save.db");
        File.WriteAllText(path, "this is no save at all");
        using var store = new SqlitePreferenceStore(path);
        Assert.Equal(SaveFileState.Recovered, store.State);

        using var game = new GameBuilder().Save(store).Boot();
        game.UntilLoaded();
        game.Until(() => OrvoMsgTipWindow.Instance?.ShownTexts.Count > 0, "the notice to show");

        string shown = Assert.Single(OrvoMsgTipWindow.Instance!.ShownTexts);
        Assert.Equal(store.Notice, shown);
        Assert.Contains("set aside as save.db.corrupt-", shown, StringComparison.Ordinal);

        // An ordinary tip is gone after a few seconds; this one is still there.
        game.Seconds(OrvoMsgTipWindow.Lifetime + 2f);
        Assert.Contains(shown, OrvoMsgTipWindow.Instance!.ShownTexts);
        game.Seconds(SaveNoticeWatch.HoldSeconds);
        Assert.DoesNotContain(shown, OrvoMsgTipWindow.Instance!.ShownTexts);
    }
}
