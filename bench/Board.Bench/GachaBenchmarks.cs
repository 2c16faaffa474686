using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gacha;
using Pibo.Engine;
using Pibo.Engine.Testing;

namespace Pibo.Board.Bench;

/// <summary>
/// The sticker machine's capsules as they jump during a draw: ten capsules in the bowl, kicked at the
/// machine's speeds, one 2D physics step, and one whole headless frame of them with their kicks.
/// </summary>
[MemoryDiagnoser]
public class GachaBenchmarks
{
    private HeadlessEngine _engine = null!;
    private readonly List<Rigidbody2D> _capsules = new();
    private readonly System.Random _random = new(5);
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new HeadlessEngine();
        var bowl = new GameObject("Bowl");
        var wall = bowl.AddComponent<EdgeCollider2D>();
        var points = new Vector2[49];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * 2 * MathF.PI / 48;
            points[i] = new Vector2(300 * MathF.Cos(a), 300 * MathF.Sin(a));
        }
        wall.points = points;
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("Capsule" + i);
            go.transform.position = new Vector2(-180 + (i % 4) * 116, -190 + (i / 4) * 110);
            var body = go.AddComponent<Rigidbody2D>();
            body.gravityScale = GachaBall.GravityScale;
            body.linearDamping = 0.3f;
            go.AddComponent<CircleCollider2D>().radius = GachaArt.CapsuleRadius;
            _capsules.Add(body);
        }
        _engine.Frames(60);
    }

    /// <summary>Every 40 steps each capsule is kicked, as the machine kicks them every 2 to 4 s.</summary>
    private void Kick()
    {
        if (_step++ % 40 != 0) return;
        foreach (var body in _capsules)
            body.velocity = new Vector2(_random.Next(-10, 10), _random.Next(20, 40)) * GachaBall.UnitsPerMetre;
    }

    [Benchmark]
    public void PhysicsStep()
    {
        Kick();
        Physics2D.Simulate(Time.fixedDeltaTime);
    }

    [Benchmark]
    public void Frame()
    {
        Kick();
        _engine.Frames();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
