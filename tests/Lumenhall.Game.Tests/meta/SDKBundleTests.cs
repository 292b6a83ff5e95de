/*
 * Checks the analytics log that SDKBundle writes: one JSON object a line, with the event's name,
 * its values as value1, value2 and so on under params, and the time. SDKBundle.FilePath is static,
 * so the constructor points it into a temporary folder of the test's own and Dispose sets it back
 * to null, which means the data folder. The tests call the event methods and then read the file
 * back.
 */
using System.Text.Json;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

public sealed class SDKBundleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lumenhall-sdk-").FullName;

    public SDKBundleTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Tables.Quiet();
        SDKBundle.FilePath = Path.Combine(_dir, SDKBundle.FileName);
    }

    public void Dispose()
    {
        SDKBundle.FilePath = null;
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// A file that was never created reads as no lines, so a test can count events without checking
    /// for it.
    /// </summary>
    private string[] Lines() => File.Exists(SDKBundle.FilePath!) ? File.ReadAllLines(SDKBundle.FilePath!) : [];

    [Fact]
    public void Events_are_appended_as_json_lines_with_their_values_and_utc_time()
    {
        var before = DateTime.UtcNow.AddSeconds(-1);
        SDKBundle.LevelTotalEvent();
        SDKBundle.TrackCustomEvent("TaskOpen", 12);
        // One value of each awkward kind. The line break must be escaped or the event would spread
        // over two lines, the enum is written by name, and NaN becomes a string because JSON has
        // no such number.
        SDKBundle.TrackCustomEvent("Mixed", "a \"quoted\"\nline", 1.5f, true, TechType.PlayerSpeed, double.NaN);

        var lines = Lines();
        Assert.Equal(3, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["level_Total_Count", "TaskOpen", "Mixed"], docs.Select(d => d.GetProperty("event").GetString()));
        // An event without values still has params, as an empty object.
        Assert.Empty(docs[0].GetProperty("params").EnumerateObject());
        Assert.Equal(12, docs[1].GetProperty("params").GetProperty("value1").GetInt32());

        var mixed = docs[2].GetProperty("params");
        Assert.Equal("a \"quoted\"\nline", mixed.GetProperty("value1").GetString());
        Assert.Equal(1.5, mixed.GetProperty("value2").GetDouble());
        Assert.True(mixed.GetProperty("value3").GetBoolean());
        Assert.Equal("PlayerSpeed", mixed.GetProperty("value4").GetString());
        Assert.Equal("NaN", mixed.GetProperty("value5").GetString());

        foreach (var d in docs)
        {
            string time = d.GetProperty("time").GetString()!;
            Assert.EndsWith("Z", time, StringComparison.Ordinal);
            var t = DateTime.Parse(time, null, System.Globalization.DateTimeStyles.RoundtripKind);
            Assert.InRange(t, before, DateTime.UtcNow.AddSeconds(1));
        }
    }

    [Fact]
    public void Too_many_values_drop_the_event_with_an_error()
    {
        // One value over the limit drops the whole event rather than cutting it short, while
        // exactly MaxEventValues passes. The cast to object[] matters: an int[] would be passed as
        // one single value.
        SDKBundle.TrackCustomEvent("Big", Enumerable.Range(0, SDKBundle.MaxEventValues + 1).Cast<object>().ToArray());
        SDKBundle.TrackCustomEvent("Fits", Enumerable.Range(0, SDKBundle.MaxEventValues).Cast<object>().ToArray());

        Assert.True(Log.Contains("Event Error", LogLevel.Error));
        Assert.Single(Lines());
        Assert.Contains("\"Fits\"", Lines()[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_and_play_goes_on()
    {
        // The parent folder does not exist, so both writes fail. Each must log its own error and
        // throw nothing to the caller.
        SDKBundle.FilePath = Path.Combine(_dir, "missing-folder", SDKBundle.FileName);

        SDKBundle.TrackCustomEvent("TaskOpen", 3);
        SDKBundle.LevelTotalEvent();

        Assert.Equal(2, Log.Count("not written to", LogLevel.Error));
    }

    [Fact]
    public void Without_a_path_events_go_to_the_data_folder()
    {
        // Override is static too, so the finally block restores it even when an assertion fails.
        string? old = DataFolder.Override;
        try
        {
            DataFolder.Override = _dir;
            SDKBundle.FilePath = null;
            SDKBundle.TrackCustomEvent("TaskOpen", 4);
            Assert.Single(File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl")));
        }
        finally
        {
            DataFolder.Override = old;
        }
    }
}
