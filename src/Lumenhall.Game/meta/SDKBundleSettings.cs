using System.Text.Json;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The build's switches, read once per run from "lumenhall.settings.json" beside the executable:
/// a JSON object such as <c>{ "enableFPS": true }</c> (comments and trailing commas allowed).
/// <list type="bullet">
/// <item><c>enableFPS</c> (default false): the frame-time readout starts visible and the debug
/// tools are on.</item>
/// </list>
/// No file means the defaults. A file that cannot be read or is not a JSON object is logged as an
/// ERROR naming it, and the defaults are used; a value of the wrong kind or an unknown key is logged
/// as a WARN naming the file and the key, and the rest of the file still counts.
/// </summary>
public sealed class SDKBundleSettings
{
    public const string FileName = "lumenhall.settings.json";

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static SDKBundleSettings? _loaded;

    static SDKBundleSettings()
    {
        Lumenhall.Engine.Engine.Resetting += static () => _loaded = null;
    }

    /// <summary>Shows the frame-time readout and turns the debug tools on.</summary>
    public bool enableFPS;

    /// <summary>The file <see cref="Load"/> reads; null (the default): <see cref="FileName"/> in the
    /// folder of the executable.</summary>
    public static string? FilePath { get; set; }

    /// <summary>The settings file beside the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The settings of this run: read on the first call, the same record afterwards.</summary>
    public static SDKBundleSettings Load() => _loaded ??= Read(FilePath ?? DefaultPath);

    /// <summary>Reads a settings file (see the class remarks for what is logged).</summary>
    public static SDKBundleSettings Read(string path)
    {
        var settings = new SDKBundleSettings();
        string text;
        try
        {
            if (!File.Exists(path))
            {
                Log.Info($"settings: no {path}; using the defaults");
                return settings;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Error($"settings file {path} cannot be read ({e.Message}); using the defaults");
            return settings;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"settings file {path} must hold a JSON object such as {{ \"enableFPS\": false }}; using the defaults");
                return settings;
            }

            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                switch (entry.Name)
                {
                    case nameof(enableFPS):
                        if (entry.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        {
                            settings.enableFPS = entry.Value.GetBoolean();
                        }
                        else
                        {
                            Log.Warn($"settings file {path}: \"{entry.Name}\" must be true or false, not {entry.Value.GetRawText()}; using false");
                        }

                        break;
                    default:
                        Log.Warn($"settings file {path}: unknown setting \"{entry.Name}\" ignored");
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            Log.Error($"settings file {path} is not valid JSON ({e.Message}); using the defaults");
            return new SDKBundleSettings();
        }

        Log.Info($"settings: {path} read (enableFPS {(settings.enableFPS ? "on" : "off")})");
        return settings;
    }
}
