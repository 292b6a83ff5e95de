/*
 * Drives an Animator through the real game loop and checks which events and clip ends it reports,
 * in which frame and in what order. The constructor resets the engine and subscribes to both
 * notifications, which write "frame:state.event" lines to a shared trace. Tests add clips, call
 * Play, step frames and compare the trace with frame numbers worked out by hand. Stepping matters:
 * Play only selects a clip, and time, poses and events move on in GameLoop.Step.
 */
using Xunit;

namespace Lumenhall.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    private const float Frame = 1f / 60;
    private readonly List<string> _trace = new();
    private readonly Animator _animator;

    public AnimatorTests()
    {
        // The frame counter is global, so without this reset the frame numbers expected in the
        // traces would depend on the tests run before.
        Lumenhall.Engine.Engine.Reset();
        _animator = new SceneObject("player").AddComponent<Animator>();
        _animator.ClipEvent += (ev, state) => _trace.Add($"{Time.FrameCount}:{state}.{ev}");
        _animator.ClipEnded += state => _trace.Add($"{Time.FrameCount}:{state}.end");
    }

    private void Frames(int n, float seconds = Frame)
    {
        for (int i = 0; i < n; i++)
        {
            GameLoop.Step(seconds);
        }
    }

    /// <summary>
    /// Picks one kind of entry: ".hit" leaves out the ".end" lines that a looping clip writes at
    /// each wrap.
    /// </summary>
    private List<string> Fired(string suffix) => _trace.Where(t => t.EndsWith(suffix, StringComparison.Ordinal)).ToList();

    /// <summary>A looping clip with one event, played for three seconds at 60 frames a second: the
    /// event fires in the first frame whose time reaches (loop + fraction) × length ÷ speed.</summary>
    [Theory]
    [InlineData(1.0f, 1.0f, 0.36765f)]
    [InlineData(1.0f, 2.0f, 0.36765f)]
    [InlineData(2.5f, 0.8f, 0.37f)]
    [InlineData(0.8f, 1.75f, 0.6f)]
    public void ALoopingClipFiresEachEventOncePerLoopInTheRightFrame(float length, float speed, float fraction)
    {
        _animator.Add("attack", new AnimationClip("attack", length, loop: true)).AddEvent(fraction, "hit");
        _animator.Play("attack", speed);
        Frames(180);

        var expected = new List<string>();
        for (int loop = 0; ; loop++)
        {
            // With length 1, speed 2 and fraction 0.36765 the first event is due at 0.1838 s, or
            // 11.03 frames, so it fires in frame 12. The 1e-6 keeps a rounding error just above a
            // whole number from pushing it one frame later.
            double at = (loop + fraction) * length / speed;
            long frame = (long)Math.Ceiling(at * 60 - 1e-6);
            if (frame > 180)
            {
                break;
            }

            expected.Add($"{frame}:attack.hit");
        }

        Assert.NotEmpty(expected);
        Assert.Equal(expected, Fired(".hit"));
        // Summed frame times may fall just short of a loop boundary, so one loop fewer is
        // accepted.
        Assert.InRange(_animator.Loops, (int)(3f * speed / length) - 1, (int)(3f * speed / length));
    }

    [Fact]
    public void ALongFrameFiresEveryEventItCrossesInOrder()
    {
        // The events sit on the clip itself and are added out of order. The frame covers 0.25 ×
        // 2.5 = 0.625 of the clip, so a and b fire by time and c is not reached.
        _animator.Add("train", new AnimationClip("train", 1f).AddEvent(0.5f, "b").AddEvent(0.2f, "a").AddEvent(0.9f, "c"));
        _animator.Play("train", 2.5f);
        Frames(1, 0.25f);
        Assert.Equal(new[] { "1:train.a", "1:train.b" }, _trace);

        // A tiny looping clip: one long frame crosses it two and a half times.
        _trace.Clear();
        // In 0.25 s the ticks fall at 0.04, 0.14 and 0.24 s and the wraps at 0.1 and 0.2 s, so
        // ends and ticks must interleave.
        _animator.Add("spin", new AnimationClip("spin", 0.1f, loop: true)).AddEvent(0.4f, "tick");
        _animator.Play("spin", 1f);
        Frames(1, 0.25f);
        Assert.Equal(new[] { "2:spin.tick", "2:spin.end", "2:spin.tick", "2:spin.end", "2:spin.tick" }, _trace);
    }

    [Fact]
    public void AnEventAtTheStartFiresWhenTheClipStartsAndAtEachLoop()
    {
        _animator.Add("walk", new AnimationClip("walk", 0.51f, loop: true)).AddEvent(0f, "step");
        _animator.Play("walk");
        Assert.Empty(_trace);
        Frames(1);
        Assert.Equal(new[] { "1:walk.step" }, _trace);
        Frames(61);
        // The clip lasts 30.6 frames, so it wraps in frames 31 and 62. At a wrap the end is
        // reported before the start event of the new loop.
        Assert.Equal(new[] { "1:walk.step", "31:walk.end", "31:walk.step", "62:walk.end", "62:walk.step" }, _trace);
    }

    [Fact]
    public void PauseHoldsTimeAndEventsUntilResumed()
    {
        _animator.Add("train", new AnimationClip("train", 1f)).AddEvent(0.46f, "arrive");
        _animator.Play("train");
        Frames(15);
        _animator.Pause();
        float held = _animator.NormalizedTime;
        Frames(120);
        Assert.Equal(held, _animator.NormalizedTime);
        Assert.Empty(_trace);
        Assert.False(_animator.IsPlaying);

        _animator.Resume();
        Frames(15);
        // The event is due after 27.6 played frames: 15 before the pause and 13 after it, with 120
        // held frames between, give 148.
        Assert.Equal(new[] { "148:train.arrive" }, _trace);
    }

    [Fact]
    public void AListenerThatPausesAtAnEventHoldsThereAndTheLaterEventsWait()
    {
        var times = new List<float>();
        var clip = new AnimationClip("train", 10f, apply: (_, t) => times.Add(t));
        var state = _animator.Add("train", clip).AddEvent(0.01f, "begin").AddEvent(0.37f, "arrive").AddEvent(0.6f, "leave");
        _animator.ClipEvent += (ev, _) =>
        {
            if (ev == "arrive")
            {
                _animator.Pause();
            }
        };
        _animator.Play("train");
        // Setting the time jumps past "begin" at 0.01 without firing it, so it is missing from the
        // trace below.
        _animator.NormalizedTime = 0.36f;
        Assert.Same(state, _animator.CurrentState);

        // One long frame would carry it past both 0.37 and 0.6 at speed 20.
        _animator.Speed = 20f;
        // The frame is worth 0.25 × 20 = 5 s and would run from 3.6 to 8.6 s. The pause must stop
        // both time and pose exactly at the event, 3.7 s, and drop the rest of the frame.
        Frames(1, 0.25f);
        Assert.Equal(new[] { "1:train.arrive" }, _trace);
        Assert.Equal(3.7f, _animator.Time, 4);
        Assert.Equal(3.7f, times[^1], 4);

        Frames(10);
        Assert.Single(_trace);
        _animator.Resume();
        Frames(1, 0.25f);
        // Resuming moves from 3.7 to 8.7 s, past "leave" at 6 s, and must not fire "arrive" again
        // although time stood on it.
        Assert.Equal(new[] { "1:train.arrive", "12:train.leave" }, _trace);
    }

    [Fact]
    public void ANonLoopingClipEndsOnceAndHoldsItsLastPose()
    {
        var times = new List<float>();
        var clip = new AnimationClip("box", 0.51f, apply: (_, t) => times.Add(t));
        int stateEnded = 0;
        _animator.Add("opening", clip).Ended = () => stateEnded++;
        _animator.Play("opening");
        Frames(120);

        // 0.51 s is 30.6 frames, so the end comes in frame 31. The animator's ClipEnded and the
        // state's own Ended callback each run once.
        Assert.Equal(new[] { "31:opening.end" }, _trace);
        Assert.Equal(1, stateEnded);
        Assert.True(_animator.IsFinished);
        Assert.Equal(1f, _animator.NormalizedTime);
        Assert.Equal(0.51f, times[^1]);
        int posed = times.Count;
        Frames(30);
        // A finished clip is no longer posed, so other code may move the object without being
        // overwritten each frame.
        Assert.Equal(posed, times.Count);

        // Playing it again without restart keeps it finished; with restart it runs again.
        _animator.Play("opening");
        Frames(5);
        Assert.Single(_trace);
        _animator.Play("opening", restart: true);
        Frames(40);
        // 120 + 30 + 5 frames have passed at the restart, and the clip ends 31 frames later, in
        // frame 186.
        Assert.Equal(new[] { "31:opening.end", "186:opening.end" }, _trace);
    }

    [Fact]
    public void SwitchingClipsMidwayDropsTheOldClipsRemainingEvents()
    {
        _animator.Add("attack", new AnimationClip("attack", 1f, loop: true)).AddEvent(0.31f, "a1").AddEvent(0.61f, "a2").AddEvent(0.91f, "a3");
        _animator.Add("idle", new AnimationClip("idle", 1f, loop: true)).AddEvent(0.52f, "i1");
        _animator.Play("attack");
        Frames(24);
        _animator.Play("idle");
        Frames(60);
        // The switch after frame 24 comes before a2 is due in frame 37. Idle starts from zero, so
        // its event needs 32 frames: 24 + 32 = 56.
        Assert.Equal(new[] { "19:attack.a1", "56:idle.i1" }, _trace);

        // A listener switching inside a long frame stops the old clip at its event.
        _trace.Clear();
        _animator.ClipEvent += (ev, _) =>
        {
            if (ev == "a1")
            {
                _animator.Play("idle");
            }
        };
        _animator.Play("attack", 4f);
        Frames(1, 0.25f);
        Assert.Equal(new[] { "85:attack.a1" }, _trace);
        Assert.Equal("idle", _animator.CurrentName);
        // The frame would have covered the whole attack clip (0.25 × 4 = 1 s). What is left of it
        // after a1 is not passed on to idle, which begins at zero.
        Assert.Equal(0f, _animator.Time);
    }

    [Fact]
    public void SpeedZeroAndTheTimeScaleFreezePlayback()
    {
        _animator.Add("walk", new AnimationClip("walk", 1f, loop: true));
        _animator.Play("walk", 0f);
        Frames(30);
        Assert.Equal(0f, _animator.Time);

        _animator.Speed = 1f;
        Time.TimeScale = 0f;
        Frames(30);
        Assert.Equal(0f, _animator.Time);

        Time.TimeScale = 2f;
        Frames(15);
        // 15 frames are 0.25 s of real time, doubled by the time scale.
        Assert.Equal(0.5f, _animator.Time, 3);
    }

    [Fact]
    public void UnknownStatesAreLoggedAndBadEventsRefused()
    {
        // An unknown name is a logged refusal, not an exception; a bad event fraction or clip
        // length throws at once.
        Assert.False(_animator.Play("dance"));
        Assert.True(Lumenhall.Engine.Log.Contains("no animation state 'dance'"));
        Assert.Null(_animator.CurrentState);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", 1f).AddEvent(1.5f, "late"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", 0f));
    }

    [Fact]
    public void ClipsRegisteredByPathAreSharedButStateEventsAreNot()
    {
        var clip = new AnimationClip("attack", 1f, loop: true);
        Assets.Register("Animation/human/attack", clip);
        var loaded = AnimationClip.Load("Animation/human/attack");
        Assert.Same(clip, loaded);
        Assert.Null(AnimationClip.Load("Animation/human/nothing"));

        // AddEvent here acts on the state that Add returns, not on the shared clip. Otherwise
        // every animator using the clip would also report "hit".
        _animator.Add("attack", loaded!).AddEvent(0.36765f, "hit");
        var worker = new SceneObject("worker").AddComponent<Animator>();
        var other = worker.Add("attack", loaded!);
        Assert.Empty(other.Events);
        Assert.Empty(clip.Events);
    }
}
