/*
 * Checks how UI rectangles become screen pixels, with Y growing downwards. Each test resets the
 * engine, builds a canvas with children and reads ScreenRect, ScaleFactor or PixelScale. The
 * table-driven test also runs the drawing pass, so layout and drawing are held to the same
 * numbers. Sizes are written in canvas units, which equal pixels at 1280×720 and grow with the
 * canvas scale factor.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.UI;

public class UIRectLayoutTests
{
    private static SceneObject NewCanvas()
    {
        var o = new SceneObject("Canvas");
        o.AddComponent<UICanvas>();
        return o;
    }

    private static UIRect Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<UIRect>();
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// Worked example for the corner: at 1920×1080 the scale is 1.5, so the width is 200 × 1.5 =
    /// 300 and X is 1920 - 15 - 300 = 1605. At 1920×720 the height keeps the scale at 1, giving
    /// 1920 - 10 - 200 = 1710.
    /// </summary>
    public static TheoryData<string, int, int, Rect> Cases => new()
    {
        // Pinned to the top-right corner, 10 px in from each edge.
        { "corner", 1280, 720, new Rect(1070, 10, 200, 50) },
        { "corner", 1920, 1080, new Rect(1605, 15, 300, 75) },
        { "corner", 1920, 720, new Rect(1710, 10, 200, 50) },
        // Stretched over the screen with margins 10, 20, 30, 40.
        { "stretch", 1280, 720, new Rect(10, 20, 1240, 660) },
        { "stretch", 1920, 1080, new Rect(15, 30, 1860, 990) },
        // Default anchors: a 100×100 square in the middle.
        { "centre", 1280, 720, new Rect(590, 310, 100, 100) },
        { "centre", 1920, 1080, new Rect(885, 465, 150, 150) },
        // A bar stretched along the bottom edge of a panel pinned bottom-left.
        { "nested", 1280, 720, new Rect(30, 605, 380, 30) },
        { "nested", 1920, 1080, new Rect(45, 907.5f, 570, 45) },
        // The same with the panel scaled ×2 about its pivot (its bottom-left corner).
        { "scaled", 1280, 720, new Rect(40, 510, 760, 60) },
        { "scaled", 1920, 1080, new Rect(60, 765, 1140, 90) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_follow_anchors_pivots_and_the_screen_size(string layout, int w, int h, Rect expected)
    {
        Engine.Reset();
        Screen.SetSize(w, h);
        var canvas = NewCanvas();
        UIRect target;
        switch (layout)
        {
            case "corner":
                target = Child(canvas, "Badge").Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(200, 50));
                break;
            case "stretch":
                target = Child(canvas, "Panel").Stretch(10, 20, 30, 40);
                break;
            case "centre":
                target = Child(canvas, "Square");
                break;
            default:
                var panel = Child(canvas, "Panel").Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(400, 100));
                if (layout == "scaled")
                {
                    panel.Transform.LocalScale = new Vector3(2, 2, 1);
                }

                // At 1280×720 the panel covers 20..420 × 600..700. The bar is 400 - 20 = 380 wide,
                // centred from X 30, and starts 5 below the panel's top edge at Y 605. Scaled ×2
                // about (20, 700), the panel starts at Y 500, so the bar moves to X 20 + 2 × 10 =
                // 40 and Y 500 + 2 × 5 = 510.
                target = Child(panel.Owner, "Bar");
                target.AnchorMin = new Vector2(0, 0);
                target.AnchorMax = new Vector2(1, 0);
                target.Pivot = new Vector2(0.5f, 0);
                target.SizeDelta = new Vector2(-20, 30);
                target.AnchoredPosition = new Vector2(0, 5);
                break;
        }

        AssertRect(expected, target.ScreenRect);

        // The drawing pass places a graphic on the rectangle exactly where the rectangle says.
        var image = target.Owner.AddComponent<UIImage>();
        var items = new List<UIItem>();
        UIFrame.Collect(items);
        // Matching on the image itself makes the test fail if the pass skips the graphic or emits
        // it twice.
        var item = Assert.Single(items, i => i.Graphic == image);
        AssertRect(expected, item.ScreenRect);
    }

    [Fact]
    public void Scale_factor_follows_height_by_default_and_width_when_asked()
    {
        Engine.Reset();
        var canvas = NewCanvas().GetComponent<UICanvas>()!;
        Screen.SetSize(1920, 1080);
        Assert.Equal(1.5f, canvas.ScaleFactor, 4);
        // Height is still 720 but width has doubled from 1280, so the two modes give 1 and 2.
        // Halfway between them is √2, the geometric mean, not 1.5. The canvas is not rebuilt, so
        // the factor has to follow later changes to the screen and the match value.
        Screen.SetSize(2560, 720);
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 0.5f;
        Assert.Equal(MathF.Sqrt(2f), canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Local_position_moves_the_rectangle_and_its_children()
    {
        Engine.Reset();
        var canvas = NewCanvas();
        var panel = Child(canvas, "Panel");
        var inner = Child(panel.Owner, "Inner");
        inner.SizeDelta = new Vector2(10, 10);
        var before = inner.ScreenRect;
        // Only the panel is moved; the inner rectangle must follow through its parent. Units equal
        // pixels here because the scale factor is 1.
        panel.Transform.LocalPosition = new Vector3(30, -40, 0);
        var after = inner.ScreenRect;
        Assert.Equal(before.X + 30, after.X, 3);
        Assert.Equal(before.Y - 40, after.Y, 3);
    }

    [Fact]
    public void Text_size_scales_with_the_canvas_and_parents()
    {
        Engine.Reset();
        Screen.SetSize(1920, 1080);
        var canvas = NewCanvas();
        var panel = Child(canvas, "Panel");
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var label = new SceneObject("Label", panel.Owner).AddComponent<UIText>();
        // Canvas scale 1080 / 720 = 1.5 times the parent's 0.5 gives 0.75.
        Assert.Equal(0.75f, label.Rect.PixelScale.Y, 4);
        Assert.False(label.RaycastTarget);
    }
}
