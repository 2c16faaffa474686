using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class LaterFreesTests
{
    private sealed class Texels(int id, List<int> freed) : IDisposable
    {
        public void Dispose()
        {
            lock (freed) freed.Add(id);
        }
    }

    /// <summary>
    /// Runs frames: "a" adds texels done with (numbered from 1), "h" ends the frame's preparation (hands them
    /// over), "s" shows the frame (the work handed over runs), "c" closes the window. After each step, the
    /// texels freed so far must be exactly those listed for it ("-" none).
    /// </summary>
    [Theory]
    // Nothing is freed inside the frame that let it go, only once that frame is shown.
    [InlineData("a h s", "- - 1")]
    [InlineData("a a h s", "- - - 1,2")]
    // Added after the frame's hand-over: it waits for the next frame.
    [InlineData("a h a s h s", "- - - 1 1 1,2")]
    // A frame that let nothing go starts no work.
    [InlineData("h s a h s", "- - - - 1")]
    // A frame shown before its hand-over ran (two preparations, one show) frees both batches, each once.
    [InlineData("a h a h s s", "- - - - 1,2 1,2")]
    // Closing frees what no frame handed over yet; what was handed over is freed by its work, not again.
    [InlineData("a h a c s", "- - - 2 1,2")]
    [InlineData("a c h s", "- 1 1 1")]
    public void Texels_are_freed_once_each_after_the_frame_that_let_them_go(string script, string expected)
    {
        var freed = new List<int>();
        var started = new List<Action>();
        var later = new LaterFrees(free => { started.Add(free); return Task.CompletedTask; });
        int next = 1;
        var got = new List<string>();
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "a": later.Add(new Texels(next++, freed)); break;
                case "h": later.Hand(); break;
                case "s":
                    foreach (var work in started) work();
                    started.Clear();
                    break;
                case "c": later.FreeAll(); break;
            }
            got.Add(freed.Count == 0 ? "-" : string.Join(",", freed.Order()));
        }
        Assert.Equal(expected.Split(' '), got);
        Assert.Equal(freed.Distinct().Count(), freed.Count);
        Assert.Equal(0, later.Pending);
    }

    [Fact]
    public async Task The_game_s_frees_wait_for_the_frame_to_be_shown_and_run_on_a_worker()
    {
        WorkerStarts.StartAll();
        var freed = new List<int>();
        var later = LaterFrees.AfterTheFrame();
        later.Add(new Texels(1, freed));
        var work = later.Hand();
        Assert.NotNull(work);
        Assert.Equal(TaskStatus.Created, work.Status);
        Assert.Empty(freed);
        WorkerStarts.StartAll();
        await work;
        Assert.Equal([1], freed);
    }

    [Fact]
    public void A_frame_that_lets_nothing_go_allocates_nothing()
    {
        var later = new LaterFrees(_ => Task.CompletedTask);
        later.Add(new Texels(1, new List<int>()));
        later.Hand();
        later.Hand();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) later.Hand();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
