using System.Numerics;

namespace Pibo.Engine;

/// <summary>
/// A paged horizontal list: the children of <see cref="content"/> are the pages, laid side by side one
/// <see cref="PageStep"/> apart with the current page centred in this object's rect. A drag moves the
/// pages with the finger; on release the list snaps to the nearest page, or flicks one page on when the
/// release is fast enough. It moves on real time, so it works while the game is paused.
/// </summary>
public class HorizontalScrollSnap : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Distance from the target at which the glide ends exactly on it.</summary>
    private const float SettleDistance = 0.5f;

    private RectTransform? _content;
    private int _page;
    private bool _pageChosen;
    private bool _dragging, _gliding;
    private float _targetX, _velocity, _prevX;
    private float _pointerStartX, _contentStartX;
    private int _laidOutCount = -1;
    private float _laidOutStep, _laidOutViewWidth;

    /// <summary>The object whose children are the pages; the first child of this object when not set.</summary>
    public RectTransform? content
    {
        get => _content ??= transform.childCount > 0 ? transform.GetChild(0) as RectTransform : null;
        set { _content = value; _laidOutCount = -1; }
    }

    /// <summary>Distance between page centres; 0 means the width of this object's rect.</summary>
    public float pageWidth { get; set; }
    /// <summary>The page shown when the list starts.</summary>
    public int StartingScreen { get; set; }
    /// <summary>How quickly a glide closes on its page: the share of the distance covered per second.</summary>
    public float transitionSpeed { get; set; } = 7.5f;
    /// <summary>Release speed, in canvas units per second, from which a drag flicks to the next page.</summary>
    public float SwipeVelocityThreshold { get; set; } = 200f;

    /// <summary>Raised when a drag or a programmatic move begins.</summary>
    public UiEvent OnSelectionChangeStartEvent { get; } = new();
    /// <summary>Raised with the new page as soon as the page in front changes, during drags too.</summary>
    public UiEvent<int> OnSelectionPageChangedEvent { get; } = new();
    /// <summary>Raised with the page when the list has come to rest on it.</summary>
    public UiEvent<int> OnSelectionChangeEndEvent { get; } = new();

    public int PageCount => content?.childCount ?? 0;
    public bool IsMoving => _dragging || _gliding;

    public float PageStep
    {
        get
        {
            if (pageWidth > 0) return pageWidth;
            return gameObject.transform is RectTransform rt ? MathF.Max(1f, rt.rect.width) : 1f;
        }
    }

    /// <summary>The page in front. Setting it jumps there at once, without a glide.</summary>
    public int CurrentPage
    {
        get => _page;
        set
        {
            if (content is null) return;
            LayOutIfChanged();
            int page = ClampPage(value);
            _pageChosen = true;
            _gliding = false;
            SetContentX(PageX(page));
            ChangePage(page);
        }
    }

    /// <summary>Glides to the page; an index outside the list is ignored.</summary>
    public void GoToScreen(int screenIndex)
    {
        if (content is null || screenIndex < 0 || screenIndex >= PageCount) return;
        LayOutIfChanged();
        if (screenIndex == _page && !_gliding && MathF.Abs(ContentX - PageX(screenIndex)) < SettleDistance) return;
        _pageChosen = true;
        OnSelectionChangeStartEvent.Invoke();
        GlideTo(screenIndex);
    }

    public void NextScreen()
    {
        if (_page < PageCount - 1) GoToScreen(_page + 1);
    }

    public void PreviousScreen()
    {
        if (_page > 0) GoToScreen(_page - 1);
    }

    /// <summary>Places the pages side by side; runs by itself when the pages or the sizes change.</summary>
    public void DistributePages()
    {
        var c = content;
        if (c is null || gameObject.transform is not RectTransform view) return;
        float step = PageStep, viewWidth = view.rect.width;
        int count = c.childCount;
        var height = c.size.Y;
        c.anchorMin = new Vector2(0, 0.5f);
        c.anchorMax = new Vector2(0, 0.5f);
        c.pivot = new Vector2(0, 0.5f);
        c.sizeDelta = new Vector2(count * step + (viewWidth - step), height);
        c.anchoredPosition = new Vector2(c.anchoredPosition.X, 0);
        for (int i = 0; i < count; i++)
        {
            if (c.GetChild(i) is not RectTransform page) continue;
            var size = page.size;
            page.anchorMin = new Vector2(0, 0.5f);
            page.anchorMax = new Vector2(0, 0.5f);
            page.sizeDelta = size;
            float centre = (viewWidth - step) / 2 + step * (i + 0.5f);
            page.anchoredPosition = new Vector2(centre + (page.pivot.X - 0.5f) * size.X, page.anchoredPosition.Y);
        }
        _laidOutCount = count;
        _laidOutStep = step;
        _laidOutViewWidth = viewWidth;
    }

    protected override void Start()
    {
        if (content is null) return;
        LayOutIfChanged();
        // A page chosen before the first frame wins over the starting screen.
        if (!_pageChosen) _page = ClampPage(StartingScreen);
        if (!_gliding) SetContentX(PageX(_page));
    }

    protected override void OnDisable()
    {
        if (_gliding) SetContentX(_targetX);
        _dragging = _gliding = false;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled || PageCount == 0) return;
        LayOutIfChanged();
        _dragging = true;
        _gliding = false;
        _velocity = 0;
        _pointerStartX = transform.InverseTransformPoint(eventData.position).X;
        _contentStartX = _prevX = ContentX;
        OnSelectionChangeStartEvent.Invoke();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        float x = _contentStartX + transform.InverseTransformPoint(eventData.position).X - _pointerStartX;
        float first = PageX(0), last = PageX(PageCount - 1);
        // Past either end the pages follow the finger less and less.
        if (x > first) x = first + ScrollRect.RubberDelta(x - first, _laidOutViewWidth);
        else if (x < last) x = last + ScrollRect.RubberDelta(x - last, _laidOutViewWidth);
        SetContentX(x);
        ChangePage(ClampPage((int)MathF.Round(PagePosition)));
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        _dragging = false;
        float position = PagePosition;
        int target;
        if (MathF.Abs(_velocity) >= SwipeVelocityThreshold)
            target = _velocity < 0 ? (int)MathF.Floor(position) + 1 : (int)MathF.Ceiling(position) - 1;
        else
            target = (int)MathF.Round(position);
        GlideTo(ClampPage(target));
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        if (LayOutIfChanged() && !_dragging)
        {
            if (_gliding) _targetX = PageX(_page); else SetContentX(PageX(_page));
        }
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0) return;
        if (_dragging)
        {
            float x = ContentX;
            _velocity += ((x - _prevX) / dt - _velocity) * MathF.Min(1f, dt * 10f);
            _prevX = x;
        }
        else if (_gliding)
        {
            float x = ContentX;
            x += (_targetX - x) * MathF.Min(1f, transitionSpeed * dt);
            if (MathF.Abs(_targetX - x) < SettleDistance) Settle();
            else SetContentX(x);
        }
    }

    private void GlideTo(int page)
    {
        ChangePage(page);
        _targetX = PageX(page);
        _gliding = true;
        if (MathF.Abs(ContentX - _targetX) < SettleDistance) Settle();
    }

    private void Settle()
    {
        SetContentX(_targetX);
        _gliding = false;
        OnSelectionChangeEndEvent.Invoke(_page);
    }

    private void ChangePage(int page)
    {
        if (page == _page) return;
        _page = page;
        OnSelectionPageChangedEvent.Invoke(page);
    }

    private bool LayOutIfChanged()
    {
        var c = content;
        if (c is null || gameObject.transform is not RectTransform view) return false;
        if (c.childCount == _laidOutCount && PageStep == _laidOutStep && view.rect.width == _laidOutViewWidth) return false;
        DistributePages();
        _page = ClampPage(_page);
        return true;
    }

    private int ClampPage(int page) => Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
    private float PageX(int page) => -page * PageStep;
    private float PagePosition => -ContentX / PageStep;
    private float ContentX => content!.anchoredPosition.X;
    private void SetContentX(float x) => content!.anchoredPosition = content.anchoredPosition with { X = x };
}
