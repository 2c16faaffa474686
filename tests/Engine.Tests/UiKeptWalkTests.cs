using System.Numerics;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// The walk keeps each node's results between frames and works out again only what was marked. Every change
/// that can alter the picture or the taps must show in the very next frame exactly as a walk of the whole tree
/// draws it; a change whose mark is missing leaves last frame's commands in place and fails here.
/// </summary>
public class UiKeptWalkTests
{
    private static readonly Sprite Panel = new("panel", 64, 32) { border = new Vector4(4, 4, 4, 4) };
    private static readonly Sprite Other = new("other", 20, 40);

    /// <summary>Two canvases (one under a plain holder), a nested canvas, a fading group with a picture, a label, a clipped list and a skeleton.</summary>
    private sealed class Tree
    {
        public readonly Canvas Canvas, Second;
        public readonly Transform Holder;
        public readonly RectTransform Group, Masked, Spare;
        public readonly CanvasGroup Fade;
        public readonly Image Box, Inner, First, Last, Hidden;
        public readonly Text Label;
        public readonly RectMask2D Mask;
        public readonly ArtHold Hold;
        public readonly SkeletonAnimation Creature;
        public readonly Canvas Nested;

        public Tree()
        {
            Canvas = UiKit.Canvas("main");
            Nested = UiKit.Rect("nested", Canvas, 0, 1500, 400, 200).gameObject.AddComponent<Canvas>();
            UiKit.Image("nestedPicture", Nested, 0, 0, 100, 100);
            Group = UiKit.Rect("group", Canvas, 100, 100, 800, 1200);
            Fade = Group.gameObject.AddComponent<CanvasGroup>();
            Fade.alpha = 0.8f;
            Box = UiKit.Image("box", Group, 10, 10, 300, 200);
            Box.sprite = Panel;
            Label = UiKit.Rect("label", Group, 10, 300, 400, 100).gameObject.AddComponent<Text>();
            Label.text = "Hello";
            Label.fontSize = 30;
            Masked = UiKit.Rect("masked", Group, 0, 500, 600, 300);
            Mask = Masked.gameObject.AddComponent<RectMask2D>();
            Hold = Masked.gameObject.AddComponent<ArtHold>();
            Inner = UiKit.Image("inner", Masked, -50, 0, 400, 400);
            First = UiKit.Image("first", Masked, 300, 0, 100, 100);
            Last = UiKit.Image("last", Masked, 350, 50, 100, 100);
            Hidden = UiKit.Image("hidden", Group, 0, 0, 50, 50);
            Hidden.gameObject.SetActive(false);
            Spare = UiKit.Rect("spare", Canvas, 900, 100, 100, 100);
            var creature = GameObject.CreateUI("creature", Group);
            Creature = creature.AddComponent<SkeletonAnimation>();
            Creature.SkeletonData = SkeletonTestRig.Create();
            // Held to the top right corner, so it follows the canvas's size.
            var corner = UiKit.Image("corner", Canvas, -100, -100, 80, 80).rectTransform;
            corner.anchorMin = corner.anchorMax = Vector2.One;

            Holder = new GameObject("holder").transform;
            var second = GameObject.CreateUI("second", Holder);
            second.rectTransform!.Stretch();
            Second = second.AddComponent<Canvas>();
            Second.sortingOrder = 5;
            UiKit.Image("badge", Second, 500, 500, 80, 80).color = Color.red;
        }
    }

