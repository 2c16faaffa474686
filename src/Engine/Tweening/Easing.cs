namespace Pibo.Engine.Tweening;

/// <summary>Penner's easing equations on normalised time: 0 at the start, 1 at the end.</summary>
public static class Easing
{
    /// <summary>The back overshoot that peaks 10% past the end.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// The eased progress at <paramref name="t"/>. Back eases read <paramref name="overshootOrAmplitude"/> as the
    /// overshoot, elastic eases as the amplitude; <paramref name="period"/> is the elastic period as a fraction of
    /// the duration (0 for the standard 0.3, or 0.45 for in-out).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = DefaultOvershoot, float period = 0f)
    {
        // Every curve starts at 0 and ends at 1; pinning the ends keeps tweens landing exactly.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return (float)Curve(ease, t, overshootOrAmplitude, period);
    }

    private static double Curve(Ease ease, double t, double s, double p)
    {
        switch (ease)
        {
            case Ease.InSine: return 1 - Math.Cos(t * Math.PI / 2);
            case Ease.OutSine: return Math.Sin(t * Math.PI / 2);
            case Ease.InOutSine: return -0.5 * (Math.Cos(Math.PI * t) - 1);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2);
            case Ease.InOutQuad: return InOutPower(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return OutPower(t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return OutPower(t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return OutPower(t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);
            case Ease.InExpo: return Math.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return 1 - Math.Pow(2, -10 * t);
            case Ease.InOutExpo:
                return t < 0.5 ? 0.5 * Math.Pow(2, 10 * (2 * t - 1)) : 0.5 * (2 - Math.Pow(2, -10 * (2 * t - 1)));
            case Ease.InCirc: return 1 - Math.Sqrt(1 - t * t);
            case Ease.OutCirc: return Math.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                t *= 2;
                if (t < 1) return -0.5 * (Math.Sqrt(1 - t * t) - 1);
                t -= 2;
                return 0.5 * (Math.Sqrt(1 - t * t) + 1);
            case Ease.InBack: return t * t * ((s + 1) * t - s);
            case Ease.OutBack:
                t -= 1;
                return t * t * ((s + 1) * t + s) + 1;
            case Ease.InOutBack:
                s *= 1.525;
                t *= 2;
                if (t < 1) return 0.5 * (t * t * ((s + 1) * t - s));
                t -= 2;
                return 0.5 * (t * t * ((s + 1) * t + s) + 2);
            case Ease.InElastic: return -Wave(t - 1, s, p > 0 ? p : 0.3, 10);
            case Ease.OutElastic: return Wave(t, s, p > 0 ? p : 0.3, -10) + 1;
            case Ease.InOutElastic:
                p = p > 0 ? p : 0.45;
                t = 2 * t - 1;
                return t < 0 ? -0.5 * Wave(t, s, p, 10) : 0.5 * Wave(t, s, p, -10) + 1;
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5 ? 0.5 * (1 - OutBounce(1 - 2 * t)) : 0.5 * OutBounce(2 * t - 1) + 0.5;
            case Ease.Linear:
            default: return t;
        }
    }

    private static double OutPower(double t, int power) => 1 - Math.Pow(1 - t, power);

    private static double InOutPower(double t, int power) =>
        t < 0.5 ? 0.5 * Math.Pow(2 * t, power) : 1 - 0.5 * Math.Pow(2 - 2 * t, power);

    /// <summary>The decaying sine of the elastic eases; an amplitude under 1 is read as 1.</summary>
    private static double Wave(double t, double amplitude, double period, double growth)
    {
        double a = amplitude, shift;
        if (a < 1) { a = 1; shift = period / 4; }
        else shift = period / (2 * Math.PI) * Math.Asin(1 / a);
        return a * Math.Pow(2, growth * t) * Math.Sin((t - shift) * (2 * Math.PI) / period);
    }

    private static double OutBounce(double t)
    {
        const double k = 7.5625, d = 2.75;
        if (t < 1 / d) return k * t * t;
        if (t < 2 / d) { t -= 1.5 / d; return k * t * t + 0.75; }
        if (t < 2.5 / d) { t -= 2.25 / d; return k * t * t + 0.9375; }
        t -= 2.625 / d;
        return k * t * t + 0.984375;
    }
}
