namespace PowderRun.Race;

/// <summary>
/// The sizes of the game's own course pictures in canvas units, as their art files give them, so that a
/// course can be laid out (and a run's course checked) where no picture is loaded, as on the game server.
/// </summary>
public static class CourseArt
{
    /// <summary>The trees, the mogul rows' pictures, the two gate kinds, the finish line and the start line.</summary>
    public static readonly RowArt Standard = new(
        Trees: [new(40, 72), new(44, 80), new(36, 60), new(42, 64)],
        Logs: [new(80, 34), new(90, 34), new(84, 34)],
        Gates: [new(180, 60), new(180, 60)],
        Finish: new(240, 80),
        Start: new(720, 44, 0.5f));
}
