/*
 * Runs the desktop program on two menu screens and checks its saved screenshot by measuring how
 * much of chosen rectangles is near an expected colour. Each test goes through Shoot, which starts
 * the program on the shared fixture's display, requires exit code 0 and loads the picture from a
 * temporary folder. The rectangles are fractions of a 540x960 picture tied to the menus' layout,
 * so moving a button or a row means moving them too. xUnit builds a new instance for each test, so
 * no screenshot or data folder carries over.
 */
namespace PowderRun.Desktop.Tests.Window;

/// <summary>The menus in a real window: the title once its entry has played, and the slope list.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const string Navy = "#1b2a4a";
    private const string ButtonBlue = "#2e6fd8";
    private const string Heart = "#d83a3a";
    private const string RowWhite = "#ffffff";
    private const string LockedRow = "#d5e0ea";

    private readonly DisplayFixture _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-menus-").FullName;

    public MenuWindowTests(DisplayFixture display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void TheTitleShowsItsNamePlayButtonAndTries()
    {
        var picture = Shoot("--screen", "Title Screen", "--quit-after", "6");

        Assert.True(picture.ColourVariety() > 60, $"only {picture.ColourVariety()} colours: a blank frame?");
        var name = picture.Region(0.08f, 0.37f, 0.92f, 0.45f).ToArray();
        double ink = picture.FractionNear(name, Navy, 24);
        // The lower bound catches missing letters, the upper one a band flooded with navy.
        Assert.True(ink is > 0.15 and < 0.8, $"the game's name covers {ink:P0} of its band");
        // Region yields its pixels lazily; the array lets two measurements share one walk over the
        // picture.
        var play = picture.Region(0.3f, 0.62f, 0.7f, 0.69f).ToArray();
        Assert.True(picture.FractionNear(play, ButtonBlue, 16) > 0.3, "the Play button's blue");
        Assert.True(picture.FractionNear(play, "#ffffff", 20) > 0.03, "the Play button's white caption");
        Assert.True(picture.FractionNear(picture.Region(0.03f, 0.02f, 0.14f, 0.08f), Heart, 24) > 0.2, "the tries heart");
    }

    [WindowFact]
    public void TheSlopeListShowsTheOpenSlopeAboveLockedOnes()
    {
        var picture = Shoot("--screen", "Select", "--quit-after", "2");

        var heading = picture.Region(0f, 0f, 1f, 0.1f).ToArray();
        Assert.True(picture.FractionNear(heading, Navy, 16) > 0.5, "the navy bar at the top");
        // slope 1 is open (a white row with the blue play mark), slope 2 below it is locked (a greyed row)
        var firstRow = picture.Region(0.3f, 0.24f, 0.9f, 0.3f).ToArray();
        Assert.True(picture.FractionNear(firstRow, RowWhite, 8) > 0.3, "the open row's white panel");
        Assert.True(picture.FractionNear(picture.Region(0.09f, 0.24f, 0.2f, 0.31f), ButtonBlue, 24) > 0.3, "the open slope's mark");
        var secondRow = picture.Region(0.3f, 0.36f, 0.9f, 0.42f).ToArray();
        Assert.True(picture.FractionNear(secondRow, LockedRow, 12) > 0.3, "the locked row's grey panel");
        // Letters cover little of a row, so 3% is enough, and the wide tolerance also counts
        // pixels slightly blended with the panel.
        Assert.True(picture.FractionNear(secondRow, Navy, 30) > 0.03, "the slope captions");
    }

    private Picture Shoot(params string[] args)
    {
        // The picture is read back from _dir, so the relative shot.png relies on the program
        // running with _dir as its working folder.
        var result = DesktopProgram.Run(_display.Display, _dir, Timeout,
            ["--data-dir", Path.Combine(_dir, "data"), "--windowed", "540x960", "--screenshot", "shot.png", .. args]);
        Assert.True(result.ExitCode == 0, result.All);
        string shot = Path.Combine(_dir, "shot.png");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + result.All);
        return Picture.Load(shot);
    }
}
