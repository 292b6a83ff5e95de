/*
 * Pins down the stored form of LocalSave values and how they are read back, mainly for lists,
 * which are kept as JSON text under a "target" property. Most tests write through LocalSave into a
 * MemoryPreferenceStore installed by the constructor, then inspect either that store or the value
 * LocalSave returns. Damaged list text must read as an empty list with an error naming the key,
 * and must stay in the store. Further tests cover persisting, deleting, engine resets and the
 * Serialization wrappers that write maps and lists.
 */
using System.Globalization;
using System.Text.Json;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.core;

public sealed class LocalSaveTests : IDisposable
{
    /// <summary>
    /// The numbers have gaps so that a list stored by position would be told apart from one stored
    /// by value: Cellar is third but must be written as 5.
    /// </summary>
    public enum Shelf
    {
        Front = 0,
        Back = 2,
        Cellar = 5,
    }

    private readonly MemoryPreferenceStore _store = new();

    public LocalSaveTests()
    {
        // Reset comes before the store is assigned, since a reset replaces LocalSave.Store and
        // would discard the one under test.
        Lumenhall.Engine.Engine.Reset();
        Log.ConsoleEnabled = false;
        Log.ClearMemory();
        LocalSave.Store = _store;
    }

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Bools are stored as the ints 1 and 0, and lists as JSON text with enum members as numbers.
    /// Order and duplicates survive, as 3, 5, 5 shows.
    /// </summary>
    public static TheoryData<string, Action, PreferenceValue> Encodings => new()
    {
        { "int", () => LocalSave.SetInt("BUILD_LV12", 3), PreferenceValue.OfInt(3) },
        { "int by object", () => LocalSave.SetInt(Shelf.Back, 7), PreferenceValue.OfInt(7) },
        { "float", () => LocalSave.SetFloat("Boost", 1.25f), PreferenceValue.OfFloat(1.25f) },
        { "bool true", () => LocalSave.SetBool("FOCUS_FIRST_STU", true), PreferenceValue.OfInt(1) },
        { "bool false", () => LocalSave.SetBool("FOCUS_FIRST_STU", false), PreferenceValue.OfInt(0) },
        { "text", () => LocalSave.SetString("Gold", "1234.5"), PreferenceValue.OfText("1234.5") },
        { "int list", () => LocalSave.SetList("Open", new List<int> { 3, 5, 5 }), PreferenceValue.OfText("{\"target\":[3,5,5]}") },
        { "empty list", () => LocalSave.SetList("Open", new List<int>()), PreferenceValue.OfText("{\"target\":[]}") },
        { "enum list", () => LocalSave.SetList("Shelves", new List<Shelf> { Shelf.Cellar, Shelf.Front, Shelf.Back }), PreferenceValue.OfText("{\"target\":[5,0,2]}") },
        { "extreme ints", () => LocalSave.SetList("Open", new List<int> { int.MinValue, -1, int.MaxValue }), PreferenceValue.OfText("{\"target\":[-2147483648,-1,2147483647]}") },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void EachKindOfValueHasItsStoredForm(string name, Action write, PreferenceValue expected)
    {
        write();
        // Single also proves that a write leaves exactly one entry, with no helper key beside it.
        var entry = Assert.Single(_store.Entries());
        Assert.Equal(expected, entry.Value);
        if (name == "int by object")
        {
            // An enum passed as a key is filed under its member name, so Shelf.Back becomes "Back"
            // and not "2". Renaming a member would therefore lose the values saved under the old
            // name.
            Assert.Equal("Back", entry.Key);
            Assert.Equal(7, LocalSave.GetInt(Shelf.Back, 0));
        }
    }

    /// <summary>
    /// The default passed is the opposite of the expected result in these rows, so returning the
    /// default by mistake would fail. A present key never falls back to it: 2 and -1 read as false
    /// although the default is true.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void GetBoolIsTrueOnlyForTheIntegerOne(int stored, bool defaultValue, bool expected)
    {
        LocalSave.SetInt("flag", stored);
        Assert.Equal(expected, LocalSave.GetBool("flag", defaultValue));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GetBoolOfAMissingKeyIsTheDefault(bool defaultValue)
    {
        Assert.Equal(defaultValue, LocalSave.GetBool("missing", defaultValue));
        // Text "1" is not converted to the integer 1, so the read gives false, not the default
        // true.
        LocalSave.SetString("text", "1");
        Assert.False(LocalSave.GetBool("text", true));
    }

    [Fact]
    public void ReadsSeeTheLastWriteAtOnce()
    {
        LocalSave.SetInt("TaskCount8", 1);
        LocalSave.SetInt("TaskCount8", 2);
        Assert.Equal(2, LocalSave.GetInt("TaskCount8", 0));
        Assert.True(LocalSave.HasKey("TaskCount8"));
        Assert.Equal(-1, LocalSave.GetInt("TaskCount9", -1));
        Assert.Equal("d", LocalSave.GetString("TaskCount9", "d"));
        Assert.Equal(0.5f, LocalSave.GetFloat("TaskCount9", 0.5f));
    }

    /// <summary>
    /// These texts must parse without an error: spacing is free, unknown properties are skipped,
    /// and an empty text counts as an empty list, unlike the blank text among the damaged ones.
    /// </summary>
    public static TheoryData<string, int[]> ListTexts => new()
    {
        { "{\"target\":[3,5,5]}", new[] { 3, 5, 5 } },
        { "{\"target\":[]}", Array.Empty<int>() },
        { "{ \"target\" : [ -7 , 0 ] }", new[] { -7, 0 } },
        { "{\"other\":1,\"target\":[9]}", new[] { 9 } },
        { "", Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(ListTexts))]
    public void ListsAreReadFromTheirText(string text, int[] expected)
    {
        LocalSave.SetString("list", text);
        Assert.Equal(expected, LocalSave.GetList<int>("list"));
        Assert.Equal(0, Log.Count("", LogLevel.Error));
    }

    [Fact]
    public void ListsRoundTripAndAMissingKeyIsANewEmptyList()
    {
        // Shelf has no member 9, yet the value must survive the round trip, because lists store
        // the number and do not check it against the enum.
        var shelves = new List<Shelf> { Shelf.Back, Shelf.Back, (Shelf)9 };
        LocalSave.SetList("Shelves", shelves);
        Assert.Equal(shelves, LocalSave.GetList<Shelf>("Shelves"));

        var missing = LocalSave.GetList<int>("never");
        Assert.Empty(missing);
        // Adding to the returned list must not leak into the next read, so a missing key may not
        // hand out one shared empty list.
        missing.Add(1);
        Assert.Empty(LocalSave.GetList<int>("never"));
    }

    /// <summary>
    /// The cases cover broken JSON, a wrong root, a missing, null or non-array target, and elements
    /// that are not 32-bit integers. 4294967296 is 2 to the power 32, which would turn into 0, a
    /// valid Front, if it were cut to 32 bits.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"target\":[3,5")]
    [InlineData("[3,5,5]")]
    [InlineData("{}")]
    [InlineData("{\"target\":null}")]
    [InlineData("{\"target\":\"3,5\"}")]
    [InlineData("{\"target\":[1.5]}")]
    [InlineData("{\"target\":[\"Back\"]}")]
    [InlineData("{\"target\":[4294967296]}")]
    [InlineData("   ")]
    public void ADamagedListIsReportedByKeyAndReadAsEmpty(string text)
    {
        LocalSave.SetString("MineLayout_2", text);

        Assert.Empty(LocalSave.GetList<Shelf>("MineLayout_2"));
        Assert.True(Log.Contains("save entry 'MineLayout_2' is not a list", LogLevel.Error));
        // Reading must not overwrite or delete the damaged text, so the player's data is still
        // there after the failure.
        Assert.Equal(text, LocalSave.GetString("MineLayout_2", "gone"));
    }

    [Fact]
    public void AListKeyHoldingANumberIsReportedAndReadAsEmpty()
    {
        LocalSave.SetInt("Open", 4);
        Assert.Empty(LocalSave.GetList<int>("Open"));
        Assert.True(Log.Contains("save entry 'Open' is not a list", LogLevel.Error));
    }

    [Fact]
    public void ListsOfOtherTypesAreRefused()
    {
        // Only int and enum elements are shown to work; double and long are refused with an
        // exception at the call, both when writing and when reading, even though key x was never
        // stored.
        Assert.Throws<ArgumentException>(() => LocalSave.SetList("x", new List<double> { 1.5 }));
        Assert.Throws<ArgumentException>(() => LocalSave.GetList<long>("x"));
    }

    [Fact]
    public void FloatsDoNotDependOnTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 1.5 as "1,5", so a store that formatted with the current
            // culture would show a comma here. The old culture is put back in the finally block,
            // so that a failed assertion cannot affect later code on this thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            LocalSave.SetFloat("speed", 1.5f);
            Assert.Equal(1.5f, LocalSave.GetFloat("speed", 0f));
            Assert.Equal("1.5", _store.Entries().Single().Value.ToInvariantString());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void SaveAllPersistsAndDeleteAllEmptiesTheStore()
    {
        var store = new CountingStore();
        LocalSave.Store = store;
        LocalSave.SetInt("a", 1);
        LocalSave.SaveAll();
        // SetInt alone must not persist; the count of 1 belongs to SaveAll.
        Assert.Equal(1, store.Persists);

        LocalSave.DeleteAll();
        Assert.False(LocalSave.HasKey("a"));
    }

    [Fact]
    public void AnEngineResetGivesAFreshStore()
    {
        LocalSave.SetInt("a", 1);
        Lumenhall.Engine.Engine.Reset();
        // A new store instance, not a cleared old one, is expected after the reset, so a reference
        // to LocalSave.Store taken earlier goes stale.
        Assert.NotSame(_store, LocalSave.Store);
        Assert.False(LocalSave.HasKey("a"));
    }

    [Fact]
    public void TheMapWrapperWritesParallelListsAndRebuildsFromTheCommonPairs()
    {
        var map = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        // The keys and values live in fields, which System.Text.Json skips unless IncludeFields is
        // set; the same options are needed for writing and reading.
        var options = new JsonSerializerOptions { IncludeFields = true };

        string json = JsonSerializer.Serialize(new Serialization<string, int>(map), options);
        Assert.Equal("{\"keys\":[\"a\",\"b\"],\"values\":[1,2]}", json);
        Assert.Equal(map, JsonSerializer.Deserialize<Serialization<string, int>>(json, options)!.ToDictionary());

        // Three keys meet two values, so only the first two pairs are rebuilt and "c" is dropped
        // without an exception.
        var uneven = JsonSerializer.Deserialize<Serialization<string, int>>(
            "{\"keys\":[\"a\",\"b\",\"c\"],\"values\":[1,2]}", options)!;
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, uneven.target);

        // With both lists absent from the JSON, the map must still be empty and not null.
        var empty = JsonSerializer.Deserialize<Serialization<string, int>>("{}", options)!;
        Assert.Empty(empty.target);
    }

    [Fact]
    public void TheListWrapperGivesItsList()
    {
        var list = new List<int> { 1 };
        // ToList returns the wrapped list itself, not a copy, so changes to the result reach the
        // wrapped list.
        Assert.Same(list, new Serialization<int>(list).ToList());
        Assert.Empty(new Serialization<int>().ToList());
    }

    /// <summary>A memory store that counts persist requests.</summary>
    internal sealed class CountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public int Persists { get; private set; }

        /// <summary>
        /// Keys listed here make SetString throw an IOException before the inner store is touched,
        /// so the previous value stays. The other setters ignore the list.
        /// </summary>
        public List<string> FailOnKeys { get; } = new();

        public bool HasKey(string key) => _inner.HasKey(key);

        public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue) => _inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue) => _inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public void SetString(string key, string value)
        {
            if (FailOnKeys.Contains(key))
            {
                throw new IOException($"the store refuses {key}");
            }

            _inner.SetString(key, value);
        }

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public IReadOnlyList<KeyValuePair<string, PreferenceValue>> Entries() => _inner.Entries();

        /// <summary>
        /// Only counts the request; nothing is written anywhere, and the inner memory store is not
        /// told.
        /// </summary>
        public void PersistNow() => Persists++;

        public void Tick()
        {
        }

        public void Dispose()
        {
        }
    }
}
