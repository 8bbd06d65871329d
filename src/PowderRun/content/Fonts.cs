using PowderRun.State;

namespace PowderRun.Content;

/// <summary>The game's text sizes, in canvas units, before the player's larger-text choice.</summary>
public static class Fonts
{
    /// <summary>A design size as drawn: larger when the player chose larger text.</summary>
    public static float Sized(float size) => size * PlayerOptions.TextScale;

    public const float Title = 110;
    public const float Heading = 60;
    public const float Button = 48;
    public const float Body = 36;
    public const float Small = 28;
}
