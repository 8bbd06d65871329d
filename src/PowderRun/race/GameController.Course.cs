using PowderRun.State;

namespace PowderRun.Race;

// The course: generated from the slope number, then put on screen whole.
public sealed partial class GameController
{
    public const int MAP_Tree = CourseGenerator.MAP_Tree;
    public const int MAP_Mogul = CourseGenerator.MAP_Mogul;
    public const int MAP_Flag = CourseGenerator.MAP_Flag;
    public const int MAP_Flag2 = CourseGenerator.MAP_Flag2;
    public const int MAP_Finish = CourseGenerator.MAP_Finish;
    public const int MAP_Start = CourseGenerator.MAP_Start;

    /// <summary>The seeded generator; its state carries on into the choice of tree pictures.</summary>
    public readonly CourseGenerator Course = new();

    public int[] MapType => Course.MapType;
    public int[] MapX => Course.MapX;
    public int MapLength => Course.MapLength;

    public int CourseSeed
    {
        get => Course.CourseSeed;
        set => Course.CourseSeed = value;
    }

    /// <summary>Builds the whole course for the slope being played.</summary>
    public void ResetCourse()
    {
        StartCounter = 0;
        TimerRunning = false;
        MoveButtons.SetActive(false);

        Simulation.FlagsLeft = GlobalVars.GetLevelFlags(-1);
        CourseSeed = GlobalVars.PlayLevel;
        MoveTimerSpeed = GlobalVars.GetLevelMoveTime();

        MogulSeed = _replay?.Seed ?? Host.Services.Random.Range(1, int.MaxValue);

        RemoveAllSnow();
        RemoveAllItems(LAYER_MapOverSkier);
        RemoveAllItems(LAYER_MapUnderSkier);

        BuildSnow();
        int counted = Course.BuildSlalomMap(Simulation.FlagsLeft);
        Host.Services.Log.Info(CourseGenerator.BuildLogLine(Simulation.FlagsLeft, counted));
        BuildScreenArt();

        ButtonLeftDown = false;
        ButtonRightDown = false;
        SkierPosition = 4;
        ShowSkierFrame(4);
    }
}
