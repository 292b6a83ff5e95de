/*
 * Switches the game state and compares WindowMgr's list of open windows with what that state
 * should show. The asset root and the template cache are shared by the whole process, so the
 * constructor points them at a temporary folder and Dispose puts them back. Conditions such as the
 * finished guide and the scene type must be set before the switch, since they are judged during
 * it.
 */
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.ui.WindowFixtures;

namespace Lumenhall.Game.Tests.ui;

/// <summary>State switches against a resource folder of their own, which holds a main window and a
/// top data bar as fixtures beside copies of the game's user-interface templates.</summary>
public sealed class StateWindowsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root from before it is
    /// changed.
    /// </summary>
    private readonly string _oldRoot = Assets.Root;
    private readonly string _root;

    public StateWindowsTests()
    {
        Start();
        _root = Directory.CreateTempSubdirectory("lumenhall-ui-").FullName;
        // The copy has to come first: File.Copy throws on a file that exists, while WriteAllText
        // replaces it, so the two fixtures win over copied templates of the same name.
        CopyDir(Path.Combine(_oldRoot, "ui"), Path.Combine(_root, "ui"));
        File.WriteAllText(Path.Combine(_root, "ui", "Win_MainWindow.json"), Json("MainWindow", nameof(FixtureMainStateWindow), Info()));
        File.WriteAllText(Path.Combine(_root, "ui", "Win_TopDataWindow.json"), Json("TopDataWindow", nameof(FixtureTopStateWindow), Info()));
        Assets.Root = _root;
        // Templates already parsed from the old root would otherwise still be used.
        Templates.ClearCache();
        StateWindows.Install();
    }

    public void Dispose()
    {
        Assets.Root = _oldRoot;
        Templates.ClearCache();
        Lumenhall.Engine.Engine.Reset();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    /// <summary>
    /// The first three rows each fail one condition, the guide or the scene; the last meets both
    /// and is the one that gets the top bar.
    /// </summary>
    [Theory]
    [InlineData(false, MySceneType.Main, false)]
    [InlineData(true, MySceneType.Cave, false)]
    [InlineData(true, MySceneType.None, false)]
    [InlineData(true, MySceneType.Main, true)]
    public void TheMainStateOpensTheMainWindowAndTheTopBarOnlyOnTheCampusAfterTheOpeningGuide(bool guideDone, MySceneType scene, bool topBar)
    {
        int debugCalls = 0;
        var sw = StateWindows.Instance;
        sw.GameEnterGuideFinished = () => guideDone;
        SceneMgr.Instance.curSceneType = scene;
        sw.OpenDebugWindow = () => debugCalls++;

        GameStateMgr.Instance.SwitchState(GameState.Loading);
        Assert.Equal(new[] { nameof(LoadingWindow) }, WindowMgr.Instance.openList);

        GameStateMgr.Instance.SwitchState(GameState.Main);
        Assert.Equal(1, debugCalls);
        var expected = topBar ? new[] { "TopDataWindow", "MainWindow" } : new[] { "MainWindow" };
        Assert.Equal(expected, WindowMgr.Instance.openList);
        // The loading window fades out over the main windows, then is gone.
        var loading = LoadingWindow.Instance!;
        // The window counts as closed at once, although its object stays active until the fade
        // ends.
        Assert.False(loading.hasOpen);
        Assert.True(loading.Owner.ActiveSelf);
        Run(0.5f);
        Assert.False(loading.Owner.ActiveSelf);
        Assert.Equal(0, Log.Count(string.Empty, LogLevel.Error));
    }

    [Fact]
    public void WithoutTheGuideAndSceneSettingsOnlyTheMainWindowOpens()
    {
        GameStateMgr.Instance.SwitchState(GameState.Main);
        Assert.Equal(new[] { "MainWindow" }, WindowMgr.Instance.openList);
    }

    /// <summary>
    /// Copies the folder and everything below it by calling itself for each subfolder. The target
    /// must not already hold files of the same names.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }

        foreach (var d in Directory.EnumerateDirectories(from))
        {
            CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }
}
