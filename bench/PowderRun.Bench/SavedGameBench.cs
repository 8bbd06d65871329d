using BenchmarkDotNet.Attributes;
using PowderRun.Engine.Platform;
using PowderRun.State;

namespace PowderRun.Bench;

/// <summary>A whole save and a whole load of the enciphered saved game (the key derivation is cached).</summary>
[MemoryDiagnoser]
public class SavedGameBench
{
    private readonly MemorySettingsStore _settings = new();
    private readonly MemoryLog _log = new();

    [GlobalSetup]
    public void Setup()
    {
        GlobalVars.Load(_settings, _log);
        for (int slope = 1; slope <= GlobalVars.Levels; slope++)
        {
            GlobalVars.Times[slope] = 100 + slope;
            GlobalVars.Trophies[slope] = slope % 4;
        }
        GlobalVars.Save(_settings, _log);
    }

    [Benchmark]
    public void Save() => GlobalVars.Save(_settings, _log);

    [Benchmark]
    public int Load()
    {
        GlobalVars.Load(_settings, _log);
        return GlobalVars.Times[250];
    }
}
