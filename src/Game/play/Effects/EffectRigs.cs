/*
 * Builds the skeletons that animate the effects in code, out of the vector sprites of EffectArt.
 * Each public asset pairs a name with a builder method, and the builder lays out bones and slots,
 * attaches the sprites and then keys the animations. Rigs that depend on block width carry one
 * animation per width, and the same name lookups serve both the builders and the callers, so the
 * two agree. A caller takes an asset, asks for the animation name that fits its block, and starts
 * it with PlayFromSetup for a loop or PlayOnce for a single run.
 */
using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Gameplay;

/// <summary>
/// The skeletal rigs of the effects: the combo banner with one animation per multiplier, the hint marks,
/// the strike glow, the gift burst and the crackling bolts. Each rig is built once, on first use.
/// </summary>
public static class EffectRigs
{
    public const string Crackle = "crackle";
    public const string Explode = "explode";
    /// <summary>
    /// Serves as both the animation length and the time of its last keys. ComboKeys also has fixed
    /// keys up to 1.05 s, so a value at or below that would put the keys out of order.
    /// </summary>
    public const float ComboDuration = 1.3f;
    /// <summary>
    /// Has to stay above 0.5 s, the time of the last fixed key in BuildExplosion.
    /// </summary>
    public const float ExplodeDuration = 0.7f;
    /// <summary>
    /// Sizes the name tables and the per-width loops, but Bolts is listed by hand: raising this
    /// without adding an entry there makes Bolt index past the end of the array.
    /// </summary>
    public const int MaxCells = 4;

    /// <summary>The bones and slots a banner's words follow.</summary>
    public const string WordBone = "word";
    /// <summary>
    /// The rig leaves this slot and TimesSlot without an attachment; it only gives them a place, a
    /// draw order and a fade.
    /// </summary>
    public const string WordSlot = "word";
    /// <summary>
    /// The round badge and the multiplier text both hang on this bone, so they pop as one.
    /// </summary>
    public const string TimesBone = "badge";
    public const string TimesSlot = "times";

    /// <summary>
    /// White at zero alpha: combo slots stay invisible in the setup pose until an animation keys
    /// their alpha.
    /// </summary>
    private static readonly Color Hidden = new(1, 1, 1, 0);
    private static readonly string[] HintAct = Names("cell_{0}_act");
    private static readonly string[] HintIdle = Names("cell_{0}_idle");
    private static readonly string[] StrikeGlowAnimations = Names("cell_{0}_act_use_booter");

    public static readonly SkeletonDataAsset Combo = new("effect_combo", BuildCombo);
    public static readonly SkeletonDataAsset Hint = new("effect_hint", BuildHint);
    public static readonly SkeletonDataAsset Highlight = new("effect_highlight", BuildHighlight);
    public static readonly SkeletonDataAsset Explosion = new("effect_explosion", BuildExplosion);
    /// <summary>
    /// The sprite is raised by half its height, which puts its foot on the root, so turning or
    /// stretching the rig keeps the foot in place.
    /// </summary>
    public static readonly SkeletonDataAsset Beam = new("effect_beam", () => BuildFlicker("effect_beam", EffectArt.Beam(false), EffectArt.Beam(true), EffectArt.BeamLength / 2));
    private static readonly SkeletonDataAsset[] Bolts =
    {
        BoltRig(1), BoltRig(2), BoltRig(3), BoltRig(4),
    };

    /// <summary>The hint's looping pulse over a block of 1 to 4 cells ("cell_{0}_act").</summary>
    public static string HintActAnimation(int cells) => HintAct[CellIndex(cells)];
    /// <summary>The hint ghost's breathing at the destination ("cell_{0}_idle").</summary>
    public static string HintIdleAnimation(int cells) => HintIdle[CellIndex(cells)];
    /// <summary>The strike glow of a block of 1 to 4 cells ("cell_{0}_act_use_booter").</summary>
    public static string StrikeGlowAnimation(int cells) => StrikeGlowAnimations[CellIndex(cells)];

    /// <summary>The crackling bolt over a block of 1 to 4 cells.</summary>
    public static SkeletonDataAsset Bolt(int cells) => Bolts[CellIndex(cells)];

