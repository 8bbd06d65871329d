using PowderRun.Engine.Platform;

namespace PowderRun.Desktop.Tools;

/// <summary>A debug log onto a text writer, for the command-line tools.</summary>
internal sealed class WriterLog(TextWriter writer) : ILog
{
    public void Info(string message) => writer.WriteLine(message);

    public void Warning(string message) => writer.WriteLine("warning: " + message);

    public void Error(string message) => writer.WriteLine("error: " + message);
}
