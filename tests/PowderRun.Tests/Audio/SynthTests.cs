/*
 * Checks the Synth functions that build sound as float arrays: tones, sweeps, noise, filtering,
 * envelopes, mixing and note sequences. The tests look at the samples themselves, measuring pitch
 * by counting periods with Periods and loudness over a time span with Peak. Expected lengths come
 * from the sample rate or Synth.SampleCount and not from fixed numbers. Bad note names, durations
 * and frequencies must throw.
 */
using PowderRun.Engine.Audio;

namespace PowderRun.Tests.Audio;

public class SynthTests
{
    private const int Rate = Synth.SampleRate;

    /// <summary>
    /// The octave number goes with the letter before the sharp or flat is applied, so Cb4 lies a
    /// semitone below C4 and equals B3. C4 is nine semitones below A4: 440 / 2^(9/12) = 261.63.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A3", 220.0)]
    [InlineData("a5", 880.0)]
    [InlineData("C4", 261.63)]
    [InlineData("C#5", 554.37)]
    [InlineData("Db5", 554.37)]
    [InlineData("B3", 246.94)]
    [InlineData("Cb4", 246.94)]
    [InlineData("E2", 82.41)]
    public void NoteNamesGiveTheirEqualTemperedFrequency(string note, double hz)
    {
        Assert.Equal(hz, Synth.Frequency(note), 0.01);
    }

    /// <summary>
    /// The rows lack a letter or an octave, use a letter outside A to G, an unknown accidental, or
    /// two octave digits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("A")]
    [InlineData("H4")]
    [InlineData("A#")]
    [InlineData("Ax4")]
    [InlineData("A12")]
    public void BadNoteNamesAreRefused(string note)
    {
        Assert.Throws<ArgumentException>(() => Synth.Frequency(note));
    }

    [Theory]
    [InlineData(SynthWave.Sine)]
    [InlineData(SynthWave.Square)]
    [InlineData(SynthWave.Triangle)]
    [InlineData(SynthWave.Saw)]
    public void ToneHasItsPitchLengthAndPeak(SynthWave wave)
    {
        var samples = Synth.Tone(wave, 441, 0.5f, volume: 0.6f);
        Assert.Equal(Rate / 2, samples.Length);
        Assert.Equal(0.6, samples.Max(), 0.02);
        Assert.Equal(-0.6, samples.Min(), 0.02);
        // 441 Hz for 0.5 s is 220.5 periods; the range leaves room for one cut off at either end.
        Assert.InRange(Periods(samples), 219, 222);
    }

    [Fact]
    public void SweepGlidesFromOnePitchToTheOther()
    {
        var samples = Synth.Sweep(SynthWave.Sine, 200, 800, 1f);
        int tenth = samples.Length / 10;
        // In a tenth of a second one counted period stands for 10 Hz, so the ranges allow for that
        // step and for the glide inside the slice.
        double startHz = Periods(samples[..tenth]) * 10.0;
        double endHz = Periods(samples[^tenth..]) * 10.0;
        Assert.InRange(startHz, 190, 260);
        Assert.InRange(endHz, 700, 810);
        // the phase never jumps: neighbouring samples stay close
        for (int i = 1; i < samples.Length; i++)
            Assert.True(MathF.Abs(samples[i] - samples[i - 1]) < 0.2f, $"jump at {i}");
    }

    /// <summary>
    /// At 0.60 the note has been released for 0.1 of its 0.2 s, so the held 0.5 has halved to 0.25.
    /// Times before the start and after the release give zero.
    /// </summary>
    [Theory]
    // attack 0.1, decay 0.1 to 0.5, held 0.5 s, release 0.2
    [InlineData(-0.01f, 0.0f)]
    [InlineData(0.00f, 0.0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.10f, 1.0f)]
    [InlineData(0.15f, 0.75f)]
    [InlineData(0.20f, 0.5f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.60f, 0.25f)]
    [InlineData(0.70f, 0.0f)]
    [InlineData(2.00f, 0.0f)]
    public void EnvelopeRisesFallsHoldsAndReleases(float time, float level)
    {
        var envelope = new SynthEnvelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(level, envelope.LevelAt(time, held: 0.5f), 3);
    }

    [Fact]
    public void ANoteReleasedDuringItsAttackFadesFromWhereItWas()
    {
        // The attack takes 0.2 s, so the level is 0.5 when the note is let go at 0.1. Halfway
        // through the 0.1 s release it is 0.25; a release from the full level would still be at
        // 0.5 there.
        var envelope = new SynthEnvelope(0.2f, 0.1f, 0.5f, 0.1f);
        Assert.Equal(0.5f, envelope.LevelAt(0.1f, held: 0.1f), 3);
        Assert.Equal(0.25f, envelope.LevelAt(0.15f, held: 0.1f), 3);
    }

    [Fact]
    public void ShapedSoundsStartAndEndSilent()
    {
        // A square wave has no quiet ends of its own, so the silence at both must come from the
        // envelope.
        var samples = Synth.Shape(Synth.Tone(SynthWave.Square, 300, 0.3f), SynthEnvelope.Pluck);
        Assert.Equal(0f, samples[0]);
        Assert.True(MathF.Abs(samples[^1]) < 0.01f);
        Assert.True(samples.Max(MathF.Abs) > 0.9f);
    }

