using System.Numerics;
using Pibo.Engine;

namespace Gameplay;

/// <summary>The chain drawn over a shackled block; its break plays once and takes the chain away.</summary>
public class ShackleBlockEffect : Behaviour
{
    private const float BreakSeconds = 0.35f;
    private bool _breaking;

    public bool IsInited { get; private set; }
    public Image? Chain;

    public void Init(int cellCount)
    {
        if (Chain is not null)
        {
            Chain.sprite = BoardArt.ShackleCover(cellCount);
            Chain.rectTransform!.sizeDelta = new Vector2(cellCount * BoardArt.Cell, BoardArt.Cell);
            Chain.gameObject.SetActive(true);
        }
        IsInited = true;
    }

    public void SelfDestroy()
    {
        if (!IsInited || _breaking) return;
        _breaking = true;
        CoverBreak.Play(transform, Chain, EffectController.Length(BreakSeconds), gameObject);
    }
}
