using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace PowderRun.Bench;

/// <summary>
/// The game's start-up and memory against a bare Raylib-cs window, in one run: `dotnet run -c Release
/// --project bench/PowderRun.Bench -- game-launch [--runs N] [--game PATH] [--launch-only]` under a display
/// (Xvfb works); --launch-only leaves out the memory runs.
/// Runs alternate (bare, game, bare, game, …) so both see the same machine; medians are compared:
/// - launch to first frame: the game (its --stats) against a bare window showing one frame, and the
///   game's first frame with all its art;
/// - resident memory 7.5 s into a race (slope 3), and its peak, against a bare window drawing as many
///   sprites a frame as the race did;
/// - the frames of those race runs over 16.7 ms of cpu, from the window's second frame to the race under way.
/// The game's runs share one data folder, so they read their art from the cache a run before them left
/// there; each is followed by a first launch (no art cache) on a data folder of its own.
/// PATH is the built game (default: src/PowderRun.Desktop/bin/Release/net10.0/RID/PowderRun.Desktop.dll of
/// this repository; build it first with `dotnet build -c Release src/PowderRun.Desktop`).
/// </summary>
public static partial class GameLaunch
{
    private const double RaceSeconds = 8;

    public static async Task<int> RunAsync(string[] args)
    {
        var runs = int.Parse(BenchArgs.Option(args, "--runs") ?? "5", CultureInfo.InvariantCulture);
        var game = BenchArgs.Option(args, "--game") ?? DefaultGame();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"no built game at {game}: run `dotnet build -c Release src/PowderRun.Desktop` first");
            return 1;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("DISPLAY is not set: run under a display, such as Xvfb");
            return 1;
        }
        var bench = Path.Combine(AppContext.BaseDirectory, "PowderRun.Bench.dll");
        var data = Directory.CreateTempSubdirectory("powderrun-launch-");
        try
        {
            Console.WriteLine($"PowderRun launch and memory: {runs} alternating runs each, load average {ServerPair.LoadAverage()}");
            // the game's art cache is kept in the shared data folder: one untimed run fills it, so the timed
            // runs on it start warm; a first launch gets a fresh data folder each time
            await RunAsync(game, ["--quit-after", "1", "--data-dir", data.FullName]);
            var bare = new List<double>();
            var first = new List<double>();
            var art = new List<double>();
            var coldFirst = new List<double>();
            var coldArt = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                bare.Add(Number(FirstFrame(), (await RunAsync(bench, ["bare-window"])).Output));
                var output = (await RunAsync(game, ["--stats", "--quit-after", "3", "--data-dir", data.FullName])).Output;
                first.Add(Number(FirstFrame(), output));
                art.Add(Number(ArtFrame(), output));
                bare.Add(Number(FirstFrame(), (await RunAsync(bench, ["bare-window"])).Output));
                var cold = await OnFreshDataAsync(game, ["--stats", "--quit-after", "3"]);
                coldFirst.Add(Number(FirstFrame(), cold.Output));
                coldArt.Add(Number(ArtFrame(), cold.Output));
            }
            Report("launch to first frame", "bare window, one frame", bare, "the game", first);
            Against("", coldFirst, bare, "bare window's first frame", "the game, first launch");
            Against("first frame with all its art", art, bare, "bare window's first frame", "the game");
            Against("", coldArt, bare, "bare window's first frame", "the game, first launch");

            if (args.Contains("--launch-only"))
            {
                return 0;
            }

            var bareRss = new List<double>();
            var gameRss = new List<double>();
            var barePeak = new List<double>();
            var gamePeak = new List<double>();
            var coldRss = new List<double>();
            var coldPeak = new List<double>();
            var sprites = 0.0;
            // frames over a 60 Hz frame's budget from the window's second frame into the race (the first race of the run)
            var overBudget = new List<double>();
            var coldOverBudget = new List<double>();
            var longest = new List<double>();
            var coldLongest = new List<double>();
            // the same after the launch: from the countdown's second second to the skier well under way
            var raceOver = new List<double>();
            var coldRaceOver = new List<double>();
            string[] raceArgs = ["--screen", "Game", "--slope", "3", "--stats", "--quit-after", RaceSeconds.ToString(CultureInfo.InvariantCulture)];
            for (var i = 0; i < runs; i++)
            {
                var race = await RunAsync(game, [.. raceArgs, "--data-dir", data.FullName]);
                gameRss.Add(race.LastRssMb);
                gamePeak.Add(race.PeakRssMb);
                var coldRace = await OnFreshDataAsync(game, raceArgs);
                coldRss.Add(coldRace.LastRssMb);
                coldPeak.Add(coldRace.PeakRssMb);
                overBudget.Add(Number(OverBudget(), race.Output));
                longest.Add(Number(LongestFrame(), race.Output));
                coldOverBudget.Add(Number(OverBudget(), coldRace.Output));
                coldLongest.Add(Number(LongestFrame(), coldRace.Output));
                raceOver.Add(OverAfter(RaceFromFrame, race.Output));
                coldRaceOver.Add(OverAfter(RaceFromFrame, coldRace.Output));
                sprites = Number(SpritesPerFrame(), race.Output);
                var bareRace = await RunAsync(bench, ["bare-window", "--sprites", Math.Round(sprites).ToString(CultureInfo.InvariantCulture),
                    "--seconds", RaceSeconds.ToString(CultureInfo.InvariantCulture)]);
                bareRss.Add(bareRace.LastRssMb);
                barePeak.Add(bareRace.PeakRssMb);
            }
            Report($"memory (RSS) {RaceSeconds - 0.5:0.0} s into a race", $"bare window, {sprites:0} sprites", bareRss, "the game", gameRss, "MB");
            Against("", coldRss, bareRss, "bare window", "the game, first launch", "MB");
            Report("peak memory (RSS) of the run", $"bare window, {sprites:0} sprites", barePeak, "the game", gamePeak, "MB");
            Against("", coldPeak, barePeak, "bare window", "the game, first launch", "MB");
            Frames("frames over 16.7 ms cpu, launch and race", "the game", overBudget, longest);
            Frames("", "the game, first launch", coldOverBudget, coldLongest);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{"the race's start alone",-30} {$"from frame {RaceFromFrame} on",-28} {raceOver.Max(),8:0} in the worst run; first launch {coldRaceOver.Max():0} ({string.Join(" ", raceOver)} / {string.Join(" ", coldRaceOver)})"));
            Console.WriteLine($"load average at the end {ServerPair.LoadAverage()}");
            return 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void Report(string what, string baseName, List<double> baseline, string name, List<double> values, string unit = "ms")
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what,-30} {baseName,-28} {BenchArgs.Median(baseline),8:0} {unit}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"",-30} {name,-28} {BenchArgs.Median(values),8:0} {unit}  {BenchArgs.Median(values) / BenchArgs.Median(baseline),6:0.00}"));
    }

    // the launch is over by then: the race's countdown is under way, the skier starts some 200 frames later
    private const int RaceFromFrame = 60;

    // how many of the frames --stats lists as over the budget come after the frame given
    private static double OverAfter(int frame, string output)
    {
        var list = OverList().Match(output);
        if (!list.Success)
        {
            return 0;
        }
        return FrameNumber().Matches(list.Groups[1].Value).Count(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > frame);
    }

    [GeneratedRegex(@"the first frames over: (.*)")]
    private static partial Regex OverList();

    [GeneratedRegex(@"(\d+) \(")]
    private static partial Regex FrameNumber();

    // how many frames of each run went over the budget (the worst run's count) and the longest frame's median
    private static void Frames(string what, string name, List<double> over, List<double> longest) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-30} {name,-28} {over.Max(),8:0} in the worst of {over.Count} runs; longest frame median {BenchArgs.Median(longest):0.0} ms, worst {longest.Max():0.0} ms"));

    // a figure against a baseline measured in the same runs, on a line of its own
    private static void Against(string what, List<double> values, List<double> baseline, string baseName, string name = "", string unit = "ms") =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-30} {name,-28} {BenchArgs.Median(values),8:0} {unit}  {BenchArgs.Median(values) / BenchArgs.Median(baseline),6:0.00} of the {baseName}"));

    // a run as at the game's very first launch: a data folder of its own, so no art is cached yet
    private static async Task<Run> OnFreshDataAsync(string game, string[] args)
    {
        var fresh = Directory.CreateTempSubdirectory("powderrun-first-launch-");
        try
        {
            return await RunAsync(game, [.. args, "--data-dir", fresh.FullName]);
        }
        finally
        {
            fresh.Delete(recursive: true);
        }
    }

    private sealed record Run(string Output, double PeakRssMb, double LastRssMb);

    // runs a program to its end, sampling its resident memory every 20 ms
    private static async Task<Run> RunAsync(string dll, string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        long peak = 0, last = 0;
        while (!process.HasExited)
        {
            var now = ResidentBytes(process.Id);
            peak = Math.Max(peak, now);
            // the last sample before the window closes, not one taken while it is torn down
            if (now > 0 && (DateTime.Now - process.StartTime).TotalSeconds < RaceSeconds - 0.5)
            {
                last = now;
            }
            await Task.Delay(20);
        }
        await process.WaitForExitAsync();
        return new Run(await output + await errors, peak / 1e6, last / 1e6);
    }

    private static long ResidentBytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
            // the process ended between the check and the read
        }
        return 0;
    }

    private static double Number(Regex pattern, string output)
    {
        var match = pattern.Match(output);
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)
            : throw new InvalidOperationException($"no '{pattern}' in the output:\n{output}");
    }

    [GeneratedRegex(@"first frame (\d+) ms after launch")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"first frame with all its art (\d+) ms after launch")]
    private static partial Regex ArtFrame();

    [GeneratedRegex(@"sprites drawn per frame mean (\d+\.\d)")]
    private static partial Regex SpritesPerFrame();

    [GeneratedRegex(@"warm-up included: (\d+) over")]
    private static partial Regex OverBudget();

    [GeneratedRegex(@"the longest frame \d+, (\d+\.\d+) ms")]
    private static partial Regex LongestFrame();


    private static string DefaultGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PowderRun.sln")))
        {
            dir = dir.Parent;
        }
        return Path.Combine(dir?.FullName ?? ".", "src", "PowderRun.Desktop", "bin", "Release", "net10.0",
            System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "PowderRun.Desktop.dll");
    }

}
