using PowderRun.Desktop.Launch;

namespace PowderRun.Desktop;

public static class Program
{
    /// <summary>The tool commands, by the word that picks them in first place on the command line.</summary>
    internal static readonly IReadOnlyDictionary<string, Func<string[], int>> Tools = new Dictionary<string, Func<string[], int>>
    {
        ["course"] = Desktop.Tools.CourseCommand.Run,
        ["save"] = Desktop.Tools.SaveCommand.Run,
        ["simulate"] = Desktop.Tools.SimulateCommand.Run,
        ["check"] = Desktop.Tools.CheckCommand.Run,
    };

    public static int Main(string[] args)
    {
        Rendering.NativeHeap.ShareArenas();
        // the first argument picks a tool command; anything else plays
        if (args.Length > 0 && Tools.TryGetValue(args[0], out var tool))
            return tool(args[1..]);
        return PlayCommand.Run(args);
    }
}
