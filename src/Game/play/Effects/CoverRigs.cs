/*
 * Builds the skeletons of the ice, chain, snowflakes and bomb shown over a block, with a separate
 * clip for each block width. A builder first puts the pictures on slots, then loops over the
 * widths and keys the clips, which choose their pictures by attachment name at time 0. Because the
 * slots name no picture themselves, a rig stays empty until a clip runs. Clip names come from the
 * public animation-name methods both here and for callers, and they pass through Name, which
 * clamps the width. BoosterRigs borrows the same clamp.
 */
using System.Globalization;
using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Gameplay;

/// <summary>
/// The skeletal rigs of what lies over a block: the ice layer ("ice{0}_start", "ice{0}_idle", "ice{0}_end"),
/// the chain ("anim_cell_{0}_idle", "anim_cell_{0}_explosive"), the snowflake bursts ("snowflakes_{0}",
/// "snowflakes_block_{0}_explosive") and the ice bomb ("block_cell_{0}_idle", "block_cell_{0}_explosive"),
/// each for blocks of 1 to 4 cells. Their origin is the block's centre, and their setup pose shows nothing,
/// so a cover that has not been started is not seen.
/// </summary>
public static class CoverRigs
{
    /// <summary>
    /// These lengths are used both as clip durations and as the times of closing keys. Several
    /// middle keys are plain numbers, such as 0.25 in the ice start, and have to remain below the
    /// length they belong to.
    /// </summary>
    public const float IceStartSeconds = 0.4f;
    public const float IceIdleSeconds = 0.9f;
    public const float IceEndSeconds = 0.45f;
    public const float ChainIdleSeconds = 1.6f;
    public const float ChainBurstSeconds = 0.5f;
    public const float FlakesSeconds = 0.6f;
    public const float BombIdleSeconds = 1.2f;
    public const float BombBurstSeconds = 0.5f;

    /// <summary>
    /// Width of one cell in rig units; half a block is the cell count times this times 0.5,
    /// measured from the centre.
    /// </summary>
    private const float Cell = Block.GameSizePerUnit;
    /// <summary>
    /// White with zero alpha: a slot set up with it is invisible until a clip keys its alpha, and
    /// its picture is not tinted.
    /// </summary>
    private static readonly Color Hidden = new(1, 1, 1, 0);

    public static readonly SkeletonDataAsset Ice = new("cover_ice", BuildIce);
    public static readonly SkeletonDataAsset Chain = new("cover_chain", BuildChain);
    public static readonly SkeletonDataAsset Flakes = new("cover_flakes", BuildFlakes);
    public static readonly SkeletonDataAsset Bomb = new("cover_bomb", BuildBomb);

    /// <summary>
    /// The enum member's own name becomes part of the clip name, so renaming a member renames the
    /// clip for the builder and for callers of this method together, but breaks any text that
    /// spells it out.
    /// </summary>
    public static string IceAnimation(int cells, IceBlockEffect.AnimType type) => Name("ice{0}_{1}", cells, type.ToString());
    public static string ChainAnimation(int cells, ShackleBlockEffect.AnimType type) => Name("anim_cell_{0}_{1}", cells, type.ToString());
    /// <summary>
    /// This pattern has no second placeholder, so the empty string is a filler that string.Format
    /// ignores.
    /// </summary>
    public static string FreezeFlakesAnimation(int cells) => Name("snowflakes_{0}", cells, "");
    public static string DestroyFlakesAnimation(int cells) => Name("snowflakes_block_{0}_explosive", cells, "");
    public static string BombAnimation(int cells, BomBlock.AnimType type) => Name("block_cell_{0}_{1}", cells, type.ToString());

    /// <summary>Widths outside 1 to 4 take the nearest one the rigs have.</summary>
    public static int Cells(int cells) => Math.Clamp(cells, 1, EffectRigs.MaxCells);

    /// <summary>
    /// Clamping here means a lookup for an unusual width still finds a clip: with widths of 1 to 4,
    /// six idle cells of ice give "ice4_idle".
    /// </summary>
    private static string Name(string pattern, int cells, string type) =>
        string.Format(CultureInfo.InvariantCulture, pattern, Cells(cells), type);

