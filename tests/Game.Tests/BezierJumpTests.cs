/*
 * Drives a BezierJump component in a headless engine and checks its path, its duration and its
 * events. The constructor puts the component on a fresh object and counts OnJump and OnComplete. A
 * test then calls Init with a speed, Jump with the start, end and control points, and steps the
 * engine's clock. Flight time is the length of the lines start to control to end, divided by the
 * speed, so the expected times can be worked out by hand.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class BezierJumpTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private readonly BezierJump _jump;
    private int _jumps, _completes;
    private Vector2 _positionAtComplete;

    public BezierJumpTests()
    {
        _jump = new GameObject("Flyer").AddComponent<BezierJump>();
        _jump.OnJump += () => _jumps++;
        // The position is noted inside the callback, so tests can check that the object already
        // stands at the end when listeners hear of it.
        _jump.OnComplete += () => { _completes++; _positionAtComplete = _jump.transform.position; };
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_flight_passes_start_middle_and_end_of_the_curve_in_the_polygons_length_over_the_speed()
    {
        Vector3 start = new(0, 0, 0), control = new(300, 400, 0), end = new(600, 0, 5);
        // 500 to the control point, and a hair over 500 on to the end with its depth.
        float seconds = (500f + MathF.Sqrt(300f * 300f + 400f * 400f + 5f * 5f)) / 100f;
        _jump.Init(100);
        Assert.Equal(seconds, _jump.CalMovingTime(start, end, control), 4);
        _jump.transform.position = Vector2.Zero;
        _jump.Jump(start, end, control);
        Assert.Equal(seconds, _jump.MovingTime, 4);

        // Half of the 10.00025 s flight. The curve's middle is a quarter of the start, half of the
        // control point and a quarter of the end: x = 150 + 150 = 300, y = 200. Depth is still 0
        // here and reads 5 only once the flight has landed.
        _engine.Seconds(5f);
        Assert.Equal(new Vector2(300, 200), _jump.transform.position, new Vector2Near(0.5f));
        Assert.Equal(0f, _jump.transform.localZ);
        Assert.Equal(0, _completes);

        _engine.Seconds(5.02f);
        Assert.Equal(1, _completes);
        Assert.Equal(new Vector2(600, 0), _positionAtComplete);
        Assert.Equal(5f, _jump.transform.localZ);
        // OnJump fires over and over during the flight: 600 calls in about 10 s means some 60 a
        // second.
        Assert.True(_jumps >= 600);
        _engine.Seconds(1f);
        Assert.Equal(1, _completes);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void Points_on_a_straight_line_stay_on_it_and_arrive_after_the_summed_lengths(float t)
    {
        // The polygon is 100 + 300 = 400 long, which at speed 200 takes 2 s. The parameter t is
        // not a share of the distance: t = 0.5 gives x = 50 + 100 = 150, not 200.
        Vector3 start = new(0, 0, 0), control = new(100, 0, 0), end = new(400, 0, 0);
        var p = BezierJump.PointAt(start, end, control, t);
        Assert.Equal(0f, p.Y);
        Assert.InRange(p.X, 0f, 400f);

        _jump.Init(200);
        _jump.Jump(start, end, control);
        Assert.Equal(2f, _jump.MovingTime, 4);
    }

    [Fact]
    public void A_frame_longer_than_the_flight_ends_it_with_one_jump_and_one_completion()
    {
        // The way is 0.5 + 0.5 = 1 unit, so at speed 100 the flight lasts 0.01 s and is over
        // within one frame.
        _jump.Init(100);
        _jump.Jump(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0.5f, 0, 0));

        _engine.Frames();

        Assert.Equal((1, 1), (_jumps, _completes));
        Assert.Equal(new Vector2(1, 0), _positionAtComplete);
    }

    [Fact]
    public void A_second_jump_restarts_the_clock_and_only_it_completes()
    {
        FlyOneSecondRight();
        _engine.Seconds(0.5f);

        // The new flight is 200 units and takes 2 s from here. The first would have landed 0.5 s
        // from now, so no completion after 1.9 s shows that it was dropped, and 2.02 s completes
        // the second.
        _jump.Jump(new Vector3(0, 100, 0), new Vector3(0, 300, 0), new Vector3(0, 200, 0));
        _engine.Seconds(1.9f);
        Assert.Equal(0, _completes);
        _engine.Seconds(0.12f);
        Assert.Equal(1, _completes);
        Assert.Equal(new Vector2(0, 300), _positionAtComplete);
    }

    [Fact]
    public void Init_stops_a_flight_where_it_is_without_completing()
    {
        FlyOneSecondRight();
        _engine.Seconds(0.5f);
        var stoppedAt = _jump.transform.position;

        // Calling Init again in mid-flight cancels the flight, and the next second would have
        // covered the rest of it.
        _jump.Init(100);
        _engine.Seconds(1f);

        Assert.Equal(0, _completes);
        Assert.Equal(stoppedAt, _jump.transform.position);
    }

    [Fact]
    public void A_paused_game_freezes_the_flight_and_a_hidden_object_resumes_where_it_stopped()
    {
        FlyOneSecondRight();
        _engine.Seconds(0.3f);
        var at = _jump.transform.position;

        Time.timeScale = 0;
        _engine.Seconds(1f);
        Assert.Equal(at, _jump.transform.position);
        Time.timeScale = 1;
        _jump.gameObject.SetActive(false);
        _engine.Seconds(1f);
        Assert.Equal(at, _jump.transform.position);
        _jump.gameObject.SetActive(true);

        // 0.3 s flown before the stops plus 0.72 s make 1.02 s, just over the 1 s flight. It
        // completes only if neither the paused nor the hidden second was counted.
        _engine.Seconds(0.72f);
        Assert.Equal(1, _completes);
    }

    [Theory]
    [InlineData(100f, 0f, 0f)]
    [InlineData(0f, 50f, 100f)]
    [InlineData(-5f, 50f, 100f)]
    public void A_flight_of_no_length_or_no_speed_lands_in_its_first_frame_instead_of_never(float speed, float control, float end)
    {
        // The first case has length 0 at a normal speed. The other two have 100 units to go at
        // speed 0 and at a negative speed, where length over speed gives no usable time.
        _jump.Init(speed);
        _jump.transform.position = Vector2.Zero;
        _jump.Jump(Vector3.Zero, new Vector3(end, 0, 0), new Vector3(control, 0, 0));

        _engine.Frames();

        Assert.Equal(1, _completes);
        Assert.Equal(new Vector2(end, 0), _positionAtComplete);
        // Further frames must not complete the landed flight a second time.
        _engine.Frames(3);
        Assert.Equal(1, _completes);
    }

    // 100 units at 100 a second along a straight curve.
    private void FlyOneSecondRight()
    {
        _jump.Init(100);
        _jump.Jump(Vector3.Zero, new Vector3(100, 0, 0), new Vector3(50, 0, 0));
    }

    private sealed class Vector2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and closeness within a tolerance
        /// cannot be hashed, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
