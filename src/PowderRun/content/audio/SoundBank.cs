using PowderRun.Engine.Audio;

namespace PowderRun.Content.Audio;

/// <summary>Every synthesised sound of the game, for building them all ahead of their screens.</summary>
public static class SoundBank
{
    /// <summary>
    /// Builds every sound, those the title needs first. A host runs this on a worker while the splash
    /// shows, so that no screen synthesises a tune in a frame; a screen that asks for a sound still being
    /// built waits for that one.
    /// </summary>
    public static void Prepare()
    {
        AudioClip[] touched =
        [
            MenuSounds.TitleTune, MenuSounds.Jingle, MenuSounds.Click, CommonSounds.ButtonSound, MenuSounds.Locked,
            MenuSounds.Wind, RaceSounds.MUSIC_Race, RaceSounds.MUSIC_End, RaceSounds.SOUND_CounterNumber,
            RaceSounds.SOUND_CounterGo, RaceSounds.SOUND_FlagGood, RaceSounds.SOUND_FlagBad, RaceSounds.SOUND_Land,
            RaceSounds.SOUND_Crash, RaceSounds.SOUND_Crowd, MenuSounds.Chime,
        ];
        GC.KeepAlive(touched);
    }
}
