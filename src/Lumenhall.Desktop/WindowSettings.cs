using Lumenhall.Game;
using Raylib_cs;

namespace Lumenhall.Desktop;

/// <summary>
/// The player's window settings on the real window: the place and size it had when the game last
/// closed (back on screen if that place is off every monitor), fullscreen (borderless, over the
/// whole monitor; F11 or the settings window), the frame-time readout, and the settings window's
/// "Quit". The settings themselves are the game's (<see cref="SettingsMgr"/>, read on the game's
/// first frame); this applies them.
/// </summary>
internal sealed class WindowSettings
{
    /// <summary>The size was given on the command line (--size): it is neither replaced by the
    /// remembered one nor remembered, as it is for this run only.</summary>
    private readonly bool _sizeGiven;
    private bool _restored;
    private bool _fullscreen;
    private bool _frameTime;

    public WindowSettings(bool sizeGiven = false) => _sizeGiven = sizeGiven;

    private static bool Ready => GameApp.Booted && SettingsMgr.HasInstance && Launch.HasInstance && Launch.Instance.BootOrder.Count > 0;

    public bool QuitRequested => Ready && SettingsMgr.Instance.QuitRequested;

    /// <summary>Once a frame, after the game's frame: applies what changed.</summary>
    public void Apply(FrameOverlay overlay, bool buildShowsFrameTime)
    {
        if (!Ready)
        {
            return;
        }

        var s = SettingsMgr.Instance;
        if (!_restored)
        {
            _restored = true;
            if (!_sizeGiven)
            {
                Restore(s);
            }

            _frameTime = s.ShowFrameTime;
            overlay.Visible = buildShowsFrameTime || s.ShowFrameTime;
        }

        if (s.ShowFrameTime != _frameTime)
        {
            _frameTime = s.ShowFrameTime;
            overlay.Visible = s.ShowFrameTime;
        }

        if (s.Fullscreen != _fullscreen)
        {
            _fullscreen = s.Fullscreen;
            if (_fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
    }

    public void ToggleFullscreen()
    {
        if (Ready)
        {
            SettingsMgr.Instance.SetFullscreen(!SettingsMgr.Instance.Fullscreen);
        }
    }

    public void FrameTimeShown(bool shown)
    {
        if (Ready)
        {
            _frameTime = shown;
            SettingsMgr.Instance.SetShowFrameTime(shown);
        }
    }

    /// <summary>Remembers the windowed place and size (not the fullscreen one) before the game saves.</summary>
    public void Remember()
    {
        if (!Ready || _sizeGiven || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen())
        {
            return;
        }

        var pos = Raylib.GetWindowPosition();
        SettingsMgr.Instance.SetWindowRect((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void Restore(SettingsMgr s)
    {
        if (s.WindowRect is { } r)
        {
            var monitors = new List<(int, int, int, int)>();
            for (int i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                monitors.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }

            int width = r.Width;
            int height = r.Height;
            if (monitors.Count > 0)
            {
                width = Math.Min(width, monitors[0].Item3);
                height = Math.Min(height, monitors[0].Item4);
            }

            var (x, y) = SettingsMgr.PlaceWindow(r.X, r.Y, width, height, monitors);
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition(x, y);
        }
    }
}
