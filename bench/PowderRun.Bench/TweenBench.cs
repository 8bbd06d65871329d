using System.Numerics;
using BenchmarkDotNet.Attributes;
using PowderRun.Engine;
using ZEMGS;

namespace PowderRun.Bench;

/// <summary>
/// The tween driver over 500 running tweens (half floats fading a value, half 3-vectors moving and scaling
/// elements, as the screens use them): one pass of the registry alone, and one whole headless frame.
/// The pass itself must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int TweenCount = 500;
    private const float Frame = 1f / 60f;

    private GameHost _host = null!;
    private TweenRegistry _registry = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameServices());
        _host.Screens.Register("bench", Build);
        _host.Screens.SetFirst("bench");
        _host.Tick(Frame);
        var root = _host.Screens.CurrentRoot!;
        var sink = new float[TweenCount];
        for (int i = 0; i < TweenCount; i++)
        {
            var e = root.AddChild("item" + i);
            int slot = i;
            // Long enough never to end during a run, so every pass sees 500 live tweens.
            if (i % 2 == 0)
            {
                TweenFactory.Tween(null, 0f, 1f, 1e9f, TweenScaleFunctions.QuadraticEaseOut, t => sink[slot] = t.CurrentValue);
            }
            else
            {
                TweenFactory.Tween(null, Vector3.Zero, new Vector3(300, -200, 0), 1e9f, TweenScaleFunctions.Linear,
                    t => e.LocalPosition = t.CurrentValue);
            }
        }
        _registry = TweenFactory.Registry;
        for (int i = 0; i < 60; i++)
            _host.Tick(Frame);
        if (_registry.Count != TweenCount)
            throw new InvalidOperationException($"expected {TweenCount} live tweens, found {_registry.Count}");
    }

    private static IEnumerable<float> Build(Element root)
    {
        yield return 1f;
    }

    [Benchmark(Baseline = true)]
    public int DriverPass500Tweens()
    {
        _registry.Pass(Frame);
        return _registry.Count;
    }

    [Benchmark]
    public int HostFrameWith500Tweens()
    {
        _host.Tick(Frame);
        return _registry.Count;
    }
}
