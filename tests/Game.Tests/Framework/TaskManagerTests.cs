/*
 * Runs TaskManager in a headless engine whose frames are advanced by hand, so a test can say
 * exactly what runs in which frame. Two routes are covered: coroutines on the runner component,
 * which include the delayed actions, and actions queued for the main thread and drained during a
 * frame. Each test makes its own engine first, hands work over, advances frames, then looks at
 * counters, lists or the log.
 */
using System.Collections;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;
using ZTask;

namespace Pibo.Game.Tests.Framework;

public class TaskManagerTests
{
    /// <summary>
    /// Finds the runner by its object name, so an engine must already exist. A missing object or
    /// component shows as a null reference in the caller, not as a failed assertion.
    /// </summary>
    private static MonoTask RunnerComponent() =>
        GameObject.Find("_TaskRunner")!.GetComponent<MonoTask>()!;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void DoNextFrame_runs_the_action_after_that_many_frames(int yieldCount, int framesLater)
    {
        using var engine = new HeadlessEngine();
        engine.Frames(3);
        // No frame has the number -1, so an action that did not run cannot pass for one that did.
        int ranAt = -1;
        TaskManager.DoNextFrame(() => ranAt = Time.frameCount, yieldCount);
        engine.Frames(3);
        // With a yieldCount of 2 the action sees frame 5; with 0 it sees 3, the frame that was
        // already current when it was handed over.
        Assert.Equal(3 + framesLater, ranAt);
    }

