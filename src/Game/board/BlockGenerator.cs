/*
 * Creates the board's block objects from BlockData records and draws the rewards of gift blocks.
 * NewBlocks turns a record's kind and width into a key, finds the template for it in
 * _blockPrefabs, clones that under _blockZone and initialises the Block. The table has to be
 * filled first, since a key that is not in it makes the lookup throw. The gift draw keeps state
 * between calls, so the order in which gift blocks are created affects their rewards. GetAllBlocks
 * reads the scene tree afresh on each call instead of keeping a list.
 */
using Pibo.Engine;
using Utils;
using ZPool;
using static C.GameplayConfig;
using BlockType = Gameplay.Block.BlockType;

namespace Gameplay;

/// <summary>
/// Turns block descriptions into live blocks: the template by kind and width from its pool, set up, with a
/// freshly drawn reward for every gift block. The board places them and installs their drag handlers.
/// </summary>
public class BlockGenerator : Behaviour
{
    /// <summary>One block to create.</summary>
    public struct BlockData
    {
        public BlockType BlockType;
        public int CellCount;
        public Vector2Int Position;
        /// <summary>
        /// The constructor defaults this to -1, but default(BlockData) bypasses the constructor and
        /// leaves 0.
        /// </summary>
        public int EnablePhase;
        public bool IsIceBlock;
        public bool IsShackleBlock;
        /// <summary>
        /// Passed on only for a Bomb and only when above 0.
        /// </summary>
        public int BomCountdown;

        public BlockData(BlockType type, int cellCount, Vector2Int position, int enablePhase = -1)
        {
            BlockType = type;
            CellCount = cellCount;
            Position = position;
            EnablePhase = enablePhase;
            IsIceBlock = false;
            IsShackleBlock = false;
            BomCountdown = 0;
        }

        public override readonly string ToString() =>
            BlockType + " " + CellCount + " at " + Position + (IsIceBlock ? " ice" : "") + (IsShackleBlock ? " shackle" : "");
    }

    /// <summary>One entry of the template table.</summary>
    public sealed class BlockPrefabs
    {
        public BlockPrefabs(string key, Template prefab)
        {
            Key = key;
            Prefab = prefab;
        }

        public string Key { get; }
        public Template Prefab { get; }
    }

    /// <summary>
    /// Key strings filled on first use, indexed by kind number 0 to 6 and width 0 to 4, so repeated
    /// lookups build no new strings.
    /// </summary>
    private static readonly string?[,] Keys = new string?[7, 5];

    internal BlockPrefabs[] _blockPrefabs = Array.Empty<BlockPrefabs>();
    internal Transform? _blockZone;
    /// <summary>
    /// Non-booster gifts since the last booster; it counts only while _didHaveBooster is set.
    /// </summary>
    private int _noBoosterGiftBlock;
    private bool _didHaveBooster;
    /// <summary>
    /// Working copy of the weights, reused by each draw, because entries get zeroed and the shared
    /// config tables must keep their values.
    /// </summary>
    private readonly List<float> _giftWeights = new(5);

    /// <summary>Where gift rewards are drawn from.</summary>
    public IBoardRandom Random { get; set; } = XRandomSource.Instance;

    public Transform? BlockZone => _blockZone;

    /// <summary>One new block per record, in the same order.</summary>
    public List<Block> NewBlocks(List<BlockData> blockDatas)
    {
        var blocks = new List<Block>(blockDatas.Count);
        NewBlocks(blockDatas, blocks);
        return blocks;
    }

    /// <summary>The same, appending to a list the caller keeps.</summary>
    public void NewBlocks(List<BlockData> blockDatas, List<Block> into)
    {
        for (int i = 0; i < blockDatas.Count; i++)
        {
            var data = blockDatas[i];
            var block = newBlock(data.BlockType, data.CellCount);
            block.Init(data.Position, new Vector2Int(data.CellCount, 1), data.BlockType, data.EnablePhase, data.IsIceBlock, data.IsShackleBlock);
            if (data.BlockType == BlockType.Bomb && data.BomCountdown > 0) block.SetBomCountdown(data.BomCountdown);
            if (data.BlockType == BlockType.Gift) block.SetGiftData(generateGiftData());
            // Added only once it is set up, so a throw in the lookup or clone leaves the list with
            // just the blocks finished before it.
            into.Add(block);
        }
    }

    /// <summary>Every active block under the block area, at any depth.</summary>
    public List<Block> GetAllBlocks()
    {
        var found = new List<Block>();
        GetAllBlocks(found);
        return found;
    }

    public void GetAllBlocks(List<Block> into)
    {
        // Collect looks only at each child's own active flag, so the state of the area and its
        // ancestors has to be tested here. A missing or inactive area adds nothing; the list is
        // not cleared first.
        if (_blockZone is not null && _blockZone.gameObject.activeInHierarchy) Collect(_blockZone, into);
    }

