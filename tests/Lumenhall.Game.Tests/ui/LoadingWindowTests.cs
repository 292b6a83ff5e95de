/*
 * Checks the loading screen by feeding it progress messages through Send and reading the bar, the
 * percent and the count back from its widgets. xUnit builds a new instance for each test case, so
 * the constructor gives every case a freshly opened window at zero. Run moves time forward between
 * a message and the check that follows. The area-load test drops that setup and lets the scene,
 * loading and state managers open and close the screen themselves.
 */
using Lumenhall.Engine;
using Lumenhall.Game.Tests.core;
using Xunit;
using static Lumenhall.Game.Tests.ui.WindowFixtures;

namespace Lumenhall.Game.Tests.ui;

public sealed class LoadingWindowTests
{
    public LoadingWindowTests()
    {
        Start();
        WindowMgr.Instance.OpenWindow<LoadingWindow>();
    }

    /// <summary>
    /// Instance still answers after the window has closed, which lets a test read the text a closed
    /// window was left with.
    /// </summary>
    private static LoadingWindow Window => LoadingWindow.Instance!;

    /// <summary>
    /// The percent is cut down, not rounded: 17 of 40 is 42.5 and reads 42, and 199 of 200 is 99.5
    /// and reads 99, so 100 shows when loading is really complete.
    /// </summary>
    [Theory]
    [InlineData(SendType.StartLoading, 0, 40, 0f, "(0%)")]
    [InlineData(SendType.LoadProgressChange, 1, 3, 1f / 3f, "(33%)")]
    [InlineData(SendType.LoadProgressChange, 17, 40, 17f / 40f, "(42%)")]
    [InlineData(SendType.LoadProgressChange, 199, 200, 199f / 200f, "(99%)")]
    [InlineData(SendType.LoadProgressChange, 40, 40, 1f, "(100%)")]
    public void TheBarAndThePercentFollowTheProgress(SendType type, int loaded, int total, float progress, string text)
    {
        Send.SendMsg(type, loaded, total, progress);
        Assert.Equal(text, Window.ProgressText);
        Assert.Equal(progress, Window.FillAmount, 5);
        Assert.Equal(progress, Window.Owner.Find(LoadingWindow.GlossPath)!.GetComponent<UIImage>()!.FillAmount, 5);
        Assert.Equal(total > 0 ? $"{loaded} / {total}" : string.Empty, Window.Owner.Find(LoadingWindow.CountTextPath)!.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void TheRealTemplateHasEveryWidgetTheWindowLooksFor()
    {
        Assert.Equal(0, Log.Count(string.Empty, LogLevel.Error));
        Assert.NotNull(Window.Owner.Find(LoadingWindow.ProgressTextPath)!.GetComponent<UIText>());
        Assert.NotNull(Window.Owner.Find(LoadingWindow.FillPath)!.GetComponent<UIImage>());
        Assert.Equal(WindowType.System, Window.windowInfo.windowType);
        Assert.Equal(UIRootTwoD.SystemPanelName, Window.Owner.Parent!.Name);
        Assert.Equal("(0%)", Window.ProgressText);
    }

    [Fact]
    public void AClosedWindowNoLongerListensAndReopensAtZero()
    {
        Send.SendMsg(SendType.LoadProgressChange, 5, 10, 0.5f);
        WindowMgr.Instance.CloseWindow<LoadingWindow>();
        Send.SendMsg(SendType.LoadProgressChange, 9, 10, 0.9f);
        Assert.Equal("(50%)", Window.ProgressText);
        Assert.Empty(Send.Instance.HandlersOf(SendType.LoadProgressChange));

        // Closing takes a moment to finish, so time runs on before the same window is opened
        // again.
        Run(0.5f);
        WindowMgr.Instance.OpenWindow<LoadingWindow>();
        Assert.Equal("(0%)", Window.ProgressText);
        Assert.Equal(0f, Window.FillAmount);
    }

    [Fact]
    public void AMalformedProgressMessageIsLoggedAndChangesNothing()
    {
        Send.SendMsg(SendType.LoadProgressChange, 3, 4, 0.75f);
        // The first bad message lacks the progress value and the second has a string in its place.
        // Each logs one error, hence the count of 2, and the 75% from the good message stays.
        Send.SendMsg(SendType.LoadProgressChange, 1, 2);
        Send.SendMsg(SendType.LoadProgressChange, 1, 2, "half");
        Assert.Equal(2, Log.Count("LoadingWindow: a progress message needs", LogLevel.Error));
        Assert.Equal("(75%)", Window.ProgressText);
    }

    [Fact]
    public void AnAreaLoadShowsTheScreenWithItsProgressAndTakesItAwayWhenDone()
    {
        Lumenhall.Engine.Engine.Reset();
        Assets.Register("Prefab/LoadingWindowTestTree", """{ "name": "Tree" }""");
        var bg = new SceneObject("BgRoot", new SceneObject("World"));
        _ = new SceneObject("scene1", bg);
        _ = new SceneObject("scene2", bg);
        StateWindows.Install();
        ObjectPool.Instance.Init();
        new FakeContent("LoadingWindowTestTree").For(MySceneType.Main, 12).Init();
        LoadingMgr.Instance.Init();
        SceneMgr.Instance.Init();

        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        var w = LoadingWindow.Instance!;
        Assert.True(w.hasOpen);
        Run(0.1f);
        // The screen shows what the loading manager counted so far.
        Assert.InRange(w.Progress, 0.01f, 0.99f);
        Assert.Equal(LoadingMgr.Instance.curProgress, w.Progress);

        // Twelve items take twelve frames; the screen still stays for a whole second.
        Run(0.5f);
        Assert.Equal("(100%)", w.ProgressText);
        Assert.True(w.hasOpen);
        Run(0.5f);
        // By now 1.1 seconds have passed since ChangeScene, just over the minimum stay. hasOpen
        // drops at once, but the object stays active until its closing move ends, so its state is
        // checked half a second later.
        Assert.False(w.hasOpen);
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        Run(0.5f);
        Assert.False(w.Owner.ActiveSelf);
    }

    [Fact]
    public void TheTipChangesEveryFewSecondsOfRealTime()
    {
        var tip = Window.Owner.Find(LoadingWindow.TipTextPath)!.GetComponent<UIText>()!;
        string first = tip.Text;
        Assert.False(string.IsNullOrEmpty(first));
        // With the time scale at zero scaled time stands still, so the tip can change only if it
        // is timed by real time.
        Time.TimeScale = 0f;
        Run(LoadingWindow.TipSeconds + 0.1f);
        Assert.NotEqual(first, tip.Text);
    }
}
