namespace Pibo.Engine.Tweening;

/// <summary>A tween event handler.</summary>
public delegate void TweenCallback();

/// <summary>A tween event handler that receives a value.</summary>
public delegate void TweenCallback<in T>(T value);
