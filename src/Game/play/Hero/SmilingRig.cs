/*
 * Builds the happy pose: a skeleton with hero skins, two sparkle effects and a single animation
 * under HeroNames.Pose. MainCharacterBuilder creates it once, on first use, and shares it between
 * heroes.
 */
using Pibo.Engine.Skeletal;
using static Gameplay.HeroKit;

namespace Gameplay;

/// <summary>The happy hero: two little hops with a big smile and rosy cheeks, a tilt of the head, sparkles around.</summary>
internal static class SmilingRig
{
    public const string Name = "hero_smiling";

    /// <summary>
    /// The first second holds the hops, with the hip 26 up at 0.25 and 0.75 s and the arms swung
    /// widest at the same moments; the head tilts only after landing. The sparkles take turns: fx2
    /// has faded by 0.7 s and fx3 starts at 0.9 s. Their Move tracks repeat one offset, which holds
    /// them in place. Tracks end on their starting values, so a repeat joins up.
    /// </summary>
    public static SkeletonData Create() =>
        Begin(Name, HeroFx.Fx2 | HeroFx.Fx3)
            .Attachment(Fx2Slot, Fx2Slot, HeroFxArt.Sparkle)
            .Attachment(Fx3Slot, Fx3Slot, HeroFxArt.Sparkle)
            .HeroSkins(AsWritten)
            .Animation(HeroNames.Pose, 2.0f, a => a
                .Face(0, EyesHappy, MouthOpen)
                .Move("hip", (0, 0, 0), (0.25f, 0, 26), (0.5f, 0, 0), (0.75f, 0, 26), (1.0f, 0, 0), (2.0f, 0, 0))
                .Turn("head", (0, 0), (1.0f, 0), (1.3f, 8), (1.7f, -8), (2.0f, 0))
                .Fade(CheeksSlot, (0, 0.8f), (1.0f, 1), (2.0f, 0.8f))
                .Arm("arm_l", (0, -25), (0.25f, -45), (0.5f, -25), (0.75f, -45), (1.0f, -25), (2.0f, -25))
                .Arm("arm_r", (0, 25), (0.25f, 45), (0.5f, 25), (0.75f, 45), (1.0f, 25), (2.0f, 25))
                .Fade(Fx2Slot, (0, 0), (0.3f, 1), (0.7f, 0), (2.0f, 0))
                .Grow("fx2", (0, 0.3f), (0.3f, 1.1f), (0.7f, 0.3f))
                .Move("fx2", (0, 40, 120), (2.0f, 40, 120))
                .Fade(Fx3Slot, (0, 0), (0.9f, 0), (1.2f, 1), (1.6f, 0), (2.0f, 0))
                .Grow("fx3", (0, 0.3f), (0.9f, 0.3f), (1.2f, 1.1f), (1.6f, 0.3f))
                .Move("fx3", (0, -40, 140), (2.0f, -40, 140))
                .Swish(2.0f, 4, 12))
            .Build();
}
