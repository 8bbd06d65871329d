using System.Numerics;

namespace ZEMGS;

/// <summary>A tween of a 3-vector, each component interpolated with the progress clamped to 0..1.</summary>
public class Vector3Tween : Tween<Vector3>
{
    public static readonly Func<ITween<Vector3>, Vector3, Vector3, float, Vector3> LerpFunc = LerpVector3;

    public Vector3Tween()
        : base(LerpFunc)
    {
    }

    private static Vector3 LerpVector3(ITween<Vector3> tween, Vector3 start, Vector3 end, float progress)
    {
        float p = Math.Clamp(progress, 0f, 1f);
        return start + (end - start) * p;
    }
}
