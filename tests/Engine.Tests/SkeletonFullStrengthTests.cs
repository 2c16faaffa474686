/*
 * Runs two skeletons of one rig through the same script and demands identical poses on every
 * frame. One is simply updated and applied, so values from its last frame are still there when the
 * next is written; the other is put back to its setup pose before each apply. Script starts and
 * changes the tracks on both animation states alike, before either is updated. A difference
 * therefore means that some value was blended from the last frame instead of from the setup pose.
 */
using Pibo.Engine.Skeletal;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// An animation posing at full strength with nothing to mix from writes its keyed values outright, so it skips
/// putting them back to the setup pose first. Every frame must still give the pose of a twin whose bones and
/// slot colours are all put back to the setup pose before each apply: any value that is blended (a track at
/// part strength, a crossfade, a track posing over another) starts from the setup pose, never from last frame.
/// </summary>
public class SkeletonFullStrengthTests
{
    /// <summary>
    /// Each channel has a value of its own and none is 1, so blending from this colour gives a
    /// different result from blending from white or from a leftover key.
    /// </summary>
    private static readonly Color Setup = new(0.9f, 0.8f, 0.7f, 0.6f);

    /// <summary>
    /// "all" uses every kind of key the script needs, while the others touch little: "turn" just
    /// the tail's rotation, which "all" leaves alone, "fade" just the slot's alpha and "tint" its
    /// full colour. Changing between them leaves values that one animation writes and the next does
    /// not. The slot has no attachment because only its colour is compared.
    /// </summary>
    private static SkeletonData Rig() =>
        new SkeletonDataBuilder("strength")
            .Bone("root")
            .Bone("body", "root", x: 10, y: 5, rotation: 20)
            .Bone("tail", "body", x: 30, scaleX: 1.5f)
            .Slot("fur", "body", null, Setup)
            .Animation("all", 2f, a => a
                .Rotate("body", 0, 0, Curve.Smooth).Rotate("body", 1, 90).Rotate("body", 2, 0)
                .Translate("body", 0, 0, 0).Translate("body", 1.5f, 20, -10, Curve.EaseIn).Translate("body", 2, 0, 0)
                .Scale("tail", 0, 1, 1).Scale("tail", 1, 2, 0.5f, Curve.Stepped).Scale("tail", 2, 1, 1)
                .Color("fur", 0, Color.white).Color("fur", 2, new Color(0, 0.5f, 1, 0.5f))
                .Alpha("fur", 0, 1).Alpha("fur", 1, 0.25f))
            .Animation("fade", 1f, a => a.Alpha("fur", 0, 1).Alpha("fur", 1, 0.2f, Curve.EaseOut))
            .Animation("tint", 1f, a => a.Color("fur", 0, Color.white).Color("fur", 1, new Color(0.2f, 0.4f, 0.6f, 0.8f)))
            .Animation("turn", 1f, a => a.Rotate("tail", 0, 0).Rotate("tail", 1, -120, Curve.Smooth))
            .Build();

