// The first argument selects a command, which receives the remaining arguments and supplies the
// exit code; with no match, all arguments go unchanged to BenchmarkDotNet, which runs benchmarks
// from this assembly, and the exit code is 0.
if (args.Length > 0 && args[0] == "server-load") return await PowderRun.Bench.ServerLoad.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "server-pair") return await PowderRun.Bench.ServerPair.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "game-launch") return await PowderRun.Bench.GameLaunch.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "bare-window") return PowderRun.Bench.BareWindow.Run(args[1..]);
if (args.Length > 0 && args[0] == "minimal-server") return await PowderRun.Bench.MinimalEndpoint.RunAsync(args[1..]);
if (args.Length > 0 && args[0] == "slope-check") return PowderRun.Bench.SlopeCheckBench.Run(args[1..]);
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
