namespace Pibo.Engine.Skeletal;

/// <summary>A timeline of numbers, one to four per key, eased between keys by each key's curve.</summary>
public abstract class CurveTimeline : Timeline
{
    private readonly float[] _values;
    private readonly Curve[] _curves;
    private readonly int _stride;

    protected CurveTimeline(TimelineKind kind, int target, float[] times, float[] values, Curve[] curves)
        : base(kind, target, times)
    {
        _stride = StrideOf(kind);
        if (values.Length != times.Length * _stride || curves.Length != times.Length)
            throw new ArgumentException("Keys, values and curves of a timeline do not line up");
        _values = values; _curves = curves;
    }

    /// <summary>How many numbers one key of this kind holds.</summary>
    public static int StrideOf(TimelineKind kind) => kind switch
    {
        TimelineKind.Rotate or TimelineKind.Alpha => 1,
        TimelineKind.Translate or TimelineKind.Scale => 2,
        TimelineKind.Color => 4,
        _ => throw new ArgumentException($"{kind} keys no numbers", nameof(kind)),
    };

    /// <summary>Fills <paramref name="into"/> with the keyed values at a time; before the first key and after the last the values hold.</summary>
    protected void Sample(float time, Span<float> into)
    {
        int key = KeyAt(time);
        if (key < 0) key = 0;
        int at = key * _stride;
        if (key == KeyCount - 1)
        {
            for (int c = 0; c < _stride; c++) into[c] = _values[at + c];
            return;
        }
        float start = TimeOf(key), span = TimeOf(key + 1) - start;
        float t = span > 0 ? _curves[key].Evaluate((time - start) / span) : 1f;
        for (int c = 0; c < _stride; c++)
        {
            float a = _values[at + c], b = _values[at + _stride + c];
            into[c] = a + (b - a) * t;
        }
    }
}
