using PowderRun.Engine;

namespace ZEMGS;

/// <summary>A tween of a colour, each channel interpolated with the progress clamped to 0..1.</summary>
public class ColorTween : Tween<Rgba>
{
    public static readonly Func<ITween<Rgba>, Rgba, Rgba, float, Rgba> LerpFunc = LerpColor;

    public ColorTween()
        : base(LerpFunc)
    {
    }

    private static Rgba LerpColor(ITween<Rgba> tween, Rgba start, Rgba end, float progress)
    {
        float p = Math.Clamp(progress, 0f, 1f);
        return new Rgba(
            start.R + (end.R - start.R) * p,
            start.G + (end.G - start.G) * p,
            start.B + (end.B - start.B) * p,
            start.A + (end.A - start.A) * p);
    }
}
