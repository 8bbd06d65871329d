using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace PowderRun.Bench;

/// <summary>
/// The baseline of the game's launch and memory: a bare Raylib-cs window of the same size that shows
/// frames drawing <c>--sprites N</c> textured quads (64 x 64 pixels each) a frame, for
/// <c>--seconds S</c> (0: one frame). `PowderRun.Bench bare-window [--sprites N] [--seconds S]`
/// prints "first frame N ms after launch" as the game's --stats does.
/// </summary>
internal static class BareWindow
{
    public static int Run(string[] args)
    {
        var sprites = int.Parse(BenchArgs.Option(args, "--sprites") ?? "0", CultureInfo.InvariantCulture);
        var seconds = double.Parse(BenchArgs.Option(args, "--seconds") ?? "0", CultureInfo.InvariantCulture);
        var launched = Process.GetCurrentProcess().StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare window");
        Raylib.SetTargetFPS(60);
        var image = Raylib.GenImageColor(64, 64, Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var watch = Stopwatch.StartNew();
        var frames = 0;
        do
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            for (var i = 0; i < sprites; i++)
            {
                Raylib.DrawTexture(texture, i * 13 % 480, i * 29 % 900, Color.White);
            }
            Raylib.EndDrawing();
            if (frames++ == 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"stats: first frame {(DateTime.Now - launched).TotalMilliseconds:0} ms after launch"));
            }
        }
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose());
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }

}
