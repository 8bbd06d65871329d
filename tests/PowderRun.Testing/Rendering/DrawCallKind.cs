/*
 * Tells which renderer method a recorded DrawCall came from.
 */
namespace PowderRun.Engine.Rendering;

public enum DrawCallKind
{
    Sprite,
    Text,
    PushClip,
    PopClip,
}
