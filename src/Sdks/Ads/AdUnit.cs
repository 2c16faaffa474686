namespace Pibo.Sdks.Ads;

/// <summary>One advertisement unit as the SDK keeps it: its format, state, pending load and last error.</summary>
public sealed class AdUnit
{
    internal AdUnit(string id, AdFormat format)
    {
        Id = id;
        Format = format;
    }

    public string Id { get; }
    public AdFormat Format { get; }
    public AdUnitState State { get; internal set; }
    public string? LastError { get; internal set; }
    public int Loads { get; internal set; }
    public int Shows { get; internal set; }

    /// <summary>Real seconds until the pending load answers.</summary>
    internal float LoadLeft;
}
