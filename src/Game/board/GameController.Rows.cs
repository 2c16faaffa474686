/*
 * Chooses what the next board row holds and turns a block count into a level. newRow takes a
 * scripted or a random row, has BlockGenerator build its blocks, adds them to _blocks and rebuilds
 * the matrix. Both generators fill the same _rowData list, so a result must be used up before the
 * next call. The random one keeps counters of rows since the last lighting, gift, ice, shackle and
 * bomb block; they outlive the call and raise a kind's odds the longer it stays away.
 */
using System.Runtime.InteropServices;
using Utils;
using static C.GameplayConfig;
using BlockData = Gameplay.BlockGenerator.BlockData;
using BlockType = Gameplay.Block.BlockType;

namespace Gameplay;

// Row generation and difficulty, and the level curve.
public partial class GameController
{
    private const int LastLevelTableEntry = 50;
    private readonly List<BlockData> _rowData = new(12);
    private readonly List<float> _weightScratch = new(4);
    private readonly List<Block> _newBlocks = new(8);

    /// <summary>The level the rows are drawn for: lower in the first days at a low rank, higher by player modelling from rank 4.</summary>
    public int getCurrentLevel()
    {
        double totalDays = UserHelper.GetTotalPlayDateTime().TotalDays;
        int days = (int)totalDays;
        int rank = G.ProfileService?.Rank ?? 1;
        int level = _level;
        // When EasyLevelDate - days is 2, level 8 drops to 6 and level 4 stops at the floor of 3.
        // At rank 4 both adjustments can apply, and the second tests the level already lowered.
        if (_level >= 4 && totalDays < EasyLevelDate && rank <= 4) level = Math.Max(_level - (EasyLevelDate - days), 3);
        if (level >= 4 && rank >= 4) level += _additionLevelDifficuty;
        return level;
    }

    /// <summary>A weight table's entry for a level; right after a continue, two levels lower.</summary>
    public IReadOnlyList<float> getWeightBlockForLevel(IReadOnlyDictionary<int, IReadOnlyList<float>> table, int level)
    {
        if (_isUseOMC)
        {
            // Level 5 reads the entry for 3; levels 1 to 3 all read the entry for 1. endOfTurn
            // clears the flag.
            level -= 2;
            if (level <= 0) level = 1;
        }
        return ByLevel(table, level);
    }

    /// <summary>
    /// Lighting, gift and bomb blocks fail this test, so a later draw can't convert them again. Ice
    /// and shackles are flags that leave the type alone, so callers test those themselves.
    /// </summary>
    public static bool isAvailableBlock(in BlockData data, int maxCelCount) =>
        data.BlockType is BlockType.NormalA or BlockType.NormalB or BlockType.NormalC && data.CellCount <= maxCelCount;

