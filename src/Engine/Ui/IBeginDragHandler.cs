/*
 * Tells a component when a drag starts, before its first OnDrag.
 */
namespace Pibo.Engine;

/// <summary>
/// EventSystem sends this only to the object whose IDragHandler it found at press.
/// </summary>
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
