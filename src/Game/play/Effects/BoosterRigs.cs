/*
 * Builds the bones, slots and keyframes of the booster and skill visuals in code. Each asset field
 * pairs a rig name with a builder, which takes its pictures from BoosterArt and keys its clips by
 * hand. The two glow rigs share BuildGlow and the two orbs share BuildOrb. Clips are registered
 * under the name constants or the two animation-name methods, so a caller that uses the same
 * members asks for a name that exists. Block widths are clamped by CoverRigs.Cells, which ties the
 * glows to the same range as the covers.
 */
using System.Globalization;
using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Gameplay;

/// <summary>
/// The skeletal rigs of the booster and skill visuals: the scratching paw ("start_scratching",
/// "action_scratching"), the glow under a scratched block ("glow_cell_0{0}"), the purr's glow on a block
/// ("glow_{0}_cell"), the butterfly ("butterfly_blue", "butterfly_gold") and the skill orbs ("spin").
/// </summary>
public static class BoosterRigs
{
    public const string StartScratching = "start_scratching";
    public const string ActionScratching = "action_scratching";
    public const string ButterflyBlue = "butterfly_blue";
    public const string ButterflyGold = "butterfly_gold";
    public const string Spin = "spin";
    /// <summary>
    /// Each length is passed as a clip's duration and also serves as the time of its closing keys,
    /// so changing one moves the end pose with it. Middle keys such as 0.45 in the start clip or
    /// 0.3 in the action clip are literal times and must stay below the length.
    /// </summary>
    public const float StartScratchingSeconds = 0.667f;
    public const float ActionScratchingSeconds = 0.6f;
    public const float GlowSeconds = 0.5f;
    public const float FlapSeconds = 0.24f;
    public const float SpinSeconds = 0.8f;

    public static readonly SkeletonDataAsset Claw = new("booster_claw", BuildClaw);
    public static readonly SkeletonDataAsset ScratchGlow = new("booster_scratch_glow", BuildScratchGlow);
    public static readonly SkeletonDataAsset PurrGlow = new("booster_purr_glow", BuildPurrGlow);
    public static readonly SkeletonDataAsset Butterfly = new("booster_butterfly", BuildButterfly);
    /// <summary>
    /// The lambda puts off the call to BoosterArt until the asset runs its builder. It is needed
    /// because BuildOrb takes arguments, while the builders above can be passed by name.
    /// </summary>
    public static readonly SkeletonDataAsset ElectricOrb = new("skill_orb_electric", () => BuildOrb("skill_orb_electric", BoosterArt.ElectricOrb(), false));
    public static readonly SkeletonDataAsset FreezeOrb = new("skill_orb_freeze", () => BuildOrb("skill_orb_freeze", BoosterArt.FreezeOrb(), true));

    /// <summary>The glow under a scratched block of 1 to 4 cells ("glow_cell_0{0}").</summary>
    public static string ScratchGlowAnimation(int cells) => Name("glow_cell_0{0}", cells);

    /// <summary>The purr's glow on a block of 1 to 4 cells ("glow_{0}_cell").</summary>
    public static string PurrGlowAnimation(int cells) => Name("glow_{0}_cell", cells);

    /// <summary>
    /// The width is clamped before formatting, so a request outside the range still names a built
    /// clip: 0 cells gives "glow_cell_01" for the scratch glow. The invariant culture keeps the
    /// name independent of the device's language.
    /// </summary>
    private static string Name(string pattern, int cells) => string.Format(CultureInfo.InvariantCulture, pattern, CoverRigs.Cells(cells));

