using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;

namespace Gameplay;

/// <summary>The ice cover drawn over a block; its break plays once and takes the cover away.</summary>
public class IceBlockEffect : Behaviour
{
    private const float BreakSeconds = 0.35f;
    private bool _breaking;

    public bool IsInited { get; private set; }
    public Image? Cover;

    /// <summary>Fits the cover to the block's width and shows it.</summary>
    public void Init(int cellCount)
    {
        if (Cover is not null)
        {
            Cover.sprite = BoardArt.IceCover(cellCount);
            Cover.rectTransform!.sizeDelta = new Vector2(cellCount * BoardArt.Cell, BoardArt.Cell);
            Cover.gameObject.SetActive(true);
        }
        IsInited = true;
    }

    public void SelfDestroy()
    {
        if (!IsInited || _breaking) return;
        _breaking = true;
        CoverBreak.Play(transform, Cover, EffectController.Length(BreakSeconds), gameObject);
    }
}
