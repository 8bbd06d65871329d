/*
 * Draws a list of people from the shared friend state and sends the player's clicks to the social
 * service. Update compares version counters and a dirty flag with what was last drawn and, on a
 * difference, throws the rows away and builds them again. A click marks its key as busy, sends a
 * call and returns; the answer clears the mark, changes the shared state or this screen's own
 * sets, and so leads to the next rebuild. Click handlers therefore never edit rows themselves:
 * they change state and let Update redraw.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Social;
using PowderRun.Engine.UI;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Toolkit;

namespace PowderRun.Screens;

/// <summary>
/// The friends screen: the requests waiting with Accept and Decline, a search for players by name with Add,
/// and the friends with their pictures and highest slope, each with Ask for a try and Remove. It follows the
/// live news: a request or a new friend shows without leaving the screen.
/// </summary>
public sealed class UI_Friends : Component
{
    public const string NextScreen = ScreenNames.Title;
    public const int ShortestSearch = 2;

    public Element Rows = null!;
    public Template RowTemplate = null!;
    public TextField Search = null!;
    public Text Status = null!;
    public Template? MBTemplate;
    public Element? Holder;
    public AudioClip? ButtonSound;
    public AudioPlayer? SoundPlayer;

    /// <summary>
    /// Null until a search has succeeded for the present player, which leaves the search section
    /// out; an empty list is a search without matches and gets its own heading.
    /// </summary>
    private List<(string Id, string Name)>? _found;
    /// <summary>
    /// Ids invited from this screen. They outlive a new search, so a player found a second time
    /// shows as already requested instead of getting Add again.
    /// </summary>
    private readonly HashSet<string> _requested = [];
    private readonly HashSet<string> _asked = [];
    /// <summary>
    /// Keys of calls still unanswered: request ids for Accept and Decline, player ids for Add, Ask
    /// and Remove. Rebuild gives a row no buttons while its key is in here, so the same call can't
    /// be sent twice from a fresh row.
    /// </summary>
    private readonly HashSet<string> _busy = [];
    private int _version = -1;
    private int _requestsVersion = -1;
    private bool _dirty = true;
    private bool _leaving;

    /// <summary>The people listed now, in order (headings left out), for tests and the pad.</summary>
    public IEnumerable<PersonRow> People =>
        Rows.Children.Where(c => !c.IsRemoved).Select(c => c.GetComponent<PersonRow>()).OfType<PersonRow>().Where(r => r.Id != "");

    /// <summary>
    /// Starts as null, which differs even from the empty id of a signed-out player, so the first
    /// Update runs the change of player below and sets the status text.
    /// </summary>
    private string? _player;

    protected override void Start() => SoundPlayer ??= Element.GetComponent<AudioPlayer>();

    protected override void Update(in FrameTime time)
    {
        if (GlobalVars.FacebookID != _player)
        {
            _player = GlobalVars.FacebookID;
            // Search results leave out the player's own id and so belong to the player who
            // searched; a sign-in or sign-out drops them.
            _found = null;
            _dirty = true;
            Status.Value = _player == "" ? FriendsTexts.NotSignedIn : "";
            // what the screen shows is read anew, in case news was missed
            if (_player != "" && FacebookData.FriendsAnswered)
            {
                StartRoutine(FriendsRefresh.Requests(Host));
                StartRoutine(FriendsRefresh.Friends(Host));
            }
        }
        if (!_dirty && _version == FriendNews.Version && _requestsVersion == FriendNews.RequestsVersion)
            return;
        // Flag and versions are noted before the rebuild. Several changes between two updates cost
        // one rebuild, and a change made later differs from the noted values again.
        _dirty = false;
        _version = FriendNews.Version;
        _requestsVersion = FriendNews.RequestsVersion;
        Rebuild();
    }

    private void Rebuild()
    {
        // Walks a copy, because removing a row may change the list of children being walked.
        foreach (var old in Rows.Children.ToList())
            old.Remove();
        if (!GlobalVars.UsingFacebook())
            return;
        var friends = FriendList.Ids();
        if (FriendNews.Requests.Count > 0)
        {
            Heading(FriendsTexts.Requests);
            foreach (var request in FriendNews.Requests.ToList())
            {
                var row = Person(request.FromId, request.Name, FriendsTexts.WantsToBeFriends);
                // The row stays visible without buttons while its answer is under way. The key is
                // the request's id, not the sender's.
                if (_busy.Contains(request.Id))
                    continue;
                row.SetA("Accept", () => Answer(request, accept: true));
                row.SetB("Decline", () => Answer(request, accept: false));
            }
        }
        if (_found is { } found)
        {
            Heading(found.Count == 0 ? FriendsTexts.NoneFound : FriendsTexts.Found);
            foreach (var (id, name) in found)
            {
                bool friend = friends.Contains(id);
                bool requested = _requested.Contains(id);
                // Friendship is tested before a sent request: someone invited here who has since
                // accepted reads as a friend, though the id is still in the requested set.
                var row = Person(id, name, friend ? FriendsTexts.AlreadyFriend : requested ? FriendsTexts.RequestSent : "");
                if (!friend && !requested && !_busy.Contains(id))
                    row.SetA("Add", () => Add(id, name));
            }
        }
        Heading(friends.Count == 0 ? FriendsTexts.NoFriends : FriendsTexts.YourFriends(friends.Count));
        foreach (var id in friends)
        {
            string name = FriendList.FirstName(id);
            // A friend without a known level is shown with slope 0.
            int slope = FacebookData.FriendLevels.TryGetValue(id, out var level) ? level : 0;
            string detail = FriendsTexts.Slope(slope) + (_asked.Contains(id) ? " · " + FriendsTexts.Asked : "");
            var row = Person(id, name, detail);
            if (_busy.Contains(id))
                continue;
            // Once asked, a friend keeps Remove but loses Ask for as long as this screen lives.
            if (!_asked.Contains(id))
                row.SetA("Ask", () => Ask(id, name));
            row.SetB("Remove", () => ConfirmRemove(id, name));
        }
    }

    private void Heading(string text) => NewRow().SetHeading(text);

    private PersonRow Person(string id, string name, string detail)
    {
        var row = NewRow();
        row.SetPerson(id, name, detail);
        FriendPictures.ShowFriend(row.Photo, id, keep: true);
        return row;
    }

    private PersonRow NewRow()
    {
        var element = RowTemplate.Create(Rows);
        element.LocalScale = Vector3.One;
        // The row template must carry a PersonRow, since callers use the result without a null
        // check.
        return element.GetComponent<PersonRow>()!;
    }

    // the network's answers come back on the main thread; a screen left meanwhile takes no notice
    private void When(SocialResult result, Action<SocialResult> done) =>
        SocialCallWatch.Then(Host, result, r =>
        {
            if (!IsDestroyed)
                done(r);
        });

    private void Busy(string key, bool busy)
    {
        if (busy)
            _busy.Add(key);
        else
            _busy.Remove(key);
        // Set on both start and end of a call, so the buttons vanish at once and return even after
        // a failure. Callbacks may change other sets after calling this, because the redraw waits
        // for the next Update.
        _dirty = true;
    }

    public void Answer(FriendRequest request, bool accept)
    {
        PlayButtonSound();
        Busy(request.Id, true);
        var form = new Dictionary<string, string> { ["answer"] = accept ? "accept" : "decline" };
        When(Host.Services.Social.GraphQuery("/me/friendrequests/" + Uri.EscapeDataString(request.Id), GraphMethod.Post, form), result =>
        {
            Busy(request.Id, false);
            // a request that is no longer waiting goes from the list either way
            if (result.Error.Length > 0 && !result.Error.StartsWith("HTTP 404", StringComparison.Ordinal))
            {
                Status.Value = FriendsTexts.Failed(accept ? "Accepting" : "Declining", result.Error);
                return;
            }
            // Reached on success and on a 404. With "HTTP 500" the method has returned above and
            // the row gets its buttons back; with "HTTP 404" the row goes here, and the check
            // below still reports the failure.
            FriendNews.RemoveRequest(request.Id);
            if (result.Error.Length > 0)
            {
                Status.Value = FriendsTexts.Failed(accept ? "Accepting" : "Declining", result.Error);
                return;
            }
            Status.Value = accept ? FriendsTexts.NowFriends(request.Name) : FriendsTexts.Declined(request.Name);
            // Accepting adds a friend whose data isn't held here yet, so the list is fetched;
            // declining leaves the friends as they were.
            if (accept)
                StartRoutine(FriendsRefresh.Friends(Host));
        });
    }

    public void CLICK_Find()
    {
        PlayButtonSound();
        // Length is measured after trimming: " a " counts as 1 and is refused without a call,
        // while "Al" is sent.
        string name = Search.Value.Trim();
        if (name.Length < ShortestSearch)
        {
            Status.Value = FriendsTexts.TooShort;
            return;
        }
        Status.Value = FriendsTexts.Searching;
        When(Host.Services.Social.GraphQuery("/players?name=" + Uri.EscapeDataString(name)), result =>
        {
            if (result.Error.Length > 0)
            {
                // The earlier results stay listed when a search fails.
                Status.Value = FriendsTexts.Failed("The search", result.Error);
                return;
            }
            _found = FindResults(result.ResultDictionary);
            Status.Value = "";
            _dirty = true;
        });
    }

    /// <summary>The players of a <c>{"data":[{"id":…,"name":…}]}</c> answer, the player left out.</summary>
    public static List<(string Id, string Name)> FindResults(IReadOnlyDictionary<string, object> answer)
    {
        var found = new List<(string, string)>();
        // An answer without a data list counts as no matches, not as an error.
        if (!answer.TryGetValue("data", out var data) || data is not List<object> list)
            return found;
        foreach (var entry in list)
        {
            // Entries with a missing or invalid id are skipped, as is the player's own; of entries
            // sharing an id the first is kept.
            if (entry is Dictionary<string, object> record && SocialJson.Text(record, "id") is { } id && FacebookData.IsId(id)
                && id != GlobalVars.FacebookID && found.All(f => f.Item1 != id))
            {
                found.Add((id, NewsText.Name(SocialJson.Text(record, "name") ?? SocialJson.Text(record, "first_name"))));
            }
        }
        return found;
    }

    public void Add(string id, string name)
    {
        PlayButtonSound();
        Busy(id, true);
        var form = new Dictionary<string, string>
        {
            ["to"] = id,
            ["link"] = FBShare.Address(FBShare.LinkPath),
            ["title"] = FBShare.InviteTitle,
            ["description"] = FBShare.InviteDescription,
            ["picture"] = FBShare.Address(FBShare.InvitePicturePath),
        };
        When(Host.Services.Social.GraphQuery("/me/invites", GraphMethod.Post, form), result =>
        {
            Busy(id, false);
            if (result.Error.Length > 0)
            {
                Status.Value = FriendsTexts.Failed("The request to " + name, result.Error);
                return;
            }
            // Recorded after success alone, so a failed invitation offers Add again.
            _requested.Add(id);
            Status.Value = FriendsTexts.Sent(name);
        });
    }

    public void Ask(string id, string name)
    {
        PlayButtonSound();
        Busy(id, true);
        string message = GlobalVars.FacebookName + " asks you for a try in PowderRun.";
        When(Host.Services.Social.AppRequest(message, [id], "Ask for a Try", "ask"), result =>
        {
            Busy(id, false);
            if (result.Error.Length > 0)
            {
                Status.Value = FriendsTexts.Failed("Asking " + name, result.Error);
                return;
            }
            _asked.Add(id);
            Status.Value = FriendsTexts.AskedFor(name);
        });
    }

    public void ConfirmRemove(string id, string name)
    {
        PlayButtonSound();
        MessageBox.OpenMessageBox(MBTemplate, Holder, "Remove Friend", FriendsTexts.RemoveQuestion(name), answer =>
        {
            // 1 is the Remove button; another answer changes nothing. The box doesn't go through
            // When, so the check for a destroyed screen is made here.
            if (answer == 1 && !IsDestroyed)
                Remove(id, name);
        }, "Remove", "Keep");
    }

    public void Remove(string id, string name)
    {
        Busy(id, true);
        When(Host.Services.Social.GraphQuery("/me/friends/" + Uri.EscapeDataString(id), GraphMethod.Delete), result =>
        {
            Busy(id, false);
            // A 404 means the friendship is already gone, so it's treated as success and the local
            // copy is cleared too.
            if (result.Error.Length > 0 && !result.Error.StartsWith("HTTP 404", StringComparison.Ordinal))
            {
                Status.Value = FriendsTexts.Failed("Removing " + name, result.Error);
                return;
            }
            FacebookData.Friends.RemoveAll(f => f.TryGetValue("id", out var other) && other as string == id);
            FacebookData.FriendLevels.Remove(id);
            // The lists edited above carry no change signal of their own. Raising the version
            // makes this screen redraw, and the slope list compares the same counter to refresh
            // its rows.
            FriendNews.Version++;
            FriendNews.TimesVersion++;
            Status.Value = FriendsTexts.Removed(name);
        });
    }

    public void CLICK_Back()
    {
        // The flag is never cleared, so repeated clicks start a single screen load.
        if (_leaving)
            return;
        _leaving = true;
        PlayButtonSound();
        Host.Screens.Load(NextScreen);
    }

    private void PlayButtonSound()
    {
        if (GlobalVars.Sound == 1 && ButtonSound is not null)
            SoundPlayer?.PlayOneShot(ButtonSound);
    }
}
