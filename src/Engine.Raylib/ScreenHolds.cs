namespace Pibo.Engine.Raylib;

/// <summary>The screens (or art holds) that have drawn one texture: the texture is kept while one of them is open.</summary>
internal class ScreenHeld
{
    internal object? HeldBy;
    internal List<object>? AlsoHeldBy;
    /// <summary>The last frame the texture was drawn in.</summary>
    internal long DrawnFrame = -1;
}

/// <summary>
/// Which open screens draw each texture, so that the textures of a screen go when it closes instead of when
/// they have not been drawn for a while: a closed popup or an earlier screen otherwise keeps its art in memory
/// under the next one. A texture is held by every scene whose objects drew it; once all of them have closed it
/// is released, unless it was drawn in the frame being prepared (then by something no scene holds: it stays,
/// for the idle sweep). A texture drawn by no scene in particular is never released here.
/// </summary>
internal sealed class ScreenHolds
{
    private readonly List<object> _closed = new();

    public bool HasClosed => _closed.Count > 0;

    /// <summary>Notes that the texture was drawn in <paramref name="frame"/> by an object of <paramref name="scene"/>.</summary>
    public static void Drawn(ScreenHeld held, object? scene, long frame)
    {
        held.DrawnFrame = frame;
        if (scene is null || held.HeldBy == scene) return;
        if (held.HeldBy is null) held.HeldBy = scene;
        else if (held.AlsoHeldBy is null) held.AlsoHeldBy = new List<object> { scene };
        else if (!held.AlsoHeldBy.Contains(scene)) held.AlsoHeldBy.Add(scene);
    }

    /// <summary>A scene closed, or an art hold (<see cref="ArtHold"/>) was deactivated.</summary>
    public void Closed(object scene) => _closed.Add(scene);

    /// <summary>
    /// After the frame's textures were prepared: forgets the scenes closed since the last call, and tells
    /// which of the textures no open scene holds any more.
    /// </summary>
    public void Collect<T>(IEnumerable<T> textures, long frame, List<T> release) where T : ScreenHeld
    {
        if (_closed.Count == 0) return;
        foreach (var t in textures)
        {
            bool dropped = false;
            if (t.AlsoHeldBy is { } more)
                dropped = more.RemoveAll(_closed.Contains) > 0;
            if (t.HeldBy is { } first && _closed.Contains(first))
            {
                dropped = true;
                t.HeldBy = null;
                if (t.AlsoHeldBy is { Count: > 0 } rest)
                {
                    t.HeldBy = rest[^1];
                    rest.RemoveAt(rest.Count - 1);
                }
            }
            if (dropped && t.HeldBy is null && t.DrawnFrame != frame) release.Add(t);
        }
        _closed.Clear();
    }
}
