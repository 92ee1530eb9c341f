/*
 * Tests how sequences place tweens, waits and calls on one timeline and play them, including
 * loops, nesting and being killed midway. Each test builds the whole sequence before the first
 * frame, because a started sequence refuses changes. The engine then advances by 0.1 s a frame, so
 * a frame count is a point on the timeline and positions can be worked out by hand. Callbacks
 * record the order and the time in which things happen.
 */
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.Tweens;

namespace Arrowsong.Engine.Tests.Tweens;

public sealed class SequenceTests
{
    private const double Step = 0.1;

    /// <summary>
    /// With a linear ease, the position halfway through a part is halfway between its ends, which
    /// the expected numbers below rely on.
    /// </summary>
    private static ValueTween Linear(ValueTween t) => t.WithEase(Ease.Linear);

    [Fact]
    public void Then_alongside_insert_wait_and_calls_land_on_the_cursor()
    {
        //  time:   0    0.5   1.0   1.3   1.5   1.8
        //  a:      [==========]                       then
        //  b:      [====]                             alongside a
        //  wait:              [=====]                 0.3
        //  c:                       [=====]           then
        //  call:                        ^ 1.3         then call
        //  d:                 [=====]                 insert at 1.0
        //  call:                              ^ 1.8   call at the end
        using var t = new TestEngine(frameStep: Step);
        var log = new List<(string What, float At)>();
        void Mark(string what) => log.Add((what, Time.Elapsed));
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        var d = new GameObject("d").Transform;

        var seq = Tweener.Sequence()
            .Then(Linear(a.TweenMoveX(1f, 1f)).WhenCompleted(() => Mark("a")))
            .Alongside(Linear(b.TweenMoveX(1f, 0.5f)).WhenCompleted(() => Mark("b")))
            .Wait(0.3f)
            .ThenCall(() => Mark("call"))
            .Then(Linear(c.TweenMoveX(1f, 0.5f)).WhenStarted(() => Mark("c starts")).WhenCompleted(() => Mark("c")))
            .InsertAt(1f, Linear(d.TweenMoveX(1f, 0.3f)).WhenCompleted(() => Mark("d")));
        // The call lands at the cursor, 1.0 + 0.3 + 0.5 = 1.8. Alongside and InsertAt leave the
        // cursor where it was, so b and d add nothing to it.
        seq.ThenCall(() => Mark("end")).WhenCompleted(() => Mark("sequence"));
        Assert.Equal(1.8, seq.Cursor, 5);

        t.Frames(25);
        // d's end and the call both fall on 1.3. d completes first although it was added last,
        // because it began earlier, at 1.0.
        Assert.Equal(new[] { "b", "a", "d", "call", "c starts", "c", "end", "sequence" }, log.Select(x => x.What));
        var at = log.ToDictionary(x => x.What, x => x.At);
        Assert.Equal(0.5f, at["b"], 3);
        Assert.Equal(1.0f, at["a"], 3);
        Assert.Equal(1.3f, at["d"], 3);
        Assert.Equal(1.3f, at["call"], 3);
        Assert.Equal(1.8f, at["c"], 3);
        Assert.Equal(1.8f, at["sequence"], 3);
    }

    /// <summary>
    /// A relative part must take its start when its turn comes. Measured from the height at build
    /// time, 10, the second part would end at 8 and not at 0 - 2 = -2.
    /// </summary>
    [Fact]
    public void Tweens_of_one_object_chain_from_where_the_last_one_ended()
    {
        using var t = new TestEngine(frameStep: Step);
        var note = new GameObject("note").Transform;
        note.LocalPosition = new(0f, 10f);
        Tweener.Sequence()
            .Then(Linear(note.TweenLocalMoveY(0f, 1f)))
            .Then(Linear(note.TweenLocalMoveY(-2f, 0.5f).Relative()))
            .Then(Linear(note.TweenLocalMoveY(-1f, 0.5f).Relative()));
        t.Frames(5);
        Assert.Equal(5f, note.LocalPosition.Y, 3);
        t.Frames(10);
        Assert.Equal(-2f, note.LocalPosition.Y, 3);
        t.Frames(10);
        Assert.Equal(-3f, note.LocalPosition.Y, 3);
    }

    [Fact]
    public void Killing_the_sequence_from_a_callback_inside_it_stops_everything_after()
    {
        using var t = new TestEngine(frameStep: Step);
        var note = new GameObject("note").Transform;
        var calls = new List<string>();
        // Declared before it is assigned, because the callback below refers to the sequence that
        // is still being built.
        Sequence? seq = null;
        seq = Tweener.Sequence()
            .Then(note.TweenMoveX(1f, 0.2f).WhenCompleted(() => { calls.Add("arrived"); seq!.Kill(); }))
            .ThenCall(() => calls.Add("after"))
            .Then(note.TweenMoveX(5f, 0.2f));
        seq.WhenCompleted(() => calls.Add("completed")).WhenKilled(() => calls.Add("killed"));
        t.Frames(10);
        // The kill takes effect within the same frame: the call due at that very moment is
        // skipped, and WhenKilled runs in place of WhenCompleted.
        Assert.Equal(new[] { "arrived", "killed" }, calls);
        Assert.Equal(1f, note.Position.X);
    }

