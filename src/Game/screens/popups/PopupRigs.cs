/*
 * Builds the popups' animated graphics in code, with no exported skeleton files to load. Each
 * builder lays out bones, hangs slots with pictures on them, and adds timelines of keys (time,
 * value, optional easing curve) that move the bones and fade the slots. The static assets pair a
 * rig name with its builder, and Graphic places one of them under a UI parent. The name constants
 * serve both the builder and whoever plays the animation, so the two sides stay in step. Several
 * rigs loop, and their first and last keys are chosen to hide the seam.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>
/// The skeletal rigs of the popups, each built once on first use: the game-over banner ("act", then a
/// looping "idle") and its confetti, the firework ("animation"), the new-rank burst ("eff_complete_rank")
/// and the light behind the rank bar, and the retention chest with one looping animation per gold value.
/// </summary>
public static class PopupRigs
{
    /// <summary>
    /// These names must match what the builders register. Three rigs share the plain name
    /// "animation" without a clash, because each name is looked up within its own rig.
    /// </summary>
    public const string BannerAct = "act";
    public const string BannerIdle = "idle";
    public const string FireworkAnimation = "animation";
    public const string RankBurstAnimation = "eff_complete_rank";
    public const string LightAnimation = "animation";
    public const string ParticlesAnimation = "animation";
    /// <summary>The banner's title rides this bone.</summary>
    public const string BannerTitleBone = "ribbon";
    /// <summary>
    /// Each length is both the animation's duration and the time of its closing keys, while the
    /// keys in between are fixed numbers. A length must therefore stay above the last fixed key:
    /// 0.55 for the banner, 0.8 for the firework and the rank burst.
    /// </summary>
    public const float BannerActSeconds = 0.6f;
    public const float FireworkSeconds = 1.3f;
    public const float RankBurstSeconds = 1.2f;

    /// <summary>The chest's animations by gift type: 300, 500, 300 and 700 gold.</summary>
    public static readonly string[] ChestAnimations = { "chest_value_300", "chest_value_500", "chest_value_300", "chest_value_700" };

    /// <summary>
    /// Setup colour with zero alpha, for slots that must stay unseen until an alpha key raises
    /// them.
    /// </summary>
    private static readonly Color Hidden = new(1, 1, 1, 0);
    /// <summary>
    /// Builders index this with a remainder, so the palette repeats when there are more pieces than
    /// colours: with five entries, confetto 13 takes entry 3.
    /// </summary>
    private static readonly Color[] SparkColours =
    {
        PopupArt.Gold, PopupArt.Coral, PopupArt.Teal, Color.Hex("B9A2F2"), Color.white,
    };

    /// <summary>
    /// The builder methods are handed over here, not called. The name given to each asset repeats
    /// the one its builder passes to SkeletonDataBuilder.
    /// </summary>
    public static readonly SkeletonDataAsset Banner = new("popup_gameover_banner", BuildBanner);
    public static readonly SkeletonDataAsset Particles = new("popup_gameover_particles", BuildParticles);
    public static readonly SkeletonDataAsset Firework = new("popup_firework", BuildFirework);
    public static readonly SkeletonDataAsset RankBurst = new("popup_rank_burst", BuildRankBurst);
    public static readonly SkeletonDataAsset RankLight = new("popup_rank_light", BuildRankLight);
    public static readonly SkeletonDataAsset Chest = new("popup_chest", BuildChest);

    /// <summary>A skeleton graphic of a rig under a parent, hidden or shown, moving in the given time.</summary>
    public static SkeletonAnimation Graphic(RectTransform parent, string name, SkeletonDataAsset rig, Vector2 at, Vector2 size,
        SkeletonUpdateMode mode = SkeletonUpdateMode.GameTime)
    {
        // No animation is chosen here; the caller gets the component back and starts one by name.
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.anchoredPosition = at;
        go.rectTransform.sizeDelta = size;
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataAsset = rig;
        skeleton.UpdateMode = mode;
        // Rigs are decoration, so they must not take taps meant for the buttons around them.
        skeleton.raycastTarget = false;
        return skeleton;
    }

    /// <summary>The game-over banner's ribbon, behind its title.</summary>
    public static Sprite BannerRibbon => PopupArt.Ribbon(820);

    private static SkeletonData BuildBanner()
    {
        // Every slot starts hidden, so the banner shows nothing until an animation keys its
        // alphas. The three stars use the same attachment name, each within its own slot.
        var rig = new SkeletonDataBuilder("popup_gameover_banner")
            .Bone("root")
            .Bone("rays", "root", y: 10)
            .Bone(BannerTitleBone, "root")
            .Bone("star_l", "root", x: -330, y: 70)
            .Bone("star_r", "root", x: 330, y: 70)
            .Bone("star_t", "root", x: 0, y: 120)
            .Slot("rays", "rays", "rays", Hidden)
            .Slot("ribbon", BannerTitleBone, "ribbon", Hidden)
            .Slot("star_l", "star_l", "star", Hidden)
            .Slot("star_r", "star_r", "star", Hidden)
            .Slot("star_t", "star_t", "star", Hidden)
            .Attachment("rays", "rays", EffectArt.Rays(), scaleX: 2.2f, scaleY: 1.3f)
            .Attachment("ribbon", "ribbon", BannerRibbon)
            .Attachment("star_l", "star", EffectArt.Sparkle(EffectArt.GoldLight), scaleX: 1.4f, scaleY: 1.4f)
            .Attachment("star_r", "star", EffectArt.Sparkle(EffectArt.GoldLight), scaleX: 1.4f, scaleY: 1.4f)
            .Attachment("star_t", "star", EffectArt.Sparkle(EffectArt.GoldLight), scaleX: 1.1f, scaleY: 1.1f);
        // A doubled zero key holds a part invisible until its cue; without the second one it would
        // start fading in at once. The left star holds until 0.35, the right until 0.4 and the top
        // until 0.45, so they arrive one after another. The ribbon overshoots to 1.15 at 0.3 and
        // settles at 1. The closing values equal the first keys of the idle, so the change between
        // the two shows no jump.
        rig.Animation(BannerAct, BannerActSeconds, a => a
            .Alpha("ribbon", 0, 0).Alpha("ribbon", 0.12f, 1)
            .Scale(BannerTitleBone, 0, 0.2f, 0.2f, Curve.EaseOut).Scale(BannerTitleBone, 0.3f, 1.15f, 1.15f, Curve.Smooth).Scale(BannerTitleBone, BannerActSeconds, 1, 1)
            .Rotate(BannerTitleBone, 0, -8, Curve.Smooth).Rotate(BannerTitleBone, 0.3f, 3, Curve.Smooth).Rotate(BannerTitleBone, BannerActSeconds, 0)
            .Alpha("rays", 0, 0).Alpha("rays", 0.3f, 0).Alpha("rays", BannerActSeconds, 0.8f)
            .Scale("rays", 0, 0.4f, 0.4f).Scale("rays", BannerActSeconds, 1, 1)
            .Alpha("star_l", 0, 0).Alpha("star_l", 0.35f, 0).Alpha("star_l", 0.5f, 1)
            .Alpha("star_r", 0, 0).Alpha("star_r", 0.4f, 0).Alpha("star_r", 0.55f, 1)
            .Alpha("star_t", 0, 0).Alpha("star_t", 0.45f, 0).Alpha("star_t", BannerActSeconds, 1)
            .Scale("star_l", 0.35f, 0, 0, Curve.EaseOut).Scale("star_l", 0.5f, 1.3f, 1.3f).Scale("star_l", BannerActSeconds, 1, 1)
            .Scale("star_r", 0.4f, 0, 0, Curve.EaseOut).Scale("star_r", 0.55f, 1.3f, 1.3f).Scale("star_r", BannerActSeconds, 1, 1));
        // The alphas are keyed again because the slots are hidden by default. The ribbon's bob and
        // the star scales end where they began; the left star twinkles in the first half of the
        // loop and the right one in the second. The rays turn 30 degrees and the top star 90, so
        // their seam is invisible only while the pictures look the same after those turns.
        rig.Animation(BannerIdle, 2.4f, a => a
            .Alpha("ribbon", 0, 1).Alpha("rays", 0, 0.8f).Alpha("star_l", 0, 1).Alpha("star_r", 0, 1).Alpha("star_t", 0, 1)
            .Translate(BannerTitleBone, 0, 0, 0, Curve.Smooth).Translate(BannerTitleBone, 1.2f, 0, 8, Curve.Smooth).Translate(BannerTitleBone, 2.4f, 0, 0)
            .Rotate("rays", 0, 0).Rotate("rays", 2.4f, 30)
            .Scale("star_l", 0, 1, 1, Curve.Smooth).Scale("star_l", 0.6f, 0.6f, 0.6f, Curve.Smooth).Scale("star_l", 1.2f, 1, 1)
            .Scale("star_r", 1.2f, 1, 1, Curve.Smooth).Scale("star_r", 1.8f, 0.6f, 0.6f, Curve.Smooth).Scale("star_r", 2.4f, 1, 1)
            .Rotate("star_t", 0, 0).Rotate("star_t", 2.4f, 90));
        return rig.Build();
    }

    // Confetti that drift down across the panel and start over, each on its own path.
    private static SkeletonData BuildParticles()
    {
        const float duration = 3f;
        const int count = 14;
        var rig = new SkeletonDataBuilder("popup_gameover_particles").Bone("root");
        // The fixed seed gives the same paths on every build. The draws are taken in order, so
        // adding or moving one changes the paths of all later pieces.
        var random = new System.Random(7);
        var paths = new List<(float x, float drift, float phase, float spin)>();
        for (int i = 0; i < count; i++)
        {
            string name = "c" + i;
            rig.Bone(name, "root").Slot(name, name, "c")
               .Attachment(name, "c", PopupArt.Confetto(SparkColours[i % SparkColours.Length]));
            // Start columns are spread evenly from -420 (piece 0) to 420 (piece 13). The float in
            // 840f keeps the division from truncating.
            paths.Add((-420 + 840f * i / (count - 1), random.Next(-60, 60), (float)random.NextDouble(), random.Next(120, 360)));
        }
        rig.Animation(ParticlesAnimation, duration, a =>
        {
            for (int i = 0; i < count; i++)
            {
                var (x, drift, phase, spin) = paths[i];
                string name = "c" + i;
                // The phase shifts height, not time: 0 starts at 380 and 0.5 at 280, and every
                // piece then falls 760.
                float top = 380 - phase * 200;
                // Both ends are at zero alpha, which hides the leap back to the top and the reset
                // of the spin when the loop restarts.
                a.Translate(name, 0, x, top).Translate(name, duration, x + drift, top - 760)
                 .Rotate(name, 0, 0).Rotate(name, duration, spin)
                 .Alpha(name, 0, 0).Alpha(name, 0.3f, 1).Alpha(name, duration - 0.5f, 1).Alpha(name, duration, 0);
            }
        });
        return rig.Build();
    }

    // A spark in the middle, then a ring of sparks flying out and fading.
    private static SkeletonData BuildFirework()
    {
        const int rays = 10;
        var rig = new SkeletonDataBuilder("popup_firework")
            .Bone("root")
            .Bone("flash", "root")
            .Slot("flash", "flash", "flash", Hidden)
            .Attachment("flash", "flash", PopupArt.Glow(PopupArt.GoldLight, 120));
        for (int i = 0; i < rays; i++)
        {
            string name = "s" + i;
            rig.Bone(name, "root").Slot(name, name, "s", Hidden)
               .Attachment(name, "s", PopupArt.Spark(SparkColours[i % SparkColours.Length]));
        }
        rig.Animation(FireworkAnimation, FireworkSeconds, a =>
        {
            // The central flash is gone by 0.3, while the sparks are still flying out.
            a.Alpha("flash", 0, 1).Alpha("flash", 0.3f, 0)
             .Scale("flash", 0, 0.3f, 0.3f, Curve.EaseOut).Scale("flash", 0.3f, 1.4f, 1.4f);
            for (int i = 0; i < rays; i++)
            {
                // Ten sparks stand 36 degrees apart on a circle of radius 170; spark 0 goes to
                // (170, 0).
                float angle = MathF.PI * 2 * i / rays;
                var to = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 170;
                string name = "s" + i;
                // A spark reaches the circle at 0.8, then sinks 60 by the end. Its fade starts at
                // 0.7, so the fall is seen only as it dims.
                a.Translate(name, 0, 0, 0, Curve.EaseOut).Translate(name, 0.8f, to.X, to.Y, Curve.EaseIn).Translate(name, FireworkSeconds, to.X, to.Y - 60)
                 .Alpha(name, 0, 1).Alpha(name, 0.7f, 1).Alpha(name, FireworkSeconds, 0)
                 .Scale(name, 0, 0.6f, 0.6f).Scale(name, 0.4f, 1.2f, 1.2f).Scale(name, FireworkSeconds, 0.5f, 0.5f);
            }
        });
        return rig.Build();
    }

    private static SkeletonData BuildRankBurst()
    {
        var rig = new SkeletonDataBuilder("popup_rank_burst")
            .Bone("root")
            .Bone("ring", "root")
            .Bone("rays", "root")
            // Tinted gold, so the white rank caption stays readable in front of the burst.
            .Slot("rays", "rays", "rays", new Color(1f, 0.78f, 0.25f, 0))
            .Slot("ring", "ring", "ring", Hidden)
            .Attachment("rays", "rays", EffectArt.Rays(), scaleX: 1.8f, scaleY: 1.8f)
            .Attachment("ring", "ring", EffectArt.Ring(EffectArt.GoldLight), scaleX: 1.6f, scaleY: 1.6f);
        // This count and the "star" names must agree with the loop inside the animation, which
        // keys the same bones.
        for (int i = 0; i < 8; i++)
        {
            string name = "star" + i;
            rig.Bone(name, "root").Slot(name, name, "star", Hidden).Attachment(name, "star", EffectArt.Sparkle(EffectArt.GoldLight));
        }
        rig.Animation(RankBurstAnimation, RankBurstSeconds, a =>
        {
            // The ring opens and vanishes by 0.6; the rays outlast it, at full alpha from 0.15 to
            // 0.8.
            a.Alpha("ring", 0, 1).Alpha("ring", 0.6f, 0)
             .Scale("ring", 0, 0.2f, 0.2f, Curve.EaseOut).Scale("ring", 0.6f, 2.2f, 2.2f)
             .Alpha("rays", 0, 0).Alpha("rays", 0.15f, 1).Alpha("rays", 0.8f, 1).Alpha("rays", RankBurstSeconds, 0)
             .Scale("rays", 0, 0.3f, 0.3f, Curve.EaseOut).Scale("rays", 0.4f, 1.3f, 1.3f).Scale("rays", RankBurstSeconds, 1.5f, 1.5f)
             .Rotate("rays", 0, 0).Rotate("rays", RankBurstSeconds, 45);
            for (int i = 0; i < 8; i++)
            {
                // The half step keeps stars off the exact horizontal and vertical. The targets lie
                // on a wide ellipse: star 0, at 22.5 degrees, flies to about (351, 84) and then
                // drifts a tenth further.
                float angle = MathF.PI * 2 * (i + 0.5f) / 8;
                var to = new Vector2(MathF.Cos(angle) * 380, MathF.Sin(angle) * 220);
                string name = "star" + i;
                a.Translate(name, 0, 0, 0, Curve.EaseOut).Translate(name, 0.7f, to.X, to.Y).Translate(name, RankBurstSeconds, to.X * 1.1f, to.Y * 1.1f)
                 .Alpha(name, 0, 1).Alpha(name, 0.8f, 1).Alpha(name, RankBurstSeconds, 0)
                 .Rotate(name, 0, 0).Rotate(name, RankBurstSeconds, 180);
            }
        });
        return rig.Build();
    }

    /// <summary>
    /// The slots start visible because this animation keys no alpha. A full 360-degree turn and a
    /// glow that returns to scale 1 make the six-second loop seamless.
    /// </summary>
    private static SkeletonData BuildRankLight() =>
        new SkeletonDataBuilder("popup_rank_light")
            .Bone("root")
            .Bone("rays", "root")
            .Bone("glow", "root")
            .Slot("rays", "rays", "rays", Color.white.WithAlpha(0.85f))
            .Slot("glow", "glow", "glow")
            .Attachment("rays", "rays", EffectArt.Rays(), scaleX: 2.6f, scaleY: 2.6f)
            .Attachment("glow", "glow", PopupArt.Glow(PopupArt.GoldLight, 420))
            .Animation(LightAnimation, 6f, a => a
                .Rotate("rays", 0, 0).Rotate("rays", 6f, 360)
                .Scale("glow", 0, 1, 1, Curve.Smooth).Scale("glow", 3f, 1.12f, 1.12f, Curve.Smooth).Scale("glow", 6f, 1, 1))
            .Build();

    // The lid floats open above a glowing pile of fish coins; the pile grows with the value.
    private static SkeletonData BuildChest()
    {
        // The coins slot starts empty; each animation puts its own pile there at time 0.
        var rig = new SkeletonDataBuilder("popup_chest")
            .Bone("root")
            .Bone("glow", "root", y: 190)
            .Bone("coins", "root", y: 196)
            .Bone("base", "root", y: 90)
            .Bone("lid", "root", y: 262)
            .Slot("glow", "glow", "glow")
            .Slot("coins", "coins", null)
            .Slot("base", "base", "base")
            .Slot("lid", "lid", "lid")
            .Attachment("glow", "glow", PopupArt.Glow(PopupArt.GoldLight, 360))
            .Attachment("base", "base", PopupArt.ChestBase())
            .Attachment("lid", "lid", PopupArt.ChestLid());
        for (int size = 0; size < 3; size++) rig.Attachment("coins", "coins_" + size, PopupArt.CoinPile(size), scaleX: 1 + 0.1f * size, scaleY: 1 + 0.1f * size);
        // Pile size by gift type, parallel to ChestAnimations, so it needs an entry for each one
        // there.
        int[] sizes = { 0, 1, 0, 2 };
        var done = new HashSet<string>();
        for (int type = 0; type < ChestAnimations.Length; type++)
        {
            string name = ChestAnimations[type];
            // Types 0 and 2 share a name, so type 2 is skipped and three animations are
            // registered. The pile comes from the first type with that name, so types sharing a
            // name must share a size.
            if (!done.Add(name)) continue;
            string coins = "coins_" + sizes[type];
            // Lid, coins and glow all peak at 1 second and return to their starting values at 2,
            // which closes the loop.
            rig.Animation(name, 2f, a => a
                .Attachment("coins", 0, coins)
                .Translate("lid", 0, 0, 0, Curve.Smooth).Translate("lid", 1f, 0, 14, Curve.Smooth).Translate("lid", 2f, 0, 0)
                .Rotate("lid", 0, -4, Curve.Smooth).Rotate("lid", 1f, -9, Curve.Smooth).Rotate("lid", 2f, -4)
                .Translate("coins", 0, 0, 0, Curve.Smooth).Translate("coins", 1f, 0, 8, Curve.Smooth).Translate("coins", 2f, 0, 0)
                .Scale("glow", 0, 0.9f, 0.9f, Curve.Smooth).Scale("glow", 1f, 1.1f, 1.1f, Curve.Smooth).Scale("glow", 2f, 0.9f, 0.9f)
                .Alpha("glow", 0, 0.7f, Curve.Smooth).Alpha("glow", 1f, 1, Curve.Smooth).Alpha("glow", 2f, 0.7f));
        }
        return rig.Build();
    }
}
