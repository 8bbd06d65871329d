using System.Numerics;
using BenchmarkDotNet.Attributes;
using PowderRun.Engine;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;

namespace PowderRun.Bench;

/// <summary>
/// One headless frame (Tick, then Draw to a recording renderer) over a tree of 2,000 elements, 200 of
/// them with a component that moves its element every frame, plus labels and a few routines.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private GameHost _host = null!;
    private RecordingRenderer _recording = null!;
    private NullRenderer _null = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameServices());
        _recording = new RecordingRenderer();
        _null = NullRenderer.Instance;
        var sprite = new Sprite("flag", new Vector2(40, 60));
        _host.Screens.Register("bench", root => Build(root, sprite));
        _host.Screens.SetFirst("bench");
        // Warm up: the first frames build the screen and start everything.
        for (int i = 0; i < 120; i++)
            Frame(_recording);
    }

    private static IEnumerable<float> Build(Element root, Sprite sprite)
    {
        // 20 groups of 99 rows plus the groups themselves: 2,000 elements.
        int made = 0;
        for (int g = 0; g < 20; g++)
        {
            var group = root.AddChild("group" + g);
            made++;
            group.LocalPosition = new Vector3(0, -g * 60, 0);
            if (g % 5 == 0)
                group.AddComponent<OpacityGroup>().Alpha = 0.9f;
            for (int r = 0; r < 99; r++)
            {
                var row = group.AddChild("row" + r);
                made++;
                row.LocalPosition = new Vector3(r * 7 - 350, 0, 0);
                var image = row.AddComponent<Image>();
                image.Sprite = sprite;
                if (r % 10 == 0)
                {
                    var text = row.AddComponent<Text>();
                    text.Value = "Slope #" + r;
                }
                if (r % 10 == 1)
                    row.AddComponent<Spinner>();
            }
            yield return (g + 1) / 20f;
        }
        root.AddChild("routines").AddComponent<RoutineOwner>();
        _ = made;
    }

    [Benchmark]
    public void FrameToRecordingRenderer() => Frame(_recording);

    [Benchmark]
    public void FrameToNullRenderer() => Frame(_null);

    private void Frame(IRenderer renderer)
    {
        _host.Tick(1f / 60f);
        _recording.Clear();
        _host.Draw(renderer);
    }

    // Moves and turns its element every frame, so world matrices are recomputed.
    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update(in FrameTime time)
        {
            _angle += 90f * time.Delta;
            Element.LocalEulerAngles = new Vector3(0, 0, _angle);
            Element.LocalPosition = Element.LocalPosition with { Y = MathF.Sin(_angle * 0.01f) * 10f };
        }
    }

    // A few routines that wait a frame or a cached number of seconds, as the game's timers do.
    private sealed class RoutineOwner : Component
    {
        private static readonly Wait _tick = Wait.Seconds(0.015f);

        protected override void Start()
        {
            for (int i = 0; i < 10; i++)
            {
                StartRoutine(EveryFrame());
                StartRoutine(EveryTick());
            }
        }

        private static IEnumerator<Wait?> EveryFrame()
        {
            while (true)
                yield return null;
        }

        private static IEnumerator<Wait?> EveryTick()
        {
            while (true)
                yield return _tick;
        }
    }
}
