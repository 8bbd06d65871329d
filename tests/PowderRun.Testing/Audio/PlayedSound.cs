/*
 * Pairs a voice number with the arguments it was played with.
 */
namespace PowderRun.Engine.Audio;

public readonly record struct PlayedSound(int Voice, AudioClip Clip, float Volume, bool Loop);
