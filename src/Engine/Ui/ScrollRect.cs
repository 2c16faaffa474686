/*
 * Turns pointer drags into moves of the content and settles it afterwards in LateUpdate.
 * Begin-drag records a start point, each drag event places the content relative to that start, and
 * LateUpdate then coasts or springs it, estimates the drag speed and raises the change event.
 * These paths share cached bounds of view and content, which UpdateBounds must refresh before
 * CalculateOffset or the normalized positions use them. The bounds describe the content where it
 * stands now, so a planned move is passed to CalculateOffset as a difference from the current
 * anchored position.
 */
using System.Numerics;

namespace Pibo.Engine;

/// <summary>
/// A scroll view: drags move <see cref="content"/> inside <see cref="viewport"/>, with clamped or elastic
/// edges and inertia after release. Positions are in the viewport's local space; content is expected to be
/// a child of the viewport (or of an object with the same scale). Motion runs on real time, so a list
/// still scrolls while the game is paused.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>
    /// Both boxes are in the view's local space; the content's box is widened to at least the
    /// view's size, so it can be larger than the content itself.
    /// </summary>
    private Rect _viewBounds, _contentBounds;
    private Vector2 _pointerStartLocal, _contentStartPosition;
    private bool _dragging;
    /// <summary>
    /// False until LateUpdate has taken its first snapshot, and again after a disable, so the first
    /// pass records values without raising the event.
    /// </summary>
    private bool _hasPrev;
    private Vector2 _prevPosition;
    private Rect _prevViewBounds, _prevContentBounds;

    public RectTransform? content { get; set; }
    /// <summary>The visible area; its own rect transform when null.</summary>
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds an elastic edge takes to spring back, roughly.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Share of the speed left after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per second of the content, while it coasts.</summary>
    public Vector2 velocity { get; set; }
    public UiEvent<Vector2> onValueChanged { get; } = new();
    public bool IsDragging => _dragging;

    private RectTransform ViewRect => viewport ?? rectTransform;

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>0 is the left or bottom end of the content, 1 the right or top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>1 shows the top of the content, 0 the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// With a view from 0 to 100 and content from -150 to 150, 200 units are hidden and the result
    /// is (0 + 150) / 200 = 0.75. When nothing is hidden the division is skipped and the answer is
    /// 0 or 1.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float hidden = Axis(_contentBounds.size, axis) - Axis(_viewBounds.size, axis);
        float viewMin = Axis(_viewBounds.min, axis), contentMin = Axis(_contentBounds.min, axis);
        if (hidden <= 0.001f) return viewMin > contentMin + 0.001f ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    /// <summary>
    /// Solves the getter's formula for the content's lower edge and shifts the anchored position by
    /// the difference. The value isn't clamped, and the horizontal and vertical switches aren't
    /// consulted. A shift of 0.01 or less is dropped and leaves the velocity as it was.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        float hidden = Axis(_contentBounds.size, axis) - Axis(_viewBounds.size, axis);
        float wantedMin = Axis(_viewBounds.min, axis) - value * hidden;
        var anchored = content.anchoredPosition;
        float target = Axis(anchored, axis) + wantedMin - Axis(_contentBounds.min, axis);
        if (MathF.Abs(Axis(anchored, axis) - target) <= 0.01f) return;
        content.anchoredPosition = WithAxis(anchored, axis, target);
        velocity = WithAxis(velocity, axis, 0f);
        UpdateBounds();
    }

    /// <summary>
    /// Runs at the press, before any drag, so touching a coasting list stops it.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled) return;
        UpdateBounds();
        _pointerStartLocal = ViewRect.InverseTransformPoint(eventData.position);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    /// <summary>
    /// The position is computed from the drag's start rather than added up per event, so edge
    /// corrections don't accumulate and the content meets the pointer again on the way back.
    /// </summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null || !isActiveAndEnabled) return;
        var local = ViewRect.InverseTransformPoint(eventData.position);
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        // This puts the content exactly at the edge; the elastic case then gives back part of the
        // pull. Pulled 100 past the edge of a 1000-wide view, it ends about 52 beyond the edge.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    protected override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
        _hasPrev = false;
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A zero time step is skipped here and below, where the drag speed is divided by it.
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float speed = Axis(v, axis);
                float p = Axis(position, axis);
                // Chosen per axis: one can spring back from its edge while the other still coasts.
                if (movementType == MovementType.Elastic && Axis(offset, axis) != 0)
                {
                    p = SmoothDamp(p, p + Axis(offset, axis), ref speed, elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to the time step makes the slowdown independent of frame
                    // rate: at 0.135, a speed of 1000 is 135 after one second, however many frames
                    // that took.
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    p += speed * dt;
                }
                else speed = 0;
                v = WithAxis(v, axis, speed);
                position = WithAxis(position, axis, p);
            }
            velocity = v;
            if (movementType == MovementType.Clamped)
                position += CalculateOffset(position - content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        // Blends in the movement since the last snapshot, so this must come before the snapshot is
        // renewed. At 60 frames per second each frame counts for about a sixth; holding still
        // before release therefore lets the speed fade.
        if (_dragging && inertia && dt > 0)
        {
            var dragVelocity = (content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, dragVelocity, Math.Min(1f, dt * 10));
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.anchoredPosition != _prevPosition)
        {
            // Handlers run before the snapshot is taken, so a scroll position they set through the
            // normalized properties is recorded with it and doesn't raise the event again next
            // frame.
            if (_hasPrev) onValueChanged.Invoke(normalizedPosition);
            _prevPosition = content.anchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _hasPrev = true;
        }
    }

    /// <summary>
    /// Callers make sure content is set. An axis that is switched off keeps its current value, and
    /// the bounds are refreshed only after a real move.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        var current = content!.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.rect;
        if (content is null) { _contentBounds = default; return; }
        Span<Vector2> corners = stackalloc Vector2[4];
        content.GetWorldCorners(corners);
        var toView = view.worldToLocalMatrix;
        var first = Vector2.Transform(corners[0], toView);
        float x0 = first.X, y0 = first.Y, x1 = x0, y1 = y0;
        // Taking the extremes of all four corners gives an upright box even when the content is
        // rotated or flipped against the view.
        for (int i = 1; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], toView);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // Content smaller than the view behaves as if view-sized, resting on the side of its pivot.
        var pivot = content.pivot;
        // Content 60 wide in a view of 100 leaves 40: pivot 0 adds it on the right, pivot 1 on the
        // left, 0.5 adds 20 to each side.
        float excessX = _viewBounds.width - (x1 - x0), excessY = _viewBounds.height - (y1 - y0);
        if (excessX > 0) { x0 -= excessX * pivot.X; x1 = x0 + _viewBounds.width; }
        if (excessY > 0) { y0 -= excessY * pivot.Y; y1 = y0 + _viewBounds.height; }
        _contentBounds = Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>How far the content, moved by delta, must shift back to cover the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // With a view from 0 to 100 and content from -150 to 150, a delta of 170 moves the lower
        // edge to 20 and gives -20. As the content box is never smaller than the view, at most one
        // edge per axis can be short. An axis that is switched off yields 0.
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min;
        var max = _contentBounds.max;
        if (horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            if (min.X > _viewBounds.xMin) offset.X = _viewBounds.xMin - min.X;
            else if (max.X < _viewBounds.xMax) offset.X = _viewBounds.xMax - max.X;
        }
        if (vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            if (max.Y < _viewBounds.yMax) offset.Y = _viewBounds.yMax - max.Y;
            else if (min.Y > _viewBounds.yMin) offset.Y = _viewBounds.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>How much of a pull past the edge the content follows: less the further it goes.</summary>
    internal static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        // The result approaches viewSize but never reaches it: in a view of 100, a pull of 100
        // gives about 35 and one of 1000 about 85. The sign follows the pull.
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>A critically damped spring towards the target; speed carries over between calls.</summary>
    internal static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates exp(-x) and stays between 0 and 1 for long steps too, so a slow frame
        // doesn't make the spring blow up. A gap of 100 with smoothTime 0.1 and dt 0.1 shrinks to
        // about 44.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // True when the step has passed the target from either side; it then lands on the target
        // and stops instead of swinging back.
        if (target - current > 0 == output > target)
        {
            output = target;
            speed = 0;
        }
        return output;
    }

    internal static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    internal static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
