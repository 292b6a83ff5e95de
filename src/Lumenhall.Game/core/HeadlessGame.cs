using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The game booted without a window: the real tables and resources, a store of the caller's choice
/// (an in-memory one by default), seeded randomness, and frames stepped in game time. Tests, the
/// benchmarks and the headless command line use it.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>The frame length the harness steps: 1/60 s.</summary>
    public const float FrameSeconds = 1f / 60f;

    private readonly bool _ownsFolder;

    private HeadlessGame(IPreferenceStore store, string dataFolder, bool ownsFolder)
    {
        Store = store;
        DataFolder = dataFolder;
        _ownsFolder = ownsFolder;
    }

    public IPreferenceStore Store { get; }

    public string DataFolder { get; }

    /// <summary>Resets the engine and boots the game. With no data folder a fresh temporary one is
    /// made (and removed on dispose); with no store an in-memory store is used.</summary>
    public static HeadlessGame Start(int seed = 1, IPreferenceStore? store = null, string? dataFolder = null, bool logToConsole = false)
    {
        Lumenhall.Engine.Engine.Reset(seed);
        Log.ClearMemory();
        bool owns = dataFolder == null;
        dataFolder ??= Directory.CreateTempSubdirectory("lumenhall-run-").FullName;
        store ??= new MemoryPreferenceStore();
        GameApp.Boot(new GameAppOptions
        {
            Store = store,
            DataFolder = dataFolder,
            Seed = seed,
            Headless = true,
            LogToConsole = logToConsole,
            LogToFile = false,
        });
        return new HeadlessGame(store, dataFolder, owns);
    }

    /// <summary>Steps the given number of frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            GameApp.Frame(FrameSeconds);
        }
    }

    /// <summary>Steps frames until the given seconds of game time have passed.</summary>
    public void Seconds(float seconds)
    {
        double end = Time.GameTime + seconds - 1e-6;
        while (Time.GameTime < end)
        {
            GameApp.Frame(FrameSeconds);
        }
    }

    public void Dispose()
    {
        GameApp.Quit();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is harmless.
            }
        }
    }
}
