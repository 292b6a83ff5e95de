/*
 * Checks the task pointer at two levels: the edge-point geometry as plain arithmetic, and the
 * ring, arrow and HUD hooks inside a game booted headless. The booted tests build a save, boot,
 * then step frames by hand, since Boot returns before the first frame has run. The pointer tests
 * also wait for loading and then for a non-null Target, because the window, its pointer and the
 * target may not exist earlier.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.economy;

/// <summary>The pointer to the current task's target: where it is drawn and what it points at.</summary>
public sealed class TaskPointerTests
{
    /// <summary>
    /// From the centre (640, 360) the margin leaves 596 px sideways and 316 px up or down. On the
    /// diagonal the vertical limit is met first, so x also moves only 316, giving (956, 676). Y
    /// grows downward.
    /// </summary>
    public static TheoryData<Vector2, Vector2> EdgeCases => new()
    {
        // direction, expected edge point on a 1280×720 view with a 44 px margin
        { new Vector2(1, 0), new Vector2(1236, 360) },
        { new Vector2(-1, 0), new Vector2(44, 360) },
        { new Vector2(0, 1), new Vector2(640, 676) },
        { new Vector2(0, -1), new Vector2(640, 44) },
        { Vector2.Normalize(new Vector2(1, 1)), new Vector2(640 + 316, 676) },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void An_off_screen_target_is_pointed_at_from_the_edge_of_the_screen(Vector2 dir, Vector2 expected)
    {
        var p = TaskPointer.EdgePoint(new Vector2(640, 360), dir, new Vector2(1280, 720), 44f);
        Assert.True(Vector2.Distance(expected, p) < 0.5f, $"{dir}: expected {expected}, got {p}");
    }

    [Fact]
    public void The_first_tasks_are_pointed_at_with_a_ring_round_the_place_to_stand()
    {
        // Marking task 1 complete in the save is what makes task 2 the current one.
        using var game = new GameBuilder().CompletedTasks(1).Boot();
        game.UntilLoaded();
        game.Until(() => MainWindow.Instance?.Pointer?.Target != null, "the pointer to find task 2's place");

        var pointer = MainWindow.Instance!.Pointer!;
        var spot = pointer.Target!.GetComponent<LayPos>();
        Assert.NotNull(spot);
        Assert.Equal(LayPosFuncType.FillTime, spot!.curFuncType);
        game.Frames(2);
        Assert.True(pointer.Ring!.ActiveSelf);
        var ring = pointer.Ring.Transform.Position;
        var at = spot.Transform.Position;
        // Only X and Z are compared, so a ring drawn at another height than the spot still passes.
        Assert.True(Vector2.Distance(new Vector2(ring.X, ring.Z), new Vector2(at.X, at.Z)) < 0.01f, "the ring lies round the spot");
    }

    [Fact]
    public void The_pointer_stands_over_an_on_screen_target_and_at_the_edge_for_one_out_of_view()
    {
        // Both save edits run in the order added, before the game starts on that store.
        using var game = new GameBuilder().CompletedTasks(1).Save(() => LocalSave.SetInt("KEY_SHOW_GUIDE_GameEnter", 1)).Boot();
        game.UntilLoaded();
        game.Until(() => MainWindow.Instance?.Pointer?.Target != null, "the pointer to find task 2's place");
        var pointer = MainWindow.Instance!.Pointer!;
        var spot = pointer.Target!;
        game.Seconds(3f);

        Player.Instance.PlaceAt(spot.Transform.Position + new Vector3(0f, 0f, 3f));
        CameraMgr.Instance.DirectToPlayer();
        game.Seconds(1f);
        Assert.False(pointer.AtEdge, $"the spot is in view: the arrow stands over it (arrow {pointer.ArrowPoint}, spot on screen {Camera.Main!.WorldToScreen(spot.Transform.Position)}, camera {Camera.Main.Transform.Position}, player {Player.Instance.Transform.Position})");
        var screen = Camera.Main!.WorldToScreen(spot.Transform.Position);
        // Screen pixels are divided by the canvas scale to compare with ArrowPoint; without a
        // canvas, a 1080 px high screen gives 1.5, so pixel 960 becomes 640.
        float s = MainWindow.Instance.Owner.GetComponentInChildren<UICanvas>()?.ScaleFactor ?? Screen.Height / 720f;
        Assert.True(MathF.Abs((screen.X / s) - pointer.ArrowPoint.X) < 2f, "over the spot");
        Assert.True(pointer.ArrowPoint.Y < screen.Y / s, "above it");

        // Standing 40 units along +X puts the spot on the player's -X side, hence the negative
        // arrow direction expected below.
        Player.Instance.PlaceAt(spot.Transform.Position + new Vector3(40f, 0f, 0f));
        CameraMgr.Instance.DirectToPlayer();
        game.Seconds(1f);
        Assert.True(pointer.AtEdge, "the spot is far to the side: the arrow waits at the edge");
        Assert.True(pointer.ArrowDirection.X < -0.5f, $"and points the way, to the left ({pointer.ArrowDirection})");
    }

    [Fact]
    public void Every_hook_of_a_feature_in_the_game_is_filled_at_boot()
    {
        using var game = new GameBuilder().Boot();
        game.Frames(2);
        Assert.Empty(HudHooks.Instance.Unfilled());
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Warn && l.Text.Contains("HUD hook", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hook_nothing_fills_is_named_in_one_warning()
    {
        using var game = new GameBuilder().Boot();
        game.Frames(2);
        HudHooks.Instance.SpotOfTask = null;
        // Clearing after boot leaves Single to count only warnings logged from here on.
        Log.ClearMemory();
        HudHooks.Instance.WarnUnfilled();
        var warning = Assert.Single(Log.Lines(), l => l.Level == LogLevel.Warn);
        Assert.Contains("HudHooks.SpotOfTask", warning.Text, StringComparison.Ordinal);
        // GetProperty returns null for a name with no matching public property, so renaming a hook
        // without updating the list fails here.
        Assert.All(HudHooks.FilledAtBoot, name => Assert.NotNull(typeof(HudHooks).GetProperty(name)));
    }
}
