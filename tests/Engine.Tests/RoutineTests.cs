using System.Collections;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void Start_runs_to_first_wait_and_null_resumes_next_frame()
    {
        using var engine = new HeadlessEngine();
        var steps = new List<int>();
        IEnumerator R() { steps.Add(Time.frameCount); yield return null; steps.Add(Time.frameCount); }
        engine.Frames(3);
        NewHost().StartCoroutine(R());
        Assert.Equal(new[] { 3 }, steps);
        engine.Frames();
        Assert.Equal(new[] { 3, 4 }, steps);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_scale_zero_and_real_time_waits_go_on()
    {
        using var engine = new HeadlessEngine();
        bool game = false, real = false;
        IEnumerator G() { yield return new WaitForSeconds(1f); game = true; }
        IEnumerator R() { yield return new WaitForSecondsRealtime(1f); real = true; }
        var h = NewHost();
        h.StartCoroutine(G());
        h.StartCoroutine(R());
        Time.timeScale = 0;
        engine.Seconds(2);
        Assert.True(real);
        Assert.False(game);
        Time.timeScale = 1;
        engine.Frames(59);
        Assert.False(game);
        engine.Frames();
        Assert.True(game);
    }

    [Fact]
    public void Exception_ends_only_that_routine_and_is_logged()
    {
        using var engine = new HeadlessEngine();
        int other = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var h = NewHost();
        h.StartCoroutine(Bad());
        h.StartCoroutine(Good());
        engine.Frames(3);
        Assert.Equal(4, other);
        Assert.True(engine.LogLines.Contains("boom"));
    }

    [Fact]
    public void Routine_dies_with_its_host()
    {
        using var engine = new HeadlessEngine();
        int n = 0;
        IEnumerator Count() { while (true) { n++; yield return null; } }
        var h = NewHost();
        h.StartCoroutine(Count());
        engine.Frames(2);
        Object.Destroy(h.gameObject);
        engine.Frames(3);
        Assert.Equal(4, n);   // the destroy lands at the end of the frame it was asked in
    }
}
