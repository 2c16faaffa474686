namespace Pibo.Engine.Skeletal;

/// <summary>A slot's current colour and attachment.</summary>
public sealed class Slot
{
    private readonly int _index;
    private readonly Skeleton _skeleton;

    internal Slot(SlotData data, Bone bone)
    {
        Data = data; Bone = bone; _skeleton = bone.Skeleton; _index = data.Index;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton => _skeleton;
    public string Name => Data.Name;

    // The colour and attachment live in the skeleton's array; every change tells the skeleton it draws differently.
    public Color Color
    {
        get => _skeleton.SlotPoseAt(_index).Color;
        set => _skeleton.SetSlotColor(_index, value);
    }

    /// <summary>The name the attachment was asked for by; it is looked up again when the skin changes.</summary>
    public string? AttachmentName => _skeleton.AttachmentNameAt(_index);
    /// <summary>What the slot draws, or null when the name is not in the current or default skin.</summary>
    public SpriteAttachment? Attachment => _skeleton.SlotPoseAt(_index).Attachment;

    /// <summary>Shows the attachment of this name from the skeleton's skins; null shows nothing.</summary>
    public void SetAttachment(string? name) => _skeleton.SetSlotAttachment(_index, name);

    public void SetToSetupPose() => _skeleton.SetSlotToSetupPose(_index);

    public override string ToString() => Name;
}
