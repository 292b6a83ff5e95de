using System.Text.Json;

namespace Lumenhall.Engine;

/// <summary>
/// Lets templates give colours as text: "#RRGGBB" or "#RRGGBBAA" (see <see cref="Rgba.FromHex"/>).
/// Registering is idempotent, so every loader that needs colours may call <see cref="Register"/>.
/// </summary>
public static class RgbaTemplateValue
{
    private static readonly object Gate = new();
    private static bool _registered;

    /// <summary>Registers the colour reader with <see cref="Templates"/> (once; later calls do nothing).</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_registered)
            {
                return;
            }

            Templates.RegisterConverter(typeof(Rgba), Read);
            _registered = true;
        }
    }

    /// <summary>Reads one template value as a colour.</summary>
    /// <exception cref="FormatException">The value is not a colour text.</exception>
    public static object Read(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new FormatException("expected a colour text such as \"#FFAA33\" or \"#FFAA3380\"");
        }

        return Rgba.FromHex(value.GetString()!);
    }
}
