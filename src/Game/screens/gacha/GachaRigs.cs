/*
 * Builds two small skeletons in code, one for the firework and sparkle and one for the confetti.
 * Each builder adds bones with invisible slots, then keys scale, rotation, position and alpha over
 * time. GachaScene places graphics made from the two assets, and GachaMachine plays GetSticker
 * once and Drift in a loop on the result board.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Color = Pibo.Engine.Color;

namespace Gacha;

/// <summary>
/// The machine's celebrations on the skeletal runtime: a sparkle where the coin lands ("eff_get_item"), the
/// firework over a won sticker ("eff_get_sticker_gacha") and the confetti that drifts over the result board.
/// </summary>
public static class GachaRigs
{
    public const string GetItem = "eff_get_item";
    public const string GetSticker = "eff_get_sticker_gacha";
    public const string Drift = "animation";
    public const float GetItemDuration = 0.6f;
    public const float GetStickerDuration = 1.5f;
    public const float DriftDuration = 3f;

    /// <summary>
    /// Slots start fully transparent, so a bone shows only in an animation that keys its alpha.
    /// This lets one rig hold both the bursts and the single sparkle.
    /// </summary>
    private static readonly Color Hidden = new(1, 1, 1, 0);

    /// <summary>
    /// The builder is handed over as a delegate and has to run later than this initialiser: Bursts
    /// is declared below, and static fields are set in textual order, so it is still null here.
    /// </summary>
    public static readonly SkeletonDataAsset Firework = new("gacha_firework", BuildFirework);
    public static readonly SkeletonDataAsset Particle = new("gacha_particle", BuildParticle);

    /// <summary>
    /// Offset from the centre and colour of each spark. The order matters, as each entry starts 0.1
    /// s after the one before.
    /// </summary>
    private static readonly (float X, float Y, Color Colour)[] Bursts =
    {
        (-260, 260, GachaArt.Gold), (240, 300, GachaArt.CapsuleColours[1]), (-200, -180, GachaArt.CapsuleColours[2]),
        (250, -140, GachaArt.CapsuleColours[0]), (0, 380, GachaArt.GoldLight), (-340, 40, GachaArt.Plum), (340, 80, GachaArt.Gold),
    };

    private static SkeletonData BuildFirework()
    {
        var rig = new SkeletonDataBuilder("gacha_firework").Bone("root");
        for (int i = 0; i < Bursts.Length; i++)
        {
            var (x, y, colour) = Bursts[i];
            string bone = "burst" + i;
            rig.Bone(bone, "root", x, y).Slot(bone, bone, "spark", Hidden).Attachment(bone, "spark", GachaArt.Spark(colour));
        }
        rig.Bone("item", "root").Slot("item", "item", "spark", Hidden).Attachment("item", "spark", GachaArt.Spark(GachaArt.GoldLight));
        rig.Animation(GetSticker, GetStickerDuration, a =>
        {
            for (int i = 0; i < Bursts.Length; i++)
            {
                string bone = "burst" + i;
                // Burst 3 starts at 0.3 s, peaks at 0.55 and is gone at 1.1. The last of the seven
                // ends at 1.4, inside the 1.5 s duration; an eighth would end right at it and a
                // ninth would overrun.
                float start = i * 0.1f, peak = start + 0.25f, end = start + 0.8f;
                a.Scale(bone, 0, 0, 0).Scale(bone, start, 0.2f, 0.2f, Curve.EaseOut).Scale(bone, peak, 2.6f, 2.6f).Scale(bone, end, 3.2f, 3.2f)
                 .Rotate(bone, 0, 0).Rotate(bone, end, 90)
                 .Alpha(bone, 0, 0).Alpha(bone, start, 1).Alpha(bone, peak, 1).Alpha(bone, end, 0);
            }
        });
        rig.Animation(GetItem, GetItemDuration, a => a
            .Scale("item", 0, 0.3f, 0.3f, Curve.EaseOut).Scale("item", 0.25f, 2.2f, 2.2f).Scale("item", GetItemDuration, 2.6f, 2.6f)
            .Rotate("item", 0, 0).Rotate("item", GetItemDuration, 120)
            .Alpha("item", 0, 1).Alpha("item", 0.3f, 1).Alpha("item", GetItemDuration, 0));
        return rig.Build();
    }

    private static SkeletonData BuildParticle()
    {
        var rig = new SkeletonDataBuilder("gacha_particle").Bone("root");
        for (int i = 0; i < 14; i++)
        {
            string bone = "bit" + i;
            // Spreads the bits 73 units apart, from -480 for the first to 469 for the last. A
            // fifteenth would wrap round to -418.
            float x = -480 + (i * 73) % 960;
            // Every third bit is gold; the others index the capsule colours by i % 4, which needs
            // four of them.
            var colour = i % 3 == 0 ? GachaArt.Gold : GachaArt.CapsuleColours[i % 4];
            rig.Bone(bone, "root", x, 900).Slot(bone, bone, "bit", Hidden).Attachment(bone, "bit", GachaArt.Confetti(colour));
        }
        rig.Animation(Drift, DriftDuration, a =>
        {
            for (int i = 0; i < 14; i++)
            {
                string bone = "bit" + i;
                // The delay lies between 0.1 and 2.9 s, which keeps the jump back to the top
                // inside the loop. Bit 0 has 0.1: it starts at -60, reaches -1800 at 2.9 s, jumps
                // to 0 and is at -60 again at 3 s, so the loop closes without a visible step.
                float delay = 0.1f + (i * 0.37f) % (DriftDuration - 0.2f);
                // Neighbouring bits drift and turn opposite ways. The turn is a full 360 degrees,
                // so it also meets its own start when the loop repeats.
                float sway = i % 2 == 0 ? 60 : -60;
                // Each bit falls the board's height once per loop, starting at its own moment.
                a.Translate(bone, 0, 0, -1800 * delay / DriftDuration)
                 .Translate(bone, DriftDuration - delay, sway, -1800)
                 .Translate(bone, DriftDuration - delay + 0.0001f, 0, 0)
                 .Translate(bone, DriftDuration, 0, -1800 * delay / DriftDuration)
                 .Rotate(bone, 0, 0).Rotate(bone, DriftDuration, i % 2 == 0 ? 360 : -360)
                 .Alpha(bone, 0, 0.9f).Alpha(bone, DriftDuration, 0.9f);
            }
        });
        return rig.Build();
    }
}
