namespace Pibo.Engine.Tweening;

/// <summary>Steps every live tween once per frame, in game or real time.</summary>
public static class TweenManager
{
    internal static void Update(float deltaTime, float unscaledDeltaTime) { }
    public static void Reset() { }
}
