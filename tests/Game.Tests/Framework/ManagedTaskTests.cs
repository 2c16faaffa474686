/*
 * Checks three ways to run a routine: a SingleTask moved by hand, TaskRunner's managed tasks,
 * which advance with the engine's fixed steps, and RunSync, which finishes within the call. Local
 * iterators record their progress, so both order and pace can be compared.
 */
using System.Collections;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;
using ZTask;

namespace Pibo.Game.Tests.Framework;

public class ManagedTaskTests
{
    [Fact]
    public void A_single_task_steps_what_its_routine_yields_to_the_end_first_and_then_completes()
    {
        var steps = new List<string>();
        IEnumerator Inner() { steps.Add("inner 1"); yield return new WaitForSeconds(100f); steps.Add("inner 2"); }
        // Declared as IEnumerable, so the task has to fetch an enumerator before it can step it.
        IEnumerable Sequence() { steps.Add("sequence 1"); yield return null; steps.Add("sequence 2"); }
        IEnumerator Outer()
        {
            steps.Add("outer 1");
            yield return Inner();
            steps.Add("outer 2");
            yield return Sequence();
            steps.Add("outer 3");
        }
        var task = new SingleTask(Outer());
        int completed = 0;
        task.OnComplete += () => completed++;

        var run = task.Run();
        // Counts the steps done at each yield. Move 1 stops at yield Inner (1), move 2 at the wait
        // (2), move 3 finishes Inner and reaches yield Sequence (4), and move 4 stops inside
        // Sequence (5). The fifth runs the rest and returns false, so it adds no entry.
        var stepsPerMove = new List<int>();
        while (run.MoveNext()) stepsPerMove.Add(steps.Count);

        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2", "sequence 1", "sequence 2", "outer 3" }, steps);
        Assert.Equal(new[] { 1, 2, 4, 5 }, stepsPerMove);   // a wait inside a managed task is only a step
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Managed_tasks_advance_once_per_fixed_step_unless_paused_and_a_failing_one_is_dropped()
    {
        // One fixed step per frame.
        using var engine = new HeadlessEngine(step: 0.02f);
        int counted = 0;
        IEnumerator Count() { while (true) { counted++; yield return null; } }
        IEnumerator Fail() { yield return null; throw new InvalidOperationException("broken task"); }
        var runner = TaskRunner.Instance;
        // Started ahead of the counter, so an error that broke the runner's loop would also stop
        // the counting.
        runner.RunManaged(Fail());
        runner.RunManaged(Count());

        engine.Frames(3);
        Assert.Equal(3, counted);
        Assert.True(engine.LogLines.Contains("Managed task failed"));

        runner.PauseManaged();
        engine.Frames(2);
        Assert.Equal(3, counted);
        runner.ResumeManaged();
        engine.Frames();
        // Goes up by one only: the two paused steps are not made up for.
        Assert.Equal(4, counted);

        runner.Stop();
        engine.Frames();
        Assert.Equal(4, counted);
    }

    [Fact]
    public void RunSync_steps_a_routine_to_its_end_within_the_call()
    {
        using var engine = new HeadlessEngine();
        var steps = new List<int>();
        IEnumerator Slow() { steps.Add(1); yield return new WaitForSeconds(10f); steps.Add(2); yield return null; steps.Add(3); }

        // The engine is not stepped here, so the ten-second wait can only be passed as a plain
        // step.
        TaskRunner.Instance.RunSync(Slow());

        Assert.Equal(new[] { 1, 2, 3 }, steps);
    }
}