    /// <summary>
    /// The two clips are keyed to follow one another: the start clip leaves the paw at 6 degrees
    /// and the claws at 1.15 height, where the action clip picks them up. In the start clip the
    /// claws stay at 0.2 height until 0.45 s, so they come out once the paw has grown. In the
    /// action clip the paw winds up until 0.12 s and strikes until 0.3 s; the slash has zero alpha
    /// until 0.16 s and is full at 0.24 s, so it appears during the strike.
    /// </summary>
    private static SkeletonData BuildClaw() =>
        new SkeletonDataBuilder("booster_claw")
            .Bone("root").Bone("paw", "root").Bone("claws", "paw", y: 34).Bone("slash", "root", x: 10, y: 20)
            .Slot("slash", "slash").Slot("claws", "claws").Slot("paw", "paw")
            .Attachment("paw", "paw", BoosterArt.Paw())
            .Attachment("claws", "claws", BoosterArt.Claws(), y: 45)
            .Attachment("slash", "slash", BoosterArt.Slashes())
            .Animation(StartScratching, StartScratchingSeconds, a => a
                .Attachment("paw", 0, "paw").Attachment("claws", 0, "claws").Attachment("slash", 0, null)
                .Scale("paw", 0, 0.45f, 0.45f, Curve.EaseOut).Scale("paw", 0.45f, 1.05f, 1.05f, Curve.Smooth).Scale("paw", StartScratchingSeconds, 1, 1)
                .Rotate("paw", 0, -14, Curve.Smooth).Rotate("paw", StartScratchingSeconds, 6)
                .Scale("claws", 0, 1, 0.2f).Scale("claws", 0.45f, 1, 0.2f, Curve.EaseOut).Scale("claws", StartScratchingSeconds, 1, 1.15f)
                .Alpha("paw", 0, 0.4f).Alpha("paw", 0.2f, 1))
            .Animation(ActionScratching, ActionScratchingSeconds, a => a
                .Attachment("paw", 0, "paw").Attachment("claws", 0, "claws").Attachment("slash", 0, "slash")
                .Rotate("paw", 0, 6, Curve.EaseIn).Rotate("paw", 0.12f, 24, Curve.EaseOut).Rotate("paw", 0.3f, -22, Curve.Smooth)
                .Rotate("paw", ActionScratchingSeconds, 0)
                .Translate("paw", 0, 0, 0, Curve.EaseIn).Translate("paw", 0.12f, 20, 24, Curve.EaseOut).Translate("paw", 0.3f, -26, -30, Curve.Smooth)
                .Translate("paw", ActionScratchingSeconds, 0, 0)
                .Scale("claws", 0, 1, 1.15f).Scale("claws", 0.12f, 1, 1.35f).Scale("claws", ActionScratchingSeconds, 1, 1.1f)
                .Alpha("slash", 0, 0).Alpha("slash", 0.16f, 0).Alpha("slash", 0.24f, 1).Alpha("slash", ActionScratchingSeconds, 0)
                .Scale("slash", 0, 0.6f, 0.6f).Scale("slash", 0.16f, 0.6f, 0.6f, Curve.EaseOut).Scale("slash", 0.34f, 1.1f, 1.1f)
                .Scale("slash", ActionScratchingSeconds, 1.2f, 1.2f))
            .Build();

    private static SkeletonData BuildScratchGlow() => BuildGlow("booster_scratch_glow", BoosterArt.ScratchGlow, ScratchGlowAnimation, 0.55f, 1.08f);

    private static SkeletonData BuildPurrGlow() => BuildGlow("booster_purr_glow", BoosterArt.PurrGlow, PurrGlowAnimation, 0.7f, 1.06f);

    // A glow per block width that breathes: its alpha rises from low to full and its height swells a little.
    private static SkeletonData BuildGlow(string name, Func<int, Sprite> sprite, Func<int, string> animation, float low, float swell)
    {
        var rig = new SkeletonDataBuilder(name).Bone("root").Bone("glow", "root").Slot("glow", "glow");
        // The pictures of all widths share the one glow slot under different names. The clips
        // below pick one by that name, so both loops must spell it alike.
        for (int n = 1; n <= EffectRigs.MaxCells; n++) rig.Attachment("glow", "glow_" + n, sprite(n));
        for (int n = 1; n <= EffectRigs.MaxCells; n++)
        {
            // Declared inside the loop so that each lambda holds its own string; n is one variable
            // shared by all passes.
            string glow = "glow_" + n;
            // Alpha and scale end where they began, so the clip can repeat without a jump. Width
            // gains half of what height gains: a swell of 1.08 peaks at 1.04 wide and 1.08 tall
            // after 0.25 s.
            rig.Animation(animation(n), GlowSeconds, a => a
                .Attachment("glow", 0, glow)
                .Alpha("glow", 0, low, Curve.Smooth).Alpha("glow", GlowSeconds / 2, 1, Curve.Smooth).Alpha("glow", GlowSeconds, low)
                .Scale("glow", 0, 1, 1, Curve.Smooth).Scale("glow", GlowSeconds / 2, 1 + (swell - 1) / 2, swell, Curve.Smooth).Scale("glow", GlowSeconds, 1, 1));
        }
        return rig.Build();
    }

