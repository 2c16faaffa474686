using System.Numerics;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class SkeletonAnimationTests
{
    private static SkeletonAnimation Spawn(SkeletonData? data, bool underCanvas = true)
    {
        Transform? parent = null;
        if (underCanvas)
        {
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasGroup>();
            parent = canvas.transform;
        }
        var go = underCanvas ? GameObject.CreateUI("creature", parent) : new GameObject("creature");
        var animation = go.AddComponent<SkeletonAnimation>();
        if (data is not null) animation.SkeletonData = data;
        return animation;
    }

    private static List<DrawCommand> Sprites()
    {
        var sprites = new List<DrawCommand>();
        foreach (var c in GameLoop.LastDrawList.Items) if (c.Kind == DrawCommandKind.Sprite) sprites.Add(c);
        return sprites;
    }

    [Fact]
    public void Draws_one_sprite_per_visible_slot_placed_by_bone_attachment_and_object()
    {
        using var engine = new HeadlessEngine();
        var creature = Spawn(SkeletonTestRig.Create());
        creature.transform.localPosition = new Vector2(30, -40);
        creature.transform.localRotation = 10;
        creature.color = new Color(1, 1, 1, 0.8f);
        creature.transform.parent!.gameObject.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        engine.Frames();

        var sprites = Sprites();
        Assert.Equal(2, sprites.Count);
        var arm = creature.Skeleton.FindSlot("arm")!;
        var expected = arm.Attachment!.LocalMatrix * arm.Bone.WorldMatrix * creature.transform.localToWorldMatrix;
        Assert.Same(SkeletonTestRig.ArmSprite, sprites[0].Sprite);
        Assert.Equal(new Rect(-5, -10, 10, 20), sprites[0].Rect);
        Assert.Equal(expected, sprites[0].Transform);
        Assert.Equal(0.4f, sprites[0].Color.a, 5);
        Assert.Equal(0.2f, sprites[1].Color.a, 5);    // the eye's own half alpha as well
        Assert.False(creature.raycastTarget);
        Assert.True(creature.Raycast(Vector2.Transform(Vector2.Zero, expected)));
        Assert.False(creature.Raycast(Vector2.Transform(new Vector2(0, -300), expected)));

        creature.Skeleton.FindSlot("eye")!.Color = Color.clear;
        creature.Skeleton.SetSkin("red");
        engine.Frames();
        Assert.Same(SkeletonTestRig.RedArmSprite, Assert.Single(Sprites()).Sprite);

        // Another attachment in the same slot draws with its own sprite, size and place.
        var eye = creature.Skeleton.FindSlot("eye")!;
        eye.Color = Color.white;
        eye.SetAttachment("closed");
        engine.Frames();
        var shut = Sprites()[1];
        Assert.Same(SkeletonTestRig.EyeClosed, shut.Sprite);
        Assert.Equal(new Rect(-4, -1, 8, 2), shut.Rect);
        Assert.Equal(eye.Attachment!.LocalMatrix * eye.Bone.WorldMatrix * creature.transform.localToWorldMatrix, shut.Transform);
    }

    [Theory]
    [InlineData(SkeletonUpdateMode.GameTime, 1f, 1f, 0.5f)]
    [InlineData(SkeletonUpdateMode.GameTime, 0f, 1f, 0f)]     // a paused game holds the pose
    [InlineData(SkeletonUpdateMode.GameTime, 1f, 2f, 1f)]     // the component's own time scale
    [InlineData(SkeletonUpdateMode.RealTime, 0f, 1f, 0.5f)]
    [InlineData(SkeletonUpdateMode.Manual, 1f, 1f, 0f)]
    public void Frames_advance_the_animation_by_the_update_mode(SkeletonUpdateMode mode, float gameTimeScale, float componentTimeScale, float expected)
    {
        using var engine = new HeadlessEngine();
        var creature = Spawn(SkeletonTestRig.Create());
        creature.UpdateMode = mode;
        creature.timeScale = componentTimeScale;
        creature.AnimationName = "keys";
        Time.timeScale = gameTimeScale;
        engine.Frames(30);
        Assert.Equal(expected, creature.AnimationState.GetCurrent(0)!.TrackTime, 3);
    }

    [Fact]
    public void Manual_mode_poses_only_when_told()
    {
        using var engine = new HeadlessEngine();
        var creature = Spawn(SkeletonTestRig.Create(), underCanvas: false);
        creature.UpdateMode = SkeletonUpdateMode.Manual;
        creature.AnimationName = "keys";
        engine.Frames(90);
        var arm = creature.Skeleton.FindBone("arm")!;
        Assert.Equal(90f, arm.Rotation);

        creature.Update(1.5f);
        Assert.Equal(180f, arm.Rotation, 3);
        Assert.Equal(100f - 65f, creature.Skeleton.FindBone("hand")!.WorldX, 3);   // turned back on itself, the hand 65 along
        engine.Frames(90);
        Assert.Equal(1.5f, creature.AnimationState.GetCurrent(0)!.TrackTime, 3);
    }

    [Fact]
    public void Pose_is_computed_headless_with_nothing_drawn()
    {
        using var engine = new HeadlessEngine();
        var creature = Spawn(SkeletonTestRig.Create(), underCanvas: false);
        creature.AnimationName = "once";
        engine.Seconds(1.5f);

        Assert.Empty(Sprites());
        var hand = creature.Skeleton.FindBone("hand")!;
        Assert.Equal(100 + 50 * MathF.Cos(135 * MathF.PI / 180), hand.WorldX, 3);
        Assert.Equal(50 * MathF.Sin(135 * MathF.PI / 180), hand.WorldY, 3);
    }

    [Fact]
    public void Start_settings_apply_when_built_and_again_on_a_forced_rebuild()
    {
        using var engine = new HeadlessEngine();
        var creature = Spawn(null);
        creature.SkeletonData = SkeletonTestRig.Create();
        creature.initialSkinName = "red";
        creature.AnimationName = "loop1";
        creature.loop = true;
        engine.Seconds(0.5f);

        var first = creature.Skeleton;
        Assert.Equal("red", first.Skin.Name);
        Assert.True(creature.state.GetCurrent(0)!.Loop);
        Assert.Same(creature.AnimationState, creature.state);

        creature.AnimationName = "loop1";   // already playing: no restart
        Assert.Equal(0.5f, creature.state.GetCurrent(0)!.TrackTime, 3);
        creature.AnimationName = null;
        Assert.Null(creature.state.GetCurrent(0));

        creature.AnimationName = "once";
        creature.Initialize(true);
        Assert.NotSame(first, creature.Skeleton);
        Assert.Equal("once", creature.AnimationName);
        Assert.Equal(0f, creature.state.GetCurrent(0)!.TrackTime);
        Assert.Equal(0, engine.LogLines.ErrorCount);
    }

    [Fact]
    public void Bad_start_settings_are_logged_and_nothing_throws()
    {
        using var engine = new HeadlessEngine();
        var missing = Spawn(null);
        var wrong = Spawn(SkeletonTestRig.Create());
        wrong.initialSkinName = "blue";
        wrong.AnimationName = "fly";
        engine.Frames(3);

        Assert.Equal(2, Sprites().Count);   // the arm and eye of the one with data; the other draws nothing
        Assert.Equal("empty", missing.Skeleton.Data.Name);
        Assert.True(engine.LogLines.Contains("SkeletonAnimation: no skeleton data on 'creature'"));
        Assert.Equal("default", wrong.Skeleton.Skin.Name);
        Assert.True(engine.LogLines.Contains("Skeleton skin not found: 'blue'"));
        Assert.True(engine.LogLines.Contains("SkeletonAnimation: Animation not found: fly on 'creature'"));
        Assert.Throws<ArgumentException>(() => missing.AnimationState.SetAnimation(0, "idle", true));
    }

    [Fact]
    public void Demo_creature_cycles_breathing_and_waving_and_changes_skin()
    {
        using var engine = new HeadlessEngine();
        var creature = Spawn(null);
        DemoRig.Showcase(creature);
        engine.Frames();
        Assert.Equal(11, Sprites().Count);
        Assert.Equal((DemoRig.Idle, DemoRig.Mint), (creature.AnimationName, creature.Skeleton.Skin.Name));

        engine.Seconds(2 * DemoRig.IdleDuration);
        Assert.Equal(DemoRig.Wave, creature.AnimationName);
        Assert.Equal("mouth_open", creature.Skeleton.FindSlot("mouth")!.AttachmentName);

        engine.Seconds(2 * DemoRig.WaveDuration);
        Assert.Equal((DemoRig.Idle, DemoRig.Berry), (creature.AnimationName, creature.Skeleton.Skin.Name));
        engine.Seconds(0.5f);
        Assert.Equal("mouth", creature.Skeleton.FindSlot("mouth")!.AttachmentName);
        Assert.Equal(11, Sprites().Count);
        Assert.Equal(0, engine.LogLines.ErrorCount);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var engine = new HeadlessEngine();
        var creature = Spawn(null, underCanvas: false);
        DemoRig.Showcase(creature);
        var list = new DrawList();
        void Frame()
        {
            creature.Update(1f / 60f);
            list.Clear();
            creature.PopulateDraw(list, Matrix3x2.Identity, 1f);
        }

        for (int i = 0; i < 800; i++) Frame();   // a whole cycle: every animation, mix and skin once
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 800; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
