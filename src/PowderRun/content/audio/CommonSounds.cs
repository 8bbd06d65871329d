using PowderRun.Engine.Audio;

namespace PowderRun.Content.Audio;

/// <summary>Sounds shared by every screen, built once on first use.</summary>
public static class CommonSounds
{
    // built once even when a worker prepares it while a screen asks for it
    private static readonly Lazy<AudioClip> s_buttonSound = new(BuildButtonSound);

    /// <summary>The button press: a bright rising pop over a short soft tick, about 90 ms.</summary>
    public static AudioClip ButtonSound => s_buttonSound.Value;

    private static AudioClip BuildButtonSound() => Synth.Clip("button", Synth.Mix(
        Synth.Shape(Synth.Sweep(SynthWave.Sine, 620, 1240, 0.09f, volume: 0.5f), new SynthEnvelope(0.002f, 0.03f, 0.35f, 0.05f)),
        Synth.Shape(Synth.Sweep(SynthWave.Triangle, 1240, 2480, 0.05f, volume: 0.18f), new SynthEnvelope(0.001f, 0.015f, 0.2f, 0.03f)),
        Synth.Shape(Synth.LowPass(Synth.Noise(0.02f, volume: 0.25f, seed: 11), 5000), new SynthEnvelope(0.0005f, 0.006f, 0.15f, 0.01f))));
}
