using Tidepool.Engine.Animation;
using Tidepool.Engine.Tween;

namespace Orvik;

/// <summary>
/// Easing functions for game code: each maps a progress value (0 at the start, 1 at the end, not clamped unless
/// stated) to a point between <c>start</c> and <c>end</c>. These are the player's own tween curves, so an
/// <see cref="EaseType"/> code gives the same curve here as in a tween.
/// </summary>
public static class EasingCurve
{
    /// <summary>The curves by name; the numbers are stored in game data and equal the player's tween ease codes.</summary>
    public enum EaseType
    {
        EaseInQuad = 0,
        EaseOutQuad = 1,
        EaseInOutQuad = 2,
        EaseInCubic = 3,
        EaseOutCubic = 4,
        EaseInOutCubic = 5,
        EaseInQuart = 6,
        EaseOutQuart = 7,
        EaseInOutQuart = 8,
        EaseInQuint = 9,
        EaseOutQuint = 10,
        EaseInOutQuint = 11,
        EaseInSine = 12,
        EaseOutSine = 13,
        EaseInOutSine = 14,
        EaseInExpo = 15,
        EaseOutExpo = 16,
        EaseInOutExpo = 17,
        EaseInCirc = 18,
        EaseOutCirc = 19,
        EaseInOutCirc = 20,
        Linear = 21,
        Spring = 22,
        EaseInBounce = 23,
        EaseOutBounce = 24,
        EaseInOutBounce = 25,
        EaseInBack = 26,
        EaseOutBack = 27,
        EaseInOutBack = 28,
        EaseInElastic = 29,
        EaseOutElastic = 30,
        EaseInOutElastic = 31,
        Punch = 32,
        Custom = 33,
    }

    /// <summary>
    /// The function named by <paramref name="easeType"/>; <see cref="EaseType.Custom"/> follows <paramref name="curve"/>;
    /// <see cref="EaseType.Punch"/> and codes outside the enumeration give the <see cref="Linear"/> result.
    /// </summary>
    public static float GetValue(EaseType easeType, float start, float end, float value, AnimationCurve? curve = null) =>
        Easing.Evaluate((Ease)easeType, start, end, value, curve);

    /// <summary>Start plus the way to the end scaled by the curve at <paramref name="value"/>; a curve must be given.</summary>
    public static float CustomEase(float start, float end, float value, AnimationCurve curve) => Easing.Custom(start, end, value, curve);

    public static float Punch(float amplitude, float value) => Easing.Punch(amplitude, value);

    public static float CLerp(float start, float end, float value) => Easing.CLerp(start, end, value);

    public static float EaseInQuad(float start, float end, float value) => Easing.InQuad(start, end, value);

    public static float EaseOutQuad(float start, float end, float value) => Easing.OutQuad(start, end, value);

    public static float EaseInOutQuad(float start, float end, float value) => Easing.InOutQuad(start, end, value);

    public static float EaseInCubic(float start, float end, float value) => Easing.InCubic(start, end, value);

    public static float EaseOutCubic(float start, float end, float value) => Easing.OutCubic(start, end, value);

    public static float EaseInOutCubic(float start, float end, float value) => Easing.InOutCubic(start, end, value);

    public static float EaseInQuart(float start, float end, float value) => Easing.InQuart(start, end, value);

    public static float EaseOutQuart(float start, float end, float value) => Easing.OutQuart(start, end, value);

    public static float EaseInOutQuart(float start, float end, float value) => Easing.InOutQuart(start, end, value);

    public static float EaseInQuint(float start, float end, float value) => Easing.InQuint(start, end, value);

    public static float EaseOutQuint(float start, float end, float value) => Easing.OutQuint(start, end, value);

    public static float EaseInOutQuint(float start, float end, float value) => Easing.InOutQuint(start, end, value);

    public static float EaseInSine(float start, float end, float value) => Easing.InSine(start, end, value);

    public static float EaseOutSine(float start, float end, float value) => Easing.OutSine(start, end, value);

    public static float EaseInOutSine(float start, float end, float value) => Easing.InOutSine(start, end, value);

    public static float EaseInExpo(float start, float end, float value) => Easing.InExpo(start, end, value);

    public static float EaseOutExpo(float start, float end, float value) => Easing.OutExpo(start, end, value);

    public static float EaseInOutExpo(float start, float end, float value) => Easing.InOutExpo(start, end, value);

    public static float EaseInCirc(float start, float end, float value) => Easing.InCirc(start, end, value);

    public static float EaseOutCirc(float start, float end, float value) => Easing.OutCirc(start, end, value);

    public static float EaseInOutCirc(float start, float end, float value) => Easing.InOutCirc(start, end, value);

    public static float Linear(float start, float end, float value) => Easing.Linear(start, end, value);

    public static float Spring(float start, float end, float value) => Easing.Spring(start, end, value);

    public static float EaseInBounce(float start, float end, float value) => Easing.InBounce(start, end, value);

    public static float EaseOutBounce(float start, float end, float value) => Easing.OutBounce(start, end, value);

    public static float EaseInOutBounce(float start, float end, float value) => Easing.InOutBounce(start, end, value);

    public static float EaseInBack(float start, float end, float value) => Easing.InBack(start, end, value);

    public static float EaseOutBack(float start, float end, float value) => Easing.OutBack(start, end, value);

    public static float EaseInOutBack(float start, float end, float value) => Easing.InOutBack(start, end, value);

    public static float EaseInElastic(float start, float end, float value) => Easing.InElastic(start, end, value);

    public static float EaseOutElastic(float start, float end, float value) => Easing.OutElastic(start, end, value);

    public static float EaseInOutElastic(float start, float end, float value) => Easing.InOutElastic(start, end, value);
}
