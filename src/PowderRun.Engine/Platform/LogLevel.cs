/*
 * Lists log severities in rising order; Info is the default value.
 */
namespace PowderRun.Engine.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
