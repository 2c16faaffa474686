/*
 * Builds the dance as one animation whose length is Beat times Beats, 0.3 * 8 = 2.4 s. Create puts
 * the note sprite in two effect slots and hands the keys to Dance, which sways the body, floats
 * one note in each half and then adds the foot taps in a loop.
 */
using System.Numerics;
using Pibo.Engine.Skeletal;
using static Gameplay.HeroKit;

namespace Gameplay;

/// <summary>The celebrating hero: swaying to a beat with paws up in turn, tapping its feet, notes floating off.</summary>
internal static class DancingRig
{
    public const string Name = "hero_dancing";
    private const float Beat = 0.3f;
    private const int Beats = 8;

    public static SkeletonData Create() =>
        Begin(Name, HeroFx.Fx2 | HeroFx.Fx3)
            .Attachment(Fx2Slot, Fx2Slot, HeroFxArt.Note)
            .Attachment(Fx3Slot, Fx3Slot, HeroFxArt.Note)
            .HeroSkins(AsWritten)
            .Animation(HeroNames.Pose, Beat * Beats, Dance)
            .Build();

    private static void Dance(AnimationBuilder a)
    {
        // Only tracks written with d follow a change of Beat or Beats; literal times such as 1.2,
        // the half of 2.4, must be moved by hand.
        const float d = Beat * Beats;
        a.Face(0, EyesHappy, MouthOpen).Face(1.2f, EyesWink, MouthOpen).Face(1.5f, EyesHappy, MouthOpen)
            .TranslateSwing("root", new Vector2(-16, 0), new Vector2(16, 0), 2, 0, d)
            .TranslateSwing("hip", Vector2.Zero, new Vector2(0, 18), Beats, 0, d)
            .RotateSwing("hip", -7, 7, 2, 0, d)
            .RotateSwing("head", 6, -6, 2, 0, d)
            .ArmSwing("arm_l", -150, -40, 2, 0, d)
            .ArmSwing("arm_r", 40, 150, 2, 0, d)
            .Fade(Fx2Slot, (0, 0), (0.2f, 1), (1.0f, 1), (1.2f, 0), (d, 0))
            .Move("fx2", (0, 0, 0), (1.2f, 30, 150), (d, 30, 150))
            .Turn("fx2", (0, -10), (0.6f, 10), (1.2f, -10), (d, -10))
            .Fade(Fx3Slot, (0, 0), (1.2f, 0), (1.4f, 1), (2.2f, 1), (d, 0))
            .Move("fx3", (0, 0, 0), (1.2f, 0, 0), (d, -30, 150))
            .Turn("fx3", (0, 10), (1.2f, 10), (1.8f, -10), (d, 10))
            .Swish(d, 4, 14);
        // Feet tap in turn, one per beat.
        for (int i = 0; i < Beats; i++)
        {
            // Even beats lift the left foot, odd ones the right. For i = 3 the right foot leaves
            // the ground at 0.9 s, peaks 16 up at 1.05 s and lands at 1.2 s.
            var foot = i % 2 == 0 ? "leg_l" : "leg_r";
            float t = i * Beat;
            a.Translate(foot, t, 0, 0, Curve.Smooth).Translate(foot, t + Beat / 2, 0, 16, Curve.Smooth).Translate(foot, t + Beat, 0, 0);
        }
    }
}
