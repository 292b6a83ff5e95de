using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>How the host (the desktop front end, the test harness, a benchmark) starts the game.</summary>
public sealed class GameAppOptions
{
    /// <summary>The store to save into; null opens the real one in <see cref="DataFolder"/>.</summary>
    public IPreferenceStore? Store { get; init; }

    /// <summary>Where the save, the log and the analytics file live; null: the user's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Seed of the random source; null: seeded from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>True when nothing is drawn (smoke runs, tests, benchmarks).</summary>
    public bool Headless { get; init; }

    /// <summary>False keeps the log off the console (tests).</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>False writes no log file (tests).</summary>
    public bool LogToFile { get; init; } = true;
}

/// <summary>The game as its host sees it: boot, frames, focus, quit.</summary>
public static class GameApp
{
    public static GameAppOptions Options { get; private set; } = new();

    public static bool Booted { get; private set; }

    /// <summary>Starts the game: opens the log and the store and puts the boot object into the world.
    /// The first <see cref="Frame"/> then loads the tables and creates the managers.</summary>
    public static void Boot(GameAppOptions options)
    {
        throw new NotImplementedException("boot lands with the launch sequence");
    }

    /// <summary>Runs one frame of the given real seconds.</summary>
    public static void Frame(float seconds) => GameLoop.Step(seconds);

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    public static void SetFocus(bool focused)
    {
    }

    /// <summary>The application is quitting: save everything, close the log.</summary>
    public static void Quit()
    {
    }
}
