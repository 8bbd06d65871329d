using PowderRun.Content;
using PowderRun.Engine;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Rendering;
using PowderRun.State;

namespace PowderRun.Bench;

/// <summary>The game on a headless host with a fresh player: no trophies or times yet, three tries.</summary>
internal static class BenchGame
{
    public static HeadlessHost Launch(IRenderer renderer)
    {
        // Without a sound device, as on a machine with none: the test double's play log would allocate.
        var headless = new HeadlessHost(new GameServices { Audio = new NoSoundDevice() }, renderer);
        PowderRunGame.Configure(headless.Host);
        GlobalVars.ResetToInitial(new DateTime(2026, 1, 10, 12, 0, 0));
        GlobalVars.Times = new int[GlobalVars.Levels + 1];
        GlobalVars.Trophies = new int[GlobalVars.Levels + 1];
        GlobalVars.Lives = 3;
        return headless;
    }
}
