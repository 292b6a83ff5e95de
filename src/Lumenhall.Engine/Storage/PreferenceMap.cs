/*
 * Holds preference entries in one dictionary with ordinal, case-sensitive keys. Each method that
 * takes a key passes it through Checked, so a null key throws, and typed reads test the stored
 * kind before returning a value.
 */
namespace Lumenhall.Engine;

/// <summary>The entries of a store held in memory, with the typed reads every store shares.</summary>
internal sealed class PreferenceMap
{
    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    public bool Has(string key) => _entries.ContainsKey(Checked(key));

    public bool TryGet(string key, out PreferenceValue value) => _entries.TryGetValue(Checked(key), out value);

    /// <summary>
    /// Nothing is converted: after a float 2.5 is set, GetInt with default 7 returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue) =>
        _entries.TryGetValue(Checked(key), out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _entries.TryGetValue(Checked(key), out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    /// <summary>
    /// Text cannot be null here, because only OfText makes this kind and it rejects null.
    /// </summary>
    public string GetString(string key, string defaultValue) =>
        _entries.TryGetValue(Checked(key), out var v) && v.Kind == PreferenceKind.Text ? v.Text! : defaultValue;

    public void Set(string key, PreferenceValue value) => _entries[Checked(key)] = value;

    /// <summary>Removes the entry; true when there was one.</summary>
    public bool Remove(string key) => _entries.Remove(Checked(key));

    public void Clear() => _entries.Clear();

    public IReadOnlyList<KeyValuePair<string, PreferenceValue>> Snapshot()
    {
        // Copied first, so callers can change entries while walking the result.
        var list = _entries.ToList();
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    private static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