    /// <summary>
    /// Must be called with the same frame number for both states, before their Update. The names
    /// have to match the InlineData strings exactly: an unmatched one starts nothing on either
    /// state, and two idle skeletons always agree.
    /// </summary>
    private static void Script(string script, int f, AnimationState state)
    {
        switch (script)
        {
            case "one track, every kind of key, looping":
                if (f == 0) state.SetAnimation(0, "all", true);
                break;
            case "one track at part strength":
                if (f == 0) state.SetAnimation(0, "all", true).Alpha = 0.5f;
                // Moves from blended to outright writing and, at frame 200, back to blended, so
                // both changeovers are checked.
                if (f == 150) state.GetCurrent(0)!.Alpha = 1f;
                if (f == 200) state.GetCurrent(0)!.Alpha = 0.75f;
                break;
            case "crossfade into what the first left alone":
                if (f == 0) state.SetAnimation(0, "turn", true);
                // The one-second mix is over near frame 125, well before the next starts at 160.
                // That one fades to an animation keying alpha alone, so the bones have to find
                // their way back to the setup pose.
                if (f == 60) state.SetAnimation(0, "all", true).MixDuration = 1f;
                if (f == 160) state.SetAnimation(0, "fade", false).MixDuration = 0.5f;
                break;
            case "part strength over full, colour under alpha":
                if (f == 0) state.SetAnimation(0, "tint", true);
                // Both tracks reach the slot's alpha: the lower writes it as part of a colour, the
                // upper blends its own alpha key over it at half strength. The next case swaps the
                // two.
                if (f == 0) state.SetAnimation(1, "fade", true).Alpha = 0.5f;
                break;
            case "part strength over full, alpha under colour":
                if (f == 0) state.SetAnimation(0, "fade", true);
                if (f == 0) state.SetAnimation(1, "tint", true).Alpha = 0.5f;
                break;
            case "full strength over part":
                if (f == 0) state.SetAnimation(0, "all", true).Alpha = 0.5f;
                // The upper track writes the tail's rotation, which the half-strength track below
                // does not key. From frame 120 it writes the colour instead, over one that is
                // blended.
                if (f == 30) state.SetAnimation(1, "turn", true);
                if (f == 120) state.SetAnimation(1, "tint", true);
                break;
        }
    }

    [Theory]
    [InlineData("one track, every kind of key, looping")]
    [InlineData("one track at part strength")]
    [InlineData("crossfade into what the first left alone")]
    [InlineData("part strength over full, colour under alpha")]
    [InlineData("part strength over full, alpha under colour")]
    [InlineData("full strength over part")]
    public void Each_frame_poses_as_from_the_setup_pose(string script)
    {
        using var engine = new HeadlessEngine();
        var data = Rig();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        var fresh = new Skeleton(data);
        var freshState = new AnimationState(data);
        // Leaving out the 19 frames without a time step, 240 frames come to about 3.7 seconds, so
        // the two-second "all" passes its loop point.
        for (int f = 0; f < 240; f++)
        {
            // Frames 5, 18, 31 and so on advance by nothing. Applying the same moment twice must
            // give the same pose, not blend a step further.
            float delta = f % 13 == 5 ? 0f : 1f / 60;
            Script(script, f, state);
            Script(script, f, freshState);
            state.Update(delta);
            state.Apply(skeleton);
            freshState.Update(delta);
            // The reset has to come before Apply and touch the twin alone; it covers bones and
            // slot colours, the values compared below.
            fresh.SetBonesToSetupPose();
            foreach (var slot in fresh.Slots) slot.Color = slot.Data.Color;
            freshState.Apply(fresh);
            for (int i = 0; i < fresh.Bones.Count; i++)
            {
                // Here e is the expected bone from the twin and a the actual one. Local values are
                // compared, so a mismatch is reported on the bone that has it and not on its
                // children.
                Bone e = fresh.Bones[i], a = skeleton.Bones[i];
                Assert.True(Bits(e.X, e.Y, e.Rotation, e.ScaleX, e.ScaleY) == Bits(a.X, a.Y, a.Rotation, a.ScaleX, a.ScaleY),
                    $"{script}, frame {f}, bone {e.Name}: ({a.X}, {a.Y}, {a.Rotation}, {a.ScaleX}, {a.ScaleY}) against ({e.X}, {e.Y}, {e.Rotation}, {e.ScaleX}, {e.ScaleY})");
            }
            Color want = fresh.Slots[0].Color, got = skeleton.Slots[0].Color;
            Assert.True(Bits(want.r, want.g, want.b, want.a, 0) == Bits(got.r, got.g, got.b, got.a, 0), $"{script}, frame {f}: colour {got} against {want}");
        }
    }

    /// <summary>
    /// Compares floats by their bits, so there is no tolerance, and 0 and -0 count as different.
    /// Colours have four channels and pass 0 for the fifth.
    /// </summary>
    private static (int, int, int, int, int) Bits(float a, float b, float c, float d, float e) =>
        (BitConverter.SingleToInt32Bits(a), BitConverter.SingleToInt32Bits(b), BitConverter.SingleToInt32Bits(c),
            BitConverter.SingleToInt32Bits(d), BitConverter.SingleToInt32Bits(e));
}
