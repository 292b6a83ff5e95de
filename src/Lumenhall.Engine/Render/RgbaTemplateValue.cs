using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Lumenhall.Engine;

/// <summary>
/// Lets templates give colours: "#RRGGBB" or "#RRGGBBAA", or a list of three or four numbers 0..255.
/// Registered once when the engine assembly loads; <see cref="Register"/> may be called again at
/// any time and changes nothing.
/// </summary>
public static class RgbaTemplateValue
{
    private static bool _registered;

    /// <summary>Installs the colour reader for <see cref="Rgba"/> and <see cref="Nullable{Rgba}"/>
    /// values (once).</summary>
    public static void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        Templates.RegisterConverter(typeof(Rgba), static v => Read(v));
        Templates.RegisterConverter(typeof(Rgba?), static v => v.ValueKind == JsonValueKind.Null ? null : Read(v));
    }

    /// <summary>Reads one colour value.</summary>
    /// <exception cref="FormatException">The value is not a colour.</exception>
    public static Rgba Read(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            return Rgba.FromHex(v.GetString()!);
        }

        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            Span<byte> c = stackalloc byte[4] { 0, 0, 0, 255 };
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int n) || n < 0 || n > 255)
                {
                    throw new FormatException("a colour list holds whole numbers 0..255");
                }

                c[i++] = (byte)n;
            }

            return new Rgba(c[0], c[1], c[2], c[3]);
        }

        throw new FormatException("expected a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
    }

    // In place before any template of the game is read.
    [ModuleInitializer]
    internal static void OnLoad() => Register();
}
