using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class LifeCycleTests
{
    private sealed class Recorder : Behaviour
    {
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
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);
        engine.Frames();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        go.SetActive(false);
        go.SetActive(true);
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
        parent.SetActive(false);
        var child = new GameObject("c", parent: parent.transform);
        child.AddComponent<Recorder>();
        engine.Frames();
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Calls);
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
        for (int i = 0; i < 100; i++) { go.SetActive(false); go.SetActive(true); }
        Assert.Equal(1, World.PendingStartCount);
        engine.Frames(2);
        Assert.Equal(1, s.Starts);
        Assert.Equal(0, World.PendingStartCount);
    }
}
