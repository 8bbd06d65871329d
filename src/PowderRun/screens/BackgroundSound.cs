using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Screens;

/// <summary>Keeps a looping background sound at half the sound-effects volume, so switching effects off silences it.</summary>
public sealed class BackgroundSound : Component
{
    public AudioPlayer? SoundPlayer;

    private float _applied = -1f;

    protected override void Start() => SoundPlayer = Element.GetComponent<AudioPlayer>();

    protected override void Update(in FrameTime time)
    {
        if (SoundPlayer is null)
            return;
        float volume = GlobalVars.SoundVolume * 0.5f;
        SoundPlayer.Volume = volume;
        if (volume == _applied)
            return;
        // a voice keeps the volume it started with, so a change restarts the loop at the new one
        _applied = volume;
        if (volume > 0f)
            SoundPlayer.Play();
        else
            SoundPlayer.Stop();
    }
}
