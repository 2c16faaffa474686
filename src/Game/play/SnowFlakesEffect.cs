using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>A one-shot snowflake burst over a block: as the block turns to ice, or as a bomb destroys it.</summary>
public class SnowFlakesEffect : Behaviour
{
    public const int snowflakes_Freeze = 1;
    public const int snowflakes_DestroyBlock = 2;
    private const float BurstSeconds = 0.6f;

    public Image? Flakes;

    public void Init(int cellCount, int kind, Action? onComplete = null)
    {
        if (Flakes is not null)
        {
            Flakes.sprite = BoardArt.SnowFlakes(cellCount);
            Flakes.rectTransform!.sizeDelta = new Vector2(cellCount * BoardArt.Cell, BoardArt.Cell);
            Flakes.color = kind == snowflakes_DestroyBlock ? BoardArt.FlakeDestroy : Color.white;
        }
        float seconds = EffectController.Length(BurstSeconds);
        Flakes?.DOFade(0f, seconds);
        transform.DOScale(new Vector2(1.25f, 1.25f), seconds).OnComplete(() =>
        {
            try { onComplete?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "SnowFlakesEffect: completion failed"); }
            if (Object.Alive(gameObject)) Object.Destroy(gameObject);
        });
    }
}
