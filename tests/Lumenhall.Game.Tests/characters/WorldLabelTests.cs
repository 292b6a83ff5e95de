/*
 * Boots a game with three tasks completed, takes the first visible build spot that has a label,
 * and compares that label with the HUD and the player. The draw order is checked first, then the
 * player is placed away from the label and behind it, with time to settle before the opacity is
 * read.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.characters;

/// <summary>Price bubbles and other world labels: under the HUD, and never hiding the player.</summary>
public sealed class WorldLabelTests
{
    [Fact]
    public void World_labels_draw_under_the_HUD_and_fade_while_the_player_stands_behind_them()
    {
        using var game = new GameBuilder().CompletedTasks(3).Save(() => LocalSave.SetInt("KEY_SHOW_GUIDE_GameEnter", 1)).Boot();
        game.UntilLoaded();
        game.Seconds(2f);
        var spot = LayPosMgr.Instance.layPosList.First(s => s.Owner.ActiveInHierarchy && s.needUiGo != null);
        var label = spot.Owner.GetComponentsInChildren<WorldUIAnchor>().First();
        var labelCanvas = label.Owner.GetComponent<UICanvas>()!;
        var hud = MainWindow.Instance!.Owner.GetComponentInParent<UICanvas>()!;
        // Layer decides first and the sort order only within one layer: layer 0 with order 5 lies
        // under layer 0 with order 10.
        Assert.True(labelCanvas.Layer < hud.Layer || (labelCanvas.Layer == hud.Layer && labelCanvas.SortOrder < hud.SortOrder),
            $"the label (layer {labelCanvas.Layer}, order {labelCanvas.SortOrder}) draws before the HUD (layer {hud.Layer}, order {hud.SortOrder})");

        var group = label.Owner.GetComponent<UIGroup>()!;
        // At 8 units the player is clear of the bubble and it is opaque; at 1.6 units, further
        // down, the bubble covers the player.
        Player.Instance.PlaceAt(spot.Transform.Position + new Vector3(0f, 0f, 8f));
        CameraMgr.Instance.DirectToPlayer();
        game.Seconds(1f);
        Assert.False(label.CoversPlayer(Camera.Main!));
        Assert.Equal(1f, group.Alpha, 2);

        // Behind the bubble: the player stands where the bubble is drawn.
        Player.Instance.PlaceAt(spot.Transform.Position + new Vector3(0f, 0f, 1.6f));
        // The camera is moved at once because the overlap depends on the view, and the second that
        // follows lets the fade run.
        CameraMgr.Instance.DirectToPlayer();
        game.Seconds(1f);
        Assert.True(label.CoversPlayer(Camera.Main!), "the bubble is drawn over the player here");
        Assert.True(group.Alpha < 0.5f, $"and it fades (alpha {group.Alpha:0.00})");
    }
}
