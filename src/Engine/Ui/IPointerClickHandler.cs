namespace Pibo.Engine;

/// <summary>Sent on release over the pressed object when no drag started.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
