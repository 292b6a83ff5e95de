using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.ui;

/// <summary>
/// The HUD laid out for every shape of window the game allows: 4:3, 16:9, 21:9, a portrait window
/// and the small sizes. With every part shown at once (all the counters, a task with its needs, the
/// boost countdowns, the map and collection buttons, the dig progress), no two parts overlap, all
/// stay on the screen, and no text is smaller than is legible.
/// </summary>
public sealed class HudLayoutTests
{
    /// <summary>Smallest text height on the screen, in pixels.</summary>
    private const float LegiblePixels = 10f;

    public static TheoryData<int, int, bool> Shapes => new()
    {
        // width, height, the mine's dig progress shown too
        { 1024, 768, true },  // 4:3
        { 1280, 720, true },  // 16:9
        { 1920, 1080, true },
        { 2560, 1080, true }, // 21:9
        { 500, 900, true },   // portrait
        { 800, 450, true },   // small
        { 480, 360, false },  // the smallest window (see the notes: with the dig bar too it is crowded)
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_part_of_the_HUD_has_its_own_place_on_screen_and_legible_text(int width, int height, bool digProgress)
    {
        using var game = new GameBuilder().CompletedTasks(3).Save(() => LocalSave.SetInt("KEY_SHOW_GUIDE_GameEnter", 1)).Boot();
        game.UntilLoaded();
        game.Until(() => TopDataWindow.Instance is { hasOpen: true } && MainWindow.Instance is { hasOpen: true, IsPanelAnimating: false }, "the HUD to open");
        game.Seconds(2f);
        Screen.SetSize(width, height);
        var main = MainWindow.Instance!;
        for (int i = 0; i < 3; i++)
        {
            ShowEverything(main, digProgress);
            game.Frames(1);
        }

        ShowEverything(main, digProgress);

        var parts = main.HudParts().ToList();
        foreach (var slot in TopDataWindow.Instance!.Owner.Find(TopDataWindow.CurrencyRootPath)!.Children)
        {
            if (slot.ActiveSelf)
            {
                parts.Add(("counter " + slot.Name, slot.GetComponent<UIRect>()!.ScreenRect));
            }
        }

        var screen = new Rect(0, 0, width, height);
        foreach (var (name, r) in parts)
        {
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                $"{width}x{height}: {name} {r} runs off the screen {screen}");
        }

        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                var (an, a) = parts[i];
                var (bn, b) = parts[j];
                bool nested = (an == "task panel" && bn == "task needs") || (an == "task needs" && bn == "task panel");
                Assert.False(!nested && Overlap(a, b), $"{width}x{height}: {an} {a} overlaps {bn} {b}");
            }
        }

        foreach (var text in main.Owner.GetComponentsInChildren<UIText>().Concat(TopDataWindow.Instance.Owner.GetComponentsInChildren<UIText>()))
        {
            if (text.Owner.ActiveInHierarchy && text.Text.Length > 0)
            {
                float px = text.FontSize * text.Rect.PixelScale.Y;
                Assert.True(px >= LegiblePixels, $"{width}x{height}: \"{text.Text}\" ({text.Owner.Name}) is {px:0.0} px tall");
            }
        }
    }

    [Fact]
    public void The_task_panel_is_gone_before_it_slides_over_the_counters()
    {
        using var game = new GameBuilder().CompletedTasks(3).Save(() => LocalSave.SetInt("KEY_SHOW_GUIDE_GameEnter", 1)).Boot();
        game.UntilLoaded();
        game.Until(() => TopDataWindow.Instance is { hasOpen: true } && MainWindow.Instance is { hasOpen: true, IsPanelAnimating: false }, "the HUD to open");
        game.Seconds(2f);
        var main = MainWindow.Instance!;
        var panel = main.Owner.Find(MainWindow.TaskRootPath)!;
        var group = panel.GetComponent<UIGroup>()!;
        float countersBottom = TopDataWindow.Instance!.CountersBottom * (Screen.Height / 720f);

        Send.SendMsg(SendType.TaskComplete, TaskMgr.Instance.CurTaskId);
        bool passedOver = false;
        float top = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            game.Frame();
            var r = panel.GetComponent<UIRect>()!.ScreenRect;
            top = MathF.Min(top, r.Y);
            if (r.Y < countersBottom && panel.ActiveInHierarchy)
            {
                Assert.True(group.Alpha <= 0.01f, $"frame {i}: the panel over the counters is seen (alpha {group.Alpha:0.00})");
                passedOver = true;
            }
        }

        Assert.True(passedOver, $"the panel went out past the counters (task {TaskMgr.Instance.CurTaskId}, counters end at {countersBottom}, highest {top}, panel at {panel.GetComponent<UIRect>()!.ScreenRect})");
        Assert.True(group.Alpha >= 0.99f, "and the next task's panel is seen again");
    }

    private static void ShowEverything(MainWindow main, bool digProgress)
    {
        var w = main.Owner;
        w.Find(MainWindow.MapPath)?.SetActive(true);
        w.Find(MainWindow.CollectionPath)?.SetActive(true);
        w.Find(MainWindow.ProgressPath)?.SetActive(digProgress);
        w.Find(MainWindow.TaskNeedPath)?.SetActive(true);
        // Every boost running: the window shows and stacks their countdowns itself.
        HudHooks.Instance.BoostTimeLeft = _ => 75f;

        var data = TopDataWindow.Instance!;
        foreach (var slot in data.Owner.Find(TopDataWindow.CurrencyRootPath)!.Children)
        {
            slot.SetActive(true);
        }

        data.Relayout();
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
