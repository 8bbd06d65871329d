namespace PowderRun.Engine.Audio;

/// <summary>One note of a sequence: starts at <see cref="Start"/> seconds, held <see cref="Length"/> seconds.</summary>
public readonly record struct SynthNote(float Start, float Length, float Frequency, float Volume = 1f);
