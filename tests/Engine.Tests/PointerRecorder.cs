/*
 * Test behaviours that turn pointer callbacks into text, so a test can check the order of events
 * across several objects in one list. On adds the component and hands it the caller's list; each
 * handler then goes through Note, which puts the object's name in front.
 */
using Pibo.Engine;

namespace Pibo.Engine.Tests;

/// <summary>Writes the pointer notifications it gets into a shared list as "object.Event".</summary>
internal abstract class PointerRecorder : Behaviour
{
    public List<string> Log = new();

    public static T On<T>(Component c, List<string> log) where T : PointerRecorder, new()
    {
        var r = c.gameObject.AddComponent<T>();
        // Replaces the list from the field initializer, so recorders given the same list write
        // into one common order.
        r.Log = log;
        return r;
    }

    protected void Note(string what) => Log.Add(name + "." + what);
}

internal sealed class TapRecorder : PointerRecorder, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData e) => Note("Down");
    public void OnPointerUp(PointerEventData e) => Note("Up");
    public void OnPointerClick(PointerEventData e) => Note("Click");
}

internal sealed class DragRecorder : PointerRecorder, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnInitializePotentialDrag(PointerEventData e) => Note("Init");
    public void OnBeginDrag(PointerEventData e) => Note("Begin");
    public void OnDrag(PointerEventData e) => Note("Drag");
    public void OnEndDrag(PointerEventData e) => Note("End");
}