    /// <summary>Clears the tracks, puts the rig back in its setup pose and loops the animation on track 0.</summary>
    public static void PlayFromSetup(SkeletonAnimation? skeleton, string animation)
    {
        if (skeleton is null) return;
        var state = skeleton.AnimationState;
        // Clearing the tracks stops the old animation but leaves the bones and slots as it last
        // posed them. The setup pose has to follow, or values the new animation does not key would
        // carry over.
        state.ClearTracks();
        skeleton.Skeleton.SetToSetupPose();
        state.SetAnimation(0, animation, true);
    }

    /// <summary>
    /// Plays the animation once on track 0. While effects last no time it runs at a speed that ends it within
    /// the next frame, so whatever waits on its completion goes on at once.
    /// </summary>
    public static TrackEntry? PlayOnce(SkeletonAnimation? skeleton, string animation)
    {
        if (skeleton is null) return null;
        // Unlike PlayFromSetup, this does not reset the pose first. A null skeleton gives a null
        // entry, so callers that wait on completion must handle that case.
        var entry = skeleton.AnimationState.SetAnimation(0, animation, false);
        // Set on this entry alone, so animations started later on the same skeleton keep their
        // normal speed.
        if (EffectController.ZeroLengthEffects) entry.TimeScale = InstantTimeScale;
        return entry;
    }

    /// <summary>
    /// At this speed the 1.3 s combo is over after 1.3 microseconds.
    /// </summary>
    private const float InstantTimeScale = 1e6f;

    // Widths outside 1 to 4 would name animations the rigs do not have; they take the nearest width.
    private static int CellIndex(int cells) => Math.Clamp(cells, 1, MaxCells) - 1;

    /// <summary>
    /// Fills the pattern with widths counted from 1, so index 0 holds "cell_1_act" and CellIndex
    /// has to subtract one.
    /// </summary>
    private static string[] Names(string pattern)
    {
        var names = new string[MaxCells];
        for (int i = 0; i < MaxCells; i++) names[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, i + 1);
        return names;
    }

    /// <summary>
    /// The width is a parameter, so each builder delegate keeps its own value. The zero offset
    /// centres the bolt on the block.
    /// </summary>
    private static SkeletonDataAsset BoltRig(int cells) =>
        new("effect_bolt_" + cells, () => BuildFlicker("effect_bolt_" + cells, EffectArt.BlockBolt(cells, false), EffectArt.BlockBolt(cells, true), 0));

    /// <summary>
    /// Swaps the two frames every 0.08 s. Alpha dips to 0.7 at the swap and is back at 1 by 0.16 s,
    /// so the loop closes without a jump.
    /// </summary>
    private static SkeletonData BuildFlicker(string name, Sprite first, Sprite second, float y) =>
        new SkeletonDataBuilder(name)
            .Bone("root")
            .Slot("bolt", "root", "a")
            .Attachment("bolt", "a", first, y: y)
            .Attachment("bolt", "b", second, y: y)
            .Animation(Crackle, 0.16f, a => a
                .Attachment("bolt", 0, "a").Attachment("bolt", 0.08f, "b")
                .Alpha("bolt", 0, 1).Alpha("bolt", 0.08f, 0.7f).Alpha("bolt", 0.16f, 1))
            .Build();

    /// <summary>
    /// One rig serves both hint marks: each animation shows its own slot and sets the other to
    /// null, so an instance displays either the glow or the ghost.
    /// </summary>
    private static SkeletonData BuildHint()
    {
        var rig = new SkeletonDataBuilder("effect_hint")
            .Bone("root")
            .Bone("glow", "root")
            .Slot("ghost", "root")
            .Slot("glow", "glow");
        for (int cells = 1; cells <= MaxCells; cells++)
        {
            rig.Attachment("glow", "glow_" + cells, EffectArt.HintGlow(cells))
               .Attachment("ghost", "ghost_" + cells, EffectArt.HintGhost(cells));
        }
        for (int cells = 1; cells <= MaxCells; cells++)
        {
            string glow = "glow_" + cells, ghost = "ghost_" + cells;
            // First and last keys match, which keeps the loop seamless. Height swells by 6% and
            // width by 3%, so on a block two cells wide the rim grows by about the same distance
            // both ways.
            rig.Animation(HintActAnimation(cells), 1f, a => a
                .Attachment("glow", 0, glow).Attachment("ghost", 0, null)
                .Alpha("glow", 0, 0.35f, Curve.Smooth).Alpha("glow", 0.5f, 1, Curve.Smooth).Alpha("glow", 1f, 0.35f)
                .Scale("glow", 0, 1, 1, Curve.Smooth).Scale("glow", 0.5f, 1.03f, 1.06f, Curve.Smooth).Scale("glow", 1f, 1, 1));
            rig.Animation(HintIdleAnimation(cells), 1.2f, a => a
                .Attachment("ghost", 0, ghost).Attachment("glow", 0, null)
                .Alpha("ghost", 0, 0.5f, Curve.Smooth).Alpha("ghost", 0.6f, 0.95f, Curve.Smooth).Alpha("ghost", 1.2f, 0.5f));
        }
        return rig.Build();
    }

