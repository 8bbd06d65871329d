/*
 * Builds the race's effects and two tunes as sample arrays in code, so no sound files are read
 * here. A private method computes the samples, a Lazy field wraps them with Synth.Clip under a
 * name, and a public property returns the finished clip. Nothing is synthesised until a property
 * is first read; after that the same clip comes back. SoundBank.Prepare reads all the properties
 * early, so the cost can fall outside play. The short effects shape a tone, sweep or noise with an
 * envelope, while the tunes place timed notes and mix the parts.
 */
using PowderRun.Engine.Audio;

namespace PowderRun.Content.Audio;

/// <summary>The race's sounds and tunes, synthesised once on first use.</summary>
public static class RaceSounds
{
    /// <summary>
    /// Lazy in its default mode runs the factory once even when threads race for it, and the others
    /// wait for the result. A factory that throws has its exception kept and thrown again on later
    /// reads, so a failed sound is not retried.
    /// </summary>
    private static readonly Lazy<AudioClip> s_flagGood = new(() => Synth.Clip("SOUND_FlagGood", FlagGood()));
    private static readonly Lazy<AudioClip> s_flagBad = new(() => Synth.Clip("SOUND_FlagBad", FlagBad()));
    private static readonly Lazy<AudioClip> s_land = new(() => Synth.Clip("SOUND_Land", Land()));
    private static readonly Lazy<AudioClip> s_crash = new(() => Synth.Clip("SOUND_Crash", Crash()));
    private static readonly Lazy<AudioClip> s_crowd = new(() => Synth.Clip("SOUND_Crowd", Crowd()));
    private static readonly Lazy<AudioClip> s_counterNumber = new(() => Synth.Clip("SOUND_CounterNumber", CounterNumber()));
    private static readonly Lazy<AudioClip> s_counterGo = new(() => Synth.Clip("SOUND_CounterGo", CounterGo()));
    private static readonly Lazy<AudioClip> s_musicEnd = new(() => Synth.Clip("MUSIC_End", EndTune()));
    private static readonly Lazy<AudioClip> s_musicRace = new(() => Synth.Clip("MUSIC_Race", RaceTune()));

    public static AudioClip SOUND_FlagGood => s_flagGood.Value;
    public static AudioClip SOUND_FlagBad => s_flagBad.Value;
    public static AudioClip SOUND_Land => s_land.Value;
    public static AudioClip SOUND_Crash => s_crash.Value;
    public static AudioClip SOUND_Crowd => s_crowd.Value;
    public static AudioClip SOUND_CounterNumber => s_counterNumber.Value;
    public static AudioClip SOUND_CounterGo => s_counterGo.Value;
    public static AudioClip MUSIC_End => s_musicEnd.Value;
    public static AudioClip MUSIC_Race => s_musicRace.Value;

    /// <summary>Beats per second of the race tune (132 bpm).</summary>
    public const float RaceBeat = 60f / 132f;

    // A bright rising chime: through the gate.
    private static float[] FlagGood()
    {
        // The second note starts at 0.07 s, just as the first ends, so the two join without a gap
        // and the chime ends at 0.23 s.
        var notes = new[]
        {
            new SynthNote(0f, 0.07f, Synth.Frequency("E6"), 0.5f),
            new SynthNote(0.07f, 0.16f, Synth.Frequency("B6"), 0.5f),
        };
        return Synth.Sequence(notes, SynthWave.Triangle, SynthEnvelope.Pluck);
    }

    // A low falling buzz: a gate missed.
    private static float[] FlagBad() =>
        Synth.Shape(Synth.Sweep(SynthWave.Square, 220f, 110f, 0.32f, 0.28f), new SynthEnvelope(0.005f, 0.05f, 0.7f, 0.1f));

    // A soft thump in the snow.
    private static float[] Land() => Synth.Mix(
        Synth.Shape(Synth.LowPass(Synth.Noise(0.16f, 0.9f, seed: 3), 900f), new SynthEnvelope(0.002f, 0.05f, 0.3f, 0.08f)),
        Synth.Shape(Synth.Sweep(SynthWave.Sine, 140f, 70f, 0.14f, 0.5f), SynthEnvelope.Pluck));

    // A tumble: a burst of snow and a falling groan.
    private static float[] Crash() => Synth.Mix(
        Synth.Shape(Synth.LowPass(Synth.Noise(0.55f, 1f, seed: 11), 1400f), new SynthEnvelope(0.004f, 0.12f, 0.45f, 0.3f)),
        Synth.Shape(Synth.Sweep(SynthWave.Saw, 300f, 80f, 0.45f, 0.22f), new SynthEnvelope(0.01f, 0.1f, 0.6f, 0.2f)));

    // A crowd cheering: filtered noise swelling in waves.
    private static float[] Crowd()
    {
        var noise = Synth.LowPass(Synth.Noise(2.2f, 0.8f, seed: 29), 2200f);
        // Works in place on the noise, before the envelope, so the waves sit inside the overall
        // fade.
        for (int i = 0; i < noise.Length; i++)
        {
            // The cast keeps this from being an integer division, which would hold t at whole
            // seconds.
            float t = i / (float)Synth.SampleRate;
            // The product of the sines stays within -1 and 1, so swell stays between 0.10 and
            // 1.00: it dips the noise but never flips or amplifies it. At t = 0 the first sine is
            // 0 and swell is 0.55.
            float swell = 0.55f + 0.45f * MathF.Sin(t * 9.5f) * MathF.Sin(t * 2.3f + 0.4f);
            noise[i] *= swell;
        }
        return Synth.Shape(noise, new SynthEnvelope(0.25f, 0.3f, 0.8f, 0.8f));
    }

