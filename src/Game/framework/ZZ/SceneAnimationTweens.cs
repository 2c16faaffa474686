using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;

namespace ZZ;

/// <summary>The background growth both grow animations share: a size tween that reports at its end, and a fade beside it.</summary>
internal static class SceneAnimationTweens
{
    /// <summary>With no duration the end pose is set and the report made at once.</summary>
    public static void Grow(RectTransform? bg, CanvasGroup? group, Vector2 size, float alpha, float duration, bool realTime, Action report)
    {
        // A new call replaces a motion still running, which then never reports.
        bg?.DOKill();
        group?.DOKill();
        if (duration <= 0f)
        {
            if (group is not null) group.alpha = alpha;
            if (bg is not null) bg.sizeDelta = size;
            report();
            return;
        }
        group?.DOFade(alpha, duration).SetUpdate(realTime);
        if (bg is null)
        {
            DOVirtual.DelayedCall(duration, report.Invoke, realTime);
            return;
        }
        bg.DOSizeDelta(size, duration).SetUpdate(realTime).OnComplete(report.Invoke);
    }
}
