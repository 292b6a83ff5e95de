using System.Text.Json;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The game's save: a thin static facade over the preference store. Every setter writes into the
/// store at once and every getter reads from it, so a value read right after a set is the new value;
/// there is no cache here. Booleans are integer entries (1 true, 0 false), lists of integers or
/// enumeration values are text entries holding {"target":[…]} with the values as numbers.
/// </summary>
/// <remarks>Main thread only. <see cref="Store"/> starts as an in-memory store (tests); the host puts
/// the real save there at boot. <see cref="Lumenhall.Engine.Engine.Reset"/> gives back a fresh
/// in-memory store.</remarks>
public static class LocalSave
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>A default no store ever returns by value: tells "not a text entry" from any text.</summary>
    private static readonly string NotText = new('\u0001', 1);

    private static IPreferenceStore _store = new MemoryPreferenceStore();

    /// <summary>Keys already reported as holding the wrong kind of value (each is said once).</summary>
    private static readonly HashSet<string> WrongKindReported = new(StringComparer.Ordinal);

    static LocalSave()
    {
        Lumenhall.Engine.Engine.Resetting += static () =>
        {
            _store = new MemoryPreferenceStore();
            WrongKindReported.Clear();
        };
    }

    public static IPreferenceStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue)
    {
        int v = _store.GetInt(key, defaultValue);
        if (v == defaultValue)
        {
            CheckKind(key, PreferenceKind.Int, defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return v;
    }

    /// <summary>A saved whole number the game never lets fall below <paramref name="least"/> (a
    /// count that only grows from 0, a level that starts at 1): a lower <paramref name="value"/> is
    /// damage, named in one ERROR line (<paramref name="message"/> is given the bad value), written
    /// back as <paramref name="least"/> and read as that.</summary>
    public static int MendBelow(string key, int value, int least, Func<int, string> message)
    {
        if (value >= least)
        {
            return value;
        }

        Log.Error(message(value));
        SetInt(key, least);
        return least;
    }

    /// <summary>Reads the integer under the object's text form (an enumeration value gives its
    /// member name).</summary>
    public static int GetInt(object obj, int defaultValue) => _store.GetInt(KeyOf(obj), defaultValue);

    public static float GetFloat(string key, float defaultValue)
    {
        float v = _store.GetFloat(key, defaultValue);
        if (v.Equals(defaultValue))
        {
            CheckKind(key, PreferenceKind.Float, defaultValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        }

        return v;
    }

    public static string GetString(string key, string defaultValue)
    {
        string v = _store.GetString(key, defaultValue);
        if (ReferenceEquals(v, defaultValue))
        {
            CheckKind(key, PreferenceKind.Text, "\"" + defaultValue + "\"");
        }

        return v;
    }

    /// <summary>True only if the key holds the integer 1; a missing key gives the default.</summary>
    public static bool GetBool(string key, bool defaultValue)
    {
        if (!_store.HasKey(key))
        {
            return defaultValue;
        }

        int v = _store.GetInt(key, int.MinValue);
        bool whole = v != int.MinValue || _store.GetInt(key, 0) == int.MinValue;
        if (!whole)
        {
            CheckKind(key, PreferenceKind.Int, "0 (off)");
        }
        else if (v is not (0 or 1) && WrongKindReported.Add(key))
        {
            // The game writes a flag only as 0 or 1; another number is damage, read as off as ever.
            Log.Warn($"save key {key} holds the whole number {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not 0 or 1; the game uses 0 (off)");
        }

        return v == 1;
    }

    /// <summary>
    /// A saved value of another kind than the game reads there (a damaged or edited save) reads as
    /// the default, as the store promises; this says so once per key, naming the key and what it
    /// holds, so that no damaged value is taken in silence.
    /// </summary>
    private static void CheckKind(string key, PreferenceKind expected, string usedInstead)
    {
        if (!_store.HasKey(key) || WrongKindReported.Contains(key))
        {
            return;
        }

        string? held = null;
        if (expected != PreferenceKind.Int && _store.GetInt(key, int.MinValue) is int i && (i != int.MinValue || _store.GetInt(key, 0) == int.MinValue))
        {
            held = "the whole number " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else if (expected != PreferenceKind.Float && _store.GetFloat(key, float.NaN) is float f && !float.IsNaN(f))
        {
            held = "the number " + f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        }
        else if (expected != PreferenceKind.Float && float.IsNaN(_store.GetFloat(key, 0f)))
        {
            // A number entry holding NaN answers the probe above as if it held no number.
            held = "the number NaN";
        }
        else if (expected != PreferenceKind.Text && _store.GetString(key, NotText) is string t && !ReferenceEquals(t, NotText))
        {
            held = "the text \"" + (t.Length > 40 ? t[..40] + "…" : t) + "\"";
        }

        if (held == null)
        {
            return;
        }

        WrongKindReported.Add(key);
        string kind = expected switch
        {
            PreferenceKind.Int => "a whole number",
            PreferenceKind.Float => "a number",
            _ => "a text",
        };
        Log.Warn($"save key {key} holds {held}, not {kind}; the game uses {usedInstead}");
    }

    public static bool HasKey(string key) => _store.HasKey(key);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static void SetInt(object obj, int value) => _store.SetInt(KeyOf(obj), value);

    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);

    public static void SetString(string key, string value) => _store.SetString(key, value);

    public static void SetBool(string key, bool value) => _store.SetInt(key, value ? 1 : 0);

    /// <summary>
    /// The list saved under the key, T an integer or enumeration type. A missing key or an empty text
    /// gives a new empty list. A key holding anything else than the list form (a damaged or
    /// hand-edited save) is logged as an ERROR naming the key and gives an empty list, so the game
    /// goes on; the entry is left as it is until the game writes the list again.
    /// </summary>
    public static List<T> GetList<T>(string key)
        where T : struct
    {
        CheckListType<T>();
        if (!_store.HasKey(key))
        {
            return new List<T>();
        }

        string text = _store.GetString(key, NotText);
        if (ReferenceEquals(text, NotText))
        {
            Log.Error($"save entry '{key}' is not a list (it holds a number); read as an empty list");
            return new List<T>();
        }

        if (text.Length == 0)
        {
            return new List<T>();
        }

        try
        {
            var wrapper = JsonSerializer.Deserialize<Serialization<T>>(text, Json);
            if (wrapper?.target != null)
            {
                return wrapper.ToList();
            }
        }
        catch (JsonException)
        {
        }

        Log.Error($"save entry '{key}' is not a list ({Shorten(text)}); read as an empty list");
        return new List<T>();
    }

    /// <summary>Saves the list as {"target":[…]}, enumeration values as their numbers.</summary>
    public static void SetList<T>(string key, List<T> list)
        where T : struct
    {
        CheckListType<T>();
        ArgumentNullException.ThrowIfNull(list);
        _store.SetString(key, JsonSerializer.Serialize(new Serialization<T>(list), Json));
    }

    /// <summary>Makes the store write everything it holds to the device now.</summary>
    public static void SaveAll() => _store.PersistNow();

    /// <summary>Removes every entry of the save.</summary>
    public static void DeleteAll() => _store.DeleteAll();

    private static string KeyOf(object obj) =>
        (obj ?? throw new ArgumentNullException(nameof(obj))).ToString() ?? string.Empty;

    private static void CheckListType<T>()
    {
        if (typeof(T) != typeof(int) && !typeof(T).IsEnum)
        {
            throw new ArgumentException($"saved lists hold integers or enumeration values, not {typeof(T).Name}");
        }
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "…";
}
