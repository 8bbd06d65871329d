/*
 * Turns a run's result into one comma-separated phrase, ending for example in "1 gate missed,
 * gold".
 */
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Desktop.Tools;

/// <summary>How the tools word a run's result.</summary>
internal static class RunText
{
    public static string Describe(RunResult result) =>
        GlobalVars.FormatTimeCode(result.TimeCode) + ", " + Missed(result.Missed) + ", " + Trophy(result.Trophy);

    public static string Missed(int missed) => missed == 1 ? "1 gate missed" : $"{missed} gates missed";

    /// <summary>
    /// Any value outside 1 to 3 reads as no trophy.
    /// </summary>
    public static string Trophy(int trophy) => trophy switch
    {
        3 => "gold",
        2 => "silver",
        1 => "complete",
        _ => "no trophy",
    };
}
