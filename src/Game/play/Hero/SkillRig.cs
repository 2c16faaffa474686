using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using static Gameplay.HeroKit;

namespace Gameplay;

/// <summary>
/// The skill poses: ready (a bouncing hero holding its paw up in a pulsing glow), wind-up (crouching and
/// trembling while sparks gather), cast (a leap and a flash). The electric heroes glow yellow under a
/// lightning bolt; the freeze heroes glow ice-blue under a snowflake and have an idle of their own.
/// </summary>
internal static class SkillRig
{
    public const string ElectricName = "hero_skill_electric";
    public const string FreezeName = "hero_skill_freeze";

    public static SkeletonData Create(string name, bool freeze)
    {
        var b = Begin(name, HeroFx.Aura | HeroFx.Fx1 | HeroFx.Fx2 | HeroFx.Fx3)
            .Attachment(AuraSlot, AuraSlot, freeze ? HeroFxArt.IceAura : HeroFxArt.SparkAura)
            .Attachment(Fx1Slot, Fx1Slot, freeze ? HeroFxArt.Snowflake : HeroFxArt.Bolt)
            .Attachment(Fx2Slot, Fx2Slot, freeze ? HeroFxArt.SmallSnowflake : HeroFxArt.Spark4)
            .Attachment(Fx3Slot, Fx3Slot, freeze ? HeroFxArt.SmallSnowflake : HeroFxArt.Spark4)
            .HeroSkins(AsWritten)
            .Animation(HeroNames.SkillReady, 1.2f, Ready)
            .Animation(HeroNames.SkillWindUp, 2.1f, WindUp)
            .Animation(HeroNames.SkillCast, 0.9f, Cast);
        if (freeze) b.Animation(HeroNames.SkillIdle, 2.4f, Idle);
        return b.Build();
    }

    private static void Ready(AnimationBuilder a) => a
        .Face(0, EyesFocus, MouthGrin)
        .Move("hip", (0, 0, 0), (0.3f, 0, 14), (0.6f, 0, 0), (0.9f, 0, 14), (1.2f, 0, 0))
        .Arm("arm_r", (0, 125), (0.6f, 140), (1.2f, 125))
        .Arm("arm_l", (0, -20), (0.6f, -32), (1.2f, -20))
        .Turn("head", (0, 4), (0.6f, -4), (1.2f, 4))
        .Fade(AuraSlot, (0, 0.55f), (0.6f, 0.95f), (1.2f, 0.55f))
        .Grow("aura", (0, 0.95f), (0.6f, 1.08f), (1.2f, 0.95f))
        .Fade(Fx1Slot, (0, 1), (0.5f, 1), (0.6f, 0.35f), (0.7f, 1), (1.2f, 1))
        .Move("fx1", (0, 215, -190), (0.6f, 210, -204), (1.2f, 215, -190))
        .Turn("fx1", (0, -6), (0.6f, 6), (1.2f, -6))
        .Twinkle(Fx2Slot, "fx2", 0, 0.3f, 0.6f)
        .Twinkle(Fx3Slot, "fx3", 0.6f, 0.9f, 1.2f)
        .Swish(1.2f, 2, 12);

    private static void WindUp(AnimationBuilder a)
    {
        a.Face(0, EyesFocus, MouthGrin)
            .Move("hip", (0, 0, 0), (0.5f, 0, -16), (2.1f, 0, -16))
            .Scale("body", 0, 1, 1, Curve.Smooth).Scale("body", 0.5f, 1.06f, 0.94f).Scale("body", 2.1f, 1.06f, 0.94f)
            .Arm("arm_r", (0, 125), (0.5f, 160), (2.1f, 166))
            .Arm("arm_l", (0, -20), (0.5f, -60), (2.1f, -70))
            .Translate("chest", 0, 0, 0)
            .TranslateSwing("chest", new Vector2(-3, 0), new Vector2(3, 0), 7, 0.6f, 2.0f)
            .Fade(AuraSlot, (0, 0.6f), (2.0f, 1))
            .Grow("aura", (0, 1), (2.0f, 1.4f))
            .Fade(Fx1Slot, (0, 1), (2.1f, 1))
            .Move("fx1", (0, 215, -190), (0.5f, 165, -175), (2.1f, 165, -175))
            .Grow("fx1", (0, 1), (2.0f, 1.3f))
            .Turn("tail1", (0, 0), (0.5f, 25), (2.1f, 25))
            .Turn("tail2", (0, 0), (0.5f, -20), (2.1f, -20));
        // Sparks gather at the raised paw from both sides, twice.
        Gather(a, Fx2Slot, "fx2", new Vector2(366, -50), 0, 0.9f);
        Gather(a, Fx2Slot, "fx2", new Vector2(366, -50), 0.92f, 1.8f);
        Gather(a, Fx3Slot, "fx3", new Vector2(-64, -50), 0.45f, 1.35f);
        Gather(a, Fx3Slot, "fx3", new Vector2(-64, -50), 1.37f, 2.08f);
    }

