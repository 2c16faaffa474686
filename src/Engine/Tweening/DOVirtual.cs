namespace Pibo.Engine.Tweening;

/// <summary>Tweens with no target: delayed calls and bare animated numbers.</summary>
public static class DOVirtual
{
    /// <summary>
    /// Calls <paramref name="callback"/> once the delay has passed. Real time by default, like the library
    /// game code is written against, so it also runs while the game is paused.
    /// </summary>
    public static Tween DelayedCall(float delay, TweenCallback callback, bool ignoreTimeScale = true) =>
        new CallbackTween(delay, register: true) { StepCompleteHandler = callback, IgnoreTimeScale = ignoreTimeScale };

    /// <summary>Animates a number from one value to another, handing each new value to <paramref name="onVirtualUpdate"/>.</summary>
    public static Tweener Float(float from, float to, float duration, TweenCallback<float> onVirtualUpdate)
    {
        float value = from;
        return DOTween.To(() => value, v => { value = v; onVirtualUpdate(v); }, to, duration);
    }
}
