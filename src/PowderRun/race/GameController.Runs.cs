using System.Globalization;
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.State;

namespace PowderRun.Race;

// Runs kept and raced again: the run file of every finished race, replays, and the best run's ghost.
public sealed partial class GameController
{
    /// <summary>A run file to play back on the next race screen instead of a race (the program's --replay).</summary>
    public static RunFile? PendingReplay;

    /// <summary>The friend whose run <see cref="PendingReplay"/> is, when it is a friend's (its window is titled with the name).</summary>
    public static string? PendingReplayName;

    /// <summary>A friend's run chosen in the play dialog: the next race of its slope has it for a ghost.</summary>
    public static FriendGhost? PendingFriendGhost;

    /// <summary>The friend whose run the ghost is, with the friend's picture and name beside it; null for the player's own best.</summary>
    public FriendGhost? GhostFriend { get; private set; }

    /// <summary>The friend's name and picture beside the ghost; set by the content.</summary>
    public Text? GhostName;
    public Image? GhostPhoto;

    /// <summary>Whose run a replay plays back, for its windows: null for a run of the player's own.</summary>
    public string? ReplayName { get; private set; }

    /// <summary>Where the mogul pictures of this course come from; kept in the run file.</summary>
    public int MogulSeed = 1;

    /// <summary>The kept best run's skier, drawn translucent; set by the content.</summary>
    public Element? GhostGroup;
    public Image? GhostImage;

    /// <summary>The ghost's gap in seconds, shown on the HUD when the ghost crosses the finish.</summary>
    public Text? GhostGap;

    /// <summary>The last finished race's run, as written to the data folder.</summary>
    public RunFile? LastRun { get; private set; }

    public GhostRun? Ghost { get; private set; }

    private RunFile? _replay;
    private bool _gapShown;

    public bool IsReplay => _replay is not null;

    private RunStore? Runs =>
        Host.Services.DataFolder.Length > 0 ? new RunStore(Host.Services.DataFolder, Host.Services.Log, Host.Services.Clock) : null;

    /// <summary>Takes a pending replay for this race screen: the slope becomes the run's.</summary>
    private void TakeReplay()
    {
        _replay = PendingReplay;
        ReplayName = _replay is null ? null : PendingReplayName;
        PendingReplay = null;
        PendingReplayName = null;
        if (_replay is not null)
            GlobalVars.PlayLevel = _replay.Slope;
        // the chosen friend stays the ghost of every retry on this screen
        GhostFriend = PendingFriendGhost is { } friend && friend.Run.Slope == GlobalVars.PlayLevel && _replay is null ? friend : null;
        PendingFriendGhost = null;
    }

    /// <summary>The course as laid out on screen, for the rules: each row's left edge, width and height.</summary>
    private RaceCourse CourseFromArt()
    {
        var rows = new RaceRow[MapLength];
        for (int r = 0; r < rows.Length; r++)
        {
            if (ARRAY_MapBitmaps[r] is not { } image)
            {
                rows[r] = new RaceRow(MapType[r], MapX[r], 0, 0);
                continue;
            }
            float left = image.Element.LocalPosition.X - image.Pivot.X * image.Size.X;
            rows[r] = new RaceRow(MapType[r], (int)left, (int)image.Size.X, (int)image.Size.Y);
        }
        return new RaceCourse(GlobalVars.PlayLevel, rows);
    }

    /// <summary>The rules run on the laid-out course, or on a replayed run's own.</summary>
    private void UseLaidOutCourse()
    {
        var course = CourseFromArt();
        if (_replay is not null)
        {
            if (!course.Rows.SequenceEqual(_replay.Rows))
                Host.Services.Log.Warning("replay: the course on screen differs from the run's; the run's course is raced");
            course = _replay.Course();
        }
        Simulation = new RaceSimulation(course) { Observer = this, FlagsLeft = Simulation.FlagsLeft };
    }

    private void KeepRun()
    {
        LastRun = Simulation.ToRunFile(MogulSeed);
        Runs?.Keep(LastRun);
    }

    private void EndReplay()
    {
        EndCourseWindow.SetActive(true);
        var result = EndCourseWindow.GetComponent<UI_EndCourse>()!;
        result.Missed = FlagsMissed;
        result.IsReplay = true;
        result.ReplayOf = ReplayName;
        result.Open(RaceRules.TrophyForMisses(FlagsMissed), EndCourseFinished);
    }

    private void StartGhost()
    {
        Ghost = null;
        _gapShown = false;
        GhostGap?.Element.SetActive(false);
        GhostGroup?.SetActive(false);
        GhostName?.Element.SetActive(false);
        GhostPhoto?.Element.SetActive(false);
        if (IsReplay)
            return;
        // a friend chosen for this race is raced even with the own-best ghost switched off
        var best = GhostFriend?.Run ?? (GhostSetting.IsOn(Host.Services.Settings) ? Runs?.LoadBest(GlobalVars.PlayLevel) : null);
        if (best is null)
            return;
        Ghost = new GhostRun(best);
        if (GhostFriend is { } friend)
        {
            if (GhostName is not null)
            {
                GhostName.Value = friend.Name;
                GhostName.Element.SetActive(true);
            }
            if (GhostPhoto is not null && friend.FriendId.Length > 0)
            {
                GhostPhoto.Element.SetActive(true);
                Social.FriendPictures.ShowFriend(GhostPhoto, friend.FriendId, keep: false);
            }
        }
        Ghost.Start(GlobalVars.GetLevelFlags(best.Slope));
        GhostGroup?.SetActive(true);
        DrawGhost();
    }

    private void AdvanceGhost(long micros)
    {
        if (Ghost is null)
            return;
        Ghost.Advance(micros);
        DrawGhost();
        if (!_gapShown && (Ghost.FinishedAt >= 0 || Simulation.IsFinished))
            ShowGap();
    }

    /// <summary>The gap at the finish, once the ghost crosses it (or the player does first).</summary>
    private void ShowGap()
    {
        if (Ghost is null || GhostGap is null)
            return;
        _gapShown = true;
        double gap = GhostRun.Gap(Simulation.Now, Simulation.SkierY, Simulation.IsFinished, Ghost, Simulation.FlagsMissed);
        GhostGap.Value = GapText(GhostFriend?.Name ?? "Ghost", gap);
        GhostGap.Element.SetActive(true);
    }

    /// <summary>The gap as the HUD shows it: "Ann −0.42 s" when the player leads Ann by 0.42 s, "+" when behind.</summary>
    public static string GapText(string whose, double gap) =>
        string.Create(CultureInfo.InvariantCulture, $"{whose} {(gap >= 0 ? "+" : "−")}{Math.Abs(gap):0.00} s");

    private void DrawGhost()
    {
        if (Ghost is null || GhostGroup is null || GhostImage is null)
            return;
        var ghost = Ghost.Simulation;
        float y = SkierGroup.LocalPosition.Y + Simulation.SkierY - ghost.SkierY;
        GhostGroup.LocalPosition = new Vector3(ghost.SkierX, y, 0);
        int frame = ghost.CrashCounter > 0 ? CrashPicture : ghost.SkierPosition;
        if (frame < SkierFrames.Length)
            GhostImage.Sprite = SkierFrames[frame];
        // The ghost's jump is drawn from its own jump counter: up and down over the jump's 40 ticks.
        float lift = ghost.JumpCounter > 0 ? JumpHeight * (1f - Math.Abs(ghost.JumpCounter - JumpTicks / 2f) / (JumpTicks / 2f)) : 0f;
        GhostImage.Element.LocalPosition = SkierStartPos with { Y = SkierStartPos.Y + lift };
    }
}
