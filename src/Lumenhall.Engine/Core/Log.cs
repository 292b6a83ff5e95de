using System.Globalization;
using System.Text;

namespace Lumenhall.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warn,
    Error,
}

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(double GameTime, LogLevel Level, string Text)
{
    /// <summary>The line as written: "&lt;game time, 3 decimals&gt; &lt;LEVEL&gt; &lt;text&gt;".</summary>
    public string Format() =>
        string.Create(CultureInfo.InvariantCulture, $"{GameTime:F3} {LevelName(Level)} {Text}");

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warn => "WARN",
        _ => "ERROR",
    };
}

/// <summary>
/// The engine log. Every line goes to the console (unless muted), to the log file when one is
/// open, and into an in-memory ring that tests read. The game time of the prefix comes from
/// <see cref="Time.GameTime"/>.
/// </summary>
public static class Log
{
    private const int MemoryCapacity = 20000;
    private static readonly object Gate = new();
    private static readonly List<LogEntry> Memory = new();
    private static StreamWriter? _file;

    /// <summary>When false nothing is written to the console (tests, benchmarks).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Extra listeners (a debug overlay, a test).</summary>
    public static event Action<LogEntry>? LineWritten;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warn(string text) => Write(LogLevel.Warn, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(Time.GameTime, level, text ?? string.Empty);
        lock (Gate)
        {
            if (Memory.Count >= MemoryCapacity)
            {
                Memory.RemoveRange(0, MemoryCapacity / 4);
            }

            Memory.Add(entry);
            if (ConsoleEnabled || _file != null)
            {
                string line = entry.Format();
                if (ConsoleEnabled)
                {
                    (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
                }

                _file?.WriteLine(line);
            }
        }

        LineWritten?.Invoke(entry);
    }

    /// <summary>Opens (appending) the log file. A file that cannot be opened is reported on the console only.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }

                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"log file {path} cannot be opened: {e.Message}");
                _file = null;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseFileLocked();
        }
    }

    private static void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
    }

    /// <summary>A copy of every line still held in memory, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Lines()
    {
        lock (Gate)
        {
            return Memory.ToArray();
        }
    }

    /// <summary>True when a line of the given level (any level when null) contains the text.</summary>
    public static bool Contains(string text, LogLevel? level = null)
    {
        lock (Gate)
        {
            foreach (var e in Memory)
            {
                if ((level == null || e.Level == level) && e.Text.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>How many lines of the given level (any when null) contain the text.</summary>
    public static int Count(string text, LogLevel? level = null)
    {
        int n = 0;
        lock (Gate)
        {
            foreach (var e in Memory)
            {
                if ((level == null || e.Level == level) && e.Text.Contains(text, StringComparison.Ordinal))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Forgets the lines held in memory (tests).</summary>
    public static void ClearMemory()
    {
        lock (Gate)
        {
            Memory.Clear();
        }
    }
}
