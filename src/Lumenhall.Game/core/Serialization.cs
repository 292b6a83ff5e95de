using System.Text.Json.Serialization;

namespace Lumenhall.Game;

/// <summary>The saved form of a list: one member <c>target</c>, the list (a text without it is not
/// a saved list).</summary>
public class Serialization<T>
{
    [JsonRequired]
    public List<T> target;

    public Serialization()
    {
        target = new List<T>();
    }

    public Serialization(List<T> target)
    {
        this.target = target;
    }

    public List<T> ToList() => target;
}

/// <summary>The saved form of a map: its keys and values as two parallel lists. Before writing the
/// map is copied into the lists; after reading it is rebuilt from the first min(keys, values) pairs
/// (a key given twice keeps its last value).</summary>
public class Serialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized
    where TKey : notnull
{
    public List<TKey> keys = new();

    public List<TValue> values = new();

    [JsonIgnore]
    public Dictionary<TKey, TValue> target;

    public Serialization()
    {
        target = new Dictionary<TKey, TValue>();
    }

    public Serialization(Dictionary<TKey, TValue> target)
    {
        this.target = target;
    }

    public Dictionary<TKey, TValue> ToDictionary() => target;

    public void OnBeforeSerialize()
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    public void OnAfterDeserialize()
    {
        keys ??= new List<TKey>();
        values ??= new List<TValue>();
        int count = Math.Min(keys.Count, values.Count);
        target = new Dictionary<TKey, TValue>(count);
        for (int i = 0; i < count; i++)
        {
            target[keys[i]] = values[i];
        }
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();

    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}
