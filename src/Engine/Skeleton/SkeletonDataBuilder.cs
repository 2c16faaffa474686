namespace Pibo.Engine.Skeletal;

/// <summary>
/// Authors a rig in code, in order: bones (each after its parent), slots (back to front), attachments
/// and skins, then animations. Mistakes in a rig are programming errors and throw at once, naming the culprit.
/// </summary>
/// <example>
/// new SkeletonDataBuilder("flag")
///     .Bone("pole").Bone("cloth", "pole", y: 200)
///     .Slot("cloth", "cloth", "cloth").Attachment("cloth", "cloth", clothSprite, x: 60)
///     .Animation("wave", 1f, a => a.Rotate("cloth", 0, 0, Curve.Smooth).Rotate("cloth", 0.5f, 8, Curve.Smooth).Rotate("cloth", 1, 0))
///     .Build();
/// </example>
public sealed class SkeletonDataBuilder
{
    private readonly string _name;
    private readonly List<BoneData> _bones = new();
    private readonly List<SlotData> _slots = new();
    private readonly List<Skin> _skins = new();
    private readonly List<Animation> _animations = new();
    private readonly SkinBuilder _defaultSkin;

    public SkeletonDataBuilder(string name)
    {
        _name = name;
        var skin = new Skin(SkeletonData.DefaultSkinName);
        _skins.Add(skin);
        _defaultSkin = new SkinBuilder(this, skin);
    }

    public SkeletonDataBuilder Bone(string name, string? parent = null, float x = 0, float y = 0, float rotation = 0,
        float scaleX = 1, float scaleY = 1, float length = 0)
    {
        if (FindBone(name) is not null) throw new ArgumentException($"Rig '{_name}' already has a bone '{name}'", nameof(name));
        var parentData = parent is null ? null : BoneNamed(parent);
        _bones.Add(new BoneData(_bones.Count, name, parentData, x, y, rotation, scaleX, scaleY, length));
        return this;
    }

    /// <summary>Adds a slot on a bone; slots draw in the order they are added.</summary>
    public SkeletonDataBuilder Slot(string name, string bone, string? attachment = null, Color? color = null)
    {
        if (FindSlot(name) is not null) throw new ArgumentException($"Rig '{_name}' already has a slot '{name}'", nameof(name));
        _slots.Add(new SlotData(_slots.Count, name, BoneNamed(bone), color ?? Color.white, attachment));
        return this;
    }

    /// <summary>Adds an attachment to the default skin.</summary>
    public SkeletonDataBuilder Attachment(string slot, string name, Sprite sprite, float x = 0, float y = 0, float rotation = 0,
        float? width = null, float? height = null, float scaleX = 1, float scaleY = 1)
    {
        _defaultSkin.Attachment(slot, name, sprite, x, y, rotation, width, height, scaleX, scaleY);
        return this;
    }

    /// <summary>Adds attachments to a skin, creating it on first use; "default" is the default skin.</summary>
    public SkeletonDataBuilder Skin(string name, Action<SkinBuilder> attachments)
    {
        Skin? skin = null;
        foreach (var s in _skins) if (s.Name == name) skin = s;
        if (skin is null) _skins.Add(skin = new Skin(name));
        attachments(new SkinBuilder(this, skin));
        return this;
    }

    public SkeletonDataBuilder Animation(string name, float duration, Action<AnimationBuilder> keys)
    {
        if (duration < 0 || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), $"Animation '{name}' needs a duration of 0 or more");
        foreach (var a in _animations)
            if (a.Name == name) throw new ArgumentException($"Rig '{_name}' already has an animation '{name}'", nameof(name));
        var builder = new AnimationBuilder(this, name, duration);
        keys(builder);
        _animations.Add(builder.Build());
        return this;
    }

    public SkeletonData Build() =>
        new(_name, _bones.ToArray(), _slots.ToArray(), _skins.ToArray(), _animations.ToArray());

    internal BoneData BoneNamed(string name) =>
        FindBone(name) ?? throw new ArgumentException($"Rig '{_name}' has no bone '{name}' (bones come before what uses them)");

    internal SlotData SlotNamed(string name) =>
        FindSlot(name) ?? throw new ArgumentException($"Rig '{_name}' has no slot '{name}' (slots come before what uses them)");

    private BoneData? FindBone(string name)
    {
        foreach (var b in _bones) if (b.Name == name) return b;
        return null;
    }

    private SlotData? FindSlot(string name)
    {
        foreach (var s in _slots) if (s.Name == name) return s;
        return null;
    }
}
