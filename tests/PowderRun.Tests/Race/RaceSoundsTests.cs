/*
 * Checks the race's sound clips as raw sample data, without playing them. Clips lists each name
 * with its allowed length, ByName turns the name into the clip, and one theory tests name, length,
 * sample range and loudness. The race tune gets its own test for its loop length.
 */
using PowderRun.Content.Audio;
using PowderRun.Engine.Audio;

namespace PowderRun.Tests.Race;

public sealed class RaceSoundsTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        // name, shortest and longest sensible length in seconds
        { "SOUND_FlagGood", 0.1f, 0.6f },
        { "SOUND_FlagBad", 0.2f, 0.8f },
        { "SOUND_Land", 0.1f, 0.5f },
        { "SOUND_Crash", 0.3f, 1.2f },
        { "SOUND_Crowd", 1.5f, 4f },
        { "SOUND_CounterNumber", 0.1f, 0.5f },
        { "SOUND_CounterGo", 0.3f, 1f },
        { "MUSIC_End", 1f, 4f },
        { "MUSIC_Race", 6f, 12f },
    };

    /// <summary>
    /// A name added to Clips needs an arm here as well, or its test case throws.
    /// </summary>
    private static AudioClip ByName(string name) => name switch
    {
        "SOUND_FlagGood" => RaceSounds.SOUND_FlagGood,
        "SOUND_FlagBad" => RaceSounds.SOUND_FlagBad,
        "SOUND_Land" => RaceSounds.SOUND_Land,
        "SOUND_Crash" => RaceSounds.SOUND_Crash,
        "SOUND_Crowd" => RaceSounds.SOUND_Crowd,
        "SOUND_CounterNumber" => RaceSounds.SOUND_CounterNumber,
        "SOUND_CounterGo" => RaceSounds.SOUND_CounterGo,
        "MUSIC_End" => RaceSounds.MUSIC_End,
        "MUSIC_Race" => RaceSounds.MUSIC_Race,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EverySoundIsAudibleAndInRange(string name, float shortest, float longest)
    {
        var clip = ByName(name);
        Assert.Equal(name, clip.Name);
        float seconds = clip.Samples.Length / (float)clip.SampleRate;
        Assert.InRange(seconds, shortest, longest);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // The peak is taken over absolute values, so a clip that swings only below zero also
        // counts as audible.
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.05f, name + " is silent");
        Assert.DoesNotContain(clip.Samples, float.IsNaN);
    }

    [Fact]
    public void TheRaceTuneLoopsOnWholeBars()
    {
        var tune = RaceSounds.MUSIC_Race;
        // Sixteen beats make four bars of four. A length off by even one sample fails, as it would
        // shift the beat at each loop.
        Assert.Equal(Synth.SampleCount(16 * RaceSounds.RaceBeat), tune.Samples.Length);
        int bar = tune.Samples.Length / 4;
        // Every bar has something playing in it.
        for (int b = 0; b < 4; b++)
            Assert.True(tune.Samples.AsSpan(b * bar, bar).ToArray().Max(MathF.Abs) > 0.05f);
    }
}
