/*
 * Checks how a SkeletonAnimation component advances a pose and turns it into draw commands. Spawn
 * makes the creature, and from there tests take one of two paths: some run engine frames and read
 * the finished draw list through Sprites, others call Update and PopulateDraw by hand with a
 * DrawList and matrix of their own. The second path needs no canvas and lets a test inspect one
 * drawing at a time. On either path a change to the pose shows only in a drawing made after it.
 * The theories take rig factories and order changes from static tables, so each case works on a
 * newly built rig.
 */
using System.Numerics;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// Every test creates its HeadlessEngine before spawning anything and disposes of it when the
/// method ends. Keep that order in a new test: the last draw list and the time scale are reached
/// through static members, not through the creature.
/// </summary>
public class SkeletonAnimationTests
{
    /// <summary>
    /// Null data leaves SkeletonData unset, so a caller can assign it together with the start
    /// settings before the first frame. Under a canvas the creature is a UI object whose sprites
    /// reach the frame's draw list. Without one it is a plain object that is posed but adds no
    /// sprites there, so such tests read the bones or call PopulateDraw themselves.
    /// </summary>
    private static SkeletonAnimation Spawn(SkeletonData? data, bool underCanvas = true)
    {
        Transform? parent = null;
        if (underCanvas)
        {
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            // The group puts a second alpha above the creature, which the drawing test sets to
            // check that it multiplies into the sprites.
            canvas.AddComponent<CanvasGroup>();
            parent = canvas.transform;
        }
        var go = underCanvas ? GameObject.CreateUI("creature", parent) : new GameObject("creature");
        var animation = go.AddComponent<SkeletonAnimation>();
        if (data is not null) animation.SkeletonData = data;
        return animation;
    }

    /// <summary>
    /// Copies the sprite commands out of the last frame's list, keeping their draw order and
    /// dropping other kinds. The list belongs to the frame already run, so after changing a
    /// creature run another frame before calling this.
    /// </summary>
    private static List<DrawCommand> Sprites()
    {
        var sprites = new List<DrawCommand>();
        foreach (var c in GameLoop.LastDrawList.Items) if (c.Kind == DrawCommandKind.Sprite) sprites.Add(c);
        return sprites;
    }

    /// <summary>
    /// Follows one creature through three frames: the setup drawing, then a hidden slot with a new
    /// skin, then a swapped attachment. Later steps build on the state the earlier ones left, so
    /// the red skin is still on when the closed eye is checked.
    /// </summary>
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
        // System.Numerics multiplies row vectors from the left, so the matrices read in the order
        // they apply: attachment into bone, bone into skeleton, object into world. Swapping any
        // two would rotate or offset about the wrong origin.
        var expected = arm.Attachment!.LocalMatrix * arm.Bone.WorldMatrix * creature.transform.localToWorldMatrix;
        Assert.Same(SkeletonTestRig.ArmSprite, sprites[0].Sprite);
        Assert.Equal(new Rect(-5, -10, 10, 20), sprites[0].Rect);
        Assert.Equal(expected, sprites[0].Transform);
        // The creature's 0.8 times the group's 0.5 gives 0.4. The eye slot halves that again to
        // 0.2.
        Assert.Equal(0.4f, sprites[0].Color.a, 5);
        Assert.Equal(0.2f, sprites[1].Color.a, 5);    // the eye's own half alpha as well
        Assert.False(creature.raycastTarget);
        // Raycast is called directly, so it answers by shape even though raycastTarget is off. The
        // attachment's origin lies inside its 10 by 20 rect, while 300 units down its own y axis
        // lies far outside, and both points are carried to world space by the drawn transform.
        Assert.True(creature.Raycast(Vector2.Transform(Vector2.Zero, expected)));
        Assert.False(creature.Raycast(Vector2.Transform(new Vector2(0, -300), expected)));

        // At alpha 0 the slot yields no command at all, which is why one sprite remains, the arm
        // in its red version.
        creature.Skeleton.FindSlot("eye")!.Color = Color.clear;
        creature.Skeleton.SetSkin("red");
        engine.Frames();
        Assert.Same(SkeletonTestRig.RedArmSprite, Assert.Single(Sprites()).Sprite);

