using Pibo.Engine;

/// <summary>
/// A tappable element: click listeners while enabled, disabled-click listeners while disabled, a press
/// sound, and optionally a label, a tint and an enabled/disabled look. Screens add their listeners when
/// shown and call <see cref="RemoveAllListeners"/> when hidden.
/// </summary>
public class XButton : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    private Image? _optImage;
    private string? _optAudioId;
    private bool _isSoundEnable = true;
    private Button? _optButton;
    private Text? _optText;
    private Sprite? _optSpriteNormal;
    private Sprite? _optSpriteDisable;
    private readonly List<Action<XButton>> _delegates = new();
    private Action<XButton>? _realOnClicked;
    private readonly List<Action<XButton>> _onDisableDelegates = new();
    private Action<XButton>? _realOnDisableClicked;
    private bool _isEnable = true;
    private string _text = "";

    /// <summary>The image that <see cref="Color"/> tints.</summary>
    public Image? OptImage { get => _optImage; set => _optImage = value; }
    /// <summary>The sound of a press; empty means the common button click.</summary>
    public string? OptAudioId { get => _optAudioId; set => _optAudioId = value; }
    /// <summary>False makes the button silent.</summary>
    public bool IsSoundEnable { get => _isSoundEnable; set => _isSoundEnable = value; }
    /// <summary>The engine button whose look follows <see cref="Enable"/>.</summary>
    public Button? OptButton { get => _optButton; set => _optButton = value; }
    /// <summary>The label that shows <see cref="Text"/>.</summary>
    public Text? OptText { get => _optText; set => _optText = value; }
    public Sprite? OptSpriteNormal { get => _optSpriteNormal; set => _optSpriteNormal = value; }
    public Sprite? OptSpriteDisable { get => _optSpriteDisable; set => _optSpriteDisable = value; }

    public event Action<XButton> OnClicked
    {
        add { _realOnClicked += value; _delegates.Add(value); }
        remove { _realOnClicked -= value; _delegates.Remove(value); }
    }

    public event Action<XButton> OnDisableClicked
    {
        add { _realOnDisableClicked += value; _onDisableDelegates.Add(value); }
        remove { _realOnDisableClicked -= value; _onDisableDelegates.Remove(value); }
    }

    /// <summary>The click and disabled-click listeners added and not yet removed.</summary>
    public int ListenerCount => _delegates.Count + _onDisableDelegates.Count;

    public void RemoveAllListeners()
    {
        foreach (var d in _delegates) _realOnClicked -= d;
        foreach (var d in _onDisableDelegates) _realOnDisableClicked -= d;
        _delegates.Clear();
        _onDisableDelegates.Clear();
    }

    /// <summary>
    /// With both look sprites the engine button shows the one of the state and stays interactive, so a
    /// disabled tap still reaches the disabled-click listeners; without them its interactivity follows.
    /// </summary>
    public bool Enable
    {
        get => _isEnable;
        set
        {
            _isEnable = value;
            if (_optButton is null) return;
            if (_optSpriteNormal is not null && _optSpriteDisable is not null)
            {
                if (_optButton.image is { } image) image.sprite = value ? _optSpriteNormal : _optSpriteDisable;
            }
            else
            {
                _optButton.interactable = value;
            }
        }
    }

    public string Text
    {
        get => _text;
        set
        {
            _text = value;
            if (_optText is not null) _optText.text = value;
        }
    }

    public Color Color
    {
        set { if (_optImage is not null) _optImage.color = value; }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_isEnable || !_isSoundEnable) return;
        G.AudioPlayer?.PlaySound(string.IsNullOrEmpty(_optAudioId) ? C.AudioIds.Sound.ButtonClick : _optAudioId);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_isEnable) _realOnClicked?.Invoke(this);
        else _realOnDisableClicked?.Invoke(this);
    }
}
