/*
 * Checks the easing curves as plain functions from progress to eased progress, with no host or
 * tween involved. Attribute data must be constant, so the tests pass a curve's name and look up
 * the delegate in one shared table. The sweep from 0 to 1 takes its names from that table, so a
 * curve added there is swept too, while worked values and midpoints need their own rows.
 */
using ZEMGS;

namespace PowderRun.Tests.Toolkit;

public class TweenScaleFunctionsTests
{
    private static readonly Dictionary<string, Func<float, float>> _curves = new()
    {
        ["Linear"] = TweenScaleFunctions.Linear,
        ["QuadraticEaseIn"] = TweenScaleFunctions.QuadraticEaseIn,
        ["QuadraticEaseOut"] = TweenScaleFunctions.QuadraticEaseOut,
        ["QuadraticEaseInOut"] = TweenScaleFunctions.QuadraticEaseInOut,
        ["CubicEaseIn"] = TweenScaleFunctions.CubicEaseIn,
        ["CubicEaseOut"] = TweenScaleFunctions.CubicEaseOut,
        ["CubicEaseInOut"] = TweenScaleFunctions.CubicEaseInOut,
        ["QuarticEaseIn"] = TweenScaleFunctions.QuarticEaseIn,
        ["QuarticEaseOut"] = TweenScaleFunctions.QuarticEaseOut,
        ["QuarticEaseInOut"] = TweenScaleFunctions.QuarticEaseInOut,
        ["QuinticEaseIn"] = TweenScaleFunctions.QuinticEaseIn,
        ["QuinticEaseOut"] = TweenScaleFunctions.QuinticEaseOut,
        ["QuinticEaseInOut"] = TweenScaleFunctions.QuinticEaseInOut,
        ["SineEaseIn"] = TweenScaleFunctions.SineEaseIn,
        ["SineEaseOut"] = TweenScaleFunctions.SineEaseOut,
        ["SineEaseInOut"] = TweenScaleFunctions.SineEaseInOut,
    };

    public static TheoryData<string> CurveNames => new(_curves.Keys);

    [Theory]
    [InlineData("QuadraticEaseOut", 0.5f, 0.75f)]
    [InlineData("QuadraticEaseIn", 0.5f, 0.25f)]
    [InlineData("QuadraticEaseInOut", 0.25f, 0.125f)]
    [InlineData("QuadraticEaseInOut", 0.75f, 0.875f)]
    [InlineData("CubicEaseIn", 0.5f, 0.125f)]
    [InlineData("CubicEaseOut", 0.5f, 0.875f)]
    [InlineData("CubicEaseInOut", 0.25f, 0.0625f)]
    [InlineData("CubicEaseInOut", 0.75f, 0.9375f)]
    [InlineData("QuarticEaseOut", 0.5f, 0.9375f)]
    [InlineData("QuarticEaseInOut", 0.75f, 0.96875f)]
    [InlineData("QuinticEaseOut", 0.5f, 0.96875f)]
    [InlineData("QuinticEaseInOut", 0.25f, 0.015625f)]
    [InlineData("SineEaseOut", 0.5f, 0.70710677f)]
    [InlineData("SineEaseIn", 0.5f, 0.29289323f)]
    [InlineData("SineEaseInOut", 0.5f, 0.5f)]
    [InlineData("Linear", 0.3f, 0.3f)]
    [InlineData("Linear", -0.5f, -0.5f)]
    [InlineData("Linear", 1.75f, 1.75f)]
    public void WorkedValues(string curve, float progress, float expected)
    {
        // For example, QuadraticEaseOut at 0.5 is 1 - 0.5² = 0.75, and QuinticEaseInOut at 0.25 is
        // half of 0.5 to the fifth, 0.015625. Linear also passes values outside 0 to 1 through
        // unchanged.
        Assert.Equal(expected, _curves[curve](progress), 6);
    }

    [Theory]
    [InlineData("QuadraticEaseInOut")]
    [InlineData("CubicEaseInOut")]
    [InlineData("QuarticEaseInOut")]
    [InlineData("QuinticEaseInOut")]
    [InlineData("SineEaseInOut")]
    public void EveryInOutCurveIsHalfwayAtTheMiddle(string curve)
    {
        // The two halves of such a curve meet here, so a mismatch would show as a jump in the
        // motion.
        Assert.Equal(0.5f, _curves[curve](0.5f), 6);
    }

    [Theory]
    [MemberData(nameof(CurveNames))]
    public void EveryCurveRunsFromZeroToOneWithoutTurningBack(string curve)
    {
        var f = _curves[curve];
        Assert.Equal(0f, f(0f), 6);
        Assert.Equal(1f, f(1f), 6);
        float previous = f(0f);
        for (int i = 1; i <= 200; i++)
        {
            float v = f(i / 200f);
            // Each sample may fall below the one before, or rise above 1, only by a rounding error
            // of 1e-6.
            Assert.InRange(v, previous - 1e-6f, 1f + 1e-6f);
            previous = v;
        }
    }

    [Theory]
    [InlineData(3, -0.125f)]
    [InlineData(5, -0.03125f)]
    [InlineData(2, 0.25f)]
    public void ANegativeBaseKeepsTheSignOfAnOddPower(int power, float expected)
    {
        // -0.5 cubed is -0.125, while its square is 0.25, so an even power loses the sign.
        Assert.Equal(expected, TweenScaleFunctions.EaseInPower(-0.5f, power), 6);
    }

    [Fact]
    public void HalfPiIsPiOverTwoInSinglePrecision()
    {
        Assert.Equal(MathF.PI / 2f, TweenScaleFunctions.halfPi);
    }
}
