/*
 * Tests the 2D physics through whole runs: circles against edge walls and each other, with bounce,
 * friction, damping, pausing and repeatability. A test makes the HeadlessEngine first, then builds
 * bodies with Ball and walls with Wall or Box, sets velocities, advances the engine by frames or
 * seconds and reads positions and speeds back. The limits come from textbook mechanics, widened a
 * little for the error of stepping.
 */
using System.Numerics;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class PhysicsTests
{
    private const float Radius = 0.5f;

    /// <summary>
    /// Damping is 0 unless asked for, so that in the bounce and friction tests only the contacts
    /// can take speed away, and the results can be worked out by hand.
    /// </summary>
    private static Rigidbody2D Ball(string name, Vector2 at, float bounce = 0.4f, float friction = 0.4f, float damping = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody2D>();
        body.linearDamping = damping;
        body.angularDamping = damping;
        go.AddComponent<CircleCollider2D>().radius = Radius;
        go.GetComponent<CircleCollider2D>()!.sharedMaterial = new PhysicsMaterial2D(bounce, friction);
        return body;
    }

    /// <summary>
    /// The points form an open chain that isn't closed here: Box repeats (-3, 0) as its fifth point
    /// to get its fourth wall.
    /// </summary>
    private static EdgeCollider2D Wall(string name, float bounce = 0.4f, float friction = 0.4f, params Vector2[] points)
    {
        var edge = new GameObject(name).AddComponent<EdgeCollider2D>();
        edge.points = points;
        edge.sharedMaterial = new PhysicsMaterial2D(bounce, friction);
        return edge;
    }

    /// <summary>A closed box from (-3, 0) to (3, 6), walls of no thickness.</summary>
    private static EdgeCollider2D Box() =>
        Wall("Box", 0.5f, 0.3f, new(-3, 0), new(3, 0), new(3, 6), new(-3, 6), new(-3, 0));

    [Fact]
    public void A_capsule_dropped_into_a_bowl_comes_to_rest_at_its_bottom()
    {
        using var engine = new HeadlessEngine();
        Wall("Bowl", 0.5f, 0.5f, new(-3, 4), new(-2, 1), new(0, 0), new(2, 1), new(3, 4));
        var ball = Ball("Capsule", new Vector2(1.5f, 3.5f), damping: 0.5f);
        ball.velocity = new Vector2(-2, 0);

        engine.Seconds(12);

        Assert.True(ball.velocity.Length() < 0.02f, $"still moving at {ball.velocity.Length()}");
        var at = ball.transform.position;
        // The slopes rise 1 in 2, so a ball touching both has its centre 0.5 * sqrt(1.25) = 0.56
        // above the lowest point.
        Assert.InRange(at.X, -0.1f, 0.1f);
        // Resting on both slopes of the V: the centre stands a radius off each one.
        Assert.InRange(at.Y, 0.5f, 1.2f);
        engine.Seconds(1);
        // A low speed might only be the turning point of a swing, so the height must also hold for
        // another second.
        Assert.Equal(at.Y, ball.transform.position.Y, 2);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(39f)]
    [InlineData(120f)]
    public void No_capsule_passes_a_wall_or_another_at_kick_speed(float speed)
    {
        using var engine = new HeadlessEngine();
        Box();
        var balls = new List<Rigidbody2D>();
        // Two rows of six, x from -2.4 to 2.4. Neighbours stand 0.96 apart, so they start 0.04
        // into each other, which is within the 0.1 allowed at the end.
        for (int i = 0; i < 12; i++)
            balls.Add(Ball("B" + i, new Vector2(-2.4f + (i % 6) * 0.96f, 0.6f + (i / 6) * 1.1f)));
        // A fixed seed repeats the same kicks in each run. The y part is at least 20, so the
        // vector is never zero and can be normalized.
        var random = new System.Random(7);
        float worstOverlap = 0, worstOutside = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            if (frame % 40 == 0)
                foreach (var b in balls)
                    b.velocity = Vector2.Normalize(new Vector2(random.Next(-10, 10), random.Next(20, 40))) * speed;
            engine.Frames();
            for (int i = 0; i < balls.Count; i++)
            {
                var p = balls[i].transform.position;
                // Takes the worst of the four sides: a ball at x 2.6 reaches 3.1 and stands 0.1
                // outside. Balls within the box give negative numbers, which the starting 0
                // absorbs.
                worstOutside = MathF.Max(worstOutside, MathF.Max(MathF.Max(-3 - (p.X - Radius), (p.X + Radius) - 3), MathF.Max(-(p.Y - Radius), (p.Y + Radius) - 6)));
                for (int j = i + 1; j < balls.Count; j++)
                    worstOverlap = MathF.Max(worstOverlap, 2 * Radius - Vector2.Distance(p, balls[j].transform.position));
            }
        }
        // Shapes may sink a hair into each other within a step; never through.
        Assert.True(worstOutside < 0.02f, $"a capsule stood {worstOutside} outside the box");
        Assert.True(worstOverlap < 0.1f, $"two capsules overlapped by {worstOverlap}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 1f)]
    public void A_bounce_keeps_the_share_of_the_approach_speed_its_bounciness_says(float bounciness, float heightShare)
    {
        using var engine = new HeadlessEngine();
        Wall("Floor", bounciness, 0, new(-10, 0), new(10, 0));
        var ball = Ball("Ball", new Vector2(0, 4.5f), bounciness, 0);

        float top = 0;
        bool landed = false;
        for (int i = 0; i < 240; i++)
        {
            engine.Frames();
            // Until the ball has turned upwards its height isn't recorded, or the drop from 4
            // itself would count as the top. With bounciness 0 the top may stay 0, which is what
            // that case expects.
            if (ball.velocity.Y > 0) landed = true;
            if (landed) top = MathF.Max(top, ball.transform.position.Y - Radius);
        }
        // Dropped from 4 above the floor, it rises again to bounciness² of that.
        // Semi-implicit steps lose a little on the way: a few percent, never a gain.
        Assert.InRange(top, 4 * heightShare * 0.95f - 0.02f, 4 * heightShare + 0.02f);
    }

    /// <summary>
    /// Friction slows the slide and spins the ball until the two match. For a solid disc that
    /// happens at two thirds of the speed: 6 becomes 4, and the spin is -4 / 0.5 = -8 radians a
    /// second. The engine gives degrees, hence the conversion. Without friction nothing turns the
    /// ball and it keeps its 6.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0f, false)]
    public void Friction_turns_a_slide_into_a_roll(float friction, bool rolls)
    {
        using var engine = new HeadlessEngine();
        Wall("Floor", 0, friction, new(-50, 0), new(50, 0));
        var ball = Ball("Ball", new Vector2(0, Radius), 0, friction);
        ball.velocity = new Vector2(6, 0);
        engine.Seconds(2);

        float spin = ball.angularVelocity * MathF.PI / 180f;
        if (rolls)
        {
            // Rolling without slipping: the contact point stands still, v = -ω r; a third of the speed went into spin.
            Assert.Equal(-ball.velocity.X / Radius, spin, 1);
            Assert.Equal(6f * 2 / 3, ball.velocity.X, 1);
        }
        else
        {
            Assert.Equal(0, spin, 3);
            Assert.Equal(6f, ball.velocity.X, 3);
        }
    }

    [Fact]
    public void The_same_start_gives_the_same_motion_and_a_step_allocates_nothing()
    {
        Vector2[] Run(out long bytes)
        {
            using var engine = new HeadlessEngine();
            Box();
            var balls = Enumerable.Range(0, 10).Select(i => Ball("B" + i, new Vector2(-2.5f + i * 0.55f, 1 + (i % 3)))).ToList();
            for (int i = 0; i < balls.Count; i++) balls[i].velocity = new Vector2((i % 5) - 2, 30);
            engine.Frames(30);
            // Counted only after 30 frames, so that one-time allocations of the start don't show.
            // The loop calls Simulate directly to keep the rest of a frame out of the count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Physics2D.Simulate(Time.fixedDeltaTime);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return balls.Select(b => b.transform.position).ToArray();
        }

        var first = Run(out var bytes);
        var second = Run(out _);
        Assert.Equal(first, second);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_step_follows_game_time_and_stops_while_it_is_paused()
    {
        using var engine = new HeadlessEngine();
        var ball = Ball("Ball", new Vector2(0, 10));
        engine.Seconds(0.5f);
        var falling = ball.transform.position.Y;
        Assert.True(falling < 10 - 0.9f, "gravity pulled it about 1.2 down in half a second");

        Time.timeScale = 0;
        engine.Seconds(1);
        Assert.Equal(falling, ball.transform.position.Y);

        // Time has to run again before the object is switched off, or the pause would still hold
        // the ball and the last check would prove nothing.
        Time.timeScale = 1;
        ball.gameObject.SetActive(false);
        engine.Seconds(0.5f);
        Assert.Equal(falling, ball.transform.position.Y);
    }
}
