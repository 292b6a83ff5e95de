/*
 * Checks the window manager through whole windows: opening, closing, groups, masks, layers,
 * animations and failed templates. Each test opens fixture windows through Mgr, steps frames with
 * Run or Tap where time or input matters, and then compares the counters of the window with the
 * manager's lists and the scene tree. The fixture animations last 0.3 s, so a wait of 0.15 s lands
 * halfway and the longer waits add up to more than the whole. Where a test asserts without
 * stepping a frame, it also shows that the effect happens inside the call itself.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.ui.WindowFixtures;

namespace Lumenhall.Game.Tests.ui;

public sealed class WindowMgrTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, theory rows included, so each
    /// case starts from a reset engine and an empty log.
    /// </summary>
    public WindowMgrTests() => Start();

    /// <summary>
    /// Reads Instance on every use instead of keeping it in a field, so no test holds on to a
    /// manager from before the reset.
    /// </summary>
    private static WindowMgr Mgr => WindowMgr.Instance;

    [Fact]
    public void OpeningTwiceRegistersOnceAndKeepsOneEntry()
    {
        Mgr.OpenWindow<FixturePlainWindow>();
        Mgr.OpenWindow<FixturePlainWindow>();
        var w = FixturePlainWindow.Instance!;

        // The second OpenWindow must find the window already open: one more InitMsg call would
        // mean its messages were registered twice.
        Assert.Equal(1, w.MsgCount);
        Assert.Equal(1, w.CtrlCount);
        Assert.Equal(new[] { nameof(FixturePlainWindow) }, Mgr.openList);
        Assert.True(w.hasOpen);
        Assert.True(w.Owner.ActiveInHierarchy);
        Assert.Equal("Win_" + nameof(FixturePlainWindow), w.Owner.Name);
        Assert.NotNull(w.Panel);
        // Instance and GetWindow give the one window made once.
        Assert.Same(w, Mgr.GetWindow(nameof(FixturePlainWindow)));
        Assert.Single(Mgr.allList);
    }

    [Fact]
    public void AWindowOfAGroupReplacesTheOpenOneWithItsCloseAnimation()
    {
        Mgr.OpenWindow<FixturePlainWindow>();
        Mgr.OpenWindow<FixtureGroupAWindow>();
        var a = FixtureGroupAWindow.Instance!;
        // Lets A settle before it is replaced, so that any scale other than 1 seen later comes
        // from its close animation.
        Run(0.5f);

        Mgr.OpenWindow<FixtureGroupBWindow>();
        var b = FixtureGroupBWindow.Instance!;

        // A is closing: its messages are gone at once, but it plays its close animation first.
        Assert.False(a.hasOpen);
        // No frame has run since B was opened, so ClearMsg must have been called inside
        // OpenWindow, while OnClose waits for the animation to end.
        Assert.Equal(1, a.ClearCount);
        Assert.True(a.Owner.ActiveSelf);
        Assert.Equal(0, a.ClosedCount);
        Assert.Equal(new[] { nameof(FixturePlainWindow), nameof(FixtureGroupBWindow) }, Mgr.openList);
        Assert.True(b.hasOpen);

        // Nine frames, half of the 0.3 s animation: A must be visibly scaled and still active.
        Run(0.15f);
        Assert.NotEqual(1f, a.Transform.LocalScale.X);
        Assert.True(a.Owner.ActiveSelf);

        // Together with the 0.15 s before, this makes 0.4 s, past the end of both A's closing and
        // B's opening.
        Run(0.25f);
        Assert.Equal(1, a.ClosedCount);
        Assert.False(a.Owner.ActiveSelf);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(1, b.OpenedCount);
        // The window of group 0 is not touched.
        Assert.True(FixturePlainWindow.Instance!.hasOpen);
    }

    [Fact]
    public void TwoMaskedWindowsUseTwoMasksAndClosingOneFreesOnlyItsOwn()
    {
        Mgr.OpenWindow<FixtureMaskAWindow>();
        Mgr.OpenWindow<FixtureMaskBWindow>();
        var a = FixtureMaskAWindow.Instance!;
        var b = FixtureMaskBWindow.Instance!;

        // One mask for each open masked window. With a single shared mask, closing one window
        // would uncover what lies behind the other.
        Assert.Equal(2, Mgr.maskItemViewList.Count);
        Assert.NotSame(a.mask!.ItemGO, b.mask!.ItemGO);
        foreach (var w in new BaseWindow[] { a, b })
        {
            // Each mask lies directly behind its own window, on the window's canvas.
            Assert.Equal(UIMaskState.Use, w.mask!.State);
            Assert.Equal("Mask", w.mask.ItemGO.Name);
            Assert.Same(w.Owner.Parent, w.mask.ItemGO.Parent);
            // Siblings later in the list are drawn on top, so the mask has to sit one place before
            // its window: it covers everything older and not the window itself.
            Assert.Equal(w.Owner.SiblingIndex - 1, w.mask.ItemGO.SiblingIndex);
        }

        // Kept in a local because closing sets a.mask to null, and the same object is needed below
        // to check its state and its reuse.
        var maskOfA = a.mask!;
        Mgr.CloseWindow<FixtureMaskAWindow>();
        // The mask fixtures have no close animation, so the mask is given back within CloseWindow
        // and no frames need to run.
        Assert.Equal(UIMaskState.None, maskOfA.State);
        Assert.False(maskOfA.ItemGO.ActiveSelf);
        Assert.Null(a.mask);
        Assert.Equal(UIMaskState.Use, b.mask!.State);
        Assert.True(b.mask.ItemGO.ActiveSelf);

        // Opening again takes the freed mask instead of making a third.
        // The freed mask lies behind both windows now; it must move to just behind A, now on top.
        Mgr.OpenWindow<FixtureMaskAWindow>();
        Assert.Same(maskOfA, a.mask);
        Assert.Equal(2, Mgr.maskItemViewList.Count);
        // With only these four objects on the canvas, the order goes from mask A, A, mask B, B to
        // mask B, B, mask A, A: A ends at index 3 and its mask at 2. A reused mask left in its old
        // place would lie behind B.
        Assert.Equal(a.Owner.SiblingIndex - 1, maskOfA.ItemGO.SiblingIndex);
        Assert.Equal(a.Owner.Parent!.ChildCount - 1, a.Owner.SiblingIndex);
    }

    [Fact]
    public void TheMaskStopsThePointerFromReachingWhatLiesBehind()
    {
        Mgr.OpenWindow<FixturePlainWindow>();
        Mgr.OpenWindow<FixtureMaskAWindow>();
        Run(0.1f);
        var raycaster = UIRootTwoD.Instance.Raycaster;

        // Inside the masked window's panel: the panel itself; outside it: the mask, not the window behind.
        Assert.Same(FixtureMaskAWindow.Instance!.Panel, raycaster.Raycast(PanelPoint));
        // The point (100, 100) misses the 400×300 panel, so the topmost hit there can only be
        // something that spans more of the screen, which is the mask.
        var outside = raycaster.Raycast(OutsidePoint);
        Assert.Same(FixtureMaskAWindow.Instance.mask!.ItemGO, outside!.Owner);

        Mgr.CloseWindow<FixtureMaskAWindow>();
        Assert.Same(FixturePlainWindow.Instance!.Panel, raycaster.Raycast(PanelPoint));
        // With the mask gone nothing answers here, because the template's only image is the panel;
        // the root of the plain window takes no hits by itself.
        Assert.Null(raycaster.Raycast(OutsidePoint));
    }

    [Fact]
    public void ATapOutsideTheContentClosesAWindowThatAsksForIt()
    {
        Mgr.OpenWindow<FixtureTapWindow>();
        var w = FixtureTapWindow.Instance!;
        // The catcher lies behind the content: the window's first child.
        Assert.Equal(BaseWindow.EmptyCloseName, w.Owner.GetChild(0).Name);
        Assert.Same(w.emptyClose, w.Owner.GetChild(0));

        // This tap comes first because it must leave the window open for the second one; it hits
        // the panel, which lies in front of the catcher.
        Tap(PanelPoint);
        Assert.True(w.hasOpen);

        Tap(OutsidePoint);
        Assert.False(w.hasOpen);
        // The tap fixture has no close animation, so the two frames stepped by Tap are enough for
        // it to be inactive.
        Assert.False(w.Owner.ActiveSelf);
        Assert.Empty(Mgr.openList);

        // A window that does not ask for it gets no tap catcher.
        Mgr.OpenWindow<FixturePlainWindow>();
        Assert.Null(FixturePlainWindow.Instance!.emptyClose);
    }

    [Fact]
    public void ACustomAnimationOpensAndClosesAtOnceAndSaysItIsNotDone()
    {
        Mgr.OpenWindow<FixtureCustomWindow>();
        var w = FixtureCustomWindow.Instance!;
        // No frame has run, so OnOpen must have been called within OpenWindow instead of waiting
        // for an animation that will not play.
        Assert.Equal(1, w.OpenedCount);
        Assert.Equal(1, Log.Count("未实现", LogLevel.Error));

        Mgr.CloseWindow<FixtureCustomWindow>();
        Assert.Equal(1, w.ClosedCount);
        Assert.False(w.Owner.ActiveSelf);
        // The count adds up over the test: one error from opening and one from closing, as the log
        // is not cleared in between.
        Assert.Equal(2, Log.Count("未实现", LogLevel.Error));
    }

    /// <summary>
    /// Covers three kinds of open animation: Position, ScaleAndAlpha and Scale. FixtureGroupBWindow
    /// has no close animation, so it also takes the branch below in which the window disappears at
    /// once.
    /// </summary>
    public static TheoryData<string> AnimatedWindows => new() { nameof(FixtureSlideWindow), nameof(FixtureAnimWindow), nameof(FixtureGroupBWindow) };

    [Theory]
    [MemberData(nameof(AnimatedWindows))]
    public void OpenAndCloseAnimationsRunOnRealTimeWhileTheGameIsPaused(string name)
    {
        // A time scale of 0 stops game time, so an animation driven by it would stay at its first
        // frame and fail the checks below.
        Time.TimeScale = 0f;
        Mgr.OpenWindow(name);
        var w = Mgr.GetWindow(name)!;
        var info = w.windowInfo;
        Assert.NotEqual(OpenAnimType.None, info.openAnimType);

        Run(0.15f);
        Assert.True(Animating(w), "halfway through the open animation");
        // OnOpen belongs to the end of the animation, so halfway through it must not have been
        // called yet.
        Assert.Equal(0, Opened(w));

        // Brings the total to 0.35 s, just past the 0.3 s animation, so the window must now be
        // exactly at rest.
        Run(0.2f);
        Assert.Equal(1, Opened(w));
        Assert.Equal(Vector3.One, w.Transform.LocalScale);
        Assert.Equal(1f, w.Group.Alpha);
        // Only the sliding window has a rest position of its own, (0, 40, 0); the others must end
        // at the origin of their canvas.
        Assert.Equal(info.openAnimType == OpenAnimType.Position ? info.openPos : Vector3.Zero, w.Transform.LocalPosition);

        Mgr.CloseWindow(name);
        // Without a close animation the window is already inactive here, so there is no halfway
        // state to look at.
        if (info.closeAnimType != OpenAnimType.None)
        {
            Run(0.15f);
            Assert.True(w.Owner.ActiveSelf);
            Assert.True(Animating(w), "halfway through the close animation");
        }

        Run(0.2f);
        Assert.False(w.Owner.ActiveSelf);
        Assert.Equal(1, Closed(w));

        // The window was fetched by name and is only known as a BaseWindow, so the counters are
        // reached through the interface.
        static int Opened(BaseWindow w) => ((ICountingWindow)w).OpenedCount;
        static int Closed(BaseWindow w) => ((ICountingWindow)w).ClosedCount;
        // Between the end values: the scale eases past 1 (out-back), so only 0 and 1 count as rest.
        static bool Animating(BaseWindow w) =>
            (w.Transform.LocalScale.X > 0.001f && MathF.Abs(w.Transform.LocalScale.X - 1f) > 0.001f) || w.Group.Alpha is > 0.001f and < 0.999f ||
            (w.windowInfo.openAnimType == OpenAnimType.Position && w.Transform.LocalPosition.Y is > 41f and < 799f);
    }

    [Fact]
    public void OpeningAWindowThatIsStillClosingOpensItAgain()
    {
        Mgr.OpenWindow<FixtureAnimWindow>();
        // Longer than the 0.3 s animation, so the first OnOpen has been called and accounts for
        // one of the two expected below.
        Run(0.4f);
        var w = FixtureAnimWindow.Instance!;
        Mgr.CloseWindow<FixtureAnimWindow>();
        // A third of the way into closing, so about 0.2 s of the animation is still to come when
        // the window is opened again.
        Run(0.1f);
        Mgr.OpenWindow<FixtureAnimWindow>();
        // Long enough both for the new open animation and for whatever was left of the old
        // closing; if that had not been cancelled, its end would call OnClose and hide the window.
        Run(0.6f);

        Assert.True(w.hasOpen);
        Assert.True(w.Owner.ActiveSelf);
        Assert.Equal(0, w.ClosedCount);
        Assert.Equal(2, w.OpenedCount);
        // Closing clears the messages at once, even though the animation never finished, so
        // opening again has to register them a second time.
        Assert.Equal(2, w.MsgCount);
        Assert.Equal(Vector3.One, w.Transform.LocalScale);
    }

    [Fact]
    public void ClosingAtOnceDuringTheOpenAnimationNeverCallsOnOpenLate()
    {
        Mgr.OpenWindow<FixtureAnimWindow>();
        Run(0.1f);
        var w = FixtureAnimWindow.Instance!;
        // Goes to the window itself and not through the manager, and passes false so that no close
        // animation is played.
        w.DoClose(false);
        // The open animation had 0.2 s left. Waiting 0.5 s gives its end callback time to show up
        // if closing had failed to cancel it.
        Run(0.5f);
        Assert.Equal(0, w.OpenedCount);
        Assert.Equal(1, w.ClosedCount);
        Assert.False(w.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(WindowType.Normal, UIRootTwoD.NormalPanelName)]
    [InlineData(WindowType.Modal, UIRootTwoD.ModalPanelName)]
    [InlineData(WindowType.Tips, UIRootTwoD.TipsPanelName)]
    public void AWindowGoesOnItsLayerAndOnTopOfItsLayerWhenOpened(WindowType type, string panel)
    {
        // Picks a fixture whose template was registered with the window type under test; these
        // pairs must match the calls in WindowFixtures.Start.
        string name = type switch
        {
            WindowType.Modal => nameof(FixtureMaskAWindow),
            WindowType.Tips => nameof(FixtureAnimWindow),
            _ => nameof(FixturePlainWindow),
        };
        // GetWindow builds the window without opening it, so it is inactive yet already sits on
        // the canvas of its layer.
        var w = Mgr.GetWindow(name)!;
        Assert.False(w.Owner.ActiveSelf);
        Assert.Equal(panel, w.Owner.Parent!.Name);
        // The numeric value of WindowType is also the canvas layer, so reordering the enum would
        // change which windows cover others.
        Assert.Equal((int)type, w.Owner.Parent.GetComponent<UICanvas>()!.Layer);
        Assert.Same(UIRootTwoD.Instance.Owner, w.Owner.Parent.Parent);

        // Another window on the same canvas opened first; opening this one draws it on top.
        var canvas = w.Owner.Parent;
        var other = new SceneObject("Other", canvas);
        Mgr.OpenWindow(name);
        Assert.Same(w.Owner, canvas.GetChild(canvas.ChildCount - 1));
        Assert.NotSame(other, canvas.GetChild(canvas.ChildCount - 1));
    }

    /// <summary>
    /// Each row holds a window name and the error texts that opening it must log. The first name
    /// has no template at all; the others use the three made by hand in WindowFixtures. The texts
    /// are matched as they stand, so changing a log message means changing it here too.
    /// </summary>
    public static TheoryData<string, string[]> BrokenWindows => new()
    {
        { "FixtureMissing", new[] { "Failed UIPrb_Local from ui/Win_FixtureMissing", "无法获得窗口FixtureMissing资源！", "open window fail window is null FixtureMissing" } },
        { "FixtureNoClass", new[] { "预制上没有挂对应的脚本:FixtureNoClass", "open window fail window is null FixtureNoClass" } },
        { "FixtureWrongClass", new[] { "template ui/Win_FixtureWrongClass: FixtureWrongClass: carries the window FixturePlainWindow, not FixtureWrongClass" } },
        { "FixtureRectLast", new[] { "template ui/Win_FixtureRectLast: FixtureRectLast/Panel: UIRect must come before UIImage", "open window fail window is null FixtureRectLast" } },
    };

    [Theory]
    [MemberData(nameof(BrokenWindows))]
    public void ABrokenWindowIsLoggedAndStaysMissing(string name, string[] lines)
    {
        // Taken before the open, so that the limit further down measures only what the failed
        // attempt adds.
        int objects = World.ObjectCount;
        Mgr.OpenWindow(name);
        foreach (var line in lines)
        {
            // A failure prints the missing line followed by the whole log, which shows what was
            // reported instead.
            Assert.True(Log.Contains(line, LogLevel.Error), line + "\n" + string.Join("\n", Log.Lines()));
        }

        // Asks again after the failed open: the answer must still be null, and the checks below
        // see that neither attempt left an entry in the lists.
        Assert.Null(Mgr.GetWindow(name));
        Assert.Empty(Mgr.openList);
        Assert.False(Mgr.allList.ContainsKey(name));
        // Nothing half-built is left in the world (the interface root may have been made).
        World.FindComponents<BaseWindow>(true).ForEach(w => Assert.Fail("left behind: " + w.Owner.Path));
        Assert.True(World.ObjectCount <= objects + 6);

        // Closing a missing window says so and does nothing else; closing a closed one is silent.
        Log.ClearMemory();
        // FixturePlainWindow was never opened in this test. The log is cleared first because most
        // rows have just logged the text searched for here, and only that text is checked, not the
        // rest of the log.
        Mgr.CloseWindow<FixturePlainWindow>();
        Assert.Equal(0, Log.Count("open window fail", LogLevel.Error));
    }

    [Fact]
    public void EverySwitchClosesTheWindowsOfGroupsZeroToFour()
    {
        // Comes before the switch, so that the state handling of the windows is in place when
        // SwitchState runs.
        StateWindows.Install();
        Mgr.OpenWindow<FixturePlainWindow>();
        Mgr.OpenWindow<FixtureGroupAWindow>();
        GameStateMgr.Instance.SwitchState(GameState.None);
        // The two windows stand for groups 0 and 2. The checks use openList and hasOpen, which
        // change at once; the group window has a close animation and may still be active for 0.3
        // s.
        Assert.Empty(Mgr.openList);
        Assert.False(FixturePlainWindow.Instance!.hasOpen);
        Assert.False(FixtureGroupAWindow.Instance!.hasOpen);
    }
}
