namespace Lumenhall.Engine;

/// <summary>A preference store that lives in memory only: tests, benchmarks, and the fallback when
/// the save file cannot be used. Persisting does nothing.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceMap _map = new();

    /// <summary>How many entries the store holds.</summary>
    public int Count => _map.Count;

    public bool HasKey(string key) => _map.Has(key);

    public int GetInt(string key, int defaultValue) => _map.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => _map.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue) => _map.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _map.Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => _map.Set(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value) => _map.Set(key, PreferenceValue.OfText(value));

    public void DeleteKey(string key) => _map.Remove(key);

    public void DeleteAll() => _map.Clear();

    public IReadOnlyList<KeyValuePair<string, PreferenceValue>> Entries() => _map.Snapshot();

    public void PersistNow()
    {
    }

    public void Tick()
    {
    }

    public void Dispose()
    {
    }
}