    private static SkeletonData BuildHighlight()
    {
        var rig = new SkeletonDataBuilder("effect_highlight")
            .Bone("root")
            .Bone("glow", "root")
            .Slot("glow", "glow");
        for (int cells = 1; cells <= MaxCells; cells++) rig.Attachment("glow", "glow_" + cells, EffectArt.StrikeGlow(cells));
        for (int cells = 1; cells <= MaxCells; cells++)
        {
            string glow = "glow_" + cells;
            // The same pulse as the hint glow, but in 0.4 s instead of 1 s and never dimmer than
            // 0.55.
            rig.Animation(StrikeGlowAnimation(cells), 0.4f, a => a
                .Attachment("glow", 0, glow)
                .Alpha("glow", 0, 0.55f, Curve.Smooth).Alpha("glow", 0.2f, 1, Curve.Smooth).Alpha("glow", 0.4f, 0.55f)
                .Scale("glow", 0, 1, 1, Curve.Smooth).Scale("glow", 0.2f, 1.03f, 1.05f, Curve.Smooth).Scale("glow", 0.4f, 1, 1));
        }
        return rig.Build();
    }

    /// <summary>
    /// The ring is gone by 0.5 s, while the rays stay opaque until 0.35 s and fade by the end.
    /// Every slot ends at zero alpha, so removing the object afterwards shows no pop. The spark
    /// drifts from (70, 80) to (100, 120), as its translation adds to the bone's setup position.
    /// </summary>
    private static SkeletonData BuildExplosion() =>
        new SkeletonDataBuilder("effect_explosion")
            .Bone("root")
            .Bone("ring", "root")
            .Bone("rays", "root")
            .Bone("spark", "root", x: 70, y: 80)
            .Slot("ring", "ring", "ring")
            .Slot("rays", "rays", "rays")
            .Slot("spark", "spark", "spark")
            .Attachment("ring", "ring", EffectArt.Ring(EffectArt.GoldLight))
            .Attachment("rays", "rays", EffectArt.Rays())
            .Attachment("spark", "spark", EffectArt.Sparkle(EffectArt.Cream))
            .Animation(Explode, ExplodeDuration, a => a
                .Scale("ring", 0, 0.2f, 0.2f, Curve.EaseOut).Scale("ring", 0.5f, 1.8f, 1.8f)
                .Alpha("ring", 0, 1).Alpha("ring", 0.5f, 0)
                .Scale("rays", 0, 0.4f, 0.4f, Curve.EaseOut).Scale("rays", 0.3f, 1.2f, 1.2f).Scale("rays", ExplodeDuration, 1.4f, 1.4f)
                .Rotate("rays", 0, 0).Rotate("rays", ExplodeDuration, 40)
                .Alpha("rays", 0, 1).Alpha("rays", 0.35f, 1).Alpha("rays", ExplodeDuration, 0)
                .Translate("spark", 0, 0, 0, Curve.EaseOut).Translate("spark", ExplodeDuration, 30, 40)
                .Alpha("spark", 0, 0).Alpha("spark", 0.15f, 1).Alpha("spark", ExplodeDuration, 0))
            .Build();

