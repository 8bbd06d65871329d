using PowderRun.Engine;
using PowderRun.Engine.Social;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>
/// Lives across screens: takes the live news that has arrived, a few pieces a frame, and brings the game
/// up to date with it (the gift count, the friend list and slopes, the requests waiting) and shows a notice.
/// It never waits for the network: what it asks for again runs as routines.
/// </summary>
public sealed class LiveNewsReader : Component
{
    /// <summary>At most this many pieces of news are taken in one frame; the rest wait for the next.</summary>
    public const int PerFrame = 16;

    private string _player = "";
    private int _openings;

    protected override void Awake() => Element.KeepAcrossScreens();

    protected override void Update(in FrameTime time)
    {
        var news = Host.Services.News;
        // another player (or none) signed in: the old stream and what it said belong to the old one
        if (GlobalVars.FacebookID != _player)
        {
            bool first = _player == "";
            _player = GlobalVars.FacebookID;
            if (!first)
            {
                FriendNews.ResetToInitial();
                news.Reconnect();
            }
            if (_player != "")
                StartRoutine(FriendsRefresh.Requests(Host));
            _openings = news.Openings;
        }
        if (_player == "")
        {
            // news left from a login that has just closed is not shown
            while (news.TryTake(out _))
            {
            }
            return;
        }
        // a stream opened again: what happened while none was open is not sent, so it is read anew
        if (news.Openings != _openings)
        {
            bool first = _openings == 0;
            _openings = news.Openings;
            if (!first)
                CatchUp();
        }
        for (int i = 0; i < PerFrame && news.TryTake(out var item); i++)
            Take(item);
    }

    private void CatchUp()
    {
        StartRoutine(FriendsRefresh.Requests(Host));
        StartRoutine(CountGifts());
        if (FacebookData.FriendsAnswered)
            StartRoutine(FriendsRefresh.Friends(Host));
    }

    /// <summary>Brings the game up to date with one piece of news; unknown or malformed news is left aside.</summary>
    public void Take(NewsItem item)
    {
        var data = SocialJson.TryParseObject(item.Data);
        if (data is null || SocialJson.Text(data, "from") is not { } from || !FacebookData.IsId(from) || from == GlobalVars.FacebookID)
        {
            Host.Services.Log.Warning($"live news: '{item.Kind}' without a sender was left aside");
            return;
        }
        string name = NewsText.Name(SocialJson.Text(data, "name"));
        switch (item.Kind)
        {
            case "friend-request":
                if (SocialJson.Text(data, "request") is { Length: > 0 } request)
                    FriendNews.AddRequest(new FriendRequest(request, from, name));
                else
                    StartRoutine(FriendsRefresh.Requests(Host));
                FriendNews.Notify(NewsText.FriendRequest(name));
                break;
            case "friend-accepted":
                FriendNews.Requests.RemoveAll(r => r.FromId == from);
                FriendNews.RequestsVersion++;
                FriendNews.Notify(NewsText.FriendAccepted(name));
                StartRoutine(FriendsRefresh.Friends(Host));
                break;
            case "gift":
                if (data.TryGetValue("ask", out var ask) && ask is true)
                {
                    if (!FriendNews.Asks.Contains(from))
                        FriendNews.Asks.Add(from);
                    FriendNews.Version++;
                    FriendNews.Notify(NewsText.Ask(name));
                }
                else
                {
                    // shown at once; the count asked for next replaces it with the server's own
                    GlobalVars.GiftCount++;
                    FriendNews.Notify(NewsText.Gift(name));
                    StartRoutine(CountGifts());
                }
                break;
            case "best-time":
                if (SocialJson.Text(data, "course") is { } course && int.TryParse(course, System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out int slope) && slope is >= 1 and <= GlobalVars.Levels)
                {
                    FriendNews.Notify(NewsText.BestTime(name, slope));
                }
                FriendNews.Version++;
                FriendNews.TimesVersion++;
                StartRoutine(FriendsRefresh.Levels(Host));
                break;
            case "brag":
                if (NewsText.Clean(SocialJson.Text(data, "text")) is { Length: > 0 } text)
                    FriendNews.Notify(text);
                FriendNews.Version++;
                break;
            default:
                // news of kinds this game does not know is for newer games
                break;
        }
    }

    private IEnumerator<Wait?> CountGifts()
    {
        var request = GameServerCall.Get(Host, GameServerRequests.GiftCount(FacebookData.GameServer, GlobalVars.FacebookID));
        yield return GameServerCall.Done(request);
        GiftController.ReadGiftCount(Host, request);
    }
}
