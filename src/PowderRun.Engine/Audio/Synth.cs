namespace PowderRun.Engine.Audio;

/// <summary>
/// Builds sounds and tunes as mono PCM samples in -1..1: tones, sweeps, noise, envelopes, mixing and
/// sequencing. Every helper returns a new buffer except <see cref="Shape"/>, which shapes in place.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    private static readonly string[] NoteNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>The number of samples that last <paramref name="seconds"/>, rounded to the nearest.</summary>
    public static int SampleCount(float seconds, int sampleRate = SampleRate)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a duration is a finite number of seconds, 0 or more");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        return (int)MathF.Round(seconds * sampleRate);
    }

    /// <summary>A steady tone at <paramref name="frequency"/> Hz with peak <paramref name="volume"/>.</summary>
    public static float[] Tone(SynthWave wave, float frequency, float seconds, float volume = 1f, int sampleRate = SampleRate) =>
        Sweep(wave, frequency, frequency, seconds, volume, sampleRate);

    /// <summary>A tone whose pitch glides evenly in musical steps from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static float[] Sweep(SynthWave wave, float fromHz, float toHz, float seconds, float volume = 1f, int sampleRate = SampleRate)
    {
        CheckFrequency(fromHz);
        CheckFrequency(toHz);
        var samples = new float[SampleCount(seconds, sampleRate)];
        // the phase is accumulated, so a changing pitch never jumps
        double phase = 0;
        double ratio = toHz / (double)fromHz;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = samples.Length > 1 ? i / (double)(samples.Length - 1) : 0;
            double hz = fromHz * Math.Pow(ratio, t);
            samples[i] = volume * Wave(wave, phase);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }
        return samples;
    }

    /// <summary>White noise, the same for the same <paramref name="seed"/>.</summary>
    public static float[] Noise(float seconds, float volume = 1f, int seed = 1, int sampleRate = SampleRate)
    {
        var samples = new float[SampleCount(seconds, sampleRate)];
        uint state = (uint)seed * 2654435761u;
        if (state == 0)
            state = 0x9E3779B9u;
        for (int i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            samples[i] = volume * (state / (float)uint.MaxValue * 2f - 1f);
        }
        return samples;
    }

    /// <summary>Silence lasting <paramref name="seconds"/>.</summary>
    public static float[] Silence(float seconds, int sampleRate = SampleRate) => new float[SampleCount(seconds, sampleRate)];

    /// <summary>
    /// Shapes <paramref name="samples"/> in place with <paramref name="envelope"/>, the note held until its
    /// release fits the end of the buffer. Returns the same buffer.
    /// </summary>
    public static float[] Shape(float[] samples, SynthEnvelope envelope, int sampleRate = SampleRate)
    {
        float total = samples.Length / (float)sampleRate;
        float held = MathF.Max(0, total - envelope.Release);
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= envelope.LevelAt(i / (float)sampleRate, held);
        return samples;
    }

    /// <summary>A one-pole low-pass filter: softens noise into a hiss or a whoosh.</summary>
    public static float[] LowPass(float[] samples, float cutoffHz, int sampleRate = SampleRate)
    {
        CheckFrequency(cutoffHz);
        var result = new float[samples.Length];
        float k = 1 - MathF.Exp(-2 * MathF.PI * cutoffHz / sampleRate);
        float y = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            y += k * (samples[i] - y);
            result[i] = y;
        }
        return result;
    }

    /// <summary>Layers sounds that start together; as long as the longest, clipped to -1..1.</summary>
    public static float[] Mix(params float[][] layers)
    {
        int length = layers.Length == 0 ? 0 : layers.Max(l => l.Length);
        var result = new float[length];
        foreach (var layer in layers)
            for (int i = 0; i < layer.Length; i++)
                result[i] += layer[i];
        Clip(result);
        return result;
    }

    /// <summary>Plays sounds one after the other.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var result = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(result, at);
            at += part.Length;
        }
        return result;
    }

    /// <summary>
    /// Renders notes, each shaped by <paramref name="envelope"/> and ringing for its release after its
    /// length. The result lasts until the last note has faded, or <paramref name="length"/> seconds if that
    /// is longer (a loop keeps its bar length), and is clipped to -1..1.
    /// </summary>
    public static float[] Sequence(IReadOnlyList<SynthNote> notes, SynthWave wave, SynthEnvelope envelope,
        float length = 0, int sampleRate = SampleRate)
    {
        float end = length;
        foreach (var note in notes)
        {
            if (!(note.Start >= 0) || !(note.Length >= 0))
                throw new ArgumentOutOfRangeException(nameof(notes), note, "a note starts at 0 or later and lasts 0 seconds or more");
            CheckFrequency(note.Frequency);
            end = MathF.Max(end, note.Start + note.Length + envelope.Release);
        }
        var result = new float[SampleCount(end, sampleRate)];
        foreach (var note in notes)
        {
            int first = SampleCount(note.Start, sampleRate);
            double phase = 0;
            for (int i = first; i < result.Length; i++)
            {
                float t = (i - first) / (float)sampleRate;
                if (t > note.Length + envelope.Release)
                    break;
                result[i] += note.Volume * envelope.LevelAt(t, note.Length) * Wave(wave, phase);
                phase += note.Frequency / (double)sampleRate;
                phase -= Math.Floor(phase);
            }
        }
        Clip(result);
        return result;
    }

    /// <summary>The frequency in Hz of a note name such as "A4" (440 Hz), "C#5" or "Bb3".</summary>
    public static float Frequency(string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        if (note.Length < 2)
            throw new ArgumentException($"'{note}' is not a note name like A4 or C#5", nameof(note));
        int letter = Array.IndexOf(NoteNames, note[..1].ToUpperInvariant());
        int at = 1;
        if (letter < 0)
            throw new ArgumentException($"'{note}' is not a note name like A4 or C#5", nameof(note));
        if (note[at] == '#')
        {
            letter++;
            at++;
        }
        else if (note[at] == 'b')
        {
            letter--;
            at++;
        }
        if (!int.TryParse(note.AsSpan(at), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            throw new ArgumentException($"'{note}' is not a note name like A4 or C#5", nameof(note));
        int midi = (octave + 1) * 12 + letter;
        return MidiFrequency(midi);
    }

    /// <summary>The frequency in Hz of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float MidiFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Wraps samples into a clip for an audio player.</summary>
    public static AudioClip Clip(string name, float[] samples, int sampleRate = SampleRate) => new(name, samples, sampleRate);

    private static float Wave(SynthWave wave, double phase) => wave switch
    {
        SynthWave.Sine => (float)Math.Sin(2 * Math.PI * phase),
        SynthWave.Square => phase < 0.5 ? 1f : -1f,
        SynthWave.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        SynthWave.Saw => (float)(2 * phase - 1),
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, null),
    };

    private static void CheckFrequency(float hz)
    {
        if (!(hz > 0) || float.IsInfinity(hz))
            throw new ArgumentOutOfRangeException(nameof(hz), hz, "a frequency is a positive number of Hz");
    }

    private static void Clip(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
    }
}
