using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Race;

/// <summary>The best time of a friend on this slope, with the friend's name and picture.</summary>
public sealed class UI_FriendBestTime : Component
{
    /// <summary>The friends of the connected player; set by the social layer once they are known.</summary>
    public static IFriendDirectory? Friends;

    public Element TopBar = null!;
    public OpacityGroup TopBarOpacity = null!;
    public Element BottomBar = null!;
    public Text TimeText = null!;
    public Text NameText = null!;
    public Image Photo = null!;

    public void Display(string ID, int Time)
    {
        var friends = Friends;
        if (!GlobalVars.UsingFacebook() || friends is null || !friends.HasFriends)
        {
            Element.SetActive(false);
            return;
        }
        Element.SetActive(true);
        TimeText.Value = string.Format(CultureInfo.InvariantCulture, GlobalVars.DisplayTime, Time / 100, Time % 100);
        NameText.Value = friends.FirstName(ID);

        if (friends.CachedPicture(ID) is { } cached)
            ShowPhoto(cached);
        else
            friends.LoadPicture(ID, picture =>
            {
                // A picture that cannot be fetched leaves the previous one in place.
                if (picture is null || Element.IsRemoved)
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
