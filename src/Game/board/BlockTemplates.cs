/*
 * Builds the board's objects in code and wraps each builder in a Template. BlockPrefabs makes the
 * table that BlockGenerator searches, with keys from the same convertBlockKey the generator uses,
 * so the two sides agree. BuildBlock assembles one block from a body sprite, an animated face and,
 * for a bomb, a counter, then hands the parts to the Block component. The cover templates share
 * one generic builder and differ in component and rig. The block table and the block rigs are
 * built once and kept in static fields.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using ZPool;
using BlockType = Gameplay.Block.BlockType;

namespace Gameplay;

/// <summary>
/// The object templates of the board: one pooled block template per kind letter and width ("block_A_1"
/// to "block_F_4"), the ice, shackle and snowflake covers, and the preview bar. A block's look comes from
/// its template: the body in its kind's colour and width, a face that breathes and blinks, a bolt on a
/// lightning block and the ice bomb with its counter on a bomb block.
/// </summary>
public static class BlockTemplates
{
    public const string ResourceFolder = "Board/";
    private const float IdleSeconds = 1.6f;
    private const float ActSeconds = 0.9f;
    /// <summary>
    /// Six kinds at four widths give 24 table entries. A kind left out here has no template, and
    /// creating it makes the generator's lookup throw.
    /// </summary>
    private static readonly BlockType[] Kinds = { BlockType.NormalA, BlockType.NormalB, BlockType.NormalC, BlockType.Gift, BlockType.Lighting, BlockType.Bomb };

    private static BlockGenerator.BlockPrefabs[]? _blockPrefabs;
    /// <summary>
    /// Rigs by kind and width, so the blocks made from one template share one skeleton asset.
    /// </summary>
    private static readonly Dictionary<string, SkeletonDataAsset> Rigs = new();

    /// <summary>
    /// CoverRigs is read inside the builder delegate, so the rig is fetched when a cover is built
    /// and not when this field is initialised.
    /// </summary>
    public static readonly Template IceCover = new(ResourceFolder + "IceBlockEffect", parent => Cover<IceBlockEffect>("IceBlockEffect", parent, CoverRigs.Ice, (c, anim) => c._renderAnim = anim));
    public static readonly Template ShackleCover = new(ResourceFolder + "ShackleBlockEffect", parent => Cover<ShackleBlockEffect>("ShackleBlockEffect", parent, CoverRigs.Chain, (c, anim) => c._renderAnim = anim));
    public static readonly Template SnowFlakes = new(ResourceFolder + "SnowFlakesEffect", parent => Cover<SnowFlakesEffect>("SnowFlakesEffect", parent, CoverRigs.Flakes, (c, anim) => c._renderAnim = anim));
    public static readonly Template PreviewBar = new(ResourceFolder + "NextRowBar", BuildBar);

    /// <summary>The template table of the block factory, one entry per key.</summary>
    public static BlockGenerator.BlockPrefabs[] BlockPrefabs()
    {
        if (_blockPrefabs is not null) return _blockPrefabs;
        var table = new List<BlockGenerator.BlockPrefabs>();
        foreach (var kind in Kinds)
            for (int cells = 1; cells <= 4; cells++)
            {
                string key = BlockGenerator.convertBlockKey(kind, cells);
                var k = kind;
                // The delegate runs later and captures variables, not values. The loop's cells is
                // a single variable that ends at 5, so without this copy each builder would make a
                // block five cells wide.
                int n = cells;
                table.Add(new BlockGenerator.BlockPrefabs(key, new Template(ResourceFolder + key, parent => BuildBlock(key, k, n, parent))));
            }
        return _blockPrefabs = table.ToArray();
    }

    private static GameObject BuildBlock(string key, BlockType kind, int cells, Transform? parent)
    {
        float width = cells * Block.GameSizePerUnit;
        var go = GameObject.CreateUI(key, parent);
        var rect = go.rectTransform!;
        // Anchor and pivot both sit on the origin corner, so a column times GameSizePerUnit is
        // directly the block's x position.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(width, Block.GameSizePerUnit);
        go.AddComponent<Poolable>();

        var body = GameObject.CreateUI("Body", go.transform);
        body.rectTransform!.Stretch();
        var image = body.AddComponent<Image>();
        // The sprite is drawn at cells times GameSizePerUnit, the same width as the rect, so the
        // stretched body is not distorted.
        image.sprite = BoardArt.BlockBody(kind, cells);

        var face = GameObject.CreateUI("Face", go.transform);
        var faceRect = face.rectTransform!;
        faceRect.anchorMin = faceRect.anchorMax = new Vector2(0.5f, 0.5f);
        faceRect.sizeDelta = new Vector2(width, Block.GameSizePerUnit);
        var anim = face.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = Rig(kind, cells);

        var block = go.AddComponent<Block>();
        block._rect = rect;
        block._graphic = image;
        block._renderAnim = anim;
        block._iceBlockEffectPrefab = IceCover;
        block._shackleBlockEffectPrefab = ShackleCover;
        block._snowFlakesEffectPrefab = SnowFlakes;
        // Other kinds get no BomBlock here, so _bomBlock keeps its initial value for them.
        if (kind == BlockType.Bomb) block._bomBlock = Bomb(go.transform);
        return go;
    }

    /// <summary>The rig of one template: a face for plain and gift blocks, a bolt for lightning, nothing for a bomb.</summary>
    private static SkeletonDataAsset Rig(BlockType kind, int cells)
    {
        // The width is part of the name because the gift face offset and the animation names
        // depend on it.
        string name = "block_rig_" + (int)kind + "_" + cells;
        if (Rigs.TryGetValue(name, out var asset)) return asset;
        // A bomb passes through neither branch below and gets bones without slots; its look comes
        // from the separate skeleton that Bomb adds.
        var builder = new SkeletonDataBuilder(name).Bone("root").Bone("face", "root", y: -6);
        if (kind == BlockType.Lighting)
        {
            builder.Slot("icon", "face", "bolt").Attachment("icon", "bolt", BoardArt.BoltIcon(), y: 6);
        }
        else if (kind != BlockType.Bomb)
        {
            // Moves a gift's face left of the ribbon that BoardArt draws down the middle: 2 cells
            // give -36, 4 cells give -72. A single cell has no room beside it, so the face stays
            // centred.
            float faceX = kind == BlockType.Gift && cells > 1 ? -cells * 18f : 0f;
            builder.Slot("eyes", "face", "eyes").Slot("mouth", "face", "mouth")
                .Attachment("eyes", "eyes", BoardArt.Eyes(false), x: faceX, y: 8)
                .Attachment("eyes", "eyes_closed", BoardArt.Eyes(true), x: faceX, y: 8)
                .Attachment("mouth", "mouth", BoardArt.Mouth(), x: faceX, y: -18);
        }
        // The names come from Block.AnimName, so a caller finds these animations only with the
        // same kind, width and flag. The idle goes from scale 1 to 1.05 by 0.95 at 0.8 s and back
        // to 1 at 1.6 s, so it can repeat without a jump.
        builder.Animation(Block.AnimName(kind, cells, false), IdleSeconds, a => a
                .Scale("face", 0, 1, 1, Curve.Smooth).Scale("face", IdleSeconds / 2, 1.05f, 0.95f, Curve.Smooth).Scale("face", IdleSeconds, 1, 1))
            .Animation(Block.AnimName(kind, cells, true), ActSeconds, a =>
            {
                // Lifts the face by 10 units within 0.3 s and has it back at rest at 0.9 s.
                a.Translate("face", 0, 0, 0, Curve.Smooth).Translate("face", 0.3f, 0, 10, Curve.Smooth).Translate("face", ActSeconds, 0, 0);
                // The same two kinds were left without an "eyes" slot above, so they have nothing
                // to blink. For the others the eyes are shut from 0.35 s to 0.5 s.
                if (kind != BlockType.Lighting && kind != BlockType.Bomb)
                    a.Attachment("eyes", 0, "eyes").Attachment("eyes", 0.35f, "eyes_closed").Attachment("eyes", 0.5f, "eyes");
            });
        asset = new SkeletonDataAsset(builder.Build());
        Rigs[name] = asset;
        return asset;
    }

    /// <summary>
    /// Returns the component for BuildBlock to store on the block. The counter has a fixed size
    /// around the block's centre, so it looks the same at each width.
    /// </summary>
    private static BomBlock Bomb(Transform blockTransform)
    {
        var holder = GameObject.CreateUI("Bomb", blockTransform);
        holder.rectTransform!.Stretch();
        var bomb = holder.AddComponent<BomBlock>();

        var look = GameObject.CreateUI("Look", holder.transform);
        look.rectTransform!.Stretch();
        var anim = look.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = CoverRigs.Bomb;
        bomb._renderAnim = anim;

        var counter = GameObject.CreateUI("Counter", holder.transform);
        var counterRect = counter.rectTransform!;
        counterRect.anchorMin = counterRect.anchorMax = new Vector2(0.5f, 0.5f);
        counterRect.sizeDelta = new Vector2(60, 50);
        counterRect.anchoredPosition = new Vector2(0, -2);
        var text = counter.AddComponent<Text>();
        text.fontSize = 40;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        // Keeps the number from taking pointer hits meant for the block.
        text.raycastTarget = false;
        bomb._textCountDown = text;
        return bomb;
    }

    // A cover fills its block and draws from the block's centre; it shows nothing until it is started.
    private static GameObject Cover<T>(string name, Transform? parent, SkeletonDataAsset rig, Action<T, SkeletonAnimation> wire) where T : Behaviour, new()
    {
        // The type parameter is known only as a Behaviour, so the caller's wire delegate has to
        // set the effect's own _renderAnim field.
        var go = GameObject.CreateUI(name, parent);
        // The object stays inactive until the effect has its animation, so it first becomes active
        // fully wired.
        go.SetActive(false);
        go.rectTransform!.Stretch();
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = rig;
        var effect = go.AddComponent<T>();
        wire(effect, anim);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Sprite and size are left unset, so the user of the bar must supply both. The sliced type
    /// keeps the rounded ends of a BoardArt.PreviewBar sprite intact when the bar is widened.
    /// </summary>
    private static GameObject BuildBar(Transform? parent)
    {
        var go = GameObject.CreateUI("NextRowBar", parent);
        var rect = go.rectTransform!;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        var image = go.AddComponent<Image>();
        image.type = Image.Type.Sliced;
        image.raycastTarget = false;
        return go;
    }
}
