/*
 * Sets up two particle effects that differ in how they live. SkierTrail adds a steadily emitting
 * element at once and returns its emitter, which the caller then owns. ConfettiTemplate only holds
 * a builder; each time it runs it makes one burst per colour and schedules the removal of the
 * whole group.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using static PowderRun.Content.RaceLook;

namespace PowderRun.Content;

/// <summary>The skier's snow trail and the finish confetti.</summary>
public static class RaceEffects
{
    public static ParticleEmitter SkierTrail(Element root)
    {
        var element = root.AddChild("PS_SkierTrail");
        var trail = element.AddComponent<ParticleEmitter>();
        trail.Sprite = Sprite("race/particle_snow");
        trail.Rate = 60f;
        trail.Lifetime = 0.55f;
        // Left in place where the skis were, drifting up with the snow as the course scrolls.
        trail.WorldSpace = true;
        trail.Speed = 220f;
        trail.Direction = 90f;
        trail.Spread = 12f;
        trail.Gravity = Vector2.Zero;
        trail.StartSize = 11f;
        trail.EndSize = 5f;
        trail.StartColor = Rgba.FromHex("#b9cfe6");
        // The end colour has zero alpha, so flakes fade out while they shrink from 11 to 5.
        trail.EndColor = PaleBlue.WithAlpha(0f);
        return trail;
    }

    private static readonly string[] ConfettiColours = ["#e63946", "#1d6fd8", "#f2b705", "#2fb457", "#f28c28"];

    public static readonly Template ConfettiTemplate = new("Confetti", parent =>
    {
        var confetti = parent.AddChild("Confetti");
        // An emitter has one start colour, so each colour gets its own: 5 emitters of 36 pieces
        // make 180.
        foreach (var hex in ConfettiColours)
        {
            var burst = confetti.AddChild("Burst");
            burst.LocalPosition = new Vector3(0, 520, 0);
            var emitter = burst.AddComponent<ParticleEmitter>();
            emitter.Sprite = Sprite("race/particle_confetti");
            // No steady stream; all pieces come from the single Emit call below, which follows the
            // settings so that they apply to it.
            emitter.Rate = 0f;
            emitter.Lifetime = 3.2f;
            emitter.Speed = 520f;
            emitter.Direction = 90f;
            emitter.Spread = 75f;
            emitter.Gravity = new Vector2(0, -520f);
            emitter.StartSize = 16f;
            emitter.EndSize = 12f;
            var colour = Rgba.FromHex(hex);
            emitter.StartColor = colour;
            emitter.EndColor = colour.WithAlpha(0f);
            emitter.Emit(36);
        }
        // The delay of 4 outlasts the pieces' lifetime of 3.2, so they have faded before their
        // element goes; lengthen both together.
        confetti.Remove(4f);
        return confetti;
    });
}
