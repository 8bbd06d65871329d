/*
 * Pins down the command line of the game: which options are read, how their values are normalised,
 * and what the message says when one is refused. TryParse reports a mistake through its result and
 * error text, so the tests read the options after a success and the message after a failure. The
 * help and usage texts are checked against the live lists of screens, keys and tools, and the last
 * test covers the display check.
 */
using PowderRun.Desktop.Launch;

namespace PowderRun.Desktop.Tests.Launch;

public class PlayOptionsParserTests
{
    [Fact]
    public void NoArgumentsPlaysInTheDefaultWindow()
    {
        Assert.True(PlayOptionsParser.TryParse([], out var options, out _));
        // Comparing with a fresh PlayOptions shows that parsing nothing changes nothing; the size
        // is checked separately, because a changed default would still pass this line.
        Assert.Equal(new PlayOptions(), options);
        Assert.Equal((540, 960), (options.Width, options.Height));
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        string[] args =
        [
            "--data-dir", "/tmp/pr", "--server", "https://games.example.org/powder", "--windowed", "1080x1920",
            "--screen", "Game", "--slope", "17", "--quit-after", "2.5", "--screenshot", "shots/a.png", "--stats",
            "--font", "/fonts/Nice.ttf", "--sign-in",
        ];
        // The parser's own error serves as the assertion message, so a failure tells which option
        // was refused.
        Assert.True(PlayOptionsParser.TryParse(args, out var o, out string error), error);
        Assert.Equal("/tmp/pr", o.DataDir);
        // The address was given without the final slash.
        Assert.Equal("https://games.example.org/powder/", o.Server);
        Assert.Equal((1080, 1920), (o.Width, o.Height));
        Assert.Equal("Game", o.Screen);
        Assert.Equal(17, o.Slope);
        Assert.Equal(2.5, o.QuitAfterSeconds);
        Assert.Equal("shots/a.png", o.Screenshot);
        Assert.True(o.Stats);
        Assert.Equal("/fonts/Nice.ttf", o.Font);
        Assert.True(o.SignIn);
        // Fullscreen can only be checked as off here, since it is refused together with
        // --windowed.
        Assert.False(o.Fullscreen);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/")]
    [InlineData("https://example.org/game/api", "https://example.org/game/api/")]
    public void ServerAddressAlwaysEndsWithASlash(string given, string expected)
    {
        // Under the usual URI rules a relative path replaces the last segment of a base without a
        // final slash: next to game/api it would lose api, below game/api/ it keeps it.
        Assert.True(PlayOptionsParser.TryParse(["--server", given], out var o, out _));
        Assert.Equal(expected, o.Server);
    }

    [Fact]
    public void ScriptedPressesKeepTheirTimesAndKeys()
    {
        Assert.True(PlayOptionsParser.TryParse(["--press", "3.5:Enter", "--press", "6:pagedown", "--press", "7:Esc"], out var options, out string error), error);
        // Key names ignore case, as pagedown shows, Esc stands for Escape, and the presses keep
        // the order in which they were given.
        Assert.Equal([new ScriptedPress(3.5, PowderRun.Engine.Input.Key.Enter), new ScriptedPress(6, PowderRun.Engine.Input.Key.PageDown),
            new ScriptedPress(7, PowderRun.Engine.Input.Key.Escape)], options.Presses);
    }

    [Fact]
    public void NumbersAreReadTheSameUnderACommaDecimalCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            // German uses the point for grouping, so a parse with the current culture would read
            // 1.5 as 15.
            Assert.True(PlayOptionsParser.TryParse(["--quit-after", "1.5"], out var o, out _));
            Assert.Equal(1.5, o.QuitAfterSeconds);
            // The comma must be refused outright; a parse that allowed invariant grouping would
            // turn 1,5 into 15.
            Assert.False(PlayOptionsParser.TryParse(["--quit-after", "1,5"], out _, out _));
        }
        finally
        {
            // Restored even when an assertion throws, so the German culture does not leak into
            // other tests.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The rows cover missing values, bad forms, limits and clashes. Slopes 0 and 251 are refused
    /// even with a screen, while 3 is refused only for want of one. In the --data-dir row the next
    /// option must not be swallowed as the folder. In 2:7 the 7 must be refused, although
    /// Enum.TryParse would accept a number as a key.
    /// </summary>
    [Theory]
    [InlineData("--windowed 540", "--windowed")]
    [InlineData("--windowed 0x960", "--windowed")]
    [InlineData("--windowed 540x-960", "--windowed")]
    [InlineData("--windowed 99999x960", "--windowed")]
    [InlineData("--windowed", "--windowed")]
    [InlineData("--slope 0 --screen Game", "--slope")]
    [InlineData("--slope 251 --screen Game", "--slope")]
    [InlineData("--slope x --screen Game", "--slope")]
    [InlineData("--slope 3", "--slope goes with --screen")]
    [InlineData("--quit-after 0", "--quit-after")]
    [InlineData("--quit-after -1", "--quit-after")]
    [InlineData("--quit-after soon", "--quit-after")]
    [InlineData("--screenshot shot.jpg", "PNG")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--server ftp://example.org/", "--server")]
    [InlineData("--server example.org", "--server")]
    [InlineData("--server http://example.org/?q=1", "--server")]
    [InlineData("--data-dir --stats", "--data-dir")]
    [InlineData("--fullscreen --windowed 540x960", "one of --windowed and --fullscreen")]
    [InlineData("--press 3.5", "--press")]
    [InlineData("--press -1:Enter", "--press")]
    [InlineData("--press 2:Jump", "--press")]
    [InlineData("--press 2:7", "--press")]
    [InlineData("--frobnicate", "unknown argument '--frobnicate'")]
    [InlineData("play", "unknown argument 'play'")]
    public void MistakesAreNamed(string line, string expectedInMessage)
    {
        // The line is split at single spaces, so no argument in a row can contain one.
        Assert.False(PlayOptionsParser.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(expectedInMessage, error);
    }

    [Fact]
    public void TheHelpNamesEveryScreenAndEveryKeyPressTakes()
    {
        string help = PlayOptionsParser.Help(PowderRun.Content.Screens.Names);
        Assert.All(PowderRun.Content.Screens.Names, name => Assert.Contains($"\"{name}\"", help));
        // Each advertised key name goes back through the press parser, so a listed name that it
        // does not accept fails here.
        Assert.All(ScriptedPress.KeyNames, name => Assert.True(ScriptedPress.TryParse("1:" + name, out _), name));
        Assert.Contains("Esc", help);
        // Keeps the help readable in a terminal: 110 characters a line at most.
        Assert.All(help.Split('\n'), line => Assert.True(line.Length <= 110, "a long help line: " + line));
    }

    [Fact]
    public void TheHelpAndTheUsageNameEveryToolCommand()
    {
        string help = PlayOptionsParser.Help(PowderRun.Content.Screens.Names);
        // A tool added to Program.Tools fails here until both texts show its command.
        Assert.All(Program.Tools.Keys, tool => Assert.Contains("PowderRun.Desktop " + tool, help));
        Assert.All(Program.Tools.Keys, tool => Assert.Contains("PowderRun.Desktop " + tool, PlayOptionsParser.Usage));
    }

    [Theory]
    [InlineData(null, "wayland-0", "only a Wayland display is set")]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "", "DISPLAY is not set")]
    public void WithoutAnXDisplayTheReasonIsOneLine(string? display, string? wayland, string reason)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Only these two variables are answered, so the machine's real display cannot affect the
        // result. In the first row a Wayland display alone is still not enough.
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        Assert.False(DisplayCheck.IsAvailable(Env, out string problem, out var held));
        // A failed check hands nothing back through its last out parameter.
        Assert.Null(held);
        Assert.Contains(reason, problem);
        Assert.DoesNotContain('\n', problem);
    }
}
