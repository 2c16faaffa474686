/*
 * Builds four skeletal rigs in code, each from bones, slots, sprites and keyed animations, and
 * publishes them as shared assets. Every asset pairs a name with the private method that makes its
 * skeleton data. HudWidgets hands the booster, holder and gift box assets to SkeletonAnimation
 * components, which pick an animation by name. The public name constants therefore have to be the
 * same ones the build methods register, and the duration constants place the closing keys.
 */
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using UI;

namespace Gameplay;

/// <summary>
/// The skeletal rigs of the HUD widgets: the gift box ("act_anim" while its offer stands, "idle_anim"
/// otherwise), the sparkles around a held gift ("sparkle") and the booster's purchase burst ("animation").
/// </summary>
public static class HudRigs
{
    /// <summary>
    /// Used twice: BuildSparkles registers the animation under this name and HudWidgets.Holder
    /// selects it by the same constant, so the two cannot drift apart.
    /// </summary>
    public const string Sparkle = "sparkle";
    public const string BuyBoosterAnimation = "animation";
    /// <summary>
    /// Lengths are in seconds. The build methods use them both as the animation's length and as the
    /// time of its last keys, so a shorter value must still lie beyond the fixed times in between,
    /// such as 0.45 in the gift box.
    /// </summary>
    public const float ActSeconds = 1.4f;
    public const float IdleSeconds = 2f;
    public const float SparkleSeconds = 1.2f;
    public const float BuySeconds = 0.7f;

    public static readonly SkeletonDataAsset GiftBox = new("hud_gift_box", BuildGiftBox);
    public static readonly SkeletonDataAsset HolderSparkles = new("hud_holder_sparkles", BuildSparkles);
    public static readonly SkeletonDataAsset BuyBooster = new("hud_buy_booster", BuildBuyBooster);
    public static readonly SkeletonDataAsset Gacha = new("hud_gacha", BuildGacha);

    /// <summary>The gacha button: still while the player cannot pay a draw, rocking once they can.</summary>
    public const string GachaIdle = "idle";
    /// <summary>
    /// The rocking is over at 0.6 s; the rotation key at GachaSeconds repeats the zero angle, so
    /// half of the 1.2 s run is a pause before the next rock.
    /// </summary>
    public const string GachaReady = "animation";
    public const float GachaSeconds = 1.2f;

    private static SkeletonData BuildGacha() =>
        new SkeletonDataBuilder("hud_gacha")
            .Bone("root").Bone("machine", "root")
            .Slot("machine", "machine", "machine")
            .Attachment("machine", "machine", HudArt.GachaIcon())
            .Animation(GachaIdle, GachaSeconds, a => a.Rotate("machine", 0, 0).Scale("machine", 0, 1, 1))
            .Animation(GachaReady, GachaSeconds, a => a
                .Rotate("machine", 0, 0, Curve.Smooth).Rotate("machine", 0.15f, -10, Curve.Smooth).Rotate("machine", 0.3f, 10, Curve.Smooth)
                .Rotate("machine", 0.45f, -6, Curve.Smooth).Rotate("machine", 0.6f, 0).Rotate("machine", GachaSeconds, 0)
                .Scale("machine", 0, 1, 1, Curve.Smooth).Scale("machine", 0.3f, 1.08f, 1.08f, Curve.Smooth).Scale("machine", 0.6f, 1, 1))
            .Build();

    /// <summary>
    /// The lid is a child of the box and follows its squash, while the glow hangs from the root and
    /// does not. In the act animation the box squashes to 1.08 by 0.92, stretches to 0.96 by 1.06
    /// and settles at 0.45 s; the lid hops 16 up and is back at 0.4 s. The rest of the 1.4 s is
    /// still, except for the glow. Idle has keys only at time 0: a hidden glow and a greyed box and
    /// lid. The names are written UI.GiftBox because plain GiftBox means the asset field here.
    /// </summary>
    private static SkeletonData BuildGiftBox() =>
        new SkeletonDataBuilder("hud_gift_box")
            .Bone("root").Bone("box", "root").Bone("lid", "box", y: 36).Bone("glow", "root", y: 10)
            .Slot("glow", "glow", "glow").Slot("box", "box", "box").Slot("lid", "lid", "lid")
            .Attachment("glow", "glow", EffectArt.Sparkle(EffectArt.GoldLight), width: 150, height: 150)
            .Attachment("box", "box", HudArt.GiftBoxBody(), y: -8)
            .Attachment("lid", "lid", HudArt.GiftBoxLid(), y: 14)
            .Animation(UI.GiftBox.ActAnim, ActSeconds, a => a
                .Scale("box", 0, 1, 1, Curve.Smooth).Scale("box", 0.15f, 1.08f, 0.92f, Curve.Smooth).Scale("box", 0.3f, 0.96f, 1.06f, Curve.Smooth)
                .Scale("box", 0.45f, 1, 1).Scale("box", ActSeconds, 1, 1)
                .Translate("lid", 0, 0, 0, Curve.EaseOut).Translate("lid", 0.2f, 0, 16, Curve.EaseIn).Translate("lid", 0.4f, 0, 0)
                .Translate("lid", ActSeconds, 0, 0)
                .Rotate("lid", 0, 0).Rotate("lid", 0.2f, -8).Rotate("lid", 0.4f, 0)
                .Rotate("glow", 0, 0).Rotate("glow", ActSeconds, 90)
                .Alpha("glow", 0, 0.4f).Alpha("glow", ActSeconds / 2, 1).Alpha("glow", ActSeconds, 0.4f))
            .Animation(UI.GiftBox.IdleAnim, IdleSeconds, a => a
                .Alpha("glow", 0, 0).Scale("box", 0, 1, 1).Translate("lid", 0, 0, 0)
                .Color("box", 0, new Color(0.8f, 0.8f, 0.8f, 1)).Color("lid", 0, new Color(0.8f, 0.8f, 0.8f, 1)))
            .Build();

