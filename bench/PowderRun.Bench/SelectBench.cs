using BenchmarkDotNet.Attributes;
using PowderRun.Content;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Rendering;
using PowderRun.State;

namespace PowderRun.Bench;

/// <summary>
/// The slope list: building "Select" with its 250 rows (the switch from the first screen, which runs the
/// screen's build and the list's set-up), and one frame of the list once it is shown.
/// </summary>
[MemoryDiagnoser]
public class SelectBench
{
    private const float Frame = 1f / 60f;
    private HeadlessHost _headless = null!;
    private readonly NullRenderer _renderer = new();

    private void Launch()
    {
        _headless = BenchGame.Launch(_renderer);
        GlobalVars.CurrentLevel = 120;
        for (int slope = 1; slope < 120; slope++)
            GlobalVars.Trophies[slope] = 1 + slope % 3;
        // the first screen's persistent elements, as in the game
        _headless.Host.Tick(Frame);
    }

    [IterationSetup(Target = nameof(BuildSelect))]
    public void BeforeBuild() => Launch();

    [Benchmark(Description = "Select: build with 250 rows")]
    public void BuildSelect()
    {
        _headless.Host.Screens.Load(SelectScreen.Name);
        _headless.Host.Tick(Frame);
    }

    [GlobalSetup(Target = nameof(ListFrame))]
    public void ShowList()
    {
        Launch();
        _headless.Host.Screens.Load(SelectScreen.Name);
        for (int i = 0; i < 120; i++)
            OneFrame();
    }

    [Benchmark(Description = "Select: one frame of the list")]
    public void ListFrame() => OneFrame();

    private void OneFrame()
    {
        _headless.Host.Tick(Frame);
        _headless.Host.Draw(_renderer);
    }
}
