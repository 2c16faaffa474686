using Pibo.Engine.Skeletal;
using static Gameplay.HeroKit;

namespace Gameplay;

/// <summary>
/// The hero blowing a kiss: paw to lips with a wink, then thrown out to the side, hearts floating away.
/// It has no hero skins; every hero blows its kiss as the plain tabby.
/// </summary>
internal static class KissRig
{
    public const string Name = "hero_kiss";

    public static SkeletonData Create() =>
        Begin(Name, HeroFx.Fx1 | HeroFx.Fx3)
            .Attachment(Fx1Slot, Fx1Slot, HeroFxArt.SmallHeart)
            .Attachment(Fx3Slot, Fx3Slot, HeroFxArt.Heart)
            .Animation(HeroNames.Pose, 2.0f, a => a
                .Face(0, EyesOpen, MouthSmile).Face(0.3f, EyesWink, MouthKiss).Face(0.9f, EyesWink, MouthOpen)
                .Face(1.6f, EyesHappy, MouthSmile).Face(1.9f, EyesOpen, MouthSmile)
                // Thrown out over the shoulder and back down the outside, a full turn, so the loop joins up.
                .Turn("arm_r", (0, 0), (0.4f, -128), (0.65f, -128), (0.9f, -230), (1.5f, -230), (2.0f, -360))
                .Turn("head", (0, 0), (0.4f, -6), (0.65f, -6), (0.9f, 8), (1.5f, 8), (2.0f, 0))
                .Fade(CheeksSlot, (0, Blush), (0.4f, 0.9f), (1.6f, 0.9f), (2.0f, Blush))
                .Fade(Fx3Slot, (0, 0), (0.85f, 0), (0.95f, 1), (1.7f, 1), (2.0f, 0))
                .Grow("fx3", (0, 0.3f), (0.85f, 0.3f), (1.3f, 1.1f), (2.0f, 1.3f))
                .Move("fx3", (0, 5, -76), (0.85f, 5, -76), (2.0f, 90, 150))
                .Fade(Fx1Slot, (0, 0), (1.05f, 0), (1.15f, 1), (1.85f, 0.8f), (2.0f, 0))
                .Grow("fx1", (0, 0.3f), (1.05f, 0.3f), (2.0f, 1))
                .Move("fx1", (0, 220, -336), (1.05f, 220, -336), (2.0f, 260, -160))
                .Breathe(2.0f).Swish(2.0f, 2, 10))
            .Build();
}
