/*
 * Turns the argument list into a PlayOptions record, or into one message for the first mistake
 * found. TryParse walks the arguments once from left to right: an option that needs a value takes
 * it through the local function Value, the value is checked alone, and the record is replaced by a
 * changed copy. Rules between options wait until the loop is done, so their order on the command
 * line does not matter. PlayCommand asks WantsHelp before it parses, so a request for help wins
 * over a mistake elsewhere in the line.
 */
using System.Globalization;
using PowderRun.State;

namespace PowderRun.Desktop.Launch;

/// <summary>Reads the play command line; every mistake comes back as one clear message.</summary>
internal static class PlayOptionsParser
{
    /// <summary>
    /// The largest width or height --windowed takes, in the check and in its message alike.
    /// </summary>
    public const int MaxWindowSide = 16384;
    public const int LowestSlope = 1;
    /// <summary>
    /// Follows the game's own level count, so the --slope check, its message and the help text move
    /// together when that count changes.
    /// </summary>
    public const int HighestSlope = GlobalVars.Levels;

    /// <summary>
    /// PlayCommand prints this under the error when parsing fails, while --help prints the longer
    /// text built by Help. The two are written out separately, so a new option has to be added to
    /// both as well as to the switch in TryParse.
    /// </summary>
    public const string Usage =
        "usage: PowderRun.Desktop [--data-dir DIR] [--server URL] [--sign-in] [--windowed WxH | --fullscreen]\n" +
        "                         [--screen NAME [--slope N]] [--quit-after SECONDS] [--screenshot FILE]\n" +
        "                         [--press SECONDS:KEY ...] [--replay FILE.run | --ghost FILE.run] [--friend NAME]\n" +
        "                         [--stats] [--font FILE.ttf] [--verbose]\n" +
        "       PowderRun.Desktop course N\n" +
        "       PowderRun.Desktop save [--data-dir DIR]\n" +
        "       PowderRun.Desktop simulate FILE.run\n" +
        "       PowderRun.Desktop check --slopes A-B [--out DIR] [--jobs N]\n" +
        "       PowderRun.Desktop --help";

    /// <summary>True when the command line asks for the help text.</summary>
    public static bool WantsHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?");

