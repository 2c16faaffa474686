using System.Numerics;
using Pibo.Engine;

namespace Gameplay;

/// <summary>
/// Flies its object along a quadratic Bezier curve at a speed in world units per second of game time.
/// The flight lasts the length of the control polygon divided by the speed, and the curve parameter grows
/// evenly with time, so waits sized with <see cref="CalMovingTime"/> match the flight exactly.
/// </summary>
public sealed class BezierJump : Behaviour
{
    /// <summary>Raised in every frame of a flight, once the object has been placed.</summary>
    public event Action? OnJump;
    /// <summary>Raised once when a flight ends, with the object standing exactly on the end point.</summary>
    public event Action? OnComplete;

    private Vector3 _targetPosition;
    private Vector3 _startPosition;
    private Vector3 _controlPosition;
    private float _velocity;
    private float _movingTime;
    private float _movedTime;
    private bool _doMove;

    /// <summary>The duration of the last flight set by <see cref="Jump"/>.</summary>
    public float MovingTime => _movingTime;
    public bool IsMoving => _doMove;

    /// <summary>Sets the speed and drops any flight under way, leaving the object where it is.</summary>
    public void Init(float velocity)
    {
        _velocity = velocity;
        _movedTime = 0;
        _doMove = false;
    }

    /// <summary>Starts a flight; the owner has put the object on the start point already.</summary>
    public void Jump(Vector3 start, Vector3 end, Vector3 control)
    {
        _startPosition = start;
        _targetPosition = end;
        _controlPosition = control;
        _movingTime = CalMovingTime(start, end, control);
        _movedTime = 0;
        _doMove = true;
    }

    public float CalMovingTime(Vector3 start, Vector3 end, Vector3 control) =>
        (Vector3.Distance(start, control) + Vector3.Distance(control, end)) / _velocity;

    /// <summary>The curve's point for a parameter t; t past 1 continues the curve beyond its end.</summary>
    public static Vector3 PointAt(Vector3 start, Vector3 end, Vector3 control, float t)
    {
        float u = 1 - t;
        return u * u * start + 2 * u * t * control + t * t * end;
    }

    protected override void Update()
    {
        if (!_doMove) return;
        // A flight of no length (all points equal) or of endless length (no speed) would never end and
        // would leave its owner waiting for ever: it lands on its end point in its first frame instead.
        if (!(_movingTime > 0) || float.IsInfinity(_movingTime))
        {
            if (Time.deltaTime > 0) Land();
            return;
        }
        if (_movedTime >= _movingTime) return;
        _movedTime += Time.deltaTime;
        var point = PointAt(_startPosition, _targetPosition, _controlPosition, _movedTime / _movingTime);
        transform.position = new Vector2(point.X, point.Y);
        transform.localZ = 0;
        OnJump?.Invoke();
        if (_movedTime >= _movingTime) Land();
    }

    private void Land()
    {
        _doMove = false;
        transform.position = new Vector2(_targetPosition.X, _targetPosition.Y);
        transform.localZ = _targetPosition.Z;
        OnComplete?.Invoke();
    }
}
