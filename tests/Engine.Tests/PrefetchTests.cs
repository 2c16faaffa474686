/*
 * Checks the prefetch helpers directly, then checks through whole frames that drawing is right
 * while the things drawn change. The skeleton test keeps a second skeleton and animation state
 * outside the scene, gives both sides the same changes and steps, and compares the loop's draw
 * list with the hand-posed slots. The tree test resizes a set of images, collects garbage between
 * frames and compares the sprites drawn with the images that are left.
 */
using System.Numerics;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// The frame asks for memory ahead from addresses it kept from the last frame (skeletons, the UI walk, the
/// update pass). Those addresses go stale when the collector moves objects or the objects change; a stale
/// hint must never change what is drawn.
/// </summary>
public class PrefetchTests
{
    [Fact]
    public void Hints_at_stale_or_odd_addresses_are_harmless()
    {
        Prefetch.Lines(new nint[] { 0, 1, 64, nint.MaxValue - 4096, -4096 });
        Prefetch.Line(null);
        Prefetch.Line(new object());
        // ItemsOf gives 0 where there is no first item to point at, and something else as soon as
        // the list holds one.
        Assert.Equal(0, Prefetch.ItemsOf(new List<int>()));
        Assert.Equal(0, Prefetch.ItemsOf(Array.Empty<int>()));
        Assert.NotEqual(0, Prefetch.ItemsOf(new List<int> { 1 }));
    }

    /// <summary>What can change between two frames of a skeleton drawn by the loop.</summary>
    public enum Change { Collection, NewAnimation, ClearTracks, Rebuild, Skin, DrawOrder, BoneByHand, MixTwoTracks }

    [Theory]
    [InlineData(Change.Collection)]
    [InlineData(Change.NewAnimation)]
    [InlineData(Change.ClearTracks)]
    [InlineData(Change.Rebuild)]
    [InlineData(Change.Skin)]
    [InlineData(Change.DrawOrder)]
    [InlineData(Change.BoneByHand)]
    [InlineData(Change.MixTwoTracks)]
    public void A_skeleton_drawn_by_the_loop_matches_one_posed_by_hand_after_each_change(Change change)
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var go = GameObject.CreateUI("creature", canvas.transform);
        var drawn = go.AddComponent<SkeletonAnimation>();
        var data = SkeletonTestRig.Create();
        drawn.SkeletonData = data;
        drawn.AnimationName = "keys";
        drawn.loop = true;