    private static readonly Dictionary<string, Action<Tree>> Changes = new()
    {
        ["move by local position"] = t => t.Box.transform.localPosition += new Vector2(5, 0),
        ["move by anchored position"] = t => t.Group.anchoredPosition += new Vector2(0, 7),
        ["move by world position"] = t => t.Inner.transform.position += new Vector2(3, 3),
        ["rotate"] = t => t.Box.transform.localRotation = 15,
        ["scale"] = t => t.Masked.localScale = new Vector2(0.5f, 2),
        ["resize a parent"] = t => t.Group.sizeDelta = new Vector2(600, 1000),
        ["move the anchors"] = t => { t.Group.anchorMin = new Vector2(0.1f, 0.1f); t.Group.anchorMax = new Vector2(0.2f, 0.3f); },
        ["move the pivot"] = t => t.Masked.pivot = new Vector2(0.5f, 0.5f),
        ["set an offset"] = t => t.Box.rectTransform.offsetMax += new Vector2(20, 0),
        ["stretch"] = t => t.Box.rectTransform.Stretch(),
        ["recolour"] = t => t.Box.color = Color.green,
        ["tint"] = t => t.Inner.tint = new Color(0.5f, 0.5f, 0.5f),
        ["stop taking taps"] = t => t.Box.raycastTarget = false,
        ["swap the sprite"] = t => t.Box.sprite = Other,
        ["slice"] = t => t.Box.type = Image.Type.Sliced,
        ["fill"] = t => { t.Box.type = Image.Type.Filled; t.Box.fillAmount = 0.3f; t.Box.fillMethod = FillMethod.Horizontal; },
        ["fill from the other side"] = t => { t.Box.type = Image.Type.Filled; t.Box.fillAmount = 0.4f; t.Box.fillOrigin = 2; t.Box.fillClockwise = false; },
        ["keep the sprite's shape"] = t => t.Box.preserveAspect = true,
        ["grey"] = t => t.Box.Grey = true,
        ["new words"] = t => t.Label.text = "Goodbye",
        ["no words"] = t => t.Label.text = "",
        ["font size"] = t => t.Label.fontSize = 44,
        ["font style"] = t => t.Label.fontStyle = FontStyle.Bold,
        ["alignment"] = t => t.Label.alignment = TextAnchor.MiddleCenter,
        ["line spacing"] = t => t.Label.lineSpacing = 1.5f,
        ["overflow"] = t => t.Label.horizontalOverflow = HorizontalWrapMode.Overflow,
        ["best fit"] = t => { t.Label.resizeTextForBestFit = true; t.Label.resizeTextMinSize = 12; t.Label.resizeTextMaxSize = 80; },
        ["fade"] = t => t.Fade.alpha = 0.3f,
        ["fade out"] = t => t.Fade.alpha = 0f,
        ["group not interactable"] = t => t.Fade.interactable = false,
        ["group lets taps through"] = t => t.Fade.blocksRaycasts = false,
        ["group ignores the ones above"] = t => { t.Canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f; },
        ["group switched off"] = t => t.Fade.enabled = false,
        ["move the clip"] = t => t.Masked.anchoredPosition += new Vector2(-40, 10),
        ["clip switched off"] = t => t.Mask.enabled = false,
        ["art hold switched off"] = t => t.Hold.enabled = false,
        ["clip added"] = t => t.Box.gameObject.AddComponent<RectMask2D>(),
        ["deactivate"] = t => t.Masked.gameObject.SetActive(false),
        ["activate"] = t => t.Hidden.gameObject.SetActive(true),
        ["graphic switched off"] = t => t.Inner.enabled = false,
        ["re-parent"] = t => t.Inner.transform.SetParent(t.Spare, false),
        ["re-order"] = t => t.First.transform.SetAsLastSibling(),
        ["destroy"] = t => Object.DestroyImmediate(t.Last.gameObject),
        ["destroy a component"] = t => Object.DestroyImmediate(t.Box),
        ["add a graphic"] = t => t.Spare.gameObject.AddComponent<Image>().color = Color.blue,
        ["add a child"] = t => UiKit.Image("newcomer", t.Group, 40, 40, 60, 60),
        ["canvas order"] = t => t.Second.sortingOrder = -1,
        ["canvas switched off"] = t => t.Second.enabled = false,
        ["nested canvas sorts itself"] = t => t.Nested.overrideSorting = true,
        ["move a node above a canvas"] = t => t.Holder.localPosition = new Vector2(30, -20),
        ["scale a node above a canvas"] = t => t.Holder.localScale = new Vector2(0.5f, 0.5f),
        ["move the skeleton"] = t => t.Creature.transform.localPosition += new Vector2(10, 0),
        ["recolour the skeleton"] = t => t.Creature.color = new Color(1, 1, 1, 0.5f),
        ["pose the skeleton"] = t => t.Creature.Skeleton.FindBone("arm")!.Rotation = 10,
        // The skeleton stands still, so the walk copies its drawing: each change of what it draws must end that.
        ["move the skeleton's origin"] = t => t.Creature.Skeleton.X = 12,
        ["recolour the whole skeleton"] = t => t.Creature.Skeleton.Color = new Color(1, 0, 0, 1),
        ["recolour a slot"] = t => t.Creature.Skeleton.FindSlot("arm")!.Color = new Color(0, 1, 0, 1),
        ["change a slot's attachment"] = t => t.Creature.Skeleton.SetAttachment("eye", "closed"),
        ["switch the skin"] = t => t.Creature.Skeleton.SetSkin("red"),
        ["reorder the slots in place"] = t => t.Creature.Skeleton.DrawOrder.Reverse(),
        ["grey the skeleton"] = t => t.Creature.Grey = true,
        ["play an animation on the skeleton"] = t => t.Creature.AnimationState.SetAnimation(0, "keys", false),
        ["build the skeleton again"] = t => { t.Creature.initialSkinName = "red"; t.Creature.Initialize(true); },
        ["canvas size"] = t => RectTransform.RootSize = new Vector2(1000, 1800),
        // A change of shape lays the tree out again keeping what the other nodes worked out: each of these
        // also changes a value in the same frame, where a kept result would be wrong.
        ["move a canvas under another holder"] = t => t.Second.transform.SetParent(new GameObject("other holder") { transform = { localPosition = new Vector2(40, 40) } }.transform, false),
        ["add a child and recolour beside it"] = t => { UiKit.Image("newcomer", t.Group, 40, 40, 60, 60); t.Box.color = Color.green; },
        ["hide, move and show again"] = t => { t.Masked.gameObject.SetActive(false); t.Masked.anchoredPosition += new Vector2(10, 0); t.Masked.gameObject.SetActive(true); },
        ["re-order and move"] = t => { t.First.transform.SetAsLastSibling(); t.First.transform.localPosition += new Vector2(0, 9); },
        ["show a child under a moved parent"] = t => { t.Hidden.gameObject.SetActive(true); t.Group.anchoredPosition += new Vector2(6, 0); },
        ["re-parent out of a faded group"] = t => t.Box.transform.SetParent(t.Spare, false),
        ["destroy and fade"] = t => { Object.DestroyImmediate(t.Last.gameObject); t.Fade.alpha = 0.5f; },
        // Laying out again walks only the nodes on the way to a change of shape and takes every other subtree
        // over whole: each of these changes a subtree that a walk taking too much over would draw as it was.
        ["add a subtree"] = t =>
        {
            var holder = UiKit.Rect("holder of three", t.Group, 20, 20, 100, 100);
            UiKit.Image("leaf", holder, 0, 0, 10, 10);
            UiKit.Image("leaf below", UiKit.Image("middle", holder, 5, 5, 20, 20), 1, 1, 5, 5);
        },
        ["destroy a parent of pictures"] = t => Object.DestroyImmediate(t.Masked.gameObject),
        ["re-parent into the art hold"] = t => t.Box.transform.SetParent(t.Masked, false),
        ["re-parent onto the other canvas"] = t => t.Box.transform.SetParent(t.Second.transform, false),
        ["re-parent a clipped subtree"] = t => t.Masked.SetParent(t.Spare, false),
        ["re-parent twice"] = t => { t.Inner.transform.SetParent(t.Spare, false); t.Inner.transform.SetParent(t.Group, false); },
        ["re-parent and leave again"] = t => { t.Box.transform.SetParent(t.Masked, false); t.Box.transform.SetParent(t.Group, false); t.Box.transform.SetSiblingIndex(1); },
        ["re-order to the front"] = t => t.Last.transform.SetAsFirstSibling(),
        ["re-order a parent of pictures"] = t => t.Masked.SetAsFirstSibling(),
        ["move a picture under a node made this frame"] = t => t.First.transform.SetParent(UiKit.Rect("new home", t.Spare, 5, 5, 50, 50), false),
        // A node that only moved carries its kept commands over to its new place; anything else changed with
        // it, at it or below it, must still be worked out.
        ["rotate a parent"] = t => t.Group.localRotation = 30,
        ["scale a parent"] = t => t.Group.localScale = new Vector2(1.5f, 0.75f),
        ["move a parent and a child"] = t => { t.Group.anchoredPosition += new Vector2(4, 0); t.Box.transform.localPosition += new Vector2(0, 3); t.Inner.transform.localRotation = 12; },
        ["move a picture inside a moved clip"] = t => { t.Masked.anchoredPosition += new Vector2(8, -3); t.First.rectTransform.anchoredPosition += new Vector2(-20, 0); },
        ["move and recolour"] = t => { t.Box.transform.localPosition += new Vector2(5, 0); t.Box.color = Color.green; },
        ["recolour and move"] = t => { t.Box.color = Color.green; t.Box.transform.localPosition += new Vector2(5, 0); },
        ["move and swap the sprite"] = t => { t.Box.rectTransform.anchoredPosition += new Vector2(5, 5); t.Box.sprite = Other; },
        ["move the label and change its words"] = t => { t.Label.transform.localScale = new Vector2(2, 2); t.Label.text = "Goodbye"; },
        ["move a parent and recolour a child"] = t => { t.Group.anchoredPosition += new Vector2(0, -6); t.Box.color = Color.green; },
        ["move a child and resize its parent"] = t => { t.Box.transform.localPosition += new Vector2(5, 0); t.Group.sizeDelta = new Vector2(700, 900); },
        ["move a parent and fade it"] = t => { t.Group.anchoredPosition += new Vector2(2, 2); t.Fade.alpha = 0.4f; },
        ["move a parent and stop a child's taps"] = t => { t.Group.localRotation = -10; t.Box.raycastTarget = false; },
        ["move a parent and add a child"] = t => { t.Group.anchoredPosition += new Vector2(9, 0); UiKit.Image("newcomer", t.Group, 40, 40, 60, 60); },
        ["move and hide a sibling"] = t => { t.Box.transform.localPosition += new Vector2(5, 0); t.Label.gameObject.SetActive(false); },
        ["move and re-parent"] = t => { t.Box.transform.localPosition += new Vector2(5, 0); t.Box.transform.SetParent(t.Masked, false); },
        ["move the skeleton's parent"] = t => t.Group.localScale = new Vector2(0.9f, 0.9f),
        ["move a canvas's root"] = t => t.Canvas.transform.localPosition += new Vector2(0, 11),
        ["move a picture on a canvas above a holder"] = t => { t.Holder.localRotation = 5; t.Second.transform.GetChild(0).localPosition += new Vector2(3, 0); },
    };

