using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The top-level state of the game; it decides which windows are shown.</summary>
public enum GameState
{
    None = 0,
    Loading = 1,
    Main = 2,
    Battle = 3,
    GameOver = 4,
}

/// <summary>
/// Holds the current and the previous top-level state. Switching closes every window group and opens
/// the windows of the new state; the window framework plugs in through <see cref="Windows"/>.
/// </summary>
public sealed class GameStateMgr : Singleton<GameStateMgr>
{
    /// <summary>Number of window groups closed on every switch (one per state).</summary>
    public const int WindowGroupCount = 5;

    public GameState curState = GameState.None;
    public GameState preState = GameState.None;

    /// <summary>The window side of a switch: closing a group and opening a state's windows. Until the
    /// window framework is installed nothing is shown, and switching only keeps the states.</summary>
    public IStateWindows? Windows { get; set; }

    public void Init()
    {
    }

    public void Clear()
    {
    }

    public void SwitchState(GameState state)
    {
        if (curState == state)
        {
            Log.Error("The Same State, Please Check Code");
        }

        preState = curState;
        curState = state;

        for (int i = 0; i < WindowGroupCount; i++)
        {
            Windows?.CloseGroupWindow(i);
        }

        switch (state)
        {
            case GameState.None:
                break;
            case GameState.Loading:
            case GameState.Main:
                Windows?.OpenStateWindows(state);
                break;
            default:
                Log.Error("Undefined:" + state);
                break;
        }
    }
}

/// <summary>What a state switch asks of the window framework.</summary>
public interface IStateWindows
{
    /// <summary>Closes the open windows of one window group.</summary>
    void CloseGroupWindow(int group);

    /// <summary>Opens the windows of <see cref="GameState.Loading"/> (the loading window) or of
    /// <see cref="GameState.Main"/> (the debug window when enabled, the top data bar once the opening
    /// guide is done and the campus is shown, then the main window).</summary>
    void OpenStateWindows(GameState state);
}