    [Fact]
    public void DoSecondsAfter_waits_game_time_so_a_pause_delays_it()
    {
        using var engine = new HeadlessEngine();
        int calls = 0;
        TaskManager.DoSecondsAfter(() => calls++, 2f);
        Time.timeScale = 0;
        engine.Seconds(5);
        Time.timeScale = 1;
        // The five seconds at scale 0 must not count. The two seconds then take 120 frames, a
        // sixtieth of a second each: after 119 nothing has run, and one more completes the wait.
        engine.Frames(119);
        Assert.Equal(0, calls);
        engine.Frames();
        Assert.Equal(1, calls);
        engine.Seconds(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_disabled_runner_starts_nothing_and_timed_actions_never_run()
    {
        using var engine = new HeadlessEngine();
        int calls = 0;
        IEnumerator Count() { calls++; yield break; }
        // Tried while the runner is still enabled, so the null result comes from the missing
        // routine and not from the disabled runner.
        Assert.Null(TaskManager.StartCoroutine(null));
        RunnerComponent().enabled = false;

        Assert.Null(TaskManager.StartCoroutine(Count()));
        TaskManager.DoNextFrame(() => calls++, 0);
        TaskManager.DoSecondsAfter(() => calls++, 0.1f);
        engine.Seconds(1);

        // Neither the routine's first step nor the action with yieldCount 0, which runs at once on
        // an enabled runner, has happened. The refusal is silent too, with no error logged.
        Assert.Equal(0, calls);
        Assert.Equal(0, engine.LogLines.ErrorCount);
    }

    [Fact]
    public void Routines_on_the_runner_outlive_a_scene_switch_and_stop_by_handle()
    {
        using var engine = new HeadlessEngine();
        SceneManagement.Register("Next", _ => new GameObject("screen"));
        int ticks = 0, stopped = 0;
        IEnumerator Tick(Action count) { while (true) { count(); yield return null; } }
        TaskManager.StartCoroutine(Tick(() => ticks++));
        var doomed = TaskManager.StartCoroutine(Tick(() => stopped++));

        SceneManagement.LoadScene("Next");
        TaskManager.StopCoroutine(doomed);
        // Stopping a null handle must do nothing, and in particular must leave the other routine
        // running.
        TaskManager.StopCoroutine(null);
        engine.Frames(2);

        // Starting a routine runs it to its first yield, which gives 1, and two frames bring ticks
        // to 3. The stopped routine keeps the 1 from its start.
        Assert.Equal(3, ticks);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void Main_thread_actions_run_in_order_and_ones_they_queue_run_in_the_same_frame()
    {
        using var engine = new HeadlessEngine();
        var ran = new List<string>();
        TaskManager.ExecuteOnMainThread(() =>
        {
            ran.Add("a");
            TaskManager.ExecuteOnMainThread(() => ran.Add("queued by a"));
        });
        // A null action must neither throw nor disturb the order of those around it.
        TaskManager.ExecuteOnMainThread(null);
        TaskManager.ExecuteOnMainThread(() => ran.Add("b"));
        // Queuing runs nothing by itself, even when the caller is already on the main thread.
        Assert.Empty(ran);

        engine.Frames();

        // The action queued by a joins the end of the queue, behind b, yet still runs within this
        // one frame.
        Assert.Equal(new[] { "a", "b", "queued by a" }, ran);
    }

    [Fact]
    public void A_failing_action_ends_the_drain_and_the_rest_run_next_frame()
    {
        using var engine = new HeadlessEngine();
        var ran = new List<string>();
        TaskManager.ExecuteOnMainThread(() => ran.Add("a"));
        TaskManager.ExecuteOnMainThread(() => throw new InvalidOperationException("broken action"));
        TaskManager.ExecuteOnMainThread(() => ran.Add("c"));

        engine.Frames();
        Assert.Equal(new[] { "a" }, ran);
        Assert.True(engine.LogLines.Contains("Main-thread action failed"));

        engine.Frames();
        // The failed action is not tried again: the second frame goes straight on to c.
        Assert.Equal(new[] { "a", "c" }, ran);
    }

    [Fact]
    public void Actions_from_another_thread_during_a_drain_run_once_each_in_order_on_the_main_thread()
    {
        using var engine = new HeadlessEngine();
        const int count = 2000;
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<int>();
        bool ranElsewhere = false;
        using var halfQueued = new ManualResetEventSlim();
        var producer = new Thread(() =>
        {
            for (int i = 0; i < count; i++)
            {
                // All lambdas made in a for loop share its variable, so each one needs its own
                // copy of the number.
                int n = i;
                TaskManager.ExecuteOnMainThread(() =>
                {
                    // Noted in a flag and asserted at the end, because the drain catches and logs
                    // what an action throws.
                    if (Environment.CurrentManagedThreadId != mainThread) ranElsewhere = true;
                    ran.Add(n);
                });
                if (i == count / 2) halfQueued.Set();
            }
        });
        // Started from inside a drain, so the drain meets actions that arrive while it runs.
        TaskManager.ExecuteOnMainThread(() =>
        {
            producer.Start();
            Assert.True(halfQueued.Wait(TimeSpan.FromSeconds(30)));
        });

        engine.Frames();
        // The event is set after action 1000 has been queued, so at least 1001 actions, 0 to 1000,
        // are waiting when the drain goes on.
        Assert.True(ran.Count > count / 2);
        // Once the producer has ended nothing more can arrive, so the next frame has to run all
        // that is left.
        producer.Join();
        engine.Frames();

        Assert.Equal(Enumerable.Range(0, count), ran);
        Assert.False(ranElsewhere);
    }

    [Fact]
    public void A_routine_on_the_runner_may_stop_every_routine_of_the_runner_as_its_last_step()
    {
        using var engine = new HeadlessEngine();
        int other = 0;
        IEnumerator Counting() { while (true) { other++; yield return null; } }
        IEnumerator StopAll() { yield return null; TaskRunner.Instance.Stop(); }
        TaskManager.StartCoroutine(Counting());
        TaskManager.StartCoroutine(StopAll());

        engine.Frames(3);

        // Counting reaches 1 when started and 2 in the first frame, where it runs before StopAll.
        // StopAll then stops the runner, its own routine included, and the other two frames add
        // nothing.
        Assert.Equal(2, other);
        Assert.Equal(0, engine.LogLines.ErrorCount);
    }

    [Fact]
    public void An_idle_runner_allocates_nothing_per_frame()
    {
        using var engine = new HeadlessEngine();
        // One queued action, one managed routine and ten frames get first-use allocations out of
        // the way before the measured frame.
        TaskManager.ExecuteOnMainThread(() => { });
        TaskRunner.Instance.RunManaged(Idle());
        engine.Frames(10);

        engine.Frames();

        Assert.Equal(0, GameLoop.LastFrame.AllocatedBytes);
    }

    /// <summary>
    /// Yields null, so the routine itself creates no objects from frame to frame.
    /// </summary>
    private static IEnumerator Idle() { while (true) yield return null; }
}
