namespace Data;

/// <summary>The saved-game layout of an earlier version, kept for reference; nothing reads or writes its file.</summary>
public sealed class PreviousVersionGameData
{
    public bool HasSaved;
    public int UseOMCCount;
    public bool HasBreakBestScore;
    public int CurrentScore;
    public int Level;
    public List<Block>? Blocks;
    public float GameDuration;
    public int TotalGiftCount;
    public int BlockCount;
    public int CharacterState;
    public int LastLevelActiveSkill;

    public sealed class Block
    {
        public int Type;
        public int CellCount;
        public int PositionX;
        public int PositionY;
    }
}