    private static float[] CounterNumber() =>
        Synth.Shape(Synth.Tone(SynthWave.Square, Synth.Frequency("A5"), 0.16f, 0.3f), new SynthEnvelope(0.003f, 0.04f, 0.6f, 0.05f));

    /// <summary>
    /// One octave above CounterNumber and 0.45 s long against 0.16 s, so the start stands out from
    /// the count.
    /// </summary>
    private static float[] CounterGo() =>
        Synth.Shape(Synth.Tone(SynthWave.Square, Synth.Frequency("A6"), 0.45f, 0.3f), new SynthEnvelope(0.003f, 0.08f, 0.6f, 0.2f));

    // A short fanfare for the finish.
    private static float[] EndTune()
    {
        // Paired with lengths by index; the loop runs over melody, so a note added here needs a
        // length too.
        string[] melody = ["C5", "E5", "G5", "C6", "G5", "C6"];
        float[] lengths = [0.12f, 0.12f, 0.12f, 0.3f, 0.12f, 0.7f];
        var notes = new List<SynthNote>();
        float at = 0;
        for (int i = 0; i < melody.Length; i++)
        {
            // The note sounds for 90% of its slot while the next starts after the full slot, which
            // separates the notes: a 0.12 s slot gives 0.108 s of sound.
            notes.Add(new SynthNote(at, lengths[i] * 0.9f, Synth.Frequency(melody[i]), 0.45f));
            at += lengths[i];
        }
        var lead = Synth.Sequence(notes, SynthWave.Square, SynthEnvelope.Pluck);
        // 0.66 s is the sum of the first four lengths (3 × 0.12 + 0.3), so the chord enters with
        // the fifth melody note. Changing those lengths means moving this start as well.
        var chord = Synth.Sequence(
        [
            new SynthNote(0.66f, 0.8f, Synth.Frequency("C4"), 0.3f),
            new SynthNote(0.66f, 0.8f, Synth.Frequency("E4"), 0.25f),
            new SynthNote(0.66f, 0.8f, Synth.Frequency("G4"), 0.25f),
        ], SynthWave.Triangle, SynthEnvelope.Pad);
        return Synth.Mix(lead, chord);
    }

    // The race loop: four bars of bass, a bouncy lead and a hi-hat, 132 bpm.
    private static float[] RaceTune()
    {
        // Used as seconds per beat: 60 / 132 is about 0.4545 s. Half a beat, the step of all three
        // parts, is about 0.227 s, and the 16 beats last about 7.27 s.
        float beat = RaceBeat;
        float bars = 4;
        float length = bars * 4 * beat;

        string[] bassRoots = ["A2", "F2", "C3", "G2"];
        var bass = new List<SynthNote>();
        for (int bar = 0; bar < 4; bar++)
            for (int step = 0; step < 8; step++)
            {
                // Odd steps double the frequency, so the bass jumps between the root and its
                // octave.
                float f = Synth.Frequency(bassRoots[bar]) * (step % 2 == 1 ? 2f : 1f);
                // Eight half-beat steps make a bar: bar 1, step 3 is step 11 and starts at about
                // 2.5 s.
                bass.Add(new SynthNote((bar * 8 + step) * beat / 2, beat / 2 * 0.8f, f, 0.32f));
            }

        // 32 half-beat steps, one row for each bass root. An empty string is a rest and must stay
        // in the list, because a note's start comes from its index.
        string[] lead =
        [
            "E5", "", "A5", "E5", "C5", "", "E5", "",
            "F5", "", "A5", "F5", "C5", "", "A4", "",
            "G5", "", "E5", "C5", "G5", "", "C6", "",
            "B5", "", "G5", "D5", "B4", "", "D5", "",
        ];
        var leadNotes = new List<SynthNote>();
        for (int i = 0; i < lead.Length; i++)
            if (lead[i].Length > 0)
                leadNotes.Add(new SynthNote(i * beat / 2, beat / 2 * 0.7f, Synth.Frequency(lead[i]), 0.22f));

        // This buffer sets the exact length of the loop; the final trim measures against it.
        var hats = new float[Synth.SampleCount(length)];
        var tick = Synth.Shape(Synth.Noise(0.04f, 0.18f, seed: 5), new SynthEnvelope(0.001f, 0.02f, 0.1f, 0.015f));
        for (int i = 0; i < 32; i++)
        {
            // Worked out from i each time, so rounding to whole samples does not build up over the
            // 32 ticks.
            int at = Synth.SampleCount(i * beat / 2);
            // Adds one shared tick into the buffer, stopping at its end; ticks off the beat play
            // at 60%.
            for (int k = 0; k < tick.Length && at + k < hats.Length; k++)
                hats[at + k] += tick[k] * (i % 2 == 0 ? 1f : 0.6f);
        }

        // The mix must be at least as long as hats, or the slice below throws; a longer one, such
        // as with a note ringing on, is cut.
        var mixed = Synth.Mix(
            Synth.Sequence(bass, SynthWave.Triangle, SynthEnvelope.Pluck, length),
            Synth.Sequence(leadNotes, SynthWave.Square, SynthEnvelope.Pluck, length),
            hats);
        // The loop keeps its bar length exactly, so it repeats in time.
        return mixed.Length == hats.Length ? mixed : mixed.AsSpan(0, hats.Length).ToArray();
    }
}
