using BenchmarkDotNet.Attributes;
using PowderRun.Content;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Rendering;
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Bench;

/// <summary>
/// One frame of a race under way on a 35-gate slope: the movement tick, steering and clock routines,
/// tweens and the HUD, then drawing the screen. A steady frame allocates nothing; the few bytes a
/// frame shows on average are the over-skier layer's child list growing as rows move into it (a handful
/// of resizes over a whole race).
/// </summary>
[MemoryDiagnoser]
public class RaceFrameBench
{
    private const float Frame = 1f / 60f;
    private HeadlessHost _headless = null!;
    private GameController _game = null!;
    private readonly NullRenderer _renderer = new();

    [IterationSetup]
    public void StartRace()
    {
        _headless = BenchGame.Launch(_renderer);
        GlobalVars.PlayLevel = 50;
        GlobalVars.CurrentLevel = 50;
        _headless.Host.Screens.Load(GameScreen.Name);
        _headless.Host.Tick(Frame);
        _game = _headless.FindComponent<GameController>()!;
        // Through the countdown and a second of skiing, so the frames measured are steady ones.
        for (int i = 0; i < 60 * 5 + 60; i++)
            _headless.Host.Tick(Frame);
        if (!_game.TimerRunning)
            throw new InvalidOperationException("the race did not start");
    }

    /// <summary>2,000 frames (33 seconds of racing) stay well before the finish of a 35-gate course.</summary>
    [Benchmark]
    [InvocationCount(2000)]
    public void RaceFrame()
    {
        _headless.Host.Tick(Frame);
        _headless.Host.Draw(_renderer);
    }
}
