/*
 * Guards the arithmetic of posing and drawing the hero's rigs in two independent ways. The first
 * test drives a rig through a fixed script of 400 frames, and Frame feeds what each frame shows
 * into one Digest whose last value must match the figure in Scripts. The second applies an
 * animation to two skeletons side by side, through Animation.Apply and through OneByOne, and
 * compares their bones and slots. The digest covers mixing, world matrices and drawing but cannot
 * say what moved; the second test names the animation, time, strength and bone or slot. Both build
 * their data with Rig from the names in Scripts.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>
/// Posing and drawing the hero's rigs is exact: every frame of each script (every animation in turn with
/// crossfades, a second track at half strength, skin changes, colours and attachments set by hand, skipped
/// keys, an empty animation, a reordered draw order) gives, bit for bit, the world matrices, slot colours,
/// attachments and draw commands recorded from the runtime before its keys and slots were packed into arrays.
/// The figure is a digest of all the frames; a change to any number of any frame changes it.
/// </summary>
public class HeroPoseExactnessTests
{
    /// <summary>
    /// Each row pairs a rig name that Rig knows with the figure its script must end on. Rigs reads
    /// its names from here, so a row added here enters both tests.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        { MainRig.Name, "316DB9D916D0F787" },
        { SkillRig.ElectricName, "8CC4BD416384FC89" },
        { SkillRig.FreezeName, "13487D9F02AA4157" },
        { EndGameRig.Name, "F1D5BC1F69A9A02C" },
        { CryingRig.Name, "48EB805DCD4772DF" },
        { YawningRig.Name, "0F488B78C2773AB7" },
        { SmilingRig.Name, "FFF970F6C31C0626" },
        { DancingRig.Name, "F29EECC651C5B588" },
        { KissRig.Name, "7BB00F234E6A5FB3" },
    };

    /// <summary>
    /// Builds fresh data on each call, so the tests share no rig. An unknown name throws, which
    /// makes a mistyped row fail instead of testing the wrong rig.
    /// </summary>
    private static SkeletonData Rig(string name) => name switch
    {
        MainRig.Name => MainRig.Create(),
        SkillRig.ElectricName => SkillRig.Create(SkillRig.ElectricName, freeze: false),
        SkillRig.FreezeName => SkillRig.Create(SkillRig.FreezeName, freeze: true),
        EndGameRig.Name => EndGameRig.Create(),
        CryingRig.Name => CryingRig.Create(),
        YawningRig.Name => YawningRig.Create(),
        SmilingRig.Name => SmilingRig.Create(),
        DancingRig.Name => DancingRig.Create(),
        KissRig.Name => KissRig.Create(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_frame_poses_and_draws_as_recorded(string rig, string digest)
    {
        var data = Rig(rig);
        var anim = new GameObject(rig).AddComponent<SkeletonAnimation>();
        // The loader returns the same data object the script picks its animations and skins from,
        // so what it sets belongs to the skeleton being posed.
        anim.skeletonDataAsset = new SkeletonDataAsset(rig, () => data) { defaultMix = 0.2f };
        var s = anim.Skeleton;
        var state = anim.AnimationState;
        var animations = data.Animations;
        var list = new DrawList();
        var hash = new Digest();
        for (int f = 0; f < 400; f++)
        {
            // Frames 0, 40, 80, 120 and 160 start animations 0 to 4, wrapping round in a shorter
            // list. With three animations, frame 120 replays number 0 without looping, though
            // frame 0 looped it.
            if (f < 200 && f % 40 == 0) state.SetAnimation(0, animations[f / 40 % animations.Count], loop: f / 40 % 2 == 0);
            if (f == 30) state.SetAnimation(1, animations[^1], loop: true).Alpha = 0.5f;
            if (f == 110) state.SetAnimation(1, animations[0], loop: false).Alpha = 0.75f;
            if (f == 130) state.SetEmptyAnimation(1, 0.25f);
            // A rig with a single skin has nothing to change to and skips this step.
            if (f == 150 && data.Skins.Count > 1) s.SetSkin(data.Skins[^1]);
            if (f == 170) { s.Color = new Color(0.9f, 0.8f, 0.7f, 0.6f); s.Slots[3].Color = new Color(0.5f, 1, 0.25f, 0.5f); }
            if (f == 175) foreach (var slot in s.Slots) if (slot.Attachment is not null) { slot.SetAttachment(null); break; }
            if (f == 185) s.SetSlotsToSetupPose();
            if (f == 200) state.SetEmptyAnimation(0, 0.3f);
            if (f == 240) state.AddAnimation(0, animations[^1], loop: false, delay: 0.1f);
            // The slots are hashed in their own order, so a changed draw order shows up only
            // through the draw commands. Removing an entry at frame 280 then leaves fewer entries
            // to draw than there are slots.
            if (f == 260) s.DrawOrder.Reverse();
            if (f == 280) s.DrawOrder.RemoveAt(2);
            if (f == 300) { s.SetToSetupPose(); s.SetSkin(data.DefaultSkin); state.SetAnimation(0, animations[0], loop: true); }
            if (f == 320) state.AddAnimation(0, animations[^1], loop: true, delay: 0);
            if (f == 340) { s.ScaleX = -1; s.X = 12; }
            // Paused frames, and long ones that jump over keys.
            float delta = f % 17 == 3 ? 0f : f % 50 == 7 ? 0.45f : 1f / 60;
            // The script's changes come before the update, so the frame that makes one also shows
            // it. A pause wins over a long step: frame 207 fits both conditions and gets a delta
            // of 0.
            anim.Update(delta);
            list.Clear();
            anim.PopulateDraw(list, Matrix3x2.CreateTranslation(540, 300), 0.9f);
            Frame(hash, s, list);
        }
        // X16 pads with zeros, so a figure such as 0F488B78C2773AB7 keeps its leading zero and the
        // texts can be compared.
        var actual = hash.Value.ToString("X16");
        Assert.True(actual == digest, $"{rig}: digest {actual}, recorded {digest}");
    }

    /// <summary>
    /// Times before the first key, on keys, between them and past the end, at strengths from none to beyond full,
    /// one after another on the same skeleton, so each apply starts from what the one before left.
    /// </summary>
    private static readonly (float Time, float Alpha)[] Steps =
    [
        (0f, 1f), (0.05f, 1f), (0.3f, 0.5f), (-0.1f, 1f), (0.5f, 0f), (0.75f, 0.3f), (1f, 1f), (1.2f, 0.999f),
        (1.55f, 1f), (1.6f, 0.25f), (2f, 1.5f), (2.2f, 1f), (3.5f, 0.6f), (9f, 1f), (0.01f, 0.01f),
    ];

    /// <summary>
    /// Takes the first column of Scripts; the cast is needed because a row holds plain objects.
    /// </summary>
    public static TheoryData<string> Rigs => new(Scripts.Select(row => (string)row[0]));

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Each_animation_poses_as_its_timelines_one_by_one(string rig)
    {
        var data = Rig(rig);
        foreach (var animation in data.Animations)
        {
            // Both skeletons are new for each animation but kept through its steps, so a
            // difference would carry into later steps. The first failing assertion is therefore
            // the one nearest the cause.
            var packed = new Skeleton(data);
            var byTimeline = new Skeleton(data);
            foreach (var (time, alpha) in Steps)
            {
                animation.Apply(packed, time, alpha);
                OneByOne.Apply(animation, byTimeline, time, alpha);
                // Compares the local values that bone timelines write; world matrices are left to
                // the digest test.
                for (int b = 0; b < packed.Bones.Count; b++)
                {
                    Bone p = packed.Bones[b], r = byTimeline.Bones[b];
                    Assert.True(Same(p.X, r.X) && Same(p.Y, r.Y) && Same(p.Rotation, r.Rotation) && Same(p.ScaleX, r.ScaleX) && Same(p.ScaleY, r.ScaleY),
                        $"{animation} at {time} s, strength {alpha}: bone {p.Name}");
                }
                for (int i = 0; i < packed.Slots.Count; i++)
                {
                    Slot p = packed.Slots[i], r = byTimeline.Slots[i];
                    // The name alone could match while the attachments differ. Both skeletons
                    // share one rig, so the very same attachment object is expected.
                    Assert.True(Same(p.Color.r, r.Color.r) && Same(p.Color.g, r.Color.g) && Same(p.Color.b, r.Color.b) && Same(p.Color.a, r.Color.a)
                        && p.AttachmentName == r.AttachmentName && ReferenceEquals(p.Attachment, r.Attachment),
                        $"{animation} at {time} s, strength {alpha}: slot {p.Name}");
                }
            }
        }
    }

    /// <summary>
    /// Compares bits because == is looser in one place and stricter in another: it calls 0 and -0
    /// equal, and NaN unequal to itself.
    /// </summary>
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Posing as it was done before the keys were packed: each timeline object on its own, through the public pose.</summary>
    private static class OneByOne
    {
        /// <summary>
        /// Goes through the timelines in list order and writes straight into the skeleton, so a
        /// later timeline on the same target blends from what an earlier one left.
        /// </summary>
        public static void Apply(Animation animation, Skeleton s, float time, float alpha)
        {
            foreach (var timeline in animation.Timelines)
            {
                if (timeline is AttachmentTimeline at)
                {
                    // An attachment cannot be blended: a strength of 0.01 switches it fully, while
                    // zero or less leaves it alone.
                    if (alpha <= 0f) continue;
                    var slot = s.Slots[at.Target];
                    int k = KeyAt(at, time);
                    // Before the first key the slot goes back to its setup attachment instead of
                    // keeping the last one shown.
                    slot.SetAttachment(k < 0 ? slot.Data.AttachmentName : at.Names[k]);
                    continue;
                }
                var c = (CurveTimeline)timeline;
                var v = Sample(c, time);
                switch (c.Kind)
                {
                    case TimelineKind.Rotate:
                    {
                        var bone = s.Bones[c.Target];
                        float target = bone.Data.Rotation + v[0];
                        // Rotation keys are offsets from the setup angle. Full strength stores the
                        // target as it is; a partial one turns the short way, so half of the way
                        // from 350 to 10 ends at 360, not 180.
                        bone.Rotation = alpha >= 1f ? target : bone.Rotation + ShortestTurn(bone.Rotation, target) * alpha;
                        break;
                    }
                    case TimelineKind.Translate:
                    {
                        var bone = s.Bones[c.Target];
                        bone.X = Lerp(bone.X, bone.Data.X + v[0], alpha);
                        bone.Y = Lerp(bone.Y, bone.Data.Y + v[1], alpha);
                        break;
                    }
                    case TimelineKind.Scale:
                    {
                        var bone = s.Bones[c.Target];
                        // Scale keys multiply the setup scale, where translation keys add to the
                        // setup position; a key of 1 means no change.
                        bone.ScaleX = Lerp(bone.ScaleX, bone.Data.ScaleX * v[0], alpha);
                        bone.ScaleY = Lerp(bone.ScaleY, bone.Data.ScaleY * v[1], alpha);
                        break;
                    }
                    default:
                    {
                        // Colour keys are absolute and ignore the setup colour. A kind other than
                        // Color has its first value used as alpha, and red, green and blue stay as
                        // they were.
                        var slot = s.Slots[c.Target];
                        var was = slot.Color;
                        slot.Color = c.Kind == TimelineKind.Color
                            ? new Color(Lerp(was.r, v[0], alpha), Lerp(was.g, v[1], alpha), Lerp(was.b, v[2], alpha), Lerp(was.a, v[3], alpha))
                            : was with { a = Lerp(was.a, v[0], alpha) };
                        break;
                    }
                }
            }
        }

        /// <summary>
        /// Finds the last key at or before the time, or -1 before the first. Times must be
        /// ascending and not empty. Of keys sharing a time the last wins: with 0, 1, 1, 2 a time of
        /// 1 gives key 2.
        /// </summary>
        private static int KeyAt(Timeline t, float time)
        {
            var times = t.Times;
            if (time < times[0]) return -1;
            int key = 0;
            while (key + 1 < times.Count && times[key + 1] <= time) key++;
            return key;
        }

        private static float[] Sample(CurveTimeline t, float time)
        {
            int stride = CurveTimeline.StrideOf(t.Kind);
            var into = new float[stride];
            // Values lie flat, stride numbers to a key, so key 2 of a four-number timeline starts
            // at 8. A time before the first key uses key 0 and hands the curve a negative share.
            int key = Math.Max(0, KeyAt(t, time)), at = key * stride;
            // The last key has no successor to blend towards, so its values are held; this also
            // covers a timeline with one key.
            if (key == t.KeyCount - 1)
            {
                for (int c = 0; c < stride; c++) into[c] = t.Values[at + c];
                return into;
            }
            float start = t.Times[key], span = t.Times[key + 1] - start;
            // A zero span can arise only before the first key when the first two keys share a
            // time, since KeyAt otherwise steps past duplicates. The guard avoids dividing by
            // zero.
            float share = span > 0 ? t.Curves[key].Evaluate((time - start) / span) : 1f;
            for (int c = 0; c < stride; c++)
            {
                float a = t.Values[at + c], b = t.Values[at + stride + c];
                // The form of this sum matters: a * (1 - share) + b * share could round to
                // different bits.
                into[c] = a + (b - a) * share;
            }
            return into;
        }

        /// <summary>
        /// Returns the end value itself from full strength on, which avoids rounding and keeps a
        /// strength of 1.5 from overshooting.
        /// </summary>
        private static float Lerp(float from, float to, float alpha) => alpha >= 1f ? to : from + (to - from) * alpha;

        /// <summary>
        /// The remainder keeps its sign, so d lies between -360 and 360 before the correction. From
        /// 350 to 10 it is -340, which becomes 20.
        /// </summary>
        private static float ShortestTurn(float from, float to)
        {
            float d = (to - from) % 360f;
            return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
        }
    }

    /// <summary>
    /// The order of these calls is part of the recorded figures; adding, dropping or swapping one
    /// changes the digests.
    /// </summary>
    private static void Frame(Digest hash, Skeleton s, DrawList list)
    {
        foreach (var bone in s.Bones) hash.Add(bone.WorldMatrix);
        foreach (var slot in s.Slots)
        {
            hash.Add(slot.Color);
            hash.Add(slot.AttachmentName);
            // A slot can name an attachment its skin lacks, so the wanted name and the one found
            // are hashed separately.
            hash.Add(slot.Attachment?.Name);
        }
        hash.Add(list.Count);
        foreach (ref readonly var c in list.Items)
        {
            hash.Add(c.Transform);
            hash.Add(c.Color);
            hash.Add(c.Rect.x); hash.Add(c.Rect.y); hash.Add(c.Rect.width); hash.Add(c.Rect.height);
            hash.Add(c.Sprite?.name);
            hash.Add(c.Grey ? 1 : 0);
        }
    }

    /// <summary>FNV-1a over the bits of every number and the characters of every name.</summary>
    private sealed class Digest
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int v)
        {
            // Takes the low byte first by shifting, so the result does not depend on the machine's
            // byte order. The product must wrap at 64 bits; checked arithmetic would throw here.
            for (int i = 0; i < 4; i++) Value = (Value ^ (byte)(v >> (8 * i))) * 1099511628211UL;
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(string? text)
        {
            // The length goes first, with -1 for null, so null differs from an empty name, and
            // "ab" then "c" differs from "a" then "bc".
            Add(text?.Length ?? -1);
            foreach (char ch in text ?? "") Add(ch);
        }

        public void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }

        public void Add(Matrix3x2 m) { Add(m.M11); Add(m.M12); Add(m.M21); Add(m.M22); Add(m.M31); Add(m.M32); }
    }
}
