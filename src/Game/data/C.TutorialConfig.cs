public static partial class C
{
    /// <summary>The scripted rows of the tutorial board and the one drop column allowed per tutorial step.</summary>
    public static class TutorialConfig
    {
        /// <summary>
        /// One tutorial block: its width, its leftmost column, the tutorial step in which it may be dragged
        /// (0: never) and its block type (0: a normal block whose colour the row generator draws).
        /// </summary>
        public sealed record Data
        {
            public Data(int cell, int posX, int enablePhase, int type)
            {
                Cell = cell;
                PosX = posX;
                EnablePhase = enablePhase;
                Type = type;
            }

            public int Cell { get; }
            public int PosX { get; }
            public int EnablePhase { get; }
            public int Type { get; }
        }

        private const int Phase1Playing = 2;
        private const int Phase2Playing = 4;
        private const int Phase3Playing = 6;
        private const int Phase4Playing = 8;
        private const int LightingBlock = 5;

        /// <summary>Tutorial row key 4 to 9 to its blocks; key k fills board row 9 − k.</summary>
        public static readonly IReadOnlyDictionary<int, IReadOnlyList<Data>> TutorialDatas = new Dictionary<int, IReadOnlyList<Data>>
        {
            [4] = [new(2, 0, 0, 0), new(2, 4, Phase3Playing, 0), new(2, 6, 0, 0)],
            [5] = [new(3, 0, 0, 0), new(3, 5, 0, 0)],
            [6] = [new(2, 2, 0, 0), new(4, 4, 0, 0)],
            [7] = [new(4, 0, 0, 0), new(2, 4, 0, 0)],
            [8] = [new(2, 0, 0, 0), new(3, 4, 0, 0)],
            [9] = [new(2, 2, 0, LightingBlock), new(1, 7, 0, 0)],
        }.AsReadOnly();

        /// <summary>Tutorial step to the column a dragged block's left edge must be dropped in; other steps drop freely.</summary>
        public static readonly IReadOnlyDictionary<int, int> LimitPositions = new Dictionary<int, int>
        {
            [Phase1Playing] = 3,
            [Phase2Playing] = 3,
            [Phase3Playing] = 3,
            [Phase4Playing] = 1,
        }.AsReadOnly();
    }
}
