/*
 * Turns a tween's linear progress into eased progress with stateless arithmetic, so the same
 * arguments give the same result. Evaluate picks the curve: short formulas are computed in place,
 * and the power, expo, circ, back, bounce and elastic shapes go through private helpers. The
 * in-out helpers split at t = 0.5, and both halves give 0.5 there, so a change to one half must
 * keep that join. Evaluate does not clamp t.
 */
namespace Mergefall.Platform.Tweening;

/// <summary>
/// The ease curves. Every curve maps 0 to 0 and 1 to 1; back and elastic curves leave [0, 1] in between.
/// </summary>
public static class EaseFunctions
{
    /// <summary>Overshoot of the back eases and amplitude of the elastic eases unless a tween sets its own.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The eased value at <paramref name="t"/> in [0, 1]. <paramref name="overshoot"/> is the back overshoot or the
    /// elastic amplitude; <paramref name="period"/> (0 = default) is the elastic period in seconds of
    /// <paramref name="duration"/>.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float duration = 1f, float overshoot = DefaultOvershoot, float period = 0f)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            // Unset gets the tweener default here, so a caller with another default, such as
            // Linear, has to resolve it before calling.
            case Ease.Unset:
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic:
                return InOutPower(t, 3);
            case Ease.InQuart:
                return Pow(t, 4);
            case Ease.OutQuart:
                return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart:
                return InOutPower(t, 4);
            case Ease.InQuint:
                return Pow(t, 5);
            case Ease.OutQuint:
                return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint:
                return InOutPower(t, 5);
            case Ease.InExpo:
                // The power alone gives 2^-10, about 0.001, at t = 0, so the start is pinned to
                // exactly 0; OutExpo pins its end for the same reason.
                return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return InOutExpo(t);
            case Ease.InCirc:
                // Max keeps the root's argument from going negative, which would yield NaN, when t
                // lies slightly outside [0, 1].
                return 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
            case Ease.OutCirc:
                return MathF.Sqrt(MathF.Max(0f, 1f - ((t - 1f) * (t - 1f))));
            case Ease.InOutCirc:
                return InOutCirc(t);
            case Ease.InElastic:
                return InElastic(t, duration, overshoot, period);
            case Ease.OutElastic:
                return OutElastic(t, duration, overshoot, period);
            case Ease.InOutElastic:
                return InOutElastic(t, duration, overshoot, period);
            case Ease.InBack:
                // Dips below 0 first: with the default overshoot, t = 0.5 gives 0.25 * (1.35079 -
                // 1.70158), about -0.088. OutBack mirrors this and gives about 1.088.
                return t * t * (((overshoot + 1f) * t) - overshoot);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return (u * u * (((overshoot + 1f) * u) + overshoot)) + 1f;
                }

            case Ease.InOutBack:
                return InOutBack(t, overshoot);
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                // Each half squeezes a whole bounce curve into half the time and half the height;
                // t = 0.25 gives (1 - OutBounce(0.5)) * 0.5, about 0.117.
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) * 0.5f : (OutBounce((2f * t) - 1f) * 0.5f) + 0.5f;
            // A value outside the enum falls back to linear progress instead of throwing.
            default:
                return t;
        }
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1; n = 0 would return x, not 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++)
        {
            r *= x;
        }

        return r;
    }

    /// <summary>
    /// The factor makes the halves meet: for n = 3, k is 4 and 4 * 0.5^3 = 0.5.
    /// </summary>
    private static float InOutPower(float t, int n)
    {
        // 2^(n-1) t^n on the first half, mirrored on the second.
        var k = (float)(1 << (n - 1));
        return t < 0.5f ? k * Pow(t, n) : 1f - (k * Pow(1f - t, n));
    }

    private static float InOutExpo(float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        // Doubled time puts the join at v = 1, where the second branch gives 0.5 * (2 - 1) = 0.5.
        var v = 2f * t;
        return v < 1f ? 0.5f * MathF.Pow(2f, 10f * (v - 1f)) : 0.5f * (2f - MathF.Pow(2f, -10f * (v - 1f)));
    }

    private static float InOutCirc(float t)
    {
        var v = 2f * t;
        if (v < 1f)
        {
            return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - (v * v))) - 1f);
        }

        // Shifts v from [1, 2] to [-1, 0], so the root climbs from 0 to 1 and the result from 0.5
        // to 1.
        v -= 2f;
        return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - (v * v))) + 1f);
    }

    private static float InOutBack(float t, float overshoot)
    {
        // Each half has only half the height, so the overshoot is enlarged to keep the swing
        // visible. The join holds for any s: at w = -1 the s terms cancel, leaving 0.5 * (-1 + 2)
        // = 0.5.
        var s = overshoot * 1.525f;
        var v = 2f * t;
        if (v < 1f)
        {
            return 0.5f * (v * v * (((s + 1f) * v) - s));
        }

        var w = v - 2f;
        return 0.5f * ((w * w * (((s + 1f) * w) + s)) + 2f);
    }

    /// <summary>
    /// Four parabolic arcs with the same curvature, which touch 1 where they meet, at t of about
    /// 0.364, 0.727 and 0.909. Since k = d * d, the first arc ends at exactly k / (d * d) = 1. Each
    /// later arc recentres t on its own low point and adds that point's height. The constants
    /// depend on each other, so changing one alone opens a jump.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return k * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (k * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (k * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (k * t * t) + 0.984375f;
    }

    /// <summary>
    /// Elastic shape: the period is a fraction of the duration (0.3 by default); the amplitude defaults to the
    /// shared overshoot value 1.70158, so the default curve overshoots more than an amplitude of 1 would.
    /// Amplitudes below 1 are raised to 1.
    /// </summary>
    private static void ElasticShape(float duration, float amplitude, float period, float defaultPeriod, out float a, out float p, out float s)
    {
        // Converts seconds to a fraction of the tween: a period of 0.6 in a duration of 2 gives
        // 0.3. Testing the duration first avoids dividing by zero.
        p = period == 0f || duration <= 0f ? defaultPeriod : period / duration;
        if (amplitude < 1f)
        {
            // Asin(1 / a) would be NaN for an amplitude below 1; at a = 1 the phase shift is a
            // quarter period.
            a = 1f;
            s = p / 4f;
        }
        else
        {
            a = amplitude;
            // Chosen so that a * sin(s * TwoPi / p) = 1, which makes the undamped wave start or
            // land exactly on the curve's endpoint.
            s = p / TwoPi * MathF.Asin(1f / a);
        }
    }

    private static float OutElastic(float t, float duration, float amplitude, float period)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        // At t = 1 the damped wave still has up to a * 2^-10 left, so the end is pinned to land
        // exactly on 1.
        if (t >= 1f)
        {
            return 1f;
        }

        ElasticShape(duration, amplitude, period, 0.3f, out var a, out var p, out var s);
        return 1f + (a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p));
    }

    private static float InElastic(float t, float duration, float amplitude, float period)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        ElasticShape(duration, amplitude, period, 0.3f, out var a, out var p, out var s);
        var u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
    }

    private static float InOutElastic(float t, float duration, float amplitude, float period)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        // Both halves run on the doubled time axis u in [-1, 1]; the default period is 0.45 of it.
        ElasticShape(duration, amplitude, period, 0.45f, out var a, out var p, out var s);
        var u = (2f * t) - 1f;
        if (u < 0f)
        {
            return -0.5f * (a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
        }

        // At u = 0 the sine term equals -1, giving 1 - 0.5 = 0.5, the value the first half
        // approaches.
        return (a * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * TwoPi / p) * 0.5f) + 1f;
    }
}
