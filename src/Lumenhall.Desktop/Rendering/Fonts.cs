using System.Diagnostics;
using Raylib_cs;

namespace Lumenhall.Desktop.Rendering;

/// <summary>The game's regular and bold TrueType fonts, found on the system; the library's built-in
/// font when none is found. Both fonts' glyphs share one texture with a white block the library's
/// shapes are drawn with, so the interface's panels, pictures and texts go to the graphics driver
/// as a few long draws instead of one for each change between a shape and a text (on a software
/// renderer each such draw cost about as much as the whole interface's geometry).</summary>
internal sealed unsafe class Fonts : IDisposable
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

    /// <summary>Side of the white block in the shared texture, on a 16-texel boundary so that it
    /// stays white in the smaller mipmap levels too; shapes sample its middle.</summary>
    private const int WhiteBlock = 16;

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    /// <summary>The bold font's glyphs were moved into the regular font's texture.</summary>
    private readonly bool _shared;

    public Fonts()
    {
        (Regular, _ownsRegular, RegularPath) = Load(RegularCandidates, "sans-serif");
        (Bold, _ownsBold, BoldPath) = Load(BoldCandidates, "sans-serif:bold");
        if (!_ownsBold && _ownsRegular)
        {
            Bold = Regular;
            BoldPath = RegularPath;
        }

        if (_ownsRegular)
        {
            _shared = Share();
        }
    }

    public Font Regular { get; private set; }

    public Font Bold { get; private set; }

    /// <summary>
    /// Puts the regular glyphs, the bold glyphs below them and a white block below both into one
    /// texture (mipmapped, trilinear, as each font had its own), points both fonts at it and has the
    /// library draw its shapes with the white block. False, leaving the fonts and the shapes as they
    /// were, when the texture cannot be read back.
    /// </summary>
    private bool Share()
    {
        var regular = Regular;
        var bold = Bold;
        bool twoFonts = bold.Texture.Id != regular.Texture.Id;
        var imgRegular = Raylib.LoadImageFromTexture(regular.Texture);
        var imgBold = twoFonts ? Raylib.LoadImageFromTexture(bold.Texture) : default;
        try
        {
            if (imgRegular.Data == null || (twoFonts && imgBold.Data == null))
            {
                return false;
            }

            Raylib.ImageFormat(ref imgRegular, PixelFormat.UncompressedR8G8B8A8);
            int boldTop = AlignUp(imgRegular.Height + 8, WhiteBlock);
            int whiteTop = boldTop;
            if (twoFonts)
            {
                Raylib.ImageFormat(ref imgBold, PixelFormat.UncompressedR8G8B8A8);
                whiteTop = AlignUp(boldTop + imgBold.Height + 8, WhiteBlock);
            }

            int width = Math.Max(Math.Max(imgRegular.Width, twoFonts ? imgBold.Width : 0), WhiteBlock);
            int height = whiteTop + WhiteBlock;
            var atlas = Raylib.GenImageColor(width, height, new Color(255, 255, 255, 0));
            try
            {
                Blit(imgRegular, atlas, 0);
                if (twoFonts)
                {
                    Blit(imgBold, atlas, boldTop);
                }

                uint* px = (uint*)atlas.Data;
                for (int y = whiteTop; y < whiteTop + WhiteBlock; y++)
                {
                    for (int x = 0; x < WhiteBlock; x++)
                    {
                        px[(y * width) + x] = 0xFFFFFFFFu;
                    }
                }

                var texture = Raylib.LoadTextureFromImage(atlas);
                if (texture.Id == 0)
                {
                    return false;
                }

                // Bilinear within the nearest mipmap level rather than blended between two levels:
                // half the texel reads for every pixel of the interface (panels read the white
                // block too), and the texts look the same at the sizes the game draws them.
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                Raylib.UnloadTexture(regular.Texture);
                regular.Texture = texture;
                Regular = regular;
                if (twoFonts)
                {
                    Raylib.UnloadTexture(bold.Texture);
                    for (int i = 0; i < bold.GlyphCount; i++)
                    {
                        bold.Recs[i].Y += boldTop;
                    }

                    bold.Texture = texture;
                    Bold = bold;
                }
                else
                {
                    Bold = regular;
                }

                const int inset = (WhiteBlock / 2) - 2;
                Raylib.SetShapesTexture(texture, new Rectangle(inset, whiteTop + inset, 4, 4));
                return true;
            }
            finally
            {
                Raylib.UnloadImage(atlas);
            }
        }
        finally
        {
            if (imgRegular.Data != null)
            {
                Raylib.UnloadImage(imgRegular);
            }

            if (imgBold.Data != null)
            {
                Raylib.UnloadImage(imgBold);
            }
        }
    }

    private static int AlignUp(int value, int step) => (value + step - 1) / step * step;

    /// <summary>Copies an RGBA image into the top-left of the atlas from row <paramref name="top"/>.</summary>
    private static void Blit(Image from, Image to, int top)
    {
        uint* src = (uint*)from.Data;
        uint* dst = (uint*)to.Data;
        for (int y = 0; y < from.Height; y++)
        {
            new ReadOnlySpan<uint>(src + (y * from.Width), from.Width).CopyTo(new Span<uint>(dst + ((top + y) * to.Width), from.Width));
        }
    }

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
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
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
        if (_shared)
        {
            // Back to the library's own white texture before the shared one goes.
            Raylib.SetShapesTexture(default, default);
        }

        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }

        if (_ownsBold && Bold.Recs != Regular.Recs)
        {
            if (Bold.Texture.Id != Regular.Texture.Id)
            {
                Raylib.UnloadFont(Bold);
            }
            else
            {
                // Its texture is the regular font's, gone with it.
                Raylib.UnloadFontData(Bold.Glyphs, Bold.GlyphCount);
                Raylib.MemFree(Bold.Recs);
            }
        }
    }
}
