/*
 * Fills in and opens the window for the beaten friends, and keeps their names so that a later
 * press of Share can build the post from them and the current slope.
 */
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Screens;

/// <summary>The brag window shown after a run that beat friends' best times on the slope.</summary>
public sealed class UI_BeatFriend : RaceMessageWindow
{
    public Element ShareButton = null!;
    public Text Title = null!;
    public Text Message = null!;
    public string Friends = "";

    public void Open(string BeatFriends)
    {
        Title.Value = "Friend Beat";
        Friends = BeatFriends;
        Message.Value = "You beat the best times of " + BeatFriends + "!";
        // Without a connection there is nowhere to post.
        if (!GlobalVars.UsingFacebook())
            ShareButton.SetActive(false);
        BeginOpening();
    }

    public void CLICK_Share()
    {
        PlayButtonSound();
        // Hidden before posting, so one opening yields one post.
        ShareButton.SetActive(false);
        RaceShare.Post(RaceShare.ForBeatFriends(Friends, GlobalVars.PlayLevel));
    }
}
