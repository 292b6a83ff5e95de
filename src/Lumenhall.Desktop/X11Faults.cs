using System.Runtime.InteropServices;

namespace Lumenhall.Desktop;

/// <summary>
/// Errors of the X display, caught instead of ending the process. The X client library's own
/// handlers print "X Error … BadDrawable" and exit with status 1 when the game's window is destroyed
/// from outside; with these handlers a lost window is noted (<see cref="WindowLost"/>) and the loop
/// ends as a close does, saving first. A lost connection to the display (the X server went away)
/// cannot be survived by the client library, so its handler saves and ends the process at once with
/// status 0 (<see cref="ConnectionLost"/>). The handlers are set again every frame because the
/// window library sets its own around some of its calls.
/// </summary>
internal static unsafe class X11Faults
{
    private const int BadWindow = 3;
    private const int BadDrawable = 9;

    private static delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr> _setErrorHandler;
    private static delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr> _setIOErrorHandler;
    private static volatile bool _windowLost;
    private static volatile bool _connectionLost;

    /// <summary>An X error said the game's window or its drawable no longer exists.</summary>
    public static bool WindowLost => _windowLost;

    /// <summary>What to do when the display connection is lost: save, say so, end the process.
    /// Never returns (the client library ends the process when its handler returns).</summary>
    public static Action? ConnectionLost { get; set; }

    /// <summary>Sets the handlers (again). Does nothing where there is no X client library.</summary>
    public static void Install()
    {
        if (_setErrorHandler == null)
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            {
                return;
            }

            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            {
                return;
            }

            if (!NativeLibrary.TryGetExport(lib, "XSetErrorHandler", out var setError) ||
                !NativeLibrary.TryGetExport(lib, "XSetIOErrorHandler", out var setIO))
            {
                return;
            }

            _setErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)setError;
            _setIOErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)setIO;
        }

        _setErrorHandler(&OnError);
        _setIOErrorHandler(&OnIOError);
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial;
        // unsigned char error_code; ... (the code sits after four machine words).
        byte code = Marshal.ReadByte(errorEvent, 4 * IntPtr.Size);
        if (code is BadWindow or BadDrawable)
        {
            if (!_windowLost)
            {
                Console.Error.WriteLine("Lumenhall: the window was destroyed from outside; saving and closing.");
            }

            _windowLost = true;
        }
        else if (!_windowLost)
        {
            // After the window is gone, closing it raises more of these; they say nothing new.
            Console.Error.WriteLine($"Lumenhall: X error {code} (request {Marshal.ReadByte(errorEvent, (4 * IntPtr.Size) + 1)}) ignored.");
        }

        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnIOError(IntPtr display)
    {
        if (!_connectionLost)
        {
            _connectionLost = true;
            Console.Error.WriteLine("Lumenhall: the connection to the display was lost; saving and closing.");
            try
            {
                ConnectionLost?.Invoke();
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"Lumenhall: saving after the display was lost failed: {e.Message}");
            }
        }

        Environment.Exit(0);
        return 0;
    }
}
