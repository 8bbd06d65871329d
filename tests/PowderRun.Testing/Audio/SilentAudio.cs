namespace PowderRun.Engine.Audio;

/// <summary>
/// Plays nothing but records every play; a voice counts as playing for its clip's duration of frame time
/// (a looping voice until stopped).
/// </summary>
public sealed class SilentAudio : IAudioBackend, IFrameClocked
{
    private readonly List<PlayedSound> _played = [];
    private readonly Dictionary<int, (double EndsAt, bool Loop)> _voices = [];
    private double _now;
    private int _nextVoice = 1;

    public bool IsAvailable => true;

    public IReadOnlyList<PlayedSound> Played => _played;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int voice = _nextVoice++;
        _played.Add(new PlayedSound(voice, clip, volume, loop));
        _voices[voice] = (_now + clip.Duration, loop);
        return voice;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || _now < v.EndsAt);

    public void Update()
    {
    }

    void IFrameClocked.AdvanceFrame(float realDelta) => _now += realDelta;

    public void ClearPlayed() => _played.Clear();
}
