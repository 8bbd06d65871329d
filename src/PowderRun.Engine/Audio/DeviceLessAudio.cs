namespace PowderRun.Engine.Audio;

/// <summary>
/// Stands in when there is no sound device: nothing is heard, but each voice plays for its clip's length
/// (a looping one until stopped), so a game waiting for a sound to end goes on as it would with sound.
/// </summary>
public sealed class DeviceLessAudio(TimeProvider? clock = null) : IAudioBackend
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly Dictionary<int, (long EndsAt, bool Loop)> _voices = [];
    private int _nextVoice = 1;

    public int VoiceCount => _voices.Count;

    public bool IsAvailable => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int voice = _nextVoice++;
        _voices[voice] = (_clock.GetTimestamp() + (long)(clip.Duration * _clock.TimestampFrequency), loop);
        return voice;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || _clock.GetTimestamp() < v.EndsAt);

    public void Update()
    {
        // finished one-shots are forgotten so a long session keeps no record of them
        foreach (var (voice, state) in _voices)
            if (!state.Loop && _clock.GetTimestamp() >= state.EndsAt)
                _voices.Remove(voice);
    }
}
