/*
 * Show and Hide pick the two ends of the slide and hand over to Begin, which either sets the end
 * pose and reports at once or notes the start time. Update then moves the scene until the time is
 * up and reports through the base class to the scene manager. A call made during a slide replaces
 * it, and the replaced slide never reports.
 */
using System.Numerics;
using Pibo.Engine;

namespace ZZ;

/// <summary>Slides the scene in from an edge of its canvas and back out, linearly, in real time.</summary>
public sealed class SceneCanvasAnimation : SceneAnimation
{
    public enum AnimationDirection { FROM_BOTTOM = 0, FROM_TOP = 1, FROM_RIGHT = 2 }
    public enum State { IDLE = 0, SHOW = 1, HIDE = 2 }

    public const float DefaultAnimationTime = 0.283f;
    /// <summary>Where the scene waits, far off screen, while an animated show is held back.</summary>
    private static readonly Vector2 ParkedPosition = new(10000, 0);

    public AnimationDirection m_AnimationDirection = AnimationDirection.FROM_RIGHT;
    private float m_AnimationTime = DefaultAnimationTime;
    private Vector2 m_Start;
    private Vector2 m_End;
    private RectTransform? m_RectTransform;
    private RectTransform? m_CanvasRectTransform;
    /// <summary>
    /// The transforms are looked up once and kept, so moving the scene under another canvas later
    /// goes unnoticed.
    /// </summary>
    private bool m_LookedUp;
    private State m_State = State.IDLE;
    private float m_StartTime;

    public float AnimationTime => m_AnimationTime;

    protected override void Awake()
    {
        if (Application.isPlaying) m_AnimationTime = AnimationTimeOr(DefaultAnimationTime);
    }

    public override void HideBeforeShowing()
    {
        if (Rect is { } rt) rt.anchoredPosition = ParkedPosition;
    }

    public override void Show(bool hasAnimation)
    {
        // Measured on each call, so the slide fits the canvas size of that moment.
        m_Start = EdgePosition();
        m_End = Vector2.Zero;
        Begin(hasAnimation, State.SHOW);
    }

    public override void Hide(bool hasAnimation)
    {
        m_Start = Vector2.Zero;
        m_End = EdgePosition();
        Begin(hasAnimation, State.HIDE);
    }

    private void Begin(bool hasAnimation, State state)
    {
        if (hasAnimation)
        {
            m_State = state;
            m_StartTime = Time.realtimeSinceStartup;
            return;
        }
        // Ends any slide still running, so Update can't move the scene again or report a second
        // time.
        m_State = State.IDLE;
        if (Rect is { } rt) rt.anchoredPosition = m_End;
        Report(state);
    }

    protected override void Update()
    {
        if (m_State == State.IDLE) return;
        var elapsed = Time.realtimeSinceStartup - m_StartTime;
        // A duration of zero or less jumps to the end instead of dividing by it. Coming from the
        // right on a canvas 1000 wide, halfway through the time puts X at 500.
        var t = m_AnimationTime > 0f ? Math.Clamp(elapsed / m_AnimationTime, 0f, 1f) : 1f;
        // Without a RectTransform nothing moves, yet the time still runs and the report is still
        // made.
        if (Rect is { } rt) rt.anchoredPosition = Vector2.Lerp(m_Start, m_End, t);
        if (elapsed < m_AnimationTime) return;
        var finished = m_State;
        // Cleared before reporting, so a Show or Hide called from within the report isn't wiped
        // out afterwards.
        m_State = State.IDLE;
        Report(finished);
    }

    private void Report(State state)
    {
        if (state == State.SHOW) OnShown();
        else OnHidden();
    }

    /// <summary>
    /// A whole canvas width or height from the resting position at zero; FROM_RIGHT takes the
    /// default branch.
    /// </summary>
    private Vector2 EdgePosition()
    {
        var screen = ScreenSize();
        return m_AnimationDirection switch
        {
            AnimationDirection.FROM_TOP => new Vector2(0, screen.Y),
            AnimationDirection.FROM_BOTTOM => new Vector2(0, -screen.Y),
            _ => new Vector2(screen.X, 0),
        };
    }

    private Vector2 ScreenSize()
    {
        LookUp();
        // The screen's size stands in when no canvas was found above the scene or it has been
        // destroyed.
        return m_CanvasRectTransform is { IsDestroyed: false } canvas ? canvas.size : new Vector2(Screen.width, Screen.height);
    }

    private RectTransform? Rect
    {
        get
        {
            LookUp();
            return m_RectTransform;
        }
    }

    private void LookUp()
    {
        if (m_LookedUp) return;
        m_LookedUp = true;
        m_RectTransform = transform as RectTransform;
        // Starts at the parent, so a canvas on the scene's own object doesn't count, and stops at
        // the nearest one above.
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is null) continue;
            m_CanvasRectTransform = t as RectTransform;
            break;
        }
    }
}
