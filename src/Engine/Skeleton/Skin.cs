namespace Pibo.Engine.Skeletal;

/// <summary>
/// A named set of attachments, each under a slot and a name. The skeleton looks a name up in its
/// current skin first and then in the rig's default skin, so a skin only holds what it changes.
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), SpriteAttachment> _attachments = new();

    public Skin(string name) { Name = name; }

    public string Name { get; }
    public int Count => _attachments.Count;

    public void SetAttachment(int slotIndex, string name, SpriteAttachment attachment) =>
        _attachments[(slotIndex, name)] = attachment;

    public SpriteAttachment? GetAttachment(int slotIndex, string name) =>
        _attachments.TryGetValue((slotIndex, name), out var found) ? found : null;

    public override string ToString() => Name;
}
