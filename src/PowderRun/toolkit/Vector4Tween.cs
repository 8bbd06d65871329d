using System.Numerics;

namespace ZEMGS;

/// <summary>A tween of a 4-vector, each component interpolated with the progress clamped to 0..1.</summary>
public class Vector4Tween : Tween<Vector4>
{
    public static readonly Func<ITween<Vector4>, Vector4, Vector4, float, Vector4> LerpFunc = LerpVector4;

    public Vector4Tween()
        : base(LerpFunc)
    {
    }

    private static Vector4 LerpVector4(ITween<Vector4> tween, Vector4 start, Vector4 end, float progress)
    {
        float p = Math.Clamp(progress, 0f, 1f);
        return start + (end - start) * p;
    }
}
