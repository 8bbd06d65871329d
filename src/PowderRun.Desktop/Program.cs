using PowderRun.Desktop.Launch;

namespace PowderRun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Rendering.NativeHeap.ShareArenas();
        // the first argument picks a tool command; anything else plays
        switch (args.FirstOrDefault())
        {
            case "course":
                return Tools.CourseCommand.Run(args[1..]);
            case "save":
                return Tools.SaveCommand.Run(args[1..]);
            case "simulate":
                return Tools.SimulateCommand.Run(args[1..]);
            case "check":
                return Tools.CheckCommand.Run(args[1..]);
            default:
                return PlayCommand.Run(args);
        }
    }
}
