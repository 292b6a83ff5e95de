using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The developer panel's switch: on only when the build's settings turn <c>enableFPS</c> on (read
/// once at boot). When on, the panel opens with every switch to the main state, the task chain's
/// debug tips reach the screen, and <see cref="DebugLog"/>/<see cref="WarningLog"/> write to the log.
/// </summary>
public sealed class DebugMgr : Singleton<DebugMgr>
{
    public static bool IsDebug { get; private set; }

    /// <summary>True once the save was wiped by the panel: nothing is written until the game restarts.</summary>
    public static bool SaveWiped { get; private set; }

    static DebugMgr() => Lumenhall.Engine.Engine.Resetting += () =>
    {
        IsDebug = false;
        SaveWiped = false;
    };

    public void Init()
    {
        IsDebug = SDKBundleSettings.Load().enableFPS;
        if (!IsDebug)
        {
            return;
        }

        StateWindows.Instance.OpenDebugWindow = OpenDebugWindow;
        TaskMgr.Instance.Hooks.ShowTip ??= text => OrvoMsgTipWindow.ShowTip(text);
    }

    public void InitMsg()
    {
    }

    public void Clear()
    {
    }

    public void ClearMsg()
    {
    }

    public static void OpenDebugWindow()
    {
        if (IsDebug)
        {
            WindowMgr.Instance.OpenWindow<DebugWindow>();
        }
    }

    public static void DebugLog(string info)
    {
        if (IsDebug)
        {
            Log.Info(info);
        }
    }

    public static void WarningLog(string info)
    {
        if (IsDebug)
        {
            Log.Warn(info);
        }
    }

    /// <summary>
    /// Wipes the save for a fresh start: every key is deleted and committed now, and from then on the
    /// running game writes into memory only, so the next start reads a true fresh save instead of
    /// whatever the managers went on writing into the emptied store.
    /// </summary>
    public static void WipeSave()
    {
        LocalSave.DeleteAll();
        LocalSave.SaveAll();
        LocalSave.Store = new MemoryPreferenceStore();
        SaveWiped = true;
        Log.Warn("debug: the save was wiped; nothing more is saved until the game restarts");
    }
}
