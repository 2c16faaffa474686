/*
 * Sets up a headless engine for the pool tests and registers three templates: one pooled, one
 * pooled with DontReparent set, and one without a Poolable. Copies get a CallRecorder that writes
 * into the fixture's single Calls list, so the order of pool calls can be read across copies. The
 * template properties load from Resources on demand and therefore need the constructor's
 * registrations.
 */
using Pibo.Engine;
using Pibo.Engine.Testing;
using ZPool;

namespace Pibo.Game.Tests;

/// <summary>A headless engine with a pooled "Effects/Spark" template whose copies record their pool calls.</summary>
public sealed class PoolFixture : IDisposable
{
    public const string SparkPath = "Effects/Spark";
    public const string StickyPath = "Effects/Sticky";
    public const string PlainPath = "Effects/Plain";

    public PoolFixture()
    {
        Engine = new HeadlessEngine();
        Resources.RegisterTemplate(SparkPath, parent => Build("Spark", parent, pooled: true));
        Resources.RegisterTemplate(StickyPath, parent =>
        {
            var go = Build("Sticky", parent, pooled: true);
            go.GetComponent<Poolable>()!.DontReparent = true;
            return go;
        });
        Resources.RegisterTemplate(PlainPath, parent => Build("Plain", parent, pooled: false));
    }

    public HeadlessEngine Engine { get; }
    public List<string> Calls { get; } = new();

    public Template Spark => Resources.Load<Template>(SparkPath)!;
    public Template Sticky => Resources.Load<Template>(StickyPath)!;
    public Template Plain => Resources.Load<Template>(PlainPath)!;

    private GameObject Build(string name, Transform? parent, bool pooled)
    {
        var go = new GameObject(name, false, parent);
        if (pooled) go.AddComponent<Poolable>();
        go.AddComponent<CallRecorder>().Calls = Calls;
        return go;
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>Notes each pool call with the object's id, so a test can see which copy was called.</summary>
    public sealed class CallRecorder : Behaviour, IPoolListener
    {
        private static int _nextId;
        /// <summary>
        /// The counter is static and runs on from one fixture to the next, so a test has to read
        /// the id from the copy and cannot expect it to start at 1.
        /// </summary>
        public readonly int Id = ++_nextId;
        public List<string> Calls = new();
        public void OnSpawn() => Calls.Add("spawn " + Id);
        public void OnRecycle() => Calls.Add("recycle " + Id);
    }
}
