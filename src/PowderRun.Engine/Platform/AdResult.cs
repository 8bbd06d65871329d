/*
 * Lists how an ad can end; an unset value reads as Failed, which is zero.
 */
namespace PowderRun.Engine.Platform;

public enum AdResult
{
    Failed,
    Skipped,
    Finished,
}
