using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Lumenhall.Desktop;

/// <summary>What the program was asked to do.</summary>
public sealed class DesktopOptions
{
    /// <summary>Frames to run before quitting; null: until the window is closed.</summary>
    public int? Frames { get; set; }

    /// <summary>PNG file to write the last frame to, or null.</summary>
    public string? Screenshot { get; set; }

    /// <summary>No window and no drawing: the game loop alone at a fixed 1/60 s a frame.</summary>
    public bool Headless { get; set; }

    public bool Help { get; set; }

    /// <summary>Headless only: the autoplayer plays from the save instead of a fixed number of frames.</summary>
    public bool Autoplay { get; set; }

    /// <summary>With <see cref="Autoplay"/>: stop once this task is the current one (0: the whole chain).</summary>
    public int UntilTask { get; set; }

    /// <summary>With <see cref="Autoplay"/>: simulated minutes before giving up.</summary>
    public double MaxMinutes { get; set; } = DefaultMaxMinutes;

    public const double DefaultMaxMinutes = 240;

    /// <summary>With <see cref="Autoplay"/>: simulated minutes to play on as an idle player after the chain is done (0: none).</summary>
    public double IdleMinutes { get; set; }

    /// <summary>With <see cref="Autoplay"/>: simulated seconds between two lines on what the autoplayer is doing (0: none).</summary>
    public double TraceSeconds { get; set; }

    /// <summary>A fresh save only: start standing at this task of the chain (0: from the start).</summary>
    public int SaveAtTask { get; set; }

    /// <summary>With <see cref="SaveAtTask"/>: workshop attributes set on the fresh save (null level: the top).</summary>
    public IReadOnlyList<(Lumenhall.Game.TechType Tech, int? Level)> TechLevels { get; set; } = Array.Empty<(Lumenhall.Game.TechType, int?)>();

    /// <summary>Window only: where on the campus to put the character once it has loaded (x, z), or null.</summary>
    public (float X, float Z)? PlaceAt { get; set; }

    /// <summary>Window only: the windows to open, in order, once the campus has loaded (to look at them).</summary>
    public IReadOnlyList<string> OpenWindows { get; set; } = Array.Empty<string>();

    /// <summary>Window only: a moment of the mine's machines to stage once the campus has loaded (to look at it).</summary>
    public string? Stage { get; set; }

    /// <summary>Window only: the window's size in pixels, or null for the default.</summary>
    public (int Width, int Height)? Size { get; set; }

    /// <summary>The smallest window the game lays its screen out for (either way up).</summary>
    public const int MinWidth = 480;

    public const int MinHeight = 360;

    /// <summary>Window only: run this many frames of a late-game campus and report the median frame time.</summary>
    public int? BenchFrames { get; set; }

    /// <summary>Window only: stage this set piece of <see cref="Lumenhall.Game.Showcase"/> on a save of its own.</summary>
    public string? Showcase { get; set; }

    /// <summary>Headless only: print what the game holds ("save:" and "scene:" lines) for a watching script.</summary>
    public bool ReportState { get; set; }

    /// <summary>Headless only: play this many game minutes of the late-game campus and mine and print the
    /// soak table (null: no soak).</summary>
    public double? SoakMinutes { get; set; }

    /// <summary>Frames a headless run takes when --frames is not given (ten seconds of game time).</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>The number of frames to run: the one asked for, else the headless default, else null.</summary>
    public int? FramesToRun => Frames ?? (Headless ? DefaultHeadlessFrames : null);
}

/// <summary>The outcome of parsing: options, or an error sentence.</summary>
public sealed record CommandLineResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Error == null;
}

/// <summary>
/// Parses the program's arguments. Every flag is one row of <see cref="Flags"/>: its name, the name
/// of its value (null for a switch), its help line and how it applies. Values follow the flag as the
/// next argument or after '=' ("--frames 120", "--frames=120").
/// </summary>
public static class CommandLine
{
    private sealed record Flag(string Name, string? ValueName, string Help, Func<DesktopOptions, string?, string?> Apply);

