using System.Numerics;

namespace ZEMGS;

/// <summary>A tween of a rotation: linear (not spherical) interpolation, progress clamped to 0..1, result normalised.</summary>
public class QuaternionTween : Tween<Quaternion>
{
    public static readonly Func<ITween<Quaternion>, Quaternion, Quaternion, float, Quaternion> LerpFunc = LerpQuaternion;

    public QuaternionTween()
        : base(LerpFunc)
    {
    }

    private static Quaternion LerpQuaternion(ITween<Quaternion> tween, Quaternion start, Quaternion end, float progress)
    {
        float p = Math.Clamp(progress, 0f, 1f);
        return Quaternion.Normalize(Quaternion.Lerp(start, end, p));
    }
}
