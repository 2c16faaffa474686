namespace Pibo.Engine.Skeletal;

/// <summary>Adds attachments to one skin of a rig being built.</summary>
public sealed class SkinBuilder
{
    private readonly SkeletonDataBuilder _rig;
    private readonly Skin _skin;

    internal SkinBuilder(SkeletonDataBuilder rig, Skin skin) { _rig = rig; _skin = skin; }

    /// <summary>A sprite under a name in a slot, centred at (x, y) in the slot's bone space; the size defaults to the sprite's.</summary>
    public SkinBuilder Attachment(string slot, string name, Sprite sprite, float x = 0, float y = 0, float rotation = 0,
        float? width = null, float? height = null, float scaleX = 1, float scaleY = 1)
    {
        _skin.SetAttachment(_rig.SlotNamed(slot).Index, name, new SpriteAttachment(name, sprite, x, y, rotation, width, height, scaleX, scaleY));
        return this;
    }
}
