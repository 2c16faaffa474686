using Pibo.Engine;

namespace Utils;

/// <summary>
/// Arbitrates the engine's time scale: each request adds a factor, and the scale is the product of the
/// live ones. The request with id n holds slot n − 1; a withdrawn slot holds infinity until it is trimmed
/// from the end. Main thread only.
/// </summary>
public static class TimeScaler
{
    private static readonly List<float> list = new();

    /// <summary>The factors by slot, withdrawn ones as positive infinity.</summary>
    public static IReadOnlyList<float> Factors => list;

    /// <summary>Adds a factor; the id returned is never 0.</summary>
    public static int Register(float timeScale)
    {
        list.Add(timeScale);
        Recompute();
        return list.Count;
    }

    /// <summary>Replaces a request's factor; ids of 0 or below are ignored.</summary>
    public static void Change(int id, float newTimeScale)
    {
        if (id <= 0) return;
        list[id - 1] = newTimeScale;
        Recompute();
    }

    /// <summary>Withdraws a request and sets the caller's id to 0, so withdrawing twice is harmless.</summary>
    public static void Unregister(ref int id)
    {
        if (id <= 0) return;
        list[id - 1] = float.PositiveInfinity;
        id = 0;
        int end = list.Count;
        while (end > 0 && float.IsInfinity(list[end - 1])) end--;
        list.RemoveRange(end, list.Count - end);
        Recompute();
    }

    public static bool IsPaused() => Time.timeScale < 0.0001f;

    /// <summary>Forgets every request and gives the engine a scale of 1, for a clean start in tests.</summary>
    public static void Reset()
    {
        list.Clear();
        Recompute();
    }

    private static void Recompute()
    {
        float scale = 1f;
        for (int i = 0; i < list.Count; i++)
            if (!float.IsInfinity(list[i])) scale *= list[i];
        Time.timeScale = scale;
    }
}
