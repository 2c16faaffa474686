namespace Pibo.Engine;

/// <summary>An on/off switch: a click flips it, <see cref="graphic"/> shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>The mark shown while on; it is hidden through its tint alpha, so its own colour stays untouched.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set { _graphic = value; ShowMark(); }
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group is not null && isActiveAndEnabled)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyToggleOn(this, true);
            }
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        // A group that may not be empty keeps its last toggle on.
        if (!value && _group is not null && isActiveAndEnabled && !_group.allowSwitchOff && _group.CountOn() == 1) return;
        _isOn = value;
        if (_isOn && _group is not null && isActiveAndEnabled) _group.NotifyToggleOn(this, sendCallback);
        ShowMark();
        if (sendCallback) onValueChanged.Invoke(_isOn);
    }

    private void ShowMark()
    {
        if (_graphic is { } g) g.tint = g.tint with { a = _isOn ? 1f : 0f };
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            _group.Register(this);
            if (_isOn) _group.NotifyToggleOn(this, true);
        }
        ShowMark();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
