namespace Pibo.Engine;

/// <summary>Sent to the object that took the down, wherever the pointer is released.</summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
