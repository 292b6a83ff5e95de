/*
 * Covers the Rgba colour value: reading and writing hex text, conversion to and from Vector4,
 * blending, and changes to alpha. The tests need no engine state, and they fix what happens at the
 * edges, where input is malformed, out of range or not a number.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Render;

public class RgbaTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("  #0a0B0c  ", 10, 11, 12, 255)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void FromHex_reads_six_and_eight_digit_colours(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Rgba((byte)r, (byte)g, (byte)b, (byte)a), Rgba.FromHex(hex));
    }

    /// <summary>
    /// "#-12345" has six characters after the hash, so length alone does not rule it out; the sign
    /// must be refused as a digit. "#FF8000F" has seven digits, between the two accepted lengths.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GGGGGG")]
    [InlineData("#FF8000F")]
    [InlineData("#-12345")]
    public void FromHex_rejects_malformed_text(string hex)
    {
        Assert.False(Rgba.TryFromHex(hex, out _));
        var e = Assert.Throws<FormatException>(() => Rgba.FromHex(hex));
        Assert.Contains("#RRGGBB", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Hex_round_trips_and_vector_round_trips()
    {
        var c = new Rgba(12, 200, 99, 40);
        Assert.Equal(c, Rgba.FromHex(c.ToHex()));
        Assert.Equal(c, Rgba.FromVector4(c.ToVector4()));
        // Full alpha is left out of the text, so an opaque colour gives six digits: 12, 200, 99
        // become 0C, C8, 63.
        Assert.Equal("#0CC863", (c with { A = 255 }).ToHex());
    }

    /// <summary>
    /// A t outside 0..1 gives the nearer end: -3 acts as 0 and 7 as 1. Alpha blends like the colour
    /// channels, 100 to 200 giving 150 halfway.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 100)]
    [InlineData(0.5f, 50, 150)]
    [InlineData(1f, 100, 200)]
    [InlineData(-3f, 0, 100)]
    [InlineData(7f, 100, 200)]
    public void Lerp_blends_every_channel_and_clamps(float t, int expectedR, int expectedA)
    {
        var a = new Rgba(0, 0, 0, 100);
        var b = new Rgba(100, 100, 100, 200);
        var m = Rgba.Lerp(a, b, t);
        Assert.Equal(expectedR, m.R);
        Assert.Equal(expectedR, m.B);
        Assert.Equal(expectedA, m.A);
    }

    [Fact]
    public void Alpha_helpers_clamp_out_of_range_values()
    {
        Assert.Equal(255, Rgba.Red.WithAlpha(3f).A);
        Assert.Equal(0, Rgba.Red.WithAlpha(float.NaN).A);
        // The cast picks the overload that takes alpha as a byte rather than a fraction; 128
        // halved is 64.
        Assert.Equal(64, Rgba.Red.WithAlpha((byte)128).MultiplyAlpha(0.5f).A);
        Assert.Equal(Rgba.White, Rgba.FromVector4(new Vector4(2f, 5f, 1f, 9f)));
    }
}
