/*
 * Turns the command line into one run, headless or windowed, and its exit code; 2 means refused
 * before starting a window.
 */
using Lumenhall.Desktop;

var parsed = CommandLine.Parse(args);
if (!parsed.Ok)
{
    Console.Error.WriteLine($"Lumenhall: {parsed.Error}.");
    Console.Error.WriteLine();
    Console.Error.Write(CommandLine.Usage);
    return 2;
}

var options = parsed.Options!;
if (options.Help)
{
    Console.Out.Write(CommandLine.Usage);
    return 0;
}

// Must precede the display check, or machines without a display could not run headless.
if (options.Headless)
{
    return HeadlessRunner.Run(options);
}

if (options.Screenshot != null && ScreenshotTarget.Problem(options.Screenshot) is string shotProblem)
{
    // Trimmed so the message ends in one full stop.
    Console.Error.WriteLine($"Lumenhall: {shotProblem.TrimEnd('.')}.");
    return 2;
}

string? displayProblem = DisplayCheck.Problem();
if (displayProblem != null)
{
    Console.Error.WriteLine(displayProblem);
    return 2;
}

return WindowHost.Run(options);