    /// <summary>
    /// The frost slot shares the slab's bone, so it follows the slab's scale and needs only alpha
    /// keys of its own. The two shards use one picture, turned by 140 degrees on the right so they
    /// do not look alike.
    /// </summary>
    private static SkeletonData BuildIce()
    {
        var rig = new SkeletonDataBuilder("cover_ice")
            .Bone("root").Bone("slab", "root").Bone("glint", "root").Bone("shard_l", "root").Bone("shard_r", "root")
            .Slot("slab", "slab").Slot("frost", "slab").Slot("glint", "glint", null, Hidden)
            .Slot("shard_l", "shard_l").Slot("shard_r", "shard_r")
            .Attachment("glint", "glint", BoosterArt.IceGlint())
            .Attachment("shard_l", "shard", BoosterArt.IceShard())
            .Attachment("shard_r", "shard", BoosterArt.IceShard(), rotation: 140);
        // The pictures of all widths go onto the same two slots first; the clips in the next loop
        // refer to them by these names.
        for (int n = 1; n <= EffectRigs.MaxCells; n++)
            rig.Attachment("slab", "slab_" + n, BoosterArt.IceSlab(n)).Attachment("frost", "frost_" + n, BoosterArt.IceFrost(n));
        for (int n = 1; n <= EffectRigs.MaxCells; n++)
        {
            string slab = "slab_" + n, frost = "frost_" + n;
            // Half the block's width, so positions built from it follow the block: for two cells
            // it equals one Cell, and the edges lie at minus and plus that value.
            float half = n * Cell * 0.5f;
            // The slab grows past full size at 0.25 s and settles at 1, while the frost fades in
            // over the whole clip. Ending at scale 1 and full alpha lets the idle clip follow
            // without a jump, since that one does not key the slab's scale or alpha.
            rig.Animation(IceAnimation(n, IceBlockEffect.AnimType.start), IceStartSeconds, a => a
                .Attachment("slab", 0, slab).Attachment("frost", 0, frost).Attachment("shard_l", 0, null).Attachment("shard_r", 0, null)
                .Scale("slab", 0, 0.7f, 0.5f, Curve.EaseOut).Scale("slab", 0.25f, 1.06f, 1.08f, Curve.Smooth).Scale("slab", IceStartSeconds, 1, 1)
                .Alpha("slab", 0, 0).Alpha("slab", 0.15f, 1).Alpha("frost", 0, 0).Alpha("frost", IceStartSeconds, 1));
            // The glint slides from 20 units inside the left edge to 20 inside the right. It is
            // transparent at both ends and brightest at 0.3 s, so its leap back to the left is not
            // seen when the clip repeats.
            rig.Animation(IceAnimation(n, IceBlockEffect.AnimType.idle), IceIdleSeconds, a => a
                .Attachment("slab", 0, slab).Attachment("frost", 0, frost).Attachment("shard_l", 0, null).Attachment("shard_r", 0, null)
                .Attachment("glint", 0, "glint")
                .Translate("glint", 0, -half + 20, 0, Curve.Smooth).Translate("glint", IceIdleSeconds, half - 20, 0)
                .Alpha("glint", 0, 0).Alpha("glint", 0.3f, 1).Alpha("glint", IceIdleSeconds, 0));
            // The frost is gone by 0.2 s while the slab goes on swelling and fading. The shards
            // start halfway to each edge and end 40 units beyond it, turning opposite ways. This
            // is the one ice clip that shows them; the other two key them to null so none is left
            // over.
            rig.Animation(IceAnimation(n, IceBlockEffect.AnimType.end), IceEndSeconds, a => a
                .Attachment("slab", 0, slab).Attachment("frost", 0, frost).Attachment("shard_l", 0, "shard").Attachment("shard_r", 0, "shard")
                .Scale("slab", 0, 1, 1, Curve.EaseOut).Scale("slab", IceEndSeconds, 1.18f, 1.22f)
                .Alpha("slab", 0, 1).Alpha("slab", IceEndSeconds, 0).Alpha("frost", 0, 1).Alpha("frost", 0.2f, 0)
                .Translate("shard_l", 0, -half * 0.5f, 10, Curve.EaseOut).Translate("shard_l", IceEndSeconds, -half - 40, 70)
                .Rotate("shard_l", 0, 0).Rotate("shard_l", IceEndSeconds, 120)
                .Translate("shard_r", 0, half * 0.5f, 0, Curve.EaseOut).Translate("shard_r", IceEndSeconds, half + 40, 60)
                .Rotate("shard_r", 0, 0).Rotate("shard_r", IceEndSeconds, -140)
                .Alpha("shard_l", 0, 1).Alpha("shard_l", IceEndSeconds, 0).Alpha("shard_r", 0, 1).Alpha("shard_r", IceEndSeconds, 0));
        }
        return rig.Build();
    }

