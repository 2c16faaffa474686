namespace Pibo.Engine.Skeletal;

/// <summary>
/// A rig: bones in parent-first order with their setup pose, slots in draw order, skins and animations.
/// Shared by every skeleton made from it and never changed while playing; author one with <see cref="SkeletonDataBuilder"/>.
/// </summary>
public sealed class SkeletonData
{
    public const string DefaultSkinName = "default";

    /// <summary>A rig with nothing in it, for a component whose data is missing.</summary>
    public static SkeletonData Empty { get; } = new SkeletonDataBuilder("empty").Build();

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, Skin[] skins, Animation[] animations)
    {
        Name = name; Bones = bones; Slots = slots; Skins = skins; Animations = animations;
        DefaultSkin = skins[0];
    }

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    /// <summary>Every skin, the default one first.</summary>
    public IReadOnlyList<Skin> Skins { get; }
    public Skin DefaultSkin { get; }
    public IReadOnlyList<Animation> Animations { get; }

    public BoneData? FindBone(string name) => Find(Bones, name, static b => b.Name);
    public SlotData? FindSlot(string name) => Find(Slots, name, static s => s.Name);
    public Skin? FindSkin(string name) => Find(Skins, name, static s => s.Name);
    public Animation? FindAnimation(string name) => Find(Animations, name, static a => a.Name);

    private static T? Find<T>(IReadOnlyList<T> items, string name, Func<T, string> nameOf) where T : class
    {
        for (int i = 0; i < items.Count; i++) if (nameOf(items[i]) == name) return items[i];
        return null;
    }

    public override string ToString() => Name;
}
