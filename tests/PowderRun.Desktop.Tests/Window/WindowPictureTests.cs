/*
 * Runs the real program in child processes and judges it by exit code, printed text and the pixels
 * of the screenshot it saves. Window tests go through Run, which insists on a display, and the
 * slope list tests add Shoot and the shared ShowsTheSlopeList checks. The command line, help and
 * missing display tests call DesktopProgram.Run directly, because they must work with no display
 * at all. Regions are fractions of the picture, so the same checks fit more than one window size.
 */
namespace PowderRun.Desktop.Tests.Window;

/// <summary>
/// The collection hands its one DisplayFixture to the constructor and keeps these tests from
/// running beside the other window tests.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPictureTests : IDisposable
{
    /// <summary>
    /// The longest --quit-after here is 9.5 seconds, so most of this is slack for a slow start.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const string Navy = "#1b2a4a";
    private const string ButtonBlue = "#2e6fd8";
    private const string GiftRed = "#d83a3a";

    private readonly DisplayFixture _display;
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has its own folder and fixed
    /// names such as shot.png cannot clash.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-window-").FullName;

    public WindowPictureTests(DisplayFixture display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void ShowsTheSlopeListAt540x960() => ShowsTheSlopeList(540, 960);

    /// <summary>
    /// The only size that reaches the blur check, which starts at a width of 1080.
    /// </summary>
    [WindowFact]
    public void ShowsTheSlopeListAt1080x1920() => ShowsTheSlopeList(1080, 1920);

    [WindowFact]
    public void LetterboxesALandscapeWindow()
    {
        // A 9:16 canvas 540 high is about 304 wide, so it spans x 328 to 632 of 960. The bar
        // regions stop at 288 and start at 672, and the header region begins at 336, all clear of
        // the canvas edges.
        var picture = Shoot(960, 540);
        // the canvas is 304 pixels wide in the middle; the bars either side are dark
        Assert.True(picture.FractionNear(picture.Region(0, 0, 0.3f, 1), "#0f1a2e", 8) > 0.99, "left bar");
        Assert.True(picture.FractionNear(picture.Region(0.7f, 0, 1, 1), "#0f1a2e", 8) > 0.99, "right bar");
        Assert.True(picture.FractionNear(picture.Region(0.35f, 0, 0.65f, 0.02f), Navy, 6) > 0.9, "the header between the bars");
    }

    [WindowFact]
    public void StatsArePrintedAtExit()
    {
        var result = Run("--windowed", "540x960", "--quit-after", "4", "--stats");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.All}");
        // The pattern refuses "measured 0", so the run has to outlast the 60 warm-up frames; 4
        // seconds at 60 frames a second would give about 240.
        Assert.Matches(@"stats: frames \d+, measured [1-9]\d* after 60 warm-up frames", result.Output);
        // The escaped point also fails a decimal comma, so the numbers must not follow the
        // machine's culture.
        Assert.Matches(@"stats: frame cpu ms p50 \d+\.\d{3} p99 \d+\.\d{3} p99\.9 \d+\.\d{3} max \d+\.\d{3}", result.Output);
        Assert.Matches(@"stats: managed bytes per frame mean \d+\.\d max \d+ total \d+", result.Output);
        Assert.Matches(@"stats: gen0 collections \d+ after warm-up, \d+ in all", result.Output);
        Assert.Matches(@"stats: first frame \d+ ms after launch", result.Output);
        Assert.Matches(@"stats: from the second frame on, warm-up included: \d+ over 16\.7 ms cpu; the longest frame \d+, \d+\.\d{3} ms, \d+ bytes", result.Output);
    }

    [WindowFact]
    public void AFontFileThatIsNotAFontIsReportedAndTheSystemFontUsed()
    {
        string junk = Path.Combine(_dir, "junk.ttf");
        // The file exists and can be read, so the refusal has to come from its content and not
        // from a missing path.
        File.WriteAllBytes(junk, [0, 1, 0, 0, 0, 200, 1, 2, 3, 4, 5, 6]);
        var result = Run("--screen", "Select", "--font", junk, "--quit-after", "1", "--screenshot", "font.png");
        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains($"font {junk} cannot be used", result.All);
        var picture = Picture.Load(Path.Combine(_dir, "font.png"));
        // Navy ink in the name's place shows that text was still drawn after the font was refused.
        Assert.True(picture.FractionNear(picture.Region(0.24f, 0.25f, 0.52f, 0.29f), Navy, 24) > 0.08, "the first row's name is missing");
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        // A file standing where a folder is needed blocks the write whatever rights the user has,
        // root included.
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var result = Run("--quit-after", "0.5", "--screenshot", Path.Combine(blocked, "shot.png"));
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("shot.png", result.Errors);
    }

    [WindowFact]
    public void StatsAreNotPrintedUnlessAskedFor()
    {
        var result = Run("--windowed", "540x960", "--quit-after", "0.5");
        Assert.True(result.ExitCode == 0, result.All);
        Assert.DoesNotContain("stats:", result.Output);
    }

    /// <summary>
    /// The cases come from the program's own list of names, so a screen added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> EveryScreen() => new(PowderRun.Content.Screens.Names);

    [WindowTheory]
    [MemberData(nameof(EveryScreen))]
    public void EveryScreenOpensInTheRealWindowWithoutErrors(string screen)
    {
        var result = Run("--windowed", "540x960", "--screen", screen, "--slope", "3", "--quit-after", "1.5", "--screenshot", "screen.png");
        Assert.True(result.ExitCode == 0, result.All);
        Assert.DoesNotContain(" error: ", result.All);
        var picture = Picture.Load(Path.Combine(_dir, "screen.png"));
        Assert.True(picture.ColourVariety() > 20, $"\"{screen}\" shows only {picture.ColourVariety()} colours");
    }

    /// <summary>
    /// A plain Theory, since a missing display is the subject here and must not skip the test.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4999", "the display ':4999' cannot be reached")]
    public void WithoutADisplayTheProgramSaysSoInsteadOfCrashing(string? display, string message)
    {
        // A socket for :4999 means a server may answer there, so the case moves to :4998; the
        // expected text below is therefore built from the display in use, not taken from the
        // message argument.
        if (display is not null && File.Exists("/tmp/.X11-unix/X4999"))
            display = ":4998";
        var result = DesktopProgram.Run(display, _dir, Timeout, "--data-dir", _dir, "--quit-after", "1");
        Assert.Equal(1, result.ExitCode);
        Assert.Contains(display is null ? message : $"the display '{display}' cannot be reached", result.Errors);
        Assert.Contains("xvfb-run", result.Errors);
    }

    [Theory]
    [InlineData("--windowed", "huge", "--windowed needs a size")]
    [InlineData("--screen", "Nowhere", "no screen named 'Nowhere'")]
    [InlineData("--bogus", "", "unknown argument '--bogus'")]
    public void ABadCommandLineIsRefusedWithoutAWindow(string option, string value, string message)
    {
        // An empty value stands for an option given alone, so "--bogus" is passed without a second
        // argument.
        string[] args = value.Length > 0 ? [option, value] : [option];
        var result = DesktopProgram.Run(display: null, _dir, Timeout, ["--data-dir", _dir, .. args]);
        // Exit code 2 marks a refused command line, apart from the 1 of a run that fails later.
        // With no display given, the refusal must also come before the display is looked for.
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Errors);
    }

    [Fact]
    public void HelpIsPrintedWithoutAWindow()
    {
        var result = DesktopProgram.Run(display: null, _dir, Timeout, "--help");
        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("--screen NAME", result.Output);
        Assert.Contains("\"Title Screen\"", result.Output);
        Assert.Equal("", result.Errors);
    }

    [WindowFact]
    public void TheArtARaceLetGoIsBackOnTheSlopeList()
    {
        // the skier starts 4 s in; a second later the menus' art leaves memory, and Quit from the pause brings it back
        var result = Run("--screen", "Game", "--slope", "3", "--windowed", "540x960",
            "--press", "6.5:Escape", "--press", "7.5:Up", "--press", "8:Enter", "--quit-after", "9.5", "--screenshot", "back.png");
        Assert.True(result.ExitCode == 0, result.All);
        // Without this line in the log the art might never have left memory, and the picture check
        // would prove nothing about bringing it back.
        Assert.Matches(@"\d+ pictures away from the screen let go", result.All);
        ShowsTheSlopeList(Picture.Load(Path.Combine(_dir, "back.png")), 540, 960);
    }

    private void ShowsTheSlopeList(int width, int height) => ShowsTheSlopeList(Shoot(width, height), width, height);

    private static void ShowsTheSlopeList(Picture picture, int width, int height)
    {
        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.True(picture.ColourVariety() > 40, $"only {picture.ColourVariety()} colours: a blank frame?");

        // the navy header with its white title, the first row's blue play button and navy name below it
        Assert.True(picture.FractionNear(picture.Region(0.3f, 0, 0.7f, 0.025f), Navy, 6) > 0.95, "the header's navy");
        // Kept as an array because the band is measured twice, and Region walks the pixels again
        // on each enumeration.
        var titleBand = picture.Region(0.2f, 0.035f, 0.8f, 0.08f).ToArray();
        double title = picture.FractionNear(titleBand, "#ffffff", 24);
        // Too little white means missing letters, too much means a filled block instead of text.
        Assert.True(title is > 0.08 and < 0.7, $"title letters cover {title:P0} of their band");
        // sharp letters in a large window: about 0.25 drawn at the window's size, more when a 720 x 1280
        // picture is stretched to fit (small windows have too few ink pixels to tell)
        double blur = Picture.EdgeToInk(titleBand, Navy, "#ffffff", 5);
        if (width >= 1080)
            Assert.True(blur < 0.32, $"the title's edges are blurred: {blur:0.000} edge pixels per ink pixel");
        Assert.True(picture.FractionNear(picture.Region(0.11f, 0.255f, 0.19f, 0.29f), ButtonBlue, 16) > 0.5, "the first row's play button");
        Assert.True(picture.FractionNear(picture.Region(0.24f, 0.25f, 0.52f, 0.29f), Navy, 24) > 0.08, "the first row's name");
        // the art is the right way round: the gift's red is up on the right, and nothing red where a mirror would put it
        Assert.True(picture.FractionNear(picture.Region(0.86f, 0.035f, 0.94f, 0.085f), GiftRed, 24) > 0.2, "the gift, up on the right");
        // This is the gift's region mirrored: 0.86 to 0.94 becomes 0.06 to 0.14.
        Assert.True(picture.FractionNear(picture.Region(0.06f, 0.035f, 0.14f, 0.085f), GiftRed, 24) < 0.01, "red where a mirror would put the gift");
    }

    private Picture Shoot(int width, int height)
    {
        // a relative screenshot path lands in the program's working folder
        var result = Run("--screen", "Select", "--windowed", $"{width}x{height}", "--quit-after", "1", "--screenshot", "shot.png");
        Assert.True(result.ExitCode == 0, result.All);
        string shot = Path.Combine(_dir, "shot.png");
        // Checked before loading so that a missing file is reported with the program's own output.
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + result.All);
        return Picture.Load(shot);
    }

    private DesktopProgram.Result Run(params string[] args)
    {
        // Display can still be null in a test that was not skipped, when
        // POWDERRUN_REQUIRE_DISPLAY=1 or when Xvfb is installed but did not start; the test then
        // fails with the fixture's reason.
        Assert.True(_display.Display is not null, _display.Problem);
        return DesktopProgram.Run(_display.Display, _dir, Timeout, ["--data-dir", Path.Combine(_dir, "data"), .. args]);
    }
}
