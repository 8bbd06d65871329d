using System.Text;

namespace PowderRun.Race;

/// <summary>
/// The race's rules on their own clock, in whole microseconds of unpaused race time from the skier's start.
/// Movement tick k falls at k × the slope's tick, steering step j at j × 150,000 µs and clock second s at
/// s × 1,000,000 µs; events at one instant run clock, steering, movement. Whatever the frames, the same
/// inputs give the same run. Inputs come from the player (<see cref="SetLeft"/>, <see cref="SetRight"/>,
/// <see cref="PressJump"/>) or from a run file being replayed.
/// </summary>
public sealed class RaceSimulation
{
    public const long SteerMicros = 150_000;
    public const long SecondMicros = 1_000_000;
    public const int StartSkierY = 273;
    public const int SpaceBetweenRows = 40;
    public const int FirstCheckY = SpaceBetweenRows + 320;
    public const int JumpTicks = 40;
    public const int CrashTicks = 15;
    public const int EdgeX = 350;

    private static readonly int[] s_maxXSpeed = [-4, -3, -2, -1, 0, 0, 1, 2, 3, 4];
    private static readonly int[] s_maxYSpeed = [1, 2, 3, 4, 5, 5, 4, 3, 2, 1];

    /// <summary>Top speed across for each of the ten directions, negative to the left.</summary>
    public static ReadOnlySpan<int> MaxXSpeed => s_maxXSpeed;

    /// <summary>Top speed down the slope for each direction.</summary>
    public static ReadOnlySpan<int> MaxYSpeed => s_maxYSpeed;

    public RaceSimulation(RaceCourse course, int startX = 0)
    {
        Course = course;
        TickMicros = course.TickMicros;
        SkierX = startX;
        StartX = startX;
    }

    public RaceCourse Course { get; }
    public int TickMicros { get; }
    public int StartX { get; }
    public IRaceObserver? Observer;

    // The skier.
    public int SkierPosition = 4;
    public int SkierSpeedX;
    public int SkierSpeedY = 1;
    public int SkierX;
    public int SkierY = StartSkierY;
    public int MapY;
    public int JumpCounter;
    public int CrashCounter;
    public int MapCheckIndex;
    public int MapCheckY = FirstCheckY;
    public int FlagsMissed;
    public int FlagsLeft;
    public int Crashes;
    public int TimeMinutes;
    public int TimeSeconds;

    // The clock.
    public bool Running { get; private set; }
    public bool IsFinished { get; private set; }
    public long Now { get; private set; }
    public int NextTick { get; private set; }
    public int NextStep { get; private set; }
    public int NextSecond { get; private set; } = 1;

    /// <summary>The movement tick that tested the finish row (−1 before the finish).</summary>
    public int FinishTick { get; private set; } = -1;

    /// <summary>The clock at the finish as a time code (minutes × 100 + seconds).</summary>
    public int TimeCode => SlopeRules.ToTimeCode(TimeMinutes, TimeSeconds);

    // The player's input.
    private bool _leftHeld;
    private bool _rightHeld;
    private bool _leftTapped;
    private bool _rightTapped;
    private bool _jumpPressed;

    // A replayed run's input.
    private RunFile? _script;
    private int _scriptJump;

    // What the run did, for its run file.
    private StringBuilder? _steer;
    private List<int>? _jumps;

    /// <summary>Microseconds per movement tick on slope <paramref name="slope"/>.</summary>
    public static int TickMicrosFor(int slope) => (int)Math.Round(SlopeRules.MoveSeconds(slope) * 1e6);

    /// <summary>Keeps the steering letters and jump ticks as they happen, so the run can be written out.</summary>
    public void Record()
    {
        _steer = new StringBuilder(512);
        _jumps = new List<int>();
    }

    /// <summary>Plays back a run file's steering and jumps in place of the player's input.</summary>
    public void Replay(RunFile run)
    {
        _script = run;
        _scriptJump = 0;
    }

    public bool IsReplay => _script is not null;

    /// <summary>Starts the skier: the clock is 0 and the events of that instant (step 0, tick 0) run.</summary>
    public void Start(int flags)
    {
        FlagsLeft = flags;
        Running = true;
        Advance(0);
    }

