/*
 * Switches a help window between two pages and hides it on close, with a click sound for each
 * button; a page, clip or player that is null is skipped.
 */
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.UI;

namespace PowderRun.Screens;

/// <summary>Two pages of help; the screen shows the window and its close button hides it again.</summary>
public sealed class HelpWindow : Component
{
    public Element? Page1;
    public Element? Page2;
    public AudioClip? SOUND_Click;
    public AudioPlayer? Audio;

    protected override void OnEnable() => Audio = Element.GetComponent<AudioPlayer>();

    protected override void Start()
    {
        Page1?.SetActive(true);
        Page2?.SetActive(false);
    }

    public void CLICK_Page2()
    {
        Click();
        Page1?.SetActive(false);
        Page2?.SetActive(true);
    }

    public void CLICK_Page1()
    {
        Click();
        Page1?.SetActive(true);
        Page2?.SetActive(false);
    }

    /// <summary>
    /// Hides the element without removing it, and leaves the choice of page as it stands.
    /// </summary>
    public void CLICK_Close()
    {
        Click();
        Element.SetActive(false);
    }

    private void Click()
    {
        if (SOUND_Click is not null)
            Audio?.PlayOneShot(SOUND_Click);
    }
}
