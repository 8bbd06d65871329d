using System.Numerics;

namespace ZEMGS;

/// <summary>A tween of a 2-vector, each component interpolated with the progress clamped to 0..1.</summary>
public class Vector2Tween : Tween<Vector2>
{
    public static readonly Func<ITween<Vector2>, Vector2, Vector2, float, Vector2> LerpFunc = LerpVector2;

    public Vector2Tween()
        : base(LerpFunc)
    {
    }

    private static Vector2 LerpVector2(ITween<Vector2> tween, Vector2 start, Vector2 end, float progress)
    {
        float p = Math.Clamp(progress, 0f, 1f);
        return start + (end - start) * p;
    }
}
