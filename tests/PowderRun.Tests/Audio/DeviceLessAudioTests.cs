/*
 * Checks that DeviceLessAudio keeps time for its voices when there is no sound device: a voice
 * ends once its clip's length has passed on the clock, and a loop goes on until stopped. The tests
 * set ManualClock.Now by hand between calls, so none of them waits.
 */
using PowderRun.Engine.Audio;

namespace PowderRun.Tests.Audio;

public class DeviceLessAudioTests
{
    private sealed class ManualClock : TimeProvider
    {
        public long Now;
        /// <summary>
        /// A thousand ticks a second makes Now a count of milliseconds.
        /// </summary>
        public override long TimestampFrequency => 1000;
        public override long GetTimestamp() => Now;
    }

    /// <summary>
    /// 22050 samples at 44100 a second last 0.5 s, or 500 on the clock. The end is exclusive: 499
    /// still plays, 500 does not.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("half", new float[22050], 44100);

    [Fact]
    public void AVoicePlaysForItsClipsLengthWithoutADevice()
    {
        var clock = new ManualClock();
        var audio = new DeviceLessAudio(clock);
        Assert.False(audio.IsAvailable);
        int voice = audio.Play(HalfSecond, 1, loop: false);
        Assert.True(voice > 0);
        clock.Now = 499;
        Assert.True(audio.IsPlaying(voice));
        clock.Now = 500;
        Assert.False(audio.IsPlaying(voice));
    }

    [Fact]
    public void ALoopPlaysUntilStopped()
    {
        var clock = new ManualClock();
        var audio = new DeviceLessAudio(clock);
        int voice = audio.Play(HalfSecond, 0.5f, loop: true);
        clock.Now = 60_000;
        audio.Update();
        Assert.True(audio.IsPlaying(voice));
        audio.Stop(voice);
        Assert.False(audio.IsPlaying(voice));
    }

    [Fact]
    public void FinishedVoicesAreForgotten()
    {
        var clock = new ManualClock();
        var audio = new DeviceLessAudio(clock);
        int first = audio.Play(HalfSecond, 1, false);
        int second = audio.Play(HalfSecond, 1, false);
        Assert.NotEqual(first, second);
        int music = audio.Play(HalfSecond, 1, true);
        clock.Now = 1000;
        audio.Update();
        // Both one-shots ended at 500, so Update has dropped them and the loop is left.
        Assert.Equal(1, audio.VoiceCount);
        Assert.True(audio.IsPlaying(music));
        Assert.False(audio.IsPlaying(first));
    }
}
