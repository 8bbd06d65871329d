using PowderRun.Engine.Audio;
using PowderRun.Engine.Platform;
using Raylib_cs;

namespace PowderRun.Desktop.Audio;

/// <summary>
/// Plays synthesised clips through raylib's audio device. Each clip becomes one sound on first play; each
/// voice is an alias of it, so one clip can sound several times at once. Looping voices are restarted
/// when they run out.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>At most this many voices sound at once; the oldest one-shot gives way to a new voice.</summary>
    public const int MaxVoices = 24;

    private readonly List<LoadedSound> _sounds = [];
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _nextId = 1;

    /// <summary>A clip's samples as a raylib sound, kept in the clip's backend handle.</summary>
    private sealed class LoadedSound(Sound sound)
    {
        public Sound Sound { get; } = sound;
    }

    private struct Voice
    {
        public int Id;
        public Sound Alias;
        public bool Loop;
        public long Started;
    }

    private RaylibAudio()
    {
    }

    public bool IsAvailable => true;

    /// <summary>Opens the audio device; where there is none, logs it once and carries on without sound.</summary>
    public static IAudioBackend Open(ILog log)
    {
        // a missing device is reported below, once, in the game's log
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady())
            return new RaylibAudio();
        log.Warning("no audio device: the game runs without sound");
        return new DeviceLessAudio();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.BackendHandle is not LoadedSound loaded)
        {
            loaded = new LoadedSound(Load(clip));
            clip.BackendHandle = loaded;
            _sounds.Add(loaded);
        }
        var sound = loaded.Sound;
        int slot = FreeSlot();
        ref var voice = ref _voices[slot];
        if (voice.Id != 0)
            Release(ref voice);
        voice.Id = _nextId++;
        voice.Alias = Raylib.LoadSoundAlias(sound);
        voice.Loop = loop;
        voice.Started = Environment.TickCount64;
        Raylib.SetSoundVolume(voice.Alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice.Alias);
        return voice.Id;
    }

    public void Stop(int voice)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Id == voice && voice != 0)
                Release(ref _voices[i]);
    }

    public bool IsPlaying(int voice)
    {
        if (voice == 0)
            return false;
        foreach (var v in _voices)
            if (v.Id == voice)
                return v.Loop || Raylib.IsSoundPlaying(v.Alias);
        return false;
    }

    public void Update()
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var voice = ref _voices[i];
            if (voice.Id == 0 || Raylib.IsSoundPlaying(voice.Alias))
                continue;
            if (voice.Loop)
                Raylib.PlaySound(voice.Alias);
            else
                Release(ref voice);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Id != 0)
                Release(ref _voices[i]);
        foreach (var loaded in _sounds)
            Raylib.UnloadSound(loaded.Sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private int FreeSlot()
    {
        int oldest = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Id == 0)
                return i;
            // a looping voice is music: a one-shot gives way first
            if (!_voices[i].Loop && (_voices[oldest].Loop || _voices[i].Started < _voices[oldest].Started))
                oldest = i;
        }
        return oldest;
    }

    private static void Release(ref Voice voice)
    {
        Raylib.StopSound(voice.Alias);
        Raylib.UnloadSoundAlias(voice.Alias);
        voice = default;
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // the sound copies the samples, so the clip's array need not stay pinned
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