    private static SkeletonData BuildSparkles()
    {
        // Bones and slots are numbered s0 to s3, as each sparkle needs its own timeline; the
        // attachment can be called "s" in all of them because it is looked up within its slot.
        var rig = new SkeletonDataBuilder("hud_holder_sparkles").Bone("root");
        var spots = new[] { (-40f, 40f), (60f, -30f), (150f, 36f), (230f, -34f) };
        for (int i = 0; i < spots.Length; i++)
        {
            rig.Bone("s" + i, "root", x: spots[i].Item1, y: spots[i].Item2).Slot("s" + i, "s" + i, "s")
               .Attachment("s" + i, "s", EffectArt.Sparkle(EffectArt.Cream), width: 36, height: 36);
        }
        rig.Animation(Sparkle, SparkleSeconds, a =>
        {
            for (int i = 0; i < spots.Length; i++)
            {
                // Staggers the sparkles evenly over the run: with four spots and 1.2 s they begin
                // to grow at 0, 0.3, 0.6 and 0.9 s. Adding a spot tightens the spacing by itself.
                float at = i * SparkleSeconds / spots.Length;
                // The key at time 0 keeps a later sparkle small until its turn. The Min holds the
                // shrinking key inside the animation: for the last spot 0.9 + 0.6 would be 1.5,
                // and becomes 1.2.
                a.Scale("s" + i, 0, 0.2f, 0.2f).Scale("s" + i, at, 0.2f, 0.2f, Curve.Smooth)
                 .Scale("s" + i, at + 0.3f, 1.1f, 1.1f, Curve.Smooth).Scale("s" + i, Math.Min(at + 0.6f, SparkleSeconds), 0.2f, 0.2f)
                 .Rotate("s" + i, 0, 0).Rotate("s" + i, SparkleSeconds, 90);
            }
        });
        return rig.Build();
    }

    /// <summary>
    /// The slots name no attachment of their own, so the keys at time 0 are what put the ring and
    /// star on show. The ring widens from 0.3 to 1.4 as it fades; the star peaks at 0.3 s and stays
    /// opaque until 0.4 s. Both reach alpha 0 at BuySeconds, so resting on the last frame shows
    /// nothing.
    /// </summary>
    private static SkeletonData BuildBuyBooster() =>
        new SkeletonDataBuilder("hud_buy_booster")
            .Bone("root").Bone("ring", "root").Bone("star", "root")
            .Slot("ring", "ring").Slot("star", "star")
            .Attachment("ring", "ring", EffectArt.Ring(EffectArt.GoldLight), width: 160, height: 160)
            .Attachment("star", "star", EffectArt.Sparkle(EffectArt.Gold), width: 140, height: 140)
            .Animation(BuyBoosterAnimation, BuySeconds, a => a
                .Attachment("ring", 0, "ring").Attachment("star", 0, "star")
                .Scale("ring", 0, 0.3f, 0.3f, Curve.EaseOut).Scale("ring", BuySeconds, 1.4f, 1.4f)
                .Alpha("ring", 0, 1).Alpha("ring", BuySeconds, 0)
                .Scale("star", 0, 0.2f, 0.2f, Curve.EaseOut).Scale("star", 0.3f, 1.2f, 1.2f).Scale("star", BuySeconds, 0.6f, 0.6f)
                .Rotate("star", 0, 0).Rotate("star", BuySeconds, 120)
                .Alpha("star", 0, 1).Alpha("star", 0.4f, 1).Alpha("star", BuySeconds, 0))
            .Build();
}
