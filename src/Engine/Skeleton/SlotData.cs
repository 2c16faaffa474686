namespace Pibo.Engine.Skeletal;

/// <summary>A place on a bone where one attachment at a time is drawn; slots draw in the order they were declared.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone, Color color, string? attachmentName)
    {
        Index = index; Name = name; Bone = bone; Color = color; AttachmentName = attachmentName;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; }
    /// <summary>The attachment shown in the setup pose, looked up in the skeleton's skin; null shows nothing.</summary>
    public string? AttachmentName { get; }

    public override string ToString() => Name;
}
