/*
 * Plays tween sequences at a fixed frame step and compares positions and callbacks with a timeline
 * worked out by hand. The tests build a sequence from fresh tweens, advance the engine by whole
 * frames, then read the transforms and counters that the tweens and callbacks wrote. They cover
 * placing, looping, nesting, killing, and the refusal of changes to a sequence that is already
 * playing.
 */
using System.Numerics;
using Pibo.Engine.Testing;
using Pibo.Engine.Tweening;
using Xunit;

namespace Pibo.Engine.Tests;

public class TweenSequenceTests
{
    private static Transform NewObject() => new GameObject("piece").transform;

    /// <summary>
    /// Linear easing lets an expected position be read straight off the elapsed share of the time.
    /// </summary>
    private static Tweener MoveX(Transform t, float x, float seconds) => t.DOMoveX(x, seconds).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_and_intervals_play_on_time_frame_by_frame()
    {
        using var engine = new HeadlessEngine(step: 0.1f);
        var a = NewObject();
        var b = NewObject();
        var calls = new List<string>();
        // The moves lie at 0 to 1 s (x) and 0 to 0.5 s (y), the gap runs to 1.5 s, where the
        // callback sits, and the way back ends at 2.5 s. The inserted move runs from 0.2 to 0.6 s
        // and does not lengthen the whole.
        var seq = DOTween.Sequence()
            .Append(MoveX(a, 10, 1f))
            .Join(a.DOMoveY(10, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add($"callback in frame {Time.frameCount}"))
            .Append(MoveX(a, 0, 1f))
            .Insert(0.2f, MoveX(b, 8, 0.4f))
            .OnComplete(() => calls.Add($"done in frame {Time.frameCount}"));
        Assert.Equal(2.5f, seq.Duration(), 4);

        // frame → a.x, a.y, b.x
        var expected = new Dictionary<int, (float, float, float)>
        {
            // In frame 3, 0.3 s have passed, so b is 0.1 s into its 0.4 s move: 8 * 0.25 = 2.
            [1] = (1, 2, 0), [3] = (3, 6, 2), [5] = (5, 10, 6), [6] = (6, 10, 8),
            [10] = (10, 10, 8), [14] = (10, 10, 8), [15] = (10, 10, 8), [20] = (5, 10, 8), [25] = (0, 10, 8),
        };
        for (int frame = 1; frame <= 25; frame++)
        {
            engine.Frames();
            if (!expected.TryGetValue(frame, out var at)) continue;
            Assert.Equal(at.Item1, a.position.X, 3);
            Assert.Equal(at.Item2, a.position.Y, 3);
            Assert.Equal(at.Item3, b.position.X, 3);
            if (frame == 14) Assert.Empty(calls);
        }
        Assert.Equal(new[] { "callback in frame 15", "done in frame 25" }, calls);
        Assert.False(seq.IsActive());
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 10f, 2.5f, 1)]
    [InlineData(LoopType.Restart, 6, 5f, 0f, 1)]
    [InlineData(LoopType.Restart, 10, 10f, 10f, 2)]
    [InlineData(LoopType.Incremental, 6, 15f, 10f, 1)]
    [InlineData(LoopType.Incremental, 10, 20f, 20f, 2)]
    [InlineData(LoopType.Yoyo, 6, 10f, 5f, 1)]
    [InlineData(LoopType.Yoyo, 10, 0f, 0f, 1)]
    public void Sequence_loops_carry_leftover_time(LoopType type, int frames, float x, float y, int xCompletes)
    {
        // One loop lasts 0.24 s. Six frames make 0.30 s, which is 0.06 s into the second loop:
        // Restart has x at 5, Incremental adds a whole loop and gives 15, and Yoyo plays back from
        // the end, so y has returned to 5 while x still waits at 10.
        using var engine = new HeadlessEngine(step: 0.05f);
        var t = NewObject();
        int completes = 0;
        DOTween.Sequence()
            .Append(MoveX(t, 10, 0.12f).OnComplete(() => completes++))
            .Append(t.DOMoveY(10, 0.12f).SetEase(Ease.Linear))
            .SetLoops(2, type);
        engine.Frames(frames);
        Assert.Equal(x, t.position.X, 3);
        Assert.Equal(y, t.position.Y, 3);
        // The x move completes once for each forward pass; the backward pass of a Yoyo does not
        // count.
        Assert.Equal(xCompletes, completes);
    }

    [Fact]
    public void Endless_loops_never_drift_from_their_period()
    {
        using var engine = new HeadlessEngine(step: 0.05f);
        // The loop start counter is one ahead of the others because the 42nd loop has begun at
        // 4.92 s, but its 0.12 s are not over at 5 s.
        int loopStarts = 0, sequenceCalls = 0, delayedCalls = 0;
        DOTween.Sequence()
            .AppendCallback(() => loopStarts++)
            .AppendInterval(0.12f)
            .AppendCallback(() => sequenceCalls++)
            .SetLoops(-1);
        DOVirtual.DelayedCall(0.12f, () => delayedCalls++).SetLoops(-1);
        engine.Frames(100);
        // 5 s hold 41 whole periods of 0.12 s; restarting each loop at the frame would give 33.
        Assert.Equal(42, loopStarts);
        Assert.Equal(41, sequenceCalls);
        Assert.Equal(41, delayedCalls);
    }

