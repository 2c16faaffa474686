/*
 * Follows the queue runner's loop through its log lines and the events its routines record.
 * RunActionOnQueue adds a routine and starts the loop if none is running; the loop takes one
 * routine at a time and ends after three seconds without work.
 */
using System.Collections;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;
using ZTask;

namespace Pibo.Game.Tests.Framework;

public class QueueTaskRunnerTests
{
    /// <summary>
    /// Compares only the end of the line, because other text stands before the " - ".
    /// </summary>
    private static int Lines(HeadlessEngine engine, string message) =>
        engine.LogLines.Lines.Count(l => l.Message.EndsWith(" - " + message, StringComparison.Ordinal));

    private static int Starts(HeadlessEngine engine) => Lines(engine, "Start Queue Action Loop");
    private static int Stops(HeadlessEngine engine) => Lines(engine, "Stop Queue Action Loop");

    [Fact]
    public void Queued_routines_run_one_after_another_and_the_loop_ends_after_three_empty_seconds()
    {
        using var engine = new HeadlessEngine();
        // Reading Instance is enough to create the runner and start its first loop.
        _ = QueueTaskRunner.Instance;
        Assert.Equal(1, Starts(engine));
        engine.Seconds(3.2f);
        Assert.Equal(1, Stops(engine));

        var events = new List<string>();
        IEnumerator First() { events.Add("first start"); yield return new WaitForSeconds(2f); events.Add("first end"); }
        IEnumerator Second() { events.Add("second start"); yield return null; events.Add("second end"); }
        TaskManager.RunActionOnQueue(First());
        TaskManager.RunActionOnQueue(Second());
        Assert.Equal(2, Starts(engine));
        // The first routine begins within the queueing call, before any frame has run.
        Assert.Equal(new[] { "first start" }, events);

        engine.Seconds(1.9f);
        Assert.Equal(new[] { "first start" }, events);
        engine.Seconds(0.2f);
        Assert.Equal(new[] { "first start", "first end", "second start", "second end" }, events);

        // Reaches 5.0 seconds. The second routine ended shortly after 2.0, so three empty seconds
        // are not quite over until the next 0.2.
        engine.Seconds(2.9f);
        Assert.Equal(1, Stops(engine));
        engine.Seconds(0.2f);
        Assert.Equal(2, Stops(engine));

        TaskManager.RunActionOnQueue(Second());
        Assert.Equal(3, Starts(engine));
        Assert.Equal("second start", events[^1]);
    }

    [Fact]
    public void Stopping_every_routine_of_the_runner_does_not_strand_later_routines()
    {
        using var engine = new HeadlessEngine();
        bool ran = false;
        int nestedRuns = 0;
        IEnumerator Nested() { nestedRuns++; yield break; }
        // Queues more from the loop's first step, which must not start a second loop.
        IEnumerator Mark() { ran = true; TaskManager.RunActionOnQueue(Nested()); yield break; }
        // Ends the loop from outside instead of by its own timeout; the next queued routine must
        // still get a new loop.
        QueueTaskRunner.Instance.Stop();

        TaskManager.RunActionOnQueue(Mark());
        engine.Frames(2);

        Assert.True(ran);
        Assert.Equal(1, nestedRuns);
        // One start from creating the runner and one from queueing Mark; Nested joins the loop
        // already running.
        Assert.Equal(2, Starts(engine));
    }
}