    [Fact]
    public void NoiseIsRepeatableBySeedAndCentred()
    {
        var a = Synth.Noise(0.2f, seed: 7);
        // Arrays are compared element by element, so equal samples are required, not the same
        // array.
        Assert.Equal(a, Synth.Noise(0.2f, seed: 7));
        Assert.NotEqual(a, Synth.Noise(0.2f, seed: 8));
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        Assert.InRange(a.Average(), -0.05, 0.05);
        Assert.True(a.Max() > 0.9f && a.Min() < -0.9f);
    }

    [Fact]
    public void LowPassKeepsSlowChangesAndSoftensFastOnes()
    {
        var low = Synth.LowPass(Synth.Tone(SynthWave.Sine, 50, 0.5f), 2000);
        var high = Synth.LowPass(Synth.Tone(SynthWave.Sine, 10000, 0.5f), 200);
        // The last 2000 samples are used so that the filter's settling at the start does not
        // count.
        Assert.True(low[^2000..].Max() > 0.9f);
        Assert.True(high[^2000..].Max() < 0.1f);
    }

    [Fact]
    public void MixLastsAsLongAsItsLongestLayerAndClips()
    {
        // The two squares run in phase and add to 1.5 where they overlap, which is clipped to 1.
        // After 0.1 s the quieter layer is alone at 0.5.
        var mixed = Synth.Mix(Synth.Tone(SynthWave.Square, 100, 0.1f), Synth.Tone(SynthWave.Square, 100, 0.2f, 0.5f));
        Assert.Equal(Synth.SampleCount(0.2f), mixed.Length);
        Assert.Equal(1f, mixed.Max());
        Assert.Equal(0.5f, mixed[^10..].Max(MathF.Abs));
    }

    [Fact]
    public void ConcatPlaysPartsInOrder()
    {
        var joined = Synth.Concat(Synth.Silence(0.1f), Synth.Tone(SynthWave.Square, 100, 0.1f));
        Assert.Equal(Synth.SampleCount(0.2f), joined.Length);
        Assert.All(joined[..Synth.SampleCount(0.1f)], s => Assert.Equal(0f, s));
        Assert.Equal(1f, joined[^100..].Max(MathF.Abs));
    }

    [Fact]
    public void SequencePlacesEachNoteAtItsStartAndRingsOutItsRelease()
    {
        var envelope = new SynthEnvelope(0.001f, 0f, 1f, 0.05f);
        var notes = new[] { new SynthNote(0.1f, 0.1f, 440), new SynthNote(0.3f, 0.1f, 660, 0.5f) };
        var tune = Synth.Sequence(notes, SynthWave.Square, envelope);
        // The last note starts at 0.3, is held for 0.1 and rings out for 0.05, which makes 0.45 s.
        Assert.Equal(Synth.SampleCount(0.45f), tune.Length);
        Assert.All(tune[..Synth.SampleCount(0.1f)], s => Assert.Equal(0f, s));
        Assert.True(Peak(tune, 0.12f, 0.18f) > 0.95f);
        // The first note is held until 0.2 and has faded by 0.25, so the gap before the second is
        // silent.
        Assert.True(Peak(tune, 0.25f, 0.29f) < 0.01f);
        Assert.InRange(Peak(tune, 0.32f, 0.38f), 0.45f, 0.5f);
    }

    [Fact]
    public void ALoopKeepsItsBarLengthAndOverlappingNotesStayInRange()
    {
        // Two equal notes start together, so their peaks add up and put the range to the test.
        var notes = new[] { new SynthNote(0, 0.2f, 440), new SynthNote(0, 0.2f, 440), new SynthNote(0.05f, 0.2f, 550) };
        var tune = Synth.Sequence(notes, SynthWave.Saw, SynthEnvelope.Pad, length: 2f);
        Assert.Equal(Synth.SampleCount(2f), tune.Length);
        Assert.All(tune, s => Assert.InRange(s, -1f, 1f));
    }

    /// <summary>
    /// NaN fails ordered comparisons, so a plain check for negative values would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ImpossibleDurationsAreRefused(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone(SynthWave.Sine, 440, seconds));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Silence(seconds));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void ImpossibleFrequenciesAreRefused(float hz)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone(SynthWave.Sine, hz, 0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Sequence([new SynthNote(0, 0.1f, hz)], SynthWave.Sine, SynthEnvelope.Flat));
    }

    [Fact]
    public void AClipCarriesItsSamplesAndRate()
    {
        var samples = Synth.Tone(SynthWave.Sine, 440, 0.1f, sampleRate: 22050);
        var clip = Synth.Clip("beep", samples, 22050);
        Assert.Equal("beep", clip.Name);
        // The clip holds the very array it was given, so a later change to the samples would
        // change the clip too.
        Assert.Same(samples, clip.Samples);
        Assert.Equal(22050, clip.SampleRate);
    }

    /// <summary>Whole periods of a tone, counted as rising zero crossings.</summary>
    private static int Periods(float[] samples)
    {
        int count = 0;
        // Zero belongs to the upper side, so a crossing that lands on an exact zero is counted
        // once. A rise at the first sample has nothing before it and is not counted.
        for (int i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0 && samples[i] >= 0)
                count++;
        return count;
    }

    /// <summary>
    /// Loudest absolute sample between two times in seconds, the end excluded. The span must hold
    /// at least one sample, as Max throws on an empty one.
    /// </summary>
    private static float Peak(float[] samples, float from, float to) =>
        samples[Synth.SampleCount(from)..Synth.SampleCount(to)].Max(MathF.Abs);
}
