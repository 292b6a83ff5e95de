using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Engine.Tests.UI;

/// <summary>Widget rotations as the drawing list carries them: turns about the view axis move the
/// rectangle's centre about the pivot and give its angle; turns about y or x flatten it like a card.</summary>
public class UIRotationTests
{
    private static UIItem ItemOf(UIGraphic g)
    {
        var items = new List<UIItem>();
        UIFrame.Collect(items);
        return items.Single(i => i.Graphic == g);
    }

    private static (SceneObject Parent, UIImage Child) Build(Vector2 parentPivot)
    {
        Engine.Reset();
        Screen.SetSize(1280, 720);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UICanvas>();
        var parent = new SceneObject("Parent", canvas);
        var pr = parent.AddComponent<UIRect>();
        pr.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        pr.Pivot = parentPivot;
        var child = new SceneObject("Child", parent);
        var img = child.AddComponent<UIImage>();
        img.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
        return (parent, img);
    }

    public static TheoryData<float, float, float, float, float> ViewAxisCases => new()
    {
        // z degrees, pivot x, pivot y, expected centre of the child (its unturned centre is (120, 120)).
        { 0f, 0f, 0f, 120f, 120f },
        // A quarter turn counter-clockwise on the screen about the parent's top-left corner (100, 100):
        // the offset (20, 20) becomes (20, -20).
        { 90f, 0f, 0f, 120f, 80f },
        { -90f, 0f, 0f, 80f, 120f },
        { 180f, 0f, 0f, 80f, 80f },
        // About the parent's own centre (200, 150): (-80, -30) turned a half turn is (80, 30).
        { 180f, 0.5f, 0.5f, 280f, 180f },
    };

    [Theory]
    [MemberData(nameof(ViewAxisCases))]
    public void A_turn_about_the_view_axis_carries_the_children_about_the_pivot(float degrees, float px, float py, float cx, float cy)
    {
        var (parent, child) = Build(new Vector2(px, py));
        // Keep the parent's top-left corner at (100, 100) whatever its pivot.
        parent.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(100 + (200 * px), 100 + (100 * py));
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

        var item = ItemOf(child);

        Assert.Equal(cx, item.ScreenRect.Center.X, 2);
        Assert.Equal(cy, item.ScreenRect.Center.Y, 2);
        Assert.Equal(40f, item.ScreenRect.Width, 2);
        AssertSameAngle(-degrees * MathF.PI / 180f, item.Angle);
    }

    private static void AssertSameAngle(float expected, float actual)
    {
        Assert.Equal(MathF.Cos(expected), MathF.Cos(actual), 3);
        Assert.Equal(MathF.Sin(expected), MathF.Sin(actual), 3);
    }

    [Fact]
    public void Turns_of_a_widget_and_its_parent_add_up()
    {
        var (parent, child) = Build(Vector2.Zero);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        child.Rect.Pivot = new Vector2(0.5f, 0.5f);
        child.Rect.AnchoredPosition = new Vector2(20, 20);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        var item = ItemOf(child);

        // The child turns about its own centre (which the parent's turn has carried to (120, 80)).
        Assert.Equal(120f, item.ScreenRect.Center.X, 2);
        Assert.Equal(80f, item.ScreenRect.Center.Y, 2);
        AssertSameAngle(-MathF.PI, item.Angle);
    }

    [Theory]
    [InlineData(0f, 200f)]
    [InlineData(60f, 100f)]
    [InlineData(90f, 0f)]
    [InlineData(180f, 200f)]
    [InlineData(300f, 100f)]
    public void A_turn_about_the_vertical_axis_flattens_the_width_like_a_card(float degrees, float width)
    {
        var (parent, _) = Build(new Vector2(0.5f, 0.5f));
        var img = parent.AddComponent<UIImage>();
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

        var item = ItemOf(img);

        Assert.Equal(width, item.ScreenRect.Width, 1);
        Assert.Equal(100f, item.ScreenRect.Height, 1);
        Assert.Equal(0f, item.Angle, 3);
    }

    [Theory]
    [InlineData(45f, 140f, 120f, true)]
    [InlineData(45f, 138f, 102f, false)]
    [InlineData(0f, 138f, 102f, true)]
    public void The_hit_test_follows_the_turned_rectangle(float degrees, float x, float y, bool hit)
    {
        var (_, child) = Build(Vector2.Zero);
        child.Rect.Pivot = new Vector2(0.5f, 0.5f);
        child.Rect.AnchoredPosition = new Vector2(20, 20);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

        var item = ItemOf(child);

        // The square's corner (138, 102) is inside it unturned and outside once turned by 45°;
        // the point (140, 120) lies on the turned square's right corner side.
        Assert.Equal(hit, item.Contains(new Vector2(x, y)));
    }
}
