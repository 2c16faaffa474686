/*
 * Pins down when a Behaviour's life-cycle methods run and how the queue of pending Start calls
 * behaves. The tests build objects in a headless engine, step it with Frames and compare either a
 * shared log of calls or the frame numbers a behaviour noted. Awake, OnEnable and OnDisable follow
 * at once from adding or switching, while Start, the updates and the effect of Destroy wait for a
 * frame. A behaviour switched off before its Start stays queued until it is switched on or
 * destroyed.
 */
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class LifeCycleTests
{
    /// <summary>Logs its life-cycle calls by name; other tests of the life cycle read it too.</summary>
    internal sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so it outlives each test and engine: a test has to clear it before creating
        /// objects, or it sees calls left from earlier ones.
        /// </summary>
        public static readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add(name + ".Awake");
        protected override void OnEnable() => Calls.Add(name + ".OnEnable");
        protected override void Start() => Calls.Add(name + ".Start");
        protected override void Update() => Calls.Add(name + ".Update");
        protected override void LateUpdate() => Calls.Add(name + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(name + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(name + ".OnDestroy");
    }

    [Fact]
    public void Calls_come_in_engine_order()
    {
        using var engine = new HeadlessEngine();
        Recorder.Calls.Clear();
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // Adding a component to an active object runs these two before AddComponent returns; Start
        // waits for the next frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);
        engine.Frames();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        go.SetActive(false);
        go.SetActive(true);
        // Destroy only marks the object. It still gets Update and LateUpdate in the coming frame,
        // and OnDisable and OnDestroy come after them. Start is not repeated, although the object
        // was switched off and on.
        Object.Destroy(go);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, Recorder.Calls);
        engine.Frames();
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated()
    {
        using var engine = new HeadlessEngine();
        Recorder.Calls.Clear();
        var parent = new GameObject("p");
        // The child is active itself but lies under an inactive parent, so even Awake is held back
        // until the parent is shown.
        parent.SetActive(false);
        var child = new GameObject("c", parent: parent.transform);
        child.AddComponent<Recorder>();
        engine.Frames();
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Calls);
        // Takes effect within the call, without a frame, and reaches the children as well.
        Object.DestroyImmediate(parent);
        Assert.Equal("c.OnDestroy", Recorder.Calls[^1]);
        Assert.True(child.IsDestroyed);
    }
}

public class StartQueueTests
{
    private sealed class Starter : Behaviour
    {
        public int Starts;
        protected override void Start() => Starts++;
    }

    [Fact]
    public void Toggling_before_the_first_frame_queues_one_start()
    {
        using var engine = new HeadlessEngine();
        var go = new GameObject("t");
        var s = go.AddComponent<Starter>();
        // Each switching on could queue the behaviour again; 100 rounds must still leave one
        // entry, and so one Start.
        for (int i = 0; i < 100; i++) { go.SetActive(false); go.SetActive(true); }
        Assert.Equal(1, World.PendingStartCount);
        engine.Frames(2);
        Assert.Equal(1, s.Starts);
        Assert.Equal(0, World.PendingStartCount);
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// -1 means not called yet, which is also the expected value in the cases where Start must
        /// not run.
        /// </summary>
        public int StartFrame = -1, FirstUpdateFrame = -1;
        /// <summary>
        /// Runs inside the start pass, which lets one behaviour switch on another while the queue
        /// is being worked through.
        /// </summary>
        public Action? OnStart;
        protected override void Start()
        {
            StartFrame = Time.frameCount;
            OnStart?.Invoke();
        }
        protected override void Update() { if (FirstUpdateFrame < 0) FirstUpdateFrame = Time.frameCount; }
    }

    // Each case switches a behaviour off before its first frame, lets frames pass with it waiting in the
    // queue, then does something to it; the start pass must notice in the very next frame.
    private static readonly Dictionary<string, (Action<Waiter> Act, bool Starts)> Waits = new()
    {
        ["its object shown again"] = (w => w.gameObject.SetActive(true), true),
        ["its object's parent shown again"] = (w => w.transform.parent!.gameObject.SetActive(true), true),
        ["enabled again"] = (w => { w.enabled = false; w.gameObject.SetActive(true); w.enabled = true; }, true),
        // Queued after it, started in the pass that has gone past it already.
        ["shown by the start of one queued later"] = (w => new GameObject("other").AddComponent<Waiter>().OnStart = () => w.gameObject.SetActive(true), true),
        ["shown and switched off again"] = (w => { w.gameObject.SetActive(true); w.gameObject.SetActive(false); }, false),
        ["destroyed"] = (w => Object.DestroyImmediate(w.gameObject), false),
    };

    /// <summary>
    /// Only the names are handed to the runner, as delegates can't be serialized as test data; the
    /// test looks the action up again by name.
    /// </summary>
    public static TheoryData<string> WaitNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Waits.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(WaitNames))]
    public void A_behaviour_waiting_switched_off_starts_in_the_frame_it_is_next_switched_on(string change)
    {
        using var engine = new HeadlessEngine();
        var holder = new GameObject("holder");
        var go = new GameObject("waiting");
        go.transform.SetParent(holder.transform, false);
        var waiter = go.AddComponent<Waiter>();
        go.SetActive(false);
        engine.Frames(3);
        Assert.Equal(-1, waiter.StartFrame);
        // Passing frames must not drop the waiting entry, or nothing would start it later.
        Assert.Equal(1, World.PendingStartCount);

        // This case needs the object itself on and only its parent off. The holder goes off first,
        // so the object never becomes active in between and does not start early.
        if (change == "its object's parent shown again") { holder.SetActive(false); go.SetActive(true); engine.Frames(2); }
        Waits[change].Act(waiter);
        engine.Frames();
        // Read right after the single frame that follows the change, so it is the number Start
        // must have noted. The two further frames would expose a Start that came late, or one that
        // should not have come.
        int frame = Time.frameCount;
        engine.Frames(2);

        var (_, starts) = Waits[change];
        Assert.Equal(starts ? frame : -1, waiter.StartFrame);
        // The first Update must fall in the same frame as Start, not the one after.
        Assert.Equal(starts ? frame : -1, waiter.FirstUpdateFrame);
        // Started or destroyed, it leaves the queue; switched off again, it waits on.
        Assert.Equal(change == "shown and switched off again" ? 1 : 0, World.PendingStartCount);
    }
}
