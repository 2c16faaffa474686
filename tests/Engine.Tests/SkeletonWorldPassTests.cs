/*
 * Compares the engine's world pass with a plain reference pass over 200 scripted frames. A
 * SkeletonAnimation supplies the skeleton and its state, and the test loop drives both itself.
 * Each frame runs the early script, the state's update and apply, the late script, the engine's
 * pass and then the reference. Both passes read the same local poses, but the reference keeps its
 * own matrices from frame to frame.
 */
using System.Numerics;
using Pibo.Engine.Skeletal;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// The world pass skips bones whose local pose and parent are as they were. Every frame of each script must give
/// the matrices, bit for bit, of a pass that works out every bone every time and keeps a result only when it
/// differs. (That a changed matrix is drawn in the next frame is the kept walk's tables' to check.)
/// </summary>
public class SkeletonWorldPassTests
{
    /// <summary>The world pass as it stood before bones were skipped: all of them, every time.</summary>
    private sealed class EveryBonePass
    {
        /// <summary>
        /// Indexed by bone index and kept between runs, because an old result stays when the new
        /// one compares equal to it.
        /// </summary>
        private readonly Matrix3x2[] _world;

        public EveryBonePass(Skeleton skeleton)
        {
            _world = new Matrix3x2[skeleton.Bones.Count];
            Array.Fill(_world, Matrix3x2.Identity);
        }

        public Matrix3x2 this[int bone] => _world[bone];

        public void Run(Skeleton s)
        {
            var root = Matrix3x2.CreateScale(s.ScaleX, s.ScaleY) * Matrix3x2.CreateTranslation(s.X, s.Y);
            // A parent must come before its children in this list, as its matrix from this same
            // run is read below.
            for (int i = 0; i < s.Bones.Count; i++)
            {
                var b = s.Bones[i];
                // -0f equals 0f, so a rotation of either sign of zero takes this short form
                // without sine and cosine.
                var local = b.Rotation == 0f ? new Matrix3x2(b.ScaleX, 0f, 0f, b.ScaleY, b.X, b.Y)
                    : Matrix3x2.CreateScale(b.ScaleX, b.ScaleY) * Matrix3x2.CreateRotation(b.Rotation * MathF.PI / 180f)
                      * Matrix3x2.CreateTranslation(b.X, b.Y);
                // These matrices apply from left to right: scale, rotation and translation first,
                // then the parent. A bone without a parent takes the skeleton's own scale and
                // position instead.
                var world = local * (b.Parent is null ? root : _world[b.Parent.Data.Index]);
                // This compares as floats do. A result that differs only in the sign of a zero
                // leaves the old bits, while one holding NaN never equals the old and is always
                // stored.
                if (world != _world[i]) _world[i] = world;
            }
        }
    }

    private static SkeletonAnimation Demo(GameObject go)
    {
        var anim = go.AddComponent<SkeletonAnimation>();
        // The scripts set no mix of their own between idle and wave, so this default applies to
        // those changes.
        anim.skeletonDataAsset = new SkeletonDataAsset(DemoRig.Name, DemoRig.Create) { defaultMix = 0.25f };
        anim.initialSkinName = DemoRig.Mint;
        return anim;
    }

