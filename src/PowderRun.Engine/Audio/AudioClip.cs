/*
 * Keeps the given sample array by reference, without a copy, so later writes to it show in
 * Samples.
 */
namespace PowderRun.Engine.Audio;

/// <summary>A mono PCM sound, samples from -1 to 1. The audio backend sets <see cref="BackendHandle"/>.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>
    /// The constructor rejects rates of 0 or less; 22050 samples at 44100 give 0.5 seconds, an
    /// empty array 0.
    /// </summary>
    public float Duration => Samples.Length / (float)SampleRate;

    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
