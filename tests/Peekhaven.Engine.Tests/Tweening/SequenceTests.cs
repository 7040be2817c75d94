/*
 * Tests how sequences place, loop, rewind and complete their children. The tests build a sequence,
 * advance the tween manager in frames of 1/8 s and compare values or recorded times. Tick also
 * advances a static clock that callbacks read, so a test that records times sets it to 0 before
 * ticking. Eighths and quarters are exact in binary floating point, which is why values can be
 * compared without a tolerance.
 */
using System.Linq;
using Peekhaven.Engine.Tweening;

namespace Peekhaven.Engine.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    private static float _clock;

    /// <summary>
    /// The clock moves before the update, so a callback sees the time at the end of its frame: the
    /// first possible reading is 0.125, not 0.
    /// </summary>
    private static void Tick(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _clock += Frame;
            TweenManager.Update(Frame, Frame);
        }
    }

    // Steps in frames of 1/8 s and records when each named item started.
    private static Dictionary<string, float> StartTimes(Sequence s, Dictionary<string, Tween> items, float seconds)
    {
        var starts = new Dictionary<string, float>();
        foreach (var (name, tween) in items)
        {
            // Must be registered before the first tick, or early starts would be missed. An item
            // that doesn't start has no entry, and looking it up throws.
            tween.OnStart(() => starts[name] = _clock);
        }

        _clock = 0f;
        Tick((int)(seconds / Frame));
        return starts;
    }

    [Fact]
    public void Append_join_insert_and_intervals_place_tweens_in_time()
    {
        var a = new Box().To(1f, 1f);
        var b = new Box().To(1f, 0.5f);
        var c = new Box().To(1f, 0.25f);
        var d = new Box().To(1f, 0.25f);
        var e = new Box().To(1f, 0.25f);
        // Join starts with the item appended last, and an interval counts as one. Append goes to
        // the end of the sequence, which Join and Insert leave alone here because their tweens end
        // earlier.
        var s = Tween.Sequence()
            .Append(a)              // 0 .. 1
            .Join(b)                // 0 .. 0.5
            .AppendInterval(0.5f)   // 1 .. 1.5
            .Join(c)                // where the interval starts: 1
            .Append(d)              // 1.5
            .Insert(0.25f, e);      // absolute
        var starts = StartTimes(s, new() { ["a"] = a, ["b"] = b, ["c"] = c, ["d"] = d, ["e"] = e }, 2f);

        // A tween starts on the first frame that reaches its time; frames are 1/8 s.
        Assert.Equal(0.125f, starts["a"]);
        Assert.Equal(0.125f, starts["b"]);
        Assert.Equal(1f, starts["c"]);
        Assert.Equal(1.5f, starts["d"]);
        Assert.Equal(0.25f, starts["e"]);
        // 1 + 0.5 + 0.25 from a, the interval and d. The 16 frames cover 2 s, so the sequence has
        // ended by now.
        Assert.Equal(1.75f, s.Duration());
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Prepend_pushes_everything_later()
    {
        var a = new Box().To(1f, 0.5f);
        var b = new Box().To(1f, 0.25f);
        // Each prepend shifts what is already there: b moves a to 0.25, then the interval moves b
        // to 0.25 and a to 0.5. The total is 0.25 + 0.25 + 0.5 = 1.
        var s = Tween.Sequence().Append(a).Prepend(b).PrependInterval(0.25f);
        var starts = StartTimes(s, new() { ["a"] = a, ["b"] = b }, 1.25f);
        Assert.Equal(0.25f, starts["b"]);
        Assert.Equal(0.5f, starts["a"]);
        Assert.Equal(1f, s.Duration());
    }

    [Fact]
    public void Callbacks_run_at_their_times_once_per_loop()
    {
        var log = new List<(string, float)>();
        Tween.Sequence()
            .AppendCallback(() => log.Add(("start", _clock)))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add(("middle", _clock)))
            .InsertCallback(0.25f, () => log.Add(("quarter", _clock)))
            .AppendInterval(0.5f)
            .SetLoops(2);

        _clock = 0f;
        Tick(20);

        // The first "start" is seen at 0.125, the end of the first frame. The second comes at
        // exactly 1, because the frame that ends loop one also reaches time 0 of loop two.
        Assert.Equal(
            new[] { ("start", 0.125f), ("quarter", 0.25f), ("middle", 0.5f), ("start", 1f), ("quarter", 1.25f), ("middle", 1.5f) },
            log);
    }

    [Fact]
    public void A_started_sequence_cannot_be_changed()
    {
        var s = Tween.Sequence().Append(new Box().To(1f, 1f));
        // One frame is enough to start the sequence, and from then on it is locked.
        Tick(1);
        var late = new Box();
        using var log = Log.Capture();
        // Keeps the expected warning off the console. The setting is static, so the finally block
        // turns it back on even if Append throws.
        Log.EchoToConsole = false;
        try
        {
            s.Append(late.To(1f, 0.1f));
        }
        finally
        {
            Log.EchoToConsole = true;
        }

        Assert.Single(log.Warnings);
        // The late tween was dropped: appending it would have made the duration 1.1.
        Assert.Equal(1f, s.Duration());
    }

    [Fact]
    public void Restart_loops_rewind_the_children_to_their_start_values()
    {
        var box = new Box();
        var s = Tween.Sequence()
            .Append(box.To(1f, 0.5f).SetEase(Ease.Linear))
            .Append(box.To(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);

        _clock = 0f;
        Tick(7);
        // After 0.875 s the second tween is 0.375 / 0.5 = 3/4 through. It runs from 1, where the
        // first one ended, so the value is 1 + 2 × 0.75 = 2.5.
        Assert.Equal(2.5f, box.v);
        Tick(3);
        // Second loop, a quarter in: the first tween plays again from 0.
        Assert.Equal(0.5f, box.v);
        Tick(6);
        // Two loops of 1 s are 16 frames; the last one ends on the second tween's target.
        Assert.Equal(3f, box.v);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_the_start()
    {
        var box = new Box();
        Tween.Sequence()
            .Append(box.To(1f, 0.5f).SetEase(Ease.Linear))
            .Append(box.To(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        Tick(10);
        // 10 frames are 1.25 s, so the second pass has run back by 0.25 s to position 0.75,
        // halfway between 1 and 2.
        Assert.Equal(1.5f, box.v);
        Tick(4);
        // At 1.75 s the position is 0.25, inside the first tween, which must also play backwards:
        // 0.5.
        Assert.Equal(0.5f, box.v);
        Tick(2);
        Assert.Equal(0f, box.v);
    }

    [Fact]
    public void Sequence_delay_is_waited_at_every_loop()
    {
        var box = new Box();
        Tween.Sequence().Append(box.To(1f, 0.5f).SetEase(Ease.Linear)).SetDelay(0.25f).SetLoops(2);

        // The delay takes 2 frames and the tween 4, so one loop is 6 frames.
        Tick(2);
        Assert.Equal(0f, box.v);
        Tick(2);
        Assert.Equal(0.5f, box.v);
        Tick(1);
        Assert.Equal(0.75f, box.v);
        Tick(2); // the second loop waits again, at the start value
        Assert.Equal(0f, box.v);
        // Frame 10 is the fourth of the second loop: two waiting, two moving, which is half of the
        // 0.5 s tween.
        Tick(3);
        Assert.Equal(0.5f, box.v);
    }

    [Fact]
    public void Completing_a_sequence_finishes_every_child_and_runs_its_callbacks()
    {
        var a = new Box();
        var b = new Box();
        var called = 0;
        var s = Tween.Sequence().Append(a.To(1f, 1f)).Append(b.To(2f, 1f)).AppendCallback(() => called++).SetId("seq");
        Tick(1);
        // The result is 1, so the sequence counts as one and its children aren't counted. After a
        // single frame b hasn't started, yet completing must still take it to its target and run
        // the callback.
        Assert.Equal(1, Tweens.Kill("seq", complete: true));
        Assert.Equal(1f, a.v);
        Assert.Equal(2f, b.v);
        Assert.Equal(1, called);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Nested_sequences_and_eased_children_keep_their_own_timing()
    {
        var box = new Box();
        // The two waits add up, so the tween runs from 0.5 to 1 s of the outer sequence, which is
        // frames 4 to 8.
        var inner = Tween.Sequence().AppendInterval(0.25f).Append(box.To(1f, 0.5f).SetEase(Ease.Linear));
        Tween.Sequence().AppendInterval(0.25f).Append(inner);

        Tick(4);
        Assert.Equal(0f, box.v);
        Tick(2);
        Assert.Equal(0.5f, box.v);
        Tick(2);
        Assert.Equal(1f, box.v);
    }

    [Fact]
    public void A_sequence_of_one_tween_waits_like_the_tween()
    {
        var box = new Box();
        var s = Tween.Sequence().Append(box.To(1f, 0.5f));
        // True before the first update already, so code that waits on a new sequence doesn't pass
        // straight through.
        Assert.True(s.KeepWaiting);
        Tick(4);
        Assert.False(s.KeepWaiting);
        Assert.Equal(1f, box.v);
    }
}

public class SequencePatternTests : TweenTestBase
{
    [Fact]
    public void Endless_pulse_of_looping_children_repeats_exactly()
    {
        // wait, four short yoyo scalings, wait — for ever
        var scale = new Box { v = 1f };
        // One loop is 0.25 + 4 × 0.125 + 0.25 = 1 s, or 8 frames. An even number of yoyo passes
        // brings the scale back to 1, so every loop begins from the same value.
        var pulse = Tween.Sequence()
            .AppendInterval(0.25f)
            .Append(scale.To(2f, 0.125f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo))
            .AppendInterval(0.25f)
            .SetLoops(-1);

        var seen = new List<float>();
        pulse.OnUpdate(() => seen.Add(scale.v));
        Step(8 * 3);

        // Each 1 s loop: 1, 1 (waiting), then 2, 1, 2, 1, then 1, 1 (waiting).
        var loop = new[] { 1f, 1f, 2f, 1f, 2f, 1f, 1f, 1f };
        // One sample per frame, 24 in all. A skipped or doubled frame at a loop boundary would
        // shift the rest of the list.
        Assert.Equal(loop.Concat(loop).Concat(loop), seen);
        Assert.True(pulse.IsActive());
    }

    [Fact]
    public void Killing_and_making_tweens_inside_callbacks_is_safe()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        Tween? made = null;
        b.To(1f, 1f).SetId("b");
        // Changes the set of running tweens from within an update: it kills one that is still
        // playing and creates another.
        a.To(1f, 0.25f).OnComplete(() =>
        {
            Tweens.Kill("b");
            made = c.To(1f, 0.25f).SetEase(Ease.Linear);
        });

        // Two frames are 0.25 s, so the callback runs in the second.
        Step(2);
        Assert.Equal(0f, c.v); // made during the update: moves from the next frame
        var frozen = b.v;
        Step(2);
        // Had the kill not worked, b would have moved on during the two extra frames, since it
        // lasts 1 s.
        Assert.Equal(frozen, b.v);
        Assert.Equal(1f, c.v);
        Assert.False(made!.IsActive());
    }
}
