/*
 * Exercises sequences, which place tweens, waits and callbacks on one timeline and play them as a
 * single tween. Each test starts from Fresh, builds the chain, then steps frames, where frame n
 * corresponds to n / 60 s of play. Order is checked through lists that the callbacks write to, and
 * timing through the frame at which a callback fires or a value is read. The cases cover
 * placement, start values, ownership of items, nesting, loops, killing and unscaled time, and end
 * with a complete multi-step flight.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Engine.Tests.Tweening.TweenTestKit;

namespace Lumenhall.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_interval_and_callbacks_run_in_order_and_on_time()
    {
        Fresh();
        var log = new List<string>();
        // Notes the frame number with each event, so one list proves both order and timing. The
        // first step after Fresh is frame 1, which is why a callback at time 0 is logged there.
        void Mark(string what) => log.Add($"{what}@{Time.FrameCount}");
        var obj = new SceneObject("o");
        // The move covers 0 to 0.25 and the joined scale 0 to 0.5. The interval follows the longer
        // of the two, up to 0.75, and the last move ends at 1. InsertCallback takes an absolute
        // time, so it fires at 0.1 (frame 6) although it is added last, and it adds no length.
        var seq = Tweens.Sequence()
            .AppendCallback(() => Mark("start"))
            .Append(Tweens.MoveLocal(obj.Transform, new Vector3(1, 0, 0), 0.25f).OnComplete(() => Mark("move")))
            .Join(Tweens.Scale(obj.Transform, 2f, 0.5f).OnComplete(() => Mark("scale")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Mark("after interval"))
            .Append(Tweens.MoveLocal(obj.Transform, new Vector3(1, 3, 0), 0.25f).OnComplete(() => Mark("up")))
            .InsertCallback(0.1f, () => Mark("insert"))
            .OnComplete(() => Mark("done"));
        Assert.Equal(1f, seq.Duration, 5);

        Steps(90);
        // The extra 30 frames would reveal a repeated callback. On frame 60 the last item
        // completes before the sequence does.
        Assert.Equal(
            ["start@1", "insert@6", "move@15", "scale@30", "after interval@45", "up@60", "done@60"],
            log);
        Assert.Equal(new Vector3(1, 3, 0), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Later_items_start_from_where_earlier_ones_ended()
    {
        Fresh();
        var obj = new SceneObject("o");
        Tweens.Sequence()
            .Append(Tweens.MoveLocal(obj.Transform, new Vector3(2, 0, 0), 0.5f))
            .Append(Tweens.MoveLocal(obj.Transform, new Vector3(0, 0, 4), 0.5f).SetRelative().SetEase(Ease.Linear));
        // 0.75 s is half of the second move. It is relative and reads its start only when its turn
        // comes, so it goes from (2, 0, 0), not from the position when it was built.
        Steps(45);
        Near(new Vector3(2, 0, 2), obj.Transform.LocalPosition, 1e-3f);
        Steps(15);
        Assert.Equal(new Vector3(2, 0, 4), obj.Transform.LocalPosition);
    }

    [Fact]
    public void Prepend_interval_delays_everything_placed_so_far()
    {
        Fresh();
        var hits = new List<long>();
        // Before prepending, the callbacks sit at 0 and 0.1. The interval shifts them to 0.5 and
        // 0.6 (frames 30 and 36), and the prepended callback then takes time 0 without adding
        // length, so it fires first.
        var seq = Tweens.Sequence()
            .AppendCallback(() => hits.Add(Time.FrameCount))
            .Append(Tweens.Wait(0.1f))
            .AppendCallback(() => hits.Add(Time.FrameCount))
            .PrependInterval(0.5f)
            .PrependCallback(() => hits.Add(Time.FrameCount));
        Assert.Equal(0.6f, seq.Duration, 5);
        Steps(40);
        Assert.Equal([1L, 30L, 36L], hits);
    }

    [Fact]
    public void An_item_in_a_sequence_is_not_ticked_on_its_own()
    {
        Fresh();
        float v = 0f;
        var inner = Tweens.Value(0f, 1f, 0.5f, x => v = x);
        var seq = Tweens.Sequence().AppendInterval(0.5f).Append(inner);
        // Appending hands the tween over to the sequence, so only the sequence counts as active.
        Assert.Equal(1, Tweens.ActiveCount);
        // 29 frames fall just short of the 0.5 s interval. A tween ticked on its own would nearly
        // have finished by now.
        Steps(29);
        Assert.Equal(0f, v);
        Steps(31);
        Assert.Equal(1f, v);

        // A tween can belong to one sequence only, so appending it to a second one throws.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(inner));
        // Items can only be added before a sequence has started.
        Assert.Throws<InvalidOperationException>(() => seq.Append(Tweens.Wait(1f)));
        Assert.Throws<ArgumentException>(() =>
        {
            var started = Tweens.Wait(1f);
            // Moving the play head counts as starting, so this tween can no longer be placed,
            // although no frame has been stepped.
            started.Goto(0.1f);
            Tweens.Sequence().Append(started);
        });
    }

    [Fact]
    public void Nested_sequences_and_a_long_frame_still_run_every_item()
    {
        Fresh();
        var log = new List<string>();
        var obj = new SceneObject("o");
        var inner = Tweens.Sequence()
            .Append(Tweens.MoveLocal(obj.Transform, new Vector3(1, 0, 0), 0.05f))
            .AppendCallback(() => log.Add("inner"))
            .Append(Tweens.Scale(obj.Transform, 3f, 0.05f));
        Tweens.Sequence()
            .AppendCallback(() => log.Add("outer start"))
            .Append(inner)
            .AppendCallback(() => log.Add("outer end"))
            .OnComplete(() => log.Add("done"));
        // The chain lasts 0.1 s, so this step overshoots it. Items must still run in timeline
        // order, and each must land on its end value.
        GameLoop.Step(0.25f); // one long frame covers the whole thing
        Assert.Equal(["outer start", "inner", "outer end", "done"], log);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(3), obj.Transform.LocalScale);
    }

    [Fact]
    public void Looping_sequence_restarts_its_items_and_calls_back_each_loop()
    {
        Fresh();
        var obj = new SceneObject("o");
        int callbacks = 0;
        int completes = 0;
        var seq = Tweens.Sequence()
            .AppendCallback(() => callbacks++)
            .Append(Tweens.MoveLocal(obj.Transform, new Vector3(1, 0, 0), 0.25f).SetEase(Ease.Linear))
            .Append(Tweens.MoveLocal(obj.Transform, new Vector3(1, 1, 0), 0.25f).SetEase(Ease.Linear))
            .SetLoops(3)
            .OnComplete(() => completes++);
        // One loop lasts 0.5 s, so 0.05 s of the first 0.25 s move are done: x is 0.2. The y of 1
        // from the previous loop must be gone, so the items go back to their first start values.
        Steps(33); // 0.55 s: 0.05 s into the second loop
        Near(new Vector3(0.2f, 0, 0), obj.Transform.LocalPosition, 1e-3f);
        Assert.Equal(2, callbacks);
        // In all 90 frames, or 1.5 s: the callback has run once per loop, but completion comes
        // only once, after the last.
        Steps(57);
        Assert.Equal(3, callbacks);
        Assert.Equal(1, completes);
        Assert.Equal(new Vector3(1, 1, 0), obj.Transform.LocalPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_its_start()
    {
        Fresh();
        var obj = new SceneObject("o");
        Tweens.Sequence()
            .Append(Tweens.MoveLocal(obj.Transform, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.MoveLocal(obj.Transform, new Vector3(1, 0, 1), 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        Steps(75); // 0.25 s into the way back: half of the second move undone
        Near(new Vector3(1, 0, 0.5f), obj.Transform.LocalPosition, 1e-3f);
        // At 1.5 s the second move is fully undone, and the first is about to run backwards.
        Steps(15);
        Near(new Vector3(1, 0, 0), obj.Transform.LocalPosition, 1e-3f);
        Steps(30);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_items_and_complete_runs_them_to_the_end()
    {
        Fresh();
        var obj = new SceneObject("o");
        int calls = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.MoveLocal(obj.Transform, new Vector3(1, 0, 0), 0.5f))
            .AppendCallback(() => calls++)
            .Append(Tweens.Scale(obj.Transform, 0f, 0.5f));
        Steps(10);
        seq.Kill();
        // Read after the kill, so any later movement would show as a difference.
        var held = obj.Transform.LocalPosition;
        Steps(60);
        Assert.Equal(held, obj.Transform.LocalPosition);
        Assert.Equal(0, calls);

        var other = new SceneObject("p");
        int done = 0;
        var seq2 = Tweens.Sequence()
            .Append(Tweens.MoveLocal(other.Transform, new Vector3(1, 0, 0), 0.5f))
            .AppendCallback(() => calls++)
            .Append(Tweens.Scale(other.Transform, 0f, 0.5f))
            .OnComplete(() => done++);
        Steps(10);
        // Completing runs everything still ahead, the callback in the middle included. The calls
        // counter is shared with the killed sequence above, so a value of 1 also shows that one
        // stayed silent.
        seq2.Kill(complete: true);
        Assert.Equal(new Vector3(1, 0, 0), other.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, other.Transform.LocalScale);
        Assert.Equal(1, calls);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Unscaled_window_sequence_plays_while_the_game_is_paused()
    {
        Fresh();
        Time.TimeScale = 0f;
        var window = new SceneObject("Win_Shop");
        window.Transform.LocalScale = Vector3.Zero;
        float alpha = 0f;
        bool opened = false;
        // SetUnscaled is called on the sequence alone, yet the items inside must advance on
        // unscaled time too, since game time stands still.
        Tweens.Sequence()
            .Append(Tweens.Scale(window.Transform, 1f, 0.3f).SetEase(Ease.OutBack))
            .Join(Tweens.Fade(() => alpha, a => alpha = a, 1f, 0.3f))
            .OnComplete(() => opened = true)
            .SetUnscaled();
        Steps(18);
        Assert.True(opened);
        Assert.Equal(Vector3.One, window.Transform.LocalScale);
        Assert.Equal(1f, alpha);
    }

    [Fact]
    public void Money_collect_flight_runs_its_three_steps_in_1_2_seconds()
    {
        Fresh();
        var root = new SceneObject("moneyRoot");
        var note = new SceneObject("bill", root);
        var p0 = new Vector3(0.5f, 0.2f, -1f);
        var p1 = new Vector3(1f, 0.3f, 0f);
        note.Transform.LocalPosition = p0;
        bool back = false;
        // The steps take 0.3, 0.6 and 0.3 s. A joined item starts with the appended one before it,
        // so the final move, scale and turn run together from 0.9 s.
        var seq = Tweens.Sequence()
            .Append(Tweens.RotateLocal(note.Transform, new Vector3(90, 0, 0), 0.3f))
            .Join(Tweens.PathLocal(note.Transform, [p0, ((p0 + p1) / 2f) + new Vector3(0, 1.2f, 0), p1], 0.3f))
            .Append(Tweens.RotateLocal(note.Transform, new Vector3(90, 0, 720), 0.6f, RotateMode.FastBeyond360))
            .Append(Tweens.MoveLocal(note.Transform, Vector3.Zero, 0.3f).SetEase(Ease.InQuad))
            .Join(Tweens.Scale(note.Transform, 1f, 0.3f))
            .Join(Tweens.RotateLocal(note.Transform, new Vector3(90, 0, 360), 0.3f, RotateMode.FastBeyond360))
            .OnComplete(() => back = true);
        Assert.Equal(1.2f, seq.Duration, 5);
        Steps(18);
        Assert.Equal(p1, note.Transform.LocalPosition);
        // This makes 71 frames, one short of the 72 in 1.2 s, so completion must still be pending.
        Steps(53);
        Assert.False(back);
        Steps(1);
        Assert.True(back);
        Assert.Equal(Vector3.Zero, note.Transform.LocalPosition);
        // The last turn goes from 720 to 360 about Z, a whole turn, so it ends on the flat
        // orientation again.
        SameRotation(MathUtil.FromEuler(90, 0, 0), note.Transform.LocalRotation, 0.1f);
    }
}
