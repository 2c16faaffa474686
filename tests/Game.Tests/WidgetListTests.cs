/*
 * Checks how an XList copies a template item, hands its items out by index and destroys them on
 * removal. The constructor builds the list on a content rect, logs its added and removed events in
 * _events, and makes one template row whose nested label is the item that most tests pass to
 * addItem. The tests then add or remove copies and look at the count, the events and the state of
 * the game objects.
 */
using Pibo.Engine;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class WidgetListTests : IDisposable
{
    private readonly WidgetFixture _f = new();
    private readonly XList<XText> _list;
    private readonly RectTransform _content;
    private readonly XText _template;
    private readonly List<string> _events = new();

    public WidgetListTests()
    {
        _content = _f.Rect("Content", 0, 0, 1080, 1000);
        // Parent is filled in before the component is attached, so the list already knows where
        // its copies go.
        _list = _content.gameObject.AddComponent(new XList<XText> { Parent = _content });
        _list.OnItemAdded += item => _events.Add("added " + item.gameObject.name);
        _list.OnItemRemoved += item => _events.Add("removed " + item.gameObject.name);
        // The scene's item: a row whose label sits one level down, built by a template like every copy.
        var row = new Template("Row", parent =>
        {
            var go = GameObject.CreateUI("Row", parent);
            var label = GameObject.CreateUI("Label", go.transform);
            label.AddComponent(new XText { Text = label.AddComponent<Text>() });
            return go;
        });
        // The template row hangs under the canvas and not under _content, so it is not one of the
        // list's items. _template is the label's component, one level below the row.
        _template = row.Instantiate(_f.Canvas.transform).GetComponentInChildren<XText>()!;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Added_items_are_fresh_hidden_copies_under_the_parent_until_all_are_shown()
    {
        var first = _list.addItem(_template);
        var second = _list.addItem(_template);
        first.Value = "first";

        Assert.NotSame(_template, first);
        Assert.NotSame(first, second);
        // The copy is the label alone: it sits directly under _content under its own name, and no
        // row is left behind among the scene's roots.
        Assert.Equal("Label", first.gameObject.name);
        Assert.Same(_content, first.transform.parent);
        Assert.DoesNotContain(SceneManagement.GetActiveScene().Roots, go => go.name == "Row");
        Assert.False(first.gameObject.activeInHierarchy);
        Assert.Equal("", _template.Value);
        Assert.Equal(2, _list.Count);
        Assert.Same(second, _list.GetItem(1));
        Assert.Same(first, _list.getItem(0));
        Assert.Equal(["added Label", "added Label"], _events);

        _list.ActiveAllItem();
        Assert.True(first.gameObject.activeInHierarchy);
        Assert.True(second.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Removing_an_item_reports_it_and_destroys_its_object_and_removing_all_goes_from_the_last()
    {
        var items = Enumerable.Range(0, 3).Select(_ => _list.addItem(_template)).ToList();
        for (int i = 0; i < items.Count; i++) items[i].Value = i.ToString();
        // This listener reads Value while the event runs, so an item must still be usable when its
        // removal is reported.
        _list.OnItemRemoved += item => _events.Add("value " + item.Value);

        // Items 0, 1 and 2 become 0 and 2, so the old third item moves down to index 1. Removing
        // the rest from the last then reports 2 before 0, which gives the order 1, 2, 0.
        _list.removeItem(1);
        Assert.Equal(2, _list.Count);
        Assert.Same(items[2], _list.GetItem(1));

        _list.removeAllItems();
        // Frames run before the destroyed check, so destruction need not be complete when
        // removeAllItems returns.
        _f.Audio.Engine.Frames();

        Assert.Equal(0, _list.Count);
        Assert.Equal(["value 1", "value 2", "value 0"], _events.Where(e => e.StartsWith("value")));
        Assert.All(items, item => Assert.True(item.gameObject.IsDestroyed));
        Assert.False(_template.gameObject.IsDestroyed);
    }

    [Fact]
    public void An_index_outside_the_list_is_an_index_error()
    {
        _list.addItem(_template);

        // With one item in the list, 1 is the first index past the end and -1 lies just before the
        // start. The count afterwards shows that the failed removal took nothing out.
        Assert.Throws<ArgumentOutOfRangeException>(() => _list.GetItem(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _list.removeItem(-1));
        Assert.Equal(1, _list.Count);
    }

    [Fact]
    public void An_item_that_no_template_built_cannot_be_copied()
    {
        var handMade = _f.Rect("HandMade", 0, 0).gameObject;
        // This label is put together directly instead of inside a Template callback, so addItem
        // has no recipe to run again. It must throw before the list grows.
        var label = handMade.AddComponent(new XText { Text = handMade.AddComponent<Text>() });

        Assert.Throws<InvalidOperationException>(() => _list.addItem(label));
        Assert.Equal(0, _list.Count);
    }
}
