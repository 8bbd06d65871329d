using System.Numerics;
using System.Runtime.CompilerServices;
using PowderRun.Engine;

namespace ZEMGS;

/// <summary>
/// The registry of running tweens. <c>Tween</c> starts a tween (its first value is reported before it
/// returns) and registers it; a keyed tween first stops and drops every live tween with an equal key,
/// which freezes where it is without completing. A hidden driver kept across screens advances them all
/// once per frame by game time, and every screen load empties the registry without calling anything.
/// The registry belongs to the current game host.
/// </summary>
public static class TweenFactory
{
    private static readonly ConditionalWeakTable<GameHost, TweenRegistry> _registries = new();

    /// <summary>How same-key tweens are stopped when a keyed tween is added.</summary>
    public static TweenStopBehavior AddKeyStopBehavior => TweenStopBehavior.DoNotModify;

    /// <summary>True until the driver has been created.</summary>
    public static bool needsInitialize => Registry.NeedsInitialize;

    /// <summary>The hidden element that carries the driver, once created.</summary>
    public static Element? root => Registry.Root;

    /// <summary>The number of live tweens.</summary>
    public static int Count => Registry.Count;

    /// <summary>The live tween at an index, in order of addition.</summary>
    public static ITween TweenAt(int index) => Registry[index];

    /// <summary>True while the tween is in the registry.</summary>
    public static bool Contains(ITween tween) => tween is not null && Registry.IndexOf(tween) >= 0;

    internal static TweenRegistry Registry
    {
        get
        {
            var host = GameHost.Current ?? throw new InvalidOperationException("Tweens need a running game host.");
            return _registries.GetValue(host, static h => new TweenRegistry(h));
        }
    }

    public static FloatTween Tween(object? key, float start, float end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<float>>? progress, Action<ITween<float>>? completion = null) =>
        Begin(new FloatTween(), key, start, end, duration, scaleFunc, progress, completion);

    public static Vector2Tween Tween(object? key, Vector2 start, Vector2 end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<Vector2>>? progress, Action<ITween<Vector2>>? completion = null) =>
        Begin(new Vector2Tween(), key, start, end, duration, scaleFunc, progress, completion);

    public static Vector3Tween Tween(object? key, Vector3 start, Vector3 end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<Vector3>>? progress, Action<ITween<Vector3>>? completion = null) =>
        Begin(new Vector3Tween(), key, start, end, duration, scaleFunc, progress, completion);

    public static Vector4Tween Tween(object? key, Vector4 start, Vector4 end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<Vector4>>? progress, Action<ITween<Vector4>>? completion = null) =>
        Begin(new Vector4Tween(), key, start, end, duration, scaleFunc, progress, completion);

    public static ColorTween Tween(object? key, Rgba start, Rgba end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<Rgba>>? progress, Action<ITween<Rgba>>? completion = null) =>
        Begin(new ColorTween(), key, start, end, duration, scaleFunc, progress, completion);

    public static QuaternionTween Tween(object? key, Quaternion start, Quaternion end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<Quaternion>>? progress, Action<ITween<Quaternion>>? completion = null) =>
        Begin(new QuaternionTween(), key, start, end, duration, scaleFunc, progress, completion);

    /// <summary>Registers a tween, first stopping and dropping every live tween with an equal key.</summary>
    public static void AddTween(ITween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        var registry = Registry;
        registry.EnsureCreated();
        if (tween.Key is not null)
            registry.RemoveKey(tween.Key, AddKeyStopBehavior);
        registry.Append(tween);
    }

    /// <summary>Stops and drops every live tween whose key equals <paramref name="key"/>; false when none (or a null key).</summary>
    public static bool RemoveTweenKey(object? key, TweenStopBehavior stopBehavior)
    {
        if (key is null)
            return false;
        return Registry.RemoveKey(key, stopBehavior);
    }

    /// <summary>Stops the tween and drops it; false when it was not in the registry.</summary>
    public static bool RemoveTween(ITween tween, TweenStopBehavior stopBehavior)
    {
        ArgumentNullException.ThrowIfNull(tween);
        return Registry.Remove(tween, stopBehavior);
    }

    /// <summary>Stops and drops every live tween, the most recently added first.</summary>
    public static void KillAllTween(TweenStopBehavior stopBehavior) => Registry.KillAll(stopBehavior);

    /// <summary>Creates the hidden driver element on first use.</summary>
    public static void EnsureCreated() => Registry.EnsureCreated();

    private static TTween Begin<TTween, T>(TTween tween, object? key, T start, T end, float duration, Func<float, float>? scaleFunc,
        Action<ITween<T>>? progress, Action<ITween<T>>? completion)
        where TTween : Tween<T>
        where T : struct
    {
        tween.Key = key;
        tween.Start(start, end, duration, scaleFunc, progress, completion);
        AddTween(tween);
        return tween;
    }
}
