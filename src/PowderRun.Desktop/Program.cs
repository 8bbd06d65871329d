namespace PowderRun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "course")
            return Tools.CourseCommand.Run(args[1..]);
        return 0;
    }
}
