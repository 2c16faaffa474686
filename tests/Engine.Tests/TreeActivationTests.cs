/*
 * Builds small trees of game objects in a headless engine, switches and reparents their nodes, and
 * compares the result with a plain model kept by the test: a running flag, lists of names, or a
 * fixed order of calls. Each test body goes through InEngine, so its objects are made and checked
 * while one engine is alive. The order test reads the static log of Recorder, which is shared, so
 * it has to be cleared before each step that is measured.
 */
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;
using Recorder = Pibo.Engine.Tests.LifeCycleTests.Recorder;

namespace Pibo.Engine.Tests;

/// <summary>
/// The walks that switching and moving objects go through: the active state of a node deep in a chain, the
/// order of the children a node keeps when one leaves, and which behaviours hear of an activation and when.
/// </summary>
public class TreeActivationTests
{
    /// <summary>
    /// Keeps the order of the log and drops every entry that is not an enable or disable call, so
    /// the expected lists need not mention other callbacks.
    /// </summary>
    private static List<string> Switches() =>
        LifeCycleTests.Recorder.Calls.Where(c => c.EndsWith(".OnEnable") || c.EndsWith(".OnDisable")).ToList();

    /// <summary>A component that is no behaviour, so the activation walk must pass over it.</summary>
    private sealed class Marker : Component { }

    /// <summary>
    /// The using declaration disposes the engine even when an assertion throws, so a failed test
    /// does not leave its engine behind for the next one.
    /// </summary>
    private static void InEngine(Action test)
    {
        using var engine = new HeadlessEngine();
        test();
    }

    [Fact]
    public void A_node_is_active_in_the_tree_only_when_it_and_every_node_above_it_are_active() => InEngine(() =>
    {
        var chain = new GameObject[4];
        for (int i = 0; i < chain.Length; i++) chain[i] = new GameObject("n" + i, parent: i == 0 ? null : chain[i - 1].transform);
        for (int mask = 0; mask < 1 << chain.Length; mask++)
        {
            // A set bit switches its node off. Mask 0010 turns off node 1 alone: nodes 2 and 3
            // keep activeSelf true, yet nodes 1 to 3 must read inactive in the hierarchy. Each
            // round sets all four nodes, so nothing carries over from the mask before.
            for (int i = 0; i < chain.Length; i++) chain[i].SetActive((mask & (1 << i)) == 0);
            bool above = true;
            for (int i = 0; i < chain.Length; i++)
            {
                above &= chain[i].activeSelf;
                Assert.True(above == chain[i].activeInHierarchy, $"switched off {mask:b4}, node {i}");
            }
        }
        // The last mask, 1111, left the whole chain off. Switching it on again means that the
        // inactive answer for chain[3] below can come only from its destruction.
        foreach (var node in chain) node.SetActive(true);
        Object.DestroyImmediate(chain[3]);
        Assert.False(chain[3].activeInHierarchy);
        Assert.True(chain[2].activeInHierarchy);
    });

    /// <summary>
    /// The numbers are the indices the children had when made, not their current places. The rows
    /// cover the first, the last, two neighbours, a mixed order and a parent that ends up empty.
    /// </summary>
    public static TheoryData<int[]> Departures() => new()
    {
        new[] { 0 },
        new[] { 5 },
        new[] { 2, 3 },
        new[] { 5, 0, 3 },
        new[] { 1, 4, 2, 5, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void A_child_that_leaves_takes_only_its_own_place_and_goes_last_under_its_new_parent(int[] leaving) => InEngine(() =>
    {
        var from = new GameObject("from");
        var to = new GameObject("to");
        var kids = Enumerable.Range(0, 6).Select(i => new GameObject("c" + i, parent: from.transform)).ToList();
        // The lists stay and arrived are the model: removal keeps the order of the rest, and an
        // arrival goes to the end.
        var stay = kids.Select(k => k.name).ToList();
        var arrived = new List<string>();
        foreach (var i in leaving)
        {
            kids[i].transform.SetParent(to.transform, false);
            stay.Remove(kids[i].name);
            arrived.Add(kids[i].name);
            Assert.Equal(stay, from.transform.Children.Select(c => c.gameObject.name));
            Assert.Equal(arrived, to.transform.Children.Select(c => c.gameObject.name));
        }
        // Back again, last in first out, as a pool hands its copies out.
        for (int i = leaving.Length - 1; i >= 0; i--)
        {
            // Walking the indices backwards makes the child to return the last one in arrived,
            // which is why RemoveAt(i) matches it. For 5, 0, 3 the old parent ends as c1 c2 c4 c3
            // c0 c5.
            kids[leaving[i]].transform.SetParent(from.transform, false);
            arrived.RemoveAt(i);
            stay.Add(kids[leaving[i]].name);
            Assert.Equal(arrived, to.transform.Children.Select(c => c.gameObject.name));
            Assert.Equal(stay, from.transform.Children.Select(c => c.gameObject.name));
        }
    });

    [Fact]
    public void Switching_and_moving_reach_the_live_behaviours_in_the_order_of_their_components_then_the_children() => InEngine(() =>
    {
        var shelf = new GameObject("shelf");
        shelf.SetActive(false);
        var top = new GameObject("top");
        var go = new GameObject("go", parent: top.transform);
        // Markers sit between the recorders, so the walk meets components it must skip without
        // losing its place.
        go.AddComponent<Marker>();
        var first = go.AddComponent<Recorder>();
        first.name = "first";
        go.AddComponent<Marker>();
        var off = go.AddComponent<Recorder>();
        off.name = "off";
        off.enabled = false;
        var gone = go.AddComponent<Recorder>();
        gone.name = "gone";
        Object.DestroyImmediate(gone);
        var last = go.AddComponent<Recorder>();
        last.name = "last";
        var child = new GameObject("child", parent: go.transform);
        child.AddComponent<Recorder>().name = "child";
        var sleeper = new GameObject("sleeper", parent: go.transform);
        sleeper.AddComponent<Recorder>().name = "sleeper";
        sleeper.SetActive(false);
        var grandchild = new GameObject("grandchild", parent: child.transform);
        grandchild.AddComponent<Recorder>().name = "grandchild";

        var expectedOff = new[] { "first.OnDisable", "last.OnDisable", "child.OnDisable", "grandchild.OnDisable" };
        var expectedOn = new[] { "first.OnEnable", "last.OnEnable", "child.OnEnable", "grandchild.OnEnable" };
        Recorder.Calls.Clear();
        go.SetActive(false);
        Assert.Equal(expectedOff, Switches());
        Recorder.Calls.Clear();
        go.SetActive(true);
        Assert.Equal(expectedOn, Switches());
        Recorder.Calls.Clear();
        // The object's own switch stays on here; it goes inactive only because shelf is off, and
        // must report the same calls as SetActive(false).
        go.transform.SetParent(shelf.transform, false);
        Assert.Equal(expectedOff, Switches());
        Recorder.Calls.Clear();
        go.transform.SetParent(top.transform, false);
        Assert.Equal(expectedOn, Switches());
        Recorder.Calls.Clear();
        Object.DestroyImmediate(go);
        // Destruction runs the other way round: the deepest child first, then its parent, while
        // the components of one object keep their own order.
        Assert.Equal(new[] { "grandchild.OnDisable", "child.OnDisable", "first.OnDisable", "last.OnDisable" }, Switches());
    });
}
