using System.Numerics;

namespace Pibo.Engine;

/// <summary>
/// Turns the pointer into down, up, click and drag events on the top-most UI element.
/// Runs once per frame right after input. The first tap target under the pointer decides: a hit on a
/// non-interactable subtree, or on an object with no receiver up its chain, swallows the tap, so a
/// full-rect image blocks what lies beneath.
/// </summary>
public sealed class EventSystem
{
    /// <summary>How far, in canvas units, the pointer must move from the press before a drag begins.</summary>
    public const float DefaultDragThreshold = 10f;
    /// <summary>Two presses on the same object within this many real seconds count as a double tap.</summary>
    private const float MultiClickSeconds = 0.3f;

    private static EventSystem _current = new();

    private readonly PointerEventData _data = new();
    private GameObject? _selected;
    private bool _pressActive;
    private bool _hasPosition;
    private bool _overGameObject;

    private EventSystem() { }

    public static EventSystem current => _current;

    /// <summary>While false no pointer event is sent; a press in progress is let go once, without a click.</summary>
    public bool enabled { get; set; } = true;

    private int _overlayHolds;

    /// <summary>
    /// A platform overlay (an advertisement, a system dialog) stands above the game like a native window and
    /// takes the pointer even while the scenes have input off, for instance over the start screen.
    /// </summary>
    public void HoldForOverlay() => _overlayHolds++;

    public void ReleaseOverlay() => _overlayHolds = Math.Max(0, _overlayHolds - 1);

    public float pixelDragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>The selectable pressed last, until a press lands elsewhere; null once it is destroyed.</summary>
    public GameObject? currentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    public void SetSelectedGameObject(GameObject? go) => _selected = go;

    /// <summary>True when this frame's pointer (pressed, held or just released) is over a tap target.</summary>
    public bool IsPointerOverGameObject() => _overGameObject;

    public bool IsPointerOverGameObject(int pointerId) => _overGameObject;

    /// <summary>The pointer's data as the last handler saw it.</summary>
    public PointerEventData PointerData => _data;

    internal static void Process()
    {
        var es = _current;
        try { es.ProcessPointer(); }
        catch (Exception e)
        {
            Log.Exception(e, "EventSystem: pointer processing failed");
            es.ForgetPress();
        }
    }

    public static void Reset() => _current = new EventSystem();

    private void ProcessPointer()
    {
        _overGameObject = false;
        var input = Input.State;
        if (!enabled && _overlayHolds == 0)
        {
            if (_pressActive) CancelPress();
            _hasPosition = false;
            return;
        }
        bool pressed = input.PointerPressed, released = input.PointerReleased, held = input.PointerHeld;
        if (!pressed && !released && !held && !_pressActive)
        {
            _hasPosition = false;
            return;
        }

        var data = _data;
        data.ResetUsed();
        var position = input.PointerPosition;
        data.delta = _hasPosition && !pressed ? position - data.position : Vector2.Zero;
        data.position = position;
        _hasPosition = true;

        UiFrame.RefreshTargets();
        Raycast(position, out data.pointerCurrentRaycast, out var interactable);
        _overGameObject = data.pointerCurrentRaycast.isValid;
        var hit = interactable ? data.pointerCurrentRaycast.gameObject : null;

        if (pressed)
        {
            // A release the backend never reported ends the old press before the new one starts.
            if (_pressActive) Release(null);
            Press(hit);
        }
        if (released) Release(hit);
        // The pointer went up without a release edge (the window lost it): let go, but do not click.
        else if (!held) Release(null);
        else Drag();
    }

