using Pibo.Engine;

/// <summary>
/// Scrolls a scroll view slowly from top to bottom, one step a frame, until the player drags it; it starts
/// again from the top each time its object is enabled. Put it on the scroll view's object to hear the drag.
/// </summary>
public class AutoScroll : Behaviour, IBeginDragHandler
{
    public ScrollRect? scrollView { get; set; }
    /// <summary>The vertical position, 1 at the top and 0 at the bottom.</summary>
    public float position { get; set; } = 1f;
    /// <summary>How far it moves each frame.</summary>
    public float step { get; set; } = 0.001f;
    public bool isScroll { get; set; } = true;

    protected override void OnEnable()
    {
        isScroll = true;
        position = 1f;
    }

    protected override void OnDisable() => isScroll = false;

    protected override void Update()
    {
        if (position < 0f || !isScroll) return;
        position -= step;
        if (scrollView is not null) scrollView.verticalNormalizedPosition = position;
    }

    public void OnBeginDrag(PointerEventData eventData) => isScroll = false;
}
