using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lumenhall.Desktop;

/// <summary>
/// Watches the window library's log while the window is being opened. When the display cannot give
/// the game a window (the X server stopped answering after <see cref="DisplayCheck"/> asked, it has no
/// OpenGL extension, no usable pixel format …) the window library reports it and then crashes the
/// process inside its own code; this ends the program first, with one sentence and status 2, as a
/// missing display does. Nothing has been loaded or saved at that point, so nothing is lost.
/// </summary>
public static unsafe class WindowOpening
{
    // Window library error codes that leave no window to draw in.
    private static readonly string[] FatalErrors =
    {
        "65541", // out of memory
        "65542", // the OpenGL API is not available on this display
        "65543", // the OpenGL version asked for is not available
        "65545", // no pixel format fits
        "65550", // the display cannot be opened
    };

    private static readonly string[] FatalLines =
    {
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "SYSTEM: Failed to initialize Platform",
    };

    private static volatile bool _watching;

    /// <summary>Null when a log line of the window library leaves the window openable, else why it
    /// cannot be opened (the library's own description where it gives one).</summary>
    public static string? Failure(string line)
    {
        const string ErrorHead = "GLFW: Error: ";
        const string DescriptionHead = " Description: ";
        if (line.StartsWith(ErrorHead, StringComparison.Ordinal))
        {
            string rest = line[ErrorHead.Length..];
            int d = rest.IndexOf(DescriptionHead, StringComparison.Ordinal);
            string code = (d < 0 ? rest : rest[..d]).Trim();
            if (Array.IndexOf(FatalErrors, code) < 0)
            {
                return null;
            }

            string description = d < 0 ? string.Empty : rest[(d + DescriptionHead.Length)..].Trim().TrimEnd('.');
            return description.Length > 0 ? description : $"window library error {code}";
        }

        foreach (string fatal in FatalLines)
        {
            if (line.StartsWith(fatal, StringComparison.Ordinal))
            {
                return fatal[(fatal.IndexOf(':', StringComparison.Ordinal) + 2)..].ToLowerInvariant();
            }
        }

        return null;
    }

    /// <summary>The sentence printed when the window cannot be opened.</summary>
    public static string Message(string? display, string reason) =>
        string.IsNullOrWhiteSpace(display)
            ? $"Lumenhall cannot open its window on this display ({reason}); use --headless to run without a window."
            : $"Lumenhall cannot open its window on the display \"{display}\" ({reason}); use --headless to run without a window.";

    /// <summary>Starts watching the log (before the window is opened).</summary>
    public static void Begin()
    {
        _watching = true;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Stops watching: the window is open, the library logs as it always does.</summary>
    public static void End()
    {
        _watching = false;
        Raylib.SetTraceLogCallback(null);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        string line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        Console.Error.WriteLine($"{LevelName(level)}: {line}");
        if (_watching && Failure(line) is string reason)
        {
            Console.Error.WriteLine(Message(Environment.GetEnvironmentVariable("DISPLAY"), reason));
            Console.Error.Flush();
            Environment.Exit(2);
        }
    }

    private static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };
}
