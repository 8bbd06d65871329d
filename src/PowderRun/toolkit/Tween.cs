using PowderRun.Engine;

namespace ZEMGS;

/// <summary>
/// Animates a value from a start to an end over a duration, shaped by an easing curve. Every new value
/// goes to the progress callback; the end goes to the completion callback, which runs at most once.
/// </summary>
public class Tween<T> : ITween<T> where T : struct
{
    private readonly Func<ITween<T>, T, T, float, T> _lerpFunc;
    private float _currentTime;
    private float _duration;
    private Func<float, float> _scaleFunc = TweenScaleFunctions.Linear;
    private Action<ITween<T>>? _progressCallback;
    private Action<ITween<T>>? _completionCallback;
    private TweenState _state = TweenState.Stopped;
    private T _start;
    private T _end;
    private T _value;

    public Tween(Func<ITween<T>, T, T, float, T> lerpFunc)
    {
        _lerpFunc = lerpFunc ?? throw new ArgumentNullException(nameof(lerpFunc));
    }

    public object? Key { get; set; }

    /// <summary>Seconds to wait before the tween starts to advance (it shows its start value meanwhile).</summary>
    public float Delay { get; set; }

    /// <summary>The element this tween animates; only stored.</summary>
    public Element? Element { get; set; }

    /// <summary>When set, values are computed only while this drawable part is shown.</summary>
    public Component? Visual { get; set; }

    /// <summary>When true, values go on being computed while <see cref="Visual"/> is hidden.</summary>
    public bool ForceUpdate { get; set; }

    public float CurrentProgress { get; private set; }

    public float CurrentTime => _currentTime;

    public float Duration => _duration;

    public TweenState State => _state;

    public T StartValue => _start;

    public T EndValue => _end;

    public T CurrentValue => _value;

    public void Start(T start, T end, float duration, Func<float, float>? scaleFunc, Action<ITween<T>>? progress = null, Action<ITween<T>>? completion = null)
    {
        // A zero or negative duration ends at once; nothing of the tween's own state changes.
        if (!(duration > 0f))
        {
            _value = end;
            progress?.Invoke(this);
            completion?.Invoke(this);
            return;
        }

        _scaleFunc = scaleFunc ?? TweenScaleFunctions.Linear;
        _currentTime = 0f;
        _duration = duration;
        _progressCallback = progress;
        _completionCallback = completion;
        _state = TweenState.Running;
        _start = start;
        _end = end;
        UpdateValue();
    }

    public void Pause()
    {
        if (_state == TweenState.Running)
            _state = TweenState.Paused;
    }

    public void Resume()
    {
        if (_state == TweenState.Paused)
            _state = TweenState.Running;
    }

    public void Stop(TweenStopBehavior stopBehavior)
    {
        if (_state == TweenState.Stopped)
            return;
        _state = TweenState.Stopped;
        if (stopBehavior != TweenStopBehavior.Complete)
            return;
        _currentTime = _duration;
        UpdateValue();
        // Cleared before the call, so a completion that restarts this tween keeps its new callback.
        var completion = _completionCallback;
        _completionCallback = null;
        completion?.Invoke(this);
    }

    public bool Update(float elapsedTime)
    {
        if (_state != TweenState.Running)
            return _state == TweenState.Stopped;

        if (Delay > 0f)
        {
            float before = Delay;
            Delay -= elapsedTime;
            if (Delay >= 0f)
                return false;
            // Only the part of the frame beyond the delay counts.
            elapsedTime -= before;
        }

        _currentTime += elapsedTime;
        if (_currentTime >= _duration)
        {
            Stop(TweenStopBehavior.Complete);
            return true;
        }
        UpdateValue();
        return false;
    }

    private void UpdateValue()
    {
        if (Visual is not null && !Visual.IsActiveAndEnabled && !ForceUpdate)
            return;
        CurrentProgress = _scaleFunc(_currentTime / _duration);
        _value = _lerpFunc(this, _start, _end, CurrentProgress);
        _progressCallback?.Invoke(this);
    }
}
