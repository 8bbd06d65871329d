/*
 * Synthesises the menu sounds and music from notes, sweeps and noise instead of loading
 * recordings. Each clip sits in a Lazy, so it is computed on first access, once even if several
 * threads ask, and callers then share that instance. TitleTuneSamples, WindSamples and Notes
 * prepare the longer material that the Lazy factories wrap into clips.
 */
using PowderRun.Engine.Audio;

namespace PowderRun.Content.Audio;

/// <summary>The menus' synthesised sounds and the title tune, each built once and shared.</summary>
public static class MenuSounds
{
    /// <summary>
    /// Two layers sounded together: a tone gliding down from 1200 to 700 Hz for the pitch, and a 30
    /// ms burst of filtered noise for the tap.
    /// </summary>
    private static readonly Lazy<AudioClip> s_click = new(() => Synth.Clip("menu click", Synth.Mix(
        Synth.Shape(Synth.Sweep(SynthWave.Triangle, 1200, 700, 0.06f, volume: 0.5f), new SynthEnvelope(0.001f, 0.03f, 0.3f, 0.03f)),
        Synth.Shape(Synth.LowPass(Synth.Noise(0.03f, volume: 0.3f, seed: 5), 2500), new SynthEnvelope(0.0005f, 0.01f, 0.2f, 0.01f)))));

    /// <summary>
    /// Concat plays the tones one after the other where Mix would overlay them: 196 Hz for 0.08 s,
    /// then a lower 147 Hz for 0.14 s.
    /// </summary>
    private static readonly Lazy<AudioClip> s_bad = new(() => Synth.Clip("menu locked", Synth.Concat(
        Synth.Shape(Synth.Tone(SynthWave.Square, 196, 0.08f, volume: 0.25f), new SynthEnvelope(0.002f, 0.03f, 0.6f, 0.02f)),
        Synth.Shape(Synth.Tone(SynthWave.Square, 147, 0.14f, volume: 0.25f), new SynthEnvelope(0.002f, 0.05f, 0.5f, 0.05f)))));

    private static readonly Lazy<AudioClip> s_jingle = new(() => Synth.Clip("menu jingle", Synth.Sequence(
        Notes(0.09f, "C5", "E5", "G5", "C6"), SynthWave.Triangle, SynthEnvelope.Pluck)));

    /// <summary>
    /// The five bell notes start 0.18 s apart, at 0 to 0.72 s. The low G3 enters at 0.9 s, exactly
    /// one step after the last of them, and holds for 1.4 s.
    /// </summary>
    private static readonly Lazy<AudioClip> s_chime = new(() => Synth.Clip("splash chime", Synth.Mix(
        Synth.Sequence(Notes(0.18f, "G4", "D5", "G5", "B5", "D6"), SynthWave.Sine, new SynthEnvelope(0.005f, 0.3f, 0.3f, 0.9f)),
        Synth.Sequence([new SynthNote(0.9f, 1.4f, Synth.Frequency("G3"), 0.5f)], SynthWave.Triangle, SynthEnvelope.Pad))));

    private static readonly Lazy<AudioClip> s_wind = new(() => Synth.Clip("wind", WindSamples()));

    /// <summary>
    /// Caches the result; calling TitleTuneSamples directly synthesises the whole tune again.
    /// </summary>
    private static readonly Lazy<AudioClip> s_titleTune = new(() => Synth.Clip("title tune", TitleTuneSamples()));

    /// <summary>A bright tick for every button.</summary>
    public static AudioClip Click => s_click.Value;

    /// <summary>A low double buzz for a locked slope.</summary>
    public static AudioClip Locked => s_bad.Value;

    /// <summary>A rising four-note arpeggio played when a menu's music ends.</summary>
    public static AudioClip Jingle => s_jingle.Value;

    /// <summary>The splash's bell chime.</summary>
    public static AudioClip Chime => s_chime.Value;

    /// <summary>Soft mountain wind, looped behind the slope list.</summary>
    public static AudioClip Wind => s_wind.Value;

    /// <summary>The title's eight-bar loop.</summary>
    public static AudioClip TitleTune => s_titleTune.Value;