    /// <summary>
    /// One skeleton serves both colours, and the clip played decides which wings show. The wing
    /// bones hang on the body, so the body's bob carries them along.
    /// </summary>
    private static SkeletonData BuildButterfly()
    {
        var rig = new SkeletonDataBuilder("booster_butterfly")
            .Bone("root").Bone("body", "root").Bone("wing_l", "body", x: -4, y: 4).Bone("wing_r", "body", x: 4, y: 4)
            .Slot("wing_l", "wing_l").Slot("wing_r", "wing_r").Slot("body", "body")
            .Attachment("body", "body", BoosterArt.ButterflyBody());
        foreach (var (name, gold) in new[] { ("blue", false), ("gold", true) })
        {
            // Both sides use the same wing picture; the negative x scale mirrors the right one. A
            // colour has the same attachment name on both slots, so a clip needs a single string
            // for the pair.
            rig.Attachment("wing_l", "wing_" + name, BoosterArt.Wing(gold), x: -30)
               .Attachment("wing_r", "wing_" + name, BoosterArt.Wing(gold), x: 30, scaleX: -1);
        }
        foreach (var (animation, wing) in new[] { (ButterflyBlue, "wing_blue"), (ButterflyGold, "wing_gold") })
        {
            // The wings narrow to a quarter of their width at 0.12 s while the body rises 5 units,
            // then both return to their first keys.
            rig.Animation(animation, FlapSeconds, a => a
                .Attachment("wing_l", 0, wing).Attachment("wing_r", 0, wing).Attachment("body", 0, "body")
                .Scale("wing_l", 0, 1, 1, Curve.Smooth).Scale("wing_l", FlapSeconds / 2, 0.25f, 1, Curve.Smooth).Scale("wing_l", FlapSeconds, 1, 1)
                .Scale("wing_r", 0, 1, 1, Curve.Smooth).Scale("wing_r", FlapSeconds / 2, 0.25f, 1, Curve.Smooth).Scale("wing_r", FlapSeconds, 1, 1)
                .Translate("body", 0, 0, 0, Curve.Smooth).Translate("body", FlapSeconds / 2, 0, 5, Curve.Smooth).Translate("body", FlapSeconds, 0, 0));
        }
        return rig.Build();
    }

    /// <summary>
    /// The sparks hang on the ring bone about 72 units from its centre, so turning the ring makes
    /// them circle the orb without position keys of their own. A full 360 degrees ends on the
    /// starting pose. The clip has no attachment keys, so the slots must name their pictures here.
    /// The sparks fade in opposition: one is at 1 while the other is at 0.4.
    /// </summary>
    private static SkeletonData BuildOrb(string name, Sprite orb, bool ice) =>
        new SkeletonDataBuilder(name)
            .Bone("root").Bone("orb", "root").Bone("ring", "root")
            .Bone("spark_a", "ring", x: 70, y: 20).Bone("spark_b", "ring", x: -60, y: -40)
            .Slot("orb", "orb", "orb").Slot("spark_a", "spark_a", "spark").Slot("spark_b", "spark_b", "spark")
            .Attachment("orb", "orb", orb)
            .Attachment("spark_a", "spark", BoosterArt.OrbSpark(ice), width: 44, height: 44)
            .Attachment("spark_b", "spark", BoosterArt.OrbSpark(ice), width: 36, height: 36)
            .Animation(Spin, SpinSeconds, a => a
                .Rotate("ring", 0, 0).Rotate("ring", SpinSeconds, 360)
                .Scale("orb", 0, 1, 1, Curve.Smooth).Scale("orb", SpinSeconds / 2, 1.08f, 1.08f, Curve.Smooth).Scale("orb", SpinSeconds, 1, 1)
                .Alpha("spark_a", 0, 1).Alpha("spark_a", SpinSeconds / 2, 0.4f).Alpha("spark_a", SpinSeconds, 1)
                .Alpha("spark_b", 0, 0.4f).Alpha("spark_b", SpinSeconds / 2, 1).Alpha("spark_b", SpinSeconds, 0.4f))
            .Build();
}
