using Gameplay;

// Seam: the saved unfinished game as the board fills and reads it, until the saved-game service lands.
public class GameData
{
    public class Block
    {
        public Gameplay.Block.BlockType Type;
        public int CellCount;
        public int PositionX;
        public int PositionY;
        public bool IsIceBlock;
        public bool IsShackleBlock;
        public int BomCountdown;
    }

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
    public int lineClear;
    public int specialBlockClear;
    public int comboTimes;
}
