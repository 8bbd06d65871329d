/*
 * Dispatches to the command named by the first argument, or else passes every argument to
 * BenchmarkDotNet.
 */
using PowderRun.Bench;

if (args.Length > 0 && Commands.All.FirstOrDefault(c => c.Name == args[0]) is { } command)
    return await command.Run(args[1..]);
// Does not return, so the help flag still reaches the switcher below.
if (args.Any(a => a is "--help" or "-h" or "-?"))
{
    Console.WriteLine(Commands.Help);
    // BenchmarkDotNet's own options follow
    Console.WriteLine();
}
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