        // Another attachment in the same slot draws with its own sprite, size and place.
        var eye = creature.Skeleton.FindSlot("eye")!;
        eye.Color = Color.white;
        eye.SetAttachment("closed");
        engine.Frames();
        // Index 1 is the eye, because the arm's slot is drawn first.
        var shut = Sprites()[1];
        Assert.Same(SkeletonTestRig.EyeClosed, shut.Sprite);
        Assert.Equal(new Rect(-4, -1, 8, 2), shut.Rect);
        Assert.Equal(eye.Attachment!.LocalMatrix * eye.Bone.WorldMatrix * creature.transform.localToWorldMatrix, shut.Transform);
    }

    /// <summary>
    /// Thirty frames make half a second at 60 frames a second. A component scale of 2 doubles that
    /// to 1, and a game scale of 0 stops GameTime but not RealTime.
    /// </summary>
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
        // Reads the time on track 0, not a bone, so the result does not depend on what the
        // animation keys.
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
        // Ninety engine frames have passed, yet the arm still stands at 90 degrees because nothing
        // called Update.
        Assert.Equal(90f, arm.Rotation);

        // In Manual mode the explicit call is what moves time on: 1.5 seconds turn the arm to 180
        // degrees, so the hand lies 65 units back from the joint at x 100, at 35.
        creature.Update(1.5f);
        Assert.Equal(180f, arm.Rotation, 3);
        Assert.Equal(100f - 65f, creature.Skeleton.FindBone("hand")!.WorldX, 3);   // turned back on itself, the hand 65 along
        engine.Frames(90);
        // Another ninety frames must leave the time at exactly what the manual call gave it.
        Assert.Equal(1.5f, creature.AnimationState.GetCurrent(0)!.TrackTime, 3);
    }

    [Fact]
    public void Pose_is_computed_headless_with_nothing_drawn()
    {
        using var engine = new HeadlessEngine();
        var creature = Spawn(SkeletonTestRig.Create(), underCanvas: false);
        creature.AnimationName = "once";
        engine.Seconds(1.5f);

        // No canvas means no sprites in the frame's list, but the bones must still be posed, since
        // game code may read them.
        Assert.Empty(Sprites());
        var hand = creature.Skeleton.FindBone("hand")!;
        // At 1.5 seconds the arm points at 135 degrees with the hand 50 units along it from x 100.
        // That puts the hand at about 64.6 across and 35.4 up.
        Assert.Equal(100 + 50 * MathF.Cos(135 * MathF.PI / 180), hand.WorldX, 3);
        Assert.Equal(50 * MathF.Sin(135 * MathF.PI / 180), hand.WorldY, 3);
    }

    [Fact]
    public void Start_settings_apply_when_built_and_again_on_a_forced_rebuild()
    {
        using var engine = new HeadlessEngine();
        var creature = Spawn(null);
        // Everything here is set before the first frame, so the values must be kept until the
        // skeleton is built and applied then.
        creature.SkeletonData = SkeletonTestRig.Create();
        creature.initialSkinName = "red";
        creature.AnimationName = "loop1";
        creature.loop = true;
        engine.Seconds(0.5f);

        var first = creature.Skeleton;
        Assert.Equal("red", first.Skin.Name);
        Assert.True(creature.state.GetCurrent(0)!.Loop);
        Assert.Same(creature.AnimationState, creature.state);

        // Assigning the name already playing leaves the track time at 0.5, whereas null empties
        // the track so that GetCurrent returns null.
        creature.AnimationName = "loop1";   // already playing: no restart
        Assert.Equal(0.5f, creature.state.GetCurrent(0)!.TrackTime, 3);
        creature.AnimationName = null;
        Assert.Null(creature.state.GetCurrent(0));

        creature.AnimationName = "once";
        // A forced rebuild replaces the skeleton object, so references taken earlier, such as
        // first, no longer belong to the creature. The animation name survives and starts again at
        // time 0.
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
        // Two faults side by side: one creature has no data, the other has data but asks for a
        // skin and an animation its rig lacks. Both must end up with a usable skeleton, named
        // "empty" for the first and wearing the default skin for the second.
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
        // Only the component's start settings turn a bad name into a log line. Asking the
        // animation state directly for an unknown animation throws.
        Assert.Throws<ArgumentException>(() => missing.AnimationState.SetAnimation(0, "idle", true));
    }

    [Fact]
    public void Demo_creature_cycles_breathing_and_waving_and_changes_skin()
    {
        using var engine = new HeadlessEngine();
        var creature = Spawn(null);
        // Showcase supplies the rig and the whole routine, so the test only lets time pass: two
        // idle lengths bring on the wave, two wave lengths bring back the idle in the other skin.
        DemoRig.Showcase(creature);
        engine.Frames();
        Assert.Equal(11, Sprites().Count);
        Assert.Equal((DemoRig.Idle, DemoRig.Mint), (creature.AnimationName, creature.Skeleton.Skin.Name));

        engine.Seconds(2 * DemoRig.IdleDuration);
        Assert.Equal(DemoRig.Wave, creature.AnimationName);
        Assert.Equal("mouth_open", creature.Skeleton.FindSlot("mouth")!.AttachmentName);

        engine.Seconds(2 * DemoRig.WaveDuration);
        Assert.Equal((DemoRig.Idle, DemoRig.Berry), (creature.AnimationName, creature.Skeleton.Skin.Name));
        // The open mouth of the wave is checked as it starts. Half a second into the idle the slot
        // must hold the plain mouth again.
        engine.Seconds(0.5f);
        Assert.Equal("mouth", creature.Skeleton.FindSlot("mouth")!.AttachmentName);
        Assert.Equal(11, Sprites().Count);
        Assert.Equal(0, engine.LogLines.ErrorCount);
    }

    private static readonly Sprite Glow = new("glow", 100, 100);

    // Rigs whose one attachment is scaled by its bones as the animation plays, and the largest scale it reaches.
    public static TheoryData<string, Func<SkeletonData>, float> GrowingRigs => new()
    {
        { "grows from 0.4 past its natural size, its attachment stretched", () => new SkeletonDataBuilder("rays")
            .Bone("root").Bone("rays", "root").Slot("rays", "rays", "rays")
            .Attachment("rays", "rays", Glow, scaleX: 2.2f, scaleY: 1.3f)
            .Animation("play", 1f, a => a.Scale("rays", 0, 0.4f, 0.4f, Curve.EaseOut).Scale("rays", 0.3f, 1.2f, 1.2f).Scale("rays", 1f, 1.4f, 1.4f))
            .Build(), 1.4f * 2.2f },
        { "parent and child at their largest at different times", () => new SkeletonDataBuilder("pair")
            .Bone("root").Bone("child", "root").Slot("glow", "child", "glow").Attachment("glow", "glow", Glow)
            .Animation("play", 1f, a => a.Scale("root", 0, 1, 1).Scale("root", 0.5f, 2, 2).Scale("root", 1f, 1, 1)
                .Scale("child", 0, 1, 1).Scale("child", 0.5f, 1, 1).Scale("child", 1f, 1.5f, 1.5f))
            .Build(), 2f },
        { "a peak between two samples, on a key", () => new SkeletonDataBuilder("peak")
            .Bone("root").Bone("glow", "root").Slot("glow", "glow", "glow").Attachment("glow", "glow", Glow)
            .Animation("play", 1f, a => a.Scale("glow", 0, 1, 1).Scale("glow", 0.51f, 1.9f, 1.9f).Scale("glow", 0.52f, 1, 1))
            .Build(), 1.9f },
        { "held at a setup scale", () => new SkeletonDataBuilder("still")
            .Bone("root").Bone("glow", "root", scaleX: 1.5f, scaleY: 1.5f).Slot("glow", "glow", "glow").Attachment("glow", "glow", Glow)
            .Animation("play", 1f, a => a.Alpha("glow", 0, 1).Alpha("glow", 1f, 0.5f))
            .Build(), 1.5f },
        { "gone before it grows on", () => new SkeletonDataBuilder("fade")
            .Bone("root").Bone("glow", "root").Slot("glow", "glow", "glow").Attachment("glow", "glow", Glow)
            .Animation("play", 1f, a => a.Scale("glow", 0, 1, 1).Scale("glow", 0.5f, 1.5f, 1.5f).Scale("glow", 0.6f, 1.5f, 1.5f).Scale("glow", 1f, 3, 3)
                .Alpha("glow", 0, 1).Alpha("glow", 0.5f, 1, Curve.Stepped).Alpha("glow", 0.6f, 0))
            .Build(), 1.5f },
        { "shrinking away", () => new SkeletonDataBuilder("shrink")
            .Bone("root").Bone("glow", "root").Slot("glow", "glow", "glow").Attachment("glow", "glow", Glow)
            .Animation("play", 1f, a => a.Scale("glow", 0, 1, 1).Scale("glow", 1f, 0.2f, 0.2f))
            .Build(), 1f },
    };

    /// <summary>
    /// The expected figure is the rig's largest drawn scale times the skeleton's 0.8 and the
    /// world's 0.5. For the parent and child pair, the root reaches 2 while the child is at 1, and
    /// the child reaches 1.5 when the root is back at 1, so the answer is 2, not 3, and 0.8 after
    /// scaling. In the fading rig the scale runs on to 3, but alpha is 0 from 0.6 seconds, so 1.5
    /// counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(GrowingRigs))]
    public void Each_sprite_drawn_carries_the_largest_scale_its_animation_draws_it_at(string name, Func<SkeletonData> rig, float largest)
    {
        using var engine = new HeadlessEngine();
        var creature = Spawn(null, underCanvas: false);
        creature.SkeletonData = rig();
        creature.AnimationName = "play";
        creature.Skeleton.ScaleX = creature.Skeleton.ScaleY = 0.8f;
        // Rotation and translation are included to show that they leave the carried scale alone;
        // just the 0.5 affects it.
        var world = Matrix3x2.CreateScale(0.5f) * Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(40, 10);
        var list = new DrawList();
        float widest = 0;
        // Draws first and updates after, so frame 0 shows the very start and frame 100 the end of
        // the one-second animation. Steps of 0.01 also land on the key at 0.51, the peak that
        // coarser sampling would miss.
        for (int frame = 0; frame <= 100; frame++)
        {
            list.Clear();
            creature.PopulateDraw(list, world, 1f);
            var items = list.Items.ToArray();
            // The fading rig draws nothing once its alpha reaches 0. Time must still move on
            // before the next pass.
            if (items.Length == 0) { creature.Update(0.01f); continue; }
            var c = Assert.Single(items);
            // The same from the first frame on: the art is to be made for it before it grows.
            Assert.True(MathF.Abs(largest * 0.8f * 0.5f - c.Grows) < 1e-4f, $"{name}: frame {frame} carries {c.Grows}");
            // The lengths of the matrix's first two rows are its scales along x and y whatever the
            // rotation, so the larger of them is the size really drawn.
            widest = MathF.Max(widest, MathF.Max(new Vector2(c.Transform.M11, c.Transform.M12).Length(), new Vector2(c.Transform.M21, c.Transform.M22).Length()));
            creature.Update(0.01f);
        }
        // Nothing drawn larger than it said.
        Assert.True(widest <= largest * 0.8f * 0.5f + 1e-4f, $"{name}: drawn at {widest}");
    }

    /// <summary>
    /// Keyed scales multiply the bone's setup scale, so "thrice" on the rig set up at 2 carries 6,
    /// and "twice" on the one at 0.5 carries 1. An empty animation carries the setup scale itself,
    /// and a cleared track carries 0. The steps run on one creature, so a value remembered from the
    /// previous animation or rig would show up as a wrong number.
    /// </summary>
    [Fact]
    public void Each_drawing_carries_the_growth_of_the_animation_and_rig_it_draws_now()
    {
        using var engine = new HeadlessEngine();
        // The bone stands at a scale of its own in each rig, so every rig's animations grow it differently, the
        // empty one (which every rig shares) too.
        SkeletonData Rig(float setup) => new SkeletonDataBuilder("grows " + setup)
            .Bone("root").Bone("glow", "root", scaleX: setup, scaleY: setup).Slot("glow", "glow", "glow").Attachment("glow", "glow", Glow)
            .Animation("twice", 1f, a => a.Scale("glow", 0, 1, 1).Scale("glow", 1f, 2, 2))
            .Animation("thrice", 1f, a => a.Scale("glow", 0, 1, 1).Scale("glow", 1f, 3, 3))
            .Build();
        var creature = Spawn(Rig(1), underCanvas: false);
        var list = new DrawList();
        // What is played ("" clears the track), on a rig that replaces the skeleton first, and the growth a drawing then carries.
        var steps = new (string Play, SkeletonData? Rig, float Grows)[]
        {
            ("twice", null, 2), ("thrice", null, 3), ("", null, 0), ("twice", null, 2), (Animation.EmptyName, null, 1),
            (Animation.EmptyName, Rig(2), 2), ("thrice", null, 6), ("twice", Rig(0.5f), 1), (Animation.EmptyName, null, 0.5f),
        };
        foreach (var (play, rig, grows) in steps)
        {
            // Assigning the data is followed by a forced Initialize, so the skeleton is rebuilt
            // from the new rig before anything is played on it.
            if (rig is not null) { creature.SkeletonData = rig; creature.Initialize(true); }
            // The empty animation is started on the state itself, with a mix time of 0 so that
            // nothing of the previous animation is blended in.
            if (play == Animation.EmptyName) creature.AnimationState.SetEmptyAnimation(0, 0);
            else creature.AnimationName = play;
            creature.Update(0.01f);
            list.Clear();
            creature.PopulateDraw(list, Matrix3x2.Identity, 1f);
            var c = Assert.Single(list.Items.ToArray());
            Assert.True(MathF.Abs(grows - c.Grows) < 1e-4f, $"{play} on {creature.Skeleton.Data.Name}: carries {c.Grows}, not {grows}");
        }
    }

    /// <summary>
    /// A card's place in this array equals the index of the slot that shows it, which lets the
    /// order test turn a slot into the sprite name it expects.
    /// </summary>
    private static readonly Sprite[] Cards = [new("card0", 10, 10), new("card1", 10, 10), new("card2", 10, 10), new("card3", 10, 10)];

    /// <summary>Changes game code makes to a skeleton's draw order in place, through the list's own members.</summary>
    public static TheoryData<string, Action<List<Slot>>> OrderChanges => new()
    {
        { "swap two by index", o => (o[0], o[2]) = (o[2], o[0]) },
        { "reverse", o => o.Reverse() },
        { "sort by name, backwards", o => o.Sort((a, b) => string.CompareOrdinal(b.Name, a.Name)) },
        { "move one to the back", o => { var s = o[0]; o.RemoveAt(0); o.Add(s); } },
        { "take one out", o => o.RemoveAt(1) },
        { "the same slots again", o => { var same = o.ToArray(); o.Clear(); o.AddRange(same); } },
        { "reverse and back", o => { o.Reverse(); o.Reverse(); } },
    };

    /// <summary>
    /// Swapping the first and third of four, for instance, must draw card2, card1, card0, card3,
    /// and taking one out must leave three sprites. The changes go through the list's own members,
    /// so the drawing has to notice them without being told.
    /// </summary>
    [Theory]
    [MemberData(nameof(OrderChanges))]
    public void Each_drawing_follows_the_draw_order_as_changed_in_place(string name, Action<List<Slot>> change)
    {
        using var engine = new HeadlessEngine();
        var builder = new SkeletonDataBuilder("cards").Bone("root");
        for (int i = 0; i < Cards.Length; i++)
            builder.Bone("b" + i, "root", x: i * 20).Slot("s" + i, "b" + i, "card").Attachment("s" + i, "card", Cards[i]);
        // The animation keys b1 from 0 to 0 degrees, so a track keeps playing while the picture
        // stays still and just the order can differ.
        var creature = Spawn(builder.Animation("still", 1f, a => a.Rotate("b1", 0, 0).Rotate("b1", 1, 0)).Build());
        creature.AnimationName = "still";
        creature.loop = true;
        // Frames with nothing changed between the changes, so whatever a drawing keeps from the last one is kept.
        for (int round = 0; round < 3; round++)
        {
            engine.Frames(3);
            change(creature.Skeleton.DrawOrder);
            engine.Frames(2);
            var drawn = Sprites().Select(c => c.Sprite!.name);
            // This query is lazy and walks DrawOrder when SequenceEqual runs. The comparison
            // therefore has to come before the slots are put back to their setup pose.
            var expected = creature.Skeleton.DrawOrder.Select(s => Cards[s.Data.Index].name);
            Assert.True(expected.SequenceEqual(drawn), $"{name}, round {round}: drew {string.Join(",", drawn)}");
            creature.Skeleton.SetSlotsToSetupPose();
        }
    }

    [Fact]
    public void Drawing_an_animation_first_played_after_the_rig_was_built_allocates_nothing()
    {
        using var engine = new HeadlessEngine();
        // A rig of its own, so nothing about its animations was worked out by another test.
        var creature = Spawn(SkeletonTestRig.Create(), underCanvas: false);
        creature.AnimationName = "loop1";
        creature.loop = true;
        var list = new DrawList();
        // Returns the bytes allocated by PopulateDraw alone: the count is taken after Update and
        // Clear, so posing is left out. It is a per-thread count, so work on other threads does
        // not disturb it.
        long Frame()
        {
            creature.Update(1f / 60f);
            list.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            creature.PopulateDraw(list, Matrix3x2.Identity, 1f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Warm-up drawings let the list grow to its size and first-call costs pass before anything
        // is judged.
        for (int i = 0; i < 10; i++) Frame();

        // As a block's face turns from its idle to its act while the board waits: an animation the rig has not
        // played yet is drawn without working anything out (what it grows to was found as the rig was built).
        foreach (var next in new[] { "once", "short", "keys" })
        {
            creature.AnimationName = next;
            long drawn = 0;
            for (int i = 0; i < 5; i++) drawn += Frame();
            Assert.True(drawn == 0, $"drawing {next} allocated {drawn} B in its first frames");
            // Guards the zero above: a drawing that produced no commands would also allocate
            // nothing.
            Assert.NotEmpty(list.Items.ToArray());
        }
    }

    /// <summary>
    /// Unlike the test before it, this counts the whole frame, Update included. The 800 frames at
    /// 1/60 second cover about 13.3 seconds, and the second run must add no bytes at all.
    /// </summary>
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
