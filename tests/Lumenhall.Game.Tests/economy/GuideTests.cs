/*
 * Checks the in-game guide from the message that triggers a step to the flag that marks it done. A
 * typical test starts the guide through GuideFixture with some steps already saved as done,
 * registers a target, sends the trigger message, runs some time so that the window is laid out,
 * and taps the screen. Results are read from the fixture's message record, the saved flags and the
 * rectangles on screen. The geometry of the spotlight and the wrapping of the speech text are also
 * tested directly through static methods, without a guide step. GuideBootTests covers the guide's
 * place in the boot of the whole game.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.ui.WindowFixtures;

namespace Lumenhall.Game.Tests;

/// <summary>The opening scene, the button steps with their spotlight, and the saved flags.</summary>
public sealed class GuideTests : IDisposable
{
    private const string Line1 = "I've got nothing left.";
    private const string Line2 = "Does this mine hold the treasure that can change my fate?";
    /// <summary>
    /// Near the bottom left and outside the buttons of the tests that tap it, so such a tap shows
    /// that the place does not matter.
    /// </summary>
    private static readonly Vector2 Corner = new(30, 700);

    private readonly GuideFixture _f = new();

    // The fixture records after the guide has handled a message, so what the guide sends in reply
    // comes first: "GuideTypeOk(...)" before the "GuideClick" that caused it.

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Wrapping turns spaces into line breaks, so the reverse gives back the text to compare.
    /// </summary>
    private static string Unwrapped(string text) => text.Replace('\n', ' ');

    /// <summary>
    /// Enters the campus state without loading a scene; tests that need the load to be announced
    /// send LoadSceneOk themselves.
    /// </summary>
    private static void EnterMain()
    {
        SceneMgr.Instance.curSceneType = MySceneType.Main;
        GameStateMgr.Instance.SwitchState(GameState.Main);
    }

    [Fact]
    public void A_new_game_plays_the_opening_scene_and_opens_the_top_bar_only_after_the_second_line()
    {
        var guide = _f.Start();
        var camera = GuideFixture.CameraRig();
        EnterMain();
        Assert.True(GuideFixture.IsOpen("MainWindow"));
        Assert.False(GuideFixture.IsOpen("TopDataWindow"));

        Send.SendMsg(SendType.LoadSceneOk, SceneMgr.MainSceneIndex);
        Assert.Equal(new[] { "GuideGameEnterBegin" }, _f.Sent);
        Assert.Equal(GuideType.GameEnter, guide.GuideType);
        Assert.Equal(CameraMgr.guidePos1, camera.Rig.Position);
        Assert.False(camera.isFollowPlayer);

        // The player's walk ends with the dialog; opening it gives the camera back to the player.
        PlayerMgr.Instance.Hooks.ShowDialog!();
        // Called by hand in place of the walk, as this test has no player; the next test reaches
        // the dialog through the walk itself.
        var dialog = DialogWindow.Instance!;
        Assert.True(camera.isFollowPlayer);
        Run(0.2f);
        Assert.True(dialog.IsTyping);
        // The first argument is the expected beginning, so this asks that the line begin with what
        // is shown so far. The length check then demands a real part of it: 1 to 21 of its 22
        // characters.
        Assert.StartsWith(dialog.ShownText, Line1);
        Assert.InRange(dialog.ShownText.Length, 1, Line1.Length - 1);

        // A tap while the line types shows it whole; the next tap moves on.
        Tap(Corner);
        Assert.False(dialog.IsTyping);
        Assert.Equal(Line1, dialog.ShownText);
        // The index has not moved, so the first tap was spent on finishing the line.
        Assert.Equal(0, dialog.curDialogIndex);
        Tap(Corner);
        Assert.Equal(1, dialog.curDialogIndex);
        Assert.Equal(Line2, Unwrapped(dialog.FullText));
        // Long enough for the second line to type itself out, so the next tap closes the dialog
        // instead of completing the text.
        Run(3f);
        Assert.Equal(dialog.FullText, dialog.ShownText);
        Assert.False(GuideFixture.IsOpen("TopDataWindow"));
        Assert.False(guide.GetGuideState(GuideType.GameEnter));
        // Showing the last line is not enough; the opening counts as done after the tap that
        // dismisses it.
        Assert.Equal(new[] { "GuideGameEnterBegin" }, _f.Sent);

        Tap(Corner);
        Assert.Equal(new[] { "GuideGameEnterBegin", "GuideTypeOk(GameEnter)", "GuideGameEnterDialogOk" }, _f.Sent);
        Assert.True(GuideFixture.IsOpen("TopDataWindow"));
        Assert.False(GuideFixture.IsOpen(nameof(DialogWindow)));
        Assert.True(guide.GetGuideState(GuideType.GameEnter));
        Assert.Equal(1, LocalSave.GetInt("KEY_SHOW_GUIDE_GameEnter", 0));

        // Taps on the closing dialog do nothing more.
        Tap(Corner);
        Run(0.5f);
        Assert.Equal(3, _f.Sent.Count);
        Assert.False(dialog.Owner.ActiveSelf);
        Assert.Equal(0, Log.Count(string.Empty, LogLevel.Error));
    }

    [Fact]
    public void The_opening_scene_runs_from_the_campus_load_through_the_walk_off_the_train_to_the_joystick()
    {
        _f.Start();
        var world = new PlayerFixture(keepSave: true);
        var player = world.Player;
        var camera = GuideFixture.CameraRig();
        EnterMain();
        Assert.False(player.CanUseJoystick);

        Send.SendMsg(SendType.LoadSceneOk, SceneMgr.MainSceneIndex);
        Send.SendMsg(SendType.NavMeshUpdateOk);
        Assert.Equal(CameraMgr.guidePos1, camera.Rig.Position);
        // Slightly longer than the camera's sweep, which must have reached guidePos2 by then.
        PlayerFixture.Seconds(3.1f);
        Assert.True(Vector3.Distance(CameraMgr.guidePos2, camera.Rig.Position) < 0.01f, "the sweep ends at " + camera.Rig.Position);
        Assert.False(player.Model!.ActiveSelf);

        // The train pulls in; the character steps off, walks and stops to speak.
        float startZ = player.Transform.Position.Z;
        // The walk leads towards smaller Z, so the start is noted first and the player must end
        // more than 2 units below it.
        Send.SendMsg(SendType.TrainArrive);
        PlayerFixture.Seconds(2.1f);
        Assert.True(GuideFixture.IsOpen(nameof(DialogWindow)));
        Assert.True(player.Model.ActiveSelf);
        Assert.True(player.Transform.Position.Z < startZ - 2f);
        Assert.True(camera.isFollowPlayer);
        Assert.False(player.CanUseJoystick);
        Assert.False(GuideFixture.IsOpen("TopDataWindow"));

        // Following is gradual, so the check compares distances: half a second must close more
        // than half of the gap.
        float before = Vector3.Distance(camera.Rig.Position, player.Transform.Position);
        PlayerFixture.Seconds(0.5f);
        Assert.True(Vector3.Distance(camera.Rig.Position, player.Transform.Position) < before * 0.5f, "the camera does not come back to the player");

        // Each pass lets a line finish typing before the tap. With a shorter wait the tap would
        // merely complete the text, and two taps would not end the dialog.
        for (int line = 0; line < 2; line++)
        {
            Run(2.5f);
            Tap(Corner);
        }

        Assert.True(player.CanUseJoystick);
        Assert.True(GuideFixture.IsOpen("TopDataWindow"));
        Assert.Contains("GuideTypeOk(GameEnter)", _f.Sent);
        Assert.Equal(0, Log.Count(string.Empty, LogLevel.Error));
    }

    /// <summary>
    /// Two conditions must both hold: the loaded scene is the campus and the opening is not yet
    /// saved as done. The second and third rows break one condition each.
    /// </summary>
    [Theory]
    [InlineData(false, SceneMgr.MainSceneIndex, true)]
    [InlineData(false, SceneMgr.CaveSceneIndex, false)]
    [InlineData(true, SceneMgr.MainSceneIndex, false)]
    public void Only_a_campus_load_before_the_opening_is_done_starts_the_opening_scene(bool done, int sceneIndex, bool begins)
    {
        var guide = done ? _f.Start(GuideType.GameEnter) : _f.Start();
        Send.SendMsg(SendType.LoadSceneOk, sceneIndex);
        Assert.Equal(begins, _f.Sent.Contains("GuideGameEnterBegin"));
        // Beginning the scene leaves the flag alone, so it still equals the value the test started
        // with.
        Assert.Equal(done, guide.GetGuideState(GuideType.GameEnter));
    }

    [Fact]
    public void A_save_with_the_opening_done_opens_the_top_bar_with_the_main_state()
    {
        _f.Start(GuideType.GameEnter);
        EnterMain();
        // The order matters as well as the content: the top bar opens before the main window.
        Assert.Equal(new[] { "TopDataWindow", "MainWindow" }, WindowMgr.Instance.openList);
    }

    [Fact]
    public void Done_steps_survive_a_restart_and_the_rest_stay_to_be_shown()
    {
        var guide = _f.Start();
        guide.SaveGuideState(GuideType.GameEnter);
        guide.SaveGuideState(GuideType.ViewMap);
        // The reset replaces the engine's state, so the store is held here and put back before
        // Init reads the flags from it.
        var store = LocalSave.Store;

        Lumenhall.Engine.Engine.Reset();
        LocalSave.Store = store;
        guide = GuideMgr.Instance;
        guide.Init();

        // Walks the whole enum, so a step added later is checked here too and must start as not
        // done.
        foreach (var type in Enum.GetValues<GuideType>())
        {
            bool expected = type is GuideType.GameEnter or GuideType.ViewMap;
            Assert.Equal(expected, guide.GetGuideState(type));
            Assert.Equal(expected, LocalSave.GetBool("KEY_SHOW_GUIDE_" + type, false));
        }

        // The state windows learn about the opening through this function, so it must answer from
        // the reloaded flags.
        Assert.True(StateWindows.Instance.GameEnterGuideFinished!());
    }

    /// <summary>
    /// Each row pairs a trigger message with the step it shows and the tip's exact text. The weapon
    /// window's closing is the odd one: it triggers ViewTask without a button appearing.
    /// </summary>
    [Theory]
    [InlineData(SendType.DailyTaskBtnOpen, GuideType.DailyTask, "Get daily rewards")]
    [InlineData(SendType.WeaponWindowClose, GuideType.ViewTask, "Click to view the mission target")]
    [InlineData(SendType.TechBtnOpen, GuideType.ViewTech, "Click to view the attribute upgrade")]
    [InlineData(SendType.MapBtnOpen, GuideType.ViewMap, "Click to view the map")]
    [InlineData(SendType.CollectionBtnOpen, GuideType.ViewCollect, "Click to view collections")]
    public void A_button_step_spotlights_its_button_once_and_a_tap_anywhere_performs_it(SendType trigger, GuideType step, string tip)
    {
        var guide = _f.Start(GuideType.GameEnter);
        // The click counter belongs to the button under the spotlight and reveals whether a tap
        // got through the guide.
        var (button, clicks) = _f.Button(new Rect(1100, 300, 96, 96));
        guide.SetGuideRtf(step, button);

        Send.SendMsg(trigger);
        Assert.True(GuideFixture.IsOpen(nameof(GuideWindow)));
        Run(0.3f);
        var window = GuideWindow.Instance!;
        Assert.Equal(tip, window.TipText);
        // The hole is the button grown by 10 pixels on each side: 1100 - 10 = 1090, 300 - 10 = 290
        // and 96 + 20 = 116.
        Assert.Equal(new Rect(1090, 290, 116, 116), window.Hole);

        // The hole shows the button but does not let the tap through to it.
        Tap(new Vector2(1148, 348));
        // The tap hit the button's centre, 1100 + 48 and 300 + 48, yet the guide window took it.
        Assert.Equal(0, clicks());
        Assert.Equal(new[] { "GuideTypeOk(" + step + ")", "GuideClick" }, _f.Sent);
        Assert.True(guide.GetGuideState(step));
        Assert.Equal(1, LocalSave.GetInt("KEY_SHOW_GUIDE_" + step, 0));
        Run(0.3f);
        Assert.False(window.Owner.ActiveSelf);

        // The button appearing again shows no guide.
        Send.SendMsg(trigger);
        // The saved flag stops the second trigger, so the window stays closed and no message is
        // added.
        Assert.False(GuideFixture.IsOpen(nameof(GuideWindow)));
        Assert.Equal(2, _f.Sent.Count);
    }

    [Fact]
    public void A_step_shown_but_not_tapped_comes_back_and_a_second_trigger_replaces_the_first()
    {
        var guide = _f.Start(GuideType.GameEnter);
        var daily = _f.Button(new Rect(1100, 300, 96, 96));
        var collect = _f.Button(new Rect(40, 500, 120, 80));
        guide.SetGuideRtf(GuideType.DailyTask, daily.Rect);
        guide.SetGuideRtf(GuideType.ViewCollect, collect.Rect);

        Send.SendMsg(SendType.DailyTaskBtnOpen);
        Run(0.3f);
        // A scene switch closes every window before the step is tapped.
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        EnterMain();
        Run(0.5f);
        Assert.False(GuideFixture.IsOpen(nameof(GuideWindow)));
        // Showing a step does not mark it done, which is why the same trigger can bring it back
        // below.
        Assert.False(guide.GetGuideState(GuideType.DailyTask));

        Send.SendMsg(SendType.DailyTaskBtnOpen);
        Assert.True(GuideFixture.IsOpen(nameof(GuideWindow)));
        Send.SendMsg(SendType.CollectionBtnOpen);
        Run(0.1f);
        var window = GuideWindow.Instance!;
        Assert.Equal(GuideType.ViewCollect, window.ShownType);
        Assert.Equal("Click to view collections", window.TipText);
        // The hole must belong to the newer step: 40, 500, 120, 80 grown by 10 on each side.
        Assert.Equal(new Rect(30, 490, 140, 100), window.Hole);

        Tap(Corner);
        Assert.Equal(new[] { "GuideTypeOk(ViewCollect)", "GuideClick" }, _f.Sent);
        // One tap finishes the step on show. The step it replaced stays open and can be triggered
        // again.
        Assert.False(guide.GetGuideState(GuideType.DailyTask));
        Assert.True(guide.GetGuideState(GuideType.ViewCollect));
    }

    [Fact]
    public void Stray_guide_messages_neither_end_the_opening_scene_nor_count_it_twice()
    {
        var guide = _f.Start();
        Send.SendMsg(SendType.LoadSceneOk, SceneMgr.MainSceneIndex);
        // A tap of the spotlight belongs to a button step; none is shown.
        Send.SendMsg(SendType.GuideClick);
        Assert.False(guide.GetGuideState(GuideType.GameEnter));

        // The first message ends the opening; the second finds it already done and must not
        // announce it again.
        Send.SendMsg(SendType.GuideGameEnterDialogOk);
        Send.SendMsg(SendType.GuideGameEnterDialogOk);
        Assert.Equal(1, _f.Sent.Count(s => s == "GuideTypeOk(GameEnter)"));
        Assert.DoesNotContain(_f.Sent, s => s.StartsWith("GuideTypeOk(View", StringComparison.Ordinal) || s == "GuideTypeOk(DailyTask)");
    }

    public static TheoryData<float, float, float, float> Targets => new()
    {
        // Buttons at the top left, the top right, the bottom middle and the right middle.
        { 20, 90, 300, 90 },
        { 1160, 10, 100, 60 },
        { 592, 604, 96, 96 },
        { 1180, 300, 96, 96 },
    };

    /// <summary>
    /// The targets lie at different edges, so the tip has to change sides to stay on the 1280 by
    /// 720 screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void The_tip_and_the_hand_stay_on_the_screen_and_off_the_hole(float x, float y, float w, float h)
    {
        var guide = _f.Start(GuideType.GameEnter);
        guide.SetGuideRtf(GuideType.DailyTask, _f.Button(new Rect(x, y, w, h)).Rect);
        Send.SendMsg(SendType.DailyTaskBtnOpen);
        Run(0.3f);
        var window = GuideWindow.Instance!;
        var hole = window.Hole!.Value;
        var tip = window.TipRect;

        Assert.True(tip.X >= 0 && tip.Y >= 0 && tip.XMax <= 1280 && tip.YMax <= 720, "tip " + tip + " leaves the screen");
        // The tip lies wholly above or wholly below the hole. Sharing its columns is allowed.
        Assert.True(tip.YMax <= hole.Y || tip.Y >= hole.YMax, "tip " + tip + " covers the hole " + hole);

        var hand = window.Owner.Find(GuideWindow.HandPath)!;
        var handDown = window.Owner.Find(GuideWindow.HandDownPath)!;
        // Exactly one of the two hand pictures is active; which one depends on the side the tip is
        // on.
        Assert.NotEqual(hand.ActiveSelf, handDown.ActiveSelf);
        var handRect = (hand.ActiveSelf ? hand : handDown).GetComponent<UIRect>()!.ScreenRect;
        // The hand reaches the hole's edge from the side the tip is on.
        Assert.True(tip.Y >= hole.YMax ? handRect.Y <= hole.YMax && handRect.YMax > hole.YMax : handRect.YMax >= hole.Y && handRect.Y < hole.Y);
    }

    [Fact]
    public void A_step_without_a_target_dims_the_whole_screen_and_centres_its_tip()
    {
        // No target is registered for ViewTech, so the step must still work, and without logging
        // an error.
        _f.Start(GuideType.GameEnter);
        Send.SendMsg(SendType.TechBtnOpen);
        Run(0.3f);
        var window = GuideWindow.Instance!;
        Assert.Null(window.Hole);
        // Half of 1280 by 720, the middle of the screen.
        Assert.Equal(new Vector2(640, 360), window.TipRect.Center);
        Tap(Corner);
        Assert.Equal(new[] { "GuideTypeOk(ViewTech)", "GuideClick" }, _f.Sent);
        Assert.Equal(0, Log.Count(string.Empty, LogLevel.Error));
    }

    /// <summary>
    /// The camera keeps its default pose, in which a point at Z 10 is in view and one at Z -10 lies
    /// behind it. For the latter the step is shown without a hole.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(4f, 1f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    public void A_world_point_is_spotlighted_where_the_camera_sees_it(float px, float py, float pz, bool seen)
    {
        var guide = _f.Start(GuideType.GameEnter);
        var camObj = new SceneObject("Camera");
        camObj.AddComponent<Camera>();
        var point = new Vector3(px, py, pz);
        // A world point has no rectangle of its own, so the size in pixels is passed along with
        // it.
        guide.SetGuidePoint(GuideType.ViewMap, point, new Vector2(120, 80));

        Send.SendMsg(SendType.MapBtnOpen);
        Run(0.1f);
        var hole = GuideWindow.Instance!.Hole;
        Assert.Equal(seen, hole.HasValue);
        if (hole is { } h)
        {
            var screen = Camera.Main!.WorldToScreen(point);
            Assert.Equal(screen.X, h.Center.X, 0.01f);
            Assert.Equal(screen.Y, h.Center.Y, 0.01f);
            // The given 120 by 80 plus the margin of 10 pixels on each side.
            Assert.Equal(new Vector2(140, 100), h.Size);
        }
    }

    /// <summary>
    /// A hole in the middle, one at the left edge, one in the top right corner, and a band across
    /// the full width at the bottom. At an edge there is nothing to darken on that side.
    /// </summary>
    public static TheoryData<float, float, float, float> Holes => new()
    {
        { 500, 300, 120, 80 },
        { 0, 300, 120, 80 },
        { 1160, 0, 120, 80 },
        { 0, 640, 1280, 80 },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void The_dark_rectangles_cover_everything_but_the_hole_once(float x, float y, float w, float h)
    {
        var screen = new Vector2(1280, 720);
        var hole = new Rect(x, y, w, h);
        var shades = GuideWindow.ShadeRects(hole, screen);

        // Sample the screen: every point lies in exactly one dark rectangle, or in the hole.
        for (float sx = 0.5f; sx < screen.X; sx += 9f)
        {
            for (float sy = 0.5f; sy < screen.Y; sy += 9f)
            {
                var p = new Vector2(sx, sy);
                // Rectangles without area are skipped. A count of 2 would mean an overlap, which a
                // translucent shade would show as a darker patch.
                int covered = shades.Count(r => r.Width > 0 && r.Height > 0 && r.Contains(p));
                Assert.Equal(hole.Contains(p) ? 0 : 1, covered);
            }
        }

        // Without a hole the first rectangle covers the whole screen.
        Assert.Equal(new Rect(0, 0, 1280, 720), GuideWindow.ShadeRects(null, screen)[0]);
    }

    /// <summary>
    /// The first target ends at X -100 and the last begins at 1300, both wholly off the screen, so
    /// there is no hole. The other two straddle an edge and are cut to the visible part.
    /// </summary>
    [Theory]
    [InlineData(-200f, 100f, 100f, 50f, false)]
    [InlineData(-50f, 100f, 100f, 50f, true)]
    [InlineData(1275f, 715f, 50f, 50f, true)]
    [InlineData(1300f, 100f, 50f, 50f, false)]
    public void A_hole_is_kept_on_the_screen_and_dropped_when_its_target_is_off_it(float x, float y, float w, float h, bool kept)
    {
        var hole = GuideWindow.HoleAround(new Rect(x, y, w, h), new Vector2(1280, 720));
        Assert.Equal(kept, hole.HasValue);
        if (hole is { } r)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= 1280 && r.YMax <= 720);
        }
    }

    /// <summary>
    /// Rounds the hole's corners in steps: strips of equal height, stacked from the corner, darken
    /// what lies outside a quarter circle centred at (radius, radius).
    /// </summary>
    [Fact]
    public void The_corner_strips_darken_most_of_the_corner_outside_the_arc_and_none_inside_it()
    {
        float radius = GuideWindow.HoleRadius;
        float stripHeight = radius / GuideWindow.CornerStrips;
        float dark = 0f;
        for (int i = 0; i < GuideWindow.CornerStrips; i++)
        {
            float width = GuideWindow.CornerStripWidth(radius, i);
            dark += width * stripHeight;
            // The strip's corner nearest the arc's centre lies on or outside the arc.
            var inner = new Vector2(width, (i + 1) * stripHeight);
            // If this nearest point is outside the arc, the rest of the strip is too. The 0.01
            // allows for rounding.
            Assert.True(Vector2.Distance(inner, new Vector2(radius, radius)) >= radius - 0.01f, "strip " + i + " reaches into the hole");
        }

        // The corner square minus its quarter circle, about 0.215 of the radius squared. The
        // strips must fill at least 60 percent of it, and the upper bound leaves room for
        // rounding.
        float outsideArc = radius * radius * (1f - (MathF.PI / 4f));
        Assert.InRange(dark / outsideArc, 0.6f, 1.0001f);
    }

    /// <summary>
    /// A word wider than the panel is not split but gets a line to itself, hence 2 lines for the
    /// long word and "ok". A line break already in the text is kept.
    /// </summary>
    [Theory]
    [InlineData("I've got nothing left.", 800f, 1)]
    [InlineData("Does this mine hold the treasure that can change my fate?", 700f, 2)]
    [InlineData("Does this mine hold the treasure that can change my fate?", 300f, 5)]
    [InlineData("Unbreakablewordthatisfartoolongforitsline ok", 100f, 2)]
    [InlineData("one\ntwo", 800f, 2)]
    [InlineData("", 800f, 0)]
    public void Lines_wrap_at_spaces_to_the_panel_width(string text, float width, int lines)
    {
        string wrapped = DialogWindow.Wrap(text, 34f, true, width);
        // Splitting an empty string gives one empty part, so the empty text is handled apart to
        // count as 0 lines.
        var parts = wrapped.Length == 0 ? Array.Empty<string>() : wrapped.Split('\n');
        Assert.Equal(lines, parts.Length);
        // Wrapping may swap spaces for line breaks but must not lose or add a character.
        Assert.Equal(text.Replace('\n', ' '), string.Join(' ', parts));
        // Lines of a single word are left out, since such a word may be wider than the panel.
        foreach (var part in parts.Where(p => p.Contains(' ')))
        {
            Assert.True(UIText.Measurer(part, 34f, true).X <= width, "\"" + part + "\" is wider than " + width);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(720, 720)]
    public void The_speech_panel_and_its_text_fit_narrow_screens(int width, int height)
    {
        // The size is set before the dialog opens, so its text is wrapped for this width.
        Screen.SetSize(width, height);
        _f.Start();
        DialogWindow.ShowDialog();
        var dialog = DialogWindow.Instance!;
        // The first click completes the line being typed and the second moves on to the longer
        // line, which is the harder one to fit.
        dialog.OnClick();
        dialog.OnClick();
        Run(0.1f);
        var panel = dialog.Owner.Find(DialogWindow.PanelPath)!.GetComponent<UIRect>()!.ScreenRect;
        var text = dialog.Owner.Find(DialogWindow.TextPath)!.GetComponent<UIText>()!;
        Assert.True(panel.X >= 0 && panel.XMax <= width, "panel " + panel);
        // The measurer works in the text's own units, so the widest line is multiplied by the
        // pixel scale before it is added to the left edge on screen.
        float textRight = text.Rect.ScreenRect.X + (text.Rect.PixelScale.X * dialog.FullText.Split('\n').Max(l => UIText.Measurer(l, text.FontSize, text.Bold).X));
        Assert.True(textRight <= panel.XMax, "text ends at " + textRight + ", the panel at " + panel.XMax);
        Assert.Equal(Line2, Unwrapped(dialog.FullText));
    }
}

/// <summary>The guide in the booted game.</summary>
public sealed class GuideBootTests
{
    [Fact]
    public void The_guide_starts_after_the_rating_service_and_tells_the_state_windows()
    {
        using var game = HeadlessGame.Start();
        game.Frames(1);
        var order = Launch.Instance.BootOrder.ToList();
        // The guide must come directly after the rating service, not merely later in the boot.
        Assert.Equal(order.IndexOf(nameof(RateMgr)) + 1, order.IndexOf(nameof(GuideMgr)));
        // Asked before and after the step is saved, the same function must give the current
        // answer, not one fixed at boot.
        Assert.False(StateWindows.Instance.GameEnterGuideFinished!());
        GuideMgr.Instance.SaveGuideState(GuideType.GameEnter);
        Assert.True(StateWindows.Instance.GameEnterGuideFinished!());
        Assert.Equal(1, game.Store.GetInt("KEY_SHOW_GUIDE_GameEnter", 0));
    }
}
