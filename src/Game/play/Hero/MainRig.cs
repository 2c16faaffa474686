/*
 * Builds the skeleton data for the hero at rest, with one skin per hero and three animations: the
 * idle and two cute moments. MainCharacterBuilder calls Create once through a Lazy and shares the
 * result between each hero's main skeleton and the portraits. Callers pick an animation by its
 * HeroNames constant and a skin by its lower-case name.
 */
using Pibo.Engine.Skeletal;
using static Gameplay.HeroKit;

namespace Gameplay;

/// <summary>The idle hero: breathing with a tail swish and a blink, licking a paw, and waving hello with a tilt of the head.</summary>
internal static class MainRig
{
    /// <summary>
    /// Names the data and its asset; the game object that shows it is named by
    /// HeroNames.MainSkeleton instead.
    /// </summary>
    public const string Name = "hero_main";

    /// <summary>
    /// Skin names are lower-cased here because Portrait lower-cases the skin it asks for; the two
    /// must change together. The limb and head tracks of both cute moments end back at 0, so they
    /// hand over to the idle without a jump. While licking, the head dips to -7 at 1.05 and 1.65 s,
    /// just as the arm reaches -130, so a retimed arm key needs its head key moved too.
    /// </summary>
    public static SkeletonData Create() =>
        Begin(Name, HeroFx.None)
            .HeroSkins(static hero => hero.ToString().ToLowerInvariant())
            .Animation(HeroNames.Idle, 2.4f, a => a
                .Face(0, EyesOpen, MouthSmile)
                .Breathe(2.4f).Swish(2.4f, 1, 10).Blink(1.6f)
                .RotateSwing("ear_r", 0, -6, 1, 0, 2.4f))
            .Animation(HeroNames.LickPaw, 2.6f, a => a
                .Face(0, EyesOpen, MouthSmile).Face(0.35f, EyesClosed, MouthTongue).Face(2.2f, EyesHappy, MouthSmile).Face(2.5f, EyesOpen, MouthSmile)
                .Arm("arm_r", (0, 0), (0.4f, -128), (0.75f, -116), (1.05f, -130), (1.35f, -116), (1.65f, -130), (1.95f, -116), (2.25f, -128), (2.6f, 0))
                .Turn("head", (0, 0), (0.4f, -8), (2.25f, -8), (2.6f, 0))
                .Move("head", (0, 0, 0), (0.4f, 0, -6), (0.75f, 0, -2), (1.05f, 0, -7), (1.35f, 0, -2), (1.65f, 0, -7), (1.95f, 0, -2), (2.25f, 0, -6), (2.6f, 0, 0))
                .Turn("ear_l", (0, 0), (1.2f, 0), (1.3f, 14), (1.45f, 0))
                .Breathe(2.6f, 1, 0.6f).Swish(2.6f, 1, 8))
            .Animation(HeroNames.CuteIdle, 2.0f, a => a
                .Face(0, EyesOpen, MouthSmile).Face(0.3f, EyesHappy, MouthOpen).Face(1.6f, EyesOpen, MouthSmile)
                .Arm("arm_l", (0, 0), (0.35f, -140), (0.6f, -118), (0.85f, -145), (1.1f, -118), (1.35f, -140), (1.7f, 0), (2.0f, 0))
                .Turn("head", (0, 0), (0.35f, 9), (1.5f, 9), (2.0f, 0))
                .Turn("ear_r", (0, 0), (0.5f, 0), (0.6f, 16), (0.72f, 0), (0.84f, 16), (0.96f, 0))
                .Fade(CheeksSlot, (0, Blush), (0.5f, 0.85f), (1.5f, 0.85f), (2.0f, Blush))
                .Breathe(2.0f, 1, 0.5f).Swish(2.0f, 2, 14))
            .Build();
}
