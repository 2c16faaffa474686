/*
 * Checks how AnimationState keeps time, raises events and poses a skeleton. Most tests take a
 * skeleton and its state from SkeletonTestRig.Pair, start or queue animations on numbered tracks,
 * and advance them by fixed steps. Update moves time and raises events without touching a
 * skeleton, while Step also applies the pose, so tests that read bones or slots use Step. Many
 * expected rotations follow from the animation "once", which turns the bone "arm" from its setup
 * 90 to 135 over one second.
 */
using Pibo.Engine.Skeletal;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class SkeletonAnimationStateTests
{
    [Theory]
    [InlineData(1f / 60f, 1f, 1f)]
    [InlineData(0.01f, 1f, 1f)]     // 0.01f is a shade under 0.01: a hundred of them must still make a second
    [InlineData(0.3f, 1f, 1f)]      // frames straddle each boundary
    [InlineData(0.7f, 1f, 1f)]
    [InlineData(2.5f, 1f, 1f)]      // one frame passes two boundaries: two completions
    [InlineData(0.25f, 2f, 1f)]     // the state's time scale doubles the pace
    [InlineData(0.1f, 2f, 0.5f)]    // the entry's time scale halves it again
    public void Looping_animation_completes_each_time_it_passes_a_multiple_of_its_duration(float step, float stateScale, float entryScale)
    {
        using var engine = new HeadlessEngine();
        var (_, state) = SkeletonTestRig.Pair();
        state.TimeScale = stateScale;
        // The scales multiply: 2 and 1 give a loop every 0.5 s, 2 and 0.5 give one every second.
        double period = 1.0 / (stateScale * entryScale), clock = 0;
        var completedAt = new List<double>();
        var entry = state.SetAnimation(0, "loop1", true);
        entry.TimeScale = entryScale;
        entry.Complete += _ => completedAt.Add(clock);
        // The clock moves before Update, so a Complete handler records the time at the end of the
        // frame that raised it.
        while (clock < 3.05) { clock += step; state.Update(step); }

        // The small addition keeps rounding in the summed steps from losing a loop that ends just
        // on the boundary. With a step of 2.5 the clock stops at 5, which makes five completions.
        Assert.Equal((int)Math.Floor(clock / period + 1e-6), completedAt.Count);
        // Completion k must come in the very frame that passes k periods: not before the boundary,
        // and less than one step after it.
        for (int k = 1; k <= completedAt.Count; k++)
            Assert.InRange(completedAt[k - 1], k * period - 1e-4, k * period + step - 1e-4);
    }

    /// <summary>
    /// Three seconds are played of a one-second animation. The entry completes once but does not
    /// end, because it stays current on its track and goes on holding the pose.
    /// </summary>
    [Fact]
    public void Animation_played_once_completes_once_and_holds_its_last_pose()
    {
        using var engine = new HeadlessEngine();
        var (skeleton, state) = SkeletonTestRig.Pair();
        int completes = 0, ends = 0;
        state.Complete += _ => completes++;
        state.End += _ => ends++;
        var entry = state.SetAnimation(0, "once", false);
        for (int i = 0; i < 180; i++) state.Step(skeleton, 1f / 60f);

        Assert.Equal((1, 0), (completes, ends));
        Assert.Same(entry, state.GetCurrent(0));
        Assert.True(entry.IsComplete);
        Assert.Equal(1f, entry.AnimationTime);
        Assert.Equal(135f, skeleton.FindBone("arm")!.Rotation, 3);   // setup 90 + the last key 45
    }

    [Theory]
    [InlineData(false, 0f, 0f, 1f)]        // after the previous one ends
    [InlineData(false, 0f, 0.4f, 0.4f)]    // a positive delay counts from the previous one's start
    [InlineData(false, 0f, -0.25f, 0.75f)] // a negative one overlaps its end
    [InlineData(true, 0f, 0f, 1f)]
    [InlineData(true, 1.3f, 0f, 2f)]       // a loop hands over at the end of the loop it is in
    public void Queued_animation_takes_over_at_its_delay_and_keeps_the_rest_of_the_frame(bool loopFirst, float queueAfter, float delay, float takeOver)
    {
        using var engine = new HeadlessEngine();
        var (_, state) = SkeletonTestRig.Pair();
        const float step = 0.3f;
        state.SetAnimation(0, "once", loopFirst);
        double clock = 0;
        // Plays whole steps until queueAfter is reached. For 1.3 that means queueing at 1.5,
        // inside the second loop, so the handover comes at 2.
        for (; clock < queueAfter - 1e-6; clock += step) state.Update(step);
        var queued = state.AddAnimation(0, "short", false, delay);

        while (state.GetCurrent(0) != queued)
        {
            // Stops the loop from running forever if the queued animation never takes over.
            Assert.True(clock < takeOver - 1e-4, $"still on the first animation at {clock}");
            clock += step;
            state.Update(step);
        }
        Assert.InRange(clock, takeOver - 1e-4, takeOver + step);
        // Time left over in the handover frame goes to the new entry: due at 1 and reached at 1.2,
        // it starts with 0.2 already played.
        Assert.Equal(clock - takeOver, queued.TrackTime, 3);
    }

    [Fact]
    public void Animation_added_to_an_empty_track_waits_out_its_delay_before_posing()
    {
        using var engine = new HeadlessEngine();
        var (skeleton, state) = SkeletonTestRig.Pair();
        // The returned list fills with names as entries end, so it can be checked again after each
        // step.
        var ended = state.RecordEnds();
        var waiting = state.AddAnimation(0, "once", false, 0.5f);
        state.Step(skeleton, 0.3f);
        // At 0.3 s the delay of 0.5 still runs: the entry has no track time and the arm keeps its
        // setup rotation.
        Assert.Equal((0f, 90f), (waiting.TrackTime, skeleton.FindBone("arm")!.Rotation));
        state.Step(skeleton, 0.3f);
        Assert.Equal(0.1f, waiting.TrackTime, 3);
        // 0.6 s played less the 0.5 delay leaves 0.1 s, and a tenth of the way from 90 to 135 is
        // 94.5.
        Assert.Equal(94.5f, skeleton.FindBone("arm")!.Rotation, 3);

        // Given a long delay, "keys" is still waiting when SetAnimation replaces it on the same
        // track.
        state.AddAnimation(1, "keys", false, 5f);
        state.SetAnimation(1, "short", false);
        Assert.Equal(new[] { "keys" }, ended);    // it never started, so nothing fades out of it
        Assert.Null(state.GetCurrent(1)!.MixingFrom);
    }

    [Fact]
    public void Events_come_in_order_through_a_queue()
    {
        using var engine = new HeadlessEngine();
        var (_, state) = SkeletonTestRig.Pair();
        var events = new List<string>();
        state.Start += e => events.Add("start " + e);
        state.Interrupt += e => events.Add("interrupt " + e);
        state.End += e => events.Add("end " + e);
        state.Complete += e => events.Add("complete " + e);
        state.SetAnimation(0, "once", false);
        state.AddAnimation(0, "short", false, 0);
        for (int i = 0; i < 10; i++) state.Update(0.2f);

        // The outgoing entry is interrupted before the next one starts, but its end comes only
        // after that start.
        Assert.Equal(new[] { "start once", "complete once", "interrupt once", "start short", "end once", "complete short" }, events);
    }

    [Fact]
    public void Complete_handler_can_chain_the_next_animation_once_per_completion()
    {
        using var engine = new HeadlessEngine();
        var (skeleton, state) = SkeletonTestRig.Pair();
        var events = new List<string>();
        state.Complete += e =>
        {
            events.Add("complete " + e);
            // Without the name check, "once" would start itself anew on each of its own
            // completions.
            if (e.Animation.Name == "loop1") state.SetAnimation(0, "once", false);
        };
        state.End += e => events.Add("end " + e);
        state.SetAnimation(0, "loop1", true);

        state.Update(2.5f);   // passes two loop ends, but the first completion already replaced the loop
        Assert.Equal("once", state.GetCurrent(0)!.Animation.Name);
        // An animation set from a handler starts at zero and gets none of the frame's remaining
        // 1.5 s, unlike a queued one.
        Assert.Equal(0f, state.GetCurrent(0)!.TrackTime);
        // The loop has been replaced but not yet ended; its end is raised during the steps below.
        Assert.Equal(new[] { "complete loop1" }, events);

        for (int i = 0; i < 6; i++) state.Step(skeleton, 0.2f);
        Assert.Equal(new[] { "complete loop1", "end loop1", "complete once" }, events);
        Assert.Equal(0f, skeleton.FindBone("hand")!.Rotation);   // the loop's bone went back to its setup pose
        Assert.Equal(135f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    /// <summary>
    /// Two handlers go wrong on each loop: one throws, the other asks for an animation that does
    /// not exist. Both messages must be in the log, so the first failure does not keep the second
    /// handler from running.
    /// </summary>
    [Fact]
    public void A_failing_handler_is_logged_and_the_track_plays_on()
    {
        using var engine = new HeadlessEngine();
        var (_, state) = SkeletonTestRig.Pair();
        state.Complete += _ => throw new InvalidOperationException("boom");
        state.SetAnimation(0, "loop1", true).Complete += _ => state.SetAnimation(1, "no such animation", false);
        for (int i = 0; i < 4; i++) state.Update(0.5f);

        // Track time does not wrap with the loop: after four steps of 0.5 it reads 2, though the
        // loop lasts one second.
        Assert.Equal(2f, state.GetCurrent(0)!.TrackTime, 3);
        Assert.True(engine.LogLines.Contains("Skeleton animation Complete handler of 'loop1'"));
        Assert.True(engine.LogLines.Contains("Animation not found: no such animation"));
    }

    [Fact]
    public void Clearing_a_track_ends_its_entries_and_leaves_the_pose()
    {
        using var engine = new HeadlessEngine();
        var (skeleton, state) = SkeletonTestRig.Pair();
        var ended = state.RecordEnds();
        state.SetAnimation(0, "once", false);
        state.AddAnimation(0, "short", false, 0);
        state.Step(skeleton, 0.5f);

        state.ClearTrack(0);
        Assert.Null(state.GetCurrent(0));
        // The queued entry ends before the current one, even though it never played.
        Assert.Equal(new[] { "short", "once" }, ended);
        state.Step(skeleton, 0.5f);
        // 112.5 is half way from 90 to 135, the pose at the moment of clearing. A further step
        // leaves it as it was.
        Assert.Equal(112.5f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Crossfade_blends_shared_values_and_eases_the_rest_back_to_setup()
    {
        using var engine = new HeadlessEngine();
        // "from" keys both bones and both slots, "to" keys only bone "a". The rest has nothing to
        // blend towards except its setup values.
        var data = new SkeletonDataBuilder("mix")
            .Bone("a").Bone("b")
            .Slot("tint", "a", null).Slot("fade", "b", null, new Color(1, 1, 1, 0.8f))
            .Animation("from", 1, k => k.Rotate("a", 0, 40).Rotate("b", 0, 40).Color("tint", 0, new Color(0, 0.5f, 0, 1)).Alpha("fade", 0, 0.2f))
            .Animation("to", 1, k => k.Rotate("a", 0, 80))
            .Build();
        var skeleton = new Skeleton(data);
        var stateData = new AnimationStateData(data);
        stateData.SetMix("from", "to", 0.4f);
        var state = new AnimationState(stateData);
        var ended = state.RecordEnds();
        state.SetAnimation(0, "from", true);
        state.Update(0.1f);
        state.SetAnimation(0, "to", true);
        float A() => skeleton.FindBone("a")!.Rotation;
        float B() => skeleton.FindBone("b")!.Rotation;
        Color Tint() => skeleton.FindSlot("tint")!.Color;
        Color Fade() => skeleton.FindSlot("fade")!.Color;

        state.Step(skeleton, 0.2f);
        // Half of the 0.4 s mix has passed: "a" is midway from 40 to 80, and "b" midway from 40
        // back to 0.
        Assert.Equal((60f, 20f), (A(), B()));
        // The colors are midway as well: green goes from 0.5 towards white's 1 and stands at 0.75,
        // and the alpha goes from 0.2 towards its setup 0.8 and stands at 0.5.
        Assert.Equal((new Color(0.5f, 0.75f, 0.5f, 1), new Color(1, 1, 1, 0.5f)), (Tint(), Fade()));
        Assert.Empty(ended);

        state.Step(skeleton, 0.2f);
        Assert.Equal((80f, 0f), (A(), B()));
        Assert.Equal((Color.white, new Color(1, 1, 1, 0.8f)), (Tint(), Fade()));
        // The old entry ends only when the mix is complete; at half way the list was still empty.
        Assert.Equal(new[] { "from" }, ended);

        state.SetEmptyAnimation(0, 0.4f);
        state.Step(skeleton, 0.1f);
        // A quarter of the fade to the empty animation has passed, so "a" has lost a quarter of
        // its 80.
        Assert.Equal(60f, A(), 3);
    }

    [Fact]
    public void Higher_track_poses_over_the_lower_one_by_its_alpha()
    {
        using var engine = new HeadlessEngine();
        var (skeleton, state) = SkeletonTestRig.Pair();
        state.SetAnimation(0, "once", false);
        state.SetAnimation(1, "keys", false).Alpha = 0.5f;
        state.Step(skeleton, 1f);
        Assert.Equal(157.5f, skeleton.FindBone("arm")!.Rotation, 3);   // half way from 135 to the upper track's 180
        Assert.Equal("open", skeleton.FindSlot("eye")!.AttachmentName);

        state.ClearTrack(1);
        state.SetAnimation(0, "once", false);
        state.Step(skeleton, 0.5f);
        // With the upper track cleared, "once" at half time gives its plain 112.5, with nothing
        // left over from "keys".
        Assert.Equal(112.5f, skeleton.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void Each_of_three_tracks_poses_and_completes_as_its_animation_would_alone()
    {
        using var engine = new HeadlessEngine();
        var (skeleton, state) = SkeletonTestRig.Pair();
        // Each track keys a value of its own, so each value must be what its animation alone poses.
        var names = new[] { "loop1", "once", "short" };
        // A null entry marks a track that is empty for now; the comparison skips it.
        var alone = new (Skeleton Skeleton, AnimationState State)?[3];
        var completes = new int[3];
        var completesAlone = new int[3];
        // Starts the same animation on the shared state and on a fresh pair, so both begin at time
        // zero. The completion counts are kept when a track is played again, and are compared as
        // running totals.
        void Play(int track)
        {
            state.SetAnimation(track, names[track], track == 0).Complete += _ => completes[track]++;
            var pair = SkeletonTestRig.Pair();
            pair.State.SetAnimation(0, names[track], track == 0).Complete += _ => completesAlone[track]++;
            alone[track] = pair;
        }
        // Reads the one value that the track's animation keys, matching the order of names.
        float Value(Skeleton s, int track) => track switch
        {
            0 => s.FindBone("hand")!.Rotation,
            1 => s.FindBone("arm")!.Rotation,
            _ => s.FindBone("hand")!.X,
        };
        Play(0);
        Play(2);     // the track between stays empty
        for (int f = 0; f < 120; f++)
        {
            // The changes test tracks coming and going among others that play on: track 1 fills
            // the gap between two running ones, and track 2 is empty from frame 45 until it starts
            // again at 60.
            if (f == 20) Play(1);
            if (f == 45) { state.ClearTrack(2); alone[2] = null; }
            if (f == 60) Play(2);
            state.Step(skeleton, 1f / 30f);
            for (int t = 0; t < 3; t++)
            {
                if (alone[t] is not { } a) continue;
                a.State.Step(a.Skeleton, 1f / 30f);
                // Compared exactly, without a tolerance: both sides take the same steps, so
                // sharing a state must not change even the last bit.
                Assert.True(Value(a.Skeleton, t) == Value(skeleton, t), $"frame {f}, track {t}: {Value(skeleton, t)}, alone {Value(a.Skeleton, t)}");
                Assert.Equal(completesAlone[t], completes[t]);
            }
        }
        // Entries that finished long ago are still current, since completing does not empty a
        // track. A track number that was never used gives null.
        Assert.Equal([names[0], names[1], names[2]], new[] { state.GetCurrent(0)!.ToString(), state.GetCurrent(1)!.ToString(), state.GetCurrent(2)!.ToString() });
        Assert.Null(state.GetCurrent(3));
    }
}
