using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.UI;
using PowderRun.Toolkit;

namespace PowderRun.Screens;

/// <summary>
/// What the race windows share: a layer whose opacity the spin-and-slide transition drives, the panel
/// that spins, a button sound through the window's own player, and one close per opening.
/// </summary>
public abstract class RaceWindow : Component
{
    public Element Window = null!;
    public AudioClip? ButtonSound;
    public AudioPlayer SoundPlayer = null!;

    /// <summary>True from the start of a close until the next opening; presses meanwhile are ignored.</summary>
    public bool IsClosing { get; private set; }

    protected override void Awake() => SoundPlayer ??= Element.GetComponent<AudioPlayer>()!;

    protected void PlayButtonSound()
    {
        if (ButtonSound is not null)
            SoundPlayer?.PlayOneShot(ButtonSound, 1f);
    }

    protected void BeginOpening()
    {
        IsClosing = false;
        WindowTransition.Open(Element, Window);
    }

    /// <summary>
    /// Starts the closing transition unless one has begun; <paramref name="closed"/> runs at its end. A window
    /// that opens again (the pause window) has its panel put back where the close found it.
    /// </summary>
    protected bool BeginClosing(Action closed, bool returnHome = false)
    {
        if (IsClosing)
            return false;
        IsClosing = true;
        var home = Window.LocalPosition;
        WindowTransition.Close(Element, Window, () =>
        {
            if (returnHome)
                Window.LocalPosition = home;
            closed();
        });
        return true;
    }
}
