/*
 * Collects log messages in one list per level, in the order of the calls, for tests to count or
 * print.
 */
using PowderRun.Engine.Platform;

namespace PowderRun.Tests.State;

internal sealed class ListLog : ILog
{
    public List<string> Warnings { get; } = [];
    public List<string> Errors { get; } = [];
    public List<string> Infos { get; } = [];

    public void Info(string m) => Infos.Add(m);

    public void Warning(string m) => Warnings.Add(m);

    public void Error(string m) => Errors.Add(m);
}
