using PowderRun.Engine.Platform;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Social;

/// <summary>
/// The board after a race: the top three of the slope's ranking and the player's own place, one row a
/// second, then the beat-a-friend window when the player has moved up past friends since the play dialog.
/// </summary>
public sealed class UI_EndGameRanks : Component
{
    public const int TopRows = 3;

    /// <summary>The first three for the top three, the fourth for the player when not among them.</summary>
    public UI_EndGameRankBar[] Bars = [];
    public UI_BeatFriend? BragAsk;
    /// <summary>Says why the board stays empty when the server could not be asked.</summary>
    public Text? Status;

    public int MyRank = 100;
    // lists rather than arrays of the friend count: an answer may carry more records than there are friends
    public List<int> FriendRanks = [];
    public List<string> FriendRanksNames = [];
    public int SavedRankCounter;

    protected override void Awake()
    {
        foreach (var bar in Bars)
            bar.Element.SetActive(false);
    }

    public void Show() => StartRoutine(GetRankedFriends());

    private IEnumerator<Wait?> GetRankedFriends()
    {
        MyRank = 100;
        FriendRanks = new List<int>(FacebookData.Friends.Count);
        FriendRanksNames = new List<string>(FacebookData.Friends.Count);
        SavedRankCounter = 0;
        if (Status is not null)
            Status.Value = "";

        var request = GameServerCall.Get(Host, GameServerRequests.RankedScores(FacebookData.GameServer,
            GlobalVars.FacebookID, GlobalVars.PlayLevel, FriendList.Ids()));
        yield return GameServerCall.Done(request);
        if (request.Error is { } error)
        {
            Host.Services.Log.Warning(error);
            if (Status is not null)
                Status.Value = UI_PlayLevel.RankingUnavailableText;
        }
        else
        {
            DLog.Detail("Ranks: " + LogText.Describe(request.Text));
            var answer = GameServerAnswers.ReadRankedScores(request.Text);
            if (answer.Count == 0)
                yield break;
            ShowRows(answer.Records);
        }

        yield return null;

        var beaten = BeatenFriends.Collect(MyRank, GlobalVars.LastCourseRank, FriendRanks, FriendRanksNames);
        if (beaten.Count == 0 || BragAsk is null)
            yield break;
        BragAsk.Element.SetActive(true);
        BragAsk.Open(BeatenFriends.Join(beaten));
    }

    private void ShowRows(IReadOnlyList<RankedScore> records)
    {
        int row = 0;
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            bool mine = record.Id == GlobalVars.FacebookID;
            if (i < TopRows || mine)
            {
                // the top three take the first rows; the player below them takes the next free one
                if (row < Bars.Length)
                {
                    Bars[row].Element.SetActive(true);
                    Bars[row].Show(record.Id, record.Rank, record.TimeCode, row);
                }
                row++;
            }
            if (mine)
            {
                MyRank = record.Rank;
            }
            else
            {
                FriendRanks.Add(record.Rank);
                FriendRanksNames.Add(FriendList.FirstName(record.Id));
                SavedRankCounter++;
            }
        }
    }
}
