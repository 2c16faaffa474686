namespace Pibo.Engine;

/// <summary>Turns the pointer into down, up, click and drag events on the top-most UI element.</summary>
public static class EventSystem
{
    internal static void Process() { }
    public static void Reset() { }
}
