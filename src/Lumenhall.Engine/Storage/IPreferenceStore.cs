namespace Lumenhall.Engine;

/// <summary>
/// The key-value preference store the game saves into: integer, float and text entries under text
/// keys. Every set is visible to the next get at once; <see cref="PersistNow"/> makes what the
/// store holds durable.
/// </summary>
/// <remarks>
/// An entry has exactly one kind. A typed get of a key that holds another kind returns the caller's
/// default (an integer entry is not read as a float, a text entry is not parsed as a number), and a
/// set of any kind replaces the entry whatever kind it held.
/// </remarks>
public interface IPreferenceStore : IDisposable
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue);

    float GetFloat(string key, float defaultValue);

    string GetString(string key, string defaultValue);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Every entry, ordered by key (ordinal), as a snapshot (backups, debug views).</summary>
    IReadOnlyList<KeyValuePair<string, PreferenceValue>> Entries();

    /// <summary>Commits every change made so far.</summary>
    void PersistNow();

    /// <summary>Called once a frame by the host; a store that persists lazily commits here when its
    /// deadline has passed.</summary>
    void Tick();
}

/// <summary>A store that has something to tell the player about their save (it was set aside, it is
/// read-only, progress is not being saved).</summary>
public interface ISaveNotices
{
    /// <summary>The sentence for the player, or null when all is well.</summary>
    string? Notice { get; }

    /// <summary>Grows each time <see cref="Notice"/> changes.</summary>
    int NoticeSerial { get; }
}
