using System.Globalization;
using System.Text;
using System.Text.Json;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The analytics calls of the publisher's layer. Each event is appended as one JSON line to
/// "analytics.jsonl" in the data folder: {"event": name, "params": {"value1": …, …}, "time": the UTC
/// time in ISO-8601}. A file that cannot be written is logged and the event dropped; analytics never
/// stop the game.
/// </summary>
public static class SDKBundle
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The counter event recorded by <see cref="LevelTotalEvent"/>.</summary>
    public const string LevelTotalEventName = "level_Total_Count";

    /// <summary>The most values one custom event carries; an event with more is dropped.</summary>
    public const int MaxEventValues = 10;

    /// <summary>The file events go to; null (the default): <see cref="FileName"/> in the data folder.</summary>
    public static string? FilePath { get; set; }

    /// <summary>Records the counter event "level_Total_Count".</summary>
    public static void LevelTotalEvent() => Write(LevelTotalEventName, []);

    /// <summary>Records a custom event with its values, in order ("value1", "value2", …). More than
    /// <see cref="MaxEventValues"/> values log "Event Error" and drop the event.</summary>
    public static void TrackCustomEvent(string eventName, params object[] objs)
    {
        objs ??= [];
        if (string.IsNullOrEmpty(eventName) || objs.Length > MaxEventValues)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Event Error: \"{0}\" with {1} values (at most {2})", eventName, objs.Length, MaxEventValues));
            return;
        }

        Write(eventName, objs);
    }

    /// <summary>The JSON line of an event (no line break).</summary>
    public static string FormatLine(string eventName, object[] values, DateTime utc)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", eventName);
            json.WriteStartObject("params");
            for (int i = 0; i < values.Length; i++)
            {
                string name = "value" + (i + 1).ToString(CultureInfo.InvariantCulture);
                WriteValue(json, name, values[i]);
            }

            json.WriteEndObject();
            json.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter json, string name, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNull(name);
                break;
            case bool b:
                json.WriteBoolean(name, b);
                break;
            case Enum e:
                json.WriteString(name, e.ToString());
                break;
            case int i:
                json.WriteNumber(name, i);
                break;
            case long l:
                json.WriteNumber(name, l);
                break;
            case float f when float.IsFinite(f):
                json.WriteNumber(name, f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumber(name, d);
                break;
            case IFormattable formattable:
                json.WriteString(name, formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteString(name, value.ToString());
                break;
        }
    }

    private static void Write(string eventName, object[] values)
    {
        string path = "";
        try
        {
            path = FilePath ?? DataFolder.File(FileName);
            File.AppendAllText(path, FormatLine(eventName, values, WallClock.UtcNow) + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Error($"analytics event \"{eventName}\" not written to {path}: {e.Message}");
        }
    }
}
