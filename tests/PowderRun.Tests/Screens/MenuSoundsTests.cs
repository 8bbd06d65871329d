/*
 * Reads the generated menu clips directly, without a host, and checks their length, peak and
 * samples.
 */
using PowderRun.Content.Audio;
using PowderRun.Engine.Audio;

namespace PowderRun.Tests.Screens;

/// <summary>The menus' synthesised sounds as data: audible, never clipped, of the lengths the screens expect.</summary>
public class MenuSoundsTests
{
    /// <summary>
    /// Each row gives a name and the shortest and longest length in seconds.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { "click", 0.03f, 0.2f },
        { "locked", 0.15f, 0.5f },
        { "jingle", 0.3f, 1f },
        { "chime", 1f, 3f },
        { "wind", 3.9f, 4.1f },
        { "title", 14.5f, 14.6f },
    };

    /// <summary>
    /// A name without its own arm falls through to the title tune, so a new clip needs an arm here.
    /// </summary>
    private static AudioClip Named(string name) => name switch
    {
        "click" => MenuSounds.Click,
        "locked" => MenuSounds.Locked,
        "jingle" => MenuSounds.Jingle,
        "chime" => MenuSounds.Chime,
        "wind" => MenuSounds.Wind,
        _ => MenuSounds.TitleTune,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EachClipIsAudibleUnclippedAndOfItsLength(string name, float shortest, float longest)
    {
        var clip = Named(name);

        Assert.InRange(clip.Duration, shortest, longest);
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 1f);
        // Max passes over NaN when other samples are numbers, so the peak alone would not reveal
        // one.
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void TheTitleTuneIsEightBarsAt132BeatsAMinuteSoItLoopsOnTheBeat()
    {
        // A beat lasts 60 / 132 = 0.4545 seconds; eight bars of four make 32 beats, about 14.55
        // seconds.
        float beats = MenuSounds.TitleTune.Duration / (60f / 132f);
        Assert.Equal(32f, beats, 0.01f);
    }
}
