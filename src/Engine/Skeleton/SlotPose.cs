using System.Numerics;

namespace Pibo.Engine.Skeletal;

/// <summary>
/// What one slot draws, kept by its skeleton in one array beside the bones' poses: drawing walks the array
/// instead of an object per slot and per attachment. The attachment's sprite, rectangle and matrix are
/// copied when it is shown (an attachment never changes).
/// </summary>
internal struct SlotPose
{
    public SpriteAttachment? Attachment;
    public Sprite? Sprite;
    public Matrix3x2 AttachmentMatrix;
    public Rect Rect;
    public Color Color;
    public int Bone;
}
