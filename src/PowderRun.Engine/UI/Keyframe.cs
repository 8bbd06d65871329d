/*
 * Pairs a time with a value, immutable and compared by value.
 */
namespace PowderRun.Engine.UI;

public readonly record struct Keyframe(float Time, float Value);