    /// <summary>
    /// A random row of 8 cells: empties, blocks drawn to fit, at most one of each special, shuffled and laid
    /// from column 0. The list is the generator's own and is reused by the next row.
    /// </summary>
    public List<BlockData> generatorDataForNewRow(bool isFirst)
    {
        var rows = _rowData;
        rows.Clear();
        var random = Random;
        int level = getCurrentLevel();

        if (level >= 4)
        {
            // When the count reaches the table's entry, this one row is drawn as level 3. Only the
            // local level changes, so the ice gate further down, which tests _level, is not
            // affected.
            _needToGenerateEasyBlockCount++;
            if (_needToGenerateEasyBlockCount >= ByLevel(RowNeedToGenerateEasyBlocks, level))
            {
                _needToGenerateEasyBlockCount = 0;
                level = 3;
            }
        }

        // The draw is an index into at most four weights, so adding one gives 1 to 4 empty cells,
        // and a random row never arrives full.
        int empties = random.WeightedChoice(WeightsFor(getWeightBlockForLevel(EmptyBlockGeneratorWeights, level), 4)) + 1;
        for (int i = 0; i < empties; i++) rows.Add(new BlockData(BlockType.Empty, 1, default));

        int cells = ColumnCount - empties;
        while (cells > 0)
        {
            // Offering no more weights than cells left keeps the width inside the row: with 3
            // cells left the draw gives 1 to 3.
            int width = cells == 1 ? 1 : random.WeightedChoice(WeightsFor(getWeightBlockForLevel(BlockGeneratorWeights, level), Math.Min(cells, 4))) + 1;
            var type = (BlockType)random.Range(1, 4);
            rows.Add(new BlockData(type, width, default));
            cells -= width;
        }

        // The span writes straight into the list's storage, so edits to an entry stick. The list
        // must not grow or shrink while the span is in use, which is why the empties are removed
        // last.
        var entries = CollectionsMarshal.AsSpan(rows);
        if (level >= MinLevelToGenerateSpecialBlock)
        {
            bool placed = false;
            if (_noSpecialBlockRow >= ByLevel(RowNeedToGenerateSpecialBlocks, level))
            {
                // At level 12 the level's share is 10 × 0.0005 = 0.005; the rest grows with the
                // rows waited. Blocks are tried in turn until one succeeds.
                float p = (level - 2) * 0.0005f + _noSpecialBlockRow * IncreaseRatioPerNoSpecialBlockRow;
                for (int i = 0; i < entries.Length && !placed; i++)
                {
                    if (!isAvailableBlock(entries[i], MaxLightingBlockCellCount) || !random.Chance01(p)) continue;
                    entries[i].BlockType = BlockType.Lighting;
                    _noSpecialBlockRow = 0;
                    placed = true;
                }
            }
            if (!placed) _noSpecialBlockRow++;

            placed = false;
            // While any of these conditions fails, the rows without a gift are still counted, so
            // the chance has already risen by the time they are met.
            if (_totalGiftBlockCount <= 0 && _noGiftBlockRow >= ByLevel(RowNeedToGenerateGiftBlocks, level)
                && G.AdsService?.IsRewardedAdLoaded() == true && !isShowingGiftBlockRewards)
            {
                float k = UserHelper.GetTotalPlayDateTime().TotalDays < EasyLevelDate ? 2.0f : 1.0f;
                float p = level * 0.01f + k * _noGiftBlockRow * IncreaseRatioPerNoGiftBlockRow;
                for (int i = 0; i < entries.Length && !placed; i++)
                {
                    if (!isAvailableBlock(entries[i], MaxGiftBlockCellCount) || !random.Chance01(p)) continue;
                    entries[i].BlockType = BlockType.Gift;
                    _totalGiftBlockCount++;
                    _noGiftBlockRow = 0;
                    placed = true;
                }
            }
            if (!placed) _noGiftBlockRow++;
        }

        if (_level >= _generateIceAndShackleBlockLevelOffset + MinLevelToGenerateIceBlock)
        {
            bool placed = false;
            int maxIce = level < 10 ? 3 : MaxIceBlockCellCount;
            // The wait multiplies the whole sum, so the chance is zero in the row right after an
            // ice block. At level 13 after 5 rows it is (0.1 + the ratio) × 5, then scaled by the
            // block's width.
            float iceBase = ((level - 3) * 0.01f + IncreaseRatioPerNoIceBlockRow) * _noIceBlockRow;
            for (int i = 0; i < entries.Length && !placed; i++)
            {
                if (!isAvailableBlock(entries[i], maxIce) || !random.Chance01(iceBase * IceBlockChance[entries[i].CellCount - 1])) continue;
                entries[i].IsIceBlock = true;
                _noIceBlockRow = 0;
                placed = true;
            }
            if (!placed) _noIceBlockRow++;

            placed = false;
            float shackle = ((level - 3) * 0.002f + IncreaseRatioPerNoShackleBlockRow) * _noShackleBlockRow;
            for (int i = 0; i < entries.Length && !placed; i++)
            {
                // An ice block still has a normal type, so it is excluded by its flag; the bomb
                // draw below excludes both flags.
                if (!isAvailableBlock(entries[i], MaxShackleBlockCellCount) || entries[i].IsIceBlock || !random.Chance01(shackle)) continue;
                entries[i].IsShackleBlock = true;
                _noShackleBlockRow = 0;
                placed = true;
            }
            if (!placed) _noShackleBlockRow++;

            placed = false;
            if (_noBoomBlockRow >= RowNeedToGenerateBoomBlocks)
            {
                float p = _noBoomBlockRow * IncreaseRatioPerNoBomBlockRow;
                for (int i = 0; i < entries.Length && !placed; i++)
                {
                    if (!isAvailableBlock(entries[i], MaxBomBlockCellCount) || entries[i].IsIceBlock || entries[i].IsShackleBlock || !random.Chance01(p)) continue;
                    entries[i].BlockType = BlockType.Bomb;
                    _noBoomBlockRow = 0;
                    placed = true;
                }
            }
            if (!placed) _noBoomBlockRow++;
        }

        int n = entries.Length;
        // The empties were added first and would otherwise all sit on the left. Columns are given
        // out after the swaps, so reordering can't make blocks overlap.
        int swaps = random.Range(n, 16);
        for (int s = 0; s < swaps; s++)
        {
            int a = random.Range(0, n);
            int b = random.Range(0, n);
            if (a != b) (entries[a], entries[b]) = (entries[b], entries[a]);
        }

        int x = 0;
        for (int i = 0; i < n; i++)
        {
            // Empties use up columns too: widths 2, empty, 3, empty, 1 get x = 0, 2, 3, 6, 7, and
            // removing the empties leaves holes at 2 and 6.
            entries[i].Position = new Vector2Int(x, isFirst ? 1 : 0);
            x += entries[i].CellCount;
        }
        for (int i = rows.Count - 1; i >= 0; i--)
            if (rows[i].BlockType == BlockType.Empty) rows.RemoveAt(i);
        return rows;
    }

