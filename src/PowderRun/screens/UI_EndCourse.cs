using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Screens;

/// <summary>The result window of a run: slope, result sentence, trophy, and a share button.</summary>
public sealed class UI_EndCourse : RaceMessageWindow
{
    public Element ShareButton = null!;
    public Text Title = null!;
    public Text Message = null!;
    public Text TrophyMessage = null!;
    public Image TrophyImage = null!;
    /// <summary>Shown in the trophy's place after a failed run.</summary>
    public Element? FailedPicture;
    /// <summary>The run's time, penalties included, and its missed gates.</summary>
    public Text? Summary;
    /// <summary>Gates the run missed, set by the race before it opens the window (-1: not told).</summary>
    public int Missed = -1;

    /// <summary>The race whose clock the summary shows.</summary>
    public GameController Game = null!;
    /// <summary>Index 0 a completed run, 1 silver, 2 gold.</summary>
    public Sprite[] Trophies = [];
    public int Trophy;

    /// <summary>The window shows a replayed run: it says so and offers no share.</summary>
    public bool IsReplay;

    /// <summary>The friend whose run the replay was, or null for the player's own.</summary>
    public string? ReplayOf;

    /// <summary>Races the slope again; shown while a try is left (never after a replay).</summary>
    public Element? RetryButton;

    /// <summary>Called instead of <see cref="RaceMessageWindow.Finished"/> when the window closes on Retry.</summary>
    public DONE_MBFirstSlope? Retried;

    /// <summary>Whether Retry can be offered now: a try is left and the run was the player's own.</summary>
    public bool CanRetry => !IsReplay && Retried is not null && GlobalVars.Lives > 0;

    public void Open(int trophy, DONE_MBFirstSlope finished)
    {
        Finished = finished;
        Title.Value = "Slope #" + GlobalVars.PlayLevel.ToString(CultureInfo.InvariantCulture);
        Message.Value = "You failed to complete the course.";
        Trophy = trophy;
        TrophyImage.Element.SetActive(trophy > 0);
        FailedPicture?.SetActive(trophy == 0);
        if (Summary is not null)
        {
            string time = "Time " + GlobalVars.FormatTime(Game.Simulation.TimeMinutes, Game.Simulation.TimeSeconds);
            Summary.Value = Missed switch
            {
                < 0 => time,
                0 => time + "   no gates missed",
                1 => time + "   1 gate missed",
                _ => time + "   " + Missed.ToString(CultureInfo.InvariantCulture) + " gates missed",
            };
        }
        if (trophy > 0)
        {
            Message.Value = "Course complete.";
            TrophyImage.Sprite = Trophies[Math.Min(trophy, Trophies.Length) - 1];
            TrophyMessage.Value = "Complete";
            if (trophy == 3)
                TrophyMessage.Value = "Earned Gold Trophy";
            if (trophy == 2)
                TrophyMessage.Value = "Earned Silver Trophy";
        }
        if (!GlobalVars.UsingFacebook() || IsReplay)
            ShareButton.SetActive(false);
        RetryButton?.SetActive(CanRetry);
        if (IsReplay)
        {
            Title.Value = (ReplayOf is { } friend ? friend + "'s run: " : "Replay: ") + Title.Value;
            Message.Value += " (replay: nothing saved)";
        }
        BeginOpening();
    }

    public void CLICK_Retry()
    {
        if (IsClosing || !CanRetry)
            return;
        PlayButtonSound();
        BeginClosing(() =>
        {
            Retried?.Invoke();
            Element.SetActive(false);
        });
    }

    public void CLICK_Share()
    {
        PlayButtonSound();
        ShareButton.SetActive(false);
        RaceShare.Post(RaceShare.ForResult(Trophy, GlobalVars.PlayLevel));
    }
}
