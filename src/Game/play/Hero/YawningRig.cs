/*
 * Builds the bored pose: a skeleton with hero skins, one Zzz effect and a single animation under
 * HeroNames.Pose. MainCharacterBuilder creates it once, on first use, and shares it between
 * heroes.
 */
using Pibo.Engine.Skeletal;
using static Gameplay.HeroKit;

namespace Gameplay;

/// <summary>The bored hero: a big stretch with both paws up, a wide yawn, and sleepy Zs drifting away.</summary>
internal static class YawningRig
{
    public const string Name = "hero_yawning";

    /// <summary>
    /// The stretch peaks at 0.6 s, holds to 1.5 s and is over by 2.0 s across arms, body, chest,
    /// head and ears, so those keys move together. The mouth shrinks to 0.7 by 0.55 s, exactly when
    /// MouthYawn is swapped in, then grows to 1.15, so the yawn opens gradually. The Zs drift
    /// between 0.8 and 2.4 s and are faded out at both ends, which hides their jump back on a
    /// repeat.
    /// </summary>
    public static SkeletonData Create() =>
        Begin(Name, HeroFx.Fx3)
            .Attachment(Fx3Slot, Fx3Slot, HeroFxArt.Zzz)
            .HeroSkins(AsWritten)
            .Animation(HeroNames.Pose, 2.6f, a => a
                .Face(0, EyesOpen, MouthSmile).Face(0.3f, EyesClosed, MouthOpen).Face(0.55f, EyesClosed, MouthYawn)
                .Face(1.6f, EyesClosed, MouthSmile).Face(2.2f, EyesOpen, MouthSmile).Blink(2.4f)
                .Arm("arm_l", (0, 0), (0.6f, -165), (1.5f, -170), (2.0f, 0), (2.6f, 0))
                .Arm("arm_r", (0, 0), (0.6f, 165), (1.5f, 170), (2.0f, 0), (2.6f, 0))
                .Scale("body", 0, 1, 1, Curve.Smooth).Scale("body", 0.6f, 0.97f, 1.06f, Curve.Smooth)
                .Scale("body", 1.5f, 0.97f, 1.06f, Curve.Smooth).Scale("body", 2.0f, 1, 1)
                .Move("chest", (0, 0, 0), (0.6f, 0, 14), (1.5f, 0, 14), (2.0f, 0, 0))
                .Move("head", (0, 0, 0), (0.6f, 0, 8), (1.5f, 0, 8), (2.0f, 0, 0))
                .Turn("head", (0, 0), (0.6f, 4), (1.5f, 4), (2.0f, 0))
                .Grow("mouth", (0, 1), (0.55f, 0.7f), (1.0f, 1.15f), (1.5f, 1), (2.6f, 1))
                .Turn("ear_l", (0, 0), (0.6f, -8), (1.5f, -8), (2.0f, 0))
                .Turn("ear_r", (0, 0), (0.6f, 8), (1.5f, 8), (2.0f, 0))
                .Fade(Fx3Slot, (0, 0), (0.8f, 0), (1.2f, 1), (2.0f, 1), (2.4f, 0), (2.6f, 0))
                .Move("fx3", (0, -20, 120), (0.8f, -20, 120), (2.4f, 40, 260), (2.6f, 40, 260))
                .Swish(2.6f, 1, 6))
            .Build();
}
