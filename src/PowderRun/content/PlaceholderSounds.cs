using PowderRun.Engine.Audio;

namespace PowderRun.Content;

/// <summary>The placeholder title's one sound.</summary>
public static class PlaceholderSounds
{
    /// <summary>A short wooden click: a falling square blip over a burst of filtered noise.</summary>
    public static AudioClip Click() => Synth.Clip("click", Synth.Mix(
        Synth.Shape(Synth.Sweep(SynthWave.Square, 1400, 500, 0.05f, volume: 0.35f), new SynthEnvelope(0.001f, 0.02f, 0.3f, 0.025f)),
        Synth.Shape(Synth.LowPass(Synth.Noise(0.03f, volume: 0.5f, seed: 3), 3000), new SynthEnvelope(0.0005f, 0.01f, 0.2f, 0.015f))));
}
