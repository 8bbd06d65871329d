/*
 * Starts tweens through TweenFactory and then ties each one to an element. The overloads differ
 * only in value type: each lets the factory start and register the tween, then passes it to Bind,
 * which attaches the element and the Image or Text found on it. From then on Tween's own update
 * consults that part before computing a value. Keys are matched across the whole registry, not per
 * element, so equal keys on two elements replace one another.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;

namespace ZEMGS;

/// <summary>
/// Tweens bound to an element: the tween remembers the element and its drawable part, and while that part
/// is hidden the tween's values stand still (unless <see cref="Tween{T}.ForceUpdate"/> is set). The first
/// value, reported inside the call, is never held back.
/// </summary>
public static class ElementTweenExtensions
{
    /// <summary>
    /// Hiding holds back values, not time: 0 to 10 over 2 seconds, linear, hidden from 0.5 to 1.5
    /// seconds, stays near 2.5 and then jumps to about 7.5.
    /// </summary>
    public static FloatTween Tween(this Element element, object? key, float start, float end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<float>>? progress, Action<ITween<float>>? completion = null) =>
        Bind<FloatTween, float>(TweenFactory.Tween(key, start, end, duration, scaleFunc, progress, completion), element);

    public static Vector2Tween Tween(this Element element, object? key, Vector2 start, Vector2 end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<Vector2>>? progress, Action<ITween<Vector2>>? completion = null) =>
        Bind<Vector2Tween, Vector2>(TweenFactory.Tween(key, start, end, duration, scaleFunc, progress, completion), element);

    public static Vector3Tween Tween(this Element element, object? key, Vector3 start, Vector3 end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<Vector3>>? progress, Action<ITween<Vector3>>? completion = null) =>
        Bind<Vector3Tween, Vector3>(TweenFactory.Tween(key, start, end, duration, scaleFunc, progress, completion), element);

    public static Vector4Tween Tween(this Element element, object? key, Vector4 start, Vector4 end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<Vector4>>? progress, Action<ITween<Vector4>>? completion = null) =>
        Bind<Vector4Tween, Vector4>(TweenFactory.Tween(key, start, end, duration, scaleFunc, progress, completion), element);

    public static ColorTween Tween(this Element element, object? key, Rgba start, Rgba end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<Rgba>>? progress, Action<ITween<Rgba>>? completion = null) =>
        Bind<ColorTween, Rgba>(TweenFactory.Tween(key, start, end, duration, scaleFunc, progress, completion), element);

    public static QuaternionTween Tween(this Element element, object? key, Quaternion start, Quaternion end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<Quaternion>>? progress, Action<ITween<Quaternion>>? completion = null) =>
        Bind<QuaternionTween, Quaternion>(TweenFactory.Tween(key, start, end, duration, scaleFunc, progress, completion), element);

    /// <summary>
    /// The tween has already started here, so callbacks run during the start, including completion
    /// for a zero duration, see a null Element.
    /// </summary>
    private static TTween Bind<TTween, T>(TTween tween, Element element)
        where TTween : Tween<T>
        where T : struct
    {
        tween.Element = element;
        // Looked up once; with neither part the result is null and values are never held back. If
        // the part is hidden at the end, completion still runs but the end value is not reported.
        tween.Visual = VisualOf(element);
        return tween;
    }

    // The drawable part of an element: its picture, else its text.
    private static Component? VisualOf(Element element) =>
        (Component?)element.GetComponent<Image>() ?? element.GetComponent<Text>();
}
