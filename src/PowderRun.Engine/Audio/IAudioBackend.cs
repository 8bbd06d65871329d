namespace PowderRun.Engine.Audio;

/// <summary>Plays clips on voices. Voice numbers are positive; a failed play returns 0.</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device; plays then do nothing.</summary>
    bool IsAvailable { get; }

    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Called once per frame.</summary>
    void Update();
}