    /// <summary>The left steering button went down or up. A press counts at the next step even if let go before it.</summary>
    public void SetLeft(bool down)
    {
        _leftHeld = down;
        _leftTapped |= down;
    }

    public void SetRight(bool down)
    {
        _rightHeld = down;
        _rightTapped |= down;
    }

    public bool LeftHeld => _leftHeld;
    public bool RightHeld => _rightHeld;

    /// <summary>
    /// The jump button: refused (false) while crashed, jumping, before the start or after the finish; otherwise
    /// the jump starts at the next movement tick.
    /// </summary>
    public bool PressJump()
    {
        if (!Running || CrashCounter > 0 || JumpCounter > 0 || _jumpPressed || _script is not null)
            return false;
        _jumpPressed = true;
        return true;
    }

    /// <summary>Moves the clock on by <paramref name="micros"/> and runs every event that falls due, in time order.</summary>
    public void Advance(long micros)
    {
        long end = Now + Math.Max(0, micros);
        while (Running)
        {
            long clock = NextSecond * SecondMicros;
            long steer = NextStep * SteerMicros;
            long move = (long)NextTick * TickMicros;
            long at = Math.Min(clock, Math.Min(steer, move));
            if (at > end)
                break;
            Now = at;
            if (clock == at)
                ClockSecond();
            else if (steer == at)
                SteerStep();
            else
                MovementTick();
        }
        if (Running)
            Now = end;
    }

    /// <summary>Runs events until the finish (or <paramref name="maxMicros"/> of race time).</summary>
    public void RunToFinish(long maxMicros = 3600 * SecondMicros)
    {
        while (Running && Now < maxMicros)
            Advance(SecondMicros);
    }

    private void ClockSecond()
    {
        NextSecond++;
        SlopeRules.AddToClock(ref TimeMinutes, ref TimeSeconds, 1);
        Observer?.ClockChanged();
    }

    private void SteerStep()
    {
        char input = _script is not null ? ScriptedSteer(NextStep)
            : _leftHeld || _leftTapped ? 'L'
            : _rightHeld || _rightTapped ? 'R'
            : '.';
        _leftTapped = false;
        _rightTapped = false;
        _steer?.Append(input);
        NextStep++;
        if (JumpCounter == 0 && CrashCounter == 0)
            Steer(input);
    }

    private char ScriptedSteer(int step) => step < _script!.Steer.Length ? _script.Steer[step] : '.';

    /// <summary>One turn step for steering letter <paramref name="input"/>; at the end stops, the position holds.</summary>
    private void Steer(char input)
    {
        int before = SkierPosition;
        if (input == 'L' && SkierPosition > 0)
            SkierPosition--;
        else if (input == 'R' && SkierPosition < 9)
            SkierPosition++;
        if (SkierPosition != before)
            Observer?.Turned();
    }

    /// <summary>
    /// Movement tick <see cref="NextTick"/>: a jump pressed since the last tick starts, then the tick's movement.
    /// The clock runs these itself; tests may run one by hand.
    /// </summary>
    public void MovementTick()
    {
        int tick = NextTick++;
        bool jump;
        if (_script is not null)
        {
            jump = _scriptJump < _script.Jumps.Length && _script.Jumps[_scriptJump] == tick;
            if (jump)
                _scriptJump++;
        }
        else
        {
            jump = _jumpPressed;
            _jumpPressed = false;
        }
        if (jump && JumpCounter == 0 && CrashCounter == 0)
        {
            _jumps?.Add(tick);
            StartJump();
        }
        MoveSkier();
    }