    /// <summary>
    /// The chain picture depends on the width, while the padlock and the three links are the same
    /// for all widths and only their flight paths change. The links and the padlock belong to the
    /// burst and are switched off in the idle clip.
    /// </summary>
    private static SkeletonData BuildChain()
    {
        var rig = new SkeletonDataBuilder("cover_chain")
            .Bone("root").Bone("chain", "root").Bone("lock", "root", y: -14)
            .Bone("link_a", "root").Bone("link_b", "root").Bone("link_c", "root")
            .Slot("chain", "chain").Slot("link_a", "link_a").Slot("link_b", "link_b").Slot("link_c", "link_c").Slot("lock", "lock")
            .Attachment("lock", "lock", BoosterArt.Padlock());
        foreach (var link in new[] { "link_a", "link_b", "link_c" }) rig.Attachment(link, "link", BoosterArt.ChainLink());
        for (int n = 1; n <= EffectRigs.MaxCells; n++) rig.Attachment("chain", "chain_" + n, BoosterArt.Chain(n));
        for (int n = 1; n <= EffectRigs.MaxCells; n++)
        {
            string chain = "chain_" + n;
            float half = n * Cell * 0.5f;
            // The sway passes through its extremes of 0.8 degrees at a quarter and three quarters
            // of the clip, 0.4 s and 1.2 s, while the 3 unit dip is deepest in the middle. Both
            // return to zero, so the loop closes.
            rig.Animation(ChainAnimation(n, ShackleBlockEffect.AnimType.idle), ChainIdleSeconds, a => a
                .Attachment("chain", 0, chain).Attachment("lock", 0, null)
                .Attachment("link_a", 0, null).Attachment("link_b", 0, null).Attachment("link_c", 0, null)
                .Translate("chain", 0, 0, 0, Curve.Smooth).Translate("chain", ChainIdleSeconds / 2, 0, -3, Curve.Smooth).Translate("chain", ChainIdleSeconds, 0, 0)
                .Rotate("chain", 0, 0, Curve.Smooth).Rotate("chain", ChainIdleSeconds / 4, 0.8f, Curve.Smooth)
                .Rotate("chain", ChainIdleSeconds * 0.75f, -0.8f, Curve.Smooth).Rotate("chain", ChainIdleSeconds, 0));
            // The chain itself stretches and vanishes within 0.2 s, leaving the pieces to carry
            // the rest. The padlock hops up 50 units by 0.2 s, then drops below its start and
            // fades only after 0.3 s. Link a flies left, b up and c right; the outer two start at
            // 0.6 of the half width and end 50 units past the edges.
            rig.Animation(ChainAnimation(n, ShackleBlockEffect.AnimType.explosive), ChainBurstSeconds, a => a
                .Attachment("chain", 0, chain).Attachment("lock", 0, "lock")
                .Attachment("link_a", 0, "link").Attachment("link_b", 0, "link").Attachment("link_c", 0, "link")
                .Scale("chain", 0, 1, 1, Curve.EaseOut).Scale("chain", 0.2f, 1.12f, 1.3f).Alpha("chain", 0, 1).Alpha("chain", 0.2f, 0)
                .Translate("lock", 0, 0, 0, Curve.EaseOut).Translate("lock", 0.2f, 0, 50, Curve.EaseIn).Translate("lock", ChainBurstSeconds, 20, -30)
                .Rotate("lock", 0, 0).Rotate("lock", ChainBurstSeconds, -50)
                .Alpha("lock", 0, 1).Alpha("lock", 0.3f, 1).Alpha("lock", ChainBurstSeconds, 0)
                .Translate("link_a", 0, -half * 0.6f, 0, Curve.EaseOut).Translate("link_a", ChainBurstSeconds, -half - 50, 50)
                .Translate("link_b", 0, 0, 0, Curve.EaseOut).Translate("link_b", ChainBurstSeconds, 10, 90)
                .Translate("link_c", 0, half * 0.6f, 0, Curve.EaseOut).Translate("link_c", ChainBurstSeconds, half + 50, 40)
                .Rotate("link_a", 0, 0).Rotate("link_a", ChainBurstSeconds, 200).Rotate("link_c", 0, 0).Rotate("link_c", ChainBurstSeconds, -220)
                .Alpha("link_a", 0, 1).Alpha("link_a", ChainBurstSeconds, 0).Alpha("link_b", 0, 1).Alpha("link_b", ChainBurstSeconds, 0)
                .Alpha("link_c", 0, 1).Alpha("link_c", ChainBurstSeconds, 0));
        }
        return rig.Build();
    }

