using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>The one break of the covers: the picture swells and fades, then the cover's object goes.</summary>
internal static class CoverBreak
{
    public static void Play(Transform target, Graphic? picture, float seconds, GameObject owner)
    {
        picture?.DOFade(0f, seconds);
        target.DOScale(new Vector2(1.15f, 1.15f), seconds).OnComplete(() =>
        {
            if (Object.Alive(owner)) Object.Destroy(owner);
        });
    }
}
