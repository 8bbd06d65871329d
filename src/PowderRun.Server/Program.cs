namespace PowderRun.Server;

internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        WebApplication app;
        try
        {
            app = await ServerApp.BuildAsync(args);
        }
        catch (ArgumentException bad)
        {
            Console.Error.WriteLine("powderrun-server: " + bad.Message);
            return 2;
        }
        await app.RunAsync();
        return 0;
    }
}
