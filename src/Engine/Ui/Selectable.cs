namespace Pibo.Engine;

/// <summary>
/// Base of the tappable widgets: an interactable switch and a colour tint of a target graphic for the
/// normal, pressed and disabled states. Interaction is also off while a canvas group above turns it off.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum Transition { None, ColorTint }

    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _pointerDown;
    private SelectionState _shownState;
    private bool _hasShownState;
    private Color _fadeFrom, _fadeTo;
    private float _fadeElapsed, _fadeDuration;

    private Transition _transition = Transition.ColorTint;
    private ColorBlock _colors = ColorBlock.defaultColorBlock;

    public Transition transition
    {
        get => _transition;
        set { _transition = value; _hasShownState = false; }
    }

    public ColorBlock colors
    {
        get => _colors;
        set { _colors = value; _hasShownState = false; }
    }

    /// <summary>The graphic tinted by state; defaults to a graphic on the same object when first needed.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set { _targetGraphic = value; _hasShownState = false; }
    }

    /// <summary>A convenience for the common case of an image as target graphic.</summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pointerDown = false;
            ApplyState(instant: false);
        }
    }

    /// <summary>Whether taps act on it: its own switch and every canvas group above.</summary>
    public bool IsInteractable() => _interactable && GroupsAllowInteraction();

    public bool IsPressed() => isActiveAndEnabled && _pointerDown && IsInteractable();

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled : _pointerDown ? SelectionState.Pressed : SelectionState.Normal;

    private bool _groupsAllow;
    private int _groupsVersion = -1, _groupsLayoutVersion = -1;

    // Asked every frame by every widget: the walk up the parents runs again only when a group or a parent changed.
    private bool GroupsAllowInteraction()
    {
        if (_groupsVersion == CanvasGroup.Version && _groupsLayoutVersion == Transform.LayoutVersion) return _groupsAllow;
        _groupsVersion = CanvasGroup.Version;
        _groupsLayoutVersion = Transform.LayoutVersion;
        return _groupsAllow = WalkGroups();
    }

    private bool WalkGroups()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var group = t.gameObject.CanvasGroup;
            if (group is null || !group.isActiveAndEnabled) continue;
            if (!group.interactable) return false;
            if (group.ignoreParentGroups) return true;
        }
        return true;
    }

    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        _pointerDown = false;
        if (transition == Transition.ColorTint && targetGraphic is { } g) g.tint = Color.white;
        _hasShownState = false;
    }

    protected override void Update()
    {
        // Canvas groups change without telling anyone, so the state is checked every frame.
        ApplyState(instant: false);
        if (_fadeElapsed >= _fadeDuration) return;
        _fadeElapsed += Time.unscaledDeltaTime;
        float t = _fadeElapsed / _fadeDuration;
        if (targetGraphic is { } g) g.tint = t >= 1f ? _fadeTo : Color.Lerp(_fadeFrom, _fadeTo, t);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        EventSystem.current.SetSelectedGameObject(gameObject);
        _pointerDown = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pointerDown = false;
        ApplyState(instant: false);
    }

    private void ApplyState(bool instant)
    {
        if (!isActiveAndEnabled) return;
        var state = currentSelectionState;
        if (_hasShownState && state == _shownState) return;
        _shownState = state;
        _hasShownState = true;
        if (transition != Transition.ColorTint || targetGraphic is not { } g) return;
        var block = colors;
        var target = StateColor(block, state);
        target = new Color(target.r * block.colorMultiplier, target.g * block.colorMultiplier, target.b * block.colorMultiplier, target.a * block.colorMultiplier);
        if (instant || block.fadeDuration <= 0f)
        {
            g.tint = target;
            _fadeElapsed = _fadeDuration = 0f;
            return;
        }
        _fadeFrom = g.tint;
        _fadeTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = block.fadeDuration;
    }

    private static Color StateColor(in ColorBlock block, SelectionState state) => state switch
    {
        SelectionState.Pressed => block.pressedColor,
        SelectionState.Disabled => block.disabledColor,
        SelectionState.Highlighted => block.highlightedColor,
        SelectionState.Selected => block.selectedColor,
        _ => block.normalColor,
    };
}
