namespace PowderRun.Engine.Audio;

/// <summary>
/// An attack-decay-sustain-release envelope: the level rises from 0 to 1 over <see cref="Attack"/> seconds,
/// falls to <see cref="Sustain"/> (0..1) over <see cref="Decay"/> seconds, holds while the note is held,
/// then falls to 0 over <see cref="Release"/> seconds.
/// </summary>
public readonly record struct SynthEnvelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Short and percussive: a click or a plucked note.</summary>
    public static SynthEnvelope Pluck => new(0.003f, 0.06f, 0.25f, 0.08f);

    /// <summary>Soft start and end, for held notes of a tune.</summary>
    public static SynthEnvelope Pad => new(0.03f, 0.1f, 0.7f, 0.15f);

    /// <summary>No shaping beyond a few milliseconds at each end to avoid clicks.</summary>
    public static SynthEnvelope Flat => new(0.002f, 0f, 1f, 0.004f);

    /// <summary>The level <paramref name="time"/> seconds after the note starts, for a note held <paramref name="held"/> seconds.</summary>
    public float LevelAt(float time, float held)
    {
        if (time < 0)
            return 0;
        if (time >= held)
        {
            float atRelease = HeldLevel(held);
            return Release <= 0 ? 0 : atRelease * MathF.Max(0, 1 - (time - held) / Release);
        }
        return HeldLevel(time);
    }

    private float HeldLevel(float time)
    {
        if (time < Attack)
            return time / Attack;
        time -= MathF.Max(0, Attack);
        if (time < Decay)
            return 1 - (1 - Sustain) * (time / Decay);
        return Sustain;
    }
}
