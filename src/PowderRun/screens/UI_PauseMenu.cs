/*
 * Shows the app version and, when Facebook is in use, the player's ID and name; resuming runs a
 * closing transition whose end callback clears the shared pause flag.
 */
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Screens;

/// <summary>The pause window: the race stays frozen until its closing transition has ended.</summary>
public sealed class UI_PauseMenu : RaceWindow
{
    public Text Version = null!;
    public Text FavebookID = null!;

    protected override void Start()
    {
        if (GlobalVars.UsingFacebook())
            FavebookID.Value = "ID: " + GlobalVars.FacebookID + "\n" + GlobalVars.FacebookName;
        else
            FavebookID.Element.SetActive(false);
        Version.Value = "Version " + Host.Services.AppVersion;
    }

    public void Open() => BeginOpening();

    public void CLICK_ResumeGame()
    {
        if (IsClosing)
            return;
        PlayButtonSound();
        End();
    }

    /// <summary>
    /// returnHome puts the panel back in place, since a later opening slides to wherever it finds
    /// the panel.
    /// </summary>
    public void End() => BeginClosing(() =>
    {
        GlobalVars.Paused = false;
        Element.SetActive(false);
    }, returnHome: true);
}
