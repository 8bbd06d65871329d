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
        PendingReplay = null;
        if (_replay is not null)
            GlobalVars.PlayLevel = _replay.Slope;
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
        Simulation = new RaceSimulation(course) { Observer = this };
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
        result.Open(RaceRules.TrophyForMisses(FlagsMissed), EndCourseFinished);
    }

    private void StartGhost()
    {
        Ghost = null;
        _gapShown = false;
        GhostGap?.Element.SetActive(false);
        GhostGroup?.SetActive(false);
        if (IsReplay || !GhostSetting.IsOn(Host.Services.Settings) || Runs?.LoadBest(GlobalVars.PlayLevel) is not { } best)
            return;
        Ghost = new GhostRun(best);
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
        double gap = GhostRun.Gap(Simulation.Now, Simulation.SkierY, Simulation.IsFinished, Ghost);
        GhostGap.Value = string.Create(CultureInfo.InvariantCulture, $"Ghost {(gap >= 0 ? "+" : "−")}{Math.Abs(gap):0.00} s");
        GhostGap.Element.SetActive(true);
    }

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