    /// <summary>
    /// Word and badge bones hang on the plate, and the plate on the root, so scaling the root moves
    /// the whole banner together. Slots draw in the order they are added, which puts the texts on
    /// top.
    /// </summary>
    private static SkeletonData BuildCombo()
    {
        var rig = new SkeletonDataBuilder("effect_combo")
            .Bone("root")
            .Bone("burst", "root")
            .Bone("plate", "root")
            .Bone(WordBone, "plate", y: 6)
            .Bone(TimesBone, "plate", x: 300, y: 64)
            .Bone("spark_l", "root", x: -290, y: 70)
            .Bone("spark_r", "root", x: 300, y: -60)
            .Slot("burst", "burst", null, Hidden)
            .Slot("plate", "plate", null, Hidden)
            .Slot("spark_l", "spark_l", "spark", Hidden)
            .Slot("spark_r", "spark_r", "spark", Hidden)
            .Slot("badge", TimesBone, "badge", Hidden)
            .Slot(WordSlot, WordBone, null, Hidden)
            .Slot(TimesSlot, TimesBone, null, Hidden)
            .Attachment("spark_l", "spark", EffectArt.Sparkle(EffectArt.GoldLight))
            .Attachment("spark_r", "spark", EffectArt.Sparkle(EffectArt.GoldLight))
            .Attachment("badge", "badge", EffectArt.TimesBadge());
        var tiers = C.GameplayConfig.RowCountToCombo;
        for (int tier = 0; tier < tiers.Count; tier++)
        {
            // The tier indexes EffectArt.ComboTints, which has eight entries; a ninth combo in the
            // config needs a ninth tint, or drawing its sprite throws.
            rig.Attachment("burst", "burst_" + tier, EffectArt.ComboBurst(tier))
               .Attachment("plate", "plate_" + tier, EffectArt.ComboPlate(tier));
        }
        for (int tier = 0; tier < tiers.Count; tier++)
        {
            // A combo with no configured names keeps its sprites but gets no animation.
            if (!C.GameplayConfig.ComboAnimations.TryGetValue(tiers[tier], out var names)) continue;
            // Names listed for the same combo all get identical keys.
            foreach (var name in names) rig.Animation(name, ComboDuration, a => ComboKeys(a, tier));
        }
        return rig.Build();
    }

    // One shape for every multiplier; bigger combos pop higher and spin their rosette faster.
    private static void ComboKeys(AnimationBuilder a, int tier)
    {
        // Tier 0 overshoots to 1.16 and tier 7 to 1.37 before settling at 1; their rosettes turn
        // 30 and 72 degrees over the run.
        float pop = 1.16f + 0.03f * tier;
        // The badge has two zero-scale keys, at 0 and 0.2 s, to hold it shut until the plate has
        // landed; without the second it would start growing at once. The root's key at 1.05 s
        // likewise holds it at full size before the final swell.
        a.Attachment("burst", 0, "burst_" + tier).Attachment("plate", 0, "plate_" + tier)
         .Scale("root", 0, 0.3f, 0.3f, Curve.EaseOut).Scale("root", 0.14f, pop, pop, Curve.Smooth)
         .Scale("root", 0.28f, 0.96f, 0.96f, Curve.Smooth).Scale("root", 0.4f, 1, 1).Scale("root", 1.05f, 1, 1)
         .Scale("root", ComboDuration, 1.08f, 1.08f)
         .Rotate("burst", 0, 0).Rotate("burst", ComboDuration, 30 + 6 * tier)
         .Scale("burst", 0, 0.5f, 0.5f, Curve.EaseOut).Scale("burst", 0.3f, 1.1f, 1.1f).Scale("burst", ComboDuration, 1.25f, 1.25f)
         .Rotate(WordBone, 0, -6, Curve.Smooth).Rotate(WordBone, 0.2f, 3, Curve.Smooth).Rotate(WordBone, 0.36f, 0)
         .Scale(TimesBone, 0, 0, 0).Scale(TimesBone, 0.2f, 0, 0, Curve.EaseOut).Scale(TimesBone, 0.34f, 1.3f, 1.3f, Curve.Smooth)
         .Scale(TimesBone, 0.46f, 1, 1)
         .Translate("spark_l", 0, 0, 0, Curve.EaseOut).Translate("spark_l", ComboDuration, -40, 50)
         .Rotate("spark_l", 0, 0).Rotate("spark_l", ComboDuration, 90)
         .Translate("spark_r", 0, 0, 0, Curve.EaseOut).Translate("spark_r", ComboDuration, 40, -40)
         .Rotate("spark_r", 0, 0).Rotate("spark_r", ComboDuration, -90);
        // These fade in over 0.08 s, hold to 1.0 s and vanish with the end of the animation.
        foreach (var slot in new[] { "burst", "plate", "badge", WordSlot, TimesSlot })
            a.Alpha(slot, 0, 0).Alpha(slot, 0.08f, 1).Alpha(slot, 1.0f, 1).Alpha(slot, ComboDuration, 0);
        // The sparks appear later and are gone by 1.0 s, just as the banner itself begins to fade.
        foreach (var slot in new[] { "spark_l", "spark_r" })
            a.Alpha(slot, 0, 0).Alpha(slot, 0.2f, 1).Alpha(slot, 0.7f, 1).Alpha(slot, 1.0f, 0);
    }
}
