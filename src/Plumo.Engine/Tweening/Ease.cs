namespace Plumo.Engine;

/// <summary>The standard easing curves. Each maps progress 0..1 to 0..1 (back and elastic overshoot on the way).</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,

    /// <summary>Goes to the end and back <c>amplitude</c> times (rounded); an odd count ends at the end value.</summary>
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>Evaluates easing curves. Pure functions; callable from any thread.</summary>
public static class Easing
{
    /// <summary>The overshoot of the back curves when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The period of the elastic curves when none is given.</summary>
    public const float DefaultPeriod = 0.3f;

    /// <summary>
    /// The eased value at progress <paramref name="t"/> (0..1). <paramref name="amplitude"/> is the overshoot of the
    /// back curves, the amplitude of the elastic ones and the number of flashes; <paramref name="period"/> is the
    /// elastic period. Zero or less picks the curve's default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float amplitude = 0f, float period = 0f)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return FlashEnd(ease, amplitude) ?? 1f;
        const float pi = MathF.PI;
        var s = amplitude > 0 ? amplitude : DefaultOvershoot;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * pi / 2f);
            case Ease.OutSine: return MathF.Sin(t * pi / 2f);
            case Ease.InOutSine: return -(MathF.Cos(pi * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOutPower(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);
            case Ease.InQuart: return MathF.Pow(t, 4);
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);
            case Ease.InQuint: return MathF.Pow(t, 5);
            case Ease.OutQuint: return 1f - MathF.Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InBack: return (s + 1f) * t * t * t - s * t * t;
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + (s + 1f) * u * u * u + s * u * u;
            }
            case Ease.InOutBack:
            {
                var s2 = s * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2) * ((s2 + 1f) * 2f * t - s2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2) * ((s2 + 1f) * (t * 2f - 2f) + s2) + 2f) / 2f;
            }
            case Ease.InElastic: return 1f - OutElastic(1f - t, amplitude, period);
            case Ease.OutElastic: return OutElastic(t, amplitude, period);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? (1f - OutElastic(1f - 2f * t, amplitude, period)) / 2f
                    : (1f + OutElastic(2f * t - 1f, amplitude, period)) / 2f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return Flash(ease, t, amplitude);
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    private static float InOutPower(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - MathF.Pow(-2f * t + 2f, power) / 2f;

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var p = period > 0 ? period : DefaultPeriod;
        var a = Math.Max(amplitude, 1f);
        var shift = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * 2f * MathF.PI / p) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static int FlashCount(float amplitude) => Math.Max(1, (int)MathF.Round(amplitude));

    private static float? FlashEnd(Ease ease, float amplitude) =>
        ease is Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash
            ? FlashCount(amplitude) % 2 == 1 ? 1f : 0f
            : null;

    // Each flash is one leg between start and end; even legs go out, odd legs come back.
    private static float Flash(Ease ease, float t, float amplitude)
    {
        var count = FlashCount(amplitude);
        var s = t * count;
        var leg = Math.Min((int)s, count - 1);
        var f = s - leg;
        f = ease switch
        {
            Ease.InFlash => f * f,
            Ease.OutFlash => 1f - (1f - f) * (1f - f),
            Ease.InOutFlash => InOutPower(f, 2),
            _ => f,
        };
        return leg % 2 == 0 ? f : 1f - f;
    }
}
