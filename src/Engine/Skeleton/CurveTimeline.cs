namespace Pibo.Engine.Skeletal;

/// <summary>A timeline of numbers, one to four per key, eased between keys by each key's curve.</summary>
public abstract class CurveTimeline : Timeline
{
    private readonly float[] _values;
    private readonly Curve[] _curves;

    private protected CurveTimeline(TimelineKind kind, int target, float[] times, float[] values, Curve[] curves)
        : base(kind, target, times)
    {
        if (values.Length != times.Length * StrideOf(kind) || curves.Length != times.Length)
            throw new ArgumentException("Keys, values and curves of a timeline do not line up");
        _values = values; _curves = curves;
    }

    /// <summary>Each key's numbers, one key after another.</summary>
    public IReadOnlyList<float> Values => _values;
    /// <summary>How each key moves on to the next one.</summary>
    public IReadOnlyList<Curve> Curves => _curves;

    internal ReadOnlySpan<float> ValueSpan => _values;
    internal ReadOnlySpan<Curve> CurveSpan => _curves;

    /// <summary>How many numbers one key of this kind holds.</summary>
    public static int StrideOf(TimelineKind kind) => kind switch
    {
        TimelineKind.Rotate or TimelineKind.Alpha => 1,
        TimelineKind.Translate or TimelineKind.Scale => 2,
        TimelineKind.Color => 4,
        _ => throw new ArgumentException($"{kind} keys no numbers", nameof(kind)),
    };
}
