using System.Collections;
using System.Globalization;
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

public class RoutineDueTests
{
    // Marks where in the frame a routine resumes: in a fixed step, before the late updates, or after them.
    private sealed class Host : Behaviour
    {
        public int LateFrame = -1;
        protected override void LateUpdate() => LateFrame = Time.frameCount;
    }

    /// <summary>
    /// Routines separated by ';', each "name@startFrame:" and its waits: gN game seconds, rN real seconds, n a
    /// frame, e the end of the frame, f a fixed step, uN until N frames after its start, w the routine before
    /// it, k stop the routine before it, sN set the time scale (no wait). Each resume logs name, frame and
    /// where it came: "." before the late updates, "e" after them, "f" in a fixed step.
    /// </summary>
    [Theory]
    [InlineData("A@0:g0.5 g0.25 n g0.125", "A4. A6. A7. A8.")]
    // A long wait sets the earliest due time late; later and shorter waits must still come on their frame.
    [InlineData("L@0:g100;A@2:g0.25 g0.125;B@3:r0.375 n", "A4. A5. B6. B7.")]
    [InlineData("L@0:g100;A@2:e e n e;B@4:f f", "A3e A4e B5f A5. A5e B6f")]
    [InlineData("L@0:r100;A@1:u3 g0.25;B@2:w n", "A4. A6. B6. B7.")]
    // Stopped routines leave the list as before, also when nothing else is due.
    [InlineData("L@0:g100;A@1:g50;B@3:k g0.25 k", "B5.")]
    [InlineData("L@0:g1;A@1:s0 g0.25 n;B@2:r0.25 s1 n", "B4. B5. A6. A7. L11.")]
    public void Each_routine_resumes_on_its_frame_while_others_wait_long(string script, string expected)
    {
        using var engine = new HeadlessEngine(step: 0.125f);
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        var handles = new List<Coroutine?>();
        var routines = script.Split(';').Select(r =>
        {
            var (head, waits) = (r.Split(':')[0], r.Split(':')[1]);
            return (Name: head.Split('@')[0], Start: int.Parse(head.Split('@')[1], CultureInfo.InvariantCulture), Waits: waits.Split(' '));
        }).ToList();
        IEnumerator Run(string name, string[] waits, Coroutine? before)
        {
            int started = Time.frameCount;
            foreach (var w in waits)
            {
                float n = w.Length > 1 ? float.Parse(w[1..], CultureInfo.InvariantCulture) : 0;
                switch (w[0])
                {
                    case 'g': yield return new WaitForSeconds(n); break;
                    case 'r': yield return new WaitForSecondsRealtime(n); break;
                    case 'n': yield return null; break;
                    case 'e': yield return new WaitForEndOfFrame(); break;
                    case 'f': yield return new WaitForFixedUpdate(); break;
                    case 'u': yield return new WaitUntil(() => Time.frameCount >= started + (int)n); break;
                    case 'w': yield return before; break;
                    case 'k': h.StopCoroutine(before); continue;
                    case 's': Time.timeScale = n; continue;
                }
                log.Add($"{name}{Time.frameCount}{(Time.InFixedStep ? "f" : h.LateFrame == Time.frameCount ? "e" : ".")}");
            }
        }
        for (int frame = 0; frame < 14; frame++)
        {
            foreach (var r in routines.Where(r => r.Start == frame))
                handles.Add(h.StartCoroutine(Run(r.Name, r.Waits, handles.LastOrDefault())));
            engine.Frames();
            // The list holds exactly the routines not yet ended, whether a pass stepped one this frame or not.
            Assert.Equal(handles.Count(c => c is { IsDone: false }), Coroutines.Count);
        }
        Assert.Equal(expected, string.Join(" ", log));
    }
}
