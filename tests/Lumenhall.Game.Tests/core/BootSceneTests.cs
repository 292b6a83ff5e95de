/*
 * Builds the boot scene on a freshly reset engine, advances it three frames of 1/60 second, then
 * inspects the scene tree, the visible shapes and the collected UI items. The reset comes first so
 * that nothing left by another test is counted.
 */
using Lumenhall.Engine;
using Lumenhall.Game;
using Xunit;

namespace Lumenhall.Game.Tests.core;

public class BootSceneTests
{
    [Fact]
    public void Boot_scene_is_lit_framed_by_its_camera_and_titled()
    {
        Engine.Engine.Reset();
        var root = BootScene.Build();
        for (int i = 0; i < 3; i++)
        {
            GameLoop.Step(1f / 60f);
        }

        Assert.Equal(BootScene.RootName, root.Name);
        Assert.NotNull(Camera.Main);
        Assert.NotNull(DirectionalLight.Main);
        var school = root.Find("World/School/Hall")!.GetComponent<ShapeRenderer>()!;
        Assert.True(school.IsVisible, "the camera looks at the school");
        Assert.True(Visibility.VisibleCount > 40, $"only {Visibility.VisibleCount} shapes in view");

        var items = new List<UIItem>();
        UIFrame.Collect(items);
        // Single fails on no bold text as well as on two, so the title must be the only one.
        var title = Assert.Single(items, i => i.Graphic is UIText { Bold: true });
        Assert.Contains("Lumenhall", ((UIText)title.Graphic).Text, StringComparison.Ordinal);
        // The range allows 40 units either side of 640.
        Assert.InRange(title.ScreenRect.Center.X, 600f, 680f);
        Assert.Equal(0, GameLoop.FaultCount);
    }
}
