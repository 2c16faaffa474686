using Pibo.Engine;

/// <summary>
/// A list of item widgets copied from a template. New items stay hidden until <see cref="ActiveAllItem"/>,
/// so a screen fills the whole list and then shows it at once.
/// </summary>
public class XList<T> : Behaviour where T : Component
{
    private Transform? _parent;
    private readonly List<T> _items = new();

    public event Action<T>? OnItemAdded;
    public event Action<T>? OnItemRemoved;

    /// <summary>Where items are placed; this object when not set.</summary>
    public Transform? Parent { get => _parent; set => _parent = value; }

    public int Count => _items.Count;

    public T GetItem(int index) => _items[index];

    public T getItem(int index) => _items[index];

    /// <summary>A fresh copy of the template (built anew, never taken from a pool), hidden, under the parent.</summary>
    public T addItem(T template)
    {
        var item = Instantiate(template);
        item.gameObject.SetActive(false);
        item.transform.SetParent(_parent ?? transform, false);
        _items.Add(item);
        OnItemAdded?.Invoke(item);
        return item;
    }

    public void ActiveAllItem()
    {
        for (int i = _items.Count - 1; i >= 0; i--) _items[i].gameObject.SetActive(true);
    }

    public void removeItem(int index)
    {
        var item = _items[index];
        _items.RemoveAt(index);
        OnItemRemoved?.Invoke(item);
        Destroy(item.gameObject);
    }

    public void removeAllItems()
    {
        for (int i = _items.Count - 1; i >= 0; i--) removeItem(i);
        _items.Clear();
    }
}