    /// <summary>The top-most tap target under the point; interactable is false for a hit that swallows the tap.</summary>
    private static void Raycast(Vector2 point, out RaycastResult result, out bool interactable)
    {
        result = default;
        interactable = false;
        var targets = UiFrame.RaycastTargets;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var entry = targets[i];
            var graphic = entry.Graphic;
            if (!graphic.isActiveAndEnabled || !graphic.raycastTarget) continue;
            if (entry.Clip is { } clip && !clip.Contains(point)) continue;
            bool hit;
            try { hit = graphic.Raycast(point); }
            catch (Exception e) { Log.Exception(e, $"EventSystem: raycast of {graphic.GetType().Name} on {graphic.SafeName()} failed"); continue; }
            if (!hit) continue;
            result.gameObject = graphic.gameObject;
            result.graphic = graphic;
            result.index = i;
            interactable = entry.Interactable;
            return;
        }
    }

    private void Press(GameObject? hit)
    {
        var data = _data;
        data.ClearPress();
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        data.rawPointerPress = data.pointerCurrentRaycast.gameObject;
        data.eligibleForClick = true;
        _pressActive = true;

        var selectable = hit is null ? null : FindReceiver<Selectable>(hit);
        if (selectable != currentSelectedGameObject) _selected = null;
        if (hit is null) return;

        var pressed = SendUpTheChain<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d))
                      ?? FindReceiver<IPointerClickHandler>(hit);
        float now = Time.unscaledTime;
        data.clickCount = pressed is not null && pressed == data.lastPress && now - data.clickTime < MultiClickSeconds ? data.clickCount + 1 : 1;
        data.clickTime = now;
        data.pointerPress = pressed;

        data.pointerDrag = FindReceiver<IDragHandler>(hit);
        if (data.pointerDrag is not null)
            Send<IInitializePotentialDragHandler>(data.pointerDrag, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag()
    {
        var data = _data;
        if (data.pointerDrag is null || !data.IsPointerMoving()) return;
        if (!data.dragging)
        {
            var threshold = pixelDragThreshold;
            if (data.useDragThreshold && Vector2.DistanceSquared(data.pressPosition, data.position) < threshold * threshold) return;
            data.dragging = true;
            data.eligibleForClick = false;
            Send<IBeginDragHandler>(data.pointerDrag, static (h, d) => h.OnBeginDrag(d));
            // The drag takes the press over: a button in a scrolling list lets go without clicking.
            if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
            {
                Send<IPointerUpHandler>(data.pointerPress, static (h, d) => h.OnPointerUp(d));
                data.pointerPress = null;
            }
        }
        if (data.pointerDrag is not null)
            Send<IDragHandler>(data.pointerDrag, static (h, d) => h.OnDrag(d));
    }

    private void Release(GameObject? hit)
    {
        if (!_pressActive) return;
        var data = _data;
        var pressed = data.pointerPress;
        if (pressed is not null)
        {
            Send<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d));
            var clickReceiver = hit is null ? null : FindReceiver<IPointerClickHandler>(hit);
            if (data.eligibleForClick && !data.dragging && clickReceiver == pressed)
                Send<IPointerClickHandler>(pressed, static (h, d) => h.OnPointerClick(d));
        }
        if (data.dragging && data.pointerDrag is not null)
            Send<IEndDragHandler>(data.pointerDrag, static (h, d) => h.OnEndDrag(d));
        data.lastPress = pressed ?? data.lastPress;
        ForgetPress();
    }

    /// <summary>Lets go of a press without a click, so nothing stays pressed or dragging while events are off.</summary>
    private void CancelPress()
    {
        var data = _data;
        data.eligibleForClick = false;
        if (data.pointerPress is not null) Send<IPointerUpHandler>(data.pointerPress, static (h, d) => h.OnPointerUp(d));
        if (data.dragging && data.pointerDrag is not null) Send<IEndDragHandler>(data.pointerDrag, static (h, d) => h.OnEndDrag(d));
        ForgetPress();
    }

    private void ForgetPress()
    {
        _data.ClearPress();
        _pressActive = false;
    }

    /// <summary>The first object from <paramref name="go"/> upwards with an enabled component of type T.</summary>
    public static GameObject? FindReceiver<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (HasReceiver<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasReceiver<T>(GameObject go) where T : class
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) return true;
        return false;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    private GameObject? SendUpTheChain<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (Send(t.gameObject, call)) return t.gameObject;
        return null;
    }

    /// <summary>Calls every enabled receiver of type T on the object; false when it has none.</summary>
    private bool Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return false;
        bool any = false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i])) continue;
            any = true;
            try { call(handler, _data); }
            catch (Exception e) { Log.Exception(e, $"EventSystem: {typeof(T).Name} of {components[i].GetType().Name} on {go.name} failed"); }
        }
        return any;
    }
}
