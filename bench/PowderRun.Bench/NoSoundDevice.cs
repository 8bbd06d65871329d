using PowderRun.Engine.Audio;

namespace PowderRun.Bench;

/// <summary>A machine without a sound device: plays nothing and keeps no log of what it was asked to play.</summary>
internal sealed class NoSoundDevice : IAudioBackend
{
    public bool IsAvailable => false;
    public int Play(AudioClip clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}
