/*
 * Checks what a skeleton looks like once an animation is applied at a chosen time, how local poses
 * become world positions, and how skins and setup resets change the slots. Each test starts a
 * headless engine before it builds a rig, then works on a skeleton of its own. Most pose it by
 * calling the "keys" animation directly, without an animation state, so the result depends on the
 * time passed in alone. World values are read only after an explicit world update.
 */
using System.Numerics;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class SkeletonPoseTests
{
    [Theory]
    [InlineData(DemoRig.Idle, 2f)]
    [InlineData(DemoRig.Wave, 1.2f)]
    public void Demo_rig_has_its_animations_and_skins(string animation, float duration)
    {
        using var engine = new HeadlessEngine();
        var data = DemoRig.Create();
        Assert.Equal(duration, data.FindAnimation(animation)!.Duration, 5);
        Assert.Equal(new[] { "default", DemoRig.Mint, DemoRig.Berry }, data.Skins.Select(s => s.Name));
        Assert.Null(data.FindAnimation("run"));
        // A missing animation is null from FindAnimation above, but asking a state to play it
        // throws.
        var error = Assert.Throws<ArgumentException>(() => new AnimationState(data).SetAnimation(0, "run", true));
        Assert.Contains("Animation not found: run", error.Message);
    }

    [Fact]
    public void Builder_names_the_mistake_in_a_rig()
    {
        using var engine = new HeadlessEngine();
        // One builder serves all the checks below, so "root" and slot "s" are there for each of
        // them. Assert.Throws accepts the exact exception type only, which keeps the out-of-range
        // check apart from the plain argument errors.
        var b = new SkeletonDataBuilder("bad").Bone("root").Slot("s", "root");
        Assert.Contains("no bone 'leg'", Assert.Throws<ArgumentException>(() => b.Bone("foot", "leg")).Message);
        Assert.Contains("already has a bone 'root'", Assert.Throws<ArgumentException>(() => b.Bone("root")).Message);
        Assert.Contains("no slot 'hat'", Assert.Throws<ArgumentException>(() => b.Attachment("hat", "a", SkeletonTestRig.ArmSprite)).Message);
        // The animation lasts 1 second, so a key at 1.5 lies past its end.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Animation("a", 1, a => a.Rotate("root", 1.5f, 10)));
        Assert.Throws<ArgumentException>(() => b.Animation("a", 1, a => a.Alpha("nope", 0, 1)));
    }

    /// <summary>
    /// Rotate and translate keys add to the setup pose: at 2 s the arm is at 90 + 30 = 120. Alpha
    /// keys replace it: the eye's setup alpha is 0.5, yet a quarter of the way from 1 to 0 gives
    /// 0.75. The smooth rows mirror each other around the middle, 135 - 11.125 and 135 + 11.125.
    /// </summary>
    [Theory]
    [InlineData("rotate", -1f, 90f)]        // before the first key the first key holds (setup 90 + 0)
    [InlineData("rotate", 0.5f, 135f)]      // linear half way to +90
    [InlineData("rotate", 1.5f, 180f)]      // stepped holds +90 until the next key
    [InlineData("rotate", 2f, 120f)]
    [InlineData("rotate", 2.25f, 123.87486f)] // smooth curve: 30 + 30 × 0.12916
    [InlineData("rotate", 2.5f, 135f)]
    [InlineData("rotate", 2.75f, 146.12514f)]
    [InlineData("rotate", 3.5f, 150f)]      // after the last key it holds
    [InlineData("x", 1f, 60f)]              // setup 50 + half of 20
    [InlineData("y", 1f, -5f)]
    [InlineData("scaleX", 1f, 1.5f)]
    [InlineData("scaleY", 1f, 0.75f)]
    [InlineData("alpha", 0.25f, 0.75f)]
    [InlineData("blue", 1f, 1f)]
    [InlineData("green", 1f, 0.75f)]
    [InlineData("red", 1f, 0.5f)]
    public void Keyframes_interpolate(string property, float time, float expected)
    {
        using var engine = new HeadlessEngine();
        var skeleton = new Skeleton(SkeletonTestRig.Create());
        skeleton.Data.FindAnimation("keys")!.Apply(skeleton, time, 1f);
        var arm = skeleton.FindBone("arm")!;
        var hand = skeleton.FindBone("hand")!;
        // The last arm catches every other name, so "blue" is read there and a misspelt property
        // would be too.
        float actual = property switch
        {
            "rotate" => arm.Rotation,
            "x" => hand.X,
            "y" => hand.Y,
            "scaleX" => hand.ScaleX,
            "scaleY" => hand.ScaleY,
            "alpha" => skeleton.FindSlot("eye")!.Color.a,
            "red" => skeleton.FindSlot("arm")!.Color.r,
            "green" => skeleton.FindSlot("arm")!.Color.g,
            _ => skeleton.FindSlot("arm")!.Color.b,
        };
        Assert.Equal(expected, actual, 3);
    }

    /// <summary>
    /// Attachment keys do not blend: 1.49 s still shows the key from 0, and 1.5 s shows the next.
    /// The null key at 3 s empties the slot, so both the name and the attachment itself must be
    /// null.
    /// </summary>
    [Theory]
    [InlineData(0f, "open")]
    [InlineData(1.49f, "open")]
    [InlineData(1.5f, "closed")]
    [InlineData(3f, null)]
    public void Attachment_keys_switch_at_their_time(float time, string? expected)
    {
        using var engine = new HeadlessEngine();
        var skeleton = new Skeleton(SkeletonTestRig.Create());
        skeleton.Data.FindAnimation("keys")!.Apply(skeleton, time, 1f);
        var eye = skeleton.FindSlot("eye")!;
        Assert.Equal(expected, eye.AttachmentName);
        Assert.Equal(expected, eye.Attachment?.Name);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 100f, 50f)]
    [InlineData(-1f, 0f, 0f, -100f, 50f)]     // flipped: mirrored in x
    [InlineData(1f, 10f, 20f, 110f, 70f)]
    public void World_transforms_follow_the_parent_chain(float scaleX, float x, float y, float handX, float handY)
    {
        using var engine = new HeadlessEngine();
        var skeleton = new Skeleton(SkeletonTestRig.Create()) { ScaleX = scaleX, X = x, Y = y };
        // The bones' world values are worked out here from the local pose and the skeleton's own
        // position and scale. The arm stands at x 100 turned 90°, so the hand's local 50 points up
        // and lands at (100, 50); moved by (10, 20) that is (110, 70).
        skeleton.UpdateWorldTransform();
        var hand = skeleton.FindBone("hand")!;
        Assert.Equal(handX, hand.WorldX, 3);
        Assert.Equal(handY, hand.WorldY, 3);
        Assert.Equal(90f, skeleton.FindBone("arm")!.WorldRotation, 3);   // straight up, flipped or not
        // The hand inherits the arm's 90°, so 10 along its own x axis raises y by 10, for example
        // from 50 to 60.
        Assert.Equal(handY + 10, hand.LocalToWorld(new Vector2(10, 0)).Y, 3);
    }

    [Fact]
    public void Skins_switch_attachments_and_an_unknown_skin_keeps_the_current_one()
    {
        using var engine = new HeadlessEngine();
        var skeleton = new Skeleton(SkeletonTestRig.Create());
        var arm = skeleton.FindSlot("arm")!;
        var eye = skeleton.FindSlot("eye")!;
        Assert.Same(SkeletonTestRig.ArmSprite, arm.Attachment!.Sprite);

        Assert.True(skeleton.SetSkin("red"));
        Assert.Equal("red", skeleton.Skin.Name);
        // The slot was not touched: changing the skin alone makes its current attachment name
        // resolve to the red sprite.
        Assert.Same(SkeletonTestRig.RedArmSprite, arm.Attachment!.Sprite);
        Assert.Same(SkeletonTestRig.EyeOpen, eye.Attachment!.Sprite);   // not in the skin: the default's

        Assert.False(skeleton.SetSkin("blue"));
        Assert.Equal("red", skeleton.Skin.Name);
        Assert.Same(SkeletonTestRig.RedArmSprite, arm.Attachment!.Sprite);
        Assert.True(engine.LogLines.Contains("Skeleton skin not found: 'blue'"));

        Assert.False(skeleton.SetAttachment("eye", "winking"));
        // The "red" skin has no "closed" either, so this name is found through the default skin
        // while "red" stays on.
        Assert.True(skeleton.SetAttachment("eye", "closed"));
        Assert.Same(SkeletonTestRig.EyeClosed, eye.Attachment!.Sprite);
    }

    [Fact]
    public void Setup_pose_resets_bones_and_slots_separately()
    {
        using var engine = new HeadlessEngine();
        var skeleton = new Skeleton(SkeletonTestRig.Create());
        var keys = skeleton.Data.FindAnimation("keys")!;
        var arm = skeleton.FindBone("arm")!;
        var eye = skeleton.FindSlot("eye")!;
        void Pose()
        {
            // At 2 s the arm is at 120, the hand at x 70 and scale 2, the eye closed with alpha 0,
            // and the arm's slot coloured. The draw order is reversed by hand, as "keys" does not
            // change it, so that its reset can be seen.
            keys.Apply(skeleton, 2f, 1f);
            skeleton.DrawOrder.Reverse();
        }

        Pose();
        skeleton.SetBonesToSetupPose();
        Assert.Equal((90f, 50f, 1f), (arm.Rotation, skeleton.FindBone("hand")!.X, skeleton.FindBone("hand")!.ScaleX));
        // The slots must still be as the animation left them, which shows that the bone reset does
        // not reach them.
        Assert.Equal("closed", eye.AttachmentName);
        Assert.Equal(0f, eye.Color.a);

        skeleton.SetSlotsToSetupPose();
        Assert.Equal("open", eye.AttachmentName);
        Assert.Equal(0.5f, eye.Color.a);
        Assert.Equal(Color.white, skeleton.FindSlot("arm")!.Color);
        // The draw order belongs to the slot reset: "arm" was built first and is first again.
        Assert.Equal("arm", skeleton.DrawOrder[0].Name);

        // Everything is moved away from setup again, so the combined reset has both bones and
        // slots to put back.
        Pose();
        skeleton.SetToSetupPose();
        Assert.Equal(90f, arm.Rotation);
        Assert.Equal("open", eye.AttachmentName);
    }
}
