/*
 * Runs the engine's platform services against real files, processes and loopback sockets: opening
 * addresses, sizing SVG sprites, scripted and real HTTP, the debug log, and the services that
 * GameServices and HeadlessHost supply. Xunit builds a new instance for each test case, so the
 * constructor makes a separate temporary folder, Dispose deletes it, and the instance carries no
 * state between cases. Real requests finish on other threads and are polled with a time limit,
 * while the scripted HTTP moves only as the host is stepped. Most failures are expected as a
 * result, an error text or a MemoryLog entry, not as an exception.
 */
using System.Net;
using System.Numerics;
using System.Text;
using PowderRun.Engine;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Rendering;

namespace PowderRun.Tests.Engine;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// The Guid keeps cases apart when several tests or runs share the temp directory; scripts,
    /// sprites and logs go below this folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "powderrun-platform-" + Guid.NewGuid().ToString("N"));

    public PlatformTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after a failed case too. On Windows a log file still open would make the delete fail,
    /// so the tests close their logs before they end.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The refused rows cover a file and a script scheme, a relative path, a space and a line break
    /// inside a web address, an option-like word, empty text and a missing host. The bare check and
    /// the opener must agree on each row.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/game?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:help@example.org", true)]
    [InlineData("market://details?id=powderrun", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("relative/path", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData("http:///nohost", false)]
    public void OnlyAbsoluteWebMailAndStoreAddressesMayBeOpened(string url, bool allowed)
    {
        Assert.Equal(allowed, UrlSafety.IsOpenable(url, out _));
        var recorder = new RecordingUrlOpener();
        Assert.Equal(allowed, recorder.Open(url));
        // A refused address must leave the list empty, so the recorder has to check before it
        // records.
        Assert.Equal(allowed ? [url] : [], recorder.Opened);
    }

    [Fact]
    public void TheSystemOpenerRefusesAndLogsAnUnsafeAddress()
    {
        var log = new MemoryLog();
        Assert.False(new SystemUrlOpener(log).Open("file:///etc/passwd"));
        // Assert.Single with a condition demands exactly one match, so a refusal logged twice
        // would fail here.
        Assert.Single(log.Warnings, w => w.Contains("refused"));
    }

    [Theory]
    [InlineData("market://search?q=pub:Zemora%20Games")]
    [InlineData("market://details?id=powderrun")]
    [InlineData("https://example.org")]
    [InlineData("mailto:help@example.org?subject=Hi%20there")]
    public void TheOpenerIsGivenTheAddressExactlyAsWritten(string url)
    {
        Assert.Equal(url, SystemUrlOpener.ArgumentFor(url));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void AnOpenerThatFailsIsAWarningAndNotOpened(int exitCode, bool opened)
    {
        // The opener used here is a shell script with Unix file modes, so the case ends early on
        // Windows.
        if (OperatingSystem.IsWindows())
            return;
        string seen = Path.Combine(_folder, "seen.txt");
        string script = Path.Combine(_folder, "opener.sh");
        // The script writes its first argument and its argument count before it exits, so seen.txt
        // exists for both exit codes. A count of 1 proves that the address arrived as one
        // argument, not split or joined by extra options.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s|%s' \"$1\" \"$#\" > '{seen}'\nexit {exitCode}\n");
        // A newly written file has no execute permission, and without it the script could not be
        // started.
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = new MemoryLog();

        // Open can tell exit code 0 from 3 only by waiting for the script to end, which also means
        // seen.txt is complete when it is read below.
        Assert.Equal(opened, new SystemUrlOpener(log, script).Open("market://search?q=pub:Zemora%20Games"));

        Assert.Equal("market://search?q=pub:Zemora%20Games|1", File.ReadAllText(seen));
        Assert.Empty(log.Errors);
        Assert.Equal(opened ? 0 : 1, log.Warnings.Count(w => w.Contains("could not open 'market://search?q=pub:Zemora%20Games'")));
    }

    [Fact]
    public void AMissingOpenerIsAWarningAndNotOpened()
    {
        var log = new MemoryLog();
        // A program that cannot be started ends like one that exits with a failure: false and one
        // warning, with no exception reaching the caller.
        Assert.False(new SystemUrlOpener(log, Path.Combine(_folder, "no-such-opener")).Open("https://example.org/"));
        Assert.Empty(log.Errors);
        Assert.Single(log.Warnings, w => w.Contains("could not open"));
    }

    [Fact]
    public void SvgSpritesAreNamedByPathAndSizedByTheirDeclaredSize()
    {
        // Three files give a size in different ways, two SVG files give none, and notes.txt is
        // there to be passed over.
        Directory.CreateDirectory(Path.Combine(_folder, "race"));
        File.WriteAllText(Path.Combine(_folder, "tree.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"96.5\"><rect/></svg>");
        File.WriteAllText(Path.Combine(_folder, "race", "gate.svg"), "<?xml version=\"1.0\"?>\n<!-- a gate -->\n<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"120px\" height=\"40px\"/>");
        File.WriteAllText(Path.Combine(_folder, "boxed.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 30 20\"/>");
        File.WriteAllText(Path.Combine(_folder, "broken.svg"), "<svg width=\"10\"");
        File.WriteAllText(Path.Combine(_folder, "nosize.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\"/>");
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not art");

        var catalog = new SvgSpriteCatalog(_folder);

        Assert.Equal(new Vector2(64, 96.5f), catalog.Get("tree").Size);
        // The "px" suffix is dropped, and the XML declaration and comment before the root element
        // do not get in the way.
        Assert.Equal(new Vector2(120, 40), catalog.Get("race/gate").Size);
        // Without width and height the size comes from the last two viewBox numbers: "0 0 30 20"
        // gives 30 by 20.
        Assert.Equal(new Vector2(30, 20), catalog.Get("boxed").Size);
        Assert.False(catalog.TryGet("broken", out _));
        // A name is the path below the catalog folder with forward slashes and no extension, on
        // Windows too. The names are sorted here, so the test does not depend on the order of All.
        Assert.Equal(["boxed", "race/gate", "tree"], catalog.All.Select(s => s.Name).Order());
        // The two problems are broken.svg, whose markup is cut off, and nosize.svg, which declares
        // no size; a file that is not SVG is no problem.
        Assert.Equal(2, catalog.Problems.Count);
        Assert.Contains(catalog.Problems, p => p.StartsWith("broken.svg", StringComparison.Ordinal));
        // Get throws for an unknown name, where TryGet returns false.
        Assert.Throws<KeyNotFoundException>(() => catalog.Get("missing"));
    }

    [Fact]
    public void SvgSizesAreReadTheSameUnderACommaDecimalCulture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // French writes decimals with a comma, so parsing "12.5" by the current culture would
            // fail or give another number.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
            using var svg = new MemoryStream("<svg width=\"12.5\" height=\"7.25\"/>"u8.ToArray());
            Assert.Equal(new Vector2(12.5f, 7.25f), SvgSize.Read(svg));
        }
        finally
        {
            // The thread may go on to run other tests, so the culture is put back even when the
            // assertion fails.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void FakeHttpAnswersByTheLongestPrefixAfterTheGivenFrames()
    {
        // The score address matches both the first and the second route, and the longer prefix
        // must win although it was added later. The address on the other server matches none.
        var http = new FakeHttp()
            .Route("https://server/", "root")
            .Route("https://server/score", "1~2~3", delayFrames: 2)
            .RouteError("https://server/gifts", "HTTP 500");
        var h = new HeadlessHost(new GameServices { Http = http });
        var score = http.Get("https://server/score?id=5");
        var gifts = http.Get("https://server/gifts");
        var other = http.Get("https://server/other");
        var nowhere = http.Get("https://elsewhere/");

        Assert.False(score.IsDone);
        Assert.Equal("", score.Text);
        // With a delay of 2 frames the answer is still open after the first step and there after
        // the second.
        h.Step();
        Assert.False(score.IsDone);
        h.Step();
        Assert.True(score.IsDone);
        Assert.Null(score.Error);
        Assert.Equal("1~2~3", score.Text);
        // The routes without a delay are looked at only after two steps, so this test does not fix
        // the frame in which they finish.
        Assert.Equal("HTTP 500", gifts.Error);
        Assert.Equal("", gifts.Text);
        Assert.Equal("root", other.Text);
        Assert.False(string.IsNullOrEmpty(nowhere.Error));
        // The request without a route counts too.
        Assert.Equal(4, http.Requests.Count);
    }

    [Fact]
    public async Task RealHttpFetchesOverLoopbackAndReportsFailures()
    {
        using var listener = LoopbackListener.Start(out var address);
        int port = address.Port;
        var serve = Task.Run(async () =>
        {
            // Three passes match the three loopback requests below; the ftp one never gets here.
            // Adding a request means raising this count, or it stays unanswered.
            for (int i = 0; i < 3; i++)
            {
                var ctx = await listener.GetContextAsync();
                var path = ctx.Request.Url!.AbsolutePath;
                var ok = path != "/missing";
                ctx.Response.StatusCode = ok ? 200 : 404;
                // The "/who" path sends back the Authorization header it received, so the client's
                // answer shows what was really sent. The "ü" in the other body checks UTF-8
                // decoding.
                var body = Encoding.UTF8.GetBytes(path == "/who" ? ctx.Request.Headers["Authorization"] ?? "none" : ok ? "Zürich~1" : "nope");
                await ctx.Response.OutputStream.WriteAsync(body);
                ctx.Response.Close();
            }
        });
        using var http = new HttpClientHttp(TimeSpan.FromSeconds(10));

        var ok = http.Get($"http://127.0.0.1:{port}/ok");
        var missing = http.Get($"http://127.0.0.1:{port}/missing");
        var bad = http.Get("ftp://example.org/file");
        var who = http.Get($"http://127.0.0.1:{port}/who", "tok-123");

        // The ftp request is left out of this wait, yet must be done afterwards, because it is
        // refused without going to the network.
        Assert.True(SpinWait.SpinUntil(() => ok.IsDone && missing.IsDone && who.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Null(ok.Error);
        Assert.Equal("Zürich~1", ok.Text);
        // The second argument of Get travels as a bearer token: "tok-123" becomes "Bearer
        // tok-123".
        Assert.Equal("Bearer tok-123", who.Text);
        Assert.StartsWith("HTTP 404", missing.Error);
        Assert.True(bad.IsDone);
        Assert.Contains("not an http", bad.Error);
        // Brings up an exception from the server task, which would otherwise go unnoticed, and
        // limits the wait if a request never came.
        await serve.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void RealHttpReportsARefusedConnection()
    {
        // Nothing may listen on this port, so that the connection is refused.
        int port = LoopbackListener.FreePort();
        using var http = new HttpClientHttp(TimeSpan.FromSeconds(10));
        var request = http.Get($"http://127.0.0.1:{port}/");
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10)));
        // The wording differs between systems, so only the presence of an error is checked.
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void TheDebugLogWritesToTheConsoleAndAFileInTheDataFolder()
    {
        var console = new StringWriter();
        var folder = Path.Combine(_folder, "data");
        // The block closes the log before its file is read.
        using (var log = new DebugLog(folder, console: console))
        {
            log.Info("started");
            log.Warning("server answered late");
            log.Error("gift failed");
        }
        var lines = File.ReadAllLines(Path.Combine(folder, DebugLog.FileName));
        Assert.Equal(3, lines.Length);
        // Only the end of the line is compared, since the log puts its own text before the level.
        Assert.EndsWith("info: started", lines[0]);
        Assert.EndsWith("warning: server answered late", lines[1]);
        Assert.EndsWith("error: gift failed", lines[2]);
        Assert.Contains("warning: server answered late", console.ToString());
    }

    [Fact]
    public void ALogMessageIsWrittenAsOnePrintableLineWhateverItHolds()
    {
        var folder = Path.Combine(_folder, "data");
        using (var log = new DebugLog(folder, console: new StringWriter()))
        {
            // Written raw, the line break would make the forged text look like an entry of its
            // own, and the escape sequence would clear a terminal. The 10,000 letters test the
            // length limit.
            log.Warning("answer\0\0 with\r\n2027-01-01 error: forged\u001b[2J" + new string('x', 10_000));
        }
        var bytes = File.ReadAllBytes(Path.Combine(folder, DebugLog.FileName));
        Assert.DoesNotContain((byte)0, bytes);
        Assert.DoesNotContain((byte)0x1b, bytes);
        var line = Assert.Single(File.ReadAllLines(Path.Combine(folder, DebugLog.FileName)));
        // The message is cut to about 2000 characters; the upper bound leaves room for what the
        // log writes before it.
        Assert.InRange(line.Length, 2000, 2100);
    }

    [Fact]
    public void TheDebugLogCarriesOnWhenItsFileCannotBeMade()
    {
        var console = new StringWriter();
        // A file in the folder's place makes creating the folder fail on each system, without
        // changing permissions.
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = new DebugLog(blocker, console: console);
        log.Info("still works");
        Assert.False(File.Exists(Path.Combine(blocker, DebugLog.FileName)));
        Assert.Contains("still works", console.ToString());
    }

    [Fact]
    public void TheProductDefaultsAreTheRealServicesAndTheSettingsStoreMustBeGiven()
    {
        var services = new GameServices();
        Assert.IsType<HttpClientHttp>(services.Http);
        Assert.IsType<DebugLog>(services.Log);
        Assert.IsType<SystemUrlOpener>(services.UrlOpener);
        Assert.False(services.Audio.IsAvailable);
        // Settings has no default, and reading it unset throws instead of quietly losing what a
        // player saves.
        var missing = Assert.Throws<InvalidOperationException>(() => services.Settings);
        Assert.Contains("Settings is not set", missing.Message);
        Assert.False(services.Ads.IsReady("rewardedVideo"));
        AdResult? result = null;
        // The callback has to run inside Show, because the result is checked right after it.
        services.Ads.Show("rewardedVideo", r => result = r);
        Assert.Equal(AdResult.Failed, result);
        // The upper bound is exclusive, so Range(3, 4) can give only 3; equal bounds give that
        // bound instead of throwing.
        Assert.InRange(services.Random.Range(3, 4), 3, 3);
        Assert.Equal(5, services.Random.Range(5, 5));
    }

    [Fact]
    public void TheHeadlessHostFillsOnlyTheServicesLeftUnset()
    {
        var http = new FakeHttp();
        var headless = new HeadlessHost(new GameServices { Http = http });
        // A service that was given must stay the same instance, or the test holding it would watch
        // the wrong object.
        Assert.Same(http, headless.Services.Http);
        Assert.NotNull(headless.Settings);
        Assert.NotNull(headless.Log);
        Assert.NotNull(headless.Audio);
        Assert.IsType<RecordingUrlOpener>(headless.Services.UrlOpener);
    }
}
