/*
 * Builds the skeleton data for a sobbing pose as a single 1.6 s animation. Create starts from
 * Begin with the tear parts, puts the same drop sprite in both tear slots, adds the skins, then
 * keys face, limbs and tears. The keyed tracks end on the values they start with, so the animation
 * can repeat without a jump.
 */
using System.Numerics;
using Pibo.Engine.Skeletal;
using static Gameplay.HeroKit;

namespace Gameplay;

/// <summary>The hero sobbing when the board is nearly full: eyes squeezed shut, paws at its cheeks, tears dropping from both eyes.</summary>
internal static class CryingRig
{
    public const string Name = "hero_crying";

    public static SkeletonData Create() =>
        Begin(Name, HeroFx.Tears)
            .Attachment(TearLeftSlot, TearLeftSlot, HeroFxArt.Tear)
            .Attachment(TearRightSlot, TearRightSlot, HeroFxArt.Tear)
            .HeroSkins(AsWritten)
            .Animation(HeroNames.Pose, 1.6f, a =>
            {
                // Ears and tail have equal keys at 0 and 1.6 s, which holds them still, and left
                // and right parts take opposite signs to stay mirrored.
                a.Face(0, EyesTight, MouthWail)
                    .TranslateSwing("head", Vector2.Zero, new Vector2(0, -8), 4, 0, 1.6f)
                    .ScaleSwing("body", Vector2.One, new Vector2(1.04f, 0.97f), 4, 0, 1.6f)
                    .ArmSwing("arm_l", 140, 128, 4, 0, 1.6f)
                    .ArmSwing("arm_r", -140, -128, 4, 0, 1.6f)
                    .Turn("ear_l", (0, 30), (1.6f, 30))
                    .Turn("ear_r", (0, -30), (1.6f, -30))
                    .Turn("tail1", (0, -40), (1.6f, -40))
                    .Turn("tail2", (0, -20), (1.6f, -20));
                // Each eye drops a tear every 0.8 s, the right one half a drop behind.
                a.Translate("tear_l", 0, 0, 0).Translate("tear_l", 0.78f, -14, -120).Translate("tear_l", 0.8f, 0, 0)
                    .Translate("tear_l", 1.58f, -14, -120).Translate("tear_l", 1.6f, 0, 0)
                    .Alpha(TearLeftSlot, 0, 1).Alpha(TearLeftSlot, 0.6f, 1).Alpha(TearLeftSlot, 0.78f, 0).Alpha(TearLeftSlot, 0.8f, 1)
                    .Alpha(TearLeftSlot, 1.4f, 1).Alpha(TearLeftSlot, 1.58f, 0).Alpha(TearLeftSlot, 1.6f, 1);
                // The right drop starts at (7, -60), the midpoint of its fall to (14, -120), and
                // must be back there at 1.6 s to meet the key at 0. Alpha reaches 0 at the bottom
                // of each fall, which covers the 0.02 s return to the eye.
                a.Translate("tear_r", 0, 7, -60).Translate("tear_r", 0.38f, 14, -120).Translate("tear_r", 0.4f, 0, 0)
                    .Translate("tear_r", 1.18f, 14, -120).Translate("tear_r", 1.2f, 0, 0).Translate("tear_r", 1.6f, 7, -60)
                    .Alpha(TearRightSlot, 0, 1).Alpha(TearRightSlot, 0.2f, 1).Alpha(TearRightSlot, 0.38f, 0).Alpha(TearRightSlot, 0.4f, 1)
                    .Alpha(TearRightSlot, 1.0f, 1).Alpha(TearRightSlot, 1.18f, 0).Alpha(TearRightSlot, 1.2f, 1).Alpha(TearRightSlot, 1.6f, 1);
            })
            .Build();
}