    private static readonly Flag[] Flags =
    {
        new("--frames", "N", "run N frames, then quit (a whole number, at least 1)", static (o, v) =>
        {
            if (!TryPositiveInt(v, out int n))
            {
                return $"--frames needs a whole number of at least 1, not \"{v}\"";
            }

            o.Frames = n;
            return null;
        }),
        new("--screenshot", "FILE", "write the last frame to FILE (a .png)", static (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v) || !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                return $"--screenshot needs a file name ending in .png, not \"{v}\"";
            }

            o.Screenshot = v;
            return null;
        }),
        new("--size", "WxH", $"open the window at W by H pixels (at least {DesktopOptions.MinWidth}x{DesktopOptions.MinHeight}, e.g. 800x450 or 500x900)", static (o, v) =>
        {
            string[] parts = (v ?? string.Empty).Split('x', 'X');
            if (parts.Length != 2 || !TryPositiveInt(parts[0], out int w) || !TryPositiveInt(parts[1], out int h))
            {
                return $"--size needs a width and a height such as 1280x720, not \"{v}\"";
            }

            if (w < DesktopOptions.MinWidth || h < DesktopOptions.MinHeight)
            {
                return $"--size {w}x{h} is smaller than the smallest window, {DesktopOptions.MinWidth}x{DesktopOptions.MinHeight}";
            }

            o.Size = (w, h);
            return null;
        }),
        new("--headless", null, $"no window, no drawing: the game alone at 1/60 s a frame ({DesktopOptions.DefaultHeadlessFrames} frames unless --frames says otherwise)", static (o, _) =>
        {
            o.Headless = true;
            return null;
        }),
        new("--autoplay", null, "the autoplayer plays from the save (a fresh one if none): with --headless as fast as it can, in the window at its own pace (until --frames, its task or the window closes)", static (o, _) =>
        {
            o.Autoplay = true;
            return null;
        }),
        new("--until-task", "ID", "with --autoplay: stop once task ID is reached (exit 0), else exit 1", static (o, v) =>
        {
            if (!TryPositiveInt(v, out int id))
            {
                return $"--until-task needs a task number of at least 1, not \"{v}\"";
            }

            o.UntilTask = id;
            return null;
        }),
        new("--max-minutes", "M", $"with --autoplay: give up after M simulated minutes (default {DesktopOptions.DefaultMaxMinutes})", static (o, v) =>
        {
            if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double m) || m <= 0 || double.IsInfinity(m))
            {
                return $"--max-minutes needs a positive number of minutes, not \"{v}\"";
            }

            o.MaxMinutes = m;
            return null;
        }),
        new("--idle-minutes", "M", "with --autoplay: after the last task, play on for M simulated minutes as an idle player (mines, daily tasks, collections) and sum it up", static (o, v) =>
        {
            if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double m) || m <= 0 || double.IsInfinity(m))
            {
                return $"--idle-minutes needs a positive number of minutes, not \"{v}\"";
            }

            o.IdleMinutes = m;
            return null;
        }),
        new("--trace", "S", "with --autoplay: every S simulated seconds, say where the character is and what it is after", static (o, v) =>
        {
            if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || s <= 0 || double.IsInfinity(s))
            {
                return $"--trace needs a positive number of seconds, not \"{v}\"";
            }

            o.TraceSeconds = s;
            return null;
        }),
        new("--bench-frames", "N", "in the window: time N frames of a late-game campus, then N of the busiest mine level (shells breaking, rough pieces settling); print median, 95th percentile and slowest; quit", static (o, v) =>
        {
            if (!TryPositiveInt(v, out int n))
            {
                return $"--bench-frames needs a whole number of at least 1, not \"{v}\"";
            }

            o.BenchFrames = n;
            return null;
        }),
        new("--save-at-task", "ID", "with a fresh save: start at task ID, every earlier task done and the campus built to match", static (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id < 1)
            {
                return $"--save-at-task needs a task number of at least 1, not \"{v}\"";
            }

            o.SaveAtTask = id;
            return null;
        }),
        new("--tech-level", "NAME=LV", "with --save-at-task: the fresh save's workshop attributes stand at these levels (names joined by ',': " + string.Join(", ", Enum.GetNames<Lumenhall.Game.TechType>()) + "; LV a whole number or max), e.g. PlayerStack=max,PlayerDrill=7", static (o, v) =>
        {
            var levels = new List<(Lumenhall.Game.TechType, int?)>();
            foreach (string part in (v ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                string[] pair = part.Split('=', StringSplitOptions.TrimEntries);
                if (pair.Length != 2 || !Enum.TryParse(pair[0], ignoreCase: true, out Lumenhall.Game.TechType tech) ||
                    !Enum.IsDefined(tech) || char.IsDigit(pair[0][0]))
                {
                    return $"--tech-level needs NAME=LV with NAME one of " + string.Join(", ", Enum.GetNames<Lumenhall.Game.TechType>()) + $", not \"{part}\"";
                }

                int? level = null;
                if (!pair[1].Equals("max", StringComparison.OrdinalIgnoreCase))
                {
                    if (!int.TryParse(pair[1], NumberStyles.None, CultureInfo.InvariantCulture, out int lv))
                    {
                        return $"--tech-level needs a level of 0 or more, or max, for {tech}, not \"{pair[1]}\"";
                    }

                    level = lv;
                }

                if (levels.Exists(l => l.Item1 == tech))
                {
                    return $"--tech-level names {tech} more than once";
                }

                levels.Add((tech, level));
            }

            if (levels.Count == 0)
            {
                return "--tech-level needs one or more NAME=LV, such as PlayerStack=max";
            }

            o.TechLevels = levels;
            return null;
        }),
        new("--place-at", "X,Z", "with a window: put the character at campus point X,Z once the campus has loaded", static (o, v) =>
        {
            var parts = (v ?? string.Empty).Split(',');
            if (parts.Length != 2 ||
                !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
                !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float z) ||
                !float.IsFinite(x) || !float.IsFinite(z))
            {
                return $"--place-at needs two numbers joined by ',' such as 81.5,-11, not \"{v}\"";
            }

            o.PlaceAt = (x, z);
            return null;
        }),
        new("--showcase", "NAME", "in the window, on a save of its own: stage a set piece (" + string.Join(", ", Lumenhall.Game.Showcase.Names) + "), draw it, write --screenshot, quit", static (o, v) =>
        {
            if (v == null || !Lumenhall.Game.Showcase.Names.Contains(v))
            {
                return "--showcase needs one of " + string.Join(", ", Lumenhall.Game.Showcase.Names) + ", not \"" + v + "\"";
            }

            o.Showcase = v;
            return null;
        }),
        new("--open-window", "NAMES", "with a window: open these windows (names joined by ',') once the campus has loaded", static (o, v) =>
        {
            var names = (v ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (names.Length == 0)
            {
                return "--open-window needs one or more window names, such as UpgradeWindow";
            }

            o.OpenWindows = names;
            return null;
        }),
        new("--stage", "MOMENT", "with a window: once the campus has loaded, stage a moment of the mine's machines (" + string.Join(", ", Lumenhall.Game.MachineStage.Moments) + ")", static (o, v) =>
        {
            if (v == null || !Lumenhall.Game.MachineStage.Moments.Contains(v))
            {
                return "--stage needs one of " + string.Join(", ", Lumenhall.Game.MachineStage.Moments) + ", not \"" + v + "\"";
            }

            o.Stage = v;
            return null;
        }),
        new("--report-state", null, "with --headless: print the save as the game holds it five times a second, and the objects standing in the scene after each load (for the kill test)", static (o, _) =>
        {
            o.ReportState = true;
            return null;
        }),
        new("--soak", "MINUTES", "with --headless: play MINUTES game minutes of the late-game campus and mine in rounds of ten, print pool sizes, bus handlers, scene objects, heap and frame cost after each round, and whether any grows (exit 1 if so, or on an ERROR)", static (o, v) =>
        {
            if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double m) || m <= 0 || double.IsInfinity(m))
            {
                return $"--soak needs a positive number of minutes, not \"{v}\"";
            }

            o.SoakMinutes = m;
            return null;
        }),
        new("--help", null, "show this help", static (o, _) =>
        {
            o.Help = true;
            return null;
        }),
    };

    /// <summary>The help text.</summary>
    public static string Usage
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Usage: Lumenhall [options]");
            sb.AppendLine();
            sb.AppendLine("Plays Lumenhall in a window. Options:");
            foreach (var f in Flags)
            {
                string head = f.ValueName == null ? f.Name : $"{f.Name} {f.ValueName}";
                sb.Append("  ").Append(head.PadRight(20)).AppendLine(f.Help);
            }

            sb.AppendLine();
            sb.AppendLine("In the window: W/A/S/D or the arrow keys, or drag with the mouse, to walk; F3 shows the frame time.");
            sb.AppendLine("Exit status: 0 done, 1 failed while running, 2 bad options or no display.");
            return sb.ToString();
        }
    }

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? string.Empty;
            string name = arg;
            string? value = null;
            bool inlineValue = false;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
                inlineValue = true;
            }

            var flag = Array.Find(Flags, f => f.Name == name);
            if (flag == null)
            {
                return Fail(arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument \"{arg}\"");
            }

            if (!seen.Add(flag.Name))
            {
                return Fail($"{flag.Name} is given more than once");
            }

            if (flag.ValueName != null && !inlineValue)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return Fail($"{flag.Name} needs a value ({flag.ValueName})");
                }

                value = args[++i];
            }
            else if (flag.ValueName == null && inlineValue)
            {
                return Fail($"{flag.Name} takes no value");
            }

            string? error = flag.Apply(options, value);
            if (error != null)
            {
                return Fail(error);
            }
        }

        if (options.Headless && options.Screenshot != null)
        {
            return Fail("--screenshot needs a window; it cannot be used with --headless");
        }

        if (options.Headless && options.Stage != null)
        {
            return Fail("--stage needs a window; it cannot be used with --headless");
        }

        if (options.Headless && options.OpenWindows.Count > 0)
        {
            return Fail("--open-window needs a window; it cannot be used with --headless");
        }

        if (options.Headless && options.PlaceAt != null)
        {
            return Fail("--place-at needs a window; it cannot be used with --headless");
        }

        if (options.Headless && options.Size != null)
        {
            return Fail("--size is the window's size; it cannot be used with --headless");
        }

        if (options.SoakMinutes != null && (!options.Headless || options.Autoplay || options.Frames != null || options.SaveAtTask > 0))
        {
            return Fail("--soak plays its own late-game save headless; it needs --headless and cannot be used with --autoplay, --frames or --save-at-task");
        }

        if (options.TechLevels.Count > 0 && options.SaveAtTask == 0)
        {
            return Fail("--tech-level sets up a fresh save; it needs --save-at-task");
        }

        if (options.ReportState && !options.Headless)
        {
            return Fail("--report-state prints to the terminal; it needs --headless");
        }

        if (!options.Autoplay && new[] { "--until-task", "--max-minutes", "--trace", "--idle-minutes" }.FirstOrDefault(seen.Contains) is { } needsAutoplay)
        {
            return Fail(needsAutoplay + " needs --autoplay");
        }

        if (options.Autoplay && options.Headless && options.Frames != null)
        {
            return Fail("--autoplay plays until its task is reached; it cannot be used with --frames");
        }

        if (options.Showcase != null && (options.Headless || options.BenchFrames != null))
        {
            return Fail("--showcase draws in the window; it cannot be used with --headless or --bench-frames");
        }

        if (options.BenchFrames != null && (options.Headless || options.Frames != null))
        {
            return Fail("--bench-frames times the window; it cannot be used with --headless or --frames");
        }

        return new CommandLineResult(options, null);
    }

    private static CommandLineResult Fail(string error) => new(null, error);

    private static bool TryPositiveInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;
}

