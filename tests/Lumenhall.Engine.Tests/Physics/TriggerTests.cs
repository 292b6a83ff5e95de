/*
 * Checks when trigger messages are sent, to whom and in what order: enter, stay and exit for
 * overlapping colliders. A test places a trigger and a second collider, puts a Recorder on one or
 * both, runs steps and compares the whole log, so an extra or missing message fails it too. The
 * pattern throughout is one enter in the step where a pair first overlaps, a stay for each later
 * step and one exit when the overlap ends for whatever reason. No object here has a rigid body, so
 * a pair reports only if one side is a trigger.
 */
using System.Numerics;
using Xunit;

namespace Lumenhall.Engine.Tests.PhysicsWorld;

public sealed class TriggerTests
{
    /// <summary>
    /// Colliders, open pairs, ignored layers and the fault count are shared by the whole engine, so
    /// every test case starts from a reset.
    /// </summary>
    public TriggerTests() => Lumenhall.Engine.Engine.Reset();

    /// <summary>A ball of radius 0.5 walks along x at 1 m/s through a trigger two units wide
    /// centred at the origin; it overlaps while |x| &lt; 1.5.</summary>
    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Capsule)]
    public void WalkingThroughATriggerEntersOnceStaysAndExitsOnceAtTheGeometry(Shape shape)
    {
        var spot = new SceneObject("spot");
        // With a size of 2 all round, each shape reaches x 1 on the walker's line. Adding the
        // ball's radius of 0.5 gives the same edge of 1.5 for all three.
        var trigger = Make.Add(spot, shape, new Vector3(2f, 2f, 2f));
        trigger.IsTrigger = true;
        var spotLog = spot.AddComponent<Recorder>();

        var player = new SceneObject("player");
        player.Transform.Position = new Vector3(-3f, 0f, 0f);
        player.AddComponent<SphereCollider>().Radius = 0.5f;
        player.AddComponent<Walker>().Velocity = new Vector3(1f, 0f, 0f);
        var playerLog = player.AddComponent<Recorder>();

        // NaN fails the range checks at the end, so a message that never came can't pass as a
        // position of zero.
        float enterX = float.NaN, exitX = float.NaN;
        // At 0.02 m a step, 300 steps carry the walker from x -3 to 3, clear of the trigger on
        // both sides.
        for (int i = 0; i < 300; i++)
        {
            int before = spotLog.Log.Count;
            Make.Steps(1);
            // Looks only at entries added by this step, which ties each message to the walker's
            // position in the step that sent it.
            for (int k = before; k < spotLog.Log.Count; k++)
            {
                if (spotLog.Log[k] == "enter:player")
                {
                    enterX = player.Transform.Position.X;
                }
                else if (spotLog.Log[k] == "exit:player")
                {
                    exitX = player.Transform.Position.X;
                }
            }
        }

        Assert.Equal(1, spotLog.Count("enter:"));
        Assert.Equal(1, spotLog.Count("exit:"));
        Assert.Equal("enter:player", spotLog.Log[0]);
        Assert.Equal("exit:player", spotLog.Log[^1]);
        Assert.All(spotLog.Log.Skip(1).SkipLast(1), l => Assert.Equal("stay:player", l));
        // Three units of overlap at 0.02 m per step: about 150 steps, no gaps.
        Assert.InRange(spotLog.Log.Count, 148, 152);
        // Enter in the first step past the near edge, exit in the first step past the far edge.
        Assert.InRange(enterX, -1.5f, -1.5f + 0.021f);
        // The margin is one step of 0.02 plus rounding. It holds because FixedUpdate moves the
        // walker before overlaps are tested in that step; the other order would show the walker up
        // to two steps past the edge.
        Assert.InRange(exitX, 1.5f, 1.5f + 0.021f);
        // The walker hears the same story about the spot.
        Assert.Equal(spotLog.Log.Select(l => l.Replace("player", "spot", StringComparison.Ordinal)), playerLog.Log);
    }

    /// <summary>
    /// Ways an overlap can end without either object moving away. They act on the collider, its
    /// object, its parent or the trigger itself, and all must lead to the same single exit.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DeactivateParent,
        DestroyObject,
        DestroyCollider,
        TurnSolid,
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.TurnSolid)]
    public void RemovingAColliderWhileOverlappingExitsOnce(Removal how)
    {
        var spot = new SceneObject("spot");
        var trigger = spot.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2, 2, 2);
        trigger.IsTrigger = true;
        var log = spot.AddComponent<Recorder>();

        var holder = new SceneObject("holder");
        // The walker hangs below a holder so that DeactivateParent can switch it off without
        // touching the walker itself.
        var walker = new SceneObject("walker", holder);
        var ball = walker.AddComponent<SphereCollider>();
        // The first step logs the enter without a stay, so three steps give one enter and two
        // stays.
        Make.Steps(3);
        Assert.Equal(new[] { "enter:walker", "stay:walker", "stay:walker" }, log.Log);

        switch (how)
        {
            case Removal.DisableCollider:
                ball.Enabled = false;
                break;
            case Removal.DeactivateObject:
                walker.SetActive(false);
                break;
            case Removal.DeactivateParent:
                holder.SetActive(false);
                break;
            case Removal.DestroyObject:
                // The exit is still logged as "exit:walker", so the destroyed object's collider
                // has to keep its name until the message is delivered.
                walker.Destroy();
                break;
            case Removal.DestroyCollider:
                ball.Destroy();
                break;
            case Removal.TurnSolid:
                // The trigger turns solid: two solid colliders without a body never meet.
                trigger.IsTrigger = false;
                break;
        }

        // One step would show the exit; five also show that it isn't repeated and that no stay
        // follows.
        Make.Steps(5);
        Assert.Equal(new[] { "enter:walker", "stay:walker", "stay:walker", "exit:walker" }, log.Log);
        Assert.Equal(0, Physics.PairCount);
    }

    [Fact]
    public void AColliderReenabledInsideEntersAgain()
    {
        var spot = Make.Object<SphereCollider>("spot", Vector3.Zero, c => c.IsTrigger = true);
        var log = spot.Owner.AddComponent<Recorder>();
        var ball = Make.Object<SphereCollider>("ball", new Vector3(0.2f, 0, 0));
        Make.Steps(1);
        // Off and on again with no step between. Comparing only the state at each step would see
        // an unbroken overlap and send a stay, but the pair must close and open anew.
        ball.Enabled = false;
        ball.Enabled = true;
        Make.Steps(1);
        Assert.Equal(new[] { "enter:ball", "exit:ball", "enter:ball" }, log.Log);
    }

    [Fact]
    public void AHandlerThatDisablesTheOtherSideGetsItsExitInTheSameStep()
    {
        var spot = Make.Object<SphereCollider>("spot", Vector3.Zero, c => c.IsTrigger = true);
        var log = spot.Owner.AddComponent<Recorder>();
        // Switches the other object off from inside its own enter message, while the step is still
        // delivering. Recorder logs before calling this, so the enter comes first and the exit
        // follows in the same step.
        log.OnEnter = other => other.Owner.SetActive(false);
        _ = Make.Object<SphereCollider>("ore", new Vector3(0.2f, 0, 0));
        Make.Steps(1);
        Assert.Equal(new[] { "enter:ore", "exit:ore" }, log.Log);
        // Further steps must add nothing, which shows that the pair was closed and not left to
        // exit again.
        Make.Steps(3);
        Assert.Equal(2, log.Log.Count);
    }

    [Fact]
    public void IgnoredLayersNeverMeetAndIgnoringWhileInsideExits()
    {
        var spot = Make.Object<BoxCollider>("spot", Vector3.Zero, c => c.IsTrigger = true);
        spot.Owner.Layer = 5;
        var log = spot.Owner.AddComponent<Recorder>();
        var ore = Make.Object<SphereCollider>("ore", Vector3.Zero);
        ore.Owner.Layer = 17;

        Physics.IgnoreLayerCollision(5, 17);
        // Set as (5, 17) and read as (17, 5): the rule has no direction. It is lifted below with
        // the order swapped as well.
        Assert.True(Physics.GetIgnoreLayerCollision(17, 5));
        Make.Steps(3);
        Assert.Empty(log.Log);

        Physics.IgnoreLayerCollision(17, 5, false);
        // The objects have overlapped all along, so lifting the rule counts as a fresh meeting and
        // sends an enter.
        Make.Steps(1);
        Assert.Equal(new[] { "enter:ore" }, log.Log);

        // Moving the object to an ignored layer closes the pair.
        Physics.IgnoreLayerCollision(5, 19);
        // The rule for 5 and 19 doesn't touch the open pair while the ore is on layer 17; the
        // change of layer is what ends it.
        ore.Owner.Layer = 19;
        Make.Steps(2);
        Assert.Equal(new[] { "enter:ore", "exit:ore" }, log.Log);
        // Layers run from 0 to 31, one bit each in an int mask, so 32 is the first invalid one.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void AChildTriggerReportsToTheHandlerOnItsParentUnlessItHandlesItself()
    {
        var shelf = new SceneObject("shelf");
        var shelfLog = shelf.AddComponent<Recorder>();
        var put = new SceneObject("putTrigger", shelf);
        // This child has a collider but no handler, so its message climbs to the Recorder on the
        // shelf. The other trigger has its own Recorder, which takes the message and keeps it from
        // the machine.
        put.AddComponent<BoxCollider>().IsTrigger = true;
        var other = new SceneObject("machine");
        var machineLog = other.AddComponent<Recorder>();
        var own = new SceneObject("ownTrigger", other);
        own.AddComponent<BoxCollider>().IsTrigger = true;
        var ownLog = own.AddComponent<Recorder>();
        // Ten units apart, the two triggers can't touch, so each meets just the ball placed at its
        // own position.
        own.Transform.Position = new Vector3(10, 0, 0);

        var p1 = Make.Object<SphereCollider>("player", Vector3.Zero);
        _ = Make.Object<SphereCollider>("worker", new Vector3(10, 0, 0));
        Make.Steps(1);

        Assert.Equal(new[] { "enter:player" }, shelfLog.Log);
        Assert.Equal(new[] { "enter:worker" }, ownLog.Log);
        Assert.Empty(machineLog.Log);
        Assert.NotNull(p1);
    }

    [Fact]
    public void ADeactivatedChildWithItsOwnHandlerDoesNotPassItsExitToTheParent()
    {
        var player = new SceneObject("player");
        var playerLog = player.AddComponent<Recorder>();
        var piece = new SceneObject("piece", player);
        piece.AddComponent<SphereCollider>();
        var pieceLog = piece.AddComponent<Recorder>();
        var zone = Make.Object<SphereCollider>("zone", Vector3.Zero, c => c.IsTrigger = true);
        var zoneLog = zone.Owner.AddComponent<Recorder>();
        Make.Steps(1);
        Assert.Equal(new[] { "enter:zone" }, pieceLog.Log);

        // The piece is now inactive and hears no exit itself. Its handler still counts as the
        // receiver, so the message is dropped instead of climbing to the player, while the zone,
        // still active, gets its exit.
        piece.SetActive(false);
        Make.Steps(1);
        Assert.Equal(new[] { "enter:piece", "exit:piece" }, zoneLog.Log);
        Assert.Equal(new[] { "enter:zone" }, pieceLog.Log);
        Assert.Empty(playerLog.Log);
    }

    [Fact]
    public void SolidCollidersWithoutABodyDoNotReport()
    {
        // Both colliders sit at the origin and plainly overlap, so the empty log comes from having
        // neither a trigger nor a body.
        var a = Make.Object<BoxCollider>("wall", Vector3.Zero);
        var log = a.Owner.AddComponent<Recorder>();
        _ = Make.Object<SphereCollider>("player", Vector3.Zero);
        Make.Steps(2);
        Assert.Empty(log.Log);
    }

    [Fact]
    public void TriggersStillFireAfterTheEngineIsReset()
    {
        for (int round = 0; round < 2; round++)
        {
            // The second round resets while the first round's pair is still open. A leftover pair
            // or a lost registration would show up as extra or missing entries in the new log.
            Lumenhall.Engine.Engine.Reset();
            var spot = Make.Object<SphereCollider>("spot", Vector3.Zero, c => c.IsTrigger = true);
            var log = spot.Owner.AddComponent<Recorder>();
            _ = Make.Object<SphereCollider>("player", Vector3.Zero);
            Make.Steps(1);
            Assert.Equal(new[] { "enter:player" }, log.Log);
        }
    }

    [Fact]
    public void AFaultingHandlerIsLoggedAndTheOthersStillHear()
    {
        var spot = Make.Object<SphereCollider>("spot", Vector3.Zero, c => c.IsTrigger = true);
        // Added before the Recorder on the same object, so the exception has to be caught per
        // handler for the next one to be reached.
        spot.Owner.AddComponent<Thrower>();
        var log = spot.Owner.AddComponent<Recorder>();
        _ = Make.Object<SphereCollider>("player", Vector3.Zero);
        Make.Steps(1);
        Assert.Equal(new[] { "enter:player" }, log.Log);
        // Just one fault is counted, since the thrower handles enter alone and a single step sends
        // one.
        Assert.Equal(1, GameLoop.FaultCount);
    }

    private sealed class Thrower : Component, ITriggerEnter
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
