using Pibo.Engine.Skeletal;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// A state that would pose a skeleton from the same animations, times and strengths as last frame (or times
/// within one span where every key holds), on a skeleton nobody touched since, leaves it as it is. Every frame of each script must give the pose of a twin
/// driven the same way whose every apply is a whole one (between frames its state also poses a spare skeleton,
/// so it never finds its own as it left it).
/// </summary>
public class SkeletonHeldPoseTests
{
    private sealed class Pair
    {
        public readonly Skeleton Skeleton;
        public readonly AnimationState State;
        public Pair(SkeletonData data) { Skeleton = new Skeleton(data); State = new AnimationState(data); }
    }

    /// <summary>What a script does before the update of frame <paramref name="f"/> (or, <paramref name="late"/>, after the apply).</summary>
    private static void Script(string script, int f, bool late, Pair p)
    {
        var s = p.Skeleton;
        var state = p.State;
        switch (script, late)
        {
            case ("held at its end, touched by hand", false):
                if (f == 0) state.SetAnimation(0, "keys", false);
                break;
            case ("held at its end, touched by hand", true):
                // "keys" ends at frame 240: these fall on the held pose, and one before it.
                if (f == 200 || f == 250) s.FindBone("arm")!.Rotation = 10;
                if (f == 255) s.FindBone("hand")!.X = 3;
                if (f == 260) s.FindSlot("arm")!.Color = new Color(1, 0, 0, 1);
                if (f == 265) s.FindSlot("eye")!.SetAttachment("open");
                if (f == 270) s.SetToSetupPose();
                if (f == 275) s.SetSkin("red");
                if (f == 280) s.FindSlot("eye")!.Color = new Color(1, 1, 1, 0.25f);
                break;
            case ("strength, loop and time changed while held", false):
                if (f == 0) state.SetAnimation(0, "once", false);
                var e = state.GetCurrent(0)!;
                if (f == 80) e.Alpha = 0.5f;
                if (f == 100) e.Loop = true;
                if (f == 130) e.Loop = false;
                if (f == 150) e.TrackTime = 0.25f;
                if (f == 170) e.Alpha = 1f;
                break;
            case ("waiting out a delay, then played again from where it stood", false):
                if (f == 0) state.AddAnimation(0, "once", false, 0.5f);
                if (f == 120) state.SetAnimation(0, "once", false);
                if (f == 140) state.SetAnimation(0, "short", false).MixDuration = 0.3f;
                if (f == 220) state.AddAnimation(0, "once", false, 0.4f);
                break;
            case ("two tracks held, the upper at half, then cleared", false):
                if (f == 0) state.SetAnimation(0, "once", false);
                if (f == 10) state.SetAnimation(1, "short", false).Alpha = 0.5f;
                if (f == 120) state.GetCurrent(1)!.Alpha = 0.75f;
                if (f == 150) state.ClearTrack(1);
                if (f == 180) state.SetEmptyAnimation(0, 0.2f);
                if (f == 230) state.SetAnimation(0, "keys", false);
                break;
            case ("resting between keys, looping at full strength", false):
                if (f == 0) state.SetAnimation(0, "rests", true);
                break;
            case ("resting between keys at part strength, crossfaded", false):
                if (f == 0) state.SetAnimation(0, "rests", true).Alpha = 0.5f;
                if (f == 100) state.SetAnimation(0, "stepped", true).MixDuration = 0.5f;
                if (f == 200) state.SetAnimation(0, "rests", true).MixDuration = 0.3f;
                break;
            case ("resting between keys, touched by hand", false):
                if (f == 0) state.SetAnimation(0, "rests", true);
                break;
            case ("resting between keys, touched by hand", true):
                // "rests" poses alike from 0 to 0.5 s and from 0.5 to 1 s of each 2 s loop.
                if (f == 10 || f == 130) s.FindBone("badge")!.ScaleX = 3;
                if (f == 20) s.FindSlot("badge")!.Color = new Color(1, 0, 0, 1);
                if (f == 40) s.FindSlot("badge")!.SetAttachment("b");
                if (f == 45) s.FindBone("wheel")!.Rotation = 5;
                break;
        }
    }