    // Flakes spread over the block's width: up to two per cell, each on a bone of its own.
    private const int FlakeCount = 8;

    private static SkeletonData BuildFlakes()
    {
        var rig = new SkeletonDataBuilder("cover_flakes").Bone("root").Bone("flash", "root").Slot("flash", "flash");
        rig.Attachment("flash", "ring", EffectArt.Ring(BoosterArt.IceLight));
        // Bone, slot and picture are made for the full number of flakes up front; a narrow block's
        // clips switch off the ones they do not use.
        for (int i = 0; i < FlakeCount; i++) rig.Bone("flake" + i, "root").Slot("flake" + i, "flake" + i).Attachment("flake" + i, "flake", BoosterArt.Snowflake());
        for (int n = 1; n <= EffectRigs.MaxCells; n++)
        {
            // A copy for the lambdas: the loop's n is one shared variable, and a lambda run after
            // the loop would read its final value.
            int cells = n;
            rig.Animation(FreezeFlakesAnimation(n), FlakesSeconds, a => FlakeKeys(a, cells, false));
            rig.Animation(DestroyFlakesAnimation(n), FlakesSeconds, a => FlakeKeys(a, cells, true));
        }
        return rig.Build();
    }

    /// <summary>
    /// Writes the keys of one flake clip; the freezing and destroying bursts share the layout and
    /// differ in reach, spin, size and flash colour.
    /// </summary>
    private static void FlakeKeys(AnimationBuilder a, int cells, bool destroy)
    {
        float half = cells * Cell * 0.5f;
        // Two flakes per cell, capped at the number of bones: one cell shows 2, four cells show 8.
        int shown = Math.Min(FlakeCount, cells * 2);
        // The ring widens with the block but keeps the same height: for four cells its x scale
        // goes from 1 to 3, while y goes from 0.35 to 1.05 as for one cell.
        a.Attachment("flash", 0, "ring")
         .Scale("flash", 0, 0.25f * cells, 0.35f, Curve.EaseOut).Scale("flash", FlakesSeconds, 0.75f * cells, 1.05f)
         .Alpha("flash", 0, 0.6f).Alpha("flash", FlakesSeconds, 0);
        for (int i = 0; i < FlakeCount; i++)
        {
            string bone = "flake" + i;
            if (i >= shown)
            {
                // Keyed off explicitly, so a flake shown by a wider block's clip does not stay
                // when this one plays.
                a.Attachment(bone, 0, null);
                continue;
            }
            // Flakes burst out past the block's edges, up and down by turns, so they show around it even when
            // the burst lies behind the block; a destroying burst flies farther and spins faster.
            float x = -half + (i + 0.5f) * (2 * half / shown);
            // Even flakes go up and odd ones down; the same sign also sets the direction of the
            // spin.
            float up = i % 2 == 0 ? 1 : -1;
            float rise = up * (destroy ? 100 : 82);
            float push = destroy ? 1.35f : 1.15f;
            // For two cells the flakes have x at -0.75, -0.25, 0.25 and 0.75 Cell. Each starts
            // near the middle at 0.4 of its x and ends at x times push plus 20 units outward; the
            // outermost one of a destroying burst thus ends at 1.0125 Cell + 20, past the edge at
            // one Cell. It stays opaque until 0.36 s and is gone at 0.6 s.
            a.Attachment(bone, 0, "flake")
             .Translate(bone, 0, x * 0.4f, up * 20, Curve.EaseOut).Translate(bone, FlakesSeconds, x * push + Math.Sign(x) * 20, rise)
             .Rotate(bone, 0, 0).Rotate(bone, FlakesSeconds, (destroy ? 240 : 120) * up)
             .Scale(bone, 0, 0.4f, 0.4f, Curve.EaseOut).Scale(bone, 0.2f, destroy ? 1.3f : 1.1f, destroy ? 1.3f : 1.1f).Scale(bone, FlakesSeconds, 0.7f, 0.7f)
             .Alpha(bone, 0, 1).Alpha(bone, FlakesSeconds * 0.6f, 1).Alpha(bone, FlakesSeconds, 0);
        }
        // Only the destroying burst keys a flash colour; the freezing one keeps the ring as drawn.
        if (destroy) a.Color("flash", 0, BoardArt.FlakeDestroy);
    }

