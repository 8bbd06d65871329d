namespace PowderRun.Desktop.Tests.Window;

/// <summary>
/// The pad's buttons as the program reads them, pressed from the command line (no pad is plugged in
/// here): the first press of the d-pad shows the focus frame around the button south would press.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GamepadWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const string FocusAmber = "#ffb400";

    private readonly DisplayFixture _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-pad-").FullName;

    public GamepadWindowTests(DisplayFixture display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFocusFrameSitsAroundPlayOnlyAfterAPadPress(bool padPressed)
    {
        string[] press = padPressed ? ["--press", "4.5:PadDown"] : [];
        var result = DesktopProgram.Run(_display.Display, _dir, Timeout,
            ["--data-dir", Path.Combine(_dir, "data"), "--windowed", "540x960", "--screenshot", "shot.png",
                "--screen", "Title Screen", "--quit-after", "5.5", .. press]);
        Assert.True(result.ExitCode == 0, result.All);
        var picture = Picture.Load(Path.Combine(_dir, "shot.png"));

        // a band just around the Play button, and the rest of the screen
        var aroundPlay = picture.Region(0.2f, 0.59f, 0.8f, 0.72f).ToArray();
        double amber = picture.FractionNear(aroundPlay, FocusAmber, 30);
        if (padPressed)
            Assert.True(amber > 0.03, $"the focus frame covers {amber:P1} around Play");
        else
            Assert.True(amber < 0.005, $"a frame shows without a pad: {amber:P1}");
        double elsewhere = picture.FractionNear(picture.Region(0f, 0.1f, 1f, 0.5f), FocusAmber, 30);
        Assert.True(elsewhere < 0.005, $"amber elsewhere: {elsewhere:P1}");
    }
}
