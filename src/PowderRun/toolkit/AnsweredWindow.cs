using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.UI;

namespace PowderRun.Toolkit;

/// <summary>
/// A window answered with OK (1) or Cancel (0): a press plays the button sound and ends the window, and
/// once its close has begun further presses are ignored, so the answer is given once.
/// </summary>
public abstract class AnsweredWindow : Component
{
    public AudioClip? ButtonSound;
    public AudioPlayer? SoundPlayer;

    /// <summary>True from the press that closes the window until it is gone.</summary>
    public bool IsClosing { get; protected set; }

    public void CLICK_OK()
    {
        if (IsClosing)
            return;
        PlayButtonSound();
        End(1);
    }

    public void CLICK_Cancel()
    {
        if (IsClosing)
            return;
        PlayButtonSound();
        End(0);
    }

    /// <summary>Closes the window with the answer <paramref name="RetVal"/>.</summary>
    public abstract void End(int RetVal);

    protected virtual void PlayButtonSound()
    {
        if (ButtonSound is not null)
            SoundPlayer?.PlayOneShot(ButtonSound);
    }
}
