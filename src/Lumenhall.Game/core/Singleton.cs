using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Empty base of every plain singleton.</summary>
public abstract class ISingleton
{
    private static readonly List<Action> Resets = new();

    static ISingleton()
    {
        Lumenhall.Engine.Engine.Resetting += ResetAll;
    }

    /// <summary>Forgets every plain singleton instance (the engine reset of the test harness).</summary>
    public static void ResetAll()
    {
        Action[] copy;
        lock (Resets)
        {
            copy = Resets.ToArray();
        }

        foreach (var reset in copy)
        {
            reset();
        }
    }

    protected static void RegisterReset(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }
}

/// <summary>A lazily created, never destroyed instance of T, made on the first use of
/// <see cref="Instance"/>.</summary>
public abstract class Singleton<T> : ISingleton
    where T : Singleton<T>, new()
{
    private static T? _instance;
    private static bool _resetRegistered;

    public static T Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new T();
                if (!_resetRegistered)
                {
                    _resetRegistered = true;
                    RegisterReset(static () => _instance = null);
                }
            }

            return _instance;
        }
    }

    /// <summary>True once the instance exists (no creation).</summary>
    public static bool HasInstance => _instance != null;
}
