namespace PowderRun.Desktop.Tests.Window;

/// <summary>Keys typed into the real window, each pressed and let go within one frame, are taken once each.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickKeysWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const string Gold = "#e8b530";
    private const string ButtonBlue = "#2e6fd8";

    private readonly DisplayFixture _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-keys-").FullName;

    public QuickKeysWindowTests(DisplayFixture display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [KeyboardWindowFact]
    public void ThreeQuickDownsMoveTheSlopeListsFocusThreeRows()
    {
        var picture = Type(["--screen", "Select", "--quit-after", "7"], 3, "Down", "Down", "Down");
        // the gold focus frame rings slope 4, no longer slope 1 (a lost press leaves it higher, a doubled one lower)
        Assert.True(picture.FractionNear(picture.Region(0.02f, 0.565f, 0.98f, 0.69f), Gold, 24) > 0.02, "no focus frame around slope 4");
        Assert.True(picture.FractionNear(picture.Region(0.02f, 0.215f, 0.98f, 0.335f), Gold, 24) < 0.005, "the focus frame is still on slope 1");
        Assert.True(picture.FractionNear(picture.Region(0.02f, 0.70f, 0.98f, 0.8f), Gold, 24) < 0.005, "the focus frame went past slope 4");
    }

    [KeyboardWindowFact]
    public void AQuickEscInARacePausesIt()
    {
        var picture = Type(["--screen", "Game", "--slope", "3", "--quit-after", "11"], 7, "Escape");
        // the pause window's blue Resume button in the middle of the window
        Assert.True(picture.FractionNear(picture.Region(0.3f, 0.35f, 0.7f, 0.4f), ButtonBlue, 16) > 0.5, "the pause window is not open");
    }

    // Starts the program, waits for its window and the given seconds, types the keys a quarter second apart,
    // and returns the picture it saves when it quits.
    private Picture Type(string[] args, double afterSeconds, params string[] keys)
    {
        Assert.True(_display.Display is { } d, _display.Problem);
        string display = _display.Display!;
        Assert.True(Xdotool.Path is not null, "xdotool is not installed (apt-get install xdotool)");
        var result = DesktopProgram.Run(display, _dir, Timeout, pid =>
        {
            Xdotool.FocusWindowOf(display, pid, TimeSpan.FromSeconds(60));
            Thread.Sleep(TimeSpan.FromSeconds(afterSeconds));
            foreach (string key in keys)
            {
                Xdotool.Key(display, key);
                Thread.Sleep(250);
            }
        }, ["--data-dir", Path.Combine(_dir, "data"), "--windowed", "540x960", "--screenshot", "shot.png", .. args]);
        Assert.True(result.ExitCode == 0, result.All);
        return Picture.Load(Path.Combine(_dir, "shot.png"));
    }
}
