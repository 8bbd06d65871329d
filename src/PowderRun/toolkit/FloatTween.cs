namespace ZEMGS;

/// <summary>A tween of a float; the eased progress is not clamped, so overshooting curves overshoot.</summary>
public class FloatTween : Tween<float>
{
    public static readonly Func<ITween<float>, float, float, float, float> LerpFunc = LerpFloat;

    public FloatTween()
        : base(LerpFunc)
    {
    }

    private static float LerpFloat(ITween<float> tween, float start, float end, float progress) => start + (end - start) * progress;
}
