/*
 * Turns linear progress into shaped progress for tweens by pure arithmetic, with no state and no
 * required call order. Evaluate picks a function by ease code and passes the curve only to Custom;
 * CLerp and Punch are not reached through it and must be called directly. In curves speed up from
 * the start, Out curves mirror them to slow into the end, and InOut curves play a half-size In and
 * then a half-size Out that meet halfway. The bounce variants are all built on OutBounce, and the
 * elastic ones and Punch share ElasticWave.
 */
using Tidepool.Engine.Animation;

namespace Tidepool.Engine.Tween;

/// <summary>
/// Easing functions: each maps a progress value (0 at the start, 1 at the end, not clamped unless stated) to a
/// point between <c>start</c> and <c>end</c>. All arithmetic is in single precision.
/// </summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves pass their ends: with 1.70158, InBack dips about 10% of the way
    /// below start before moving forward.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Each half of InOutBack covers only half the way, so the larger factor keeps its dip near 10%
    /// of the whole way.
    /// </summary>
    private const float InOutBackOvershoot = BackOvershoot * 1.525f;
    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// A quarter period turns the sine into a negated cosine, so the wave is -1 where the elastic
    /// curves must land on start or end.
    /// </summary>
    private const float ElasticShift = ElasticPeriod / 4f;
    /// <summary>
    /// Equals 2.75 squared, so the first parabola of OutBounce reaches exactly 1 at progress 1 /
    /// 2.75.
    /// </summary>
    private const float Bounce = 7.5625f;

    /// <summary>The curve named by <paramref name="ease"/>; <see cref="Ease.Punch"/> and unknown codes give <see cref="Linear"/>.</summary>
    /// <exception cref="NullReferenceException"><see cref="Ease.Custom"/> without a curve.</exception>
    public static float Evaluate(Ease ease, float start, float end, float value, AnimationCurve? curve = null) => ease switch
    {
        Ease.InQuad => InQuad(start, end, value),
        Ease.OutQuad => OutQuad(start, end, value),
        Ease.InOutQuad => InOutQuad(start, end, value),
        Ease.InCubic => InCubic(start, end, value),
        Ease.OutCubic => OutCubic(start, end, value),
        Ease.InOutCubic => InOutCubic(start, end, value),
        Ease.InQuart => InQuart(start, end, value),
        Ease.OutQuart => OutQuart(start, end, value),
        Ease.InOutQuart => InOutQuart(start, end, value),
        Ease.InQuint => InQuint(start, end, value),
        Ease.OutQuint => OutQuint(start, end, value),
        Ease.InOutQuint => InOutQuint(start, end, value),
        Ease.InSine => InSine(start, end, value),
        Ease.OutSine => OutSine(start, end, value),
        Ease.InOutSine => InOutSine(start, end, value),
        Ease.InExpo => InExpo(start, end, value),
        Ease.OutExpo => OutExpo(start, end, value),
        Ease.InOutExpo => InOutExpo(start, end, value),
        Ease.InCirc => InCirc(start, end, value),
        Ease.OutCirc => OutCirc(start, end, value),
        Ease.InOutCirc => InOutCirc(start, end, value),
        Ease.Spring => Spring(start, end, value),
        Ease.InBounce => InBounce(start, end, value),
        Ease.OutBounce => OutBounce(start, end, value),
        Ease.InOutBounce => InOutBounce(start, end, value),
        Ease.InBack => InBack(start, end, value),
        Ease.OutBack => OutBack(start, end, value),
        Ease.InOutBack => InOutBack(start, end, value),
        Ease.InElastic => InElastic(start, end, value),
        Ease.OutElastic => OutElastic(start, end, value),
        Ease.InOutElastic => InOutElastic(start, end, value),
        Ease.Custom => Custom(start, end, value, curve!),
        _ => Linear(start, end, value),
    };

    /// <summary>Straight from start to end, with progress clamped to [0, 1].</summary>
    public static float Linear(float start, float end, float value) => start + ((end - start) * Math.Clamp(value, 0f, 1f));

    /// <summary>Angles in degrees on a 0–360 circle, the short way round; the result is not wrapped.</summary>
    public static float CLerp(float start, float end, float value)
    {
        var d = end - start;
        if (d < -180f)
        {
            // Crosses 360 upwards: 350 to 10 has d = -340 and runs 350 + 20 * value, ending at 370
            // rather than 10.
            return start + ((360f - start + end) * value);
        }
        if (d > 180f)
        {
            // Crosses 0 downwards: 10 to 350 runs 10 - 20 * value and ends at -10. A difference of
            // exactly 180 takes neither branch and goes straight.
            return start - ((360f - end + start) * value);
        }
        return start + (d * value);
    }

    /// <summary>Overshoots the end and swings back before settling; progress clamped to [0, 1].</summary>
    public static float Spring(float start, float end, float value)
    {
        // The clamp also keeps 1 - c from going negative, which would make the fractional power
        // below NaN.
        var c = Math.Clamp(value, 0f, 1f);
        // The sine term vanishes at both ends, leaving k = 0 at c = 0 and k = 1 at c = 1. In
        // between it swings past the end: c = 0.5 already gives about 1.05.
        var k = ((MathF.Sin(c * MathF.PI * (0.2f + (2.5f * c * c * c))) * MathF.Pow(1f - c, 2.2f)) + c) * (1f + (1.2f * (1f - c)));
        return start + ((end - start) * k);
    }

    public static float InQuad(float start, float end, float value) => start + ((end - start) * value * value);

    /// <summary>
    /// The product value * (value - 2) runs from 0 to -1, hence the subtraction; progress 0.5 gives
    /// 0.75 of the way.
    /// </summary>
    public static float OutQuad(float start, float end, float value) => start - ((end - start) * value * (value - 2f));

    public static float InOutQuad(float start, float end, float value)
    {
        var half = (end - start) / 2f;
        // Doubling the progress gives each half its own unit range: w below 1 is the accelerating
        // half, the rest the slowing one.
        var w = value * 2f;
        if (w < 1f)
        {
            return start + (half * w * w);
        }
        var u = w - 1f;
        // Here u runs from 0 to 1 and the bracket from -1 to -2, so this half starts at the
        // midpoint; progress 0.75 gives 0.875 of the way.
        return start - (half * ((u * (u - 2f)) - 1f));
    }

    public static float InCubic(float start, float end, float value) => start + ((end - start) * value * value * value);

    public static float OutCubic(float start, float end, float value)
    {
        // Shifted progress runs from -1 to 0, so its cube plus 1 rises from 0 to 1; progress 0.5
        // gives 0.875.
        var u = value - 1f;
        return start + ((end - start) * ((u * u * u) + 1f));
    }

    public static float InOutCubic(float start, float end, float value)
    {
        var half = (end - start) / 2f;
        var w = value * 2f;
        if (w < 1f)
        {
            return start + (half * w * w * w);
        }
        // Unlike InOutQuad this subtracts 2, so u runs from -1 to 0 and the cube plus 2 from 1 to
        // 2, joining the first half at the midpoint.
        var u = w - 2f;
        return start + (half * ((u * u * u) + 2f));
    }

    public static float InQuart(float start, float end, float value) => start + ((end - start) * value * value * value * value);

    public static float OutQuart(float start, float end, float value)
    {
        var u = value - 1f;
        // An even power of the negative u is positive, so the signs are the reverse of OutCubic:
        // the result is 1 - u^4 of the way.
        return start - ((end - start) * ((u * u * u * u) - 1f));
    }

    public static float InOutQuart(float start, float end, float value)
    {
        var half = (end - start) / 2f;
        var w = value * 2f;
        if (w < 1f)
        {
            return start + (half * w * w * w * w);
        }
        var u = w - 2f;
        // Even power again, so the term is subtracted: 2 - u^4 runs from 1 to 2 halves.
        return start - (half * ((u * u * u * u) - 2f));
    }

    public static float InQuint(float start, float end, float value) => start + ((end - start) * value * value * value * value * value);

    public static float OutQuint(float start, float end, float value)
    {
        var u = value - 1f;
        return start + ((end - start) * ((u * u * u * u * u) + 1f));
    }

    public static float InOutQuint(float start, float end, float value)
    {
        var half = (end - start) / 2f;
        var w = value * 2f;
        if (w < 1f)
        {
            return start + (half * w * w * w * w * w);
        }
        var u = w - 2f;
        return start + (half * ((u * u * u * u * u) + 2f));
    }

    public static float InSine(float start, float end, float value)
    {
        var d = end - start;
        return start + d - (d * MathF.Cos(value * (MathF.PI / 2f)));
    }

    public static float OutSine(float start, float end, float value) => start + ((end - start) * MathF.Sin(value * (MathF.PI / 2f)));

    /// <summary>
    /// The cosine less 1 runs from 0 to -2, which is why the distance is halved and subtracted.
    /// </summary>
    public static float InOutSine(float start, float end, float value) => start - ((end - start) / 2f * (MathF.Cos(MathF.PI * value) - 1f));

    /// <summary>
    /// At progress 0 the power is 2^-10, so the result begins about 0.001 of the way past start; it
    /// meets the end exactly at 1.
    /// </summary>
    public static float InExpo(float start, float end, float value) => start + ((end - start) * MathF.Pow(2f, 10f * (value - 1f)));

    /// <summary>
    /// Mirror of InExpo: exact at 0, and about 0.001 of the way short of the end at 1.
    /// </summary>
    public static float OutExpo(float start, float end, float value) => start + ((end - start) * (1f - MathF.Pow(2f, -10f * value)));

    public static float InOutExpo(float start, float end, float value)
    {
        var half = (end - start) / 2f;
        var w = value * 2f;
        if (w < 1f)
        {
            return start + (half * MathF.Pow(2f, 10f * (w - 1f)));
        }
        return start + (half * (2f - MathF.Pow(2f, -10f * (w - 1f))));
    }

    /// <summary>
    /// Needs progress within [-1, 1]; outside it the square root is of a negative number and the
    /// result is NaN.
    /// </summary>
    public static float InCirc(float start, float end, float value) => start - ((end - start) * (MathF.Sqrt(1f - (value * value)) - 1f));

    public static float OutCirc(float start, float end, float value)
    {
        var u = value - 1f;
        // Real only for progress from 0 to 2, where u stays within [-1, 1].
        return start + ((end - start) * MathF.Sqrt(1f - (u * u)));
    }

    public static float InOutCirc(float start, float end, float value)
    {
        var half = (end - start) / 2f;
        var w = value * 2f;
        if (w < 1f)
        {
            return start - (half * (MathF.Sqrt(1f - (w * w)) - 1f));
        }
        var u = w - 2f;
        return start + (half * (MathF.Sqrt(1f - (u * u)) + 1f));
    }

    /// <summary>
    /// Four parabolas of equal steepness, each touching 1 where it meets the next, with low points
    /// at 0, 0.75, 0.9375 and 0.984375. The offset subtracted from the progress is the middle of
    /// that bounce; in the second, the edges lie 0.5 / 2.75 away, adding 0.25 to 0.75. Changing one
    /// limit, offset or height alone breaks the joins.
    /// </summary>
    public static float OutBounce(float start, float end, float value)
    {
        var d = end - start;
        if (value < 1f / 2.75f)
        {
            return start + (d * Bounce * value * value);
        }
        if (value < 2f / 2.75f)
        {
            var u = value - (1.5f / 2.75f);
            return start + (d * ((Bounce * u * u) + 0.75f));
        }
        // These constants are doubles, so value is widened for this comparison only.
        if (value < 2.5 / 2.75)
        {
            var u = value - (2.25f / 2.75f);
            return start + (d * ((Bounce * u * u) + 0.9375f));
        }
        var last = value - (2.625f / 2.75f);
        return start + (d * ((Bounce * last * last) + 0.984375f));
    }

    public static float InBounce(float start, float end, float value)
    {
        var d = end - start;
        // OutBounce run backwards in time; passing 0 as its start makes it return a plain distance
        // to take off the end.
        return start + d - OutBounce(0f, d, 1f - value);
    }

    public static float InOutBounce(float start, float end, float value)
    {
        var d = end - start;
        if (value < 0.5f)
        {
            // Progress 0 to 0.5 is stretched to a full InBounce at half height; the other branch
            // does the same with OutBounce from the midpoint.
            return start + (0.5f * (d - OutBounce(0f, d, 1f - (2f * value))));
        }
        return start + (0.5f * d) + (0.5f * OutBounce(0f, d, (2f * value) - 1f));
    }

    public static float InBack(float start, float end, float value) =>
        start + ((end - start) * value * value * (((BackOvershoot + 1f) * value) - BackOvershoot));

    public static float OutBack(float start, float end, float value)
    {
        var u = value - 1f;
        // InBack mirrored through u, from -1 to 0, so it passes the end by about 10% and comes
        // back.
        return start + ((end - start) * ((u * u * (((BackOvershoot + 1f) * u) + BackOvershoot)) + 1f));
    }

    public static float InOutBack(float start, float end, float value)
    {
        var half = (end - start) / 2f;
        var w = value * 2f;
        if (w < 1f)
        {
            return start + (half * w * w * (((InOutBackOvershoot + 1f) * w) - InOutBackOvershoot));
        }
        var u = w - 2f;
        return start + (half * ((u * u * (((InOutBackOvershoot + 1f) * u) + InOutBackOvershoot)) + 2f));
    }

    public static float InElastic(float start, float end, float value)
    {
        var d = end - start;
        // The formula would give about 0.0005 of the way below start here, so the ends are
        // returned exactly.
        if (value == 0f)
        {
            return start;
        }
        if (value == 1f)
        {
            return start + d;
        }
        var u = value - 1f;
        // The amplitude grows from 2^-10 to 1 as u goes from -1 to 0, where the shifted wave is -1
        // and the result reaches the end.
        return start - (d * MathF.Pow(2f, 10f * u) * ElasticWave(u - ElasticShift));
    }

    public static float OutElastic(float start, float end, float value)
    {
        var d = end - start;
        if (value == 0f)
        {
            return start;
        }
        if (value == 1f)
        {
            return start + d;
        }
        // Mirror of InElastic: the swing around the end decays, starting a full distance below it,
        // which is start.
        return start + d + (d * MathF.Pow(2f, -10f * value) * ElasticWave(value - ElasticShift));
    }

    public static float InOutElastic(float start, float end, float value)
    {
        var d = end - start;
        var w = value * 2f;
        if (value == 0f)
        {
            return start;
        }
        // Same test as value being 1, made on the doubled progress.
        if (w == 2f)
        {
            return start + d;
        }
        var u = w - 1f;
        if (w < 1f)
        {
            return start - (0.5f * d * MathF.Pow(2f, 10f * u) * ElasticWave(u - ElasticShift));
        }
        // At w = 1 the power is 1 and the wave -1, so both halves meet at the midpoint.
        return start + d + (0.5f * d * MathF.Pow(2f, -10f * u) * ElasticWave(u - ElasticShift));
    }

    /// <summary>A decaying oscillation around 0 of the given amplitude; exactly 0 at 0 and 1.</summary>
    public static float Punch(float amplitude, float value)
    {
        // The sine is already 0 at 0, but at 1 a remainder of about 0.0009 of the amplitude would
        // be left.
        if (value == 0f || value == 1f)
        {
            return 0f;
        }
        // The wave is not shifted, so it starts from 0; decay keeps the swing below the amplitude,
        // about 0.59 of it at progress 0.075.
        return amplitude * MathF.Pow(2f, -10f * value) * ElasticWave(value);
    }

    /// <summary>Start plus the way to the end scaled by the curve's value at <paramref name="value"/>.</summary>
    /// <exception cref="NullReferenceException">No curve was given.</exception>
    public static float Custom(float start, float end, float value, AnimationCurve curve) => start + ((end - start) * curve.Evaluate(value));

    /// <summary>
    /// One full sine cycle for each 0.3 of x.
    /// </summary>
    private static float ElasticWave(float x) => MathF.Sin(x * (2f * MathF.PI) / ElasticPeriod);
}
