/*
 * Fills a panel with one friend's time, name and picture, then starts its fade and slide. Display
 * writes the texts at once, but the picture may come later: a cached one is set straight away,
 * while a missing one is requested and set by a callback. The entry animation does not wait for
 * that callback.
 */
using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.Race;

/// <summary>The best time of a friend on this slope, with the friend's name and picture.</summary>
public sealed class UI_FriendBestTime : Component
{
    public Element TopBar = null!;
    public OpacityGroup TopBarOpacity = null!;
    public Element BottomBar = null!;
    public Text TimeText = null!;
    public Text NameText = null!;
    public Image Photo = null!;

    public void Display(string ID, int Time)
    {
        if (!GlobalVars.UsingFacebook() || FacebookData.Friends.Count == 0)
        {
            Element.SetActive(false);
            return;
        }
        Element.SetActive(true);
        // Time carries minutes in the hundreds and seconds in the last two digits: 130 splits into
        // 1 and 30.
        TimeText.Value = string.Format(CultureInfo.InvariantCulture, GlobalVars.DisplayTime, Time / 100, Time % 100);
        NameText.Value = FacebookData.GetFriendNameFromID(ID);

        if (FacebookData.FriendImages.TryGetValue(ID, out var cached))
            ShowPhoto(cached);
        else
            // a picture that cannot be fetched never calls back, leaving the previous one in place
            FBGraph.LoadFriendImgFromID(ID, picture =>
            {
                // The picture can arrive after the panel has been removed, so the callback checks
                // for that before it touches the photo.
                if (Element.IsRemoved)
                    return;
                Host.Services.Log.Info(string.Format(CultureInfo.InvariantCulture, "Got Picture {0} x {1}",
                    picture.Size.X, picture.Size.Y));
                ShowPhoto(picture);
            });
        FadeMiddleIn();
    }

    private void ShowPhoto(Sprite picture)
    {
        Photo.Sprite = picture;
        Photo.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
    }

    public void FadeMiddleIn() => TimePanelSlide.FadeMiddleIn(TopBar, TopBarOpacity, BottomBar);

    public void BottomBarDown() => TimePanelSlide.BottomBarDown(TopBar, BottomBar);
}
