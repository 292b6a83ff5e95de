using System.Diagnostics;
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
        if (!Boot.TryStart(headless: true))
        {
            return 1;
        }

        if (options.Autoplay)
        {
            return Autoplay(options);
        }

        int frames = options.FramesToRun ?? DesktopOptions.DefaultHeadlessFrames;
        using var stop = new StopOnCancel();
        var clock = Stopwatch.StartNew();
        int ran = 0;
        for (; ran < frames && !stop.Requested; ran++)
        {
            InputState.BeginFrame();
            GameApp.Frame(FrameSeconds);
        }

        clock.Stop();
        GameApp.Quit();
        double ms = ran > 0 ? clock.Elapsed.TotalMilliseconds / ran : 0;
        Console.Out.WriteLine(
            $"headless: {ran} frames, {ms:0.000} ms a frame ({ms / FrameBudget.Milliseconds:0.000} of the frame budget), {GameLoop.FaultCount} faults");
        return 0;
    }

    /// <summary>The autoplayer plays from the save in the data folder until its task: exit 0 when
    /// reached, 1 when stuck or out of time (or stopped with Ctrl-C).</summary>
    private static int Autoplay(DesktopOptions options)
    {
        using var stop = new StopOnCancel();
        var clock = Stopwatch.StartNew();
        var player = new AutoPlayer(new AutoPlayOptions
        {
            UntilTaskId = options.UntilTask,
            MaxMinutes = options.MaxMinutes,
            Output = Console.Out.WriteLine,
        });
        AutoPlayResult? result = null;
        while (result == null && !stop.Requested)
        {
            result = player.Step();
            if (result == null && player.Played >= options.MaxMinutes * 60.0)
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
            Console.Out.WriteLine("autoplay: stopped before reaching its task");
            return 1;
        }

        return result.ExitCode;
    }
}

/// <summary>Ctrl-C asks the loop to stop after the current frame, so the game still quits cleanly.</summary>
internal sealed class StopOnCancel : IDisposable
{
    public StopOnCancel() => Console.CancelKeyPress += OnCancel;

    public bool Requested { get; private set; }

    public void Dispose() => Console.CancelKeyPress -= OnCancel;

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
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
    public static bool TryStart(bool headless)
    {
        try
        {
            GameApp.Boot(new GameAppOptions { Headless = headless });
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Lumenhall could not start: {e.Message}");
            return false;
        }
    }
}
