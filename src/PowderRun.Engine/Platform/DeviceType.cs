/*
 * Lists the kinds of device; an unset value reads as Desktop, which is zero.
 */
namespace PowderRun.Engine.Platform;

public enum DeviceType
{
    Desktop,
    Handheld,
    Tablet,
}