    [Fact]
    public void Nested_sequences_loop_inside_their_slot_and_prepend_pushes_everything_later()
    {
        using var engine = new HeadlessEngine(step: 0.05f);
        var a = NewObject();
        var b = NewObject();
        var c = NewObject();
        var inner = DOTween.Sequence().Append(MoveX(a, 10, 0.2f)).AppendInterval(0.1f).SetLoops(2);
        var outer = DOTween.Sequence().Append(inner).Append(MoveX(b, 5, 0.2f)).Prepend(MoveX(c, 1, 0.1f));
        // The inner sequence takes two loops of 0.3 s, the appended move 0.2 s and the prepended
        // one 0.1 s.
        Assert.Equal(0.9f, outer.Duration(), 4);

        // frame → c.x, a.x, b.x
        var expected = new Dictionary<int, (float, float, float)>
        {
            // The prepended 0.1 s shifts the rest: in frame 4 (0.2 s) a is halfway, and in frame 8
            // (0.4 s) the second inner loop puts it back to 0.
            [2] = (1, 0, 0), [4] = (1, 5, 0), [6] = (1, 10, 0), [8] = (1, 0, 0),
            [10] = (1, 5, 0), [14] = (1, 10, 0), [16] = (1, 10, 2.5f), [18] = (1, 10, 5),
        };
        for (int frame = 1; frame <= 18; frame++)
        {
            engine.Frames();
            if (!expected.TryGetValue(frame, out var at)) continue;
            Assert.Equal(at.Item1, c.position.X, 3);
            Assert.Equal(at.Item2, a.position.X, 3);
            Assert.Equal(at.Item3, b.position.X, 3);
        }
        Assert.False(outer.IsActive());
    }

    [Fact]
    public void Kill_with_complete_plays_out_the_rest_in_order_but_an_endless_sequence_just_stops()
    {
        using var engine = new HeadlessEngine(step: 0.1f);
        var a = NewObject();
        var b = NewObject();
        var order = new List<string>();
        var seq = DOTween.Sequence()
            .Append(a.DOMoveX(10, 1f).OnComplete(() => order.Add("a")))
            .AppendCallback(() => order.Add("call"))
            .Append(b.DOMoveX(5, 1f).OnComplete(() => order.Add("b")))
            .OnComplete(() => order.Add("sequence"))
            .OnKill(() => order.Add("kill"));
        var c = NewObject();
        var endless = DOTween.Sequence().Append(MoveX(c, 10, 1f)).SetLoops(-1);
        engine.Frames(3);

        // At 0.3 s the first move is still under way, so completing has to run through the
        // callback and the second move as well. The endless sequence has no end to jump to and
        // keeps c at 3.
        seq.Kill(complete: true);
        endless.Kill(complete: true);
        Assert.Equal(new[] { "a", "call", "b", "sequence", "kill" }, order);
        Assert.Equal((10f, 5f), (a.position.X, b.position.X));
        Assert.Equal(3, c.position.X, 3);
        Assert.False(endless.IsActive());
    }

    [Fact]
    public void A_sequence_refuses_running_tweens_and_changes_once_it_plays()
    {
        using var engine = new HeadlessEngine(step: 0.1f);
        var a = NewObject();
        var b = NewObject();
        var running = MoveX(a, 1, 1f);
        engine.Frames(1);

        // The tween has already taken a step by itself, so the sequence stays empty and the tween
        // keeps running on its own.
        var late = DOTween.Sequence().Append(running);
        Assert.Equal(0, late.Duration());
        Assert.True(engine.LogLines.Contains("Tween: only a fresh tween"));

        var nested = MoveX(b, 2, 1f);
        var playing = DOTween.Sequence().Append(nested);
        // Appending a sequence to itself is tried before it plays, the later append after its
        // first frame. Neither may change the duration of 1 s.
        playing.Append(playing);
        engine.Frames(1);
        playing.Append(NewObject().DOMoveX(3, 1f));
        // Neither the nested tween's own Kill nor a kill by target may take it out of the
        // sequence; b still reaches 2 below.
        nested.Kill();
        Assert.Equal(1f, playing.Duration());
        Assert.Equal(0, b.DOKill());

        // Together with the earlier frame this gives the sequence its ten steps of 0.1 s, and the
        // free tween more than it needs.
        engine.Frames(9);
        Assert.Equal(1, a.position.X);
        Assert.Equal(2, b.position.X);
        Assert.Equal(0, engine.LogLines.ErrorCount);
    }
}