    /// <summary>The template key of a kind and width, such as "block_A_3".</summary>
    public static string convertBlockKey(BlockType type, int cellCount)
    {
        // The cache is used only if clamping changed neither value: NormalB with width 3 reads or
        // fills its cell, while width 5 clamps to 4, differs, and gets a newly built "block_B_5".
        int t = Math.Clamp((int)type, 0, 6), c = Math.Clamp(cellCount, 0, 4);
        if (t == (int)type && c == cellCount) return Keys[t, c] ??= "block_" + getBlockTypeString(type) + "_" + cellCount;
        return "block_" + getBlockTypeString(type) + "_" + cellCount;
    }

    /// <summary>
    /// NormalA has no arm of its own and gets "A" from the default, as does any kind not listed.
    /// </summary>
    public static string getBlockTypeString(BlockType type) => type switch
    {
        BlockType.NormalB => "B",
        BlockType.NormalC => "C",
        BlockType.Gift => "D",
        BlockType.Lighting => "E",
        BlockType.Bomb => "F",
        _ => "A",
    };

    /// <summary>Draws a gift block's reward; after a booster, the next two gifts cannot be boosters.</summary>
    public Reward generateGiftData()
    {
        _giftWeights.Clear();
        var table = UserHelper.GetTotalPlayDateTime().TotalDays < EasyLevelDate ? GiftBlockRewardWeightsFirst4Day : GiftBlockRewardWeights;
        // Weight i belongs to entry i of GiftBlockRewardType; the drawn index is used on that list
        // below, so both must keep the same order.
        for (int i = 0; i < table.Count; i++) _giftWeights.Add(table[i]);
        int thunderball = IndexOf(RewardType.Thunderball), scratching = IndexOf(RewardType.Scratching), purring = IndexOf(RewardType.Purring);
        if (_didHaveBooster) _giftWeights[thunderball] = _giftWeights[scratching] = _giftWeights[purring] = 0f;
        // Comparing with true also covers a missing ProfileService: the result is then null, which
        // is not true, so the booster gets weight 0.
        if (G.ProfileService?.IsBoosterUnlocked((int)UI.BoosterType.Purring) != true) _giftWeights[purring] = 0f;
        if (G.ProfileService?.IsBoosterUnlocked((int)UI.BoosterType.Scratching) != true) _giftWeights[scratching] = 0f;

        var type = GiftBlockRewardType[Random.WeightedChoice(_giftWeights)];
        // Range excludes its upper bound, as the use of Count for a list index shows, so silver
        // comes to 50 to 150.
        int amount = type switch
        {
            RewardType.Gold => GiftBlock.GoldFishGiftValue[Random.Range(0, GiftBlock.GoldFishGiftValue.Count)],
            RewardType.Silver => Random.Range(50, 151),
            _ => 1,
        };

        bool booster = type is RewardType.Thunderball or RewardType.Scratching or RewardType.Purring;
        if (booster)
        {
            _didHaveBooster = true;
            _noBoosterGiftBlock = 0;
        }
        else if (_didHaveBooster && ++_noBoosterGiftBlock > 1)
        {
            // Reached on the second non-booster after a booster: the first raises the counter to
            // 1, which is not above 1, the second to 2. The third gift can then be a booster
            // again.
            _didHaveBooster = false;
            _noBoosterGiftBlock = 0;
        }
        return new Reward(amount, type);
    }

    private Block newBlock(BlockType type, int cellCount)
    {
        var prefab = getPrefabByKey(convertBlockKey(type, cellCount));
        var go = Assets.Clone(prefab) ?? throw new InvalidOperationException("Block template could not be copied: " + prefab.Path);
        go.transform.SetParent(_blockZone, false);
        return go.GetComponent<Block>() ?? throw new InvalidOperationException("Block template has no block: " + prefab.Path);
    }

    private Template getPrefabByKey(string key)
    {
        // The comparison is exact, so table entries must carry the names convertBlockKey produces.
        foreach (var entry in _blockPrefabs)
            if (entry.Key == key) return entry.Prefab;
        throw new InvalidOperationException("No block template for key " + key);
    }

    private static int IndexOf(RewardType type)
    {
        for (int i = 0; i < GiftBlockRewardType.Count; i++)
            if (GiftBlockRewardType[i] == type) return i;
        return 0;
    }

    /// <summary>Walks below a node that is active in the hierarchy, so a child is when it is active itself.</summary>
    private static void Collect(Transform node, List<Block> into)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            // Skipping a child here drops its whole subtree as well.
            if (!child.gameObject.activeSelf || !Pibo.Engine.Object.Alive(child.gameObject)) continue;
            var block = child.gameObject.GetComponent<Block>();
            if (block is not null && block.IsActive) into.Add(block);
            // Descends below blocks too, so a parent is listed before the blocks nested in it.
            Collect(child, into);
        }
    }
}
