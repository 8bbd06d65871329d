namespace PowderRun.Engine.UI;

/// <summary>What a track of an <see cref="AnimationClip"/> drives on its element.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    /// <summary>Uniform scale (x and y).</summary>
    Scale,
    ScaleX,
    ScaleY,
    /// <summary>Degrees about z.</summary>
    Rotation,
    /// <summary>The element's OpacityGroup alpha (one is added if missing).</summary>
    Alpha,
}
