using System.Diagnostics;
using System.Runtime.InteropServices;
using Lumenhall.Game;

namespace Lumenhall.Desktop;

/// <summary>
/// Keeps the display from blanking while the game runs: on X11 it resets the screen saver's idle
/// timer every 30 s through its own connection to the display (the way media players do). Where
/// there is no X11 it does nothing.
/// </summary>
internal sealed unsafe class ScreenAwake : IGameHost, IDisposable
{
    private const double IntervalSeconds = 30;

    private readonly Stopwatch _since = new();
    private IntPtr _lib;
    private IntPtr _display;
    private delegate* unmanaged<IntPtr, int> _reset;
    private delegate* unmanaged<IntPtr, int> _flush;
    private delegate* unmanaged<IntPtr, int> _close;

    public void KeepScreenAwake()
    {
        if (_display != IntPtr.Zero || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            return;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out _lib) && !NativeLibrary.TryLoad("libX11.so", out _lib))
        {
            return;
        }

        if (!NativeLibrary.TryGetExport(_lib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(_lib, "XResetScreenSaver", out var reset) ||
            !NativeLibrary.TryGetExport(_lib, "XFlush", out var flush) ||
            !NativeLibrary.TryGetExport(_lib, "XCloseDisplay", out var close))
        {
            return;
        }

        _reset = (delegate* unmanaged<IntPtr, int>)reset;
        _flush = (delegate* unmanaged<IntPtr, int>)flush;
        _close = (delegate* unmanaged<IntPtr, int>)close;
        _display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        Poke();
    }

    /// <summary>Called once a frame; resets the idle timer when the interval has passed.</summary>
    public void Tick()
    {
        if (_display != IntPtr.Zero && _since.Elapsed.TotalSeconds >= IntervalSeconds)
        {
            Poke();
        }
    }

    private void Poke()
    {
        if (_display == IntPtr.Zero)
        {
            return;
        }

        _ = _reset(_display);
        _ = _flush(_display);
        _since.Restart();
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            _ = _close(_display);
            _display = IntPtr.Zero;
        }

        if (_lib != IntPtr.Zero)
        {
            NativeLibrary.Free(_lib);
            _lib = IntPtr.Zero;
        }
    }
}
