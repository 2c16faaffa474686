/*
 * Passes pointer clicks to the subscribed handlers while enabled, and mirrors each subscription in
 * a list so that one call can drop them all.
 */
using Pibo.Engine;

namespace UI;

// Seam: the widget kit's button, until the widget kit lands.
public class XButton : Behaviour, IPointerClickHandler
{
    private readonly List<Action<XButton>> _delegates = new();
    private Action<XButton>? _onClicked;

    public event Action<XButton> OnClicked
    {
        add
        {
            _onClicked += value;
            _delegates.Add(value);
        }
        remove
        {
            _onClicked -= value;
            _delegates.Remove(value);
        }
    }

    public bool Enable { get; set; } = true;

    public void RemoveAllListeners()
    {
        // A handler added twice is listed twice, and each pass takes one occurrence off the
        // delegate.
        foreach (var d in _delegates) _onClicked -= d;
        _delegates.Clear();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Enable) _onClicked?.Invoke(this);
    }
}
