namespace Data;

/// <summary>
/// A snapshot of an unfinished game, filled by the board before each save. Stored as JSON with the field
/// names as keys, in this order, so the fields must stay in this order.
/// </summary>
public sealed class GameData
{
    /// <summary>The snapshot holds a game that may be resumed.</summary>
    public bool HasSaved;
    /// <summary>Continues used in this game.</summary>
    public int UseOMCCount;
    public bool HasBreakBestScore;
    public int CurrentScore;
    /// <summary>For information only: a resumed game takes its level from <see cref="BlockCount"/>.</summary>
    public int Level;
    /// <summary>Null until the board first fills the snapshot; a damaged file may hold null entries.</summary>
    public List<Block>? Blocks;
    /// <summary>Seconds played.</summary>
    public float GameDuration;
    public int TotalGiftCount;
    /// <summary>The level progress.</summary>
    public int BlockCount;
    /// <summary>The hero's state, a <c>MainCharacter.CharacterState</c> number.</summary>
    public int CharacterState;
    public int LastLevelActiveSkill;
    public int lineClear;
    public int specialBlockClear;
    public int comboTimes;

    /// <summary>
    /// Brings the counters a file may carry into their ranges: none negative, the continues within the
    /// game's limit, the seconds a finite number, the hero's state one the hero has. Returns the names of
    /// the fields it changed; the blocks are checked where they are placed.
    /// </summary>
    internal List<string> BringIntoRange(int maxContinues, Func<int, bool> isHeroState, int idleState)
    {
        var changed = new List<string>();
        int AtLeastZero(string field, int value)
        {
            if (value >= 0) return value;
            changed.Add(field);
            return 0;
        }
        CurrentScore = AtLeastZero(nameof(CurrentScore), CurrentScore);
        BlockCount = AtLeastZero(nameof(BlockCount), BlockCount);
        TotalGiftCount = AtLeastZero(nameof(TotalGiftCount), TotalGiftCount);
        LastLevelActiveSkill = AtLeastZero(nameof(LastLevelActiveSkill), LastLevelActiveSkill);
        lineClear = AtLeastZero(nameof(lineClear), lineClear);
        specialBlockClear = AtLeastZero(nameof(specialBlockClear), specialBlockClear);
        comboTimes = AtLeastZero(nameof(comboTimes), comboTimes);
        if (UseOMCCount < 0 || UseOMCCount > maxContinues)
        {
            changed.Add(nameof(UseOMCCount));
            UseOMCCount = Math.Clamp(UseOMCCount, 0, maxContinues);
        }
        if (!float.IsFinite(GameDuration) || GameDuration < 0)
        {
            changed.Add(nameof(GameDuration));
            GameDuration = 0;
        }
        if (!isHeroState(CharacterState))
        {
            changed.Add(nameof(CharacterState));
            CharacterState = idleState;
        }
        return changed;
    }

    /// <summary>One block on the board.</summary>
    public sealed class Block
    {
        /// <summary>A <c>Block.BlockType</c> number: 0 empty, 1 to 3 normal, 4 gift, 5 lightning, 6 bomb.</summary>
        public int Type;
        public int CellCount;
        /// <summary>The leftmost cell's column, 0 to 7 from the left.</summary>
        public int PositionX;
        /// <summary>The row, 0 to 10 from the bottom; row 0 is the hidden next row.</summary>
        public int PositionY;
        public bool IsIceBlock;
        public bool IsShackleBlock;
        /// <summary>The bomb's remaining countdown; 0 for every other kind.</summary>
        public int BomCountdown;
    }
}
