using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Color = Pibo.Engine.Color;

namespace Pibo.EffectsDemo;

/// <summary>
/// A plain board-sized backdrop for the effects: a warm background, the dark board plate at the play
/// screen's place, a few rows of plain blocks, and the effect hub on the board's root as the play screen has it.
/// </summary>
internal sealed class DemoBoard
{
    public static readonly Vector2 Origin = new(60, 330);
    private const float Cell = Block.GameSizePerUnit;

    private static readonly Color[] BlockColours = { Color.Hex("F2607A"), Color.Hex("2FBF9C"), Color.Hex("7F6BEA"), Color.Hex("F5A623") };

    // Column, row, cells, colour; row 2 is full so it can clear.
    private static readonly (int Column, int Row, int Cells, int Colour)[] Layout =
    {
        (0, 1, 2, 0), (3, 1, 3, 1), (7, 1, 1, 2),
        (0, 2, 3, 3), (3, 2, 1, 0), (4, 2, 4, 1),
        (1, 3, 2, 2), (3, 3, 1, 3), (5, 3, 2, 0),
        (0, 4, 1, 1), (2, 4, 4, 2), (6, 4, 2, 3),
        (1, 5, 3, 0), (6, 5, 1, 1),
    };

    public DemoBoard()
    {
        var canvas = GameObject.CreateUI("DemoCanvas");
        canvas.AddComponent<Canvas>();
        canvas.rectTransform!.Stretch();
        var background = GameObject.CreateUI("Background", canvas.transform);
        background.rectTransform!.Stretch();
        background.AddComponent<Image>().sprite = new Sprite("demo_bg", 1080, 1920,
            new VectorArt().RoundedRect(new Rect(0, 0, 1080, 1920), 0, Color.Hex("F7C98B"), gradientTop: Color.Hex("8FC9E8")));

        var board = GameObject.CreateUI("Board", canvas.transform);
        board.rectTransform!.Stretch();
        var plate = Corner("BoardPlate", board.rectTransform!, Origin, new Vector2(8 * Cell, 10 * Cell));
        plate.gameObject.AddComponent<Image>().sprite = new Sprite("demo_plate", 8 * Cell, 10 * Cell,
            new VectorArt().RoundedRect(new Rect(0, 0, 8 * Cell, 10 * Cell), 36, Color.Hex("2F2A4A"), stroke: Color.Hex("5A4F86"), strokeWidth: 8));
        var mask = Corner("BoardMask", board.rectTransform!, Origin, new Vector2(8 * Cell, 10 * Cell));
        mask.gameObject.AddComponent<RectMask2D>();
        var zone = Corner("BlockZone", mask, Vector2.Zero, new Vector2(8 * Cell, 10 * Cell));
        Blocks = Corner("Blocks", zone, Vector2.Zero, new Vector2(8 * Cell, 10 * Cell));

        foreach (var (column, row, cells, colour) in Layout) AddBlock(column, row, cells, BlockColours[colour]);

        var hero = Corner("Hero", board.rectTransform!, new Vector2(60, Origin.Y + 10 * Cell + 40), new Vector2(240, 220));
        Effects = board.AddComponent<EffectController>();
        Effects.Hero = hero.gameObject.AddComponent<MainCharacter>();
        Effects.BlockZone = Blocks;
    }

    public RectTransform Blocks { get; }
    public EffectController Effects { get; }
    public List<Block> All { get; } = new();

    public Block At(int column, int row) => All.First(b => b.BoardPosition.y == row && b.BoardPosition.x <= column && column < b.BoardPosition.x + b.Size.x);

    public List<Block> Row(int row) => All.Where(b => b.BoardPosition.y == row).OrderBy(b => b.BoardPosition.x).ToList();

    private void AddBlock(int column, int row, int cells, Color colour)
    {
        var rect = Corner("Block", Blocks, Vector2.Zero, new Vector2(cells * Cell, Cell));
        rect.gameObject.AddComponent<Image>().sprite = new Sprite("demo_block_" + cells + colour, cells * Cell, Cell,
            new VectorArt()
                .RoundedRect(new Rect(5, 2, cells * Cell - 10, Cell - 10), 24, colour * new Color(0.75f, 0.75f, 0.75f))
                .RoundedRect(new Rect(5, 8, cells * Cell - 10, Cell - 13), 24, colour, gradientTop: Color.Lerp(colour, Color.white, 0.35f)));
        var block = rect.gameObject.AddComponent<Block>();
        block._rect = rect;
        block.Init(new Vector2Int(column, row), new Vector2Int(cells, 1), Block.BlockType.NormalA, -1, false, false);
        All.Add(block);
    }

    private static RectTransform Corner(string name, RectTransform parent, Vector2 position, Vector2 size)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }
}