    /// <summary>A scripted tutorial row; key k fills board row 9 − k.</summary>
    public List<BlockData> generatorDataForNewRowTutorial(int rowIdx)
    {
        var rows = _rowData;
        rows.Clear();
        // Key 8 lands on row 1, and key 9 or higher in hidden row 0. The key must exist in
        // TutorialDatas; newTurn checks that before it asks.
        int y = Math.Max(9 - rowIdx, 0);
        foreach (var entry in C.TutorialConfig.TutorialDatas[rowIdx])
        {
            var type = (BlockType)entry.Type;
            // Empty in a script stands for a block of a drawn type, not for a gap; gaps come from
            // the scripted columns.
            if (type == BlockType.Empty) type = (BlockType)Random.Range(1, 4);
            rows.Add(new BlockData(type, entry.Cell, new Vector2Int(entry.PosX, y), entry.EnablePhase));
        }
        return rows;
    }

    /// <summary>Generates a row and puts its blocks on the board: on row 1 for a game's first row, else in the hidden row.</summary>
    public void newRow(bool isFirst, bool isTutorial, int rowIdx)
    {
        var data = isTutorial ? generatorDataForNewRowTutorial(rowIdx) : generatorDataForNewRow(isFirst);
        _newBlocks.Clear();
        BlockGenerator?.NewBlocks(data, _newBlocks);
        // The blocks must join _blocks before the matrix is rebuilt, because the preview is then
        // filled from matrix row 0. A first row goes to row 1 and leaves the preview alone.
        _blocks.AddRange(_newBlocks);
        updateZIndexForBlockBom();
        var tutorial = TutorialController;
        foreach (var block in _newBlocks)
        {
            installDragHandlers(block);
            if (tutorial is not null && tutorial.CanPlay && block.EnablePhase == (int)TutorialStep.Phase1Playing) tutorial.CurrentBlock = block;
        }
        _newBlocks.Clear();
        fillBlocksInBoard();
        if (!isFirst) NextLoadRow?.FillData(_blockMatrix[0]);
    }

    /// <summary>The level of a block count: one per threshold reached, then one more every 5000.</summary>
    public static int levelFromBlockCount(int blockCount)
    {
        var table = ScoreNeedToUpLevels;
        int level = 0;
        while (level < table.Count && table[level] <= blockCount) level++;
        if (level < table.Count) return level;
        // Integer division drops the unfinished step: with steps of 5000, a count 12000 past the
        // last threshold gives 50 + 2 = 52.
        return LastLevelTableEntry + (blockCount - table[^1]) / nextLevelBlockCount;
    }

    public int getMinRowCountForLevel() => ByLevel(MinRowPerLevel, _level);

    public static int getScoreMultiplyPerLevel(int level) => ByLevel(ScoreMultiplyPerLevels, level);

    /// <summary>The first <paramref name="count"/> weights, in a list kept for the purpose.</summary>
    private List<float> WeightsFor(IReadOnlyList<float> weights, int count)
    {
        // The list is shared, so a result holds only until the next call; callers hand it straight
        // to WeightedChoice.
        _weightScratch.Clear();
        for (int i = 0; i < count && i < weights.Count; i++) _weightScratch.Add(weights[i]);
        return _weightScratch;
    }
}
