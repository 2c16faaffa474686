namespace Pibo.Engine.Skeletal;

/// <summary>Switches a slot's attachment by name at each key (eyes open, eyes closed); null shows nothing.</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly string?[] _names;

    public AttachmentTimeline(int slotIndex, float[] times, string?[] names)
        : base(TimelineKind.Attachment, slotIndex, times)
    {
        if (names.Length != times.Length) throw new ArgumentException("Keys and names of a timeline do not line up");
        _names = names;
    }

    public IReadOnlyList<string?> Names => _names;

    internal ReadOnlySpan<string?> NameSpan => _names;
}
