using System.Diagnostics;

namespace PowderRun.Race;

/// <summary>
/// Searches a slope for the fastest run it can find with every gate passed: a beam of races, each step of
/// 0.15 s branching into left, right or neither (and a jump when a mogul is near), ranked by gates missed,
/// then by how far down the slope each has come and how well it lines up with the next gate.
/// </summary>
public sealed class SlopeBot
{
    public const int DefaultBeam = 96;

    private readonly RaceCourse _course;
    private readonly int _flags;
    private readonly int _beam;
    private readonly int[] _testY;

    public SlopeBot(RaceCourse course, int beam = DefaultBeam)
    {
        _course = course;
        _flags = SlopeRules.Gates(course.Slope);
        _beam = beam;
        // The distance at which each row is tested, as the race counts it.
        _testY = new int[course.Rows.Count + 1];
        int y = RaceSimulation.FirstCheckY;
        for (int r = 0; r < _testY.Length; r++)
        {
            _testY[r] = y;
            y += course.HeightOf(r + 1) + RaceSimulation.SpaceBetweenRows;
        }
    }

    private sealed class Node(RaceSimulation race, Node? parent, char letter, bool jump)
    {
        public readonly RaceSimulation Race = race;
        public readonly Node? Parent = parent;
        public readonly char Letter = letter;
        public readonly bool Jump = jump;
        public long Score;
    }

    /// <summary>Finds a run; its file carries the mogul seed the course was laid out with.</summary>
    public SlopeBotResult Search(int seed)
    {
        var clock = Stopwatch.StartNew();
        var start = new RaceSimulation(_course);
        start.Start(_flags);
        var beam = new List<Node> { new(start, null, '.', false) };
        var next = new List<Node>(_beam * 4);
        var seen = new HashSet<(int, int, int, int, int, int, int)>();
        Node? best = null;

        while (beam.Count > 0)
        {
            next.Clear();
            seen.Clear();
            foreach (var node in beam)
            {
                bool mogulNear = MogulAhead(node.Race);
                foreach (char letter in "LR.")
                {
                    Expand(node, letter, false, next, seen);
                    if (mogulNear)
                        Expand(node, letter, true, next, seen);
                }
            }
            beam.Clear();
            foreach (var node in next)
            {
                if (node.Race.IsFinished)
                {
                    if (best is null || Better(node.Race, best.Race))
                        best = node;
                }
                else if (best is null || node.Race.FlagsMissed <= best.Race.FlagsMissed)
                {
                    beam.Add(node);
                }
            }
            // A finished run that missed nothing cannot be beaten by races still going, which finish later.
            if (best is { Race.FlagsMissed: 0 })
                break;
            beam.Sort((a, b) => b.Score.CompareTo(a.Score));
            if (beam.Count > _beam)
                beam.RemoveRange(_beam, beam.Count - _beam);
        }
        if (best is null)
            throw new InvalidOperationException($"slope {_course.Slope}: no run reached the finish");
        var run = Replay(best, seed);
        return new SlopeBotResult(run, best.Race.Crashes, clock.Elapsed);
    }

    private static bool Better(RaceSimulation a, RaceSimulation b) =>
        a.FlagsMissed != b.FlagsMissed ? a.FlagsMissed < b.FlagsMissed
        : a.TimeCode != b.TimeCode ? a.TimeCode < b.TimeCode
        : a.FinishTick < b.FinishTick;

    private void Expand(Node node, char letter, bool jump, List<Node> into, HashSet<(int, int, int, int, int, int, int)> seen)
    {
        var race = node.Race.Fork();
        race.SetLeft(letter == 'L');
        race.SetRight(letter == 'R');
        if (jump && !race.PressJump())
            return;
        race.Advance(RaceSimulation.SteerMicros);
        if (!race.IsFinished
            && !seen.Add((race.SkierX, race.SkierY, race.SkierPosition, race.SkierSpeedX, race.SkierSpeedY, race.JumpCounter, race.CrashCounter * 64 + race.FlagsMissed)))
            return;
        into.Add(new Node(race, node, letter, jump) { Score = Score(race) });
    }

    /// <summary>Gates missed weigh most; then distance down the slope, less what it still lacks to line up with the next gate.</summary>
    private long Score(RaceSimulation race)
    {
        long score = -race.FlagsMissed * 1_000_000L + race.SkierY * 4L;
        int gate = NextGate(race.MapCheckIndex);
        if (gate >= 0)
        {
            var row = _course.Rows[gate];
            int lo = row.X + RaceRules.PoleZone + 4;
            int hi = row.X + row.Width - RaceRules.PoleZone - 5;
            int dx = race.SkierX < lo ? lo - race.SkierX : race.SkierX > hi ? race.SkierX - hi : 0;
            int dy = Math.Max(0, _testY[gate] - race.SkierY);
            // Across speed grows as downhill speed falls: a gap wider than the height left costs the most.
            score -= dx * 2L + Math.Max(0, dx - dy) * 20L;
        }
        int row0 = race.MapCheckIndex;
        if (row0 < _course.Rows.Count && race.CrashCounter == 0)
        {
            var r = _course.Rows[row0];
            bool blocking = r.Code == CourseGenerator.MAP_Tree || (r.Code == CourseGenerator.MAP_Mogul && race.JumpCounter == 0);
            int dy = _testY[row0] - race.SkierY;
            if (blocking && dy < 60 && RaceRules.IsInside(r.X - 2, r.Width + 4, race.SkierX))
                score -= 400;
        }
        return score;
    }

    private int NextGate(int from)
    {
        for (int r = from; r < _course.Rows.Count; r++)
        {
            int code = _course.Rows[r].Code;
            if (code is CourseGenerator.MAP_Flag or CourseGenerator.MAP_Flag2 or CourseGenerator.MAP_Finish)
                return r;
        }
        return -1;
    }

    private bool MogulAhead(RaceSimulation race)
    {
        if (race.JumpCounter > 0 || race.CrashCounter > 0)
            return false;
        int r = race.MapCheckIndex;
        return r < _course.Rows.Count && _course.Rows[r].Code == CourseGenerator.MAP_Mogul
            && _testY[r] - race.SkierY < 120
            && RaceRules.IsInside(_course.Rows[r].X - 20, _course.Rows[r].Width + 40, race.SkierX);
    }

    /// <summary>Plays the chosen steps again on a recorded race, which writes the run file.</summary>
    private RunFile Replay(Node last, int seed)
    {
        var path = new List<Node>();
        for (var n = last; n.Parent is not null; n = n.Parent)
            path.Add(n);
        path.Reverse();
        var race = new RaceSimulation(_course);
        race.Record();
        race.Start(_flags);
        foreach (var node in path)
        {
            race.SetLeft(node.Letter == 'L');
            race.SetRight(node.Letter == 'R');
            if (node.Jump)
                race.PressJump();
            race.Advance(RaceSimulation.SteerMicros);
        }
        if (!race.IsFinished || race.FlagsMissed != last.Race.FlagsMissed || race.TimeCode != last.Race.TimeCode)
            throw new InvalidOperationException($"slope {_course.Slope}: the chosen run did not replay to its result");
        return race.ToRunFile(seed);
    }
}

/// <summary>The bot's run of a slope, the crashes in it and how long the search took.</summary>
public sealed record SlopeBotResult(RunFile Run, int Crashes, TimeSpan SearchTime);