    /// <summary>The title tune: a bouncy melody over a walking bass, 8 bars at 132 beats a minute.</summary>
    public static float[] TitleTuneSamples()
    {
        // Seconds per beat, about 0.4545. With 32 melody slots the loop lasts about 14.5 s.
        const float beat = 60f / 132f;
        // One entry per beat, with "-" for a rest. There must be four entries for each bass note
        // below (32 = 8 x 4), or the parts stop matching and the length, taken from this array, is
        // wrong.
        string[] melody =
        [
            "E5", "G5", "A5", "G5", "E5", "D5", "C5", "D5",
            "E5", "G5", "C6", "B5", "A5", "G5", "A5", "-",
            "F5", "A5", "C6", "A5", "G5", "E5", "C5", "E5",
            "D5", "E5", "G5", "E5", "D5", "C5", "C5", "-",
        ];
        string[] bass = ["C3", "G3", "A2", "E3", "F2", "C3", "G2", "G3"];
        var lead = new List<SynthNote>();
        // Start times come from the index, so a rest still uses up its beat. Notes last 0.8 of a
        // beat, which leaves a short gap between them.
        for (int i = 0; i < melody.Length; i++)
        {
            if (melody[i] != "-")
                lead.Add(new SynthNote(i * beat, beat * 0.8f, Synth.Frequency(melody[i]), 0.45f));
        }
        var low = new List<SynthNote>();
        for (int bar = 0; bar < bass.Length; bar++)
        {
            float f = Synth.Frequency(bass[bar]);
            // Even beats play the root and odd beats a fifth above it, 3/2 of its frequency: C3 at
            // about 130.8 Hz alternates with about 196.2 Hz.
            for (int b = 0; b < 4; b++)
                low.Add(new SynthNote((bar * 4 + b) * beat, beat * 0.6f, b % 2 == 0 ? f : f * 1.5f, 0.35f));
        }
        // Given to all three parts so that they end together. The melody closes on a rest, so
        // without it the lead would stop short and the loop point would drift from the beat.
        float length = melody.Length * beat;
        var bells = new List<SynthNote>();
        // A faint tick halfway through every second beat: at 0.5 beats, then 2.5, 4.5 and so on.
        for (int i = 0; i < melody.Length; i += 2)
            bells.Add(new SynthNote(i * beat + beat / 2, 0.05f, Synth.Frequency("C7"), 0.08f));
        return Synth.Mix(
            Synth.Sequence(lead, SynthWave.Square, SynthEnvelope.Pluck, length),
            Synth.Sequence(low, SynthWave.Triangle, SynthEnvelope.Pluck, length),
            Synth.Sequence(bells, SynthWave.Sine, SynthEnvelope.Pluck, length));
    }

    private static float[] WindSamples()
    {
        // The fixed seed makes the noise the same on every run. Its 4 seconds must match the
        // swell's period below.
        var noise = Synth.LowPass(Synth.Noise(4f, volume: 0.5f, seed: 11), 500);
        // a slow swell so the loop breathes rather than hisses
        for (int i = 0; i < noise.Length; i++)
        {
            // The cast avoids integer division, which would hold t at whole seconds.
            float t = i / (float)Synth.SampleRate;
            // The gain starts at 0.55, peaks at 1.0 after 1 s, sinks to 0.1 at 3 s and is back at
            // 0.55 at 4 s, so the volume does not jump where the loop restarts.
            noise[i] *= 0.55f + 0.45f * MathF.Sin(2f * MathF.PI * t / 4f);
        }
        return noise;
    }

    /// <summary>
    /// Spaces the notes by step but lets each last 1.2 steps, so neighbours overlap slightly: at
    /// 0.09 a note lasts 0.108 s and the next begins 0.018 s before it ends.
    /// </summary>
    private static List<SynthNote> Notes(float step, params string[] names)
    {
        var notes = new List<SynthNote>(names.Length);
        for (int i = 0; i < names.Length; i++)
            notes.Add(new SynthNote(i * step, step * 1.2f, Synth.Frequency(names[i]), 0.6f));
        return notes;
    }
}
