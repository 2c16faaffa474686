using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Gameplay;

/// <summary>
/// The motions the hero's animations are made of: swings back and forth between two values, breathing,
/// a tail swish, a blink and a face. A swing starts and ends on its first value, so looping animations join up.
/// </summary>
internal static class HeroMotion
{
    /// <summary>How much of an arm's turn its paw takes back.</summary>
    private const float HoldUpright = 0.85f;

    public static AnimationBuilder RotateSwing(this AnimationBuilder a, string bone, float from, float to, int cycles, float start, float end) =>
        Swing(a, start, end, cycles, (t, first) => a.Rotate(bone, t, first ? from : to, Curve.Smooth));

    public static AnimationBuilder TranslateSwing(this AnimationBuilder a, string bone, Vector2 from, Vector2 to, int cycles, float start, float end) =>
        Swing(a, start, end, cycles, (t, first) => { var v = first ? from : to; a.Translate(bone, t, v.X, v.Y, Curve.Smooth); });

    public static AnimationBuilder ScaleSwing(this AnimationBuilder a, string bone, Vector2 from, Vector2 to, int cycles, float start, float end) =>
        Swing(a, start, end, cycles, (t, first) => { var v = first ? from : to; a.Scale(bone, t, v.X, v.Y, Curve.Smooth); });

    /// <summary>The belly rises and the head bobs with it.</summary>
    public static AnimationBuilder Breathe(this AnimationBuilder a, float duration, int cycles = 1, float depth = 1) => a
        .ScaleSwing("body", Vector2.One, new Vector2(1 + 0.03f * depth, 1 - 0.02f * depth), cycles, 0, duration)
        .TranslateSwing("chest", Vector2.Zero, new Vector2(0, -6 * depth), cycles, 0, duration);

    /// <summary>The tail sweeps to one side and back, the tip further than the base.</summary>
    public static AnimationBuilder Swish(this AnimationBuilder a, float duration, int cycles, float degrees) => a
        .RotateSwing("tail1", -degrees * 0.5f, degrees, cycles, 0, duration)
        .RotateSwing("tail2", -degrees * 0.8f, degrees * 1.5f, cycles, 0, duration);

    /// <summary>Eyes shut for a moment, then back to the given eyes.</summary>
    public static AnimationBuilder Blink(this AnimationBuilder a, float at, string open = HeroKit.EyesOpen) => a
        .Attachment(HeroKit.EyesSlot, at, HeroKit.EyesClosed)
        .Attachment(HeroKit.EyesSlot, at + 0.12f, open);

    public static AnimationBuilder Face(this AnimationBuilder a, float at, string eyes, string mouth) => a
        .Attachment(HeroKit.EyesSlot, at, eyes)
        .Attachment(HeroKit.MouthSlot, at, mouth);

    /// <summary>
    /// Turns an arm and turns its paw most of the way back, so a bow, sceptre or staff stays nearly upright
    /// however the arm swings.
    /// </summary>
    public static AnimationBuilder Arm(this AnimationBuilder a, string arm, params (float Time, float Degrees)[] keys)
    {
        var hand = HandOf(arm);
        foreach (var (time, degrees) in keys)
        {
            a.Rotate(arm, time, degrees, Curve.Smooth);
            a.Rotate(hand, time, -degrees * HoldUpright, Curve.Smooth);
        }
        return a;
    }

    public static AnimationBuilder ArmSwing(this AnimationBuilder a, string arm, float from, float to, int cycles, float start, float end) => a
        .RotateSwing(arm, from, to, cycles, start, end)
        .RotateSwing(HandOf(arm), -from * HoldUpright, -to * HoldUpright, cycles, start, end);

    /// <summary>Shows an effect slot's attachment and fades it from one alpha to the next over the given keys.</summary>
    public static AnimationBuilder Fade(this AnimationBuilder a, string slot, params (float Time, float Alpha)[] keys)
    {
        foreach (var (time, alpha) in keys) a.Alpha(slot, time, alpha, Curve.Smooth);
        return a;
    }

    public static AnimationBuilder Move(this AnimationBuilder a, string bone, params (float Time, float X, float Y)[] keys)
    {
        foreach (var (time, x, y) in keys) a.Translate(bone, time, x, y, Curve.Smooth);
        return a;
    }

    public static AnimationBuilder Grow(this AnimationBuilder a, string bone, params (float Time, float Scale)[] keys)
    {
        foreach (var (time, scale) in keys) a.Scale(bone, time, scale, scale, Curve.Smooth);
        return a;
    }

    public static AnimationBuilder Turn(this AnimationBuilder a, string bone, params (float Time, float Degrees)[] keys)
    {
        foreach (var (time, degrees) in keys) a.Rotate(bone, time, degrees, Curve.Smooth);
        return a;
    }

    private static string HandOf(string arm) => arm == "arm_l" ? "hand_l" : "hand_r";

    private static AnimationBuilder Swing(AnimationBuilder a, float start, float end, int cycles, Action<float, bool> key)
    {
        int keys = cycles * 2;
        for (int i = 0; i <= keys; i++)
        {
            float t = i == keys ? end : start + (end - start) * i / keys;
            key(t, i % 2 == 0);
        }
        return a;
    }
}
