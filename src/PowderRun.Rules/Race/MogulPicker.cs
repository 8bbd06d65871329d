namespace PowderRun.Race;

/// <summary>Picks the mogul rows' pictures from a seed kept with the run, so a run lays out the same again.</summary>
public sealed class MogulPicker(int seed)
{
    private int _state = seed == 0 ? 1 : seed;

    public int Next(int count)
    {
        _state = CourseGenerator.Step(_state);
        return Math.Min(CourseGenerator.Scale(_state, count), count - 1);
    }
}
