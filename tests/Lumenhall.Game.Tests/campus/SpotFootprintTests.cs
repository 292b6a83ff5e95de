using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.campus;

/// <summary>
/// A spot reacts as soon as the player's footprint (the round body, radius
/// <see cref="PlayerRadius"/>) overlaps its tile, the same for every kind of spot and from every
/// side, and shows at once that it is in use: the tile lifts and lights up.
/// </summary>
public sealed class SpotFootprintTests
{
    private const float PlayerRadius = 0.35f;
    private const float HalfTile = 0.75f;

    public static TheoryData<string, Vector3> SpotsAndSides()
    {
        var data = new TheoryData<string, Vector3>();
        var sides = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (string prefab in new[] { "BuildSpot", "UpgradeSpot", "HireSpot", "TimerSpot", "TakeSpot", "PutSpot", "BinSpot", "FuseSpot" })
        {
            foreach (var side in sides)
            {
                data.Add(prefab, side);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SpotsAndSides))]
    public void The_body_over_the_edge_of_the_tile_uses_the_spot(string prefab, Vector3 side)
    {
        var f = new SpotFixture();
        var spot = SpotFixture.MakeSpot(LayPosFuncType.FillBill, bill: 1_000_000, prefab: prefab);
        spot.Owner.SetActive(true);
        var tile = spot.Owner.Find("tile")!.Transform;
        var restY = tile.LocalPosition.Y;

        // Feet outside the tile, body over its edge.
        f.StandAt(spot.Transform.Position + (side * (HalfTile + PlayerRadius - 0.1f)));
        SpotFixture.Seconds(0.2f);
        Assert.True(spot.isTrigger, $"{prefab}: the body over the edge holds the spot");
        Assert.True(spot.ShowsInUse);
        Assert.True(tile.LocalPosition.Y > restY, $"{prefab}: the tile lifts while it is used");

        // Body clear of the tile.
        f.StandAt(spot.Transform.Position + (side * (HalfTile + PlayerRadius + 0.1f)));
        SpotFixture.Seconds(0.2f);
        Assert.False(spot.isTrigger, $"{prefab}: a body clear of the tile does not hold it");
        Assert.False(spot.ShowsInUse);
        Assert.Equal(restY, tile.LocalPosition.Y);
    }

    [Fact]
    public void The_tile_lights_up_while_used_and_goes_back_to_its_colour()
    {
        var f = new SpotFixture();
        var spot = SpotFixture.MakeSpot(LayPosFuncType.FillTime, fillTime: 100f, prefab: "TimerSpot");
        spot.Owner.SetActive(true);
        var face = spot.Owner.Find("tile")!.Components.OfType<ShapeRenderer>().Last();
        var rest = face.Color;

        f.StandOn(spot);
        SpotFixture.Seconds(0.1f);
        Assert.True(spot.isTrigger);
        Assert.NotEqual(rest, face.Color);
        Assert.True(face.Color.R >= rest.R && face.Color.G >= rest.G && face.Color.B >= rest.B, "lighter, not another colour");

        f.Leave();
        SpotFixture.Seconds(0.1f);
        Assert.Equal(rest, face.Color);
    }
}
