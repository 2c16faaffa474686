using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class WorkerStartsTests
{
    [Fact]
    public async Task Work_left_for_after_the_frame_runs_only_once_started_and_each_task_starts_once()
    {
        WorkerStarts.StartAll();
        int runs = 0;
        var later = WorkerStarts.Run(() => Interlocked.Increment(ref runs), now: false);
        var waitedFor = WorkerStarts.Run(() => Interlocked.Increment(ref runs) * 0 + 7, now: false);
        var opening = WorkerStarts.Run(() => 5, now: true);
        Assert.Equal(5, await opening);
        Assert.Equal(TaskStatus.Created, later.Status);
        Assert.Equal(2, WorkerStarts.Waiting);

        // Something about to wait for one starts it first; the frame's end then starts only the rest.
        WorkerStarts.Ensure(waitedFor);
        Assert.Equal(7, await waitedFor);
        Assert.Equal(1, WorkerStarts.Waiting);
        WorkerStarts.Ensure(waitedFor);
        WorkerStarts.StartAll();
        await later;
        Assert.Equal(0, WorkerStarts.Waiting);
        Assert.Equal(2, Volatile.Read(ref runs));
    }

    private readonly struct Glyphs(nint data) { public readonly nint Data = data; }

    [Fact]
    public async Task Work_left_for_later_compiles_nothing_on_the_calling_thread_once_its_kind_was_started_now()
    {
        // Other work has been left for after a frame before (so only what is particular to this kind counts).
        var other = WorkerStarts.Run(() => "sprite", now: false);
        WorkerStarts.StartAll();
        await other;
        // A kind of work a screen's opening starts at once, then a frame of play leaves for after the frame.
        Func<Glyphs> work = () => new Glyphs(42);
        await WorkerStarts.Run(work, now: true);
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var later = WorkerStarts.Run(work, now: false);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        WorkerStarts.StartAll();
        Assert.Equal(42, (await later).Data);
        Assert.Equal(0, compiled);
    }
}