        // The hand-posed side shares the skeleton data but has its own skeleton and state, so
        // nothing the loop does can reach it.
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "keys", true);
        engine.Frames();
        // Steps by the track time the loop reached in its first frame, so both sides start the
        // rounds at the same point of the animation.
        state.Step(skeleton, (float)drawn.AnimationState.GetCurrent(0)!.TrackTime);

        void Both(Action<SkeletonAnimation> onDrawn, Action onHand) { onDrawn(drawn); onHand(); }
        for (int round = 0; round < 3; round++)
        {
            switch (change)
            {
                case Change.Collection:
                    // A forced, blocking, compacting collection can move live objects, which makes
                    // kept addresses stale. Nothing is done to the hand-posed side because the
                    // pose must not change.
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                    break;
                case Change.NewAnimation:
                    // Rounds 0 and 2 take "short" and round 1 takes "keys", so each round switches
                    // away from the animation that is playing.
                    string name = round % 2 == 0 ? "short" : "keys";
                    Both(d => d.AnimationState.SetAnimation(0, name, true), () => state.SetAnimation(0, name, true));
                    break;
                case Change.ClearTracks:
                    Both(d => d.AnimationState.ClearTracks(), () => state.ClearTracks());
                    break;
                case Change.Rebuild:
                    drawn.Initialize(true);
                    // The drawn side starts over, so the other side needs a new skeleton and state
                    // too. The step of 0 applies the first pose without moving time on.
                    skeleton = new Skeleton(data);
                    state = new AnimationState(data);
                    state.SetAnimation(0, "keys", true);
                    state.Step(skeleton, 0);
                    break;
                case Change.Skin:
                    // Alternates as the animations do: "red", "default", "red".
                    string skin = round % 2 == 0 ? "red" : "default";
                    Both(d => d.Skeleton.SetSkin(skin), () => skeleton.SetSkin(skin));
                    break;
                case Change.DrawOrder:
                    Both(d => d.Skeleton.DrawOrder.Reverse(), () => skeleton.DrawOrder.Reverse());
                    break;
                case Change.BoneByHand:
                    Both(d => d.Skeleton.FindBone("root")!.X += 7, () => skeleton.FindBone("root")!.X += 7);
                    break;
                case Change.MixTwoTracks:
                    // Both sides must make these calls in the same order. At 1/60 s a frame, the
                    // seven frames of a round last about 0.117 s, less than the mix of 0.2, so the
                    // next round starts in the middle of a mix.
                    Both(d => { d.AnimationState.Data.DefaultMix = 0.2f; d.AnimationState.SetAnimation(1, "once", false).Alpha = 0.5f; d.AnimationState.SetAnimation(0, "loop1", true); },
                        () => { state.Data.DefaultMix = 0.2f; state.SetAnimation(1, "once", false).Alpha = 0.5f; state.SetAnimation(0, "loop1", true); });
                    break;
            }
            for (int f = 0; f < 7; f++)
            {
                engine.Frames();
                state.Step(skeleton, engine.Step);
                // The comparison reads the bones' world matrices, so they have to be brought up to
                // date after the step.
                skeleton.UpdateWorldTransformIfPosed();
                AssertDrawnAsPosed(skeleton, go.transform.localToWorldMatrix);
            }
        }
    }

    /// <summary>
    /// Works out from the skeleton which sprites should be drawn, and compares them one by one, in
    /// draw order, with the last frame's sprite commands. The scene must hold no other sprites, as
    /// the counts have to agree.
    /// </summary>
    private static void AssertDrawnAsPosed(Skeleton skeleton, Matrix3x2 world)
    {
        var expected = new List<(Sprite Sprite, Matrix3x2 Transform, float Alpha)>();
        foreach (var slot in skeleton.DrawOrder)
        {
            // A slot with no attachment or with zero alpha should give no draw command, so it is
            // left out of the expected list.
            if (slot.Attachment is not { } a || slot.Color.a <= 0f) continue;
            // Applies the attachment's matrix first, then the bone's, then the object's.
            // Transforms are compared exactly, so even a different grouping of the products could
            // fail on rounding.
            expected.Add((a.Sprite, a.LocalMatrix * slot.Bone.WorldMatrix * world, slot.Color.a));
        }
        var sprites = GameLoop.LastDrawList.Items.ToArray().Where(c => c.Kind == DrawCommandKind.Sprite).ToList();
        Assert.Equal(expected.Count, sprites.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Same(expected[i].Sprite, sprites[i].Sprite);
            Assert.Equal(expected[i].Transform, sprites[i].Transform);
            Assert.Equal(expected[i].Alpha, sprites[i].Color.a, 5);
        }
    }

    [Theory]
    [InlineData(10, 3000, 10)]     // the walk's kept addresses grow past their first size
    [InlineData(3000, 10, 3000)]   // and a tree that shrinks leaves no stale nodes drawn
    [InlineData(200, 0, 200)]
    public void The_walk_draws_every_image_of_a_tree_that_grows_and_shrinks(int first, int second, int third)
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var sprite = new Sprite("dot", 4, 4);
        var images = new List<Image>();
        void Resize(int count)
        {
            // Removes from the end, so the images left keep their indexes and new ones carry on
            // the numbering.
            while (images.Count > count) { Object.Destroy(images[^1].gameObject); images.RemoveAt(images.Count - 1); }
            while (images.Count < count)
            {
                // Lays the images out 50 to a row, 10 apart: number 123 goes to x = 23 * 10 = 230
                // and y = 2 * 10 = 20.
                var image = UiKit.Image("dot" + images.Count, canvas, images.Count % 50 * 10, images.Count / 50 * 10, 8, 8);
                image.sprite = sprite;
                images.Add(image);
            }
        }
        foreach (int count in new[] { first, second, third })
        {
            Resize(count);
            engine.Frames(2);
            GC.Collect();
            // Draws once more after the collection, so the walk starts from what it kept before
            // it.
            engine.Frames();
            var drawn = GameLoop.LastDrawList.Items.ToArray().Where(c => c.Kind == DrawCommandKind.Sprite && c.Sprite == sprite).ToList();
            Assert.Equal(count, drawn.Count);
            // Images must be drawn in the order they were made. With a count of 0 this loop does
            // nothing and the count check above does the work.
            for (int i = 0; i < count; i++) Assert.Equal(images[i].transform.localToWorldMatrix, drawn[i].Transform);
        }
    }
}
