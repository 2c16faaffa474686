using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Color = Pibo.Engine.Color;

namespace Pibo.EffectsDemo;

/// <summary>
/// A plain board-sized backdrop for the effects, laid out as the play screen lays out its board: a canvas,
/// the dark plate at the board's place, the masked block area and the effect hub on the board's root.
/// Blocks are placed by cell. The effect tests build their board with it too.
/// </summary>
internal sealed class DemoBoard
{
    public static readonly Vector2 Origin = new(60, 330);
    private const float Cell = Block.GameSizePerUnit;

    private static readonly Color[] BlockColours = { Color.Hex("F2607A"), Color.Hex("2FBF9C"), Color.Hex("7F6BEA"), Color.Hex("F5A623") };

    // Column, row, cells; row 2 is full so it can clear.
    private static readonly (int Column, int Row, int Cells)[] SampleRows =
    {
        (0, 1, 2), (3, 1, 3), (7, 1, 1),
        (0, 2, 3), (3, 2, 1), (4, 2, 4),
        (1, 3, 2), (3, 3, 1), (5, 3, 2),
        (0, 4, 1), (2, 4, 4), (6, 4, 2),
        (1, 5, 3), (6, 5, 1),
    };

    public DemoBoard()
    {
        var canvas = GameObject.CreateUI("DemoCanvas");
        canvas.AddComponent<Canvas>();
        canvas.rectTransform!.Stretch();
        var background = GameObject.CreateUI("Background", canvas.transform);
        background.rectTransform!.Stretch();
        Backdrop(background, new Sprite("demo_bg", 1080, 1920,
            new VectorArt().RoundedRect(new Rect(0, 0, 1080, 1920), 0, Color.Hex("F7C98B"), gradientTop: Color.Hex("8FC9E8"))));

        Root = GameObject.CreateUI("Board", canvas.transform);
        Root.rectTransform!.Stretch();
        var plate = Corner("BoardPlate", Root.rectTransform!, Origin, new Vector2(8 * Cell, 10 * Cell));
        Backdrop(plate.gameObject, new Sprite("demo_plate", 8 * Cell, 10 * Cell,
            new VectorArt().RoundedRect(new Rect(0, 0, 8 * Cell, 10 * Cell), 36, Color.Hex("2F2A4A"), stroke: Color.Hex("5A4F86"), strokeWidth: 8)));
        var mask = Corner("BoardMask", Root.rectTransform!, Origin, new Vector2(8 * Cell, 10 * Cell));
        mask.gameObject.AddComponent<RectMask2D>();
        var zone = Corner("BlockZone", mask, Vector2.Zero, new Vector2(8 * Cell, 10 * Cell));
        Blocks = Corner("Blocks", zone, Vector2.Zero, new Vector2(8 * Cell, 10 * Cell));

        var hero = Corner("Hero", Root.rectTransform!, new Vector2(60, Origin.Y + 10 * Cell + 40), new Vector2(240, 220));
        Effects = Root.AddComponent<EffectController>();
        Effects.Hero = hero.gameObject.AddComponent<MainCharacter>();
        Effects.BlockZone = Blocks;
    }

    public GameObject Root { get; }
    public RectTransform Blocks { get; }
    public EffectController Effects { get; }
    public List<Block> All { get; } = new();

    /// <summary>A few rows of blocks in four colours.</summary>
    public void FillSampleRows()
    {
        for (int i = 0; i < SampleRows.Length; i++)
        {
            var (column, row, cells) = SampleRows[i];
            AddBlock(column, row, cells, type: Block.BlockType.NormalA, colour: (i * 3 + row) % BlockColours.Length);
        }
    }

    /// <summary>A plain block of the width with its corner on the cell.</summary>
    public Block AddBlock(int column, int row, int cells = 1, Block.BlockType type = Block.BlockType.NormalA, int colour = 0)
    {
        var rect = Corner("Block", Blocks, Vector2.Zero, new Vector2(cells * Cell, Cell));
        var tint = BlockColours[colour % BlockColours.Length];
        // The look sits on a child, as on the game's blocks, so what an effect lays behind a block stays behind it.
        var body = GameObject.CreateUI("Body", rect);
        body.rectTransform!.Stretch();
        Backdrop(body, new Sprite("demo_block_" + cells + "_" + colour, cells * Cell, Cell,
            new VectorArt()
                .RoundedRect(new Rect(5, 2, cells * Cell - 10, Cell - 10), 24, tint * new Color(0.75f, 0.75f, 0.75f))
                .RoundedRect(new Rect(5, 8, cells * Cell - 10, Cell - 13), 24, tint, gradientTop: Color.Lerp(tint, Color.white, 0.35f))));
        var block = rect.gameObject.AddComponent<Block>();
        block._rect = rect;
        block.Init(new Vector2Int(column, row), new Vector2Int(cells, 1), type, -1, false, false);
        All.Add(block);
        return block;
    }

    /// <summary>A block made from the game's own template of its kind and width, with its covers and bomb.</summary>
    public Block AddGameBlock(int column, int row, int cells, Block.BlockType type, bool ice = false, bool shackle = false)
    {
        string key = BlockGenerator.convertBlockKey(type, cells);
        var template = BlockTemplates.BlockPrefabs().First(p => p.Key == key).Prefab;
        var block = ZPool.Assets.Clone(template)!.GetComponent<Block>()!;
        block.transform.SetParent(Blocks, false);
        block.Init(new Vector2Int(column, row), new Vector2Int(cells, 1), type, -1, ice, shackle);
        All.Add(block);
        return block;
    }

    /// <summary>The block covering the cell.</summary>
    public Block At(int column, int row) => All.First(b => Pibo.Engine.Object.Alive(b) && b.BoardPosition.y == row && b.BoardPosition.x <= column && column < b.BoardPosition.x + b.Size.x);

    public List<Block> Row(int row) => All.Where(b => Pibo.Engine.Object.Alive(b) && b.BoardPosition.y == row).OrderBy(b => b.BoardPosition.x).ToList();

    // The backdrop is only there to be seen; the effects' own touch rules stay the ones under test.
    private static void Backdrop(GameObject go, Sprite sprite)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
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
