namespace Pibo.Engine.Skeletal;

/// <summary>A slot's current colour and attachment.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data; Bone = bone; BoneIndex = bone.Data.Index; _skeleton = bone.Skeleton;
        SetToSetupPose();
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    // Kept beside the bone, so posing and drawing a slot read no bone object.
    internal readonly int BoneIndex;
    private readonly Skeleton _skeleton;
    public Skeleton Skeleton => _skeleton;
    public string Name => Data.Name;
    private Color _color;
    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; _skeleton.Drew(); } }
    }

    /// <summary>The name the attachment was asked for by; it is looked up again when the skin changes.</summary>
    public string? AttachmentName { get; private set; }
    /// <summary>What the slot draws, or null when the name is not in the current or default skin.</summary>
    public SpriteAttachment? Attachment { get; private set; }

    /// <summary>Shows the attachment of this name from the skeleton's skins; null shows nothing.</summary>
    public void SetAttachment(string? name)
    {
        if (name == AttachmentName && (name is null || Attachment is not null)) return;
        AttachmentName = name;
        Show(name is null ? null : Skeleton.GetAttachment(Data.Index, name));
    }

    internal void ResolveAttachment() =>
        Show(AttachmentName is null ? null : Skeleton.GetAttachment(Data.Index, AttachmentName));

    private void Show(SpriteAttachment? attachment)
    {
        if (ReferenceEquals(Attachment, attachment)) return;
        Attachment = attachment;
        _skeleton.Drew();
    }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachment(Data.AttachmentName);
    }

    public override string ToString() => Name;
}
