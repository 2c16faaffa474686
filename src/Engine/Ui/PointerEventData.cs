using System.Numerics;

namespace Pibo.Engine;

/// <summary>
/// The state of the one pointer as the handlers see it. The event system reuses a single instance,
/// so a handler that wants to keep a value copies it.
/// </summary>
public sealed class PointerEventData
{
    public enum InputButton { Left, Right, Middle }

    /// <summary>Canvas-space position this frame (1080 × 1920, y up).</summary>
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition;
    /// <summary>The object that took the down (or, failing that, would take the click); cleared when a drag takes over.</summary>
    public GameObject? pointerPress;
    /// <summary>The object hit at press, whether or not it handles anything.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The object that receives the drag of this press.</summary>
    public GameObject? pointerDrag;
    /// <summary>The press before this one, for counting double taps.</summary>
    public GameObject? lastPress;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>False lets a potential-drag receiver start the drag on the first move.</summary>
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    public InputButton button = InputButton.Left;
    public int pointerId;
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void ResetUsed() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    internal void ClearPress()
    {
        pointerPress = null;
        rawPointerPress = null;
        pointerDrag = null;
        dragging = false;
        eligibleForClick = false;
        useDragThreshold = true;
        pointerPressRaycast.Clear();
    }

    public override string ToString() =>
        $"pos {position} press {pressPosition} delta {delta} press-object {pointerPress?.name ?? "-"} drag-object {pointerDrag?.name ?? "-"} dragging {dragging}";
}