    /// <summary>The help text: every command and option, the screens and the key names.</summary>
    public static string Help(IEnumerable<string> screens) =>
        $"""
        usage: PowderRun.Desktop [options]                play
               PowderRun.Desktop course N                 print slope N's course, one line per row
               PowderRun.Desktop save [--data-dir DIR]    print the saved game, deciphered
               PowderRun.Desktop simulate FILE.run        replay a run file without a window
               PowderRun.Desktop check --slopes A-B [--out DIR] [--jobs N]
                                                          find each slope's fastest gold run

          --data-dir DIR           keep the saved game and the log in DIR (default $XDG_DATA_HOME/powderrun,
                                   else ~/.local/share/powderrun)
          --server URL             use this game server (default: GameServer in appsettings.json)
          --sign-in                start signing in to the friends network at launch, as Connect does
          --windowed WxH           open a window of this size (default 540x960)
          --fullscreen             start in fullscreen
          --screen NAME            start on this screen: {string.Join(", ", screens.Select(n => '"' + n + '"'))}
          --slope N                with --screen: the slope to show or race ({LowestSlope} to {HighestSlope})
          --quit-after SECONDS     quit once the game has run this many seconds
          --screenshot FILE.png    save a PNG of the window just before quitting
          --press SECONDS:KEY      press a key at that time into the run (repeatable); keys:
                                   {Wrap(ScriptedPress.KeyNames, 72, "\n                           ")}
          --replay FILE.run        play a run file on the race screen
          --ghost FILE.run         race the run's slope with that run as a friend's ghost
          --friend NAME            whose run --replay or --ghost is: names the ghost and titles the replay
          --stats                  print frame times, allocations and start-up time at exit
          --font FILE.ttf          draw text with this TrueType font (its bold: FILE-Bold.ttf beside it)
          --verbose                let the log name friends and keep the network's raw answers
          --help                   print this text

        Relative paths are taken from the folder the command is given in. Deployment settings (game server,
        friends network sign-in, saved game's password) are read from appsettings.json beside the program.
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out PlayOptions options, out string error)
    {
        // Both out values are set before anything can fail. After a failure the record still holds
        // the options read before the mistake, so a caller should use it only when the result is
        // true.
        options = new PlayOptions();
        error = "";
        // Remembers that --windowed was given, which the size cannot tell: "--windowed 540x960"
        // leaves width and height at their defaults.
        bool windowed = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                // A following argument that starts with "--" is taken as the next option, not as a
                // value: "--data-dir --stats" reports a missing folder instead of making a folder
                // named "--stats". Moving i here makes the loop skip the value it has handed out.
                // A single dash is let through, so "-5" reaches the option's own check.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                // Null means no value was there. The cases that test for Length > 0 refuse an
                // empty argument with the same message.
                return null;
            }

            // Names match exactly, case included, and a value must be its own argument:
            // "--slope=3" falls to the default case. An option given twice keeps its last value,
            // except --press, which adds up.
            switch (arg)
            {
                case "--data-dir":
                    if (Value() is not { Length: > 0 } dir)
                        return Fail(out error, "--data-dir needs a folder");
                    options = options with { DataDir = dir };
                    break;
                case "--server":
                    // From here on the option holds the address as TryServer rewrote it, not as it
                    // was typed.
                    if (Value() is not { } server || !TryServer(server, out string url))
                        return Fail(out error, "--server needs an absolute http or https address, like http://127.0.0.1:5080/");
                    options = options with { Server = url };
                    break;
                case "--windowed":
                    if (Value() is not { } size || !TrySize(size, out int w, out int h))
                        return Fail(out error, $"--windowed needs a size like 540x960 (each side 1 to {MaxWindowSide})");
                    options = options with { Width = w, Height = h };
                    windowed = true;
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--screen":
                    if (Value() is not { Length: > 0 } screen)
                        return Fail(out error, "--screen needs a screen name");
                    options = options with { Screen = screen };
                    break;
                case "--slope":
                    // NumberStyles.None takes digits only, so "+3", "-3" and " 3" fail, as does a
                    // number too large for an int. The range test runs last because slope has a
                    // value only once the parse has been reached.
                    if (Value() is not { } slopeText
                        || !int.TryParse(slopeText, NumberStyles.None, CultureInfo.InvariantCulture, out int slope)
                        || slope < LowestSlope || slope > HighestSlope)
                        return Fail(out error, $"--slope needs a slope number from {LowestSlope} to {HighestSlope}");
                    options = options with { Slope = slope };
                    break;
                case "--quit-after":
                    // Only digits and a decimal point are allowed, read the same way in every
                    // locale: "2.5" passes, while "2,5", "-1" and "1e3" fail. Writing the test as
                    // !(seconds > 0) also refuses NaN, which compares false with everything, and
                    // the infinity test catches a number too large for a double.
                    if (Value() is not { } secondsText
                        || !double.TryParse(secondsText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
                        || !(seconds > 0) || double.IsInfinity(seconds))
                        return Fail(out error, "--quit-after needs a number of seconds above 0, like 2.5");
                    options = options with { QuitAfterSeconds = seconds };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } file)
                        return Fail(out error, "--screenshot needs a file name");
                    // The ending is checked while parsing, in any case, so "shot.PNG" passes and
                    // "shot.jpg" is refused before a window opens.
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, "--screenshot writes a PNG: give a file name ending in .png");
                    options = options with { Screenshot = file };
                    break;
                case "--press":
                    if (Value() is not { } pressText || !ScriptedPress.TryParse(pressText, out var press))
                        return Fail(out error, "--press needs SECONDS:KEY, like 3.5:Enter or 2:Esc (--help lists the keys)");
                    // Builds a new list with this press at the end, so presses stay in the order
                    // they were given and are not sorted by time.
                    options = options with { Presses = [.. options.Presses, press] };
                    break;
                case "--replay":
                    if (Value() is not { Length: > 0 } run)
                        return Fail(out error, "--replay needs a run file");
                    options = options with { Replay = run };
                    break;
                case "--ghost":
                    if (Value() is not { Length: > 0 } ghost)
                        return Fail(out error, "--ghost needs a run file");
                    options = options with { Ghost = ghost };
                    break;
                case "--friend":
                    if (Value() is not { Length: > 0 } friend)
                        return Fail(out error, "--friend needs the friend's name");
                    options = options with { Friend = friend };
                    break;
                case "--stats":
                    options = options with { Stats = true };
                    break;
                case "--sign-in":
                    options = options with { SignIn = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--font":
                    if (Value() is not { Length: > 0 } font)
                        return Fail(out error, "--font needs a TrueType font file");
                    options = options with { Font = font };
                    break;
                default:
                    // A stray word ends here too: in "--stats now" the first argument takes no
                    // value, so "now" is reported as unknown.
                    return Fail(out error, $"unknown argument '{arg}'");
            }
        }

        // Each rule from here on looks at the finished record, and the first one broken gives the
        // message.
        if (windowed && options.Fullscreen)
            return Fail(out error, "choose one of --windowed and --fullscreen");
        // PlayCommand sets the screen itself for a replay or a ghost, so a screen chosen here
        // would be overwritten.
        if (options.Replay is not null && options.Screen is not null)
            return Fail(out error, "--replay plays on the race screen; leave out --screen");
        if (options.Ghost is not null && (options.Replay is not null || options.Screen is not null))
            return Fail(out error, "--ghost races the run's own slope; leave out --replay and --screen");
        if (options.Friend is not null && options.Replay is null && options.Ghost is null)
            return Fail(out error, "--friend names the run of --replay or --ghost");
        // This refuses --slope beside --replay or --ghost as well: the rules above leave those
        // without a screen, and their slope comes from the run file.
        if (options.Slope is not null && options.Screen is null)
            return Fail(out error, "--slope goes with --screen NAME");
        return true;
    }

    // a list joined by commas, broken into lines of at most width characters
    private static string Wrap(IEnumerable<string> words, int width, string lineBreak)
    {
        // Counts the characters on the current line, with 2 for each ", " between words. With
        // width 10, "Left", "Right", "Up" gives "Left," and then "Right, Up": 4 + 5 + 2 is 11 and
        // breaks, 5 + 2 + 2 is 9 and stays.
        var text = new System.Text.StringBuilder();
        int line = 0;
        foreach (string word in words)
        {
            // A line that is still empty never breaks, so a word longer than the width gets a line
            // to itself instead of a blank line before it.
            if (line > 0 && line + word.Length + 2 > width)
            {
                text.Append(',').Append(lineBreak);
                line = 0;
            }
            else if (line > 0)
            {
                text.Append(", ");
                line += 2;
            }
            text.Append(word);
            line += word.Length;
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads "540x960" as 540 and 960, splitting at the first x, X or multiplication sign. Both
    /// sides must be plain digits, so "540x", "x960" and "1x2x3" fail. After a failure the out
    /// values may be half filled.
    /// </summary>
    private static bool TrySize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X', '\u00d7']);
        // The position test comes first because the slices after it need a separator that was
        // found; it also asks for at least one character before it.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= MaxWindowSide
            && height is >= 1 and <= MaxWindowSide;
    }

    private static bool TryServer(string text, out string url)
    {
        url = "";
        // The scheme has to be checked even though the address parsed as absolute:
        // "localhost:5080" parses too, with "localhost" as its scheme.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host) || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            return false;
        // the game joins endpoint names onto the base address, so it always ends with "/"
        url = uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
        return true;
    }

    /// <summary>
    /// The result is always false, so a check can set the message and leave TryParse in a single
    /// return statement.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
