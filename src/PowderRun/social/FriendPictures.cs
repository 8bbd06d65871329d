using System.Globalization;
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;
using ZEMGS;

namespace PowderRun.Social;

/// <summary>How the rankings and gift rows show a person's picture: the whole picture, pivot at the centre.</summary>
public static class FriendPictures
{
    /// <summary>Shows <paramref name="picture"/> on <paramref name="photo"/>.</summary>
    public static void Show(Image photo, Sprite picture)
    {
        photo.Sprite = picture;
        photo.Pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>
    /// Shows the friend's picture from <see cref="FacebookData.FriendImages"/>, or fetches it and shows it when
    /// it arrives (unless the row has gone meanwhile). <paramref name="keep"/> also stores a fetched picture in
    /// the cache, as the gift rows do; the rankings only show it.
    /// </summary>
    public static void ShowFriend(Image photo, string id, bool keep)
    {
        if (FacebookData.FriendImages.TryGetValue(id, out var cached))
        {
            Show(photo, cached);
            return;
        }
        FBGraph.LoadFriendImgFromID(id, picture =>
        {
            if (keep)
            {
                DLog.Detail("Got Picture " + id);
                FacebookData.FriendImages.TryAdd(id, picture);
            }
            DLog.Log(string.Format(CultureInfo.InvariantCulture, "Got Picture {0} x {1}", picture.Size.X, picture.Size.Y));
            if (!photo.Element.IsRemoved)
                Show(photo, picture);
        });
    }

}