    /// <summary>A rig whose animation poses alike through spans between keys, and one that only seems to (a step).</summary>
    private static SkeletonData RestingRig() =>
        new SkeletonDataBuilder("resting")
            .Bone("root").Bone("wheel", "root", x: 4).Bone("badge", "wheel", y: 10)
            .Slot("badge", "badge", "a")
            .Attachment("badge", "a", SkeletonTestRig.EyeOpen)
            .Attachment("badge", "b", SkeletonTestRig.EyeClosed)
            .Animation("rests", 2f, a => a
                .Rotate("wheel", 0, 0, Curve.Smooth).Rotate("wheel", 1, 0, Curve.Smooth).Rotate("wheel", 2, 40)
                .Scale("badge", 0, 1, 1, Curve.Smooth).Scale("badge", 1, 1, 1).Scale("badge", 1.5f, 1.2f, 1.2f).Scale("badge", 2, 1, 1)
                .Attachment("badge", 0, "a").Attachment("badge", 0.5f, "b")
                .Alpha("badge", 0, 1).Alpha("badge", 1, 1, Curve.Stepped).Alpha("badge", 2, 0.5f))
            .Animation("stepped", 1f, a => a.Translate("badge", 0, 0, 0, Curve.Stepped).Translate("badge", 1, 10, 5))
            .Build();

    [Theory]
    [InlineData("held at its end, touched by hand")]
    [InlineData("strength, loop and time changed while held")]
    [InlineData("waiting out a delay, then played again from where it stood")]
    [InlineData("two tracks held, the upper at half, then cleared")]
    public void Each_frame_poses_as_a_whole_apply_would(string script) => PosesAsWhole(script, SkeletonTestRig.Create());

    [Theory]
    [InlineData("resting between keys, looping at full strength")]
    [InlineData("resting between keys at part strength, crossfaded")]
    [InlineData("resting between keys, touched by hand")]
    public void Each_frame_between_keys_that_hold_poses_as_a_whole_apply_would(string script) => PosesAsWhole(script, RestingRig());

    private static void PosesAsWhole(string script, SkeletonData data)
    {
        using var engine = new HeadlessEngine();
        var held = new Pair(data);
        var whole = new Pair(data);
        var spare = new Skeleton(data);
        for (int f = 0; f < 300; f++)
        {
            // Some frames do not move time on, as when the game is paused.
            float delta = f % 17 == 3 ? 0f : 1f / 60;
            foreach (var p in new[] { held, whole })
            {
                Script(script, f, late: false, p);
                p.State.Update(delta);
                p.State.Apply(p.Skeleton);
                Script(script, f, late: true, p);
            }
            whole.State.Apply(spare);
            AssertSamePose(whole.Skeleton, held.Skeleton, $"{script}, frame {f}");
        }
    }

    private static void AssertSamePose(Skeleton expected, Skeleton actual, string where)
    {
        for (int i = 0; i < expected.Bones.Count; i++)
        {
            Bone e = expected.Bones[i], a = actual.Bones[i];
            var want = (Bits(e.X), Bits(e.Y), Bits(e.Rotation), Bits(e.ScaleX), Bits(e.ScaleY));
            var got = (Bits(a.X), Bits(a.Y), Bits(a.Rotation), Bits(a.ScaleX), Bits(a.ScaleY));
            Assert.True(want == got, $"{where}, bone {e.Name}: ({a.X}, {a.Y}, {a.Rotation}, {a.ScaleX}, {a.ScaleY}) against ({e.X}, {e.Y}, {e.Rotation}, {e.ScaleX}, {e.ScaleY})");
        }
        for (int i = 0; i < expected.Slots.Count; i++)
        {
            Slot e = expected.Slots[i], a = actual.Slots[i];
            Assert.True(e.Color == a.Color, $"{where}, slot {e.Name}: colour {a.Color} against {e.Color}");
            Assert.True(e.AttachmentName == a.AttachmentName && ReferenceEquals(e.Attachment?.Sprite, a.Attachment?.Sprite),
                $"{where}, slot {e.Name}: attachment {a.AttachmentName} against {e.AttachmentName}");
        }
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