    public static TheoryData<string> ChangeNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Changes.Keys) data.Add(name);
        return data;
    }

    private static (DrawCommand Command, object? Owner)[] Drawn(DrawList list)
    {
        var owners = list.Owners();
        var drawn = new (DrawCommand, object?)[list.Count];
        for (int i = 0; i < list.Count; i++) drawn[i] = (list[i], owners.At(i));
        return drawn;
    }

    private static RaycastEntry[] Taps() => UiFrame.RaycastTargets.ToArray();

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_shows_in_the_next_frame_as_a_walk_of_the_whole_tree_draws_it(string change)
    {
        var rootSize = RectTransform.RootSize;
        using var engine = new HeadlessEngine();
        try
        {
            var tree = new Tree();
            engine.Frames(3);
            var before = Drawn(GameLoop.LastDrawList);
            var tapsBefore = Taps();

            Changes[change](tree);
            // The pointer system asks for the taps between frames; they must already follow the change.
            UiFrame.RefreshTargets();
            var tapsAtOnce = Taps();
            engine.Frames();
            var kept = Drawn(GameLoop.LastDrawList);
            var keptTaps = Taps();

            var whole = new DrawList();
            UiFrame.Rebuild(whole);
            var fresh = Drawn(whole);
            Assert.Equal(fresh, kept);
            Assert.Equal(Taps(), keptTaps);
            Assert.Equal(Taps(), tapsAtOnce);
            Assert.False(before.SequenceEqual(fresh) && tapsBefore.SequenceEqual(keptTaps), $"'{change}' changed neither the picture nor the taps");
        }
        finally { RectTransform.RootSize = rootSize; }
    }

    [Fact]
    public void Moving_the_parent_of_a_canvas_that_sorts_itself_moves_that_canvas_too()
    {
        using var engine = new HeadlessEngine();
        var tree = new Tree();
        tree.Nested.overrideSorting = true;
        tree.Nested.sortingOrder = 10;
        engine.Frames(2);
        var before = Drawn(GameLoop.LastDrawList);

        // The main canvas's root is one of its own nodes and, above the nested canvas, feeds that one's matrix.
        tree.Canvas.transform.localPosition += new Vector2(25, 0);
        engine.Frames();
        var kept = Drawn(GameLoop.LastDrawList);
        var whole = new DrawList();
        UiFrame.Rebuild(whole);
        Assert.Equal(Drawn(whole), kept);
        Assert.Equal(before[^1].Command.Transform.M31 + 25, kept[^1].Command.Transform.M31);
    }

    [Fact]
    public void A_steady_frame_lays_nothing_out_and_works_out_only_what_animates_itself()
    {
        using var engine = new HeadlessEngine();
        var tree = new Tree();
        tree.Creature.AnimationState.SetAnimation(0, "loop1", true);
        engine.Frames(3);
        int layouts = UiFrame.Layouts;
        long worked = UiFrame.NodesWorkedOut;

        engine.Frames(4);
        Assert.Equal(layouts, UiFrame.Layouts);
        Assert.Equal(4, UiFrame.NodesWorkedOut - worked);
        var kept = Drawn(GameLoop.LastDrawList);
        var whole = new DrawList();
        UiFrame.Rebuild(whole);
        // The animation moved the skeleton's sprites between the frames, and the kept frame shows where they are now.
        Assert.Equal(Drawn(whole), kept);

        // A move works out the moved clip (its rect follows it) and the skeleton, nothing else; the pictures
        // below the clip carry their commands over to their new place.
        engine.Frames();
        worked = UiFrame.NodesWorkedOut;
        long shifted = UiFrame.NodesShifted;
        tree.Masked.anchoredPosition += new Vector2(1, 0);
        engine.Frames();
        Assert.Equal(1 + 1, UiFrame.NodesWorkedOut - worked);
        Assert.Equal(3, UiFrame.NodesShifted - shifted);
        Assert.Equal(layouts + 1, UiFrame.Layouts);   // the one Rebuild above

        // The skeleton standing still, a move of the group above it works out only the clip.
        tree.Creature.AnimationState.ClearTracks();
        engine.Frames(2);
        worked = UiFrame.NodesWorkedOut;
        tree.Group.anchoredPosition += new Vector2(0, 1);
        engine.Frames();
        Assert.Equal(1, UiFrame.NodesWorkedOut - worked);
        kept = Drawn(GameLoop.LastDrawList);
        UiFrame.Rebuild(whole);
        Assert.Equal(Drawn(whole), kept);
    }

    [Fact]
    public void Pictures_kept_in_place_stay_drawn_when_a_frame_outgrows_the_kept_commands()
    {
        using var engine = new HeadlessEngine();
        var tree = new Tree();
        engine.Frames(3);
        // Added after every node of the main canvas, so those are copied to where they were; there are more
        // of them than a clean start keeps room for, so the kept commands are held anew.
        var crowd = UiKit.Rect("crowd", tree.Canvas, 0, 0, 500, 500);
        for (int i = 0; i < 300; i++) UiKit.Image("face " + i, crowd, i % 20 * 20, i / 20 * 20, 16, 16);
        engine.Frames(2);
        var kept = Drawn(GameLoop.LastDrawList);
        var whole = new DrawList();
        UiFrame.Rebuild(whole);
        Assert.True(whole.Count > 300);
        Assert.Equal(Drawn(whole), kept);
    }

    [Fact]
    public void A_change_of_shape_lays_out_again_only_the_nodes_on_its_way()
    {
        using var engine = new HeadlessEngine();
        var tree = new Tree();
        engine.Frames(2);
        long laid = UiFrame.NodesLaidOut;
        UiFrame.Rebuild(new DrawList());
        long all = UiFrame.NodesLaidOut - laid;

        laid = UiFrame.NodesLaidOut;
        UiKit.Image("newcomer", tree.Spare, 10, 10, 20, 20);
        engine.Frames();
        // The two canvases that start a pass, the spare holder and what was added to it; the rest is taken over.
        Assert.Equal(4, UiFrame.NodesLaidOut - laid);

        // A change no single node owns lays the whole tree out again.
        laid = UiFrame.NodesLaidOut;
        tree.Second.sortingOrder = 7;
        engine.Frames();
        Assert.Equal(all + 1, UiFrame.NodesLaidOut - laid);
    }

    [Fact]
    public void A_value_set_to_what_it_already_is_marks_nothing()
    {
        using var engine = new HeadlessEngine();
        var tree = new Tree();
        engine.Frames(2);
        long worked = UiFrame.NodesWorkedOut;
        tree.Group.anchoredPosition = tree.Group.anchoredPosition;
        tree.Box.color = tree.Box.color;
        tree.Label.text = new string("Hello".ToCharArray());
        tree.Fade.alpha = tree.Fade.alpha;
        engine.Frames();
        Assert.Equal(0, UiFrame.NodesWorkedOut - worked);   // not even the skeleton: it stands still
    }

    // What moves in each frame, as tweens move blocks: frame by frame, the kept drawing must equal a whole walk.
    private static readonly Dictionary<string, Action<Tree, int>> Motions = new()
    {
        ["slide a group"] = (t, f) => t.Group.anchoredPosition += new Vector2(1.25f, -0.5f),
        ["spin and grow a picture"] = (t, f) => { t.Box.transform.localRotation = (f + 1) * 7.5f; t.Box.transform.localScale = new Vector2(1 + f * 0.05f, 1); },
        ["slide a clip and the pictures in it"] = (t, f) => { t.Masked.anchoredPosition += new Vector2(-3, 0); if (f % 2 == 0) t.Inner.transform.localPosition += new Vector2(0, 2); },
        ["slide a group, recolour a child now and then"] = (t, f) => { t.Group.anchoredPosition += new Vector2(0, 2); if (f % 3 == 0) t.Box.color = new Color(f / 20f, 1, 0); },
        ["slide a group, hide and show a child"] = (t, f) => { t.Group.localPosition += new Vector2(2, 0); t.Label.gameObject.SetActive(f % 2 == 0); },
        ["slide a group while it fades"] = (t, f) => { t.Group.anchoredPosition += new Vector2(1, 1); if (f % 2 == 1) t.Fade.alpha = 1 - f / 25f; },
        ["slide one way, turn the parent now and then"] = (t, f) => { t.Box.rectTransform.anchoredPosition += new Vector2(1, 0); if (f % 4 == 1) t.Group.localRotation += 3; },
        ["slide a group and resize it now and then"] = (t, f) => { t.Group.anchoredPosition += new Vector2(0, -1); if (f % 5 == 2) t.Group.sizeDelta += new Vector2(10, 0); },
        // A node carried over because a node above it moved keeps its own place from when it last moved itself;
        // moving itself, or its parent's rect changing under it, must show.
        ["move a child and its parent in turns"] = (t, f) =>
        {
            if (f % 2 == 0) t.Box.transform.localPosition += new Vector2(2, 1);
            else t.Group.anchoredPosition += new Vector2(-1, 3);
        },
        ["turn a skeleton and slide its parent in turns"] = (t, f) =>
        {
            if (f % 3 == 0) t.Creature.transform.localRotation += 9;
            else t.Group.anchoredPosition += new Vector2(1, -2);
        },
        ["slide a group while a picture in it gains and loses a child"] = (t, f) =>
        {
            t.Group.anchoredPosition += new Vector2(-2, 1);
            if (f % 2 == 0) UiKit.Image("under the box " + f, t.Box, 5, 5, 20, 20);
            else Object.DestroyImmediate(t.Box.transform.GetChild(0).gameObject);
        },
        ["slide and resize a group holding a child to its corner"] = (t, f) =>
        {
            if (f == 0)
            {
                var corner = UiKit.Image("group corner", t.Group, -30, -30, 20, 20).rectTransform;
                corner.anchorMin = corner.anchorMax = Vector2.One;
            }
            t.Group.anchoredPosition += new Vector2(1, 1);
            if (f % 4 == 1) t.Group.sizeDelta += new Vector2(-15, 8);
        },
        // Nodes made in front of others and taken away again move every later node's place in the layout;
        // the later nodes changed in the frames after (with no new layout) must be found where they now are.
        ["make and take nodes in front while later ones change"] = (t, f) =>
        {
            if (f % 6 == 0 || f % 6 == 2) UiKit.Image("front " + f, t.Group, f, 0, 10, 10).transform.SetAsFirstSibling();
            else if (f % 6 == 4) Object.DestroyImmediate(t.Group.GetChild(0).gameObject);
            t.Label.color = new Color(f / 20f, 0, 1);
            t.Second.transform.GetChild(0).localPosition += new Vector2(1, 0);
        },
        // A skeleton that only moved carries its kept commands over to its new place; whatever else changed in
        // it the same frame must still be drawn again.
        ["slide a skeleton standing turned and scaled"] = (t, f) =>
        {
            if (f == 0) { t.Creature.transform.localRotation = 33; t.Creature.transform.localScale = new Vector2(1.3f, 0.7f); }
            t.Creature.transform.localPosition += new Vector2(1.5f, -0.25f);
        },
        ["turn a skeleton's parent, posing it now and then"] = (t, f) =>
        {
            t.Group.localRotation += 2.5f;
            if (f % 4 == 2) t.Creature.Skeleton.FindBone("arm")!.Rotation += 17;
        },
        ["slide a skeleton, recolouring and swapping its parts now and then"] = (t, f) =>
        {
            t.Creature.transform.localPosition += new Vector2(0, 1);
            if (f % 5 == 1) t.Creature.Skeleton.FindSlot("arm")!.Color = new Color(1, f / 20f, 0, 1);
            if (f % 5 == 3) t.Creature.Skeleton.SetAttachment("eye", f % 2 == 0 ? "open" : "closed");
            if (f % 7 == 4) t.Creature.Skeleton.DrawOrder.Reverse();
            if (f == 9) t.Creature.Grey = true;
        },
        ["slide a skeleton while it plays and stops"] = (t, f) =>
        {
            if (f == 0) t.Creature.AnimationState.SetAnimation(0, "short", false);
            t.Group.anchoredPosition += new Vector2(-1, 0);
        },
        // The nested canvas starts its own pass while the outer one is off, and draws inside it again after.
        ["switch the outer canvas off and on under a fading group"] = (t, f) =>
        {
            t.Nested.transform.GetChild(0).localPosition += new Vector2(1, 0);
            if (f == 1) t.Canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            if (f % 4 == 3) t.Canvas.enabled = !t.Canvas.enabled;
        },
        ["fill a hidden node, show it, and move its children about"] = (t, f) =>
        {
            t.Box.transform.localPosition += new Vector2(1, 0);
            var hidden = t.Hidden.transform;
            switch (f)
            {
                case 2: UiKit.Image("under the hidden", t.Hidden, 3, 3, 10, 10); break;
                case 4: t.Hidden.gameObject.SetActive(true); break;
                case 6: hidden.GetChild(0).SetParent(t.Spare, false); break;
                case 8: t.Spare.GetChild(0).SetParent(hidden, false); break;
                case 10: t.Hidden.gameObject.SetActive(false); break;
                case 11: hidden.GetChild(0).GetComponent<Image>()!.color = Color.green; break;
                case 12: t.Hidden.gameObject.SetActive(true); break;
                case 14: hidden.SetParent(t.Masked, false); break;
                case 16: hidden.GetChild(0).SetParent(t.Masked, false); break;
            }
        },
        ["carry a picture between the canvases and into the art hold"] = (t, f) =>
        {
            t.Box.transform.SetParent((f % 3) switch { 0 => t.Second.transform, 1 => t.Masked, _ => t.Group }, false);
            t.Label.transform.localPosition += new Vector2(0, 1);
        },
    };

    public static TheoryData<string> MotionNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Motions.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(MotionNames))]
    public void Nodes_moved_in_every_frame_draw_as_a_whole_walk_in_every_frame(string motion)
    {
        using var engine = new HeadlessEngine();
        var tree = new Tree();
        engine.Frames(2);
        long shifted = UiFrame.NodesShifted;
        var last = Drawn(GameLoop.LastDrawList);
        for (int frame = 0; frame < 20; frame++)
        {
            Motions[motion](tree, frame);
            UiFrame.RefreshTargets();
            var tapsAtOnce = Taps();
            engine.Frames();
            var kept = Drawn(GameLoop.LastDrawList);
            var keptTaps = Taps();
            Assert.False(kept.SequenceEqual(last), $"frame {frame} drew nothing new");
            last = kept;
            var whole = new DrawList();
            UiFrame.Rebuild(whole);
            Assert.Equal(Drawn(whole), kept);
            Assert.Equal(Taps(), keptTaps);
            Assert.Equal(Taps(), tapsAtOnce);
        }
        Assert.True(UiFrame.NodesShifted > shifted, "no moved node was carried over");
    }

    [Theory]
    [MemberData(nameof(MotionNames))]
    // A whole walk lays the tree out afresh, which would hide a layout that left the nodes' places wrong for
    // the frames after it: here the kept walk plays the motion alone, and is compared only at the end, for
    // every length of the motion in turn.
    public void Nodes_moved_over_many_frames_with_no_whole_walk_between_end_as_a_whole_walk_draws_them(string motion)
    {
        for (int length = 1; length <= 20; length++)
        {
            using var engine = new HeadlessEngine();
            var tree = new Tree();
            engine.Frames(2);
            for (int frame = 0; frame < length; frame++)
            {
                Motions[motion](tree, frame);
                engine.Frames();
            }
            var kept = Drawn(GameLoop.LastDrawList);
            var keptTaps = Taps();
            var whole = new DrawList();
            UiFrame.Rebuild(whole);
            Assert.True(Drawn(whole).SequenceEqual(kept), $"after {length} frames the kept walk drew otherwise");
            Assert.True(Taps().SequenceEqual(keptTaps), $"after {length} frames the kept walk's taps differ");
        }
    }

    // Game code turning a bone by hand after the skeleton's update, as a face looking at something does.
    private sealed class TurnsArmLate : Behaviour
    {
        public SkeletonAnimation? Creature;
        public int AtFrame = -1;
        protected override void LateUpdate()
        {
            if (Time.frameCount == AtFrame) Creature!.Skeleton.FindBone("arm")!.Rotation += 30;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Either_of_two_skeletons_on_one_object_posed_shows_in_the_next_frame(int posed)
    {
        using var engine = new HeadlessEngine();
        var tree = new Tree();
        var twin = tree.Creature.gameObject.AddComponent<SkeletonAnimation>();
        twin.SkeletonData = SkeletonTestRig.Create();
        var both = new[] { tree.Creature, twin };
        engine.Frames(3);
        both[posed].Skeleton.FindBone("arm")!.Rotation = 10;
        engine.Frames();
        var whole = new DrawList();
        UiFrame.Rebuild(whole);
        Assert.Equal(Drawn(whole), Drawn(GameLoop.LastDrawList));
    }

    [Theory]
    // A frame whose keyed values all stand where they stood (between keys that hold, or held at the end after
    // four seconds) poses nothing new, and the drawing is copied; one where anything moves is worked out.
    [InlineData("keys", false, -1, true)]    // steps, holds, colours, attachments
    [InlineData("keys", true, 20, true)]     // its last second holds every key, loop after loop
    [InlineData("once", false, -1, true)]    // moves for a second, then stands still
    [InlineData("once", false, 80, true)]
    [InlineData("once", false, -1, true, 150)]   // standing still while its parent grows: the art's size follows
    [InlineData("short", true, -1, false)]
    [InlineData("loop1", true, -1, false)]   // only a bone no slot hangs on moves: worked out, drawn the same
    public void A_skeleton_drawn_from_the_walk_kept_equals_a_whole_walk_in_every_frame(string animation, bool loop, int turnAt, bool holdsStill, int growParentAt = -1)
    {
        using var engine = new HeadlessEngine();
        var tree = new Tree();
        tree.Creature.AnimationState.SetAnimation(0, animation, loop);
        var turner = new GameObject("turner").AddComponent<TurnsArmLate>();
        turner.Creature = tree.Creature;
        turner.AtFrame = turnAt < 0 ? -1 : Time.frameCount + turnAt;
        engine.Frames(2);
        long byFrames = 0;
        int frames = 0, changed = 0;
        var last = Drawn(GameLoop.LastDrawList);
        for (; frames < 300; frames++)
        {
            long worked = UiFrame.NodesWorkedOut;
            if (frames == growParentAt) tree.Group.localScale = new Vector2(1.5f, 1.5f);
            engine.Frames();
            byFrames += UiFrame.NodesWorkedOut - worked;
            var kept = Drawn(GameLoop.LastDrawList);
            if (!kept.SequenceEqual(last)) changed++;
            last = kept;
            var whole = new DrawList();
            UiFrame.Rebuild(whole);
            Assert.Equal(Drawn(whole), kept);
        }
        // A frame whose drawing changed worked the skeleton out; one where it held still copied it.
        Assert.InRange(byFrames, changed, frames);
        Assert.Equal(holdsStill, byFrames < frames);
    }
}
