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
    private AdUnitState _state;
    public AdUnitState State
    {
        get => _state;
        internal set
        {
            if (_counted)
            {
                if (_state == AdUnitState.Loading) LoadingCount--;
                if (value == AdUnitState.Loading) LoadingCount++;
            }
            _state = value;
        }
    }

    /// <summary>The SDK's units in the loading state, so the frame's step looks at the units only while one loads.</summary>
    internal static int LoadingCount { get; private set; }
    private bool _counted = true;

    /// <summary>The SDK forgets its units: what a forgotten one does later no longer counts.</summary>
    internal static void ForgetAll(IEnumerable<AdUnit> units)
    {
        foreach (var unit in units) unit._counted = false;
        LoadingCount = 0;
    }
    public string? LastError { get; internal set; }
    public int Loads { get; internal set; }
    public int Shows { get; internal set; }

    /// <summary>Real seconds until the pending load answers.</summary>
    internal float LoadLeft;
}
