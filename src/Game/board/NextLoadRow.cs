using System.Numerics;
using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>The strip under the board that shows where the blocks of the hidden next row lie.</summary>
public class NextLoadRow : Behaviour
{
    internal Template? _prefab;
    internal Transform? _parent;
    internal Sprite? _normalSprite;
    internal Sprite? _iceSprite;
    internal Sprite? _shackleSprite;
    internal Sprite? _bomSprite;
    private readonly List<GameObject> _objs = new();
    // Bars taken down wait here, hidden, for the next row: every turn shows a new row, and bars built anew
    // for each were garbage.
    private readonly List<GameObject> _spare = new();

    /// <summary>The bars shown now, left to right.</summary>
    public IReadOnlyList<GameObject> Bars => _objs;

    /// <summary>Replaces the bars with one per block of the given row's 8 cells.</summary>
    public void FillData(Block?[] row)
    {
        clearCurrent();
        if (_prefab is null) return;
        int i = 0;
        while (i < row.Length)
        {
            var block = row[i];
            if (block is null)
            {
                i++;
                continue;
            }
            int n = 1;
            while (i + n < row.Length && row[i + n] == block) n++;
            var bar = TakeBar(_prefab);
            if (bar.transform is RectTransform rect)
            {
                rect.sizeDelta = new Vector2(116 * n, 20);
                rect.anchoredPosition = calcPosition(i, n);
            }
            var image = bar.GetComponent<Image>();
            if (image is not null) image.sprite = LookOf(block);
            _objs.Add(bar);
            i += n;
        }
    }

    public void Clear() => clearCurrent();

    /// <summary>The centre of a block's columns, measured from the centre of the 8-column board.</summary>
    public static Vector2 calcPosition(int column, int size) => new(column * 120 + (size - 1) * 60 - 420, 0);

    private Sprite? LookOf(Block block)
    {
        if (block.IsIceBlock) return _iceSprite;
        if (block.IsShackleBlock) return _shackleSprite;
        if (block.Type == Block.BlockType.Bomb) return _bomSprite;
        return _normalSprite;
    }

    private GameObject TakeBar(Template prefab)
    {
        while (_spare.Count > 0)
        {
            var bar = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            if (!Object.Alive(bar)) continue;
            bar.SetActive(true);
            return bar;
        }
        return prefab.Instantiate(_parent);
    }

    private void clearCurrent()
    {
        foreach (var obj in _objs)
        {
            if (!Object.Alive(obj)) continue;
            obj.SetActive(false);
            _spare.Add(obj);
        }
        _objs.Clear();
    }
}
