namespace ZEMGS;

/// <summary>A running animation as the registry sees it.</summary>
public interface ITween
{
    /// <summary>The key that a new tween with an equal key replaces, or null.</summary>
    object? Key { get; }

    TweenState State { get; }

    void Pause();

    void Resume();

    void Stop(TweenStopBehavior stopBehavior);

    /// <summary>Advances by <paramref name="elapsedTime"/> seconds; true once the tween has finished or been stopped.</summary>
    bool Update(float elapsedTime);
}
