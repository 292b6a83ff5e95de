/*
 * Checks what LocalSave returns and logs when a key holds a different kind of value than the
 * getter asks for. Rows pair a write with a mismatched read on key K, and the theory reads twice
 * to show that the answer stays the same while only one warning appears. A second test shows that
 * matching kinds and missing keys log no warning. LocalSave and Log are static, so the engine is
 * reset around each case.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.core;

public sealed class LocalSaveKindTests : IDisposable
{
    public LocalSaveKindTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
    }

    public void Dispose() => Lumenhall.Engine.Engine.Reset();

    /// <summary>
    /// The last column is the expected result, which differs by getter: GetInt, GetFloat and
    /// GetString fall back to the caller's default, but GetBool gives false even though these rows
    /// pass true as the default. An int is not widened for GetFloat either, as the int.MinValue row
    /// reads back 1.5.
    /// </summary>
    public static TheoryData<string, Action, Func<object>, object> Reads => new()
    {
        { "an int holding text", () => LocalSave.SetString("K", "abc"), () => LocalSave.GetInt("K", 7), 7 },
        { "an int holding a number", () => LocalSave.SetFloat("K", 2.5f), () => LocalSave.GetInt("K", 7), 7 },
        { "a float holding text", () => LocalSave.SetString("K", "NaN"), () => LocalSave.GetFloat("K", 1.5f), 1.5f },
        { "a text holding an int", () => LocalSave.SetInt("K", 3), () => LocalSave.GetString("K", "d"), "d" },
        { "a switch holding text", () => LocalSave.SetString("K", "yes"), () => LocalSave.GetBool("K", true), false },
        { "an int holding the number NaN", () => LocalSave.SetFloat("K", float.NaN), () => LocalSave.GetInt("K", 7), 7 },
        { "a switch holding the number NaN", () => LocalSave.SetFloat("K", float.NaN), () => LocalSave.GetBool("K", true), false },
        { "a switch holding 2", () => LocalSave.SetInt("K", 2), () => LocalSave.GetBool("K", true), false },
        { "a switch holding -1", () => LocalSave.SetInt("K", -1), () => LocalSave.GetBool("K", true), false },
        { "a float holding the whole number int.MinValue", () => LocalSave.SetInt("K", int.MinValue), () => LocalSave.GetFloat("K", 1.5f), 1.5f },
        { "a switch holding int.MinValue", () => LocalSave.SetInt("K", int.MinValue), () => LocalSave.GetBool("K", true), false },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void AValueOfTheWrongKindReadsAsTheDefaultAndIsNamedOnce(string what, Action save, Func<object> read, object expected)
    {
        save();
        Assert.Equal(expected, read());
        // The second read must give the same value without adding to the warning count checked
        // below.
        Assert.Equal(expected, read());
        Assert.True(Log.Lines().Count(l => l.Level == LogLevel.Warn && l.Text.StartsWith("save key K holds", StringComparison.Ordinal)) == 1, what);
    }

    [Fact]
    public void ValuesOfTheRightKindOrMissingSayNothingEvenWhenTheyEqualTheDefault()
    {
        // The stored values equal the defaults passed to the int, float and text reads, so only
        // the log can tell a proper read from a fallback. The bool read passes true instead, so
        // its false must come from the store.
        LocalSave.SetInt("I", 0);
        LocalSave.SetFloat("F", 0f);
        LocalSave.SetString("S", "");
        LocalSave.SetBool("B", false);
        Assert.Equal(0, LocalSave.GetInt("I", 0));
        Assert.Equal(0f, LocalSave.GetFloat("F", 0f));
        Assert.Equal("", LocalSave.GetString("S", ""));
        Assert.False(LocalSave.GetBool("B", true));
        Assert.Equal(4, LocalSave.GetInt("missing", 4));
        Assert.DoesNotContain(Log.Lines(), l => l.Level >= LogLevel.Warn);
    }
}
