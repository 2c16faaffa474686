namespace Pibo.Engine.Tweening;

/// <summary>Reads the value a generic tween animates.</summary>
public delegate T DOGetter<out T>();
