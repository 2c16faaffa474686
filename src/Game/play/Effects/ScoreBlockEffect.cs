using System.Globalization;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Utils;
using ZPool;
using static C.GameplayConfig;

namespace Gameplay;

/// <summary>The points of one cleared block, rising and fading over it; pooled, so it resets itself on return.</summary>
public sealed class ScoreBlockEffect : Behaviour, IPoolListener
{
    public const float RiseDistance = 70f;
    public const float RiseSeconds = 1.08f;
    public const float FadeDelay = 0.54f;
    public const float FadeSeconds = 0.54f;
    public const float ShadowAlpha = 0.85f;

    internal Text? _score;
    /// <summary>A dark copy under the points, so they read on any block colour; it fades with them.</summary>
    internal Text? _shadow;

    /// <summary>Shows the points in one of the score colours and starts the rise; returns how long it shows.</summary>
    public float Play(int points)
    {
        if (_score is not null)
        {
            _score.text = points.ToString(CultureInfo.InvariantCulture);
            _score.color = ColorUtility.HexToColor(ScoreBlockColors[XRandom.Range(0, ScoreBlockColors.Count)]);
            _score.DOFade(0, FadeSeconds).SetDelay(FadeDelay).SetEase(Ease.InOutBack);
        }
        if (_shadow is not null)
        {
            _shadow.text = _score?.text ?? "";
            _shadow.DOFade(0, FadeSeconds).SetDelay(FadeDelay).SetEase(Ease.InOutBack);
        }
        transform.DOLocalMoveY(RiseDistance, RiseSeconds).SetRelative();
        return ScoreEffectInSeconds;
    }

    public void OnSpawn() { }

    public void OnRecycle()
    {
        DOTween.Kill(transform);
        if (_shadow is not null)
        {
            DOTween.Kill(_shadow);
            _shadow.color = _shadow.color with { a = ShadowAlpha };
        }
        if (_score is null) return;
        DOTween.Kill(_score);
        _score.color = Color.white;
    }
}
