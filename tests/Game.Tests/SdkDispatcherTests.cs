using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Sdks;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>The frame hands over each answer on the frame it is due, from whichever thread it was posted.</summary>
public class SdkDispatcherTests
{
    // Each answer as (delay in frames, posted from a worker); the log holds the frames after posting each arrived on.
    [Theory]
    [InlineData(new[] { 1 }, false)]
    [InlineData(new[] { 1 }, true)]
    [InlineData(new[] { 4 }, true)]
    [InlineData(new[] { 2, 5 }, false)]
    [InlineData(new[] { 5, 2 }, true)]
    [InlineData(new[] { 3, 3, 1, 6 }, true)]
    public void Answers_arrive_on_their_frame(int[] delays, bool fromWorker)
    {
        using var engine = new HeadlessEngine();
        StandIns.Reset();
        try
        {
            engine.Frames(3);
            int postedAt = Time.frameCount;
            var arrived = new int[delays.Length];
            for (int i = 0; i < delays.Length; i++)
            {
                int index = i;
                void Post() => SdkDispatcher.Post(() => arrived[index] = Time.frameCount - postedAt, delays[index]);
                if (!fromWorker) { Post(); continue; }
                var worker = new Thread(Post);
                worker.Start();
                worker.Join();
            }
            engine.Frames(delays.Max() + 2);
            Assert.Equal(delays, arrived);
            Assert.Equal(0, SdkDispatcher.PendingCount);
        }
        finally { StandIns.Reset(); }
    }

    [Fact]
    public void Held_answers_wait_and_polls_run_every_frame_once()
    {
        using var engine = new HeadlessEngine();
        StandIns.Reset();
        try
        {
            int polls = 0, latePolls = 0, answers = 0;
            var poll = new SdkPoll(() => polls++);
            SdkDispatcher.AddPoll(poll);
            SdkDispatcher.AddPoll(poll);
            // A poll added by an answer runs from the next frame on.
            SdkDispatcher.Post(() => { answers++; SdkDispatcher.AddPoll(new SdkPoll(() => latePolls++)); }, 1);
            SdkDispatcher.Hold = true;
            engine.Frames(3);
            Assert.Equal((3, 0, 0), (polls, answers, latePolls));
            SdkDispatcher.Hold = false;
            engine.Frames();
            Assert.Equal((4, 1, 0), (polls, answers, latePolls));
            engine.Frames(2);
            Assert.Equal((6, 1, 2), (polls, answers, latePolls));
        }
        finally { StandIns.Reset(); }
    }

    // A stand-in's queue: answers (frame posted at, delay), held over frames [holdFrom, holdTo), with or without a
    // step before each delivery. Each arrives on the same frame whether idle frames return at once or not.
    [Theory]
    [InlineData(new[] { 0, 1 }, -1, -1, false)]
    [InlineData(new[] { 0, 3, 2, 1 }, -1, -1, false)]
    [InlineData(new[] { 0, 5, 1, 1, 4, 2 }, -1, -1, false)]
    [InlineData(new[] { 0, 2, 0, 6 }, 1, 4, false)]
    [InlineData(new[] { 0, 2, 3, 1 }, -1, -1, true)]
    [InlineData(new[] { 0, 4, 1, 2 }, 2, 8, true)]
    public void A_queues_answers_arrive_on_the_same_frame_when_idle_frames_return_at_once(int[] posts, int holdFrom, int holdTo, bool beforeDelivery)
    {
        Assert.Equal(Arrivals(posts, holdFrom, holdTo, beforeDelivery, skips: false), Arrivals(posts, holdFrom, holdTo, beforeDelivery, skips: true));
    }

    private static int[] Arrivals(int[] posts, int holdFrom, int holdTo, bool beforeDelivery, bool skips)
    {
        AnswerQueue.SkipsIdleFrames = skips;
        try
        {
            using var engine = new HeadlessEngine();
            bool hold = false;
            var queue = new AnswerQueue("_Answers", "Answers", () => hold);
            int befores = 0;
            if (beforeDelivery) queue.BeforeDelivery = () => befores++;
            int start = Time.frameCount, count = posts.Length / 2;
            var arrived = Enumerable.Repeat(-1, count + 1).ToArray();
            for (int frame = 0; frame < 16; frame++)
            {
                hold = frame >= holdFrom && frame < holdTo;
                for (int i = 0; i < count; i++)
                {
                    int index = i;
                    if (posts[2 * i] == frame) queue.Add(() => arrived[index] = Time.frameCount - start, posts[2 * i + 1]);
                }
                engine.Frames();
            }
            arrived[count] = befores;
            Assert.Equal(0, queue.PendingCount);
            return arrived;
        }
        finally { AnswerQueue.SkipsIdleFrames = true; }
    }
}
