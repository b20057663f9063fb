/*
 * Checks the easing curves of EasingCurve, both as direct calls and through GetValue, which picks
 * a curve by its EaseType code. A table of values at the start, middle and end covers the named
 * curves, and a separate test keeps the codes in step with the player's Ease enum. The rest pins
 * down special cases: clamping, unknown codes, Punch, angles that wrap round a circle, and curves
 * supplied by the caller.
 */
using Orvik;
using Tidepool.Engine.Animation;
using Tidepool.Engine.Tween;
using static Orvik.EasingCurve;

namespace Tidepool.Orvik.Tests.Encodings;

public class EasingCurveTests
{
    /// <summary>Each curve from 2 to 10 at progress 0, 0.5 and 1, worked out from the curves' closed forms.</summary>
    public static TheoryData<string, float, float, float> Curves => new()
    {
        { "EaseInQuad", 2f, 4f, 10f },
        { "EaseOutQuad", 2f, 8f, 10f },
        { "EaseInOutQuad", 2f, 6f, 10f },
        { "EaseInCubic", 2f, 3f, 10f },
        { "EaseOutCubic", 2f, 9f, 10f },
        { "EaseInOutCubic", 2f, 6f, 10f },
        { "EaseInQuart", 2f, 2.5f, 10f },
        { "EaseOutQuart", 2f, 9.5f, 10f },
        { "EaseInOutQuart", 2f, 6f, 10f },
        { "EaseInQuint", 2f, 2.25f, 10f },
        { "EaseOutQuint", 2f, 9.75f, 10f },
        { "EaseInOutQuint", 2f, 6f, 10f },
        { "EaseInSine", 2f, 4.34315f, 10f },
        { "EaseOutSine", 2f, 7.65685f, 10f },
        { "EaseInOutSine", 2f, 6f, 10f },
        { "EaseInExpo", 2.00781f, 2.25f, 10f },
        { "EaseOutExpo", 2f, 9.75f, 9.99219f },
        { "EaseInOutExpo", 2.00391f, 6f, 9.99609f },
        { "EaseInCirc", 2f, 3.0718f, 10f },
        { "EaseOutCirc", 2f, 8.9282f, 10f },
        { "EaseInOutCirc", 2f, 6f, 10f },
        { "Linear", 2f, 6f, 10f },
        { "Spring", 2f, 10.4081f, 10f },
        { "EaseInBounce", 2f, 3.875f, 10f },
        { "EaseOutBounce", 2f, 8.125f, 10f },
        { "EaseInOutBounce", 2f, 6f, 10f },
        { "EaseInBack", 2f, 1.29842f, 10f },
        { "EaseOutBack", 2f, 10.7016f, 10f },
        { "EaseInOutBack", 2f, 6f, 10f },
        { "EaseInElastic", 2f, 1.875f, 10f },
        { "EaseOutElastic", 2f, 10.125f, 10f },
        { "EaseInOutElastic", 2f, 6f, 10f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Each_curve_runs_from_start_to_end_through_its_known_midpoint(string name, float atStart, float atMiddle, float atEnd)
    {
        // The table's name serves twice, as the method to find and as the EaseType member to
        // parse, so renaming either breaks the row. Both routes must give the same value:
        // EaseInQuad at 0.5 is 2 + 8 × 0.25 = 4.
        var function = typeof(EasingCurve).GetMethod(name, [typeof(float), typeof(float), typeof(float)])!;
        var code = Enum.Parse<EaseType>(name);
        float[] progress = [0f, 0.5f, 1f];
        float[] expected = [atStart, atMiddle, atEnd];
        for (var i = 0; i < progress.Length; i++)
        {
            // The tolerance covers table values rounded to a few decimals; the exponential curves
            // really miss an end, as 2 + 8 × 2^-10 = 2.00781 shows.
            Assert.Equal(expected[i], (float)function.Invoke(null, [2f, 10f, progress[i]])!, 0.0005f);
            Assert.Equal(expected[i], GetValue(code, 2f, 10f, progress[i], null), 0.0005f);
        }
    }

    [Fact]
    public void Every_code_names_the_same_curve_as_the_players_tween_code()
    {
        foreach (var code in Enum.GetValues<EaseType>())
        {
            var name = code.ToString();
            // The two enums are matched by number, and the names differ only by the Ease prefix:
            // EaseInQuad must have the number of InQuad, while Linear has no prefix to drop.
            Assert.Equal(name.StartsWith("Ease", StringComparison.Ordinal) ? name[4..] : name, ((Ease)(int)code).ToString());
        }
        // The loop alone would not notice an Ease member without an EaseType partner; equal
        // lengths rule that out.
        Assert.Equal(Enum.GetValues<EaseType>().Length, Enum.GetValues<Ease>().Length);
    }

    [Fact]
    public void Clamped_curves_exact_ends_and_the_unreachable_punch_behave_as_documented()
    {
        // Progress outside 0 to 1 is clamped for Linear, so 1.5 gives the end value and not 15.
        Assert.Equal(10f, GetValue(EaseType.Linear, 0, 10, 1.5f, null));
        Assert.Equal(0f, GetValue(EaseType.Linear, 0, 10, -0.5f, null));
        // GetValue has no way to pass an amplitude to Punch, and the code gives the linear
        // midpoint, 5, just as numbers outside the enum do.
        Assert.Equal(5f, GetValue(EaseType.Punch, 0, 10, 0.5f, null));
        Assert.Equal(5f, GetValue((EaseType)99, 0, 10, 0.5f, null));
        Assert.Equal(5f, GetValue((EaseType)(-1), 0, 10, 0.5f, null));
        Assert.Equal(1f, EaseInElastic(0, 1, 1));
        Assert.Equal(0f, EaseInElastic(0, 1, 0));
        Assert.Equal(1f, EaseInOutElastic(0, 1, 1));
        Assert.Equal(1f, EaseOutBounce(0, 1, 1), 0.00001f);
        Assert.Equal(1f, Spring(0, 1, 1));
        // Spring overshoots on the way, passing its end value of 1 before it settles there.
        Assert.Equal(1.08f, Spring(0, 1, 0.6f), 0.005f);
        Assert.Equal(0f, Punch(2, 0));
        Assert.Equal(0f, Punch(2, 1));
        // 2 × 2^-5 × sin(0.5 × 2π / 0.3)
        Assert.Equal(-0.0541266f, Punch(2, 0.5f), 0.00001f);
    }

    /// <summary>
    /// From 350 to 10 the plain difference is -340, so the short way is 20 degrees forward and half
    /// of it gives 360, which is not wrapped to 0. From 10 to 350 it goes 20 degrees back, giving
    /// 0; 10 to 100 needs no wrap.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 360f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(10f, 100f, 55f)]
    public void CLerp_goes_the_short_way_round_the_circle(float start, float end, float halfway) =>
        Assert.Equal(halfway, CLerp(start, end, 0.5f), 0.0001f);

    [Fact]
    public void A_custom_curve_scales_the_way_and_is_required()
    {
        // The curve rises to 1 at the middle and falls back to 0, so the result is 2 + 10 × 1 = 12
        // halfway and returns to the start value, 2, at the end.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        Assert.Equal(12f, GetValue(EaseType.Custom, 2, 12, 0.5f, curve), 0.0001f);
        Assert.Equal(2f, CustomEase(2, 12, 1f, curve), 0.0001f);
        // Custom is the code that needs the curve argument; the other codes above are called with
        // null.
        Assert.Throws<NullReferenceException>(() => GetValue(EaseType.Custom, 0, 1, 0.5f, null));
    }
}
