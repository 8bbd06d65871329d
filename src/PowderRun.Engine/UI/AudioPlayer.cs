using PowderRun.Engine.Audio;

namespace PowderRun.Engine.UI;

/// <summary>
/// Plays clips through the host's audio backend. <see cref="Play"/> plays <see cref="Clip"/> (looping if
/// <see cref="Loop"/>), replacing what it played before; <see cref="PlayOneShot"/> plays a clip once on top.
/// Hiding or removing the player stops its clip; one-shots are left to finish.
/// </summary>
public sealed class AudioPlayer : Component
{
    private int _voice;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool PlayOnStart { get; set; }

    /// <summary>True while the clip started by <see cref="Play"/> is sounding.</summary>
    public bool IsPlaying => _voice != 0 && Host.Services.Audio.IsPlaying(_voice);

    public void Play()
    {
        Stop();
        if (Clip is null)
            return;
        _voice = Host.Services.Audio.Play(Clip, Math.Clamp(Volume, 0f, 1f), Loop);
    }

    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        if (clip is null)
            return;
        Host.Services.Audio.Play(clip, Math.Clamp(volume, 0f, 1f) * Math.Clamp(Volume, 0f, 1f), false);
    }

    public void Stop()
    {
        if (_voice == 0)
            return;
        Host.Services.Audio.Stop(_voice);
        _voice = 0;
    }

    protected override void Start()
    {
        if (PlayOnStart)
            Play();
    }

    protected override void OnDisable() => Stop();
}
