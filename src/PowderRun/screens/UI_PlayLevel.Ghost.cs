using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.Screens;

// Whom the race is against: the player's own best run (as before), or the best run of a friend in the
// slope's ranking, fetched from the game server; and a friend's run watched from the friend's row.
public sealed partial class UI_PlayLevel
{
    public const string OwnGhostText = "Ghost: your best run";

    /// <summary>Says whose run the ghost will be; the caption of the button that changes it. Set by the content.</summary>
    public Text? GhostChoice;

    private readonly List<string> _rankedFriends = [];
    private int _ghostAsk;

    /// <summary>The friend chosen for the ghost, or null for the player's own best run.</summary>
    public string? GhostFriendId { get; private set; }

    /// <summary>The chosen friend's run, once the server has answered it.</summary>
    public FriendGhost? FriendGhostRun { get; private set; }

    /// <summary>The friends of the ranking, best first, as the ghost button goes through them.</summary>
    public IReadOnlyList<string> RankedFriends => _rankedFriends;

    private void ResetGhost()
    {
        _rankedFriends.Clear();
        ChooseGhost(null);
    }

    /// <summary>Races <paramref name="friendId"/>'s best run of the slope (null: the player's own); the run is fetched now.</summary>
    public void ChooseGhost(string? friendId)
    {
        GhostFriendId = friendId;
        FriendGhostRun = null;
        int ask = ++_ghostAsk;
        if (friendId is null)
        {
            ShowGhostChoice(OwnGhostText);
            return;
        }
        string name = FriendList.FirstName(friendId);
        ShowGhostChoice($"Ghost: {name} (loading…)");
        StartRoutine(FetchFriendRun(friendId, name, ask, run =>
        {
            FriendGhostRun = new FriendGhost(friendId, name, run);
            ShowGhostChoice($"Ghost: {name}'s best run");
        }));
    }

    /// <summary>The ghost button: the player's own run, then each friend of the ranking in turn.</summary>
    public void CLICK_NextGhost()
    {
        PlayButtonSound();
        var choices = new List<string?> { null };
        choices.AddRange(_rankedFriends);
        int at = choices.IndexOf(GhostFriendId);
        ChooseGhost(choices[(at + 1) % choices.Count]);
    }

    /// <summary>Plays back a friend's best run of the slope in the replay window, titled with the friend's name.</summary>
    public void CLICK_Watch(string friendId)
    {
        PlayButtonSound();
        string name = FriendList.FirstName(friendId);
        int ask = ++_ghostAsk;
        ShowGhostChoice($"Loading {name}'s run…");
        StartRoutine(FetchFriendRun(friendId, name, ask, run =>
        {
            GameController.PendingReplay = run;
            GameController.PendingReplayName = name;
            GameController.PendingFriendGhost = null;
            Host.Screens.Load(ScreenNames.Game);
        }));
    }

    // the answer counts only while no later choice was made; a failure says so on the button's caption
    private IEnumerator<Wait?> FetchFriendRun(string friendId, string name, int ask, Action<RunFile> arrived)
    {
        var request = GameServerCall.Get(Host, GameServerRequests.FriendRun(FacebookData.GameServer, GlobalVars.FacebookID, friendId, Level));
        yield return GameServerCall.Done(request);
        if (ask != _ghostAsk)
            yield break;
        if (request.Error is { } error)
        {
            Host.Services.Log.Warning($"{name}'s run of slope {Level}: {error}");
            ShowGhostChoice(error.StartsWith("HTTP 404", StringComparison.Ordinal)
                ? $"{name} has no run of this slope yet"
                : $"{name}'s run could not be loaded");
            yield break;
        }
        RunFile run;
        try
        {
            run = RunFileReader.Parse(request.Text);
            if (run.Slope != Level)
                throw new RunFileException(2, $"the run is of slope {run.Slope}, not {Level}");
        }
        catch (RunFileException e)
        {
            Host.Services.Log.Warning($"{name}'s run of slope {Level} cannot be read: {e.Message}");
            ShowGhostChoice($"{name}'s run could not be read");
            yield break;
        }
        arrived(run);
    }

    // the friend rows of the ranking race or play back that friend's run
    private void OfferFriend(FriendsScoreWindow row, string friendId)
    {
        _rankedFriends.Add(friendId);
        if (row.Race is { } race)
            race.Click += () => ChooseGhost(friendId);
        if (row.Watch is { } watch)
            watch.Click += () => CLICK_Watch(friendId);
    }

    private void ShowGhostChoice(string text)
    {
        if (GhostChoice is not null)
            GhostChoice.Value = text;
    }
}
