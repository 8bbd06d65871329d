/*
 * Builds feed posts as a tuple of picture, title and message, which Post then hands to FBShare.
 * The tuple carries the picture as a path; Post turns it and the content path into addresses
 * through FBShare.Address, so callers should not do so beforehand.
 */
using System.Globalization;
using PowderRun.Social;
using PowderRun.Protocol;

namespace PowderRun.Screens;

/// <summary>The texts and pictures of the race's feed posts: a result, or friends beaten.</summary>
public static class RaceShare
{
    public const string ContentPath = FBShare.LinkPath;
    public const string GoldPicture = ProtocolPaths.SharePictures + "ZEMSki_Share_Gold.png";
    public const string SilverPicture = ProtocolPaths.SharePictures + "ZEMSki_Share_Silver.png";
    public const string NonePicture = ProtocolPaths.SharePictures + "ZEMSki_Share_None.png";

    /// <summary>
    /// Only trophy values 3 and 2 have their own picture and wording; any other value, 1 and 0
    /// included, falls to the plain post with no trophy named.
    /// </summary>
    public static (string Picture, string Title, string Message) ForResult(int trophy, int slope)
    {
        // Plain digits without grouping: slope 1234 gives "Slope #1234 beat!".
        string n = slope.ToString(CultureInfo.InvariantCulture);
        string title = "Slope #" + n + " beat!";
        return trophy switch
        {
            3 => (GoldPicture, title, "I completed Slope #" + n + " and earned a Gold Trophy in ZEM Dedaru Powder Run! Can you?"),
            2 => (SilverPicture, title, "I completed Slope #" + n + " and earned a Silver Trophy in ZEM Dedaru Powder Run! Can you?"),
            _ => (NonePicture, title, "I completed Slope #" + n + " in ZEM Dedaru Powder Run. Can you?"),
        };
    }

    /// <summary>
    /// The friends text goes unchanged into both title and message, so it must already read as a
    /// finished name or list.
    /// </summary>
    public static (string Picture, string Title, string Message) ForBeatFriends(string friends, int slope)
    {
        string n = slope.ToString(CultureInfo.InvariantCulture);
        return (NonePicture, "Hey " + friends + "!", "I beat " + friends + " on Slope #" + n + " in ZEM Dedaru Powder Run.");
    }

    /// <summary>Posts to the player's own feed, linking to the game's page.</summary>
    public static void Post((string Picture, string Title, string Message) post) =>
        FBShare.ShareBrag(FBShare.Address(ContentPath), FBShare.Address(post.Picture), post.Title, post.Message);
}
