namespace ZEMGS;

/// <summary>A tween of a value of type <typeparamref name="T"/>.</summary>
public interface ITween<T> : ITween where T : struct
{
    T CurrentValue { get; }

    /// <summary>The eased progress computed last.</summary>
    float CurrentProgress { get; }

    /// <summary>(Re)starts from time 0; the first value is computed and reported before this returns.</summary>
    void Start(T start, T end, float duration, Func<float, float>? scaleFunc, Action<ITween<T>>? progress = null, Action<ITween<T>>? completion = null);
}
