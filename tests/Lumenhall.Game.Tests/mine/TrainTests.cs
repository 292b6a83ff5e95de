/*
 * Plays the train's looping clip in simulated time and checks its state, body position and bus
 * messages against moments worked out from the clip's own constants. The tests that need a train
 * get it from one helper, which resets the engine before loading the template. The train then
 * stays idle until a LoadSceneOk message for the main scene starts the cycle, so recorders are
 * attached before that message is sent. Train holds a single static instance, so a test that wants
 * a fresh one must reset the engine first.
 */
using Lumenhall.Engine;
using Lumenhall.Game.Tests.core;
using Xunit;

namespace Lumenhall.Game.Tests.mine;

public sealed class TrainTests
{
    /// <summary>
    /// One step at 60 frames a second, used both to advance the loop and as the tolerance for event
    /// times.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Seconds of game time for a fraction of the clip at the train's speed.</summary>
    private static float At(float fraction) => fraction * TrainClip.Length / Train.ClipSpeed;

    /// <summary>
    /// The log is cleared after the reset, so a later check for errors sees only what loading and
    /// playing this train wrote.
    /// </summary>
    private static Train Spawn(SceneObject? parent = null)
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        var template = LocalAssetMgr.Instance.Load_Prefab("Train/train");
        Assert.NotNull(template);
        var station = new SceneObject("station", parent);
        return template!.Instantiate(station).GetComponent<Train>()!;
    }

    /// <summary>
    /// Measured relative to the train's root: 0 is the stopping place and negative values lie out
    /// along the track.
    /// </summary>
    private static float BodyX(Train train) => train.Owner.Find(TrainClip.BodyName)!.Transform.LocalPosition.X;

    /// <summary>
    /// Takes a point on the game clock, not a duration, so successive calls in a test pass growing
    /// totals.
    /// </summary>
    private static void Until(float seconds) => Steps.UntilTime(seconds - 1e-4);

    [Fact]
    public void TheTemplateIsATrainWithItsClipAndNothingMovesBeforeTheCampusIsShown()
    {
        var train = Spawn();
        Assert.NotNull(train.Animator);
        Assert.Equal(Train.ClipSpeed, train.Animator!.GetState(nameof(TrainAnimState.Idle))!.Speed);
        Assert.Equal([Train.BeginEvent, Train.ArriveEvent, Train.LeaveEvent],
            train.Animator.GetState(nameof(TrainAnimState.Idle))!.Events.Select(e => e.Name));
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
        Assert.NotEmpty(train.Owner.GetComponentsInChildren<ShapeRenderer>());

        // No scene message has been sent, so five seconds of frames must leave the state at None.
        Until(5f);
        Assert.Equal(TrainState.None, train.CurState);
        Assert.False(Train.IsAtStation);
    }

    [Fact]
    public void ItComesInWaitsTwoMinutesAtTheStationLeavesAndComesAgain()
    {
        var train = Spawn();
        var bus = new BusRecorder(SendType.TrainBegin, SendType.TrainArrive, SendType.TrainBeginLeave);
        Send.SendMsg(SendType.LoadSceneOk, SceneMgr.MainSceneIndex);
        Assert.Equal(TrainState.Coming, train.CurState);

        Until(1f);
        Assert.Equal(1, bus.Count(SendType.TrainBegin));
        Assert.True(BodyX(train) < -50f, "the train starts far out along the track");
        Assert.False(Train.IsAtStation);

        float arrive = At(Train.ArriveFraction);
        Until(arrive + 0.1f);
        Assert.Equal(TrainState.Arrive, train.CurState);
        Assert.True(Train.IsAtStation);
        // Events fire on frame boundaries, so the recorded time may miss the computed one by up to
        // a frame.
        Assert.InRange(bus.TimeOf(SendType.TrainArrive), arrive - Frame, arrive + Frame);
        Assert.Equal(0f, BodyX(train), 3);

        // It stands for the whole wait, then goes on to its departure.
        Until(arrive + Train.ArriveInterval - 0.1f);
        Assert.Equal(TrainState.Arrive, train.CurState);
        Assert.Equal(0f, BodyX(train), 3);
        Assert.Equal(1, bus.Count(SendType.TrainArrive));

        // The clip stands still during the wait, so the wait is added to the clip time between the
        // two events. With arrival at 10 s, a wait of 120 s and 5 s of clip between them,
        // departure would fall at 135 s.
        float leave = arrive + Train.ArriveInterval + At(Train.LeaveFraction - Train.ArriveFraction);
        Until(leave - 0.1f);
        Assert.Equal(TrainState.Arrive, train.CurState);
        Until(leave + 0.1f);
        Assert.Equal(TrainState.Leaving, train.CurState);
        Assert.False(Train.IsAtStation);
        Assert.InRange(bus.TimeOf(SendType.TrainBeginLeave), leave - (2 * Frame), leave + (2 * Frame));
        Until(leave + 5f);
        Assert.True(BodyX(train) < -30f, "the train backs out along the track");

        // The clip comes round: the next train comes in and stops again.
        float next = arrive + Train.ArriveInterval + At(1f - Train.ArriveFraction);
        // The second round starts from the moment the clip wraps, so the begin and arrive offsets
        // are added afresh, with no new scene message.
        Until(next + At(Train.BeginFraction) + 0.1f);
        Assert.Equal(2, bus.Count(SendType.TrainBegin));
        Assert.Equal(TrainState.Coming, train.CurState);
        Until(next + arrive + 0.1f);
        Assert.Equal(2, bus.Count(SendType.TrainArrive));
        Assert.True(Train.IsAtStation);
    }

    [Fact]
    public void TheTrainIsHiddenInTheMineAndCarriesOnWhereItWasOnTheCampus()
    {
        var train = Spawn();
        var bus = new BusRecorder(SendType.TrainBegin);
        Send.SendMsg(SendType.LoadSceneOk, SceneMgr.MainSceneIndex);
        Until(At(Train.ArriveFraction) + 1f);
        Assert.Equal(TrainState.Arrive, train.CurState);

        Send.SendMsg(SendType.LoadScene, MySceneType.Cave, new SceneObject("scene2"));
        Assert.False(train.Owner.ActiveSelf);
        Send.SendMsg(SendType.LoadSceneOk, SceneMgr.CaveSceneIndex);
        Assert.False(train.Owner.ActiveSelf);

        Send.SendMsg(SendType.LoadScene, MySceneType.Main, new SceneObject("scene1"));
        Send.SendMsg(SendType.LoadSceneOk, SceneMgr.MainSceneIndex);
        Assert.True(train.Owner.ActiveSelf);
        Assert.Equal(TrainState.Arrive, train.CurState);
        // A count still at 1 shows that the clip resumed; a restart would have announced a second
        // train.
        Assert.Equal(1, bus.Count(SendType.TrainBegin));
        GameLoop.Step(Frame);
        Assert.Equal(0f, BodyX(train), 3);
    }

    [Fact]
    public void AskingWhetherTheTrainIsInDoesNotMakeOne()
    {
        Lumenhall.Engine.Engine.Reset();
        // The property is read before the search, so an instance created by the read would be
        // found.
        Assert.False(Train.IsAtStation);
        Assert.Null(World.FindComponent<Train>());
    }

    [Fact]
    public void ATrainWithoutItsMovingPartIsReportedAndAnotherTrainIsRefused()
    {
        var first = Spawn();
        var bare = new SceneObject("Train2").AddComponent<Train>();
        // Refusal may destroy either the component or its whole object; both are accepted.
        Assert.True(bare.IsDestroyed || bare.Owner.IsDestroyed);
        Assert.True(Log.Contains("has instance destory Train", LogLevel.Warn));
        Assert.Same(first, Train.Instance);

        // Without this reset the next train would be refused as a duplicate instead of reporting
        // its missing child.
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        new SceneObject("Train").AddComponent<Train>();
        Assert.True(Log.Contains("no child \"body\"", LogLevel.Error));
    }

    /// <summary>
    /// Both ends of the clip give the same offset, so the loop wraps without a jump, and the offset
    /// is 0 at arrival, midway and at departure.
    /// </summary>
    [Theory]
    [InlineData(0f, -TrainClip.TrackReach)]
    [InlineData(TrainClip.ArriveAt, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(TrainClip.LeaveAt, 0f)]
    [InlineData(1f, -TrainClip.TrackReach)]
    public void TheClipRunsInToTheBufferStopAndBacksOutTheWayItCame(float fraction, float offset) =>
        Assert.Equal(offset, TrainClip.TrackOffset(fraction), 3);
}