    private static void Cast(AnimationBuilder a)
    {
        a.Face(0, EyesFocus, MouthOpen).Face(0.35f, EyesHappy, MouthOpen).Face(0.8f, EyesOpen, MouthSmile)
            .Arm("arm_r", (0, 166), (0.12f, 80), (0.5f, 80), (0.9f, 0))
            .Arm("arm_l", (0, -70), (0.12f, -30), (0.9f, 0))
            .Move("hip", (0, 0, -16), (0.12f, 0, 24), (0.35f, 0, 0), (0.9f, 0, 0))
            .Scale("body", 0, 1.06f, 0.94f, Curve.Smooth).Scale("body", 0.12f, 0.96f, 1.05f, Curve.Smooth).Scale("body", 0.35f, 1, 1)
            .Fade(AuraSlot, (0, 1), (0.1f, 1), (0.5f, 0))
            .Grow("aura", (0, 1.4f), (0.3f, 1.9f))
            .Fade(Fx1Slot, (0, 1), (0.4f, 0))
            .Grow("fx1", (0, 1.3f), (0.4f, 2.2f))
            .Move("fx1", (0, 165, -175), (0.4f, 260, -120))
            .Fade(Fx2Slot, (0, 0), (0.06f, 1), (0.5f, 0))
            .Grow("fx2", (0, 0.4f), (0.5f, 1.6f))
            .Fade(Fx3Slot, (0, 0), (0.06f, 1), (0.5f, 0))
            .Grow("fx3", (0, 0.4f), (0.5f, 1.6f));
    }

    /// <summary>The freeze heroes' idle: the staff or wand held out, a snowflake twinkling by it.</summary>
    private static void Idle(AnimationBuilder a) => a
        .Face(0, EyesOpen, MouthSmile)
        .Breathe(2.4f).Swish(2.4f, 1, 10).Blink(1.5f)
        .Arm("arm_r", (0, 24), (1.2f, 30), (2.4f, 24))
        .Fade(AuraSlot, (0, 0.2f), (1.2f, 0.35f), (2.4f, 0.2f))
        .Fade(Fx3Slot, (0, 0), (0.6f, 0.9f), (1.2f, 0), (2.4f, 0))
        .Grow("fx3", (0, 0.5f), (0.6f, 1), (1.2f, 0.5f), (2.4f, 0.5f))
        .Move("fx3", (0, -10, 40), (2.4f, -10, 40))
        .Turn("fx3", (0, 0), (2.4f, 60));

    /// <summary>An effect pops up and fades out at its place.</summary>
    private static AnimationBuilder Twinkle(this AnimationBuilder a, string slot, string bone, float from, float peak, float to) => a
        .Fade(slot, (from, 0), (peak, 1), (to, 0))
        .Grow(bone, (from, 0.4f), (peak, 1), (to, 0.4f));

    /// <summary>An effect flies from its place to an offset and fades as it arrives; it jumps back while unseen.</summary>
    private static void Gather(AnimationBuilder a, string slot, string bone, Vector2 to, float start, float end)
    {
        a.Translate(bone, start, 0, 0, Curve.EaseIn).Translate(bone, end, to.X, to.Y)
            .Alpha(slot, start, 0).Alpha(slot, start + 0.15f, 1).Alpha(slot, end - 0.1f, 1).Alpha(slot, end, 0);
    }
}
