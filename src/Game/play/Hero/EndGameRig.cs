/*
 * Builds one skeleton with three animations for the last moments of a game: a 0.8 s shiver, a 2 s
 * panic and a 2 s slump. Create fills the effect slots with a cloud and two sweat drops, names the
 * skins and hands each animation's keys to its own method. Fear and Sad are joined by their
 * values: the pose that ends the first opens the second, so the two must be edited together.
 */
using System.Numerics;
using Pibo.Engine.Skeletal;
using static Gameplay.HeroKit;

namespace Gameplay;

/// <summary>
/// The hero at the end of a game: shivering with wide eyes while the board is nearly full, panicking when it
/// tops out, then slumping under a rain cloud. Its skins are named by hero number.
/// </summary>
internal static class EndGameRig
{
    public const string Name = "hero_end_game";

    /// <summary>
    /// Both drops use one sprite but sit in separate slots, so each can be timed on its own. The
    /// skin name is the EndGameSkin member with the hero's number; a number without a member would
    /// give its digits as the name.
    /// </summary>
    public static SkeletonData Create() =>
        Begin(Name, HeroFx.Fx1 | HeroFx.Fx2 | HeroFx.Fx3)
            .Attachment(Fx1Slot, Fx1Slot, HeroFxArt.RainCloud)
            .Attachment(Fx2Slot, Fx2Slot, HeroFxArt.Sweat)
            .Attachment(Fx3Slot, Fx3Slot, HeroFxArt.Sweat)
            .HeroSkins(static hero => ((MainCharacter.EndGameSkin)(int)hero).ToString())
            .Animation(HeroNames.Warning, 0.8f, Warning)
            .Animation(HeroNames.Fear, 2.0f, Fear)
            .Animation(HeroNames.SadIdle, 2.0f, Sad)
            .Build();

    /// <summary>
    /// Body keys end as they began, so the shiver can repeat smoothly; only the sweat drop travels,
    /// from 40 down to 12 at a steady alpha of 0.9.
    /// </summary>
    private static void Warning(AnimationBuilder a) => a
        .Face(0, EyesWide, MouthSad)
        .TranslateSwing("chest", new Vector2(-4, 0), new Vector2(4, 0), 4, 0, 0.8f)
        .Move("hip", (0, 0, -6), (0.8f, 0, -6))
        .Turn("ear_l", (0, 28), (0.8f, 28))
        .Turn("ear_r", (0, -28), (0.8f, -28))
        .Arm("arm_l", (0, 110), (0.4f, 118), (0.8f, 110))
        .Arm("arm_r", (0, -110), (0.4f, -118), (0.8f, -110))
        .Scale("tail1", 0, 1, 1.5f).Scale("tail2", 0, 1, 1.5f)
        .Turn("tail1", (0, 30), (0.8f, 30))
        .Fade(Fx3Slot, (0, 0.9f), (0.8f, 0.9f))
        .Move("fx3", (0, -40, 40), (0.8f, -40, 12));

    /// <summary>
    /// Three shrinking hops peak at 70, 60 and 50 and are over by 1.2 s; then the face turns sad
    /// and the limbs sink. The last keys of head (-14, turn -6), ears (40, -40), arms (10, -10) and
    /// tail1 (-40) equal the first ones in Sad. Both drops end at alpha 0, which matters because
    /// Sad does not key them.
    /// </summary>
    private static void Fear(AnimationBuilder a) => a
        .Face(0, EyesWide, MouthScream).Face(1.3f, EyesSad, MouthSad)
        .Move("hip", (0, 0, 0), (0.2f, 0, 70), (0.4f, 0, 0), (0.6f, 0, 60), (0.8f, 0, 0), (1.0f, 0, 50), (1.2f, 0, 0), (2.0f, 0, 0))
        .ArmSwing("arm_l", -150, -100, 6, 0, 1.2f).Arm("arm_l", (1.6f, 10), (2.0f, 10))
        .ArmSwing("arm_r", 150, 100, 6, 0, 1.2f).Arm("arm_r", (1.6f, -10), (2.0f, -10))
        .RotateSwing("head", -8, 8, 6, 0, 1.2f).Turn("head", (1.6f, -4), (2.0f, -6))
        .Move("head", (0, 0, 0), (1.2f, 0, 0), (2.0f, 0, -14))
        .Turn("ear_l", (0, 28), (1.2f, 28), (2.0f, 40))
        .Turn("ear_r", (0, -28), (1.2f, -28), (2.0f, -40))
        .Scale("tail1", 0, 1, 1.5f).Scale("tail1", 1.2f, 1, 1.5f).Scale("tail1", 2.0f, 1, 1)
        .Turn("tail1", (0, 30), (1.2f, 30), (2.0f, -40))
        .Fade(Fx2Slot, (0, 0), (0.1f, 1), (0.6f, 0), (0.7f, 1), (1.2f, 0))
        .Move("fx2", (0, 60, 0), (0.6f, -20, 70), (0.65f, 60, 0), (1.2f, -20, 70))
        .Fade(Fx3Slot, (0, 0), (0.35f, 0), (0.45f, 1), (0.95f, 0), (2.0f, 0))
        .Move("fx3", (0, -60, 0), (0.35f, -60, 0), (0.95f, 20, 70));

    /// <summary>Plays once and holds its last frame: head and ears down, tail on the ground, a cloud above.</summary>
    private static void Sad(AnimationBuilder a) => a
        .Face(0, EyesSad, MouthSad).Blink(1.0f, EyesSad)
        .Move("head", (0, 0, -14), (2.0f, 0, -22))
        .Turn("head", (0, -6), (2.0f, -8))
        .Turn("ear_l", (0, 40), (2.0f, 44))
        .Turn("ear_r", (0, -40), (2.0f, -44))
        .Arm("arm_l", (0, 10), (2.0f, 12))
        .Arm("arm_r", (0, -10), (2.0f, -12))
        .Turn("tail1", (0, -40), (2.0f, -60))
        .Turn("tail2", (0, -20), (2.0f, -30))
        .Scale("body", 0, 1.03f, 0.97f).Scale("body", 2.0f, 1.05f, 0.95f)
        .Fade(Fx1Slot, (0, 0), (0.8f, 1), (2.0f, 1))
        .Move("fx1", (0, 0, 100), (0.8f, 0, 70), (1.4f, 0, 62), (2.0f, 0, 70));
}
