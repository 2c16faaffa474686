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
}
