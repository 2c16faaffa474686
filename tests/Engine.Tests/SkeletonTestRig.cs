using Pibo.Engine.Skeletal;

namespace Pibo.Engine.Tests;

/// <summary>
/// A two-bone arm and an eye, small enough to check poses by hand. The arm bone stands at (100, 0) turned 90°,
/// the hand 50 along it; the arm's sprite sits 5 along the arm bone.
/// </summary>
internal static class SkeletonTestRig
{
    public static readonly Sprite ArmSprite = new("arm", 10, 20);
    public static readonly Sprite RedArmSprite = new("arm_red", 10, 20);
    public static readonly Sprite EyeOpen = new("eye_open", 8, 8);
    public static readonly Sprite EyeClosed = new("eye_closed", 8, 2);

    public static SkeletonData Create() =>
        new SkeletonDataBuilder("test")
            .Bone("root")
            .Bone("arm", "root", x: 100, rotation: 90, length: 50)
            .Bone("hand", "arm", x: 50)
            .Slot("arm", "arm", "arm")
            .Slot("eye", "root", "open", new Color(1, 1, 1, 0.5f))
            .Attachment("arm", "arm", ArmSprite, x: 5)
            .Attachment("eye", "open", EyeOpen)
            .Attachment("eye", "closed", EyeClosed, y: -1)
            .Skin("red", s => s.Attachment("arm", "arm", RedArmSprite, x: 5))
            .Animation("loop1", 1f, a => a.Rotate("hand", 0, 0).Rotate("hand", 1, 360))
            .Animation("once", 1f, a => a.Rotate("arm", 0, 0).Rotate("arm", 1, 45))
            .Animation("short", 0.5f, a => a.Translate("hand", 0, 0, 0).Translate("hand", 0.5f, 10, 0))
            .Animation("keys", 4f, a => a
                .Rotate("arm", 0, 0).Rotate("arm", 1, 90, Curve.Stepped).Rotate("arm", 2, 30, Curve.Smooth).Rotate("arm", 3, 60)
                .Translate("hand", 0, 0, 0).Translate("hand", 2, 20, -10)
                .Scale("hand", 0, 1, 1).Scale("hand", 2, 2, 0.5f)
                .Alpha("eye", 0, 1).Alpha("eye", 1, 0)
                .Color("arm", 0, Color.white).Color("arm", 2, new Color(0, 0.5f, 1, 1))
                .Attachment("eye", 0, "open").Attachment("eye", 1.5f, "closed").Attachment("eye", 3, null))
            .Build();

    /// <summary>One frame of a state driving a skeleton.</summary>
    public static void Step(this AnimationState state, Skeleton skeleton, float seconds)
    {
        state.Update(seconds);
        state.Apply(skeleton);
    }

    /// <summary>The names of the entries that end, in order.</summary>
    public static List<string> RecordEnds(this AnimationState state)
    {
        var ended = new List<string>();
        state.End += e => ended.Add(e.ToString());
        return ended;
    }

    public static (Skeleton Skeleton, AnimationState State) Pair()
    {
        var data = Create();
        return (new Skeleton(data), new AnimationState(data));
    }
}
