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

    internal override bool Blends => false;

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha <= 0f) return;
        var slot = skeleton.SlotAt(Target);
        int key = KeyAt(time);
        slot.SetAttachment(key < 0 ? slot.Data.AttachmentName : _names[key]);
    }

    internal override void SetToSetup(Skeleton skeleton)
    {
        var slot = skeleton.SlotAt(Target);
        slot.SetAttachment(slot.Data.AttachmentName);
    }

    /// <summary>An attachment cannot fade, so it goes back to the setup one halfway through the mix.</summary>
    internal override void MixToSetup(Skeleton skeleton, float alpha)
    {
        if (alpha >= 0.5f) SetToSetup(skeleton);
    }
}
