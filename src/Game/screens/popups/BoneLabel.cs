using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Scenes.Popups;

/// <summary>
/// A label, a child of a skeleton's object, that rides one bone and fades with one slot. Rigs draw
/// sprites, not text, so a banner's words sit on a label that copies the pose every frame.
/// </summary>
public sealed class BoneLabel : Behaviour
{
    public SkeletonAnimation? Skeleton;
    public Text? Label;
    public string BoneName = "";
    public string SlotName = "";

    private Bone? _bone;
    private Slot? _slot;

    protected override void LateUpdate()
    {
        if (Skeleton is null || Label is null) return;
        var skeleton = Skeleton.Skeleton;
        _bone ??= skeleton.FindBone(BoneName);
        _slot ??= skeleton.FindSlot(SlotName);
        Follow(Label, _bone, _slot);
    }

    /// <summary>Puts the label where the bone is, turned and scaled as it is, as opaque as the slot.</summary>
    public static void Follow(Text? label, Bone? bone, Slot? slot)
    {
        if (label is null || bone is null) return;
        var m = bone.WorldMatrix;
        var t = label.transform;
        t.localPosition = new Vector2(m.M31, m.M32);
        t.localRotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        t.localScale = new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        if (slot is not null) label.color = label.color with { a = slot.Color.a };
    }
}
