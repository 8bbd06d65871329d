using PowderRun.Engine.Input;
using PowderRun.Race;

namespace PowderRun.Tests.Race;

/// <summary>
/// Plays a race with the keyboard, as a careful player would: heads for the middle of the next gate,
/// steers round trees in the way and jumps moguls it would hit. Reads the course from the controller.
/// </summary>
internal sealed class Autopilot(RaceHarness race)
{
    private bool _left;
    private bool _right;
    private bool _jump;

    public int Jumps { get; private set; }

    /// <summary>The keys (or pad buttons) it steers and jumps with.</summary>
    public Key LeftKey { get; init; } = Key.Left;
    public Key RightKey { get; init; } = Key.Right;
    public Key JumpKey { get; init; } = Key.Space;

    /// <summary>When set, steers for this x instead of the gates (a player who ignores them).</summary>
    public Func<int, float?>? Override { get; init; }

    /// <summary>Drives frame by frame until the race has ended (or the time runs out).</summary>
    public bool DriveToFinish(float maxSeconds = 240f)
    {
        int frames = (int)(maxSeconds / RaceHarness.Frame);
        for (int i = 0; i < frames; i++)
        {
            if (!race.Game.TimerRunning)
            {
                SetKey(LeftKey, ref _left, false);
                SetKey(RightKey, ref _right, false);
                SetKey(JumpKey, ref _jump, false);
                return true;
            }
            if (_jump)
                SetKey(JumpKey, ref _jump, false);
            Decide();
            race.Step();
        }
        return false;
    }

    private void Decide()
    {
        var game = race.Game;
        float x = game.SkierGroup.LocalPosition.X;
        int next = game.MapCheckIndex;
        float target = Override?.Invoke(next) ?? GateTarget(next, x);

        var row = game.ARRAY_MapBitmaps[next];
        if (row is not null && (game.MapType[next] == GameController.MAP_Tree || game.MapType[next] == GameController.MAP_Mogul))
        {
            int ticks = Math.Max(1, (game.MapCheckY - game.SkierY) / Math.Max(1, game.SkierSpeedY));
            float projected = x + game.SkierSpeedX * Math.Min(ticks, 25);
            float left = row.Element.LocalPosition.X;
            float width = row.Size.X;
            bool inWay = projected > left - 18 && projected < left + width + 18;
            if (game.MapType[next] == GameController.MAP_Mogul)
            {
                if (inWay && ticks <= 12 && game.JumpCounter == 0 && game.CrashCounter == 0 && !_jump)
                {
                    SetKey(JumpKey, ref _jump, true);
                    Jumps++;
                }
            }
            else if (inWay && Override is null)
            {
                // Round the tree on the side nearer the gate.
                target = target < left + width / 2 ? left - 34 : left + width + 34;
            }
        }
        Steer(DesiredPosition(target - (x + game.SkierSpeedX * 8)));
    }

    /// <summary>The middle of the next gate (or finish line) at or after <paramref name="from"/>.</summary>
    private float GateTarget(int from, float x)
    {
        var game = race.Game;
        for (int r = from; r < game.MapLength; r++)
        {
            int code = game.MapType[r];
            if (code is GameController.MAP_Flag or GameController.MAP_Flag2 or GameController.MAP_Finish)
            {
                var gate = game.ARRAY_MapBitmaps[r]!;
                return gate.Element.LocalPosition.X + gate.Size.X / 2;
            }
        }
        return x;
    }

    private int DesiredPosition(float dx)
    {
        int p = race.Game.SkierPosition;
        if (Math.Abs(dx) <= 6)
            return p < 4 ? 4 : p > 5 ? 5 : p;
        float size = Math.Abs(dx);
        int offset = size > 160 ? 4 : size > 60 ? 3 : 2;
        return dx > 0 ? 4 + offset : 5 - offset;
    }

    private void Steer(int desired)
    {
        int p = race.Game.SkierPosition;
        SetKey(LeftKey, ref _left, p > desired);
        SetKey(RightKey, ref _right, p < desired);
    }

    private void SetKey(Key key, ref bool held, bool hold)
    {
        if (hold == held)
            return;
        held = hold;
        race.Headless.Input.SetKey(key, hold);
    }
}