    /// <summary>One movement tick's rules: jump and crash counters, speeds, the scroll, and the row reached.</summary>
    public void MoveSkier()
    {
        if (!Running)
            return;

        if (JumpCounter >= 1)
        {
            JumpCounter--;
            if (JumpCounter == 0)
                Observer?.Landed();
        }

        int down;
        int across;
        if (CrashCounter >= 1)
        {
            CrashCounter--;
            if (CrashCounter == 0)
            {
                SkierSpeedX = 0;
                SkierSpeedY = 0;
                Observer?.StoodUp();
            }
            // A crashed skier slides on at half its speeds.
            down = SkierSpeedY / 2;
            across = SkierSpeedX / 2;
        }
        else
        {
            SkierSpeedY = RaceRules.StepToward(SkierSpeedY, s_maxYSpeed[SkierPosition]);
            SkierSpeedX = RaceRules.StepToward(SkierSpeedX, s_maxXSpeed[SkierPosition]);
            down = SkierSpeedY;
            across = SkierSpeedX;
        }

        MapY += down;
        SkierY += down;
        SkierX = Math.Clamp(SkierX + across, -EdgeX, EdgeX);
        Observer?.Moved();

        if (SkierY <= MapCheckY)
            return;
        int row = MapCheckIndex;
        TestRow(row);
        MapCheckIndex++;
        MapCheckY += Course.HeightOf(MapCheckIndex) + SpaceBetweenRows;
    }

    private void TestRow(int index)
    {
        if (index >= Course.Rows.Count)
            return;
        var row = Course.Rows[index];
        Observer?.RowReached(index);
        bool inside = RaceRules.IsInside(row.X, row.Width, SkierX);
        switch (row.Code)
        {
            case CourseGenerator.MAP_Tree:
                if (inside)
                    StartCrash();
                break;
            case CourseGenerator.MAP_Mogul:
                if (JumpCounter == 0 && inside)
                    StartCrash();
                break;
            case CourseGenerator.MAP_Flag:
            case CourseGenerator.MAP_Flag2:
                FlagsLeft--;
                if (inside)
                {
                    Observer?.GatePassed(index);
                    if (RaceRules.ClipsPole(row.X, row.Width, SkierX))
                        StartCrash();
                }
                else
                {
                    MissGate(index);
                }
                break;
            case CourseGenerator.MAP_Finish:
                if (!inside)
                    MissGate(index);
                FlagsLeft--;
                Running = false;
                IsFinished = true;
                FinishTick = Math.Max(0, NextTick - 1);
                Observer?.Finished(inside);
                break;
        }
    }

    private void MissGate(int row)
    {
        FlagsMissed++;
        SlopeRules.AddToClock(ref TimeMinutes, ref TimeSeconds, RaceRules.MissPenaltySeconds);
        Observer?.ClockChanged();
        Observer?.GateMissed(row);
    }

    /// <summary>Starts a jump at once (no-op while jumping or crashed); it lasts 40 ticks.</summary>
    public void StartJump()
    {
        if (JumpCounter != 0 || CrashCounter != 0)
            return;
        JumpCounter = JumpTicks;
        Observer?.JumpStarted();
    }

    /// <summary>Knocks the skier over for 15 ticks (no-op while crashed); a crash ends a jump without a landing.</summary>
    public void StartCrash()
    {
        if (CrashCounter > 0)
            return;
        JumpCounter = 0;
        CrashCounter = CrashTicks;
        Crashes++;
        Observer?.Crashed();
    }

    /// <summary>The skier's state as a value, for comparing runs tick by tick.</summary>
    public SkierState State => new(NextTick - 1, SkierX, SkierY, SkierPosition, SkierSpeedX, SkierSpeedY, JumpCounter, CrashCounter);

    /// <summary>A copy of this race for searching ahead: no observer, no recording.</summary>
    public RaceSimulation Fork()
    {
        var copy = (RaceSimulation)MemberwiseClone();
        copy.Observer = null;
        copy._steer = null;
        copy._jumps = null;
        return copy;
    }

    /// <summary>The finished run as a run file (needs <see cref="Record"/> before the start).</summary>
    public RunFile ToRunFile(int seed)
    {
        if (_steer is null || _jumps is null)
            throw new InvalidOperationException("the race was not recorded");
        if (!IsFinished)
            throw new InvalidOperationException("the race has not finished");
        var rows = new RaceRow[Course.Rows.Count];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = Course.Rows[i];
        return new RunFile(Course.Slope, StartX, seed, _steer.ToString(), [.. _jumps], FinishTick,
            TimeCode, FlagsMissed, RaceRules.TrophyForMisses(FlagsMissed), rows);
    }
}
