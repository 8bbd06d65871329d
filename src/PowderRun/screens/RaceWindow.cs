using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.UI;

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
        WindowTransition.Open(Element, Window, OpenKey());
    }

    /// <summary>Starts the closing transition unless one has begun; <paramref name="closed"/> runs at its end.</summary>
    protected bool BeginClosing(Action closed, bool returnHome = false)
    {
        if (IsClosing)
            return false;
        IsClosing = true;
        WindowTransition.Close(Element, Window, CloseKey(), closed, returnHome);
        return true;
    }

    protected virtual string? OpenKey() => null;

    protected virtual string? CloseKey() => null;
}
