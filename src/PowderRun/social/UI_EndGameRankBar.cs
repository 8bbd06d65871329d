/*
 * Fills one ranking row with a racer's photo, name, time and rank, then reveals it in two steps.
 * Show hides both bars and starts SlideRank, at once or after a delay; when that slide completes,
 * its callback starts SlidePlayer. UI_EndGameRanks passes the row index as the wait, so rows start
 * one second apart.
 */
using System.Globalization;
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Social;

/// <summary>One row of the end-of-race board: after its wait the rank slides in, then the person.</summary>
public sealed class UI_EndGameRankBar : Component
{
    public const float SlideSeconds = 0.5f;
    public const float RankSlide = 250f;
    public const float PlayerSlide = 620f;

    public Image Photo = null!;
    public Text RankNumber = null!;
    public Text PlayerName = null!;
    public Text Time = null!;
    public Element RankBar = null!;
    public Element PlayerBar = null!;

    public void Show(string ID, int Rank, int time, float WaitTime)
    {
        if (ID == GlobalVars.FacebookID)
        {
            PlayerName.Value = GlobalVars.FacebookName;
            if (GlobalVars.FacebookPhoto is { } own)
                FriendPictures.Show(Photo, own);
        }
        else
        {
            PlayerName.Value = FriendList.FirstName(ID);
            FriendPictures.ShowFriend(Photo, ID, keep: false);
        }
        // The time code is minutes × 100 + seconds, so 105 splits into 1 and 5.
        Time.Value = string.Format(CultureInfo.InvariantCulture, GlobalVars.DisplayTime, time / 100, time % 100);
        RankNumber.Value = "#" + Rank.ToString(CultureInfo.InvariantCulture);

        PlayerBar.SetActive(false);
        RankBar.SetActive(false);
        // This tween serves only as a timer: no update callback reads its 10 to 1 values.
        if (WaitTime == 0)
            SlideRank();
        else
            TweenFactory.Tween(null, 10f, 1f, WaitTime, TweenScaleFunctions.Linear, null, _ => SlideRank());
    }

    private void SlideRank() => SlideIn(RankBar, RankSlide, SlidePlayer);

    private void SlidePlayer() => SlideIn(PlayerBar, PlayerSlide, null);

    private static void SlideIn(Element bar, float distance, Action? then)
    {
        bar.SetActive(true);
        // The slide ends at this position, so the bar must be at rest here; home X 100 with
        // distance 250 starts at −150.
        var home = bar.LocalPosition;
        TweenFactory.Tween(null, home.X - distance, home.X, SlideSeconds, TweenScaleFunctions.Linear,
            t => bar.LocalPosition = new Vector3(t.CurrentValue, home.Y, home.Z),
            _ => then?.Invoke());
    }
}
