using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>How the host (the desktop front end, the test harness, a benchmark) starts the game.</summary>
public sealed class GameAppOptions
{
    /// <summary>The store to save into; null opens the real one (save.db) in the data folder.</summary>
    public IPreferenceStore? Store { get; init; }

    /// <summary>Where the save, the log and the analytics file live; null: the user's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Seed of the random source; null: seeded from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>True when nothing is drawn (smoke runs, tests, benchmarks).</summary>
    public bool Headless { get; init; }

    /// <summary>False keeps the log off the console (tests).</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>When above 0 and the save is fresh: the save is made to stand at this task of the
    /// chain before the managers read it (<see cref="ChainSave"/>).</summary>
    public int SaveAtTask { get; init; }

    /// <summary>With <see cref="SaveAtTask"/>: workshop attributes the fresh save stands at instead
    /// (a null level: the attribute's top level).</summary>
    public IReadOnlyList<(TechType Tech, int? Level)> TechLevels { get; init; } = Array.Empty<(TechType, int?)>();

    /// <summary>False writes no log file (tests).</summary>
    public bool LogToFile { get; init; } = true;
}

/// <summary>Services only the host can give.</summary>
public interface IGameHost
{
    /// <summary>Keeps the display from sleeping while the game runs.</summary>
    void KeepScreenAwake();
}

/// <summary>The game as its host sees it: boot, frames, focus, quit.</summary>
public static class GameApp
{
    public const string SaveFileName = "save.db";
    public const string LogFileName = "lumenhall.log";

    public static GameAppOptions Options { get; private set; } = new();

    /// <summary>Optional host services (null when headless).</summary>
    public static IGameHost? Host { get; set; }

    /// <summary>The folder the save, the log and the analytics file are in.</summary>
    public static string DataPath { get; private set; } = string.Empty;

    public static bool Booted { get; private set; }

    /// <summary>Frames a second the game asks its host for (the interface root sets it to the smaller
    /// of its cap and <see cref="DisplayRefreshRate"/>); the window host paces its frames by it.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>The display's refresh rate as the host reports it; 0 when unknown (headless).</summary>
    public static int DisplayRefreshRate { get; set; }

    private static IPreferenceStore? _store;

    /// <summary>What the save store has to tell the player, when it can tell anything.</summary>
    public static ISaveNotices? SaveNotices => _store as ISaveNotices;

    /// <summary>Starts the game: opens the log and the store and puts the boot object into the world.
    /// The first <see cref="Frame"/> then loads the tables, creates the managers and shows the first
    /// scene.</summary>
    public static void Boot(GameAppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (Booted)
        {
            Quit();
        }

        Options = options;
        Log.ConsoleEnabled = options.LogToConsole;
        GameRandom.Reseed(options.Seed ?? GameRandom.FreshSeed());

        Lumenhall.Engine.DataFolder.Override = options.DataFolder;
        DataPath = Lumenhall.Engine.DataFolder.Path;
        if (options.LogToFile)
        {
            Log.OpenFile(Path.Combine(DataPath, LogFileName));
        }

        _store = options.Store ?? new SqlitePreferenceStore(Path.Combine(DataPath, SaveFileName));
        LocalSave.Store = _store;

        var boot = new SceneObject(nameof(Launch));
        boot.AddComponent<Launch>();
        boot.AddComponent<SaveNoticeWatch>();
        Booted = true;
    }

    /// <summary>Runs one frame of the given real seconds, then lets the store commit when due.</summary>
    public static void Frame(float seconds)
    {
        GameLoop.Step(seconds);
        _store?.Tick();
    }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    public static void SetFocus(bool focused)
    {
        if (Booted && Launch.HasInstance)
        {
            Launch.Instance.OnApplicationFocus(focused);
        }
    }

    /// <summary>The application is quitting: save everything, close the store and the log.</summary>
    public static void Quit()
    {
        if (!Booted)
        {
            return;
        }

        Booted = false;
        if (Launch.HasInstance)
        {
            Launch.Instance.OnApplicationQuit();
        }

        if (!ReferenceEquals(_store, Options.Store))
        {
            _store?.Dispose();
        }

        _store = null;
        LocalSave.Store = new MemoryPreferenceStore();
        Log.Info("Lumenhall closed");
        Log.CloseFile();
    }
}
