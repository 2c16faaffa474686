public static partial class C
{
    /// <summary>
    /// The game's tuning: board size, level and row thresholds, row weights, special-block chances,
    /// combo multipliers, effect and move timings, the rank ladder and its rewards, and in-game prices.
    /// Built once on first use; the timings follow the game-speed ratio stored at that moment.
    /// </summary>
    public static class GameplayConfig
    {
        /// <summary>
        /// The numbers are written out, so adding or moving a member leaves the others' values
        /// alone. The reward tables below refer to members by name, and RewardDescriptions has an
        /// entry for each, which a new member needs as well.
        /// </summary>
        public enum RewardType
        {
            Silver = 0,
            Gold = 1,
            Thunderball = 2,
            Scratching = 3,
            Purring = 4,
            Robinhood = 5,
            Warrior = 6,
            King = 7,
            Magician = 8,
            Wizard = 9,
            Welcome = 10,
        }

        // Immutable because the tables hand the same instance to every caller.
        public sealed record Reward(int Amount, RewardType Type);

        public static class LuckyDraw
        {
            /// <summary>
            /// In minutes, unlike the timings further down, which are in seconds: 2.5 minutes are
            /// 150 s.
            /// </summary>
            public const float WaitTimeInMinutes = 2.5f;
        }

        /// <summary>
        /// The amount 1 stands twice in the list, so a uniform pick gives it 2 times in 7 and each
        /// other amount once in 7. The mean is 48 / 7, or about 6.9 gold.
        /// </summary>
        public static class GiftBlock
        {
            /// <summary>The gold amounts a gift block's gold reward picks from, uniformly.</summary>
            public static readonly IReadOnlyList<int> GoldFishGiftValue = [1, 1, 2, 8, 10, 12, 14];
        }

        /// <summary>
        /// NextLoadRow does not follow a change here: the 420 in its calcPosition is half of 7 ×
        /// 120, which centres exactly 8 columns.
        /// </summary>
        public const int Columns = 8;
        public const int Rows = 10;

        public const int nextLevelBlockCount = 5000;
        public const int CharacterSkillPerLevel = 3;
        public const int EasyLevelDate = 4;

        public const float GiftBlockWeight = 0.5f;
        public const int MaxGiftBlockCellCount = 4;
        public const int MaxGiftBlockCount = 1;
        public const float IncreaseRatioPerNoGiftBlockRow = 0.025f;

        public const int MaxLightingBlockCellCount = 4;
        /// <summary>
        /// Levels count from 1, as in ByLevel. By ScoreNeedToUpLevels level 2 starts at a running
        /// block count of 50, and level 3, the minimum of the ice, shackle and bomb blocks, at 150.
        /// </summary>
        public const int MinLevelToGenerateSpecialBlock = 2;
        public const float IncreaseRatioPerNoSpecialBlockRow = 0.015f;

        public const int MinLevelToGenerateIceBlock = 3;
        /// <summary>
        /// The largest of the per-row ratios. Added once per row, 0.07 passes 1 at the 15th row,
        /// while the 0.01 of the shackle blocks needs 100.
        /// </summary>
        public const float IncreaseRatioPerNoIceBlockRow = 0.07f;
        public const int MaxIceBlockCellCount = 4;

        public const int MinLevelToGenerateShackleBlock = 3;
        public const float IncreaseRatioPerNoShackleBlockRow = 0.01f;
        /// <summary>
        /// The limits of 4 for the other kinds equal the widest block in BlockGeneratorWeights and
        /// so rule out no width; a limit of 2 leaves out the widths 3 and 4.
        /// </summary>
        public const int MaxShackleBlockCellCount = 2;

        public const int MinLevelToGenerateBomBlock = 3;
        public const float IncreaseRatioPerNoBomBlockRow = 0.02f;
        public const int BomBlockCountdown = 5;
        public const int AmountBlockFreezeByBom = 3;
        public const int MaxBomBlockCellCount = 4;

        /// <summary>
        /// The timings in this group are constants and do not change with the game speed, unlike
        /// the properties filled by BuildScaledTimings.
        /// </summary>
        public const float MoveBlockToVacuumInSeconds = 1.0f;
        public const float ComboEffectInSeconds = 0.5f;
        public const float BestScoreEffectInSeconds = 2.8f;
        public const float StartGameEffectInSeconds = 3.5f;
        public const float GameOverTextEffectInSeconds = 2.5f;
        public const float ScoreEffectInSeconds = 1.2f;
        public const float CharacterActionInSeconds = 2.2f;
        public const float ShowHintInSeconds = 30.0f;
        public const float DelayTimeShowNoThankButtonInSeconds = 2.0f;
        public const float BuyIAPTimeout = 20.0f;
        /// <summary>
        /// 600 s are 10 minutes.
        /// </summary>
        public const float TimeRemainingClaimGiftBoxInSeconds = 600.0f;
        public const float TimeCountdownGiftHolderInSeconds = 10.0f;

        /// <summary>
        /// The ranks 1, 2 and 3 are also those at which RewardRanks gives Thunderball, Scratching
        /// and Purring. Moving a rank here without its reward would part the unlock from the gift.
        /// </summary>
        public const int RankUnlockLightingBooster = 1;
        public const int RankUnlockScratchBooster = 2;
        public const int RankUnlockPurringBooster = 3;
        public const int DelayTurnGenerateBooster = 2;
        public const int MaxNoBoosterReceiveLuckyDraw = 7;

        public const int TryCharacterTimes = 5;
        public const int RankBeginTryCharacter = 4;
        public const int LevelTryCharacter = 7;

        public const int TotalIAPPromotionDateFirstTimes = 3;
        public const int TotalIAPPromotionDate = 3;
        public const int EveryDayShowIAPPromotion = 5;
        public const int TotalReOpenIAPPromotionDate = 3;
        /// <summary>
        /// A fraction of 1, whereas PercentEnterHomeScreen is a whole number out of 100. The two
        /// need different draws to compare against.
        /// </summary>
        public const float PercentShowIAPPromo = 0.7f;
        public const int EnterHomeScreenWithPercentDate = 4;
        public const int PercentEnterHomeScreen = 20;
        public const int TimeGetFreeLuckyDraw = 9;
        public const float DateGetRetentionGift3Days = 3.0f;
        public const float DateGetRetentionGift7Days = 7.0f;

        /// <summary>
        /// Kept as text, and text does not sort like a version number: an ordinal comparison puts
        /// "1.0.10" before "1.0.4".
        /// </summary>
        public const string ChangeDataVersionName = "1.0.4";

        /// <summary>A screen at least this much taller than wide counts as a tall screen.</summary>
        public static readonly float RatioSpecialResolution = 1.8f;

        /// <summary>
        /// Entry 0 is for level 1. Through ByLevel, level 5 reads entry 4 and gets 5, and level 30
        /// is past the 18 entries and gets the last one, 7.
        /// </summary>
        public static readonly IReadOnlyList<int> MinRowPerLevel = [3, 3, 4, 4, 5, 5, 6, 6, 6, 6, 6, 6, 7, 7, 7, 7, 7, 7];

        /// <summary>
        /// One number for all levels, unlike the lists that follow, so it is read directly and not
        /// through ByLevel.
        /// </summary>
        public static readonly int RowNeedToGenerateBoomBlocks = 10;
        /// <summary>
        /// Falls as the level rises: ByLevel gives 7 at level 1, 6 at level 4 and 5 from level 7
        /// on.
        /// </summary>
        public static readonly IReadOnlyList<int> RowNeedToGenerateSpecialBlocks = [7, 7, 7, 6, 6, 6, 5, 5, 5, 5, 5, 5];
        /// <summary>
        /// A list of one entry: ByLevel clamps any level to it and returns 10. More entries can be
        /// added without changing a caller that reads it that way.
        /// </summary>
        public static readonly IReadOnlyList<int> RowNeedToGenerateGiftBlocks = [10];
        public static readonly IReadOnlyList<int> RowNeedToGenerateEasyBlocks = [7, 7, 7, 6, 6, 6, 6, 6];

        /// <summary>The running block count at which each level starts, entry 0 for level 1.</summary>
        public static readonly IReadOnlyList<int> ScoreNeedToUpLevels =
        [
            0, 50, 150, 300, 500, 650, 850, 1050, 1400, 1750,
            2100, 2550, 3000, 3450, 4000, 4550, 5100, 5800, 6500, 7200,
            8000, 8800, 9600, 10500, 11400, 12300, 13350, 14400, 15450, 16600,
            17750, 18900, 20150, 21400, 22650, 24050, 25450, 26850, 28350, 29850,
            31350, 32950, 34550, 36150, 37900, 39650, 41400, 43250, 45100, 46950,
        ];

        /// <summary>By level 1 to 41: the weights of block widths 1, 2, 3 and 4 cells in a new row.</summary>
        public static readonly IReadOnlyDictionary<int, IReadOnlyList<float>> BlockGeneratorWeights = new Dictionary<int, IReadOnlyList<float>>
        {
            [1] = [0.4f, 0.4f, 0.1f, 0.1f],
            [2] = [0.3f, 0.4f, 0.2f, 0.1f],
            [3] = [0.25f, 0.35f, 0.2f, 0.2f],
            [4] = [0.2f, 0.4f, 0.2f, 0.2f],
            [5] = [0.15f, 0.45f, 0.2f, 0.2f],
            [6] = [0.1f, 0.5f, 0.2f, 0.2f],
            [7] = [0.1f, 0.45f, 0.2f, 0.25f],
            [8] = [0.1f, 0.4f, 0.2f, 0.3f],
            [9] = [0.1f, 0.35f, 0.2f, 0.35f],
            [10] = [0.1f, 0.3f, 0.2f, 0.4f],
            [11] = [0.15f, 0.25f, 0.2f, 0.4f],
            [12] = [0.14f, 0.24f, 0.21f, 0.41f],
            [13] = [0.13f, 0.23f, 0.22f, 0.42f],
            [14] = [0.12f, 0.22f, 0.23f, 0.43f],
            [15] = [0.11f, 0.21f, 0.24f, 0.44f],
            [16] = [0.1f, 0.2f, 0.25f, 0.45f],
            [17] = [0.09f, 0.21f, 0.25f, 0.45f],
            [18] = [0.08f, 0.22f, 0.25f, 0.45f],
            [19] = [0.07f, 0.23f, 0.25f, 0.45f],
            [20] = [0.06f, 0.24f, 0.25f, 0.45f],
            [21] = [0.05f, 0.25f, 0.25f, 0.45f],
            [22] = [0.05f, 0.24f, 0.25f, 0.46f],
            [23] = [0.05f, 0.23f, 0.25f, 0.47f],
            [24] = [0.05f, 0.22f, 0.25f, 0.48f],
            [25] = [0.05f, 0.21f, 0.25f, 0.49f],
            [26] = [0.05f, 0.2f, 0.25f, 0.5f],
            [27] = [0.05f, 0.19f, 0.26f, 0.5f],
            [28] = [0.05f, 0.18f, 0.27f, 0.5f],
            [29] = [0.05f, 0.17f, 0.28f, 0.5f],
            [30] = [0.05f, 0.16f, 0.29f, 0.5f],
            [31] = [0.05f, 0.15f, 0.3f, 0.5f],
            [32] = [0.05f, 0.14f, 0.31f, 0.5f],
            [33] = [0.05f, 0.13f, 0.32f, 0.5f],
            [34] = [0.05f, 0.12f, 0.33f, 0.5f],
            [35] = [0.05f, 0.11f, 0.34f, 0.5f],
            [36] = [0.05f, 0.1f, 0.35f, 0.5f],
            [37] = [0.05f, 0.1f, 0.34f, 0.51f],
            [38] = [0.05f, 0.1f, 0.33f, 0.52f],
            [39] = [0.05f, 0.1f, 0.32f, 0.53f],
            [40] = [0.05f, 0.1f, 0.31f, 0.54f],
            [41] = [0.05f, 0.1f, 0.3f, 0.55f],
        }.AsReadOnly();

        /// <summary>By level 1 to 35: the weights of 1, 2, 3 and 4 empty cells in a new row.</summary>
        public static readonly IReadOnlyDictionary<int, IReadOnlyList<float>> EmptyBlockGeneratorWeights = BuildEmptyBlockGeneratorWeights();

        /// <summary>The factor of the ice chance for a block of 1, 2, 3 and 4 cells.</summary>
        public static readonly IReadOnlyList<float> IceBlockChance = [1.0f, 1.0f, 1.0f, 1.0f];

        /// <summary>
        /// The base speed, which RealGameSpeed multiplies by the stored ratio. It is also a divisor
        /// in BuildScaledTimings, so it must not be 0: a float division by 0 gives infinity, not an
        /// exception.
        /// </summary>
        public static readonly float GameSpeed = 1.35f;

        public static readonly int OMCGold = 10;
        /// <summary>Continues allowed per game.</summary>
        public static readonly int MaxOMCTime = 1;

        // Numbers of occupied rows after a turn at which the hero and the booster offers react.
        public static readonly int RowShowCryingAnim = 9;
        /// <summary>
        /// With Rows at 10, a count of 8 leaves two rows free and 9 leaves one. The scare animation
        /// and the booster offer therefore come one row before the crying animation and the
        /// notification.
        /// </summary>
        public static readonly int RowShowScareAnim = 8;
        public static readonly int RowShowBooster = 8;
        public static readonly int RowShowBoosterNotif = 9;

        /// <summary>Silver per draw of the gacha machine.</summary>
        public static readonly int CostPerDrawGacha = 600;

        /// <summary>
        /// This rank and the next hold the same values as RankUnlockScratchBooster and
        /// RankUnlockPurringBooster, 2 and 3. Nothing links the pairs, so change them together.
        /// </summary>
        public static readonly int RankToUnlockBoosterScratching = 2;
        public static readonly int RankToUnlockBoosterPurring = 3;

        public static readonly IReadOnlyList<int> RetentionGiftValues = [300, 500, 300, 700];

        /// <summary>
        /// Each entry is 1, so multiplying by one leaves a score as it was, whatever the level.
        /// </summary>
        public static readonly IReadOnlyList<int> ScoreMultiplyPerLevels = [1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1];

        /// <summary>
        /// Separate from PriceCharacters, which also has six entries but other amounts: entry 2 is
        /// 200 here and 500 there.
        /// </summary>
        public static readonly IReadOnlyList<int> GoldNeedToUnlockCharacter = [0, 0, 200, 300, 400, 500];

        /// <summary>The score multiplier of a combo, entry 0 for a combo count of 2.</summary>
        public static readonly IReadOnlyList<int> RowCountToCombo = [2, 4, 8, 12, 16, 20, 24, 32];

        /// <summary>Combo multiplier to the banner animations, one of which plays at random.</summary>
        public static readonly IReadOnlyDictionary<int, IReadOnlyList<string>> ComboAnimations = new Dictionary<int, IReadOnlyList<string>>
        {
            [2] = ["combo_2"],
            [4] = ["Awesome_4"],
            [8] = ["Crazy_8"],
            [12] = ["What_12"],
            [16] = ["Surreal_16"],
            [20] = ["Unbelievable_20"],
            [24] = ["Impressive_24"],
            [32] = ["Mind-blowing_32"],
        }.AsReadOnly();

        /// <summary>Colours (six hex digits) of the floating score of a cleared block.</summary>
        public static readonly IReadOnlyList<string> ScoreBlockColors = ["9e9399", "f79f47", "7b62e0", "dc3700", "f5efe3"];

        /// <summary>Experience thresholds of the rank ladder, entry 0 first.</summary>
        public static readonly IReadOnlyList<int> ExpNeedToUnlockNextRank =
        [
            0, 500, 1500, 2500, 5000, 6000, 8000, 10000, 14000, 18000,
            22000, 27000, 33000, 38000, 44000, 50000, 55000, 60000, 66000, 73000,
            81000, 90000, 100000, 110000, 120000, 130000, 140000, 150000, 160000, 170000,
            180000, 190000, 200000, 210000, 220000, 230000, 240000, 250000, 260000, 270000,
        ];

        /// <summary>The reward of each rank 1 to 40.</summary>
        public static readonly IReadOnlyDictionary<int, Reward> RewardRanks = new Dictionary<int, Reward>
        {
            [1] = new(3, RewardType.Thunderball),
            [2] = new(2, RewardType.Scratching),
            [3] = new(1, RewardType.Purring),
            [4] = new(1, RewardType.Robinhood),
            [5] = new(10, RewardType.Gold),
            [6] = new(15, RewardType.Gold),
            [7] = new(1, RewardType.Thunderball),
            [8] = new(15, RewardType.Gold),
            [9] = new(15, RewardType.Gold),
            [10] = new(40, RewardType.Gold),
            [11] = new(2, RewardType.Thunderball),
            [12] = new(20, RewardType.Gold),
            [13] = new(20, RewardType.Gold),
            [14] = new(20, RewardType.Gold),
            [15] = new(1, RewardType.Scratching),
            [16] = new(20, RewardType.Gold),
            [17] = new(20, RewardType.Gold),
            [18] = new(25, RewardType.Gold),
            [19] = new(25, RewardType.Gold),
            [20] = new(50, RewardType.Gold),
            [21] = new(1, RewardType.Purring),
            [22] = new(25, RewardType.Gold),
            [23] = new(25, RewardType.Gold),
            [24] = new(25, RewardType.Gold),
            [25] = new(2, RewardType.Thunderball),
            [26] = new(30, RewardType.Gold),
            [27] = new(1, RewardType.Scratching),
            [28] = new(30, RewardType.Gold),
            [29] = new(30, RewardType.Gold),
            [30] = new(60, RewardType.Gold),
            [31] = new(3, RewardType.Thunderball),
            [32] = new(30, RewardType.Gold),
            [33] = new(30, RewardType.Gold),
            [34] = new(30, RewardType.Gold),
            [35] = new(2, RewardType.Purring),
            [36] = new(30, RewardType.Gold),
            [37] = new(30, RewardType.Gold),
            [38] = new(2, RewardType.Scratching),
            [39] = new(30, RewardType.Gold),
            [40] = new(70, RewardType.Gold),
        }.AsReadOnly();

        /// <summary>The first-launch gift, credited as gold.</summary>
        public static readonly Reward WelComeGift = new(60, RewardType.Welcome);

        /// <summary>Text keys describing each reward type.</summary>
        public static readonly IReadOnlyDictionary<RewardType, string> RewardDescriptions = new Dictionary<RewardType, string>
        {
            [RewardType.Silver] = "none",
            [RewardType.Gold] = "none",
            [RewardType.Thunderball] = "booster_description_1",
            [RewardType.Scratching] = "booster_description_2",
            [RewardType.Purring] = "booster_description_3",
            [RewardType.Robinhood] = "character.robinhood",
            [RewardType.Warrior] = "character.warrior",
            [RewardType.King] = "character.king",
            [RewardType.Magician] = "character.magician",
            [RewardType.Wizard] = "character.wizard",
            [RewardType.Welcome] = "thank.play.game",
        }.AsReadOnly();

        // Weight i belongs to GiftBlockRewardType[i].
        public static readonly IReadOnlyList<float> GiftBlockRewardWeights = [0.0f, 0.9f, 0.05f, 0.03f, 0.02f];
        /// <summary>
        /// In the same order as the table above. Gold falls from 0.9 to 0.8, and the three boosters
        /// together double from 0.1 to 0.2. Both rows add up to 1, so a weight can be read as a
        /// probability.
        /// </summary>
        public static readonly IReadOnlyList<float> GiftBlockRewardWeightsFirst4Day = [0.0f, 0.8f, 0.1f, 0.05f, 0.05f];
        /// <summary>
        /// Both weight tables are matched to this list by position, so an entry added, removed or
        /// moved here needs the same change in both. Silver keeps its place at the front with a
        /// weight of 0.
        /// </summary>
        public static readonly IReadOnlyList<RewardType> GiftBlockRewardType =
            [RewardType.Silver, RewardType.Gold, RewardType.Thunderball, RewardType.Scratching, RewardType.Purring];

        /// <summary>Gold price by booster number: 1 lightning, 2 scratching, 3 purring.</summary>
        public static readonly IReadOnlyDictionary<int, int> BoosterPrices = new Dictionary<int, int>
        {
            [1] = 60,
            [2] = 100,
            [3] = 140,
        }.AsReadOnly();

        /// <summary>Gold price by hero skin number.</summary>
        public static readonly IReadOnlyList<int> PriceCharacters = [0, 100, 500, 1200, 500, 1200];

        // Divided by the game speed: the board's own moves get quicker as the game speeds up.
        public static float LightingEffectTime { get; private set; }
        /// <summary>
        /// The setters are private and only BuildScaledTimings uses them, so readers see one
        /// consistent set built from the same ratio source.
        /// </summary>
        public static float MoveBlockInSecondDelay { get; private set; }
        public static float MoveBlockInSeconds { get; private set; }
        public static float DestroyBlockInSeconds { get; private set; }

        // Multiplied by the game speed.
        public static float BomExplosionInSeconds { get; private set; }
        /// <summary>
        /// Computed by the same formula as BomExplosionInSeconds but kept apart, so a change to one
        /// leaves the other alone.
        /// </summary>
        public static float BomAutoExplosionInSeconds { get; private set; }
        public static float LightingBoosterInSeconds { get; private set; }
        public static float ScratchingBoosterInSeconds { get; private set; }
        public static float PurringBoosterInSeconds { get; private set; }
        public static float ElectricSkillInSeconds { get; private set; }
        public static float FreezeSkillInSeconds { get; private set; }
        public static float MoveGiftBlockToCenterInSeconds { get; private set; }
        public static float MoveGiftBoxToTargetInSeconds { get; private set; }
        public static float MoveRewardAtGameoverToTargetInSeconds { get; private set; }
        public static float MoveGiftFromOldStickerTargetInSeconds { get; private set; }

        /// <summary>
        /// Field initialisers run before this body, so GameSpeed already holds 1.35 when the
        /// timings are computed from it. Reading a constant of this class does not trigger the
        /// constructor; the first use of a property, a method or a readonly field does.
        /// </summary>
        static GameplayConfig() => BuildScaledTimings();

        /// <summary>The stored game-speed ratio times <see cref="GameSpeed"/>.</summary>
        public static float RealGameSpeed => StoredGameSpeedRatio() * GameSpeed;

        /// <summary>
        /// The entry of a table indexed by level, entry 0 for level 1: levels past the end take the last entry,
        /// levels below 1 the first.
        /// </summary>
        public static T ByLevel<T>(IReadOnlyList<T> table, int level) =>
            table[Math.Clamp(level, 1, table.Count) - 1];

        /// <summary>The entry of a table keyed by level 1 to its count: levels past the end take the last key.</summary>
        public static T ByLevel<T>(IReadOnlyDictionary<int, T> table, int level) =>
            table[Math.Clamp(level, 1, table.Count)];

        /// <summary>Builds the timings again from the ratio stored now, as a new run would.</summary>
        internal static void ResetForTests() => BuildScaledTimings();

        /// <summary>
        /// Reads the stored ratio through RealGameSpeed and fills each timing property. A ratio
        /// changed later shows in RealGameSpeed at once, but these properties keep their values
        /// until this runs again, so code that mixes the two can see different speeds.
        /// </summary>
        private static void BuildScaledTimings()
        {
            LightingEffectTime = 2.0f / RealGameSpeed;
            MoveBlockInSecondDelay = 0.25f / RealGameSpeed;
            // At a ratio of 1 the speed is 1.35, and a move takes 0.4 / 1.35, about 0.30 s; at a
            // ratio of 2 it takes about 0.15 s.
            MoveBlockInSeconds = 0.4f / RealGameSpeed;
            DestroyBlockInSeconds = 1.5f / RealGameSpeed;
            // From here on the speed is a factor, so these times grow with it: 1.35 × 1.2 = 1.62 s
            // at a ratio of 1 and 3.24 s at a ratio of 2.
            BomExplosionInSeconds = RealGameSpeed * 1.2f;
            BomAutoExplosionInSeconds = RealGameSpeed * 1.2f;
            // The sum is twice the speed, 2.7 s at a ratio of 1.
            LightingBoosterInSeconds = RealGameSpeed + RealGameSpeed;
            ScratchingBoosterInSeconds = RealGameSpeed + RealGameSpeed;
            PurringBoosterInSeconds = RealGameSpeed * 1.2f;
            ElectricSkillInSeconds = RealGameSpeed * 1.5f;
            FreezeSkillInSeconds = RealGameSpeed + RealGameSpeed;
            MoveGiftBlockToCenterInSeconds = RealGameSpeed * 0.5f;
            MoveGiftBoxToTargetInSeconds = RealGameSpeed;
            MoveRewardAtGameoverToTargetInSeconds = RealGameSpeed * 0.8f;
            MoveGiftFromOldStickerTargetInSeconds = RealGameSpeed;
        }

        /// <summary>
        /// Not cached, so each read of RealGameSpeed fetches the ratio again.
        /// </summary>
        private static float StoredGameSpeedRatio() => Utils.UserHelper.GameSpeedRatio;

        /// <summary>
        /// Fills the table by ranges of levels, since from level 15 on several levels share a row.
        /// The keys must run from 1 without a gap, because ByLevel takes the count as the highest
        /// key: with 35 keys, level 40 reads key 35. Were key 20 missing, the count would be 34,
        /// level 20 would throw, and level 35 would get the row of 34.
        /// </summary>
        private static IReadOnlyDictionary<int, IReadOnlyList<float>> BuildEmptyBlockGeneratorWeights()
        {
            var weights = new Dictionary<int, IReadOnlyList<float>>();
            // Both ends are included, and the levels of a range share one list instance. A range
            // that overlaps an earlier one silently replaces its rows.
            void Levels(int first, int last, IReadOnlyList<float> row)
            {
                for (int level = first; level <= last; level++) weights[level] = row;
            }
            // Each row adds up to 1. The average number of empty cells at level 1 is 0.3 × 1 + 0.3
            // × 2 + 0.2 × 3 + 0.2 × 4 = 2.3.
            Levels(1, 1, [0.3f, 0.3f, 0.2f, 0.2f]);
            Levels(2, 2, [0.3f, 0.2f, 0.25f, 0.25f]);
            Levels(3, 3, [0.3f, 0.25f, 0.2f, 0.25f]);
            Levels(4, 4, [0.35f, 0.25f, 0.2f, 0.2f]);
            Levels(5, 5, [0.4f, 0.3f, 0.15f, 0.15f]);
            Levels(6, 6, [0.45f, 0.25f, 0.15f, 0.15f]);
            Levels(7, 7, [0.5f, 0.2f, 0.15f, 0.15f]);
            Levels(8, 8, [0.5f, 0.21f, 0.15f, 0.14f]);
            Levels(9, 9, [0.5f, 0.22f, 0.15f, 0.13f]);
            Levels(10, 10, [0.5f, 0.23f, 0.15f, 0.12f]);
            Levels(11, 11, [0.5f, 0.24f, 0.15f, 0.11f]);
            Levels(12, 12, [0.5f, 0.25f, 0.15f, 0.1f]);
            Levels(13, 13, [0.55f, 0.23f, 0.12f, 0.1f]);
            Levels(14, 14, [0.58f, 0.2f, 0.12f, 0.1f]);
            // The first range wider than one level: levels 15 to 20 get the same weights, with one
            // empty cell in 6 rows out of 10.
            Levels(15, 20, [0.6f, 0.2f, 0.1f, 0.1f]);
            Levels(21, 24, [0.6f, 0.2f, 0.15f, 0.05f]);
            Levels(25, 28, [0.65f, 0.15f, 0.15f, 0.05f]);
            Levels(29, 31, [0.7f, 0.15f, 0.1f, 0.05f]);
            Levels(32, 34, [0.75f, 0.1f, 0.1f, 0.05f]);
            // The last row also serves the levels above 35. The average is down to 0.8 + 0.2 +
            // 0.15 + 0.2 = 1.35 empty cells, so new rows come in fuller than at the start.
            Levels(35, 35, [0.8f, 0.1f, 0.05f, 0.05f]);
            // The wrapper refuses writes, and the dictionary behind it is not kept elsewhere, so
            // the entries stay fixed after this return.
            return weights.AsReadOnly();
        }
    }
}