    /// <summary>What a script does before the update of frame <paramref name="f"/>, and between update and pass (<paramref name="late"/>).</summary>
    private static void Script(string script, int f, bool late, SkeletonAnimation anim)
    {
        var s = anim.Skeleton;
        var state = anim.AnimationState;
        // A script with no case for the current phase does nothing in it.
        switch (script, late)
        {
            case ("idle", false) when f == 0: state.SetAnimation(0, DemoRig.Idle, true); break;
            case ("idle to wave and back", false):
                if (f == 0) state.SetAnimation(0, DemoRig.Idle, true);
                if (f == 40) state.SetAnimation(0, DemoRig.Wave, true);
                if (f == 100) state.SetAnimation(0, DemoRig.Idle, true);
                if (f == 150) state.SetEmptyAnimation(0, 0.3f);
                break;
            case ("the skeleton moved, mirrored and scaled", false):
                if (f == 0) state.SetAnimation(0, DemoRig.Idle, true);
                if (f == 10) s.ScaleX = -1;
                if (f == 20) s.X = 3.5f;
                if (f == 30) s.Y = -2;
                if (f == 40) s.ScaleY = 0.5f;
                // Frames 50 and 55 go from -0f to 0f, which compare equal but have different bits.
                if (f == 50) s.X = -0f;
                if (f == 55) s.X = 0f;
                if (f == 60) { s.ScaleX = 1; s.ScaleY = 1; s.X = 0; s.Y = 0; }
                break;
            case ("bones moved by hand", true):
                // This runs after the apply, so frame 0 keeps the pose it had and idle first poses
                // the skeleton on frame 1.
                if (f == 0) state.SetAnimation(0, DemoRig.Idle, true);
                var foot = s.FindBone("foot_l")!;
                var body = s.FindBone("body")!;
                if (f % 30 == 5) foot.X += 1;
                if (f % 30 == 10) foot.Rotation = 20;
                if (f % 30 == 15) foot.ScaleY = 2;
                if (f % 30 == 20) { foot.SetToSetupPose(); body.Rotation = 7; }
                // The value is the frame number, 25, then 55, then 85, so the root really moves
                // each time.
                if (f % 30 == 25) s.FindBone("root")!.Y = f;
                // Frame 70 also turns the foot to 20 above (70 % 30 = 10); this later reset undoes
                // that before the pass sees it.
                if (f == 70) s.SetBonesToSetupPose();
                break;
            case ("a still pose held by hand", true):
                // No animation plays in this script, so a value set by hand stays until the next
                // edit.
                if (f == 10) s.FindBone("sprout")!.Rotation = 30;
                if (f == 20) s.FindBone("sprout")!.Rotation = -0f;
                if (f == 25) s.FindBone("sprout")!.Rotation = 0f;
                // NaN is unequal even to itself, so a check for change sees one on every frame
                // until frame 35 puts a number back.
                if (f == 30) s.FindBone("face")!.X = float.NaN;
                if (f == 35) s.FindBone("face")!.X = 0;
                break;
            case ("two tracks, the upper at half", false):
                if (f == 0) state.SetAnimation(0, DemoRig.Idle, true);
                if (f == 20) state.SetAnimation(1, DemoRig.Wave, true).Alpha = 0.5f;
                if (f == 90) state.ClearTrack(1);
                if (f == 120) state.ClearTracks();
                break;
        }
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("idle to wave and back")]
    [InlineData("the skeleton moved, mirrored and scaled")]
    [InlineData("bones moved by hand")]
    [InlineData("a still pose held by hand")]
    [InlineData("two tracks, the upper at half")]
    public void Each_frame_matches_a_pass_over_every_bone(string script)
    {
        var go = new GameObject("creature");
        var anim = Demo(go);
        // Cleared before the loop, so a script begins with nothing playing unless it sets an
        // animation.
        anim.AnimationName = null;
        var skeleton = anim.Skeleton;
        var reference = new EveryBonePass(skeleton);
        reference.Run(skeleton);
        for (int f = 0; f < 200; f++)
        {
            Script(script, f, late: false, anim);
            // Some frames do not move time on, as when the game is paused.
            float delta = f % 17 == 3 ? 0f : 1f / 60;
            var state = anim.AnimationState;
            // Time stands still on frames 3, 20, 37 and so on. Several scripts edit on frame 20,
            // so a change must reach the matrices even when no time passes.
            state.Update(delta);
            state.Apply(skeleton);
            Script(script, f, late: true, anim);
            // The late edits come between the apply and this call, so the pass has to notice
            // values that no animation wrote.
            skeleton.UpdateWorldTransformIfPosed();
            reference.Run(skeleton);
            for (int i = 0; i < skeleton.Bones.Count; i++)
                Assert.True(Same(reference[i], skeleton.Bones[i].WorldMatrix),
                    $"frame {f}, bone {skeleton.Bones[i].Name}: {skeleton.Bones[i].WorldMatrix} against {reference[i]}");
        }
    }

    /// <summary>
    /// Stricter than ==, which would let 0f pass for -0f, and it also lets a NaN match a NaN of the
    /// same bits.
    /// </summary>
    private static bool Same(Matrix3x2 a, Matrix3x2 b) =>
        Bits(a.M11) == Bits(b.M11) && Bits(a.M12) == Bits(b.M12) && Bits(a.M21) == Bits(b.M21)
        && Bits(a.M22) == Bits(b.M22) && Bits(a.M31) == Bits(b.M31) && Bits(a.M32) == Bits(b.M32);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
