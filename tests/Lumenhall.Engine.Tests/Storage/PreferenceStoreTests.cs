/*
 * Holds the in-memory store and the SQLite store to one contract by running each theory once per
 * name in Stores. Make turns the name into a store, and the assertions use only IPreferenceStore,
 * so a difference between the two shows up as one failing row. xUnit builds a new instance per
 * row, which gives each row its own temporary folder and an empty save.
 */
using Xunit;

namespace Lumenhall.Engine.Tests.Storage;

/// <summary>What every store promises: typed entries, replacement by a set of another kind, deletes,
/// and ordered snapshots. Run on the in-memory store and on the save file.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public PreferenceStoreTests()
    {
        Log.ConsoleEnabled = false;
        Log.ClearMemory();
    }

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    public void Dispose() => _folder.Dispose();

    private IPreferenceStore Make(string kind) => kind == "memory"
        ? new MemoryPreferenceStore()
        : new SqlitePreferenceStore(_folder.File("save.db"));

    [Theory]
    [MemberData(nameof(Stores))]
    public void TypedReadsSeeOnlyTheirKind(string kind)
    {
        using var store = Make(kind);
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");

        // A read of the wrong kind yields the caller's default, not a conversion. The defaults
        // differ from the stored values, so a converted 7 or 2.5 could not pass for one.
        Assert.Equal((7, -1f, "d"), (store.GetInt("i", -1), store.GetFloat("i", -1f), store.GetString("i", "d")));
        Assert.Equal((-1, 2.5f, "d"), (store.GetInt("f", -1), store.GetFloat("f", -1f), store.GetString("f", "d")));
        Assert.Equal((-1, -1f, "text"), (store.GetInt("s", -1), store.GetFloat("s", -1f), store.GetString("s", "d")));
        Assert.Equal((-1, -1f, "d"), (store.GetInt("missing", -1), store.GetFloat("missing", -1f), store.GetString("missing", "d")));
        Assert.False(store.HasKey("missing"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ASetOfAnotherKindReplacesTheEntry(string kind)
    {
        using var store = Make(kind);
        store.SetString("k", "150");
        store.SetInt("k", 3);
        Assert.Equal(3, store.GetInt("k", 0));
        // A key has one entry whatever its kind: the text "150" must not survive behind the
        // integer 3.
        Assert.Equal("none", store.GetString("k", "none"));

        store.SetFloat("k", 0.25f);
        Assert.Equal(0, store.GetInt("k", 0));
        Assert.Equal(0.25f, store.GetFloat("k", 0f));
        Assert.Single(store.Entries());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeletesRemoveEntries(string kind)
    {
        using var store = Make(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");
        // Deleting an absent key is a silent no-op.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.Empty(store.Entries());
        store.SetInt("c", 3);
        Assert.Equal(3, store.GetInt("c", 0));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void EntriesAreOrderedByKeyAndCarryTheirKinds(string kind)
    {
        using var store = Make(kind);
        store.SetString("b", "x");
        store.SetInt("B", 1);
        store.SetFloat("a", 1.5f);

        var entries = store.Entries();

        // Keys sort ordinally: 'B' (66) comes before 'a' (97) and 'b' (98). Insertion order would
        // give b, B, a, and a case-blind sort would put a first.
        Assert.Equal(new[] { "B", "a", "b" }, entries.Select(e => e.Key));
        Assert.Equal(
            new[] { PreferenceValue.OfInt(1), PreferenceValue.OfFloat(1.5f), PreferenceValue.OfText("x") },
            entries.Select(e => e.Value));
    }
}
