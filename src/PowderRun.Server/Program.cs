using PowderRun.Server;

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
