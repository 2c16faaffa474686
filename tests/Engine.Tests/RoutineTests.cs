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

public class RoutineWaitKindTests
{
    private sealed class Host : Behaviour
    {
        public int FixedSteps;
        protected override void FixedUpdate() => FixedSteps++;
    }

    [Fact]
    public void Each_wait_kind_resumes_at_its_point_of_the_frame()
    {
        using var engine = new HeadlessEngine();
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Child() { log.Add("child"); yield return null; log.Add("child-end"); }
        IEnumerator R()
        {
            yield return new WaitForEndOfFrame();
            log.Add($"eof@{Time.frameCount}");
            yield return new WaitForFixedUpdate();
            log.Add($"fixed@{Time.frameCount}:{h.FixedSteps}");
            yield return new WaitUntil(() => flag);
            log.Add($"until@{Time.frameCount}");
            yield return Child();
            log.Add($"nested@{Time.frameCount}");
            var other = h.StartCoroutine(Child());
            yield return other;
            log.Add($"handle@{Time.frameCount}");
        }
        engine.Frames(1);
        h.StartCoroutine(R());
        engine.Frames(1);
        Assert.Equal("eof@2", log[0]);
        engine.Frames(1);   // frame 3: 1/60 s per frame reaches the 0.02 s fixed step only in some frames
        engine.Until(() => log.Count > 1);
        Assert.StartsWith("fixed@", log[1]);
        engine.Frames(3);
        Assert.Equal(2, log.Count);
        flag = true;
        engine.Frames(1);
        Assert.StartsWith("until@", log[2]);
        Assert.Equal("child", log[3]);
        engine.Frames(1);
        Assert.Equal(new[] { "child-end", $"nested@{Time.frameCount}", "child" }, log.Skip(4).ToArray());
        engine.Frames(1);
        Assert.Equal("child-end", log[^1]);
        engine.Frames(1);   // the waiter was checked before the routine it waits on ended
        Assert.Equal($"handle@{Time.frameCount}", log[^1]);
    }

    [Fact]
    public void Stopping_a_routine_also_ends_its_nested_routine_and_frees_waiters()
    {
        using var engine = new HeadlessEngine();
        var h = new GameObject("h").AddComponent<Host>();
        int inner = 0; bool waiterDone = false;
        IEnumerator Inner() { while (true) { inner++; yield return null; } }
        IEnumerator Outer() { yield return Inner(); }
        var outer = h.StartCoroutine(Outer())!;
        IEnumerator Waiter() { yield return outer; waiterDone = true; }
        h.StartCoroutine(Waiter());
        engine.Frames(2);
        h.StopCoroutine(outer);
        engine.Frames(2);
        Assert.Equal(3, inner);
        Assert.True(outer.IsDone);
        Assert.True(waiterDone);
    }

    [Fact]
    public void Deactivating_the_host_stops_its_routines_and_inactive_hosts_start_none()
    {
        using var engine = new HeadlessEngine();
        var h = new GameObject("h").AddComponent<Host>();
        int n = 0;
        IEnumerator Count() { while (true) { n++; yield return null; } }
        h.StartCoroutine(Count());
        h.gameObject.SetActive(false);
        engine.Frames(2);
        Assert.Equal(1, n);
        Assert.Null(h.StartCoroutine(Count()));
    }
}
