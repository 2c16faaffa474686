namespace Pibo.Engine;

/// <summary>Sent on press to the object that would receive a drag, before the drag is known to happen.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
