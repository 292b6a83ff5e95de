using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The windows of each game state, for <see cref="GameStateMgr.SwitchState"/>: a switch closes the
/// open windows of groups 0 to 4, then the loading state opens the loading window and the main
/// state opens the debug window (when the debug flag is on), the top data bar (once the opening
/// guide is done and the campus is shown) and the main window. Boot installs it.
/// </summary>
/// <remarks>
/// The guide and the debug managers plug in through two settings they fill in when they start:
/// until then the opening guide counts as not done (so the top data bar stays closed) and there is
/// no debug window. A main window whose template the game does not have yet is skipped without a
/// word.
/// </remarks>
public sealed class StateWindows : Singleton<StateWindows>, IStateWindows
{
    public const string TopDataWindowName = "TopDataWindow";
    public const string MainWindowName = "MainWindow";

    /// <summary>Whether the opening (<see cref="GuideType.GameEnter"/>) guide is finished.</summary>
    public Func<bool>? GameEnterGuideFinished { get; set; }

    /// <summary>Opens the debug window when the debug flag is on.</summary>
    public Action? OpenDebugWindow { get; set; }

    /// <summary>Makes this the window side of every state switch.</summary>
    public static void Install() => GameStateMgr.Instance.Windows = Instance;

    public void CloseGroupWindow(int group) => WindowMgr.Instance.CloseGroupWindow(group);

    public void OpenStateWindows(GameState state)
    {
        switch (state)
        {
            case GameState.Loading:
                WindowMgr.Instance.OpenWindow<LoadingWindow>();
                break;
            case GameState.Main:
                OpenDebugWindow?.Invoke();
                if ((GameEnterGuideFinished?.Invoke() ?? false) && SceneMgr.Instance.CurSceneType == MySceneType.Main)
                {
                    OpenIfDefined(TopDataWindowName);
                }

                OpenIfDefined(MainWindowName);
                break;
        }
    }

    /// <summary>True when the game's resources hold a window template of that name.</summary>
    public static bool HasWindowTemplate(string name) => Assets.Exists(LocalAssetMgr.UIRoot + name);

    private static void OpenIfDefined(string name)
    {
        if (HasWindowTemplate(name))
        {
            WindowMgr.Instance.OpenWindow(name);
        }
    }
}