    /// <summary>
    /// The bomb looks the same on every width, and only the flash of the burst grows with the
    /// block. The spark's bone hangs on the bomb, so it rocks and squashes along with it.
    /// </summary>
    private static SkeletonData BuildBomb()
    {
        var rig = new SkeletonDataBuilder("cover_bomb")
            .Bone("root").Bone("bomb", "root", y: 4).Bone("spark", "bomb", x: 18, y: 56).Bone("flash", "root")
            .Slot("flash", "flash").Slot("bomb", "bomb").Slot("spark", "spark")
            .Attachment("bomb", "bomb", BoosterArt.Bomb())
            .Attachment("spark", "spark", BoosterArt.FuseSpark())
            .Attachment("flash", "flash", BoosterArt.FrostFlash());
        for (int n = 1; n <= EffectRigs.MaxCells; n++)
        {
            // Flash scale by width: 1 for one cell and a quarter more for each further cell, so
            // 1.75 for four.
            float widen = 1 + 0.25f * (n - 1);
            // The keys do not depend on n; the clip is repeated under each width's name so that a
            // lookup by width succeeds. The bomb rocks between -3 and 3 degrees and the spark
            // flickers in uneven steps up to 0.45 s, then eases back to its first size.
            rig.Animation(BombAnimation(n, BomBlock.AnimType.idle), BombIdleSeconds, a => a
                .Attachment("bomb", 0, "bomb").Attachment("spark", 0, "spark").Attachment("flash", 0, null)
                .Scale("bomb", 0, 1, 1, Curve.Smooth).Scale("bomb", BombIdleSeconds / 2, 1.05f, 0.96f, Curve.Smooth).Scale("bomb", BombIdleSeconds, 1, 1)
                .Rotate("bomb", 0, -3, Curve.Smooth).Rotate("bomb", BombIdleSeconds / 2, 3, Curve.Smooth).Rotate("bomb", BombIdleSeconds, -3)
                .Scale("spark", 0, 0.7f, 0.7f).Scale("spark", 0.15f, 1.2f, 1.2f).Scale("spark", 0.3f, 0.8f, 0.8f).Scale("spark", 0.45f, 1.1f, 1.1f)
                .Scale("spark", BombIdleSeconds, 0.7f, 0.7f)
                .Rotate("spark", 0, 0).Rotate("spark", BombIdleSeconds, 180));
            // The fuse spark goes out at once. The bomb swells to 1.3 at 0.15 s and then
            // collapses, but its alpha reaches zero at 0.25 s, before the smallest size at 0.3 s.
            // The flash is full by 0.1 s, so it covers the bomb's disappearance, and goes on
            // growing to 1.2 times its width factor: 2.1 for four cells.
            rig.Animation(BombAnimation(n, BomBlock.AnimType.explosive), BombBurstSeconds, a => a
                .Attachment("bomb", 0, "bomb").Attachment("spark", 0, null).Attachment("flash", 0, "flash")
                .Scale("bomb", 0, 1, 1, Curve.EaseIn).Scale("bomb", 0.15f, 1.3f, 1.3f).Scale("bomb", 0.3f, 0.2f, 0.2f)
                .Alpha("bomb", 0, 1).Alpha("bomb", 0.25f, 0)
                .Scale("flash", 0, 0.2f, 0.2f, Curve.EaseOut).Scale("flash", 0.3f, widen, widen).Scale("flash", BombBurstSeconds, widen * 1.2f, widen * 1.2f)
                .Rotate("flash", 0, 0).Rotate("flash", BombBurstSeconds, 40)
                .Alpha("flash", 0, 0).Alpha("flash", 0.1f, 1).Alpha("flash", BombBurstSeconds, 0));
        }
        return rig.Build();
    }
}
