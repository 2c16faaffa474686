using Pibo.Engine;

/// <summary>
/// An on/off switch over the engine toggle, with on and off icons and a change notification. Taps reach
/// the engine toggle; this widget hears of them through the toggle's own change.
/// </summary>
public class XToggle : Behaviour, IPointerClickHandler
{
    public delegate void ChangeHandler(bool isOn, XToggle target);

    private readonly List<ChangeHandler> _delegates = new();
    private ChangeHandler? _realOnChanged;
    private Image? _optImage;
    private Toggle? _toggle;
    private Image? _icon;
    private Sprite? _spriteOn;
    private Sprite? _spriteOff;
    private bool _isOn;
    private bool _enableEvent = true;

    public Image? OptImage { get => _optImage; set => _optImage = value; }
    /// <summary>The engine toggle; a switch without one fails when it is created.</summary>
    public Toggle? Toggle { get => _toggle; set => _toggle = value; }
    /// <summary>The state icon; its object shows only while the current state has a sprite.</summary>
    public Image? Icon { get => _icon; set => _icon = value; }
    public Sprite? SpriteOn { get => _spriteOn; set => _spriteOn = value; }
    public Sprite? SpriteOff { get => _spriteOff; set => _spriteOff = value; }

    protected override void Awake()
    {
        if (_toggle is null) throw new NullReferenceException($"XToggle on '{gameObject.name}' has no toggle component");
        _toggle.onValueChanged.AddListener(onChange);
        _isOn = _toggle.isOn;
        setSprite();
    }

    protected override void OnDestroy() => _toggle?.onValueChanged.RemoveListener(onChange);

    public event ChangeHandler OnChange
    {
        add { _realOnChanged += value; _delegates.Add(value); }
        remove { _realOnChanged -= value; _delegates.Remove(value); }
    }

    public void RemoveAllListeners()
    {
        foreach (var d in _delegates) _realOnChanged -= d;
        _delegates.Clear();
    }

    /// <summary>
    /// Setting the other state writes it into the engine toggle, whose own change notifies once, and then
    /// notifies again itself: handlers hear the same state twice.
    /// </summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn) return;
            _isOn = value;
            _toggle!.isOn = value;
            onChange(value);
        }
    }

    /// <summary>While false a change still updates the icon but notifies no one.</summary>
    public void EnableEvent(bool enable) => _enableEvent = enable;

    public Color Color
    {
        set { if (_optImage is not null) _optImage.color = value; }
    }

    public void OnPointerClick(PointerEventData eventData) { }

    private void onChange(bool isOn)
    {
        _isOn = isOn;
        setSprite();
        if (_realOnChanged is not null && _enableEvent) _realOnChanged(isOn, this);
    }

    private void setSprite()
    {
        if (_icon is null) return;
        var sprite = _isOn ? _spriteOn : _spriteOff;
        if (sprite is not null) _icon.sprite = sprite;
        _icon.gameObject.SetActive(sprite is not null);
    }
}
