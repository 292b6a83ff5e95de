/*
 * Boots the whole game and checks that scene decoration moves. Both tests wait for loading, read
 * positions, let game time pass and read again. One covers the ropes and the cart under a single
 * decor object, the other the stripes on the fountain's water.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.characters;

public sealed class MovingDecorInWorldTests
{
    [Fact]
    public void TheStationBuntingHangsAndTheYardCartRolls()
    {
        using var game = new GameBuilder().CompletedTasks(5).Boot();
        game.UntilLoaded();
        var decor = World.Find("World/BgRoot/scene1/MovingDecor")!;
        var cart = decor.Find("RollingCart")!;
        float x0 = cart.Transform.Position.X;
        game.Seconds(2f);
        var ropes = decor.Children.Select(c => c.GetComponent<VerletRope>()).Where(r => r != null).ToList();
        Assert.Equal(3, ropes.Count);
        foreach (var rope in ropes)
        {
            // Because segments equals the number of points, segments / 2 below is a valid index
            // near the middle.
            Assert.Equal(rope!.segments, rope.points.Count);
            // Hanging: the middle is below the ends, and it is drawn.
            Assert.True(rope.points[rope.segments / 2].Position.Y < rope.points[0].Position.Y - 0.05f);
            Assert.Contains(rope.Owner.Children, c => c.GetComponent<ShapeRenderer>() is { Visible: true });
        }

        Assert.NotEqual(x0, cart.Transform.Position.X);
        // The cart may be at most 1.61 from where it stood when x0 was read, on either side.
        Assert.InRange(cart.Transform.Position.X, x0 - 1.61f, x0 + 1.61f);
    }

    [Fact]
    public void TheFountainsWaterGlintsAcrossItsSurface()
    {
        using var game = new GameBuilder().Save(LateGameCampus.NewSave()).Boot();
        game.UntilLoaded(20f);
        game.Until(() => World.FindComponents<UVscroll>().Count > 0, "the fountain to be built");
        var water = World.FindComponents<UVscroll>()[0];
        var stripes = water.Owner.Children.Where(c => c.Name.StartsWith("stripe", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, stripes.Count);
        // ToList reads the positions now; a lazy query would run only at the comparison and see
        // the later ones.
        var before = stripes.Select(c => c.Transform.LocalPosition.X).ToList();
        game.Seconds(1f);
        var after = stripes.Select(c => c.Transform.LocalPosition.X).ToList();
        Assert.NotEqual(before, after);
        Assert.All(after, x => Assert.InRange(x, -0.91f, 0.91f));
    }
}
