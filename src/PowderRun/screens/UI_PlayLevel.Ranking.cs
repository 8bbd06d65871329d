/*
 * Runs as a routine that FillFriends starts, asking the game server for the friends' times on
 * Level and turning the answer into rows under FriendsScoresPanel. It only adds rows, so Open and
 * Update empty the panel beforehand. Friends' rows also go to OfferFriend, which feeds the choices
 * of the ghost button.
 */
using PowderRun.Engine.Platform;
using System.Globalization;
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Social;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Screens;

// The friends' ranking on the slope the dialog asks about: one row per ranked player, the player's own
// with the player's name, and the rank it shows kept for the end of the race.
public sealed partial class UI_PlayLevel
{
    public IEnumerator<Wait?> GetRankedFriends()
    {
        // Each ask takes a new number and keeps its own copy across the wait. If ask 2 starts
        // while ask 1 is waiting, the answer to 1 finds _rankingAsked at 2 and adds no rows.
        int asked = ++_rankingAsked;
        var request = GameServerCall.Get(Host, GameServerRequests.RankedScores(FacebookData.GameServer,
            GlobalVars.FacebookID, Level, FriendList.Ids()));
        yield return GameServerCall.Done(request);
        // a later ask for the ranking has taken over
        if (asked != _rankingAsked)
            yield break;
        if (request.Error is { } error)
        {
            Host.Services.Log.Warning(error);
            if (RankingStatus is not null)
                RankingStatus.Value = RankingUnavailableText;
            yield break;
        }
        DLog.Detail("Ranking: " + LogText.Describe(request.Text));
        var answer = GameServerAnswers.ReadRankedScores(request.Text);
        if (answer.Count == 0)
        {
            Button_InviteFriends?.SetActive(true);
            yield break;
        }
        Button_InviteFriends?.SetActive(false);
        // Stays at 100 when no record carries the player's own id; otherwise the loop replaces it.
        GlobalVars.LastCourseRank = 100;
        if (FriendsScoresPanel is null || FriendsScoresTemplate is null)
            yield break;
        foreach (var record in answer.Records)
        {
            var row = FriendsScoresTemplate.Create(FriendsScoresPanel);
            row.LocalScale = Vector3.One;
            row.LocalEulerAngles = Vector3.Zero;
            row.LocalPosition = Vector3.One;
            var window = row.GetComponent<FriendsScoreWindow>();
            string rank = record.Rank.ToString(CultureInfo.InvariantCulture);
            if (record.Id == GlobalVars.FacebookID)
            {
                window?.SetData(record.Id, GlobalVars.FacebookName, rank, record.TimeCode, record.Trophy);
                GlobalVars.LastCourseRank = record.Rank;
            }
            else
            {
                window?.SetData(record.Id, FriendList.FirstName(record.Id), rank, record.TimeCode, record.Trophy);
                // OfferFriend appends, so the ghost button steps through friends in the order of
                // the answer's records.
                if (window is not null)
                    OfferFriend(window, record.Id);
            }
        }
    }
}
