using BenchmarkDotNet.Attributes;
using PowderRun.Content.Audio;
using PowderRun.Engine.Audio;

namespace PowderRun.Bench;

/// <summary>
/// Building sounds from code happens while a screen loads: the title tune, a 16-second loop of 128 notes,
/// and a short click made of a pitch sweep over filtered noise.
/// </summary>
[MemoryDiagnoser]
public class SynthBench
{
    private SynthNote[] _loop = [];

    [GlobalSetup]
    public void Setup()
    {
        string[] scale = ["C4", "D4", "E4", "G4", "A4", "C5", "D5", "E5"];
        _loop = Enumerable.Range(0, 128)
            .Select(i => new SynthNote(i * 0.125f, 0.1f, Synth.Frequency(scale[i * 5 % scale.Length]), 0.4f))
            .ToArray();
    }

    [Benchmark]
    public float[] TitleTune() => MenuSounds.TitleTuneSamples();

    [Benchmark]
    public float[] SixteenSecondLoop() => Synth.Sequence(_loop, SynthWave.Triangle, SynthEnvelope.Pluck, length: 16f);

    [Benchmark]
    public AudioClip Click() => Synth.Clip("click", Synth.Mix(
        Synth.Shape(Synth.Sweep(SynthWave.Square, 1400, 500, 0.05f, volume: 0.35f), new SynthEnvelope(0.001f, 0.02f, 0.3f, 0.025f)),
        Synth.Shape(Synth.LowPass(Synth.Noise(0.03f, volume: 0.5f, seed: 3), 3000), new SynthEnvelope(0.0005f, 0.01f, 0.2f, 0.015f))));
}
