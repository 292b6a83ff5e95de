/*
 * Follows rough pieces from the throw to the back box or the collections. A piece goes from
 * Falling through Settling to Collectible, and time limits end the first two states when it
 * touches nothing or will not come to rest. Throw puts a pooled piece into the mine as a drop, and
 * Still removes its random motion so that its path can be foreseen. Pickup tests force the last
 * state and place the player on the piece, and the colour and first-drop rules are checked by
 * direct calls.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.mine;

/// <summary>Rough pieces: falling, settling, becoming collectible, being picked up; collection pieces.</summary>
public sealed class OreRoughTests
{
    private static OreRough Throw(MineFixture f, Vector3 at, OreRoughType type = OreRoughType.Iron)
    {
        // Collection pieces are given their prefab name here, and the other kinds take theirs from
        // the dictionary.
        string name = type == OreRoughType.Collection ? "Rough_yellow" : MineMgr.RoughType2PrefabNameDict[type];
        var go = ObjectPool.Instance.Get("Mine", name, null, false)!;
        // A pooled object may already carry the component from earlier use, so one is added only
        // if missing.
        var piece = Util.AddMissingComponent<OreRough>(go);
        piece.SetInitData(type, at);
        // The floor list is what pickup and leaving the mine work on, so the piece has to be in it
        // like a real drop.
        f.Mine.dropList.Add(piece);
        return piece;
    }

    /// <summary>Takes the throw out of a piece so that it drops straight down.</summary>
    private static void Still(OreRough piece)
    {
        piece.rb!.Velocity = Vector3.Zero;
        piece.rb.AngularVelocity = Vector3.Zero;
    }

    [Fact]
    public void APieceThrownOutFallsSettlesAndBecomesATriggerOnTheOreLayer()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var piece = Throw(f, ConstMgr.CaveInitPos + new Vector3(2f, 1f, 2f));
        Assert.Equal(OreRough.OreRoughState.Falling, piece.currentState);
        Assert.Equal(OreRough.ORE_FAILLING_LAYER, piece.Owner.Layer);
        Assert.Equal(OreRough.TagScale, piece.Transform.LocalScale);
        f.Game.Until(() => piece.currentState == OreRough.OreRoughState.Collectible, "the piece to settle", 5f);
        Assert.Equal(OreRough.ORE_LAYER, piece.Owner.Layer);
        Assert.True(piece.oreCollider!.IsTrigger);
        // Once settled, physics no longer moves the piece, and as a trigger it does not block the
        // player who walks over it.
        Assert.True(piece.rb!.IsKinematic);
        Assert.InRange(piece.Transform.Position.Y, -0.01f, 0.3f);
    }

    [Fact]
    public void APieceLandingOnABoulderSettlesThereInsteadOfFallingForEver()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var boulder = f.Mine.itemList[0];
        var piece = Throw(f, boulder.Transform.Position + new Vector3(0f, 1.6f, 0f));
        // Without this the throw could carry the piece off the boulder before it touched.
        Still(piece);
        f.Game.Until(() => piece.currentState != OreRough.OreRoughState.Falling, "the piece to touch the boulder", 2f);
        Assert.True(piece.Transform.Position.Y > 0.5f, "it rests on the boulder, not the floor");
        f.Game.Until(() => piece.currentState == OreRough.OreRoughState.Collectible, "the piece to become collectible", 3f);
    }

    [Fact]
    public void APieceThatTouchesNothingIsCollectibleTheSettlingTimeAfterItWasThrown()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var piece = Throw(f, ConstMgr.CaveInitPos + new Vector3(3f, 3f, 3f));
        Still(piece);
        // With neither speed nor gravity the piece hangs in the air, so only the time limit
        // counted from the throw can end its fall.
        piece.rb!.UseGravity = false;
        float start = Time.Seconds;
        f.Game.Until(() => piece.currentState == OreRough.OreRoughState.Collectible, "the floating piece to become collectible", 3f);
        Assert.InRange(Time.Seconds - start, piece.maxSettlingTime, piece.maxSettlingTime + 0.05f);
    }

    [Fact]
    public void APieceThatKeepsRollingIsCollectibleOnTheFirstFrameTwoSecondsAfterItLanded()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var piece = Throw(f, ConstMgr.CaveInitPos + new Vector3(3f, 0.3f, 3f));
        Still(piece);
        // No speed is below zero, so the piece never counts as at rest and only the time limit is
        // left to finish the settling.
        piece.settlingThreshold = 0f;
        f.Game.Until(() => piece.currentState == OreRough.OreRoughState.Settling, "the piece to land", 2f);
        float landed = piece.settlingStartTime;
        f.Game.Until(() => piece.currentState == OreRough.OreRoughState.Collectible, "the piece to become collectible", 3f);
        // The limit is checked once a frame, so the change may come up to 1/60 second late, with
        // 0.001 more for rounding.
        Assert.InRange(Time.Seconds - landed, piece.maxSettlingTime, piece.maxSettlingTime + (1f / 60f) + 0.001f);
    }

    [Fact]
    public void WalkingOverCollectibleOreFillsTheBackBoxUpToItsCapacity()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var at = ConstMgr.CaveInitPos + new Vector3(2f, 0.2f, 0f);
        var pieces = Enumerable.Range(0, 10).Select(_ => Throw(f, at)).ToList();
        foreach (var p in pieces)
        {
            Still(p);
            // Skips the fall and the settling. The position is set again afterwards so that all
            // ten pieces lie under the player.
            p.HandleCollectibleState();
            p.Transform.Position = at;
        }

        f.Player.PlaceAt(at - new Vector3(0f, 0.2f, 0f));
        f.Game.Frames(3);

        // The box holds 8 here, so of ten pieces 8 are taken and 2 stay on the floor.
        Assert.Equal(f.Player.GetBasketCapacity(), f.Player.OreRoughList.Count);
        Assert.Equal(8, f.Count(SendType.OreRoughBePick));
        // Off the floor list at once: leaving during the flight does not recycle them as floor pieces.
        Assert.Equal(2, f.Mine.dropList.Count);
        Assert.All(f.Player.OreRoughList, p => Assert.True(p.IsCollected));
        // The scale is checked only after the flight, when the piece has its raw scale back in
        // place of the floor scale.
        f.Game.Seconds(OreRough.FlyTime + 0.05f);
        var first = (OreRough)f.Player.OreRoughList[0];
        Assert.Equal(first.rawScale, first.Transform.LocalScale);
    }

    /// <summary>
    /// The shares are cumulative and a draw equal to one still belongs to it: 50 is green, 51 blue.
    /// Where no share reaches the draw, as with 99 against 10 and 20, or there are no shares at
    /// all, the result is green.
    /// </summary>
    public static TheoryData<int, int[]?, CollectionColorType> Colours => new()
    {
        { 1, new[] { 50, 80, 95, 100 }, CollectionColorType.Green },
        { 50, new[] { 50, 80, 95, 100 }, CollectionColorType.Green },
        { 51, new[] { 50, 80, 95, 100 }, CollectionColorType.Blue },
        { 80, new[] { 50, 80, 95, 100 }, CollectionColorType.Blue },
        { 81, new[] { 50, 80, 95, 100 }, CollectionColorType.Orange },
        { 96, new[] { 50, 80, 95, 100 }, CollectionColorType.Red },
        { 100, new[] { 50, 80, 95, 100 }, CollectionColorType.Red },
        { 99, new[] { 10, 20 }, CollectionColorType.Green },
        { 40, null, CollectionColorType.Green },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void ACollectionPieceTakesTheFirstColourWhoseCumulativeShareReachesTheDraw(int draw, int[]? cumulative, CollectionColorType colour)
    {
        Assert.Equal(colour, OreRough.ColorFor(draw, cumulative));
    }

    [Fact]
    public void TheFirstPlainRockOfTheGameAlwaysDropsACollectionPieceWhereTheLevelHasACollectionRate()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var record = f.Mine.GetCurMineLevelRef()!;
        // Kept to be put back in the finally block, since the level record outlives this test.
        int rate = record.BagGoodsRate;
        try
        {
            // Level 1 of the tables has no collection rate: never a piece, not even the first.
            record.BagGoodsRate = 0;
            f.Mine.DropCollection(OreBoulderType.Yellow);
            Assert.Empty(f.Mine.dropList);
            // A rate of 0 must not use up the first drop, so the flag stays false for a later
            // level.
            Assert.False(f.Mine.isFirstDrop);

            record.BagGoodsRate = 1;
            // A rate of just 1 is enough, because the first drop does not depend on the draw.
            f.Mine.DropCollection(OreBoulderType.Yellow);
            var piece = Assert.Single(f.Mine.dropList);
            Assert.Equal(OreRoughType.Collection, piece.curType);
            Assert.Equal(OreRough.ColletionTagScale, piece.Transform.LocalScale);
            Assert.NotNull(piece.lightPsGo);
            Assert.True(f.Mine.isFirstDrop);
            Assert.True(LocalSave.GetBool(MineMgr.CollectionFirstDropKey, false));
        }
        finally
        {
            record.BagGoodsRate = rate;
        }
    }

    [Fact]
    public void ATouchedCollectionPieceGoesToTheCollections()
    {
        using var f = new MineFixture();
        OreRough? handed = null;
        // The hook is replaced before entering, so the picked piece is handed to the test.
        f.Mine.Hooks.PickCollection = p => handed = p;
        f.Enter(1);
        var at = ConstMgr.CaveInitPos + new Vector3(2f, 0.2f, 0f);
        var piece = Throw(f, at, OreRoughType.Collection);
        Still(piece);
        piece.HandleCollectibleState();
        f.Player.PlaceAt(at - new Vector3(0f, 0.2f, 0f));
        f.Game.Frames(3);
        Assert.Same(piece, handed);
        // A collection piece takes no room in the back box, yet it leaves the floor list like ore
        // does.
        Assert.Empty(f.Player.OreRoughList);
        Assert.DoesNotContain(piece, f.Mine.dropList);
    }
}
