using System.Collections;
using System.Globalization;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Utils;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>The level-up banner: the level slams in large, pulses, a line of encouragement fades in beneath and it all drifts up.</summary>
public sealed class LevelUp : Behaviour
{
    public const string LevelKey = "gameplay.level_up_1.text";
    public const string DescriptionKey = "gameplay.level_up_2.text";
    public const float SlamScale = 10f;
    public const float SlamSeconds = 0.5f;
    public const float FadeDelay = 0.25f;
    public const float FadeSeconds = 0.25f;
    public const float PulseScale = 1.1f;
    public const float PulseSeconds = 0.1f;
    public const float DescriptionFadeSeconds = 0.6f;
    public const float RiseDistance = 100f;
    public const float RiseSeconds = 1.8f;

    public XText? LevelText;
    public XText? DescriptionText;

    public void Play(int level) => StartCoroutine(Routine(level));

    /// <summary>The banner's animation; the spawner runs it on itself.</summary>
    internal IEnumerator Routine(int level)
    {
        if (LevelText?.Text is not { } levelText || DescriptionText?.Text is not { } description) yield break;
        DescriptionText.gameObject.SetActive(false);
        LevelText.Value = Format(TextHelper.GetTextByKey(LevelKey) + "!", level);
        DescriptionText.Value = Format(TextHelper.GetTextByKey(DescriptionKey), level);

        var slam = LevelText.transform;
        slam.localScale = new Vector2(SlamScale);
        levelText.DOFade(1, FadeSeconds).SetDelay(FadeDelay);
        slam.DOScale(1, SlamSeconds);
        yield return new WaitForSeconds(SlamSeconds);
        if (!Object.Alive(this)) yield break;

        DOTween.Sequence()
            .Append(slam.DOScale(PulseScale, PulseSeconds).SetEase(Ease.InCubic))
            .Append(slam.DOScale(1, PulseSeconds).SetEase(Ease.InCubic))
            .SetTarget(slam);
        DescriptionText.gameObject.SetActive(true);
        description.DOFade(1, DescriptionFadeSeconds);
        transform.DOLocalMoveY(RiseDistance, RiseSeconds).SetRelative();
    }

    /// <summary>The pattern with the level in {0}; a pattern that is no valid format shows as it stands.</summary>
    public static string Format(string pattern, int level)
    {
        try { return string.Format(CultureInfo.CurrentCulture, pattern, level); }
        catch (FormatException) { return pattern; }
    }
}
