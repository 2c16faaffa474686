namespace Pibo.Engine;

/// <summary>Whether text breaks into lines at the rect's width or runs past it.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
