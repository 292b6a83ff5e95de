/*
 * Checks the life of single tweens under the runner: when they start, tick, complete, pause, loop
 * and die, and what their callbacks may do meanwhile. Each test calls Fresh, because the tween
 * list, the clock and the fault count are static state shared through Tweens, Time and GameLoop.
 * Steps then plays frames of 1/60 s, and the test looks at the driven values, the callback
 * counters and Tweens.ActiveCount. Most expected values are worked out from a linear ease at a
 * round fraction of the duration. The later tests cover destroyed targets, throwing callbacks, odd
 * durations, engine reset and memory use.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Engine.Tests.Tweening.TweenTestKit;

namespace Lumenhall.Engine.Tests.Tweening;

public class TweenRunnerTests
{
    [Fact]
    public void Move_reaches_its_target_exactly_at_its_duration_and_completes_once()
    {
        Fresh();
        var obj = new SceneObject("box");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var target = new Vector3(-4.25f, 0.5f, 10.1f);
        int completes = 0;
        int kills = 0;
        var tween = Tweens.Move(obj.Transform, target, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completes++).OnKill(() => kills++);

        Steps(30);
        Near(new Vector3(1, 2, 3) + ((target - new Vector3(1, 2, 3)) * 0.5f), obj.Transform.Position, 1e-3f);

        // Frame 59 is the last one before the end, so the target must not be reached early.
        Steps(29);
        Assert.NotEqual(target, obj.Transform.Position);
        Assert.Equal(0, completes);
        Assert.True(tween.IsPlaying);

        Steps(1);
        // Compared without tolerance: the last tick must land on the target itself, with no
        // rounding left from blending.
        Assert.Equal(target, obj.Transform.Position);
        Assert.Equal(1, completes);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);

        // Playing on shows that neither callback repeats. OnKill also fires when a tween ends
        // normally, since a completed tween is removed by default.
        Steps(30);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        Assert.Equal(target, obj.Transform.Position);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        Fresh();
        float v = 0f;
        Tweens.Value(0f, 1f, 1f, x => v = x);
        Steps(30);
        // Out-quad at half time is 1 - 0.5² = 0.75, where a linear tween would give 0.5.
        Assert.Equal(0.75f, v, 3);
    }

    [Fact]
    public void Start_value_is_read_when_the_tween_starts_not_when_it_is_made()
    {
        Fresh();
        var obj = new SceneObject("box");
        var tween = Tweens.MoveLocal(obj.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Steps(15);
        obj.Transform.LocalPosition = new Vector3(0, 0, 6); // moved before the delay is over
        // The delay ends at frame 30 and the start is read then, as (0, 0, 6). After 30 more
        // frames the move to (10, 0, 0) is half done, at (5, 0, 3).
        Steps(15 + 30);
        Near(new Vector3(5, 0, 3), obj.Transform.LocalPosition, 1e-3f);
        // Elapsed leaves out the delay: 1 s has passed, but only 0.5 s of it was play.
        Assert.Equal(0.5f, tween.Elapsed, 3);
    }

    [Fact]
    public void Killed_tween_stops_where_it_is_and_never_completes()
    {
        Fresh();
        var obj = new SceneObject("box");
        int completes = 0;
        int kills = 0;
        var tween = Tweens.Move(obj.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completes++).OnKill(() => kills++);
        Steps(30);
        tween.Kill();
        var stopped = obj.Transform.Position;
        Steps(60);
        Assert.Equal(stopped, obj.Transform.Position);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
        // IsActive and IsComplete are both false after a plain kill, which is how a killed tween
        // differs from a finished one.
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);

        tween.Kill(complete: true); // already dead: nothing happens
        // Restart cannot revive a dead tween either, so callers have to make a new one.
        tween.Restart();
        Steps(5);
        Assert.Equal(0, completes);
        Assert.Equal(stopped, obj.Transform.Position);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back()
    {
        Fresh();
        var obj = new SceneObject("box");
        int completes = 0;
        var tween = Tweens.Scale(obj.Transform, 3f, 1f).OnComplete(() => completes++);
        Steps(10);
        Tweens.Kill(tween, complete: true);
        Assert.Equal(new Vector3(3), obj.Transform.LocalScale);
        Assert.Equal(1, completes);

        // Also before the tween ever ran, and for one that loops for ever.
        var other = new SceneObject("other");
        int loopsDone = 0;
        // No frame is stepped here, so the kill itself has to read the start and apply the end. An
        // endless yoyo has no last loop; it finishes at the far end of its swing.
        Tweens.MoveLocal(other.Transform, new Vector3(0, 2, 0), 1f).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => loopsDone++).Kill(complete: true);
        Assert.Equal(new Vector3(0, 2, 0), other.Transform.LocalPosition);
        Assert.Equal(1, loopsDone);
    }

    [Fact]
    public void KillTweensOf_kills_only_that_targets_tweens()
    {
        Fresh();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        int completes = 0;
        Tweens.Move(a.Transform, Vector3.One, 1f).OnComplete(() => completes++);
        Tweens.Scale(a.Transform, 2f, 1f).OnComplete(() => completes++);
        float alpha = 1f;
        // The fade works through delegates and has no object of its own, so SetTarget ties it to
        // one that KillTweensOf can find.
        Tweens.Fade(() => alpha, x => alpha = x, 0f, 1f).SetTarget(a).OnComplete(() => completes++);
        var bMove = Tweens.Move(b.Transform, Vector3.One, 1f);

        Steps(10);
        Assert.True(Tweens.IsTweening(a));
        // Given the scene object, the call also finds the two tweens made on its Transform, and
        // returns how many it killed.
        Assert.Equal(3, Tweens.KillTweensOf(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b.Transform));
        Steps(60);
        Assert.Equal(0, completes);
        Assert.True(bMove.IsComplete);
        Assert.Equal(Vector3.One, b.Transform.Position);

        // With complete: the tweens end on their end values.
        var c = new SceneObject("c");
        // An id is separate from the target: the tween is still found through its Transform below.
        Tweens.MoveLocal(c.Transform, new Vector3(5, 0, 0), 1f).SetId("fly");
        Tweens.Scale(c.Transform, 0f, 1f);
        Steps(3);
        Assert.Equal(2, Tweens.KillTweensOf(c.Transform, complete: true));
        Assert.Equal(new Vector3(5, 0, 0), c.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, c.Transform.LocalScale);
        // The first call removed them, so a second finds nothing and returns 0 without harm.
        Assert.Equal(0, Tweens.KillTweensOf(c.Transform));
    }

    [Fact]
    public void KillById_kills_the_tweens_with_that_id()
    {
        Fresh();
        float x = 0;
        float y = 0;
        Tweens.Value(0f, 1f, 1f, v => x = v).SetId("panel");
        Tweens.Value(0f, 1f, 1f, v => y = v).SetId("other");
        Steps(6);
        Assert.Equal(1, Tweens.KillById("panel"));
        // Read after the kill, at about 0.1 s into the tween, to show that x stays put while the
        // other tween finishes.
        float held = x;
        Steps(60);
        Assert.Equal(held, x);
        Assert.Equal(1f, y);
    }

    [Fact]
    public void Unscaled_tween_runs_while_time_is_stopped_and_a_game_time_tween_waits()
    {
        Fresh();
        float window = 0f;
        float game = 0f;
        Tweens.Value(0f, 1f, 0.5f, v => window = v).SetUnscaled();
        Tweens.Value(0f, 1f, 0.5f, v => game = v);
        // Set after both tweens are made, so the scale is looked up while playing and not fixed at
        // creation.
        Time.TimeScale = 0f;
        Steps(30);
        Assert.Equal(1f, window);
        Assert.Equal(0f, game);

        Time.TimeScale = 0.5f;
        Steps(30); // 0.25 s of game time
        // Half speed for 30 frames gives 0.25 s, half of the duration. The frames spent at scale 0
        // must not have counted.
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.5f), game, 3);
        Steps(30);
        Assert.Equal(1f, game);
    }

    [Fact]
    public void Delay_is_waited_on_the_tweens_own_time()
    {
        Fresh();
        bool called = false;
        Tweens.Call(0.5f, () => called = true).SetUnscaled();
        Time.TimeScale = 0f;
        // 29 frames leave the 0.5 s delay one frame short, and the next one fires the call.
        Steps(29);
        Assert.False(called);
        Steps(1);
        Assert.True(called);

        bool gameCall = false;
        Tweens.Call(0.1f, () => gameCall = true);
        // A full second of stopped game time adds nothing to the 0.1 s delay, which then takes
        // exactly 6 frames at normal speed.
        Steps(60);
        Assert.False(gameCall);
        Time.TimeScale = 1f;
        Steps(6);
        Assert.True(gameCall);
    }

    /// <summary>
    /// In the yoyo rows, odd passes run backwards: at 5.25 s five passes are done, so the sixth is
    /// going back and stands at 7.5. Two yoyo loops therefore end at 0 and three at 10. Incremental
    /// adds each pass to the last: at 1.5 s it stands at 10 + 5 = 15. At the very end, Restart
    /// stays on 10 instead of jumping back to 0.
    /// </summary>
    [Theory]
    // loops, type, seconds played, expected value (0 → 10 over 1 s, linear)
    [InlineData(2, LoopType.Restart, 0.5f, 5f)]
    [InlineData(2, LoopType.Restart, 1.5f, 5f)]
    [InlineData(2, LoopType.Restart, 2.0f, 10f)]
    [InlineData(2, LoopType.Yoyo, 0.5f, 5f)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(2, LoopType.Yoyo, 2.0f, 0f)]
    [InlineData(3, LoopType.Yoyo, 3.0f, 10f)]
    [InlineData(3, LoopType.Incremental, 1.5f, 15f)]
    [InlineData(3, LoopType.Incremental, 3.0f, 30f)]
    [InlineData(-1, LoopType.Yoyo, 5.25f, 7.5f)]
    [InlineData(-1, LoopType.Restart, 7.25f, 2.5f)]
    public void Loops_restart_yoyo_and_add(int loops, LoopType type, float seconds, float expected)
    {
        Fresh();
        // Starts off the 0 to 10 range, so a setter that never ran cannot pass for an expected 0.
        float v = -1f;
        int completes = 0;
        var tween = Tweens.Value(0f, 10f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnComplete(() => completes++);
        Seconds(seconds);
        Assert.Equal(expected, v, 2);
        // The loops > 0 test is needed because -1 means endless: without it, seconds >= -1 would
        // count an endless tween as finished.
        bool finished = loops > 0 && seconds >= loops;
        Assert.Equal(finished ? 1 : 0, completes);
        Assert.Equal(!finished, tween.IsActive);
    }

    [Fact]
    public void Yoyo_pulse_ends_back_on_its_start_with_the_ease_mirrored()
    {
        Fresh();
        var icon = new SceneObject("icon");
        // Two loops of 0.1 s make 12 frames. Frames 3 and 9 lie equally far from the turning point
        // at frame 6, so equal heights prove that the ease is mirrored and not started afresh.
        Tweens.Scale(icon.Transform, 1.2f, 0.1f).SetEase(Ease.InSine).SetLoops(2, LoopType.Yoyo);
        Steps(3); // 0.05 s: a little up (in-sine is slow at first)
        float up = icon.Transform.LocalScale.X;
        Steps(6); // 0.15 s: on the way back, mirrored: same height as at 0.05 s
        Assert.Equal(up, icon.Transform.LocalScale.X, 3);
        Steps(3);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        Fresh();
        float v = 0f;
        var tween = Tweens.Value(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear);
        Steps(30);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // A whole second passes while paused. None of it may be caught up later, so the remaining
        // half still takes 30 frames.
        Steps(60);
        Assert.Equal(0.5f, v, 3);
        tween.Play();
        Steps(30);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Restart_and_goto_move_the_play_head()
    {
        Fresh();
        float v = 0f;
        int completes = 0;
        // With automatic killing switched off, the tween outlives its completion and can be
        // restarted. It then stays active until it is killed by hand.
        var tween = Tweens.Value(2f, 4f, 1f, x => v = x).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        // Jumps to a quarter of the way, 2 + 0.25 × 2 = 2.5, and applies the value at once, before
        // any tick.
        tween.Goto(0.25f);
        Assert.Equal(2.5f, v, 4);
        Steps(60);
        Assert.Equal(4f, v);
        Assert.Equal(1, completes);
        Assert.True(tween.IsActive); // kept alive
        tween.Restart();
        // Restart also writes the start value straight away.
        Assert.Equal(2f, v);
        Steps(30);
        Assert.Equal(3f, v, 3);
        Steps(30);
        // Completion is reported once for each full play, so the restarted run adds a second call.
        Assert.Equal(2, completes);
        tween.Kill();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Relative_end_is_added_to_the_start()
    {
        Fresh();
        var obj = new SceneObject("o");
        obj.Transform.LocalPosition = new Vector3(1, 1, 1);
        Tweens.MoveLocal(obj.Transform, new Vector3(0, 2, 0), 0.5f).SetRelative();
        Tweens.MoveLocalX(obj.Transform, 3f, 0.5f);
        Steps(30);
        // The relative move ends at (1, 1, 1) + (0, 2, 0) = (1, 3, 1). The axis tween works on the
        // same position at the same time, and its x of 3 must survive.
        Assert.Equal(new Vector3(3, 3, 1), obj.Transform.LocalPosition);
    }

    [Fact]
    public void Axis_moves_leave_the_other_axes_to_other_tweens()
    {
        Fresh();
        var obj = new SceneObject("o");
        Tweens.MoveY(obj.Transform, 4f, 1f).SetEase(Ease.Linear);
        Tweens.MoveX(obj.Transform, 2f, 0.5f).SetEase(Ease.Linear);
        Steps(30);
        Near(new Vector3(2, 2, 0), obj.Transform.Position, 1e-3f);
        // The x tween is already gone, and the y tween goes on for 30 frames without disturbing
        // the x it left behind.
        Steps(30);
        Assert.Equal(new Vector3(2, 4, 0), obj.Transform.Position);
    }

    [Fact]
    public void World_move_of_a_child_ends_on_the_world_point()
    {
        Fresh();
        var parent = new SceneObject("parent");
        // Offset, turn and scale together make local and world positions differ in every way, so
        // the end is only right if the world point is converted through the parent. That
        // conversion rounds, hence the tolerance.
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new SceneObject("child", parent);
        Tweens.Move(child.Transform, new Vector3(-3, 1, 7), 0.25f);
        Steps(15);
        Near(new Vector3(-3, 1, 7), child.Transform.Position);
    }

    [Fact]
    public void Values_colours_and_counts()
    {
        Fresh();
        var colour = new Vector4(1, 0, 0, 1);
        Tweens.To(() => colour, c => colour = c, new Vector4(0, 0, 1, 0.5f), 0.5f).SetEase(Ease.Linear);
        var faded = new Vector4(0.2f, 0.4f, 0.6f, 1f);
        Tweens.FadeColor(() => faded, c => faded = c, 0f, 0.5f).SetEase(Ease.Linear);
        int count = -1;
        var seen = new List<int>();
        // The integer arguments pick the overload that hands whole numbers to the setter.
        Tweens.Value(0, 7, 0.5f, n =>
        {
            count = n;
            seen.Add(n);
        }).SetEase(Ease.Linear);
        double money = 0;
        // 1e12 has no exact float form, so the exact comparison at the end passes only if the
        // value is carried as a double.
        Tweens.Value(0d, 1e12, 0.5f, m => money = m);
        Vector2 pos = Vector2.Zero;
        Tweens.To(() => pos, p => pos = p, new Vector2(10, -10), 0.5f).SetEase(Ease.Linear);

        Steps(15);
        Near(new Vector3(0.5f, 0, 0.5f), new Vector3(colour.X, colour.Y, colour.Z), 1e-3f);
        Assert.Equal(0.75f, colour.W, 3);
        // Only alpha fades; the three colour channels must come through unchanged, without
        // tolerance.
        Assert.Equal(new Vector3(0.2f, 0.4f, 0.6f), new Vector3(faded.X, faded.Y, faded.Z));
        Assert.Equal(0.5f, faded.W, 3);
        Assert.Equal(new Vector2(5, -5), pos);

        Steps(15);
        Assert.Equal(new Vector4(0, 0, 1, 0.5f), colour);
        Assert.Equal(0f, faded.W);
        Assert.Equal(7, count);
        Assert.Equal(1e12, money);
        Assert.All(seen, n => Assert.InRange(n, 0, 7));
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1], "a count going up never goes down");
        }
    }

    [Fact]
    public void Custom_curve_shapes_the_progress()
    {
        Fresh();
        float v = 0f;
        // The function maps time to progress in place of a named ease: at half time 0.5³ = 0.125.
        Tweens.Value(0f, 1f, 1f, x => v = x).SetEase(t => t * t * t);
        Steps(30);
        Assert.Equal(0.125f, v, 3);
        Steps(30);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Callbacks_may_make_and_kill_tweens_during_the_tick()
    {
        Fresh();
        var log = new List<string>();
        // Declared before they are made because the callbacks below refer to them; each is
        // assigned before the first frame runs.
        Tween? victim = null;
        Tween? chained = null;
        Tween? selfKiller = null;
        float victimValue = 0f;
        Tweens.Call(0.1f, () =>
        {
            log.Add("first");
            victim!.Kill();
            // Made during the tick: they start on the next one.
            chained = Tweens.Call(0.1f, () => log.Add("chained"));
            Tweens.Call(0f, () => log.Add("zero"));
        });
        victim = Tweens.Value(0f, 1f, 1f, v => victimValue = v).OnComplete(() => log.Add("victim"));
        selfKiller = Tweens.Value(0f, 1f, 0.2f, _ => { }).OnUpdate(() =>
        {
            // Frame 3 is well before its end at 0.2 s (frame 12), so "self" must never reach the
            // log.
            if (Time.FrameCount == 3)
            {
                selfKiller!.Kill();
            }
        }).OnComplete(() => log.Add("self"));

        // The 0.1 s call fires on frame 6. Even the zero-length call made inside it waits for
        // frame 7, and the chained one counts its six frames from there, up to frame 12.
        Steps(6);
        Assert.Equal(["first"], log);
        float held = victimValue;
        Steps(1);
        Assert.Equal(["first", "zero"], log);
        Steps(4);
        Assert.Equal(["first", "zero"], log);
        Steps(1);
        Assert.Equal(["first", "zero", "chained"], log);
        Steps(30);
        Assert.Equal(["first", "zero", "chained"], log);
        Assert.Equal(held, victimValue);
        Assert.False(chained!.IsActive);
        Assert.False(selfKiller.IsActive);
        // No faults shows that the runner's list withstood being changed from inside its own tick.
        Assert.Equal(0, GameLoop.FaultCount);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void KillAll_inside_an_update_stops_everything_quietly()
    {
        Fresh();
        int completes = 0;
        Tweens.Value(0f, 1f, 1f, _ => { }).OnComplete(() => completes++);
        // The middle of three tweens calls KillAll, so tweens on both sides of the one being
        // ticked are removed, along with itself.
        Tweens.Value(0f, 1f, 0.5f, _ => { }).OnUpdate(() => Tweens.KillAll()).OnComplete(() => completes++);
        Tweens.Value(0f, 1f, 1f, _ => { }).OnComplete(() => completes++);
        Steps(90);
        Assert.Equal(0, completes);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, GameLoop.FaultCount);
    }

    [Fact]
    public void Destroyed_target_stops_its_tween_without_a_fault()
    {
        Fresh();
        var obj = new SceneObject("note");
        int completes = 0;
        var tween = Tweens.Move(obj.Transform, new Vector3(0, 5, 0), 1f).OnComplete(() => completes++);
        var component = new SceneObject("widget").AddComponent<Probe>();
        float value = 0;
        // This tween only feeds a delegate. SetTarget ties its life to the component, so it stops
        // when the component's scene object is destroyed.
        var componentTween = Tweens.Value(0f, 1f, 1f, v => value = v).SetTarget(component);
        int sequenceEnds = 0;
        // Its first item works on the object that is destroyed during play, while the sequence
        // itself has no target.
        var seq = Tweens.Sequence().Append(Tweens.Scale(obj.Transform, 0f, 0.5f)).AppendInterval(0.5f)
            .AppendCallback(() => sequenceEnds++);
        Steps(10);
        obj.Destroy();
        component.SceneObject.Destroy();
        // Far more than any of the tweens needs, so one that wrongly lived on would have completed
        // and raised a counter.
        Steps(120);
        Assert.False(tween.IsActive);
        Assert.False(componentTween.IsActive);
        Assert.True(value < 1f);
        Assert.Equal(0, completes);
        Assert.Equal(0, GameLoop.FaultCount);
        Assert.Equal(0, Log.Count("", LogLevel.Error));
        // The sequence (which has no target of its own) goes on without its dead item.
        Assert.Equal(1, sequenceEnds);
        // The dead item does not cancel what follows: the interval and the final callback still
        // play out.
        Assert.True(seq.IsComplete);
    }

    /// <summary>
    /// An empty component, there only to serve as a tween target that disappears with its scene
    /// object.
    /// </summary>
    private sealed class Probe : Component
    {
    }

    [Fact]
    public void Fault_in_a_callback_is_logged_and_kills_only_that_tween()
    {
        Fresh();
        // Drops earlier entries, so the message looked for below can only come from this test.
        Log.ClearMemory();
        int updates = 0;
        float other = 0f;
        Tweens.Value(0f, 1f, 1f, _ => { }).SetId("broken").OnUpdate(() =>
        {
            updates++;
            throw new InvalidOperationException("boom");
        });
        Tweens.Value(0f, 1f, 0.5f, v => other = v);
        Steps(60);
        // The callback throws every time it runs, so a single call proves that the tween was
        // killed at its first fault.
        Assert.Equal(1, updates);
        Assert.Equal(1f, other);
        Assert.Equal(1, GameLoop.FaultCount);
        // The text holds the tween's type, its id, the exception type and its message, so
        // rewording the log line breaks this check.
        Assert.True(Log.Contains("tween ValueTween 'broken': InvalidOperationException: boom", LogLevel.Error));
    }

    [Fact]
    public void Fault_reaches_the_caller_when_faults_are_not_caught()
    {
        Fresh();
        // With catching switched off, the exception leaves GameLoop.Step, which lets a test or
        // debugger see it directly.
        GameLoop.CatchFaults = false;
        Tweens.Call(0f, () => throw new InvalidOperationException("boom"));
        float v = 0;
        Tweens.Value(0f, 1f, 0.1f, x => v = x);
        Assert.Throws<InvalidOperationException>(() => GameLoop.Step(Frame));
        // Switched back on before playing further, as it is a static setting that would otherwise
        // carry over.
        GameLoop.CatchFaults = true;
        // The second tween needs 6 frames; 10 leave room whether or not it was ticked in the frame
        // that threw.
        Steps(10); // the runner is still sound and the faulty tween is gone
        Assert.Equal(1f, v);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Zero_and_bad_durations_finish_on_the_first_tick()
    {
        Fresh();
        var obj = new SceneObject("o");
        int completes = 0;
        Tweens.Move(obj.Transform, new Vector3(1, 2, 3), 0f).OnComplete(() => completes++);
        // A NaN duration counts as zero, so the tween finishes at once instead of waiting for an
        // end that no comparison can reach.
        Tweens.Scale(obj.Transform, 2f, float.NaN).OnComplete(() => completes++);
        // An empty sequence has length 0 and still reports completion.
        Tweens.Sequence().OnComplete(() => completes++);
        Steps(1);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        Assert.Equal(3, completes);
    }

    [Fact]
    public void Reset_forgets_every_tween_without_calling_back()
    {
        Fresh();
        int calls = 0;
        // One counter gathers the setter, OnKill and OnComplete, so any of them running because of
        // the reset would show.
        var t = Tweens.Value(0f, 1f, 1f, _ => calls++).OnKill(() => calls++).OnComplete(() => calls++);
        Steps(2);
        int before = calls;
        // Unlike a kill, a reset drops the tweens silently, so cleanup placed in OnKill does not
        // run.
        Engine.Reset();
        Steps(120);
        Assert.Equal(before, calls);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Hundreds_of_running_tweens_allocate_nothing_per_frame()
    {
        Fresh();
        var root = new SceneObject("notes");
        for (int i = 0; i < 300; i++)
        {
            var note = new SceneObject("note", root);
            // The durations far exceed the 65 frames played, so no tween starts a new loop or
            // ends, and only steady ticking is measured.
            Tweens.MoveLocal(note.Transform, new Vector3(i, 1, 0), 100f).SetLoops(-1, LoopType.Yoyo);
            Tweens.RotateLocal(note.Transform, new Vector3(0, 720, 0), 50f, RotateMode.FastBeyond360);
            Tweens.PathLocal(note.Transform, [Vector3.Zero, new Vector3(0, 2, 1), new Vector3(1, 0, 2)], 80f);
        }

        // Lets first-time work, such as reading start values and compiling methods, happen before
        // the count is taken.
        Steps(5);
        // Counts this thread only, which is enough because Steps plays the frames on the calling
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit allows about 68 bytes a frame for 900 tweens. One 24-byte object per tween and
        // frame would come to about 1.3 million bytes, so even small boxing or closures in the
        // tick fail clearly.
        Assert.True(allocated < 4096, $"{allocated} bytes allocated over 60 frames");
    }
}