/// <summary>Whether a screenshot file can be written where it was asked for, checked before the run
/// starts so that a long run does not end in a lost picture.</summary>
public static class ScreenshotTarget
{
    /// <summary>Null when <paramref name="path"/> can be written (its folder is made if missing; an
    /// existing file is left as it is), else the sentence to print.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"cannot write the screenshot {path}: {e.Message}";
        }

        if (Directory.Exists(full))
        {
            return $"cannot write the screenshot {path}: it is a folder";
        }

        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (File.Exists(full))
            {
                using var existing = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            else
            {
                using var probe = new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the screenshot {path}: {e.Message}";
        }
    }
}

/// <summary>Whether a graphical display is there to open a window on.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Lumenhall needs a graphical display: no DISPLAY or WAYLAND_DISPLAY is set. Use --headless to run without a window.";

    /// <summary>Null when a display is named in the environment, else the sentence to print. Only
    /// Linux and the BSDs need one named; elsewhere the window system is always there.</summary>
    public static string? Problem(Func<string, string?> environment, bool needsNamedDisplay)
    {
        if (!needsNamedDisplay)
        {
            return null;
        }

        bool has = !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
        return has ? null : NoDisplayMessage;
    }

    public static string? Problem()
    {
        bool named = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        return Problem(Environment.GetEnvironmentVariable, named) ?? (named ? ProbeX11() : null);
    }

    /// <summary>Opens and closes a connection to the X display the window would use. The window
    /// library crashes the process when it cannot connect, so this is asked first.</summary>
    private static unsafe string? ProbeX11()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
        {
            return "Lumenhall needs the X11 client library (libX11.so.6) to open its window, and it is not installed. Use --headless to run without a window.";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                return null;
            }

            var handle = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                return display.Length == 0
                    ? "Lumenhall needs an X display (DISPLAY is not set; on Wayland, XWayland provides one). Use --headless to run without a window."
                    : $"Lumenhall cannot open the display \"{display}\": no X server answers there. Use --headless to run without a window.";
            }

            _ = ((delegate* unmanaged<IntPtr, int>)close)(handle);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
