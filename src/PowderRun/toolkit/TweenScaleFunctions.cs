namespace ZEMGS;

/// <summary>
/// Easing curves: each maps a tween's linear progress (0..1) to the eased progress it interpolates with.
/// Callers pass the fields, not the functions. All arithmetic is single precision.
/// </summary>
public static class TweenScaleFunctions
{
    /// <summary>π/2 rounded to single precision.</summary>
    public const float halfPi = 1.5707963705062866f;

    // The single-precision π the sine in-out curve uses.
    private const float Pi = 3.1415927f;

    public static readonly Func<float, float> Linear = linear;
    public static readonly Func<float, float> QuadraticEaseIn = quadraticEaseIn;
    public static readonly Func<float, float> QuadraticEaseOut = quadraticEaseOut;
    public static readonly Func<float, float> QuadraticEaseInOut = quadraticEaseInOut;
    public static readonly Func<float, float> CubicEaseIn = cubicEaseIn;
    public static readonly Func<float, float> CubicEaseOut = cubicEaseOut;
    public static readonly Func<float, float> CubicEaseInOut = cubicEaseInOut;
    public static readonly Func<float, float> QuarticEaseIn = quarticEaseIn;
    public static readonly Func<float, float> QuarticEaseOut = quarticEaseOut;
    public static readonly Func<float, float> QuarticEaseInOut = quarticEaseInOut;
    public static readonly Func<float, float> QuinticEaseIn = quinticEaseIn;
    public static readonly Func<float, float> QuinticEaseOut = quinticEaseOut;
    public static readonly Func<float, float> QuinticEaseInOut = quinticEaseInOut;
    public static readonly Func<float, float> SineEaseIn = sineEaseIn;
    public static readonly Func<float, float> SineEaseOut = sineEaseOut;
    public static readonly Func<float, float> SineEaseInOut = sineEaseInOut;

    /// <summary>progress raised to the power.</summary>
    public static float EaseInPower(float progress, int power) => MathF.Pow(progress, power);

    /// <summary>The mirrored power curve: 1 − (p − 1)² for 2, (p − 1)³ + 1 for 3.</summary>
    public static float EaseOutPower(float progress, int power)
    {
        float sign = power % 2 == 0 ? -1f : 1f;
        return sign * (MathF.Pow(progress - 1f, power) + sign);
    }

    /// <summary>The power curve in over the first half and out over the second (p = 0.5 takes the second half).</summary>
    public static float EaseInOutPower(float progress, int power)
    {
        float q = progress + progress;
        if (q < 1f)
            return 0.5f * MathF.Pow(q, power);
        float sign = power % 2 == 0 ? -1f : 1f;
        return sign * 0.5f * (MathF.Pow(q - 2f, power) + 2f * sign);
    }

    private static float linear(float progress) => progress;

    private static float quadraticEaseIn(float progress) => EaseInPower(progress, 2);

    private static float quadraticEaseOut(float progress) => EaseOutPower(progress, 2);

    private static float quadraticEaseInOut(float progress) => EaseInOutPower(progress, 2);

    private static float cubicEaseIn(float progress) => EaseInPower(progress, 3);

    private static float cubicEaseOut(float progress) => EaseOutPower(progress, 3);

    private static float cubicEaseInOut(float progress) => EaseInOutPower(progress, 3);

    private static float quarticEaseIn(float progress) => EaseInPower(progress, 4);

    private static float quarticEaseOut(float progress) => EaseOutPower(progress, 4);

    private static float quarticEaseInOut(float progress) => EaseInOutPower(progress, 4);

    private static float quinticEaseIn(float progress) => EaseInPower(progress, 5);

    private static float quinticEaseOut(float progress) => EaseOutPower(progress, 5);

    private static float quinticEaseInOut(float progress) => EaseInOutPower(progress, 5);

    private static float sineEaseIn(float progress) => MathF.Sin(progress * halfPi + -halfPi) + 1f;

    private static float sineEaseOut(float progress) => MathF.Sin(progress * halfPi);

    private static float sineEaseInOut(float progress) => (MathF.Sin(progress * Pi - halfPi) + 1f) * 0.5f;
}
