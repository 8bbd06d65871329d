namespace PowderRun.Engine.Audio;

/// <summary>The shape of one period of a synthesised tone.</summary>
public enum SynthWave
{
    Sine,
    Square,
    Triangle,
    Saw,
}
