using System.Diagnostics;
using Raylib_cs;

namespace Lumenhall.Desktop.Rendering;

/// <summary>The game's regular and bold TrueType fonts, found on the system; the library's built-in
/// font when none is found.</summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; text is drawn scaled from it.</summary>
    public const int AtlasSize = 64;

    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    /// <summary>Latin-1 and the symbols the game writes (dashes, quotes, bullets, arrows, stars, ticks).</summary>
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public Fonts()
    {
        (Regular, _ownsRegular, RegularPath) = Load(RegularCandidates, "sans-serif");
        (Bold, _ownsBold, BoldPath) = Load(BoldCandidates, "sans-serif:bold");
        if (!_ownsBold && _ownsRegular)
        {
            Bold = Regular;
            BoldPath = RegularPath;
        }
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public string? RegularPath { get; }

    public string? BoldPath { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Gap between letters for a font size in pixels.</summary>
    public static float Spacing(float size) => size / 40f;

    private static (Font Font, bool Owned, string? Path) Load(string[] candidates, string pattern)
    {
        string? path = Array.Find(candidates, File.Exists) ?? FontConfigMatch(pattern);
        if (path != null)
        {
            var font = Raylib.LoadFontEx(path, AtlasSize, Codepoints, Codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true, path);
            }

            Console.Error.WriteLine($"Lumenhall: the font {path} could not be loaded; using the built-in font.");
        }

        return (Raylib.GetFontDefault(), false, null);
    }

    /// <summary>Asks fontconfig for a font file, where it is installed.</summary>
    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }

            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return output.Length > 0 && File.Exists(output) &&
                   (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? output
                : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2665, 0x00D7 });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }

        if (_ownsBold && Bold.Texture.Id != Regular.Texture.Id)
        {
            Raylib.UnloadFont(Bold);
        }
    }
}
