/*
 * Checks that a colour written as text in a template reaches the Color of a ShapeRenderer, and
 * that other values make the whole template fail to parse. xUnit runs the constructor before each
 * case, so the engine is reset and the colour value registered every time.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.Render;

public sealed class RgbaTemplateValueTests
{
    public RgbaTemplateValueTests()
    {
        Lumenhall.Engine.Engine.Reset();
        RgbaTemplateValue.Register();
        // Registering again must be tolerated, so the second call is part of the test.
        RgbaTemplateValue.Register();
    }

    /// <summary>
    /// The colour is pasted in as raw JSON: text must bring its own quotes, which lets cases pass a
    /// list or a number too.
    /// </summary>
    private static string Shape(string colour) =>
        "{ \"name\": \"Lamp\", \"components\": [ { \"type\": \"ShapeRenderer\", \"Color\": " + colour + " } ] }";

    [Theory]
    [InlineData("\"#FFAA33\"", 255, 170, 51, 255)]
    [InlineData("\"#ffaa3380\"", 255, 170, 51, 128)]
    [InlineData("\"102030\"", 16, 32, 48, 255)]
    public void TemplatesGiveColoursAsText(string colour, int r, int g, int b, int a)
    {
        var errors = new List<string>();
        var t = Templates.Parse(Shape(colour), "Prefab/Lamp", errors);
        Assert.Empty(errors);
        var shape = t!.Instantiate().GetComponent<ShapeRenderer>()!;
        Assert.Equal(new Rgba((byte)r, (byte)g, (byte)b, (byte)a), shape.Color);
    }

    [Theory]
    [InlineData("\"#12345\"")]
    [InlineData("\"#GGGGGG\"")]
    [InlineData("[255, 0, 0]")]
    [InlineData("12")]
    public void AColourThatIsNotOneIsAFaultOfTheNode(string colour)
    {
        var errors = new List<string>();
        Assert.Null(Templates.Parse(Shape(colour), "Prefab/Lamp", errors));
        Assert.Contains(errors, e => e.Contains("Prefab/Lamp: Lamp: ShapeRenderer.Color", StringComparison.Ordinal));
    }
}
