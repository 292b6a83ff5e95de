using System.Diagnostics;
using System.Runtime.InteropServices;
using Lumenhall.Engine;
using Lumenhall.Game;

namespace Lumenhall.Desktop;

/// <summary>The game without a window: boot, a fixed number of 1/60 s frames as fast as they go, quit.
/// Touches nothing of the drawing library, so it runs where there is no display.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(DesktopOptions options)
    {
        if (options.SoakMinutes is double soakMinutes)
        {
            return SoakRun(soakMinutes);
        }

        if (!Boot.TryStart(headless: true, options.SaveAtTask, options.TechLevels))
        {
            return 1;
        }

        if (options.Autoplay)
        {
            return Autoplay(options);
        }

        int frames = options.FramesToRun ?? DesktopOptions.DefaultHeadlessFrames;
        var report = options.ReportState ? new StateReporter(Console.Out.WriteLine, static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency) : null;
        using var stop = new StopOnCancel();
        var clock = Stopwatch.StartNew();
        int ran = 0;
        for (; ran < frames && !stop.Requested; ran++)
        {
            InputState.BeginFrame();
            GameApp.Frame(FrameSeconds);
            report?.AfterFrame(Time.GameTime);
        }

        clock.Stop();
        GameApp.Quit();
        if (stop.Requested)
        {
            Console.Out.WriteLine($"headless: stopped by {stop.Reason} after {ran} frames; the game was saved and closed");
        }

        double ms = ran > 0 ? clock.Elapsed.TotalMilliseconds / ran : 0;
        Console.Out.WriteLine(
            $"headless: {ran} frames, {ms:0.000} ms a frame ({ms / FrameBudget.Milliseconds:0.000} of the frame budget), {GameLoop.FaultCount} faults");
        return 0;
    }

    /// <summary>The soak: the late-game campus and mine for <paramref name="minutes"/> game minutes on a
    /// save of its own (in memory; the player's save is not touched). Exit 0 when nothing grows and
    /// nothing went wrong.</summary>
    private static int SoakRun(double minutes)
    {
        Log.ConsoleEnabled = false;
        var store = LateGameCampus.NewSave();
        string folder = Directory.CreateTempSubdirectory("lumenhall-soak-").FullName;
        try
        {
            GameApp.Boot(new GameAppOptions { Store = store, DataFolder = folder, Seed = 11, Headless = true, LogToConsole = false, LogToFile = false });
            int faults = GameLoop.FaultCount;
            var result = Soak.Run(GameApp.Frame, new SoakOptions
            {
                Minutes = minutes,
                WallSeconds = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency,
                Output = Console.Out.WriteLine,
            });
            faults = GameLoop.FaultCount - faults;
            GameApp.Quit();
            Console.Out.WriteLine($"soak: {minutes:0.#} game minutes, {result.Rows.Count - 1} rounds, {result.Errors} ERROR lines, {faults} faults" +
                (result.FirstError != null ? $"; first ERROR: {result.FirstError}" : string.Empty));
            return result.Flat && result.Errors == 0 && faults == 0 ? 0 : 1;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is harmless.
            }
        }
    }

    /// <summary>Why <paramref name="taskId"/> cannot be an autoplay target (it is not a task of the main
    /// chain), or null.</summary>
    public static string? UntilTaskProblem(int taskId)
    {
        if (!TaskMgr.HasInstance)
        {
            return "the task chain did not load, so --until-task cannot be checked";
        }

        var tasks = TaskMgr.Instance;
        if (tasks.GetTaskInfo(taskId) != null)
        {
            return null;
        }

        var ids = tasks.taskInfoDict.Keys;
        return ids.Count == 0
            ? $"--until-task {taskId}: the main chain has no tasks"
            : $"--until-task {taskId} is not a task of the main chain (its tasks are numbered {ids.Min()} to {ids.Max()})";
    }

    /// <summary>The autoplayer plays from the save in the data folder until its task: exit 0 when
    /// reached, 1 when stuck or out of time (or stopped with Ctrl-C).</summary>
    private static int Autoplay(DesktopOptions options)
    {
        // The first frame loads the tables and makes the managers: then the target can be checked.
        InputState.BeginFrame();
        GameApp.Frame(FrameSeconds);
        if (options.UntilTask > 0 && UntilTaskProblem(options.UntilTask) is string problem)
        {
            GameApp.Quit();
            Console.Error.WriteLine($"Lumenhall: {problem}.");
            return 2;
        }

        using var stop = new StopOnCancel();
        var clock = Stopwatch.StartNew();
        var player = new AutoPlayer(new AutoPlayOptions
        {
            UntilTaskId = options.UntilTask,
            MaxMinutes = options.MaxMinutes,
            TraceSeconds = options.TraceSeconds,
            IdleMinutes = options.IdleMinutes,
            Output = Console.Out.WriteLine,
        });
        AutoPlayResult? result = null;
        var report = options.ReportState ? new StateReporter(Console.Out.WriteLine, static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency) : null;
        while (result == null && !stop.Requested)
        {
            result = player.Step();
            report?.AfterFrame(player.Played);
            if (result == null && player.OutOfTime)
            {
                result = player.GiveUp();
            }
        }

        clock.Stop();
        GameApp.Quit();
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"autoplay: {player.Played / 60.0:0.0} simulated minutes in {clock.Elapsed.TotalSeconds:0.0} s of machine time, {GameLoop.FaultCount} faults"));
        if (result == null)
        {
            Console.Out.WriteLine($"autoplay: stopped by {stop.Reason ?? "the host"} before reaching its task; the game was saved and closed");
            return 1;
        }

        return result.ExitCode;
    }
}

/// <summary>Ctrl-C, SIGTERM (a log-out, <c>kill</c>) and SIGHUP (the terminal went away) ask the loop to
/// stop after the current frame, so the game still saves and quits cleanly with status 0.</summary>
internal sealed class StopOnCancel : IDisposable
{
    private readonly List<PosixSignalRegistration> _signals = new();

    public StopOnCancel()
    {
        Console.CancelKeyPress += OnCancel;
        if (!OperatingSystem.IsWindows())
        {
            _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
            _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal));
        }
    }

    public bool Requested { get; private set; }

    /// <summary>The signal that asked, when one did (for the closing line).</summary>
    public string? Reason { get; private set; }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        foreach (var s in _signals)
        {
            s.Dispose();
        }

        _signals.Clear();
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        Reason ??= "interrupt";
        Requested = true;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Reason ??= context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGHUP";
        Requested = true;
    }
}

/// <summary>The frame budget of the game's 60 frames a second.</summary>
public static class FrameBudget
{
    public const double Milliseconds = 1000.0 / 60.0;
}

/// <summary>Starting the game, reporting a failure to start in one clear sentence.</summary>
internal static class Boot
{
    public static bool TryStart(bool headless, int saveAtTask = 0, IReadOnlyList<(TechType Tech, int? Level)>? techLevels = null)
    {
        try
        {
            GameApp.Boot(new GameAppOptions { Headless = headless, SaveAtTask = saveAtTask, TechLevels = techLevels ?? Array.Empty<(TechType, int?)>() });
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Lumenhall could not start: {e.Message}");
            return false;
        }
    }
}