    [Fact]
    public void Looping_sequences_replay_their_parts_each_loop()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = new GameObject("box").Transform;
        int calls = 0;
        var seq = Tweener.Sequence()
            .Then(Linear(box.TweenMoveX(10f, 0.5f)))
            .ThenCall(() => calls++)
            .Then(Linear(box.TweenMoveX(0f, 0.5f)))
            .WithLoops(3);
        t.Frames(12);
        // One loop lasts 1 s, so 1.2 s is 0.2 s into the second loop: 0.2 / 0.5 × 10 = 4.
        Assert.Equal(4f, box.Position.X, 3);
        t.Frames(13);
        // At 2.5 s the third loop is at its middle: its call has just run and the box is at 10.
        Assert.Equal(3, calls);
        Assert.Equal(10f, box.Position.X, 3);

        // The sequence has half a loop left and is still alive. Rewinding puts the box back at 0,
        // and six more frames pass the call at 0.5 s once more.
        seq.Rewind();
        Assert.Equal(0f, box.Position.X);
        seq.Play();
        t.Frames(6);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void A_sequence_inside_a_sequence_plays_on_the_outer_timeline()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = new GameObject("box").Transform;
        var marks = new List<float>();
        var inner = Tweener.Sequence()
            .Then(Linear(box.TweenMoveX(1f, 0.2f)))
            .ThenCall(() => marks.Add(Time.Elapsed))
            .WithLoops(2);
        // The inner sequence lasts 2 × 0.2 s and fills 0.5 to 0.9, so its calls fall on 0.7 and
        // 0.9. The last move then runs until 1.4.
        Tweener.Sequence().Wait(0.5f).Then(inner).Then(Linear(box.TweenMoveX(3f, 0.5f)));
        t.Frames(6);
        Assert.Equal(0.5f, box.Position.X, 3);
        t.Frames(4);
        Assert.Equal(new[] { 0.7f, 0.9f }, marks.Select(m => MathF.Round(m, 3)));
        t.Frames(5);
        Assert.Equal(3f, box.Position.X, 3);
    }

    [Fact]
    public void A_yoyo_sequence_runs_back_through_its_parts()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = new GameObject("box").Transform;
        Tweener.Sequence()
            .Then(Linear(box.TweenMoveX(10f, 1f)))
            .Then(Linear(box.TweenMoveY(10f, 1f)))
            .WithLoops(2, LoopType.YoYo);
        t.Frames(25); // half way back through the second part
        Assert.Equal(10f, box.Position.X, 3);
        Assert.Equal(5f, box.Position.Y, 3);
        // 1.5 s into the way back, y has returned fully and x is half way home. The parts are
        // undone in reverse order.
        t.Frames(10);
        Assert.Equal(5f, box.Position.X, 3);
        Assert.Equal(0f, box.Position.Y, 3);
    }

    [Fact]
    public void An_endless_loop_refuses_anything_appended_after_it()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = new GameObject("box").Transform;
        // An endless part has no end, so the cursor has no place for what follows it. Alongside
        // and InsertAt have a known start and are accepted.
        var seq = Tweener.Sequence().Then(box.TweenScale(2f, 1f).WithLoops(Tween.Endless, LoopType.YoYo));
        var e = Assert.Throws<InvalidOperationException>(() => seq.Then(box.TweenMoveX(1f, 1f)));
        Assert.Contains("endless loop", e.Message);
        Assert.Throws<InvalidOperationException>(() => seq.Wait(1f));
        Assert.Throws<InvalidOperationException>(() => seq.ThenCall(() => { }));
        seq.Alongside(box.TweenMoveX(1f, 1f)).InsertAt(0.5f, box.TweenMoveY(1f, 1f)); // these still fit
        t.Frames(30);
        Assert.True(seq.IsPlaying);
        Assert.Equal(1f, box.Position.X);
    }

    [Fact]
    public void A_sequence_cannot_change_once_it_has_started_or_take_a_tween_twice()
    {
        using var t = new TestEngine(frameStep: Step);
        var box = new GameObject("box").Transform;
        // Once added, the tween belongs to the sequence: a second sequence cannot take it, and its
        // own delay can no longer be changed.
        var part = box.TweenMoveX(1f, 1f);
        var seq = Tweener.Sequence().Then(part);
        Assert.Throws<InvalidOperationException>(() => Tweener.Sequence().Then(part));
        Assert.Throws<InvalidOperationException>(() => part.WithDelay(1f));
        // One frame is enough to start the sequence, and from then on it takes no more parts.
        t.Frames(1);
        Assert.Throws<InvalidOperationException>(() => seq.Then(box.TweenMoveY(1f, 1f)));
        // Unlike the calls above, this one does not throw: it is ignored with a log message.
        part.Kill(); // a nested tween is controlled through its sequence
        Assert.True(part.IsAlive);
        Assert.True(t.Log.Contains("part of a sequence"));
    }
}
